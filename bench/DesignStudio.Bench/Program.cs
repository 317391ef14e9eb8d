using System.Diagnostics;
using Glowette.App;
using Glowette.Data;
using Glowette.DesignStudio;
using Glowette.Engine;
using Glowette.Engine.Host;
using Glowette.Services;

namespace DesignStudio.Bench;

/// <summary>
/// Timings of the design studio in a window, with the app driven by a script on a test photo:
/// frame times at 1080 x 1920 in the designing state with all five makeup layers and a drawer open while colours are
/// tapped; undo and redo steps with 30 snapshots held and what the snapshots add to memory; and the save
/// from the button to save mode, with the store's part of it.
/// With "drag" after the photo: frames at 1080 x 1920 with a green-screen background, a wig, glasses and a
/// look on, while the glasses are dragged, the brush paints and a face point is dragged (<see cref="DragProbe"/>).
/// Run: xvfb-run -a -s "-screen 0 1280x2048x24" dotnet run -c Release --project bench/DesignStudio.Bench -- PHOTO [drag]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string photo = args.Length > 0 ? args[0] : Path.Combine("..", "shared", "testdata", "faces", "obama.jpg");
        if (!File.Exists(photo)) { Console.Error.WriteLine("no photo " + photo); return 2; }
        string work = Path.Combine(Path.GetTempPath(), "glowette-ds-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        bool drag = args.Length > 1 && args[1] == "drag";
        string script = Path.Combine(work, "bench.txt");
        File.WriteAllText(script, drag ? DragProbe.Script : Script);
        var options = EngineOptions.Parse(new[] { "--script", script, "--camera-image", photo, "--data-dir", Path.Combine(work, "data"),
            "--gallery-dir", Path.Combine(work, "album"), "--window", "1080x1920" });
        SeedAchievedEverything(Path.Combine(work, "data"));
        Log.Console = false;
        GalleryService.AlbumOverride = options.GalleryDir;
        Glowette.Ar.CameraDevices.VirtualCameraPath = options.CameraImage;
        try
        {
            return EngineHost.Run(options, () =>
            {
                MainScene.Build();
                if (drag) Scene.FindOrCreate<DragProbe>("DesignStudioDragBenchProbe");
                else Scene.FindOrCreate<Probe>("DesignStudioBenchProbe");
            });
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    // every achievement reached, so no reward pop-up covers the studio while frames are timed
    private static void SeedAchievedEverything(string data)
    {
        Directory.CreateDirectory(data);
        var entries = Enum.GetValues<AchievementTypes>().Select(t => new { Type = (int)t, Progress = 1, Achieved = true });
        string progress = System.Text.Json.JsonSerializer.Serialize(new { AchievementsProgress = entries });
        File.WriteAllText(Path.Combine(data, "preferences.json"),
            System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["AchievementsProgress"] = progress }));
    }

    // Cadri: every makeup layer on, the lipstick drawer open, then colours tapped while frames are timed.
    private static readonly string Script = string.Join('\n', new[]
    {
        "wait-for CameraButton 30", "click CameraButton", "click WelcomeGirlButtons[2]", "wait-for PictureCameraButton", "wait 1",
        "click PictureCameraButton", "wait-for SaveModeEditButton 90", "wait 1", "click SaveModeEditButton",
        "expect-screen DesignStudioScreenController 60", "wait 0.6",
    }.Concat(Layer("EYE_LINER", "Starlet Wing")).Concat(Layer("EYE_LASH", "Velvet Volume")).Concat(Layer("EYE_SHADOW", "Twilight Crease"))
     .Concat(Layer("BLUSH", "Couture Sculpt")).Concat(Layer("LIPSTICK", "Mirror Shine"))
     .Concat(new[] { "log BENCH frames", "wait 0.2" })
     .Concat(Enumerable.Range(0, 8).SelectMany(i => new[] { $"click ColorItems[{i}]", "wait 0.5" }))
     .Concat(new[] { "log BENCH history", "wait 0.5", "log BENCH save", "wait 5", "quit" }));

    private static IEnumerable<string> Layer(string category, string item) => new[]
    {
        $"click CatagoryItems[{category}]", "wait 0.8", $"click \"[Cadri {item}]\"", "wait 0.2",
    };
}

/// <summary>Listens for the script's marks and measures in the running app.</summary>
public sealed class Probe : Component
{
    private readonly Stopwatch _frame = Stopwatch.StartNew();
    private List<double>? _times;
    private long _saveStart;

    protected override void Awake() => Log.LineWritten += OnLine;
    protected override void OnDestroy() => Log.LineWritten -= OnLine;

    private void OnLine(LogLevel level, string line)
    {
        if (line.Contains("BENCH frames"))
        {
            _times = new List<double>();
            _cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        }
        else if (line.Contains("BENCH history")) { Report(); MainThread.Post(History); }
        else if (line.Contains("BENCH save")) MainThread.Post(Save);
        else if (_saveStart != 0 && line.Contains("saving to album")) _albumMs = Stopwatch.GetElapsedTime(_saveStart).TotalMilliseconds;
    }

    private double _albumMs;
    private TimeSpan _cpuStart;

    protected override void Update()
    {
        _times?.Add(_frame.Elapsed.TotalMilliseconds);
        _frame.Restart();
        if (_saveStart != 0 && Page.StateController.CurrentDesignStudioType == DesignStudioStateTypes.SAVEMODE)
        {
            Console.WriteLine($"save, button to save mode (0.25 s panel fade and the dialog's 0.5 s appearance included): {Stopwatch.GetElapsedTime(_saveStart).TotalMilliseconds:0} ms; album file written after {_albumMs:0} ms");
            _saveStart = 0;
        }
    }

    private void Report()
    {
        var t = _times!.Skip(1).ToList();
        _times = null;
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - _cpuStart).TotalMilliseconds / Math.Max(1, t.Count);
        var (median, p95) = EngineHost.FrameStats(t);
        var layers = ProjectManager.Project?.SelectedItems.Count ?? 0;
        Console.WriteLine($"designing, {layers} layers, drawer open, a colour tapped every 0.5 s: {t.Count} frames, median {median:0.00} ms, p95 {p95:0.00} ms, max {t.Max():0.00} ms, cpu {cpu:0.0} ms a frame (all threads)");
    }

    private static DesignStudioScreenController Page => Scene.FindComponent<DesignStudioScreenController>()!;

    private void History()
    {
        var page = Page;
        var state = (DesignStudioDesigningState)page.StateController.CurrentState!;
        var project = ProjectManager.Project!;
        var colours = page.DesigningColorsController.ColorItems.Where(c => c.Shown).ToArray();
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        long before = GC.GetTotalMemory(true);
        for (int i = 0; i < 32; i++) state.OnColorItemClicked(colours[i % colours.Length]);
        long after = GC.GetTotalMemory(true);
        Console.WriteLine($"history: {page.UndoHistory.Count} snapshots of {project.SelectedItems.Count} items add {(after - before) / 1024.0:0.0} KiB (pictures shared)");
        var steps = new List<double>();
        for (int i = 0; i < 200; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            if (i % 60 < 30) state.OnUndoButtonClicked(); else state.OnRedoButtonClicked();
            steps.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        var (median, p95) = EngineHost.FrameStats(steps);
        Console.WriteLine($"undo/redo step with up to 30 snapshots held (AR redraw of the makeup included): median {median:0.000} ms, p95 {p95:0.000} ms, max {steps.Max():0.000} ms");
    }

    private void Save()
    {
        var project = ProjectManager.Project!;
        // The store alone, on a copy under another name: photo, thumbnail and composite written.
        // (a clone shares the pictures, and replacing one would free the open project's)
        var copy = new Project
        {
            Name = "20200101000000", DollType = project.DollType, FacePoints = project.FacePoints, SelectedItems = project.SelectedItems,
            CompositeTexture = project.CompositeTexture!.Clone(), PhotoTexture = project.PhotoTexture!.Clone(),
        };
        var store = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Projects.SaveWithPictures(copy);
            store.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        Projects.DeleteProject(copy);
        copy.PhotoTexture = null;
        copy.CompositeTexture = null;
        copy.ThumbNailTexture = null;
        store.Sort();
        Console.WriteLine($"store of a project with its pictures ({project.PhotoTexture!.Width}x{project.PhotoTexture.Height} photo, {project.CompositeTexture!.Width}x{project.CompositeTexture.Height} composite): median {store[2]:0} ms, range {store[0]:0}-{store[4]:0} ms");
        var state = (DesignStudioDesigningState)Page.StateController.CurrentState!;
        _saveStart = Stopwatch.GetTimestamp();
        state.OnSaveButtonClicked();
    }
}
