/*
 * Checks the TextInput field as a user meets it: typing, caret movement, selection, clipboard,
 * undo, focus and mouse placement. Field builds one under the UI root; a test focuses it by a
 * click or by Focus, because keys act on the focused field, and then sends one frame for each key
 * or typed string through UiDriver. The asserts compare the text, caret index and selection after
 * those frames, and some also check that a key handled by the field is hidden from later readers
 * of Input.
 */
using System.Numerics;
using Glowette.Engine.UI;
using Raylib_cs;

namespace Glowette.Engine.Tests.UI;

public class TextInputTests : EngineTestBase
{
    /// <summary>
    /// A maxLength of 0 means no limit, as the tests that leave it out type freely.
    /// </summary>
    private static TextInput Field(bool multiLine = false, int maxLength = 0)
    {
        var f = Ui.TextInput(UiSystem.Root, "Field", "Type here", multiLine).Place(100, 100, 600, multiLine ? 300 : 112);
        f.MaxLength = maxLength;
        return f;
    }

    [Fact]
    public void TypingEditingAndCaretMovesChangeTheTextAsOnADesktop()
    {
        var f = Field();
        var changes = new List<string>();
        f.TextChanged += changes.Add;
        UiDriver.Click(f.ScreenRect.Center);
        Assert.True(f.IsFocused);

        UiDriver.Type("Helo world");
        UiDriver.Key(KeyboardKey.Home);
        for (int i = 0; i < 3; i++) UiDriver.Key(KeyboardKey.Right);
        UiDriver.Type("l");                                    // Hel|o -> Hell|o
        Assert.Equal("Hello world", f.Text);
        UiDriver.Key(KeyboardKey.End);
        UiDriver.Key(KeyboardKey.Backspace, ctrl: true);       // a whole word
        Assert.Equal("Hello ", f.Text);
        // The first step selects the trailing space and the second extends the selection over the
        // word, from index 6 back to 0. The end where the selection began stays fixed, so both
        // steps add up.
        UiDriver.Key(KeyboardKey.Left, shift: true);
        UiDriver.Key(KeyboardKey.Left, shift: true, ctrl: true);
        Assert.Equal("Hello ", f.SelectedText);
        UiDriver.Type("Bye");                                  // typing replaces the selection
        Assert.Equal("Bye", f.Text);
        UiDriver.Key(KeyboardKey.Home);
        UiDriver.Key(KeyboardKey.Delete);
        Assert.Equal("ye", f.Text);
        Assert.Equal(0, f.CaretIndex);
        Assert.Equal("ye", changes[^1]);
        // Every edit in this sequence produces a text not seen before, so a repeated entry could
        // only come from an event raised without a change.
        Assert.Equal(changes.Distinct().Count(), changes.Count); // one event per change, none for caret moves
    }

    [Fact]
    public void SelectAllCopyCutAndPasteUseTheClipboardAndRespectTheLengthLimit()
    {
        var f = Field(maxLength: 12);
        f.Focus();
        UiDriver.Type("BESTIES FOREVER");                       // cut at the limit
        Assert.Equal("BESTIES FORE", f.Text);
        UiDriver.Key(KeyboardKey.A, ctrl: true);
        UiDriver.Key(KeyboardKey.C, ctrl: true);
        Assert.Equal("BESTIES FORE", Clipboard.Get());
        // Copying leaves the selection in place, so Ctrl+X can cut the same text without selecting
        // it again.
        UiDriver.Key(KeyboardKey.X, ctrl: true);
        Assert.Equal("", f.Text);
        Clipboard.Set("line one\nline two and more");
        UiDriver.Key(KeyboardKey.V, ctrl: true);
        // The break counts as one character once it is a space: 8 + 1 + 3 letters reach the limit
        // of 12.
        Assert.Equal("line one lin", f.Text);                   // a single-line field turns line breaks into spaces
        f.Text = "a\tb\u0007c";
        // The setter cleans its value as well: the tab becomes a space and the bell character is
        // dropped.
        Assert.Equal("a bc", f.Text);                           // control characters never get in
    }

    [Fact]
    public void EnterSubmitsASingleLineFieldButBreaksTheLineInAMultiLineOne()
    {
        var single = Field();
        string? submitted = null;
        single.Submitted += t => submitted = t;
        single.Focus();
        UiDriver.Type("Orvia");
        UiDriver.Key(KeyboardKey.Enter);
        Assert.Equal("Orvia", submitted);
        Assert.False(single.IsFocused);
        single.Destroy();

        var multi = Field(multiLine: true);
        multi.Focus();
        UiDriver.Type("first");
        UiDriver.Key(KeyboardKey.Enter);
        UiDriver.Type("second line");
        Assert.Equal("first\nsecond line", multi.Text);
        UiDriver.Key(KeyboardKey.Up);                           // straight up: the caret keeps its column as far as it can
        // The caret was at column 11 of the second line, but "first" has only 5 characters, so it
        // lands at that line's end.
        Assert.Equal(5, multi.CaretIndex);
        UiDriver.Key(KeyboardKey.Home);
        UiDriver.Key(KeyboardKey.Down);
        // Index 5 is the line break itself, so the second line starts at 6.
        Assert.Equal(6, multi.CaretIndex);
    }

    [Fact]
    public void FocusFollowsClicksAndEscapeLeavesTheFieldWithoutGoingBack()
    {
        var f = Field();
        var other = Ui.PrimaryButton(UiSystem.Root, "Other", "Other").Place(100, 600, 400, 120);
        var focus = new List<bool>();
        f.FocusChanged += focus.Add;
        UiDriver.Click(f.ScreenRect.Center);
        UiDriver.Click(other.ScreenRect.Center);
        Assert.False(f.IsFocused);
        UiDriver.Click(f.ScreenRect.Center);
        UiDriver.Frame(new Vector2(-10, -10), pressed: new[] { KeyboardKey.Escape });
        Assert.False(f.IsFocused);
        // Focus is reported once for each gain or loss, whether a click elsewhere or Escape ended
        // it.
        Assert.Equal(new[] { true, false, true, false }, focus);
        // The field ate that Escape: nothing after it in the frame sees the key.
        Assert.False(Glowette.Engine.Input.Input.KeyPressed(KeyboardKey.Escape));

        f.SetTextWithoutNotify("quiet");
        f.Interactable = false;
        UiDriver.Click(f.ScreenRect.Center);
        Assert.False(f.IsFocused);
        Assert.Equal("quiet", f.DisplayText);
    }

    [Fact]
    public void ClickingPlacesTheCaretNearestThePointer()
    {
        var f = Field();
        f.Text = "abcdef";
        var r = f.ScreenRect;
        // This point lies in the padding, left of the first letter, and the later one far right of
        // the last; both snap to the nearest end of the text.
        UiDriver.Click(new Vector2(r.X + 1, r.Center.Y));
        Assert.Equal(0, f.CaretIndex);
        UiDriver.Click(new Vector2(r.Right - 2, r.Center.Y));
        Assert.Equal(6, f.CaretIndex);

        f.Text = "pink glitter lips";
        // Measures the text up to the middle of "glitter" to find a point inside the word,
        // whatever the font's letter widths are.
        var glitter = new Vector2(r.X + f.Padding.Left + TextLayout.Measure("pink gli", f.Face, f.FontSize), r.Center.Y);
        UiDriver.Click(glitter);
        UiDriver.Click(glitter);                                 // a double click takes the whole word
        Assert.Equal("glitter", f.SelectedText);
    }

    [Fact]
    public void UndoTakesBackWordsAndEditsInsideTheFieldOnly()
    {
        var f = Field();
        f.Focus();
        UiDriver.Type("Hello");
        UiDriver.Type(" ");
        UiDriver.Type("world");
        UiDriver.Key(KeyboardKey.Backspace);
        Assert.Equal("Hello worl", f.Text);
        // Undo first restores the deleted "d"; the next one removes "world" but leaves the space,
        // which was typed separately.
        UiDriver.Key(KeyboardKey.Z, ctrl: true);
        Assert.Equal("Hello world", f.Text);
        UiDriver.Key(KeyboardKey.Z, ctrl: true);                 // the typed word goes as one step
        Assert.Equal("Hello ", f.Text);
        UiDriver.Key(KeyboardKey.Y, ctrl: true);
        Assert.Equal("Hello world", f.Text);
        UiDriver.Frame(new Vector2(-10, -10), ctrl: true, pressed: new[] { KeyboardKey.Z });
        // The full name is needed because, inside this namespace, Input alone means the
        // Glowette.Engine.Input namespace and not the class.
        Assert.False(Glowette.Engine.Input.Input.KeyPressed(KeyboardKey.Z)); // the screen's own undo never sees it
    }
}
