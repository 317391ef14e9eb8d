/*
 * Writes a script of clicks, waits and checks, runs Glowette.dll with it as a child process, and
 * judges the run by its exit code, its log and its screenshots. Walk builds the script,
 * FindLauncher decides how the program gets a display, and RunApp starts it, gathers its output
 * and limits its time. The studio part depends on the shared photo, and one flag has to steer the
 * script, the arguments and the expected counts alike. Everything a run writes goes into one
 * folder named after the test process.
 */
using System.Diagnostics;
using System.Text;
using Glowette.Engine.Graphics;

namespace Glowette.Guides.Tests;

/// <summary>
/// The real program under a virtual display walks the guides through their own buttons: the
/// tutorials twice, meet the squad by button and swipe, its video page and the store, and (with the
/// shared test photos) help from the design studio twice. A failed walk leaves its screenshots
/// in /tmp/glowette-guides-e2e/PID/ for a look; a passed one cleans up.
/// </summary>
public class EndToEndTests
{
    /// <summary>
    /// The names must match the screenshot lines in Walk, because the test loads each one as a .png
    /// file. The help picture is added separately, as only the studio part takes it.
    /// </summary>
    private static readonly string[] Shots =
    {
        "tutorials", "tutorials-open", "guide-1", "guide-3", "webview", "squad", "squad-next", "squad-swipe", "squad-video",
    };

    /// <summary>
    /// Returns one command per line. Each command acts on the screen the earlier ones left open, so
    /// a step that is added or moved must end where the next one expects to start.
    /// </summary>
    private static string Walk(string dir, bool withStudio)
    {
        var s = new StringBuilder();
        s.AppendLine("expect-screen HomeScreenController 15");
        s.AppendLine("wait 1.2");
        // The second visit shows that the tutorial is credited again while its achievement is not.
        // Screenshots and the reward pop-up belong to the first visit only.
        for (int visit = 1; visit <= 2; visit++)
        {
            bool first = visit == 1;
            s.AppendLine("click TutorialButton");
            s.AppendLine("expect-screen TutorialSelectScreenController");
            if (first) s.AppendLine("wait 0.4").AppendLine($"screenshot {dir}/tutorials.png");
            if (first) s.AppendLine("click GettingStartedFoldout").AppendLine("wait 0.3").AppendLine($"screenshot {dir}/tutorials-open.png");
            s.AppendLine("click Tutorial_TAKE_A_PICTURE");
            s.AppendLine("expect-screen TutorialScreenController");
            s.AppendLine("expect-text Heading \"Pick your doll\"");
            if (first) s.AppendLine("wait 0.4").AppendLine($"screenshot {dir}/guide-1.png");
            s.AppendLine("click NextButton");
            s.AppendLine("click NextButton");
            s.AppendLine("expect-text PageNumber \"3 of 3\"");
            if (first) s.AppendLine($"screenshot {dir}/guide-3.png");
            // The web page is opened in both visits, which is where the two logged tutorial
            // addresses come from. Leaving it must return to the guide, so that Done can still be
            // clicked.
            s.AppendLine("click MoreButton");
            s.AppendLine("expect-screen WebViewController");
            s.AppendLine("wait 0.6");
            if (first) s.AppendLine($"screenshot {dir}/webview.png");
            s.AppendLine("key ESCAPE");
            s.AppendLine("expect-screen TutorialScreenController");
            s.AppendLine("click DoneButton");
            s.AppendLine("expect-screen TutorialSelectScreenController");
            // The first visit reaches the achievement: its pop-up pays.
            if (first) s.AppendLine("wait-for AchievementOKButton 5").AppendLine("wait 0.5").AppendLine("click AchievementOKButton").AppendLine("wait 0.5");
            // The screen's name is part of the path because other screens have a BackButton too.
            s.AppendLine("click TutorialSelectScreenController/BackButton");
            s.AppendLine("expect-screen HomeScreenController");
            s.AppendLine("wait 0.5");
        }
        s.AppendLine("click MeetTheDivasButton");
        s.AppendLine("expect-screen MeetTheSquadScreenController");
        s.AppendLine("wait 0.6");
        s.AppendLine("expect-text Picture_Orvia/LabelCanvas/NameCard/Label Orvia");
        s.AppendLine($"screenshot {dir}/squad.png");
        s.AppendLine("click NextButton");
        s.AppendLine("wait 0.8");
        s.AppendLine("expect-text Picture_Belsa/LabelCanvas/NameCard/Label Belsa");
        s.AppendLine($"screenshot {dir}/squad-next.png");
        // A quick pull of 650 to the left, which has to act like the next button and lead from
        // Belsa to Cadri.
        s.AppendLine("drag 850 900 200 900 0.1");
        s.AppendLine("wait 0.8");
        s.AppendLine("expect-text Picture_Cadri/LabelCanvas/NameCard/Label Cadri");
        s.AppendLine($"screenshot {dir}/squad-swipe.png");
        // Goes back from Cadri to Belsa, so the video opened next is the Belsa address that the
        // test looks for in the log.
        s.AppendLine("click PreviousButton");
        s.AppendLine("wait 0.8");
        s.AppendLine("click WatchVideoButton");
        s.AppendLine("expect-screen WebViewController");
        s.AppendLine("wait 0.6");
        s.AppendLine($"screenshot {dir}/squad-video.png");
        s.AppendLine("key ESCAPE");
        s.AppendLine("expect-screen MeetTheSquadScreenController");
        s.AppendLine("click StoreButton");
        s.AppendLine("wait 0.6");
        if (withStudio)
        {
            // Help from the design studio, twice: a picture first, then the studio's help button.
            s.AppendLine("key ESCAPE").AppendLine("wait 0.6").AppendLine("key ESCAPE").AppendLine("wait 0.6");
            // Confirms that the two ESCAPE presses led from the store step back to the home page,
            // where the camera button is.
            s.AppendLine("expect-screen HomeScreenController");
            s.AppendLine("click CameraButton");
            s.AppendLine("click WelcomeGirlButtons[2]");
            s.AppendLine("wait-for PictureCameraButton");
            s.AppendLine("wait 1");
            s.AppendLine("click PictureCameraButton");
            s.AppendLine("wait-for SaveModeEditButton 90");
            s.AppendLine("wait 1");
            s.AppendLine("click SaveModeEditButton");
            s.AppendLine("expect-screen DesignStudioScreenController 60");
            s.AppendLine("wait 0.6");
            // Same pattern as the tutorials: two credits for help, but one achievement and
            // therefore one pop-up, on the first visit.
            for (int visit = 1; visit <= 2; visit++)
            {
                s.AppendLine("click DesigningHelpButton");
                s.AppendLine("expect-screen HelpScreenController");
                s.AppendLine("wait 0.8");
                if (visit == 1) s.AppendLine($"screenshot {dir}/help.png");
                s.AppendLine("click HelpScreenController/BackButton");
                s.AppendLine("expect-screen DesignStudioScreenController");
                s.AppendLine("wait 0.6");
                if (visit == 1) s.AppendLine("wait-for AchievementOKButton 5").AppendLine("wait 0.5").AppendLine("click AchievementOKButton").AppendLine("wait 0.5");
            }
        }
        // Ends the program by itself. Without this line RunApp would wait for its time limit and
        // report a failure.
        s.AppendLine("quit");
        return s.ToString();
    }

    [SkippableFact]
    public void TheGuidesWalkCreditsATutorialOncePerVisitAndOpensTheirOwnAddresses()
    {
        // Null means the walk cannot run here and is skipped; an empty string is a valid answer
        // and means that dotnet is started directly.
        string? launcher = FindLauncher(out string why);
        Skip.If(launcher == null, why);
        string app = Path.Combine(AppContext.BaseDirectory, "Glowette.dll");
        string assets = Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "Tutorials");
        Skip.IfNot(Directory.Exists(assets), "the generated pictures are not next to the tests (scripts/gen-assets.sh)");

        string dir = Path.Combine(Path.GetTempPath(), "glowette-guides-e2e", Environment.ProcessId.ToString());
        // Process ids are reused, so a failed earlier walk may have left a folder of this name.
        // Its log and achievements would upset the counts, and its old screenshots could pass for
        // new ones.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        // With the shared test photos, the walk also takes a picture and opens help from the design studio.
        string? face = FacesFolder() is { } faces ? Path.Combine(faces, "obama.jpg") : null;
        bool withStudio = face != null && File.Exists(face);
        File.WriteAllText(Path.Combine(dir, "walk.txt"), Walk(dir, withStudio));
        string data = Path.Combine(dir, "data");
        // The data folder starts out empty, so achievements begin at zero and the log holds this
        // run only.
        var args = new List<string> { "--script", Path.Combine(dir, "walk.txt"), "--data-dir", data, "--gallery-dir", Path.Combine(dir, "album") };
        if (withStudio) args.AddRange(new[] { "--camera-image", face! });
        // Set after the last assertion, so a failure anywhere before it keeps the folder.
        bool passed = false;
        try
        {
            var (code, output) = RunApp(launcher!, app, dir, args.ToArray());
            Assert.True(code == 0, $"the app exited with {code}:\n{output}");

            string log = File.ReadAllText(Path.Combine(data, "glowette.log"));
            // Counts lines that contain the text, not occurrences, so two matches in one line
            // count once.
            int Count(string part) => log.Split('\n').Count(l => l.Contains(part, StringComparison.Ordinal));
            // Two visits, each through the web page and back: two credits, one achievement.
            Assert.Equal(2, Count("adding [1] to achievement of type : TAKE_A_TUTORIAL"));
            Assert.Equal(1, Count("achievement of type TAKE_A_TUTORIAL is achieved!"));
            Assert.Equal(2, Count("not opening a browser in this run : https://www.glowette.example/tutorials/take-a-picture"));
            Assert.Equal(1, Count("not opening a browser in this run : https://www.glowette.example/squad/belsa"));
            if (withStudio)
            {
                Assert.Equal(2, Count("adding [1] to achievement of type : USE_HELP_FEATURE"));
                Assert.Equal(1, Count("achievement of type USE_HELP_FEATURE is achieved!"));
                Assert.Equal(2, Count("not opening a browser in this run : https://www.glowette.example/help"));
            }
            // The total proves that no other address was requested: two for the tutorial and one
            // for the video make 3, and two for help make 5.
            Assert.Equal(withStudio ? 5 : 3, Count("not opening a browser in this run : "));
            Assert.Equal(1, Count("MeetTheSquadScreenController -> opening the store"));

            foreach (var shot in withStudio ? Shots.Append("help") : Shots)
            {
                var tex = Texture2D.Load(Path.Combine(dir, shot + ".png"));
                Assert.NotNull(tex);
                Assert.Equal((1080, 1920), (tex!.Width, tex.Height));
                var px = tex.Pixels;
                // Samples 64 pixels down the middle column, 30 rows apart, from row 0 to row 1890
                // of 1920. Each pixel takes four bytes, so sample 1 starts at (30 * 1080 + 540) *
                // 4 = 131760. A blank screen would give a single colour.
                int colours = Enumerable.Range(0, 64).Select(i => ((i * 30) * 1080 + 540) * 4)
                    .Select(o => (px[o], px[o + 1], px[o + 2])).Distinct().Count();
                Assert.True(colours > 4, $"{shot} looks blank ({colours} colours)");
            }
            passed = true;
        }
        finally
        {
            // A folder that cannot be deleted must not turn a passed walk into a failure.
            if (passed) try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The compiler fills in the path of this source file, which gives a second starting point when
    /// the tests run from an output folder outside the source tree. The search climbs from each
    /// start to the folder holding Glowette.slnx and looks for the photos beside it. The first such
    /// folder decides, even if the answer is null.
    /// </summary>
    private static string? FacesFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        foreach (string start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(here) ?? "." })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Glowette.slnx")))
                {
                    string faces = Path.GetFullPath(Path.Combine(d.FullName, "..", "shared", "testdata", "faces"));
                    return Directory.Exists(faces) ? faces : null;
                }
        return null;
    }

    /// <summary>
    /// Returns null with a reason when the walk cannot run, an empty string when a display is
    /// already there, or else the full path of xvfb-run.
    /// </summary>
    private static string? FindLauncher(out string why)
    {
        why = "";
        if (!File.Exists(Path.Combine(AppContext.BaseDirectory, "Glowette.dll"))) { why = "Glowette.dll is not next to the tests"; return null; }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "";
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (File.Exists(Path.Combine(d, "xvfb-run"))) return Path.Combine(d, "xvfb-run");
        why = "no display and no xvfb-run";
        return null;
    }

    private static (int Code, string Output) RunApp(string launcher, string app, string workDir, params string[] args)
    {
        var psi = new ProcessStartInfo
        {
            FileName = launcher.Length == 0 ? "dotnet" : launcher,
            WorkingDirectory = workDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The -a option lets xvfb-run pick a free display number, and -s hands the next argument
        // to the display server, so the screen setting must stay one single entry. Its 1280 by
        // 2048 leaves room for the 1080 by 1920 picture. The command to run, dotnet, has to come
        // after the options and before the program's path.
        if (launcher.Length > 0)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x2048x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(app);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        // Both streams report on other threads, hence the lock around the shared builder. A null
        // line only marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        // Reading has to begin before the wait, because a child that fills an unread pipe would
        // block and never exit.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // Three minutes. The whole process tree is killed because xvfb-run starts the program as a
        // child of its own. The process may exit just before the kill, which is what the catch is
        // for, and the code -1 then fails the caller's check.
        if (!p.WaitForExit(180_000))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            return (-1, "timed out\n" + output);
        }
        // The wait with a time limit can return before the last output lines are delivered; this
        // one also waits for both streams to end.
        p.WaitForExit();
        return (p.ExitCode, output.ToString());
    }
}
