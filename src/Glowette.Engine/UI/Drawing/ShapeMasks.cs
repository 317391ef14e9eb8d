using Glowette.Engine.Graphics;

namespace Glowette.Engine.UI;

/// <summary>
/// Small white textures whose alpha is the coverage of a rounded corner, an outline ring or a
/// soft shadow, drawn as nine slices so that one texture serves every size with that radius.
/// Built on the CPU on first use and kept.
/// </summary>
internal static class ShapeMasks
{
    internal sealed class Mask
    {
        public required Texture2D Texture;
        /// <summary>Texture pixels of each corner slice (the slice is square).</summary>
        public required float Corner;
        /// <summary>How far the mask reaches outside the shape's rectangle (shadows).</summary>
        public required float Outset;
    }

    private static readonly Dictionary<(int kind, int r, int t), Mask> _cache = new();
    public static int Count => _cache.Count;

    public static void Clear()
    {
        foreach (var m in _cache.Values) m.Texture.Dispose();
        _cache.Clear();
    }

    /// <summary>Coverage of a rounded rectangle of radius r; edges anti-aliased over one pixel.</summary>
    public static Mask Fill(int radius) => Get(0, radius, 0);

    /// <summary>A ring of the given thickness inside a rounded rectangle of radius r.</summary>
    public static Mask Outline(int radius, int thickness) => Get(1, radius, thickness);

    /// <summary>A blurred rounded rectangle (Gaussian, sigma = blur / 2) reaching blur pixels outside the shape.</summary>
    public static Mask Shadow(int radius, int blur) => Get(2, radius, blur);

    private static Mask Get(int kind, int r, int t)
    {
        r = Math.Clamp(r, 0, 1024);
        t = Math.Clamp(t, 0, 256);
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
        float boxMin = outset, boxMax = size - outset;
        var tex = new Texture2D(size, size) { Name = $"ui-mask-{kind}-{r}-{thickness}-{blur}" };
        var px = tex.Pixels;
        float half = (boxMax - boxMin) * 0.5f;
        float c = size * 0.5f;
        float sigma = MathF.Max(0.5f, blur * 0.5f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = RoundedBoxDistance(x + 0.5f - c, y + 0.5f - c, half, half, r);
                float a = kind switch
                {
                    0 => Math.Clamp(0.5f - d, 0f, 1f),
                    1 => Math.Clamp(0.5f - d, 0f, 1f) * Math.Clamp(0.5f + d + thickness, 0f, 1f),
                    _ => 0.5f * (1f - Erf(d / (sigma * MathF.Sqrt(2f)))),
                };
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);
            }
        }
        tex.Apply();
        return new Mask { Texture = tex, Corner = corner, Outset = outset };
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
