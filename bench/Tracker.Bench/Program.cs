// Timing and accuracy harness for the face tracker.
//   dotnet run -c Release --project bench/Tracker.Bench -- [load|landmarks|detect|accuracy|fixtures|boxmap|lipgrid|lipfit|lipsense|all] [--faces DIR] [--out DIR]
//   lipfit [--configs] [--no-variants]: the lipstick against the reference lips, the photo tracked as a copy and as itself
using System.Diagnostics;
using System.Text.Json;
using Glowette.Engine;
using Glowette.Engine.Vision;
using OpenCvSharp;
using Glowette.Engine.Tests.Vision;

// The set-up order matters: photos, then model, then detector, landmarker and reference, because
// the mode functions below read these variables directly. Exit code 2 means no photos, 3 no model.
Log.Console = false;
// The first argument without leading dashes is the mode, so it has to come before options that
// take a value: in "--faces pics detect" the mode would be "pics".
string mode = args.FirstOrDefault(a => !a.StartsWith("--")) ?? "all";
string faces = ArgValue("--faces") ?? FindFaces() ?? "";
if (!Directory.Exists(faces)) { Console.Error.WriteLine("test photos not found; pass --faces DIR"); return 2; }
string modelPath = LandmarkModelLoader.ResolveModelPath();
string benchDir = Path.Combine(Path.GetTempPath(), "glowette-tracker-bench");
Directory.CreateDirectory(benchDir);
// One cache file in the temporary folder, shared by the loaders started here and kept between
// runs.
string cache = Path.Combine(benchDir, LandmarkModelCache.FileName);

LandmarkModel? model = null;
if (mode is "load" or "all") model = BenchLoad();
// Loads only when BenchLoad has not already supplied a model.
model ??= LandmarkModelLoader.Start(modelPath, cache).Wait();
if (model == null) { Console.Error.WriteLine("the model did not load"); return 3; }
using var detector = FaceDetection.CreateDefault(out string? detectorNote);
Console.WriteLine(detectorNote == null ? $"detector: BlazeFace ({((BlazeFaceDetector)detector).ModelPath})" : "detector: Haar cascade; " + detectorNote);
// One landmarker serves all modes and keeps its settings. A mode that changes Jitter, LipRefit or
// the box mapping leaves them changed for whatever runs after it.
using var landmarker = new FaceLandmarker(model, detector, createDetector: false);
if (args.Contains("--no-lip-refit")) landmarker.LipRefit = false;
var reference = LoadReference();
if (mode is "landmarks" or "all") BenchLandmarks();
if (mode is "detect" or "all") BenchDetect();
if (mode is "accuracy" or "all") Accuracy();
if (mode is "fixtures" or "all") Fixtures();
// This and the other modes compared with == run only when named; "all" leaves them out.
if (mode == "boxfit") BoxFit();
if (mode == "boxmap") BoxMap();
if (mode == "lipgrid") LipGrid();
if (mode == "smallest") Smallest();
if (mode == "grid") Grid();
if (mode is "lipfit" or "lipsense") LipFitMode();
if (mode is "photo" or "all") BenchPhoto();
return 0;

LandmarkModel? BenchLoad()
{
    // Without this an earlier run's cache would be loaded and the conversion never timed. Deleting
    // a file that does not exist is no error.
    File.Delete(cache);
    var before = Process.GetCurrentProcess();
    LandmarkModelLoader? conv = LandmarkModelLoader.Start(modelPath, cache);
    var m = conv.Wait();
    Console.WriteLine($"first conversion (read, parse, write cache): {conv!.Elapsed.TotalMilliseconds:F0} ms");
    Console.WriteLine($"  peak working set after conversion: {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:F0} MB");
    Console.WriteLine($"  model arrays: {m!.MemoryBytes / 1048576.0:F1} MB, cache file: {new FileInfo(cache).Length / 1048576.0:F1} MB");
    // Drops the converted model before the cache loads, so the heap figure below covers one model.
    // The second collection frees what the finalizers released after the first.
    m = null;
    conv = null;
    GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
    var times = new List<double>();
    LandmarkModel? last = null;
    for (int i = 0; i < 7; i++)
    {
        // Lets go of the previous model before the next load, so two are not held at once.
        last = null;
        GC.Collect();
        var l = LandmarkModelLoader.Start(modelPath, cache);
        last = l.Wait();
        // Stops the bench rather than report a conversion as a cache load.
        if (!l.FromCache) throw new Exception("the cache was not used");
        times.Add(l.Elapsed.TotalMilliseconds);
    }
    GC.Collect();
    Console.WriteLine($"load from cache: median {Median(times):F1} ms, min {times.Min():F1} ms (7 loads)");
    Console.WriteLine($"  managed heap with one model loaded: {GC.GetTotalMemory(true) / 1048576.0:F0} MB, working set {Process.GetCurrentProcess().WorkingSet64 / 1048576.0:F0} MB");
    // The last loaded model goes on to serve the other modes, which saves another load.
    return last;
}

void BenchLandmarks()
{
    // One pass per reference face, with the reference's own box, so detection plays no part in
    // these times.
    foreach (var (image, box) in reference.SelectMany(r => r.boxes.Select(b => (r.image, b))))
    {
        using var mat = Cv2.ImRead(Path.Combine(faces, image), ImreadModes.Color);
        var pts = new float[136];
        var times = new List<double>();
        for (int i = 0; i < 3000; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            With(mat, src => { model!.Predict(src, box, pts); return 0; });
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        // The first 200 of 3000 calls are warm-up; the figures rest on the other 2800.
        times.RemoveRange(0, 200);
        // Counted in a loop of its own, so that the growing list of times is not included. The
        // integer division drops fractions: 99 bytes over 100 calls show as 0.
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) With(mat, src => { model!.Predict(src, box, pts); return 0; });
        long alloc = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / 100;
        Console.WriteLine($"landmarks given the box, {image}: median {Median(times):F3} ms, p90 {Percentile(times, 0.9):F3} ms, {alloc} bytes allocated per face");
    }
}

void BenchDetect()
{
    foreach (string image in new[] { "obama.jpg", "biden.jpg", "32bit.png", "obama-240p.jpg" })
    {
        using var full = Cv2.ImRead(Path.Combine(faces, image), ImreadModes.Color);
        // a picture of about 1024 pixels on its longer side, as the tracker gets it from the game manager
        double s = 1024.0 / Math.Max(full.Cols, full.Rows);
        using var mat = new Mat();
        // Scales the longer side to 1024, so 2048 x 1536 becomes 1024 x 768. A smaller picture is
        // enlarged.
        Cv2.Resize(full, mat, new Size((int)Math.Round(full.Cols * s), (int)Math.Round(full.Rows * s)), 0, 0, InterpolationFlags.Area);
        var total = new List<double>();
        var det = new List<double>();
        var lm = new List<double>();
        for (int i = 0; i < 60; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            var fit = With(mat, src => landmarker.FindLargestFace(src));
            total.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            // The split times exist only when a face was found. If none was, these lists stay
            // empty and their medians print as NaN.
            if (fit != null) { det.Add(fit.DetectMs); lm.Add(fit.LandmarksMs); }
        }
        total.RemoveRange(0, 5);
        Console.WriteLine($"detection + landmarks, {image} at {mat.Cols} x {mat.Rows}: median {Median(total):F1} ms (detect {Median(det):F1}, landmarks with refit {Median(lm):F2})");
    }
    // no face at all: every fallback (edge padding, turned copies) runs
    {
        var blank = new byte[1024 * 768 * 4];
        // The fixed seed gives the same noise on each run, so times can be compared between
        // builds.
        var noise = new Random(7);
        noise.NextBytes(blank);
        var times = new List<double>();
        for (int i = 0; i < 15; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            var none = landmarker.FindLargestFace(new PixelSource(blank, 1024, 768, PixelLayout.Rgba32));
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (none != null) Console.WriteLine("  (a face was reported in noise)");
        }
        Console.WriteLine($"no face in 1024 x 768 noise: median {Median(times):F1} ms");
    }
    // a 12000 x 12000 RGBA picture
    var big = new byte[12000L * 12000 * 4];
    {
        using var face = Cv2.ImRead(Path.Combine(faces, "obama.jpg"), ImreadModes.Color);
        using var rgba = new Mat();
        Cv2.CvtColor(face, rgba, ColorConversionCodes.BGR2RGBA);
        using var scaled = new Mat();
        // The face fills 9100 x 11370 of the picture. The remaining 2900 columns and 630 rows keep
        // the array's zeros.
        Cv2.Resize(rgba, scaled, new Size(9100, 11370));
        unsafe
        {
            // The Mat below writes straight into the managed array, so the array is pinned and the
            // Mat disposed before the pin ends. The indexed rectangle is a view, which is why
            // CopyTo changes big itself.
            fixed (byte* p = big)
            {
                using var dst = Mat.FromPixelData(12000, 12000, MatType.CV_8UC4, (IntPtr)p, 12000 * 4);
                scaled.CopyTo(dst[new Rect(0, 0, 9100, 11370)]);
            }
        }
    }
    // A single run, so this figure includes any first-time cost at this size.
    long t = Stopwatch.GetTimestamp();
    var bigFit = landmarker.FindLargestFace(new PixelSource(big, 12000, 12000, PixelLayout.Rgba32));
    Console.WriteLine($"detection + landmarks, 12000 x 12000 RGBA: {Stopwatch.GetElapsedTime(t).TotalMilliseconds:F0} ms, face {(bigFit != null ? bigFit.Box.ToString() : "none")}, peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:F0} MB");
}

// Fits each reference face in four ways (refined, mapped box only, raw detector box, no mouth
// refit) and compares the landmarks with the reference points.
void Accuracy()
{
    // how the Haar box relates to the reference box, and how close the landmarks come
    double sumErr = 0, sumErrNoRefine = 0, sumErrRaw = 0, sumLips = 0, sumLips0 = 0; int n = 0;
    foreach (var r in reference)
    {
        using var mat = Cv2.ImRead(Path.Combine(faces, r.image), ImreadModes.Color);
        for (int f = 0; f < r.boxes.Count; f++)
        {
            var refBox = r.boxes[f];
            var refPts = r.points[f];
            var haars = With(mat, src => detector.Detect(src));
            // A face that is not detected is left out of n, so the averages cover found faces
            // only.
            if (haars.Count == 0) { Console.WriteLine($"  {r.image}: no face found"); continue; }
            var h = haars[0].Box;
            // The centre in pixel indexes: a box at X = 10 with width 5 covers 10 to 14, so its
            // centre is 10 + 4 / 2 = 12.
            double hcx = h.X + (h.Width - 1) / 2, hcy = h.Y + (h.Height - 1) / 2;
            Console.WriteLine($"  {r.image}: ref-centre − haar-centre x {(refBox.CenterX - hcx) / h.Width:+0.000;-0.000} y {(refBox.CenterY - hcy) / h.Width:+0.000;-0.000} (× w), side ratio {refBox.Width / h.Width:F3}");
            double iod = Iod(refPts);
            landmarker.Refine = true;
            var fit = With(mat, src => landmarker.FindLargestFace(src))!;
            // One setting is switched off for one fit and then restored, so each result differs
            // from the refined one by that step alone. Keep the pairs together when adding another
            // comparison.
            landmarker.Refine = false;
            var fitNo = With(mat, src => landmarker.FindLargestFace(src))!;
            landmarker.Refine = true;
            var raw = With(mat, src => landmarker.Fit(src, FaceBox.FromRect((int)Math.Round(h.X), (int)Math.Round(h.Y), (int)Math.Round(h.Width), (int)Math.Round(h.Height))));
            landmarker.LipRefit = false;
            var noLip = With(mat, src => landmarker.FindLargestFace(src))!;
            landmarker.LipRefit = true;
            // Dividing by the eye distance makes pictures of different sizes comparable: 2 px off
            // with the eyes 100 px apart is 2 %.
            double e = MeanDist(fit.Points, refPts) / iod, e0 = MeanDist(fitNo.Points, refPts) / iod, er = MeanDist(raw.Points, refPts) / iod;
            // Indexes 48 to 67 are the lip points; the upper bound is exclusive.
            double lips = MeanDist(fit.Points, refPts, 48, 68) / iod, lips0 = MeanDist(noLip.Points, refPts, 48, 68) / iod;
            sumLips += lips; sumLips0 += lips0;
            Console.WriteLine($"    mean point error / inter-ocular: refined {e * 100:F2} %, mapped box only {e0 * 100:F2} %, raw detector box {er * 100:F2} %  (box {fit.Box} vs reference {refBox})");
            Console.WriteLine($"    lips 48-67: with the mouth refit {lips * 100:F2} %, without {lips0 * 100:F2} %");
            sumErr += e; sumErrNoRefine += e0; sumErrRaw += er; n++;
        }
    }
    Console.WriteLine($"accuracy over {n} faces: refined {sumErr / n * 100:F2} %, mapped box only {sumErrNoRefine / n * 100:F2} %, raw detector box {sumErrRaw / n * 100:F2} % of the inter-ocular distance");
    Console.WriteLine($"  lips: with the mouth refit {sumLips / n * 100:F2} %, without {sumLips0 / n * 100:F2} %");
}

void Fixtures()
{
    // the composed pictures: faces found, main face right, false faces on face-less pictures
    string? outDir = ArgValue("--out");
    if (outDir != null) Directory.CreateDirectory(outDir);
    // Built as a whole because the summary needs the count. The loop disposes each picture once it
    // has been scored and, with --out, saved.
    var withFaces = FaceFixtures.MultiFace(faces).Concat(FaceFixtures.BesideBlurredCopy(faces)).Concat(FaceFixtures.OnBusyBackground(faces))
        .Append(FaceFixtures.PortraitBeforeBlurredRoom(faces)).ToList();
    int real = 0, found = 0, mainRight = 0, multiReal = 0, multiFound = 0;
    foreach (var fx in withFaces)
    {
        var fits = With(fx.Picture, src => landmarker.FindFaces(src));
        // Counts real faces that some report overlaps by more than 0.4, so two reports on one face
        // still count once.
        int hits = fx.Faces.Count(f => fits.Any(d => FaceFixtures.Overlap(f, new Rect2d(d.Box.Left, d.Box.Top, d.Box.Width, d.Box.Height)) > 0.4));
        // The first reported face is taken as the tracker's choice of main face, so this depends
        // on the order FindFaces returns.
        bool main = fits.Count > 0 && FaceFixtures.Overlap(fx.Faces[fx.MainFace], new Rect2d(fits[0].Box.Left, fits[0].Box.Top, fits[0].Box.Width, fits[0].Box.Height)) > 0.4;
        real += fx.Faces.Count; found += hits; if (main) mainRight++;
        if (fx.Name.StartsWith("multi")) { multiReal += fx.Faces.Count; multiFound += hits; }
        Console.WriteLine($"  {fx.Name}: {hits}/{fx.Faces.Count} faces found, {fits.Count} reported [{string.Join(", ", fits.Select(f => $"{f.Confidence:F2} {f.Box}"))}], main face {(main ? "right" : "WRONG")}");
        if (outDir != null) Cv2.ImWrite(Path.Combine(outDir, fx.Name + ".png"), fx.Picture);
        fx.Dispose();
    }
    int falseFaces = 0, n = 0;
    foreach (var fx in FaceFixtures.FaceLess(20))
    {
        var fits = With(fx.Picture, src => landmarker.FindFaces(src));
        // These pictures hold no face, so whatever is reported counts as false.
        falseFaces += fits.Count; n++;
        if (fits.Count > 0) Console.WriteLine($"  {fx.Name}: {fits.Count} false face(s) [{string.Join(", ", fits.Select(f => $"{f.Confidence:F2} {f.Box}"))}]");
        if (outDir != null) Cv2.ImWrite(Path.Combine(outDir, fx.Name + ".png"), fx.Picture);
        fx.Dispose();
    }
    // The 100.0 forces a floating-point division: 2 of 3 faces print as 67 %, where integers would
    // give 66.
    Console.WriteLine($"fixtures: main face right on {mainRight}/{withFaces.Count}; multi-face pictures {multiFound}/{multiReal} faces ({100.0 * multiFound / multiReal:F0} %); all {found}/{real}; {falseFaces} false faces on {n} face-less pictures");
}

void Smallest()
{
    // the smallest face the detector finds in a 1024 × 768 picture
    using var full = Cv2.ImRead(Path.Combine(faces, "obama.jpg"), ImreadModes.Color);
    // The scale comes from the first reference entry, so that entry has to be obama.jpg, the
    // picture opened above.
    var rb = reference[0].boxes[0];
    foreach (int side in new[] { 80, 64, 56, 48, 40, 32, 24 })
    {
        // Shrinks the whole picture until the reference box is this wide: a 240 px box and a side
        // of 48 give 0.2.
        double s = (double)side / rb.Width;
        using var small = new Mat();
        Cv2.Resize(full, small, new Size((int)(full.Cols * s), (int)(full.Rows * s)), 0, 0, InterpolationFlags.Area);
        using var canvas = new Mat(768, 1024, MatType.CV_8UC3, Scalar.All(140));
        int x = 400, y = 300;
        // The rectangle is a view of the canvas, so the copy lands in it. The shrunken picture
        // must fit into the 624 x 468 pixels right of and below (400, 300), or the view cannot be
        // made.
        small.CopyTo(new Mat(canvas, new Rect(x, y, small.Cols, small.Rows)));
        var found = With(canvas, src => detector.Detect(src));
        Console.WriteLine($"face box {side} px: {(found.Count > 0 ? $"found, confidence {found.Max(f => f.Confidence):F2}" : "not found")}");
    }
}

void LipGrid()
{
    // lip error against the reference on the copy the app tracks (1024 px on the longer side, nearest-pixel scaling)
    var copies = reference.Select(r =>
    {
        using var full = Cv2.ImRead(Path.Combine(faces, r.image), ImreadModes.Color);
        double s = 1024.0 / Math.Max(full.Cols, full.Rows);
        var m = new Mat();
        Cv2.Resize(full, m, new Size((int)Math.Round(full.Cols * s), (int)Math.Round(full.Rows * s)), 0, 0, InterpolationFlags.Nearest);
        // The factors use the rounded size of the copy, so they can differ slightly between x and
        // y and from 1 / s.
        return (m, sx: (double)full.Cols / m.Cols, sy: (double)full.Rows / m.Rows);
    }).ToList();
    // the floor: the reference's own box carried onto the copy
    foreach (double jit in new[] { 0.0, 0.03 })
    {
        var per = new List<string>(); double sum = 0;
        for (int i = 0; i < copies.Count; i++)
        {
            var (m, sx, sy) = copies[i];
            var rb = reference[i].boxes[0];
            // Moves the box onto the copy through pixel centres: with sx = 2, a centre at 1023.5
            // becomes 1024 / 2 - 0.5 = 511.5. Using the reference's box takes detector error out
            // of the result.
            var box = FaceBox.Square((rb.CenterX + 0.5) / sx - 0.5, (rb.CenterY + 0.5) / sy - 0.5, rb.Width / sx);
            var pts = new float[136];
            landmarker.Jitter = jit;
            With(m, src => { landmarker.FitJittered(src, box, pts); return 0; });
            // Even indexes are x and odd ones y. The points go back to the full picture's pixels,
            // where the reference points are.
            pts = pts.Select((v, k) => (float)(k % 2 == 0 ? (v + 0.5) * sx - 0.5 : (v + 0.5) * sy - 0.5)).ToArray();
            var rp = reference[i].points[0];
            double e = MeanDist(pts, rp, 48, 68) / Iod(rp);
            sum += e; per.Add($"{e * 100:F2}");
        }
        Console.WriteLine($"reference box on the copy, jitter {jit:F2}: lips {sum / copies.Count * 100:F2} % [{string.Join(" ", per)}]");
    }
    // Here -1 means no lip refit, and 0 or more is passed on as LipRefitSide. Moves matter only
    // with a refit, so the skip below leaves 3 * (1 + 2 * 3) = 21 lines.
    foreach (double jit in new[] { 0.0, 0.015, 0.03 })
    foreach (int lip in new[] { -1, 0, 300 })
    foreach (int moves in new[] { 0, 2, 6 })
    {
        if (lip < 0 && moves > 0) continue;
        // All four settings are written for each combination, so nothing is carried over from the
        // one before.
        landmarker.Jitter = jit; landmarker.LipRefit = lip >= 0; landmarker.LipRefitSide = Math.Max(0, lip); landmarker.LipRefitMoves = moves;
        var per = new List<string>(); double sum = 0, sumAll = 0;
        for (int i = 0; i < copies.Count; i++)
        {
            var (m, sx, sy) = copies[i];
            // Needs a face to be found in each copy; the grid has no path for a miss.
            var fit = With(m, src => landmarker.FindLargestFace(src))!;
            var pts = fit.Points.Select((v, k) => (float)(k % 2 == 0 ? (v + 0.5) * sx - 0.5 : (v + 0.5) * sy - 0.5)).ToArray();
            var rp = reference[i].points[0];
            double e = MeanDist(pts, rp, 48, 68) / Iod(rp), ea = MeanDist(pts, rp) / Iod(rp);
            sum += e; sumAll += ea; per.Add($"{e * 100:F2}");
        }
        Console.WriteLine($"jitter {jit:F3} lips {(lip < 0 ? "no refit" : lip == 0 ? "refit" : "refit x" + lip)} moves {moves}: lips {sum / copies.Count * 100:F2} % [{string.Join(" ", per)}], all points {sumAll / copies.Count * 100:F2} %");
    }
}

void LipFitMode()
{
    string? root = FindRoot();
    // Without a solution root the path is taken relative to the current directory, and a missing
    // texture then throws when it is loaded.
    string lips = Path.Combine(root ?? ".", "assets", "Resources", "Makeup", "BELSA", "LIPSTICK_01.png");
    var loader = LandmarkModelLoader.Start(modelPath, cache);
    // This mode ends here; the settings and variants below belong to lipfit alone.
    if (mode == "lipsense") { LipFit.Sensitivity(loader, faces, lips, reference); CropCheck(); return; }
    // Each entry pairs a label with a change to a new tracker's landmarker. The first changes
    // nothing and is the baseline for the rest.
    var configs = new List<(string, Action<FaceLandmarker>)> { ("as built", _ => { }) };
    if (args.Contains("--configs"))
    {
        configs.Add(("lip refit over 6 moved boxes", l => l.LipRefitMoves = 6));
        configs.Add(("no lip refit", l => l.LipRefit = false));
        configs.Add(("face and lips over boxes moved by 5 %", l => { l.LipRefitMoves = 6; l.Jitter = 0.05; }));
    }
    // With variants each face is scored on seven pictures: itself, two sizes, mirrored, two turns
    // and blurred.
    LipFit.Run(loader, faces, lips, reference, configs, new[] { "copy", "photo" }, !args.Contains("--no-variants"));
}

void BenchPhoto()
{
    // the tracker handed a camera-sized photo itself, against the 1024-px nearest-pixel copy
    var loader = LandmarkModelLoader.Start(modelPath, cache);
    foreach (var (w, h) in new[] { (1024, 768), (4032, 3024) })
    {
        using var bgr = Cv2.ImRead(Path.Combine(faces, "obama.jpg"), ImreadModes.Color);
        using var big = new Mat();
        // Fills the height and keeps the proportions, so the result must not be wider than the
        // canvas. An 800 x 1000 picture at 3024 rows becomes 2419 wide and is centred with 806
        // columns to its left.
        Cv2.Resize(bgr, big, new Size(h * bgr.Cols / bgr.Rows, h), 0, 0, InterpolationFlags.Linear);
        using var canvas = new Mat(h, w, MatType.CV_8UC3, Scalar.All(120));
        big.CopyTo(new Mat(canvas, new Rect((w - big.Cols) / 2, 0, big.Cols, big.Rows)));
        using var rgba = new Mat();
        Cv2.CvtColor(canvas, rgba, ColorConversionCodes.BGR2RGBA);
        var bytes = new byte[w * h * 4];
        // One copy is enough because a Mat newly filled by CvtColor has no gaps between rows.
        System.Runtime.InteropServices.Marshal.Copy(rgba.Data, bytes, 0, bytes.Length);
        var photo = new Glowette.Engine.Graphics.Texture2D(w, h, bytes);
        var tracker = new Glowette.Ar.MivoVisage();
        tracker.UseLoader(loader);
        tracker.Create();
        var itself = new List<double>(); var again = new List<double>(); var copy = new List<double>();
        for (int i = 0; i < 12; i++)
        {
            tracker.Create(); // forgets the last picture
            long t0 = Stopwatch.GetTimestamp();
            tracker.TrackPicture(photo);
            itself.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            // No Create in between, so this times the tracker on a picture it has just seen.
            t0 = Stopwatch.GetTimestamp();
            tracker.TrackPicture(photo);
            again.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            // Clears the tracker again, so the copy is tracked from the same fresh state as the
            // photo was.
            tracker.Create();
            t0 = Stopwatch.GetTimestamp();
            // Inside the timed part: making the copy and reading its pixels are part of what this
            // route costs.
            var c = Glowette.Ar.ArPipeline.TrackingCopy(photo, 1024);
            byte[]? px = null;
            Glowette.Ar.MivoUtils.GetTexturePixels(ref px, c, true);
            tracker.Track(c.Width, c.Height, px, Glowette.Ar.FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGBA);
            copy.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        var detect = new List<double>();
        for (int i = 0; i < 8; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // The same pixels without landmarks or tracker, to show how much of the tracking time
            // is detection.
            detector.Detect(new PixelSource(bytes, w, h, PixelLayout.Rgba32));
            detect.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        Console.WriteLine($"  detection alone {Median(detect):F1} ms");
        if (args.Contains("--resize"))
        {
            var a = new List<double>(); var b2 = new List<double>(); var c3 = new List<double>();
            for (int i = 0; i < 8; i++)
            {
                using var o1 = new Mat(); using var o2 = new Mat(); using var o3 = new Mat(); using var o4 = new Mat();
                long t0 = Stopwatch.GetTimestamp();
                Cv2.Resize(rgba, o1, new Size(256, 192), 0, 0, InterpolationFlags.Area);
                a.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                t0 = Stopwatch.GetTimestamp();
                // The whole-number factor brings the width down to 512 or a little more before the
                // final resize: 4032 / 512 gives 7 and a 576 x 432 picture, 1024 gives 2 and 512 x
                // 384.
                int k = Math.Max(1, w / 512);
                Cv2.Resize(rgba, o2, new Size(w / k, h / k), 0, 0, InterpolationFlags.Area);
                Cv2.Resize(o2, o3, new Size(256, 192), 0, 0, InterpolationFlags.Area);
                b2.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                t0 = Stopwatch.GetTimestamp();
                Cv2.CvtColor(rgba, o4, ColorConversionCodes.RGBA2RGB);
                c3.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            Console.WriteLine($"  area to 256 {Median(a):F1} ms; integer factor first {Median(b2):F1} ms; colour conversion of the whole {Median(c3):F1} ms");
        }
        // Two warm-up rounds are dropped from each list, which leaves ten.
        foreach (var l in new[] { itself, again, copy }) l.RemoveRange(0, 2);
        Console.WriteLine($"{w} x {h} photo: tracked as itself median {Median(itself):F1} ms (the same picture again {Median(again):F1} ms); via the 1024-px copy {Median(copy):F1} ms");
    }
}

void CropCheck()
{
    // obama_partial_face.jpg is obama.jpg cut: where does it lie in it, and how do the two references' lips agree?
    using var a = Cv2.ImRead(Path.Combine(faces, "obama.jpg"), ImreadModes.Grayscale);
    using var b = Cv2.ImRead(Path.Combine(faces, "obama_partial_face.jpg"), ImreadModes.Grayscale);
    double best = double.MaxValue; int bx = 0, by = 0;
    int aCols = a.Cols, aRows = a.Rows, bCols = b.Cols;
    // Tries each column offset and seven row offsets and keeps the one with the smallest mean grey
    // difference. The cut picture must not be wider than the full one, or nothing is compared.
    for (int dy = -3; dy <= 3; dy++)
    for (int dx = 0; dx <= aCols - bCols; dx++)
    {
        double sum = 0; int n = 0;
        // Sampling every third pixel keeps the search short. Rows up to 497 are read, so the cut
        // picture needs at least 498 rows.
        for (int y = 200; y < 500; y += 3)
            for (int x = 0; x < bCols; x += 3)
            {
                // Rows that fall outside the full picture are skipped and not counted, so the mean
                // stays comparable between offsets.
                int ya = y + dy; if (ya < 0 || ya >= aRows) continue;
                sum += Math.Abs(a.At<byte>(ya, x + dx) - b.At<byte>(y, x)); n++;
            }
        if (sum / n < best) { best = sum / n; bx = dx; by = dy; }
    }
    Console.WriteLine($"partial = obama shifted by ({bx}, {by}), mean abs difference {best:F2}");
    // Both pictures have to be in the reference file, or First throws.
    var ra = reference.First(r => r.image == "obama.jpg"); var rb = reference.First(r => r.image == "obama_partial_face.jpg");
    Console.WriteLine($"obama ref box {ra.boxes[0]} -> in the partial's pixels left {ra.boxes[0].Left - bx}, top {ra.boxes[0].Top - by}; partial ref box {rb.boxes[0]}");
    // A point at x in the full picture lies at x - bx in the cut one. The sum runs over the 20 lip
    // points, hence the division by 20 below.
    double e = 0; for (int j = 48; j < 68; j++) e += Math.Sqrt(Math.Pow(ra.points[0][j][0] - bx - rb.points[0][j][0], 2) + Math.Pow(ra.points[0][j][1] - by - rb.points[0][j][1], 2));
    Console.WriteLine($"the two references' lips (rounded) differ by {e / 20:F2} px on average");
    string root = FindRoot() ?? ".";
    var lips = Glowette.Engine.Graphics.Texture2D.Load(Path.Combine(root, "assets", "Resources", "Makeup", "BELSA", "LIPSTICK_01.png"))!;
    var loader = LandmarkModelLoader.Start(modelPath, cache);
    var m = loader.Wait()!;
    using var bgrB = Cv2.ImRead(Path.Combine(faces, "obama_partial_face.jpg"), ImreadModes.Color); using var rgbaB = new Mat(); Cv2.CvtColor(bgrB, rgbaB, ColorConversionCodes.BGR2RGBA);
    using var bgrA = Cv2.ImRead(Path.Combine(faces, "obama.jpg"), ImreadModes.Color); using var rgbaA = new Mat(); Cv2.CvtColor(bgrA, rgbaA, ColorConversionCodes.BGR2RGBA);
    var refB = LipFit.UnroundedReference(m, rgbaB, rb.boxes[0], rb.points[0]);
    var refA = LipFit.UnroundedReference(m, rgbaA, ra.boxes[0], ra.points[0]).Select(p => new System.Numerics.Vector2(p.X - bx, p.Y - by)).ToArray();
    // Paint is not symmetric: its first outline places the lipstick and its last one is the
    // yardstick. The pair is therefore scored both ways, which shows how far two references for
    // one face agree.
    var c1 = LipFit.Paint(lips, refA, rgbaB.Cols, rgbaB.Rows, refB);
    Console.WriteLine($"the uncut face's reference, carried onto the cut one, against the cut face's reference: {c1.Covered:P1} covered, {c1.Outside:P1} outside");
    var c2 = LipFit.Paint(lips, refB, rgbaB.Cols, rgbaB.Rows, refA);
    Console.WriteLine($"the cut face's reference against the uncut face's, carried over: {c2.Covered:P1} covered, {c2.Outside:P1} outside");
    var tracker = new Glowette.Ar.MivoVisage(); tracker.UseLoader(loader); tracker.Create();
    // Tracks the cut picture itself, then scores that one fit against both references. It needs a
    // face to be found.
    var ours = LipFit.Track(tracker, rgbaB, "photo")!;
    var c3 = LipFit.Paint(lips, ours, rgbaB.Cols, rgbaB.Rows, refA);
    var c4 = LipFit.Paint(lips, ours, rgbaB.Cols, rgbaB.Rows, refB);
    Console.WriteLine($"our fit on the cut face against the uncut face's reference carried over: {c3.Covered:P1} / {c3.Outside:P1}; against the cut face's own: {c4.Covered:P1} / {c4.Outside:P1}");
}

void BoxMap()
{
    // how the reference box relates to BlazeFace's key points: each face at several scales and mirrored
    var down = new List<double>(); var side = new List<double>(); var across = new List<double>();
    var boxDy = new List<double>(); var boxSide = new List<double>();
    foreach (var r in reference)
    {
        using var full = Cv2.ImRead(Path.Combine(faces, r.image), ImreadModes.Color);
        // Five sizes, each plain and mirrored, give up to ten samples per picture.
        foreach (double s in new[] { 1.0, 0.8, 0.6, 0.45, 0.33 })
        foreach (bool mirror in new[] { false, true })
        {
            using var mat = new Mat();
            Cv2.Resize(full, mat, new Size((int)Math.Round(full.Cols * s), (int)Math.Round(full.Rows * s)), 0, 0, InterpolationFlags.Area);
            if (mirror) Cv2.Flip(mat, mat, FlipMode.Y);
            var found = With(mat, src => detector.Detect(src));
            var rb = r.boxes[0];
            // Brings the reference box to the resized picture; the mirrored case then flips the
            // centre the same way Cv2.Flip moved the pixels.
            double rcx = rb.CenterX * mat.Cols / (double)full.Cols, rcy = rb.CenterY * mat.Rows / (double)full.Rows, rside = (rb.Width - 1) * s;
            if (mirror) rcx = mat.Cols - 1 - rcx;
            // Picks the detection whose centre is nearest to the reference, by the sum of the x
            // and y distances. Only detections with key points qualify, so a detector that gives
            // none yields no samples.
            var hit = found.Where(f => f.KeyPoints != null).OrderBy(f => Math.Abs(f.Box.X + f.Box.Width / 2 - rcx) + Math.Abs(f.Box.Y + f.Box.Height / 2 - rcy)).FirstOrDefault();
            if (hit.KeyPoints == null) { Console.WriteLine($"  {r.image} × {s} {(mirror ? "mirrored" : "")}: no face"); continue; }
            var k = hit.KeyPoints;
            var re = k[BlazeKeyPoints.RightEye]; var le = k[BlazeKeyPoints.LeftEye]; var m = k[BlazeKeyPoints.Mouth];
            // Builds axes that turn with the head: the origin is midway between the eyes, one axis
            // runs from the right eye to the left, the other at right angles to it.
            double ex = (re.X + le.X) / 2, ey = (re.Y + le.Y) / 2, lx = le.X - re.X, ly = le.Y - re.Y, len = Math.Sqrt(lx * lx + ly * ly);
            double nx = -ly / len, ny = lx / len;
            // Eye-to-mouth height along the second axis, the unit for the ratios below. Eyes at
            // (100, 100) and (160, 100) with the mouth at (130, 160) give h = 60, and a box centre
            // at (130, 130) is then 0.5 down and 0 across.
            double h = (m.X - ex) * nx + (m.Y - ey) * ny;
            down.Add(((rcx - ex) * nx + (rcy - ey) * ny) / h);
            across.Add(((rcx - ex) * lx + (rcy - ey) * ly) / len / h);
            side.Add(rside / h);
            // The same relation in terms of the detector's box. Comparing the two spreads shows
            // which predicts the reference box more steadily.
            boxDy.Add((rcy - (hit.Box.Y + hit.Box.Height / 2)) / hit.Box.Width);
            boxSide.Add(rside / hit.Box.Width);
            Console.WriteLine($"  {r.image} × {s} {(mirror ? "mirrored" : "        ")}: conf {hit.Confidence:F3}, eye-mouth height {h:F1} px; centre down {down[^1]:F3}, across {across[^1]:+0.000;-0.000}, side {side[^1]:F3} (× height); by the box: dy {boxDy[^1]:+0.000;-0.000}, side {boxSide[^1]:F3} (× box width)");
        }
    }
    // Mean and standard deviation, dividing by the count itself. It needs at least one sample,
    // since Average throws on an empty list.
    static string Ms(List<double> v) { double m = v.Average(); return $"{m:F3} ± {Math.Sqrt(v.Average(x => (x - m) * (x - m))):F3}"; }
    Console.WriteLine($"over {down.Count} matches: centre below the eye line {Ms(down)}, across {Ms(across)}, side {Ms(side)} (× eye-to-mouth height)");
    Console.WriteLine($"  by BlazeFace's box instead: centre dy {Ms(boxDy)}, side {Ms(boxSide)} (× box width)");
}

void Grid()
{
    var mats = reference.Select(r => Cv2.ImRead(Path.Combine(faces, r.image), ImreadModes.Color)).ToList();
    // Detection runs once per picture, because the grid varies only what happens to the box
    // afterwards. Each picture must yield a detection, as the first one is taken unchecked.
    var haar = mats.Select(m => With(m, src => detector.Detect(src))[0].Box).ToList();
    // 2 * 3 * 3 * 3 * 3 = 162 combinations, one output line each.
    foreach (double sx in new[] { 0.0, -0.02 })
    foreach (double sy in new[] { 0.08, 0.10, 0.12 })
    foreach (double side in new[] { 0.92, 0.94, 0.96 })
    foreach (double blend in new[] { 0.0, 0.5, 1.0 })
    foreach (double jit in new[] { 0.0, 0.03, 0.05 })
    {
        landmarker.Jitter = jit;
        landmarker.CenterShiftX = sx; landmarker.CenterShiftY = sy; landmarker.SideScale = side; landmarker.RefineBlend = blend;
        double sum = 0; var per = new List<string>();
        for (int i = 0; i < mats.Count; i++)
        {
            var box = landmarker.MapDetectorBox(haar[i]);
            var pts = new float[136];
            With(mats[i], src => { model!.Predict(src, box, pts); return 0; });
            var est = landmarker.BoxFromLandmarks(pts);
            // Moves from the mapped box towards the one estimated from the first landmarks: 0
            // keeps the mapped box, 1 takes the estimate, and at 0.5 centres of 100 and 104 give
            // 102.
            var b2 = FaceBox.Square(box.CenterX + blend * (est.CenterX - box.CenterX), box.CenterY + blend * (est.CenterY - box.CenterY), box.Width + blend * (est.Width - box.Width));
            // The second fit overwrites pts, so the estimate above has to be taken first.
            With(mats[i], src => { landmarker.FitJittered(src, b2, pts); return 0; });
            double e = MeanDist(pts, reference[i].points[0]) / Iod(reference[i].points[0]);
            sum += e; per.Add($"{e * 100:F2}");
        }
        Console.WriteLine($"sx {sx:+0.00;-0.00} sy {sy:F2} side {side:F2} blend {blend:F1} jitter {jit:F2}: mean {sum / mats.Count * 100:F2} %  [{string.Join(" ", per)}]");
    }
}

// Feeds the reference's own points to BoxFromLandmarks, so what differs from the reference box is
// the error of that estimate alone, without any from the landmark model.
void BoxFit()
{
    foreach (var r in reference)
        for (int f = 0; f < r.boxes.Count; f++)
        {
            var pts = r.points[f].SelectMany(p => new float[] { p[0], p[1] }).ToArray();
            var b = landmarker.BoxFromLandmarks(pts);
            var rb = r.boxes[f];
            Console.WriteLine($"  {r.image}: from reference points {b}, reference {rb}: dx {(b.CenterX - rb.CenterX) / rb.Width:+0.000;-0.000} dy {(b.CenterY - rb.CenterY) / rb.Width:+0.000;-0.000} side {(double)b.Width / rb.Width:F3}");
        }
}

// Distance between the eye centres, each the mean of six points: 36 to 41 and 42 to 47. Centres at
// (100, 120) and (160, 200) differ by 60 and 80, which gives 100.
static double Iod(int[][] p)
{
    double rx = 0, ry = 0, lx = 0, ly = 0;
    for (int i = 36; i < 42; i++) { rx += p[i][0]; ry += p[i][1]; }
    for (int i = 42; i < 48; i++) { lx += p[i][0]; ly += p[i][1]; }
    return Math.Sqrt(Math.Pow((lx - rx) / 6, 2) + Math.Pow((ly - ry) / 6, 2));
}

// Mean distance over the points from "from" up to but not including "to", in pixels. Both sets
// must be in the same picture's pixels, and the range must not be empty.
static double MeanDist(float[] pts, int[][] refPts, int from = 0, int to = 68)
{
    double s = 0;
    for (int j = from; j < to; j++) s += Math.Sqrt(Math.Pow(pts[2 * j] - refPts[j][0], 2) + Math.Pow(pts[2 * j + 1] - refPts[j][1], 2));
    return s / (to - from);
}

// Reads the boxes and points for each picture, in file order. Other modes pair their own lists
// with this one by index, so the order has to be kept.
List<(string image, List<FaceBox> boxes, List<int[][]> points)> LoadReference()
{
    using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(faces, "landmarks-reference.json")));
    var list = new List<(string, List<FaceBox>, List<int[][]>)>();
    foreach (var img in doc.RootElement.GetProperty("images").EnumerateArray())
    {
        var boxes = new List<FaceBox>();
        var pts = new List<int[][]>();
        foreach (var f in img.GetProperty("faces").EnumerateArray())
        {
            var b = f.GetProperty("box");
            boxes.Add(new FaceBox(b.GetProperty("left").GetInt32(), b.GetProperty("top").GetInt32(), b.GetProperty("right").GetInt32(), b.GetProperty("bottom").GetInt32()));
            // The inner and outer ToArray read the numbers at once. A lazy query would still refer
            // to the document, which is disposed on return.
            pts.Add(f.GetProperty("points").EnumerateArray().Select(p => p.EnumerateArray().Select(v => v.GetInt32()).ToArray()).ToArray());
        }
        list.Add((img.GetProperty("image").GetString()!, boxes, pts));
    }
    return list;
}

// Lends the Mat's pixels to a callback without copying. The Mat must hold 8-bit BGR and stay
// alive, and the callback must not keep the source beyond the call.
static unsafe T With<T>(Mat bgr, Func<PixelSource, T> use)
{
    var span = new ReadOnlySpan<byte>((void*)bgr.Data, (int)(bgr.Step() * bgr.Rows));
    return use(new PixelSource(span, bgr.Cols, bgr.Rows, PixelLayout.Bgr24, (int)bgr.Step()));
}

static double Median(List<double> v) => Percentile(v, 0.5);
// Takes a value from the sorted copy without interpolating: for 10, 20, 30, 40 and q = 0.5 it
// picks index 2, so 30. The cap keeps q = 1 inside the list, and an empty list gives NaN.
static double Percentile(List<double> v, double q)
{
    if (v.Count == 0) return double.NaN;
    var s = v.OrderBy(x => x).ToList();
    return s[Math.Min(s.Count - 1, (int)(q * s.Count))];
}

// The word after the option, or null when the option is missing or last. The next word is taken as
// it is, even if it is another option.
string? ArgValue(string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

static string? FindRoot()
{
    // Climbs from the program's own folder, so it works whatever the current directory is.
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Glowette.slnx"))) return d.FullName;
    return null;
}

static string? FindFaces()
{
    // The photos are expected beside the solution folder, not in it. The path is returned
    // unchecked; the start-up code tests whether it exists.
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Glowette.slnx")))
            return Path.GetFullPath(Path.Combine(d.FullName, "..", "shared", "testdata", "faces"));
    // A second climb from the current directory, for a program that was built or copied outside
    // the solution tree.
    var cwd = new DirectoryInfo(Directory.GetCurrentDirectory());
    for (var d = cwd; d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Glowette.slnx")))
            return Path.GetFullPath(Path.Combine(d.FullName, "..", "shared", "testdata", "faces"));
    return null;
}
