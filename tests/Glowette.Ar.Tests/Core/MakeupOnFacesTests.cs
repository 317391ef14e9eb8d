using System.Numerics;
using Glowette.Ar.Tests.Tracker;
using Glowette.Data;
using Glowette.Engine.Graphics;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Ar.Tests.Core;

/// <summary>
/// The makeup on the test photos, tracked as the app tracks them and measured against the
/// reference landmarks: nothing on teeth, the inside of the mouth or the eyes; lipstick on the
/// lips and little else, with an edge as soft as the photo's own lip edge, keeping the lips' texture.
/// </summary>
[Collection(WindowCollection.Name)]
public class MakeupOnFacesTests(MakeupOnFacesTests.Renders renders, ITestOutputHelper output) : IClassFixture<MakeupOnFacesTests.Renders>
{
    public static TheoryData<string> Faces => new() { "obama.jpg", "biden.jpg", "obama_partial_face.jpg", "32bit.png", "obama-240p.jpg" };

    static readonly (UnlockableCatagoryTypes, int, int)[] Lipstick = { (UnlockableCatagoryTypes.LIPSTICK, 0, 1) }; // satin, Cherry Kiss
    static readonly (UnlockableCatagoryTypes, int, int)[] FullLook =
    {
        (UnlockableCatagoryTypes.EYE_SHADOW, 0, 4), (UnlockableCatagoryTypes.EYE_LINER, 1, 5), (UnlockableCatagoryTypes.EYE_LASH, 1, 0),
        (UnlockableCatagoryTypes.BLUSH, 0, 3), (UnlockableCatagoryTypes.LIPSTICK, 1, 0),
    };

    /// <summary>A visible change: more than this on some channel.</summary>
    const float Painted = 6f / 255;

    /// <summary>Renders each photo once with lipstick and once with a full look (needs a window, the tracker and the makeup textures).</summary>
    public sealed class Renders : IDisposable
    {
        public readonly string? Why;
        readonly Dictionary<string, Face> _faces = new();
        readonly bool _window;

        public Renders()
        {
            var tracker = TrackerTestData.Tracker(out var why);
            if (tracker == null) { Why = why; return; }
            if (ArTestSupport.MakeupDir() == null) { Why = "the makeup textures are not generated (scripts/gen-assets.sh)"; return; }
            if (Environment.GetEnvironmentVariable("DISPLAY") is null or "") { Why = "no display (run under xvfb-run)"; return; }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(64, 64, "makeup-on-faces");
            GpuReleaseQueue.WindowAlive = true;
            _window = true;
        }

        public Face Get(string name)
        {
            if (_faces.TryGetValue(name, out var f)) return f;
            var photo = Texture2D.Load(Path.Combine(TrackerTestData.FacesDir!, name))!;
            var lips = OfflineRenderer.Render(photo, DollTypes.Orvia, Lipstick, null);
            var look = OfflineRenderer.Render(photo, DollTypes.Orvia, FullLook, null);
            Assert.True(lips.Face && look.Face, $"{name}: no face tracked");
            // the reference's points before rounding (a small face's lips are only a few pixels
            // thick), in pixel-centre coordinates
            var pts = TrackerTestData.UnroundedReference(name).Select(p => p + new Vector2(0.5f)).ToArray();
            f = new Face(new Img(photo), new Img(lips.Picture), new Img(look.Picture), pts, lips.Landmarks!);
            _faces[name] = f;
            return f;
        }

        public void Dispose()
        {
            if (!_window) return;
            GpuReleaseQueue.DropAll();
            Raylib.CloseWindow();
        }
    }

    public sealed record Face(Img Before, Img Lips, Img Look, Vector2[] Reference, Vector2[] Tracked)
    {
        public Vector2[] Outer => MakeupLayout.OuterLips.Select(i => Reference[i]).ToArray();
        public Vector2[] Inner => MakeupLayout.InnerLips.Select(i => Reference[i]).ToArray();
        // The lips' lines are curves: a polygon through the 12 outer and 8 inner points cuts
        // across every convex arc (most at the full lower lip, a pixel or more on a large face),
        // so the reference lips are the centripetal Catmull-Rom curves through those points.
        public Vector2[] OuterCurve => CentripetalCatmullRom(Outer, 8);
        public Vector2[] InnerCurve => CentripetalCatmullRom(Inner, 8);
        public float MouthWidth => Vector2.Distance(Reference[48], Reference[54]);
    }

    /// <summary>A picture's pixels as 0..1 colours with bilinear lookups.</summary>
    public sealed class Img(Texture2D t)
    {
        readonly byte[] _px = t.Pixels;
        public int W { get; } = t.Width;
        public int H { get; } = t.Height;
        public Vector3 At(int x, int y) { int i = (y * W + x) * 4; return new Vector3(_px[i], _px[i + 1], _px[i + 2]) / 255f; }
        public Vector3 Sample(Vector2 p) => LipEdge.Sample(_px, W, H, p);
    }

    /// <summary>A closed centripetal Catmull-Rom spline (α = ½) through the points, <paramref name="steps"/> samples per span.</summary>
    static Vector2[] CentripetalCatmullRom(Vector2[] p, int steps)
    {
        int n = p.Length;
        var curve = new List<Vector2>(n * steps);
        for (int i = 0; i < n; i++)
        {
            Vector2 p0 = p[(i + n - 1) % n], p1 = p[i], p2 = p[(i + 1) % n], p3 = p[(i + 2) % n];
            static float Knot(float t, Vector2 a, Vector2 b) => t + MathF.Max(MathF.Sqrt(Vector2.Distance(a, b)), 1e-4f);
            float t0 = 0, t1 = Knot(t0, p0, p1), t2 = Knot(t1, p1, p2), t3 = Knot(t2, p2, p3);
            for (int s = 0; s < steps; s++)
            {
                float t = t1 + (t2 - t1) * s / steps;
                var a1 = ((t1 - t) * p0 + (t - t0) * p1) / (t1 - t0);
                var a2 = ((t2 - t) * p1 + (t - t1) * p2) / (t2 - t1);
                var a3 = ((t3 - t) * p2 + (t - t2) * p3) / (t3 - t2);
                var b1 = ((t2 - t) * a1 + (t - t0) * a2) / (t2 - t0);
                var b2 = ((t3 - t) * a2 + (t - t1) * a3) / (t3 - t1);
                curve.Add(((t2 - t) * b1 + (t - t1) * b2) / (t2 - t1));
            }
        }
        return curve.ToArray();
    }

    static float Change(Vector3 a, Vector3 b) => MathF.Max(MathF.Abs(a.X - b.X), MathF.Max(MathF.Abs(a.Y - b.Y), MathF.Abs(a.Z - b.Z)));

    static IEnumerable<(int x, int y)> PixelsIn(Vector2[] poly, Img img, float inset = 0)
    {
        var min = poly.Aggregate(Vector2.Min);
        var max = poly.Aggregate(Vector2.Max);
        for (int y = Math.Max(0, (int)min.Y - 1); y <= Math.Min(img.H - 1, (int)max.Y + 1); y++)
            for (int x = Math.Max(0, (int)min.X - 1); x <= Math.Min(img.W - 1, (int)max.X + 1); x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                if (LipCoverage.SignedDistance(poly, p) <= -inset) yield return (x, y);
            }
    }

    /// <summary>The lips of the reference: inside the outer contour, outside the opening.</summary>
    static List<(int x, int y)> LipPixels(Face f)
    {
        var inner = f.InnerCurve;
        return PixelsIn(f.OuterCurve, f.Before).Where(p => !LipCoverage.Inside(inner, new Vector2(p.x + 0.5f, p.y + 0.5f))).ToList();
    }

    /// <summary>The reference's lip pixels that look like lip (teeth and the dark mouth corners, which must stay bare, left out).</summary>
    static List<(int x, int y)> LipColoured(Face f)
    {
        var lips = LipPixels(f);
        float lipLight = lips.Average(p => MouthSegmentation.Light(f.Before.At(p.x, p.y)));
        return lips.Where(p => MouthSegmentation.Classify(f.Before.At(p.x, p.y), lipLight) == MouthSegmentation.Kind.Lip).ToList();
    }

    [SkippableTheory]
    [MemberData(nameof(Faces))]
    public void Nothing_is_painted_on_teeth_the_inside_of_the_mouth_or_the_eyes(string name)
    {
        Skip.If(renders.Why != null, renders.Why);
        var f = renders.Get(name);
        float lipLight = LipPixels(f).Average(p => MouthSegmentation.Light(f.Before.At(p.x, p.y)));
        var mouth = PixelsIn(f.Inner, f.Before)
            .Where(p => MouthSegmentation.Classify(f.Before.At(p.x, p.y), lipLight) != MouthSegmentation.Kind.Lip).ToList();
        var eyes = PixelsIn(MakeupLayout.RightEye.Select(i => f.Reference[i]).ToArray(), f.Before, 0.5f)
            .Concat(PixelsIn(MakeupLayout.LeftEye.Select(i => f.Reference[i]).ToArray(), f.Before, 0.5f)).ToList();
        int paintedMouth = mouth.Count(p => Change(f.Before.At(p.x, p.y), f.Look.At(p.x, p.y)) > Painted);
        int paintedEyes = eyes.Count(p => Change(f.Before.At(p.x, p.y), f.Look.At(p.x, p.y)) > Painted);
        output.WriteLine($"{name}: {paintedMouth} of {mouth.Count} teeth or mouth pixels painted, {paintedEyes} of {eyes.Count} eye pixels");
        foreach (var p in mouth.Where(p => Change(f.Before.At(p.x, p.y), f.Look.At(p.x, p.y)) > Painted).Take(5))
            output.WriteLine($"  painted ({p.x}, {p.y}): {f.Before.At(p.x, p.y)} -> {f.Look.At(p.x, p.y)}, lips' light {lipLight:0.000}");
        Assert.True(paintedMouth == 0, $"{name}: {paintedMouth} of {mouth.Count} teeth or mouth-interior pixels painted");
        Assert.True(paintedEyes == 0, $"{name}: {paintedEyes} of {eyes.Count} pixels in the eye openings painted");
    }

    // A goal still short on two faces by under a point of paint outside (the cut-off face, whose tracked
    // lip points sit 2.4 px off, and the 63 px face, where a pixel centre a fifth of a pixel past the
    // line counts as outside): bench/run-all.sh runs it and prints the figures in its table; test.sh
    // leaves the goal category out.
    [SkippableTheory]
    [Trait("Category", "Goal")]
    [MemberData(nameof(Faces))]
    public void Lipstick_covers_the_reference_lips_and_little_else(string name)
    {
        Skip.If(renders.Why != null, renders.Why);
        var f = renders.Get(name);
        var lips = LipColoured(f);
        var set = LipPixels(f).ToHashSet();
        // painted: changed by at least half as much as the lips' median pixel
        float strength = Median(lips.Select(p => Change(f.Before.At(p.x, p.y), f.Lips.At(p.x, p.y))));
        bool IsPainted((int x, int y) p) => Change(f.Before.At(p.x, p.y), f.Lips.At(p.x, p.y)) >= 0.5f * strength;
        var around = f.OuterCurve;
        var centre = around.Aggregate((a, b) => a + b) / around.Length;
        var grown = around.Select(p => centre + (p - centre) * 1.6f).ToArray();
        var painted = PixelsIn(grown, f.Before).Where(IsPainted).ToList();
        double covered = lips.Count(IsPainted) / (double)lips.Count;
        double outside = painted.Count(p => !set.Contains(p)) / (double)Math.Max(1, painted.Count);
        output.WriteLine($"{name}: covered {covered:P1}, outside {outside:P1} (median change {strength:0.00}; the tracked lip points are "
            + $"{Enumerable.Range(48, 20).Average(i => Vector2.Distance(f.Tracked[i], f.Reference[i])):0.0} px from the reference's on average)");
        Assert.True(covered >= 0.9, $"{name}: {covered:P1} of the reference lips covered");
        Assert.True(outside <= 0.1, $"{name}: {outside:P1} of the lipstick outside the reference lips");
    }

    [SkippableTheory]
    [MemberData(nameof(Faces))]
    public void The_lipstick_edge_is_as_soft_as_the_photos_own_lip_edge(string name)
    {
        Skip.If(renders.Why != null, renders.Why);
        var f = renders.Get(name);
        var outer = f.Outer;
        var inner = f.Inner;
        var centre = outer.Aggregate((a, b) => a + b) / outer.Length;
        float reach = Math.Max(3, 0.1f * f.MouthWidth);
        var photo = new List<float>();
        var lipstick = new List<float>();
        // across the middle of the upper and lower lip lines (the corners are creases, not edges)
        foreach (var (a, b) in new[] { (49, 50), (50, 51), (51, 52), (52, 53), (55, 56), (56, 57), (57, 58), (58, 59) })
        {
            var p = (f.Reference[a] + f.Reference[b]) * 0.5f;
            var e = f.Reference[b] - f.Reference[a];
            var n = Vector2.Normalize(new Vector2(e.Y, -e.X));
            if (Vector2.Dot(n, p - centre) < 0) n = -n;
            float inward = Math.Min(reach, 0.6f * LipEdge.DistanceToCurve(inner, p));
            if (inward < 1.5f) continue;
            var ts = new List<float>();
            for (float t = -inward; t <= reach; t += 0.25f) ts.Add(t);
            var before = ts.Select(t => f.Before.Sample(p + n * t)).ToArray();
            var after = ts.Select(t => f.Lips.Sample(p + n * t)).ToArray();
            // the photo: its colour along the lip-to-skin difference; the lipstick: its strength
            Vector3 lipC = Mean(before, ts, -inward, -inward / 2), skinC = Mean(before, ts, reach / 2, reach);
            var d = lipC - skinC;
            if (d.Length() < 0.035f) continue;
            var own = before.Select(c => Vector3.Dot(c - skinC, d) / d.LengthSquared()).ToArray();
            var paint = before.Zip(after, (x, y) => Change(x, y)).ToArray();
            if (StepWidth(ts, own) is float wp && StepWidth(ts, paint) is float wl) { photo.Add(wp); lipstick.Add(wl); }
        }
        Skip.If(photo.Count < 3, $"{name}: the lips' edge shows too little contrast to measure");
        float own10to90 = Median(photo), paint10to90 = Median(lipstick);
        output.WriteLine($"{name}: the photo's lip edge {own10to90:0.0} px, the lipstick's {paint10to90:0.0} px ({photo.Count} places)");
        Assert.InRange(paint10to90 / own10to90, 0.5f, 2f);
    }

    [SkippableTheory]
    [MemberData(nameof(Faces))]
    public void Lipstick_keeps_the_lips_texture(string name)
    {
        Skip.If(renders.Why != null, renders.Why);
        var f = renders.Get(name);
        var on = LipColoured(f);
        double before = Std(on.Select(p => MouthSegmentation.Light(f.Before.At(p.x, p.y))));
        double after = Std(on.Select(p => MouthSegmentation.Light(f.Lips.At(p.x, p.y))));
        output.WriteLine($"{name}: luminance std on the lips {before:0.0000} -> {after:0.0000} ({after / before:P0})");
        Assert.True(after >= 0.6 * before, $"{name}: the lips' luminance std fell from {before:0.0000} to {after:0.0000}");
    }

    /// <summary>
    /// The 10 % to 90 % width of a step: a blurred step (an error function) fitted by least
    /// squares, its width 2.563 σ; null when the profile is no step.
    /// </summary>
    static float? StepWidth(List<float> ts, float[] v)
    {
        double best = double.MaxValue;
        float width = 0;
        for (float sigma = 0.2f; sigma <= 12; sigma *= 1.08f)
            for (float t0 = ts[0] * 0.6f; t0 <= ts[^1] * 0.6f; t0 += 0.25f)
            {
                // v ≈ lo + (hi - lo) s(t), s falling from 1 (inside) to 0 (outside); lo and hi by least squares
                double sx = 0, sy = 0, sxx = 0, sxy = 0;
                int n = ts.Count;
                var s = new double[n];
                for (int k = 0; k < n; k++)
                {
                    s[k] = 0.5 * (1 - Erf((ts[k] - t0) / (sigma * Math.Sqrt(2))));
                    sx += s[k]; sy += v[k]; sxx += s[k] * s[k]; sxy += s[k] * v[k];
                }
                double det = n * sxx - sx * sx;
                if (Math.Abs(det) < 1e-9) continue;
                double slope = (n * sxy - sx * sy) / det, icpt = (sy - slope * sx) / n;
                if (slope <= 0) continue;
                double err = 0;
                for (int k = 0; k < n; k++) { double r = v[k] - icpt - slope * s[k]; err += r * r; }
                if (err < best) { best = err; width = 2.563f * sigma; }
            }
        return best == double.MaxValue ? null : width;
    }

    static double Erf(double x)
    {
        // Abramowitz and Stegun 7.1.26
        double t = 1 / (1 + 0.3275911 * Math.Abs(x));
        double y = 1 - (((((1.061405429 * t - 1.453152027) * t) + 1.421413741) * t - 0.284496736) * t + 0.254829592) * t * Math.Exp(-x * x);
        return x >= 0 ? y : -y;
    }

    static Vector3 Mean(Vector3[] c, List<float> ts, float from, float to)
    {
        var sel = c.Where((_, k) => ts[k] >= from && ts[k] <= to).ToArray();
        return sel.Length == 0 ? Vector3.Zero : sel.Aggregate((a, b) => a + b) / sel.Length;
    }

    static float Median(IEnumerable<float> values)
    {
        var s = values.OrderBy(v => v).ToArray();
        return s.Length == 0 ? 0 : s[s.Length / 2];
    }

    static double Std(IEnumerable<float> values)
    {
        var a = values.ToArray();
        double m = a.Average();
        return Math.Sqrt(a.Sum(v => (v - m) * (v - m)) / a.Length);
    }
}
