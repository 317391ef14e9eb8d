/*
 * Defines the shared look of the UI: colours, a type scale, measurements, timings and shadows,
 * which the Ui factories read when they build elements. Palette turns packed hex numbers into
 * colours and derives translucent or shaded ones from them, and Theme builds its shadows from
 * those colours. A TextStyle picks a font face, size and colour through three separate switches,
 * and Apply writes the three results to a label.
 */
using System.Numerics;
using Raylib_cs;

namespace Glowette.Engine.UI;

/// <summary>The app's colours.</summary>
public static class Palette
{
    public static readonly Color GlowPink = Hex(0xFF4F9A);
    public static readonly Color Berry = Hex(0xB0186A);
    public static readonly Color Lilac = Hex(0xB98CFF);
    public static readonly Color Peach = Hex(0xFFB38A);
    public static readonly Color Gold = Hex(0xFFC94D);
    public static readonly Color Mint = Hex(0x3CCFA8);
    public static readonly Color Coral = Hex(0xFF5A5F);
    public static readonly Color Ink = Hex(0x3A2340);
    public static readonly Color InkSoft = Hex(0x7A6384);
    public static readonly Color BlushWhite = Hex(0xFFF4F8);
    public static readonly Color White = Color.White;
    public static readonly Color PageTop = Hex(0xFFE3F0);
    public static readonly Color PageBottom = Hex(0xEBDDFF);
    /// <summary>Tracks, empty bars and dividers.</summary>
    public static readonly Color Track = WithAlpha(Hex(0x3A2340), 0.12f);
    /// <summary>Dimmed backdrop behind dialogs.</summary>
    public static readonly Color Scrim = WithAlpha(Hex(0x3A2340), 0.45f);

    /// <summary>
    /// Each byte cast keeps only the low eight bits left after the shift, so 0xFF4F9A gives red
    /// 0xFF, green 0x4F and blue 0x9A. A fourth byte in rgb is dropped; opacity comes from alpha
    /// alone.
    /// </summary>
    public static Color Hex(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>
    /// Replaces the colour's alpha and does not multiply it. Adding 0.5 before the cast rounds to
    /// nearest: 0.12 gives 31.1, so 31. The clamp stops values outside 0..1 from wrapping in the
    /// byte cast.
    /// </summary>
    public static Color WithAlpha(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp((int)(alpha * 255 + 0.5f), 0, 255));

    /// <summary>Mixes towards white (amount &gt; 0) or black (amount &lt; 0).</summary>
    public static Color Shade(Color c, float amount)
    {
        // The target takes the alpha of c, so both ends of the mix have the same opacity. An
        // amount of -0.2 asks for a 0.2 blend towards black.
        var target = amount >= 0 ? Color.White : Color.Black;
        return UiRenderer.Lerp(c, new Color(target.R, target.G, target.B, c.A), MathF.Abs(amount));
    }
}

/// <summary>Text roles of the type scale.</summary>
public enum TextStyle
{
    /// <summary>Lobster Two Bold 96.</summary>
    Headline,
    /// <summary>Page titles: Lobster Two Bold 80.</summary>
    Title,
    /// <summary>Script accents: Dancing Script Bold 56.</summary>
    Script,
    /// <summary>Button text: Quicksand Bold 44.</summary>
    Button,
    /// <summary>Section headers: Quicksand Bold 40.</summary>
    Heading,
    /// <summary>Body text: Quicksand Medium 36.</summary>
    Body,
    /// <summary>Captions: Quicksand Medium 28.</summary>
    Caption,
}

/// <summary>Sizes, shapes and timings shared by every screen.</summary>
public static class Theme
{
    public const float ScreenMargin = 48;
    public const float Gap = 24;
    public const float GroupGap = 48;
    public const float Grid = 8;

    public const float ButtonHeight = 120;
    public const float IconButtonSize = 120;
    public const float PanelRadius = 40;
    public const float TileRadius = 28;
    public const float OutlineWidth = 4;
    public const float FieldHeight = 112;
    public const float FieldRadius = 32;

    public const float PageSlideSeconds = 0.35f;
    public const float PanelFadeSeconds = 0.25f;
    public const float PressSeconds = 0.08f;
    public const float PressScale = 0.96f;
    public const float PopupSeconds = 0.3f;
    public const float PopupStartScale = 0.85f;

    public static readonly ShadowStyle ButtonShadow = new(Palette.WithAlpha(Palette.Berry, 0.30f), new Vector2(0, 10), 24);
    public static readonly ShadowStyle PanelShadow = new(Palette.WithAlpha(Palette.Ink, 0.16f), new Vector2(0, 12), 32);
    public static readonly ShadowStyle TileShadow = new(Palette.WithAlpha(Palette.Ink, 0.12f), new Vector2(0, 8), 20);
    public static readonly ShadowStyle KnobShadow = new(Palette.WithAlpha(Palette.Ink, 0.22f), new Vector2(0, 4), 12);

    /// <summary>
    /// A role without an arm falls to the default here and in SizeOf and ColorOf, without an error,
    /// so a new TextStyle needs checking in all three.
    /// </summary>
    public static FontFace FaceOf(TextStyle s) => s switch
    {
        TextStyle.Headline or TextStyle.Title => FontFace.LobsterTwo,
        TextStyle.Script => FontFace.DancingScriptBold,
        TextStyle.Button or TextStyle.Heading => FontFace.QuicksandBold,
        _ => FontFace.QuicksandMedium,
    };

    public static float SizeOf(TextStyle s) => s switch
    {
        TextStyle.Headline => 96,
        TextStyle.Title => 80,
        TextStyle.Script => 56,
        TextStyle.Button => 44,
        TextStyle.Heading => 40,
        TextStyle.Body => 36,
        _ => 28,
    };

    /// <summary>
    /// Caption is the default in SizeOf but has its own arm here, because the default colour is
    /// Ink, shared by Button, Heading and Body.
    /// </summary>
    public static Color ColorOf(TextStyle s) => s switch
    {
        TextStyle.Caption => Palette.InkSoft,
        TextStyle.Headline or TextStyle.Title or TextStyle.Script => Palette.Berry,
        _ => Palette.Ink,
    };

    /// <summary>Applies a text role (face, size, colour) to a label.</summary>
    public static T Apply<T>(T label, TextStyle style) where T : Label
    {
        // Overwrites all three properties, so callers make their own changes afterwards, as the
        // button factories do with the label colour.
        label.Face = FaceOf(style);
        label.FontSize = SizeOf(style);
        label.Color = ColorOf(style);
        return label;
    }
}
