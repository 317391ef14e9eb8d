using System.Collections.Concurrent;

namespace Glowette.Engine;

/// <summary>
/// Hands work from any thread to the main thread: posted actions run in the order posted,
/// at the start of the next frame (before the scene updates).
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> _queue = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True on the thread that runs the frame loop.</summary>
    public static bool IsCurrent => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Actions waiting to run.</summary>
    public static int Pending => _queue.Count;

    /// <summary>Queues an action for the main thread; safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>Makes the calling thread the main thread (the frame loop calls it when it starts).</summary>
    public static void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>
    /// Runs the actions posted so far. Actions posted while draining wait for the next frame,
    /// so a callback that posts again cannot stall the frame.
    /// </summary>
    public static int Drain()
    {
        int n = _queue.Count;
        int ran = 0;
        for (int i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            ran++;
            Redraw.Request();
            long t = FrameTrace.Start();
            try { action(); }
            catch (Exception e) { Scene.ReportException(action.Target ?? action, "main-thread callback", e); }
            FrameTrace.Item(t, "posted", action);
        }
        return ran;
    }

    /// <summary>Drops everything queued (tests, shutdown).</summary>
    public static void Clear() { while (_queue.TryDequeue(out _)) { } }
}
