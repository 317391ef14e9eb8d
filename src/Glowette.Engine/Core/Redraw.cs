namespace Glowette.Engine;

/// <summary>
/// Whether the screen needs drawing. Whatever changes what is shown asks for a redraw (input,
/// tweens, routines, main-thread callbacks, texture pixels, layout, visible properties of UI
/// elements); something that animates while it is drawn asks again from its draw. A window's
/// frame loop draws and presents only when asked and otherwise just polls input and runs the
/// scene's timers; scripts and benchmark runs draw every frame.
/// </summary>
public static class Redraw
{
    private static volatile bool _requested = true;
    private static double _at = double.PositiveInfinity;

    /// <summary>Set to log where each frame's first request comes from (GLOWETTE_TRACE_REDRAW=1).</summary>
    public static bool Trace { get; set; }

    /// <summary>Requests so far (tests).</summary>
    public static long RequestCount => Interlocked.Read(ref _count);
    private static long _count;

    /// <summary>The screen changed: draw the next frame. Safe from any thread.</summary>
    public static void Request()
    {
        if (Trace && !_requested) Log.Info("Redraw <- " + Caller());
        _requested = true;
        Interlocked.Increment(ref _count);
    }

    /// <summary>Draw a frame once <paramref name="seconds"/> of real time have passed (a caret's blink). Main thread.</summary>
    public static void RequestIn(double seconds)
    {
        double at = Time.RealTimeSinceStart + Math.Max(0, seconds);
        if (at < _at) _at = at;
    }

    /// <summary>True when a redraw has been asked for, now or by a timed request that is due.</summary>
    public static bool IsPending => _requested || Time.RealTimeSinceStart >= _at;

    /// <summary>Takes the pending request: true when the frame should be drawn. Main thread.</summary>
    public static bool Take()
    {
        bool due = Time.RealTimeSinceStart >= _at;
        if (due) _at = double.PositiveInfinity;
        if (!_requested && !due) return false;
        _requested = false;
        return true;
    }

    /// <summary>Sets a field that is drawn; asks for a redraw when the value changes.</summary>
    public static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Request();
    }

    /// <summary>Forgets pending requests (tests).</summary>
    public static void Reset()
    {
        _requested = false;
        _at = double.PositiveInfinity;
    }

    private static string Caller()
    {
        var frames = new System.Diagnostics.StackTrace(2, false).GetFrames();
        return string.Join(" < ", frames.Take(6).Select(f => f.GetMethod() is { } m ? m.DeclaringType?.Name + "." + m.Name : "?"));
    }
}
