using System.Diagnostics;
using System.Numerics;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Host;

namespace DesignStudio.Bench;

/// <summary>
/// Frame times while something is dragged in the studio at 1080 x 1920, with a green-screen background, a wig,
/// glasses and a look on the photo: the glasses dragged round, brush strokes in green-screen editing, a mouth
/// corner dragged in calibration. Each run is between two marks of the script; the probe prints the wall-clock
/// frames, the process CPU time a frame (all threads, the software renderer's included) and the main thread's
/// CPU time a frame (the app's own work and the draw calls), and what moved, so a drag that missed shows.
/// The coordinates are those of the default photo (obama.jpg): its left eye and mouth corner.
/// </summary>
public sealed class DragProbe : Component
{
    private static readonly Vector2 Lens = new(456, 363), MouthCorner = new(644, 540);

    public static readonly string Script = string.Join('\n', new[]
    {
        "wait-for CameraButton 30", "click CameraButton", "click WelcomeGirlButtons[2]", "wait-for PictureCameraButton", "wait 1",
        "click PictureGreenscreenSelectToggle", "wait 0.6", "click GreenScreenItems[0]",
        "wait-for AlertPanel/SingleCenteredButton 10", "click AlertPanel/SingleCenteredButton", "wait 0.6",
        "click PictureCameraButton", "wait-for SaveModeEditButton 90", "wait 1", "click SaveModeEditButton",
        "expect-screen DesignStudioScreenController 60", "wait 0.6",
        "click StickerButtons[HAIR]", "wait 0.9", "click \"[Noir Waves]\"", "wait 0.3",
        "click StickerButtons[ACCESSORY]", "wait 0.9", "click \"[Noir Cat Eye Shades]\"", "wait 0.5",
        "click DesigningFiltersButton", "wait 0.9", "click FilterItems[vintage]", "wait 0.2", "click-at 650 1666", "wait 0.3",
        "click FiltersSaveButton", "wait 1",
        "log BENCH begin sticker",
    }
    .Concat(BackAndForth(Lens, new Vector2(90, 60), 3))
    .Concat(new[] { "log BENCH end sticker", "wait 0.3", "click DesigningGreenscreenButton", "wait 0.8", "log BENCH begin brush" })
    .Concat(Enumerable.Range(0, 8).Select(i => $"drag 100 {260 + i * 40} 500 {300 + i * 40} 0.5"))
    .Concat(new[] { "log BENCH end brush", "wait 0.2", "click GreenScreenDoneButton", "wait 0.8", "click DesigningCalibrationButton", "wait 0.8", "log BENCH begin point" })
    .Concat(BackAndForth(MouthCorner, new Vector2(30, 24), 3))
    .Concat(new[] { "log BENCH end point", "wait 0.2", "click CalibrationBackButton", "wait 0.8", "quit" }));

    // drags that end where the next begins, so the same thing is held each time
    private static IEnumerable<string> BackAndForth(Vector2 at, Vector2 by, int times)
    {
        for (int i = 0; i < times; i++)
        {
            var (a, b) = i % 2 == 0 ? (at, at + by) : (at + by, at);
            yield return FormattableString.Invariant($"drag {a.X} {a.Y} {b.X} {b.Y} 1");
        }
    }

    private readonly Stopwatch _frame = Stopwatch.StartNew();
    private List<double>? _times;
    private TimeSpan _cpuStart;
    private long _mainStart;
    private string _what = "";
    private string _before = "";

    protected override void Awake() => Log.LineWritten += OnLine;
    protected override void OnDestroy() => Log.LineWritten -= OnLine;

    private void OnLine(LogLevel level, string line)
    {
        int at = line.IndexOf("BENCH ", StringComparison.Ordinal);
        if (at < 0) return;
        string[] words = line[(at + 6)..].Split(' ');
        if (words.Length < 2) return;
        if (words[0] == "begin")
        {
            _what = words[1];
            _before = Moved(_what);
            _times = new List<double>();
            _cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            _mainStart = ThreadCpu.Nanoseconds();
        }
        else if (words[0] == "end" && _times != null) Report();
    }

    protected override void Update()
    {
        _times?.Add(_frame.Elapsed.TotalMilliseconds);
        _frame.Restart();
    }

    private void Report()
    {
        var t = _times!.Skip(1).ToList();
        _times = null;
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - _cpuStart).TotalMilliseconds / Math.Max(1, t.Count);
        double main = (ThreadCpu.Nanoseconds() - _mainStart) / 1e6 / Math.Max(1, t.Count);
        var (median, p95) = EngineHost.FrameStats(t);
        Console.WriteLine(FormattableString.Invariant(
            $"drag {_what} 1080x1920, green screen, wig, glasses and a look on: {t.Count} frames, median {median:0.00} ms, p95 {p95:0.00} ms, max {t.Max():0.00} ms, cpu {cpu:0.0} ms a frame, main thread cpu {main:0.00} ms a frame; {_what}: {_before} -> {Moved(_what)}"));
    }

    /// <summary>What the drag moves, as text: the glasses' place, the painted strokes, the mouth corner.</summary>
    private static string Moved(string what)
    {
        var p = ProjectManager.Project;
        if (p == null) return "no project";
        switch (what)
        {
            case "sticker":
                var g = p.SelectedStickers.FirstOrDefault(s => s.Sticker.Catagory == StickerCatagoryTypes.ACCESSORY);
                return g == null ? "no glasses" : FormattableString.Invariant($"glasses at ({g.Position.X:0}, {g.Position.Y:0})");
            case "point":
                var gm = Scene.FindComponent<Glowette.Ar.MivoGameManager>();
                var pts = gm?.CurrentFaceData?.imagePoints;
                return pts == null ? "no points" : FormattableString.Invariant($"mouth corner at ({pts[11].X:0}, {pts[11].Y:0})");
            default:
                var painter = Scene.FindComponent<Glowette.Ar.MivoGameManager>()?.Painter;
                return painter == null ? "no painter" : "brush stamps " + painter.StampCount;
        }
    }
}

/// <summary>CPU time of the calling thread (Linux).</summary>
internal static class ThreadCpu
{
    private const int ClockThreadCpuTimeId = 3;

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    public static long Nanoseconds() => ClockGetTime(ClockThreadCpuTimeId, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;
}
