using System.Numerics;
using Glowette.Data;

namespace Glowette.Ar;

/// <summary>
/// Where the mask's vertices land on the render target: the model projected with the solved
/// pose, then bent by a thin-plate spline so that its anchors meet the tracked points (all 68
/// landmarks when the tracker gave them, else the 15 feature points).
/// </summary>
public static class MaskGeometry
{
    /// <summary>
    /// Vertex positions in target pixels (top-left origin, y down), or null when the mask is
    /// behind the camera. <paramref name="landmarks"/> are 68 image points (y up) of the same
    /// target; <paramref name="imagePoints"/> the 15 used feature points (y up).
    /// </summary>
    public static Vector2[]? Compute(DollModels model, in Matrix4x4 pose, in CameraIntrinsics k, int targetHeight,
        ReadOnlySpan<Vector2> landmarks, ReadOnlySpan<Vector2> imagePoints, bool warp = true)
    {
        var verts = FaceModels.Vertices(model);
        var projected = new Vector2[verts.Length];
        for (int i = 0; i < verts.Length; i++)
            if (!ArProjection.TryProject(pose, verts[i], k, out projected[i])) return null;

        if (warp)
        {
            ThinPlateSpline? tps = null;
            if (landmarks.Length >= MakeupLayout.LandmarkCount)
            {
                var anchors = landmarks[..MakeupLayout.LandmarkCount].ToArray();
                if (imagePoints.Length >= MivoUtils.UsedFeatureIndices.Length) FollowMovedPoints(anchors, imagePoints);
                tps = new ThinPlateSpline(projected.AsSpan(0, MakeupLayout.LandmarkCount), anchors, 1e-6);
            }
            else if (imagePoints.Length >= MivoUtils.UsedFeatureIndices.Length)
            {
                int n = MivoUtils.UsedFeatureIndices.Length;
                var src = new Vector2[n];
                for (int i = 0; i < n; i++)
                    src[i] = ArProjection.Project(pose, FaceModels.FeaturePoint(model, MivoUtils.UsedFeatureIndices[i]), k);
                tps = new ThinPlateSpline(src, imagePoints[..n], 1e-4);
            }
            if (tps != null)
                for (int i = 0; i < projected.Length; i++) projected[i] = tps.Apply(projected[i]);
        }
        for (int i = 0; i < projected.Length; i++) projected[i] = ArProjection.ToPixel(projected[i], targetHeight);
        return projected;
    }

    /// <summary>
    /// When feature points were moved by hand after tracking, the landmarks follow them: a warp
    /// from the feature points the landmarks give to the current ones. Untouched points change nothing.
    /// </summary>
    public static void FollowMovedPoints(Vector2[] landmarks, ReadOnlySpan<Vector2> imagePoints)
    {
        var fromLandmarks = ArPipeline.UsedPointsFromLandmarks(landmarks);
        float moved = 0;
        for (int i = 0; i < fromLandmarks.Length; i++) moved = MathF.Max(moved, Vector2.Distance(fromLandmarks[i], imagePoints[i]));
        if (moved < 0.5f) return;
        var warp = new ThinPlateSpline(fromLandmarks, imagePoints[..fromLandmarks.Length], 1e-4);
        for (int i = 0; i < landmarks.Length; i++) landmarks[i] = warp.Apply(landmarks[i]);
    }

    /// <summary>Points on the smooth mouth-opening curve the makeup shader cuts the lipstick with.</summary>
    public const int MouthCurvePoints = 32;

    /// <summary>
    /// A smooth closed curve through the mouth-opening vertices 60..67 of the posed mask,
    /// <see cref="MouthCurvePoints"/> points in the order of the landmarks. The tangents are half
    /// a Catmull-Rom spline's, so the curve stays close to the polygon and does not swing out
    /// past the sharp mouth corners.
    /// </summary>
    public static Vector2[] MouthCurve(ReadOnlySpan<Vector2> positions) =>
        CentripetalClosed(positions, MakeupLayout.InnerLips, MouthCurvePoints / MakeupLayout.InnerLips.Length);

    /// <summary>Points on the smooth outer lip line the lipstick is drawn to.</summary>
    public const int LipCurvePoints = 48;

    /// <summary>The outer lip line: a smooth closed curve through vertices 48..59, from the picture-left corner over the upper lip.</summary>
    public static Vector2[] LipCurve(ReadOnlySpan<Vector2> positions) =>
        CentripetalClosed(positions, MakeupLayout.OuterLips, LipCurvePoints / MakeupLayout.OuterLips.Length);

    /// <summary>
    /// The lip line's tangents: full Catmull-Rom, as the lips are round between their points (a
    /// flatter curve falls inside the full lower lip and the upper lip's bows).
    /// </summary>
    const float LipTension = 0.5f;

    /// <summary>Points on each eye's smooth opening curve.</summary>
    public const int EyeCurvePoints = 24;

    /// <summary>An eye's opening (36..41 or 42..47) as a smooth closed curve.</summary>
    public static Vector2[] EyeCurve(ReadOnlySpan<Vector2> positions, bool left) =>
        SmoothClosed(positions, left ? MakeupLayout.LeftEye : MakeupLayout.RightEye, EyeCurvePoints / MakeupLayout.RightEye.Length);

    /// <summary>
    /// A closed curve through the given vertices, <paramref name="steps"/> points per span; the
    /// tangents are <paramref name="tension"/> times the neighbours' difference (0.5: Catmull-Rom;
    /// 0.25, half of that, keeps close to the polygon).
    /// </summary>
    public static Vector2[] SmoothClosed(ReadOnlySpan<Vector2> positions, int[] indices, int steps, float tension = 0.25f)
    {
        int n = indices.Length;
        var curve = new Vector2[n * steps];
        for (int i = 0; i < n; i++)
        {
            Vector2 p0 = positions[indices[(i + n - 1) % n]], p1 = positions[indices[i]];
            Vector2 p2 = positions[indices[(i + 1) % n]], p3 = positions[indices[(i + 2) % n]];
            Vector2 m1 = (p2 - p0) * tension, m2 = (p3 - p1) * tension;
            for (int s = 0; s < steps; s++)
            {
                float t = (float)s / steps, t2 = t * t, t3 = t2 * t;
                curve[i * steps + s] = (2 * t3 - 3 * t2 + 1) * p1 + (t3 - 2 * t2 + t) * m1
                    + (-2 * t3 + 3 * t2) * p2 + (t3 - t2) * m2;
            }
        }
        return curve;
    }

    /// <summary>
    /// A closed centripetal Catmull-Rom curve (knots spaced by the square root of the chord) through
    /// the given vertices, <paramref name="steps"/> points per span: as round as the shape between
    /// evenly spaced points, yet without loops or overshoot where the points crowd, as at a lip's corner.
    /// </summary>
    public static Vector2[] CentripetalClosed(ReadOnlySpan<Vector2> positions, int[] indices, int steps)
    {
        int n = indices.Length;
        var curve = new Vector2[n * steps];
        static float Knot(float t, Vector2 a, Vector2 b) => t + MathF.Max(MathF.Sqrt(Vector2.Distance(a, b)), 1e-4f);
        for (int i = 0; i < n; i++)
        {
            Vector2 p0 = positions[indices[(i + n - 1) % n]], p1 = positions[indices[i]];
            Vector2 p2 = positions[indices[(i + 1) % n]], p3 = positions[indices[(i + 2) % n]];
            float t0 = 0, t1 = Knot(t0, p0, p1), t2 = Knot(t1, p1, p2), t3 = Knot(t2, p2, p3);
            for (int s = 0; s < steps; s++)
            {
                // (Barry and Goldman's pyramid)
                float t = t1 + (t2 - t1) * s / steps;
                var a1 = ((t1 - t) * p0 + (t - t0) * p1) / (t1 - t0);
                var a2 = ((t2 - t) * p1 + (t - t1) * p2) / (t2 - t1);
                var a3 = ((t3 - t) * p2 + (t - t2) * p3) / (t3 - t2);
                var b1 = ((t2 - t) * a1 + (t - t0) * a2) / (t2 - t0);
                var b2 = ((t3 - t) * a2 + (t - t1) * a3) / (t3 - t1);
                curve[i * steps + s] = ((t2 - t) * b1 + (t - t1) * b2) / (t2 - t1);
            }
        }
        return curve;
    }

    /// <summary>
    /// How far the mouth is open, 0 (closed) to 1 (the gap between the lips' middles, 62 to 66,
    /// is a quarter of the mouth's width or more).
    /// </summary>
    public static float MouthOpenness(ReadOnlySpan<Vector2> positions)
    {
        float width = Vector2.Distance(positions[48], positions[54]);
        if (width < 1e-3f) return 0;
        return Math.Clamp(Vector2.Distance(positions[62], positions[66]) / (0.25f * width), 0, 1);
    }

    /// <summary>
    /// Target pixels past the mouth-opening curve within which teeth and the dark mouth keep
    /// their own colour: the tracked inner lip points often sit inside the lips' real inner edge
    /// when the mouth is open.
    /// </summary>
    public static float MouthBand(ReadOnlySpan<Vector2> positions) =>
        1.5f + 0.075f * Vector2.Distance(positions[48], positions[54]) * MouthOpenness(positions);
}
