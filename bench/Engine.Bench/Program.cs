/*
 * Times the engine host on an interface with nothing in it, in three stages that Main runs in
 * turn: whole frames in two window set-ups, the same steps with nothing drawn, and the start-up of
 * fresh processes. Scene and UI system are static and outlive a stage, so the window and headless
 * stages clear both before they start. For start-up the program launches itself with
 * --first-frame; the child leaves Main at once by its own path and reports through one line on
 * standard output, which the parent parses.
 */
using System.Diagnostics;
using Glowette.Engine;
using Glowette.Engine.Host;
using Glowette.Engine.UI;

// Whole-frame figures of the engine host. Run under a display (xvfb-run for a virtual one):
//   dotnet Engine.Bench.dll            frame time of an empty UI (600 frames) and start-up to first frame
//   dotnet Engine.Bench.dll --frames N
namespace Glowette.Engine.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Must come before all else: a child that got past this would run the whole benchmark and
        // start children of its own.
        if (args.Contains("--first-frame")) return FirstFrameChild();
        int frames = 600;
        int i = Array.IndexOf(args, "--frames");
        // The flag counts only with a value after it; as the last argument it is ignored and 600
        // stands. A value that is no integer throws.
        if (i >= 0 && i + 1 < args.Length) frames = int.Parse(args[i + 1]);

        Log.Console = false;
        string data = Directory.CreateTempSubdirectory("glowette-bench").FullName;
        Console.WriteLine($"empty UI, virtual screen {VirtualScreen.Width} x {VirtualScreen.Height}, {frames} frames, no vsync:");
        foreach (var window in new[] { (string?)null, "540x960" })
        {
            var a = new List<string> { "--data-dir", data, "--bench-frames", frames.ToString() };
            if (window != null) a.AddRange(new[] { "--window", window });
            Console.Write(window == null ? "  window fitted to the monitor: " : $"  window {window} (downscaled by the shader): ");
            Scene.Clear();
            UiSystem.Reset();
            int code = EngineHost.Run(EngineOptions.Parse(a), BuildEmpty);
            if (code != 0) { Console.Error.WriteLine("the window could not be opened (no display? use xvfb-run)"); return code; }
        }

        HeadlessSteps(frames);
        StartUp(5);
        try { Directory.Delete(data, true); } catch { }
        return 0;
    }

    private static void BuildEmpty() { _ = UiSystem.Root; }

    /// <summary>Input, UI and scene work of a frame with nothing drawn.</summary>
    private static void HeadlessSteps(int frames)
    {
        Scene.Clear();
        UiSystem.Reset();
        EngineHost.InitHeadless();
        BuildEmpty();
        // Sixty untimed steps keep most one-off costs, such as JIT compilation, out of the
        // figures.
        EngineHost.RunFrames(60);
        var times = new List<double>(frames);
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            EngineHost.Step();
            // Ticks to microseconds: 25,000 ticks at a frequency of 1,000,000,000 give 25 µs. The
            // factor 1e6 comes first, so the division is done in floating point and keeps its
            // fraction.
            times.Add((Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency);
        }
        var (median, p95) = EngineHost.FrameStats(times);
        Console.WriteLine($"headless step of an empty UI (input, UI, scene; nothing drawn): median {median:0.00} µs, p95 {p95:0.00} µs");
    }

    /// <summary>Starts this program again and reads how long it took from process start to the end of the first frame.</summary>
    private static void StartUp(int runs)
    {
        string self = Environment.ProcessPath!;
        string dll = typeof(Program).Assembly.Location;
        var firstFrame = new List<double>();
        var wall = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            // Started as "dotnet X.dll", the process path is the dotnet host, which needs the dll
            // as its first argument; started from its own executable, the program needs no such
            // argument.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add("--first-frame");
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            // Read to the end before waiting: a child that filled the pipe would block while this
            // process waited for its exit.
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            wall.Add(sw.Elapsed.TotalMilliseconds);
            // A child without this line still counts in the wall times but not in the first-frame
            // times, so the two lists can differ in length.
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("first-frame-ms "));
            if (line != null) firstFrame.Add(double.Parse(line["first-frame-ms ".Length..], System.Globalization.CultureInfo.InvariantCulture));
        }
        if (firstFrame.Count == 0) { Console.WriteLine("start-up: the child runs reported nothing"); return; }
        Console.WriteLine($"process start to first frame presented: median {EngineHost.FrameStats(firstFrame).Median:0} ms over {firstFrame.Count} runs " +
                          $"(whole run with window close: median {EngineHost.FrameStats(wall).Median:0} ms)");
    }

    private static int FirstFrameChild()
    {
        Log.Console = false;
        string data = Directory.CreateTempSubdirectory("glowette-bench-start").FullName;
        double ms = 0;
        int frame = 0;
        int code = EngineHost.Run(EngineOptions.Parse(new[] { "--data-dir", data, "--bench-frames", "2" }), () =>
        {
            BuildEmpty();
            Scene.Create("probe").AddComponent<FirstFrameProbe>().Done = () =>
            {
                // The old value is compared: the first Update sees 0, the second sees 1 and takes
                // the time, later ones do nothing. StartTime is local time, hence DateTime.Now.
                if (frame++ == 1) ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            };
        });
        // Parent and child both use the invariant culture. Written with a decimal comma, 412,5
        // would be parsed as 4125.
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first-frame-ms {ms:0.0}"));
        try { Directory.Delete(data, true); } catch { }
        return code;
    }

    /// <summary>Its second Update comes right after the first frame was presented.</summary>
    private sealed class FirstFrameProbe : Component
    {
        public Action? Done;
        protected override void Update() => Done?.Invoke();
    }
}
