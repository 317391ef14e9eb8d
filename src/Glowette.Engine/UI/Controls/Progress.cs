/*
 * Draws two progress indicators. The bar asks for a redraw through its setters, while the spinner
 * asks for one each time it is drawn and takes its angle from the clock, so it keeps no animation
 * state.
 */
using System.Numerics;
using Raylib_cs;

namespace Glowette.Engine.UI;

/// <summary>A pill-shaped bar filled to <see cref="Value"/> (0..1).</summary>
public class ProgressBar : UIElement
{
    public ProgressBar(string name) : base(name) { }
    private float _value;
    /// <summary>
    /// NaN is turned into 0 first because Math.Clamp would let it through.
    /// </summary>
    public float Value { get => _value; set => Redraw.Set(ref _value, Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1)); }
    public Color TrackColor { get; set => Redraw.Set(ref field, value); } = UiStyle.Track;
    public Color FillFrom { get; set => Redraw.Set(ref field, value); } = UiStyle.Accent;
    public Color FillTo { get; set => Redraw.Set(ref field, value); } = UiStyle.AccentSoft;

    protected internal override void OnDraw(DrawContext ctx)
    {
        var r = ctx.LocalRect;
        float radius = r.Height * 0.5f;
        UiRenderer.RoundedRect(ctx, r, radius, TrackColor);
        if (_value <= 0) return;
        // The fill is at least as wide as it is high so its round ends keep their shape: a 200 by
        // 20 bar at 0.05 draws 20, not 10.
        var fill = new Rect(r.X, r.Y, MathF.Max(r.Height, r.Width * _value), r.Height);
        UiRenderer.RoundedRect(ctx, fill, radius, FillFrom, FillTo, GradientDirection.Horizontal);
    }
}

/// <summary>A ring of dots that turns while something is loading.</summary>
public class Spinner : UIElement
{
    public Spinner(string name) : base(name) { }
    public Color Color { get; set => Redraw.Set(ref field, value); } = UiStyle.Accent;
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
        Redraw.Request(); // it turns while it is on screen
        for (int i = 0; i < Dots; i++)
        {
            float f = i / (float)Dots;
            float a = (f + phase) * MathF.PI * 2;
            // Later dots sit further ahead in the turn and are brighter and larger, so the ring
            // looks like a head with a fading tail; with ten dots the factor runs from 0.2 to
            // 0.92.
            float fade = 0.2f + 0.8f * f;
            var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (radius - dot);
            UiRenderer.Circle(ctx, p, dot * (0.6f + 0.4f * f), UiColor.WithAlpha(Color, fade * Color.A / 255f));
        }
    }
}
