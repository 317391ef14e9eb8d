/*
 * Fits a smooth 2-D warp to pairs of points and evaluates it anywhere in the plane. The
 * constructor moves the anchors into a normalised frame, builds one linear system and lets Solve
 * find the coefficients for x and y together; Apply then sums an affine part and one Kernel term
 * per anchor. N must map points the same way in fitting and evaluation, so origin and scale are
 * stored with the coefficients. Nothing changes after construction.
 */
using System.Numerics;

namespace Glowette.Ar;

/// <summary>
/// A smooth 2-D warp that carries each anchor exactly onto its target and bends the plane
/// between them as little as possible (thin-plate spline with an affine part).
/// </summary>
public sealed class ThinPlateSpline
{
    private readonly Vector2[] _sources;
    /// <summary>
    /// One weight pair per anchor, in the order of _sources. Input is normalised but output is not,
    /// so weights and affine terms are in target units.
    /// </summary>
    private readonly double[] _wx, _wy;
    private readonly double _ax0, _ax1, _ax2, _ay0, _ay1, _ay2;
    private readonly Vector2 _origin;
    private readonly double _scale;

    public int AnchorCount => _sources.Length;

    /// <summary>Fits the warp; needs at least three anchors not on one line, otherwise it is a translation.</summary>
    public ThinPlateSpline(ReadOnlySpan<Vector2> sources, ReadOnlySpan<Vector2> targets, double regularization = 0)
    {
        if (sources.Length != targets.Length) throw new ArgumentException("sources and targets differ in count");
        int n = sources.Length;
        _sources = sources.ToArray();
        _wx = new double[n];
        _wy = new double[n];
        // No anchors gives the identity; the scale must be 1 because N divides by it.
        if (n == 0) { _ax1 = 1; _ay2 = 1; _scale = 1; return; }

        // work in a normalised frame for a well-conditioned system
        var min = sources[0]; var max = sources[0];
        foreach (var s in sources) { min = Vector2.Min(min, s); max = Vector2.Max(max, s); }
        _origin = (min + max) * 0.5f;
        // One scale serves both axes so distances keep their proportions; the floor avoids
        // dividing by zero when all anchors coincide. Anchors spanning x 100 to 300 and y 50 to
        // 150 give origin (200, 100) and scale 200, so (300, 150) becomes (0.5, 0.25).
        _scale = Math.Max(1e-6, Math.Max(max.X - min.X, max.Y - min.Y));

        var src = new (double x, double y)[n];
        for (int i = 0; i < n; i++) src[i] = N(sources[i]);
        // The three extra rows keep a zero right-hand side: they force the weights, and the
        // weights times x and times y, to sum to zero.
        int m = n + 3;
        var a = new double[m, m];
        var bx = new double[m];
        var by = new double[m];
        for (int i = 0; i < n; i++)
        {
            // With zero regularization the anchors are met exactly; otherwise anchor i misses its
            // target by regularization times its weight.
            for (int j = 0; j < n; j++) a[i, j] = i == j ? regularization : Kernel(src[i], src[j]);
            a[i, n] = 1; a[i, n + 1] = src[i].x; a[i, n + 2] = src[i].y;
            a[n, i] = 1; a[n + 1, i] = src[i].x; a[n + 2, i] = src[i].y;
            bx[i] = targets[i].X;
            by[i] = targets[i].Y;
        }
        // Two anchors at the same place give equal rows when regularization is zero, so they too
        // end in this fallback.
        if (!Solve(a, bx, by, m) || n < 3)
        {
            // degenerate anchors: move by the mean offset only
            var d = Vector2.Zero;
            for (int i = 0; i < n; i++) d += targets[i] - sources[i];
            d /= n;
            Array.Clear(_wx); Array.Clear(_wy);
            _ax0 = d.X; _ax1 = 1; _ax2 = 0; _ay0 = d.Y; _ay1 = 0; _ay2 = 1;
            // Resetting the frame makes N return its input, so the offset applies to raw
            // coordinates.
            _origin = Vector2.Zero; _scale = 1;
            return;
        }
        for (int i = 0; i < n; i++) { _wx[i] = bx[i]; _wy[i] = by[i]; }
        _ax0 = bx[n]; _ax1 = bx[n + 1]; _ax2 = bx[n + 2];
        _ay0 = by[n]; _ay1 = by[n + 1]; _ay2 = by[n + 2];
    }

    private (double x, double y) N(Vector2 p) => ((p.X - _origin.X) / _scale, (p.Y - _origin.Y) / _scale);

    private static double Kernel((double x, double y) a, (double x, double y) b)
    {
        double dx = a.x - b.x, dy = a.y - b.y, r2 = dx * dx + dy * dy;
        // The value tends to 0 with the distance, but computing it at 0 would give 0 times minus
        // infinity, which is NaN.
        return r2 < 1e-20 ? 0 : r2 * Math.Log(r2);
    }

    public Vector2 Apply(Vector2 p)
    {
        var q = N(p);
        double x = _ax0 + _ax1 * q.x + _ax2 * q.y;
        double y = _ay0 + _ay1 * q.x + _ay2 * q.y;
        for (int i = 0; i < _sources.Length; i++)
        {
            if (_wx[i] == 0 && _wy[i] == 0) continue;
            double k = Kernel(q, N(_sources[i]));
            x += _wx[i] * k;
            y += _wy[i] * k;
        }
        return new Vector2((float)x, (float)y);
    }

    /// <summary>Gaussian elimination with partial pivoting on two right-hand sides; false when singular.</summary>
    private static bool Solve(double[,] a, double[] bx, double[] by, int m)
    {
        for (int c = 0; c < m; c++)
        {
            int p = c;
            // Row swaps are essential, since the diagonal is zero without regularization.
            for (int r = c + 1; r < m; r++) if (Math.Abs(a[r, c]) > Math.Abs(a[p, c])) p = r;
            // By now the arrays may be partly overwritten, so the caller must discard them on
            // false.
            if (Math.Abs(a[p, c]) < 1e-12) return false;
            if (p != c)
            {
                for (int k = 0; k < m; k++) (a[c, k], a[p, k]) = (a[p, k], a[c, k]);
                (bx[c], bx[p]) = (bx[p], bx[c]);
                (by[c], by[p]) = (by[p], by[c]);
            }
            for (int r = c + 1; r < m; r++)
            {
                double f = a[r, c] / a[c, c];
                if (f == 0) continue;
                for (int k = c; k < m; k++) a[r, k] -= f * a[c, k];
                bx[r] -= f * bx[c];
                by[r] -= f * by[c];
            }
        }
        // Runs from the last row upwards because each row needs the unknowns after it, already
        // stored in bx and by.
        for (int c = m - 1; c >= 0; c--)
        {
            double sx = bx[c], sy = by[c];
            for (int k = c + 1; k < m; k++) { sx -= a[c, k] * bx[k]; sy -= a[c, k] * by[k]; }
            bx[c] = sx / a[c, c];
            by[c] = sy / a[c, c];
        }
        return true;
    }
}
