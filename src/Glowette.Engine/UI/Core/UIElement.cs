using System.Numerics;

namespace Glowette.Engine.UI;

/// <summary>
/// The base of every UI element: a rectangle placed in its parent by anchors, a pivot, an
/// anchored position and a size delta (design pixels, y down), plus the scene object's local
/// scale and rotation about the pivot. <see cref="SceneObject.LocalPosition"/> adds a further
/// offset (page slides animate it).
/// </summary>
public class UIElement : SceneObject
{
    private Vector2 _anchorMin, _anchorMax, _pivot = new(0.5f, 0.5f), _anchoredPosition, _sizeDelta = new(100, 100);
    internal CanvasGroup? _canvasGroupRef;
    internal LayerCache? _layerCache;
    internal LayoutGroup? _layoutGroupRef;
    internal bool _layoutControlsWidth, _layoutControlsHeight;
    internal int _laidOutVersion;
    internal int _prefStamp;
    internal Vector2 _prefSize;
    private bool _ignoreLayout;
    private readonly List<Component> _handlerComponents = new();

    public UIElement(string name) : base(name) { }

    /// <summary>Top-left corner of the anchor box, as a fraction of the parent (0..1, y down).</summary>
    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; UiSystem.MarkLayoutDirty(); } }
    /// <summary>Bottom-right corner of the anchor box, as a fraction of the parent.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; UiSystem.MarkLayoutDirty(); } }
    /// <summary>The point of this rectangle that the anchored position places (0..1 from its top-left).</summary>
    public Vector2 Pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; UiSystem.MarkLayoutDirty(); } }
    /// <summary>Offset of the pivot from the anchor reference point (moving an element never needs a layout pass).</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Redraw.Set(ref _anchoredPosition, value); }
    /// <summary>Size added to the anchor box; equals the size when both anchors coincide.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; UiSystem.MarkLayoutDirty(); } }

    /// <summary>Rotation about the pivot in degrees, clockwise on screen.</summary>
    public float RotationDegrees
    {
        get
        {
            var q = LocalRotation;
            return MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;
        }
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    /// <summary>Scale about the pivot (x, y of the local scale).</summary>
    public Vector2 Scale
    {
        get => new(LocalScale.X, LocalScale.Y);
        set => LocalScale = new Vector3(value.X, value.Y, LocalScale.Z);
    }

    /// <summary>The element catches the pointer (raycasts stop on it).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>
    /// For elements that are not solid rectangles (a cut-out picture): given a point inside the rectangle in the
    /// element's own units (top-left origin), whether it counts as a hit. Null: the whole rectangle counts.
    /// </summary>
    public Func<Vector2, bool>? HitMask { get; set; }

    /// <summary>The element's own enabled switch for input (buttons, toggles...).</summary>
    public bool Interactable { get; set => Redraw.Set(ref field, value); } = true;

    /// <summary>Children are drawn and hit only inside this rectangle.</summary>
    public bool ClipChildren { get; set => Redraw.Set(ref field, value); }

    /// <summary>Layout groups of the parent leave this element alone.</summary>
    public bool IgnoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; UiSystem.MarkLayoutDirty(); } }

    /// <summary>Extra drawing scale about the pivot that does not change hit testing (press feedback).</summary>
    public float VisualScale { get; set => Redraw.Set(ref field, value); } = 1f;

    /// <summary>Opacity multiplier of this element and its subtree while drawing (disabled controls fade).</summary>
    protected internal virtual float DrawAlpha => 1f;

    /// <summary>The text this element shows, for scripts and dumps.</summary>
    public virtual string? DisplayText => null;

    public UIElement? ParentElement => Parent as UIElement;

    public IEnumerable<UIElement> ChildElements
    {
        get { foreach (var c in Children) if (c is UIElement e) yield return e; }
    }

    /// <summary>The canvas group on this element, if any.</summary>
    public CanvasGroup? CanvasGroup => _canvasGroupRef != null && !_canvasGroupRef.IsDestroyed ? _canvasGroupRef : null;

    /// <summary>The canvas group on this element, added when missing.</summary>
    public CanvasGroup GetOrAddCanvasGroup() => CanvasGroup ?? AddComponent<CanvasGroup>();

    public LayoutGroup? LayoutGroup => _layoutGroupRef != null && !_layoutGroupRef.IsDestroyed ? _layoutGroupRef : null;

    // ---- geometry ----

    /// <summary>The size of this rectangle in its own (unscaled) units.</summary>
    public Vector2 Size
    {
        get
        {
            UiSystem.EnsureLayout(this);
            ComputeTransform(out _, out var size);
            return size;
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle on the virtual screen (the bounds, when rotated).</summary>
    public Rect ScreenRect
    {
        get
        {
            UiSystem.EnsureLayout(this);
            ComputeTransform(out var m, out var size);
            return Bounds(m, size);
        }
    }

    public Vector2 Center => ScreenRect.Center;

    /// <summary>Maps this element's local coordinates (top-left origin) to the screen.</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            UiSystem.EnsureLayout(this);
            ComputeTransform(out var m, out _);
            return m;
        }
    }

    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var m = LocalToScreen;
        return Matrix3x2.Invert(m, out var inv) ? Vector2.Transform(screen, inv) : new Vector2(float.NaN);
    }

    /// <summary>True when the screen point lies on this rectangle (rotation and scale respected).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        UiSystem.EnsureLayout(this);
        ComputeTransform(out var m, out var size);
        return HitLocal(m, size, screen);
    }

    internal bool AcceptsHit(in Matrix3x2 m, Vector2 screen) =>
        HitMask == null || (Matrix3x2.Invert(m, out var inv) && HitMask(Vector2.Transform(screen, inv)));

    internal static bool HitLocal(in Matrix3x2 m, Vector2 size, Vector2 screen)
    {
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        var p = Vector2.Transform(screen, inv);
        return p.X >= 0 && p.Y >= 0 && p.X < size.X && p.Y < size.Y;
    }

    internal static Rect Bounds(in Matrix3x2 m, Vector2 size)
    {
        var a = Vector2.Transform(Vector2.Zero, m);
        var b = Vector2.Transform(new Vector2(size.X, 0), m);
        var c = Vector2.Transform(size, m);
        var d = Vector2.Transform(new Vector2(0, size.Y), m);
        float l = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float r = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float t = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float btm = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(l, t, r - l, btm - t);
    }

    /// <summary>Transform and size from the parent chain (no layout pass).</summary>
    internal void ComputeTransform(out Matrix3x2 m, out Vector2 size)
    {
        if (Parent is UIElement p)
        {
            p.ComputeTransform(out var pm, out var psize);
            ComputeLocal(psize, out var local, out size, 1f);
            m = local * pm;
        }
        else
        {
            ComputeLocal(Vector2.Zero, out m, out size, 1f);
        }
    }

    /// <summary>This element's frame in its parent's local frame, given the parent's size.</summary>
    internal void ComputeLocal(Vector2 parentSize, out Matrix3x2 local, out Vector2 size, float visualScale)
    {
        float x0 = _anchorMin.X * parentSize.X, x1 = _anchorMax.X * parentSize.X;
        float y0 = _anchorMin.Y * parentSize.Y, y1 = _anchorMax.Y * parentSize.Y;
        size = new Vector2(x1 - x0 + _sizeDelta.X, y1 - y0 + _sizeDelta.Y);
        var lp = LocalPosition;
        var pivotPos = new Vector2(x0 + (x1 - x0) * _pivot.X + _anchoredPosition.X + lp.X,
                                   y0 + (y1 - y0) * _pivot.Y + _anchoredPosition.Y + lp.Y);
        var ls = LocalScale;
        var rot = LocalRotation;
        float sx = ls.X * visualScale, sy = ls.Y * visualScale;
        var toPivot = new Vector2(-_pivot.X * size.X, -_pivot.Y * size.Y);
        if (rot == Quaternion.Identity)
        {
            local = new Matrix3x2(sx, 0, 0, sy, toPivot.X * sx + pivotPos.X, toPivot.Y * sy + pivotPos.Y);
        }
        else
        {
            float angle = MathF.Atan2(2 * (rot.W * rot.Z + rot.X * rot.Y), 1 - 2 * (rot.Y * rot.Y + rot.Z * rot.Z));
            local = Matrix3x2.CreateTranslation(toPivot) * Matrix3x2.CreateScale(sx, sy) *
                    Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivotPos);
        }
    }

    /// <summary>Sets the size along both axes, whatever the anchors.</summary>
    public void SetSize(float width, float height)
    {
        var psize = ParentElement?.SizeNoLayout() ?? Vector2.Zero;
        SizeDelta = new Vector2(width - (_anchorMax.X - _anchorMin.X) * psize.X, height - (_anchorMax.Y - _anchorMin.Y) * psize.Y);
    }

    public void SetWidth(float width) => SetSize(width, SizeNoLayout().Y);
    public void SetHeight(float height) => SetSize(SizeNoLayout().X, height);

    internal Vector2 SizeNoLayout()
    {
        ComputeTransform(out _, out var size);
        return size;
    }

    // ---- visibility ----

    /// <summary>Active in the hierarchy and no canvas group on the way up with alpha 0.</summary>
    public bool IsVisibleInHierarchy
    {
        get
        {
            if (!ActiveInHierarchy) return false;
            for (var e = this; e != null; e = e.ParentElement)
            {
                var g = e.CanvasGroup;
                if (g != null && g.Enabled && g.Alpha <= 0f) return false;
            }
            return true;
        }
    }

    /// <summary>Visible, every canvas group on the way up interactable, and this element enabled.</summary>
    public bool IsInteractableInHierarchy
    {
        get
        {
            if (!Interactable || !IsVisibleInHierarchy) return false;
            for (var e = this; e != null; e = e.ParentElement)
            {
                var g = e.CanvasGroup;
                if (g == null || !g.Enabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) break;
            }
            return true;
        }
    }

    /// <summary>The opacity of the canvas groups from here to the root, multiplied.</summary>
    public float AlphaInHierarchy
    {
        get
        {
            float a = 1;
            for (var e = this; e != null; e = e.ParentElement)
            {
                var g = e.CanvasGroup;
                if (g == null || !g.Enabled) continue;
                a *= g.Alpha;
                if (g.IgnoreParentGroups) break;
            }
            return a;
        }
    }

    /// <summary>Some part of this element lies inside the screen and every clipping ancestor.</summary>
    public bool IsVisibleInViewport
    {
        get
        {
            if (!IsVisibleInHierarchy) return false;
            var r = ScreenRect;
            if (r.Width <= 0 || r.Height <= 0) return false;
            if (!r.Overlaps(new Rect(0, 0, UiSystem.ScreenSize.X, UiSystem.ScreenSize.Y))) return false;
            for (var e = ParentElement; e != null; e = e.ParentElement)
                if (e.ClipChildren && !r.Overlaps(e.ScreenRect)) return false;
            return true;
        }
    }

    // ---- events ----

    public event Action<PointerEventData>? PointerDown;
    public event Action<PointerEventData>? PointerUp;
    public event Action<PointerEventData>? PointerEnter;
    public event Action<PointerEventData>? PointerExit;
    public event Action<PointerEventData>? DragBegan;
    public event Action<PointerEventData>? Dragged;
    public event Action<PointerEventData>? DragEnded;
    public event Action<PointerEventData>? Scrolled;
    /// <summary>Pressed and released over this element without a drag taking over.</summary>
    public event Action? Clicked;

    /// <summary>Removes every handler of <see cref="Clicked"/>.</summary>
    public void ClearClickHandlers() => Clicked = null;

    /// <summary>The element reacts to presses and clicks (the press goes to it rather than to its ancestors).</summary>
    protected internal virtual bool HandlesPress =>
        PointerDown != null || PointerUp != null || Clicked != null || HasComponent<IPointerDownHandler>() ||
        HasComponent<IPointerUpHandler>() || HasComponent<IPointerClickHandler>();

    protected internal virtual bool HandlesDrag =>
        DragBegan != null || Dragged != null || DragEnded != null || HasComponent<IDragHandler>() || HasComponent<IBeginDragHandler>();

    protected internal virtual bool HandlesScroll => Scrolled != null || HasComponent<IScrollHandler>(true);

    /// <summary>Whether a drag that starts with this movement should go to this element (scroll views decline cross-axis drags).</summary>
    protected internal virtual bool AcceptsDrag(Vector2 initialDelta) => true;

    /// <summary>Drags start at once instead of after the drag threshold (sliders).</summary>
    protected internal virtual bool StartsDragImmediately => DragWithoutThreshold;

    /// <summary>Drag events from the first movement (painting surfaces); an enclosing list then never scrolls from here.</summary>
    public bool DragWithoutThreshold { get; set; }

    private bool HasComponent<T>(bool includeDisabledWheel = false) where T : class
    {
        foreach (var c in Components)
            if (c is T && Listens(c, includeDisabledWheel)) return true;
        return false;
    }

    /// <summary>An enabled component listens; a gesture that keeps the wheel when disabled still hears the wheel.</summary>
    private static bool Listens(Component c, bool wheel) =>
        c.IsActiveAndEnabled || (wheel && c is Gestures.GestureBase g && g.WheelWhenDisabled && !c.IsDestroyed);

    protected internal virtual void OnPointerDown(PointerEventData e)
    {
        PointerDown?.Invoke(e);
        ForEach<IPointerDownHandler>(h => h.OnPointerDown(e));
    }

    protected internal virtual void OnPointerUp(PointerEventData e)
    {
        PointerUp?.Invoke(e);
        ForEach<IPointerUpHandler>(h => h.OnPointerUp(e));
    }

    protected internal virtual void OnClick(PointerEventData e)
    {
        Clicked?.Invoke();
        ForEach<IPointerClickHandler>(h => h.OnPointerClick(e));
    }

    protected internal virtual void OnPointerEnter(PointerEventData e)
    {
        PointerEnter?.Invoke(e);
        ForEach<IPointerEnterHandler>(h => h.OnPointerEnter(e));
    }

    protected internal virtual void OnPointerExit(PointerEventData e)
    {
        PointerExit?.Invoke(e);
        ForEach<IPointerExitHandler>(h => h.OnPointerExit(e));
    }

    protected internal virtual void OnBeginDrag(PointerEventData e)
    {
        DragBegan?.Invoke(e);
        ForEach<IBeginDragHandler>(h => h.OnBeginDrag(e));
    }

    protected internal virtual void OnDrag(PointerEventData e)
    {
        Dragged?.Invoke(e);
        ForEach<IDragHandler>(h => h.OnDrag(e));
    }

    protected internal virtual void OnEndDrag(PointerEventData e)
    {
        DragEnded?.Invoke(e);
        ForEach<IEndDragHandler>(h => h.OnEndDrag(e));
    }

    protected internal virtual void OnScroll(PointerEventData e)
    {
        Scrolled?.Invoke(e);
        foreach (var c in Components.ToArray())
            if (c is IScrollHandler h && Listens(c, wheel: true))
                UiSystem.Guard(c, "OnScroll", () => h.OnScroll(e));
    }

    /// <summary>Called on the element that had the press when the press ends without a release (the element went away, a drag took over).</summary>
    protected internal virtual void OnPressCancelled() { }

    private void ForEach<T>(Action<T> call) where T : class
    {
        _handlerComponents.Clear();
        foreach (var c in Components) if (c is T && c.IsActiveAndEnabled) _handlerComponents.Add(c);
        if (_handlerComponents.Count == 0) return;
        foreach (var c in _handlerComponents.ToArray())
            UiSystem.Guard(c, typeof(T).Name, () => call((T)(object)c));
    }

    // ---- drawing and ticking ----

    /// <summary>Draws this element's own content in its local frame (children are drawn after it).</summary>
    protected internal virtual void OnDraw(DrawContext ctx) { }

    /// <summary>Draws after the children (overlays such as the caret).</summary>
    protected internal virtual void OnDrawAfterChildren(DrawContext ctx) { }

    /// <summary>Per-frame work of interactive elements, run by <see cref="UiSystem.ProcessInput"/> while the element is active.</summary>
    protected internal virtual void OnUiTick(float dt) { }

    /// <summary>Elements that need <see cref="OnUiTick"/> call this once (usually in the constructor).</summary>
    protected void RegisterTick() => UiSystem.RegisterTicker(this);

    protected override void OnParentChanged()
    {
        base.OnParentChanged();
        UiSystem.MarkLayoutDirty();
    }

    protected override void OnActiveChanged(bool active)
    {
        base.OnActiveChanged(active);
        UiSystem.MarkLayoutDirty();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        UiSystem.ElementDestroyed(this);
    }

    /// <summary>Makes an element a child of this one and returns it (factories and builders).</summary>
    public T Add<T>(T child) where T : UIElement
    {
        child.SetParent(this);
        return child;
    }
}
