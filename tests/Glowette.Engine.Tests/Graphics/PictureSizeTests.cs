/*
 * Compares the size ImageCodec.TryReadSize takes from a file's header with the size of the picture
 * itself. OpenCV encodes small pictures in memory, the tests write them to a temporary folder of
 * their own, and the reader is given the path. Broken headers are made by cutting or patching the
 * bytes of good pictures, and must be refused with a size of zero by zero.
 */
using Glowette.Engine.Graphics;
using OpenCvSharp;

namespace Glowette.Engine.Tests.Graphics;

/// <summary>The size read from a picture's header must be the size it decodes to, or shipped pictures draw blank.</summary>
public class PictureSizeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("glowette-size").FullName;

    public void Dispose()
    {
        // An IOException while deleting is swallowed so that cleanup cannot fail a test; other
        // exceptions still come through.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static byte[] Encode(int w, int h, MatType type, string ext, params ImageEncodingParam[] options)
    {
        // Mat takes rows before columns, so height comes first. The pictures are not square where
        // it matters, and a swap would show as 11 by 37 instead of 37 by 11.
        using var m = new Mat(h, w, type, Scalar.All(90));
        Cv2.ImEncode(ext, m, out var bytes, options);
        return bytes;
    }

    public static TheoryData<string, int, int, MatType, string, ImageEncodingParam[]> Pictures => new()
    {
        { "rgba.png", 37, 11, MatType.CV_8UC4, ".png", [] },
        { "grey16.png", 5, 300, MatType.CV_16UC1, ".png", [] },
        { "baseline.jpg", 640, 17, MatType.CV_8UC3, ".jpg", [] },
        { "progressive.jpg", 33, 65, MatType.CV_8UC3, ".jpg", [new ImageEncodingParam(ImwriteFlags.JpegProgressive, 1)] },
        { "grey.jpg", 9, 9, MatType.CV_8UC1, ".jpg", [] },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void TheHeaderGivesTheDecodedSize(string name, int w, int h, MatType type, string ext, ImageEncodingParam[] options)
    {
        var bytes = Encode(w, h, type, ext, options);
        Assert.True(ImageCodec.TryReadSize(Write(name, bytes), out int rw, out int rh));
        Assert.Equal((w, h), (rw, rh));
        Assert.NotNull(ImageCodec.DecodeRgba(bytes, out int dw, out int dh));
        Assert.Equal((w, h), (dw, dh));
    }

    [Fact]
    public void AJpegWithSegmentsBeforeItsFrameIsWalkedToTheFrame()
    {
        // an application segment (as a camera's metadata) and a comment between the start and the frame
        var jpg = Encode(21, 13, MatType.CV_8UC3, ".jpg");
        // The two bytes after the marker are a big-endian length that counts itself: 8 is 2 plus
        // the six bytes that follow. In the comment segment below, 5 is 2 plus three letters.
        byte[] app1 = [0xFF, 0xE1, 0x00, 0x08, (byte)'E', (byte)'x', (byte)'i', (byte)'f', 0, 0];
        byte[] comment = [0xFF, 0xFE, 0x00, 0x05, (byte)'h', (byte)'i', (byte)'!'];
        // The first two bytes are the JPEG start marker, which must stay in front; the segments go
        // between it and the rest.
        var bytes = jpg[..2].Concat(app1).Concat(comment).Concat(jpg[2..]).ToArray();
        Assert.True(ImageCodec.TryReadSize(Write("segments.jpg", bytes), out int w, out int h));
        Assert.Equal((21, 13), (w, h));
    }

    public static TheoryData<string, byte[]> NotReadable()
    {
        var png = Encode(8, 8, MatType.CV_8UC4, ".png");
        var jpg = Encode(8, 8, MatType.CV_8UC3, ".jpg");
        // Patched on a copy, because the untouched PNG is also cut for another case.
        var huge = (byte[])png.Clone();
        // A PNG keeps its width in bytes 16 to 19, high byte first: 0x4E20 is 20,000. Its height
        // follows in bytes 20 to 23.
        huge[16] = 0; huge[17] = 0; huge[18] = 0x4E; huge[19] = 0x20; // 20,000 wide
        var zero = (byte[])png.Clone();
        zero[20] = zero[21] = zero[22] = zero[23] = 0;
        // The cut at 20 bytes keeps the PNG's width but loses its height. The JPEG without a frame
        // goes from its start marker straight to a scan marker, so no size comes before the
        // picture data.
        return new()
        {
            { "empty", [] },
            { "text", "not a picture at all, but long enough"u8.ToArray() },
            { "png cut in its header", png[..20] },
            { "png too wide", huge },
            { "png of no height", zero },
            { "jpeg cut before its frame", jpg[..6] },
            { "jpeg without a frame", [0xFF, 0xD8, 0xFF, 0xDA, 0x00, 0x02, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0] },
        };
    }

    [Theory]
    [MemberData(nameof(NotReadable))]
    public void AHeaderThatGivesNoUsableSizeIsRefused(string what, byte[] bytes)
    {
        Assert.False(ImageCodec.TryReadSize(Write(what.Replace(' ', '-') + ".bin", bytes), out int w, out int h), what);
        Assert.Equal((0, 0), (w, h));
    }

    [Fact]
    public void AMissingFileIsRefused() =>
        Assert.False(ImageCodec.TryReadSize(Path.Combine(_dir, "none.png"), out _, out _));
}
