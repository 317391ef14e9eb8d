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
        // Saved by the download already, so the studio is not asked to save it again.
        Assert.Contains("ShowDesignStudioScreenMessage NeedsSaving = False", run.Output);
        Assert.DoesNotContain("ShowDesignStudioScreenMessage NeedsSaving = True", run.Output);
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
