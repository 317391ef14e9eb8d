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
    /// <summary>
    /// The lists mirror those of the right eye, so both eyes and brows run from the outer end to
    /// the inner one. Fraction 0 of each lid or brow curve is therefore the outer end, and only
    /// Side changes sign.
    /// </summary>
    static readonly Eye LeftEye = new(45, 44, 43, 42, 47, 46, new[] { 26, 25, 24, 23, 22 }, 1);
    static readonly Eye[] Eyes = { RightEye, LeftEye };

    /// <summary>Catmull-Rom points through the given points (open), sampled densely.</summary>
    static List<Vector2> Smooth(IReadOnlyList<Vector2> q, int perSegment = 16, bool closed = false, float tension = 0.5f)
    {
        // An open curve of 4 points with 24 steps gives 3 * 24 + 1 = 73 points. A closed one does
        // not repeat its first point, since Polygon closes the ring.
        var r = new List<Vector2>();
        int n = q.Count;
        int segs = closed ? n : n - 1;
        for (int s = 0; s < segs; s++)
        {
            // A closed curve wraps round, with + n keeping the index from going negative. An open
            // one reuses its end point as the missing neighbour.
            Vector2 p0 = q[closed ? (s - 1 + n) % n : Math.Max(0, s - 1)];
            Vector2 p1 = q[s % n];
            Vector2 p2 = q[(s + 1) % n];
            Vector2 p3 = q[closed ? (s + 2) % n : Math.Min(n - 1, s + 2)];
            // The slope at a point follows the chord between its neighbours. A tension of 0.5 is
            // the Catmull-Rom curve; smaller values stay closer to the straight polygon, and 0
            // would give it exactly.
            var m1 = (p2 - p0) * tension;
            var m2 = (p3 - p1) * tension;
            for (int k = 0; k < perSegment; k++)
            {
                float t = k / (float)perSegment, t2 = t * t, t3 = t2 * t;
                // Cubic Hermite blend: t = 0 gives p1 itself, so the curve passes through each
                // landmark. t never reaches 1, which leaves p2 to the next segment and avoids
                // double points.
                r.Add((2 * t3 - 3 * t2 + 1) * p1 + (t3 - 2 * t2 + t) * m1 + (-2 * t3 + 3 * t2) * p2 + (t3 - t2) * m2);
            }
        }
        // No segment reaches t = 1, so the end of an open curve has to be added here.
        if (!closed) r.Add(q[n - 1]);
        return r;
    }

    /// <summary>Upper lash line of an eye, outer corner first.</summary>
    static List<Vector2> UpperLid(Eye e, int size) => Smooth(new[] { L(e.Outer, size), L(e.Upper1, size), L(e.Upper2, size), L(e.Inner, size) }, 24);

    /// <summary>
    /// Also outer corner first, so EyeOpenings can join it, reversed, to the upper lid as one ring.
    /// </summary>
    static List<Vector2> LowerLid(Eye e, int size) => Smooth(new[] { L(e.Outer, size), L(e.Lower1, size), L(e.Lower2, size), L(e.Inner, size) }, 24);

    /// <summary>
    /// Runs outer to inner like the lids, so the same fraction on lid and brow gives points roughly
    /// above each other; the double liner depends on this.
    /// </summary>
    static List<Vector2> BrowLine(Eye e, int size) => Smooth(e.Brow.Select(i => L(i, size)).ToArray(), 16);

    /// <summary>
    /// The unit for most sizes below; shapes given in eye widths keep their proportions at either
    /// texture size.
    /// </summary>
    static float EyeWidth(Eye e, int size) => Vector2.Distance(L(e.Outer, size), L(e.Inner, size));

    /// <summary>A point at fraction t (0..1) of the arc length of a polyline.</summary>
    static Vector2 At(List<Vector2> line, float t, out Vector2 tangent)
    {
        // Measures the whole line, then walks it until the target length falls inside a segment.
        // With segments of 3 and 1 and t = 0.5, the target is 2, two thirds along the first.
        // Fractions outside 0 to 1 are held at the ends.
        float total = 0;
        for (int i = 1; i < line.Count; i++) total += Vector2.Distance(line[i - 1], line[i]);
        float target = Math.Clamp(t, 0, 1) * total, run = 0;
        for (int i = 1; i < line.Count; i++)
        {
            float d = Vector2.Distance(line[i - 1], line[i]);
            // The last segment is taken in any case, since rounding can leave the running sum just
            // short of the total.
            if (run + d >= target || i == line.Count - 1)
            {
                // Two equal points make a segment of length 0; this avoids dividing by it.
                float f = d > 0 ? (target - run) / d : 0;
                tangent = Vector2.Normalize(line[i] - line[i - 1]);
                return Vector2.Lerp(line[i - 1], line[i], Math.Clamp(f, 0, 1));
            }
            run += d;
        }
        // Reached only by a line of one point, which has no direction of its own. An empty line
        // fails at the index below.
        tangent = Vector2.UnitX;
        return line[^1];
    }

    /// <summary>The unit normal of a tangent that points up the texture (v decreasing), or down.</summary>
    static Vector2 Normal(Vector2 tangent, bool up)
    {
        // Turns the tangent by 90 degrees and flips it if it faces the wrong way; y grows
        // downward. Tangent (1, 0) gives (0, 1), which is down, so up: true turns it into (0, -1).
        // The result does not depend on which way the line runs, so both eyes share the code.
        var n = new Vector2(-tangent.Y, tangent.X);
        if ((n.Y > 0) == up) n = -n;
        return n;
    }

    /// <summary>A band along a line, its width given per fraction, offset to one side.</summary>
    static SKPath Band(List<Vector2> line, Func<float, float> width, bool up, float offset = 0)
    {
        // Takes 61 points evenly spaced by length, then goes out along the near edge and back
        // along the far one. An offset of -0.006 with a width of 0.056 covers -0.006 to 0.050, so
        // a negative offset makes the band overlap the line. The caller disposes the path.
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

    /// <summary>
    /// Joins the points in the given order and closes the ring, so two edges must be passed as one
    /// there and one back. The caller disposes the path.
    /// </summary>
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

    /// <summary>
    /// White paint whose alpha is the coverage: 0.97 gives 247. Blur is Skia's sigma in pixels, so
    /// callers scale it with the texture size; 0 leaves the edge merely antialiased.
    /// </summary>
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
        // Hashes the characters by hand because .NET's string hash codes differ between processes,
        // which would move the specks on every run. The multiplication relies on wrapping at 32
        // bits, and the mask keeps the seed from being negative.
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        return new Random((int)(h & 0x7fffffff));
    }

    /// <summary>
    /// The caller disposes both, the canvas first, and reads or encodes the bitmap after that.
    /// </summary>
    static (SKBitmap bmp, SKCanvas canvas) NewCanvas(int size)
    {
        var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        return (bmp, canvas);
    }

    /// <summary>
    /// For canvas drawings, whose pixels are premultiplied; Skia converts them to the straight
    /// alpha that PNG stores.
    /// </summary>
    static byte[] Png(SKBitmap bmp)
    {
        using var image = SKImage.FromBitmap(bmp);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Encodes straight (not premultiplied) RGBA bytes.</summary>
    static byte[] Png(byte[] rgba, int size)
    {
        // Unpremul makes Skia take the colour bytes as they are. LipsBase needs this: in the mouth
        // opening alpha is 0 while the colour channels still hold data.
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromPixelCopy(info, rgba, size * 4);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    // ---- eye liner ----

    public static byte[] EyeLiner(int style)
    {
        int size = Large;
        // Pixel sizes below are written for a 1024 texture, and k rescales them.
        float k = size / 1024f;
        var (bmp, canvas) = NewCanvas(size);
        using (canvas)
        {
            foreach (var e in Eyes)
            {
                var upper = UpperLid(e, size);
                float ew = EyeWidth(e, size);
                var outer = L(e.Outer, size);
                // Outward and up at about 27 degrees above the horizontal, since y grows downward.
                var wingDir = Vector2.Normalize(new Vector2(e.Side, -0.5f));
                // There is no default case: a style outside 0 to 3 leaves the texture transparent.
                switch (style)
                {
                    case 0:
                        // Tapers from 0.056 eye widths at the outer corner (t = 0) to 0.022 at the
                        // inner one. The negative offset starts it just past the lash line, so no
                        // gap shows between liner and lashes.
                        using (var p = Band(upper, t => ew * (0.022f + 0.034f * (1 - t) * (1 - t * 0.3f)), up: true, offset: -ew * 0.006f))
                            canvas.DrawPath(p, Fill(0.97f, 0.5f * k));
                        break;
                    case 1:
                    case 3:
                        {
                            // Styles 1 and 3 share the winged line; style 3 is thinner to leave
                            // room for its second line. At the outer corner the band is 0.070 eye
                            // widths wide for style 1 and 0.058 for style 3.
                            float w = ew * (style == 1 ? 0.052f : 0.04f);
                            using (var p = Band(upper, t => ew * 0.018f + w * MathF.Pow(1 - t, 1.3f), up: true, offset: -ew * 0.006f))
                                canvas.DrawPath(p, Fill(0.97f, 0.45f * k));
                            // The wing's upper corner starts 22% along the lid, close to the
                            // band's top edge there (0.054 against 0.050 eye widths in style 1),
                            // so the two shapes merge without a step.
                            var top = At(upper, 0.22f, out var tan);
                            top += Normal(tan, true) * (ew * 0.018f + w * 0.7f);
                            var tip = outer + wingDir * ew * (style == 1 ? 0.34f : 0.4f);
                            using (var wing = Polygon(new[] { top, tip, outer + new Vector2(0, 1.2f * k) }))
                                canvas.DrawPath(wing, Fill(0.97f, 0.45f * k));
                            if (style == 3)
                            {
                                // a floating second line over the crease, ending in its own wing
                                var brow = BrowLine(e, size);
                                // Pairs points at equal fractions of lid and brow and goes 36% of
                                // the way up, so the line follows both curves.
                                var crease = new List<Vector2>();
                                for (int i = 0; i <= 30; i++)
                                {
                                    float t = i / 30f;
                                    var a = At(upper, t, out _);
                                    var b = At(brow, t, out _);
                                    crease.Add(Vector2.Lerp(a, b, 0.36f));
                                }
                                // 26 of the 31 points reach t = 25/30, about 83% of the way in.
                                crease = crease.Take(26).ToList(); // stop short of the inner corner
                                // Raised and pushed out from the first wing's tip, so the second
                                // wing floats clear of it. Inserted in front, it keeps the list
                                // outer end first, and the band stays widest at the wing.
                                var creaseTip = tip + new Vector2(0, -ew * 0.12f) + wingDir * ew * 0.06f;
                                crease.Insert(0, creaseTip);
                                using (var p = Band(crease, t => ew * (0.014f + 0.01f * (1 - t)), up: true))
                                    canvas.DrawPath(p, Fill(0.95f, 0.45f * k));
                            }
                            break;
                        }
                    case 2:
                        {
                            // The blur grows with the eye width, which turns the band into a
                            // smudge with no hard edge.
                            using (var p = Band(upper, t => ew * (0.03f + 0.06f * (1 - t)), up: true, offset: -ew * 0.008f))
                                canvas.DrawPath(p, Fill(0.85f, ew * 0.02f));
                            var lower = LowerLid(e, size);
                            // up: false makes this band grow downward from the lower lash line,
                            // from 0.041 eye widths at the outer corner to 0.006 at the inner one.
                            using (var p = Band(lower, t => ew * (0.035f * (1 - t) + 0.006f), up: false, offset: -ew * 0.004f))
                                canvas.DrawPath(p, Fill(0.7f, ew * 0.016f));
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
            0 => (30, 0.17f, 0.018f),
            1 => (46, 0.21f, 0.024f),
            2 => (40, 0.3f, 0.023f),
            _ => (38, 0.22f, 0.02f),
        };
        using (canvas)
        {
            foreach (var e in Eyes)
            {
                var upper = UpperLid(e, size);
                float ew = EyeWidth(e, size);
                // roots along the lash line, a little denser toward the outer corner
                // the lashes' roots read as a dark line along the lid
                using (var p = Band(upper, t => ew * (0.022f + 0.016f * (1 - t)), up: true, offset: -ew * 0.006f))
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
                    // a few lengths, as real lashes grow: every third a little longer, the next a little shorter
                    len *= i % 3 == 1 ? 1.15f : i % 3 == 2 ? 0.88f : 1f;
                    if (style == 3 && i % 4 == 1) len *= 1.35f;
                    float curl = (0.25f + 0.1f * (float)rnd.NextDouble()) * e.Side;
                    DrawLash(canvas, root, dir, len, curl, width * ew);
                }
                if (style == 3 || style == 2)
                {
                    var lower = LowerLid(e, size);
                    // lower lashes stay subtle: few, short, fine and faint, mostly toward the outer corner
                    int lowerCount = style == 3 ? 9 : 7;
                    for (int i = 0; i < lowerCount; i++)
                    {
                        float t = 0.3f + 0.6f * (i + 0.5f) / lowerCount;
                        var root = At(lower, t, out var tan);
                        var n = Normal(tan, false);
                        var dir = Vector2.Normalize(n + new Vector2(e.Side * 0.35f * (1 - t), 0));
                        float len = ew * (style == 3 ? 0.07f : 0.055f) * (0.75f + 0.35f * t) * (0.85f + 0.3f * (float)rnd.NextDouble());
                        DrawLash(canvas, root, dir, len, 0.1f * e.Side, width * 0.45f * ew, 0.5f);
                    }
                }
            }
        }
        using (bmp) return Png(bmp);
    }

    /// <summary>One lash: a curved stroke that tapers from the root to a fine tip.</summary>
    static void DrawLash(SKCanvas canvas, Vector2 root, Vector2 dir, float len, float curl, float width, float alpha = 1f)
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
        using var paint = Fill(alpha);
        canvas.DrawPath(path, paint);
    }

    // ---- eye shadow ----

    /// <summary>The height of a polyline at x, linearly between its points (held flat past its ends).</summary>
    static float YAt(List<Vector2> line, float x)
    {
        // The search needs x ascending, while the left eye's curves run the other way.
        // Enumerable.Reverse works on a copy; List.Reverse would reorder the frame's stored line.
        var a = line[0].X < line[^1].X ? line : Enumerable.Reverse(line).ToList();
        if (x <= a[0].X) return a[0].Y;
        for (int i = 1; i < a.Count; i++)
            if (x <= a[i].X)
            {
                float d = a[i].X - a[i - 1].X;
                // On an almost vertical step the division would blow up, so the later point's
                // height is used.
                return d > 1e-4f ? a[i - 1].Y + (a[i].Y - a[i - 1].Y) * (x - a[i - 1].X) / d : a[i].Y;
            }
        return a[^1].Y;
    }

    /// <summary>
    /// Where a texture pixel sits on an eye's lid: <c>u</c> across the eye (0 at the inner corner,
    /// 1 at the outer one, more past it), <c>s</c> up the lid (0 at the lash line, 1 at the brow;
    /// negative below the lash line) and <c>below</c> under the lower lash line in eye widths.
    /// </summary>
    sealed class LidFrame
    {
        readonly List<Vector2> _upper, _lower, _brow;
        readonly Vector2 _inner, _outer;
        public readonly float EyeWidth;

        /// <summary>
        /// The curves are built once here because At runs for each pixel and eye, over half a
        /// million times at 512 pixels square.
        /// </summary>
        public LidFrame(Eye e, int size)
        {
            _upper = UpperLid(e, size);
            _lower = LowerLid(e, size);
            _brow = BrowLine(e, size);
            _inner = L(e.Inner, size);
            _outer = L(e.Outer, size);
            EyeWidth = Vector2.Distance(_inner, _outer);
        }

        public (float u, float s, float below) At(Vector2 p)
        {
            // The signed divisor makes u grow outward on both eyes. With the inner corner at x =
            // 200 and the outer at 100, x = 75 gives 1.25.
            float u = (p.X - _inner.X) / (_outer.X - _inner.X);
            // past the corners the lash line keeps rising outward (a natural wing) and at the inner corner
            float lid = YAt(_upper, p.X) - EyeWidth * (0.28f * Sq(Math.Max(0, u - 1)) + 0.35f * Math.Max(0, u - 1) + 0.25f * Sq(Math.Max(0, -u)));
            // Keeps the brow at least a quarter of an eye width above the lid, so the division
            // below cannot reach zero where the curves come close.
            float brow = Math.Min(YAt(_brow, p.X), lid - EyeWidth * 0.25f);
            // With the lid at y = 200 and the brow at 150, y = 175 gives 0.5 and y = 210, under
            // the lash line, gives -0.2.
            float s = (lid - p.Y) / (lid - brow);
            float below = (p.Y - YAt(_lower, p.X)) / EyeWidth;
            return (u, s, below);
        }
    }

    static float Sq(float x) => x * x;

    /// <summary>1 up to <paramref name="from"/>, easing to 0 at <paramref name="to"/>.</summary>
    static float Fade(float x, float from, float to) => 1 - Smoothstep(from, to, x);

    /// <summary>
    /// Alpha holds the coverage, and the equal colour channels hold a shade in which 0.5 is
    /// neutral, higher is lighter and lower is deeper. Each pixel is measured in both eyes' lid
    /// frames.
    /// </summary>
    public static byte[] EyeShadowDetails(int style, string name)
    {
        int size = Small;
        var rgba = new byte[size * size * 4];
        // Only the specks of style 3 use this source; the other styles do not depend on the name.
        // ToArray below fixes the specks once, since a lazy sequence would draw new ones at each
        // pixel.
        var rnd = Seeded(name);
        var frames = Eyes.Select(e => new LidFrame(e, size)).ToArray();
        // glitter specks: positions on the lid in (u, s)
        var specks = style == 3
            ? Enumerable.Range(0, 110).Select(_ => (u: (float)rnd.NextDouble() * 1.1f - 0.02f, s: (float)Math.Pow(rnd.NextDouble(), 1.4) * 0.4f, r: 0.006f + (float)rnd.NextDouble() * 0.01f, v: 0.5f + 0.5f * (float)rnd.NextDouble())).ToArray()
            : Array.Empty<(float u, float s, float r, float v)>();
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float alpha = 0, shade = 0.5f;
                foreach (var f in frames)
                {
                    var (u, s, below) = f.At(p);
                    // Skips pixels well outside this eye's makeup before the costly part; a style
                    // that reaches further needs wider limits here.
                    if (u < -0.6f || u > 2f || s > 1.3f || s < -2.5f) continue;
                    // across the eye: soft at the inner corner, out past the outer one
                    float across = Smoothstep(-0.12f, 0.18f, u);
                    // up the lid: from just under the lash line (the eye itself is cleared below) up toward the crease
                    float a, v = 0.5f;
                    switch (style)
                    {
                        case 0: // soft wash: deepest at the lashes, fading out by the crease, a satin sheen on the lid
                            // Full strength up to s = 0.1 and gone at 0.64. In the middle of the
                            // lid at s = 0.37 the fade is one half, so alpha is 0.46.
                            a = 0.92f * Fade(s, 0.1f, 0.64f) * across * Fade(u, 1.0f, 1.32f);
                            v = 0.5f + 0.08f * MathF.Exp(-0.5f * (Sq((u - 0.5f) / 0.3f) + Sq((s - 0.15f) / 0.15f)));
                            break;
                        case 1: // cut crease: a lit lid, a defined (still soft) deeper crease
                            {
                                a = 0.95f * Fade(s, 0.36f, 0.66f) * across * Fade(u, 1.05f, 1.4f);
                                // A soft stripe centred at s = 0.44 that starts away from the
                                // inner corner.
                                float crease = MathF.Exp(-0.5f * Sq((s - 0.44f) / 0.08f)) * Smoothstep(0.1f, 0.5f, u);
                                float lit = MathF.Exp(-0.5f * (Sq((u - 0.5f) / 0.22f) + Sq((s - 0.14f) / 0.13f)));
                                // The shade runs from about 0.30 in the crease to 0.64 in the lit
                                // spot.
                                v = 0.5f - 0.2f * crease + 0.14f * lit;
                                break;
                            }
                        case 2: // smoky wing: deepest at the outer corner, swept up and out, smudged under the eye
                            {
                                // The upper limit rises from 0.5 at the inner corner to about 0.66
                                // at u = 1.3, which gives the upward sweep.
                                float height = 0.5f + 0.12f * Math.Clamp(u, 0, 1.3f);
                                a = 0.95f * Fade(s, 0.1f, height + 0.04f) * across * Fade(u, 1.15f, 1.6f) * (0.72f + 0.28f * Math.Clamp(u, 0, 1));
                                // This style cuts the wash at the lash line itself, before the
                                // smudge is added. The shared cut further down would erase the
                                // smudge, so it leaves style 2 out.
                                a *= Smoothstep(-0.12f, 0.0f, s);
                                // The smudge reaches 0.12 eye widths below the lower lash line,
                                // and only under the outer part of the eye, from about u = 0.35 to
                                // 1.2.
                                float under = Fade(below, 0.0f, 0.12f) * Smoothstep(-0.03f, 0.0f, below) * Smoothstep(0.35f, 0.85f, u) * Fade(u, 1.0f, 1.2f);
                                a = Math.Max(a, 0.65f * under);
                                v = 0.5f - 0.22f * Smoothstep(0.3f, 1.05f, u) * Fade(s, 0.1f, 0.6f);
                                break;
                            }
                        default: // glitter halo: a wash with a lit, sparkling centre
                            {
                                a = 0.92f * Fade(s, 0.1f, 0.6f) * across * Fade(u, 1.0f, 1.3f);
                                float lit = MathF.Exp(-0.5f * (Sq((u - 0.5f) / 0.26f) + Sq((s - 0.14f) / 0.16f)));
                                v = 0.5f + 0.1f * lit;
                                foreach (var g in specks)
                                {
                                    // Distance in units of the speck's radius. Steps in s count as
                                    // 0.45 eye widths, which keeps specks roughly round; radii run
                                    // from about 3 to 8 pixels at this size.
                                    float d = MathF.Sqrt(Sq((u - g.u) * f.EyeWidth) + Sq((s - g.s) * f.EyeWidth * 0.45f)) / (g.r * size);
                                    // Specks peak between 0.75 and 1 and fall off to their rim.
                                    // Max keeps the brightest where they overlap and never darkens
                                    // the lit centre.
                                    if (d < 1) v = Math.Max(v, 0.5f + 0.5f * g.v * (1 - d * d));
                                }
                                break;
                            }
                    }
                    // the eye opening is cleared after; below the lash line the wash ends within a few pixels
                    if (style != 2) a *= Smoothstep(-0.12f, 0.0f, s);
                    // The eye with more coverage sets alpha and shade. If the weaker one still
                    // touches the pixel, the deeper of the two shades is kept.
                    if (a > alpha) { alpha = a; shade = v; }
                    else if (a > 0.01f) shade = Math.Min(shade, v);
                }
                int i = 4 * (y * size + x);
                byte sv = To8(shade);
                rgba[i] = rgba[i + 1] = rgba[i + 2] = sv;
                rgba[i + 3] = To8(alpha);
            }
        // keep the eyes themselves clear
        var eyes = EyeOpenings(size, 1.2f * size / 512f);
        // Scales alpha down by the eye's coverage: 200 under a half covered pixel (128) becomes
        // 200 * 127 / 255 = 99. The shade channels stay as they are.
        for (int j = 0; j < size * size; j++) rgba[4 * j + 3] = (byte)(rgba[4 * j + 3] * (255 - eyes[j]) / 255);
        return Png(rgba, size);
    }

    /// <summary>Coverage (0-255) of both eye openings, softened by <paramref name="blur"/>.</summary>
    static byte[] EyeOpenings(int size, float blur) => Coverage(size, canvas =>
    {
        foreach (var e in Eyes)
        {
            // Upper lid from outer to inner, then the lower lid back again, which makes one closed
            // ring.
            var pts = UpperLid(e, size).Concat(Enumerable.Reverse(LowerLid(e, size))).ToList();
            using var p = Polygon(pts);
            canvas.DrawPath(p, Fill(1, blur));
        }
    });

    /// <summary>The alpha (0-255) of a drawing, one byte a pixel.</summary>
    static byte[] Coverage(int size, Action<SKCanvas> draw)
    {
        var (bmp, canvas) = NewCanvas(size);
        using (bmp)
        {
            // The canvas is disposed before the pixels are read, so all drawing has ended. Alpha
            // is the fourth byte of each pixel.
            using (canvas) draw(canvas);
            var px = bmp.GetPixelSpan();
            var a = new byte[size * size];
            for (int j = 0; j < a.Length; j++) a[j] = px[4 * j + 3];
            return a;
        }
    }

    /// <summary>
    /// Takes colour channels from 0 to 1 and fills the whole texture opaquely, so this picture
    /// carries colour and no shape.
    /// </summary>
    public static byte[] EyeShadowColor(float r, float g, float b)
    {
        int size = Small;
        var (bmp, canvas) = NewCanvas(size);
        var baseColor = new SKColor(To8(r), To8(g), To8(b), 255);
        // Deep keeps 78% of each channel, and light moves 18% of the way to white: 0.5 becomes
        // 0.39 and 0.59.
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
                // The gradient ends in the same colour at alpha 0. Fading to transparent black
                // could grey the edge of the glow.
                using (var paint = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(brow.X, brow.Y), ew * 0.7f, new[] { light, light.WithAlpha(0) }, SKShaderTileMode.Clamp) })
                    canvas.DrawCircle(brow.X, brow.Y, ew * 0.7f, paint);
                // Painted second, so the deeper outer corner lies on top where the two glows
                // overlap.
                using (var paint = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(outer.X, outer.Y), ew * 0.6f, new[] { deep, deep.WithAlpha(0) }, SKShaderTileMode.Clamp) })
                    canvas.DrawCircle(outer.X, outer.Y, ew * 0.6f, paint);
            }
        }
        using (bmp) return Png(bmp);
    }

    /// <summary>
    /// The clamp comes before the cast because a byte would wrap: 1.2 gives 255 and not 50.
    /// </summary>
    static byte To8(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);

    // ---- blush ----

    /// <summary>A soft elliptical dab: its centre, radii (about two standard deviations), angle and strength.</summary>
    readonly record struct Dab(Vector2 C, float Rx, float Ry, float AngleDegrees, float Alpha)
    {
        /// <summary>Gaussian falloff: no edge anywhere, so the flush has no visible shape.</summary>
        public float At(Vector2 p)
        {
            // Turns the offset into the dab's own axes and measures it in standard deviations,
            // each half a radius. At distance Rx along the long axis x is 2, so about 14% of the
            // strength is left.
            float a = AngleDegrees * MathF.PI / 180, cos = MathF.Cos(a), sin = MathF.Sin(a);
            var d = p - C;
            float x = (d.X * cos + d.Y * sin) / (Rx * 0.5f), y = (-d.X * sin + d.Y * cos) / (Ry * 0.5f);
            return Alpha * MathF.Exp(-0.5f * (x * x + y * y));
        }
    }

    /// <summary>The dabs of a blush style on the subject's right cheek (the picture's left).</summary>
    static List<Dab> BlushDabs(int style, int size, bool nose)
    {
        var dabs = new List<Dab>();
        var apple = (0.5f * L(41, size) + 0.2f * L(31, size) + 0.3f * L(3, size)) + new Vector2(0.004f, 0.012f) * size;
        float r = 0.085f * size;
        switch (style)
        {
            case 0:
                {
                    // the apple, swept softly up along the cheekbone toward the ear, fading as it goes
                    var bone = L(1, size) + new Vector2(0.05f, -0.035f) * size;
                    float ang = MathF.Atan2(bone.Y - apple.Y, bone.X - apple.X) * 180 / MathF.PI;
                    for (int k = 0; k < 5; k++)
                    {
                        float t = k / 4f;
                        dabs.Add(new Dab(Vector2.Lerp(apple, bone, t * 0.85f), r * (1.1f - 0.25f * t), r * (0.78f - 0.2f * t), ang, 0.55f - 0.3f * t));
                    }
                    break;
                }
            case 1:
                {
                    var temple = L(0, size) + new Vector2(0.02f, -0.03f) * size;
                    var c = Vector2.Lerp(apple + new Vector2(-0.015f, 0.015f) * size, temple, 0.45f);
                    float ang = MathF.Atan2(temple.Y - apple.Y, temple.X - apple.X) * 180 / MathF.PI;
                    dabs.Add(new Dab(c, Vector2.Distance(apple, temple) * 0.75f, r * 0.62f, ang, 0.9f));
                    break;
                }
            case 2:
                dabs.Add(new Dab(apple + new Vector2(0.01f, -0.005f) * size, r, r * 0.85f, 0, 0.85f));
                if (nose) dabs.Add(new Dab(L(29, size), 0.09f * size, 0.04f * size, 0, 0.55f));
                break;
            default:
                {
                    var temple = MakeupLayout.ToUv(new Vector2(0.04f, 0.2f)) * size;
                    dabs.Add(new Dab(apple, r * 1.05f, r * 0.95f, 0, 0.85f));
                    var c = Vector2.Lerp(apple, temple, 0.55f);
                    float ang = MathF.Atan2(temple.Y - apple.Y, temple.X - apple.X) * 180 / MathF.PI;
                    dabs.Add(new Dab(c, Vector2.Distance(apple, temple) * 0.65f, r * 0.65f, ang, 0.7f));
                    break;
                }
        }
        return dabs;
    }

    public static byte[] Blush(int style)
    {
        int size = Small;
        // Both lists describe the same cheek; the left one is evaluated at the mirrored pixel
        // below.
        var right = BlushDabs(style, size, nose: true);
        var left = BlushDabs(style, size, nose: false);
        // never over the eyes or lips
        var clear = EyeOpenings(size, 10);
        var lips = Coverage(size, c =>
        {
            using var p = Polygon(MakeupLayout.OuterLips.Select(i => L(i, size)));
            c.DrawPath(p, Fill(1, 8));
        });
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var mirrored = new Vector2(size - p.X, p.Y); // the layout is symmetric about its centre line
                // Multiplies what each dab leaves uncovered, so overlaps build up without passing
                // 1: two dabs of 0.5 give 0.75, where a sum would give 1.
                float none = 1;
                foreach (var d in right) none *= 1 - d.At(p);
                foreach (var d in left) none *= 1 - d.At(mirrored);
                int j = y * size + x;
                float a = (1 - none) * (1 - clear[j] / 255f) * (1 - lips[j] / 255f);
                int i = 4 * j;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = To8(a);
            }
        return Png(rgba, size);
    }

    // ---- lipstick ----

    /// <summary>The lips: the smooth outer contour minus the smooth inner one (or without the hole).</summary>
    public static SKPath LipsPath(int size, bool withOpening = true)
    {
        // a gentle curve: the lips' own contour is close to the landmark polygon
        var outer = Smooth(MakeupLayout.OuterLips.Select(i => L(i, size)).ToArray(), 12, closed: true, tension: 0.22f);
        var path = Polygon(outer);
        // The caller disposes the returned path. Without the opening it is the outer contour
        // alone, so the mouth is filled too.
        if (withOpening)
        {
            var inner = Smooth(MakeupLayout.InnerLips.Select(i => L(i, size)).ToArray(), 12, closed: true, tension: 0.22f);
            using var hole = Polygon(inner);
            path.AddPath(hole);
        }
        // Even-odd turns the inner contour into a hole whichever way its points run; the winding
        // rule would need the opposite direction.
        path.FillType = SKPathFillType.EvenOdd;
        return path;
    }

    /// <summary>
    /// Alpha: the lips minus the mouth opening. Rgb: the lips with the opening filled, for the
    /// shader's own per-pixel opening cut from the tracked points.
    /// </summary>
    public static byte[] LipsBase(int style)
    {
        // The two masks differ only in the mouth opening, so they must share size and style to
        // match along the outer edge.
        int size = Large;
        var lips = LipsAlpha(size, style, withOpening: true);
        var filled = LipsAlpha(size, style, withOpening: false);
        var rgba = new byte[size * size * 4];
        for (int i = 0; i < lips.Length; i++)
        {
            rgba[4 * i] = rgba[4 * i + 1] = rgba[4 * i + 2] = filled[i];
            rgba[4 * i + 3] = lips[i];
        }
        return Png(rgba, size);
    }

    static byte[] LipsAlpha(int size, int style, bool withOpening)
    {
        float k = size / 1024f;
        var (bmp, canvas) = NewCanvas(size);
        using (bmp)
        {
            using (canvas)
            using (var path = LipsPath(size, withOpening))
            {
                // Style 3 gets a crisper edge, with a blur of 0.7 pixels against 1.2 at full size.
                canvas.DrawPath(path, Fill(1f, (style == 3 ? 0.7f : 1.2f) * k));
                // keep the soft rim just inside the contour so the colour never bleeds onto the skin
                using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.8f * k, BlendMode = SKBlendMode.DstOut, Color = SKColors.White, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.8f * k) };
                // DstOut removes coverage under the stroke. The path includes the inner contour
                // when there is an opening, so that edge is trimmed as well.
                canvas.DrawPath(path, rim);
            }
            var a = new byte[size * size];
            var px = bmp.GetPixelSpan();
            // Copied out while the bitmap is still alive, and after the canvas has been disposed.
            for (int i = 0; i < a.Length; i++) a[i] = px[4 * i + 3];
            return a;
        }
    }

    /// <param name="style">0 plain, 2 ombre (darker toward the edge); the others plain.</param>
    /// <param name="finish">0 satin, 1 sheer, 2 matte, 3 gloss: the gloss (r) and opacity (a) channels.</param>
    public static byte[] LipsStyle(int style, int finish, string name)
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
        (float gloss, float shimmer, float opacity) = finish switch
        {
            1 => (0.3f, 0f, 0.55f),     // sheer: a wash of colour, the lips show through
            2 => (0f, 0f, 1f),          // matte: full colour, no shine
            3 => (1f, 0.12f, 0.8f),     // gloss: wet highlights, a little shimmer
            _ => (0.45f, 0.04f, 0.9f),  // satin
        };
        float edge = style == 2 ? 1f : finish == 2 ? 0.25f : finish == 3 ? 0.05f : 0.15f;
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
        // The peak is 1 at the centre and not scaled to unit area; one sx or sy away leaves about
        // 0.61.
        float dx = (p.X - c.X) / sx, dy = (p.Y - c.Y) / sy;
        return MathF.Exp(-0.5f * (dx * dx + dy * dy));
    }

    static float Smoothstep(float a, float b, float x)
    {
        // The two limits must differ, since their distance is the divisor. For limits 0.1 and 0.5,
        // x = 0.2 gives t = 0.25 and a result of 0.156.
        float t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
