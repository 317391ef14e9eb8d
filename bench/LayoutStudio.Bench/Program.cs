/*
 * Fills data folders with library items and times how the library opens and scrolls. Main picks
 * one mode from the first argument; without a usable one it runs the full set, which starts this
 * program again for each filling and each measurement. A measuring process builds the main scene
 * and adds a driver, whose routine broadcasts the message that shows the library, watches the
 * tiles frame by frame and then moves the scroll position itself. Filling and measuring share
 * nothing but the folder on disk, so a filled folder can be measured again on its own.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Host;
using Glowette.Engine.Storage;
using Glowette.Engine.UI;
using Glowette.LayoutStudio;
using Glowette.LayoutStudio.Tests;

namespace LayoutStudio.Bench;

/// <summary>
/// The library with a large data folder, in a 1080 × 1920 window (run under xvfb-run):
///   --make DIR PROJECTS MAGAZINES COLLAGES [--photo FILE]   fills DIR through the stores
///   --run DIR [--first-screen-only]                        opens the library from the home screen and times it
///   --collage [--headless]                                 times the collage editor: panning a cell, saving
/// With no arguments: makes 500/200/100 and 5,000/0/0 in temporary folders and runs both.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // A mode given with too few arguments matches none of these tests and falls through to the
        // full set.
        if (args.Length >= 5 && args[0] == "--make")
        {
            // The photo is recognised only directly after the three counts.
            string? photo = args.Length >= 7 && args[5] == "--photo" ? args[6] : null;
            return Make(args[1], Int(args[2]), Int(args[3]), Int(args[4]), photo);
        }
        if (args.Length >= 1 && args[0] == "--collage") return CollageBench.Run(args.Contains("--headless"));
        // This mode takes --headless too, in any place after the folder.
        if (args.Length >= 2 && args[0] == "--run") return Run(args[1], args.Contains("--first-screen-only"), args.Contains("--headless"));
        return Everything();
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    private static int Make(string dir, int projects, int magazines, int collages, string? photo)
    {
        Directory.CreateDirectory(dir);
        // The stores write to the current data folder, so it has to be set before the first save.
        DataFolder.Use(dir);
        Log.Console = false;
        var clock = Stopwatch.StartNew();
        if (photo != null)
        {
            // One picture serves all the projects and is freed once everything is saved. A file
            // that cannot be loaded stops the filling here.
            using var picture = Texture2D.Load(photo) ?? throw new FileNotFoundException(photo);
            for (int i = 0; i < projects; i++) LibraryData.SaveProject(i, photo: picture);
            // The numbering runs on from one kind to the next, so no two items share a number:
            // with 500, 200 and 100, projects take 0 to 499, magazines 500 to 699 and collages 700
            // to 799.
            int n = projects;
            for (int i = 0; i < magazines; i++) LibraryData.SaveMagazine(n++);
            // The remainder goes through the type values 0 to 3 in turn, so the collages are
            // spread evenly over them.
            for (int i = 0; i < collages; i++) LibraryData.SaveCollage(n++, type: (CollageTypes)(i % 4));
        }
        else
        {
            LibraryData.Make(projects, magazines, collages, progress: s => Console.WriteLine($"  {s} ({clock.Elapsed.TotalSeconds:F1} s)"));
        }
        Console.WriteLine($"made {projects} projects, {magazines} magazines, {collages} collages in {dir} ({clock.Elapsed.TotalSeconds:F1} s)");
        return 0;
    }

    private static int Everything()
    {
        string root = Path.Combine(Path.GetTempPath(), "glowette-library-bench-" + Environment.ProcessId);
        try
        {
            string big = Path.Combine(root, "mixed"), huge = Path.Combine(root, "projects5000");
            // A folder that could not be filled ends everything, as its figures would mean
            // nothing. The three measurements below all run even if one fails, and any failure
            // makes the exit code 1.
            if (Child("--make", big, "500", "200", "100") != 0) return 1;
            if (Child("--make", huge, "5000", "0", "0") != 0) return 1;
            int a = Child("--run", big);
            int b = Child("--run", big, "--headless");
            int c = Child("--run", huge, "--first-screen-only");
            return a != 0 || b != 0 || c != 0 ? 1 : 0;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>Each measurement in a process of its own, so that the memory figure is that run's alone.</summary>
    private static int Child(params string[] args)
    {
        // Output is not redirected, so the child's figures appear directly in this console.
        var info = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        string self = typeof(Program).Assembly.Location;
        // Under the dotnet host the dll must come first; the program's own executable takes the
        // arguments straight away.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") info.ArgumentList.Add(self);
        // ArgumentList quotes each entry as needed, so a folder with spaces stays one argument.
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    private static int Run(string dir, bool firstScreenOnly, bool headless)
    {
        Log.Console = false;
        var args = new List<string> { "--bench-frames", "100000000", "--data-dir", dir, "--window", "1080x1920" };
        if (headless) args.Add("--headless");
        Console.WriteLine(headless ? "headless (no drawing): the library's own work per frame" : "in a 1080 x 1920 window");
        var options = EngineOptions.Parse(args.ToArray());
        return EngineHost.Run(options, () =>
        {
            MainScene.Build();
            var driver = Scene.FindOrCreate<LibraryBenchDriver>("LibraryBench");
            // Setting this after the component is made is early enough: the routine reads it only
            // after its 60 waiting frames and the first-screen figures.
            driver.FirstScreenOnly = firstScreenOnly;
        });
    }
}

/// <summary>Opens the library as the home button does, waits for its first screen, then scrolls it end to end and back.</summary>
public sealed class LibraryBenchDriver : Component
{
    /// <summary>
    /// When set, the routine quits after the opening and memory figures, without scrolling.
    /// </summary>
    public bool FirstScreenOnly;
    /// <summary>Design pixels per second: a brisk scroll of about four screens a second, whatever the frame rate.</summary>
    private const float Speed = 8000;

    protected override void Start() => StartRoutine(Measure());

    /// <summary>The tiles of the page's first screen, where they rest once the page has slid in.</summary>
    private static IEnumerable<ContentItemController> OnScreen(ProjectSelectScreenController lib)
    {
        // Tiles are judged by their resting place, not where the slide has them now: with a slide
        // of 540, a tile at x 600 counts as being at 60 and so on screen.
        float slide = lib.GetSlideX();
        return lib.Sections.SelectMany(s => s.Tiles).Where(t =>
        {
            var r = ((UIElement)t.SceneObject).ScreenRect;
            return t.IsActiveAndEnabled && new Rect(r.X - slide, r.Y, r.Width, r.Height).Overlaps(new Rect(0, 0, 1080, 1920));
        });
    }

    private IEnumerator Measure()
    {
        // Sixty frames let the app settle, so that its own start-up does not fall into the opening
        // time.
        for (int i = 0; i < 60; i++) yield return null;
        var lib = Scene.FindComponent<ProjectSelectScreenController>()!;
        var proc = Process.GetCurrentProcess();
        long startMemory = Memory(proc);
        var clock = Stopwatch.StartNew();
        Message.BroadCast(new ShowProjectLibraryScreenMessage());
        // -1 stands for not reached. If the 30 seconds below run out, screenAt keeps it, and the
        // first-screen mode then quits with code 1.
        double tilesAt = -1, screenAt = -1;
        int frameCount = 0;
        while (clock.Elapsed.TotalSeconds < 30)
        {
            frameCount++;
            var tiles = OnScreen(lib).ToList();
            if (tilesAt < 0 && tiles.Count > 0) tilesAt = clock.Elapsed.TotalMilliseconds;
            // The count is tested as well because All is true for an empty list, which would end
            // the wait before any tile exists.
            if (tiles.Count > 0 && tiles.All(t => t.HasArrived)) { screenAt = clock.Elapsed.TotalMilliseconds; break; }
            yield return null;
        }
        int count = lib.Sections.Sum(s => s.Count);
        while (lib.IsBuilding) yield return null;
        // The same clock has been running since the message, so this includes the time to the
        // first screen.
        double builtAt = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine($"library of {lib.ProjectsSection.Count} projects, {lib.MagazinesSection.Count} magazines, {lib.CollagesSection.Count} collages:");
        Console.WriteLine($"  first tiles on screen {tilesAt:F0} ms, first screen with its thumbnails {screenAt:F0} ms after the button (the page slides in over {Theme.PageSlideSeconds * 1000:F0} ms meanwhile); every tile made {builtAt:F0} ms; {frameCount} frames to the first screen");
        if (FirstScreenOnly)
        {
            Console.WriteLine($"  memory {Memory(proc) / 1e6:F0} MB, peak {Peak(proc) / 1e6:F0} MB");
            EngineHost.Quit(screenAt >= 0 ? 0 : 1);
            yield break;
        }

        foreach (var s in lib.Sections) lib.Fold(s, true);
        // The scroll range is read after these frames, once the change to the sections has had
        // time to take effect.
        for (int i = 0; i < 10; i++) yield return null;
        var scroll = lib.ScrollRect;
        // Content moves up by negative positions, so the lowest one with its sign turned is the
        // distance to scroll: a minimum of -12000 gives 12000 px, 1.5 s each way at 8000 px/s.
        float bottom = -scroll.MinPosition.Y;
        // The same screen standing still first: what a frame costs on this machine without the library moving.
        var still = new List<double>();
        var stillClock = Stopwatch.StartNew();
        for (int i = 0; i < 180; i++)
        {
            stillClock.Restart();
            yield return null;
            still.Add(stillClock.Elapsed.TotalMilliseconds);
        }
        var (stillMedian, stillP95) = EngineHost.FrameStats(still);
        Console.WriteLine($"  standing still, 180 frames: median {stillMedian:F2} ms, p95 {stillP95:F2} ms");
        var frames = new List<double>();
        long peakSeen = 0;
        var frameClock = Stopwatch.StartNew();
        foreach (var (from, to) in new[] { (0f, bottom), (bottom, 0f) })
        {
            float dir = to > from ? 1 : -1;
            var leg = Stopwatch.StartNew();
            // The position follows the time elapsed, not the number of frames: a 20 ms frame moves
            // on by 160 px, a 10 ms frame by 80. A slow machine takes fewer, longer steps and
            // covers the same distance in about the same time.
            for (float y = from; dir > 0 ? y < to : y > to; y = from + dir * Speed * (float)leg.Elapsed.TotalSeconds)
            {
                scroll.ContentPosition = new System.Numerics.Vector2(0, -y);
                frameClock.Restart();
                yield return null;
                frames.Add(frameClock.Elapsed.TotalMilliseconds);
                // Sampled on every 30th frame only, and after the frame's time is stored, so that
                // reading the memory does not count in the frame times.
                if (frames.Count % 30 == 0) peakSeen = Math.Max(peakSeen, Memory(proc));
            }
        }
        var (median, p95) = EngineHost.FrameStats(frames);
        Console.WriteLine($"  scrolling {bottom:F0} px down and back, {frames.Count} frames at {Speed} px/s: median {median:F2} ms, p95 {p95:F2} ms, worst {frames.Max():F2} ms");
        Console.WriteLine($"  thumbnails held at the end {lib.Sections.Sum(s => s.Tiles.Count(t => t.Thumb != null))}, live textures {Texture2D.LiveCount}");
        // The process peak covers the whole life of the process, opening included, so it can lie
        // above the highest value sampled while scrolling.
        Console.WriteLine($"  memory at start {startMemory / 1e6:F0} MB, highest seen while scrolling {peakSeen / 1e6:F0} MB, process peak {Peak(proc) / 1e6:F0} MB");
        var gc = GC.GetGCMemoryInfo();
        // The heap sizes are those of the latest collection, not of this moment. The gen0 count
        // includes gen1 and gen2 collections, and gen1 includes gen2.
        Console.WriteLine($"  managed heap {gc.HeapSizeBytes / 1e6:F0} MB (committed {gc.TotalCommittedBytes / 1e6:F0} MB), collections gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}");
        EngineHost.Quit(0);
    }

    /// <summary>
    /// Without Refresh the Process object could return the figure it read earlier, and the memory
    /// would seem not to change.
    /// </summary>
    private static long Memory(Process p) { p.Refresh(); return p.WorkingSet64; }
    private static long Peak(Process p) { p.Refresh(); return p.PeakWorkingSet64; }
}
