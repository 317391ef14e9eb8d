/*
 * Defines the app's look and hands it to the engine's UiStyle, so engine widgets take on these
 * colours, sizes, fonts and timings. Install is the link: it runs as a module initializer and
 * copies the values across one by one. Reading Palette and AppFonts there also triggers their
 * static initialisers, which is when the fonts are registered. A value added here does not reach
 * UiStyle until Install assigns it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Glowette.Engine.UI;
using Raylib_cs;

namespace Glowette.App;

/// <summary>The app's colours (docs/STYLE.md).</summary>
public static class Palette
{
    /// <summary>
    /// GlowPink, Berry and Lilac become the engine's accent, dark accent and soft accent in
    /// Install, so changing one recolours engine widgets as well as the app's own drawing.
    /// </summary>
    public static readonly Color GlowPink = Hex(0xFF4F9A);
    public static readonly Color Berry = Hex(0xB0186A);
    public static readonly Color Lilac = Hex(0xB98CFF);
    public static readonly Color Peach = Hex(0xFFB38A);
    public static readonly Color Gold = Hex(0xFFC94D);
    public static readonly Color Mint = Hex(0x3CCFA8);
    public static readonly Color Coral = Hex(0xFF5A5F);
    /// <summary>
    /// Track and Scrim below write this same number out again instead of using Ink, so a new ink
    /// colour has to be entered there too.
    /// </summary>
    public static readonly Color Ink = Hex(0x3A2340);
    public static readonly Color InkSoft = Hex(0x7A6384);
    public static readonly Color BlushWhite = Hex(0xFFF4F8);
    public static readonly Color White = Color.White;
    /// <summary>
    /// Used both by GradientBackground directly and by UiStyle through Install, so the two stay in
    /// step.
    /// </summary>
    public static readonly Color PageTop = Hex(0xFFE3F0);
    public static readonly Color PageBottom = Hex(0xEBDDFF);
    /// <summary>Tracks, empty bars and dividers.</summary>
    public static readonly Color Track = WithAlpha(Hex(0x3A2340), 0.12f);
    /// <summary>Dimmed backdrop behind dialogs.</summary>
    public static readonly Color Scrim = WithAlpha(Hex(0x3A2340), 0.45f);

    /// <summary>
    /// Alpha is a separate argument and defaults to 255, fully opaque, so colours are written with
    /// six hex digits.
    /// </summary>
    public static Color Hex(uint rgb, byte alpha = 255) => UiColor.Hex(rgb, alpha);
    public static Color WithAlpha(Color c, float alpha) => UiColor.WithAlpha(c, alpha);
    public static Color Shade(Color c, float amount) => UiColor.Shade(c, amount);
}

/// <summary>The app's typefaces: Quicksand for text, Lobster Two for headlines, Dancing Script for accents.</summary>
public static class AppFonts
{
    /// <summary>
    /// The font paths are absolute Linux locations, so these faces depend on what is installed on
    /// the machine. Registration happens when this class is first used, which Install brings about.
    /// </summary>
    public static readonly FontFace QuicksandRegular = Fonts.Register("QuicksandRegular", "/usr/share/fonts/truetype/quicksand/Quicksand-Regular.ttf");
    public static readonly FontFace QuicksandMedium = Fonts.Register("QuicksandMedium", "/usr/share/fonts/truetype/quicksand/Quicksand-Medium.ttf");
    public static readonly FontFace QuicksandBold = Fonts.Register("QuicksandBold", "/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf");
    /// <summary>Lobster Two Bold (headlines).</summary>
    public static readonly FontFace LobsterTwo = Fonts.Register("LobsterTwo", "/usr/share/fonts/opentype/lobster/lobster.otf", "/usr/share/fonts/opentype/lobstertwo/LobsterTwo-Bold.otf");
    public static readonly FontFace DancingScriptBold = Fonts.Register("DancingScriptBold", "/usr/share/fonts/opentype/dancingscript/DancingScript-Bold.otf");
    /// <summary>
    /// Registered for direct use: Install gives neither this face nor QuicksandRegular a text role.
    /// </summary>
    public static readonly FontFace DancingScriptRegular = Fonts.Register("DancingScriptRegular", "/usr/share/fonts/opentype/dancingscript/DancingScript-Regular.otf");
}

/// <summary>The app's sizes, shapes and timings, and the text roles of its type scale.</summary>
public static class Theme
{
    /// <summary>The window's title.</summary>
    public const string AppName = "Glowette";

    /// <summary>
    /// On a 1080-wide page this margin on both sides leaves 984 units for content. ScreenMargin,
    /// GroupGap and Grid are not passed on to UiStyle by Install.
    /// </summary>
    public const float ScreenMargin = 48;
    public const float Gap = 24;
    public const float GroupGap = 48;
    public const float Grid = 8;

    /// <summary>
    /// Equal to IconButtonSize, so an icon button lines up with a text button in the same row;
    /// change them together.
    /// </summary>
    public const float ButtonHeight = 120;
    public const float IconButtonSize = 120;
    public const float PanelRadius = 40;
    public const float TileRadius = 28;
    public const float OutlineWidth = 4;
    public const float FieldHeight = 112;
    public const float FieldRadius = 32;

    /// <summary>
    /// ScreenController does not read this constant; it takes its slide times from
    /// ScreenTransitionContainer.
    /// </summary>
    public const float PageSlideSeconds = 0.35f;
    public const float PanelFadeSeconds = 0.25f;
    public const float PressSeconds = 0.08f;
    /// <summary>
    /// A pressed 120-unit button shrinks to 115.2.
    /// </summary>
    public const float PressScale = 0.96f;
    public const float PopupSeconds = 0.3f;
    /// <summary>
    /// A 560-wide card would start its pop-up at 476 units.
    /// </summary>
    public const float PopupStartScale = 0.85f;

    /// <summary>
    /// These fields read Palette while Theme initialises. That works because Palette does not refer
    /// back to Theme; a reference the other way could read colours before they are set.
    /// </summary>
    public static readonly ShadowStyle ButtonShadow = new(Palette.WithAlpha(Palette.Berry, 0.30f), new Vector2(0, 10), 24);
    public static readonly ShadowStyle PanelShadow = new(Palette.WithAlpha(Palette.Ink, 0.16f), new Vector2(0, 12), 32);
    public static readonly ShadowStyle TileShadow = new(Palette.WithAlpha(Palette.Ink, 0.12f), new Vector2(0, 8), 20);
    public static readonly ShadowStyle KnobShadow = new(Palette.WithAlpha(Palette.Ink, 0.22f), new Vector2(0, 4), 12);

    /// <summary>Applies a text role (face, size, colour) to a label.</summary>
    public static T Apply<T>(T label, TextStyle style) where T : Label => UiStyle.Apply(label, style);

    // Installed as soon as the app's code is loaded, before any element is made (also in tests).
#pragma warning disable CA2255 // the app's look must be in place before any of its code builds an element
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        // The order of these assignments does not matter, but all must happen before an element
        // reads UiStyle, which the module initializer ensures for this assembly's own code.
        UiStyle.Accent = Palette.GlowPink;
        UiStyle.AccentDark = Palette.Berry;
        UiStyle.AccentSoft = Palette.Lilac;
        UiStyle.Text = Palette.Ink;
        UiStyle.TextSoft = Palette.InkSoft;
        UiStyle.SurfaceTint = Palette.BlushWhite;
        UiStyle.Danger = Palette.Coral;
        UiStyle.PageTop = Palette.PageTop;
        UiStyle.PageBottom = Palette.PageBottom;
        UiStyle.Track = Palette.Track;
        UiStyle.Scrim = Palette.Scrim;
        // The disabled and outline colours exist only here as literals, so a change to Palette
        // does not carry over to them.
        UiStyle.Off = new Color(226, 214, 230, 255);
        UiStyle.OffOutline = new Color(206, 190, 212, 255);
        UiStyle.FieldOutline = new Color(232, 214, 236, 255);

        // The right-hand names are this class's own constants, so edit the values above rather
        // than here.
        UiStyle.Gap = Gap;
        UiStyle.ButtonHeight = ButtonHeight;
        UiStyle.IconButtonSize = IconButtonSize;
        UiStyle.PanelRadius = PanelRadius;
        UiStyle.TileRadius = TileRadius;
        UiStyle.OutlineWidth = OutlineWidth;
        UiStyle.FieldHeight = FieldHeight;
        UiStyle.FieldRadius = FieldRadius;
        UiStyle.ButtonShadow = ButtonShadow;
        UiStyle.PanelShadow = PanelShadow;
        UiStyle.TileShadow = TileShadow;
        UiStyle.KnobShadow = KnobShadow;
        UiStyle.PageSlideSeconds = PageSlideSeconds;
        UiStyle.PanelFadeSeconds = PanelFadeSeconds;
        UiStyle.PressSeconds = PressSeconds;
        UiStyle.PressScale = PressScale;
        UiStyle.PopupSeconds = PopupSeconds;
        UiStyle.PopupStartScale = PopupStartScale;

        // The first use of AppFonts, so every face is registered at this point, during module
        // load. An exception from a registration would surface there and not on a page.
        UiStyle.BodyFace = AppFonts.QuicksandMedium;
        // Each role sets a face, a size and a colour together. Some views then override the size,
        // such as the splash title at 200 and the saving dialog's word at 52, so a new size here
        // does not change those.
        UiStyle.SetTextRole(TextStyle.Headline, AppFonts.LobsterTwo, 96, Palette.Berry);
        UiStyle.SetTextRole(TextStyle.Title, AppFonts.LobsterTwo, 80, Palette.Berry);
        UiStyle.SetTextRole(TextStyle.Script, AppFonts.DancingScriptBold, 56, Palette.Berry);
        UiStyle.SetTextRole(TextStyle.Button, AppFonts.QuicksandBold, 44, Palette.Ink);
        UiStyle.SetTextRole(TextStyle.Heading, AppFonts.QuicksandBold, 40, Palette.Ink);
        UiStyle.SetTextRole(TextStyle.Body, AppFonts.QuicksandMedium, 36, Palette.Ink);
        UiStyle.SetTextRole(TextStyle.Caption, AppFonts.QuicksandMedium, 28, Palette.InkSoft);
    }
}
