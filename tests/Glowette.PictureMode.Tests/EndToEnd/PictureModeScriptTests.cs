using System.Diagnostics;
using System.Text.RegularExpressions;
using Glowette.Engine.Graphics;
using Xunit.Abstractions;

namespace Glowette.PictureMode.Tests.EndToEnd;

/// <summary>
/// The whole app, started as a program with a script, one run per test face: home, camera, doll, picture,
/// review, download, edit. Needs a display (run under xvfb-run); skipped with a message otherwise.
/// </summary>
public sealed class PictureModeScriptTests
{
    private readonly ITestOutputHelper _out;

    public PictureModeScriptTests(ITestOutputHelper output) => _out = output;

    /// <summary>Where the screenshots of the runs are kept for a look.</summary>
    public static string ShotsFolder => Path.Combine(Path.GetTempPath(), "glowette-picturemode-e2e");

    private const string ToReview = """
        wait-for CameraButton 30
        click CameraButton
        wait-for WelcomeGirlButtons[0]
        screenshot {shots}/{name}-1-dolls.png
        click WelcomeGirlButtons[2]
        wait-for PictureCameraButton
        wait 1.5
        screenshot {shots}/{name}-2-camera.png
        click PictureCameraButton
        """;

    private static readonly string FaceScript = ToReview + """

        wait-for SaveModeEditButton 60
        wait 1.5
        screenshot {shots}/{name}-3-review.png
        click SaveModeDownloadToDiskButton
        wait 3
        click SaveModeEditButton
        wait 3
        """;

    private static readonly string NoFaceScript = ToReview + """

        wait-for ConfirmButton 60
        wait 0.6
        expect-text DialogLabel "No face detected, do you want to retake the picture ?"
        expect-text ConfirmButton Retake
        expect-text CancelButton No
        screenshot {shots}/{name}-3-no-face.png
        click ConfirmButton
        wait-for PictureCameraButton
        """;

    public static TheoryData<string> Faces() => new() { "obama.jpg", "biden.jpg", "obama_partial_face.jpg", "32bit.png", "obama-240p.jpg" };

    [Theory]
    [MemberData(nameof(Faces))]
    public void PictureOfAFaceGoesFromHomeToTheStudio(string face)
    {
        if (!CanRun(out string faces)) return;
        var run = RunApp(Path.Combine(faces, face), FaceScript, Path.GetFileNameWithoutExtension(face));
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("FACE WAS DETECTED IN PICTURE", run.Output);
        var saved = Directory.GetFiles(run.Album).Select(Path.GetFileName).ToArray();
        var picture = Assert.Single(saved);
        Assert.Matches("^[0-9]{14}_glowette\\.jpg$", picture);
        var tex = Texture2D.Load(Path.Combine(run.Album, picture!));
        Assert.Equal((1080, 1920), (tex!.Width, tex.Height));
        // Saved by the download already, so the studio is not asked to save it again.
        Assert.Contains("ShowDesignStudioScreenMessage NeedsSaving = False", run.Output);
        Assert.DoesNotContain("ShowDesignStudioScreenMessage NeedsSaving = True", run.Output);
    }

    [Fact]
    public void PictureWithoutAFaceAsksToRetake()
    {
        if (!CanRun(out _)) return;
        using var tmp = new TempFolder();
        // Soft colour bands, no face.
        var t = new Texture2D(720, 1280);
        for (int y = 0; y < 1280; y++)
            for (int x = 0; x < 720; x++)
                t.SetPixel(x, y, (byte)(180 + y % 60), (byte)(120 + x % 90), 200, 255);
        string file = tmp.File("wall.png");
        File.WriteAllBytes(file, t.EncodeToPng());
        var run = RunApp(file, NoFaceScript, "no-face");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("FACE NOT DETECTED IN PICTURE", run.Output);
    }

    private bool CanRun(out string faces)
    {
        faces = RepoPaths.Faces() ?? "";
        if (faces.Length == 0) { _out.WriteLine("skipped: the shared test faces are not there"); return false; }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            _out.WriteLine("skipped: no display (run the tests under xvfb-run)");
            return false;
        }
        if (!File.Exists(Path.Combine(AppContext.BaseDirectory, "Glowette.dll")))
        {
            _out.WriteLine("skipped: the app is not next to the tests");
            return false;
        }
        return true;
    }

    private sealed record Run(int ExitCode, string Output, string Album);

    private Run RunApp(string cameraImage, string script, string name)
    {
        Directory.CreateDirectory(ShotsFolder);
        string work = Path.Combine(Path.GetTempPath(), "glowette-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        string album = Path.Combine(work, "album");
        Directory.CreateDirectory(album);
        string scriptFile = Path.Combine(work, "run.txt");
        File.WriteAllText(scriptFile, script.Replace("{shots}", ShotsFolder).Replace("{name}", name));
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = work,
        };
        foreach (var a in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Glowette.dll"), "--script", scriptFile, "--camera-image", cameraImage,
            "--data-dir", Path.Combine(work, "data"), "--gallery-dir", album, "--window", "540x960",
        }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            return new Run(-1, "the app did not finish in 180 s\n" + stdout.Result + stderr.Result, album);
        }
        string output = stdout.Result + stderr.Result;
        _out.WriteLine(Regex.Replace(output, "(?m)^.*\\[info\\] (Achievements|ApplicationController -> OnCleanMemory).*\\n", ""));
        return new Run(p.ExitCode, output, album);
    }
}
