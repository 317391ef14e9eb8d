using System.Diagnostics;
using Glowette.Engine.Vision;
using Xunit.Abstractions;

namespace Glowette.PictureMode.Tests;

/// <summary>
/// Runs the whole app as a program with a script and a test photo as the camera, in a work folder of its own
/// (deleted on dispose). Needs a display (xvfb-run).
/// </summary>
public sealed class ScriptedApp : IDisposable
{
    /// <summary>The shared test photos every scripted run goes through.</summary>
    public static TheoryData<string> Faces() => new() { "obama.jpg", "biden.jpg", "obama_partial_face.jpg", "32bit.png", "obama-240p.jpg" };

    public int ExitCode { get; private init; }
    public string Output { get; private init; } = "";
    public string Work { get; private init; } = "";
    /// <summary>The folder given to the app as its gallery.</summary>
    public string Album => Path.Combine(Work, "album");

    /// <summary>Whether the app can be run here; when not, says why on the test output.</summary>
    public static bool CanRun(ITestOutputHelper log, out string faces, bool needsLandmarkModel = false)
    {
        faces = RepoPaths.Faces() ?? "";
        if (faces.Length == 0) { log.WriteLine("skipped: the shared test faces are not there"); return false; }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            log.WriteLine("skipped: no display (run the tests under xvfb-run)");
            return false;
        }
        if (needsLandmarkModel && !File.Exists(LandmarkModelLoader.DebianModelPath))
        {
            log.WriteLine("skipped: the landmark model (libdlib-data) is not installed");
            return false;
        }
        if (!File.Exists(Path.Combine(AppContext.BaseDirectory, "Glowette.dll")))
        {
            log.WriteLine("skipped: the app is not next to the tests");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Runs the script ({shots} and {name} in it are filled in) to its end, or kills the app after 180 s.
    /// </summary>
    public static ScriptedApp Run(string cameraImage, string script, string shots, string name, bool debug = false)
    {
        Directory.CreateDirectory(shots);
        string work = Path.Combine(Path.GetTempPath(), "glowette-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(work, "album"));
        try
        {
            string scriptFile = Path.Combine(work, "run.txt");
            File.WriteAllText(scriptFile, script.Replace("{shots}", shots).Replace("{name}", name));
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = work,
            };
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Glowette.dll"));
            if (debug) info.ArgumentList.Add("--debug");
            foreach (var a in new[]
            {
                "--script", scriptFile, "--camera-image", cameraImage,
                "--data-dir", Path.Combine(work, "data"), "--gallery-dir", Path.Combine(work, "album"), "--window", "540x960",
            }) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(180_000))
            {
                p.Kill(entireProcessTree: true);
                return new ScriptedApp { ExitCode = -1, Output = "the app did not finish in 180 s\n" + stdout.Result + stderr.Result, Work = work };
            }
            return new ScriptedApp { ExitCode = p.ExitCode, Output = stdout.Result + stderr.Result, Work = work };
        }
        catch
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
            throw;
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Work, true); } catch (IOException) { }
    }
}
