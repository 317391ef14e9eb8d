/*
 * On/off controls drawn as a switch, check box, chip or custom graphic, and groups that keep at
 * most one of their members on. Clicks and property writes both end in SetIsOn, which stores the
 * state, shows or hides the graphic, has the group turn the other members off, and then raises
 * events. The state flips at once; a separate progress value follows it on each tick, and OnDraw
 * eases that value to place the knob and blend colours.
 */
using System.Numerics;
using Raylib_cs;

namespace Glowette.Engine.UI;

/// <summary>Toggles of which at most one is on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> Toggles => _toggles;
    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn && !t.IsDestroyed);
    /// <summary>Raised when a toggle of the group turned on.</summary>
    public event Action<Toggle>? ActiveChanged;

    internal void Register(Toggle t)
    {
        if (_toggles.Contains(t)) return;
        _toggles.Add(t);
        // A toggle that joins while on wins: the member that was on goes off, and no events are
        // raised.
        if (t.IsOn) TurnedOn(t, notify: false);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void TurnedOn(Toggle on, bool notify)
    {
        // The loop runs over a copy because ValueChanged handlers may add or remove members.
        // Turning a member off does not call back into this method, since SetIsOn reports only a
        // turn to on.
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn) t.SetIsOn(false, notify);
        // With notify, the order is ValueChanged(false) on the others, then ActiveChanged, then
        // ValueChanged(true) on the new one.
        if (notify) ActiveChanged?.Invoke(on);
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        // Works regardless of AllowSwitchOff, which only OnClick checks, and does not raise
        // ActiveChanged.
        foreach (var t in _toggles.ToArray()) t.SetIsOn(false, notify);
    }
}

public enum ToggleStyle
{
    /// <summary>A sliding switch at the right end, the label at the left.</summary>
    Switch,
    /// <summary>A rounded check box at the left, the label after it.</summary>
    Checkbox,
    /// <summary>A pill filled pink when on, its label centred.</summary>
    Chip,
    /// <summary>No drawing of its own: <see cref="Toggle.Graphic"/> is shown while on.</summary>
    Custom,
}

/// <summary>An on/off control: a switch, a check box, a chip, or a custom look.</summary>
public class Toggle : Image
{
    private bool _isOn;
    /// <summary>
    /// Linear progress from 0 (off) to 1 (on); easing is applied only when drawing.
    /// </summary>
    private float _anim;
    /// <summary>
    /// False until the first tick; until then SetIsOn snaps the progress instead of letting it
    /// slide.
    /// </summary>
    private bool _animating;
    private ToggleGroup? _group;
    private UIElement? _graphic;

    public Toggle(string name, ToggleStyle style = ToggleStyle.Switch) : base(name)
    {
        Style = style;
        Color = Color.Blank;
        RegisterTick();
    }

    public ToggleStyle Style { get; set; }
    public Label? Label { get; set; }
    public event Action<bool>? ValueChanged;

    /// <summary>An element shown exactly while the toggle is on (selection outlines, check marks).</summary>
    public UIElement? Graphic
    {
        get => _graphic;
        set { _graphic = value; _graphic?.SetActive(_isOn); }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => SetIsOn(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => SetIsOn(value, notify: false);

    internal void SetIsOn(bool value, bool notify)
    {
        // Writing the current value does nothing, so handlers hear only real changes.
        if (_isOn == value) return;
        _isOn = value;
        if (!_animating) _anim = value ? 1 : 0;
        _graphic?.SetActive(value);
        if (value) _group?.TurnedOn(this, notify);
        if (notify) ValueChanged?.Invoke(value);
    }

    public override string? DisplayText => Label?.Text;

    /// <summary>
    /// The base class reports true only when a press handler is attached; a toggle must take
    /// presses without one.
    /// </summary>
    protected internal override bool HandlesPress => true;
    protected internal override float DrawAlpha => Interactable ? 1f : 0.45f;

    protected internal override void OnClick(PointerEventData e)
    {
        // The active member of a group stays on when clicked, yet Clicked and the click handlers
        // still run.
        if (_group != null && _isOn && !_group.AllowSwitchOff) { base.OnClick(e); return; }
        // Flipped before the base call, so Clicked handlers read the new state.
        IsOn = !_isOn;
        base.OnClick(e);
    }

    protected override void OnDestroyed()
    {
        _group?.Unregister(this);
        base.OnDestroyed();
    }

    protected internal override void OnUiTick(float dt)
    {
        // Changes made before the toggle was ever shown appear at once; later ones animate.
        _animating = true;
        float target = _isOn ? 1 : 0;
        // A full slide takes 0.15 s: at 60 frames per second each step is about 0.11, so roughly
        // nine frames.
        float step = dt / 0.15f;
        float was = _anim;
        // Min and Max stop exactly at the target, so the comparison below turns false at rest and
        // redraw requests end. A flip halfway reverses from the current position.
        _anim = _anim < target ? MathF.Min(target, _anim + step) : MathF.Max(target, _anim - step);
        if (_anim != was) Redraw.Request(); // the knob slides
        VisualScale = UiSystem.IsPressed(this) && Style == ToggleStyle.Chip ? UiStyle.PressScale : 1f;
    }

    /// <summary>The switch or box area in local coordinates.</summary>
    public Rect ControlRect(Vector2 size) => Style switch
    {
        ToggleStyle.Switch => new Rect(size.X - 104, (size.Y - 60) * 0.5f, 104, 60),
        ToggleStyle.Checkbox => new Rect(0, (size.Y - 56) * 0.5f, 56, 56),
        _ => new Rect(0, 0, size.X, size.Y),
    };

    protected internal override void OnDraw(DrawContext ctx)
    {
        base.OnDraw(ctx);
        float t = Easing.Evaluate(Ease.OutCubic, _anim);
        var r = ControlRect(ctx.Size);
        switch (Style)
        {
            case ToggleStyle.Switch:
            {
                var track = UiRenderer.Lerp(UiStyle.Off, UiStyle.Accent, t);
                UiRenderer.RoundedRect(ctx, r, r.Height * 0.5f, track);
                float knob = r.Height - 12;
                // In the 104 by 60 track the knob is 48 wide with a 6 margin, so it travels 104 -
                // 12 - 48 = 44, from r.X + 6 to r.X + 50.
                float x = r.X + 6 + (r.Width - 12 - knob) * t;
                var kr = new Rect(x, r.Y + 6, knob, knob);
                UiRenderer.Shadow(ctx, kr, knob * 0.5f, UiStyle.KnobShadow.Blur, UiStyle.KnobShadow.Offset, UiStyle.KnobShadow.Color);
                UiRenderer.RoundedRect(ctx, kr, knob * 0.5f, Color.White);
                break;
            }
            case ToggleStyle.Checkbox:
            {
                if (t < 1) UiRenderer.RoundedRect(ctx, r, 16, Color.White);
                if (t < 1) UiRenderer.RoundedOutline(ctx, r, 16, 4, UiRenderer.Lerp(UiStyle.OffOutline, UiStyle.Accent, t));
                if (t > 0)
                {
                    var fill = UiColor.WithAlpha(UiStyle.Accent, t);
                    UiRenderer.RoundedRect(ctx, r, 16, fill, UiColor.WithAlpha(UiStyle.AccentDark, t));
                    var c = UiColor.WithAlpha(Color.White, t);
                    // Tick corners are fixed offsets for the 56-unit box of ControlRect; change
                    // them together.
                    var a = new Vector2(r.X + 15, r.Y + 29);
                    var b = new Vector2(r.X + 24, r.Y + 38);
                    var d = new Vector2(r.X + 41, r.Y + 19);
                    UiRenderer.Line(ctx, a, b, 7, c);
                    UiRenderer.Line(ctx, b, d, 7, c);
                }
                break;
            }
            case ToggleStyle.Chip:
            {
                UiRenderer.RoundedRect(ctx, r, r.Height * 0.5f, Color.White);
                if (t > 0) UiRenderer.RoundedRect(ctx, r, r.Height * 0.5f, UiColor.WithAlpha(UiStyle.Accent, t), UiColor.WithAlpha(UiStyle.AccentDark, t));
                if (t < 1) UiRenderer.RoundedOutline(ctx, r, r.Height * 0.5f, 4, UiColor.WithAlpha(UiStyle.Accent, 1 - t));
                // Rewritten on every chip draw, so a label colour set elsewhere does not last.
                if (Label != null) Label.Color = UiRenderer.Lerp(UiStyle.Accent, Color.White, t);
                break;
            }
        }
    }
}
