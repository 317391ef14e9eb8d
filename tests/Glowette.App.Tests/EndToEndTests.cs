/*
 * Runs the built app as a separate process and judges it from outside. Each test asks FindLauncher
 * whether the app can be started here and skips if not, writes a script of clicks, waits and
 * expected screens into a fresh temporary directory, and passes it to RunApp. The exit code tells
 * whether the script went through; screenshots and captured output are then examined. The
 * directory, which also holds the app's data, is deleted at the end whether or not the test
 * passed.
 */
using System.Diagnostics;
using System.Text;
using Glowette.Engine.Graphics;

namespace Glowette.App.Tests;

/// <summary>The real program, under a virtual display, driven by an automation script.</summary>
public class EndToEndTests
{
    // Home button, and the page it opens once that page is part of the app.
    private static readonly (string Button, string Page)[] HomeButtons =
    {
        ("CameraButton", "PictureModeScreenController"),
        ("ProjectLibraryButton", "ProjectSelectScreenController"),
        ("StoreButton", "StoreScreenController"),
        ("StarCountButton", "StoreScreenController"),
        ("MeetTheDivasButton", "MeetTheSquadScreenController"),
        ("TutorialButton", "TutorialSelectScreenController"),
    };

    /// <summary>Whether the main scene builds the page (by the builder's return type or class).</summary>
    private static bool PageExists(string name) =>
        name.Length > 0 && MainScene.PageBuilders.Any(b => b.Method.ReturnType.Name == name || b.Method.DeclaringType?.Name == name);

    /// <summary>
    /// Walks through the home buttons in one run of the app, so each button is also tested after
    /// the pages before it have been opened and closed.
    /// </summary>
    [SkippableFact]
    public void HomeButtonsOpenTheirPagesAndEscReturnsHome()
    {
        // Null means the app cannot run here. An empty string is a valid answer, meaning dotnet is
        // started directly, so the skip tests for null only.
        string? launcher = FindLauncher(out string why);
        Skip.If(launcher == null, why);

        // The Guid gives each run its own scripts, screenshots and app data, so nothing saved by
        // another run changes the result.
        string dir = Path.Combine(Path.GetTempPath(), "glowette-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = new StringBuilder();
            script.AppendLine("expect-screen HomeScreenController 15");
            script.AppendLine("wait-for CameraButton 5");
            script.AppendLine("wait 1.2"); // the splash fades away
            script.AppendLine($"screenshot {dir}/home.png");
            foreach (var (button, page) in HomeButtons)
            {
                script.AppendLine($"log pressing {button}");
                script.AppendLine($"click {button}");
                script.AppendLine("wait 0.6");
                // A button whose page the main scene does not build is expected to leave home on
                // top, so the walk still passes without that page.
                script.AppendLine($"expect-screen {(PageExists(page) ? page : "HomeScreenController")}");
                // Back: a page may sit on another (tutorials), so Esc until home is on top.
                for (int i = 0; i < 3; i++) script.AppendLine("key ESCAPE").AppendLine("wait 0.6");
                script.AppendLine("expect-screen HomeScreenController");
            }
            // One more Esc with home already on top must neither leave home nor end the app.
            script.AppendLine("key ESCAPE");
            script.AppendLine("wait 0.5");
            script.AppendLine("expect-screen HomeScreenController");
            script.AppendLine($"screenshot {dir}/after.png");
            File.WriteAllText(Path.Combine(dir, "walk.txt"), script.ToString());

            var (code, output) = RunApp(launcher, dir, "--script", Path.Combine(dir, "walk.txt"), "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, $"the app exited with {code}:\n{output}");

            foreach (var shot in new[] { "home.png", "after.png" })
            {
                var tex = Texture2D.Load(Path.Combine(dir, shot));
                Assert.NotNull(tex);
                Assert.Equal((1080, 1920), (tex!.Width, tex.Height));
                // The home screen was drawn: many colours down the middle, not a blank screen.
                var px = tex.Pixels;
                // Samples 64 pixels in column 540, one every 30 rows, from row 0 to row 1890. Each
                // pixel takes four bytes, so i = 1 gives (30 * 1080 + 540) * 4 = 131760; alpha is
                // not compared.
                int colours = Enumerable.Range(0, 64).Select(i => ((i * 30) * 1080 + 540) * 4)
                    .Select(o => (px[o], px[o + 1], px[o + 2])).Distinct().Count();
                Assert.True(colours > 8, $"{shot} looks blank ({colours} colours)");
            }
        }
        finally
        {
            // A directory that cannot be deleted must not hide the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Visits each page twice, with a stay at home between, and compares the two screenshots. A
    /// picture that was freed but not loaded again would show as a patch of differing pixels.
    /// </summary>
    [SkippableFact]
    public void APageWhosePicturesWereFreedAtHomeLooksTheSameWhenShownAgain()
    {
        string? launcher = FindLauncher(out string why);
        Skip.If(launcher == null, why);
        // a page of small icons, and one whose picture fills the screen
        var pages = new (string Button, string Page, string Shot)[]
        {
            ("StoreButton", "StoreScreenController", "store"),
            ("MeetTheDivasButton", "MeetTheSquadScreenController", "squad"),
        };
        // One missing page skips the whole test, not just that page's visits.
        Skip.If(pages.Any(p => !PageExists(p.Page)), "a page is not part of the app");

        string dir = Path.Combine(Path.GetTempPath(), "glowette-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = new StringBuilder();
            script.AppendLine("expect-screen HomeScreenController 15");
            script.AppendLine("wait 1.2");
            foreach (var (button, page, shot) in pages)
                for (int visit = 1; visit <= 2; visit++)
                {
                    script.AppendLine($"click {button}");
                    script.AppendLine($"expect-screen {page}");
                    script.AppendLine("wait 1");
                    // Produces store-1.png, store-2.png, squad-1.png and squad-2.png, the pairs
                    // compared below.
                    script.AppendLine($"screenshot {dir}/{shot}-{visit}.png");
                    script.AppendLine("key ESCAPE");
                    script.AppendLine("expect-screen HomeScreenController");
                    script.AppendLine("wait 1"); // home's clean-up frees the page's pictures
                }
            File.WriteAllText(Path.Combine(dir, "visits.txt"), script.ToString());

            var (code, output) = RunApp(launcher!, dir, "--script", Path.Combine(dir, "visits.txt"),
                "--data-dir", Path.Combine(dir, "data"), "--gallery-dir", Path.Combine(dir, "album"));
            Assert.True(code == 0, $"the app exited with {code}:\n{output}");
            // Without a release the second visit would show pictures that had stayed loaded, and
            // equal screenshots would prove nothing.
            Assert.Contains("PagePictures -> released", output);

            foreach (var (_, _, shot) in pages)
            {
                var first = Texture2D.Load(Path.Combine(dir, shot + "-1.png"))!;
                var second = Texture2D.Load(Path.Combine(dir, shot + "-2.png"))!;
                byte[] a = first.Pixels, b = second.Pixels;
                Assert.Equal(a.Length, b.Length);
                // Counts a pixel once when its red, green or blue differs by more than 24. A
                // change from 100 to 124 is tolerated, 125 is counted.
                int differing = 0;
                for (int i = 0; i < a.Length; i += 4)
                    if (Math.Abs(a[i] - b[i]) > 24 || Math.Abs(a[i + 1] - b[i + 1]) > 24 || Math.Abs(a[i + 2] - b[i + 2]) > 24) differing++;
                // an icon left blank is about 9,000 pixels of the 2 million
                Assert.True(differing < 2000, $"{shot}: {differing} pixels differ between the first and the second visit");
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Gives one of three answers: null with the reason in why, an empty string when DISPLAY is
    /// set, or the full path of the first xvfb-run found on PATH.
    /// </summary>
    private static string? FindLauncher(out string why)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "Glowette.dll");
        why = "";
        if (!File.Exists(app)) { why = "Glowette.dll is not next to the tests"; return null; }
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (display) return "";
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (File.Exists(Path.Combine(dir, "xvfb-run"))) return Path.Combine(dir, "xvfb-run");
        why = "no display and no xvfb-run";
        return null;
    }

    /// <summary>
    /// Returns the exit code with standard output and error merged in the order their lines arrive.
    /// A run that takes over three minutes is killed and reported as -1.
    /// </summary>
    private static (int Code, string Output) RunApp(string launcher, string workDir, params string[] args)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "Glowette.dll");
        var psi = new ProcessStartInfo
        {
            FileName = launcher.Length == 0 ? "dotnet" : launcher,
            WorkingDirectory = workDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (launcher.Length > 0)
        {
            // With -a xvfb-run picks a free display number, so runs at the same time do not
            // collide; -s passes the next argument on to the X server.
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            // The virtual screen is larger than the 1080 by 1920 picture the tests expect, so the
            // window fits on it.
            psi.ArgumentList.Add("-screen 0 1280x2048x24");
            psi.ArgumentList.Add("dotnet");
        }
        // Order matters: whatever follows the dll's path goes to the app, so the launcher's
        // options and dotnet must come before it.
        psi.ArgumentList.Add(app);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        // The two handlers can run on different threads at once, and StringBuilder is not
        // thread-safe, hence the lock. Null data marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        // Both streams are read while the app runs; otherwise it could block on a full pipe and
        // never exit.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(180_000))
        {
            // Under xvfb-run the app is a descendant of the started process, so the whole tree is
            // killed.
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            return (-1, "timed out\n" + output);
        }
        // The timed wait can return before the last output lines are delivered. This call without
        // a limit also waits for the handlers to finish, so output is complete when it is
        // searched.
        p.WaitForExit();
        return (p.ExitCode, output.ToString());
    }
}
