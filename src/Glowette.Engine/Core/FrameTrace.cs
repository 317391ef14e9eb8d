using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Glowette.Engine;

/// <summary>
/// Where a slow frame's time went. With GLOWETTE_TRACE_FRAMES=MS set, every frame longer than MS
/// milliseconds is logged with its phases, the components, routines and main-thread callbacks that
/// took over a millisecond, the main thread's CPU time and the collections it saw. Off, it costs a
/// flag test per mark.
/// </summary>
public static class FrameTrace
{
    /// <summary>Frames longer than this are logged; null: tracing is off.</summary>
    public static double? ThresholdMs { get; set; } = ParseThreshold(Environment.GetEnvironmentVariable("GLOWETTE_TRACE_FRAMES"));

    public static bool On => ThresholdMs != null;

    private static long _frameStart, _phaseStart;
    private static double _cpuStart;
    private static int _gcStart;
    private static readonly StringBuilder _phases = new();
    private static readonly List<(string kind, object? subject, object? about, double ms)> _items = new();

    private static double? ParseThreshold(string? s) =>
        double.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v) && v >= 0 ? v : null;

    /// <summary>Starts a frame.</summary>
    public static void BeginFrame()
    {
        if (!On) return;
        _frameStart = _phaseStart = Stopwatch.GetTimestamp();
        _cpuStart = ThreadCpuMs();
        _gcStart = GC.CollectionCount(0);
        _phases.Clear();
        _items.Clear();
    }

    /// <summary>Ends the phase that ran since the last mark.</summary>
    public static void Phase(string name)
    {
        if (!On) return;
        long now = Stopwatch.GetTimestamp();
        double ms = (now - _phaseStart) * 1000.0 / Stopwatch.Frequency;
        _phaseStart = now;
        if (ms >= 0.5) _phases.Append(_phases.Length > 0 ? ", " : "").Append(name).Append(' ').Append(ms.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The start of a timed piece of work inside a phase (pass the result to <see cref="Item"/>).</summary>
    public static long Start() => On ? Stopwatch.GetTimestamp() : 0;

    /// <summary>
    /// Records a piece of work that took over a millisecond: <paramref name="kind"/> and what did it (a component,
    /// a delegate, a UI element), optionally what it was about (a message). Nothing is formatted or allocated
    /// unless it is recorded, so the call costs nothing while tracing is off.
    /// </summary>
    public static void Item(long start, string kind, object? subject, object? about = null)
    {
        if (start == 0 || !On) return;
        double ms = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
        if (ms >= 1.0) _items.Add((kind, subject, about, ms));
    }

    private static string Describe(string kind, object? subject, object? about)
    {
        string who = subject switch
        {
            null => "",
            Delegate d => d.Method.DeclaringType?.Name + "." + d.Method.Name,
            UI.UIElement e => e.GetType().Name + " " + e.Name,
            _ => subject.GetType().Name,
        };
        return about == null ? kind + " " + who : kind + " " + about.GetType().Name + " -> " + who;
    }

    /// <summary>Ends the frame; logs it when it was slow.</summary>
    public static void EndFrame()
    {
        if (ThresholdMs is not { } limit) return;
        double ms = (Stopwatch.GetTimestamp() - _frameStart) * 1000.0 / Stopwatch.Frequency;
        if (ms < limit) return;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("slow frame ").Append(Time.FrameCount).Append(": ").Append(ms.ToString("0.0", inv))
          .Append(" ms, main thread cpu ").Append((ThreadCpuMs() - _cpuStart).ToString("0.0", inv))
          .Append(" ms, collections ").Append(GC.CollectionCount(0) - _gcStart)
          .Append(" | ").Append(_phases);
        foreach (var (kind, subject, about, t) in _items.OrderByDescending(i => i.ms).Take(8))
            sb.Append(" | ").Append(Describe(kind, subject, about)).Append(' ').Append(t.ToString("0.0", inv));
        Log.Info(sb.ToString());
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec { public long Sec; public long Nsec; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGettime(int clock, out Timespec ts);

    private const int ClockThreadCpuTime = 3;
    private static bool _noThreadClock;

    /// <summary>CPU time of the calling thread in milliseconds (0 where the system cannot tell).</summary>
    public static double ThreadCpuMs()
    {
        if (_noThreadClock || !OperatingSystem.IsLinux()) return 0;
        try
        {
            return ClockGettime(ClockThreadCpuTime, out var ts) == 0 ? ts.Sec * 1000.0 + ts.Nsec / 1e6 : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noThreadClock = true;
            return 0;
        }
    }
}
