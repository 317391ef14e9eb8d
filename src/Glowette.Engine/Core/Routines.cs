/*
 * Runs iterators as cooperative routines on the frame loop. Start runs the first step at once and
 * parks a survivor in _added; Scene.Tick calls Tick and Scene.EndOfFrame calls TickEndOfFrame, and
 * both merge _added into _running before walking it. Step advances the iterator on top of a
 * routine's stack and turns the yielded value into wait fields on the Routine, which Ready tests
 * on later ticks. Stopping only clears IsRunning; the next walk drops the routine from the list.
 */
using System.Collections;

namespace Glowette.Engine;

/// <summary>Wait for seconds of scaled time.</summary>
public sealed class WaitForSeconds(float seconds) { public float Seconds { get; } = seconds; }
/// <summary>Wait for seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) { public float Seconds { get; } = seconds; }
/// <summary>Wait until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) { public Func<bool> Condition { get; } = condition; }
/// <summary>Wait until the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame { public static readonly WaitForEndOfFrame Instance = new(); }

/// <summary>A running routine: an iterator resumed by the frame loop.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> _stack = new();
    internal object? _owner;
    internal double _wakeScaled = double.NegativeInfinity;
    internal double _wakeReal = double.NegativeInfinity;
    internal Func<bool>? _until;
    internal bool _atEndOfFrame;
    internal Routine? _waitingFor;

    public bool IsRunning { get; internal set; } = true;

    /// <summary>
    /// Clears the flag only: code already inside MoveNext carries on to its next yield and is not
    /// resumed after that.
    /// </summary>
    public void Stop() => IsRunning = false;
}

/// <summary>
/// The routine scheduler. A routine yields null (next frame), a <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>, <see cref="WaitForEndOfFrame"/>,
/// another iterator (run nested) or another <see cref="Routine"/> (wait for it).
/// </summary>
public static class Routines
{
    private static readonly List<Routine> _running = new();
    /// <summary>
    /// Routines started since the last walk, kept apart so that a routine starting another does not
    /// alter _running while it is walked.
    /// </summary>
    private static readonly List<Routine> _added = new();

    public static int Count => _running.Count + _added.Count;

    /// <summary>Starts a routine; its first step runs at once, like a call.</summary>
    public static Routine Start(IEnumerator routine, object? owner = null)
    {
        var r = new Routine { _owner = owner };
        r._stack.Push(routine);
        Step(r);
        // A routine that ended in its first step is never listed; the caller gets it with
        // IsRunning already false.
        if (r.IsRunning) _added.Add(r);
        return r;
    }

    public static void StopAll(object owner)
    {
        foreach (var r in _running) if (r._owner == owner) r.IsRunning = false;
        foreach (var r in _added) if (r._owner == owner) r.IsRunning = false;
    }

    internal static void Clear() { _running.Clear(); _added.Clear(); }

    internal static void Tick()
    {
        _running.AddRange(_added);
        _added.Clear();
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || r._atEndOfFrame) continue;
            if (IsOwnerGone(r)) { r.IsRunning = false; continue; }
            if (Ready(r)) Step(r);
        }
        _running.RemoveAll(r => !r.IsRunning);
    }

    internal static void TickEndOfFrame()
    {
        // Merging here too lets a routine started earlier in this frame resume at the end of the
        // same frame.
        _running.AddRange(_added);
        _added.Clear();
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || !r._atEndOfFrame) continue;
            r._atEndOfFrame = false;
            if (IsOwnerGone(r)) { r.IsRunning = false; continue; }
            Step(r);
        }
        _running.RemoveAll(r => !r.IsRunning);
    }

    /// <summary>
    /// A Component owner found destroyed or inactive at a tick ends the routine for good, not just
    /// pauses it; a null or other owner never does.
    /// </summary>
    private static bool IsOwnerGone(Routine r) => r._owner is Component c && (c.IsDestroyed || !c.IsActiveAndEnabled);

    private static bool Ready(Routine r)
    {
        if (r._waitingFor != null)
        {
            if (r._waitingFor.IsRunning) return false;
            r._waitingFor = null;
        }
        if (Time.TimeSinceStart < r._wakeScaled) return false;
        if (Time.RealTimeSinceStart < r._wakeReal) return false;
        if (r._until != null)
        {
            bool done;
            try { done = r._until(); }
            catch (Exception e) { Scene.ReportException(r._owner ?? r, "WaitUntil", e); r.IsRunning = false; return false; }
            if (!done) return false;
            r._until = null;
        }
        return true;
    }

    private static void Step(Routine r)
    {
        // Requested only when a routine advances, so one that is still waiting does not cause
        // frames to be drawn.
        Redraw.Request();
        r._wakeScaled = r._wakeReal = double.NegativeInfinity;
        while (r.IsRunning && r._stack.Count > 0)
        {
            var top = r._stack.Peek();
            bool moved;
            long t = FrameTrace.Start();
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // The whole stack is given up: outer iterators do not see a nested one's
                // exception.
                Scene.ReportException(r._owner ?? r, "routine", e);
                r.IsRunning = false;
                return;
            }
            FrameTrace.Item(t, "routine", top);
            // The iterator below goes on in the same call, so the end of a nested one costs no
            // frame.
            if (!moved) { r._stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                // At time 10 a wait of 0.5 sets the wake time to 10.5; the first tick at or past
                // it resumes.
                case WaitForSeconds w: r._wakeScaled = Time.TimeSinceStart + w.Seconds; return;
                case WaitForSecondsRealtime w: r._wakeReal = Time.RealTimeSinceStart + w.Seconds; return;
                case WaitUntil w:
                    r._until = w.Condition;
                    return;
                case WaitForEndOfFrame: r._atEndOfFrame = true; return;
                case IEnumerator nested: r._stack.Push(nested); continue;
                case Routine other: if (other.IsRunning) { r._waitingFor = other; return; } continue;
                default: return;
            }
        }
        if (r._stack.Count == 0) r.IsRunning = false;
    }
}
