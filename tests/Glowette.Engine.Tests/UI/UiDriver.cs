/*
 * Turns simple test actions into input frames and runs the engine one step for each. Frame is the
 * base the other actions build on: it fills an InputFrame and passes it to EngineHost.Step. A
 * press exists only as a change between frames, so Click and Drag begin with a frame that has the
 * pointer up.
 */
using System.Numerics;
using Glowette.Engine.Host;
using Glowette.Engine.Input;
using Glowette.Engine.UI;
using Raylib_cs;

namespace Glowette.Engine.Tests.UI;

/// <summary>Feeds headless frames of pointer and keyboard input.</summary>
public static class UiDriver
{
    public static void Frame(Vector2 pointer, bool held = false, float wheel = 0, bool shift = false, bool ctrl = false,
        string typed = "", KeyboardKey[]? pressed = null, KeyboardKey[]? keysHeld = null, TouchPoint[]? touches = null)
    {
        var f = new InputFrame { PointerPosition = pointer, PointerHeld = held, Wheel = wheel, Shift = shift, Ctrl = ctrl };
        f.Typed.AddRange(typed);
        // A key that goes down in this frame is also held in it, so both lists get it.
        if (pressed != null) { f.KeysPressed.AddRange(pressed); f.KeysHeld.AddRange(pressed); }
        if (keysHeld != null) f.KeysHeld.AddRange(keysHeld);
        if (touches != null) f.Touches.AddRange(touches);
        EngineHost.Step(f);
    }

    public static void Idle(int frames = 1, Vector2? at = null)
    {
        // The default position is off the screen, so idle frames hover nothing.
        for (int i = 0; i < frames; i++) Frame(at ?? new Vector2(-10, -10));
    }

    public static void Click(Vector2 p)
    {
        Frame(p);
        Frame(p, held: true);
        Frame(p);
    }

    /// <summary>Press at a, move in steps to b, release at b.</summary>
    public static void Drag(Vector2 a, Vector2 b, int steps = 10, bool release = true)
    {
        Frame(a);
        Frame(a, held: true);
        // The cast avoids integer division, which would give 0 until the last step. With 5 steps
        // the pointer stops at 0.2, 0.4 and so on, reaching b exactly while still held.
        for (int i = 1; i <= steps; i++) Frame(Vector2.Lerp(a, b, i / (float)steps), held: true);
        if (release) Frame(b);
    }

    public static void Key(KeyboardKey key, bool ctrl = false, bool shift = false) =>
        Frame(new Vector2(-10, -10), ctrl: ctrl, shift: shift, pressed: new[] { key });

    public static void Type(string text) => Frame(new Vector2(-10, -10), typed: text);

    /// <summary>An element at a fixed rectangle under a parent.</summary>
    public static T At<T>(this T e, UIElement parent, float x, float y, float w, float h) where T : UIElement
    {
        parent.Add(e);
        return e.Place(x, y, w, h);
    }
}
