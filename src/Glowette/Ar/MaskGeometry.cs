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
}
