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
    /// <summary>Tilt of the box about its centre (radians, clockwise on screen); 0 for an upright fit.</summary>
    public double Angle;
    /// <summary>68 landmarks, x and y per point, picture pixels, origin top-left, unrounded.</summary>
    public float[] Points = new float[136];
    /// <summary>The detector's confidence, 0..1 (1 when the box was given).</summary>
    public double Confidence = 1;
    /// <summary>The neural detector's six key points in picture pixels (<see cref="BlazeKeyPoints"/>); null otherwise.</summary>
    public Point2d[]? KeyPoints;
    public double DetectMs;
    public double LandmarksMs;

    public int PointCount => Points.Length / 2;
    public System.Numerics.Vector2 Point(int i) => new(Points[2 * i], Points[2 * i + 1]);
}

/// <summary>
/// Face detection plus landmark fitting: the detector's box is mapped to the box the landmark
/// model was trained on, the landmarks are fitted, the box is re-estimated from that fit
/// and the landmarks are fitted once more; the lips are then refitted in a box centred on the mouth.
/// <see cref="FindFaces"/> gives every face, main face first (<see cref="MainFaceOrder"/>).
/// </summary>
public sealed class FaceLandmarker : IDisposable
{
    // Haar box → model box: the centre moves by these fractions of the Haar side, the side is scaled
    public const double DefaultCenterShiftX = -0.02;
    public const double DefaultCenterShiftY = 0.10;
    public const double DefaultSideScale = 0.94;

    // BlazeFace box → model box (docs/FACE-DETECTION.md): the centre moves by these fractions
    // of the box width along the face's axes, the side is scaled
    public const double DefaultBlazeShiftX = 0.0;
    public const double DefaultBlazeShiftY = -0.065;
    public const double DefaultBlazeSideScale = 1.0;

    private readonly LandmarkModel _model;
    private readonly IFaceDetector? _detector;
    private readonly bool _ownsDetector;

    public LandmarkModel Model => _model;
    public IFaceDetector? Detector => _detector;
    /// <summary>Why the fallback detector is in use (null with the neural detector, or when one was given).</summary>
    public string? DetectorNote { get; }
    public double BlazeShiftX { get; set; } = DefaultBlazeShiftX;
    public double BlazeShiftY { get; set; } = DefaultBlazeShiftY;
    public double BlazeSideScale { get; set; } = DefaultBlazeSideScale;
    /// <summary>Refit the lip points in a box centred on the mouth (see <see cref="RefineLips"/>).</summary>
    public bool LipRefit { get; set; } = true;
    /// <summary>Re-estimate the box from the first fit and fit again.</summary>
    public bool Refine { get; set; } = true;
    /// <summary>How far the refit box moves from the mapped box towards the box estimated from the first fit (0..1).</summary>
    public double RefineBlend { get; set; } = 1.0;
    public double CenterShiftX { get; set; } = DefaultCenterShiftX;
    public double CenterShiftY { get; set; } = DefaultCenterShiftY;
    public double SideScale { get; set; } = DefaultSideScale;
    /// <summary>
    /// The last fit is the mean of fits in boxes moved and scaled by this fraction of the side
    /// around the final box (centre, ±x, ±y, ±size), which evens out the landmarks' sensitivity
    /// to the exact box. 0 fits once.
    /// </summary>
    public double Jitter { get; set; } = 0.03;

    public FaceLandmarker(LandmarkModel model, IFaceDetector? detector = null, bool createDetector = true)
    {
        _model = model;
        _detector = detector;
        if (_detector == null && createDetector)
        {
            _detector = FaceDetection.CreateDefault(out string? note);
            DetectorNote = note;
            _ownsDetector = true;
        }
    }

    /// <summary>Heads tilted less than this (radians) are fitted upright, as the model was trained.</summary>
    public double TiltThreshold { get; set; } = 15 * Math.PI / 180;

    /// <summary>The model box for a Haar box (x, y, w, h) found upright.</summary>
    public FaceBox MapDetectorBox(Rect2d r) => MapDetectorBox(r, 0);

    /// <summary>The model box for a Haar box found at a tilt (the shift follows the face's own axes).</summary>
    public FaceBox MapDetectorBox(Rect2d r, double angle)
    {
        double cos = Math.Cos(angle), sin = Math.Sin(angle);
        double ox = CenterShiftX * r.Width, oy = CenterShiftY * r.Width;
        double cx = r.X + (r.Width - 1) * 0.5 + cos * ox - sin * oy;
        double cy = r.Y + (r.Height - 1) * 0.5 + sin * ox + cos * oy;
        return FaceBox.Square(cx, cy, SideScale * r.Width);
    }

    /// <summary>
    /// The square box that best carries the model's mean shape onto these landmarks
    /// (least squares over scale and translation): on average the box the model was trained on.
    /// </summary>
    public FaceBox BoxFromLandmarks(ReadOnlySpan<float> points) => BoxFromLandmarks(points, 0);

    /// <summary>The same for a box turned by <paramref name="angle"/> about its centre.</summary>
    public FaceBox BoxFromLandmarks(ReadOnlySpan<float> points, double angle)
    {
        var mean = _model.MeanShape;
        int n = _model.PointCount;
        double cos = Math.Cos(angle), sin = Math.Sin(angle);
        double px = 0, py = 0;
        for (int i = 0; i < n; i++) { px += points[2 * i]; py += points[2 * i + 1]; }
        px /= n; py /= n;
        // the points turned back upright about their mean
        double mu = 0, mv = 0;
        for (int i = 0; i < n; i++) { mu += mean[2 * i]; mv += mean[2 * i + 1]; }
        mu /= n; mv /= n;
        double num = 0, den = 0;
        for (int i = 0; i < n; i++)
        {
            double dx = points[2 * i] - px, dy = points[2 * i + 1] - py;
            double ux = cos * dx + sin * dy, uy = -sin * dx + cos * dy;
            double du = mean[2 * i] - mu, dv = mean[2 * i + 1] - mv;
            num += du * ux + dv * uy;
            den += du * du + dv * dv;
        }
        double scale = den > 0 ? num / den : 1;
        // box centre upright (relative to the points' mean), then turned back into the picture
        double bcx = scale * (0.5 - mu), bcy = scale * (0.5 - mv);
        double cx = px + cos * bcx - sin * bcy, cy = py + sin * bcx + cos * bcy;
        int side = Math.Max(1, (int)Math.Round(scale));
        int l = (int)Math.Round(cx - side * 0.5), t = (int)Math.Round(cy - side * 0.5);
        return new FaceBox(l, t, l + side, t + side);
    }

    /// <summary>Tilt of the eye line of 68 landmarks (radians, clockwise on screen).</summary>
    public static double EyeLineAngle(ReadOnlySpan<float> points)
    {
        double rx = 0, ry = 0, lx = 0, ly = 0;
        for (int i = 36; i < 42; i++) { rx += points[2 * i]; ry += points[2 * i + 1]; }
        for (int i = 42; i < 48; i++) { lx += points[2 * i]; ly += points[2 * i + 1]; }
        return Math.Atan2((ly - ry) / 6, (lx - rx) / 6);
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

    /// <summary>
    /// The model box for a detected face. A neural detection's box is moved along the face's own
    /// axes (the eye line's tilt) and scaled; a Haar box is mapped as measured for the cascade.
    /// </summary>
    public FaceBox MapDetected(DetectedFace face, out double angle)
    {
        angle = face.Angle;
        if (face.KeyPoints == null) return MapDetectorBox(face.Box, face.Angle);
        if (Math.Abs(angle) < TiltThreshold) angle = 0;
        var r = face.Box;
        double cos = Math.Cos(face.Angle), sin = Math.Sin(face.Angle);
        double ox = BlazeShiftX * r.Width, oy = BlazeShiftY * r.Width;
        double cx = r.X + r.Width * 0.5 + cos * ox - sin * oy;
        double cy = r.Y + r.Height * 0.5 + sin * ox + cos * oy;
        return FaceBox.Square(cx, cy, BlazeSideScale * r.Width);
    }

    /// <summary>The main face (see <see cref="FindFaces"/>) with its landmarks; null when there is none.</summary>
    public FaceFit? FindLargestFace(in PixelSource image)
    {
        var all = FindFaces(image, 1);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>
    /// Every face the detector reports, main face first (<see cref="MainFaceOrder"/>), each with its
    /// landmarks; at most <paramref name="max"/> are fitted.
    /// </summary>
    public List<FaceFit> FindFaces(in PixelSource image, int max = int.MaxValue)
    {
        if (_detector == null) throw new InvalidOperationException("no face detector");
        long t0 = Stopwatch.GetTimestamp();
        var detected = _detector.Detect(image);
        var sharpness = new double[detected.Count];
        if (detected.Count > 1)
            for (int i = 0; i < detected.Count; i++) sharpness[i] = MainFaceOrder.Sharpness(image, detected[i].Box);
        var faces = MainFaceOrder.Sort(detected, image.Width, image.Height, detected.Count > 1 ? sharpness : null);
        double detectMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var result = new List<FaceFit>();
        foreach (var found in faces.Take(max))
            result.Add(FitDetected(image, found, detectMs));
        return result;
    }

    /// <summary>Fits the landmarks of one detected face.</summary>
    public FaceFit FitDetected(in PixelSource image, DetectedFace found, double detectMs = 0)
    {
        long t0 = Stopwatch.GetTimestamp();
        var box0 = MapDetected(found, out double angle0);
        var fit = new FaceFit { DetectorBox = found.Box, Angle = angle0, Box = box0, DetectMs = detectMs, Confidence = found.Confidence, KeyPoints = found.KeyPoints };
        _model.Predict(image, fit.Box, fit.Angle, fit.Points);
        if (Refine)
        {
            for (int pass = 0; pass < 2; pass++)
            {
                double tilt = EyeLineAngle(fit.Points);
                if (Math.Abs(tilt) < TiltThreshold) tilt = 0;
                var est = BoxFromLandmarks(fit.Points, tilt);
                var mapped = fit.Box;
                double k = Math.Clamp(RefineBlend, 0, 1);
                var box = FaceBox.Square(mapped.CenterX + k * (est.CenterX - mapped.CenterX), mapped.CenterY + k * (est.CenterY - mapped.CenterY),
                    mapped.Width + k * (est.Width - mapped.Width));
                bool settled = Math.Abs(tilt - fit.Angle) < 5 * Math.PI / 180;
                fit.Box = box;
                fit.Angle = tilt;
                if (settled || pass == 1)
                {
                    FitJittered(image, fit.Box, fit.Angle, fit.Points);
                    break;
                }
                // the tilt changed much: fit once more at the new tilt before the final fit
                _model.Predict(image, fit.Box, fit.Angle, fit.Points);
            }
        }
        if (LipRefit) RefineLips(image, fit);
        fit.LandmarksMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return fit;
    }

    /// <summary>
    /// Faces whose box is smaller than this (pixels) have their lips refitted on a smoothly
    /// enlarged copy of the face, so that the model reads the mouth at about this size. 0 refits
    /// at the picture's own resolution.
    /// </summary>
    public int LipRefitSide { get; set; } = 300;
    /// <summary>How many moved boxes (of <see cref="Jitter"/>'s six) the lip refit averages over.</summary>
    public int LipRefitMoves { get; set; } = 2;

    /// <summary>
    /// Refits the lip points (48..67): the box is moved so that the mean shape's mouth lands on the
    /// fitted mouth, the face is enlarged when it is small (<see cref="LipRefitSide"/>), and the lips
    /// of that fit replace the first ones.
    /// </summary>
    public void RefineLips(in PixelSource image, FaceFit fit)
    {
        var mean = _model.MeanShape;
        double mu = 0, mv = 0, px = 0, py = 0;
        const int first = 48, last = 67, n = last - first + 1;
        for (int i = first; i <= last; i++) { mu += mean[2 * i]; mv += mean[2 * i + 1]; px += fit.Points[2 * i]; py += fit.Points[2 * i + 1]; }
        mu /= n; mv /= n; px /= n; py /= n;
        double cos = Math.Cos(fit.Angle), sin = Math.Sin(fit.Angle), side = fit.Box.Width - 1;
        // the box centre that puts the mean mouth on the fitted mouth
        double bu = side * (0.5 - mu), bv = side * (0.5 - mv);
        double cx = px + cos * bu - sin * bv, cy = py + sin * bu + cos * bv;
        Span<float> pts = stackalloc float[2 * _model.PointCount];
        double scale = LipRefitSide > 0 ? Math.Min(4, (double)LipRefitSide / fit.Box.Width) : 1;
        if (scale < 1.4)
        {
            FitJittered(image, FaceBox.Square(cx, cy, fit.Box.Width), fit.Angle, pts, LipRefitMoves);
        }
        else
        {
            // the face's neighbourhood as intensity, enlarged with cubic interpolation
            double half = 0.9 * fit.Box.Width;
            int x0 = Math.Max(0, (int)Math.Floor(cx - half)), y0 = Math.Max(0, (int)Math.Floor(cy - half));
            int x1 = Math.Min(image.Width - 1, (int)Math.Ceiling(cx + half)), y1 = Math.Min(image.Height - 1, (int)Math.Ceiling(cy + half));
            if (x1 <= x0 || y1 <= y0) return;
            int cw = x1 - x0 + 1, ch = y1 - y0 + 1;
            using var crop = new Mat(ch, cw, MatType.CV_8UC1);
            unsafe
            {
                byte* c = (byte*)crop.Data;
                long step = crop.Step();
                for (int y = 0; y < ch; y++)
                    for (int x = 0; x < cw; x++)
                        c[y * step + x] = (byte)image.Intensity(x0 + x, y0 + y);
            }
            int bw = Math.Max(1, (int)Math.Round(cw * scale)), bh = Math.Max(1, (int)Math.Round(ch * scale));
            using var big = new Mat();
            Cv2.Resize(crop, big, new Size(bw, bh), 0, 0, InterpolationFlags.Cubic);
            double sx = (double)bw / cw, sy = (double)bh / ch;
            // pixel centres: x in the crop maps to (x + 0.5) · s − 0.5 in the enlarged copy
            double bcx = (cx - x0 + 0.5) * sx - 0.5, bcy = (cy - y0 + 0.5) * sy - 0.5;
            unsafe
            {
                var span = new ReadOnlySpan<byte>((void*)big.Data, (int)(big.Step() * big.Rows));
                var src = new PixelSource(span, bw, bh, PixelLayout.Gray8, (int)big.Step());
                FitJittered(src, FaceBox.Square(bcx, bcy, fit.Box.Width * sx), fit.Angle, pts, LipRefitMoves);
            }
            for (int i = 0; i < pts.Length; i += 2)
            {
                pts[i] = (float)((pts[i] + 0.5) / sx - 0.5 + x0);
                pts[i + 1] = (float)((pts[i + 1] + 0.5) / sy - 0.5 + y0);
            }
        }
        for (int i = 2 * first; i <= 2 * last + 1; i++) fit.Points[i] = pts[i];
    }

    /// <summary>Fits in the box and, with <see cref="Jitter"/>, in boxes around it, and averages the points.</summary>
    public void FitJittered(in PixelSource image, FaceBox box, Span<float> points) => FitJittered(image, box, 0, points);

    public void FitJittered(in PixelSource image, FaceBox box, double angle, Span<float> points) => FitJittered(image, box, angle, points, 6);

    /// <summary>The same with only the first <paramref name="moves"/> of the moved boxes (size first).</summary>
    public void FitJittered(in PixelSource image, FaceBox box, double angle, Span<float> points, int moveCount)
    {
        _model.Predict(image, box, angle, points);
        if (Jitter <= 0) return;
        int p2 = 2 * _model.PointCount;
        Span<float> sum = stackalloc float[p2];
        Span<float> one = stackalloc float[p2];
        points.CopyTo(sum);
        double d = Jitter * box.Width, cx = box.CenterX, cy = box.CenterY, w = box.Width;
        ReadOnlySpan<(double dx, double dy, double ds)> moves = stackalloc (double, double, double)[]
        {
            (0, 0, 2 * d), (0, 0, -2 * d), (d, 0, 0), (-d, 0, 0), (0, d, 0), (0, -d, 0),
        };
        moves = moves[..Math.Clamp(moveCount, 0, moves.Length)];
        foreach (var (dx, dy, ds) in moves)
        {
            _model.Predict(image, FaceBox.Square(cx + dx, cy + dy, w + ds), angle, one);
            for (int i = 0; i < p2; i++) sum[i] += one[i];
        }
        float inv = 1f / (moves.Length + 1);
        for (int i = 0; i < p2; i++) points[i] = sum[i] * inv;
    }

    public void Dispose()
    {
        if (_ownsDetector) _detector?.Dispose();
    }
}
