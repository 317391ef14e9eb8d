using System.Numerics;
using Glowette.Engine.Graphics;

namespace Glowette.Ar;

/// <summary>
/// How well the lipstick layer sits on the lips: the share of the lips (inside the smooth curve
/// through landmarks 48..59, outside the one through the mouth opening 60..67) that the layer covers, and the share of the layer that lies
/// outside it. Measured on the CPU from the posed mask: the lips as the makeup shader draws them
/// (inside the smooth lip line, minus the opening cut along its smooth curve), or from the
/// lipstick shape texture for a mask without the landmark vertices.
/// </summary>
public static class LipCoverage
{
    public readonly record struct Result(double Covered, double Outside, int LipPixels, int LayerPixels);

    /// <param name="mask">The mask as drawn (target pixels, y down).</param>
    /// <param name="lips">The lipstick shape texture (coverage in alpha).</param>
    /// <param name="landmarks">The 68 landmarks in target pixels (y down).</param>
    /// <param name="edge">The lip edge's width in target pixels (the shader's ramp), for the drawn lips.</param>
    public static Result Measure(MaskDraw mask, Texture2D lips, IReadOnlyList<Vector2> landmarks, float threshold = 0.5f, float edge = LipEdge.DefaultWidth)
    {
        // the lips are round between their points: the polygon through them would cut across every arc
        var points = landmarks.ToArray();
        var outer = MaskGeometry.CentripetalClosed(points, MakeupLayout.OuterLips, 8);
        var inner = MaskGeometry.CentripetalClosed(points, MakeupLayout.InnerLips, 8);
        var min = outer.Aggregate(Vector2.Min);
        var max = outer.Aggregate(Vector2.Max);
        var pad = (max - min) * 0.5f;
        min -= pad; max += pad;

        // the layer's coverage per pixel: rasterise the mask's triangles near the mouth
        int x0 = (int)MathF.Floor(min.X), y0 = (int)MathF.Floor(min.Y), x1 = (int)MathF.Ceiling(max.X), y1 = (int)MathF.Ceiling(max.Y);
        int w0 = x1 - x0 + 1, h = y1 - y0 + 1;
        var layer = new float[w0 * h];
        var t = mask.Triangles;
        Vector2[]? mouth = mask.Positions.Length >= MakeupLayout.LandmarkCount ? MaskGeometry.MouthCurve(mask.Positions) : null;
        float band = mouth != null ? MaskGeometry.MouthBand(mask.Positions) : 0;
        var lipLine = mouth != null ? MaskGeometry.LipCurve(mask.Positions) : null;
        if (lipLine != null)
        {
            // as the shader draws them: a ramp across the lip line, never wider than most of the lip
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float sdLip = SignedDistance(lipLine, p), sdMouth = SignedDistance(mouth!, p);
                    float w = MathF.Max(MathF.Min(edge / 0.8f, 0.6f * MathF.Max(sdMouth - sdLip, 0)), 1);
                    float outerCover = Math.Clamp(0.45f - sdLip / w, 0, 1);
                    layer[(y - y0) * w0 + (x - x0)] = outerCover * Smoothstep(-0.5f, 0.5f, sdMouth);
                }
        }
        else for (int k = 0; k < t.Length; k += 3)
        {
            Vector2 a = mask.Positions[t[k]], b = mask.Positions[t[k + 1]], c = mask.Positions[t[k + 2]];
            Vector2 ua = mask.Uvs[t[k]], ub = mask.Uvs[t[k + 1]], uc = mask.Uvs[t[k + 2]];
            float area = Cross(b - a, c - a);
            if (MathF.Abs(area) < 1e-6f) continue;
            int bx0 = Math.Max(x0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            int bx1 = Math.Min(x1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int by0 = Math.Max(y0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            int by1 = Math.Min(y1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            for (int y = by0; y <= by1; y++)
                for (int x = bx0; x <= bx1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float wa = Cross(b - p, c - p) / area, wb = Cross(c - p, a - p) / area, wc = 1 - wa - wb;
                    if (wa < -1e-4f || wb < -1e-4f || wc < -1e-4f) continue;
                    var uv = ua * wa + ub * wb + uc * wc;
                    var (shape, filled) = Sample(lips, uv);
                    if (mouth != null)
                    {
                        float d = SignedDistance(mouth, p);
                        float cut = Math.Clamp(d + 0.5f, 0, 1);
                        shape += (Math.Min(filled, cut) - shape) * (1 - Smoothstep(band + 2, band + 6, d));
                    }
                    layer[(y - y0) * w0 + (x - x0)] = shape;
                }
        }

        int lip = 0, covered = 0, layerCount = 0, outside = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                bool inLip = Inside(outer, p) && !Inside(inner, p);
                bool inLayer = layer[(y - y0) * w0 + (x - x0)] >= threshold;
                if (inLip) { lip++; if (inLayer) covered++; }
                if (inLayer) { layerCount++; if (!inLip) outside++; }
            }
        return new Result(lip == 0 ? 0 : (double)covered / lip, layerCount == 0 ? 0 : (double)outside / layerCount, lip, layerCount);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float Smoothstep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Distance from <paramref name="p"/> to a closed polygon's outline, negative inside.</summary>
    public static float SignedDistance(Vector2[] poly, Vector2 p)
    {
        float d = float.MaxValue;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var e = poly[i] - poly[j];
            float len2 = e.LengthSquared();
            float u = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - poly[j], e) / len2, 0, 1) : 0;
            d = MathF.Min(d, Vector2.Distance(p, poly[j] + e * u));
        }
        return Inside(poly, p) ? -d : d;
    }

    // (lip coverage, coverage with the mouth opening filled): the texture's alpha and red
    private static (float shape, float filled) Sample(Texture2D t, Vector2 uv)
    {
        float fx = Math.Clamp(uv.X * t.Width - 0.5f, 0, t.Width - 1), fy = Math.Clamp(uv.Y * t.Height - 0.5f, 0, t.Height - 1);
        int ix = (int)fx, iy = (int)fy;
        int jx = Math.Min(ix + 1, t.Width - 1), jy = Math.Min(iy + 1, t.Height - 1);
        float ax = fx - ix, ay = fy - iy;
        var p00 = t.GetPixel(ix, iy); var p10 = t.GetPixel(jx, iy); var p01 = t.GetPixel(ix, jy); var p11 = t.GetPixel(jx, jy);
        float Mix(float v00, float v10, float v01, float v11) => ((v00 * (1 - ax) + v10 * ax) * (1 - ay) + (v01 * (1 - ax) + v11 * ax) * ay) / 255f;
        return (Mix(p00.a, p10.a, p01.a, p11.a), Mix(p00.r, p10.r, p01.r, p11.r));
    }

    /// <summary>Even-odd point-in-polygon test.</summary>
    public static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }
}
