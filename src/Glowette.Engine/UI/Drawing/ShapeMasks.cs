using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Engine.UI;

/// <summary>
/// White coverage masks of rounded corners, outline rings and soft shadows, drawn as nine slices so
/// one mask serves every size with that radius. Masks are packed into shared atlas pages (with a
/// white block for plain fills), so consecutive shapes draw with one texture and batch together.
/// Built on the CPU on first use and kept.
/// </summary>
internal static class ShapeMasks
{
    internal sealed class Mask
    {
        public required Texture2D Texture;
        /// <summary>Top-left of the mask in its page, in texels.</summary>
        public required int X, Y;
        /// <summary>Side of the (square) mask in texels.</summary>
        public required int Size;
        /// <summary>Texture pixels of each corner slice (the slice is square).</summary>
        public required float Corner;
        /// <summary>How far the mask reaches outside the shape's rectangle (shadows).</summary>
        public required float Outset;
    }

    private static readonly Dictionary<(int kind, int r, int t), Mask> _cache = new();

    public static int Count => _cache.Count;

    public static void Clear()
    {
        _cache.Clear();
        _white = null;
    }

    private static Mask? _white;

    /// <summary>A fully opaque block (plain rectangles and polygons use it so they share the page texture).</summary>
    public static Mask White => _white ??= Place(8, 0, 0, (_, _) => 1f);

    /// <summary>Coverage of a rounded rectangle of radius r; edges anti-aliased over one pixel.</summary>
    public static Mask Fill(int radius) => Get(0, radius, 0);

    /// <summary>A ring of the given thickness inside a rounded rectangle of radius r.</summary>
    public static Mask Outline(int radius, int thickness) => Get(1, radius, thickness);

    /// <summary>A blurred rounded rectangle (Gaussian, sigma = blur / 2) reaching blur pixels outside the shape.</summary>
    public static Mask Shadow(int radius, int blur) => Get(2, radius, blur);

    private static Mask Get(int kind, int r, int t)
    {
        r = Math.Clamp(r, 0, 400);
        t = Math.Clamp(t, 0, 100);
        if (_cache.TryGetValue((kind, r, t), out var m)) return m;
        m = kind switch { 0 => Build(r, 0, 0, 0), 1 => Build(r, t, 0, 1), _ => Build(r, 0, t, 2) };
        _cache[(kind, r, t)] = m;
        return m;
    }

    private static Mask Build(int r, int thickness, int blur, int kind)
    {
        int outset = kind == 2 ? blur : 0;
        int corner = r + 2 + outset + (kind == 1 ? thickness : 0);
        int size = corner * 2;
        float half = (size - 2 * outset) * 0.5f;
        float c = size * 0.5f;
        float sigma = MathF.Max(0.5f, blur * 0.5f);
        float Coverage(int x, int y)
        {
            float d = RoundedBoxDistance(x + 0.5f - c, y + 0.5f - c, half, half, r);
            return kind switch
            {
                0 => Math.Clamp(0.5f - d, 0f, 1f),
                1 => Math.Clamp(0.5f - d, 0f, 1f) * Math.Clamp(0.5f + d + thickness, 0f, 1f),
                _ => 0.5f * (1f - Erf(d / (sigma * MathF.Sqrt(2f)))),
            };
        }
        return Place(size, corner, outset, Coverage);
    }

    private static Mask Place(int size, int corner, int outset, Func<int, int, float> coverage)
    {
        var region = UiAtlas.Add(size, size, coverage);
        return new Mask { Texture = region.Page, X = region.X, Y = region.Y, Size = size, Corner = corner, Outset = outset };
    }

    /// <summary>Signed distance to a rounded box centred at the origin (negative inside).</summary>
    public static float RoundedBoxDistance(float px, float py, float hx, float hy, float r)
    {
        float qx = MathF.Abs(px) - hx + r, qy = MathF.Abs(py) - hy + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>Error function (Abramowitz and Stegun 7.1.26, error below 1.5e-7).</summary>
    public static float Erf(float x)
    {
        float sign = MathF.Sign(x);
        x = MathF.Abs(x);
        float t = 1f / (1f + 0.3275911f * x);
        float y = 1f - (((((1.061405429f * t - 1.453152027f) * t) + 1.421413741f) * t - 0.284496736f) * t + 0.254829592f) * t * MathF.Exp(-x * x);
        return sign * y;
    }
}
