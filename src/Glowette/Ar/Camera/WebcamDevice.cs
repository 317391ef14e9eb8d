using FlashCap;
using Glowette.Engine;
using Glowette.Engine.Graphics;

namespace Glowette.Ar;

/// <summary>A video mode a webcam offers.</summary>
public readonly record struct VideoMode(int Width, int Height, PixelFormats Format, double FramesPerSecond);

/// <summary>
/// A webcam through FlashCap (V4L2 on Linux). Frames are decoded on FlashCap's thread and handed to
/// the sink; at most one frame waits in FlashCap's queue, so nothing piles up. Auto-focus and a flash
/// LED are used where the device offers the standard V4L2 controls, and so is its own zoom; without one the
/// controller zooms digitally.
/// </summary>
public sealed class WebcamDevice : ICameraDevice
{
    private readonly CaptureDeviceDescriptor _descriptor;
    private readonly object _lock = new();
    private CaptureDevice? _device;
    private CameraSink? _sink;
    private int _generation;
    private Task _closing = Task.CompletedTask;
    private double _lastNodeCheck;
    private long _lastFrameTicks;
    private long _startTicks;
    private bool _stallReported;

    /// <summary>A running webcam that sends nothing for this long is reported (seconds; the first frame gets twice as long).</summary>
    public static double StallSeconds { get; set; } = 5;

    public WebcamDevice(CaptureDeviceDescriptor descriptor)
    {
        _descriptor = descriptor;
    }

    public string Name => _descriptor.Name;
    /// <summary>The device node (/dev/videoN) where FlashCap names one.</summary>
    public string? DevicePath => _descriptor.Identity as string ?? _descriptor.Identity?.ToString();
    public bool IsFrontFacing => true;
    public bool MirrorPreview => true;
    private V4L2Controls? _controls;

    public bool HasFlash => _controls?.Has(V4L2Controls.FlashLedMode) ?? false;
    public bool HasFocusControl => _controls?.Has(V4L2Controls.FocusAuto) ?? false;
    public (int Width, int Height) Resolution { get; private set; }
    public bool IsRunning { get; private set; }

    /// <summary>Formats the app can decode: compressed JPEG first-class, raw YUV and RGB as FlashCap converts them.</summary>
    public static bool CanDecode(PixelFormats f) =>
        f is PixelFormats.JPEG or PixelFormats.YUYV or PixelFormats.UYVY or PixelFormats.NV12
          or PixelFormats.RGB24 or PixelFormats.RGB32 or PixelFormats.ARGB32;

    /// <summary>
    /// The mode nearest the preferred size (by how far width and height are off, relative to the
    /// preferred size), then the one that keeps the preferred shape, then JPEG over raw formats
    /// (raw 720p often runs at a few frames a second on USB 2), then the higher frame rate. Null when none can be decoded.
    /// </summary>
    public static VideoMode? ChooseMode(IEnumerable<VideoMode> modes, int preferredWidth, int preferredHeight)
    {
        double prefAspect = (double)preferredWidth / preferredHeight;
        return modes
            .Where(m => CanDecode(m.Format) && m.Width > 0 && m.Height > 0)
            .OrderBy(m => Math.Abs(Math.Log((double)m.Width / preferredWidth)) + Math.Abs(Math.Log((double)m.Height / preferredHeight)))
            .ThenBy(m => Math.Abs(Math.Log((double)m.Width / m.Height / prefAspect)))
            .ThenBy(m => m.Format == PixelFormats.JPEG ? 0 : m.Format == PixelFormats.YUYV ? 1 : 2)
            .ThenByDescending(m => Math.Min(m.FramesPerSecond, 60))
            .Cast<VideoMode?>()
            .FirstOrDefault();
    }

    public void Start(int preferredWidth, int preferredHeight, CameraSink sink)
    {
        if (IsRunning) return;
        var characteristics = _descriptor.Characteristics;
        var modes = characteristics.Select(c => new VideoMode(c.Width, c.Height, c.PixelFormat, (double)c.FramesPerSecond)).ToList();
        var mode = ChooseMode(modes, preferredWidth, preferredHeight);
        if (mode == null)
        {
            sink.Failed($"The camera \"{Name}\" offers no picture format the app can show.");
            return;
        }
        var chosen = characteristics[modes.IndexOf(mode.Value)];
        IsRunning = true;
        _startTicks = Environment.TickCount64;
        Interlocked.Exchange(ref _lastFrameTicks, 0);
        _stallReported = false;
        _controls?.Dispose();
        _controls = V4L2Controls.TryOpen(DevicePath);
        Resolution = (chosen.Width, chosen.Height);
        int generation;
        lock (_lock) { _sink = sink; generation = ++_generation; }
        var previousClose = _closing;
        _ = Task.Run(async () =>
        {
            try
            {
                await previousClose.ConfigureAwait(false);
                var device = await _descriptor.OpenAsync(chosen, TranscodeFormats.Auto, false, 1,
                    scope => OnFrame(scope, generation)).ConfigureAwait(false);
                lock (_lock)
                {
                    if (generation != _generation) { _ = CloseAsync(device); return; }
                    _device = device;
                }
                await device.StartAsync().ConfigureAwait(false);
                Log.Info($"+--+  Webcam \"{Name}\" started at {chosen.Width}x{chosen.Height} {chosen.PixelFormat}");
            }
            catch (Exception e)
            {
                Log.Warning($"****  Webcam \"{Name}\" ({DevicePath}): {e.Message}");
                Fail(generation, $"The camera \"{Name}\" could not be opened. It may be in use by another program.");
            }
        });
    }

    private void OnFrame(PixelBufferScope scope, int generation)
    {
        CameraSink? sink;
        lock (_lock) sink = generation == _generation ? _sink : null;
        if (sink == null) return;
        try
        {
            byte[] image = scope.Buffer.ExtractImage();
            scope.ReleaseNow();
            Interlocked.Exchange(ref _lastFrameTicks, Environment.TickCount64);
            var rgba = ImageCodec.DecodeRgba(image, out int w, out int h, "webcam frame");
            if (rgba != null) sink.Frame(new CameraFrame(w, h, rgba));
        }
        catch (Exception e)
        {
            Log.Warning("****  Webcam frame dropped: " + e.Message);
        }
    }

    private void Fail(int generation, string message)
    {
        CameraSink? sink;
        lock (_lock)
        {
            if (generation != _generation) return;
            sink = _sink;
        }
        sink?.Failed(message);
    }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        CaptureDevice? device;
        lock (_lock)
        {
            _generation++;
            _sink = null;
            device = _device;
            _device = null;
        }
        if (device != null) _closing = CloseAsync(device);
        _controls?.Dispose();
        _controls = null;
    }

    private static Task CloseAsync(CaptureDevice device) => Task.Run(async () =>
    {
        try { await device.StopAsync().ConfigureAwait(false); } catch (Exception e) { Log.Warning("****  Webcam stop: " + e.Message); }
        try { await device.DisposeAsync().ConfigureAwait(false); } catch (Exception e) { Log.Warning("****  Webcam release: " + e.Message); }
    });

    public void Pump()
    {
        // A webcam pulled out stops sending frames without an error: notice its device node going away,
        // or the frames stopping.
        if (!IsRunning || Time.RealTimeSinceStart - _lastNodeCheck < 0.5) return;
        _lastNodeCheck = Time.RealTimeSinceStart;
        int generation;
        lock (_lock) generation = _generation;
        string? node = DevicePath;
        if (node != null && node.StartsWith("/dev/", StringComparison.Ordinal) && !File.Exists(node))
        {
            Fail(generation, $"The camera \"{Name}\" was disconnected.");
            return;
        }
        long last = Interlocked.Read(ref _lastFrameTicks);
        double silent = (Environment.TickCount64 - (last == 0 ? _startTicks : last)) / 1000.0;
        if (!_stallReported && silent > (last == 0 ? 2 * StallSeconds : StallSeconds))
        {
            _stallReported = true;
            Fail(generation, last == 0
                ? $"The camera \"{Name}\" did not start. It may be in use by another program."
                : $"The camera \"{Name}\" stopped sending pictures.");
        }
    }

    /// <summary>On: the LED lights as a torch while the preview runs (webcams have no timed flash); Auto and Off: dark.</summary>
    public void SetFlash(FlashMode mode) =>
        _controls?.Write(V4L2Controls.FlashLedMode, mode == FlashMode.On ? V4L2Controls.FlashLedTorch : V4L2Controls.FlashLedNone);

    public bool HasHardwareZoom => _controls?.Get(V4L2Controls.ZoomAbsolute) is { } z && z.Maximum > z.Minimum;

    public void SetHardwareZoom(float amount)
    {
        if (_controls?.Get(V4L2Controls.ZoomAbsolute) is not { } z) return;
        _controls.Write(V4L2Controls.ZoomAbsolute, z.Minimum + (int)MathF.Round(Math.Clamp(amount, 0f, 1f) * (z.Maximum - z.Minimum)));
    }

    /// <summary>Webcams focus on the whole picture: a tap restarts continuous auto-focus.</summary>
    public void SetFocusPoint(float x, float y)
    {
        if (_controls == null || !_controls.Has(V4L2Controls.FocusAuto)) return;
        _controls.Write(V4L2Controls.FocusAuto, 0);
        _controls.Write(V4L2Controls.FocusAuto, 1);
    }

    public void Dispose() => Stop();
}
