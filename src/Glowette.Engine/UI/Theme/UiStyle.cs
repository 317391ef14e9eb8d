using System.Numerics;
using Raylib_cs;

namespace Glowette.Engine.UI;

/// <summary>Text roles of a type scale; the app says which face, size and colour each one has.</summary>
public enum TextStyle
{
    Headline,
    Title,
    Script,
    Button,
    Heading,
    Body,
    Caption,
}

/// <summary>Colour arithmetic for the UI.</summary>
public static class UiColor
{
    public static Color Hex(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public static Color WithAlpha(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp((int)(alpha * 255 + 0.5f), 0, 255));

    /// <summary>Mixes towards white (amount &gt; 0) or black (amount &lt; 0).</summary>
    public static Color Shade(Color c, float amount)
    {
        var target = amount >= 0 ? Color.White : Color.Black;
        return UiRenderer.Lerp(c, new Color(target.R, target.G, target.B, c.A), MathF.Abs(amount));
    }
}

/// <summary>
/// The look the controls and the <see cref="Ui"/> factories are drawn in: colours by role, shapes,
/// timings and the text roles. The engine starts with a plain grey-and-blue look; the app installs
/// its own at start-up, before it builds any element.
/// </summary>
public static class UiStyle
{
    /// <summary>Main actions, selection, progress (and the start of the primary gradient).</summary>
    public static Color Accent = UiColor.Hex(0x3A6EA5);
    /// <summary>The end of the primary gradient, pressed states, the colour of accent shadows.</summary>
    public static Color AccentDark = UiColor.Hex(0x24476B);
    /// <summary>Secondary accents: the far end of fills, selections of text.</summary>
    public static Color AccentSoft = UiColor.Hex(0x8FB3D9);
    /// <summary>Text and icon lines on light surfaces.</summary>
    public static Color Text = UiColor.Hex(0x222222);
    /// <summary>Captions, placeholders, disabled marks.</summary>
    public static Color TextSoft = UiColor.Hex(0x666666);
    /// <summary>Text fields and nested panels.</summary>
    public static Color SurfaceTint = UiColor.Hex(0xF4F4F4);
    /// <summary>Destructive actions and errors.</summary>
    public static Color Danger = UiColor.Hex(0xD83A3A);
    /// <summary>The page background, top to bottom.</summary>
    public static Color PageTop = UiColor.Hex(0xF2F2F2);
    public static Color PageBottom = UiColor.Hex(0xE2E2E2);
    /// <summary>Tracks, empty bars and dividers.</summary>
    public static Color Track = UiColor.WithAlpha(Color.Black, 0.12f);
    /// <summary>The dimmed backdrop behind dialogs.</summary>
    public static Color Scrim = UiColor.WithAlpha(Color.Black, 0.45f);
    /// <summary>The off state of switches and check boxes (track, outline).</summary>
    public static Color Off = new(226, 226, 226, 255);
    public static Color OffOutline = new(200, 200, 200, 255);
    /// <summary>The outline of a text field without focus.</summary>
    public static Color FieldOutline = new(220, 220, 220, 255);

    public static float Gap = 24;
    public static float ButtonHeight = 120;
    public static float IconButtonSize = 120;
    public static float PanelRadius = 40;
    public static float TileRadius = 28;
    public static float OutlineWidth = 4;
    public static float FieldHeight = 112;
    public static float FieldRadius = 32;

    public static ShadowStyle ButtonShadow = new(UiColor.WithAlpha(Color.Black, 0.25f), new Vector2(0, 10), 24);
    public static ShadowStyle PanelShadow = new(UiColor.WithAlpha(Color.Black, 0.16f), new Vector2(0, 12), 32);
    public static ShadowStyle TileShadow = new(UiColor.WithAlpha(Color.Black, 0.12f), new Vector2(0, 8), 20);
    public static ShadowStyle KnobShadow = new(UiColor.WithAlpha(Color.Black, 0.22f), new Vector2(0, 4), 12);

    public static float PageSlideSeconds = 0.35f;
    public static float PanelFadeSeconds = 0.25f;
    public static float PressSeconds = 0.08f;
    public static float PressScale = 0.96f;
    public static float PopupSeconds = 0.3f;
    public static float PopupStartScale = 0.85f;

    /// <summary>The face of labels and fields that set none.</summary>
    public static FontFace BodyFace = FontFace.DejaVuSans;

    private static readonly (FontFace Face, float Size, Color Color)[] _roles =
    {
        (FontFace.DejaVuSansBold, 96, UiColor.Hex(0x222222)),
        (FontFace.DejaVuSansBold, 80, UiColor.Hex(0x222222)),
        (FontFace.DejaVuSans, 56, UiColor.Hex(0x24476B)),
        (FontFace.DejaVuSansBold, 44, UiColor.Hex(0x222222)),
        (FontFace.DejaVuSansBold, 40, UiColor.Hex(0x222222)),
        (FontFace.DejaVuSans, 36, UiColor.Hex(0x222222)),
        (FontFace.DejaVuSans, 28, UiColor.Hex(0x666666)),
    };

    /// <summary>Sets the face, size and colour of a text role.</summary>
    public static void SetTextRole(TextStyle style, FontFace face, float size, Color color) => _roles[(int)style] = (face, size, color);

    public static FontFace FaceOf(TextStyle s) => _roles[(int)s].Face;
    public static float SizeOf(TextStyle s) => _roles[(int)s].Size;
    public static Color ColorOf(TextStyle s) => _roles[(int)s].Color;

    /// <summary>Applies a text role (face, size, colour) to a label.</summary>
    public static T Apply<T>(T label, TextStyle style) where T : Label
    {
        label.Face = FaceOf(style);
        label.FontSize = SizeOf(style);
        label.Color = ColorOf(style);
        return label;
    }
}
