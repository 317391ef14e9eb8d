namespace Glowette.Ar;

/// <summary>
/// One camera the app can open. Frames may arrive on any thread through the sink given to
/// <see cref="Start"/>; problems (failing to open, the camera disappearing) are reported through
/// <see cref="CameraSink.Failed"/> on any thread. The controller moves both to the main thread.
/// </summary>
public interface ICameraDevice : IDisposable
{
    string Name { get; }
    /// <summary>Faces the user (a webcam, a phone's front camera): its preview is shown mirrored.</summary>
    bool IsFrontFacing { get; }
    /// <summary>Whether frames are mirrored before they are shown.</summary>
    bool MirrorPreview { get; }
    bool HasFlash { get; }
    bool HasFocusControl { get; }
    /// <summary>The frame size chosen when the camera was started; (0, 0) before.</summary>
    (int Width, int Height) Resolution { get; }
    /// <summary>Started and not stopped.</summary>
    bool IsRunning { get; }

    /// <summary>Starts delivering frames near the preferred size. Returns at once; opening may take a moment.</summary>
    void Start(int preferredWidth, int preferredHeight, CameraSink sink);

    /// <summary>Stops delivering frames and releases the device. Safe to call when stopped.</summary>
    void Stop();

    /// <summary>Called on the main thread every frame while started (cameras without a thread of their own use it).</summary>
    void Pump();

    void SetFlash(FlashMode mode);

    /// <summary>Focus at a point in viewport coordinates (0..1 each way, top-left origin).</summary>
    void SetFocusPoint(float x, float y);

    /// <summary>Whether the frames are opened photos rather than a live view: their view follows the main face.</summary>
    bool SendsPhotos => false;

    /// <summary>Whether the camera zooms itself; otherwise the controller crops the frames.</summary>
    bool HasHardwareZoom => false;

    /// <summary>Zooms the camera itself, 0 (wide) to 1 (its closest).</summary>
    void SetHardwareZoom(float amount) { }
}

/// <summary>Where a camera delivers its frames and its problems.</summary>
public sealed class CameraSink
{
    public readonly Action<CameraFrame> Frame;
    public readonly Action<string> Failed;

    public CameraSink(Action<CameraFrame> frame, Action<string> failed)
    {
        Frame = frame;
        Failed = failed;
    }
}

public enum FlashMode { Off = 0, On = 1, Auto = 2 }
