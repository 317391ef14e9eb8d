using System.Numerics;
using InputState = Glowette.Engine.Input.Input;

namespace Glowette.Engine.UI.Gestures;

/// <summary>
/// Base of the touch gestures on an element. A gesture follows the fingers (touches, or the mouse as
/// one finger) from a press that started on its element, or from <see cref="BeginWithCurrentFingers"/>
/// for an element created under a finger that is already down.
/// </summary>
public abstract class GestureBase : Component
{
    private bool _tracking;
    private int _lastCount;
    private Vector2 _lastCentroid;
    private readonly List<Vector2> _fingers = new();

    public UIElement Element => (UIElement)SceneObject;
    /// <summary>Only fingers that went down on the element count (otherwise any fingers on the screen).</summary>
    public bool RequiresStartOnElement { get; set; } = true;
    public int MinFingers { get; set; } = 1;
    public int MaxFingers { get; set; } = 10;
    /// <summary>The mouse wheel reaches the gesture even while the component is disabled.</summary>
    public bool WheelWhenDisabled { get; set; }
    /// <summary>Raised after the gesture changed the element.</summary>
    public event Action? Changed;

    public bool IsTracking => _tracking;

    protected override void Awake()
    {
        if (SceneObject is not UIElement) throw new InvalidOperationException("a gesture needs a UI element");
    }

    /// <summary>Adopt the fingers that are down now (a sticker created under the finger).</summary>
    public void BeginWithCurrentFingers()
    {
        Fingers(_fingers);
        _tracking = _fingers.Count > 0;
        _lastCount = _fingers.Count;
        _lastCentroid = Centroid(_fingers);
        OnFingersChanged(_fingers);
    }

    protected static void Fingers(List<Vector2> into)
    {
        into.Clear();
        if (InputState.Touches.Count > 0) foreach (var t in InputState.Touches) into.Add(t.Position);
        else if (InputState.PointerHeld) into.Add(InputState.PointerPosition);
    }

    protected static Vector2 Centroid(List<Vector2> f)
    {
        if (f.Count == 0) return Vector2.Zero;
        var s = Vector2.Zero;
        foreach (var p in f) s += p;
        return s / f.Count;
    }

    protected override void OnDisable()
    {
        _tracking = false;
        _lastCount = 0;
    }

    protected override void Update()
    {
        Fingers(_fingers);
        if (_fingers.Count == 0)
        {
            if (_tracking) { _tracking = false; OnEnded(); }
            _lastCount = 0;
            return;
        }
        if (!_tracking)
        {
            bool start = InputState.PointerPressed && Element.IsInteractableInHierarchy &&
                         (!RequiresStartOnElement || UiSystem.PressStartedOn(Element));
            if (!start) { _lastCount = _fingers.Count; return; }
            _tracking = true;
            _lastCount = 0;
        }
        if (_fingers.Count != _lastCount)
        {
            // A finger came or went: restart the reference so nothing jumps.
            _lastCount = _fingers.Count;
            _lastCentroid = Centroid(_fingers);
            OnFingersChanged(_fingers);
            return;
        }
        if (_fingers.Count < MinFingers || _fingers.Count > MaxFingers) return;
        var c = Centroid(_fingers);
        if (OnFingersMoved(_fingers, c - _lastCentroid)) RaiseChanged();
        _lastCentroid = c;
    }

    protected void RaiseChanged() => Changed?.Invoke();

    protected virtual void OnFingersChanged(List<Vector2> fingers) { }
    /// <summary>Returns true when the element changed.</summary>
    protected virtual bool OnFingersMoved(List<Vector2> fingers, Vector2 centroidDelta) => false;
    protected virtual void OnEnded() { }

    /// <summary>A screen-space movement in the units of the element's parent.</summary>
    protected Vector2 ToParentUnits(Vector2 screenDelta)
    {
        var parent = Element.ParentElement;
        if (parent == null) return screenDelta;
        return Matrix3x2.Invert(parent.LocalToScreen, out var inv) ? Vector2.TransformNormal(screenDelta, inv) : screenDelta;
    }
}

/// <summary>Moves the element with the fingers.</summary>
public sealed class DragMoveGesture : GestureBase, IBeginDragHandler, IDragHandler
{
    /// <summary>Keep the element's pivot inside its parent.</summary>
    public bool ClampToParent { get; set; }

    protected override bool OnFingersMoved(List<Vector2> fingers, Vector2 delta)
    {
        if (delta == Vector2.Zero) return false;
        var e = Element;
        var p = e.AnchoredPosition + ToParentUnits(delta);
        e.AnchoredPosition = p;
        if (ClampToParent && e.ParentElement is { } parent)
        {
            var c = e.ScreenRect.Center;
            var r = parent.ScreenRect;
            var clamped = new Vector2(Math.Clamp(c.X, r.Left, r.Right), Math.Clamp(c.Y, r.Top, r.Bottom));
            if (clamped != c) e.AnchoredPosition += ToParentUnits(clamped - c);
        }
        return true;
    }

    // Claims drags so that an enclosing list does not scroll while the element moves.
    void IBeginDragHandler.OnBeginDrag(PointerEventData e) { }
    void IDragHandler.OnDrag(PointerEventData e) { }
}

/// <summary>Scales the element with two fingers, or with the mouse wheel over it.</summary>
public sealed class PinchScaleGesture : GestureBase, IScrollHandler
{
    private float _lastDistance;

    public float MinScale { get; set; } = 0.2f;
    public float MaxScale { get; set; } = 5f;
    /// <summary>Scale factor per wheel notch.</summary>
    public float WheelFactor { get; set; } = 1.1f;

    public PinchScaleGesture() { MinFingers = 2; }

    protected override void OnFingersChanged(List<Vector2> fingers) =>
        _lastDistance = fingers.Count >= 2 ? Vector2.Distance(fingers[0], fingers[1]) : 0;

    protected override bool OnFingersMoved(List<Vector2> fingers, Vector2 delta)
    {
        if (fingers.Count < 2) return false;
        float d = Vector2.Distance(fingers[0], fingers[1]);
        bool changed = false;
        if (_lastDistance > 1f && d > 1f) changed = ScaleBy(d / _lastDistance);
        _lastDistance = d;
        return changed;
    }

    public bool ScaleBy(float factor)
    {
        var e = Element;
        var s = e.Scale;
        float target = Math.Clamp(s.X * factor, MinScale, MaxScale);
        if (MathF.Abs(target - s.X) < 1e-6f) return false;
        float ratio = target / s.X;
        e.Scale = new Vector2(target, s.Y * ratio);
        return true;
    }

    public void OnScroll(PointerEventData e)
    {
        if (e.Shift) return;
        if (ScaleBy(MathF.Pow(WheelFactor, e.Wheel))) RaiseChanged();
    }
}

/// <summary>Rotates the element with two fingers, or with Shift + mouse wheel over it.</summary>
public sealed class TwistRotateGesture : GestureBase, IScrollHandler
{
    private float _lastAngle;

    /// <summary>Degrees per wheel notch.</summary>
    public float WheelDegrees { get; set; } = 10f;

    public TwistRotateGesture() { MinFingers = 2; }

    protected override void OnFingersChanged(List<Vector2> fingers) => _lastAngle = Angle(fingers);

    private static float Angle(List<Vector2> f) => f.Count >= 2 ? MathF.Atan2(f[1].Y - f[0].Y, f[1].X - f[0].X) * 180f / MathF.PI : 0;

    protected override bool OnFingersMoved(List<Vector2> fingers, Vector2 delta)
    {
        if (fingers.Count < 2) return false;
        float a = Angle(fingers);
        float d = a - _lastAngle;
        if (d > 180) d -= 360;
        if (d < -180) d += 360;
        _lastAngle = a;
        if (MathF.Abs(d) < 1e-4f) return false;
        Element.RotationDegrees += d;
        return true;
    }

    public void OnScroll(PointerEventData e)
    {
        if (!e.Shift) return;
        Element.RotationDegrees += e.Wheel * WheelDegrees;
        RaiseChanged();
    }
}

public enum SwipeDirection { Left, Right, Up, Down }

/// <summary>Reports quick flicks that started on the element.</summary>
public sealed class SwipeGesture : GestureBase
{
    private Vector2 _start, _last;
    private double _startTime;

    /// <summary>Shortest movement (design px) that counts.</summary>
    public float MinDistance { get; set; } = 80f;
    /// <summary>Slowest average speed (design px per second) that counts.</summary>
    public float MinVelocity { get; set; } = 500f;
    /// <summary>Direction and the average velocity vector.</summary>
    public event Action<SwipeDirection, Vector2>? Swiped;

    protected override void OnFingersChanged(List<Vector2> fingers)
    {
        if (fingers.Count == 0) return;
        _start = _last = Centroid(fingers);
        _startTime = Time.RealTimeSinceStart;
    }

    protected override bool OnFingersMoved(List<Vector2> fingers, Vector2 delta)
    {
        _last = Centroid(fingers);
        return false;
    }

    protected override void OnEnded()
    {
        var d = _last - _start;
        float t = (float)Math.Max(1e-3, Time.RealTimeSinceStart - _startTime);
        var v = d / t;
        if (d.Length() < MinDistance || v.Length() < MinVelocity) return;
        var dir = MathF.Abs(d.X) >= MathF.Abs(d.Y) ? (d.X < 0 ? SwipeDirection.Left : SwipeDirection.Right) : (d.Y < 0 ? SwipeDirection.Up : SwipeDirection.Down);
        Swiped?.Invoke(dir, v);
    }
}

/// <summary>Reports short presses that hardly moved.</summary>
public sealed class TapGesture : GestureBase
{
    private Vector2 _start, _last;
    private double _startTime;
    private int _maxFingers;

    public float MaxDuration { get; set; } = 0.35f;
    public float MaxMovement { get; set; } = 24f;
    /// <summary>Raised with the number of fingers of the tap.</summary>
    public event Action<int>? Tapped;

    protected override void OnFingersChanged(List<Vector2> fingers)
    {
        if (_maxFingers == 0 && fingers.Count > 0)
        {
            _start = _last = Centroid(fingers);
            _startTime = Time.RealTimeSinceStart;
        }
        _maxFingers = Math.Max(_maxFingers, fingers.Count);
    }

    protected override bool OnFingersMoved(List<Vector2> fingers, Vector2 delta)
    {
        _last = Centroid(fingers);
        return false;
    }

    protected override void OnEnded()
    {
        int n = _maxFingers;
        _maxFingers = 0;
        if (Time.RealTimeSinceStart - _startTime > MaxDuration) return;
        if (Vector2.Distance(_start, _last) > MaxMovement) return;
        Tapped?.Invoke(Math.Max(1, n));
    }
}
