/*
 * Drives the app through a generated script and measures from inside it. Main fills a temporary
 * data folder, writes the script and starts the engine with a Probe in the scene. The script's
 * "log BENCH ..." commands reach Probe as log lines, and each one starts or ends a measurement, so
 * the words in Script and in OnLine must match. Frame times and the button save are followed in
 * Update; drawing and storing run in one go, and the downloads as a routine over several frames.
 */
using System.Diagnostics;
using Glowette.App;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Host;
using Glowette.Engine.Storage;
using Glowette.LayoutStudio;
using Glowette.LayoutStudio.Tests;
using Glowette.Services;

namespace MagazineBench;

/// <summary>
/// Timings of a magazine cover in a window (1080 × 1920 cover), the app driven by a script over a saved project:
/// frame times on the cover page while a sticker is dragged among ten others; drawing and storing the cover with
/// ten stickers and the headline (wall and CPU time, 20 runs); drawing and writing the download; and the save from
/// the button to the stored file, the saving dialog's fixed 0.5 s appearance included.
/// Run: xvfb-run -a -s "-screen 0 1280x2048x24" dotnet run -c Release --project bench/Magazine.Bench -- [PHOTO]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? photo = args.Length > 0 ? args[0] : null;
        // The process id keeps runs at the same time apart; data, script and album all lie below
        // this folder and go with it at the end.
        string work = Path.Combine(Path.GetTempPath(), "glowette-mag-bench-" + Environment.ProcessId);
        string data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);
        // The preferences file has to be there before the app starts and reads its data folder.
        SeedAchievedEverything(data);
        DataFolder.Use(data);
        Log.Console = false;
        // With no photo, or a path that doesn't exist, the project is saved without a picture. The
        // script opens it later as "Project : 0".
        using (var picture = photo != null && File.Exists(photo) ? Texture2D.Load(photo) : null)
            LibraryData.SaveProject(0, 1080, 1920, picture);

        // The names become click targets in the script, each written as "[name]", so they must be
        // the catalogue's own.
        var stickers = CatalogueFiles.Load<MagazineStickers>("MivoMagazineStickers.json").TheStickers.Take(10).Select(s => s.Name).ToList();
        string script = Path.Combine(work, "bench.txt");
        // The script drags the last sticker out and back to where it began, so the covers drawn
        // afterwards have the layout from before the drag.
        File.WriteAllText(script, Script(stickers));
        var options = EngineOptions.Parse(new[] { "--script", script, "--data-dir", data, "--gallery-dir", Path.Combine(work, "album"), "--window", "540x960" });
        // Set before the engine starts, so that the downloads land in the temporary album.
        GalleryService.AlbumOverride = options.GalleryDir;
        try
        {
            // Blocks until the script's "quit" and hands the engine's exit code to Main's caller.
            return EngineHost.Run(options, () =>
            {
                MainScene.Build();
                Scene.FindOrCreate<Probe>("MagazineBenchProbe");
            });
        }
        finally
        {
            // A folder that can't be removed is left behind, so that the clean-up doesn't replace
            // the run's result with an exception.
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private static void SeedAchievedEverything(string data)
    {
        // One achieved entry for each value of the enum, so a new achievement is covered without a
        // change here.
        var entries = Enum.GetValues<AchievementTypes>().Select(t => new { Type = (int)t, Progress = 1, Achieved = true });
        // Serialised twice: the list becomes text first, and that text is then a string value in
        // the preferences dictionary.
        string progress = System.Text.Json.JsonSerializer.Serialize(new { AchievementsProgress = entries });
        File.WriteAllText(Path.Combine(data, "preferences.json"),
            System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["AchievementsProgress"] = progress }));
    }

    // the tenth sticker lands at (300, 1127) on the cover: (372, 985) on screen
    private static string Script(List<string> stickers) => string.Join('\n', new[]
    {
        "wait-for ProjectLibraryButton 30", "click ProjectLibraryButton", "expect-screen ProjectSelectScreenController", "wait 1",
        "click \"Project : 0\"", "expect-screen ViewProjectScreenController 10", "wait 0.5", "click CreateStory",
        "expect-screen LayoutStudioStartScreenController 10", "wait 0.6", "click CreateMagazineTypeOneButton",
        "expect-screen ViewMagazineScreenController 10", "wait 0.6",
    }.Concat(stickers.SelectMany(s => new[] { "click ShowStickersButton", "wait 0.7", $"click \"[{s}]\"", "wait 0.5" }))
     .Concat(new[]
     {
         "wait 0.5", "log BENCH drag", "drag 372 985 700 700 2", "drag 700 700 372 985 2", "log BENCH dragged", "wait 0.5",
         "log BENCH render", "wait 1", "log BENCH button", "click ViewMagazineScreenController/SaveButton", "wait 3", "quit",
     }));
}

/// <summary>Listens for the script's marks and measures in the running app.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Runs from one Update to the next, which makes it the whole frame's time, waits included.
    /// </summary>
    private readonly Stopwatch _frame = Stopwatch.StartNew();
    /// <summary>
    /// Null except between the two drag marks; Update records only while there is a list.
    /// </summary>
    private List<double>? _times;
    private TimeSpan _cpu;
    /// <summary>
    /// Timestamp of the button mark; 0 means that no save is being waited for.
    /// </summary>
    private long _button;
    /// <summary>
    /// The thumbnail's write time before the click, which the stored file has to differ from.
    /// </summary>
    private DateTime _stamp;

    protected override void Awake() => Log.LineWritten += OnLine;
    /// <summary>
    /// The event is static, so a handler left on it would keep this component alive and called
    /// after its end.
    /// </summary>
    protected override void OnDestroy() => Log.LineWritten -= OnLine;

    /// <summary>
    /// Asks for a new Process object each time, so no cached time is read; it covers all the
    /// threads.
    /// </summary>
    private static TimeSpan Cpu => Process.GetCurrentProcess().TotalProcessorTime;
    private double _mainCpu;

    /// <summary>CPU time of the main thread (Linux), in ms; 0 elsewhere.</summary>
    private static double MainThreadCpu()
    {
        try
        {
            // On Linux the main thread's id equals the process id.
            string stat = File.ReadAllText($"/proc/self/task/{Environment.ProcessId}/stat");
            // The name in brackets may hold spaces, so splitting starts after the last bracket.
            // The first part is then the state, and 11 and 12 are the user and system time.
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // Counts ticks of 1/100 s, so 7 + 3 ticks make 100 ms, and steps are never finer than
            // 10 ms.
            return (long.Parse(f[11]) + long.Parse(f[12])) * 1000.0 / 100;
        }
        catch (Exception) { return 0; }
    }

    private void OnLine(LogLevel level, string line)
    {
        // "BENCH dragged" contains "BENCH drag", so it has to be tested first; the other way round
        // the end mark would start a new recording.
        if (line.Contains("BENCH dragged")) Report();
        else if (line.Contains("BENCH drag")) { _times = new List<double>(); _cpu = Cpu; _mainCpu = MainThreadCpu(); }
        else if (line.Contains("BENCH render")) MainThread.Post(RenderAndStore);
        else if (line.Contains("BENCH button")) { _stamp = ThumbTime(); _button = Stopwatch.GetTimestamp(); }
    }

    /// <summary>
    /// Looked up on each use and expected to exist: the script waits for the cover page before its
    /// first mark.
    /// </summary>
    private static ViewMagazineScreenController Page => Scene.FindComponent<ViewMagazineScreenController>()!;

    protected override void Update()
    {
        _times?.Add(_frame.Elapsed.TotalMilliseconds);
        _frame.Restart();
        // The file is looked at only while a save is pending. The check runs once a frame, so the
        // time can be up to a frame too long.
        if (_button != 0 && ThumbTime() != _stamp)
        {
            Console.WriteLine($"cover save, button to stored file (the saving dialog's 0.5 s appearance included): {Stopwatch.GetElapsedTime(_button).TotalMilliseconds:0} ms");
            _button = 0;
        }
    }

    /// <summary>
    /// Gives the default date when there is no magazine or no file yet, so a file's first
    /// appearance also counts as a change.
    /// </summary>
    private static DateTime ThumbTime()
    {
        var m = MagazineManager.Magazine;
        string? path = m == null ? null : Magazines.PicturePath(m.Name, Magazines.ThumbSuffix);
        return path != null && File.Exists(path) ? File.GetLastWriteTimeUtc(path) : default;
    }

    private void Report()
    {
        // The first value belongs to a frame that had begun before the drag mark, so it is
        // dropped.
        var t = _times!.Skip(1).ToList();
        _times = null;
        // CPU time of all threads shared out over the frames; with several threads busy it can
        // exceed the frame time.
        double cpu = (Cpu - _cpu).TotalMilliseconds / Math.Max(1, t.Count);
        double main = (MainThreadCpu() - _mainCpu) / Math.Max(1, t.Count);
        var (median, p95) = EngineHost.FrameStats(t);
        Console.WriteLine($"frames cover-drag: {t.Count} frames, median {median:0.00} ms, p95 {p95:0.00} ms, max {t.Max():0.00} ms, cpu {cpu:0.0} ms a frame, main thread {main:0.0} ms ({Page.PlacedStickers.Count()} stickers)");
    }

    /// <summary>Draws and stores the cover 20 times, then draws and writes the download 5 times.</summary>
    private void RenderAndStore()
    {
        var page = Page;
        var m = MagazineManager.Magazine!;
        var wall = new List<double>();
        var cpu = new List<double>();
        var store = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            var c0 = Cpu;
            long t0 = Stopwatch.GetTimestamp();
            // The time from t0 covers drawing and storing, the time from t1 only storing.
            var render = page.RenderCover();
            long t1 = Stopwatch.GetTimestamp();
            // A failed store ends the whole measurement, downloads included, since its times would
            // mean nothing.
            if (!page.SaveMagazine(m, render)) { Console.WriteLine("cover store failed"); return; }
            wall.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            store.Add(Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
            cpu.Add((Cpu - c0).TotalMilliseconds);
        }
        var (median, p95) = EngineHost.FrameStats(wall);
        var (cmed, _) = EngineHost.FrameStats(cpu);
        var (smed, sp95) = EngineHost.FrameStats(store);
        Console.WriteLine($"cover render+store, {page.PlacedStickers.Count()} stickers and the headline at 1080x1920: median {median:0.0} ms, p95 {p95:0.0} ms, cpu median {cmed:0.0} ms ({wall.Count} runs); the store's part median {smed:0.0} ms, p95 {sp95:0.0} ms");
        var draw = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // Disposing lies inside the timing, so freeing the picture counts as drawing.
            page.RenderCover().Dispose();
            draw.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        var (dmed, dp95) = EngineHost.FrameStats(draw);
        Console.WriteLine($"cover drawing alone: median {dmed:0.0} ms, p95 {dp95:0.0} ms");
        // The downloads report back through a callback, so they need frames to pass between them
        // and can't run in this loop.
        StartRoutine(Downloads(0, new List<double>()));
    }

    private System.Collections.IEnumerator Downloads(int n, List<double> times)
    {
        for (int i = 0; i < 5; i++)
        {
            // Declared inside the loop, so each callback sets the flag of its own download.
            bool done = false;
            long t0 = Stopwatch.GetTimestamp();
            ViewMagazineScreenController.Download(Page.RenderCover(), $"bench{i}{GalleryService.MagazineSuffix}", _ => done = true);
            while (!done) yield return null;
            // The routine looks at the flag once a frame, so the time is rounded up to the frame
            // that sees it.
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        var (median, p95) = EngineHost.FrameStats(times);
        Console.WriteLine($"cover download, drawn and written to the album: median {median:0.0} ms, p95 {p95:0.0} ms ({times.Count} runs)");
    }
}
