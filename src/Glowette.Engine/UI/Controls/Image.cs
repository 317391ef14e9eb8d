using System.Numerics;
using Raylib_cs;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Engine.UI;

public enum ImageScaleMode
{
    /// <summary>The picture fills the rectangle, distorted if needed.</summary>
    Stretch,
    /// <summary>The whole picture fits inside, centred, keeping its aspect ratio.</summary>
    PreserveAspect,
    /// <summary>The picture covers the rectangle, keeping its aspect ratio; the overflow is cropped.</summary>
    Fill,
    /// <summary>Borders keep their size, the middle stretches (see <see cref="Image.Border"/>).</summary>
    NineSlice,
}

/// <summary>A soft drop shadow: colour (with its alpha), offset and blur spread in design pixels.</summary>
public readonly record struct ShadowStyle(Color Color, Vector2 Offset, float Blur);

/// <summary>
/// A picture, or a vector shape when it has no texture: a (rounded) rectangle or circle filled with
/// a colour or a two-colour gradient, with an optional outline and soft shadow.
/// </summary>
public class Image : UIElement
{
    public Image(string name) : base(name) { RaycastTarget = true; }

    public Texture2D? Texture { get; set => Redraw.Set(ref field, value); }
    /// <summary>Tint of the picture, or the fill colour of the shape (the gradient's first colour).</summary>
    public Color Color { get; set => Redraw.Set(ref field, value); } = Color.White;
    /// <summary>The gradient's second colour (bottom or right); none for a plain fill.</summary>
    public Color? GradientTo { get; set => Redraw.Set(ref field, value); }
    public GradientDirection GradientDirection { get; set => Redraw.Set(ref field, value); } = GradientDirection.Vertical;
    public float CornerRadius { get; set => Redraw.Set(ref field, value); }
    /// <summary>Round: the radius is half the shorter side.</summary>
    public bool Circle { get; set => Redraw.Set(ref field, value); }
    public Color OutlineColor { get; set => Redraw.Set(ref field, value); } = Color.Blank;
    public float OutlineWidth { get; set => Redraw.Set(ref field, value); }
    public ShadowStyle? Shadow { get; set => Redraw.Set(ref field, value); }
    public ImageScaleMode ScaleMode { get; set => Redraw.Set(ref field, value); } = ImageScaleMode.Stretch;
    /// <summary>Nine-slice borders in texture pixels.</summary>
    public Thickness Border { get; set => Redraw.Set(ref field, value); }
    /// <summary>Source rectangle in 0..1 texture coordinates.</summary>
    public Rect UvRect { get; set => Redraw.Set(ref field, value); } = new(0, 0, 1, 1);
    /// <summary>Draw the shape even when a texture is set (a backing behind a transparent picture).</summary>
    public bool FillBehindTexture { get; set => Redraw.Set(ref field, value); }

    /// <summary>Convenience: set both colours of a gradient.</summary>
    public void SetGradient(Color from, Color to, GradientDirection dir = GradientDirection.Vertical)
    {
        Color = from;
        GradientTo = to;
        GradientDirection = dir;
    }

    internal float EffectiveRadius(Vector2 size) => Circle ? MathF.Min(size.X, size.Y) * 0.5f : CornerRadius;

    /// <summary>Colour multiplier applied by controls for their state (pressed, hover, disabled).</summary>
    internal Color StateTint { get; set => Redraw.Set(ref field, value); } = Color.White;

    protected internal override void OnDraw(DrawContext ctx)
    {
        var rect = ctx.LocalRect;
        float radius = EffectiveRadius(ctx.Size);
        var tex = Texture;
        if (tex != null && tex.IsDisposed) tex = null;
        if (Shadow is { } sh)
        {
            bool opaque = tex == null && Color.A == 255 && (GradientTo?.A ?? 255) == 255 && ctx.Alpha >= 0.999f;
            UiRenderer.Shadow(ctx, rect, radius, sh.Blur, sh.Offset, sh.Color, opaque);
        }
        if (tex == null || FillBehindTexture)
        {
            var from = Multiply(Color, StateTint);
            var to = Multiply(GradientTo ?? Color, StateTint);
            if (from.A > 0 || to.A > 0) UiRenderer.RoundedRect(ctx, rect, radius, from, to, GradientDirection);
        }
        if (tex != null) DrawTexture(ctx, tex, rect, radius, Multiply(FillBehindTexture ? Color.White : Color, StateTint));
        if (OutlineWidth > 0 && OutlineColor.A > 0) UiRenderer.RoundedOutline(ctx, rect, radius, OutlineWidth, OutlineColor);
    }

    /// <summary>Makes the shape masks <see cref="OnDraw"/> uses, in any state of the picture and colours.</summary>
    internal void PrepareShapes(in DrawContext ctx) =>
        UiRenderer.PrepareShapes(ctx, ctx.LocalRect, EffectiveRadius(ctx.Size), fill: true,
            OutlineWidth, Shadow?.Blur);

    private void DrawTexture(in DrawContext ctx, Texture2D tex, Rect rect, float radius, Color tint)
    {
        if (ScaleMode == ImageScaleMode.NineSlice)
        {
            UiRendererNineSlice.TextureNineSlice(ctx, tex, rect, Border, tint);
            return;
        }
        var (dest, uv) = Fit(ScaleMode, rect, UvRect, tex.Width * UvRect.Width, tex.Height * UvRect.Height);
        if (radius > 0.5f) UiRenderer.TextureRounded(ctx, tex, dest, uv, radius, tint);
        else UiRenderer.Texture(ctx, tex, dest, uv, tint);
    }

    /// <summary>Destination and source rectangles for a picture of the given size in a box.</summary>
    public static (Rect dest, Rect uv) Fit(ImageScaleMode mode, Rect box, Rect uv, float texW, float texH)
    {
        if (texW <= 0 || texH <= 0 || box.Width <= 0 || box.Height <= 0) return (box, uv);
        float texAspect = texW / texH, boxAspect = box.Width / box.Height;
        switch (mode)
        {
            case ImageScaleMode.PreserveAspect:
                if (texAspect > boxAspect)
                {
                    float h = box.Width / texAspect;
                    return (new Rect(box.X, box.Y + (box.Height - h) * 0.5f, box.Width, h), uv);
                }
                else
                {
                    float w = box.Height * texAspect;
                    return (new Rect(box.X + (box.Width - w) * 0.5f, box.Y, w, box.Height), uv);
                }
            case ImageScaleMode.Fill:
                if (texAspect > boxAspect)
                {
                    float frac = boxAspect / texAspect;
                    return (box, new Rect(uv.X + uv.Width * (1 - frac) * 0.5f, uv.Y, uv.Width * frac, uv.Height));
                }
                else
                {
                    float frac = texAspect / boxAspect;
                    return (box, new Rect(uv.X, uv.Y + uv.Height * (1 - frac) * 0.5f, uv.Width, uv.Height * frac));
                }
            default:
                return (box, uv);
        }
    }

    internal static Color Multiply(Color a, Color b) =>
        UiRenderer.Same(b, Color.White) ? a : new Color((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}

/// <summary>
/// A texture drawn as it is with a source rectangle: a picture, or a raylib render texture
/// (the AR composite), whose bottom-up rows are flipped when drawn.
/// </summary>
public class RawImage : UIElement
{
    public RawImage(string name) : base(name) { RaycastTarget = true; }

    public Texture2D? Texture { get; set => Redraw.Set(ref field, value); }
    /// <summary>A render target to show instead of <see cref="Texture"/>.</summary>
    public RenderTexture2D? RenderTarget { get; set => Redraw.Set(ref field, value); }
    public Rect UvRect { get; set => Redraw.Set(ref field, value); } = new(0, 0, 1, 1);
    public Color Color { get; set => Redraw.Set(ref field, value); } = Color.White;
    public ImageScaleMode ScaleMode { get; set => Redraw.Set(ref field, value); } = ImageScaleMode.Stretch;
    public float CornerRadius { get; set => Redraw.Set(ref field, value); }
    /// <summary>
    /// The render target has no see-through pixel (a camera composite): drawn at full opacity it is
    /// copied without blending, which gives the same pixels for less work.
    /// </summary>
    public bool OpaqueRenderTarget { get; set => Redraw.Set(ref field, value); }

    /// <summary>Whether this frame it copies an opaque render target over every pixel of a target of the given size.</summary>
    internal bool CoversTargetOpaquely(in DrawContext ctx, Vector2 target)
    {
        if (!OpaqueRenderTarget || Color.A != 255 || ctx.Alpha < 0.999f || !ctx.AxisAligned) return false;
        if (RenderTarget is not { } rt || rt.Texture.Id == 0) return false;
        var (dest, _) = Image.Fit(ScaleMode, ctx.LocalRect, UvRect, rt.Texture.Width * UvRect.Width, rt.Texture.Height * UvRect.Height);
        var a = Vector2.Transform(new Vector2(dest.X, dest.Y), ctx.Transform);
        var b = Vector2.Transform(new Vector2(dest.Right, dest.Bottom), ctx.Transform);
        return a.X <= 0 && a.Y <= 0 && b.X >= target.X && b.Y >= target.Y;
    }

    protected internal override void OnDraw(DrawContext ctx)
    {
        var rect = ctx.LocalRect;
        if (RenderTarget is { } rt && rt.Texture.Id != 0)
        {
            var (dest, uv) = Image.Fit(ScaleMode, rect, UvRect, rt.Texture.Width * UvRect.Width, rt.Texture.Height * UvRect.Height);
            if (OpaqueRenderTarget && Color.A == 255 && ctx.Alpha >= 0.999f) UiRenderer.TextureUnblended(ctx, rt.Texture, dest, uv, Color, flipVertical: true);
            else UiRenderer.Texture(ctx, rt.Texture, dest, uv, Color, flipVertical: true);
            return;
        }
        var tex = Texture;
        if (tex == null || tex.IsDisposed) return;
        var (d, u) = Image.Fit(ScaleMode, rect, UvRect, tex.Width * UvRect.Width, tex.Height * UvRect.Height);
        if (CornerRadius > 0.5f) UiRenderer.TextureRounded(ctx, tex, d, u, CornerRadius, Color);
        else UiRenderer.Texture(ctx, tex, d, u, Color);
    }
}
