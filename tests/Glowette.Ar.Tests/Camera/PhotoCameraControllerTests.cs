/*
 * Tests the photo camera controller from choosing a device to the finished photo, with pictures on
 * disk as a virtual camera or with FakeCamera, whose frames and failures the test pushes itself.
 * Frames and events from the device are handled when the scene ticks, so a test pushes or asks,
 * runs frames and then looks at the preview, photo or message. The controller and CameraDevices
 * keep static state shared by all tests here; the constructor and Dispose reset the device
 * settings, and the class runs in a collection without parallel tests.
 */
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Ar;
using Glowette.Engine;
using Glowette.Engine.Graphics;

namespace Glowette.Ar.Tests.Camera;

/// <summary>
/// Tests of this collection run apart from the others, since two at once would change the same
/// static camera settings.
/// </summary>
[CollectionDefinition("Camera", DisableParallelization = true)]
public class CameraCollection { }

/// <summary>A camera under the test's control: frames and failures are pushed by the test.</summary>
internal sealed class FakeCamera : ICameraDevice
{
    /// <summary>
    /// Set by Start and cleared by Stop, so a test that wants to push something after a stop has to
    /// keep its own reference.
    /// </summary>
    public CameraSink? Sink;
    public FakeCamera(string name, bool mirror = true, bool flash = false, bool zoom = false) { Name = name; MirrorPreview = mirror; HasFlash = flash; HasHardwareZoom = zoom; }
    public bool HasHardwareZoom { get; }
    /// <summary>
    /// Stays null until the controller calls SetHardwareZoom, so a test can tell no call from a
    /// call with 0.
    /// </summary>
    public float? ZoomSet;
    public void SetHardwareZoom(float amount) => ZoomSet = amount;
    public string Name { get; }
    public bool IsFrontFacing => true;
    public bool MirrorPreview { get; }
    public bool HasFlash { get; }
    public bool HasFocusControl => false;
    /// <summary>
    /// Null means that no flash mode has reached this camera.
    /// </summary>
    public FlashMode? FlashSet;
    /// <summary>
    /// Counts starts, which shows whether a second Play was ignored.
    /// </summary>
    public int Starts;
    public (int Width, int Height) Resolution => (8, 4);
    public bool IsRunning { get; private set; }
    /// <summary>
    /// The requested size is not used; the test decides the size of each frame it pushes.
    /// </summary>
    public void Start(int w, int h, CameraSink sink) { Sink = sink; IsRunning = true; Starts++; }
    public void Stop() { IsRunning = false; Sink = null; }
    public void Pump() { }
    public void SetFlash(FlashMode mode) => FlashSet = mode;
    public void SetFocusPoint(float x, float y) { }
    public void Dispose() => Stop();
}

[Collection("Camera")]
public sealed class PhotoCameraControllerTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glowette-camera-" + Guid.NewGuid().ToString("N"));

    public PhotoCameraControllerTests()
    {
        Scene.Clear();
        Time.Reset();
        Time.FixedStep = 1f / 60f;
        CameraDevices.Override = null;
        // Keeps webcams attached to the machine out of the results; a test sees only the cameras
        // it provides through Override or VirtualCameraPath.
        CameraDevices.UseWebcams = false;
        CameraDevices.VirtualCameraPath = null;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        Scene.Clear();
        CameraDevices.Override = null;
        CameraDevices.VirtualCameraPath = null;
        // Turned back on because the setting is static and would otherwise stay off for tests
        // outside this class.
        CameraDevices.UseWebcams = true;
        Time.FixedStep = null;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Each frame moves the clock before the scene ticks, 60 frames to a second, so 120 frames are
    /// two seconds of scene time however fast the test runs.
    /// </summary>
    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++) { Time.Advance(1f / 60f); Scene.Tick(); }
    }

    /// <summary>Runs frames until the condition holds: pictures are decoded and their faces found on workers.</summary>
    private static void FramesUntil(Func<bool> done, string what)
    {
        // The limit is in real time, because the workers do not follow the scene clock.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for " + what);
            Frames(1);
            // Gives the workers time between frames. The scene clock also moves on with each pass,
            // which matters to tests that count seconds.
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Red is the same all over and tells pictures apart; green holds the column, so crops and
    /// mirroring can be read back. The bytes are PNG whatever the name's ending, and PNG keeps the
    /// colours exact.
    /// </summary>
    private string Picture(string name, int w, int h, byte red)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) t.SetPixel(x, y, red, (byte)x, 0, 255);
        string path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, t.EncodeToPng());
        return path;
    }

    [Fact]
    public void VirtualCameraGivesPreviewAndThePhotoItShowed()
    {
        CameraDevices.VirtualCameraPath = Picture("face.png", 40, 30, 200);
        Assert.True(PhotoCameraController.IsCameraAvailable());
        bool started = false;
        PhotoCameraController.Play(() => started = true);
        Assert.True(PhotoCameraController.IsPlaying());
        FramesUntil(() => started, "the first frame");
        var preview = PhotoCameraController.Preview();
        Assert.NotNull(preview);
        Assert.Equal("PreviewTexture", preview!.Name);
        Assert.Equal((40, 30), (preview.Width, preview.Height));
        Assert.Equal((byte)0, preview.GetPixel(0, 0).g);    // a picture is shown as it is, not mirrored

        Texture2D? photo = null;
        PhotoCameraController.SetZoomRatio(1f);
        // The argument is a slider position from 0 to 1, not a ratio: 1 means the camera's
        // maximum.
        Assert.Equal(PhotoCameraController.MaxZoomRatio(), PhotoCameraController.ZoomRatio());
        PhotoCameraController.TakePicture(p => photo = p);
        // The photo comes through the callback while frames run, not from TakePicture itself.
        Frames(1);
        Assert.NotNull(photo);
        // At zoom 4 the 40 by 30 picture leaves 40 / 4 = 10 columns and 30 / 4 = 7.5 rows, rounded
        // to 8.
        Assert.Equal((10, 8), (photo!.Width, photo.Height));    // zoomed: the crop, not scaled up again
        Assert.Equal("Photo", photo.Name);
        Assert.InRange(photo.GetPixel(0, 4).g, 14, 16);          // the 4x crop starts at x = 15

        PhotoCameraController.Stop();
        Assert.False(PhotoCameraController.IsPlaying());
        Assert.Null(PhotoCameraController.Preview());
    }

    /// <summary>The preview at a zoom shows exactly the pixels the photo then keeps, also for a still picture.</summary>
    [Theory]
    [InlineData(0.5f, null, null)]
    [InlineData(1f, null, null)]
    [InlineData(0f, 0.85f, 0.5f)]     // an opened landscape photo, its main face at the right
    [InlineData(0.5f, 0.85f, 0.3f)]
    [InlineData(1f, 0.05f, 0.9f)]
    public void ZoomedPreviewAndPhotoShowTheSame(float slider, float? faceX, float? faceY)
    {
        // The finder is a static hook; it is kept here and put back in the finally block so that
        // later tests search for faces again.
        var finder = PhotoCameraController.MainFaceFinder;
        // Stands in for the face search with a fixed centre, given as fractions of the frame, or
        // with null for a picture without a face.
        PhotoCameraController.MainFaceFinder = _ => faceX is { } fx ? new System.Numerics.Vector2(fx, faceY!.Value) : null;
        try
        {
            CameraDevices.VirtualCameraPath = Picture("wide.png", 160, 60, 90);
            PhotoCameraController.Play();
            FramesUntil(() => PhotoCameraController.Preview() != null, "the first frame");
            var before = PhotoCameraController.Preview()!;
            int wideW = before.Width;
            // the camera sends no new frame: the zoom still reaches the preview at once
            PhotoCameraController.SetZoomRatio(slider);
            Frames(1);
            var preview = PhotoCameraController.Preview()!;
            float ratio = PhotoCameraController.ZoomRatio();
            // Slider 0 is left out because the ratio is then 1 and the zoom takes nothing away.
            if (slider > 0) Assert.True(preview.Width < wideW, $"preview not zoomed: {preview.Width} of {wideW}");
            Texture2D? photo = null;
            PhotoCameraController.TakePicture(p => photo = p);
            Frames(1);
            Assert.NotNull(photo);
            Assert.Equal((preview.Width, preview.Height), (photo!.Width, photo.Height));
            Assert.Equal(preview.Pixels, photo.Pixels);
            if (faceX is { } x)
            {
                // cut to the screen's shape around the face, inside the frame
                float aspect = 60 * PhotoCameraController.ViewAspect / ratio;
                // The view takes its height from the frame's 60 rows and its width from the
                // screen's shape, both divided by the zoom; one pixel either way allows for
                // rounding.
                Assert.InRange(photo.Width, aspect - 1, aspect + 1);
                int left = photo.GetPixel(0, 0).g;   // green is the frame's x
                // The crop is centred on the face but held inside the frame. With the face at 0.85
                // and a photo 34 wide, the left edge is 136 - 17 = 119, within the limit of 126; a
                // face at 0.05 gives 8 - 17, which is held at 0.
                float expected = Math.Clamp(x * 160 - photo.Width / 2f, 0, 160 - photo.Width);
                Assert.InRange(left, expected - 1, expected + 1);
            }
        }
        finally { PhotoCameraController.MainFaceFinder = finder; }
    }

    /// <summary>The main face of a landscape photo of two people is found and the view is centred on it.</summary>
    [SkippableFact]
    public void TheViewOfATwoPersonPhotoKeepsTheMainFace()
    {
        string? faces = Glowette.Ar.Tests.Core.ArTestSupport.FacesDir();
        Skip.If(faces == null, "the shared test faces are not there");
        using var photo = Glowette.Tests.Fixtures.TwoPeoplePhoto.Make(faces!)!;
        var centre = MivoVisage.MainFaceCentre(new CameraFrame(photo.Width, photo.Height, photo.Pixels));
        // Skips only when the detector itself reports a problem; if it works but finds no face,
        // the next check fails.
        Skip.If(centre == null && MivoVisage.DetectorProblem != null, MivoVisage.DetectorProblem);
        Assert.NotNull(centre);
        float cx = centre!.Value.X * photo.Width;
        // The centre is a fraction of the width, so it is scaled to pixels before it is compared
        // with the main person's part of the photo.
        Assert.InRange(cx, Glowette.Tests.Fixtures.TwoPeoplePhoto.MainLeft, photo.Width);
        var (x, _, w, h) = CameraFrameOps.ViewCrop(photo.Width, photo.Height, 1f, centre, 1080f / 1920f);
        // A landscape photo is wider than the portrait view, so the crop keeps the full height and
        // cuts only the sides.
        Assert.Equal(photo.Height, h);
        // The middle half is accepted, not the exact centre, since a crop held at the photo's edge
        // puts the face off centre.
        Assert.InRange(cx, x + w * 0.25f, x + w * 0.75f);
    }

    [Fact]
    public void VirtualCameraFolderPlaysItsPicturesInTurn()
    {
        Picture("a.png", 10, 10, 10);
        // Has a picture's ending but cannot be decoded, so the folder must step over it while
        // playing.
        File.WriteAllText(Path.Combine(_dir, "b.jpg"), "not a picture");
        Picture("c.png", 10, 10, 30);
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "ignored");
        CameraDevices.VirtualCameraPath = _dir;
        int updates = 0;
        PhotoCameraController.OnPreviewFrameUpdate().AddListener(() => updates++);
        PhotoCameraController.Play();
        FramesUntil(() => PhotoCameraController.Preview() != null, "the first frame");
        Frames(2);
        Assert.Equal((byte)10, PhotoCameraController.Preview()!.GetPixel(0, 0).r);
        Assert.Equal(1, updates);                 // a still picture is sent once
        // With the two frames before, about 1.9 seconds have passed since the first picture was
        // seen, so it must still be showing.
        Frames(110);
        Assert.Equal((byte)10, PhotoCameraController.Preview()!.GetPixel(0, 0).r);
        Frames(20);                              // past two seconds: the broken file is skipped
        FramesUntil(() => PhotoCameraController.Preview()!.GetPixel(0, 0).r == 30, "the third picture");
        // More than two seconds again, so the turn passes from the last picture back to the first.
        Frames(125);
        FramesUntil(() => PhotoCameraController.Preview()!.GetPixel(0, 0).r == 10, "the first picture again");
        // One update each for the first picture, the third and the first again; the broken file
        // sends none.
        Assert.Equal(3, updates);
    }

    /// <summary>Camera pictures that cannot be used, made in the folder, and the reason the user is given.</summary>
    [Theory]
    [InlineData("missing.png", "could not be found")]
    [InlineData("empty-folder", "is a folder with no pictures")]
    [InlineData("notes.jpg", "is not a picture")]
    [InlineData("zero.jpg", "is empty")]
    [InlineData("cut.jpg", "is incomplete: the file was cut short")]
    [InlineData("huge.png", "is too large (12000 × 12000)")]
    [InlineData("loop.jpg", "is a link that leads back to itself")]
    public void VirtualCameraWithoutAPictureIsNoCameraAndSaysWhy(string name, string reason)
    {
        string path = Path.Combine(_dir, name);
        switch (name)
        {
            case "empty-folder": Directory.CreateDirectory(path); break;
            case "notes.jpg": File.WriteAllText(path, "not a picture"); break;
            case "zero.jpg": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "cut.jpg":
                var jpg = new Texture2D(64, 48).EncodeToJpg(90);
                // Half of a valid JPEG: the start is that of a real picture and only the end is
                // missing, unlike the text in notes.jpg.
                File.WriteAllBytes(path, jpg[..(jpg.Length / 2)]);
                break;
            case "huge.png":
                var png = new Texture2D(4, 4).EncodeToPng();
                // In a PNG, bytes 16 to 19 hold the width and 20 to 23 the height, highest byte
                // first: 0x2E * 256 + 0xE0 = 11776 + 224 = 12000. The header's checksum is left as
                // it was, so the size has to be reported ahead of a checksum error.
                png[16] = 0; png[17] = 0; png[18] = 0x2E; png[19] = 0xE0;   // 12000 wide
                png[20] = 0; png[21] = 0; png[22] = 0x2E; png[23] = 0xE0;   // and high
                File.WriteAllBytes(path, png);
                break;
            case "loop.jpg": File.CreateSymbolicLink(path, path); break;
        }
        CameraDevices.VirtualCameraPath = path;
        Assert.False(PhotoCameraController.IsCameraAvailable());
        // Comparing with true makes a missing reason fail as well, and the reason actually given
        // is the failure message.
        Assert.True(CameraDevices.VirtualCameraProblem?.Contains($"The camera picture \"{path}\" {reason}") == true, CameraDevices.VirtualCameraProblem);
        // Play without a usable camera must leave the controller stopped, not throw.
        PhotoCameraController.Play();
        Assert.False(PhotoCameraController.IsPlaying());

        // A good picture given since is found, and the reason goes.
        CameraDevices.VirtualCameraPath = Picture("good.png", 8, 8, 10);
        Assert.True(PhotoCameraController.IsCameraAvailable());
        Assert.Null(CameraDevices.VirtualCameraProblem);
    }

    [Fact]
    public void AVirtualCameraPictureDamagedOnceListedReportsAndStops()
    {
        string path = Picture("broken.jpg", 16, 16, 50);
        CameraDevices.VirtualCameraPath = path;
        Assert.True(PhotoCameraController.IsCameraAvailable());
        // The file passed the check above and is now cut to the first six bytes of a JPEG. The
        // damage therefore shows only when the picture is loaded after Play, and has to arrive
        // through CameraFailed.
        File.WriteAllBytes(path, new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 16 });
        string? failure = null;
        // A named function lets the finally block remove the same handler; the event is static and
        // would otherwise keep it after the test.
        void OnFailed(string m) => failure = m;
        PhotoCameraController.CameraFailed += OnFailed;
        try
        {
            PhotoCameraController.Play();
            FramesUntil(() => failure != null, "the failure");
            Assert.False(PhotoCameraController.IsPlaying());
            Assert.Null(PhotoCameraController.Preview());
            Assert.Equal($"The camera picture \"{path}\" is incomplete: the file was cut short.", failure);
        }
        finally { PhotoCameraController.CameraFailed -= OnFailed; }
    }

    [Fact]
    public void WithNoCameraNothingPlays()
    {
        Assert.False(PhotoCameraController.IsCameraAvailable());
        Assert.Equal(0, PhotoCameraController.CameraCount());
        PhotoCameraController.Play();
        Frames(1);
        Assert.False(PhotoCameraController.IsPlaying());
        Assert.Null(PhotoCameraController.Preview());
        Assert.Null(PhotoCameraController.SelectedCameraName());
        PhotoCameraController.SwitchCamera();   // harmless
        PhotoCameraController.Stop();
    }

    [Fact]
    public void CameraPluggedInLaterIsFoundOnRecheck()
    {
        var cams = new List<ICameraDevice>();
        // The list is read afresh on each call, so a camera added to it later is seen at the next
        // check without any reset.
        CameraDevices.Override = () => cams.ToList();
        Assert.False(PhotoCameraController.IsCameraAvailable());
        cams.Add(new FakeCamera("usb"));
        Assert.True(PhotoCameraController.IsCameraAvailable());
        Assert.Equal("usb", PhotoCameraController.SelectedCameraName());
    }

    [Fact]
    public void WebcamFramesReachTheMainThreadNewestFirstAndMirrored()
    {
        var cam = new FakeCamera("usb");
        CameraDevices.Override = () => new ICameraDevice[] { cam };
        PhotoCameraController.Play();
        Assert.NotNull(cam.Sink);
        // Frames from a capture thread; only the last one is shown.
        var t = new Thread(() => { for (byte v = 1; v <= 5; v++) cam.Sink!.Frame(CameraFrameTests.Gradient(8, 4)); cam.Sink!.Frame(Marked(99)); });
        t.Start();
        // All six frames have been handed over before the one scene frame below runs, so the
        // preview can only come from the newest if the older ones were replaced.
        t.Join();
        Frames(1);
        var preview = PhotoCameraController.Preview()!;
        Assert.Equal((byte)99, preview.GetPixel(7, 0).b);   // marked at x = 0, shown mirrored at x = 7

        Texture2D? photo = null;
        PhotoCameraController.TakePicture(p => photo = p);
        Frames(1);
        // No new frame was pushed after the preview, so the photo must come from the frame already
        // shown, mirrored in the same way.
        Assert.Equal(preview.Pixels, photo!.Pixels);
    }

    private static CameraFrame Marked(byte blue)
    {
        var f = CameraFrameTests.Gradient(8, 4);
        // Index 2 is the blue byte of pixel (0, 0). Gradient gives every pixel blue 7, so another
        // value marks both the frame and its left edge.
        f.Rgba[2] = blue;
        return f;
    }

    [Fact]
    public void CameraThatDisappearsIsReportedNotFatal()
    {
        var cam = new FakeCamera("usb");
        CameraDevices.Override = () => new ICameraDevice[] { cam };
        var messages = new List<string>();
        void OnFailed(string m) => messages.Add(m);
        PhotoCameraController.CameraFailed += OnFailed;
        try
        {
            PhotoCameraController.Play();
            cam.Sink!.Frame(CameraFrameTests.Gradient(8, 4));
            Frames(1);
            bool photoCalled = false;
            // Asked for just before the loss, with no frame run in between, so the request is
            // still open when the camera fails.
            PhotoCameraController.TakePicture(_ => photoCalled = true);
            // Kept because stopping the camera clears its Sink, and the late frame has to go
            // through the old one.
            var sink = cam.Sink!;
            sink.Failed("The camera \"usb\" was disconnected.");
            sink.Frame(CameraFrameTests.Gradient(8, 4));   // a late frame after the loss is ignored
            Frames(2);
            // Two frames have run, yet the failure is reported once.
            Assert.Equal(new[] { "The camera \"usb\" was disconnected." }, messages);
            Assert.False(PhotoCameraController.IsPlaying());
            Assert.Null(PhotoCameraController.Preview());
            // The open request is dropped with the camera; its callback is not called, not even
            // with an empty result.
            Assert.False(photoCalled);
        }
        finally { PhotoCameraController.CameraFailed -= OnFailed; }
    }

    [Fact]
    public void PhotoAskedForWhileStoppedIsNotTakenAtTheNextStart()
    {
        var cam = new FakeCamera("usb");
        CameraDevices.Override = () => new ICameraDevice[] { cam };
        bool photoCalled = false;
        // Nothing is playing, so the request is dropped instead of waiting; otherwise the first
        // frame after Play would be taken as a photo nobody expects.
        PhotoCameraController.TakePicture(_ => photoCalled = true);
        PhotoCameraController.Play();
        cam.Sink!.Frame(CameraFrameTests.Gradient(8, 4));
        Frames(2);
        Assert.NotNull(PhotoCameraController.Preview());
        Assert.False(photoCalled);
    }

    [Fact]
    public void SwitchCameraStepsThroughWebcamsAtTheNextPlay()
    {
        var a = new FakeCamera("a");
        var b = new FakeCamera("b");
        CameraDevices.Override = () => new ICameraDevice[] { a, b };
        PhotoCameraController.Play();
        Assert.True(a.IsRunning);
        // Only moves the selection on; the running device is left alone until it is stopped and
        // Play runs again.
        PhotoCameraController.SwitchCamera();
        Assert.True(a.IsRunning);                 // only the next Play opens the other camera
        PhotoCameraController.Stop();
        PhotoCameraController.Play();
        Assert.True(b.IsRunning);
        Assert.False(a.IsRunning);
        PhotoCameraController.Play();             // ignored while running
        // Play while running must not start the device a second time.
        Assert.Equal(1, b.Starts);
        PhotoCameraController.Stop();
        PhotoCameraController.SwitchCamera();
        // With two cameras, the step after the last one leads back to the first.
        Assert.Equal("a", PhotoCameraController.SelectedCameraName());
    }

    [Fact]
    public void CameraWithAZoomOfItsOwnIsZoomedInsteadOfCropped()
    {
        var cam = new FakeCamera("zoomer", zoom: true);
        CameraDevices.Override = () => new ICameraDevice[] { cam };
        PhotoCameraController.Play();
        PhotoCameraController.SetZoomRatio(1f);
        // The camera receives the slider position itself, 0 to 1, and not the zoom ratio worked
        // out from it.
        Assert.Equal(1f, cam.ZoomSet);
        PhotoCameraController.SetZoomRatio(0.5f);
        Assert.Equal(0.5f, cam.ZoomSet);
        cam.Sink!.Frame(CameraFrameTests.Gradient(8, 4));
        Frames(1);
        var preview = PhotoCameraController.Preview()!;
        // The frame already arrives zoomed from such a camera, so the preview keeps its full 8 by
        // 4 size at slider 0.5.
        Assert.Equal((8, 4), (preview.Width, preview.Height));   // not cropped a second time
    }

    [Fact]
    public void FlashIsSentOnlyToCamerasThatHaveOne()
    {
        var plain = new FakeCamera("plain");
        var lit = new FakeCamera("lit", flash: true);
        CameraDevices.Override = () => new ICameraDevice[] { plain, lit };
        PhotoCameraController.Play();
        Assert.False(PhotoCameraController.FlashSupported());
        Message.BroadCast(new FlashLightMessage(true));
        // The mode is recorded even though this camera has no flash, so it can be applied to a
        // later one.
        Assert.Equal(FlashMode.On, PhotoCameraController.CurrentFlashMode());
        // Nothing is sent to a camera that reports no flash.
        Assert.Null(plain.FlashSet);

        PhotoCameraController.Stop();
        PhotoCameraController.SwitchCamera();
        PhotoCameraController.Play();
        lit.Sink!.Frame(CameraFrameTests.Gradient(8, 4));
        Frames(1);
        Assert.True(PhotoCameraController.FlashSupported());
        Assert.Equal(FlashMode.On, lit.FlashSet);   // the recorded mode reaches the camera when it starts
        Message.BroadCast(new FlashLightMessage(false));
        // While a camera with a flash is running, a change reaches it during the broadcast, with
        // no frame needed.
        Assert.Equal(FlashMode.Off, lit.FlashSet);
    }
}
