using System.Numerics;
using Glowette.Engine;
using OpenCvSharp;

namespace Glowette.Ar;

/// <summary>A named scene object placed on a face model at one feature point.</summary>
public class FFPObject
{
    public string name = "";
    public SceneObject? go;
}

/// <summary>
/// One face model's feature points: its 15 point objects used by the pose solve, the on-screen
/// markers, the tracked image points and the solved pose. Indices 0..14 follow
/// <see cref="MivoUtils.UsedFeatureIndices"/>. Matrices use column vectors: the translation is in
/// M14, M24, M34 (see <see cref="MivoOpenCV.TransformPoint"/>).
/// </summary>
public class MivoFaceData
{
    public const int UsedCount = 15;

    public SceneObject[]? objects;
    public SceneObject[]? faceFeaturePointMarkerSphereInstances;
    public Point2d[]? imagePoints;
    public Vector2[]? imagePointsNorm;
    public Matrix4x4 cameraM = Matrix4x4.Identity;
    public Matrix4x4 transformationM = Matrix4x4.Identity;
    public Matrix4x4 transformationRotM = Matrix4x4.Identity;
    public Vector3 faceModelsFFPCenter;
    public Vector3 faceModelsFFPBoxMin;
    public Vector3 faceModelsFFPBoxMax;

    /// <summary>
    /// Makes 22 markers from the template, under the template's parent, out of view at (0, 0, 10000),
    /// named after the feature points. <paramref name="clone"/> copies the template (with its
    /// components); without it a bare object with the template's rotation and scale is made.
    /// </summary>
    public void CreateFFPImagePointsInstances(SceneObject template, Func<SceneObject, SceneObject>? clone = null)
    {
        int n = (int)FaceFeaturePoints.Count;
        faceFeaturePointMarkerSphereInstances = new SceneObject[n];
        for (int k = 0; k < n; k++)
        {
            var marker = clone != null
                ? clone(template)
                : new SceneObject(template.Name) { LocalRotation = template.LocalRotation, LocalScale = template.LocalScale };
            marker.SetParent(template.Parent);
            marker.LocalPosition = new Vector3(0, 0, 10000);
            marker.Name = MivoUtils.FaceFeaturePointNames[k];
            faceFeaturePointMarkerSphereInstances[k] = marker;
        }
    }

    /// <summary>Takes the model's point objects (indexed by feature point, at least 22) and resets the pose.</summary>
    public void Create(IReadOnlyList<SceneObject?> pointObjects)
    {
        if (pointObjects == null || pointObjects.Count < (int)FaceFeaturePoints.Count)
        {
            string msg = $"a face model needs {(int)FaceFeaturePoints.Count} point objects, got {pointObjects?.Count ?? 0}";
            Log.Error("****  MivoFaceData.Create()  " + msg);
            throw new ArgumentException(msg, nameof(pointObjects));
        }
        objects = new SceneObject[UsedCount];
        var min = new Vector3(9999, 9999, 9999);
        var max = new Vector3(-9999, -9999, -9999);
        for (int i = 0; i < UsedCount; i++)
        {
            var o = pointObjects[(int)MivoUtils.UsedFeatureIndices[i]]
                ?? throw new ArgumentException($"the point object of {MivoUtils.UsedFeatureIndices[i]} is missing", nameof(pointObjects));
            objects[i] = o;
            var p = MivoUtils.WorldPosition(o);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        faceModelsFFPBoxMin = min;
        faceModelsFFPBoxMax = max;
        faceModelsFFPCenter = (min + max) / 2;
        imagePointsNorm = new Vector2[UsedCount];
        imagePoints = new Point2d[UsedCount];
        Reset();
    }

    /// <summary>Creates from <see cref="FFPObject"/> records (their <c>go</c>).</summary>
    public void Create(IReadOnlyList<FFPObject> pointObjects) =>
        Create(pointObjects?.Select(p => p.go).ToArray() ?? Array.Empty<SceneObject?>());

    public void Reset()
    {
        cameraM = Matrix4x4.Identity;
        transformationM = Matrix4x4.Identity;
        transformationRotM = Matrix4x4.Identity;
    }

    /// <summary>Sets the first n image points from normalised x, y pairs; pixel points are scaled by <paramref name="scale"/>.</summary>
    public void UpdateImagePointsArray(int n, float[] xy, Vector2 scale)
    {
        if (imagePoints == null || imagePointsNorm == null || xy == null) return;
        n = Math.Min(Math.Min(n, UsedCount), xy.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float x = xy[2 * i], y = xy[2 * i + 1];
            imagePointsNorm[i] = new Vector2(x, y);
            imagePoints[i] = new Point2d(scale.X * x, scale.Y * y);
        }
    }

    public void UpdateImagePointsArrayVec2(int n, Vector2[] points, Vector2 scale)
    {
        if (imagePoints == null || imagePointsNorm == null || points == null) return;
        n = Math.Min(Math.Min(n, UsedCount), points.Length);
        for (int i = 0; i < n; i++)
        {
            imagePointsNorm[i] = points[i];
            imagePoints[i] = new Point2d(scale.X * points[i].X, scale.Y * points[i].Y);
        }
    }

    public void Destroy()
    {
        if (faceFeaturePointMarkerSphereInstances != null)
            foreach (var m in faceFeaturePointMarkerSphereInstances) m?.Destroy();
        faceFeaturePointMarkerSphereInstances = null;
        imagePoints = null;
        imagePointsNorm = null;
    }
}
