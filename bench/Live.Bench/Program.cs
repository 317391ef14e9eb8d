/*
 * Runs LiveFaceTracker and the preview drawing over made-up camera streams built from one face
 * picture, and prints median, p95 and maximum for each figure. The first argument picks the part;
 * "frames" only writes a stream to a folder and returns before any timing. Tracking calls Process
 * directly, frame by frame, with times taken from the frame index. Preview submits frames as a
 * camera would and polls Latest, because the waiting between threads is part of what it measures.
 * Both use the faces folder and the model set up at the top.
 */
using System.Diagnostics;
using System.Numerics;
using Glowette.Ar;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Vision;
using Glowette.Tests.Fixtures;
using Raylib_cs;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

// The live look on the camera stream: tracking figures (jitter of a still noisy face, following a face at
// 300 px/s, the tracker's time per frame, how fast a face that goes is noticed) and, with a window, the
// preview frame with the live look at 1280 x 720 input on the 1080 x 1920 composite, and the latency from
// a camera frame to the look drawn on it.
// Usage: dotnet run -c Release --project bench/Live.Bench [tracking|preview|all] [FACES_DIR]
//        ... frames DIR [green]   writes a stream of frames to watch with --camera-image DIR
// (preview needs a display: xvfb-run -a -s "-screen 0 1280x2048x24" ...)
Log.Console = false;
string mode = args.Length > 0 ? args[0] : "all";
// After "frames" the second argument is the output folder, so it must not be read as the faces
// folder.
string faces = args.Length > 1 && args[0] != "frames" ? args[1] : FindFaces();
const int CamW = 1280, CamH = 720;
const double Fps = 30;
const string Face = "obama.jpg";
const float FaceWidth = 260;

var loader = LandmarkModelLoader.Shared;
// Waiting here keeps the model's loading out of the timings; the trackers get the finished model
// through their delegate.
var model = loader.Wait() ?? throw new InvalidOperationException(loader.Error ?? "no landmark model");
Console.WriteLine($"load: {File.ReadAllText("/proc/loadavg").Split(' ')[0]} on {Environment.ProcessorCount} cores");

if (mode == "frames")
{
    // a camera stream to watch in the app: frames DIR [green] → --camera-image DIR
    string dir = args.Length > 1 ? args[1] : throw new ArgumentException("frames DIR [green]");
    faces = FindFaces();
    bool green = args.Length > 2 && args[2] == "green";
    // The stream is portrait, 720 wide and 1280 high, unlike the landscape streams measured below.
    FaceSequence.Make(faces, Face, 720, 1280, FaceSequence.Wander(8, reach: 90), 200, 2, 9, dir, green ? _ => ((byte)20, (byte)190, (byte)40) : null);
    Console.WriteLine("frames written to " + dir);
    return;
}
if (mode is "tracking" or "all") Tracking();
if (mode is "preview" or "all") Preview();
return;

void Tracking()
{
    // a still face with camera noise
    var still = FaceSequence.Make(faces, Face, CamW, CamH, Enumerable.Repeat(new FacePose(0, 0, 0), 90).ToList(), FaceWidth, 3, 1)!;
    using (var t = new LiveFaceTracker(() => model))
    {
        // Times come from the index, so the tracker sees exactly 30 frames a second however long
        // Process takes. ToList runs the calls now, in order.
        var results = still.Select(f => t.Process(new LiveFrame(f.Rgba, f.Width, f.Height, f.Index, f.Index / Fps))).ToList();
        var steps = new List<double>();
        var rawSteps = new List<double>();
        // Starts at 11 so the first ten frames can settle: the 90 results give 79 steps, each
        // between neighbouring frames. A face is expected on all of them, since missing landmarks
        // would throw in MeanDistance.
        for (int i = 11; i < results.Count; i++)
        {
            steps.Add(MeanDistance(results[i].Landmarks!, results[i - 1].Landmarks!));
            rawSteps.Add(MeanDistance(results[i].RawLandmarks!, results[i - 1].RawLandmarks!));
        }
        Row("jitter, still face with noise: smoothed px a frame", steps, "median < 0.5");
        Row("jitter, still face with noise: unsmoothed px a frame", rawSteps, "");
        var ms = results.Skip(5).Select(r => r.TrackMs).ToList();
        Row("tracking a 1280x720 frame, ms (worker)", ms, "");
        Console.WriteLine($"  detector ran on {results.Count(r => r.Detected)} of {results.Count} frames");
    }

    // a face moving at 300 px a second across the frame, and back
    int n = 60;
    var poses = Enumerable.Range(0, n).Select(i => new FacePose((float)(-300 + 300 / Fps * (i < n / 2 ? i : n - i) * 2 / 2), 0, 0)).ToList();
    // 300 px/s at 30 fps is 10 px a frame: the offset goes from -280 at i = 0 to 10 at i = 29,
    // stays 10 at i = 30 and is back at -280 at i = 59.
    poses = Enumerable.Range(0, n).Select(i => new FacePose((float)(-280 + 300 * (i < n / 2 ? i : n - 1 - i) / Fps), 0, 0)).ToList();
    var moving = FaceSequence.Make(faces, Face, CamW, CamH, poses, FaceWidth, 3, 2)!;
    using (var t = new LiveFaceTracker(() => model))
    {
        var results = moving.Select(f => t.Process(new LiveFrame(f.Rgba, f.Width, f.Height, f.Index, f.Index / Fps))).ToList();
        var smooth = new List<double>();
        var raw = new List<double>();
        var lag = new List<double>();
        for (int i = 5; i < results.Count; i++)
        {
            // A lost frame counts as an infinite error, so losing the face cannot improve the
            // result. Of the 55 values p95 is the 53rd, so two lost frames leave it finite and
            // three make it infinite.
            if (!results[i].Found) { smooth.Add(double.PositiveInfinity); continue; }
            smooth.Add(CentreDistance(results[i].Landmarks!, moving[i].Landmarks));
            raw.Add(CentreDistance(results[i].RawLandmarks!, moving[i].Landmarks));
            lag.Add(MeanDistance(results[i].Landmarks!, results[i].RawLandmarks!));
        }
        Row("face at 300 px/s: smoothed face centre from the true one, px", smooth, "p95 < 5");
        Row("face at 300 px/s: unsmoothed face centre from the true one, px", raw, "");
        Row("face at 300 px/s: smoothed from unsmoothed landmarks, px", lag, "");
        Console.WriteLine($"  found on {results.Count(r => r.Found)} of {results.Count} frames");
    }

    // the face goes: frames of the empty background after frames with the face
    var withFace = FaceSequence.Make(faces, Face, CamW, CamH, Enumerable.Repeat(new FacePose(0, 0, 0), 20).ToList(), FaceWidth, 3, 3)!;
    // An offset of 5000 px puts the face far outside the 1280 px frame.
    var empty = FaceSequence.Make(faces, Face, CamW, CamH, Enumerable.Repeat(new FacePose(5000, 0, 0), 20).ToList(), FaceWidth, 3, 4)!;
    var gone = new List<double>();
    // Each run has a new tracker and one more frame with the face, 10 to 14, so the loss falls at
    // a different frame count.
    for (int run = 0; run < 5; run++)
    {
        using var t = new LiveFaceTracker(() => model);
        int i = 0;
        // Arguments are evaluated from left to right, so id and time use the same i before it goes
        // up. The count runs on into the empty frames, which keeps the time continuous.
        foreach (var f in withFace.Take(10 + run)) t.Process(new LiveFrame(f.Rgba, f.Width, f.Height, i, i++ / Fps));
        int k = 0;
        foreach (var f in empty)
        {
            var r = t.Process(new LiveFrame(f.Rgba, f.Width, f.Height, i, i++ / Fps));
            // Only empty frames still reported as a face are counted: none gives 0 ms, one gives
            // 33.3 ms, and a face never dropped gives all 20, 667 ms.
            if (!r.Found) break;
            k++;
        }
        gone.Add(k / Fps * 1000);
    }
    Row("face gone: frames still showing the look, ms at 30 fps", gone, "0 (no makeup without a face)");
}

void Preview()
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    // The hidden flag has to be set before InitWindow, and the textures and shaders below need the
    // graphics context that the window brings.
    Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
    Raylib.InitWindow(64, 64, "Live.Bench");
    GpuReleaseQueue.WindowAlive = true;
    const int W = 1080, H = 1920;
    var frames = FaceSequence.Make(faces, Face, CamW, CamH, FaceSequence.Wander(60), FaceWidth, 3, 5)!;
    var unlockables = CatalogueFiles.Load<Unlockables>("Unlockables.json");
    var colors = CatalogueFiles.Load<MivoColors>("MivoColors.json");
    var doll = DollTypes.Orvia;
    var look = OfflineRenderer.SelectItems(doll, new (UnlockableCatagoryTypes, int, int)[]
    {
        (UnlockableCatagoryTypes.EYE_LINER, 1, 0), (UnlockableCatagoryTypes.EYE_LASH, 1, 0), (UnlockableCatagoryTypes.EYE_SHADOW, 0, 4),
        (UnlockableCatagoryTypes.BLUSH, 0, 0), (UnlockableCatagoryTypes.LIPSTICK, 1, 1),
    }, unlockables.Items, colors);
    var pack = new DollFeaturePack();
    pack.CreateFrom(doll, unlockables.Items, colors.Colors);
    var material = ArShaderParams.NewMakeupMaterial();
    MakeupApplier.Apply(material, pack, look);
    var pose = new LiveMaskPose(FaceModels.DollModelOf[(int)doll]);
    // Kept across passes, because a pass without a newly tracked frame draws the last mask again.
    MaskDraw? mask = null;
    long drawnFrom = 0;

    var preview = new Texture2D(CamW, CamH) { Name = "preview" };
    var shown = new Texture2D(CamW, CamH) { Name = "live" };
    var rt = Raylib.LoadRenderTexture(W, H);
    var compositor = new ArCompositor();
    // The plain run comes first as the baseline; the live run repeats it with the tracker at work,
    // on the same textures and compositor.
    foreach (bool live in new[] { false, true })
    {
        using var tracker = new LiveFaceTracker(() => model);
        // the worker poses the look on each face it tracks, as the app has it
        tracker.Look = new LiveLook(FaceModels.DollModelOf[(int)doll], material, W, H);
        var frameMs = new List<double>();
        var liveMs = new List<double>();
        var latency = new List<double>();
        var tracked = new List<double>();
        var trackMs = new List<double>();
        var maskMs = new List<double>();
        var queued = new List<double>();
        var noticed = new List<double>();
        var cpu = new List<double>();
        long lastShown = -1;
        var clock = Stopwatch.StartNew();
        int cam = 0;
        double nextCam = 0;
        var proc = Process.GetCurrentProcess();
        // The first 30 passes are warm-up and go into no figure.
        for (int i = 0; i < 400; i++)
        {
            var sw = Stopwatch.StartNew();
            proc.Refresh();
            var cpu0 = proc.TotalProcessorTime;
            // the camera's frames at 30 a second: into the preview texture and, with the look, to the tracker
            if (clock.Elapsed.TotalSeconds >= nextCam)
            {
                // Normally the due time moves on by one period, which holds the average at 30 a
                // second. After a stall it is pulled up to half a period before now, so missed
                // frames are not sent in a burst: due at 1.000 and reached at 1.200, the next is
                // due at 1.183, not 1.033.
                nextCam = Math.Max(nextCam + 1 / Fps, clock.Elapsed.TotalSeconds - 0.5 / Fps);
                var f = frames[cam++ % frames.Count];
                Buffer.BlockCopy(f.Rgba, 0, preview.Pixels, 0, f.Rgba.Length);
                preview.Apply();
                // The tracker gets its own copy, since the next camera frame overwrites
                // preview.Pixels while the worker may still be reading. The id is cam after its
                // increment, so it starts at 1 and differs from lastShown's -1.
                if (live) tracker.Submit(new LiveFrame((byte[])preview.Pixels.Clone(), CamW, CamH, cam, clock.Elapsed.TotalSeconds));
            }
            var rect = ArPipeline.PictureRect(W, H, CamW, CamH);
            var scene = new CompositeScene { Width = W, Height = H, Picture = preview, PictureRect = rect };
            var lw = Stopwatch.StartNew();
            if (live && tracker.Latest is { Found: true } face)
            {
                // The loop runs faster than the camera, so the same result is met on several
                // passes; it is measured and uploaded only on the first.
                if (face.Frame.Id != lastShown)
                {
                    lastShown = face.Frame.Id;
                    // Taken when this loop picks the result up, so it includes the wait for the
                    // loop that is listed separately below.
                    if (i >= 30) tracked.Add(Stopwatch.GetElapsedTime(face.Frame.SubmittedAt).TotalMilliseconds);
                    if (i >= 30) trackMs.Add(face.TrackMs);
                    if (i >= 30 && face.Mask != null) maskMs.Add(face.MaskMs);
                    if (i >= 30 && face.PublishedAt != 0)
                    {
                        queued.Add(Stopwatch.GetElapsedTime(face.Frame.SubmittedAt, face.StartedAt).TotalMilliseconds);
                        noticed.Add(Stopwatch.GetElapsedTime(face.PublishedAt).TotalMilliseconds);
                    }
                    // The picture shown is the one the face was tracked on, not the newest, so the
                    // mask fits its pixels. This is why latency is counted from that frame.
                    Buffer.BlockCopy(face.Frame.Rgba, 0, shown.Pixels, 0, face.Frame.Rgba.Length);
                    shown.Apply();
                    // Without a mask from the worker it is built here, and that time then counts
                    // in liveMs.
                    mask = face.Mask ?? pose.Build(face.Landmarks!, CamW, CamH, W, H, material);
                    drawnFrom = face.Frame.SubmittedAt;
                }
                scene.Picture = shown;
                scene.Mask = mask;
            }
            if (live && i >= 30) liveMs.Add(lw.Elapsed.TotalMilliseconds);
            compositor.Render(rt, scene);
            Raylib.BeginDrawing();
            // The negative height flips the render texture, which is stored bottom up. A 64 px
            // corner is enough to put the composite through a presented frame.
            Raylib.DrawTextureRec(rt.Texture, new Rectangle(0, 0, 64, -64), Vector2.Zero, Color.White);
            Raylib.EndDrawing();
            if (live && drawnFrom != 0 && i >= 30)
            {
                latency.Add(Stopwatch.GetElapsedTime(drawnFrom).TotalMilliseconds);
                // Clearing the mark gives one latency value for a tracked frame, not one for each
                // pass that shows it again.
                drawnFrom = 0;
            }
            if (i >= 30)
            {
                // Read before the sleep below, so the pause does not count as frame time.
                frameMs.Add(sw.Elapsed.TotalMilliseconds);
                proc.Refresh();
                cpu.Add((proc.TotalProcessorTime - cpu0).TotalMilliseconds);
            }
            // the frame loop's own pace (60 a second)
            double spare = 1000.0 / 60 - sw.Elapsed.TotalMilliseconds;
            // The cast drops the fraction, so the requested sleep never exceeds the time left:
            // 6.47 ms spare asks for 6 ms.
            if (spare > 1) Thread.Sleep((int)spare);
        }
        string what = live ? "with the live look" : "plain (no look)";
        Row($"preview frame {what}, 1280x720 on 1080x1920, ms", frameMs, live ? "p95 < 16.7" : "");
        Row($"  process CPU a frame {what} (all threads, ms)", cpu, "");
        if (!live) continue;
        Row("  the live look's own work on the main thread a frame (copy, upload), ms", liveMs, "");
        Row("camera frame to its face tracked (worker), ms", tracked, "");
        Row("  tracking one frame on the worker meanwhile, ms", trackMs, "");
        Row("  posing the look and fitting its lip line on the worker, ms", maskMs, "");
        Row("  waiting for the worker (handed over to taken up), ms", queued, "");
        Row("  waiting for the frame loop (published to taken), ms", noticed, "");
        Row("camera frame to the look drawn on it (frame presented), ms", latency, "< 50");
        Console.WriteLine($"  tracked {tracker.Processed} camera frames of {cam} sent ({cam / clock.Elapsed.TotalSeconds:F1} a second sent)");
    }
    Raylib.CloseWindow();
}

// Pairs points by index, so b must be at least as long as a; empty arrays give NaN.
static double MeanDistance(Vector2[] a, Vector2[] b)
{
    double s = 0;
    for (int i = 0; i < a.Length; i++) s += Vector2.Distance(a[i], b[i]);
    return s / a.Length;
}

// Averages the points before measuring, so noise that differs from point to point largely cancels
// and the drift of the whole face remains.
static double CentreDistance(Vector2[] a, Vector2[] b) =>
    Vector2.Distance(a.Aggregate(Vector2.Zero, (s, p) => s + p) / a.Length, b.Aggregate(Vector2.Zero, (s, p) => s + p) / b.Length);

// The goal is only printed beside the figures; nothing compares them with it.
static void Row(string what, List<double> v, string goal)
{
    if (v.Count == 0) { Console.WriteLine($"{what}: no values"); return; }
    var s = v.OrderBy(x => x).ToList();
    // Nearest rank, so the result is always a measured value: of 79 values the median is the 40th
    // and p95 the 76th.
    double P(double q) => s[Math.Clamp((int)Math.Ceiling(q * s.Count) - 1, 0, s.Count - 1)];
    Console.WriteLine($"{what}: median {P(0.5):F2}, p95 {P(0.95):F2}, max {s[^1]:F2} (n {s.Count}){(goal.Length > 0 ? "  goal " + goal : "")}");
}

// Climbs from the program's folder to the one holding the solution file, and also wants the faces
// folder, which lies beside the repository in "shared". Reaching the root throws.
static string FindFaces()
{
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
    {
        var f = Path.Combine(d.FullName, "..", "shared", "testdata", "faces");
        if (File.Exists(Path.Combine(d.FullName, "Glowette.slnx")) && Directory.Exists(f)) return Path.GetFullPath(f);
    }
    throw new DirectoryNotFoundException("shared/testdata/faces");
}
