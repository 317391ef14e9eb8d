using System.Text.Json;
using OpenCvSharp;

namespace Glowette.Engine.Tests.Vision;

/// <summary>
/// A composed test picture (8-bit BGR): where its real faces are (the reference's boxes carried
/// into the picture; a sharp face only, never a blurred copy) and which of them must be the main face.
/// </summary>
public sealed record FaceFixture(string Name, Mat Picture, List<Rect2d> Faces, int MainFace) : IDisposable
{
    public void Dispose() => Picture.Dispose();
}

/// <summary>
/// Composes pictures for face detection from the public test faces at test time (nothing large is
/// kept in the repository): several faces at different sizes, a face beside a blurred copy of
/// itself, a face on a busy background, a portrait before a blurred room, and pictures with no face.
/// </summary>
public static class FaceFixtures
{
    private sealed record Source(string Image, Rect Box);

    private static readonly string[] Usable = { "obama.jpg", "biden.jpg", "32bit.png" };

    private static List<Source> Sources(string facesDir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(facesDir, "landmarks-reference.json")));
        var list = new List<Source>();
        foreach (var img in doc.RootElement.GetProperty("images").EnumerateArray())
        {
            string name = img.GetProperty("image").GetString()!;
            if (!Usable.Contains(name)) continue;
            var b = img.GetProperty("faces")[0].GetProperty("box");
            int l = b.GetProperty("left").GetInt32(), t = b.GetProperty("top").GetInt32();
            list.Add(new Source(name, new Rect(l, t, b.GetProperty("right").GetInt32() - l + 1, b.GetProperty("bottom").GetInt32() - t + 1)));
        }
        return Usable.Select(u => list.First(s => s.Image == u)).ToList();
    }

    /// <summary>A square cut around a face (twice the box, edges replicated), scaled so that the face box is <paramref name="faceSide"/> pixels.</summary>
    private static Mat Cut(string facesDir, Source s, int faceSide)
    {
        using var photo = Cv2.ImRead(Path.Combine(facesDir, s.Image), ImreadModes.Color);
        int side = 2 * s.Box.Width;
        int cx = s.Box.X + s.Box.Width / 2, cy = s.Box.Y + s.Box.Height / 2;
        int pad = side;
        using var padded = new Mat();
        Cv2.CopyMakeBorder(photo, padded, pad, pad, pad, pad, BorderTypes.Replicate);
        using var crop = new Mat(padded, new Rect(cx - side / 2 + pad, cy - side / 2 + pad, side, side));
        var scaled = new Mat();
        Cv2.Resize(crop, scaled, new Size(2 * faceSide, 2 * faceSide), 0, 0, InterpolationFlags.Area);
        return scaled;
    }

    /// <summary>Blends a cut onto the canvas through a soft oval (head and neck) with its top-left at (x, y); returns where its face box lands.</summary>
    private static Scalar Mul(Scalar s, double k) => new(s.Val0 * k, s.Val1 * k, s.Val2 * k, s.Val3 * k);
    private static Scalar Mix(Scalar a, Scalar b, double k) => new(a.Val0 * k + b.Val0 * (1 - k), a.Val1 * k + b.Val1 * (1 - k), a.Val2 * k + b.Val2 * (1 - k));

    private static Rect2d Paste(Mat canvas, Mat cut, int x, int y)
    {
        int n = cut.Width;
        using var mask = new Mat(n, n, MatType.CV_32FC1, Scalar.All(0));
        Cv2.Ellipse(mask, new Point(n / 2, n / 2 + n / 20), new Size(n * 0.36, n * 0.46), 0, 0, 360, Scalar.All(1), -1);
        Cv2.GaussianBlur(mask, mask, new Size(0, 0), n * 0.03);
        var roi = new Rect(x, y, n, n).Intersect(new Rect(0, 0, canvas.Width, canvas.Height));
        for (int r = 0; r < roi.Height; r++)
            for (int c = 0; c < roi.Width; c++)
            {
                int u = roi.X + c - x, v = roi.Y + r - y;
                float a = mask.At<float>(v, u);
                if (a <= 0) continue;
                var p = cut.At<Vec3b>(v, u);
                var q = canvas.At<Vec3b>(roi.Y + r, roi.X + c);
                canvas.Set(roi.Y + r, roi.X + c, new Vec3b(
                    (byte)(q.Item0 + (p.Item0 - q.Item0) * a), (byte)(q.Item1 + (p.Item1 - q.Item1) * a), (byte)(q.Item2 + (p.Item2 - q.Item2) * a)));
            }
        return new Rect2d(x + n / 4.0, y + n / 4.0, n / 2.0, n / 2.0);
    }

    private static Mat Gradient(int w, int h, Scalar top, Scalar bottom, int seed)
    {
        var m = new Mat(h, w, MatType.CV_8UC3);
        for (int y = 0; y < h; y++)
        {
            double k = (double)y / Math.Max(1, h - 1);
            Cv2.Line(m, new Point(0, y), new Point(w - 1, y), Mix(top, bottom, 1 - k), 1);
        }
        AddNoise(m, 6, seed);
        return m;
    }

    /// <summary>Adds uniform noise of about <paramref name="amount"/> grey levels, the same for a seed.</summary>
    private static unsafe void AddNoise(Mat m, double amount, int seed)
    {
        var bytes = new byte[m.Rows * m.Cols * 3];
        new Random(seed).NextBytes(bytes);
        fixed (byte* p = bytes)
        {
            using var noise = Mat.FromPixelData(m.Rows, m.Cols, MatType.CV_8UC3, (IntPtr)p);
            double k = amount * 2 / 255;
            Cv2.AddWeighted(m, 1, noise, k, -128 * k, m);
        }
    }

    /// <summary>Low-frequency blotches, the same for a seed.</summary>
    private static Mat Blotches(int w, int h, int seed)
    {
        var low = new Mat(Math.Max(2, h / 16), Math.Max(2, w / 16), MatType.CV_8UC3, Scalar.All(128));
        AddNoise(low, 60, seed);
        var up = new Mat();
        Cv2.Resize(low, up, new Size(w, h), 0, 0, InterpolationFlags.Cubic);
        low.Dispose();
        return up;
    }

    /// <summary>Two or three faces at clearly different sizes; the largest is the main face.</summary>
    public static List<FaceFixture> MultiFace(string facesDir)
    {
        var s = Sources(facesDir);
        var layouts = new (int source, int side)[][]
        {
            new[] { (0, 230), (1, 140), (2, 85) },
            new[] { (1, 250), (2, 120) },
            new[] { (2, 210), (0, 130), (1, 95) },
            new[] { (0, 190), (2, 150), (1, 110) },
        };
        var list = new List<FaceFixture>();
        for (int i = 0; i < layouts.Length; i++)
        {
            var canvas = Gradient(1024, 720, new Scalar(200, 190, 180), new Scalar(120, 130, 150), i);
            var faces = new List<Rect2d>();
            int x = 20;
            foreach (var (src, side) in layouts[i])
            {
                using var cut = Cut(facesDir, s[src], side);
                int y = 720 - cut.Height - 10 - (i * 37 + side) % 60;
                faces.Add(Paste(canvas, cut, x, y));
                x += cut.Width + 10;
            }
            list.Add(new FaceFixture($"multi-{i}", canvas, faces, 0));
        }
        return list;
    }

    /// <summary>A face beside a strongly blurred copy of itself, the copy as large or larger: the sharp face is the main face.</summary>
    public static List<FaceFixture> BesideBlurredCopy(string facesDir)
    {
        var s = Sources(facesDir);
        var list = new List<FaceFixture>();
        foreach (var (src, side, copyScale) in new[] { (0, 200, 1.0), (1, 180, 1.3), (2, 190, 1.15) })
        {
            var canvas = Gradient(1024, 640, new Scalar(170, 180, 190), new Scalar(90, 100, 110), src + 10);
            using var sharp = Cut(facesDir, s[src], side);
            using var big = Cut(facesDir, s[src], (int)(side * copyScale));
            using var blurred = new Mat();
            Cv2.GaussianBlur(big, blurred, new Size(0, 0), big.Width * 0.025);
            Paste(canvas, blurred, 1024 - blurred.Width - 20, 640 - blurred.Height);
            var face = Paste(canvas, sharp, 30, 640 - sharp.Height - 20);
            list.Add(new FaceFixture($"beside-blurred-{s[src].Image}", canvas, new List<Rect2d> { face }, 0));
        }
        return list;
    }

    /// <summary>A face on a busy textured background.</summary>
    public static List<FaceFixture> OnBusyBackground(string facesDir)
    {
        var s = Sources(facesDir);
        var list = new List<FaceFixture>();
        for (int i = 0; i < s.Count; i++)
        {
            var canvas = Busy(1024, 768, 40 + i);
            using var cut = Cut(facesDir, s[i], 220 - 30 * i);
            var face = Paste(canvas, cut, 120 + 150 * i, 768 - cut.Height - 30);
            list.Add(new FaceFixture($"busy-{s[i].Image}", canvas, new List<Rect2d> { face }, 0));
        }
        return list;
    }

    /// <summary>A portrait before a softly blurred room that holds a blurred face of the same size (a picture on the wall).</summary>
    public static FaceFixture PortraitBeforeBlurredRoom(string facesDir)
    {
        var s = Sources(facesDir);
        var canvas = Room(1080, 1440, 7, blur: 0);
        using (var wallFace = Cut(facesDir, s[1], 260))
            Paste(canvas, wallFace, 560, 120);
        Cv2.GaussianBlur(canvas, canvas, new Size(0, 0), 9);
        using var person = Cut(facesDir, s[0], 300);
        using var tall = new Mat();
        var face = Paste(canvas, person, 120, 560);
        return new FaceFixture("portrait-blurred-room", canvas, new List<Rect2d> { face }, 0);
    }

    /// <summary>Pictures with no face: plain and brick walls, woven fabrics, blurred rooms, in turn.</summary>
    public static List<FaceFixture> FaceLess(int count = 20)
    {
        var list = new List<FaceFixture>();
        for (int i = 0; i < count; i++)
        {
            var (name, pic) = (i % 3) switch
            {
                0 => ("wall", Wall(1024, 768, i)),
                1 => ("fabric", Fabric(1024, 768, i)),
                _ => ("blurred-room", Room(1024, 768, i, blur: 6 + i % 5 * 2)),
            };
            list.Add(new FaceFixture($"{name}-{i}", pic, new List<Rect2d>(), -1));
        }
        return list;
    }

    private static Mat Wall(int w, int h, int seed)
    {
        var rng = new Random(seed);
        var colour = new Scalar(120 + rng.Next(100), 120 + rng.Next(100), 120 + rng.Next(100));
        var m = Gradient(w, h, colour, Mul(colour, 0.8), seed);
        // soft blotches of the plaster
        using var up = Blotches(w, h, seed + 500);
        Cv2.AddWeighted(m, 0.85, up, 0.15, 0, m);
        if (seed % 2 == 0)
        {
            // bricks
            int bw = 60 + rng.Next(40), bh = bw / 3;
            for (int y = 0; y < h; y += bh)
            {
                Cv2.Line(m, new Point(0, y), new Point(w, y), Mul(colour, 0.6), 3);
                for (int x = (y / bh % 2) * bw / 2; x < w; x += bw)
                    Cv2.Line(m, new Point(x, y), new Point(x, y + bh), Mul(colour, 0.6), 3);
            }
        }
        AddNoise(m, 5, seed + 1000);
        return m;
    }

    private static Mat Fabric(int w, int h, int seed)
    {
        var rng = new Random(seed);
        var a = new Scalar(60 + rng.Next(150), 60 + rng.Next(150), 60 + rng.Next(150));
        var b = new Scalar(60 + rng.Next(150), 60 + rng.Next(150), 60 + rng.Next(150));
        double period = 6 + rng.Next(10), angle = rng.NextDouble() * Math.PI;
        var m = new Mat(h, w, MatType.CV_8UC3);
        double ca = Math.Cos(angle), sa = Math.Sin(angle);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                double u = (x * ca + y * sa) / period, v = (-x * sa + y * ca) / period;
                // over and under threads
                double k = ((int)Math.Floor(u) + (int)Math.Floor(v)) % 2 == 0 ? 0.5 + 0.5 * Math.Sin(u * Math.PI) : 0.5 + 0.5 * Math.Sin(v * Math.PI);
                var c = Mix(a, b, k);
                m.Set(y, x, new Vec3b((byte)c.Val0, (byte)c.Val1, (byte)c.Val2));
            }
        // a printed pattern on some
        if (seed % 2 == 1)
            for (int i = 0; i < 30; i++)
                Cv2.Circle(m, new Point(rng.Next(w), rng.Next(h)), 10 + rng.Next(40), Mul(b, 0.7), 4);
        AddNoise(m, 8, seed + 2000);
        return m;
    }

    private static Mat Room(int w, int h, int seed, int blur)
    {
        var rng = new Random(seed);
        var m = Gradient(w, h, new Scalar(150 + rng.Next(60), 160 + rng.Next(60), 170 + rng.Next(60)), new Scalar(80, 90, 100), seed);
        // floor, a window, shelves, a lamp, a plant, furniture
        Cv2.Rectangle(m, new Rect(0, h * 2 / 3, w, h / 3), new Scalar(60 + rng.Next(40), 90 + rng.Next(40), 120 + rng.Next(40)), -1);
        Cv2.Rectangle(m, new Rect(w / 10 + rng.Next(w / 5), h / 10, w / 4, h / 3), new Scalar(240, 235, 225), -1);
        Cv2.Line(m, new Point(w / 10, h / 10 + h / 6), new Point(w / 2, h / 10 + h / 6), new Scalar(90, 90, 90), 6);
        for (int i = 0; i < 14; i++)
        {
            var c = new Scalar(rng.Next(256), rng.Next(256), rng.Next(256));
            int x = rng.Next(w), y = rng.Next(h), rw = 40 + rng.Next(w / 4), rh = 30 + rng.Next(h / 4);
            if (i % 3 == 0) Cv2.Ellipse(m, new Point(x, y), new Size(rw / 2, rh / 2), rng.Next(180), 0, 360, c, -1);
            else Cv2.Rectangle(m, new Rect(x, y, rw, rh), c, -1);
        }
        // a round lamp shade and its stand: round blobs are what a loose detector takes for faces
        Cv2.Circle(m, new Point(w * 3 / 4, h / 3), Math.Min(w, h) / 10, new Scalar(180, 210, 235), -1);
        Cv2.Line(m, new Point(w * 3 / 4, h / 3), new Point(w * 3 / 4, h * 2 / 3), new Scalar(40, 40, 40), 8);
        if (blur > 0) Cv2.GaussianBlur(m, m, new Size(0, 0), blur);
        AddNoise(m, 3, seed + 3000);
        return m;
    }

    private static Mat Busy(int w, int h, int seed)
    {
        var rng = new Random(seed);
        var m = Fabric(w, h, seed);
        for (int i = 0; i < 160; i++)
        {
            var c = new Scalar(rng.Next(256), rng.Next(256), rng.Next(256));
            var p = new Point(rng.Next(w), rng.Next(h));
            switch (i % 4)
            {
                case 0: Cv2.Line(m, p, new Point(rng.Next(w), rng.Next(h)), c, 1 + rng.Next(6)); break;
                case 1: Cv2.Circle(m, p, 5 + rng.Next(50), c, rng.Next(2) == 0 ? -1 : 3); break;
                case 2: Cv2.Rectangle(m, new Rect(p.X, p.Y, 10 + rng.Next(90), 10 + rng.Next(90)), c, -1); break;
                default: Cv2.PutText(m, "SALE", p, HersheyFonts.HersheyDuplex, 0.5 + rng.NextDouble() * 2, c, 2); break;
            }
        }
        return m;
    }

    /// <summary>Intersection over union of two boxes.</summary>
    public static double Overlap(Rect2d a, Rect2d b)
    {
        double x0 = Math.Max(a.X, b.X), x1 = Math.Min(a.X + a.Width, b.X + b.Width);
        double y0 = Math.Max(a.Y, b.Y), y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        if (x1 <= x0 || y1 <= y0) return 0;
        double i = (x1 - x0) * (y1 - y0);
        return i / (a.Width * a.Height + b.Width * b.Height - i);
    }
}
