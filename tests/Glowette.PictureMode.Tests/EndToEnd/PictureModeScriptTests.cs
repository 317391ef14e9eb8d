using System.Text.RegularExpressions;
using Glowette.Engine.Graphics;
using Xunit.Abstractions;

namespace Glowette.PictureMode.Tests.EndToEnd;

/// <summary>
/// The whole app, started as a program with a script, one run per test face (shared with the makeup suite):
/// home, camera, doll, picture, review, download, edit. Needs a display (run under xvfb-run); skipped with
/// the reason otherwise.
/// </summary>
[Collection(FaceRunsCollection.Name)]
public sealed class PictureModeScriptTests
{
    private readonly ITestOutputHelper _out;
    private readonly FaceRuns _runs;

    public PictureModeScriptTests(ITestOutputHelper output, FaceRuns runs)
    {
        _out = output;
        _runs = runs;
        // Started now, so that it runs beside the face runs rather than after them.
        if (ScriptedApp.WhyNot(out _) == null) StartNoFace();
    }

    private Task<ScriptedApp> StartNoFace() => _runs.Start("no-face", () =>
    {
        // Soft colour bands, no face.
        var t = new Texture2D(720, 1280);
        for (int y = 0; y < 1280; y++)
            for (int x = 0; x < 720; x++)
                t.SetPixel(x, y, (byte)(180 + y % 60), (byte)(120 + x % 90), 200, 255);
        string file = Path.Combine(_runs.Scratch, "wall.png");
        File.WriteAllBytes(file, t.EncodeToPng());
        return file;
    }, NoFaceScript, "no-face");

    private const string NoFaceScript = FaceRuns.ToShutter + """

        wait-for ConfirmButton 60
        wait 0.6
        expect-text DialogLabel "No face detected, do you want to retake the picture?"
        expect-text ConfirmButton Retake
        expect-text CancelButton No
        screenshot {shots}/{name}-3-no-face.png
        click ConfirmButton
        wait-for PictureCameraButton
        """;

    [SkippableTheory]
    [MemberData(nameof(ScriptedApp.Faces), MemberType = typeof(ScriptedApp))]
    public void PictureOfAFaceGoesFromHomeToTheStudio(string face)
    {
        var run = _runs.Face(face);
        Show(run);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("FACE WAS DETECTED IN PICTURE", run.Output);
        var saved = Directory.GetFiles(run.Album).Select(Path.GetFileName).ToArray();
        var picture = Assert.Single(saved);
        Assert.Matches("^[0-9]{14}_glowette\\.jpg$", picture);
        var tex = Texture2D.Load(Path.Combine(run.Album, picture!));
        Assert.Equal((1080, 1920), (tex!.Width, tex.Height));
        // the face is on screen in the preview, the review and the saved picture
        foreach (string file in new[] { "2-camera", "3-review" }.Select(n => Path.Combine(FaceRuns.ShotsFolder, Path.GetFileNameWithoutExtension(face) + "-" + n + ".png"))
            .Append(Path.Combine(run.Album, picture!)))
            Assert.True(MainFace(file) is { X: > 0.1f and < 0.9f }, file + ": no face on screen");
        // Saved by the download already, so the studio is not asked to save it again.
        Assert.Contains("ShowDesignStudioScreenMessage NeedsSaving = False", run.Output);
        Assert.DoesNotContain("ShowDesignStudioScreenMessage NeedsSaving = True", run.Output);
    }

    private Task<ScriptedApp> StartTwoPeople(string faces) => _runs.Start("two-people", () =>
    {
        using var photo = Glowette.Tests.Fixtures.TwoPeoplePhoto.Make(faces)!;
        string file = Path.Combine(_runs.Scratch, "two-people.png");
        File.WriteAllBytes(file, photo.EncodeToPng());
        return file;
    }, TwoPeopleScript, "two-people");

    /// <summary>A landscape photo of two people: zoom with "+", Space for the picture, download, Esc back.</summary>
    private const string TwoPeopleScript = """
        wait-for CameraButton 30
        click CameraButton
        click WelcomeGirlButtons[2]
        wait-for PictureCameraButton
        wait 1.5
        screenshot {shots}/{name}-2-camera.png
        click ZoomInButton
        click ZoomInButton
        wait 0.5
        screenshot {shots}/{name}-2-camera-zoomed.png
        key SPACE
        wait 0.1
        screenshot {shots}/{name}-2-flash.png
        wait-for SaveModeEditButton 60
        wait 1.5
        screenshot {shots}/{name}-3-review.png
        click SaveModeDownloadToDiskButton
        wait-for SaveModeShowInFolderButton 20
        wait 0.5
        screenshot {shots}/{name}-4-saved.png
        key ESCAPE
        wait 1
        expect-text PictureDollLabel "Trying on Cadri's look"
        screenshot {shots}/{name}-5-back-to-camera.png
        """;

    /// <summary>The main face of a screenshot or a saved picture, as a share of its width and height; null when none.</summary>
    private static System.Numerics.Vector2? MainFace(string file)
    {
        using var t = Texture2D.Load(file);
        Assert.NotNull(t);
        return Glowette.Ar.MivoVisage.MainFaceCentre(new Glowette.Ar.CameraFrame(t!.Width, t.Height, t.Pixels));
    }

    [SkippableFact]
    public void TheMainFaceOfATwoPersonLandscapePhotoStaysOnScreen()
    {
        string faces = ScriptedApp.Require();
        var run = StartTwoPeople(faces).GetAwaiter().GetResult();
        Show(run);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("FACE WAS DETECTED IN PICTURE", run.Output);
        var saved = Assert.Single(Directory.GetFiles(run.Album));
        foreach (string file in new[] { "2-camera", "2-camera-zoomed", "3-review" }.Select(n => Path.Combine(FaceRuns.ShotsFolder, "two-people-" + n + ".png")).Append(saved))
        {
            var face = MainFace(file);
            Assert.True(face is { X: > 0.2f and < 0.8f }, $"{file}: the main face is at {face?.ToString() ?? "no place"}");
        }
    }

    [SkippableFact]
    public void PictureWithoutAFaceAsksToRetake()
    {
        ScriptedApp.Require();
        var run = StartNoFace().GetAwaiter().GetResult();
        Show(run);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("FACE NOT DETECTED IN PICTURE", run.Output);
    }

    private void Show(ScriptedApp run) =>
        _out.WriteLine(Regex.Replace(run.Output, "(?m)^.*\\[info\\] (Achievements|ApplicationController -> OnCleanMemory).*\\n", ""));
}
