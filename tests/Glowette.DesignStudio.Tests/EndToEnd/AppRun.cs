/*
 * Runs the real app in its own process under a script and hands back its exit code and output. The
 * constructor makes the work folders and seeds the preferences, and Run can then be called several
 * times on one instance: the runs share Data and Album, so a later start finds the projects an
 * earlier one saved. Callers ask CannotRun first, which also gives them the folder of test photos.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Glowette.DesignStudio.Tests.EndToEnd;

/// <summary>The app started as a program with a script, in work folders of its own (deleted on dispose).</summary>
public sealed class AppRun : IDisposable
{
    public static readonly string[] Faces = { "obama.jpg", "biden.jpg", "obama_partial_face.jpg", "32bit.png", "obama-240p.jpg" };

    public readonly string Work = Path.Combine(Path.GetTempPath(), "glowette-ds-e2e-" + Guid.NewGuid().ToString("N"));
    public string Data => Path.Combine(Work, "data");
    public string Album => Path.Combine(Work, "album");

    public AppRun()
    {
        Directory.CreateDirectory(Album);
        Directory.CreateDirectory(Data);
        SeedAchievedEverything();
    }

    // Every achievement already reached, so no reward pop-up covers the studio mid-script
    // (the pop-ups have tests of their own).
    private void SeedAchievedEverything()
    {
        var entries = Enum.GetValues<Glowette.Data.AchievementTypes>()
            .Select(t => new { Type = (int)t, Progress = 1, Achieved = true });
        string progress = System.Text.Json.JsonSerializer.Serialize(new { AchievementsProgress = entries });
        // Serialized twice on purpose: the preferences are a map of strings, so the progress
        // object is stored as JSON text inside a JSON string.
        string prefs = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["AchievementsProgress"] = progress });
        File.WriteAllText(Path.Combine(Data, "preferences.json"), prefs);
    }

    /// <summary>Why the app cannot be run here, or null.</summary>
    public static string? CannotRun(out string faces)
    {
        // The out value is set on every path and is empty when the folder was not found.
        faces = FacesFolder() ?? "";
        if (faces.Length == 0) return "the shared test faces are not there";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no display (run the tests under xvfb-run)";
        if (!File.Exists(Path.Combine(AppContext.BaseDirectory, "Glowette.dll"))) return "the app is not next to the tests";
        if (!Directory.Exists(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "Icons"))) return "the app's pictures are not generated (scripts/gen-assets.sh)";
        return null;
    }

    /// <summary>Runs a script to its end (or kills the app after 240 s); returns the exit code and the output.</summary>
    public (int Code, string Output) Run(string cameraImage, string script)
    {
        string file = Path.Combine(Work, "run-" + Guid.NewGuid().ToString("N")[..6] + ".txt");
        File.WriteAllText(file, script);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Work };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Glowette.dll"));
        // ArgumentList passes each entry as one argument, so paths with spaces need no quoting.
        // The window is half of the 1080 x 1920 screen in which scripts give their coordinates.
        foreach (var a in new[] { "--script", file, "--camera-image", cameraImage, "--data-dir", Data, "--gallery-dir", Album, "--window", "540x960" })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both pipes are drained while the app runs; left unread, a full pipe would block the app
        // and the wait would end in the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(240_000))
        {
            // Killing the children too closes the pipes they inherited, so the reads below can
            // finish.
            p.Kill(entireProcessTree: true);
            return (-1, "the app did not finish in 240 s\n" + stdout.Result + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted for an I/O reason does not fail the test.
        try { Directory.Delete(Work, true); } catch (IOException) { }
    }

    private static string? FacesFolder([CallerFilePath] string here = "")
    {
        // Climbs from the output folder first, then from this source file's folder, which the
        // compiler fills in, until a parent holds the solution file.
        foreach (string start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(here) ?? "." })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Glowette.slnx")))
                {
                    // The photos lie beside the solution folder: for /w/app this gives
                    // /w/shared/testdata/faces. The first solution folder found decides, even when
                    // the photos are missing there.
                    string faces = Path.GetFullPath(Path.Combine(d.FullName, "..", "shared", "testdata", "faces"));
                    return Directory.Exists(faces) ? faces : null;
                }
        return null;
    }
}
