/*
 * Drives the zoom and focus gestures through the headless host, from pointer input to the state of
 * the photo camera controller. The constructor installs a fake camera, puts both gesture
 * components on a view that fills the screen, starts the camera and feeds it one frame, so each
 * test begins with a live preview. Screen positions are on a 1080 x 1920 surface.
 */
using System.Numerics;
using Glowette.Ar;
using Glowette.Engine;
using Glowette.Engine.Host;
using Glowette.Engine.Input;
using Glowette.Engine.UI;

namespace Glowette.Ar.Tests.Camera;

[Collection("Camera")]
public sealed class CameraGestureTests : IDisposable
{
    private readonly FakeCamera _cam = new("usb");
    private readonly UIElement _view;

    public CameraGestureTests()
    {
        Scene.Clear();
        Time.Reset();
        EngineHost.InitHeadless();
        // Must be in place before Play, which looks up the camera here.
        CameraDevices.Override = () => new ICameraDevice[] { _cam };
        _view = UiSystem.Root.Add(new Image("View") { RaycastTarget = true, AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Pivot = Vector2.Zero });
        _view.AddComponent<PinchCam>().WheelSensitivity = 0.5f;
        _view.AddComponent<TapFocuser>();
        PhotoCameraController.Play();
        // Play has started the fake, so its sink is set. The step that follows lets the controller
        // pick up this frame.
        _cam.Sink!.Frame(CameraFrameTests.Gradient(8, 4));
        EngineHost.Step();
    }

    public void Dispose()
    {
        // The scene is emptied before the device override goes, and the override is static, so
        // leaving it would affect later tests.
        Scene.Clear();
        CameraDevices.Override = null;
    }

    private static InputFrame At(Vector2 p, float wheel = 0, bool held = false) => new() { PointerPosition = p, Wheel = wheel, PointerHeld = held };

    [Fact]
    public void WheelZoomsInAndStopsAtTheMaximum()
    {
        EngineHost.Step(At(new(540, 960), wheel: 1));
        float once = PhotoCameraController.ZoomRatio();
        // Each wheel notch multiplies the zoom by e^(sensitivity), here e^0.5 or about 1.65.
        Assert.InRange(once, 1.6f, 1.7f);   // e^0.5
        // Ten more notches would reach e^5.5, far beyond the maximum, so the ratio must stop
        // there. Twenty notches back then have to land on exactly 1.
        for (int i = 0; i < 10; i++) EngineHost.Step(At(new(540, 960), wheel: 1));
        Assert.Equal(PhotoCameraController.MaxZoomRatio(), PhotoCameraController.ZoomRatio());
        for (int i = 0; i < 20; i++) EngineHost.Step(At(new(540, 960), wheel: -1));
        Assert.Equal(1f, PhotoCameraController.ZoomRatio());
    }

    [Fact]
    public void PressSetsTheFocusPointInViewportUnits()
    {
        // One frame pressed and one released make a tap. 270 / 1080 and 480 / 1920 both give 0.25.
        EngineHost.Step(At(new(270, 480), held: true));
        EngineHost.Step(At(new(270, 480)));
        Assert.Equal(new Vector2(0.25f, 0.25f), PhotoCameraController.FocusPoint);
    }
}
