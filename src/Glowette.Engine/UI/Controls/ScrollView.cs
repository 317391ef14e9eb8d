/*
 * Scrolls one content element inside a clipped viewport by changing its anchored position, which
 * runs from 0 at the start down to the negative MinPosition at the end. Drag events place the
 * content by its distance from the press point, and OnUiTick turns that motion into a velocity.
 * After release the same tick coasts, springs back from past an end and raises ValueChanged. The
 * wheel, ScrollTo and the normalised setters move the content at once and cancel the coasting.
 * OnDrawAfterChildren paints the bars, whose fading is timed by the tick.
 */
using System.Numerics;
using Raylib_cs;

namespace Glowette.Engine.UI;

public enum ScrollMovement
{
    /// <summary>The content can be pulled past its ends and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its ends.</summary>
    Clamped,
    /// <summary>No limits.</summary>
    Unrestricted,
}

/// <summary>
/// A clipping viewport over a <see cref="Content"/> element: drag with inertia, mouse wheel
/// (Shift+wheel scrolls sideways), elastic ends. Buttons inside still click: the view takes the drag
/// only after the pointer moved past the drag threshold.
/// </summary>
public class ScrollView : Image
{
    private bool _dragging;
    /// <summary>
    /// Content and pointer position at the start of the drag, the content position seen by the last
    /// tick, and the speed in content units per second.
    /// </summary>
    private Vector2 _dragStartContent, _dragStartPointer, _prevPos, _velocity;
    /// <summary>
    /// NaN means that no position has been recorded yet; the first tick stores one without raising
    /// ValueChanged.
    /// </summary>
    private Vector2 _lastNotified = new(float.NaN);

    public ScrollView(string name, bool vertical = true) : base(name)
    {
        Color = Color.Blank;
        ClipChildren = true;
        Vertical = vertical;
        Horizontal = !vertical;
        Content = new UIElement("Content")
        {
            Pivot = Vector2.Zero,
            AnchorMin = Vector2.Zero,
            AnchorMax = vertical ? new Vector2(1, 0) : new Vector2(0, 1),
            SizeDelta = Vector2.Zero,
        };
        AddChild(Content);
        RegisterTick();
    }

    /// <summary>The scrolled element; its children are the list.</summary>
    public UIElement Content { get; }
    public bool Vertical { get; set; }
    public bool Horizontal { get; set; }
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Time (s) the content takes to spring back from past an end.</summary>
    public float Elasticity { get; set; } = 0.1f;
    /// <summary>Design pixels per wheel notch.</summary>
    public float WheelStep { get; set; } = 140f;
    public Vector2 Velocity => _velocity;
    public bool IsDragging => _dragging;

    /// <summary>A thin bar along the edge shows the position while the list moves, then fades.</summary>
    public bool ShowScrollbar { get; set; } = true;
    public Color ScrollbarColor { get; set; } = UiColor.WithAlpha(UiStyle.Text, 0.28f);
    /// <summary>
    /// Seconds the bar remains: held at 1.2 while the content moves, then counted down by the tick.
    /// </summary>
    private float _barVisible;

    /// <summary>Raised with the normalised position whenever the content moved.</summary>
    public event Action<Vector2>? ValueChanged;

    /// <summary>Top-left of the content relative to the viewport's top-left.</summary>
    public Vector2 ContentPosition
    {
        get => Content.AnchoredPosition;
        set => Content.AnchoredPosition = value;
    }

    /// <summary>The lowest content position along each axis (0 when the content fits).</summary>
    public Vector2 MinPosition
    {
        get
        {
            var view = Size;
            var content = Content.Size;
            // A view 800 high over content 2000 high gives -1200; content 500 high gives 0, so
            // there is nowhere to scroll.
            return new Vector2(MathF.Min(0, view.X - content.X), MathF.Min(0, view.Y - content.Y));
        }
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            float min = MinPosition.Y;
            // With a minimum of -1200 and the content at -300 the result is 1 - 0.25 = 0.75.
            // Content that fits has a minimum of 0 and counts as at the top, which also avoids
            // dividing by zero.
            return min >= 0 ? 1f : Math.Clamp(1f - ContentPosition.Y / min, 0, 1);
        }
        set
        {
            float min = MinPosition.Y;
            // Stops this axis so that coasting does not carry the content away from the value just
            // set; ValueChanged follows on the next tick, not here.
            _velocity.Y = 0;
            ContentPosition = new Vector2(ContentPosition.X, (1f - Math.Clamp(value, 0, 1)) * min);
        }
    }

    /// <summary>0 at the left, 1 at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            float min = MinPosition.X;
            return min >= 0 ? 0f : Math.Clamp(ContentPosition.X / min, 0, 1);
        }
        set
        {
            float min = MinPosition.X;
            _velocity.X = 0;
            ContentPosition = new Vector2(Math.Clamp(value, 0, 1) * min, ContentPosition.Y);
        }
    }

    public Vector2 NormalizedPosition => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>Some part of the element is inside the viewport.</summary>
    public bool IsInView(UIElement e) => e.IsVisibleInHierarchy && e.ScreenRect.Overlaps(ScreenRect);

    /// <summary>The descendants of the content (at a given depth below it, 1 = its children) that are in view.</summary>
    public IEnumerable<UIElement> ElementsInView(int depth = 1)
    {
        var view = ScreenRect;
        foreach (var e in Below(Content, depth))
            if (e.ActiveInHierarchy && e.ScreenRect.Overlaps(view)) yield return e;
    }

    private static IEnumerable<UIElement> Below(UIElement e, int depth)
    {
        foreach (var c in e.ChildElements)
        {
            // Only elements exactly at the requested depth are returned; the levels between are
            // walked through but not yielded.
            if (depth <= 1) yield return c;
            else foreach (var d in Below(c, depth - 1)) yield return d;
        }
    }

    /// <summary>Scrolls so that a descendant of the content is fully in view (with a margin).</summary>
    public void ScrollTo(UIElement child, float margin = 24)
    {
        var view = ScreenRect;
        var r = child.ScreenRect;
        var pos = ContentPosition;
        if (Vertical)
        {
            if (r.Top < view.Top + margin) pos.Y += view.Top + margin - r.Top;
            else if (r.Bottom > view.Bottom - margin) pos.Y -= r.Bottom - (view.Bottom - margin);
        }
        if (Horizontal)
        {
            if (r.Left < view.Left + margin) pos.X += view.Left + margin - r.Left;
            else if (r.Right > view.Right - margin) pos.X -= r.Right - (view.Right - margin);
        }
        _velocity = Vector2.Zero;
        // Clamped whatever the movement mode, so the margin around the first or last child does
        // not open a gap past the end.
        ContentPosition = Clamp(pos);
    }

    protected internal override bool HandlesDrag => true;
    protected internal override bool HandlesScroll => true;

    protected internal override bool AcceptsDrag(Vector2 d)
    {
        // A view that scrolls one way takes a drag only if it runs at least as far along its axis
        // as across it: a vertical view declines (10, 4) and accepts (4, 4).
        if (Vertical && !Horizontal) return MathF.Abs(d.Y) >= MathF.Abs(d.X);
        if (Horizontal && !Vertical) return MathF.Abs(d.X) >= MathF.Abs(d.Y);
        return Vertical || Horizontal;
    }

    private Vector2 PixelsPerUnit()
    {
        var m = LocalToScreen;
        // The lengths of the transformed unit axes give the scale on its own, without any
        // rotation.
        return new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
    }

    protected internal override void OnBeginDrag(PointerEventData e)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
        _dragStartContent = ContentPosition;
        // Measured from the press and not from where the threshold was passed, so the content
        // catches up with the pointer on the first drag event.
        _dragStartPointer = e.PressPosition;
        base.OnBeginDrag(e);
    }

    protected internal override void OnDrag(PointerEventData e)
    {
        var ppu = PixelsPerUnit();
        // The whole distance from the press is used on each event instead of adding up steps, so
        // the damping in Rubber is applied once to the raw target and does not compound. The lower
        // limit on the scale avoids dividing by zero.
        var moved = (e.Position - _dragStartPointer) / new Vector2(MathF.Max(ppu.X, 1e-3f), MathF.Max(ppu.Y, 1e-3f));
        var target = _dragStartContent;
        if (Horizontal) target.X += moved.X;
        if (Vertical) target.Y += moved.Y;
        if (Movement == ScrollMovement.Elastic)
        {
            var min = MinPosition;
            var view = Size;
            target.X = Rubber(target.X, min.X, view.X);
            target.Y = Rubber(target.Y, min.Y, view.Y);
        }
        else if (Movement == ScrollMovement.Clamped) target = Clamp(target);
        ContentPosition = target;
        base.OnDrag(e);
    }

    protected internal override void OnEndDrag(PointerEventData e)
    {
        // The velocity is kept, and the next tick coasts or springs back from it.
        _dragging = false;
        base.OnEndDrag(e);
    }

    protected internal override void OnScroll(PointerEventData e)
    {
        base.OnScroll(e);
        var pos = ContentPosition;
        var before = pos;
        float amount = e.Wheel * WheelStep;
        bool sideways = Horizontal && (!Vertical || e.Shift);
        if (sideways) pos.X += amount;
        else if (Vertical) pos.Y += amount;
        _velocity = Vector2.Zero;
        // Wheel steps stop at the ends even in elastic mode; only the unrestricted mode goes past
        // them.
        pos = Movement == ScrollMovement.Unrestricted ? pos : Clamp(pos);
        ContentPosition = pos;
        // At an end the wheel goes on to an enclosing list.
        if (pos == before) e.PassToParent = true;
    }

    private Vector2 Clamp(Vector2 p)
    {
        var min = MinPosition;
        return new Vector2(Math.Clamp(p.X, min.X, 0), Math.Clamp(p.Y, min.Y, 0));
    }

    private static float Rubber(float pos, float min, float viewSize)
    {
        // Damps the distance past an end so that it nears viewSize without reaching it: 100 past
        // the end of a view of 800 becomes about 51. Positions inside the range pass unchanged.
        float over = pos > 0 ? pos : pos < min ? pos - min : 0;
        if (over == 0 || viewSize <= 0) return pos;
        float damped = (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);
        return (pos > 0 ? 0 : min) + damped;
    }

    protected internal override void OnUiTick(float dt)
    {
        if (dt <= 0) return;
        var pos = ContentPosition;
        if (_dragging)
        {
            var v = (pos - _prevPos) / dt;
            // Blends the measured speed in gradually, 16 percent per tick at 16 ms, so one jerky
            // event does not decide the throw, and holding the pointer still lets the speed die
            // away before release.
            _velocity = Vector2.Lerp(_velocity, v, Math.Clamp(dt * 10, 0, 1));
        }
        else
        {
            var min = MinPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                bool enabled = axis == 0 ? Horizontal : Vertical;
                float p = axis == 0 ? pos.X : pos.Y;
                float lo = axis == 0 ? min.X : min.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                if (!enabled) { v = 0; }
                else
                {
                    float bound = p > 0 ? 0 : p < lo ? lo : p;
                    if (Movement == ScrollMovement.Elastic && bound != p)
                    {
                        // The spring takes v in and gives it back, so a throw that crosses the end
                        // slows down and returns smoothly. Within half a unit it snaps, which ends
                        // the motion.
                        p = SmoothDamp(p, bound, ref v, Elasticity, dt);
                        if (MathF.Abs(p - bound) < 0.5f) { p = bound; v = 0; }
                    }
                    else if (Inertia && v != 0)
                    {
                        // Raising the rate to the power dt makes the slowdown independent of the
                        // frame rate: at 0.135 a speed of 1000 falls to about 135 after one
                        // second, however many ticks that took.
                        v *= MathF.Pow(DecelerationRate, dt);
                        if (MathF.Abs(v) < 1f) v = 0;
                        p += v * dt;
                        if (Movement == ScrollMovement.Clamped && (p > 0 || p < lo)) { p = Math.Clamp(p, lo, 0); v = 0; }
                    }
                    else v = 0;
                }
                if (axis == 0) { pos.X = p; _velocity.X = v; } else { pos.Y = p; _velocity.Y = v; }
            }
            if (pos != ContentPosition) ContentPosition = pos;
        }
        // Comparing with the last tick also catches moves by the wheel, ScrollTo or a setter, so
        // the bar shows for those too.
        bool moving = _dragging || pos != _prevPos;
        _barVisible = moving ? 1.2f : MathF.Max(0, _barVisible - dt);
        _prevPos = pos;
        var n = NormalizedPosition;
        // A change of the content or view size can alter the normalised position as well, and is
        // reported in the same way.
        if (n != _lastNotified)
        {
            bool first = float.IsNaN(_lastNotified.X);
            _lastNotified = n;
            if (!first) ValueChanged?.Invoke(n);
        }
    }

    protected internal override void OnDrawAfterChildren(DrawContext ctx)
    {
        if (!ShowScrollbar || _barVisible <= 0) return;
        float alpha = Math.Clamp(_barVisible / 0.4f, 0, 1);
        var view = ctx.Size;
        var content = Content.SizeNoLayout();
        var pos = ContentPosition;
        var c = UiColor.WithAlpha(ScrollbarColor, ScrollbarColor.A / 255f * alpha);
        const float thick = 8, inset = 6;
        if (Vertical && content.Y > view.Y + 1)
        {
            // The bar takes the share of the view that the view takes of the content, but at least
            // 48: 800 over 2000 gives 320. It travels over the view less its own length and an
            // inset at both ends, here 468.
            float len = MathF.Max(48, view.Y * view.Y / content.Y);
            float t = Math.Clamp(-pos.Y / (content.Y - view.Y), 0, 1);
            UiRenderer.RoundedRect(ctx, new Rect(view.X - thick - inset, inset + (view.Y - 2 * inset - len) * t, thick, len), thick / 2, c);
        }
        if (Horizontal && content.X > view.X + 1)
        {
            float len = MathF.Max(48, view.X * view.X / content.X);
            float t = Math.Clamp(-pos.X / (content.X - view.X), 0, 1);
            UiRenderer.RoundedRect(ctx, new Rect(inset + (view.X - 2 * inset - len) * t, view.Y - thick - inset, len, thick), thick / 2, c);
        }
    }

    /// <summary>Critically damped spring towards a target (the usual game-engine formula).</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e to the power -x with a polynomial. From 100 towards 0 at rest, with
        // smoothTime 0.1 and dt 0.016, x is 0.32, exp about 0.726, the result about 95.9 and the
        // new velocity about -465.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // The step reached or crossed the target, so it ends there at rest instead of swinging
        // back.
        if ((target - current > 0) == (result > target)) { result = target; velocity = 0; }
        return result;
    }
}
