using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json.Nodes;

namespace Glowette.Store.Tests.EndToEnd;

/// <summary>The real program under the display, driven by a script, on a data folder kept between runs.</summary>
public sealed class ScriptedStore : IDisposable
{
    public readonly string Work = Path.Combine(Path.GetTempPath(), "glowette-store-e2e-" + Guid.NewGuid().ToString("N"));
    public string Data => Path.Combine(Work, "data");
    /// <summary>Where the screenshots go: GLOWETTE_SHOTS when set (to look at them), else the work folder.</summary>
    public readonly string Shots;

    public ScriptedStore()
    {
        Directory.CreateDirectory(Data);
        Shots = Environment.GetEnvironmentVariable("GLOWETTE_SHOTS") is { Length: > 0 } s ? s : Path.Combine(Work, "shots");
        Directory.CreateDirectory(Shots);
    }

    /// <summary>Why the app cannot be run here, or null.</summary>
    public static string? CannotRun()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no display (run the tests under xvfb-run)";
        if (!File.Exists(Path.Combine(AppContext.BaseDirectory, "Glowette.dll"))) return "the app is not next to the tests";
        return null;
    }

    /// <summary>A shared test photo, or null when the test data is not there.</summary>
    public static string? Face(string name)
    {
        foreach (string start in new[] { AppContext.BaseDirectory, SourceDir() })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Glowette.slnx")))
                {
                    string f = Path.GetFullPath(Path.Combine(d.FullName, "..", "shared", "testdata", "faces", name));
                    return File.Exists(f) ? f : null;
                }
        return null;
    }

    private static string SourceDir([CallerFilePath] string file = "") => Path.GetDirectoryName(file) ?? ".";

    public void WritePreferences(string json) => File.WriteAllText(Path.Combine(Data, "preferences.json"), json);

    /// <summary>A value of the stored preferences (the JSON text kept under a key, parsed).</summary>
    public JsonNode? Stored(string key)
    {
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(Data, "preferences.json")))!;
        return prefs[key] is JsonNode v ? JsonNode.Parse(v.GetValue<string>()) : null;
    }

    /// <summary>
    /// Runs a script ({shots} and {data} filled in) to its end; or, when <paramref name="killOn"/> is given,
    /// kills the app the moment that line appears in its output. Returns the exit code (-9 when killed) and the output.
    /// </summary>
    public (int Code, string Output) Run(string name, string script, string? cameraImage = null, string? killOn = null)
    {
        string file = Path.Combine(Work, name + ".txt");
        File.WriteAllText(file, script.Replace("{shots}", Shots).Replace("{data}", Data));
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = Work,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Glowette.dll"));
        foreach (var a in new[] { "--script", file, "--data-dir", Data, "--gallery-dir", Path.Combine(Work, "album"), "--window", "540x960" })
            psi.ArgumentList.Add(a);
        if (cameraImage != null) { psi.ArgumentList.Add("--camera-image"); psi.ArgumentList.Add(cameraImage); }
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        var killed = new ManualResetEventSlim();
        void OnLine(string? line)
        {
            if (line == null) return;
            lock (output) output.AppendLine(line);
            if (killOn != null && line.Contains(killOn) && !killed.IsSet)
            {
                killed.Set();
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            }
        }
        p.OutputDataReceived += (_, e) => OnLine(e.Data);
        p.ErrorDataReceived += (_, e) => OnLine(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(180_000))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            return (-1, "timed out\n" + output);
        }
        p.WaitForExit();
        lock (output) return (killed.IsSet ? -9 : p.ExitCode, output.ToString());
    }

    /// <summary>The elements of a dump-ui JSON-lines file, by path.</summary>
    public Dictionary<string, JsonNode> ReadUi(string file)
    {
        var all = new Dictionary<string, JsonNode>();
        foreach (var line in File.ReadLines(file))
        {
            if (line.Trim().Length == 0) continue;
            var n = JsonNode.Parse(line)!;
            all[n["path"]!.GetValue<string>()] = n;
        }
        return all;
    }

    public void Dispose()
    {
        try { Directory.Delete(Work, true); } catch (IOException) { }
    }
}
