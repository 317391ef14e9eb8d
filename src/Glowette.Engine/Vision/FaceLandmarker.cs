using System.Diagnostics;
using OpenCvSharp;

namespace Glowette.Engine.Vision;

/// <summary>One face found in a picture.</summary>
public sealed class FaceFit
{
    /// <summary>The box the landmarks were fitted in (inclusive right and bottom).</summary>
    public FaceBox Box;
    /// <summary>The detector's own box (x, y, w, h) in picture pixels; empty when the box was given.</summary>
    public Rect2d DetectorBox;
    /// <summary>68 landmarks, x and y per point, picture pixels, origin top-left, unrounded.</summary>
    public float[] Points = new float[136];
    public double DetectMs;
    public double LandmarksMs;

    public int PointCount => Points.Length / 2;
    public System.Numerics.Vector2 Point(int i) => new(Points[2 * i], Points[2 * i + 1]);
}

/// <summary>
/// Face detection plus landmark fitting: the Haar box is mapped to the box the landmark
/// model was trained on, the landmarks are fitted, the box is re-estimated from that fit
/// and the landmarks are fitted once more.
/// </summary>
public sealed class FaceLandmarker : IDisposable
{
    // Haar box → model box: centre moved down by this fraction of the Haar side, side scaled by SideScale
    public const double CenterShiftY = 0.09;
    public const double SideScale = 0.92;

    private readonly LandmarkModel _model;
    private readonly FaceDetector? _detector;
    private readonly bool _ownsDetector;

    public LandmarkModel Model => _model;
    public FaceDetector? Detector => _detector;
    /// <summary>Re-estimate the box from the first fit and fit again.</summary>
    public bool Refine { get; set; } = true;

    public FaceLandmarker(LandmarkModel model, FaceDetector? detector = null, bool createDetector = true)
    {
        _model = model;
        _detector = detector;
        if (_detector == null && createDetector)
        {
            _detector = new FaceDetector();
            _ownsDetector = true;
        }
    }

    /// <summary>The model box for a Haar box (x, y, w, h).</summary>
    public static FaceBox MapDetectorBox(Rect2d r)
    {
        double cx = r.X + (r.Width - 1) * 0.5;
        double cy = r.Y + (r.Height - 1) * 0.5 + CenterShiftY * r.Width;
        return FaceBox.Square(cx, cy, SideScale * r.Width);
    }

    /// <summary>
    /// The square box that best carries the model's mean shape onto these landmarks
    /// (least squares over scale and translation): on average the box the model was trained on.
    /// </summary>
    public FaceBox BoxFromLandmarks(ReadOnlySpan<float> points)
    {
        var mean = _model.MeanShape;
        int n = _model.PointCount;
        double mu = 0, mv = 0, mx = 0, my = 0;
        for (int i = 0; i < n; i++) { mu += mean[2 * i]; mv += mean[2 * i + 1]; mx += points[2 * i]; my += points[2 * i + 1]; }
        mu /= n; mv /= n; mx /= n; my /= n;
        double num = 0, den = 0;
        for (int i = 0; i < n; i++)
        {
            double du = mean[2 * i] - mu, dv = mean[2 * i + 1] - mv;
            num += du * (points[2 * i] - mx) + dv * (points[2 * i + 1] - my);
            den += du * du + dv * dv;
        }
        double s = den > 0 ? num / den : 1;
        double left = mx - s * mu, top = my - s * mv;
        int l = (int)Math.Round(left), t = (int)Math.Round(top);
        int side = Math.Max(1, (int)Math.Round(s));
        return new FaceBox(l, t, l + side, t + side);
    }

    /// <summary>Fits the landmarks in a given box.</summary>
    public FaceFit Fit(in PixelSource image, FaceBox box)
    {
        var fit = new FaceFit { Box = box };
        long t0 = Stopwatch.GetTimestamp();
        _model.Predict(image, box, fit.Points);
        fit.LandmarksMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return fit;
    }

    /// <summary>Finds the largest frontal face and fits its landmarks; null when there is none.</summary>
    public FaceFit? FindLargestFace(in PixelSource image)
    {
        if (_detector == null) throw new InvalidOperationException("no face detector");
        long t0 = Stopwatch.GetTimestamp();
        var faces = _detector.Detect(image);
        double detectMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (faces.Count == 0) return null;

        var haar = faces[0];
        t0 = Stopwatch.GetTimestamp();
        var fit = new FaceFit { DetectorBox = haar, Box = MapDetectorBox(haar), DetectMs = detectMs };
        _model.Predict(image, fit.Box, fit.Points);
        if (Refine)
        {
            fit.Box = BoxFromLandmarks(fit.Points);
            _model.Predict(image, fit.Box, fit.Points);
        }
        fit.LandmarksMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return fit;
    }

    public void Dispose()
    {
        if (_ownsDetector) _detector?.Dispose();
    }
}
