using System.Numerics;

namespace Glowette.Ar;

/// <summary>
/// A speed-adaptive low-pass for a face's landmarks (the One Euro filter): a still face is
/// smoothed hard, which removes the fit's jitter, and a moving face is followed closely, because the
/// cut-off frequency rises with the speed. The speed is the face's own (the mean of its points,
/// itself smoothed), so one noisy point does not open the filter for all of them; every point is
/// then filtered with that cut-off.
/// </summary>
public sealed class LandmarkSmoother
{
    /// <summary>Cut-off of a still face, in Hz.</summary>
    public float MinCutoff { get; init; } = 1.0f;
    /// <summary>How much the cut-off rises per pixel a second of speed.</summary>
    public float Beta { get; init; } = 0.1f;
    /// <summary>Cut-off of the speed estimate, in Hz.</summary>
    public float SpeedCutoff { get; init; } = 2.5f;
    /// <summary>A jump of more than this share of the face's size starts again from the new points (a new face, a cut).</summary>
    public float ResetJump { get; init; } = 0.35f;

    private Vector2[]? _points;
    private Vector2 _centre, _speed;
    private double _time;

    /// <summary>Whether there is a filtered face to go on from.</summary>
    public bool HasState => _points != null;

    /// <summary>Forgets the face: the next points are taken as they are.</summary>
    public void Reset() => _points = null;

    /// <summary>
    /// Filters the points of one frame taken at <paramref name="time"/> seconds; returns the smoothed points
    /// (a new array). Times must increase; a frame at the same time as the last one changes nothing.
    /// </summary>
    public Vector2[] Filter(ReadOnlySpan<Vector2> points, double time)
    {
        var centre = Mean(points);
        if (_points == null || _points.Length != points.Length || Jumped(centre, points))
        {
            _points = points.ToArray();
            _centre = centre;
            _speed = Vector2.Zero;
            _time = time;
            return (Vector2[])_points.Clone();
        }
        if (!(time > _time)) return (Vector2[])_points.Clone();
        float dt = (float)(time - _time);
        _time = time;
        var rawSpeed = (centre - _centre) / dt;
        _speed = Vector2.Lerp(_speed, rawSpeed, Alpha(SpeedCutoff, dt));
        float cutoff = MinCutoff + Beta * _speed.Length();
        float a = Alpha(cutoff, dt);
        for (int i = 0; i < _points.Length; i++) _points[i] = Vector2.Lerp(_points[i], points[i], a);
        _centre = Vector2.Lerp(_centre, centre, a);
        return (Vector2[])_points.Clone();
    }

    private bool Jumped(Vector2 centre, ReadOnlySpan<Vector2> points)
    {
        if (_points == null) return false;
        float size = Size(points);
        return size > 0 && Vector2.Distance(centre, Mean(_points)) > ResetJump * size;
    }

    private static float Alpha(float cutoff, float dt)
    {
        float tau = 1f / (2f * MathF.PI * cutoff);
        return 1f / (1f + tau / dt);
    }

    private static Vector2 Mean(ReadOnlySpan<Vector2> points)
    {
        var s = Vector2.Zero;
        foreach (var p in points) s += p;
        return points.Length > 0 ? s / points.Length : s;
    }

    private static float Size(ReadOnlySpan<Vector2> points)
    {
        if (points.Length == 0) return 0;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        return MathF.Max(x1 - x0, y1 - y0);
    }
}
