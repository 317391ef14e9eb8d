using OpenCvSharp;

namespace Glowette.Engine.Vision;

/// <summary>
/// Which face of a picture is the main one, and the order of the others.
/// A face is plausible as the main face when it is about as sharp as the sharpest face of the
/// picture (at least <see cref="SharpnessShare"/> of it): a blurred face in the background, a
/// poster or a reflection is not the person in front. Among the plausible faces the most confident
/// wins; confidences within <see cref="ConfidenceTie"/> of the best count as equal, and among
/// those the largest wins; areas within <see cref="SizeTie"/> of the largest count as equal, and
/// among those the face closest to the picture's centre wins. The rest follow by the same rule
/// applied to what is left, the faces that are not plausible last.
/// </summary>
public static class MainFaceOrder
{
    /// <summary>Confidences this close to the best count as a tie.</summary>
    public const double ConfidenceTie = 0.1;
    /// <summary>Areas at least this share of the largest count as a tie.</summary>
    public const double SizeTie = 0.85;
    /// <summary>A face at least this share as sharp as the sharpest is plausible.</summary>
    public const double SharpnessShare = 0.3;

    /// <param name="sharpness">Per face, how sharp it is (<see cref="Sharpness"/>); null counts every face as plausible.</param>
    public static List<DetectedFace> Sort(IReadOnlyList<DetectedFace> faces, int width, int height, IReadOnlyList<double>? sharpness = null)
    {
        var left = Enumerable.Range(0, faces.Count).ToList();
        double sharpest = sharpness is { Count: > 0 } ? sharpness.Max() : 0;
        bool Plausible(int i) => sharpness == null || sharpness[i] >= SharpnessShare * sharpest;
        var result = new List<DetectedFace>(faces.Count);
        double mx = width / 2.0, my = height / 2.0;
        while (left.Count > 0)
        {
            var pool = left.Where(Plausible).ToList();
            if (pool.Count == 0) pool = left;
            double best = pool.Max(i => faces[i].Confidence);
            var confident = pool.Where(i => faces[i].Confidence >= best - ConfidenceTie).ToList();
            double largest = confident.Max(i => faces[i].Box.Width * faces[i].Box.Height);
            var large = confident.Where(i => faces[i].Box.Width * faces[i].Box.Height >= SizeTie * largest).ToList();
            int pick = large.MinBy(i =>
            {
                var b = faces[i].Box;
                double dx = b.X + b.Width / 2 - mx, dy = b.Y + b.Height / 2 - my;
                return dx * dx + dy * dy;
            });
            result.Add(faces[pick]);
            left.Remove(pick);
        }
        return result;
    }

    /// <summary>
    /// How sharp the picture is inside a box: the variance of the Laplacian of the box's grey
    /// content reduced to 64 × 64 pixels, so that faces of different sizes compare fairly.
    /// </summary>
    public static double Sharpness(in PixelSource image, Rect2d box)
    {
        int x0 = Math.Max(0, (int)Math.Floor(box.X)), y0 = Math.Max(0, (int)Math.Floor(box.Y));
        int x1 = Math.Min(image.Width, (int)Math.Ceiling(box.X + box.Width)), y1 = Math.Min(image.Height, (int)Math.Ceiling(box.Y + box.Height));
        if (x1 - x0 < 4 || y1 - y0 < 4) return 0;
        // sample the box straight onto 64 × 64 (mean of the pixels under each cell)
        const int n = 64;
        using var grey = new Mat(n, n, MatType.CV_32FC1);
        double cw = (x1 - x0) / (double)n, ch = (y1 - y0) / (double)n;
        for (int v = 0; v < n; v++)
            for (int u = 0; u < n; u++)
            {
                int ax = x0 + (int)(u * cw), bx = Math.Max(ax + 1, x0 + (int)((u + 1) * cw));
                int ay = y0 + (int)(v * ch), by = Math.Max(ay + 1, y0 + (int)((v + 1) * ch));
                int sx = Math.Max(1, (bx - ax) / 3), sy = Math.Max(1, (by - ay) / 3);
                float sum = 0; int count = 0;
                for (int y = ay; y < by; y += sy)
                    for (int x = ax; x < bx; x += sx) { sum += image.Intensity(x, y); count++; }
                grey.Set(v, u, sum / count);
            }
        using var lap = new Mat();
        Cv2.Laplacian(grey, lap, MatType.CV_32F);
        Cv2.MeanStdDev(lap, out _, out var sd);
        return sd.Val0 * sd.Val0;
    }
}
