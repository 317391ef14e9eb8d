/*
 * Checks how ImagePickerFiles turns a path on disk into a picture or an error message, and how it
 * picks one path out of several dropped ones. Jpeg, PngHeader and BadFiles build file contents in
 * memory; the tests write them into a TempFolder and hand the path to LoadPicture. A failed load
 * must return null with a message that names the file, and a good load returns a texture with an
 * empty message. PickDropped is judged by the path it returns, without loading the picture.
 */
using Glowette.Engine.Graphics;
using Glowette.Services;

namespace Glowette.PictureMode.Tests.Services;

public sealed class ImagePickerFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own
    /// TempFolder, disposed when that case ends.
    /// </summary>
    private readonly TempFolder _tmp = new();

    public void Dispose() => _tmp.Dispose();

    private static byte[] Jpeg(int w = 32, int h = 24)
    {
        var t = new Texture2D(w, h);
        // The casts wrap above 255: at the default width the first colour value climbs to 31 * 8 =
        // 248, while at width 64 it starts again from 0 at x = 32.
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) t.SetPixel(x, y, (byte)(x * 8), (byte)(y * 8), 90, 255);
        return t.EncodeToJpg(90);
    }

    /// <summary>The first bytes of a PNG claiming the given size, and nothing after.</summary>
    private static byte[] PngHeader(int w, int h)
    {
        // 33 bytes are the 8-byte signature and one IHDR chunk: 4 for the length, 4 for the type,
        // 13 of data and 4 of checksum. The checksum stays zero.
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        // PNG stores sizes with the high byte first: 12000 is 0x2EE0, so the four bytes become 0,
        // 0, 0x2E, 0xE0.
        b[16] = (byte)(w >> 24); b[17] = (byte)(w >> 16); b[18] = (byte)(w >> 8); b[19] = (byte)w;
        b[20] = (byte)(h >> 24); b[21] = (byte)(h >> 16); b[22] = (byte)(h >> 8); b[23] = (byte)h;
        b[24] = 8; b[25] = 6;
        return b;
    }

    /// <summary>
    /// A row holds the file name, its contents and a piece of the expected message.
    /// </summary>
    public static IEnumerable<object[]> BadFiles()
    {
        var jpeg = Jpeg();
        yield return new object[] { "notes.jpg", "not a picture"u8.ToArray(), "is not a picture" };
        yield return new object[] { "half.jpg", jpeg[..(jpeg.Length / 2)], "cut short" };
        var png = new Texture2D(16, 16).EncodeToPng();
        // Cuts off the 12-byte IEND chunk that closes a PNG and the 8 bytes before it.
        yield return new object[] { "half.png", png[..(png.Length - 20)], "cut short" };
        yield return new object[] { "huge.png", PngHeader(12000, 12000), "too large (12000 × 12000)" };
        yield return new object[] { "empty.png", Array.Empty<byte>(), "\"empty.png\" is empty." };
        yield return new object[] { "stub.jpg", new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 16 }, "cut short" };
        // 20 bytes reach to the end of the width field (8 + 4 + 4 + 4), so the height is missing.
        yield return new object[] { "stub.png", png[..20], "cut short" };
        var bmp = new byte[64];
        bmp[0] = (byte)'B'; bmp[1] = (byte)'M'; bmp[2] = 0; bmp[3] = 1;   // says 256 bytes
        // BMP keeps the width at offset 18 and the height at 22, low byte first, which makes this
        // 8 by 8.
        bmp[18] = 8; bmp[22] = 8;
        yield return new object[] { "half.bmp", bmp, "cut short" };
        // This file also stops after its header, yet the zero size must be reported rather than
        // the missing data.
        yield return new object[] { "no-size.png", PngHeader(0, 0), "is damaged" };
        yield return new object[] { "long-notes.jpg", System.Text.Encoding.UTF8.GetBytes(new string('x', 200_000)), "is not a picture" };
        var bigJpeg = Jpeg(64, 64);
        bigJpeg[^1] = 0;   // a long file whose end marker is gone, read past its head
        yield return new object[] { "padded.jpg", bigJpeg.Concat(new byte[100_000]).ToArray(), "cut short" };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void UnusableFilesGiveAClearMessage(string name, byte[] bytes, string expected)
    {
        string path = _tmp.File(name);
        File.WriteAllBytes(path, bytes);
        var tex = ImagePickerFiles.LoadPicture(path, out string error);
        Assert.Null(tex);
        Assert.Contains(expected, error);
        Assert.Contains(name, error);
    }

    /// <summary>Paths that are no picture file at all.</summary>
    [Theory]
    [InlineData("gone.jpg", "\"gone.jpg\" could not be found.")]
    [InlineData("holiday", "\"holiday\" is a folder with no pictures.")]
    [InlineData("loop.jpg", "\"loop.jpg\" is a link that leads back to itself")]
    [InlineData("vast.jpg", "\"vast.jpg\" is too large to open (300 MB)")]
    public void UnusablePathsGiveAClearMessage(string name, string expected)
    {
        // No branch below creates anything for gone.jpg, so that path stays missing.
        string path = _tmp.File(name);
        if (name == "holiday")
        {
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "notes.txt"), "x");
        }
        if (name == "loop.jpg") File.CreateSymbolicLink(path, path);
        if (name == "vast.jpg")
        {
            // The using is scoped to this block, so the file is closed before LoadPicture opens
            // it.
            using var f = File.Create(path);
            // A real picture at the start means the length is what makes the file unusable.
            f.Write(Jpeg());
            f.SetLength(300L * 1024 * 1024);   // sparse: takes no room
        }
        Assert.Null(ImagePickerFiles.LoadPicture(path, out string error));
        Assert.StartsWith(expected, error);
    }

    [Fact]
    public void GoodPictureLoadsAndMissingOneIsExplained()
    {
        string path = _tmp.File("ok.jpg");
        File.WriteAllBytes(path, Jpeg(40, 30));
        var tex = ImagePickerFiles.LoadPicture(path, out string error);
        Assert.Equal("", error);
        // Unequal sides would reveal a swapped width and height.
        Assert.Equal((40, 30), (tex!.Width, tex.Height));

        Assert.Null(ImagePickerFiles.LoadPicture(_tmp.File("gone.jpg"), out error));
        Assert.Contains("could not be found", error);
    }

    [Fact]
    public void DroppedItemsGiveOnePicture()
    {
        Directory.CreateDirectory(_tmp.File("folder"));
        File.WriteAllBytes(_tmp.File("folder/b.jpg"), Jpeg());
        // Written after b.jpg but expected first, so the choice goes by name. The JPEG bytes under
        // a .png name do not matter here.
        File.WriteAllBytes(_tmp.File("folder/a.png"), Jpeg());
        File.WriteAllText(_tmp.File("folder/0.txt"), "x");
        File.WriteAllBytes(_tmp.File("one.jpg"), Jpeg());
        File.WriteAllText(_tmp.File("readme.txt"), "x");
        Directory.CreateDirectory(_tmp.File("empty"));

        Assert.Equal(_tmp.File("folder/a.png"), ImagePickerFiles.PickDropped(new[] { _tmp.File("folder"), _tmp.File("one.jpg") }));
        // The empty folder and the text file are passed over because a picture follows them.
        Assert.Equal(_tmp.File("one.jpg"), ImagePickerFiles.PickDropped(new[] { _tmp.File("empty"), _tmp.File("readme.txt"), _tmp.File("one.jpg") }));
        Assert.Equal(_tmp.File("readme.txt"), ImagePickerFiles.PickDropped(new[] { _tmp.File("readme.txt") }));
        // Nothing usable: the first folder or file, so that loading it says why.
        Assert.Equal(_tmp.File("empty"), ImagePickerFiles.PickDropped(new[] { _tmp.File("empty"), _tmp.File("nothing.jpg") }));
        Assert.Equal(_tmp.File("nothing.jpg"), ImagePickerFiles.PickDropped(new[] { _tmp.File("nothing.jpg") }));
        Assert.Null(ImagePickerFiles.PickDropped(Array.Empty<string>()));
    }
}
