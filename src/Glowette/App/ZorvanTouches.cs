using Glowette.App.Messages;
using Glowette.Engine;
using Glowette.Engine.UI;

namespace Glowette.App;

/// <summary>
/// The painting surface: turns a press on its area, its drag and its release into the paint messages
/// (brush strokes, face-point drags). Only a press on the surface begins a stroke: a pointer that enters
/// while held elsewhere, or that only hovers, never paints. A drag that leaves the area sends no updates
/// until it comes back in; the release ends the stroke wherever it happens.
/// </summary>
public sealed class ZorvanTouches : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private bool _down;
    private bool _inside;
    private PointerEventData? _last;

    /// <summary>A stroke is under way (pressed on the surface, not yet released).</summary>
    public bool IsDown => _down;

    /// <summary>The element with the surface turned on or off; off ends a stroke in progress.</summary>
    public void SetOn(bool on)
    {
        if (!on && _down)
        {
            _down = false;
            Message.BroadCast(new PaintEndMessage(_last!));
        }
        if (SceneObject is UIElement e) e.SetActive(on);
    }

    public bool IsOn => SceneObject is UIElement { ActiveSelf: true };

    public void OnPointerDown(PointerEventData e)
    {
        _down = true;
        _inside = true;
        _last = e;
        Message.BroadCast(new PaintBeginMessage(e));
    }

    public void OnPointerEnter(PointerEventData e) => _inside = true;

    public void OnPointerExit(PointerEventData e) => _inside = false;

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (!_down || !_inside) return;
        _last = e;
        Message.BroadCast(new PaintUpdateMessage(e));
    }

    public void OnEndDrag(PointerEventData e) { }

    public void OnPointerUp(PointerEventData e)
    {
        if (!_down) return;
        _down = false;
        Message.BroadCast(new PaintEndMessage(e));
    }

    protected override void OnDisable()
    {
        _down = false;
        _inside = false;
    }
}
