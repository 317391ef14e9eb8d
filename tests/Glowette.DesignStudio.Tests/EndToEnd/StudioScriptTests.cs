using System.Text.Json;
using Glowette.Data;
using Xunit.Abstractions;

namespace Glowette.DesignStudio.Tests.EndToEnd;

/// <summary>
/// The whole app, one run per test face: a picture, the studio from the review's "Edit makeup", a category,
/// an item, a colour, a preset, undo, redo, Ctrl+Z, save, save mode, back to editing, one more change, the
/// question on Esc, save again, then Esc with nothing to lose. A second start on the same data folder opens the
/// project from the library into the studio, which shows the stored look. Needs a display (xvfb-run); skipped with the reason otherwise.
/// </summary>
public sealed class StudioScriptTests
{
    private readonly ITestOutputHelper _out;

    public StudioScriptTests(ITestOutputHelper output) => _out = output;

    /// <summary>Where the screenshots of the runs are kept for a look.</summary>
    public static string ShotsFolder => Path.Combine(Path.GetTempPath(), "glowette-studio-e2e");

    // Cadri (doll 2): lipstick "Mirror Shine", blush "Couture Sculpt", preset "Studio Day".
    private const string Script = """
        wait-for CameraButton 30
        click CameraButton
        click WelcomeGirlButtons[2]
        wait-for PictureCameraButton
        wait 1
        click PictureCameraButton
        wait-for SaveModeEditButton 90
        wait 1
        click SaveModeEditButton
        expect-screen DesignStudioScreenController 60
        wait 0.6
        screenshot {shots}/{name}-01-designing.png
        click CatagoryItems[LIPSTICK]
        wait 0.9
        screenshot {shots}/{name}-02-items.png
        click "[Cadri Mirror Shine]"
        click ColorItems[3]
        wait 0.3
        screenshot {shots}/{name}-03-colour.png
        click DesigningPresetButton
        wait 0.9
        click "[Cadri Studio Day]"
        wait 0.3
        screenshot {shots}/{name}-04-preset.png
        click DesigningUndoButton
        click DesigningRedoButton
        key ctrl+Z
        wait 0.3
        screenshot {shots}/{name}-05-undone.png
        click DesigningSaveButton
        wait-for DesignStudioScreenController/SaveModeSaveButton 30
        wait 0.5
        screenshot {shots}/{name}-06-savemode.png
        click DesignStudioScreenController/SaveModeSaveButton
        wait 0.6
        click CatagoryItems[BLUSH]
        wait 0.9
        click "[Cadri Couture Sculpt]"
        wait 0.3
        key ESCAPE
        wait-for AlertPanel/ConfirmButton 5
        wait 0.4
        screenshot {shots}/{name}-07-question.png
        click AlertPanel/CancelButton
        wait 0.5
        click DesigningSaveButton
        wait-for DesignStudioScreenController/SaveModeSaveButton 30
        click DesignStudioScreenController/SaveModeSaveButton
        wait 0.6
        key ESCAPE
        expect-screen PictureModeScreenController 5
        wait 0.5
        quit
        """;

    // The library, the project, its Edit: the studio shows the stored look.
    private const string Restart = """
        wait-for ProjectLibraryButton 30
        click ProjectLibraryButton
        click "Project : 0"
        click EditButton
        expect-screen DesignStudioScreenController 30
        wait 0.6
        screenshot {shots}/{name}-08-reopened.png
        click CatagoryItems[LIPSTICK]
        wait 0.9
        dump-ui {ui}
        key ESCAPE
        wait 0.5
        quit
        """;

    public static TheoryData<string> Faces()
    {
        var d = new TheoryData<string>();
        foreach (var f in AppRun.Faces) d.Add(f);
        return d;
    }

    [SkippableTheory]
    [MemberData(nameof(Faces))]
    public void A_look_is_made_saved_twice_and_read_back(string face)
    {
        string? why = AppRun.CannotRun(out string faces);
        Skip.If(why != null, why);
        string name = Path.GetFileNameWithoutExtension(face);
        Directory.CreateDirectory(ShotsFolder);
        using var app = new AppRun();
        var (code, output) = app.Run(Path.Combine(faces, face), Script.Replace("{shots}", ShotsFolder).Replace("{name}", name));
        Assert.True(code == 0, output[Math.Max(0, output.Length - 4000)..]);

        // One record with its pictures; the first save's record and pictures are gone.
        var record = Assert.Single(ReadProjects(app.Data));
        var pictures = Directory.GetFiles(app.Data, "*.jpg").Select(Path.GetFileName).OrderBy(f => f).ToArray();
        Assert.Equal(new[] { record.Name + ".jpg", record.Name + "_composite.jpg", record.Name + "_thumb.jpg" }, pictures);
        // The album: the review's copy and one file per save, the last named after the record.
        var album = Directory.GetFiles(app.Album).Select(Path.GetFileName).ToArray();
        Assert.Contains(record.Name + "_glowette.jpg", album);
        Assert.Equal(3, album.Length);
        Assert.Single(output.Split('\n'), l => l.Contains("Projects -> " + record.Name + " replaces "));

        var expected = Look(record.DollType);
        Assert.Equal(expected, Items(record));

        // A second start on the same data folder reads the same record, items and colours.
        string ui = Path.Combine(app.Work, "ui.jsonl");
        var (code2, output2) = app.Run(Path.Combine(faces, face), Restart.Replace("{shots}", ShotsFolder).Replace("{name}", name).Replace("{ui}", ui));
        Assert.True(code2 == 0, output2[Math.Max(0, output2.Length - 2000)..]);
        // In the reopened studio the stored lipstick and its colour are the ones marked.
        var marked = File.ReadAllLines(ui).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("visible").GetBoolean() && e.GetProperty("name").GetString() == "Outline")
            .Select(e => e.GetProperty("path").GetString()!).ToArray();
        Assert.Contains(marked, p => p.EndsWith("[Cadri Mirror Shine]/Outline", StringComparison.Ordinal));
        Assert.Contains(marked, p => p.EndsWith("ColorItems[3]/Outline", StringComparison.Ordinal));
        Assert.Contains(marked, p => p.EndsWith("CatagoryItems[LIPSTICK]/Outline", StringComparison.Ordinal));
        var again = Assert.Single(ReadProjects(app.Data));
        Assert.Equal(record.Name, again.Name);
        Assert.Equal(expected, Items(again));
        // The tracked landmarks are kept with the record when the landmark model is there to track them.
        if (File.Exists(Glowette.Engine.Vision.LandmarkModelLoader.DebianModelPath)) Assert.Equal(68, again.Landmarks?.Count);
        _out.WriteLine($"{face}: {record.Name} with {string.Join(", ", expected)}; screenshots in {ShotsFolder}");
    }

    private static List<Project> ReadProjects(string dataDir)
    {
        var text = File.ReadAllText(Path.Combine(dataDir, Projects.FileName));
        return DataJson.Deserialize<ProjectContainer>(text).Projects;
    }

    private static string[] Items(Project p) => p.SelectedItems
        .Select(e => e.Unlockable.CatagoryType + ":" + e.Unlockable.Name + ":" + e.SelectedColor?.Name).OrderBy(s => s).ToArray();

    /// <summary>The lipstick with the fourth colour, then the blush with the first.</summary>
    private static string[] Look(DollTypes doll)
    {
        var catalogue = CatalogueFiles.Load<MivoColors>("MivoColors.json");
        string Colour(UnlockableCatagoryTypes c, int i) => MivoColors.GetColorsInternal(catalogue, doll, c)[i].Name;
        return new[]
        {
            "BLUSH:Couture Sculpt:" + Colour(UnlockableCatagoryTypes.BLUSH, 0),
            "LIPSTICK:Mirror Shine:" + Colour(UnlockableCatagoryTypes.LIPSTICK, 3),
        }.OrderBy(s => s).ToArray();
    }
}
