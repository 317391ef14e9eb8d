/*
 * Moves values over time along easing curves and runs calls after a delay. The factories in Tweens
 * put a new Tween in a waiting list and return it, so callers can chain its setters. Tick takes
 * waiting tweens into the running list, advances each by the scaled or real delta held in Time,
 * hands eased progress to the setter and runs the completion at the end. Time.Advance therefore
 * has to come before Tick in a frame. Killing only marks a tween inactive; Tick drops it from the
 * list after its pass. The static lists have no lock, so calls must not overlap across threads.
 */
namespace Glowette.Engine;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, OutBack, InBack, OutElastic, OutSine, InOutSine }

public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        // Only the input is pinned to 0..1; the Back and Elastic curves return values outside that
        // range on the way.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            // The halves meet at t = 0.5: 2 * 0.25 on the left, 1 - 1 / 2 on the right.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            // Overshoots before settling: t = 0.5 gives about 1.088, so a tween from 0 to 100
            // passes through 108.8 and its setter must accept that.
            case Ease.OutBack: { const float c1 = 1.70158f, c3 = c1 + 1; return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2); }
            case Ease.InBack: { const float c1 = 1.70158f, c3 = c1 + 1; return c3 * t * t * t - c1 * t * t; }
            case Ease.OutElastic:
                // At t = 1 the formula gives about 1.0005, so both ends are returned exactly
                // instead.
                if (t == 0 || t == 1) return t;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            default: return t;
        }
    }
}

/// <summary>A running value tween or delayed call.</summary>
public sealed class Tween
{
    internal float _elapsed;
    internal float _duration;
    internal float _delay;
    internal Action<float>? _apply; // eased progress 0..1
    internal Action? _complete;
    internal Ease _ease = Ease.OutCubic;
    internal bool _realTime;
    internal object? _target;

    public bool IsActive { get; internal set; } = true;
    public object? Target => _target;

    /// <summary>Runs when the tween reaches its end (not when killed).</summary>
    public Tween OnComplete(Action action) { _complete += action; return this; }
    public Tween SetEase(Ease ease) { _ease = ease; return this; }
    public Tween SetDelay(float seconds) { _delay = seconds; return this; }
    /// <summary>Advance with real (unscaled) time.</summary>
    public Tween SetRealTime(bool realTime = true) { _realTime = realTime; return this; }

    /// <summary>Stops the tween; the completion does not run unless asked.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        // Cleared before the callbacks, so a Kill made inside them returns at once and cannot run
        // the completion again.
        IsActive = false;
        if (complete) { _apply?.Invoke(1f); _complete?.Invoke(); }
    }
}

/// <summary>
/// The tween facility: a value over time with an easing curve (positions, sizes, opacities),
/// calls after a delay, and stopping without running the completion.
/// </summary>
public static class Tweens
{
    private static readonly List<Tween> _tweens = new();
    /// <summary>
    /// Holds new tweens until the next Tick, so a callback can start one without changing _tweens
    /// while Tick walks it.
    /// </summary>
    private static readonly List<Tween> _added = new();

    public static int Count => _tweens.Count(t => t.IsActive) + _added.Count(t => t.IsActive);

    /// <summary>Tweens a float from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> setter, object? target = null)
    {
        var t = new Tween { _duration = Math.Max(0f, duration), _target = target };
        t._apply = p => setter(from + (to - from) * p);
        _added.Add(t);
        return t;
    }

    public static Tween Vector2(System.Numerics.Vector2 from, System.Numerics.Vector2 to, float duration, Action<System.Numerics.Vector2> setter, object? target = null)
    {
        var t = new Tween { _duration = Math.Max(0f, duration), _target = target };
        t._apply = p => setter(System.Numerics.Vector2.Lerp(from, to, p));
        _added.Add(t);
        return t;
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds.</summary>
    public static Tween DelayedCall(float delay, Action action, bool realTime = false, object? target = null)
    {
        // With no duration, the call runs in the same Tick in which its delay ends.
        var t = new Tween { _duration = 0, _delay = Math.Max(0f, delay), _realTime = realTime, _target = target, _ease = Ease.Linear };
        t._complete = action;
        _added.Add(t);
        return t;
    }

    /// <summary>Kills every tween of the target without completing.</summary>
    public static int KillTweensOf(object target, bool complete = false)
    {
        // Completions may start new tweens: walk copies of the lists.
        int n = 0;
        // Activity is tested again for each entry because an earlier completion may have killed a
        // later tween in the copy.
        foreach (var t in _tweens.ToArray()) if (t.IsActive && ReferenceEquals(t._target, target)) { t.Kill(complete); n++; }
        foreach (var t in _added.ToArray()) if (t.IsActive && ReferenceEquals(t._target, target)) { t.Kill(complete); n++; }
        return n;
    }

    public static bool IsTweening(object target) =>
        _tweens.Any(t => t.IsActive && ReferenceEquals(t._target, target)) || _added.Any(t => t.IsActive && ReferenceEquals(t._target, target));

    internal static void Clear() { _tweens.Clear(); _added.Clear(); }

    internal static void Tick()
    {
        _tweens.AddRange(_added);
        _added.Clear();
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            float dt = t._realTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            if (t._delay > 0)
            {
                t._delay -= dt;
                if (t._delay > 0) continue;
                // The part of the frame left after the delay counts as progress: a delay of 0.1
                // and a step of 0.25 leave 0.15.
                dt = -t._delay;
                t._delay = 0;
            }
            t._elapsed += dt;
            Redraw.Request();
            // A zero duration goes straight to the end, which also avoids dividing by zero.
            float p = t._duration <= 0 ? 1f : Math.Min(1f, t._elapsed / t._duration);
            try
            {
                t._apply?.Invoke(Easing.Evaluate(t._ease, p));
                if (p >= 1f)
                {
                    t.IsActive = false;
                    long at = FrameTrace.Start();
                    t._complete?.Invoke();
                    FrameTrace.Item(at, "tween end", t._complete);
                }
            }
            catch (Exception e)
            {
                // A tween whose callback throws is stopped, and the pass goes on with the others.
                t.IsActive = false;
                Scene.ReportException(t._target ?? t, "tween", e);
            }
        }
        _tweens.RemoveAll(t => !t.IsActive);
    }
}
