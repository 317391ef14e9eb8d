using System.Diagnostics;
using System.Numerics;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Vision;
using OpenCvSharp;

namespace Glowette.Ar;

/// <summary>One camera frame for the live tracker: RGBA, rows top first, as the preview shows it.</summary>
public sealed record LiveFrame(byte[] Rgba, int Width, int Height, long Id, double Time)
{
    /// <summary>When the frame was handed to the tracker (a <see cref="Stopwatch"/> timestamp).</summary>
    public long SubmittedAt { get; init; } = Stopwatch.GetTimestamp();
}

/// <summary>What the live tracker found on one frame.</summary>
public sealed record LiveFace(
    LiveFrame Frame,
    bool Found,
    /// <summary>68 landmarks, smoothed, in the frame's pixels (top-left origin); null without a face.</summary>
    Vector2[]? Landmarks,
    /// <summary>The same before smoothing.</summary>
    Vector2[]? RawLandmarks,
    /// <summary>How much of the face's box lies inside the frame (0..1).</summary>
    float Inside,
    bool Detected,
    double TrackMs)
{
    /// <summary>The look's mask posed on this face by the worker (with its lip line fitted to the frame), or null.</summary>
    public MaskDraw? Mask { get; init; }
    /// <summary>What <see cref="Mask"/> was posed for.</summary>
    public LiveLook? Look { get; init; }
    /// <summary>The worker's time for the mask, ms.</summary>
    public double MaskMs { get; init; }
    /// <summary>When the worker took the frame up and when it published this result (<see cref="Stopwatch"/> timestamps; 0 off the worker).</summary>
    public long StartedAt { get; init; }
    public long PublishedAt { get; init; }
}

/// <summary>The look the worker poses on each tracked face: the doll's model and material, on a composite of Width × Height.</summary>
public sealed record LiveLook(DollModels Model, ArMaterial Material, int Width, int Height);

/// <summary>
/// Face tracking of the camera stream on a worker thread. The newest frame wins: a frame that arrives
/// while one is being tracked replaces any frame still waiting. The detector (the short-range model,
/// which suits a face in front of a webcam) runs when there is no face, every <see cref="DetectEvery"/>
/// frames, and when the face's patch changes much from one frame to the next (a cut, the face gone);
/// in between, the landmarks are fitted in the box the previous frame's landmarks give. The main face
/// of a detection is chosen by <see cref="MainFaceOrder"/>. The landmarks are smoothed by
/// <see cref="LandmarkSmoother"/>.
/// </summary>
public sealed class LiveFaceTracker : IDisposable
{
    /// <summary>The detector runs at least this often while a face is followed (frames).</summary>
    public int DetectEvery { get; init; } = 5;
    /// <summary>A mean change of the face's patch above this (grey levels) makes the next detection run now.</summary>
    public float PatchChange { get; init; } = 28;
    /// <summary>A tracked box overlapping the main detection by less than this is moved to the detection.</summary>
    public double ReseedOverlap { get; init; } = 0.4;

    public LandmarkSmoother Smoother { get; } = new();

    private readonly Func<LandmarkModel?> _model;
    private readonly Func<IFaceDetector?> _detectorFactory;
    private IFaceDetector? _detector, _farDetector;
    private FaceLandmarker? _landmarker;
    private bool _detectorsMade;
    private Thread? _thread;
    private readonly AutoResetEvent _wake = new(false);
    private LiveFrame? _waiting;
    private LiveFace? _latest;
    private volatile bool _stop, _reset;
    private long _processed;
    private LiveLook? _look;
    private LiveMaskPose? _pose; // worker only

    // tracking state (worker only)
    private float[]? _points;
    private double _angle;
    private int _sinceDetect, _misses, _lostFrames;
    private float[]? _patch;
    private FaceBox _patchBox;

    /// <param name="model">The landmark model (may wait for it to load; called on the worker).</param>
    /// <param name="detector">Makes the detector (called once, on the worker); null: the short-range model, else the default.</param>
    public LiveFaceTracker(Func<LandmarkModel?> model, Func<IFaceDetector?>? detector = null)
    {
        _model = model;
        _detectorFactory = detector ?? DefaultDetector;
    }

    /// <summary>The tracker on the app's shared landmark model.</summary>
    public static LiveFaceTracker ForApp() => new(() =>
    {
        var loader = LandmarkModelLoader.Shared;
        loader.Wait();
        return loader.Result;
    });

    /// <summary>The short-range detector when its model is installed, else the default one.</summary>
    public static IFaceDetector? DefaultDetector()
    {
        var blaze = BlazeFaceDetector.TryCreate(out string? why, BlazeFaceDetector.ShortRangeModel);
        if (blaze != null) return blaze;
        Log.Warning("LiveFaceTracker -> " + why);
        try { return FaceDetection.CreateDefault(out _); }
        catch (Exception e) { Log.Error("LiveFaceTracker -> no face detector: " + e.Message); return null; }
    }

    /// <summary>
    /// The look to pose on every tracked face on the worker (the mask and its lip line come with the result,
    /// off the frame loop), or null for none.
    /// </summary>
    public LiveLook? Look
    {
        get => Volatile.Read(ref _look);
        set => Volatile.Write(ref _look, value);
    }

    /// <summary>The result of the newest frame tracked so far, or null.</summary>
    public LiveFace? Latest => Volatile.Read(ref _latest);

    /// <summary>Frames tracked so far.</summary>
    public long Processed => Interlocked.Read(ref _processed);

    /// <summary>
    /// Hands a frame to the worker (started on first use). The tracker keeps the frame; do not change its pixels.
    /// Returns the frame it replaced, which was never tracked and is free again, or null.
    /// </summary>
    public LiveFrame? Submit(LiveFrame frame)
    {
        if (_thread == null)
        {
            _thread = new Thread(Run) { IsBackground = true, Name = "Live face tracker", Priority = ThreadPriority.BelowNormal };
            _thread.Start();
        }
        var replaced = Interlocked.Exchange(ref _waiting, frame);
        _wake.Set();
        return replaced;
    }

    /// <summary>Forgets the face and the last result (a new camera, a new session).</summary>
    public void Reset()
    {
        Interlocked.Exchange(ref _waiting, null);
        Volatile.Write(ref _latest, null);
        _reset = true;
    }

    private void Run()
    {
        while (!_stop)
        {
            _wake.WaitOne();
            if (_stop) break;
            var frame = Interlocked.Exchange(ref _waiting, null);
            if (frame == null) continue;
            try
            {
                long started = Stopwatch.GetTimestamp();
                var face = Process(frame);
                if (face.Found && Look is { } look) face = WithMask(face, look);
                face = face with { StartedAt = started, PublishedAt = Stopwatch.GetTimestamp() };
                if (!_stop && !_reset) Volatile.Write(ref _latest, face);
            }
            catch (Exception e)
            {
                Log.Error("LiveFaceTracker -> tracking failed: " + e.Message);
                Volatile.Write(ref _latest, new LiveFace(frame, false, null, null, 0, false, 0));
            }
        }
    }

    /// <summary>Tracks one frame on the calling thread (the worker calls this; tests and benchmarks may too).</summary>
    public LiveFace Process(LiveFrame frame)
    {
        if (_reset) { _reset = false; Forget(); }
        long t0 = Stopwatch.GetTimestamp();
        var landmarker = Landmarker();
        Interlocked.Increment(ref _processed);
        if (landmarker == null) return new LiveFace(frame, false, null, null, 0, false, 0);
        var image = new PixelSource(frame.Rgba, frame.Width, frame.Height, PixelLayout.Rgba32);

        bool changed = false;
        if (_points != null && _patch != null) changed = MeanAbsDiff(Patch(image, _patchBox), _patch) > PatchChange;

        bool detected = false;
        bool detect = _points == null || changed || _misses > 0 || ++_sinceDetect >= DetectEvery;
        if (detect)
        {
            detected = true;
            _sinceDetect = 0;
            if (DetectMain(image) is not { } main)
            {
                // a miss on a routine check may be the detector's; twice, or after the face's patch changed, it is gone
                _misses++;
                if (_points == null || changed || _misses >= 2)
                {
                    Forget();
                    return new LiveFace(frame, false, null, null, 0, true, Ms(t0));
                }
            }
            else
            {
                _misses = 0;
                var mapped = landmarker.MapDetected(main, out _);
                // a new face, a cut, or the main face elsewhere: fitted afresh from the detection
                if (_points == null || changed || Overlap(mapped, landmarker.BoxFromLandmarks(_points, _angle)) < ReseedOverlap)
                {
                    var fit = landmarker.FitDetected(image, main);
                    _points = fit.Points;
                    _angle = fit.Angle;
                    Smoother.Reset();
                    return Publish(frame, image, landmarker, true, t0);
                }
            }
        }
        FollowBox(image, landmarker);
        return Publish(frame, image, landmarker, detected, t0);
    }

    // the face with the look's mask posed on it and its lip line fitted to the frame's pixels (worker only)
    private LiveFace WithMask(LiveFace face, LiveLook look)
    {
        long t0 = Stopwatch.GetTimestamp();
        if (_pose == null || _pose.Model != look.Model)
        {
            _pose?.Dispose();
            _pose = new LiveMaskPose(look.Model);
        }
        var f = face.Frame;
        var mask = _pose.Build(face.Landmarks!, f.Width, f.Height, look.Width, look.Height, look.Material);
        if (mask != null && mask.Positions.Length >= MakeupLayout.LandmarkCount && f.Rgba.Length >= f.Width * f.Height * 4)
        {
            // as the composite would measure it on the frame shown
            var rect = ArPipeline.PictureRect(look.Width, look.Height, f.Width, f.Height);
            mask.Lips = LipEdge.Measure(f.Rgba, f.Width, f.Height, rect, MaskGeometry.LipCurve(mask.Positions), MaskGeometry.MouthCurve(mask.Positions));
        }
        return face with { Mask = mask, Look = look, MaskMs = Ms(t0) };
    }

    /// <summary>Fits the landmarks in the box of the previous ones, once more in the box that fit gives.</summary>
    private void FollowBox(in PixelSource image, FaceLandmarker landmarker)
    {
        var pts = _points!;
        var box = landmarker.BoxFromLandmarks(pts, _angle);
        var first = new float[pts.Length];
        landmarker.Model.Predict(image, box, _angle, first);
        double tilt = FaceLandmarker.EyeLineAngle(first);
        if (Math.Abs(tilt) < landmarker.TiltThreshold) tilt = 0;
        var next = landmarker.BoxFromLandmarks(first, tilt);
        landmarker.FitJittered(image, next, tilt, first);
        // the lips once more in a box on the mouth, as for the still picture: thin lips move most
        var fit = new FaceFit { Box = next, Angle = tilt, Points = first };
        if (landmarker.LipRefit) landmarker.RefineLips(image, fit);
        _points = fit.Points;
        _angle = tilt;
    }

    private LiveFace Publish(LiveFrame frame, in PixelSource image, FaceLandmarker landmarker, bool detected, long t0)
    {
        var raw = new Vector2[_points!.Length / 2];
        for (int i = 0; i < raw.Length; i++) raw[i] = new Vector2(_points[2 * i], _points[2 * i + 1]);
        var box = landmarker.BoxFromLandmarks(_points, _angle);
        _patch = Patch(image, box);
        _patchBox = box;
        var smooth = Smoother.Filter(raw, frame.Time);
        return new LiveFace(frame, true, smooth, raw, Inside(box, frame.Width, frame.Height), detected, Ms(t0));
    }

    private void Forget()
    {
        _points = null;
        _patch = null;
        _misses = 0;
        _sinceDetect = 0;
        Smoother.Reset();
    }

    private DetectedFace? DetectMain(in PixelSource image)
    {
        var found = _detector!.Detect(image);
        // a face far from the camera is below the short-range model's sizes: the full-range model checks a
        // followed face the short-range one misses, and while there is no face it looks every fourth frame
        if (found.Count == 0 && _farDetector != null && (_points != null || _lostFrames++ % 4 == 0)) found = _farDetector.Detect(image);
        if (found.Count == 0) return null;
        _lostFrames = 0;
        double[]? sharpness = null;
        if (found.Count > 1)
        {
            sharpness = new double[found.Count];
            for (int i = 0; i < found.Count; i++) sharpness[i] = MainFaceOrder.Sharpness(image, found[i].Box);
        }
        return MainFaceOrder.Sort(found, image.Width, image.Height, sharpness)[0];
    }

    private FaceLandmarker? Landmarker()
    {
        if (!_detectorsMade)
        {
            _detectorsMade = true;
            _detector = _detectorFactory();
            if (_detector is BlazeFaceDetector { InputSize: 128 })
                _farDetector = BlazeFaceDetector.TryCreate(out _);
        }
        if (_detector == null) return null;
        var model = _model();
        if (model == null) return null;
        if (_landmarker == null || _landmarker.Model != model) _landmarker = new FaceLandmarker(model, _detector, createDetector: false);
        return _landmarker;
    }

    /// <summary>The face's box as 16 × 16 grey levels.</summary>
    private static float[] Patch(in PixelSource image, FaceBox box)
    {
        const int n = 16;
        var p = new float[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                double px = box.Left + (x + 0.5) * box.Width / n, py = box.Top + (y + 0.5) * box.Height / n;
                px = Math.Clamp(px, 0, image.Width - 1);
                py = Math.Clamp(py, 0, image.Height - 1);
                p[y * n + x] = image.Intensity(px, py);
            }
        return p;
    }

    private static float MeanAbsDiff(float[] a, float[] b)
    {
        float s = 0;
        for (int i = 0; i < a.Length; i++) s += MathF.Abs(a[i] - b[i]);
        return s / a.Length;
    }

    private static double Overlap(FaceBox a, FaceBox b)
    {
        double ix = Math.Max(0, Math.Min(a.Right, b.Right) - Math.Max(a.Left, b.Left) + 1);
        double iy = Math.Max(0, Math.Min(a.Bottom, b.Bottom) - Math.Max(a.Top, b.Top) + 1);
        double inter = ix * iy, union = (double)a.Width * a.Height + (double)b.Width * b.Height - inter;
        return union > 0 ? inter / union : 0;
    }

    private static float Inside(FaceBox b, int w, int h)
    {
        double ix = Math.Max(0, Math.Min(b.Right, w - 1) - Math.Max(b.Left, 0) + 1);
        double iy = Math.Max(0, Math.Min(b.Bottom, h - 1) - Math.Max(b.Top, 0) + 1);
        return (float)(ix * iy / Math.Max(1.0, (double)b.Width * b.Height));
    }

    private static double Ms(long t0) => Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

    public void Dispose()
    {
        _stop = true;
        _wake.Set();
        _thread?.Join(2000);
        _detector?.Dispose();
        _farDetector?.Dispose();
        if (_thread == null || !_thread.IsAlive) _pose?.Dispose();
        _wake.Dispose();
    }
}
