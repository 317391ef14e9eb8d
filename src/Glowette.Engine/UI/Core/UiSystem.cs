using System.Numerics;
using Glowette.Engine.Input;
using Raylib_cs;

namespace Glowette.Engine.UI;

/// <summary>Elements that take keyboard focus (text inputs).</summary>
public interface IFocusable
{
    void OnFocus();
    void OnBlur();
}

/// <summary>
/// The UI tree under one screen-size root ("Canvas"): pointer dispatch, layout passes and drawing.
/// The host calls <see cref="ProcessInput"/> once per frame and <see cref="Draw()"/> into the virtual screen.
/// </summary>
public static class UiSystem
{
    /// <summary>The virtual screen in design pixels.</summary>
    public static readonly Vector2 ScreenSize = new(1080, 1920);

    /// <summary>Movement (design px) after which a press becomes a drag.</summary>
    public static float DragThreshold { get; set; } = 16f;

    private static UIElement? _root;
    private static readonly List<UIElement> _tickers = new();
    private static readonly List<LayoutGroup> _layoutGroups = new();
    private static readonly List<UIElement> _hoverChain = new();
    private static readonly List<UIElement> _newHoverChain = new();
    private static readonly PointerEventData _pointer = new();
    private static bool _pressActive;
    private static UIElement? _pressTarget;
    private static UIElement? _pressHit;
    private static UIElement? _dragTarget;
    private static bool _dragging;
    private static UIElement? _focused;
    private static int _layoutVersion = 1;
    private static bool _inLayout;
    private static readonly HashSet<string> _reported = new();

    /// <summary>The screen-size root every page hangs under.</summary>
    public static UIElement Root
    {
        get
        {
            if (_root == null || _root.IsDestroyed)
            {
                _root = new UIElement("Canvas")
                {
                    AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero,
                    SizeDelta = ScreenSize, Persistent = true,
                };
                Scene.AddRoot(_root);
            }
            return _root;
        }
    }

    /// <summary>The topmost raycast target under the pointer in the last processed frame.</summary>
    public static UIElement? Hovered => _hoverChain.Count > 0 ? _hoverChain[0] : null;
    /// <summary>The element holding the current press, if any.</summary>
    public static UIElement? PressTarget => _pressActive ? _pressTarget : null;
    /// <summary>The element receiving the current drag, if any.</summary>
    public static UIElement? DragTarget => _dragging ? _dragTarget : null;
    /// <summary>The raycast target the current press started on.</summary>
    public static UIElement? PressHit => _pressActive ? _pressHit : null;
    public static UIElement? Focused => _focused != null && !_focused.IsDestroyed ? _focused : null;
    public static PointerEventData Pointer => _pointer;

    /// <summary>The pointer is over the element or one of its descendants.</summary>
    public static bool IsHovered(UIElement e) => _hoverChain.Contains(e);

    /// <summary>The element holds the press and the pointer is over it.</summary>
    public static bool IsPressed(UIElement e) => _pressActive && _pressTarget == e && _hoverChain.Contains(e);

    /// <summary>The current press started on this element or one of its descendants.</summary>
    public static bool PressStartedOn(UIElement e)
    {
        for (var h = PressHit; h != null; h = h.ParentElement) if (h == e) return true;
        return false;
    }

    // ---- layout ----

    public static void MarkLayoutDirty()
    {
        if (_inLayout) return;
        _layoutVersion++;
        Redraw.Request();
    }

    /// <summary>Runs the layout groups of the element's tree if anything changed since the last pass.</summary>
    public static void EnsureLayout(UIElement? element = null)
    {
        if (_inLayout) return;
        // Children moved among their siblings leave no other trace: compare with the last pass. An element's
        // rectangle depends only on the groups above it; a whole tree on all of them.
        if (element?.ParentElement != null)
        {
            for (var e = element.ParentElement; e != null; e = e.ParentElement)
            {
                var g = e.LayoutGroup;
                if (g != null && g.IsActiveAndEnabled && g.OrderChanged()) { MarkLayoutDirty(); break; }
            }
        }
        else
        {
            foreach (var g in _layoutGroups)
                if (g.IsActiveAndEnabled && g.OrderChanged()) { MarkLayoutDirty(); break; }
        }
        var top = element;
        while (top?.ParentElement != null) top = top.ParentElement;
        if (top != null && top._laidOutVersion != _layoutVersion) LayoutTree(top);
    }

    /// <summary>Lays out the whole tree under <see cref="Root"/> now.</summary>
    public static void UpdateLayout() => LayoutTree(Root);

    /// <summary>Lays out the subtree of an element now (detached trees in tests).</summary>
    public static void UpdateLayout(UIElement top) => LayoutTree(top);

    private static void LayoutTree(UIElement top)
    {
        if (_inLayout) return;
        _inLayout = true;
        try { LayoutEngine.Run(top); }
        catch (Exception e) { Report("Layout", "Run", e); }
        finally
        {
            _inLayout = false;
            top._laidOutVersion = _layoutVersion;
        }
    }

    // ---- lookup ----

    /// <summary>An element by name, or by a path "Parent/Child" matched against the end of the element's path. Active elements win over inactive ones.</summary>
    public static UIElement? FindElement(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (!nameOrPath.Contains('/')) return Find(e => e.Name == nameOrPath);
        string last = LastSegment(nameOrPath);
        // The path as it stands first; else its leading names as ancestors further up.
        return Find(e => e.Name == last && (e.Path == nameOrPath || e.Path.EndsWith("/" + nameOrPath, StringComparison.Ordinal)))
            ?? Find(e => e.Name == last && HasAncestors(e, nameOrPath));
    }

    /// <summary>The first active element that matches, else the first inactive one.</summary>
    private static UIElement? Find(Func<UIElement, bool> match)
    {
        UIElement? inactive = null;
        foreach (var e in AllElements())
        {
            if (!match(e)) continue;
            if (e.ActiveInHierarchy) return e;
            inactive ??= e;
        }
        return inactive;
    }

    private static string LastSegment(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>"Page/Button": the leading names are ancestors of the element, in order, with any elements between.</summary>
    private static bool HasAncestors(UIElement e, string path)
    {
        var segments = path.Split('/');
        int i = segments.Length - 2;
        for (var a = e.Parent; a != null && i >= 0; a = a.Parent)
            if (a.Name == segments[i]) i--;
        return i < 0;
    }

    /// <summary>Every element under the root, depth first, inactive ones included.</summary>
    public static IEnumerable<UIElement> AllElements()
    {
        var root = Root;
        yield return root;
        foreach (var d in root.Descendants()) if (d is UIElement e) yield return e;
    }

    // ---- focus ----

    public static void SetFocus(UIElement? element)
    {
        if (Focused == element) return;
        var old = Focused;
        _focused = element;
        if (old is IFocusable fo) Guard(old, "OnBlur", fo.OnBlur);
        if (element is IFocusable fn) Guard(element, "OnFocus", fn.OnFocus);
    }

    // ---- ticking ----

    internal static void RegisterLayoutGroup(LayoutGroup g) => _layoutGroups.Add(g);
    internal static void UnregisterLayoutGroup(LayoutGroup g) => _layoutGroups.Remove(g);

    internal static void RegisterTicker(UIElement e)
    {
        if (!_tickers.Contains(e)) _tickers.Add(e);
    }

    internal static void ElementDestroyed(UIElement e)
    {
        _tickers.Remove(e);
        if (_focused == e) _focused = null;
        if (_pressTarget == e) _pressTarget = null;
        if (_dragTarget == e) { _dragTarget = null; _dragging = false; }
        if (_pressHit == e) _pressHit = null;
        _hoverChain.Remove(e);
    }

    // ---- input ----

    /// <summary>Hit testing and pointer events for this frame, then per-frame work of interactive elements.</summary>
    public static void ProcessInput()
    {
        EnsureLayout(Root);
        var pos = Input.Input.PointerPosition;
        var hit = Input.Input.PointerInside ? Raycast(pos) : null;
        _pointer.Position = pos;
        _pointer.Delta = Input.Input.PointerDelta;
        _pointer.Hit = hit;
        _pointer.Shift = Input.Input.Shift;
        _pointer.Wheel = 0;
        _pointer.PassToParent = false;
        UpdateHover(hit);

        if (Input.Input.PointerPressed)
        {
            if (_pressActive) EndPress(hit, release: false);
            BeginPress(hit, pos);
        }
        else if (_pressActive && Input.Input.PointerHeld)
        {
            ContinuePress(pos);
        }
        if (_pressActive && !Input.Input.PointerHeld) EndPress(hit, release: true);

        float wheel = Input.Input.Wheel;
        if (wheel != 0 && hit != null)
        {
            _pointer.Wheel = wheel;
            for (var e = hit; e != null; e = e.ParentElement)
            {
                if (!e.HandlesScroll || !e.IsInteractableInHierarchy) continue;
                var target = e;
                Guard(target, "OnScroll", () => target.OnScroll(_pointer));
                if (!_pointer.PassToParent) break;
                _pointer.PassToParent = false;
            }
            _pointer.Wheel = 0;
        }

        UpdateCursor(hit);

        float dt = Time.UnscaledDeltaTime;
        foreach (var t in _tickers.ToArray())
            if (!t.IsDestroyed && t.ActiveInHierarchy) Guard(t, "OnUiTick", () => t.OnUiTick(dt));
    }

    private static MouseCursor _cursor = MouseCursor.Default;

    /// <summary>A hand over things that react to a click, a text beam over text fields.</summary>
    private static void UpdateCursor(UIElement? hit)
    {
        var want = MouseCursor.Default;
        var target = _dragging ? _dragTarget : FindPressTarget(hit);
        if (target is TextInput) want = MouseCursor.IBeam;
        else if (target != null && !_dragging) want = MouseCursor.PointingHand;
        if (want == _cursor) return;
        _cursor = want;
        try
        {
            if (Raylib.IsWindowReady()) Raylib.SetMouseCursor(want);
        }
        catch (Exception e) { Report("UiSystem", "cursor", e); }
    }

    private static void BeginPress(UIElement? hit, Vector2 pos)
    {
        _pressActive = true;
        _pressHit = hit;
        _dragging = false;
        _dragTarget = null;
        _pointer.PressPosition = pos;
        _pointer.PressTime = Time.RealTimeSinceStart;
        _pointer.IsDragging = false;
        _pressTarget = FindPressTarget(hit);
        _pointer.PressTarget = _pressTarget;
        _pointer.DragTarget = null;

        var focused = Focused;
        if (focused != null && !IsSelfOrAncestor(focused, hit)) SetFocus(null);

        if (_pressTarget != null)
        {
            var t = _pressTarget;
            Guard(t, "OnPointerDown", () => t.OnPointerDown(_pointer));
        }

        // Sliders and similar controls drag from the first frame.
        for (var e = hit; e != null; e = e.ParentElement)
        {
            if (!e.HandlesDrag) continue;
            if (e.StartsDragImmediately && e.IsInteractableInHierarchy) StartDrag(e);
            break;
        }
    }

    private static void ContinuePress(Vector2 pos)
    {
        if (!_dragging)
        {
            var moved = pos - _pointer.PressPosition;
            if (moved.Length() >= DragThreshold)
            {
                for (var e = _pressHit; e != null; e = e.ParentElement)
                {
                    if (e.IsDestroyed || !e.HandlesDrag || !e.IsInteractableInHierarchy) continue;
                    if (!e.AcceptsDrag(moved)) continue;
                    StartDrag(e);
                    break;
                }
            }
        }
        else if (_dragTarget != null && !_dragTarget.IsDestroyed)
        {
            var t = _dragTarget;
            if (_pointer.Delta != Vector2.Zero) Guard(t, "OnDrag", () => t.OnDrag(_pointer));
        }
    }

    private static void StartDrag(UIElement target)
    {
        _dragging = true;
        _dragTarget = target;
        _pointer.DragTarget = target;
        _pointer.IsDragging = true;
        // A drag taken over by another element (a list around a button) ends the press without a click.
        if (_pressTarget != null && _pressTarget != target)
        {
            var p = _pressTarget;
            _pressTarget = null;
            _pointer.PressTarget = null;
            Guard(p, "OnPointerUp", () => p.OnPointerUp(_pointer));
            Guard(p, "OnPressCancelled", p.OnPressCancelled);
        }
        Guard(target, "OnBeginDrag", () => target.OnBeginDrag(_pointer));
        if (_pointer.Position != _pointer.PressPosition && !target.StartsDragImmediately)
            Guard(target, "OnDrag", () => target.OnDrag(_pointer));
    }

    private static void EndPress(UIElement? hit, bool release)
    {
        var press = _pressTarget;
        var drag = _dragging ? _dragTarget : null;
        bool wasDragging = _dragging;
        _pressActive = false;
        _pressTarget = null;
        _dragTarget = null;
        _dragging = false;
        _pressHit = null;
        try
        {
            if (drag != null && !drag.IsDestroyed) Guard(drag, "OnEndDrag", () => drag.OnEndDrag(_pointer));
            if (press != null && !press.IsDestroyed)
            {
                Guard(press, "OnPointerUp", () => press.OnPointerUp(_pointer));
                bool over = IsSelfOrAncestor(press, hit);
                bool clickable = release && over && (!wasDragging || drag == press) && press.IsInteractableInHierarchy;
                // A press that turned into a drag of the pressed element itself is not a click either.
                if (clickable && wasDragging) clickable = false;
                if (clickable) Guard(press, "OnClick", () => press.OnClick(_pointer));
            }
        }
        finally
        {
            _pointer.PressTarget = null;
            _pointer.DragTarget = null;
            _pointer.IsDragging = false;
        }
    }

    private static bool IsSelfOrAncestor(UIElement candidate, UIElement? of)
    {
        for (var e = of; e != null; e = e.ParentElement) if (e == candidate) return true;
        return false;
    }

    private static UIElement? FindPressTarget(UIElement? hit)
    {
        for (var e = hit; e != null; e = e.ParentElement)
        {
            if (!e.HandlesPress) continue;
            return e.IsInteractableInHierarchy ? e : null;
        }
        return null;
    }

    private static void UpdateHover(UIElement? hit)
    {
        _newHoverChain.Clear();
        for (var e = hit; e != null; e = e.ParentElement) _newHoverChain.Add(e);
        foreach (var old in _hoverChain.ToArray())
            if (!_newHoverChain.Contains(old) && !old.IsDestroyed) Guard(old, "OnPointerExit", () => old.OnPointerExit(_pointer));
        foreach (var n in _newHoverChain.ToArray())
            if (!_hoverChain.Contains(n)) Guard(n, "OnPointerEnter", () => n.OnPointerEnter(_pointer));
        _hoverChain.Clear();
        _hoverChain.AddRange(_newHoverChain);
    }

    /// <summary>The topmost raycast target at a screen point (canvas groups and clipping respected).</summary>
    public static UIElement? Raycast(Vector2 screen)
    {
        var root = Root;
        if (!root.ActiveSelf) return null;
        EnsureLayout(root);
        return RaycastNode(root, Matrix3x2.Identity, Vector2.Zero, screen);
    }

    private static UIElement? RaycastNode(UIElement e, in Matrix3x2 pm, Vector2 psize, Vector2 p)
    {
        if (!e.ActiveSelf) return null;
        var g = e.CanvasGroup;
        if (g != null && g.Enabled && !g.BlocksRaycasts) return null;
        e.ComputeLocal(psize, out var local, out var size, 1f);
        var m = local * pm;
        bool inside = UIElement.HitLocal(m, size, p);
        if (e.ClipChildren && !inside) return null;
        var children = e.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (children[i] is not UIElement c) continue;
            var r = RaycastNode(c, m, size, p);
            if (r != null) return r;
        }
        return e.RaycastTarget && inside && e.AcceptsHit(m, p) ? e : null;
    }

    // ---- drawing ----

    /// <summary>Draws the tree into the bound render target, in design pixels.</summary>
    public static void Draw() => Draw(null);

    /// <summary>Draws the tree with the given elements (and their subtrees) left out.</summary>
    public static void Draw(IReadOnlySet<UIElement>? hidden)
    {
        var root = Root;
        EnsureLayout(root);
        UiRenderer.BeginFrame();
        try { UiRenderer.DrawTree(root, hidden); }
        finally { UiRenderer.EndFrame(); }
    }

    /// <summary>Before the screen's target is bound: brings the pictures of cached layers up to date.</summary>
    public static void PrepareLayers()
    {
        EnsureLayout(Root);
        LayerCache.PrepareAll();
    }

    /// <summary>Draws one subtree as if it were the root (off-screen captures of a panel).</summary>
    public static void DrawSubtree(UIElement top, IReadOnlySet<UIElement>? hidden = null)
    {
        EnsureLayout(top);
        UiRenderer.BeginFrame();
        try { UiRenderer.DrawTree(top, hidden); }
        finally { UiRenderer.EndFrame(); }
    }

    // ---- errors ----

    /// <summary>Runs a handler; an exception is logged once per place and never escapes.</summary>
    internal static void Guard(object source, string where, Action action)
    {
        try { action(); }
        catch (Exception e) { Report(source is SceneObject so ? so.Name + " (" + source.GetType().Name + ")" : source.GetType().Name, where, e); }
    }

    internal static void Report(string source, string where, Exception e)
    {
        string key = source + "." + where + ":" + e.GetType().FullName + ":" + e.Message;
        if (_reported.Count > 1000) _reported.Clear();
        if (_reported.Add(key)) Log.Error($"UiSystem -> exception in {source} {where}: {e}");
    }

    /// <summary>Forgets the tree and every pointer state (tests).</summary>
    public static void Reset()
    {
        if (_root != null && !_root.IsDestroyed) _root.Destroy();
        _root = null;
        _tickers.Clear();
        _layoutGroups.Clear();
        _hoverChain.Clear();
        _pressActive = false;
        _pressTarget = _pressHit = _dragTarget = null;
        _dragging = false;
        _focused = null;
        _cursor = MouseCursor.Default;
        _reported.Clear();
        _layoutVersion++;
    }
}
