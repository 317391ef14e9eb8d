using System.Numerics;
using Glowette.Data;
using OpenCvSharp;

namespace Glowette.Ar;

/// <summary>
/// The three face models in 3-D and the mesh every doll mask shares. A model's frame is the
/// engine's (left-handed, y up) with the face looking along +z and the subject's right side at +x,
/// so the default pose (180 degrees about y, in front of the camera) shows an upright, unmirrored
/// face: the subject's right lands on the picture's left, as on a photo.
/// </summary>
public static class FaceModels
{
    /// <summary>Model units per face unit (the face is about 0.28 units wide).</summary>
    public const float UnitsPerFace = 0.3f;

    private static readonly Vector3[][] _vertices = new Vector3[(int)DollModels.Count][];
    private static readonly object _lock = new();

    /// <summary>Number of mask vertices: the 68 landmarks first, then the extra points of <see cref="MakeupLayout"/>.</summary>
    public static int VertexCount => MakeupLayout.LandmarkCount + MakeupLayout.ExtraPoints().Length;

    /// <summary>Which face model each doll's face uses, indexed by <see cref="DollTypes"/>.</summary>
    public static readonly DollModels[] DollModelOf =
    {
        DollModels.African,  // Orvia
        DollModels.American, // Belsa
        DollModels.American, // Cadri
        DollModels.Asian,    // Fenji
        DollModels.African,  // Jorra
        DollModels.American, // Kelbi
    };

    /// <summary>All mask vertices of a model in its own frame (landmarks 0..67, then the extra points).</summary>
    public static Vector3[] Vertices(DollModels model)
    {
        int m = (int)model;
        if (m < 0 || m >= (int)DollModels.Count) throw new ArgumentOutOfRangeException(nameof(model));
        lock (_lock) return _vertices[m] ??= Build(model);
    }

    /// <summary>A landmark of a model in its own frame.</summary>
    public static Vector3 Landmark(DollModels model, int i) => Vertices(model)[i];

    /// <summary>
    /// Position of a feature point on a model: the mean of the landmarks the tracker makes it from,
    /// so the model's point objects and the tracked points name the same spots.
    /// </summary>
    public static Vector3 FeaturePoint(DollModels model, FaceFeaturePoints point)
    {
        var v = Vertices(model);
        var ids = MivoUtils.FeaturePointLandmarks[(int)point];
        var sum = Vector3.Zero;
        foreach (var i in ids) sum += v[i];
        return sum / ids.Length;
    }

    /// <summary>The 22 point objects of a model, children of <paramref name="modelRoot"/>, indexed by feature point.</summary>
    public static FFPObject[] CreatePointObjects(DollModels model, Glowette.Engine.SceneObject modelRoot)
    {
        var result = new FFPObject[(int)FaceFeaturePoints.Count];
        for (int k = 0; k < result.Length; k++)
        {
            var go = new Glowette.Engine.SceneObject(MivoUtils.MatchingLocatorNames[k])
            {
                LocalPosition = FeaturePoint(model, (FaceFeaturePoints)k),
            };
            go.SetParent(modelRoot);
            result[k] = new FFPObject { name = MivoUtils.MatchingLocatorNames[k], go = go };
        }
        return result;
    }

    /// <summary>Face-unit shape of a model (landmarks then extra points), before depth.</summary>
    public static Vector2[] FaceShape(DollModels model)
    {
        var extra = MakeupLayout.ExtraPoints();
        var pts = new Vector2[MakeupLayout.LandmarkCount + extra.Length];
        for (int i = 0; i < MakeupLayout.LandmarkCount; i++) pts[i] = MakeupLayout.Landmark(i);
        for (int i = 0; i < extra.Length; i++) pts[MakeupLayout.LandmarkCount + i] = extra[i];
        switch (model)
        {
            case DollModels.African:
                // wider nose wings, fuller lips
                foreach (int i in new[] { 31, 32, 34, 35 }) pts[i].X = 0.5f + (pts[i].X - 0.5f) * 1.12f;
                for (int i = 48; i <= 67; i++) pts[i].Y = 0.78f + (pts[i].Y - 0.78f) * 1.12f;
                break;
            case DollModels.Asian:
                // slightly wider face, lower lids closer to the upper ones
                for (int i = 0; i <= 16; i++) pts[i].X = 0.5f + (pts[i].X - 0.5f) * 1.03f;
                foreach (var eye in new[] { MakeupLayout.RightEye, MakeupLayout.LeftEye })
                {
                    float cy = eye.Average(i => pts[i].Y);
                    foreach (int i in eye) pts[i].Y = cy + (pts[i].Y - cy) * 0.85f;
                }
                break;
        }
        return pts;
    }

    private static readonly float[] NoseRise = { 0.02f, 0.05f, 0.09f, 0.13f, 0.05f, 0.07f, 0.08f, 0.07f, 0.05f };

    private static Vector3[] Build(DollModels model)
    {
        var shape = FaceShape(model);
        float depthScale = model == DollModels.Asian ? 0.9f : 1f;
        float noseScale = model switch { DollModels.African => 0.85f, DollModels.Asian => 0.7f, _ => 1f };
        var result = new Vector3[shape.Length];
        for (int i = 0; i < shape.Length; i++)
        {
            var p = shape[i];
            float dx = (p.X - 0.5f) / 0.62f, dy = (p.Y - 0.55f) / 0.78f;
            float z = 0.30f * MathF.Sqrt(MathF.Max(0.02f, 1 - dx * dx - dy * dy)) * depthScale;
            if (i >= 27 && i <= 35) z += NoseRise[i - 27] * noseScale;
            else if (i >= 36 && i <= 47) z -= 0.02f;
            else if (i >= 49 && i <= 53 || i >= 55 && i <= 59 || i >= 60 && i <= 67) z += 0.015f;
            result[i] = new Vector3((0.5f - p.X) * UnitsPerFace, (0.55f - p.Y) * UnitsPerFace, z * UnitsPerFace);
        }
        return result;
    }

    private static int[]? _triangles;

    /// <summary>
    /// Triangles of the mask (vertex index triples, counter-clockwise on the picture), a Delaunay
    /// triangulation of the layout's points; the same for every model and doll.
    /// </summary>
    public static int[] Triangles()
    {
        lock (_lock)
        {
            if (_triangles != null) return _triangles;
            var shape = FaceShape(DollModels.American);
            var scaled = shape.Select(p => new Point2f(p.X * 1000, p.Y * 1000)).ToArray();
            using (var s2 = new Subdiv2D(new Rect(-1000, -1000, 3000, 3000)))
            {
                foreach (var p in scaled) s2.Insert(p);
                var list = new List<int>();
                foreach (var t in s2.GetTriangleList())
                {
                    int a = Nearest(scaled, t.Item0, t.Item1), b = Nearest(scaled, t.Item2, t.Item3), c = Nearest(scaled, t.Item4, t.Item5);
                    if (a < 0 || b < 0 || c < 0 || a == b || b == c || a == c) continue;
                    // counter-clockwise with y downward means a negative cross product
                    var pa = shape[a]; var pb = shape[b]; var pc = shape[c];
                    float cross = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
                    if (cross > 0) (b, c) = (c, b);
                    list.AddRange(new[] { a, b, c });
                }
                _triangles = list.ToArray();
            }
            return _triangles;
        }
    }

    private static int Nearest(Point2f[] pts, float x, float y)
    {
        for (int i = 0; i < pts.Length; i++)
            if (Math.Abs(pts[i].X - x) < 0.01f && Math.Abs(pts[i].Y - y) < 0.01f) return i;
        return -1;
    }

    /// <summary>Texture coordinates of the mask vertices (the same for every doll).</summary>
    public static Vector2[] Uvs()
    {
        var extra = MakeupLayout.ExtraPoints();
        var uv = new Vector2[MakeupLayout.LandmarkCount + extra.Length];
        for (int i = 0; i < MakeupLayout.LandmarkCount; i++) uv[i] = MakeupLayout.LandmarkUv(i);
        for (int i = 0; i < extra.Length; i++) uv[MakeupLayout.LandmarkCount + i] = MakeupLayout.ToUv(extra[i]);
        return uv;
    }
}
