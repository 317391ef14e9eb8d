/*
 * Checks line breaking, shrinking, ellipsis, font fallback and caret mapping by measuring text
 * through TextLayout, Label and Fonts. The numbers depend on real font files, so each test first
 * asks FontsInstalled and returns early when they are absent. Fonts keeps its paths and loaded
 * faces in static state, so a test that changes them must put them back.
 */
using Glowette.Engine.UI;

namespace Glowette.Engine.Tests.UI;

/// <summary>Text measurement with the real fonts, no window.</summary>
public class TextTests : EngineTestBase
{
    private static bool FontsInstalled => File.Exists(Fonts.PathsOf(TestFonts.QuicksandMedium)[0]) && File.Exists(Fonts.PathsOf(FontFace.DejaVuSans)[0]);

    [Fact]
    public void WrappedLinesStayInsideTheBoxAndBreakBetweenWords()
    {
        if (!FontsInstalled) return;
        const string text = "Pick a doll, try on a look and save your favourite pictures to the album.";
        var layout = TextLayout.Build(text, TestFonts.QuicksandMedium, 36, 400, wrap: true);
        Assert.True(layout.Lines.Count >= 3);
        foreach (var l in layout.Lines)
        {
            Assert.True(l.Width <= 400.5f, $"line {text.Substring(l.Start, l.Length)} is {l.Width}");
            Assert.NotEqual(' ', text[l.Start]);
        }
        // Spaces are removed on both sides because a break may swallow one; what is left proves
        // that no letter is lost, doubled or moved.
        Assert.Equal(text.Replace(" ", ""), string.Concat(layout.Lines.Select(l => text.Substring(l.Start, l.Length))).Replace(" ", ""));
        // A word longer than the box is cut rather than overflowing.
        var longWord = TextLayout.Build(new string('m', 60), TestFonts.QuicksandBold, 44, 300, wrap: true);
        Assert.True(longWord.Lines.Count > 1 && longWord.Lines.All(l => l.Width <= 300.5f));
        // Bigger type measures wider, bold wider than medium.
        Assert.True(TextLayout.Measure("Glowette", TestFonts.QuicksandBold, 44) > TextLayout.Measure("Glowette", TestFonts.QuicksandMedium, 36));
    }

    [Fact]
    public void AutoShrinkPicksTheLargestSizeThatFitsAndEllipsisCutsOneLine()
    {
        if (!FontsInstalled) return;
        var l = new Label("Name", "Magazine cover of the week") { FontSize = 80, AutoShrink = true, MinFontSize = 20, Wrap = false, Face = TestFonts.QuicksandBold }
            .At(UiSystem.Root, 0, 0, 400, 100);
        float size = l.EffectiveFontSize;
        // An upper bound of 79 shows that the label did shrink from 80; the two checks below pin
        // the size as the largest, since one unit more would pass the 400 wide box.
        Assert.InRange(size, 20, 79);
        Assert.True(TextLayout.Measure(l.Text, l.Face, size) <= 400.5f);
        Assert.True(TextLayout.Measure(l.Text, l.Face, size + 1) > 400);

        var cut = new Label("Cut", "A name far too long for its little box") { Wrap = false, Ellipsis = true }.At(UiSystem.Root, 0, 200, 240, 60);
        var line = Assert.Single(cut.Lines);
        Assert.EndsWith("…", line);
        Assert.True(cut.TextSize.X <= 240.5f);
    }

    [Fact]
    public void CharactersMissingFromAFaceComeFromTheFallbackAndAMissingFileLogsOnce()
    {
        if (!FontsInstalled) return;
        // Cyrillic is not in Lobster Two: DejaVu supplies it at the same size.
        var cyr = Fonts.Get(TestFonts.LobsterTwo, 40);
        Assert.True(cyr.Advance('Ж') > 10);

        var saved = Fonts.PathsOf(TestFonts.DancingScriptRegular);
        var warnings = new List<string>();
        void Listen(LogLevel level, string text) { if (level == LogLevel.Warning) warnings.Add(text); }
        Log.LineWritten += Listen;
        try
        {
            // Clear follows SetPaths so that a face already loaded from the old file is not used
            // again.
            Fonts.SetPaths(TestFonts.DancingScriptRegular, "/nonexistent/font.otf");
            Fonts.Clear();
            // Two sizes ask for the face twice, while the check at the end allows one warning for
            // the missing file.
            float w1 = TextLayout.Measure("Hello", TestFonts.DancingScriptRegular, 36);
            float w2 = TextLayout.Measure("Hello", TestFonts.DancingScriptRegular, 48);
            Assert.True(w1 > 0 && w2 > w1);
            Assert.Equal(TextLayout.Measure("Hello", FontFace.DejaVuSans, 36), w1, 2);
        }
        finally
        {
            Log.LineWritten -= Listen;
            // The paths go back before Clear, so that later tests load the real file.
            Fonts.SetPaths(TestFonts.DancingScriptRegular, saved);
            Fonts.Clear();
        }
        Assert.Single(warnings, w => w.Contains("DancingScriptRegular"));
    }

    [Fact]
    public void CaretPositionsMapToIndicesAcrossWrappedLines()
    {
        if (!FontsInstalled) return;
        var l = TextLayout.Build("alpha beta gamma", TestFonts.QuicksandMedium, 36, 200, wrap: true);
        Assert.True(l.Lines.Count >= 2);
        var second = l.Lines[1];
        // The first index of a wrapped line belongs to that line, with its caret at x 0, and not
        // to the end of the line before.
        Assert.Equal(1, l.LineOf(second.Start));
        Assert.Equal(0, l.CaretX(second.Start), 2);
        // Positions outside a line clamp to it: -5 gives its start and 10,000 its end.
        Assert.Equal(second.Start, l.IndexAt(1, -5));
        Assert.Equal(l.Lines[^1].End, l.IndexAt(l.Lines.Count - 1, 10_000));
    }
}
