/*
 * Maps a pointer position to a number in a range and draws the result as track, fill and knob.
 * Pressing and dragging both go through SetFromPointer to NormalizedValue and on to Set, the one
 * place that limits and stores the value. ValueChanged is raised there only if the stored value
 * changes and the caller asked for notification.
 */
using System.Numerics;
using Raylib_cs;

namespace Glowette.Engine.UI;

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
    public Color FillFrom { get; set; } = UiStyle.Accent;
    public Color FillTo { get; set; } = UiStyle.AccentSoft;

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
        // The bounds are sorted because Math.Clamp throws when the lower one is larger. NaN
        // becomes the lower bound. Changing the range does not touch the stored value until the
        // next set.
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        // MathF.Round takes halves to the even number, so 2.5 becomes 2 and 3.5 becomes 4.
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
        // The knob's centre travels from half a knob to the width less half a knob: at width 456
        // and knob 56 the travel is 400, and x = 128 gives 0.25.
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
        // The track extends half its height beyond both ends of the knob's travel, so its round
        // caps are centred on them.
        var track = new Rect(half - TrackHeight * 0.5f, (s.Y - TrackHeight) * 0.5f, s.X - KnobSize + TrackHeight, TrackHeight);
        UiRenderer.RoundedRect(ctx, track, TrackHeight * 0.5f, UiStyle.Track);
        // Clamped again because the range may have changed since the value was stored.
        float kx = half + (s.X - KnobSize) * Math.Clamp(NormalizedValue, 0, 1);
        var fill = new Rect(track.X, track.Y, kx - track.X + TrackHeight * 0.5f, TrackHeight);
        if (fill.Width > 0) UiRenderer.RoundedRect(ctx, fill, TrackHeight * 0.5f, FillFrom, FillTo, GradientDirection.Horizontal);
        var knob = new Rect(kx - half, (s.Y - KnobSize) * 0.5f, KnobSize, KnobSize);
        UiRenderer.Shadow(ctx, knob, half, UiStyle.KnobShadow.Blur, UiStyle.KnobShadow.Offset, UiStyle.KnobShadow.Color);
        UiRenderer.RoundedRect(ctx, knob, half, Color.White);
        UiRenderer.RoundedOutline(ctx, knob, half, 6, UiStyle.Accent);
    }
}
