using OpenCvSharp;
using OpenCvSharp.Dnn;

namespace Glowette.Engine.Vision;

/// <summary>Finds faces in a picture: every face, with a confidence (0..1), box in picture pixels.</summary>
public interface IFaceDetector : IDisposable
{
    List<DetectedFace> Detect(in PixelSource image);
}

/// <summary>
/// Neural face detection with a BlazeFace single-shot model (ONNX, run by OpenCV's dnn module).
/// The picture is padded to a square, reduced to the model's input and scored on a fixed set of
/// anchors; overlapping hits are merged by weighted non-maximum suppression. Every face comes with
/// its confidence and six key points. One instance may be used from several threads (calls are serialised).
/// </summary>
public sealed class BlazeFaceDetector : IFaceDetector
{
    /// <summary>Full-range model (faces from large to small), for photos.</summary>
    public const string FullRangeModel = "face_detection_back_256x256_barracuda.onnx";
    /// <summary>Short-range model (large faces close to the camera), for webcams.</summary>
    public const string ShortRangeModel = "face_detection_front_128x128_barracuda.onnx";
    /// <summary>Where the install step puts the models, relative to an assets folder.</summary>
    public const string ModelFolder = "Models";

    private readonly Net _net;
    private readonly object _lock = new();
    private readonly int _size;
    private readonly Anchor[] _anchors;
    private readonly string[] _outputNames;
    private readonly float[] _input;

    public string ModelPath { get; }
    /// <summary>Input side of the model in pixels (256 or 128).</summary>
    public int InputSize => _size;

    /// <summary>Hits scoring below this are dropped.</summary>
    public double ScoreThreshold { get; set; } = 0.6;
    /// <summary>Hits overlapping a stronger one by more than this (intersection over union) are merged into it.</summary>
    public double MergeOverlap { get; set; } = 0.3;
    /// <summary>Faces smaller than this (box width in picture pixels) are dropped.</summary>
    public double MinFaceSize { get; set; } = 12;

    private readonly record struct Anchor(float X, float Y);

    /// <summary>The model file in the assets folders (next to the program, then the repository's), or null.</summary>
    public static string? FindModel(string fileName = FullRangeModel) =>
        Storage.Resources.FindFile(ModelFolder + "/" + fileName);

    /// <summary>A detector for the full-range model when it is installed; null (with the reason) otherwise.</summary>
    public static BlazeFaceDetector? TryCreate(out string? why, string fileName = FullRangeModel)
    {
        why = null;
        string? path = FindModel(fileName);
        if (path == null)
        {
            why = $"the face detection model {fileName} is not installed (scripts/fetch-models.sh puts it in assets/{ModelFolder})";
            return null;
        }
        try { return new BlazeFaceDetector(path); }
        catch (Exception ex) when (ex is OpenCVException or InvalidDataException or IOException or OpenCvSharpException)
        {
            why = $"the face detection model {path} could not be read: {ex.Message}";
            return null;
        }
    }

    public BlazeFaceDetector(string modelPath)
    {
        if (!File.Exists(modelPath)) throw new FileNotFoundException($"The face detection model {modelPath} was not found.", modelPath);
        ModelPath = modelPath;
        _net = CvDnn.ReadNetFromOnnx(modelPath) ?? throw new InvalidDataException($"{modelPath} is not a readable model");
        if (_net.Empty()) { _net.Dispose(); throw new InvalidDataException($"{modelPath} is not a readable model"); }
        // fused, the channel padding before each pooling layer is taken for spatial padding
        _net.EnableFusion(false);
        _net.SetPreferableBackend(Backend.OPENCV);
        _net.SetPreferableTarget(Target.CPU);
        _size = Path.GetFileName(modelPath).Contains("128") ? 128 : 256;
        _anchors = MakeAnchors(_size);
        _outputNames = _net.GetUnconnectedOutLayersNames().Where(n => n != null).Select(n => n!).ToArray();
        _input = new float[_size * _size * 3];
        // one run checks that the outputs are what the decoder expects
        using var probe = new Mat(_size, _size, MatType.CV_8UC3, Scalar.All(0));
        Run(probe);
    }

    /// <summary>
    /// Anchor centres, in the order of the model's outputs: for the 256 model a 16 × 16 grid with
    /// 2 anchors per cell, then an 8 × 8 grid with 6 per cell (896 in all); the 128 model has the
    /// same layout on 16 × 16 and 8 × 8 cells of its smaller input.
    /// </summary>
    private static Anchor[] MakeAnchors(int size)
    {
        var list = new List<Anchor>(896);
        foreach (var (grid, perCell) in new[] { (16, 2), (8, 6) })
            for (int y = 0; y < grid; y++)
                for (int x = 0; x < grid; x++)
                    for (int k = 0; k < perCell; k++)
                        list.Add(new Anchor((x + 0.5f) / grid, (y + 0.5f) / grid));
        return list.ToArray();
    }

    public unsafe List<DetectedFace> Detect(in PixelSource image)
    {
        // pad to a square around the picture, then reduce to the model's input
        int side = Math.Max(image.Width, image.Height);
        double scale = (double)_size / side;
        int w = Math.Max(1, (int)Math.Round(image.Width * scale)), h = Math.Max(1, (int)Math.Round(image.Height * scale));
        int ox = (_size - w) / 2, oy = (_size - h) / 2;
        using var square = new Mat(_size, _size, MatType.CV_8UC3, Scalar.All(0));
        fixed (byte* p = image.Data)
        {
            MatType type = PixelSource.BytesPerPixel(image.Layout) switch { 1 => MatType.CV_8UC1, 3 => MatType.CV_8UC3, _ => MatType.CV_8UC4 };
            using var src = Mat.FromPixelData(image.Height, image.Width, type, (IntPtr)p, image.Stride);
            using var small = new Mat();
            // A large picture is first averaged over square blocks (OpenCV's fast path for whole
            // factors; the last few columns and rows are left out, under a pixel of the input),
            // which makes a 12-megapixel photo about four times quicker to reduce.
            int block = (int)Math.Floor(0.5 / scale);
            if (block >= 2)
            {
                using var cut = new Mat(src, new Rect(0, 0, image.Width / block * block, image.Height / block * block));
                using var blocks = new Mat();
                Cv2.Resize(cut, blocks, new Size(image.Width / block, image.Height / block), 0, 0, InterpolationFlags.Area);
                Cv2.Resize(blocks, small, new Size(w, h), 0, 0, InterpolationFlags.Area);
            }
            else Cv2.Resize(src, small, new Size(w, h), 0, 0, scale < 1 ? InterpolationFlags.Area : InterpolationFlags.Linear);
            using var roi = new Mat(square, new Rect(ox, oy, w, h));
            switch (image.Layout)
            {
                case PixelLayout.Gray8: Cv2.CvtColor(small, roi, ColorConversionCodes.GRAY2RGB); break;
                case PixelLayout.Rgb24: small.CopyTo(roi); break;
                case PixelLayout.Bgr24: Cv2.CvtColor(small, roi, ColorConversionCodes.BGR2RGB); break;
                case PixelLayout.Rgba32: Cv2.CvtColor(small, roi, ColorConversionCodes.RGBA2RGB); break;
                case PixelLayout.Bgra32: Cv2.CvtColor(small, roi, ColorConversionCodes.BGRA2RGB); break;
            }
        }
        var hits = Run(square);
        // model input units (0..1 of the square input) → picture pixels
        double k = 1 / scale;
        var result = new List<DetectedFace>(hits.Count);
        foreach (var hit in hits)
        {
            double X(double u) => (u * _size - ox) * k;
            double Y(double v) => (v * _size - oy) * k;
            var box = new Rect2d(X(hit.Cx - hit.W / 2), Y(hit.Cy - hit.H / 2), hit.W * _size * k, hit.H * _size * k);
            if (box.Width < MinFaceSize) continue;
            var points = new Point2d[6];
            for (int i = 0; i < 6; i++) points[i] = new Point2d(X(hit.Points[2 * i]), Y(hit.Points[2 * i + 1]));
            if (!Plausible(box, points)) continue;
            result.Add(new DetectedFace(box, BlazeKeyPoints.Tilt(points), hit.Score, points));
        }
        return result;
    }

    /// <summary>
    /// A face's key points keep a face's proportions: eyes apart by a fair share of the box,
    /// nose and mouth on the chin's side of the eye line, the mouth further from it than the nose.
    /// </summary>
    public static bool Plausible(Rect2d box, Point2d[] p)
    {
        var re = p[BlazeKeyPoints.RightEye]; var le = p[BlazeKeyPoints.LeftEye];
        var nose = p[BlazeKeyPoints.Nose]; var mouth = p[BlazeKeyPoints.Mouth];
        double ex = le.X - re.X, ey = le.Y - re.Y;
        double eyes = Math.Sqrt(ex * ex + ey * ey);
        if (eyes < 0.15 * box.Width || eyes > 0.75 * box.Width) return false;
        // distance below the eye line, in the face's own frame
        double mx = (re.X + le.X) / 2, my = (re.Y + le.Y) / 2;
        double Below(Point2d q) => (-(q.X - mx) * ey + (q.Y - my) * ex) / eyes;
        double n = Below(nose), m = Below(mouth);
        return n > 0.05 * eyes && m > n && m < 2.0 * eyes;
    }

    private readonly record struct Hit(float Score, float Cx, float Cy, float W, float H, float[] Points);

    private unsafe List<Hit> Run(Mat rgb)
    {
        Mat[] outs;
        // the input buffer and the network are shared: one picture at a time
        lock (_lock)
        {
            fixed (float* dst = _input)
            {
                // RGB in [-1, 1], NHWC
                using (var f = Mat.FromPixelData(_size, _size, MatType.CV_32FC3, (IntPtr)dst))
                    rgb.ConvertTo(f, MatType.CV_32FC3, 1 / 127.5, -1);
                using var blob = Mat.FromPixelData(new[] { 1, _size, _size, 3 }, MatType.CV_32F, (IntPtr)dst);
                _net.SetInput(blob);
                outs = _outputNames.Select(_ => new Mat()).ToArray();
                _net.Forward(outs, _outputNames);
            }
        }
        try { return Decode(outs); }
        finally { foreach (var o in outs) o.Dispose(); }
    }

    private unsafe List<Hit> Decode(Mat[] outs)
    {
        // scores (1 × N × 1) and regressors (1 × N × 16) for N = 512 and N = 384
        Mat? s512 = null, s384 = null, r512 = null, r384 = null;
        foreach (var o in outs)
        {
            if (o.Dims != 3) continue;
            int n = o.Size(1), c = o.Size(2);
            if (c == 1 && n == 512) s512 = o;
            else if (c == 1 && n == 384) s384 = o;
            else if (c == 16 && n == 512) r512 = o;
            else if (c == 16 && n == 384) r384 = o;
        }
        if (s512 == null || s384 == null || r512 == null || r384 == null)
            throw new InvalidDataException($"{ModelPath}: the outputs are not those of a BlazeFace model ({string.Join(", ", outs.Select(o => string.Join("x", Enumerable.Range(0, o.Dims).Select(o.Size))))})");
        var candidates = new List<Hit>();
        double logitMin = Math.Log(ScoreThreshold / (1 - ScoreThreshold));
        void Take(Mat scores, Mat regs, int first)
        {
            var s = (float*)scores.Data;
            var r = (float*)regs.Data;
            int n = scores.Size(1);
            for (int i = 0; i < n; i++)
            {
                float logit = Math.Clamp(s[i], -100f, 100f);
                if (logit < logitMin) continue;
                var a = _anchors[first + i];
                float* q = r + 16 * i;
                float inv = 1f / _size;
                var pts = new float[12];
                for (int j = 0; j < 6; j++)
                {
                    pts[2 * j] = a.X + q[4 + 2 * j] * inv;
                    pts[2 * j + 1] = a.Y + q[5 + 2 * j] * inv;
                }
                float score = 1f / (1f + MathF.Exp(-logit));
                float w = q[2] * inv, h = q[3] * inv;
                if (w <= 0 || h <= 0) continue;
                candidates.Add(new Hit(score, a.X + q[0] * inv, a.Y + q[1] * inv, w, h, pts));
            }
        }
        Take(s512, r512, 0);
        Take(s384, r384, 512);
        return MergeWeighted(candidates, MergeOverlap);
    }

    /// <summary>
    /// Weighted non-maximum suppression: the strongest remaining hit gathers every hit that
    /// overlaps it by more than <paramref name="overlap"/>; the merged face is their score-weighted
    /// mean (box and key points) and keeps the strongest score.
    /// </summary>
    private static List<Hit> MergeWeighted(List<Hit> hits, double overlap)
    {
        hits.Sort((a, b) => b.Score.CompareTo(a.Score));
        var used = new bool[hits.Count];
        var result = new List<Hit>();
        for (int i = 0; i < hits.Count; i++)
        {
            if (used[i]) continue;
            var top = hits[i];
            double sw = 0, cx = 0, cy = 0, w = 0, h = 0;
            var pts = new double[12];
            for (int j = i; j < hits.Count; j++)
            {
                if (used[j]) continue;
                var c = hits[j];
                if (j != i && Overlap(top, c) <= overlap) continue;
                used[j] = true;
                double k = c.Score;
                sw += k; cx += k * c.Cx; cy += k * c.Cy; w += k * c.W; h += k * c.H;
                for (int p = 0; p < 12; p++) pts[p] += k * c.Points[p];
            }
            result.Add(new Hit(top.Score, (float)(cx / sw), (float)(cy / sw), (float)(w / sw), (float)(h / sw), pts.Select(v => (float)(v / sw)).ToArray()));
        }
        return result;
    }

    private static double Overlap(in Hit a, in Hit b)
    {
        double x0 = Math.Max(a.Cx - a.W / 2, b.Cx - b.W / 2), x1 = Math.Min(a.Cx + a.W / 2, b.Cx + b.W / 2);
        double y0 = Math.Max(a.Cy - a.H / 2, b.Cy - b.H / 2), y1 = Math.Min(a.Cy + a.H / 2, b.Cy + b.H / 2);
        if (x1 <= x0 || y1 <= y0) return 0;
        double inter = (x1 - x0) * (y1 - y0);
        return inter / (a.W * a.H + b.W * b.H - inter);
    }

    public void Dispose() => _net.Dispose();
}

/// <summary>The six key points of a BlazeFace detection, in their order.</summary>
public static class BlazeKeyPoints
{
    /// <summary>The subject's right eye (on the picture's left for an unmirrored photo).</summary>
    public const int RightEye = 0;
    public const int LeftEye = 1;
    public const int Nose = 2;
    public const int Mouth = 3;
    public const int RightEar = 4;
    public const int LeftEar = 5;

    /// <summary>Tilt of the eye line (radians, clockwise on screen).</summary>
    public static double Tilt(Point2d[] p) =>
        Math.Atan2(p[LeftEye].Y - p[RightEye].Y, p[LeftEye].X - p[RightEye].X);
}
