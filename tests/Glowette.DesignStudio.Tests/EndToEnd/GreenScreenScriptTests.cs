using System.Numerics;
using Glowette.Data;
using Xunit.Abstractions;
using static Glowette.DesignStudio.Tests.EndToEnd.Pictures;

namespace Glowette.DesignStudio.Tests.EndToEnd;

/// <summary>
/// Green-screen editing in the whole app: a picture taken in front of the first built-in background; in the
/// studio two brush strokes, undo of the second, the slider, the second built-in background, done, save. The
/// stored background is the second picture, the stored strength the slider's; the first stroke shows the new
/// background and the undone one the photo. A second start reopens the project from the library: the screen
/// shows the same, and saving again keeps the background and the strength it read back.
/// </summary>
public sealed class GreenScreenScriptTests
{
    private readonly ITestOutputHelper _out;

    public GreenScreenScriptTests(ITestOutputHelper output) => _out = output;

    // The strength slider: 684 wide at x 308, y 1584 (84 high), its knob 56 wide.
    private const float SliderLeft = 48 + 260 + 28, SliderTravel = 684 - 56, SliderY = 1560 + 24 + 42;
    private const float Strength = 0.75f;
    private static readonly Vector2 Kept = new(200, 300), Undone = new(200, 700);

    private const string Paint = """
        wait-for CameraButton 30
        click CameraButton
        click WelcomeGirlButtons[2]
        wait-for PictureCameraButton
        wait 1
        click PictureGreenscreenSelectToggle
        wait 0.6
        click GreenScreenItems[0]
        wait-for AlertPanel/SingleCenteredButton 10
        click AlertPanel/SingleCenteredButton
        wait 0.6
        click PictureCameraButton
        wait-for SaveModeEditButton 90
        wait 1
        click SaveModeEditButton
        expect-screen DesignStudioScreenController 60
        wait 0.6
        screenshot {shots}/gs-1-designing.png
        click DesigningGreenscreenButton
        wait 0.8
        screenshot {shots}/gs-2-edit.png
        drag 100 300 300 300 0.4
        wait 0.2
        drag 100 700 300 700 0.4
        wait 0.2
        screenshot {shots}/gs-3-painted.png
        click GreenScreenUndoButton
        wait 0.3
        click-at {sx} {sy}
        wait 0.3
        click GreenScreenSelectButton
        wait 0.8
        screenshot {shots}/gs-4-chooser.png
        click DesignStudioScreenController/GreenScreenItems[1]
        wait-for GreenScreenDoneButton 10
        wait 1.5
        screenshot {shots}/gs-5-background.png
        click GreenScreenDoneButton
        wait 0.8
        click DesigningSaveButton
        wait-for DesignStudioScreenController/SaveModeSaveButton 30
        wait 0.5
        quit
        """;

    private const string Reopen = """
        wait-for ProjectLibraryButton 30
        click ProjectLibraryButton
        click "Project : 0"
        click EditButton
        expect-screen DesignStudioScreenController 30
        wait 0.8
        screenshot {shots}/gs-6-reopened.png
        click DesigningGreenscreenButton
        wait 0.8
        screenshot {shots}/gs-7-edit-again.png
        click GreenScreenDoneButton
        wait 0.8
        click DesigningSaveButton
        wait-for DesignStudioScreenController/SaveModeSaveButton 30
        wait 0.5
        quit
        """;

    [SkippableFact]
    public void Painted_undone_strength_and_background_are_saved_and_read_back()
    {
        string? why = AppRun.CannotRun(out string faces);
        Skip.If(why != null, why);
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "Backgrounds");
        var backgrounds = Directory.GetFiles(folder, "*.jpg").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Skip.If(backgrounds.Length < 2, "fewer than two built-in backgrounds (scripts/gen-assets.sh)");
        string photo = Path.Combine(faces, "obama.jpg");
        string shots = StudioScriptTests.ShotsFolder;
        Directory.CreateDirectory(shots);
        using var app = new AppRun();
        string script = Paint.Replace("{shots}", shots)
            .Replace("{sx}", F(SliderLeft + Strength * SliderTravel)).Replace("{sy}", F(SliderY));
        var (code, output) = app.Run(photo, script);
        Assert.True(code == 0, output[Math.Max(0, output.Length - 4000)..]);

        var record = Assert.Single(ReadProjects(app.Data));
        Assert.True(record.UsesGreenScreen);
        Assert.InRange(record.GreenScreenIntensity, Strength - 0.01f, Strength + 0.01f);
        using var first = Load(Path.Combine(folder, backgrounds[0]!));
        using var second = Load(Path.Combine(folder, backgrounds[1]!));
        using var designing = Load(Path.Combine(shots, "gs-1-designing.png"));
        CheckBackground(app.Data, record.Name, first, second, "first save");
        CheckStrokes(Load(Path.Combine(app.Data, record.Name + "_composite.jpg")), second, designing, "saved composite");
        // Taps on the controls over the picture never paint: there the saved picture is the one of the review.
        string review = Assert.Single(Directory.GetFiles(app.Album), f => !f.EndsWith(record.Name + "_glowette.jpg", StringComparison.Ordinal));
        using (var taken = Load(review))
        using (var saved = Load(Path.Combine(app.Data, record.Name + "_composite.jpg")))
            foreach (var (at, control) in new[] { (new Vector2(SliderLeft + Strength * SliderTravel, SliderY), "slider"), (new Vector2(108, 116), "undo"), (new Vector2(282, 1812), "Background"), (new Vector2(798, 1812), "Done") })
            {
                float d = Difference(taken, saved, at, 20);
                Assert.True(d < 6, $"the tap on {control} painted: {d:F1} from the picture of the review");
            }

        // A second start: the same picture on the screen, and a save keeps what was read back.
        var (code2, output2) = app.Run(photo, Reopen.Replace("{shots}", shots));
        Assert.True(code2 == 0, output2[Math.Max(0, output2.Length - 4000)..]);
        CheckStrokes(Load(Path.Combine(shots, "gs-6-reopened.png")), second, designing, "reopened");
        var again = Assert.Single(ReadProjects(app.Data));
        Assert.True(again.UsesGreenScreen);
        Assert.InRange(again.GreenScreenIntensity, Strength - 0.01f, Strength + 0.01f);
        CheckBackground(app.Data, again.Name, first, second, "second save");
    }

    private void CheckBackground(string data, string name, Glowette.Engine.Graphics.Texture2D first, Glowette.Engine.Graphics.Texture2D second, string what)
    {
        using var stored = Load(Path.Combine(data, name + Projects.GreenscreenSuffix));
        float toSecond = Difference(stored, second), toFirst = Difference(stored, first);
        _out.WriteLine($"{what}: the stored background differs by {toSecond:F1} from the chosen one, {toFirst:F1} from the first");
        Assert.True(toSecond < 4 && toFirst > 10, $"{what}: the stored background is not the one chosen ({toSecond:F1} / {toFirst:F1})");
    }

    /// <summary>The kept stroke shows the background, the undone one the photo as it was.</summary>
    private void CheckStrokes(Glowette.Engine.Graphics.Texture2D picture, Glowette.Engine.Graphics.Texture2D background, Glowette.Engine.Graphics.Texture2D before, string what)
    {
        using (picture)
        {
            float kept = Difference(picture, background, Kept, 12), undone = Difference(picture, before, Undone, 12), undoneBg = Difference(picture, background, Undone, 12);
            _out.WriteLine($"{what}: painted stroke {kept:F1} from the background; undone stroke {undone:F1} from the photo, {undoneBg:F1} from the background");
            Assert.True(kept < 12, $"{what}: the painted stroke does not show the background ({kept:F1})");
            Assert.True(undone < 6 && undoneBg > 20, $"{what}: the undone stroke is not the photo ({undone:F1}, {undoneBg:F1} from the background)");
        }
    }
}
