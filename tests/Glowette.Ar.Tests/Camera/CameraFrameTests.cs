/*
 * Checks the arithmetic and small parts beneath the camera preview: zoom range, centred crop,
 * mirroring, the newest-frame slot, the choice of webcam mode and the device controls. The picture
 * tests feed in frames whose colours encode their own coordinates, so a pixel read from the result
 * tells which source pixel it came from. No camera is needed, because frames and mode lists are
 * made in memory and the control tests open paths that are not cameras.
 */
using FlashCap;
using Glowette.Ar;
using Glowette.Engine.Graphics;

namespace Glowette.Ar.Tests.Camera;

public class CameraFrameTests
{
    /// <summary>A frame whose pixel (x, y) has red = x and green = y, so positions can be read back.</summary>
    internal static CameraFrame Gradient(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Rows follow one another at four bytes a pixel: pixel (2, 1) of a frame 8 wide
                // starts at (1 * 8 + 2) * 4 = 40.
                int i = (y * w + x) * 4;
                // The casts wrap at 256, so positions can be read back without doubt only in
                // frames up to 256 pixels a side.
                rgba[i] = (byte)x; rgba[i + 1] = (byte)y; rgba[i + 2] = 7; rgba[i + 3] = 255;
            }
        return new CameraFrame(w, h, rgba);
    }

    /// <summary>
    /// The ratio runs in a straight line from 1 to the maximum: slider 0.5 with maximum 4 gives 1 +
    /// 0.5 * 3 = 2.5. Sliders outside 0 to 1 are held at the ends, NaN counts as 0, and a maximum
    /// below 1 still gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 1f)]
    [InlineData(0.5f, 4f, 2.5f)]
    [InlineData(1f, 4f, 4f)]      // the slider's end reaches the maximum, not maximum + 1
    [InlineData(1.5f, 4f, 4f)]
    [InlineData(-0.2f, 4f, 1f)]
    [InlineData(float.NaN, 4f, 1f)]
    [InlineData(1f, 1f, 1f)]      // a camera without zoom stays at 1
    [InlineData(1f, 0f, 1f)]
    public void SliderZoomStaysInsideTheCameraRange(float slider, float max, float expected)
    {
        Assert.Equal(expected, PhotoCameraController.ZoomRatioForSlider(slider, max), 4);
    }

    /// <summary>
    /// The frame is 8 by 4. Zoom 4 leaves 2 by 1 pixels, starting at (8 - 2) / 2 = 3 across and (4
    /// - 1) / 2 = 1.5 down, cut to 1. A zoom below 1 gives the whole frame, and a very large one
    /// still keeps one pixel.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 0, 8, 4)]
    [InlineData(0.5f, 0, 0, 8, 4)]
    [InlineData(2f, 2, 1, 4, 2)]
    [InlineData(4f, 3, 1, 2, 1)]
    [InlineData(100f, 3, 1, 1, 1)]
    public void ZoomCropIsCentred(float zoom, int x, int y, int w, int h)
    {
        Assert.Equal((x, y, w, h), CameraFrameOps.ZoomCrop(8, 4, zoom));
    }

    [Fact]
    public void PreviewIsMirroredAndCropped()
    {
        var frame = Gradient(8, 4);
        var tex = new Texture2D(1, 1);

        // The target begins at 1 by 1, so the call has to resize it to the crop.
        CameraFrameOps.CropMirrorInto(frame, 1f, mirror: true, tex);
        Assert.Equal((8, 4), (tex.Width, tex.Height));
        Assert.Equal((byte)7, tex.GetPixel(0, 0).r);   // left edge shows the frame's right edge
        Assert.Equal((byte)0, tex.GetPixel(7, 3).r);
        Assert.Equal((byte)3, tex.GetPixel(7, 3).g);   // rows stay in place

        CameraFrameOps.CropMirrorInto(frame, 2f, mirror: false, tex);
        Assert.Equal((4, 2), (tex.Width, tex.Height));
        // At zoom 2 the crop starts at (2, 1); without the mirror that source pixel comes first.
        Assert.Equal(((byte)2, (byte)1), (tex.GetPixel(0, 0).r, tex.GetPixel(0, 0).g));
    }

    [Fact]
    public void PhotoIsWhatThePreviewShowedAtTheCamerasResolution()
    {
        var frame = Gradient(64, 32);
        var preview = new Texture2D(1, 1);
        CameraFrameOps.CropMirrorInto(frame, 1f, mirror: true, preview);
        var photo = CameraFrameOps.Photo(frame, 1f, mirror: true);
        Assert.Equal(preview.Pixels, photo.Pixels);
        Assert.Equal("Photo", photo.Name);

        // Zoomed, the photo is the crop the preview showed, not scaled up again.
        var zoomed = CameraFrameOps.Photo(frame, 2f, mirror: true);
        CameraFrameOps.CropMirrorInto(frame, 2f, mirror: true, preview);
        Assert.Equal((32, 16), (zoomed.Width, zoomed.Height));
        Assert.Equal(preview.Pixels, zoomed.Pixels);
        // The zoomed photo spans the centre half: mirrored, its left edge is near x = 47, its right near x = 16.
        Assert.InRange(zoomed.GetPixel(0, 8).r, 46, 48);
        Assert.InRange(zoomed.GetPixel(31, 8).r, 16, 17);
    }

    [Fact]
    public void SlotKeepsOnlyTheNewestFrame()
    {
        var slot = new LatestFrameSlot();
        Assert.Null(slot.Take());
        // The frames differ in width, 1 to 3, and are compared by reference, so the slot must hand
        // over the very object it was given.
        var frames = Enumerable.Range(1, 3).Select(i => Gradient(i, 1)).ToArray();
        foreach (var f in frames) slot.Put(f);
        Assert.Same(frames[2], slot.Take());
        Assert.Null(slot.Take());
        // Three frames went in and one came out; the two that were replaced before being taken
        // count as dropped, while taking from an empty slot does not.
        Assert.Equal(2, slot.Dropped);
    }

    /// <summary>
    /// Size comes first: the 720p mode wins over 480p though it has only 10 frames a second. Of two
    /// 720p modes, the JPEG one at 30 wins over the YUYV one at 10. An unknown pixel format is
    /// passed over even at the exact size, and the result is null when nothing usable is left.
    /// </summary>
    public static IEnumerable<object?[]> ModeCases()
    {
        var mj1080 = new VideoMode(1920, 1080, PixelFormats.JPEG, 30);
        var yu720 = new VideoMode(1280, 720, PixelFormats.YUYV, 10);
        var mj720 = new VideoMode(1280, 720, PixelFormats.JPEG, 30);
        var yu480 = new VideoMode(640, 480, PixelFormats.YUYV, 30);
        var unknown720 = new VideoMode(1280, 720, PixelFormats.Unknown, 30);
        yield return new object?[] { new[] { mj1080, yu720, mj720, yu480 }, mj720 };
        yield return new object?[] { new[] { yu480, yu720 }, yu720 };
        yield return new object?[] { new[] { yu480, mj1080 }, mj1080 };
        yield return new object?[] { new[] { unknown720, yu480 }, yu480 };
        yield return new object?[] { new[] { unknown720 }, null };
        yield return new object?[] { Array.Empty<VideoMode>(), null };
    }

    [Theory]
    [MemberData(nameof(ModeCases))]
    public void WebcamModeIsTheNearestTo720p(VideoMode[] modes, VideoMode? expected)
    {
        Assert.Equal(expected, WebcamDevice.ChooseMode(modes, 1280, 720));
    }
}

public class V4L2ControlsTests
{
    /// <summary>
    /// A path that cannot be opened gives null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("/dev/video-that-is-not-there")]
    [InlineData("relative/video0")]
    [InlineData("")]
    public void MissingDeviceHasNoControls(string path) => Assert.Null(V4L2Controls.TryOpen(path));

    /// <summary>
    /// The null device can be opened but answers no camera requests, so this covers the case after
    /// a successful open: lookups say no, writes return false and reads return null.
    /// </summary>
    [Fact]
    public void NodeThatIsNoCameraOffersNothingAndRefusesWrites()
    {
        using var c = V4L2Controls.TryOpen("/dev/null");
        Assert.NotNull(c);
        Assert.False(c!.Has(V4L2Controls.FocusAuto));
        Assert.False(c.Has(V4L2Controls.FlashLedMode));
        Assert.False(c.Write(V4L2Controls.ZoomAbsolute, 3));
        Assert.Null(c.Read(V4L2Controls.FocusAuto));
    }
}
