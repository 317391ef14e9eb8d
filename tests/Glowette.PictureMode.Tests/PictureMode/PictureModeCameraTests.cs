/*
 * Checks two things the camera page must survive: the webcam disappearing while it plays, and an
 * illustration being hidden before it has finished loading. The first test swaps the device list
 * for a fake camera, keeps the sink that the app passes to it, and reports the failure through
 * that sink.
 */
using Glowette.Ar;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.UI;
using Glowette.PictureMode;

namespace Glowette.PictureMode.Tests.PictureMode;

/// <summary>A webcam the test unplugs.</summary>
internal sealed class UnpluggableCamera : ICameraDevice
{
    /// <summary>
    /// Filled in by Start and kept after Stop; a non-null value shows that the app has started the
    /// camera.
    /// </summary>
    public CameraSink? Sink;
    public string Name => "usb";
    public bool IsFrontFacing => true;
    public bool MirrorPreview => true;
    public bool HasFlash => false;
    public bool HasFocusControl => false;
    public (int Width, int Height) Resolution => (8, 8);
    public bool IsRunning { get; private set; }
    public void Start(int w, int h, CameraSink sink) { Sink = sink; IsRunning = true; }
    public void Stop() { IsRunning = false; }
    public void Pump() { }
    public void SetFlash(FlashMode mode) { }
    public void SetFocusPoint(float x, float y) { }
    public void Dispose() => Stop();
}

[Collection("PictureMode")]
public sealed class PictureModeCameraTests : IDisposable
{
    private readonly PictureModeHarness _h = new();

    public void Dispose()
    {
        // The harness does not reset this static hook, so it has to be cleared here before the
        // next test.
        CameraDevices.Override = null;
        _h.Dispose();
    }

    [Fact]
    public void WebcamPulledOutIsExplainedAndThePageWaitsForOne()
    {
        var cam = new UnpluggableCamera();
        var plugged = new List<ICameraDevice> { cam };
        // Every query gets a new list, so clearing plugged affects the next query without altering
        // a list handed out earlier.
        CameraDevices.Override = () => plugged.ToList();
        _h.ToCamera();
        PhotoCameraController.Play();
        Assert.NotNull(cam.Sink);

        plugged.Clear();
        // The harness answers the camera permission check from this field, so the page finds
        // neither a device nor permission when it handles the failure.
        _h.CameraAvailable = false;
        cam.Sink!.Failed("The camera \"usb\" was disconnected.");
        _h.Frames(2);
        Assert.Equal("The camera \"usb\" was disconnected.", Assert.Single(_h.Alerts).DialogText);
        Assert.IsType<PictureModeNoPermissionsState>(_h.States.CurrentState);
        Assert.False(PhotoCameraController.IsPlaying());
    }

    [Fact]
    public void IllustrationsLoadWhenShownAndAreFreedWhenHidden()
    {
        var art = UiSystem.Root.Add(new RawImage("Art"));
        var select = art.AddComponent<WelcomScreenGirlSelect>();
        select.DollType = DollTypes.Kelbi;
        bool hidden = false;
        select.Hide(() => hidden = true);   // never shown: nothing, not even the callback
        Assert.False(hidden);

        select.Show();
        select.Hide(() => hidden = true);   // hidden while the picture is still loading
        _h.Until(() => hidden, "the hide");
        _h.Frames(30);
        Assert.Null(art.Texture);           // the late picture is dropped, not shown

        // No doll type is chosen for this one, and showing it must leave the illustration empty
        // rather than fail.
        var unknown = UiSystem.Root.Add(new RawImage("Unknown")).AddComponent<WelcomScreenGirlSelect>();
        unknown.Show();
        _h.Frames(10);
        Assert.Null(unknown.Illustration);
    }
}
