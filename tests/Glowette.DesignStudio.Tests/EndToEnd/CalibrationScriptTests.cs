using System.Numerics;
using Glowette.Data;
using Xunit.Abstractions;
using static Glowette.DesignStudio.Tests.EndToEnd.Pictures;

namespace Glowette.DesignStudio.Tests.EndToEnd;

/// <summary>
/// Moving face points by hand in the whole app. A project is made with a lipstick; a second start opens it,
/// drags a mouth corner (the magnifier shows while the finger is down) and saves: the stored point is where it
/// was dropped, the others stay, and the mask follows on the screen and in the saved composite. A third start
/// drags points again and leaves once with Back and once with Esc: the screen is the one of entry (points, mask,
/// no magnifier, no calibration look) and the save keeps the points of the second run.
/// </summary>
public sealed class CalibrationScriptTests
{
    private readonly ITestOutputHelper _out;

    public CalibrationScriptTests(ITestOutputHelper output) => _out = output;

    private const int MouthCorner = 11, EyeCorner = 3;

    // Cadri (doll 2), lipstick "Mirror Shine": the mouth's mask is easy to see move.
    private const string Make = """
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
        click CatagoryItems[LIPSTICK]
        wait 0.9
        click "[Cadri Mirror Shine]"
        click ColorItems[3]
        wait 0.3
        click DesigningSaveButton
        wait-for DesignStudioScreenController/SaveModeSaveButton 30
        wait 0.5
        quit
        """;

    private const string Open = """
        wait-for ProjectLibraryButton 30
        click ProjectLibraryButton
        click "Project : 0"
        click EditButton
        expect-screen DesignStudioScreenController 30
        wait 0.8
        """;

    private const string DragAndSave = Open + """

        screenshot {shots}/cal-b0-entry.png
        click DesigningCalibrationButton
        wait 0.8
        screenshot {shots}/cal-b1-calibration.png
        drag {x} {y} {x2} {y2} 0.4 hold
        wait 0.2
        screenshot {shots}/cal-b2-magnifier.png
        drag {x2} {y2} {x2} {y2} 0.05
        wait 0.3
        click CalibrationSaveButton
        wait 0.8
        screenshot {shots}/cal-b3-saved.png
        click DesigningSaveButton
        wait-for DesignStudioScreenController/SaveModeSaveButton 30
        wait 0.5
        quit
        """;

    private const string DragAndLeave = Open + """

        screenshot {shots}/cal-c0-entry.png
        click DesigningCalibrationButton
        wait 0.8
        drag {x2} {y2} {x3} {y3} 0.4
        wait 0.3
        screenshot {shots}/cal-c1-dragged.png
        click CalibrationBackButton
        wait 0.8
        screenshot {shots}/cal-c2-back.png
        click DesigningCalibrationButton
        wait 0.8
        drag {ex} {ey} {ex2} {ey2} 0.4 hold
        wait 0.2
        key ESCAPE
        wait 0.2
        drag {ex2} {ey2} {ex2} {ey2} 0.05
        wait 0.8
        screenshot {shots}/cal-c3-esc.png
        click DesigningSaveButton
        wait-for DesignStudioScreenController/SaveModeSaveButton 30
        wait 0.5
        quit
        """;

    [SkippableFact]
    public void A_dragged_point_is_saved_with_the_mask_and_back_or_esc_keep_the_old_ones()
    {
        string? why = AppRun.CannotRun(out string faces);
        Skip.If(why != null, why);
        string photo = Path.Combine(faces, "obama.jpg");
        string shots = StudioScriptTests.ShotsFolder;
        Directory.CreateDirectory(shots);
        using var app = new AppRun();
        var (code, output) = app.Run(photo, Make);
        Assert.True(code == 0, output[Math.Max(0, output.Length - 4000)..]);
        var first = Assert.Single(ReadProjects(app.Data));
        Assert.Equal(15, first.FacePoints?.Count);
        using var composite1 = Load(Path.Combine(app.Data, first.Name + "_composite.jpg"));

        // Second start: the mouth corner dragged and saved.
        var from = OnScreen(first.FacePoints![MouthCorner]);
        var to = from + new Vector2(46, 40);
        var (code2, output2) = app.Run(photo, Fill(DragAndSave, shots, from, to, Vector2.Zero, Vector2.Zero, Vector2.Zero));
        Assert.True(code2 == 0, output2[Math.Max(0, output2.Length - 4000)..]);
        var second = Assert.Single(ReadProjects(app.Data));
        for (int i = 0; i < 15; i++)
        {
            var expected = i == MouthCorner ? to : OnScreen(first.FacePoints[i]);
            Assert.True(Vector2.Distance(OnScreen(second.FacePoints![i]), expected) < 1.5f, $"point {i} at {OnScreen(second.FacePoints[i])}, expected {expected}");
        }
        var mouth = (from + to) / 2;
        using var composite2 = Load(Path.Combine(app.Data, second.Name + "_composite.jpg"));
        using var entry = Load(Path.Combine(shots, "cal-b0-entry.png"));
        using var calibrating = Load(Path.Combine(shots, "cal-b1-calibration.png"));
        using var magnifier = Load(Path.Combine(shots, "cal-b2-magnifier.png"));
        using var saved = Load(Path.Combine(shots, "cal-b3-saved.png"));
        float composite = Difference(composite1, composite2, mouth, 50), far = Difference(composite1, composite2, 0, 1500, 240, 1740);
        float live = Difference(entry, saved, mouth, 50);
        // the magnifier sits above the finger while it is down
        float zoom = Difference(calibrating, magnifier, to - new Vector2(0, 0.75f * 0.2f * 1920), 110);
        _out.WriteLine($"mouth corner {from} -> {to}: composite differs by {composite:F1} there and {far:F1} far off; screen {live:F1}; magnifier {zoom:F1}");
        Assert.True(composite > 6, $"the saved mask did not follow the point: {composite:F1}");
        Assert.True(far < 2, $"the composite changed far from the face: {far:F1}");
        Assert.True(live > 6, $"the mask on the screen did not follow the point: {live:F1}");
        Assert.True(zoom > 15, $"no magnifier over the finger: {zoom:F1}");

        // Third start: a drag left with Back, another left with Esc while the finger is still down.
        var away = to + new Vector2(-70, -30);
        var eye = OnScreen(second.FacePoints![EyeCorner]);
        var (code3, output3) = app.Run(photo, Fill(DragAndLeave, shots, from, to, away, eye, eye + new Vector2(40, 30)));
        Assert.True(code3 == 0, output3[Math.Max(0, output3.Length - 4000)..]);
        var third = Assert.Single(ReadProjects(app.Data));
        Assert.Equal(second.FacePoints, third.FacePoints);
        using var entry3 = Load(Path.Combine(shots, "cal-c0-entry.png"));
        using var dragged = Load(Path.Combine(shots, "cal-c1-dragged.png"));
        Assert.True(Difference(entry3, dragged, to, 50) > 6, "the drag before Back moved nothing");
        foreach (var (shot, way) in new[] { ("cal-c2-back.png", "Back"), ("cal-c3-esc.png", "Esc") })
        {
            using var after = Load(Path.Combine(shots, shot));
            float face = Difference(entry3, after, 200, 0, 880, 900), atMouth = Difference(entry3, after, to, 60);
            _out.WriteLine($"{way}: {face:F2} over the face, {atMouth:F2} at the mouth");
            Assert.True(face < 1 && atMouth < 1.5f, $"after {way} the screen is not the one of entry: {face:F2} over the face, {atMouth:F2} at the mouth");
        }
        using var composite3 = Load(Path.Combine(app.Data, third.Name + "_composite.jpg"));
        Assert.True(Difference(composite2, composite3, mouth, 60) < 2, "the save after Back and Esc does not show the saved points");
    }

    private static string Fill(string script, string shots, Vector2 from, Vector2 to, Vector2 away, Vector2 eye, Vector2 eye2) => script
        .Replace("{shots}", shots)
        .Replace("{x}", F(from.X)).Replace("{y}", F(from.Y)).Replace("{x2}", F(to.X)).Replace("{y2}", F(to.Y))
        .Replace("{x3}", F(away.X)).Replace("{y3}", F(away.Y))
        .Replace("{ex}", F(eye.X)).Replace("{ey}", F(eye.Y)).Replace("{ex2}", F(eye2.X)).Replace("{ey2}", F(eye2.Y));
}
