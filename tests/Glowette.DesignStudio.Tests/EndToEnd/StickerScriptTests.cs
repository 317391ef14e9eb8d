using System.Numerics;
using System.Text.Json;
using Glowette.Data;
using Glowette.DesignStudio;
using Glowette.Engine.Graphics;
using Xunit.Abstractions;

namespace Glowette.DesignStudio.Tests.EndToEnd;

/// <summary>
/// Stickers in the whole app, per test face: picture → Edit → a wig and glasses from their drawers → save; the
/// saved composite shows both where the stored placement says, and that placement is the one the tracked landmarks
/// give (eye midpoint, jaw width, eye line). A second start opens the project again: the same stickers are on
/// the picture; the glasses are dragged, scaled with the wheel and twisted with Shift+wheel, the twist is undone,
/// and the save keeps exactly the move and the scale.
/// </summary>
public sealed class StickerScriptTests
{
    private readonly ITestOutputHelper _out;

    public StickerScriptTests(ITestOutputHelper output) => _out = output;

    // Cadri (doll 2): wig "Noir Waves", glasses "Noir Cat Eye Shades" (both free).
    private const string Place = """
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
        click StickerButtons[HAIR]
        wait 0.9
        screenshot {shots}/{name}-s1-hair-drawer.png
        click "[Noir Waves]"
        wait 0.3
        click StickerButtons[ACCESSORY]
        wait 0.9
        click "[Noir Cat Eye Shades]"
        wait 0.3
        screenshot {shots}/{name}-s2-placed.png
        click DesigningSaveButton
        wait-for DesignStudioScreenController/SaveModeSaveButton 30
        wait 0.5
        quit
        """;

    private const string Move = """
        wait-for ProjectLibraryButton 30
        click ProjectLibraryButton
        click "Project : 0"
        click EditButton
        expect-screen DesignStudioScreenController 30
        wait 0.6
        screenshot {shots}/{name}-s3-reopened.png
        dump-ui {ui}
        drag {x} {y} {x2} {y2} 0.4
        wait 0.3
        wheel {x2} {y2} 1
        wait 0.1
        wheel {x2} {y2} 1
        wait 0.1
        wheel {x2} {y2} 1
        wait 0.8
        wheel {x2} {y2} 1 shift
        wait 0.1
        wheel {x2} {y2} 1 shift
        wait 0.8
        screenshot {shots}/{name}-s4-twisted.png
        key ctrl+Z
        wait 0.3
        screenshot {shots}/{name}-s5-undone.png
        click DesigningSaveButton
        wait-for DesignStudioScreenController/SaveModeSaveButton 30
        wait 0.5
        quit
        """;

    private const float WheelFactor = 1.05f;
    private static readonly Vector2 DragBy = new(60, 40);

    [SkippableTheory]
    [MemberData(nameof(StudioScriptTests.Faces), MemberType = typeof(StudioScriptTests))]
    public void Stickers_sit_on_the_face_are_moved_undone_saved_and_read_back(string face)
    {
        string? why = AppRun.CannotRun(out string faces);
        Skip.If(why != null, why);
        string name = Path.GetFileNameWithoutExtension(face);
        string shots = StudioScriptTests.ShotsFolder;
        Directory.CreateDirectory(shots);
        using var app = new AppRun();
        var (code, output) = app.Run(Path.Combine(faces, face), Place.Replace("{shots}", shots).Replace("{name}", name));
        Assert.True(code == 0, output[Math.Max(0, output.Length - 4000)..]);

        var record = Assert.Single(ReadProjects(app.Data));
        var wig = Assert.Single(record.SelectedStickers, s => s.Sticker.Catagory == StickerCatagoryTypes.HAIR);
        var glasses = Assert.Single(record.SelectedStickers, s => s.Sticker.Catagory == StickerCatagoryTypes.ACCESSORY);
        Assert.Equal("Noir Waves", wig.Sticker.Name);
        Assert.Equal("Noir Cat Eye Shades", glasses.Sticker.Name);
        Assert.True(glasses.Index > wig.Index, "the glasses, chosen last, are in front");

        // Placed from the tracked face, when there is one: eyes, jaw and eye line as the landmarks say.
        var lm = record.Landmarks is { Count: 68 } l ? l.Select(p => new Vector2(p.X * 1080, (1 - p.Y) * 1920)).ToArray() : null;
        if (lm != null)
        {
            var leftEye = Mean(lm, 36, 41);
            var rightEye = Mean(lm, 42, 47);
            var eyes = (leftEye + rightEye) / 2;
            float jaw = Vector2.Distance(lm[0], lm[16]);
            var (a, b) = leftEye.X < rightEye.X ? (leftEye, rightEye) : (rightEye, leftEye);
            float angle = MathF.Atan2(b.Y - a.Y, b.X - a.X) * 180 / MathF.PI;
            foreach (var s in new[] { wig, glasses })
            {
                Assert.True(Vector2.Distance(new Vector2(s.Position.X, s.Position.Y), eyes) < 2, $"{s.Sticker.Name} at {s.Position}, eyes at {eyes}");
                Assert.InRange(s.Scale.X, jaw / 320 * 0.98f, jaw / 320 * 1.02f);
                Assert.InRange(s.Rotation.Z, angle - 0.5f, angle + 0.5f);
            }
            _out.WriteLine($"{face}: eyes {eyes}, jaw {jaw:F0} px, eye line {angle:F1}°");
        }
        else _out.WriteLine($"{face}: no landmarks stored; the stickers start at the default place");

        // The saved composite shows both pictures as placed; the glasses are in front of the wig.
        using var composite = Texture2D.Load(Path.Combine(app.Data, record.Name + "_composite.jpg"))!;
        AssertDrawn(composite, glasses, null, name + " glasses");
        AssertDrawn(composite, wig, glasses, name + " wig");

        // Second start: the stickers come back; drag the glasses from a lens, scale, twist, undo the twist, save.
        var lens = Placed(glasses, new Vector2(StickerPlacement.Anchor.X - 100, StickerPlacement.Anchor.Y));
        if (lm != null) lens = Mean(lm, 36, 41).X < Mean(lm, 42, 47).X ? Mean(lm, 36, 41) : Mean(lm, 42, 47);
        var to = lens + DragBy;
        string ui = Path.Combine(app.Work, "ui.jsonl");
        string script = Move.Replace("{shots}", shots).Replace("{name}", name).Replace("{ui}", ui)
            .Replace("{x}", F(lens.X)).Replace("{y}", F(lens.Y)).Replace("{x2}", F(to.X)).Replace("{y2}", F(to.Y));
        var (code2, output2) = app.Run(Path.Combine(faces, face), script);
        Assert.True(code2 == 0, output2[Math.Max(0, output2.Length - 4000)..]);
        var shown = File.ReadAllLines(ui).Select(x => JsonDocument.Parse(x).RootElement)
            .Select(e => e.GetProperty("name").GetString()).ToArray();
        Assert.Contains("Sticker[HAIR]", shown);
        Assert.Contains("Sticker[ACCESSORY]", shown);

        var again = Assert.Single(ReadProjects(app.Data));
        var wig2 = Assert.Single(again.SelectedStickers, s => s.Sticker.Catagory == StickerCatagoryTypes.HAIR);
        var glasses2 = Assert.Single(again.SelectedStickers, s => s.Sticker.Catagory == StickerCatagoryTypes.ACCESSORY);
        Assert.Equal(wig.Position, wig2.Position);
        Assert.Equal(wig.Scale, wig2.Scale);
        Assert.True(Vector2.Distance(new Vector2(glasses2.Position.X, glasses2.Position.Y), new Vector2(glasses.Position.X, glasses.Position.Y) + DragBy) < 3,
            $"moved to {glasses2.Position} from {glasses.Position}");
        Assert.InRange(glasses2.Scale.X, glasses.Scale.X * MathF.Pow(WheelFactor, 3) * 0.99f, glasses.Scale.X * MathF.Pow(WheelFactor, 3) * 1.01f);
        Assert.InRange(glasses2.Rotation.Z, glasses.Rotation.Z - 0.01f, glasses.Rotation.Z + 0.01f);
        using var composite2 = Texture2D.Load(Path.Combine(app.Data, again.Name + "_composite.jpg"))!;
        AssertDrawn(composite2, glasses2, null, name + " moved glasses");
    }

    private static string F(float v) => MathF.Round(v).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static Vector2 Mean(Vector2[] p, int from, int to)
    {
        var s = Vector2.Zero;
        for (int i = from; i <= to; i++) s += p[i];
        return s / (to - from + 1);
    }

    /// <summary>A pixel of the sticker picture on the screen, by the record's placement.</summary>
    private static Vector2 Placed(ProjectStickerInfo s, Vector2 picture)
    {
        float a = s.Rotation.Z * MathF.PI / 180, k = s.Scale.X;
        var d = (picture - StickerPlacement.Anchor) * k;
        return new Vector2(s.Position.X + d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), s.Position.Y + d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
    }

    /// <summary>Most opaque pixels of the sticker's picture show in the composite where the record puts them (leaving out those under <paramref name="front"/>).</summary>
    private void AssertDrawn(Texture2D composite, ProjectStickerInfo s, ProjectStickerInfo? front, string what)
    {
        using var picture = Picture(s);
        using var frontPicture = front == null ? null : Picture(front);
        int samples = 0, matches = 0;
        for (int y = 4; y < picture.Height; y += 6)
            for (int x = 4; x < picture.Width; x += 6)
            {
                var (r, g, b, alpha) = picture.GetPixel(x, y);
                if (alpha < 240 || !Opaque(picture, x, y)) continue;
                var at = Placed(s, new Vector2(x, y));
                int sx = (int)at.X, sy = (int)at.Y;
                if (sx < 2 || sy < 2 || sx >= composite.Width - 2 || sy >= composite.Height - 2) continue;
                if (front != null && frontPicture != null && Covers(front, frontPicture, at)) continue;
                samples++;
                var c = composite.GetPixel(sx, sy);
                int dist = Math.Abs(c.r - r) + Math.Abs(c.g - g) + Math.Abs(c.b - b);
                if (dist < 90) matches++;
            }
        _out.WriteLine($"{what}: {matches} of {samples} samples match");
        Assert.True(samples >= 30, $"{what}: only {samples} samples on the picture");
        Assert.True(matches >= samples * 0.8, $"{what}: {matches} of {samples} opaque pixels match the composite");
    }

    // away from the picture's edges, where the composite blends with what lies beneath
    private static bool Opaque(Texture2D t, int x, int y)
    {
        for (int dy = -2; dy <= 2; dy += 2)
            for (int dx = -2; dx <= 2; dx += 2)
            {
                int px = Math.Clamp(x + dx, 0, t.Width - 1), py = Math.Clamp(y + dy, 0, t.Height - 1);
                if (t.GetPixel(px, py).a < 240) return false;
            }
        return true;
    }

    private static bool Covers(ProjectStickerInfo s, Texture2D t, Vector2 screen)
    {
        float a = -s.Rotation.Z * MathF.PI / 180, k = s.Scale.X;
        var d = (screen - new Vector2(s.Position.X, s.Position.Y)) / k;
        var p = new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a)) + StickerPlacement.Anchor;
        for (int dy = -12; dy <= 12; dy += 6)
            for (int dx = -12; dx <= 12; dx += 6)
            {
                int x = (int)p.X + dx, y = (int)p.Y + dy;
                if (x >= 0 && y >= 0 && x < t.Width && y < t.Height && t.GetPixel(x, y).a > 8) return true;
            }
        return false;
    }

    private static Texture2D Picture(ProjectStickerInfo s) =>
        Texture2D.Load(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "Stickers", s.Sticker.ImageFileName + ".png"))!;

    private static List<Project> ReadProjects(string dataDir) =>
        DataJson.Deserialize<ProjectContainer>(File.ReadAllText(Path.Combine(dataDir, Projects.FileName))).Projects;
}
