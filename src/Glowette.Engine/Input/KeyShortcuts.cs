using Raylib_cs;

namespace Glowette.Engine.Input;

/// <summary>
/// The app-wide keyboard shortcuts: Esc is back, Ctrl+Z undo, Ctrl+Y (or Ctrl+Shift+Z) redo.
/// The host checks them once per frame after the UI has seen the input (so a focused text field
/// can consume a key first) and before the scene updates; a shortcut that fires consumes its key.
/// Pages and states subscribe through their Subscriptions bag (Key), which detaches them when they leave.
/// </summary>
public static class KeyShortcuts
{
    public static event Action? Back;
    public static event Action? Undo;
    public static event Action? Redo;
    /// <summary>The arrow keys of a page that turns pages; they stay free for others while nobody listens.</summary>
    public static event Action? Next;
    public static event Action? Previous;

    /// <summary>Which shortcut the current frame's input asks for, if any.</summary>
    public static Shortcut Current
    {
        get
        {
            if (Input.KeyPressed(KeyboardKey.Escape)) return Shortcut.Back;
            if (Input.Ctrl && !Input.Alt)
            {
                if (Input.KeyPressed(KeyboardKey.Y)) return Shortcut.Redo;
                if (Input.KeyPressed(KeyboardKey.Z)) return Input.Shift ? Shortcut.Redo : Shortcut.Undo;
            }
            if (!Input.Ctrl && !Input.Alt)
            {
                if (Next != null && Input.KeyPressed(KeyboardKey.Right)) return Shortcut.Next;
                if (Previous != null && Input.KeyPressed(KeyboardKey.Left)) return Shortcut.Previous;
            }
            return Shortcut.None;
        }
    }

    /// <summary>Raises the shortcut of this frame (the host calls it once per frame).</summary>
    public static Shortcut Dispatch()
    {
        var s = Current;
        Action? handler;
        switch (s)
        {
            case Shortcut.Back: Input.ConsumeKey(KeyboardKey.Escape); handler = Back; break;
            case Shortcut.Undo: Input.ConsumeKey(KeyboardKey.Z); handler = Undo; break;
            case Shortcut.Redo: Input.ConsumeKey(KeyboardKey.Y); Input.ConsumeKey(KeyboardKey.Z); handler = Redo; break;
            case Shortcut.Next: Input.ConsumeKey(KeyboardKey.Right); handler = Next; break;
            case Shortcut.Previous: Input.ConsumeKey(KeyboardKey.Left); handler = Previous; break;
            default: return s;
        }
        if (handler == null) return s;
        foreach (var d in handler.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Scene.ReportException(d.Target ?? d, "shortcut " + s, e); }
        }
        return s;
    }

    /// <summary>Removes every subscriber (tests).</summary>
    public static void ClearHandlers() { Back = null; Undo = null; Redo = null; Next = null; Previous = null; }
}

public enum Shortcut { None, Back, Undo, Redo, Next, Previous }
