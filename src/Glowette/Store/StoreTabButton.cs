using Glowette.App;
using Glowette.Engine;
using Glowette.Engine.UI;
using Color = Raylib_cs.Color;

namespace Glowette.Store;

/// <summary>
/// One of the store's two tabs: tints its graphics active, pressed or inactive. A click selects it
/// and fires <see cref="onClick"/>; tabs do not deselect each other (the screen does).
/// </summary>
public class StoreTabButton : Component
{
    public event Action? onClick;
    /// <summary>Tinted with the state colours (the tab's background).</summary>
    public List<UIElement> Graphics = new();
    /// <summary>Drawn over the graphics (caption, icon): white on the active colour, the inactive text colour otherwise.</summary>
    public List<UIElement> Foreground = new();
    public Color InactiveColor = Color.White;
    public Color PressedColor = Palette.Shade(Palette.GlowPink, 0.25f);
    public Color ActiveColor = Palette.GlowPink;
    public Color InactiveTextColor = Palette.InkSoft;
    public bool StartSelected;
    private bool _selected;
    private bool _started;

    public bool Selected => _selected;

    private UIElement Element => (UIElement)SceneObject;

    protected override void Awake()
    {
        _selected = StartSelected;
        Element.Clicked += OnClicked;
        Element.PointerDown += OnPointerDown;
        Element.PointerUp += OnPointerUp;
        Tint(_selected ? ActiveColor : InactiveColor);
    }

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        Tint(_selected ? ActiveColor : InactiveColor);
    }

    protected override void OnDestroy()
    {
        Element.Clicked -= OnClicked;
        Element.PointerDown -= OnPointerDown;
        Element.PointerUp -= OnPointerUp;
    }

    private void OnPointerDown(PointerEventData e) => Tint(PressedColor);

    private void OnPointerUp(PointerEventData e) => Tint(_selected ? ActiveColor : InactiveColor);

    private void OnClicked() => Click();

    /// <summary>What a click does: selects the tab and fires <see cref="onClick"/>.</summary>
    public void Click()
    {
        _selected = true;
        Tint(ActiveColor);
        onClick?.Invoke();
    }

    /// <summary>Selects the tab without firing its click (the screen's start state).</summary>
    public void Select()
    {
        _selected = true;
        Tint(ActiveColor);
    }

    public void Deselect()
    {
        _selected = false;
        Tint(InactiveColor);
    }

    private void Tint(Color colour)
    {
        foreach (var g in Graphics) SetColour(g, colour);
        bool light = !colour.Equals(InactiveColor);
        foreach (var f in Foreground) SetColour(f, light ? Color.White : InactiveTextColor);
    }

    private static void SetColour(UIElement e, Color colour)
    {
        switch (e)
        {
            case Label l: l.Color = colour; break;
            case Image i: i.Color = colour; break;
        }
    }
}
