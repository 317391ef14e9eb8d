using System.Numerics;
using Raylib_cs;

namespace Glowette.Engine.UI;

public enum ButtonState { Normal, Hover, Pressed, Disabled }

/// <summary>
/// A clickable shape or picture with an optional label and icon. Pressing shrinks it slightly
/// (press feedback) and darkens it; a disabled button fades. <see cref="UIElement.Clicked"/> fires on release over it.
/// </summary>
public class Button : Image
{
    private float _pressAnim;

    public Button(string name) : base(name)
    {
        RegisterTick();
    }

    /// <summary>The text label (a child named "Label"), if any.</summary>
    public Label? Label { get; set; }
    /// <summary>The icon (a child named "Icon"), if any.</summary>
    public Image? Icon { get; set; }

    /// <summary>Colour multipliers by state (applied to the background).</summary>
    public Color HoverTint { get; set; } = new(250, 250, 250, 255);
    public Color PressedTint { get; set; } = new(222, 214, 222, 255);
    /// <summary>Opacity of a disabled button and its content.</summary>
    public float DisabledAlpha { get; set; } = 0.45f;
    /// <summary>Scale while pressed (1 for none).</summary>
    public float PressScale { get; set; } = Theme.PressScale;

    public string Text
    {
        get => Label?.Text ?? "";
        set
        {
            if (Label == null) throw new InvalidOperationException($"{Name} has no label");
            Label.Text = value;
        }
    }

    public override string? DisplayText => Label?.Text;

    public ButtonState State =>
        !IsInteractableInHierarchy ? ButtonState.Disabled :
        UiSystem.IsPressed(this) ? ButtonState.Pressed :
        UiSystem.IsHovered(this) && UiSystem.PressTarget == null ? ButtonState.Hover : ButtonState.Normal;

    protected internal override bool HandlesPress => true;

    protected internal override float DrawAlpha => Interactable ? 1f : DisabledAlpha;

    protected internal override void OnUiTick(float dt)
    {
        bool pressed = UiSystem.IsPressed(this);
        float target = pressed ? 1f : 0f;
        float step = dt / MathF.Max(0.001f, Theme.PressSeconds);
        _pressAnim = _pressAnim < target ? MathF.Min(target, _pressAnim + step) : MathF.Max(target, _pressAnim - step);
        VisualScale = 1f + (PressScale - 1f) * Easing.Evaluate(Ease.OutQuad, _pressAnim);
        StateTint = State switch
        {
            ButtonState.Pressed => PressedTint,
            ButtonState.Hover => HoverTint,
            _ => Color.White,
        };
    }
}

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
        if (t.IsOn) TurnedOn(t, notify: false);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void TurnedOn(Toggle on, bool notify)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn) t.SetIsOn(false, notify);
        if (notify) ActiveChanged?.Invoke(on);
    }

    /// <summary>The group may leave a toggle off only when switching off is allowed or the toggle is not the active one.</summary>
    internal bool CanTurnOff(Toggle t) => AllowSwitchOff || !t.IsOn;

    public void SetAllTogglesOff(bool notify = true)
    {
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
    private float _anim;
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
        if (_isOn == value) return;
        _isOn = value;
        if (!_animating) _anim = value ? 1 : 0;
        _graphic?.SetActive(value);
        if (value) _group?.TurnedOn(this, notify);
        if (notify) ValueChanged?.Invoke(value);
    }

    public override string? DisplayText => Label?.Text;

    protected internal override bool HandlesPress => true;
    protected internal override float DrawAlpha => Interactable ? 1f : 0.45f;

    protected internal override void OnClick(PointerEventData e)
    {
        if (_group != null && _isOn && !_group.AllowSwitchOff) { base.OnClick(e); return; }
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
        float step = dt / 0.15f;
        _anim = _anim < target ? MathF.Min(target, _anim + step) : MathF.Max(target, _anim - step);
        VisualScale = UiSystem.IsPressed(this) && Style == ToggleStyle.Chip ? Theme.PressScale : 1f;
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
                var track = UiRenderer.Lerp(new Color(226, 214, 230, 255), Palette.GlowPink, t);
                UiRenderer.RoundedRect(ctx, r, r.Height * 0.5f, track);
                float knob = r.Height - 12;
                float x = r.X + 6 + (r.Width - 12 - knob) * t;
                var kr = new Rect(x, r.Y + 6, knob, knob);
                UiRenderer.Shadow(ctx, kr, knob * 0.5f, Theme.KnobShadow.Blur, Theme.KnobShadow.Offset, Theme.KnobShadow.Color);
                UiRenderer.RoundedRect(ctx, kr, knob * 0.5f, Color.White);
                break;
            }
            case ToggleStyle.Checkbox:
            {
                if (t < 1) UiRenderer.RoundedRect(ctx, r, 16, Color.White);
                if (t < 1) UiRenderer.RoundedOutline(ctx, r, 16, 4, UiRenderer.Lerp(new Color(206, 190, 212, 255), Palette.GlowPink, t));
                if (t > 0)
                {
                    var fill = Palette.WithAlpha(Palette.GlowPink, t);
                    UiRenderer.RoundedRect(ctx, r, 16, fill, Palette.WithAlpha(Palette.Berry, t));
                    var c = Palette.WithAlpha(Color.White, t);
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
                if (t > 0) UiRenderer.RoundedRect(ctx, r, r.Height * 0.5f, Palette.WithAlpha(Palette.GlowPink, t), Palette.WithAlpha(Palette.Berry, t));
                if (t < 1) UiRenderer.RoundedOutline(ctx, r, r.Height * 0.5f, 4, Palette.WithAlpha(Palette.GlowPink, 1 - t));
                if (Label != null) Label.Color = UiRenderer.Lerp(Palette.GlowPink, Color.White, t);
                break;
            }
        }
    }
}

/// <summary>A horizontal slider: a track, a filled part and a round knob; drag or tap to set.</summary>
public class Slider : UIElement
{
    private float _value;

    public Slider(string name) : base(name) { RaycastTarget = true; }

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public event Action<float>? ValueChanged;

    public float KnobSize { get; set; } = 56;
    public float TrackHeight { get; set; } = 16;
    public Color FillFrom { get; set; } = Palette.GlowPink;
    public Color FillTo { get; set; } = Palette.Lilac;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + Math.Clamp(value, 0, 1) * (MaxValue - MinValue);
    }

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        if (notify) ValueChanged?.Invoke(v);
    }

    protected internal override bool HandlesPress => true;
    protected internal override bool HandlesDrag => true;
    protected internal override bool StartsDragImmediately => true;
    protected internal override float DrawAlpha => Interactable ? 1f : 0.45f;

    private void SetFromPointer(Vector2 screen)
    {
        var local = ScreenToLocal(screen);
        float w = Size.X - KnobSize;
        if (w <= 0) return;
        NormalizedValue = (local.X - KnobSize * 0.5f) / w;
    }

    protected internal override void OnPointerDown(PointerEventData e)
    {
        SetFromPointer(e.Position);
        base.OnPointerDown(e);
    }

    protected internal override void OnDrag(PointerEventData e)
    {
        SetFromPointer(e.Position);
        base.OnDrag(e);
    }

    protected internal override void OnDraw(DrawContext ctx)
    {
        var s = ctx.Size;
        float half = KnobSize * 0.5f;
        var track = new Rect(half - TrackHeight * 0.5f, (s.Y - TrackHeight) * 0.5f, s.X - KnobSize + TrackHeight, TrackHeight);
        UiRenderer.RoundedRect(ctx, track, TrackHeight * 0.5f, Palette.Track);
        float kx = half + (s.X - KnobSize) * Math.Clamp(NormalizedValue, 0, 1);
        var fill = new Rect(track.X, track.Y, kx - track.X + TrackHeight * 0.5f, TrackHeight);
        if (fill.Width > 0) UiRenderer.RoundedRect(ctx, fill, TrackHeight * 0.5f, FillFrom, FillTo, GradientDirection.Horizontal);
        var knob = new Rect(kx - half, (s.Y - KnobSize) * 0.5f, KnobSize, KnobSize);
        UiRenderer.Shadow(ctx, knob, half, Theme.KnobShadow.Blur, Theme.KnobShadow.Offset, Theme.KnobShadow.Color);
        UiRenderer.RoundedRect(ctx, knob, half, Color.White);
        UiRenderer.RoundedOutline(ctx, knob, half, 6, Palette.GlowPink);
    }
}

/// <summary>A pill-shaped bar filled to <see cref="Value"/> (0..1).</summary>
public class ProgressBar : UIElement
{
    public ProgressBar(string name) : base(name) { }
    private float _value;
    public float Value { get => _value; set => _value = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1); }
    public Color TrackColor { get; set; } = Palette.Track;
    public Color FillFrom { get; set; } = Palette.GlowPink;
    public Color FillTo { get; set; } = Palette.Lilac;

    protected internal override void OnDraw(DrawContext ctx)
    {
        var r = ctx.LocalRect;
        float radius = r.Height * 0.5f;
        UiRenderer.RoundedRect(ctx, r, radius, TrackColor);
        if (_value <= 0) return;
        var fill = new Rect(r.X, r.Y, MathF.Max(r.Height, r.Width * _value), r.Height);
        UiRenderer.RoundedRect(ctx, fill, radius, FillFrom, FillTo, GradientDirection.Horizontal);
    }
}

/// <summary>A ring of dots that turns while something is loading.</summary>
public class Spinner : UIElement
{
    public Spinner(string name) : base(name) { }
    public Color Color { get; set; } = Palette.GlowPink;
    public int Dots { get; set; } = 10;
    /// <summary>Turns per second.</summary>
    public float Speed { get; set; } = 1.1f;

    protected internal override void OnDraw(DrawContext ctx)
    {
        var s = ctx.Size;
        float radius = MathF.Min(s.X, s.Y) * 0.5f;
        float dot = radius * 0.16f;
        var c = s * 0.5f;
        float phase = (float)(Time.RealTimeSinceStart * Speed % 1.0);
        for (int i = 0; i < Dots; i++)
        {
            float f = i / (float)Dots;
            float a = (f + phase) * MathF.PI * 2;
            float fade = 0.2f + 0.8f * f;
            var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (radius - dot);
            UiRenderer.Circle(ctx, p, dot * (0.6f + 0.4f * f), Palette.WithAlpha(Color, fade * Color.A / 255f));
        }
    }
}
