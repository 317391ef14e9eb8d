/*
 * Runs the whole program through ScriptedApp with an image standing in for the camera, then judges
 * the run by its exit code, its log output and the files left in its album. Both tests go through
 * RunApp, and their scripts share the steps in ToReview and part where face detection has decided.
 * The exit code is asserted first with the complete output as the message, so a failed run shows
 * its log.
 */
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

    /// <summary>
    /// The literal is not interpolated, so {shots} and {name} reach ScriptedApp.Run as written,
    /// along with the folder and the name. It ends without a newline.
    /// </summary>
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

    /// <summary>
    /// The empty first line supplies the newline after the last ToReview command; without it the
    /// click and the following wait-for would run together. The same holds for NoFaceScript.
    /// </summary>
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

    [Theory]
    [MemberData(nameof(ScriptedApp.Faces), MemberType = typeof(ScriptedApp))]
    public void PictureOfAFaceGoesFromHomeToTheStudio(string face)
    {
        if (!ScriptedApp.CanRun(_out, out string faces)) return;
        using var run = RunApp(Path.Combine(faces, face), FaceScript, Path.GetFileNameWithoutExtension(face));
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("FACE WAS DETECTED IN PICTURE", run.Output);
        // The script downloads first and then opens the editor, so exactly one file proves that
        // editing did not store a second copy.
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
        if (!ScriptedApp.CanRun(_out, out _)) return;
        using var tmp = new TempFolder();
        // Soft colour bands, no face.
        var t = new Texture2D(720, 1280);
        // Red runs from 180 to 239 and repeats every 60 rows, green from 120 to 209 every 90
        // columns, so neither cast to byte overflows.
        for (int y = 0; y < 1280; y++)
            for (int x = 0; x < 720; x++)
                t.SetPixel(x, y, (byte)(180 + y % 60), (byte)(120 + x % 90), 200, 255);
        string file = tmp.File("wall.png");
        File.WriteAllBytes(file, t.EncodeToPng());
        using var run = RunApp(file, NoFaceScript, "no-face");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("FACE NOT DETECTED IN PICTURE", run.Output);
    }

    private ScriptedApp RunApp(string cameraImage, string script, string name)
    {
        var run = ScriptedApp.Run(cameraImage, script, ShotsFolder, name);
        // Only the printed copy loses these noisy lines; the tests assert on the full run.Output.
        // With (?m) the ^ matches at each line start, and the trailing \n removes the line whole.
        _out.WriteLine(Regex.Replace(run.Output, "(?m)^.*\\[info\\] (Achievements|ApplicationController -> OnCleanMemory).*\\n", ""));
        return run;
    }
}
