/*
 * Checks how pictures and text are found in the assets folders, that paths cannot lead out of
 * them, and how asynchronous loads report back. The constructor builds two temporary folders, a
 * main one and a fallback, fills them with small files and hands them to the static Resources.
 * Dispose has to undo that setting, or later tests would search these deleted folders. Pictures
 * are looked up below "Resources" without needing an extension, while ReadText starts at the
 * assets folder itself. A failed load gives null instead of an exception.
 */
using Glowette.Engine.Graphics;
using Glowette.Engine.Storage;

namespace Glowette.Engine.Tests.Storage;

public class ResourcesTests : EngineTestBase
{
    private readonly string _assets = Directory.CreateTempSubdirectory("glowette-assets").FullName;
    private readonly string _fallback = Directory.CreateTempSubdirectory("glowette-assets-repo").FullName;

    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "Resources", "Icons"));
        Directory.CreateDirectory(Path.Combine(_assets, "Catalogues"));
        Directory.CreateDirectory(Path.Combine(_fallback, "Resources", "Icons"));
        WritePng(Path.Combine(_assets, "Resources", "Icons", "Heart.png"), 4, 2);
        // PNG data under a .jpg name: the file is found by its extension, and decoding must cope
        // with the content.
        WritePng(Path.Combine(_assets, "Resources", "Icons", "Star.jpg"), 3, 3);
        WritePng(Path.Combine(_fallback, "Resources", "Icons", "Coin.png"), 5, 5);
        // Starts with a byte order mark. ReadText must drop it, as the expected text is "[1,2]"
        // without it.
        File.WriteAllText(Path.Combine(_assets, "Catalogues", "Colours.json"), "\uFEFF[1,2]");
        File.WriteAllText(Path.Combine(_assets, "Resources", "Icons", "Broken.png"), "not a picture");
        // Really exists one level above the assets folder, so a null from ReadText for
        // "../secret.txt" means the path was refused, not that the file was missing.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_assets)!, "secret.txt"), "outside");
        Resources.UseAssetsFolders(_assets, _fallback);
    }

    public override void Dispose()
    {
        // Comes before the folders are deleted, so Resources does not point at them once they are
        // gone. Failed deletions are ignored.
        Resources.ResetFolders();
        base.Dispose();
        foreach (var d in new[] { _assets, _fallback }) try { Directory.Delete(d, true); } catch { }
    }

    private static void WritePng(string path, int w, int h)
    {
        using var t = new Texture2D(w, h);
        // One red pixel in the corner and the rest left untouched gives the pixel test two
        // different values to compare.
        t.SetPixel(0, 0, 255, 0, 0, 255);
        File.WriteAllBytes(path, t.EncodeToPng());
    }

    [Theory]
    [InlineData("Icons/Heart", 4, 2)]       // .png
    [InlineData("Icons/Star", 3, 3)]        // falls back to .jpg
    [InlineData("Icons/Heart.png", 4, 2)]   // extension given
    [InlineData("Icons/Coin", 5, 5)]        // from the second folder
    public void LoadsPicturesFromTheSearchFolders(string path, int w, int h)
    {
        using var t = Resources.LoadTexture(path);
        Assert.NotNull(t);
        Assert.Equal((w, h), (t!.Width, t.Height));
        // The name is the path as it was asked for: "Icons/Heart" stays without an extension, and
        // "Icons/Heart.png" keeps it.
        Assert.Equal(path, t.Name);
    }

    [Fact]
    public void AShippedPictureHoldsNoPixelsUntilNeededThenTheFilesOwn()
    {
        using var t = Resources.LoadTexture("Icons/Heart")!;
        Assert.False(t.HasCpuPixels);
        Assert.True(t.NeedsPixels);
        // Asking for a pixel brings in the file's pixels, after which NeedsPixels turns false. The
        // next line reads the far corner of the 4 by 2 picture, which was never painted.
        Assert.Equal((255, 0, 0, 255), ((int, int, int, int))t.GetPixel(0, 0));
        Assert.Equal((0, 0, 0, 0), ((int, int, int, int))t.GetPixel(3, 1));
        Assert.False(t.NeedsPixels);
    }

    [Theory]
    [InlineData("Icons/Nothing")]
    [InlineData("Icons/Broken")]
    [InlineData("../secret")]
    [InlineData("Icons/../../../secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("Icons\\..\\..\\secret")]
    [InlineData("")]
    public void MissingUnreadableOrEscapingPathsGiveNull(string path)
    {
        Assert.Null(Resources.LoadTexture(path));
    }

    [Theory]
    [InlineData("Catalogues/Colours.json", "[1,2]")]
    [InlineData("Catalogues/None.json", null)]
    [InlineData("../secret.txt", null)]
    [InlineData("Catalogues/../../secret.txt", null)]
    public void ReadTextStaysInsideTheAssetsFolder(string path, string? expected)
    {
        Assert.Equal(expected, Resources.ReadText(path));
    }

    [Fact]
    public void AsyncLoadsCallBackOnTheMainThreadDuringAFrame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var results = new List<(string, int?, int)>();
        Resources.LoadTextureAsync("Icons/Heart", t => results.Add(("Heart", t?.Width, Environment.CurrentManagedThreadId)));
        Resources.LoadTextureAsync("Icons/Nothing", t => results.Add(("Nothing", t?.Width, Environment.CurrentManagedThreadId)));
        Resources.LoadTextureAsync("../secret", t => results.Add(("secret", t?.Width, Environment.CurrentManagedThreadId)));
        // Nothing may be reported inside the calls themselves, not even for the path that is
        // refused.
        Assert.Empty(results);
        // The sleep gives the loading time to finish, and Frames lets the callbacks run. The loop
        // ends as soon as three results are in and gives up after 500 rounds, at least 2.5
        // seconds.
        for (int i = 0; i < 500 && results.Count < 3; i++) { Thread.Sleep(5); Frames(1); }
        Assert.Equal(3, results.Count);
        Assert.All(results, r => Assert.Equal(mainThread, r.Item3));
        Assert.Equal(4, results.Single(r => r.Item1 == "Heart").Item2);
        // A load that fails still calls back, once and with null, so a caller waiting for an
        // answer always gets one here.
        Assert.Null(results.Single(r => r.Item1 == "Nothing").Item2);
        Assert.Null(results.Single(r => r.Item1 == "secret").Item2);
    }
}
