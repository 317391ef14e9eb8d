using Glowette.App;
using Glowette.Engine;
using Glowette.Engine.UI;
using Raylib_cs;
using Image = Glowette.Engine.UI.Image;

namespace Glowette.Guides;

/// <summary>
/// One tappable entry of the tutorials list: tinted while pressed with the finger on it, back to its
/// colour when the finger slides off or lifts; a click raises <see cref="Clicked"/> with the guide.
/// </summary>
public class TutorialContentItem : Component
{
    /// <summary>The entry and the guide it opens.</summary>
    public event Action<TutorialContentItem, string>? Clicked;
    public Color UpColor = Color.White;
    public Color DownColor = Palette.BlushWhite;
    public Image TargetGraphic = null!;
    /// <summary>The guide's id in the guide catalogue.</summary>
    public string Guide = "";
    /// <summary>The guide's web page (the further link).</summary>
    public string URL = "";
    private bool _down, _inside;

    public bool IsDown => _down;

    /// <summary>Pressed with the pointer still over the entry.</summary>
    public bool IsPressedInside => _down && _inside;

    private UIElement Element => (UIElement)SceneObject;

    // Fields are set before the component is added: Awake runs on AddComponent.
    protected override void Awake()
    {
        TargetGraphic ??= (Image)Element;
        var e = Element;
        e.PointerDown += OnPointerDown;
        e.PointerUp += OnPointerUp;
        e.PointerEnter += OnPointerEnter;
        e.PointerExit += OnPointerExit;
        e.Clicked += OnClicked;
    }

    protected override void OnDestroy()
    {
        var e = Element;
        e.PointerDown -= OnPointerDown;
        e.PointerUp -= OnPointerUp;
        e.PointerEnter -= OnPointerEnter;
        e.PointerExit -= OnPointerExit;
        e.Clicked -= OnClicked;
    }

    public void OnPointerDown(PointerEventData _)
    {
        _down = true;
        _inside = true;
        TargetGraphic.Color = DownColor;
    }

    public void OnPointerExit(PointerEventData _)
    {
        if (!_down) return;
        _inside = false;
        TargetGraphic.Color = UpColor;
    }

    public void OnPointerEnter(PointerEventData _)
    {
        if (!_down) return;
        _inside = true;
        TargetGraphic.Color = DownColor;
    }

    public void OnPointerUp(PointerEventData _)
    {
        if (!_down) return;
        _down = false;
        _inside = false;
        TargetGraphic.Color = UpColor;
    }

    /// <summary>The element's click (pressed and released over it).</summary>
    public void OnClicked() => Clicked?.Invoke(this, Guide);

    protected override void OnDisable()
    {
        // A row hidden while pressed (its list folded) starts clean next time.
        if (_down && TargetGraphic != null) TargetGraphic.Color = UpColor;
        _down = _inside = false;
    }
}
