/*
 * Writes a script of picture rounds, starts the app on it as a child process and watches its
 * memory from outside. Two loops run side by side: a task reads the app's output and takes a
 * sample at each BENCH mark, while the main thread polls /proc for peaks until the app ends. They
 * share the number of the picture last reviewed, which dates the peak. The summary waits for the
 * reader, and the app's exit code becomes this program's.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

// Memory of the real app over a loop of pictures, driven by a script: home, camera, doll, picture, review,
// back home. Samples the app's VmRSS and VmHWM from /proc every 50 ms and prints the app's own report
// (managed heap, texture pixels, model) at the start, at home after each picture and at the end.
// Run under Xvfb: xvfb-run -a -s "-screen 0 1280x2048x24" dotnet run -c Release --project bench/Memory.Bench [PICTURES] [PHOTO] [APP.dll]
int pictures = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 60;
string repo = FindRepo();
// The default is a folder, not a single picture; either is passed on as --camera-image.
string photo = args.Length > 1 ? args[1] : Path.GetFullPath(Path.Combine(repo, "..", "shared", "testdata", "faces"));
string app = args.Length > 2 ? Path.GetFullPath(args[2]) : Path.Combine(repo, "src", "Glowette", "bin", "Release", "net10.0", "Glowette.dll");
// This check and the next come before the temporary folder is made, so returning here leaves
// nothing behind.
if (!File.Exists(app)) { Console.Error.WriteLine("build the app first: " + app); return 1; }
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.Error.WriteLine("needs a display: run under xvfb-run -a"); return 1; }

// The blank last line makes the text end in a line break, so the loop's first command starts on a
// line of its own.
var script = new StringBuilder("""
    expect-screen HomeScreenController
    wait 1
    memory
    log BENCH start

    """);
for (int i = 1; i <= pictures; i++)
{
    // "memory" stands before each mark, so the reader already holds the matching report when the
    // mark comes. The girl buttons go round as 1, 2, 3, 4, 5, 0, and only the first round waits 4
    // s more before the picture.
    script.Append(CultureInfo.InvariantCulture, $"""
        click CameraButton
        click WelcomeGirlButtons[{i % 6}]
        wait-for PictureCameraButton 60
        {(i == 1 ? "wait 4\n" : "")}click PictureCameraButton
        wait-for SaveModeEditButton 60
        memory
        log BENCH review {i}
        click SaveModeRetakeButton
        click PictureModeCloseButton
        expect-screen HomeScreenController
        wait 1
        memory
        log BENCH home {i}

        """);
}
script.Append("quit\n");

string work = Path.Combine(Path.GetTempPath(), "glowette-memory-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(work);
try
{
    string scriptFile = Path.Combine(work, "run.txt");
    File.WriteAllText(scriptFile, script.ToString());
    // Redirecting the output requires UseShellExecute to be false.
    var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = work };
    foreach (var a in new[] { app, "--script", scriptFile, "--camera-image", photo, "--data-dir", Path.Combine(work, "data"),
                 "--gallery-dir", Path.Combine(work, "album"), "--window", "540x960" })
        info.ArgumentList.Add(a);
    var sw = Stopwatch.StartNew();
    using var p = Process.Start(info)!;
    long peakRss = 0, peakHwm = 0, startRss = 0, maxHomeRss = 0, lastHomeRss = 0;
    int peakAt = 0, picture = 0;
    string? lastMemory = null, lastTextures = null;
    var homeRss = new List<long>();
    var reviewRss = new List<long>();
    // Read alongside the output, because a full error pipe would block the app.
    var errors = p.StandardError.ReadToEndAsync();
    // Ends when the app closes its output and ReadLine gives null.
    var reader = Task.Run(() =>
    {
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            // The prefix is 8 characters and "largest textures: " 18, which the slices cut off.
            // Only the latest report of each kind is kept, to be printed at the next mark.
            int m = line.IndexOf("memory: ", StringComparison.Ordinal);
            if (m >= 0)
            {
                string report = line[(m + 8)..];
                if (report.StartsWith("largest textures: ", StringComparison.Ordinal)) lastTextures = report[18..];
                else lastMemory = report;
                continue;
            }
            // The number is optional: "BENCH start" leaves the second group empty, "BENCH review
            // 12" gives "12".
            var bench = Regex.Match(line, @"script: BENCH (\w+) ?(\d*)");
            if (!bench.Success) continue;
            // Sampled when the line is read, shortly after the app wrote it.
            long rss = Rss(p.Id);
            string what = bench.Groups[1].Value;
            if (what == "start") { startRss = rss; Console.WriteLine($"start: {lastMemory}\n  largest textures: {lastTextures}"); }
            else if (what == "review")
            {
                reviewRss.Add(rss);
                picture = int.Parse(bench.Groups[2].Value, CultureInfo.InvariantCulture);
                if (picture == 1 || picture == pictures) Console.WriteLine($"review of picture {picture}: {lastMemory}\n  largest textures: {lastTextures}");
            }
            else if (what == "home")
            {
                homeRss.Add(rss);
                lastHomeRss = rss;
                maxHomeRss = Math.Max(maxHomeRss, rss);
                int n = homeRss.Count;
                // Of 60 pictures this prints 1, 2, 3, 10, 20 and so on to 60.
                if (n <= 3 || n % 10 == 0 || n == pictures) Console.WriteLine($"home after picture {n}: {lastMemory}");
                if (n == 1 || n == pictures) Console.WriteLine($"  largest textures: {lastTextures}");
            }
        }
    });
    while (!p.HasExited)
    {
        var (rss, hwm) = Status(p.Id);
        // A peak keeps the number of the last review mark, so one before the first review has 0
        // and is printed as picture 1.
        if (rss > peakRss) { peakRss = rss; peakAt = picture; }
        peakHwm = Math.Max(peakHwm, hwm);
        // Stops a hung app together with its child processes, as the loop would otherwise never
        // end.
        if (sw.Elapsed > TimeSpan.FromMinutes(40)) { p.Kill(true); Console.Error.WriteLine("the app did not finish"); break; }
        Thread.Sleep(50);
    }
    // Lines may still be in the pipe after the app has ended, and the lists must not be read while
    // the reader adds to them.
    reader.Wait();
    if (p.ExitCode != 0) Console.Error.WriteLine($"exit code {p.ExitCode}\n{errors.Result}");
    Console.WriteLine($"pictures: {homeRss.Count} in {sw.Elapsed.TotalSeconds:0} s");
    Console.WriteLine($"rss at start (home): {Mb(startRss)}");
    Console.WriteLine($"rss peak (sampled every 50 ms): {Mb(peakRss)}, during picture {peakAt + 1}");
    Console.WriteLine($"rss peak (the process's high-water mark): {Mb(Math.Max(peakHwm, peakRss))}");
    if (reviewRss.Count > 0) Console.WriteLine($"rss on the review panel: first {Mb(reviewRss[0])}, max {Mb(reviewRss.Max())}, last {Mb(reviewRss[^1])}");
    if (homeRss.Count > 0) Console.WriteLine($"rss at home after a picture: first {Mb(homeRss[0])}, max {Mb(maxHomeRss)}, last {Mb(lastHomeRss)}");
    return p.ExitCode;
}
finally { try { Directory.Delete(work, true); } catch (IOException) { } }

// VmRSS now and VmHWM, the process's own high-water mark: the sampled VmRSS may miss a short spike
static (long Rss, long Hwm) Status(int pid)
{
    // When the process has gone its status file has too, and the IOException gives zeros, which
    // can't raise a peak.
    try
    {
        long rss = 0, hwm = 0;
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kilobytes(line);
            else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kilobytes(line);
        }
        return (rss, hwm);
    }
    catch (IOException) { return (0, 0); }
}

static long Rss(int pid) => Status(pid).Rss;

// Takes the number after the label and turns kB into bytes: "123456 kB" gives 126418944, which Mb
// prints as 121 MB.
static long Kilobytes(string line) => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;

static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0", CultureInfo.InvariantCulture) + " MB";

// Tries the working folder and its parents first, then those of the program itself.
static string FindRepo()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Glowette.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("Glowette.slnx not found above the working folder");
}
