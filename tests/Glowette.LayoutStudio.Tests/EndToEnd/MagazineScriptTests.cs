/*
 * Takes one magazine cover through two runs of the app over the same data folder and album. After
 * the Make script, the test checks the stored JSON for the headline and sticker, then samples the
 * downloaded picture at known places. The Reopen script downloads the stored cover again, and
 * MeanDifference compares the two album files. The order matters: Reopen clicks a magazine tile
 * that exists only because Make saved, and its download is recognised as the file that is not the
 * first one.
 */
using System.Text.Json;
using Glowette.Data;
using Glowette.DesignStudio.Tests.EndToEnd;
using Glowette.Engine.Graphics;
using Xunit.Abstractions;

namespace Glowette.LayoutStudio.Tests.EndToEnd;

/// <summary>
/// A cover in the whole app: a picture saved in the studio → Make a story → a border → the headline typed → two
/// stickers, one dropped on the trash → save → download. The album file shows border, photo, the one sticker and
/// the headline; after a restart the library lists the cover and opening it shows (and downloads) the same one.
/// </summary>
public sealed class MagazineScriptTests
{
    /// <summary>
    /// Reports the measured difference and the screenshot folder even when the test passes.
    /// </summary>
    private readonly ITestOutputHelper _out;

    public MagazineScriptTests(ITestOutputHelper output) => _out = output;

    // Positions in design pixels: the cover page shows the cover at 0.7 from (162, 196); the first two new
    // stickers go to (540, 827) and (300, 567) on the cover; the trash is at (540, 1545) on screen.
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
        click DesigningSaveButton
        wait-for DesignStudioScreenController/SaveModeCreateStoryButton 30
        wait 0.5
        click DesignStudioScreenController/SaveModeCreateStoryButton
        expect-screen LayoutStudioStartScreenController 10
        wait 0.6
        screenshot {shots}/m1-start.png
        click CreateMagazineTypeOneButton
        expect-screen ViewMagazineScreenController 10
        wait 0.6
        screenshot {shots}/m2-cover.png
        click EditButton
        expect-screen LayoutStudioMagazineScreenController 10
        wait 0.6
        click InputField
        key ctrl+A
        type Glow Girls 2027
        wait 0.2
        screenshot {shots}/m3-headline.png
        click LayoutStudioMagazineScreenController/SaveButton
        expect-screen ViewMagazineScreenController 10
        wait 1
        click ShowStickersButton
        wait 0.8
        screenshot {shots}/m4-drawer.png
        click "[Gold Star]"
        wait 0.6
        click ShowStickersButton
        wait 0.8
        click "[Big Heart]"
        wait 0.6
        screenshot {shots}/m5-two-stickers.png
        drag 372 593 540 1545 0.5
        wait 0.5
        click ViewMagazineScreenController/SaveButton
        wait 2
        screenshot {shots}/m6-saved.png
        click DownloadToDiskButton
        wait 2
        quit
        """;

    /// <summary>
    /// Nothing is edited or saved here, so a difference in the second download can only come from
    /// storing, loading or drawing the cover again.
    /// </summary>
    private const string Reopen = """
        wait-for ProjectLibraryButton 30
        click ProjectLibraryButton
        expect-screen ProjectSelectScreenController
        wait 1.5
        screenshot {shots}/m7-library.png
        click "Magazine : 0"
        expect-screen ViewMagazineScreenController 10
        wait 1
        screenshot {shots}/m8-reopened.png
        click DownloadToDiskButton
        wait 2
        quit
        """;

    [SkippableFact]
    public void ACoverMadeFromASavedPictureReachesTheAlbumAndComesBackAfterARestart()
    {
        string? why = AppRun.CannotRun(out string faces);
        Skip.If(why != null, why);
        using var run = new AppRun();
        string shots = Environment.GetEnvironmentVariable("GLOWETTE_SHOTS") ?? Path.Combine(run.Work, "shots");
        Directory.CreateDirectory(shots);
        string photo = Path.Combine(faces, "obama.jpg");

        // The scripts are constants, so the folder, known only at run time, is put in place of
        // {shots} here.
        var (code, output) = run.Run(photo, Make.Replace("{shots}", shots));
        Assert.True(code == 0, output);
        // Single fails unless the run left exactly one cover in the album.
        var first = Covers(run).Single();

        string json = File.ReadAllText(Path.Combine(run.Data, Magazines.FileName));
        using var doc = JsonDocument.Parse(json);
        var mag = doc.RootElement.GetProperty("Magazines").EnumerateArray().Single();
        // An exact match also shows that ctrl+A selected the old headline and the typing replaced
        // it.
        Assert.Equal("Glow Girls 2027", mag.GetProperty("TextFieldOne").GetString());
        // Two stickers were added, so Single fails if the trashed one is still stored.
        Assert.Equal("Gold Star", mag.GetProperty("Stickers").EnumerateArray().Single().GetProperty("MagazineSticker").GetProperty("Name").GetString());

        using (var cover = Texture2D.Load(first)!)
        {
            // The size is checked first because the samples below use fixed positions on a 1080 by
            // 1920 cover.
            Assert.Equal((1080, 1920), (cover.Width, cover.Height));
            // Puts a PNG of the decoded cover beside the screenshots, to look at after a failure.
            File.WriteAllBytes(Path.Combine(shots, "m9-album-cover.png"), ImageCodec.EncodeRgba(cover.Pixels, cover.Width, cover.Height, ".png", 0));
            using var border = Texture2D.Load(Asset("Borders/Border - 01.png"))!;
            using var star = Texture2D.Load(Asset("MagazineStickers/MAG_STAR_GOLD.png"))!;
            using var heart = Texture2D.Load(Asset("MagazineStickers/MAG_HEART_BIG.png"))!;
            // border: the top edge is the border's own picture
            Assert.True(Close(cover.GetPixel(540, 40), border.GetPixel(540, 40), 40), "the border");
            // the one sticker at its place, full size (its picture's middle), the trashed one gone
            Assert.True(Close(cover.GetPixel(540, 827), star.GetPixel(star.Width / 2, star.Height / 2), 50), "the star at its place");
            // The heart stood at (300, 567) on the cover. On screen that is 162 + 0.7 × 300 = 372
            // and 196 + 0.7 × 567 ≈ 593, the point where the drag to the trash starts.
            Assert.False(Close(cover.GetPixel(300, 567), heart.GetPixel(heart.Width / 2, heart.Height / 2), 50), "no heart where it was dropped");
            // the photo in the window: not the plain page
            Assert.False(Close(cover.GetPixel(300, 1300), (0xF6, 0xF0, 0xF4, 255), 12), "the photo");
            // the headline on the name plate
            var band = MagazineCover.HeadlineBand;
            var ink = MagazineCover.HeadlineColor;
            // Every third pixel is sampled both ways, so a hit stands for about nine pixels and
            // 200 hits for about 1800. This shows that text was drawn in the headline's colour;
            // the words themselves are checked in the JSON.
            int inked = 0;
            for (int y = (int)band.Y; y < band.Bottom; y += 3)
                for (int x = (int)band.X; x < band.Right; x += 3)
                    if (Close(cover.GetPixel(x, y), (ink.R, ink.G, ink.B, 255), 45)) inked++;
            Assert.True(inked > 200, $"the headline ({inked} samples in its colour)");
        }

        (code, output) = run.Run(photo, Reopen.Replace("{shots}", shots));
        Assert.True(code == 0, output);
        // The first file is still in the album, so it is left out by its path; Single then demands
        // exactly one new download.
        var second = Covers(run).Single(f => f != first);
        using var a = Texture2D.Load(first)!;
        using var b = Texture2D.Load(second)!;
        double diff = MeanDifference(a, b);
        _out.WriteLine($"mean difference of the two downloads: {diff:F2}; screenshots in {shots}");
        Assert.True(diff < 3, $"the reopened cover is the same ({diff:F2})");
    }

    private static string[] Covers(AppRun run) => Directory.GetFiles(run.Album, "*_glowetteMagazine*.jpg").OrderBy(f => f).ToArray();

    /// <summary>
    /// The app's own pictures, read from beside the test's binaries, give the colours to expect on
    /// the cover.
    /// </summary>
    private static string Asset(string relative) => Path.Combine(AppContext.BaseDirectory, "assets", "Resources", relative);

    /// <summary>
    /// Each channel must be within the tolerance, limit included, and alpha is ignored: with 12, a
    /// difference of 12 passes and 13 does not.
    /// </summary>
    private static bool Close((byte r, byte g, byte b, byte a) p, (byte r, byte g, byte b, byte a) q, int tol) =>
        Math.Abs(p.r - q.r) <= tol && Math.Abs(p.g - q.g) <= tol && Math.Abs(p.b - q.b) <= tol;

    private static double MeanDifference(Texture2D a, Texture2D b)
    {
        // The loop indexes both arrays by the length of the first, so the sizes must be equal.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var pa = a.Pixels;
        var pb = b.Pixels;
        long sum = 0;
        // Four bytes make a pixel; the inner loop takes the three colours and skips alpha.
        for (int i = 0; i < pa.Length; i += 4)
            for (int c = 0; c < 3; c++) sum += Math.Abs(pa[i + c] - pb[i + c]);
        // Divides by the number of colour values: 8 bytes are 2 pixels, so 6 values, and a sum of
        // 12 gives 2. The 3.0 keeps the fraction.
        return sum / (pa.Length / 4 * 3.0);
    }
}
