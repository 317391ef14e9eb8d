using System.Numerics;
using Glowette.Engine.Graphics;

namespace Glowette.Ar;

/// <summary>
/// The lips' own edge in the picture, found across the outer lip line: where the colour changes
/// from lip to skin (the line is moved onto it, a little), and how wide that change is (10 % to
/// 90 %), so that the lipstick's edge is as soft as the photo's own focus there.
/// </summary>
public static class LipEdge
{
    /// <param name="Curve">The outer lip line, moved onto the colour edge where one was found (target pixels).</param>
    /// <param name="Width">The photo's lip-edge width, 10 % to 90 %, in target pixels (a blurred step fitted across the edge; the median over the line).</param>
    /// <param name="Found">Points of the line where a clear lip-to-skin edge was found.</param>
    public readonly record struct Fit(Vector2[] Curve, float Width, int Found);

    /// <summary>The width used where no edge can be measured: about the anti-aliasing of a sharp photo.</summary>
    public const float DefaultWidth = 1f;

    /// <summary>
    /// Measures across <paramref name="outer"/> (closed, target pixels) on the picture
    /// (RGBA rows top first, <paramref name="pw"/> × <paramref name="ph"/>) drawn at
    /// <paramref name="rect"/> on the target. <paramref name="inner"/> is the mouth opening:
    /// the search inward never reaches it, so thin lips are measured on lip pixels only.
    /// </summary>
    public static Fit Measure(ReadOnlySpan<byte> rgba, int pw, int ph, PixelRect rect, Vector2[] outer, Vector2[] inner)
    {
        int n = outer.Length;
        if (n < 4 || pw < 2 || ph < 2 || rect.Width <= 0 || rect.Height <= 0 || rgba.Length < pw * ph * 4)
            return new Fit(outer, DefaultWidth, 0);
        var min = outer.Aggregate(Vector2.Min);
        var max = outer.Aggregate(Vector2.Max);
        float mouthWidth = max.X - min.X;
        var centre = (min + max) * 0.5f;
        float reach = Math.Clamp(0.09f * mouthWidth, 2f, 40f);   // how far the search goes each way
        float toPicture = pw / (float)rect.Width;
        float step = Math.Max(0.4f, 0.5f / Math.Max(toPicture, 1e-3f));

        var offsets = new float[n];
        var found = new bool[n];
        var widths = new List<float>();
        // (every other point: the line is smooth, and the neighbours' median fills the rest in)
        for (int i = 0; i < n; i += 2)
        {
            var tangent = outer[(i + 1) % n] - outer[(i + n - 1) % n];
            if (tangent.LengthSquared() < 1e-6f) continue;
            var normal = Vector2.Normalize(new Vector2(tangent.Y, -tangent.X));
            if (Vector2.Dot(normal, outer[i] - centre) < 0) normal = -normal;     // outward
            // the corners' edge is the mouth's crease: not a lip-to-skin edge to measure
            if (MathF.Abs(outer[i].X - centre.X) > 0.42f * mouthWidth) continue;
            // inward up to 60 % of the way to the opening: the lip itself, never the teeth
            float thickness = DistanceToCurve(inner, outer[i]);
            float inReach = Math.Min(reach, 0.6f * thickness);
            if (inReach < 1.2f) continue;
            var profile = new List<(float t, Vector3 c)>();
            for (float t = -inReach; t <= reach + 1e-3f; t += step)
                profile.Add((t, Sample(rgba, pw, ph, (outer[i] + normal * t - new Vector2(rect.X, rect.Y)) * toPicture)));
            Vector3 lip = Mean(profile, -inReach, -0.5f * inReach), skin = Mean(profile, 0.5f * reach, reach);
            var d = lip - skin;
            float contrast = d.Length();
            if (contrast < 0.035f) continue;
            // 0 on the skin, 1 on the lip, along the colour difference between them
            var g = profile.Select(p => (p.t, v: Vector3.Dot(p.c - skin, d) / (contrast * contrast))).ToArray();
            float t10 = Crossing(g, 0.1f), t50 = Crossing(g, 0.5f), t90 = Crossing(g, 0.9f);
            if (float.IsNaN(t10) || float.IsNaN(t50) || float.IsNaN(t90) || t10 < t90) continue;
            // the blur: a blurred step (an error function) fitted about the edge by least squares;
            // it rises from 10 % to 90 % over 2.56 σ, and its middle is the edge
            if (BlurredStep(g, t50) is not (float sigma, float middle)) continue;
            // (outward only a little: paint on the skin shows more than bare lip at the rim)
            offsets[i] = Math.Clamp(middle, -0.15f * inReach, 0.1f * reach);
            found[i] = true;
            widths.Add(Math.Clamp(2.563f * sigma, step, reach));
        }

        int count = widths.Count;
        float width = DefaultWidth;
        if (count >= 3)
        {
            widths.Sort();
            width = Math.Clamp(widths[count / 2], DefaultWidth * 0.75f, 0.12f * mouthWidth + 1);
        }

        // the line follows the edge where it was found, smoothly (a median and a mean of neighbours,
        // so that one stray measure cannot make a notch), and stays where it was elsewhere; a small
        // face's thin lips give few places to measure, yet those few are worth following
        var curve = (Vector2[])outer.Clone();
        if (count >= n / 12)
        {
            var smooth = new float[n];
            for (int i = 0; i < n; i++)
            {
                var near = new List<float>();
                for (int k = -2; k <= 2; k++)
                    if (found[(i + k + n) % n]) near.Add(offsets[(i + k + n) % n]);
                if (near.Count < 2) continue;
                near.Sort();
                smooth[i] = near[near.Count / 2];
            }
            for (int i = 0; i < n; i++)
            {
                var tangent = outer[(i + 1) % n] - outer[(i + n - 1) % n];
                if (tangent.LengthSquared() < 1e-6f) continue;
                var normal = Vector2.Normalize(new Vector2(tangent.Y, -tangent.X));
                if (Vector2.Dot(normal, outer[i] - centre) < 0) normal = -normal;
                float o = 0.25f * smooth[(i + n - 1) % n] + 0.5f * smooth[i] + 0.25f * smooth[(i + 1) % n];
                curve[i] = outer[i] + normal * o;
            }
        }
        return new Fit(curve, width, count);
    }

    /// <summary>
    /// The σ of the blurred step that best fits the profile (0 on the skin, 1 on the lip): a
    /// coarse search over σ and the edge's place near <paramref name="t50"/>, the two levels by
    /// least squares for each.
    /// </summary>
    static (float sigma, float middle)? BlurredStep((float t, float v)[] g, float t50)
    {
        double best = double.MaxValue;
        float found = 0, middle = t50;
        int n = g.Length;
        var s = new double[n];
        for (float sigma = 0.3f; sigma <= 16; sigma *= 1.15f)
            for (float t0 = t50 - 2; t0 <= t50 + 2.01f; t0 += 0.5f)
            {
                double sx = 0, sy = 0, sxx = 0, sxy = 0;
                for (int k = 0; k < n; k++)
                {
                    s[k] = 0.5 * (1 - Erf((g[k].t - t0) / (sigma * 1.41421356)));
                    sx += s[k]; sy += g[k].v; sxx += s[k] * s[k]; sxy += s[k] * g[k].v;
                }
                double det = n * sxx - sx * sx;
                if (Math.Abs(det) < 1e-9) continue;
                double slope = (n * sxy - sx * sy) / det, icpt = (sy - slope * sx) / n;
                if (slope <= 0) continue;
                double err = 0;
                for (int k = 0; k < n; k++) { double r = g[k].v - icpt - slope * s[k]; err += r * r; }
                if (err < best) { best = err; found = sigma; middle = t0; }
            }
        return best == double.MaxValue ? null : (found, middle);
    }

    static double Erf(double x)
    {
        double t = 1 / (1 + 0.3275911 * Math.Abs(x));
        double y = 1 - (((((1.061405429 * t - 1.453152027) * t) + 1.421413741) * t - 0.284496736) * t + 0.254829592) * t * Math.Exp(-x * x);
        return x >= 0 ? y : -y;
    }

    /// <summary>Where the profile, walked from the skin side inward, first reaches <paramref name="level"/>.</summary>
    static float Crossing((float t, float v)[] g, float level)
    {
        for (int k = g.Length - 1; k > 0; k--)
        {
            var (ta, va) = g[k];
            var (tb, vb) = g[k - 1];
            if (va < level && vb >= level) return ta + (tb - ta) * (level - va) / Math.Max(vb - va, 1e-6f);
            if (k == g.Length - 1 && va >= level) return float.NaN; // the skin side is no skin
        }
        return float.NaN;
    }

    static Vector3 Mean(List<(float t, Vector3 c)> profile, float from, float to)
    {
        Vector3 sum = Vector3.Zero;
        int k = 0;
        foreach (var (t, c) in profile)
            if (t >= from && t <= to) { sum += c; k++; }
        return k == 0 ? Vector3.Zero : sum / k;
    }

    /// <summary>Distance from <paramref name="p"/> to a closed polyline.</summary>
    public static float DistanceToCurve(Vector2[] poly, Vector2 p)
    {
        float d = float.MaxValue;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var e = poly[i] - poly[j];
            float len2 = e.LengthSquared();
            float u = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - poly[j], e) / len2, 0, 1) : 0;
            d = MathF.Min(d, Vector2.Distance(p, poly[j] + e * u));
        }
        return d;
    }

    /// <summary>Bilinear RGB (0..1) at a picture position (pixel centres at +0.5).</summary>
    public static Vector3 Sample(ReadOnlySpan<byte> rgba, int w, int h, Vector2 p)
    {
        float fx = Math.Clamp(p.X - 0.5f, 0, w - 1), fy = Math.Clamp(p.Y - 0.5f, 0, h - 1);
        int x0 = (int)fx, y0 = (int)fy, x1 = Math.Min(x0 + 1, w - 1), y1 = Math.Min(y0 + 1, h - 1);
        float ax = fx - x0, ay = fy - y0;
        return Vector3.Lerp(Vector3.Lerp(Px(rgba, w, x0, y0), Px(rgba, w, x1, y0), ax), Vector3.Lerp(Px(rgba, w, x0, y1), Px(rgba, w, x1, y1), ax), ay);
    }

    static Vector3 Px(ReadOnlySpan<byte> rgba, int w, int x, int y)
    {
        int i = (y * w + x) * 4;
        return new Vector3(rgba[i], rgba[i + 1], rgba[i + 2]) / 255f;
    }
}
