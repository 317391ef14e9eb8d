using System.Numerics;
using Glowette.Ar;
using SkiaSharp;

namespace Glowette.MakeupGen;

/// <summary>
/// The makeup textures, drawn in the mask's texture layout (see docs/MAKEUP.md for what each
/// channel means). Shapes are white with the coverage in alpha; eye-shadow details and lipstick
/// styles carry data in their colour channels too.
/// </summary>
public static class Painters
{
    public const int Large = 1024; // crisp layers: liner, lashes, lip shape
    public const int Small = 512;  // soft layers

    // ---- geometry in texture pixels ----

    static Vector2 L(int i, int size) => MakeupLayout.LandmarkUv(i) * size;

    /// <summary>One eye: corner and lid landmarks, its brow, and which way is outward on the texture.</summary>
    sealed record Eye(int Outer, int Upper1, int Upper2, int Inner, int Lower2, int Lower1, int[] Brow, float Side);

    // the subject's right eye is on the picture's left: outward is -x there
    static readonly Eye RightEye = new(36, 37, 38, 39, 40, 41, new[] { 17, 18, 19, 20, 21 }, -1);
    static readonly Eye LeftEye = new(45, 44, 43, 42, 47, 46, new[] { 26, 25, 24, 23, 22 }, 1);
    static readonly Eye[] Eyes = { RightEye, LeftEye };

    /// <summary>Catmull-Rom points through the given points (open), sampled densely.</summary>
    static List<Vector2> Smooth(IReadOnlyList<Vector2> q, int perSegment = 16, bool closed = false, float tension = 0.5f)
    {
        var r = new List<Vector2>();
        int n = q.Count;
        int segs = closed ? n : n - 1;
        for (int s = 0; s < segs; s++)
        {
            Vector2 p0 = q[closed ? (s - 1 + n) % n : Math.Max(0, s - 1)];
            Vector2 p1 = q[s % n];
            Vector2 p2 = q[(s + 1) % n];
            Vector2 p3 = q[closed ? (s + 2) % n : Math.Min(n - 1, s + 2)];
            var m1 = (p2 - p0) * tension;
            var m2 = (p3 - p1) * tension;
            for (int k = 0; k < perSegment; k++)
            {
                float t = k / (float)perSegment, t2 = t * t, t3 = t2 * t;
                r.Add((2 * t3 - 3 * t2 + 1) * p1 + (t3 - 2 * t2 + t) * m1 + (-2 * t3 + 3 * t2) * p2 + (t3 - t2) * m2);
            }
        }
        if (!closed) r.Add(q[n - 1]);
        return r;
    }

    /// <summary>Upper lash line of an eye, outer corner first.</summary>
    static List<Vector2> UpperLid(Eye e, int size) => Smooth(new[] { L(e.Outer, size), L(e.Upper1, size), L(e.Upper2, size), L(e.Inner, size) }, 24);

    static List<Vector2> LowerLid(Eye e, int size) => Smooth(new[] { L(e.Outer, size), L(e.Lower1, size), L(e.Lower2, size), L(e.Inner, size) }, 24);

    static List<Vector2> BrowLine(Eye e, int size) => Smooth(e.Brow.Select(i => L(i, size)).ToArray(), 16);

    static float EyeWidth(Eye e, int size) => Vector2.Distance(L(e.Outer, size), L(e.Inner, size));

    /// <summary>A point at fraction t (0..1) of the arc length of a polyline.</summary>
    static Vector2 At(List<Vector2> line, float t, out Vector2 tangent)
    {
        float total = 0;
        for (int i = 1; i < line.Count; i++) total += Vector2.Distance(line[i - 1], line[i]);
        float target = Math.Clamp(t, 0, 1) * total, run = 0;
        for (int i = 1; i < line.Count; i++)
        {
            float d = Vector2.Distance(line[i - 1], line[i]);
            if (run + d >= target || i == line.Count - 1)
            {
                float f = d > 0 ? (target - run) / d : 0;
                tangent = Vector2.Normalize(line[i] - line[i - 1]);
                return Vector2.Lerp(line[i - 1], line[i], Math.Clamp(f, 0, 1));
            }
            run += d;
        }
        tangent = Vector2.UnitX;
        return line[^1];
    }

    /// <summary>The unit normal of a tangent that points up the texture (v decreasing), or down.</summary>
    static Vector2 Normal(Vector2 tangent, bool up)
    {
        var n = new Vector2(-tangent.Y, tangent.X);
        if ((n.Y > 0) == up) n = -n;
        return n;
    }

    /// <summary>A band along a line, its width given per fraction, offset to one side.</summary>
    static SKPath Band(List<Vector2> line, Func<float, float> width, bool up, float offset = 0)
    {
        var path = new SKPath();
        var near = new List<Vector2>();
        var far = new List<Vector2>();
        for (int i = 0; i <= 60; i++)
        {
            float t = i / 60f;
            var p = At(line, t, out var tan);
            var n = Normal(tan, up);
            near.Add(p + n * offset);
            far.Add(p + n * (offset + width(t)));
        }
        path.MoveTo(near[0].X, near[0].Y);
        foreach (var p in near.Skip(1)) path.LineTo(p.X, p.Y);
        for (int i = far.Count - 1; i >= 0; i--) path.LineTo(far[i].X, far[i].Y);
        path.Close();
        return path;
    }

    static SKPath Polygon(IEnumerable<Vector2> pts)
    {
        var path = new SKPath();
        bool first = true;
        foreach (var p in pts)
        {
            if (first) path.MoveTo(p.X, p.Y); else path.LineTo(p.X, p.Y);
            first = false;
        }
        path.Close();
        return path;
    }

    static SKPaint Fill(float alpha = 1, float blur = 0) => new()
    {
        IsAntialias = true,
        Color = new SKColor(255, 255, 255, (byte)Math.Clamp(alpha * 255, 0, 255)),
        Style = SKPaintStyle.Fill,
        MaskFilter = blur > 0 ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur) : null,
    };

    /// <summary>A deterministic random source for a texture name.</summary>
    static Random Seeded(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        return new Random((int)(h & 0x7fffffff));
    }

    static (SKBitmap bmp, SKCanvas canvas) NewCanvas(int size)
    {
        var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        return (bmp, canvas);
    }

    static byte[] Png(SKBitmap bmp)
    {
        using var image = SKImage.FromBitmap(bmp);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Encodes straight (not premultiplied) RGBA bytes.</summary>
    static byte[] Png(byte[] rgba, int size)
    {
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromPixelCopy(info, rgba, size * 4);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Colour channels from one opaque drawing, coverage from the alpha of another.</summary>
    static byte[] Combine(SKBitmap rgb, SKBitmap alpha)
    {
        int size = rgb.Width;
        var result = new byte[size * size * 4];
        var c = rgb.GetPixelSpan();
        var a = alpha.GetPixelSpan();
        for (int i = 0; i < size * size; i++)
        {
            result[4 * i] = c[4 * i];
            result[4 * i + 1] = c[4 * i + 1];
            result[4 * i + 2] = c[4 * i + 2];
            result[4 * i + 3] = a[4 * i + 3];
        }
        return result;
    }

    // ---- eye liner ----

    public static byte[] EyeLiner(int style)
    {
        int size = Large;
        float k = size / 1024f;
        var (bmp, canvas) = NewCanvas(size);
        using (canvas)
        {
            foreach (var e in Eyes)
            {
                var upper = UpperLid(e, size);
                float ew = EyeWidth(e, size);
                var outer = L(e.Outer, size);
                var wingDir = Vector2.Normalize(new Vector2(e.Side, -0.5f));
                switch (style)
                {
                    case 0:
                        using (var p = Band(upper, t => k * (1.2f + 3.0f * (1 - t) * (1 - t * 0.3f)), up: true, offset: -0.8f * k))
                            canvas.DrawPath(p, Fill(0.95f, 0.5f * k));
                        break;
                    case 1:
                    case 3:
                        {
                            float w = style == 1 ? 7f : 5f;
                            using (var p = Band(upper, t => k * (1.5f + w * MathF.Pow(1 - t, 1.3f)), up: true, offset: -0.8f * k))
                                canvas.DrawPath(p, Fill(0.97f, 0.45f * k));
                            var top = At(upper, 0.22f, out var tan);
                            top += Normal(tan, true) * k * (1.5f + w * 0.7f);
                            var tip = outer + wingDir * ew * (style == 1 ? 0.34f : 0.4f);
                            using (var wing = Polygon(new[] { top, tip, outer + new Vector2(0, 1.2f * k) }))
                                canvas.DrawPath(wing, Fill(0.97f, 0.45f * k));
                            if (style == 3)
                            {
                                // a floating second line over the crease, ending in its own wing
                                var brow = BrowLine(e, size);
                                var crease = new List<Vector2>();
                                for (int i = 0; i <= 30; i++)
                                {
                                    float t = i / 30f;
                                    var a = At(upper, t, out _);
                                    var b = At(brow, t, out _);
                                    crease.Add(Vector2.Lerp(a, b, 0.36f));
                                }
                                crease = crease.Take(26).ToList(); // stop short of the inner corner
                                var creaseTip = tip + new Vector2(0, -ew * 0.12f) + wingDir * ew * 0.06f;
                                crease.Insert(0, creaseTip);
                                using (var p = Band(crease, t => k * (2.2f + 1.5f * (1 - t)), up: true))
                                    canvas.DrawPath(p, Fill(0.95f, 0.45f * k));
                            }
                            break;
                        }
                    case 2:
                        {
                            using (var p = Band(upper, t => k * (4f + 8f * (1 - t)), up: true, offset: -1.5f * k))
                                canvas.DrawPath(p, Fill(0.8f, 3.5f * k));
                            var lower = LowerLid(e, size);
                            using (var p = Band(lower, t => k * (5f * (1 - t) + 0.5f), up: false, offset: -0.5f * k))
                                canvas.DrawPath(p, Fill(0.65f, 3f * k));
                            break;
                        }
                }
            }
        }
        using (bmp) return Png(bmp);
    }

    // ---- lashes ----

    public static byte[] EyeLash(int style)
    {
        int size = Large;
        float k = size / 1024f;
        var (bmp, canvas) = NewCanvas(size);
        var rnd = new Random(1000 + style);
        (int count, float length, float width) = style switch
        {
            0 => (26, 0.17f, 1.7f),
            1 => (46, 0.21f, 2.4f),
            2 => (40, 0.3f, 2.2f),
            _ => (38, 0.22f, 1.9f),
        };
        using (canvas)
        {
            foreach (var e in Eyes)
            {
                var upper = UpperLid(e, size);
                float ew = EyeWidth(e, size);
                // roots along the lash line, a little denser toward the outer corner
                using (var p = Band(upper, t => k * (2.2f + 1.2f * (1 - t)), up: true, offset: -0.6f * k))
                    canvas.DrawPath(p, Fill(1f, 0.35f * k));
                for (int i = 0; i < count; i++)
                {
                    float u = (i + 0.5f) / count;
                    float t = 0.04f + 0.9f * MathF.Pow(u, 1.15f);
                    var root = At(upper, t, out var tan);
                    var n = Normal(tan, true);
                    float flare = (35 - 32 * t) * MathF.PI / 180; // outer lashes lean outward
                    var outward = new Vector2(e.Side, 0);
                    var dir = Vector2.Normalize(n * MathF.Cos(flare) + outward * MathF.Sin(flare));
                    float len = ew * length * (1.05f - 0.5f * t) * (0.85f + 0.3f * (float)rnd.NextDouble());
                    if (style == 3 && i % 4 == 1) len *= 1.35f;
                    float curl = (0.25f + 0.1f * (float)rnd.NextDouble()) * e.Side;
                    DrawLash(canvas, root, dir, len, curl, width * k);
                }
                if (style == 3 || style == 2)
                {
                    var lower = LowerLid(e, size);
                    int lowerCount = style == 3 ? 14 : 10;
                    for (int i = 0; i < lowerCount; i++)
                    {
                        float t = 0.08f + 0.7f * (i + 0.5f) / lowerCount;
                        var root = At(lower, t, out var tan);
                        var n = Normal(tan, false);
                        var dir = Vector2.Normalize(n + new Vector2(e.Side * 0.35f * (1 - t), 0));
                        float len = ew * (style == 3 ? 0.09f : 0.07f) * (1.1f - 0.5f * t);
                        DrawLash(canvas, root, dir, len, 0.1f * e.Side, width * 0.7f * k);
                    }
                }
            }
        }
        using (bmp) return Png(bmp);
    }

    /// <summary>One lash: a curved stroke that tapers from the root to a fine tip.</summary>
    static void DrawLash(SKCanvas canvas, Vector2 root, Vector2 dir, float len, float curl, float width)
    {
        var side = new Vector2(-dir.Y, dir.X);
        var ctrl = root + dir * len * 0.55f;
        var tip = root + dir * len + new Vector2(curl * len * 0.5f, 0) + side * 0;
        var left = new List<Vector2>();
        var right = new List<Vector2>();
        for (int i = 0; i <= 10; i++)
        {
            float t = i / 10f;
            var p = (1 - t) * (1 - t) * root + 2 * (1 - t) * t * ctrl + t * t * tip;
            var d = Vector2.Normalize(2 * (1 - t) * (ctrl - root) + 2 * t * (tip - ctrl));
            var s = new Vector2(-d.Y, d.X);
            float w = width * 0.5f * (1 - 0.9f * t);
            left.Add(p + s * w);
            right.Add(p - s * w);
        }
        right.Reverse();
        using var path = Polygon(left.Concat(right));
        using var paint = Fill(1f);
        canvas.DrawPath(path, paint);
    }

    // ---- eye shadow ----

    /// <summary>The lid from the lash line up to a crease at <paramref name="height"/> of the way to the brow.</summary>
    static List<Vector2> LidRegion(Eye e, int size, float height, float wing)
    {
        var upper = UpperLid(e, size);
        var brow = BrowLine(e, size);
        float ew = EyeWidth(e, size);
        var pts = new List<Vector2>();
        for (int i = 0; i <= 30; i++) pts.Add(At(upper, i / 30f, out _));
        pts.Add(L(e.Inner, size) + new Vector2(-e.Side * ew * 0.06f, -ew * 0.05f));
        for (int i = 30; i >= 0; i--)
        {
            float t = i / 30f;
            var a = At(upper, t, out _);
            var b = At(brow, t, out _);
            float h = height * (0.75f + 0.25f * MathF.Sin(MathF.PI * (1 - t)));
            pts.Add(Vector2.Lerp(a, b, h));
        }
        pts.Add(L(e.Outer, size) + new Vector2(e.Side * ew * (0.12f + wing), -ew * (0.1f + wing * 0.4f)));
        return pts;
    }

    public static byte[] EyeShadowDetails(int style, string name)
    {
        int size = Small;
        float k = size / 512f;
        var (shade, sc) = NewCanvas(size);
        var (alpha, ac) = NewCanvas(size);
        var rnd = Seeded(name);
        using (sc)
        using (ac)
        {
            sc.Clear(new SKColor(128, 128, 128, 255));
            foreach (var e in Eyes)
            {
                float ew = EyeWidth(e, size);
                var outer = L(e.Outer, size);
                var lidCentre = At(UpperLid(e, size), 0.5f, out _) + new Vector2(0, -ew * 0.12f);
                switch (style)
                {
                    case 0:
                        using (var p = Polygon(LidRegion(e, size, 0.5f, 0.05f))) ac.DrawPath(p, Fill(0.85f, 6 * k));
                        break;
                    case 1:
                        {
                            var region = LidRegion(e, size, 0.58f, 0.1f);
                            using (var p = Polygon(region)) ac.DrawPath(p, Fill(0.95f, 2.5f * k));
                            var crease = region.Skip(32).Take(31).ToList();
                            using (var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9 * k, Color = new SKColor(70, 70, 70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4 * k) })
                            using (var path = Polygon(crease)) { path.Reset(); path.MoveTo(crease[0].X, crease[0].Y); foreach (var c in crease.Skip(1)) path.LineTo(c.X, c.Y); sc.DrawPath(path, paint); }
                            using (var paint = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(lidCentre.X, lidCentre.Y + ew * 0.08f), ew * 0.3f, new[] { new SKColor(165, 165, 165), new SKColor(128, 128, 128, 0) }, SKShaderTileMode.Clamp) })
                                sc.DrawCircle(lidCentre.X, lidCentre.Y + ew * 0.08f, ew * 0.3f, paint);
                            break;
                        }
                    case 2:
                        {
                            using (var p = Polygon(LidRegion(e, size, 0.52f, 0.3f))) ac.DrawPath(p, Fill(0.92f, 5 * k));
                            var lower = LowerLid(e, size);
                            using (var p = Band(lower, t => ew * 0.09f * (1 - t) + 1, up: false, offset: -1)) ac.DrawPath(p, Fill(0.7f, 4 * k));
                            using var paint = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(outer.X, outer.Y - ew * 0.05f), ew * 0.75f, new[] { new SKColor(60, 60, 60), new SKColor(128, 128, 128, 0) }, SKShaderTileMode.Clamp) };
                            sc.DrawCircle(outer.X, outer.Y - ew * 0.05f, ew * 0.75f, paint);
                            break;
                        }
                    default:
                        {
                            using (var p = Polygon(LidRegion(e, size, 0.45f, 0.02f))) ac.DrawPath(p, Fill(0.9f, 4 * k));
                            using (var paint = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(lidCentre.X, lidCentre.Y + ew * 0.06f), ew * 0.32f, new[] { new SKColor(205, 205, 205), new SKColor(128, 128, 128, 0) }, SKShaderTileMode.Clamp) })
                                sc.DrawCircle(lidCentre.X, lidCentre.Y + ew * 0.06f, ew * 0.32f, paint);
                            // glitter
                            using var dot = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255) };
                            for (int i = 0; i < 90; i++)
                            {
                                var q = lidCentre + new Vector2((float)(rnd.NextDouble() - 0.5) * ew * 0.9f, (float)(rnd.NextDouble() - 0.5) * ew * 0.32f + ew * 0.05f);
                                sc.DrawCircle(q.X, q.Y, (0.6f + (float)rnd.NextDouble() * 0.9f) * k, dot);
                            }
                            break;
                        }
                }
            }
            // keep the eyes themselves clear
            foreach (var e in Eyes) ClearEye(ac, e, size, 1.5f * k);
        }
        using (shade) using (alpha) return Png(Combine(shade, alpha), size);
    }

    static void ClearEye(SKCanvas canvas, Eye e, int size, float blur)
    {
        var pts = UpperLid(e, size).Concat(Enumerable.Reverse(LowerLid(e, size))).ToList();
        using var p = Polygon(pts);
        using var paint = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.DstOut, Color = SKColors.White, MaskFilter = blur > 0 ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur) : null };
        canvas.DrawPath(p, paint);
    }

    public static byte[] EyeShadowColor(float r, float g, float b)
    {
        int size = Small;
        var (bmp, canvas) = NewCanvas(size);
        var baseColor = new SKColor(To8(r), To8(g), To8(b), 255);
        var deep = new SKColor(To8(r * 0.78f), To8(g * 0.78f), To8(b * 0.78f), 255);
        var light = new SKColor(To8(r + (1 - r) * 0.18f), To8(g + (1 - g) * 0.18f), To8(b + (1 - b) * 0.18f), 255);
        using (canvas)
        {
            canvas.Clear(baseColor);
            foreach (var e in Eyes)
            {
                float ew = EyeWidth(e, size);
                var outer = L(e.Outer, size);
                var brow = At(BrowLine(e, size), 0.5f, out _);
                using (var paint = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(brow.X, brow.Y), ew * 0.7f, new[] { light, light.WithAlpha(0) }, SKShaderTileMode.Clamp) })
                    canvas.DrawCircle(brow.X, brow.Y, ew * 0.7f, paint);
                using (var paint = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(outer.X, outer.Y), ew * 0.6f, new[] { deep, deep.WithAlpha(0) }, SKShaderTileMode.Clamp) })
                    canvas.DrawCircle(outer.X, outer.Y, ew * 0.6f, paint);
            }
        }
        using (bmp) return Png(bmp);
    }

    static byte To8(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);

    // ---- blush ----

    public static byte[] Blush(int style)
    {
        int size = Small;
        var (bmp, canvas) = NewCanvas(size);
        using (canvas)
        {
            for (int side = 0; side < 2; side++)
            {
                canvas.Save();
                if (side == 1) canvas.Scale(-1, 1, size / 2f, 0); // the layout is symmetric about its centre line
                var apple = (0.5f * L(41, size) + 0.2f * L(31, size) + 0.3f * L(3, size)) + new Vector2(0.004f, 0.012f) * size;
                float r = 0.085f * size;
                switch (style)
                {
                    case 0:
                        Soft(canvas, apple, r, r * 0.85f, 0, 0.8f);
                        break;
                    case 1:
                        {
                            var temple = L(0, size) + new Vector2(0.02f, -0.03f) * size;
                            var c = Vector2.Lerp(apple + new Vector2(-0.015f, 0.015f) * size, temple, 0.45f);
                            float ang = MathF.Atan2(temple.Y - apple.Y, temple.X - apple.X) * 180 / MathF.PI;
                            Soft(canvas, c, Vector2.Distance(apple, temple) * 0.62f, r * 0.5f, ang, 0.75f);
                            break;
                        }
                    case 2:
                        Soft(canvas, apple + new Vector2(0.01f, -0.005f) * size, r * 0.85f, r * 0.7f, 0, 0.65f);
                        if (side == 0) Soft(canvas, L(29, size), 0.075f * size, 0.03f * size, 0, 0.5f);
                        break;
                    default:
                        {
                            var temple = MakeupLayout.ToUv(new Vector2(0.04f, 0.2f)) * size;
                            Soft(canvas, apple, r * 0.9f, r * 0.8f, 0, 0.7f);
                            var c = Vector2.Lerp(apple, temple, 0.55f);
                            float ang = MathF.Atan2(temple.Y - apple.Y, temple.X - apple.X) * 180 / MathF.PI;
                            Soft(canvas, c, Vector2.Distance(apple, temple) * 0.55f, r * 0.55f, ang, 0.6f);
                            break;
                        }
                }
                canvas.Restore();
            }
            // never over the eyes, nostrils or lips
            foreach (var e in Eyes) ClearEye(canvas, e, size, 6);
            using (var lips = Polygon(MakeupLayout.OuterLips.Select(i => L(i, size))))
            using (var paint = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.DstOut, Color = SKColors.White, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) })
                canvas.DrawPath(lips, paint);
        }
        using (bmp) return Png(bmp);
    }

    /// <summary>A soft elliptical dab: full in the middle, fading to nothing at its rim.</summary>
    static void Soft(SKCanvas canvas, Vector2 c, float rx, float ry, float angleDegrees, float alpha)
    {
        canvas.Save();
        canvas.Translate(c.X, c.Y);
        canvas.RotateDegrees(angleDegrees);
        canvas.Scale(1, ry / rx);
        var a = (byte)(alpha * 255);
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), rx,
                new[] { new SKColor(255, 255, 255, a), new SKColor(255, 255, 255, (byte)(a * 0.55f)), new SKColor(255, 255, 255, 0) },
                new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp),
        };
        canvas.DrawCircle(0, 0, rx, paint);
        canvas.Restore();
    }

    // ---- lipstick ----

    /// <summary>The lips: the smooth outer contour minus the smooth inner one.</summary>
    public static SKPath LipsPath(int size)
    {
        // a gentle curve: the lips' own contour is close to the landmark polygon
        var outer = Smooth(MakeupLayout.OuterLips.Select(i => L(i, size)).ToArray(), 12, closed: true, tension: 0.22f);
        var inner = Smooth(MakeupLayout.InnerLips.Select(i => L(i, size)).ToArray(), 12, closed: true, tension: 0.22f);
        var path = Polygon(outer);
        using var hole = Polygon(inner);
        path.AddPath(hole);
        path.FillType = SKPathFillType.EvenOdd;
        return path;
    }

    public static byte[] LipsBase(int style)
    {
        int size = Large;
        float k = size / 1024f;
        var (bmp, canvas) = NewCanvas(size);
        using (canvas)
        using (var path = LipsPath(size))
        {
            canvas.DrawPath(path, Fill(1f, (style == 3 ? 0.7f : 1.2f) * k));
            // keep the soft rim just inside the contour so the colour never bleeds onto the skin
            using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.8f * k, BlendMode = SKBlendMode.DstOut, Color = SKColors.White, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.8f * k) };
            canvas.DrawPath(path, rim);
        }
        using (bmp) return Png(bmp);
    }

    public static byte[] LipsStyle(int style, string name)
    {
        int size = Small;
        var rgba = new byte[size * size * 4];
        var rnd = Seeded(name);
        var left = L(48, size);
        var right = L(54, size);
        var centre = (L(62, size) + L(66, size)) * 0.5f;
        float hw = Vector2.Distance(left, right) * 0.5f;
        var lower = (L(57, size) + L(66, size)) * 0.5f + new Vector2(0, -0.1f) * Vector2.Distance(L(57, size), L(66, size));
        var upperL = (L(50, size) + L(61, size)) * 0.5f;
        var upperR = (L(52, size) + L(63, size)) * 0.5f;
        float lipH = Vector2.Distance(L(57, size), L(66, size));
        float upperH = Vector2.Distance(L(51, size), L(62, size));
        (float gloss, float shimmer, float edge, float opacity) = style switch
        {
            0 => (0.45f, 0.04f, 0.15f, 0.9f),
            1 => (1f, 0.12f, 0.05f, 0.8f),
            2 => (0.25f, 0f, 1f, 1f),
            _ => (0f, 0f, 0.25f, 1f),
        };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float g = gloss * (Gauss(p, lower, hw * 0.32f, lipH * 0.3f) + 0.7f * Gauss(p, upperL, hw * 0.14f, upperH * 0.22f) + 0.7f * Gauss(p, upperR, hw * 0.14f, upperH * 0.22f));
                var d = (p - centre) / new Vector2(hw, Math.Max(lipH, upperH) * 1.15f);
                float rr = d.Length();
                float e = style == 2 ? Smoothstep(0.3f, 1.0f, rr) : edge * Smoothstep(0.75f, 1.0f, rr);
                int i = 4 * (y * size + x);
                rgba[i] = To8(Math.Min(1, g));
                rgba[i + 1] = 0;
                rgba[i + 2] = To8(e);
                rgba[i + 3] = To8(opacity);
            }
        if (shimmer > 0)
        {
            for (int n = 0; n < 1400; n++)
            {
                int x = (int)(centre.X + (rnd.NextDouble() * 2 - 1) * hw * 1.05);
                int y = (int)(centre.Y + (rnd.NextDouble() * 2 - 1) * lipH * 1.6);
                if (x < 0 || y < 0 || x >= size || y >= size) continue;
                rgba[4 * (y * size + x) + 1] = To8(shimmer * (0.5f + 0.5f * (float)rnd.NextDouble()) * 4);
            }
        }
        return Png(rgba, size);
    }

    static float Gauss(Vector2 p, Vector2 c, float sx, float sy)
    {
        float dx = (p.X - c.X) / sx, dy = (p.Y - c.Y) / sy;
        return MathF.Exp(-0.5f * (dx * dx + dy * dy));
    }

    static float Smoothstep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
