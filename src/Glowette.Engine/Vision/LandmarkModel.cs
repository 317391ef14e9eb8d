using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Glowette.Engine.Vision;

/// <summary>One split node of a regression tree: compare feature pixels Idx1 and Idx2.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TreeSplit
{
    public ushort Idx1;
    public ushort Idx2;
    public float Threshold;
}

/// <summary>
/// A cascade of regression-tree ensembles that moves a mean face shape onto a face
/// (68 landmarks). All coordinates are in normalised box units: (0, 0) is the box's
/// top-left pixel, (1, 1) its bottom-right pixel.
/// Immutable once built; <see cref="Predict"/> may be called from any thread.
/// </summary>
public sealed class LandmarkModel
{
    /// <summary>Number of landmarks.</summary>
    public int PointCount { get; }
    /// <summary>Cascades, trees per cascade, splits per tree, leaves per tree, feature pixels per cascade.</summary>
    public int Cascades { get; }
    public int TreesPerCascade { get; }
    public int SplitsPerTree { get; }
    public int LeavesPerTree { get; }
    public int FeaturesPerCascade { get; }

    /// <summary>Mean shape, x0 y0 x1 y1 ... (2 × PointCount).</summary>
    internal readonly float[] InitialShape;
    /// <summary>[cascade × F] anchor landmark of each feature pixel.</summary>
    internal readonly int[] Anchors;
    /// <summary>[cascade × F × 2] offset of each feature pixel from its anchor.</summary>
    internal readonly float[] Deltas;
    /// <summary>[cascade × T × S] split nodes, breadth first.</summary>
    internal readonly TreeSplit[] Splits;
    /// <summary>[cascade × T × L × 2P] leaf shape increments.</summary>
    internal readonly float[] Leaves;

    // the mean shape's centred coordinates and spread, used by every similarity fit
    private readonly double[] _meanCentered;
    private readonly double _meanSpread;

    public int TotalTrees => Cascades * TreesPerCascade;

    internal LandmarkModel(int points, int cascades, int trees, int splits, int features,
        float[] initialShape, int[] anchors, float[] deltas, TreeSplit[] splitNodes, float[] leaves)
    {
        PointCount = points;
        Cascades = cascades;
        TreesPerCascade = trees;
        SplitsPerTree = splits;
        LeavesPerTree = splits + 1;
        FeaturesPerCascade = features;
        InitialShape = initialShape;
        Anchors = anchors;
        Deltas = deltas;
        Splits = splitNodes;
        Leaves = leaves;
        Validate();

        _meanCentered = new double[2 * points];
        double mx = 0, my = 0;
        for (int i = 0; i < points; i++) { mx += initialShape[2 * i]; my += initialShape[2 * i + 1]; }
        mx /= points; my /= points;
        double s2 = 0;
        for (int i = 0; i < points; i++)
        {
            double fx = initialShape[2 * i] - mx, fy = initialShape[2 * i + 1] - my;
            _meanCentered[2 * i] = fx; _meanCentered[2 * i + 1] = fy;
            s2 += fx * fx + fy * fy;
        }
        _meanSpread = s2 / points;
    }

    private void Validate()
    {
        if (PointCount < 1 || Cascades < 1 || TreesPerCascade < 1 || SplitsPerTree < 1 || FeaturesPerCascade < 1)
            throw new InvalidDataException("the landmark model has an empty dimension");
        if (((SplitsPerTree + 1) & SplitsPerTree) != 0)
            throw new InvalidDataException("the landmark model's trees are not complete");
        if (FeaturesPerCascade > ushort.MaxValue + 1)
            throw new InvalidDataException("the landmark model has too many feature pixels");
        if (InitialShape.Length != 2 * PointCount
            || Anchors.Length != Cascades * FeaturesPerCascade
            || Deltas.Length != 2 * Cascades * FeaturesPerCascade
            || Splits.Length != Cascades * TreesPerCascade * SplitsPerTree
            || Leaves.LongLength != (long)Cascades * TreesPerCascade * LeavesPerTree * 2 * PointCount)
            throw new InvalidDataException("the landmark model's arrays do not match its dimensions");
        foreach (int a in Anchors)
            if ((uint)a >= (uint)PointCount) throw new InvalidDataException("a feature pixel is anchored to a landmark that does not exist");
        foreach (var s in Splits)
            if (s.Idx1 >= FeaturesPerCascade || s.Idx2 >= FeaturesPerCascade || !float.IsFinite(s.Threshold))
                throw new InvalidDataException("a split refers to a feature pixel that does not exist");
    }

    /// <summary>Bytes held by the model's arrays.</summary>
    public long MemoryBytes =>
        (long)InitialShape.Length * 4 + Anchors.Length * 4L + Deltas.Length * 4L + Splits.Length * 8L + Leaves.LongLength * 4;

    /// <summary>The mean shape in box units (x, y per landmark).</summary>
    public ReadOnlySpan<float> MeanShape => InitialShape;

    /// <summary>
    /// Fits the landmarks to the face in <paramref name="box"/>.
    /// <paramref name="points"/> receives x, y per landmark in image pixels (unrounded).
    /// When <paramref name="leaves"/> is not empty it receives the leaf index each tree ended in.
    /// </summary>
    public void Predict(in PixelSource image, FaceBox box, Span<float> points, Span<byte> leaves = default) =>
        Predict(image, box, 0, points, leaves);

    /// <summary>
    /// Fits the landmarks in a box turned by <paramref name="angle"/> radians about its centre
    /// (positive turns the box's x axis towards the picture's +y, that is clockwise on screen),
    /// for a tilted head. Angle 0 is exactly the upright fit.
    /// </summary>
    public void Predict(in PixelSource image, FaceBox box, double angle, Span<float> points, Span<byte> leaves = default)
    {
        int p2 = 2 * PointCount;
        if (points.Length < p2) throw new ArgumentException("the point buffer is too small", nameof(points));
        if (!leaves.IsEmpty && leaves.Length < TotalTrees) throw new ArgumentException("the leaf buffer is too small", nameof(leaves));

        Span<float> shape = p2 <= 512 ? stackalloc float[p2] : new float[p2];
        InitialShape.CopyTo(shape);
        int f = FeaturesPerCascade;
        Span<float> values = f <= 2048 ? stackalloc float[f] : new float[f];

        double left = box.Left, top = box.Top;
        double sx = box.Right - box.Left, sy = box.Bottom - box.Top;
        bool turned = angle != 0;
        double cos = Math.Cos(angle), sin = Math.Sin(angle);
        double cx = left + sx * 0.5, cy = top + sy * 0.5;
        int s = SplitsPerTree, l = LeavesPerTree;
        ReadOnlySpan<TreeSplit> splits = Splits;
        ReadOnlySpan<int> anchors = Anchors;
        ReadOnlySpan<float> deltas = Deltas;

        for (int c = 0; c < Cascades; c++)
        {
            Similarity(shape, out float m00, out float m01, out float m10, out float m11);
            ReadOnlySpan<int> anc = anchors.Slice(c * f, f);
            ReadOnlySpan<float> del = deltas.Slice(2 * c * f, 2 * f);
            if (!turned)
            {
                for (int k = 0; k < f; k++)
                {
                    int a = anc[k];
                    float dx = del[2 * k], dy = del[2 * k + 1];
                    float u = (m00 * dx + m01 * dy) + shape[2 * a];
                    float v = (m10 * dx + m11 * dy) + shape[2 * a + 1];
                    double x = Math.Floor(left + sx * u + 0.5);
                    double y = Math.Floor(top + sy * v + 0.5);
                    values[k] = image.Intensity(x, y);
                }
            }
            else
            {
                for (int k = 0; k < f; k++)
                {
                    int a = anc[k];
                    float dx = del[2 * k], dy = del[2 * k + 1];
                    float u = (m00 * dx + m01 * dy) + shape[2 * a];
                    float v = (m10 * dx + m11 * dy) + shape[2 * a + 1];
                    double bx = left + sx * u - cx, by = top + sy * v - cy;
                    double x = Math.Floor(cx + cos * bx - sin * by + 0.5);
                    double y = Math.Floor(cy + sin * bx + cos * by + 0.5);
                    values[k] = image.Intensity(x, y);
                }
            }

            int treeBase = c * TreesPerCascade;
            for (int t = 0; t < TreesPerCascade; t++)
            {
                ReadOnlySpan<TreeSplit> nodes = splits.Slice((treeBase + t) * s, s);
                int i = 0;
                while (i < s)
                {
                    ref readonly TreeSplit sp = ref nodes[i];
                    i = values[sp.Idx1] - values[sp.Idx2] > sp.Threshold ? 2 * i + 1 : 2 * i + 2;
                }
                int leaf = i - s;
                if (!leaves.IsEmpty) leaves[treeBase + t] = (byte)leaf;
                AddLeaf(shape, new ReadOnlySpan<float>(Leaves, (int)(((long)(treeBase + t) * l + leaf) * p2), p2));
            }
        }

        for (int j = 0; j < PointCount; j++)
        {
            double x = left + sx * shape[2 * j], y = top + sy * shape[2 * j + 1];
            if (turned)
            {
                double bx = x - cx, by = y - cy;
                x = cx + cos * bx - sin * by;
                y = cy + sin * bx + cos * by;
            }
            points[2 * j] = (float)x;
            points[2 * j + 1] = (float)y;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void AddLeaf(Span<float> shape, ReadOnlySpan<float> leaf)
    {
        int n = shape.Length, i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            int w = Vector<float>.Count;
            ref float sh = ref MemoryMarshal.GetReference(shape);
            ref float lf = ref MemoryMarshal.GetReference(leaf);
            for (; i <= n - w; i += w)
            {
                var sum = Vector.LoadUnsafe(ref sh, (nuint)i) + Vector.LoadUnsafe(ref lf, (nuint)i);
                sum.StoreUnsafe(ref sh, (nuint)i);
            }
        }
        for (; i < n; i++) shape[i] += leaf[i];
    }

    /// <summary>Least-squares similarity (no reflection) from the mean shape to the current shape, 2×2 part.</summary>
    private void Similarity(ReadOnlySpan<float> shape, out float m00, out float m01, out float m10, out float m11)
    {
        int n = PointCount;
        if (n == 1 || _meanSpread == 0) { m00 = 1; m01 = 0; m10 = 0; m11 = 1; return; }
        double mx = 0, my = 0;
        for (int i = 0; i < n; i++) { mx += shape[2 * i]; my += shape[2 * i + 1]; }
        mx /= n; my /= n;
        double sa = 0, sb = 0;
        for (int i = 0; i < n; i++)
        {
            double fx = _meanCentered[2 * i], fy = _meanCentered[2 * i + 1];
            double ux = shape[2 * i] - mx, uy = shape[2 * i + 1] - my;
            sa += fx * ux + fy * uy;
            sb += fx * uy - fy * ux;
        }
        double a = sa / n / _meanSpread, b = sb / n / _meanSpread;
        m00 = (float)a; m01 = (float)-b; m10 = (float)b; m11 = (float)a;
    }
}
