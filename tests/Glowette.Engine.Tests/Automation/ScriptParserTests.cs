/*
 * Checks how script text becomes typed commands or a list of errors, without running anything.
 * ScriptParser.Parse returns both lists together: a bad line adds an error with its line number,
 * text and reason, while the good lines around it still become commands. The tests cover the
 * reasons for refusal, the collection of several errors in one pass, and the reading of quotes,
 * keys and default values.
 */
using Glowette.Engine.Automation;
using Raylib_cs;

namespace Glowette.Engine.Tests.Automation;

public class ScriptParserTests
{
    /// <summary>
    /// Each case pairs a bad line with a fragment of the reason, so the rest of the wording may
    /// change freely. In "click-at 1920 100" the numbers are valid, but x is beyond the 1080 wide
    /// screen.
    /// </summary>
    [Theory]
    [InlineData("jump 1 2", "unknown command")]
    [InlineData("click", "click takes 1 argument")]
    [InlineData("click A B", "click takes 1 argument")]
    [InlineData("click-at 10 ten", "Y must be a number")]
    [InlineData("click-at 1920 100", "off the 1080 x 1920 screen")]
    [InlineData("drag 0 0 10", "drag takes 4 to 6 arguments")]
    [InlineData("drag 0 0 10 10 0.5 keep", "can only be \"hold\"")]
    [InlineData("drag 0 0 10 10 -1", "between 0 and")]
    [InlineData("wheel 10 10 1 ctrl", "can only be \"shift\"")]
    [InlineData("key SPACEBAR", "unknown key")]
    [InlineData("key meta+Z", "unknown key modifier")]
    [InlineData("type", "needs the text")]
    [InlineData("wait", "wait takes 1 argument")]
    [InlineData("wait NaN", "must be a number")]
    [InlineData("wait-for X 0", "more than 0")]
    [InlineData("expect-text OnlyName", "needs a NAME and the TEXT")]
    [InlineData("screenshot shot.jpg", "must end in .png")]
    [InlineData("click \"Open", "not closed")]
    [InlineData("quit now", "quit takes 0 arguments")]
    public void BadLinesAreReportedWithTheReason(string line, string why)
    {
        // The comment and the blank line produce no errors but still count, which puts the tested
        // line at number 3.
        var (_, errors) = ScriptParser.Parse("# comment\n\n" + line + "\n");
        var e = Assert.Single(errors);
        Assert.Equal(3, e.Line);
        Assert.Equal(line, e.Text);
        Assert.Contains(why, e.Why);
    }

    [Fact]
    public void EveryBadLineIsFoundNotOnlyTheFirst()
    {
        var (commands, errors) = ScriptParser.Parse("wait 1\nbogus\nclick-at 5 5\nkey NOPE\n");
        Assert.Equal(new[] { 2, 4 }, errors.Select(e => e.Line));
        Assert.Equal(2, commands.Count);
    }

    [Fact]
    public void ArgumentsQuotesKeysAndDefaultsAreUnderstood()
    {
        var (c, errors) = ScriptParser.Parse(string.Join("\n",
            "click Home/CameraButton",
            "key ctrl+z",
            "key ctrl+shift+Z",
            "key esc",
            "key 7",
            "key KEY_LEFT_CONTROL",
            "type \"  two spaces  \"",
            "type hello world",
            "expect-text CoinLabel 1 250 coins",
            "expect-text \"Coin Label\" \"say \\\"hi\\\"\"",
            "screenshot \"out dir/a.PNG\"",
            "wait-for Panel",
            "wait-for Panel 2.5",
            "drag 1 2 3 4",
            "wheel 5 6 -1.5 SHIFT",
            "log done"));
        Assert.Empty(errors);
        // Equality here includes Line and Text. The key checks below blank both with a "with"
        // copy, so that they compare just the key and its modifiers.
        Assert.Equal(new ClickCommand("Home/CameraButton") { Line = 1, Text = "click Home/CameraButton" }, c[0]);
        Assert.Equal(new KeyCommand(KeyboardKey.Z, true, false, false), c[1] with { Line = 0, Text = "" });
        Assert.Equal(new KeyCommand(KeyboardKey.Z, true, true, false), c[2] with { Line = 0, Text = "" });
        Assert.Equal(KeyboardKey.Escape, ((KeyCommand)c[3]).Key);
        Assert.Equal(KeyboardKey.Seven, ((KeyCommand)c[4]).Key);
        Assert.Equal(KeyboardKey.LeftControl, ((KeyCommand)c[5]).Key);
        Assert.Equal("  two spaces  ", ((TypeCommand)c[6]).Value);
        Assert.Equal("hello world", ((TypeCommand)c[7]).Value);
        // The first word is the target and the rest of the line is the text, spaces included, so
        // "1 250 coins" needs no quotes.
        Assert.Equal(("CoinLabel", "1 250 coins"), (((ExpectTextCommand)c[8]).Target, ((ExpectTextCommand)c[8]).Expected));
        // Quotes let a name hold spaces, and a backslash keeps a quote mark inside the text.
        Assert.Equal(("Coin Label", "say \"hi\""), (((ExpectTextCommand)c[9]).Target, ((ExpectTextCommand)c[9]).Expected));
        // The .png ending is accepted in capitals too, and the path keeps its case.
        Assert.Equal("out dir/a.PNG", ((ScreenshotCommand)c[10]).File);
        Assert.Equal(ScriptParser.DefaultTimeout, ((WaitForCommand)c[11]).Timeout);
        Assert.Equal(2.5f, ((WaitForCommand)c[12]).Timeout);
        Assert.Equal(ScriptParser.DefaultDragSeconds, ((DragCommand)c[13]).Seconds);
        Assert.True(((WheelCommand)c[14]).Shift);
        Assert.Equal("done", ((LogCommand)c[15]).Message);
    }
}
