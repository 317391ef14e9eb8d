using System.Diagnostics;
using Glowette.Engine.Vision;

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

    /// <summary>Why the app cannot be run here, or null when it can; <paramref name="faces"/> is the test photos' folder.</summary>
    public static string? WhyNot(out string faces, bool needsLandmarkModel = false)
    {
        faces = RepoPaths.Faces() ?? "";
        if (faces.Length == 0) return "the shared test faces are not there";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no display (run the tests under xvfb-run)";
        if (needsLandmarkModel && !File.Exists(LandmarkModelLoader.DebianModelPath)) return "the landmark model (libdlib-data) is not installed";
        if (!File.Exists(Path.Combine(AppContext.BaseDirectory, "Glowette.dll"))) return "the app is not next to the tests";
        return null;
    }

    /// <summary>The test photos' folder; the test is skipped, with the reason, when the app cannot be run here.</summary>
    public static string Require(bool needsLandmarkModel = false)
    {
        string? why = WhyNot(out string faces, needsLandmarkModel);
        Skip.If(why != null, why);
        return faces;
    }

    /// <summary>
    /// Runs the script ({shots} and {name} in it are filled in) to its end, or kills the app after 180 s.
    /// </summary>
    public static ScriptedApp Run(string cameraImage, string script, string shots, string name, bool debug = false) =>
        RunAsync(cameraImage, script, shots, name, debug, CancellationToken.None).GetAwaiter().GetResult();

    /// <summary>As <see cref="Run"/>; a cancelled run is killed.</summary>
    public static async Task<ScriptedApp> RunAsync(string cameraImage, string script, string shots, string name, bool debug,
        CancellationToken cancel)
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
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            limit.CancelAfter(TimeSpan.FromSeconds(180));
            try { await p.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException)
            {
                p.Kill(entireProcessTree: true);
                await p.WaitForExitAsync(CancellationToken.None);
                string why = cancel.IsCancellationRequested ? "the run was cancelled" : "the app did not finish in 180 s";
                return new ScriptedApp { ExitCode = -1, Output = why + "\n" + await stdout + await stderr, Work = work };
            }
            return new ScriptedApp { ExitCode = p.ExitCode, Output = await stdout + await stderr, Work = work };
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
