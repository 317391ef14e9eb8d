using Glowette.Engine.UI;
using Raylib_cs;

namespace Glowette.Engine.Tests.UI;

/// <summary>Colours the UI tests and the UI bench draw with (the engine has no palette of its own).</summary>
internal static class Palette
{
    public static readonly Color GlowPink = UiColor.Hex(0xFF4F9A);
    public static readonly Color Berry = UiColor.Hex(0xB0186A);
    public static readonly Color Lilac = UiColor.Hex(0xB98CFF);
    public static readonly Color Peach = UiColor.Hex(0xFFB38A);
    public static readonly Color Gold = UiColor.Hex(0xFFC94D);
    public static readonly Color Mint = UiColor.Hex(0x3CCFA8);
    public static readonly Color Ink = UiColor.Hex(0x3A2340);

    public static Color WithAlpha(Color c, float alpha) => UiColor.WithAlpha(c, alpha);
    public static Color Shade(Color c, float amount) => UiColor.Shade(c, amount);
}

/// <summary>Real font files the text tests measure with, registered as the app registers its own.</summary>
internal static class TestFonts
{
    public static readonly FontFace QuicksandMedium = Fonts.Register("QuicksandMedium", "/usr/share/fonts/truetype/quicksand/Quicksand-Medium.ttf");
    public static readonly FontFace QuicksandBold = Fonts.Register("QuicksandBold", "/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf");
    public static readonly FontFace LobsterTwo = Fonts.Register("LobsterTwo", "/usr/share/fonts/opentype/lobster/lobster.otf", "/usr/share/fonts/opentype/lobstertwo/LobsterTwo-Bold.otf");
    public static readonly FontFace DancingScriptRegular = Fonts.Register("DancingScriptRegular", "/usr/share/fonts/opentype/dancingscript/DancingScript-Regular.otf");
}
