using OpenCvSharp;

namespace Glowette.Engine.Vision;

/// <summary>
/// A detected face: the detector's upright box (x, y, w, h) in picture pixels, the tilt it was
/// found at (radians, clockwise on screen), the detector's confidence (0..1) and, from the neural
/// detector, six key points in picture pixels (<see cref="BlazeKeyPoints"/>).
/// </summary>
public readonly record struct DetectedFace(Rect2d Box, double Angle, double Confidence = 0, Point2d[]? KeyPoints = null);

/// <summary>
/// Frontal face detection with OpenCV's Haar cascade on a reduced grey copy of the picture: the
/// fallback when the neural models are not installed. Boxes are returned in the picture's own
/// pixels; the confidence grows with the number of overlapping hits that made the face.
/// </summary>
public sealed class FaceDetector : IFaceDetector
{
    public const string DefaultCascadePath = "/usr/share/opencv4/haarcascades/haarcascade_frontalface_alt2.xml";

    private readonly CascadeClassifier _cascade;
    private readonly object _lock = new();

    /// <summary>Pictures larger than this (longer side) are reduced before detection.</summary>
    public int MaxSide { get; set; } = 640;
    public double ScaleFactor { get; set; } = 1.1;
    public int MinNeighbors { get; set; } = 3;
    /// <summary>Smallest face, in pixels of the reduced copy.</summary>
    public int MinFace { get; set; } = 30;
    /// <summary>
    /// When no face is found, search once more with this much border (a fraction of each side)
    /// around the picture, so that a face cut by the picture's edge can still be found.
    /// </summary>
    public double EdgePadding { get; set; } = 0.25;
    public BorderTypes EdgeBorder { get; set; } = BorderTypes.Replicate;
    /// <summary>When still no face is found, the picture is searched turned by these angles (degrees), for tilted heads.</summary>
    public double[] TiltAngles { get; set; } = { 22, -22 };

    public FaceDetector(string? cascadePath = null)
    {
        cascadePath ??= DefaultCascadePath;
        if (!File.Exists(cascadePath))
            throw new FileNotFoundException($"The face detector {cascadePath} was not found. Install the Debian package opencv-data.", cascadePath);
        _cascade = new CascadeClassifier(cascadePath);
        if (_cascade.Empty())
        {
            _cascade.Dispose();
            throw new InvalidDataException($"The face detector {cascadePath} is damaged. Reinstall the Debian package opencv-data.");
        }
    }

    /// <summary>The scale from the picture to the reduced copy used for detection (at most 1).</summary>
    public double ReductionFor(int width, int height) => Math.Min(1.0, (double)MaxSide / Math.Max(width, height));

    /// <summary>All faces found, largest first.</summary>
    public unsafe List<DetectedFace> Detect(in PixelSource image)
    {
        double scale = ReductionFor(image.Width, image.Height);
        int w = Math.Max(1, (int)Math.Round(image.Width * scale));
        int h = Math.Max(1, (int)Math.Round(image.Height * scale));
        using var gray = new Mat();
        fixed (byte* p = image.Data)
        {
            MatType type = PixelSource.BytesPerPixel(image.Layout) switch { 1 => MatType.CV_8UC1, 3 => MatType.CV_8UC3, _ => MatType.CV_8UC4 };
            using var src = Mat.FromPixelData(image.Height, image.Width, type, (IntPtr)p, image.Stride);
            using var small = new Mat();
            Mat reduced = src;
            if (scale < 1)
            {
                Cv2.Resize(src, small, new Size(w, h), 0, 0, InterpolationFlags.Area);
                reduced = small;
            }
            switch (image.Layout)
            {
                case PixelLayout.Gray8: reduced.CopyTo(gray); break;
                case PixelLayout.Rgb24: Cv2.CvtColor(reduced, gray, ColorConversionCodes.RGB2GRAY); break;
                case PixelLayout.Bgr24: Cv2.CvtColor(reduced, gray, ColorConversionCodes.BGR2GRAY); break;
                case PixelLayout.Rgba32: Cv2.CvtColor(reduced, gray, ColorConversionCodes.RGBA2GRAY); break;
                case PixelLayout.Bgra32: Cv2.CvtColor(reduced, gray, ColorConversionCodes.BGRA2GRAY); break;
            }
        }
        Cv2.EqualizeHist(gray, gray);
        Rect[] found = Run(gray);
        int padX = 0, padY = 0;
        if (found.Length == 0 && EdgePadding > 0)
        {
            padX = (int)Math.Round(gray.Width * EdgePadding);
            padY = (int)Math.Round(gray.Height * EdgePadding);
            using var padded = new Mat();
            Cv2.CopyMakeBorder(gray, padded, padY, padY, padX, padX, EdgeBorder, Scalar.All(128));
            found = Run(padded);
        }
        if (found.Length == 0)
        {
            foreach (double angle in TiltAngles)
            {
                var tilted = DetectTurned(gray, angle);
                if (tilted.Count > 0) return Scale(tilted, (double)image.Width / gray.Width, (double)image.Height / gray.Height, angle);
            }
        }
        double sx = (double)image.Width / gray.Width, sy = (double)image.Height / gray.Height;
        var result = new List<DetectedFace>(found.Length);
        foreach (var r in found.OrderByDescending(r => (long)r.Width * r.Height))
            result.Add(new DetectedFace(new Rect2d((r.X - padX) * sx, (r.Y - padY) * sy, r.Width * sx, r.Height * sy), 0, ConfidenceOf(r)));
        return result;
    }

    /// <summary>Faces in the picture turned by <paramref name="angle"/> degrees, as upright boxes around their centres in the unturned picture.</summary>
    private List<Rect2d> DetectTurned(Mat gray, double angle)
    {
        var center = new Point2f((gray.Width - 1) * 0.5f, (gray.Height - 1) * 0.5f);
        using var rot = Cv2.GetRotationMatrix2D(center, angle, 1.0);
        using var turned = new Mat();
        Cv2.WarpAffine(gray, turned, rot, gray.Size(), InterpolationFlags.Linear, BorderTypes.Replicate);
        var found = Run(turned);
        var result = new List<Rect2d>();
        if (found.Length == 0) return result;
        using var inv = new Mat();
        Cv2.InvertAffineTransform(rot, inv);
        double a = inv.At<double>(0, 0), b = inv.At<double>(0, 1), c = inv.At<double>(0, 2);
        double d = inv.At<double>(1, 0), e = inv.At<double>(1, 1), f = inv.At<double>(1, 2);
        foreach (var r in found.OrderByDescending(r => (long)r.Width * r.Height))
        {
            double cx = r.X + (r.Width - 1) * 0.5, cy = r.Y + (r.Height - 1) * 0.5;
            double ux = a * cx + b * cy + c, uy = d * cx + e * cy + f;
            result.Add(new Rect2d(ux - (r.Width - 1) * 0.5, uy - (r.Height - 1) * 0.5, r.Width, r.Height));
        }
        return result;
    }

    // a face upright in the picture turned counter-clockwise on screen by α is tilted clockwise by α
    private static List<DetectedFace> Scale(List<Rect2d> boxes, double sx, double sy, double angleDegrees) =>
        boxes.Select(r => new DetectedFace(new Rect2d(r.X * sx, r.Y * sy, r.Width * sx, r.Height * sy), angleDegrees * Math.PI / 180, 0.5)).ToList();

    private Rect[] Run(Mat gray)
    {
        lock (_lock)
        {
            var found = _cascade.DetectMultiScale(gray, ScaleFactor, MinNeighbors, HaarDetectionTypes.ScaleImage,
                new Size(MinFace, MinFace));
            _lastWeights.Clear();
            foreach (var r in found) _lastWeights[r] = Weight(gray, r);
            return found;
        }
    }

    private readonly Dictionary<Rect, double> _lastWeights = new();

    /// <summary>
    /// A confidence for a Haar face: the cascade's last-stage margin at the face's own scale,
    /// squashed to 0..1. The cascade gives a weak score; it orders faces roughly, no more.
    /// </summary>
    private double Weight(Mat gray, Rect r)
    {
        int pad = Math.Max(2, r.Width / 8);
        var area = new Rect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad).Intersect(new Rect(0, 0, gray.Width, gray.Height));
        using var crop = new Mat(gray, area);
        _cascade.DetectMultiScale(crop, out int[] levels, out double[] weights, ScaleFactor, 0, HaarDetectionTypes.ScaleImage,
            new Size(Math.Max(MinFace, r.Width * 4 / 5), Math.Max(MinFace, r.Height * 4 / 5)), new Size(r.Width * 5 / 4 + 1, r.Height * 5 / 4 + 1), true);
        double best = weights.Length == 0 ? 0 : weights.Max();
        return 1 / (1 + Math.Exp(-best));
    }

    private double ConfidenceOf(Rect r) => _lastWeights.TryGetValue(r, out double w) ? w : 0.5;

    public void Dispose() => _cascade.Dispose();
}

/// <summary>The detector the tracker uses: the neural one when its model is installed, else the Haar cascade.</summary>
public static class FaceDetection
{
    /// <summary>
    /// The best detector available. <paramref name="note"/> says why the fallback is used (null
    /// with the neural detector). Throws when neither can be had (the cascade's message).
    /// </summary>
    public static IFaceDetector CreateDefault(out string? note)
    {
        var blaze = BlazeFaceDetector.TryCreate(out note);
        if (blaze != null) return blaze;
        return new FaceDetector();
    }
}
