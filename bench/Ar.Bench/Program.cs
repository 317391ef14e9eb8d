using System.Diagnostics;
using System.Numerics;
using Glowette.App;
using Glowette.App.Messages.PictureMode;
using Glowette.Ar;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Raylib_cs;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

// Timing harness for the AR core: composite frame, one calibration drag step, take-picture to callback.
// Run under Xvfb: xvfb-run -a -s "-screen 0 1280x2048x24" dotnet run -c Release --project bench/Ar.Bench
Log.Console = false;
string faces = args.Length > 0 ? args[0] : FindFaces();
var photo = Texture2D.Load(Path.Combine(faces, "obama.jpg")) ?? throw new FileNotFoundException("obama.jpg");

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
Raylib.InitWindow(64, 64, "Ar.Bench");
GpuReleaseQueue.WindowAlive = true;

// a look with all five layers on a fitted mask, on the 1080 x 1920 composite
var look = new (UnlockableCatagoryTypes, int, int)[]
{
    (UnlockableCatagoryTypes.EYE_LINER, 1, 0), (UnlockableCatagoryTypes.EYE_LASH, 1, 0), (UnlockableCatagoryTypes.EYE_SHADOW, 0, 4),
    (UnlockableCatagoryTypes.BLUSH, 0, 0), (UnlockableCatagoryTypes.LIPSTICK, 1, 1),
};
var fitted = OfflineRenderer.Render(photo, DollTypes.Orvia, look, null);
if (fitted.Mask == null) throw new InvalidOperationException("no face in the bench photo");
const int W = 1080, H = 1920;
var rect = ArPipeline.PictureRect(W, H, photo.Width, photo.Height);
// the fitted mask was made at the photo's size: place it on the composite's picture rectangle
var positions = fitted.Mask.Positions.Select(p => new Vector2(rect.X + p.X / photo.Width * rect.Width, rect.Y + p.Y / photo.Height * rect.Height)).ToArray();
var mask = new MaskDraw { Positions = positions, Uvs = fitted.Mask.Uvs, Triangles = fitted.Mask.Triangles, Material = fitted.Mask.Material };
var sticker = new Texture2D(256, 256);
for (int i = 0; i < sticker.Pixels.Length; i += 4) { sticker.Pixels[i] = 255; sticker.Pixels[i + 1] = 79; sticker.Pixels[i + 2] = 154; sticker.Pixels[i + 3] = 160; }
var scene = new CompositeScene { Width = W, Height = H, Picture = photo, PictureRect = rect, Mask = mask };
scene.Foreground.Add(new ForegroundItem(sticker, new PixelRect(700, 200, 256, 256), 15));

var rt = Raylib.LoadRenderTexture(W, H);
var compositor = new ArCompositor();
var frame = new List<double>();
var frameCpu = new List<double>();
var self = Process.GetCurrentProcess();
for (int i = 0; i < 130; i++)
{
    self.Refresh();
    var cpu0 = self.TotalProcessorTime;
    var sw = Stopwatch.StartNew();
    compositor.Render(rt, scene);
    Raylib.BeginDrawing();
    Raylib.DrawTextureRec(rt.Texture, new Rectangle(0, 0, 64, -64), Vector2.Zero, Color.White);
    Raylib.EndDrawing(); // the software renderer finishes the frame here
    self.Refresh();
    if (i >= 10) { frame.Add(sw.Elapsed.TotalMilliseconds); frameCpu.Add((self.TotalProcessorTime - cpu0).TotalMilliseconds); }
}
Print("composite frame 1080x1920, 5 layers + foreground", frame, frameCpu);

// the lip line fitted to the photo's lip edge: once a picture for a still, once a frame in a live preview
var lipFit = new List<double>();
var lipCurve = MaskGeometry.LipCurve(positions);
var mouthCurve = MaskGeometry.MouthCurve(positions);
for (int i = 0; i < 60; i++)
{
    var sw = Stopwatch.StartNew();
    var fit = LipEdge.Measure(photo.Pixels, photo.Width, photo.Height, rect, lipCurve, mouthCurve);
    if (i >= 10) lipFit.Add(sw.Elapsed.TotalMilliseconds);
    GC.KeepAlive(fit);
}
Print("lip edge fit on the CPU (1080x1920 composite of obama.jpg)", lipFit);

// a filter change: the next composite frame draws the photo through another look at another strength
var filtered = new List<double>();
for (int i = 0; i < 130; i++)
{
    var sw = Stopwatch.StartNew();
    scene.Filter = PhotoFilters.Looks[1 + i % (PhotoFilters.Looks.Length - 1)];
    scene.FilterStrength = 0.3f + 0.5f * (i % 3) / 2f;
    compositor.Render(rt, scene);
    Raylib.BeginDrawing();
    Raylib.DrawTextureRec(rt.Texture, new Rectangle(0, 0, 64, -64), Vector2.Zero, Color.White);
    Raylib.EndDrawing();
    if (i >= 10) filtered.Add(sw.Elapsed.TotalMilliseconds);
}
Print("composite frame 1080x1920 with a new filter each frame", filtered);
scene.Filter = null;

// the same look on the CPU (the tiles' previews use it): a 1080 x 1920 photo
var big = new byte[1080 * 1920 * 4];
new Random(1).NextBytes(big);
var cpu = new List<double>();
for (int i = 0; i < 40; i++)
{
    var sw = Stopwatch.StartNew();
    PhotoFilters.Apply(PhotoFilters.Looks[6], 0.5f, big, 1080, 1920);
    if (i >= 5) cpu.Add(sw.Elapsed.TotalMilliseconds);
}
Print("filter on the CPU, 1080x1920 (vintage, half strength)", cpu);

// one calibration drag step: move a point, solve, bend the mask (the redraw is one composite frame above)
var rig = new ArFaceRig();
var face = new MivoFaceData();
face.Create(rig.PointObjects[(int)DollModels.African]);
var solver = new MivoOpenCV { solveIterationCount = 5000, solveReprojectionError = 40 };
solver.Create();
solver.CreateFaceFeaturePointsMat(face);
solver.UpdateCamerasBasedOnImage(null, null, null, W, H, photo, false, 3);
var pts = MivoUtils.UsedFeatureIndices.Select(f => ArProjection.Project(ArProjection.DefaultPose(1.5f, out _), FaceModels.FeaturePoint(DollModels.African, f), CameraIntrinsics.FromMat(solver.camMatrix!))).ToArray();
face.UpdateImagePointsArrayVec2(15, pts.Select(p => p / new Vector2(W, H)).ToArray(), new Vector2(W, H));
var drag = new List<double>();
var k = CameraIntrinsics.FromMat(solver.camMatrix!);
for (int i = 0; i < 220; i++)
{
    var sw = Stopwatch.StartNew();
    face.imagePoints![11] = new OpenCvSharp.Point2d(pts[11].X + (i % 20), pts[11].Y);
    solver.UpdateImagePointsArrayMat(face);
    solver.SolvePnP(face);
    var draw = ArPipeline.BuildMask(FaceMaskMesh.ForModel(DollModels.African), face.transformationM, k, H, default, ArPipeline.ImagePoints(face), mask.Material, true);
    if (i >= 20) drag.Add(sw.Elapsed.TotalMilliseconds);
    GC.KeepAlive(draw);
}
Print("calibration drag step (move, solve, bend)", drag);

// take picture to callback: a 1920 x 1080 photo, the face check with the tracker (model loaded)
var wide = new Texture2D(1920, 1080);
var scaled = new Texture2D(864, 1080);
MivoUtils.ResizeTextureFromAnotherTexture(scaled, photo);
for (int y = 0; y < 1080; y++) Buffer.BlockCopy(scaled.Pixels, y * 864 * 4, wide.Pixels, (y * 1920 + 528) * 4, 864 * 4);
Scene.Clear();
var gm = Scene.Create(MivoGameManager.ObjectName).AddComponent<MivoGameManager>();
Scene.Tick();
gm.Tracker.Visage.Loader?.Wait();
Message.BroadCast(new ActivateCameraMessage(DollTypes.Orvia));
var take = new List<double>();
bool lastFound = false;
for (int i = 0; i < 12; i++)
{
    bool done = false;
    var photoCopy = wide.Clone();
    photoCopy.Pixels[0] = (byte)(i * 7); // a new picture every time: the tracker reuses results for the same pixels
    var sw = Stopwatch.StartNew();
    gm.OnPhotoTaken(photoCopy, (_, found) => { done = true; lastFound = found; });
    while (!done) Scene.Tick();
    if (i >= 2) take.Add(sw.Elapsed.TotalMilliseconds);
}
Print($"take picture 1920x1080 to callback (face found: {lastFound})", take);

// everything that holds GL objects goes before the window: unloading them after it crashed the harness
Scene.Clear();
compositor.Dispose();
Raylib.UnloadRenderTexture(rt);
GpuReleaseQueue.Drain();
GpuReleaseQueue.WindowAlive = false;
Raylib.CloseWindow();

static void Print(string what, List<double> ms, List<double>? cpu = null)
{
    var (median, p95) = Stats(ms);
    string cpuText = "";
    if (cpu != null)
    {
        // process CPU time of the frame, every thread (the software renderer draws on several)
        var (cm, cp) = Stats(cpu);
        cpuText = $", cpu median {cm:0.00} ms, cpu p95 {cp:0.00} ms";
    }
    Console.WriteLine($"{what}: median {median:0.00} ms, p95 {p95:0.00} ms, n {ms.Count}{cpuText}");
}

static (double median, double p95) Stats(List<double> ms)
{
    var s = ms.OrderBy(x => x).ToArray();
    return (s[s.Length / 2], s[(int)Math.Ceiling(s.Length * 0.95) - 1]);
}

static string FindFaces()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
    {
        var f = Path.Combine(d.FullName, "..", "shared", "testdata", "faces");
        if (File.Exists(Path.Combine(d.FullName, "Glowette.slnx")) && Directory.Exists(f)) return Path.GetFullPath(f);
    }
    return "/work/shared/testdata/faces";
}
