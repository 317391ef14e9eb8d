/*
 * Starts the app as a child process once per run and turns time stamps from its log into two
 * waits, shutter to review and download to file. The script makes the app log three BENCH marks,
 * and the end of the download comes from the saved picture's own time stamp. Each run has its own
 * temporary folder, deleted afterwards. A run that times out, exits with an error or lacks a step
 * is reported on the error stream and adds no figure, so a median can cover fewer runs than
 * requested.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

// Wall time of the two user waits of a new picture, measured on the real app driven by a script:
// the shutter to the review panel, and Download to the picture on disk in the album.
// Run under Xvfb: xvfb-run -a -s "-screen 0 1280x2048x24" dotnet run -c Release --project bench/Capture.Bench [RUNS] [PHOTO] [APP.dll]
// (another build's Glowette.dll as APP compares two builds on the same machine load).
int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
string repo = FindRepo();
string photo = args.Length > 1 ? args[1] : Path.GetFullPath(Path.Combine(repo, "..", "shared", "testdata", "faces", "obama.jpg"));
string app = args.Length > 2 ? Path.GetFullPath(args[2]) : Path.Combine(repo, "src", "Glowette", "bin", "Release", "net10.0", "Glowette.dll");
if (!File.Exists(app)) { Console.Error.WriteLine("build the app first: " + app); return 1; }
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.Error.WriteLine("needs a display: run under xvfb-run -a"); return 1; }

// The texts after "log" must match those looked up with At below. The last wait gives the picture
// time to reach the album before the app quits.
const string script = """
    expect-screen HomeScreenController
    click CameraButton
    click WelcomeGirlButtons[2]
    wait-for PictureCameraButton 60
    # the landmark model loads in the background meanwhile
    wait 6
    log BENCH shutter
    click PictureCameraButton
    wait-for SaveModeDownloadToDiskButton 60
    log BENCH review
    wait 1
    log BENCH download
    click SaveModeDownloadToDiskButton
    wait 4
    quit
    """;

var shutter = new List<double>();
var download = new List<double>();
for (int i = 0; i < runs; i++)
{
    // A new GUID folder each time keeps the marks and pictures of one run from being taken for
    // those of another.
    string work = Path.Combine(Path.GetTempPath(), "glowette-capture-bench-" + Guid.NewGuid().ToString("N"));
    Directory.CreateDirectory(work);
    try
    {
        string scriptFile = Path.Combine(work, "run.txt");
        File.WriteAllText(scriptFile, script);
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = work };
        foreach (var a in new[] { app, "--script", scriptFile, "--camera-image", photo, "--data-dir", Path.Combine(work, "data"),
                     "--gallery-dir", Path.Combine(work, "album"), "--window", "540x960" })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both pipes are read while the app runs: a child that fills a pipe nobody empties blocks,
        // and would then hit the time limit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        // Kill(true) ends child processes of the app too, and continue still passes through the
        // finally that deletes the folder.
        if (!p.WaitForExit(180_000)) { p.Kill(true); Console.Error.WriteLine("run " + i + ": the app did not finish"); continue; }
        if (p.ExitCode != 0) { Console.Error.WriteLine($"run {i}: exit code {p.ExitCode}\n{output.Result}{errors.Result}"); continue; }
        var log = File.ReadAllLines(Path.Combine(work, "data", "glowette.log"));
        if (log.Any(l => l.Contains("Waiting for the face tracker to load"))) Console.Error.WriteLine($"run {i}: the shutter waited for the landmark model");
        // Takes the first line with the text. MinValue stands for "not found", which no time of
        // day can equal.
        TimeSpan At(string text) => log.Where(l => l.Contains(text)).Select(Stamp).FirstOrDefault(TimeSpan.MinValue);
        var (s, r, d) = (At("BENCH shutter"), At("BENCH review"), At("BENCH download"));
        // the file on disk: its own time stamp (the log's clock is the same wall clock)
        var file = Directory.Exists(Path.Combine(work, "album")) ? Directory.GetFiles(Path.Combine(work, "album"), "*.jpg").FirstOrDefault() : null;
        var saved = file == null ? TimeSpan.MinValue : File.GetLastWriteTime(file).TimeOfDay;
        if (new[] { s, r, d, saved }.Any(t => t == TimeSpan.MinValue)) { Console.Error.WriteLine($"run {i}: a step is missing from the log"); continue; }
        // Marks at 10:00:01.200 and 10:00:01.950 give 750 ms.
        shutter.Add((r - s).TotalMilliseconds);
        download.Add((saved - d).TotalMilliseconds);
        Console.WriteLine($"run {i}: shutter to review {(r - s).TotalMilliseconds:0} ms, download to disk {(saved - d).TotalMilliseconds:0} ms");
    }
    finally { try { Directory.Delete(work, true); } catch (IOException) { } }
}
Print("shutter to review panel", shutter);
Print("download to file on disk", download);
return 0;

// Reads the first hh:mm:ss.fff in the line, without a date; a line that has none makes ParseExact
// throw.
static TimeSpan Stamp(string line) =>
    TimeSpan.ParseExact(Regex.Match(line, @"\d\d:\d\d:\d\d\.\d\d\d").Value, @"hh\:mm\:ss\.fff", CultureInfo.InvariantCulture);

static void Print(string what, List<double> ms)
{
    // The indexing below needs at least one figure, and there is none if no run succeeded.
    if (ms.Count == 0) { Console.WriteLine($"{what}: no figures"); return; }
    var s = ms.OrderBy(x => x).ToArray();
    Console.WriteLine($"{what}: median {s[s.Length / 2]:0} ms, range {s[0]:0}-{s[^1]:0} ms, n {s.Length}");
}

// Climbs from the working folder first, then from the folder of the built harness, so it also
// works when started from outside the repository.
static string FindRepo()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Glowette.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("Glowette.slnx not found above the working folder");
}
