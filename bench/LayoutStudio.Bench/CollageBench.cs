/*
 * Times the four-photo collage editor inside the running app. Run fills a temporary data folder
 * with four projects, builds the main scene and adds the driver, whose routine then works frame by
 * frame: it opens a collage made of the stored thumbnails, then times the screen at rest, the
 * panning of one cell and ten saves. The two classes are linked by the data folder alone, since
 * the driver finds the pictures by the names under which Run saved them. The driver ends the run
 * itself, with exit code 0 only if the collage's thumbnail is on disk.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Host;
using Glowette.Engine.Storage;
using Glowette.LayoutStudio;
using Glowette.LayoutStudio.Tests;

namespace LayoutStudio.Bench;

/// <summary>
/// The collage editor in a 1080 × 1920 window: a stored four-photo collage opened as the library opens
/// it, then its first photo moved back and forth every frame (the drag's own path), then saved ten times.
/// </summary>
public static class CollageBench
{
    public static int Run(bool headless)
    {
        // The process id keeps runs at the same time out of each other's folders.
        string dir = Path.Combine(Path.GetTempPath(), "glowette-collage-bench-" + Environment.ProcessId);
        try
        {
            Directory.CreateDirectory(dir);
            DataFolder.Use(dir);
            Log.Console = false;
            // The frame count is out of reach on purpose, over 19 days at 60 frames a second, so
            // that the driver's Quit ends the run.
            var args = new List<string> { "--bench-frames", "100000000", "--data-dir", dir, "--window", "1080x1920" };
            if (headless) args.Add("--headless");
            Console.WriteLine(headless ? "collage, headless (no drawing)" : "collage, in a 1080 x 1920 window");
            return EngineHost.Run(EngineOptions.Parse(args.ToArray()), () =>
            {
                // Cell pictures the size of project thumbnails (660 high).
                for (int i = 0; i < 4; i++)
                {
                    var shot = LibraryData.Picture(1080, 1920, i);
                    // The photo is a clone, so the project's two picture properties do not hold
                    // the same texture object.
                    var p = new Project { Name = LibraryData.NameOf(i), PhotoTexture = shot.Clone(), CompositeTexture = shot, Version = AppVersion.Current };
                    // Also writes the thumbnail that the driver later loads by this name plus
                    // ThumbSuffix.
                    Projects.SaveWithPictures(p);
                }
                MainScene.Build();
                Scene.FindOrCreate<CollageBenchDriver>("CollageBench");
            });
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

public sealed class CollageBenchDriver : Component
{
    protected override void Start() => StartRoutine(Measure());

    /// <summary>
    /// Each yield hands control to the host for a frame. The clocks restart just before a yield and
    /// are read just after it, so a sample is the time until the routine is resumed.
    /// </summary>
    private IEnumerator Measure()
    {
        for (int i = 0; i < 60; i++) yield return null;
        var collage = new Collage { Name = "20260101120000", Type = CollageTypes.FOUR, NumTextures = 4, Version = AppVersion.Current };
        collage.Textures = Enumerable.Range(0, 4)
            .Select(i => Texture2D.Load(Path.Combine(DataFolder.Path, LibraryData.NameOf(i) + Projects.ThumbSuffix)))
            .ToArray();
        CollageManager.LoadCollage(collage);
        Message.BroadCast(new ShowLayoutStudioCollageScreenMessage(CollageTypes.FOUR));
        // Single throws unless exactly one editor of this type exists, so a wrongly built scene
        // stops here instead of being timed.
        var editor = Scene.FindComponents<LayoutStudioCollageScreenController>().Single(e => e.CollageType == CollageTypes.FOUR);
        for (int i = 0; i < 90; i++) yield return null;
        Console.WriteLine($"  cells filled {editor.Cells.Count(c => c.Texture != null)} of {editor.Cells.Count}, picture {editor.Cells[0].Texture?.Width} x {editor.Cells[0].Texture?.Height}");

        // The same screen standing still first: what a frame costs on this machine without the photo moving.
        var proc0 = Process.GetCurrentProcess();
        var still = new List<double>();
        var stillCpu = proc0.TotalProcessorTime;
        var stillClock = Stopwatch.StartNew();
        for (int i = 0; i < 180; i++)
        {
            stillClock.Restart();
            yield return null;
            still.Add(stillClock.Elapsed.TotalMilliseconds);
        }
        // Process keeps values it has read until Refresh, so the second processor time needs one
        // first. That time covers all threads and can exceed the frame time.
        proc0.Refresh();
        var (stillMedian, stillP95) = EngineHost.FrameStats(still);
        Console.WriteLine($"collage editor, standing still, 180 frames: median {stillMedian:F2} ms, p95 {stillP95:F2} ms, cpu {(proc0.TotalProcessorTime - stillCpu).TotalMilliseconds / 180:F2} ms a frame");

        // Zoomed in so that there is room to move, then moved 12 px a frame to and fro.
        editor.MoveCell(0, Vector2.Zero, 2.5f, new Vector2(0.5f, 0.5f));
        var proc = Process.GetCurrentProcess();
        var frames = new List<double>();
        var cpuStart = proc.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 600; i++)
        {
            // Sixty frames at +12 ask for 720 px across and 360 down, the next sixty ask for the
            // same way back; 600 frames make five such rounds.
            float dx = (i / 60 % 2 == 0 ? 12 : -12);
            editor.MoveCell(0, new Vector2(dx, dx / 2), 1, new Vector2(0.5f, 0.5f));
            // Restarted after MoveCell, so the call's own time is left out of the frame times but
            // is part of the processor time.
            clock.Restart();
            yield return null;
            frames.Add(clock.Elapsed.TotalMilliseconds);
        }
        proc.Refresh();
        double cpu = (proc.TotalProcessorTime - cpuStart).TotalMilliseconds / frames.Count;
        var (median, p95) = EngineHost.FrameStats(frames);
        Console.WriteLine($"collage editor, panning a cell, {frames.Count} frames: median {median:F2} ms, p95 {p95:F2} ms, cpu {cpu:F2} ms a frame");

        var saves = new List<double>();
        var renders = new List<double>();
        for (int i = 0; i < 10; i++)
        {
            var views = editor.Cells.Select(c => c.View).ToArray();
            var r = Stopwatch.StartNew();
            // The same textures and views as the editor holds now. The empty using block frees the
            // picture at once, and that is part of the timed span.
            using (CollageLayout.Render(CollageTypes.FOUR, editor.Cells.Select(c => c.Texture).ToArray(), views)) { }
            renders.Add(r.Elapsed.TotalMilliseconds);
            var s = Stopwatch.StartNew();
            editor.SaveCollage();
            saves.Add(s.Elapsed.TotalMilliseconds);
            for (int f = 0; f < 5; f++) yield return null;
        }
        bool stored = File.Exists(Path.Combine(DataFolder.Path, collage.Name + Collages.ThumbSuffix));
        saves.Sort();
        renders.Sort();
        // Of ten sorted values, index 5 is the sixth smallest, the upper of the two middle ones.
        Console.WriteLine($"collage save at 1080 x 1920 (render, 4 cell pictures and the thumbnail written), 10 runs: median {saves[5]:F1} ms, range {saves[0]:F1}-{saves[^1]:F1} ms; the render alone median {renders[5]:F1} ms; stored {stored}");
        EngineHost.Quit(stored ? 0 : 1);
    }
}
