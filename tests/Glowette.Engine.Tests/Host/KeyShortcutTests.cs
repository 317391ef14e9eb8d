/*
 * Checks how pressed keys become shortcuts and who gets the key. Some tests run whole frames
 * through EngineHost.Step; others call Input.BeginFrame and then KeyShortcuts.Dispatch by hand, to
 * see its return value or to act between the two. The base class clears the handlers around a
 * test, so those added to the static events do not reach the next one.
 */
using Glowette.Engine.Host;
using Glowette.Engine.Input;
using Raylib_cs;

namespace Glowette.Engine.Tests.Host;

public class KeyShortcutTests : EngineTestBase
{
    [Theory]
    [InlineData(KeyboardKey.Escape, false, false, false, Shortcut.Back)]
    [InlineData(KeyboardKey.Z, true, false, false, Shortcut.Undo)]
    [InlineData(KeyboardKey.Z, true, true, false, Shortcut.Redo)]
    [InlineData(KeyboardKey.Y, true, false, false, Shortcut.Redo)]
    [InlineData(KeyboardKey.Z, false, false, false, Shortcut.None)]   // a plain z is typing
    [InlineData(KeyboardKey.Z, true, false, true, Shortcut.None)]     // Ctrl+Alt+Z is something else
    public void KeysMapToShortcutsAndFireOnce(KeyboardKey key, bool ctrl, bool shift, bool alt, Shortcut expected)
    {
        // Handlers record what fired in one list, so a wrong shortcut shows up as well as a
        // missing or repeated one.
        var fired = new List<Shortcut>();
        KeyShortcuts.Back += () => fired.Add(Shortcut.Back);
        KeyShortcuts.Undo += () => fired.Add(Shortcut.Undo);
        KeyShortcuts.Redo += () => fired.Add(Shortcut.Redo);
        var f = new InputFrame { Ctrl = ctrl, Shift = shift, Alt = alt };
        f.KeysPressed.Add(key);
        EngineHost.Step(f);
        // A second frame without the key: a shortcut that fired again would leave two entries in
        // the list.
        EngineHost.Step();
        Assert.Equal(expected == Shortcut.None ? Array.Empty<Shortcut>() : new[] { expected }, fired);
        if (expected != Shortcut.None) Assert.False(Input.Input.KeyPressed(key));
    }

    [Theory]
    [InlineData(KeyboardKey.Right, false, Shortcut.Next)]
    [InlineData(KeyboardKey.Left, false, Shortcut.Previous)]
    [InlineData(KeyboardKey.Right, true, Shortcut.None)]   // Ctrl+Right moves a text caret by words
    public void ArrowKeysTurnPagesOnlyForAListener(KeyboardKey key, bool ctrl, Shortcut expected)
    {
        // Nobody turns pages: the arrow keys stay with whoever reads them (a text field, a slider).
        var free = new InputFrame { Ctrl = ctrl };
        free.KeysPressed.Add(key);
        // BeginFrame loads the input without running a frame, so nothing else has handled the key
        // when Dispatch is called.
        Input.Input.BeginFrame(free);
        // With no listener for the page shortcuts, Dispatch must return None and leave the key
        // pressed for other readers.
        Assert.Equal(Shortcut.None, KeyShortcuts.Dispatch());
        Assert.True(Input.Input.KeyPressed(key));

        var fired = new List<Shortcut>();
        // The same key again, now with listeners. The bag is disposed when the test ends.
        using var bag = new Glowette.Engine.Pages.Subscriptions()
            .Key(Shortcut.Next, () => fired.Add(Shortcut.Next))
            .Key(Shortcut.Previous, () => fired.Add(Shortcut.Previous));
        var f = new InputFrame { Ctrl = ctrl };
        f.KeysPressed.Add(key);
        EngineHost.Step(f);
        EngineHost.Step();
        Assert.Equal(expected == Shortcut.None ? Array.Empty<Shortcut>() : new[] { expected }, fired);
    }

    [Fact]
    public void AKeyConsumedBeforeTheShortcutsRunDoesNotGoBack()
    {
        int back = 0;
        KeyShortcuts.Back += () => back++;
        var f = new InputFrame();
        f.KeysPressed.Add(KeyboardKey.Escape);
        // the UI sees the input first (a focused text field takes Esc); simulate it by consuming first
        Input.Input.BeginFrame(f);
        // Consuming has to come between BeginFrame and Dispatch: before BeginFrame the key is not
        // there yet, and after Dispatch the shortcut would already have fired.
        Input.Input.ConsumeKey(KeyboardKey.Escape);
        Assert.Equal(Shortcut.None, KeyShortcuts.Dispatch());
        Assert.Equal(0, back);
    }
}
