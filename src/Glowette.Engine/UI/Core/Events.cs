using System.Numerics;

namespace Glowette.Engine.UI;

/// <summary>What the pointer did, passed to every pointer event.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position on the virtual screen.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The element that received the press, if any.</summary>
    public UIElement? PressTarget { get; internal set; }
    /// <summary>The element that receives the drag, if any.</summary>
    public UIElement? DragTarget { get; internal set; }
    /// <summary>The topmost raycast target under the pointer.</summary>
    public UIElement? Hit { get; internal set; }
    public bool IsDragging { get; internal set; }
    /// <summary>Wheel notches this frame (positive: away from the user).</summary>
    public float Wheel { get; internal set; }
    public bool Shift { get; internal set; }
    /// <summary>Real time of the press.</summary>
    public double PressTime { get; internal set; }
    /// <summary>Set by a wheel handler that could not use the wheel (a list at its end) to pass it to the next handler up.</summary>
    public bool PassToParent { get; set; }

    public override string ToString() => $"pointer {Position} delta {Delta} on {Hit?.Name ?? "nothing"}";
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>
/// Opacity, interactivity and raycast blocking for an element and everything below it.
/// Alphas multiply down the tree; a group that is not interactable makes its subtree inert.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => Redraw.Set(ref _alpha, Math.Clamp(value, 0f, 1f)); }
    public bool Interactable { get; set => Redraw.Set(ref field, value); } = true;
    /// <summary>When false, the subtree lets the pointer through to what lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Ignore the groups above this one.</summary>
    public bool IgnoreParentGroups { get; set; }

    public UIElement? Element => SceneObject as UIElement;

    protected override void Awake()
    {
        if (SceneObject is UIElement e) e._canvasGroupRef = this;
    }

    protected override void OnDestroy()
    {
        if (SceneObject is UIElement e && e._canvasGroupRef == this) e._canvasGroupRef = null;
    }
}
