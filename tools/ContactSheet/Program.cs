/*
 * Command-line tool that renders makeup on test photos and writes one PNG sheet per face, with a
 * title and a before/after pair for each entry of Layers. Main reads the options, opens a hidden
 * window for the time of the rendering, and hands each loaded photo to Sheet. Sheet renders the
 * face bare once, for the landmarks and the "before" side, then renders each layer, cuts both
 * pictures with the box from Region, enlarges them and stacks the rows. The exit code is 0 when
 * done, 1 without a faces folder and 2 for an unknown option.
 */
using System.Numerics;
using Glowette.Ar;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using OpenCvSharp;
using Raylib_cs;
using EngineTexture = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.ContactSheet;

/// <summary>
/// Before/after crops of every makeup layer on every test face, at the photo's own resolution
/// (small crops are enlarged with whole pixels so that single pixels stay visible). One sheet per
/// face; a face darkened on purpose stands in for dark skin and is labelled so.
/// </summary>
public static class Program
{
    const string Usage = "usage: ContactSheet [--faces DIR] [--out DIR] [--doll N] [--only NAME] [--parts]\n  --parts  also write every before/after pair as its own picture\n";

    /// <summary>
    /// Items go to the renderer as they are. Region is a key for the method of that name: mouth,
    /// eyes or cheeks, while other text, such as "face", takes all 68 landmarks.
    /// </summary>
    record Layer(string Name, (UnlockableCatagoryTypes cat, int item, int color)[] Items, string Region);

    /// <summary>
    /// The names are only printed; the numbers choose what is rendered, so a change in the
    /// catalogue's order needs both edited. The order here is the order of the rows and of the
    /// numbers in the part files.
    /// </summary>
    static readonly Layer[] Layers =
    {
        new("lipstick satin, Cherry Kiss", new[] { (UnlockableCatagoryTypes.LIPSTICK, 0, 1) }, "mouth"),
        new("lipstick gloss, Rose Quartz", new[] { (UnlockableCatagoryTypes.LIPSTICK, 1, 0) }, "mouth"),
        new("lipstick ombre, Berry Bliss", new[] { (UnlockableCatagoryTypes.LIPSTICK, 2, 3) }, "mouth"),
        new("lipstick matte, Nude Silk", new[] { (UnlockableCatagoryTypes.LIPSTICK, 3, 2) }, "mouth"),
        new("eye shadow wash, Berry Crush", new[] { (UnlockableCatagoryTypes.EYE_SHADOW, 0, 4) }, "eyes"),
        new("eye shadow smoky, Champagne", new[] { (UnlockableCatagoryTypes.EYE_SHADOW, 2, 1) }, "eyes"),
        new("lashes volume, black", new[] { (UnlockableCatagoryTypes.EYE_LASH, 1, 0) }, "eyes"),
        new("lashes wispy, black", new[] { (UnlockableCatagoryTypes.EYE_LASH, 3, 0) }, "eyes"),
        new("liner wing, Jet Black", new[] { (UnlockableCatagoryTypes.EYE_LINER, 1, 0) }, "eyes"),
        new("liner wing, Gold Leaf", new[] { (UnlockableCatagoryTypes.EYE_LINER, 1, 5) }, "eyes"),
        new("blush apples, Rose Petal", new[] { (UnlockableCatagoryTypes.BLUSH, 0, 3) }, "cheeks"),
        new("blush sweep, Bronzed", new[] { (UnlockableCatagoryTypes.BLUSH, 1, 6) }, "cheeks"),
        new("full look", new[]
        {
            (UnlockableCatagoryTypes.EYE_SHADOW, 0, 0), (UnlockableCatagoryTypes.EYE_LINER, 1, 0), (UnlockableCatagoryTypes.EYE_LASH, 1, 0),
            (UnlockableCatagoryTypes.BLUSH, 0, 3), (UnlockableCatagoryTypes.LIPSTICK, 0, 1),
        }, "face"),
    };

    public static int Main(string[] args)
    {
        string? faces = null, outDir = null, only = null;
        int doll = 0;
        bool parts = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index, so the value is not read as an option next. For "--doll
            // 2" it steps from "--doll" to "2", and the loop then goes on behind it. A missing
            // value throws with the option's name.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--faces": faces = Next(); break;
                case "--out": outDir = Next(); break;
                case "--doll": doll = int.Parse(Next()); break;
                case "--only": only = Next(); break;
                case "--parts": parts = true; break;
                case "-h" or "--help": Console.Write(Usage); return 0;
                default: Console.Error.Write($"ContactSheet: unknown option {args[i]}\n" + Usage); return 2;
            }
        }
        faces ??= FindFaces();
        if (faces == null || !Directory.Exists(faces)) { Console.Error.WriteLine("ContactSheet: no test faces folder (--faces DIR)"); return 1; }
        outDir ??= Path.Combine(Path.GetTempPath(), "glowette-sheets");
        Directory.CreateDirectory(outDir);

        // Sorted because GetFiles promises no order.
        var photos = Directory.GetFiles(faces).Where(f => f.EndsWith(".jpg") || f.EndsWith(".png")).OrderBy(f => f).ToList();
        Log.Console = false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads the window flags when it creates the window, so this has to come before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Glowette contact sheet");
        GpuReleaseQueue.WindowAlive = true;
        try
        {
            var jobs = photos.Select(p => (Path.GetFileNameWithoutExtension(p), EngineTexture.Load(p), "")).ToList();
            // no deep-skinned test face: a darkened copy stands in for one, on the sheet only
            if (photos.FirstOrDefault(p => Path.GetFileName(p) == "biden.jpg") is { } light && EngineTexture.Load(light) is { } src)
                jobs.Add(("biden-darkened", Darken(src), "SYNTHETIC: biden.jpg darkened to stand in for deep skin"));
            foreach (var (name, photo, note) in jobs)
            {
                // A photo that did not load is left out without a message. The --only text may
                // match anywhere in the name, with case counting: "biden" selects both the photo
                // and its darkened copy.
                if (photo == null || (only != null && !name.Contains(only))) continue;
                var path = Path.Combine(outDir, name + ".png");
                if (Sheet(name, photo, note, (DollTypes)doll, path, parts)) Console.WriteLine(path);
                else Console.WriteLine($"{name}: no face found");
            }
        }
        finally
        {
            // Textures can only be released while the window's graphics context exists, so the
            // queue is emptied before the window closes, also after an exception.
            GpuReleaseQueue.Drain();
            Raylib.CloseWindow();
        }
        return 0;
    }

    static bool Sheet(string name, EngineTexture photo, string note, DollTypes doll, string path, bool parts)
    {
        // The "before" side goes through the same renderer with no items, so a pair differs by the
        // makeup alone and not by the rendering.
        var bare = OfflineRenderer.Render(photo, doll, Array.Empty<(UnlockableCatagoryTypes, int, int)>(), null);
        if (!bare.Face || bare.Landmarks == null) return false;
        var lm = bare.Landmarks;
        // Only prints a measurement for the console; the sheet is the same with or without a mask.
        if (bare.Mask is { } mask)
        {
            var fit = LipEdge.Measure(photo.Pixels, photo.Width, photo.Height, new PixelRect(0, 0, photo.Width, photo.Height),
                MaskGeometry.LipCurve(mask.Positions), MaskGeometry.MouthCurve(mask.Positions));
            // Pairs the measured curve with the mask's lip curve point by point and reports the
            // largest distance between two partners.
            Console.WriteLine($"{name}: lip edge {fit.Width:0.0} px, found on {fit.Found} of {fit.Curve.Length} points, moved by up to {fit.Curve.Zip(MaskGeometry.LipCurve(mask.Positions)).Max(p => Vector2.Distance(p.First, p.Second)):0.0} px");
        }
        using var before = ToMat(bare.Picture);
        var rows = new List<Mat>();
        // Colours are in BGR order: a title with a note is red, others dark grey. The row is
        // cloned because the label is disposed here while the rows are needed until the sheet is
        // written.
        using (var title = Label($"{name}  {photo.Width}x{photo.Height}  {note}", 1400, 40, note.Length > 0 ? new Scalar(0, 0, 200) : new Scalar(40, 40, 40)))
            rows.Add(title.Clone());
        foreach (var layer in Layers)
        {
            var made = OfflineRenderer.Render(photo, doll, layer.Items, null);
            using var after = ToMat(made.Picture);
            var box = Region(layer.Region, lm, photo.Width, photo.Height);
            // Both crops are views into the full pictures, not copies, and use the same box so
            // that the two sides line up.
            using var a = new Mat(before, box);
            using var b = new Mat(after, box);
            // Enlarges to a height of at least 260 pixels unless the width would pass 640. A
            // 100x60 box gets ceil(4.33) = 5, and 640 / 100 = 6 allows it; a 300x60 box is held to
            // 640 / 300 = 2. A box wider than 640 stays at 1.
            int scale = Math.Max(1, (int)Math.Ceiling(260.0 / box.Height));
            scale = Math.Min(scale, Math.Max(1, 640 / box.Width));
            using var a2 = Enlarge(a, scale);
            using var b2 = Enlarge(b, scale);
            using var pair = new Mat();
            // HConcat needs equal height and type, so the gap takes its rows from the enlarged
            // crop.
            using var gap = new Mat(a2.Rows, 8, MatType.CV_8UC3, Scalar.White);
            Cv2.HConcat(new[] { a2, gap, b2 }, pair);
            using var label = Label($"{layer.Name}  (x{scale})", pair.Cols, 28, new Scalar(40, 40, 40));
            using var block = new Mat();
            Cv2.VConcat(new[] { label, pair }, block);
            rows.Add(block.Clone());
            // The title is already in the list, so the first layer gets 01: "a.png" leads to
            // "a-01.png".
            if (parts) Cv2.ImWrite(Path.ChangeExtension(path, null) + $"-{rows.Count - 1:00}.png", block);
            made.Picture.Dispose();
        }
        // VConcat needs rows of one width, so each is filled with white on the right up to the
        // widest, plus 6 pixels below as spacing. A 500 pixel row beside the 1400 pixel title gets
        // 900.
        int width = rows.Max(r => r.Cols);
        var padded = rows.Select(r =>
        {
            var m = new Mat();
            Cv2.CopyMakeBorder(r, m, 0, 6, 0, width - r.Cols, BorderTypes.Constant, Scalar.White);
            return m;
        }).ToArray();
        using var sheet = new Mat();
        Cv2.VConcat(padded, sheet);
        Cv2.ImWrite(path, sheet);
        foreach (var m in rows.Concat(padded)) m.Dispose();
        return true;
    }

    /// <summary>The crop around a feature from the 68 landmarks (photo pixels).</summary>
    static Rect Region(string region, Vector2[] lm, int W, int H)
    {
        // Range takes a start and a count: 48 and 12 mean points 48 to 59, the outer lip. The
        // cheeks box is spanned by both sides of the jaw, the outer eye corners and the mouth
        // corners.
        IEnumerable<int> idx = region switch
        {
            "mouth" => Enumerable.Range(48, 12),
            "eyes" => Enumerable.Range(17, 5).Concat(Enumerable.Range(36, 6)),   // one eye, large enough to see strands
            "cheeks" => new[] { 0, 1, 2, 3, 4, 16, 15, 14, 13, 12, 36, 45, 48, 54 },
            _ => Enumerable.Range(0, 68),
        };
        var pts = idx.Select(i => lm[i]).ToArray();
        var min = pts.Aggregate(Vector2.Min);
        var max = pts.Aggregate(Vector2.Max);
        // The margin is a share of the feature's own size, added on each side. A mouth of 100x40
        // gets 35 and 14 pixels and becomes 170x68.
        var pad = (max - min) * (region == "mouth" ? 0.35f : 0.15f);
        if (region == "eyes") pad.Y = (max.Y - min.Y) * 0.4f;
        // Keeps the box inside the photo and at least one pixel in each direction, even for
        // landmarks outside the picture, so the scale in Sheet never divides by zero. The photo
        // must be at least 2x2, or Clamp throws.
        int x0 = Math.Clamp((int)(min.X - pad.X), 0, W - 2), y0 = Math.Clamp((int)(min.Y - pad.Y), 0, H - 2);
        int x1 = Math.Clamp((int)(max.X + pad.X), x0 + 1, W), y1 = Math.Clamp((int)(max.Y + pad.Y), y0 + 1, H);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Returns a matrix of its own even at scale 1, so the caller can dispose it apart from the
    /// crop. Nearest keeps each pixel a sharp square.
    /// </summary>
    static Mat Enlarge(Mat m, int scale)
    {
        var r = new Mat();
        if (scale == 1) m.CopyTo(r);
        else Cv2.Resize(m, r, new OpenCvSharp.Size(m.Cols * scale, m.Rows * scale), 0, 0, InterpolationFlags.Nearest);
        return r;
    }

    static Mat Label(string text, int width, int height, Scalar color)
    {
        var m = new Mat(height, Math.Max(width, 200), MatType.CV_8UC3, Scalar.White);
        Cv2.PutText(m, text, new OpenCvSharp.Point(6, height - 9), HersheyFonts.HersheySimplex, 0.6, color, 1, LineTypes.AntiAlias);
        return m;
    }

    /// <summary>The picture (rows top first, RGBA) as a BGR matrix.</summary>
    static Mat ToMat(EngineTexture t)
    {
        // Wraps the texture's pixel array without copying it. The conversion writes to separate
        // memory, so the result stays valid after the texture is disposed.
        using var rgba = Mat.FromPixelData(t.Height, t.Width, MatType.CV_8UC4, t.Pixels);
        var bgr = new Mat();
        Cv2.CvtColor(rgba, bgr, ColorConversionCodes.RGBA2BGR);
        return bgr;
    }

    /// <summary>A deep-skinned stand-in: the light kept per channel in warm proportions, shading and texture intact.</summary>
    static EngineTexture Darken(EngineTexture src)
    {
        var t = src.Clone();
        var p = t.Pixels;
        // Shares of red, green and blue light to keep. White turns into about (160, 138, 125): for
        // red, 0.36 to the power 1/2.2 is 0.63, times 255. Alpha is left as it was.
        var gain = new Vector3(0.36f, 0.26f, 0.21f);
        for (int i = 0; i < p.Length; i += 4)
        {
            // linear light, scaled, back to the picture's curve
            for (int c = 0; c < 3; c++)
            {
                float v = MathF.Pow(p[i + c] / 255f, 2.2f) * gain[c];
                p[i + c] = (byte)Math.Clamp(MathF.Round(MathF.Pow(v, 1 / 2.2f) * 255), 0, 255);
            }
        }
        t.Apply();
        return t;
    }

    static string? FindFaces()
    {
        // Climbs from the current folder to the root and tries the "shared" folder beside each
        // one, the nearest first. From /work/app/tools it looks in /work/app/shared, then
        // /work/shared. Null when none exists, which ends Main with code 1.
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "..", "shared", "testdata", "faces");
            if (Directory.Exists(f)) return Path.GetFullPath(f);
        }
        return null;
    }
}
