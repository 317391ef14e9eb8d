using System.Numerics;
using System.Text.Json;
using Glowette.Ar;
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
/// a look is chosen at half strength, and the save keeps exactly the move and the scale and shows the look on the
/// photo. A third start shows the same stickers and look.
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
        click DesigningFiltersButton
        wait 0.9
        screenshot {shots}/{name}-s6-filters.png
        click FilterItems[{look}]
        wait 0.2
        click-at {fx} {fy}
        wait 0.3
        screenshot {shots}/{name}-s7-filtered.png
        click FiltersSaveButton
        wait 0.6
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
        screenshot {shots}/{name}-s8-reopened.png
        quit
        """;

    // A look that changes any photo (sepia, contrast and a vignette), at half strength: the strength slider
    // is 684 wide at x 308 of the pop-up's row at y 1624 (84 high), its knob 56 wide.
    private const string Look = "vintage";
    private const float HalfStrengthX = 48 + 260 + 28 + 0.5f * (684 - 56), StrengthY = 1184 + 440 + 42;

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
            .Replace("{x}", F(lens.X)).Replace("{y}", F(lens.Y)).Replace("{x2}", F(to.X)).Replace("{y2}", F(to.Y))
            .Replace("{look}", Look).Replace("{fx}", F(HalfStrengthX)).Replace("{fy}", F(StrengthY));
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

        // The look at half strength is stored and baked into the photo layer of the saved picture.
        Assert.Equal(Look, again.Filter?.Look);
        Assert.InRange(again.Filter!.Strength, 0.49f, 0.51f);
        var stickers = new[] { wig, glasses, glasses2 };
        var filtered = (byte[])composite.Pixels.Clone();
        PhotoFilters.Apply(PhotoFilters.Find(Look)!, again.Filter.Strength, filtered, composite.Width, composite.Height);
        using var expected = new Texture2D(composite.Width, composite.Height, filtered);
        var (toFiltered, toPlain) = (Median(composite2, expected, stickers), Median(composite2, composite, stickers));
        _out.WriteLine($"{face}: away from the stickers the saved picture is {toFiltered:F1} from the photo through the look, {toPlain:F1} from the photo as taken");
        Assert.True(toFiltered < 6 && toPlain > 2 * toFiltered + 4, $"the saved picture does not show the look: {toFiltered:F1} from the filtered photo, {toPlain:F1} from the plain one");
        // the album's copy is the saved picture, look and stickers included
        using (var exported = Texture2D.Load(Path.Combine(app.Album, again.Name + "_glowette.jpg"))!)
            Assert.True(Pictures.Difference(exported, composite2) < 3, "the album's copy is not the saved picture");

        // A third start: the studio shows the stored stickers and the look.
        var (code3, output3) = app.Run(Path.Combine(faces, face), Reopen.Replace("{shots}", shots).Replace("{name}", name));
        Assert.True(code3 == 0, output3[Math.Max(0, output3.Length - 4000)..]);
        using var reopened = Texture2D.Load(Path.Combine(shots, name + "-s8-reopened.png"))!;
        AssertDrawn(reopened, glasses2, null, name + " glasses after a restart");
        AssertDrawn(reopened, wig, glasses2, name + " wig after a restart");
        float onScreen = Median(reopened, composite2, stickers), plain = Median(reopened, composite, stickers);
        _out.WriteLine($"{face}: after a restart the screen is {onScreen:F1} from the saved picture, {plain:F1} from the photo as taken");
        Assert.True(onScreen < 6 && plain > 2 * onScreen + 4, $"after a restart the look is not shown: {onScreen:F1} / {plain:F1}");
    }

    /// <summary>Median colour distance of two pictures over the part of the screen no control covers, leaving out the stickers.</summary>
    private static float Median(Texture2D a, Texture2D b, ProjectStickerInfo[] stickers)
    {
        var pictures = stickers.Select(Picture).ToArray();
        try
        {
            var d = new List<int>();
            for (int y = 260; y < 1480; y += 8)
                for (int x = 150; x < 880; x += 8)
                {
                    var at = new Vector2(x, y);
                    bool covered = false;
                    for (int i = 0; i < stickers.Length && !covered; i++) covered = Covers(stickers[i], pictures[i], at);
                    if (covered) continue;
                    var p = a.GetPixel(x, y);
                    var q = b.GetPixel(x, y);
                    d.Add(Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b));
                }
            Assert.True(d.Count > 200, $"only {d.Count} samples away from the stickers");
            d.Sort();
            return d[d.Count / 2] / 3f;
        }
        finally { foreach (var t in pictures) t.Dispose(); }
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
