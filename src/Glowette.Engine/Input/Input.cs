using System.Numerics;
using Raylib_cs;

namespace Glowette.Engine.Input;

/// <summary>One touch point in design pixels.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);

/// <summary>
/// What the input devices did during one frame, in design pixels of the virtual screen.
/// The host fills it from raylib; automation scripts fill it themselves.
/// </summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public float Wheel;
    public bool Shift, Ctrl, Alt;
    public readonly List<KeyboardKey> KeysPressed = new();
    public readonly List<KeyboardKey> KeysHeld = new();
    public readonly List<char> Typed = new();
    public readonly List<TouchPoint> Touches = new();
    public readonly List<string> DroppedFiles = new();
    /// <summary>The pointer is over the window (the virtual screen).</summary>
    public bool PointerInside = true;

    public void Clear()
    {
        Wheel = 0;
        KeysPressed.Clear();
        KeysHeld.Clear();
        Typed.Clear();
        Touches.Clear();
        DroppedFiles.Clear();
    }
}

/// <summary>
/// The input of the current frame: the pointer (mouse or first touch), wheel, keys, typed text
/// and dropped files. Read by the UI and gestures; written once per frame by the host.
/// </summary>
public static class Input
{
    private static readonly InputFrame _frame = new();
    private static bool _prevHeld;
    private static readonly HashSet<KeyboardKey> _consumedKeys = new();

    public static Vector2 PointerPosition => _frame.PointerPosition;
    public static Vector2 PointerDelta { get; private set; }
    public static bool PointerHeld => _frame.PointerHeld;
    /// <summary>The pointer went down this frame.</summary>
    public static bool PointerPressed { get; private set; }
    /// <summary>The pointer went up this frame.</summary>
    public static bool PointerReleased { get; private set; }
    public static bool PointerInside => _frame.PointerInside;
    public static float Wheel => _frame.Wheel;
    public static bool Shift => _frame.Shift;
    public static bool Ctrl => _frame.Ctrl;
    public static bool Alt => _frame.Alt;
    public static IReadOnlyList<char> Typed => _frame.Typed;
    public static IReadOnlyList<TouchPoint> Touches => _frame.Touches;
    public static IReadOnlyList<string> DroppedFiles => _frame.DroppedFiles;
    /// <summary>Number of fingers down: touches when there are any, else 1 while the mouse is held.</summary>
    public static int FingerCount => _frame.Touches.Count > 0 ? _frame.Touches.Count : (_frame.PointerHeld ? 1 : 0);

    /// <summary>A key went down this frame and nobody consumed it yet.</summary>
    public static bool KeyPressed(KeyboardKey key) => _frame.KeysPressed.Contains(key) && !_consumedKeys.Contains(key);
    public static bool KeyHeld(KeyboardKey key) => _frame.KeysHeld.Contains(key);

    /// <summary>Marks a key press as handled so later readers of this frame ignore it.</summary>
    public static void ConsumeKey(KeyboardKey key) => _consumedKeys.Add(key);

    /// <summary>Starts a frame from a snapshot (copied).</summary>
    public static void BeginFrame(InputFrame frame)
    {
        var last = _frame.PointerPosition;
        _frame.Clear();
        _frame.PointerPosition = frame.PointerPosition;
        _frame.PointerHeld = frame.PointerHeld;
        _frame.PointerInside = frame.PointerInside;
        _frame.Wheel = frame.Wheel;
        _frame.Shift = frame.Shift;
        _frame.Ctrl = frame.Ctrl;
        _frame.Alt = frame.Alt;
        _frame.KeysPressed.AddRange(frame.KeysPressed);
        _frame.KeysHeld.AddRange(frame.KeysHeld);
        _frame.Typed.AddRange(frame.Typed);
        _frame.Touches.AddRange(frame.Touches);
        _frame.DroppedFiles.AddRange(frame.DroppedFiles);
        _consumedKeys.Clear();
        PointerPressed = frame.PointerHeld && !_prevHeld;
        PointerReleased = !frame.PointerHeld && _prevHeld;
        PointerDelta = frame.PointerPosition - last;
        _prevHeld = frame.PointerHeld;
    }

    /// <summary>Forgets all state (tests).</summary>
    public static void Reset()
    {
        _frame.Clear();
        _frame.PointerHeld = false;
        _frame.PointerPosition = Vector2.Zero;
        _prevHeld = false;
        PointerPressed = PointerReleased = false;
        PointerDelta = Vector2.Zero;
        _consumedKeys.Clear();
    }
}
