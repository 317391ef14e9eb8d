/*
 * Starts the built Glowette.dll as a separate process and drives it with a text script, so that a
 * deletion made in one run can be looked for in the next. The test saves three projects into a
 * temporary data folder, lets the first run open one and delete it, lets a second run read the
 * captions again, and finally asks the store itself. RunApp turns a script into an exit code and
 * the combined output, and the test takes code 0 as success. The two runs share state through the
 * files under the temporary folder, which Dispose removes from use at the end.
 */
using System.Diagnostics;
using Glowette.Data;
using Glowette.Engine.Storage;
using Xunit.Abstractions;

namespace Glowette.LayoutStudio.Tests;

/// <summary>The app itself, in a window (xvfb-run), over a data folder of three saved projects.</summary>
public class LibraryEndToEndTests : IDisposable
{
    private readonly TempFolder _work = new();
    private readonly ITestOutputHelper _log;

    public LibraryEndToEndTests(ITestOutputHelper log) => _log = log;

    public void Dispose() => _work.Dispose();

    private (int Code, string Output) RunApp(string script)
    {
        // A fresh Guid in the name gives the second run a script file of its own beside the first.
        string file = _work.File("run-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(file, script);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = _work.Path };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Glowette.dll"), "--script", file, "--data-dir", _work.File("data"),
                     "--gallery-dir", _work.File("album"), "--window", "540x960" }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both streams are read while the app runs. Waiting for the exit first could hang, because
        // a process blocks once a redirected pipe is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // After 180,000 ms the whole process tree is killed and -1 is returned, so a hanging app
        // fails the check for 0 with a readable reason.
        if (!p.WaitForExit(180_000)) { p.Kill(entireProcessTree: true); return (-1, "the app did not finish in 180 s"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [SkippableFact]
    public void OpenAProjectFromTheLibraryDeleteItAndTwoRemainAfterARestart()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (run the tests under xvfb-run)");
        Skip.IfNot(File.Exists(Path.Combine(AppContext.BaseDirectory, "Glowette.dll")), "the app is not next to the tests");
        DataFolder.Use(_work.File("data"));
        // Numbers 0, 1 and 2 give 09:00, 09:01 and 09:02. The screen lists the newest first, so
        // tile 1 is the 09:01 project, the one deleted below.
        for (int i = 0; i < 3; i++) LibraryData.SaveProject(i, 270, 480);
        string shots = _work.File("shots");
        Directory.CreateDirectory(shots);

        var first = RunApp($"""
            expect-screen HomeScreenController
            click ProjectLibraryButton
            expect-screen ProjectSelectScreenController
            wait 1
            expect-text "Project : 0/Caption" "1 Jan 2026, 09:02"
            expect-text "Project : 1/Caption" "1 Jan 2026, 09:01"
            expect-text "Project : 2/Caption" "1 Jan 2026, 09:00"
            click "Project : 1"
            expect-screen ViewProjectScreenController
            wait-for CompositeRender
            wait 0.5
            screenshot {shots}/view.png
            key ESCAPE
            expect-screen ProjectSelectScreenController
            wait 0.5
            click "Project : 1"
            expect-screen ViewProjectScreenController
            wait 0.5
            click DeleteButton
            expect-text DialogLabel "Are you sure you want to delete this project?"
            click ConfirmButton
            expect-screen ProjectSelectScreenController
            wait 1
            """);
        _log.WriteLine(first.Output);
        Assert.True(first.Code == 0, first.Output);
        Assert.True(new FileInfo(Path.Combine(shots, "view.png")).Length > 10_000);

        var second = RunApp("""
            expect-screen HomeScreenController
            click ProjectLibraryButton
            expect-screen ProjectSelectScreenController
            wait 1
            expect-text "Project : 0/Caption" "1 Jan 2026, 09:02"
            expect-text "Project : 1/Caption" "1 Jan 2026, 09:00"
            """);
        Assert.True(second.Code == 0, second.Output);
        DataFolder.Use(_work.File("data"));
        // The store keeps the order of saving, 09:00 then 09:02, the reverse of the tiles on the
        // screen.
        Assert.Equal(new[] { LibraryData.NameOf(0), LibraryData.NameOf(2) }, Projects.GetAll().Select(p => p.Name));
    }
}
