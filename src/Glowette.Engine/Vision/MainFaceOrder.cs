namespace Glowette.Engine.Vision;

/// <summary>
/// Which face of a picture is the main one, and the order of the others.
/// The main face is the most confident one; faces whose confidence is within
/// <see cref="ConfidenceTie"/> of the best count as equally confident, and among those the
/// largest wins; boxes whose area is within <see cref="SizeTie"/> of the largest count as
/// equally large, and among those the one whose centre is closest to the picture's centre wins.
/// The rest follow by the same rule applied to what is left.
/// </summary>
public static class MainFaceOrder
{
    /// <summary>Confidences this close to the best count as a tie.</summary>
    public const double ConfidenceTie = 0.05;
    /// <summary>Areas at least this share of the largest count as a tie.</summary>
    public const double SizeTie = 0.85;

    public static List<DetectedFace> Sort(IReadOnlyList<DetectedFace> faces, int width, int height)
    {
        var left = faces.ToList();
        var result = new List<DetectedFace>(left.Count);
        double mx = width / 2.0, my = height / 2.0;
        while (left.Count > 0)
        {
            double best = left.Max(f => f.Confidence);
            var confident = left.Where(f => f.Confidence >= best - ConfidenceTie).ToList();
            double largest = confident.Max(f => f.Box.Width * f.Box.Height);
            var large = confident.Where(f => f.Box.Width * f.Box.Height >= SizeTie * largest).ToList();
            var pick = large.MinBy(f =>
            {
                double dx = f.Box.X + f.Box.Width / 2 - mx, dy = f.Box.Y + f.Box.Height / 2 - my;
                return dx * dx + dy * dy;
            });
            result.Add(pick);
            left.Remove(pick);
        }
        return result;
    }
}
