using System.Numerics;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Vision;

namespace Glowette.Ar;

/// <summary>Status of a tracking call; only <see cref="Ok"/> means a face was found.</summary>
public enum TrackStatus
{
    Off = 0,
    Ok = 1,
    Recovering = 2,
    Init = 3,
}

/// <summary>Pixel layouts <see cref="MivoVisage.Track"/> accepts (rows top first, no row padding).</summary>
public enum FrameGrabbers
{
    VISAGE_FRAMEGRABBER_FMT_RGB = 0,
    VISAGE_FRAMEGRABBER_FMT_BGR = 1,
    VISAGE_FRAMEGRABBER_FMT_LUMINANCE = 2,
    VISAGE_FRAMEGRABBER_FMT_RGBA = 3,
    VISAGE_FRAMEGRABBER_FMT_BGRA = 4,
}

/// <summary>One face of the last tracked picture: 68 landmarks in that picture's pixels (origin top-left), the box they were fitted in, the detector's confidence.</summary>
public sealed record TrackedFace(Vector2[] Landmarks68, FaceBox Box, float Confidence);

/// <summary>
/// The face tracker: finds every face in one still picture (the BlazeFace detector, or the Haar
/// cascade when its model is not installed, and our 68-point landmark model), picks the main face
/// (the most confident, then the largest, then the most central: <see cref="MainFaceOrder"/>) and
/// reports its 22 feature points in normalised coordinates, x to the right and y upward from the
/// picture's bottom-left corner. The other faces are in <see cref="Faces"/>.
/// The landmark model loads in the background; <see cref="Loader"/> and <see cref="IsReady"/>
/// let the caller wait across frames. <see cref="Track"/> waits for it when called earlier.
/// </summary>
public class MivoVisage
{
    public float focus = 3;
    public float yRange = 1;
    public float aspectRatio = 1.3f;
    public float fieldOfView;
    public Vector2 imageSize;
    public int CameraOrientation;
    public TrackStatus trackerStatus { get; set; }
    public float[]? faceFeaturePositionsArray;
    public int imageWidth, imageHeight;

    /// <summary>Focal length our tracker reports, in its normalised units (the picture's shorter side is 2).</summary>
    public const float TrackerFocus = 3;

    private static readonly object _detectorLock = new();
    private static IFaceDetector? _sharedDetector;
    private static string? _detectorError;

    /// <summary>At most this many faces of a picture get landmarks (the main face always does).</summary>
    public int MaxFaces { get; set; } = 10;

    // the tracker is deterministic: the same picture tracked again (the game manager tracks
    // each picture several times) reuses the last result
    private (int w, int h, FrameGrabbers f, ulong hash, FaceLandmarker? by) _lastPicture;
    private List<FaceFit>? _lastFits;

    /// <summary>Settings applied to the landmark fitter when it is made (benchmarks try alternatives).</summary>
    public Action<FaceLandmarker>? Configure { get; set; }

    private LandmarkModelLoader? _loader;
    private FaceLandmarker? _landmarker;
    private float[]? _landmarks;

    /// <summary>Camera information as the tracker reports it: focus, width, height of the last picture.</summary>
    internal Func<(float focus, int width, int height)> CameraInfoSource;

    public MivoVisage()
    {
        CameraInfoSource = () => (TrackerFocus, imageWidth, imageHeight);
    }

    /// <summary>The model loader in use (after <see cref="Create"/> or <see cref="InitializeTracker"/>).</summary>
    public LandmarkModelLoader? Loader => _loader;

    /// <summary>True when the landmark model is loaded and tracking will not wait.</summary>
    public bool IsReady => _loader is { IsDone: true, Result: not null };

    /// <summary>Loading progress of the landmark model, 0..100.</summary>
    public float LoadProgress => _loader?.Progress ?? 0;

    /// <summary>A message for the user when the tracker cannot work (model or detector missing); null otherwise.</summary>
    public string? LoadError => _loader is { IsDone: true, Error: { } e } ? e : _detectorError;

    /// <summary>
    /// The 68 landmarks of the last successful <see cref="Track"/>, in pixels of that picture
    /// (<see cref="LandmarksImageSize"/>), origin top-left, y downward; null before any face was found.
    /// A later track that finds no face keeps them; check <see cref="trackerStatus"/> for the latest picture.
    /// Numbering: 0-16 jaw, 17-26 brows, 27-35 nose, 36-47 eyes, 48-67 lips; low numbers are on the picture's left.
    /// </summary>
    public Vector2[]? Landmarks68 { get; private set; }

    /// <summary>Size of the picture <see cref="Landmarks68"/> belong to.</summary>
    public Vector2 LandmarksImageSize { get; private set; }

    /// <summary>The box the landmarks were fitted in (inclusive edges), for the last successful track.</summary>
    public FaceBox? FaceBox { get; private set; }

    /// <summary>The detector's confidence (0..1) in the current face of the last successful track.</summary>
    public float FaceConfidence { get; private set; }

    /// <summary>
    /// Every face of the last tracked picture, main face first; empty when it had none. The
    /// current face (<see cref="Landmarks68"/>, the feature points) is <see cref="CurrentFaceIndex"/>.
    /// </summary>
    public IReadOnlyList<TrackedFace> Faces { get; private set; } = Array.Empty<TrackedFace>();

    /// <summary>Which of <see cref="Faces"/> the landmarks and feature points belong to (0, the main face, after a track).</summary>
    public int CurrentFaceIndex { get; private set; }

    /// <summary>
    /// Makes another face of the last picture the current one (its landmarks and feature points);
    /// false when there is no such face.
    /// </summary>
    public bool SelectFace(int index)
    {
        if (index < 0 || index >= Faces.Count || _lastFits == null || index >= _lastFits.Count) return false;
        UseFit(_lastFits[index], (int)LandmarksImageSize.X, (int)LandmarksImageSize.Y);
        CurrentFaceIndex = index;
        return true;
    }

    /// <summary>
    /// The 68 landmarks of the last successful track in the feature points' convention
    /// (normalised 0..1, y upward from the bottom-left); null when there is none.
    /// </summary>
    public Vector2[]? GetLandmarks68Normalized()
    {
        if (Landmarks68 == null || LandmarksImageSize.X <= 0 || LandmarksImageSize.Y <= 0) return null;
        var result = new Vector2[Landmarks68.Length];
        for (int i = 0; i < result.Length; i++)
            result[i] = new Vector2((Landmarks68[i].X + 0.5f) / LandmarksImageSize.X, 1 - (Landmarks68[i].Y + 0.5f) / LandmarksImageSize.Y);
        return result;
    }

    /// <summary>
    /// Sets the tracker up. The configuration names are accepted for the scene's settings; our
    /// tracker's only data file is the landmark model (<see cref="LandmarkModelLoader.ResolveModelPath"/>).
    /// </summary>
    public void Create(string configFileEditor = "", string configFileStandalone = "", string configFileIOS = "",
        string configFileAndroid = "", string configFileOSX = "")
    {
        InitializeTracker(_fixedLoader && _loader != null ? _loader.ModelPath : LandmarkModelLoader.ResolveModelPath());
        var (f, w, h) = CameraInfoSource();
        focus = f;
        imageSize = new Vector2(w, h);
        imageWidth = 0;
        imageHeight = 0;
        Allocate();
    }

    /// <summary>
    /// Uses this model loader (for example one started early at program start, or a test's).
    /// Later calls of <see cref="Create"/> keep it.
    /// </summary>
    public void UseLoader(LandmarkModelLoader loader)
    {
        _loader = loader;
        _fixedLoader = true;
        _landmarker = null;
    }

    private bool _fixedLoader;

    /// <summary>Drops the previous face and starts (or joins) loading the model; always true.</summary>
    public bool InitializeTracker(string configPath)
    {
        Destroy();
        Log.Info("Visage Tracker: Initializing tracker with config: '" + configPath + "'");
        if (_fixedLoader && _loader != null && _loader.ModelPath == configPath) { StartDetector(); return true; }
        _fixedLoader = false;
        _loader = configPath == LandmarkModelLoader.ResolveModelPath()
            ? LandmarkModelLoader.Shared
            : LandmarkModelLoader.Start(configPath, null);
        if (_loader.IsDone && _loader.Error != null)
        {
            // a failed shared load is retried, so that installing the package and trying again works
            LandmarkModelLoader.ResetShared();
            _loader = configPath == LandmarkModelLoader.ResolveModelPath() ? LandmarkModelLoader.Shared : _loader;
        }
        StartDetector();
        return true;
    }

    /// <summary>
    /// The centre of the main face of a frame (0..1 each way, top-left origin), found by the detector alone
    /// (no landmarks, nothing of the tracker's state changes); null when there is no face or no detector.
    /// </summary>
    public static Vector2? MainFaceCentre(CameraFrame frame)
    {
        EnsureDetector();
        IFaceDetector? detector;
        lock (_detectorLock) detector = _sharedDetector;
        if (detector == null) return null;
        var image = new PixelSource(frame.Rgba, frame.Width, frame.Height, PixelLayout.Rgba32);
        var found = detector.Detect(image);
        if (found.Count == 0) return null;
        double[]? sharpness = null;
        if (found.Count > 1)
        {
            sharpness = new double[found.Count];
            for (int i = 0; i < found.Count; i++) sharpness[i] = MainFaceOrder.Sharpness(image, found[i].Box);
        }
        var main = MainFaceOrder.Sort(found, frame.Width, frame.Height, sharpness)[0].Box;
        return new Vector2((float)((main.X + main.Width / 2) / frame.Width), (float)((main.Y + main.Height / 2) / frame.Height));
    }

    /// <summary>Why there is no face detector, once one was asked for; null while it works.</summary>
    public static string? DetectorProblem { get { lock (_detectorLock) return _sharedDetector == null ? _detectorError : null; } }

    private static Task? _detectorStart;

    /// <summary>
    /// Makes the shared detector on a worker (its model takes tens of milliseconds to read), so that opening
    /// the camera does not wait for it; whoever needs it meanwhile waits for it.
    /// </summary>
    private static void StartDetector()
    {
        lock (_startLock)
        {
            if (_detectorStart is { IsCompleted: false }) return;
            if (Volatile.Read(ref _sharedDetector) != null) return;
            _detectorStart = Task.Run(EnsureDetector);
        }
    }

    private static readonly object _startLock = new();

    /// <summary>Waits for the detector being made on a worker, if one is.</summary>
    private static void WaitForDetector()
    {
        Task? start;
        lock (_startLock) start = _detectorStart;
        try { start?.Wait(); }
        catch (AggregateException e) { Log.Error("****  InitializeTracker()  " + e.InnerException?.Message); }
    }

    private static void EnsureDetector()
    {
        lock (_detectorLock)
        {
            if (_sharedDetector == null)
            {
                try
                {
                    _sharedDetector = FaceDetection.CreateDefault(out string? note);
                    _detectorError = null;
                    if (note != null) Log.Warning("Visage Tracker: " + note + "; using the Haar cascade");
                }
                catch (Exception ex) when (ex is FileNotFoundException or InvalidDataException or TypeInitializationException or DllNotFoundException)
                {
                    _detectorError = ex.Message;
                    Log.Error("****  InitializeTracker()  " + ex.Message);
                }
            }
        }
    }

    /// <summary>A new zeroed array of 44 floats for the feature points.</summary>
    public void Allocate()
    {
        faceFeaturePositionsArray = new float[2 * (int)FaceFeaturePoints.Count];
    }

    /// <summary>
    /// Tracks one picture (rows top first, no row padding). Returns <see cref="TrackStatus.Ok"/>
    /// when a face was found. Bad input or a tracker that cannot work is logged and gives
    /// <see cref="TrackStatus.Off"/>, never a face of an earlier picture.
    /// </summary>
    public TrackStatus Track(int width, int height, byte[]? pixels, FrameGrabbers format)
    {
        imageWidth = width;
        imageHeight = height;
        _landmarks = null;
        try
        {
            trackerStatus = TrackCore(width, height, pixels, format);
        }
        catch (Exception ex)
        {
            Log.Error("****  Track()  " + ex.Message);
            trackerStatus = TrackStatus.Off;
        }
        return trackerStatus;
    }

    /// <summary>
    /// Tracks a picture at its own resolution: the detector reduces it as it needs, and the
    /// landmarks are fitted on the picture's own pixels. A reduced copy loses the detail of
    /// small or thin lips (and a copy enlarged by nearest pixel is blocky), which moves the lip
    /// outline by a pixel or more; the landmark fit costs the same at any size.
    /// <see cref="Landmarks68"/> are then in the picture's pixels.
    /// </summary>
    public TrackStatus TrackPicture(Texture2D? picture)
    {
        if (picture == null || picture.IsDisposed)
        {
            Log.Error("****  TrackPicture()  no picture");
            imageWidth = imageHeight = 0;
            trackerStatus = TrackStatus.Off;
            return trackerStatus;
        }
        // the texture keeps its pixels top row first, as the tracker reads them: no copy
        return Track(picture.Width, picture.Height, picture.Pixels, FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGBA);
    }

    private TrackStatus TrackCore(int width, int height, byte[]? pixels, FrameGrabbers format)
    {
        PixelLayout layout = format switch
        {
            FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGB => PixelLayout.Rgb24,
            FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_BGR => PixelLayout.Bgr24,
            FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_LUMINANCE => PixelLayout.Gray8,
            FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGBA => PixelLayout.Rgba32,
            FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_BGRA => PixelLayout.Bgra32,
            _ => throw new ArgumentException($"unknown pixel format {(int)format}"),
        };
        if (pixels == null) throw new ArgumentException("no pixels");
        if (width <= 0 || height <= 0) throw new ArgumentException($"picture size {width} x {height} is not valid");
        int bpp = PixelSource.BytesPerPixel(layout);
        long expected = (long)width * height * bpp;
        if (pixels.LongLength != expected)
            throw new ArgumentException($"{pixels.LongLength} bytes do not make a {width} x {height} picture in {format} ({expected} bytes, {bpp} per pixel)");

        var landmarker = Landmarker();
        if (landmarker == null) return TrackStatus.Off;
        var key = (width, height, format, Hash64.Of(pixels, 0), landmarker);
        List<FaceFit> fits;
        if (key == _lastPicture && _lastFits != null) fits = _lastFits;
        else
        {
            _lastPicture = default;
            fits = landmarker.FindFaces(new PixelSource(pixels, width, height, layout), Math.Max(1, MaxFaces));
            _lastFits = fits;
            _lastPicture = key;
        }
        Faces = fits.Select(f => new TrackedFace(Points(f), f.Box, (float)f.Confidence)).ToArray();
        CurrentFaceIndex = 0;
        if (fits.Count == 0) return TrackStatus.Off;
        UseFit(fits[0], width, height);
        return TrackStatus.Ok;
    }

    private static Vector2[] Points(FaceFit fit)
    {
        var pts = new Vector2[fit.PointCount];
        for (int i = 0; i < pts.Length; i++) pts[i] = fit.Point(i);
        return pts;
    }

    private void UseFit(FaceFit fit, int width, int height)
    {
        _landmarks = fit.Points;
        Landmarks68 = Points(fit);
        LandmarksImageSize = new Vector2(width, height);
        FaceBox = fit.Box;
        FaceConfidence = (float)fit.Confidence;
    }

    private FaceLandmarker? Landmarker()
    {
        if (_loader == null) InitializeTracker(LandmarkModelLoader.ResolveModelPath());
        if (!_loader!.IsDone)
        {
            Log.Info("+--+  Track()  waiting for the face landmark model");
            _loader.Wait();
        }
        var model = _loader.Result;
        if (model == null)
        {
            Log.Error("****  Track()  " + (_loader.Error ?? "the face landmark model is not loaded"));
            return null;
        }
        WaitForDetector();
        IFaceDetector? detector;
        lock (_detectorLock) detector = _sharedDetector;
        if (detector == null)
        {
            Log.Error("****  Track()  " + (_detectorError ?? "no face detector"));
            return null;
        }
        if (_landmarker == null || _landmarker.Model != model)
        {
            _landmarker = new FaceLandmarker(model, detector, createDetector: false);
            Configure?.Invoke(_landmarker);
        }
        return _landmarker;
    }

    /// <summary>
    /// Writes the 22 feature points of the last successful track into <see cref="faceFeaturePositionsArray"/>
    /// (point k at 2k, 2k + 1); false when the last track found no face.
    /// </summary>
    public bool GetFaceFeaturePoints2D(MivoFaceData? faceData = null)
    {
        if (faceFeaturePositionsArray == null || faceFeaturePositionsArray.Length < 2 * (int)FaceFeaturePoints.Count) Allocate();
        if (trackerStatus != TrackStatus.Ok || _landmarks == null || imageWidth <= 0 || imageHeight <= 0) return false;
        MivoUtils.FeaturePointsFromLandmarks(_landmarks, imageWidth, imageHeight, faceFeaturePositionsArray);
        return true;
    }

    /// <summary>A feature point of the last read, normalised, y upward.</summary>
    public Vector2 GetFeaturePoint(FaceFeaturePoints point)
    {
        int k = (int)point;
        if (faceFeaturePositionsArray == null || k < 0 || k >= (int)FaceFeaturePoints.Count) return Vector2.Zero;
        return new Vector2(faceFeaturePositionsArray[2 * k], faceFeaturePositionsArray[2 * k + 1]);
    }

    /// <summary>Reads the tracker's camera focus and picture size and derives the field of view.</summary>
    public void GetCameraInfo()
    {
        var (reportedFocus, width, height) = CameraInfoSource();
        if (width == 0 || height == 0) return;
        focus = reportedFocus;
        if (focus == 0)
        {
            width = imageWidth;
            height = imageHeight;
            focus = 3;
            if (width <= 0 || height <= 0) return;
        }
        imageSize = new Vector2(width, height);
        float x = imageSize.X, y = imageSize.Y;
        yRange = x > y ? 1 : y / x;
        aspectRatio = x / y;
        fieldOfView = MathF.Atan(yRange / focus) * 114.59156f;
    }

    public void Reset() => trackerStatus = TrackStatus.Off;

    /// <summary>Forgets the last face. The shared model stays loaded for the next tracker.</summary>
    public void Destroy()
    {
        _landmarker = null;
        _landmarks = null;
        _lastPicture = default;
        _lastFits = null;
        Landmarks68 = null;
        FaceBox = null;
        Faces = Array.Empty<TrackedFace>();
        CurrentFaceIndex = 0;
    }
}
