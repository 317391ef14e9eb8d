using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Glowette.Engine.Input;

/// <summary>Reads one frame of raylib input into an <see cref="InputFrame"/> in design pixels.</summary>
public static class RaylibInput
{
    private static readonly KeyboardKey[] AllKeys = Enum.GetValues<KeyboardKey>().Where(k => k != KeyboardKey.Null).Distinct().ToArray();

    /// <summary>Keys whose auto-repeat counts as further presses (text editing, lists).</summary>
    private static readonly KeyboardKey[] RepeatKeys =
    {
        KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right,
        KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Z, KeyboardKey.Y,
    };

    /// <summary>Fills <paramref name="frame"/> from raylib; <paramref name="toDesign"/> maps window to design pixels.</summary>
    public static unsafe void Poll(InputFrame frame, Func<Vector2, Vector2> toDesign, Func<Vector2, bool> onScreen)
    {
        frame.Clear();
        var mouse = toDesign(Raylib.GetMousePosition());
        frame.PointerPosition = mouse;
        frame.PointerInside = onScreen(mouse) && Raylib.IsWindowFocused();
        // A tap that goes down and up between two polls (touchpads) still needs a frame held:
        // report it held now and let the release arrive with the next frame.
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool tapped = Raylib.IsMouseButtonPressed(MouseButton.Left) && !down;
        frame.PointerHeld = down || tapped;
        frame.Wheel = Raylib.GetMouseWheelMove();
        frame.Shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        frame.Ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        frame.Alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            if (!frame.KeysPressed.Contains(key)) frame.KeysPressed.Add(key);
        }
        foreach (var key in RepeatKeys)
            if (Raylib.IsKeyPressedRepeat(key) && !frame.KeysPressed.Contains(key)) frame.KeysPressed.Add(key);
        foreach (var key in AllKeys)
            if (Raylib.IsKeyDown(key)) frame.KeysHeld.Add(key);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            AppendCodepoint(frame.Typed, c);

        // A single touch is the mouse pointer already; only real multi-touch adds points.
        int touches = Raylib.GetTouchPointCount();
        if (touches >= 2)
            for (int i = 0; i < touches; i++)
                frame.Touches.Add(new TouchPoint(Raylib.GetTouchPointId(i), toDesign(Raylib.GetTouchPosition(i))));

        if (Raylib.IsFileDropped())
        {
            var list = Raylib.LoadDroppedFiles();
            try
            {
                for (int i = 0; i < list.Count; i++)
                {
                    var s = Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]);
                    if (!string.IsNullOrEmpty(s)) frame.DroppedFiles.Add(s);
                }
            }
            finally { Raylib.UnloadDroppedFiles(list); }
        }
    }

    /// <summary>Appends a Unicode code point as UTF-16; control characters are dropped.</summary>
    public static void AppendCodepoint(List<char> typed, int codepoint)
    {
        if (codepoint < 0x20 || codepoint == 0x7F || codepoint > 0x10FFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF)) return;
        typed.AddRange(char.ConvertFromUtf32(codepoint));
    }
}
