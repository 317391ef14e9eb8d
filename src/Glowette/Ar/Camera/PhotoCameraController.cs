using System.Collections.Concurrent;
using System.Numerics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Engine;
using Glowette.Engine.Graphics;

namespace Glowette.Ar;

/// <summary>A list of listeners for an event without arguments, held by the camera controller.</summary>
public sealed class PreviewFrameEvent
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public int ListenerCount => _listeners.Count;

    internal void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); } catch (Exception e) { Log.Error("PhotoCameraController -> preview listener failed: " + e); }
        }
    }
}

/// <summary>
/// The app's one camera: live preview into a texture, photos, switching between cameras, digital
/// zoom, flash and focus where the camera has them. Frames from capture threads are handed to the
/// main thread through a one-frame slot (the newest wins) and copied into <see cref="Preview"/> there.
/// </summary>
public sealed class PhotoCameraController : Component
{
    public const string ObjectName = "PhotoCameraController";
    public const int PreferredWidth = 1280;
    public const int PreferredHeight = 720;
    /// <summary>Digital zoom goes this far on cameras without a zoom of their own.</summary>
    public const float DigitalZoomMax = 4f;

    private static PhotoCameraController? _instance;

    private readonly PreviewFrameEvent _previewUpdate = new();
    private Texture2D? _previewTexture;
    private FlashMode _flashMode = FlashMode.Off;
    private Action? _startCallback;
    private ICameraDevice? _deviceCamera;
    private int _deviceIndex;
    private Vector2 _focusPoint;

    private IReadOnlyList<ICameraDevice> _devices = Array.Empty<ICameraDevice>();
    private bool _devicesListed;
    private int _lastLoggedCount = -1;
    private ICameraDevice? _open;
    private bool _started;
    private float _zoom = 1f;
    private CameraFrame? _lastFrame;
    // Where the view of an opened photo is centred (its main face), 0..1 of the frame; null: the frame's centre.
    private System.Numerics.Vector2? _viewFocus;
    private bool _viewChanged;
    private readonly LatestFrameSlot _slot = new();
    private (CameraFrame frame, Task<System.Numerics.Vector2?> found)? _focusing;
    private readonly ConcurrentQueue<(ICameraDevice device, string message)> _failures = new();
    private readonly List<Action<Texture2D>> _photoRequests = new();

    /// <summary>The shape of the screen the view fills (width / height): wider photos are cut to it around their main face.</summary>
    public static float ViewAspect { get; set; } = 1080f / 1920f;

    /// <summary>Finds the centre of a photo's main face (0..1 of the frame, top-left origin), or null.</summary>
    public static Func<CameraFrame, System.Numerics.Vector2?> MainFaceFinder { get; set; } = MivoVisage.MainFaceCentre;

    /// <summary>Raised on the main thread when the open camera fails or disappears; the text is for the user.</summary>
    public static event Action<string>? CameraFailed;

    private static PhotoCameraController Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
                _instance = Scene.FindOrCreate<PhotoCameraController>(ObjectName);
            return _instance;
        }
    }

    protected override void Awake()
    {
        _instance = this;
        SceneObject.Persistent = true;
        Message.AddListener<FlashLightMessage>(OnFlashLightMessage);
        SelectFirstCamera();
    }

    protected override void OnDestroy()
    {
        Message.RemoveListener<FlashLightMessage>(OnFlashLightMessage);
        StopInternal();
        if (_instance == this) _instance = null;
    }

    // ---- static interface ----

    public static PreviewFrameEvent OnPreviewFrameUpdate() => Instance._previewUpdate;

    public static void Play(Action? startCallback = null) => Instance.PlayInternal(startCallback);

    public static void Stop() => Instance.StopInternal();

    /// <summary>Started and not stopped (the first frame may still be on its way).</summary>
    public static bool IsPlaying() => Instance._open != null;

    /// <summary>The live picture, mirrored and zoomed as the user sees it; null while stopped or before the first frame.</summary>
    public static Texture2D? Preview() => Instance._previewTexture;

    /// <summary>
    /// Asks for a photo at the camera's full resolution; the callback gets it on the main thread.
    /// A request while the camera is stopped is dropped: it would otherwise fire at the next start.
    /// </summary>
    public static void TakePicture(Action<Texture2D> callback)
    {
        var c = Instance;
        if (c._open == null)
        {
            Log.Warning("PhotoCameraController -> photo request dropped: the camera is not playing");
            return;
        }
        c._photoRequests.Add(callback);
    }

    /// <summary>Selects the next camera; takes effect at the next <see cref="Play"/>.</summary>
    public static void SwitchCamera() => Instance.SwitchInternal();

    /// <summary>Zoom from a slider, 0..1: 0 is no zoom, 1 the camera's maximum.</summary>
    public static void SetZoomRatio(float z) => Instance.ApplyZoom(ZoomRatioForSlider(z, MaxZoomRatio()));

    public static float ZoomRatio() => Instance._zoom;

    /// <summary>Sets the zoom ratio directly, clamped to 1..maximum.</summary>
    public static void SetZoom(float ratio) => Instance.ApplyZoom(float.IsFinite(ratio) ? Math.Clamp(ratio, 1f, MaxZoomRatio()) : 1f);

    public static float MaxZoomRatio() => DigitalZoomMax;

    public static bool FlashSupported() => Instance._open?.HasFlash ?? false;

    public static bool FocusSupported() => Instance._open?.HasFocusControl ?? false;

    public static FlashMode CurrentFlashMode() => Instance._flashMode;

    private void OnFlashLightMessage(FlashLightMessage message)
    {
        _flashMode = message.On ? FlashMode.On : FlashMode.Off;
        if (_open != null && _open.HasFlash) _open.SetFlash(_flashMode);
        if (_open is { HasHardwareZoom: true } cam) cam.SetHardwareZoom((_zoom - 1f) / (MaxZoomRatio() - 1f));
    }

    public static Vector2 FocusPoint
    {
        get => Instance._focusPoint;
        set
        {
            var c = Instance;
            c._focusPoint = value;
            if (c._open != null && c._open.HasFocusControl) c._open.SetFocusPoint(value.X, value.Y);
        }
    }

    /// <summary>The slider-to-ratio mapping: 1 + (max − 1) × z, z clamped to 0..1, so 1 reaches the maximum and no more.</summary>
    public static float ZoomRatioForSlider(float z, float maxRatio)
    {
        if (!float.IsFinite(z)) z = 0f;
        if (!(maxRatio >= 1f)) maxRatio = 1f;
        return 1f + (maxRatio - 1f) * Math.Clamp(z, 0f, 1f);
    }

    /// <summary>Looks for cameras again (a webcam plugged in). Keeps the open camera.</summary>
    public static int RefreshCameras()
    {
        var c = Instance;
        c.ListDevices(force: true);
        return c._devices.Count;
    }

    /// <summary>Whether any camera can be opened (looked for again when none was found before).</summary>
    public static bool IsCameraAvailable()
    {
        var c = Instance;
        if (c._devices.Count == 0) c.ListDevices(force: true);
        return c._devices.Count > 0;
    }

    public static int CameraCount() => Instance._devices.Count;

    /// <summary>The name of the camera the next <see cref="Play"/> opens, or null.</summary>
    public static string? SelectedCameraName() => Instance._deviceCamera?.Name;

    /// <summary>The size of the frames the open camera sends.</summary>
    public static (int Width, int Height) PreviewResolution() => Instance._open?.Resolution ?? (0, 0);

    // ---- instance side ----

    /// <summary>A camera with a zoom of its own gets the ratio; the frames of others are cropped.</summary>
    private void ApplyZoom(float ratio)
    {
        if (ratio != _zoom) _viewChanged = true;
        _zoom = ratio;
        if (_open is { HasHardwareZoom: true } cam) cam.SetHardwareZoom((ratio - 1f) / (MaxZoomRatio() - 1f));
    }

    /// <summary>The crop the frames get: none when the camera zooms itself.</summary>
    private float DigitalZoom => _open is { HasHardwareZoom: true } ? 1f : _zoom;

    /// <summary>The part of a frame the preview shows and the photo keeps.</summary>
    private (int x, int y, int w, int h) ViewOf(CameraFrame frame) =>
        CameraFrameOps.ViewCrop(frame.Width, frame.Height, DigitalZoom, _viewFocus, ViewAspect);

    private System.Numerics.Vector2? FindFocus(CameraFrame frame)
    {
        try { return MainFaceFinder(frame); }
        catch (Exception e)
        {
            Log.Warning("PhotoCameraController -> no face to centre the photo on: " + e.Message);
            return null;
        }
    }

    private void ListDevices(bool force)
    {
        if (_devicesListed && !force) return;
        _devicesListed = true;
        var open = _open;
        var found = CameraDevices.Enumerate();
        // Keep the open device object (it holds the running stream) when it is listed again.
        if (open != null)
        {
            var list = found.ToList();
            int same = list.FindIndex(d => d.Name == open.Name);
            if (same >= 0) { list[same].Dispose(); list[same] = open; }
            found = list;
        }
        foreach (var old in _devices) if (old != open && !found.Contains(old)) old.Dispose();
        _devices = found;
        if (_deviceCamera == null || !_devices.Contains(_deviceCamera))
        {
            _deviceIndex = _deviceCamera == null ? 0 : Math.Min(_deviceIndex, Math.Max(0, _devices.Count - 1));
            _deviceCamera = _devices.Count > 0 ? _devices[_deviceIndex] : null;
        }
        if (_devices.Count != _lastLoggedCount)
        {
            _lastLoggedCount = _devices.Count;
            Log.Info($"PhotoCameraController -> cameras found: {_devices.Count}");
        }
    }

    private void SelectFirstCamera()
    {
        ListDevices(force: false);
        _deviceIndex = 0;
        _deviceCamera = _devices.Count > 0 ? _devices[0] : null;
    }

    private void SwitchInternal()
    {
        ListDevices(force: false);
        if (_devices.Count == 0) return;
        _deviceIndex = (_deviceIndex + 1) % _devices.Count;
        _deviceCamera = _devices[_deviceIndex];
        Log.Info("PhotoCameraController -> next camera: " + _deviceCamera.Name);
    }

    private void PlayInternal(Action? startCallback)
    {
        if (_open != null) return;
        _startCallback = startCallback;
        if (_deviceCamera == null) ListDevices(force: true);
        if (_deviceCamera == null)
        {
            Log.Warning("PhotoCameraController -> no camera to play");
            return;
        }
        var device = _deviceCamera;
        _open = device;
        _started = false;
        _slot.Clear();
        _lastFrame = null;
        _focusing = null;
        device.Start(PreferredWidth, PreferredHeight, new CameraSink(
            frame => { if (_open == device) _slot.Put(frame); },
            message => _failures.Enqueue((device, message))));
    }

    private void StopInternal()
    {
        Log.Info("Stop Camera");
        if (_open == null) return;
        if (_photoRequests.Count > 0) Log.Warning($"PhotoCameraController -> {_photoRequests.Count} photo request(s) dropped: the camera stopped");
        _photoRequests.Clear();
        _open.Stop();
        _open = null;
        _started = false;
        _slot.Clear();
        _lastFrame = null;
        _focusing = null;
        _viewFocus = null;
        _previewTexture?.Dispose();
        _previewTexture = null;
    }

    protected override void Update()
    {
        while (_failures.TryDequeue(out var failure))
        {
            if (failure.device != _open) continue;
            Log.Error("****  " + failure.message);
            StopInternal();
            // The camera may be gone for good: look again before the next Play.
            _devicesListed = false;
            ListDevices(force: true);
            CameraFailed?.Invoke(failure.message);
        }
        if (_open == null) return;
        _open.Pump();

        var frame = _slot.Take();
        if (frame != null && _open.SendsPhotos)
        {
            // the main face of an opened photo is looked for on a worker; the frame is shown once it is known
            var arrived = frame;
            _focusing = (arrived, Task.Run(() => FindFocus(arrived)));
            frame = null;
        }
        System.Numerics.Vector2? focus = null;
        if (frame == null && _focusing is { } f && f.found.IsCompleted)
        {
            _focusing = null;
            frame = f.frame;
            focus = f.found.Result;
        }
        if (frame != null)
        {
            _lastFrame = frame;
            _viewFocus = focus;
            _viewChanged = false;
            _previewTexture ??= new Texture2D(frame.Width, frame.Height) { Name = "PreviewTexture" };
            CameraFrameOps.CropMirrorInto(frame, ViewOf(frame), _open.MirrorPreview, _previewTexture);
            if (!_started)
            {
                _started = true;
                OnPreviewStarted();
            }
            _previewUpdate.Invoke();
        }
        else if (_viewChanged && _lastFrame != null && _previewTexture != null)
        {
            // a camera that sends no new frame (an opened photo) still shows the new zoom at once
            _viewChanged = false;
            CameraFrameOps.CropMirrorInto(_lastFrame, ViewOf(_lastFrame), _open.MirrorPreview, _previewTexture);
            _previewUpdate.Invoke();
        }

        if (_photoRequests.Count > 0 && _lastFrame != null)
        {
            var requests = _photoRequests.ToArray();
            _photoRequests.Clear();
            foreach (var callback in requests)
            {
                var photo = CameraFrameOps.Photo(_lastFrame, ViewOf(_lastFrame), _open.MirrorPreview);
                Log.Info($"PhotoCameraController -> photo arrived {photo.Width}x{photo.Height}");
                try { callback(photo); }
                catch (Exception e) { Log.Error("PhotoCameraController -> photo callback failed: " + e); }
            }
        }
    }

    private void OnPreviewStarted()
    {
        try { _startCallback?.Invoke(); }
        catch (Exception e) { Log.Error("PhotoCameraController -> start callback failed: " + e); }
        if (_open != null && _open.HasFocusControl) _open.SetFocusPoint(_focusPoint.X, _focusPoint.Y);
        if (_open != null && _open.HasFlash) _open.SetFlash(_flashMode);
        var (w, h) = _open?.Resolution ?? (0, 0);
        Log.Info($"PhotoCameraController -> preview Resolution = {w}x{h}");
        Log.Info($"PhotoCameraController -> photo Resolution = {w}x{h}");
    }
}
