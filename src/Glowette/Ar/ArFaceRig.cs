using System.Numerics;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;

namespace Glowette.Ar;

/// <summary>
/// The face models in the scene: the root that carries the pose, one model root per face model
/// with its 22 point objects, and one mask per doll.
/// </summary>
public sealed class ArFaceRig
{
    public readonly SceneObject ARObjectsRoot;
    public readonly SceneObject[] ModelRoots = new SceneObject[(int)DollModels.Count];
    public readonly FFPObject[][] PointObjects = new FFPObject[(int)DollModels.Count][];
    public readonly DollObject[] Dolls = new DollObject[6];

    public ArFaceRig(SceneObject? parent = null)
    {
        ARObjectsRoot = new SceneObject("ARObjectsRoot");
        if (parent != null) ARObjectsRoot.SetParent(parent);
        for (int m = 0; m < (int)DollModels.Count; m++)
        {
            var model = (DollModels)m;
            ModelRoots[m] = new SceneObject(model.ToString());
            ModelRoots[m].SetParent(ARObjectsRoot);
            PointObjects[m] = FaceModels.CreatePointObjects(model, ModelRoots[m]);
        }
        for (int d = 0; d < Dolls.Length; d++)
        {
            var doll = (DollTypes)d;
            var model = FaceModels.DollModelOf[d];
            var go = new SceneObject(doll.ToString().ToUpperInvariant() + "_Mask");
            go.SetParent(ARObjectsRoot);
            go.AddComponent(new MeshFilter { mesh = FaceMaskMesh.ForModel(model) });
            go.AddComponent(new MeshRenderer());
            go.SetActive(false);
            Dolls[d] = new DollObject { ID = doll.ToString(), dollType = doll, dollModel = model, go = go };
        }
    }
}

/// <summary>One doll's mask: which face model its face uses and the mask object.</summary>
public class DollObject
{
    public string ID = "";
    public DollTypes dollType = DollTypes.UNKOWN;
    public DollModels dollModel;
    public SceneObject? go;
}

/// <summary>A face mask mesh: model-space vertices, texture coordinates in the makeup layout, triangles.</summary>
public sealed class FaceMaskMesh
{
    public required DollModels Model;
    public required Vector3[] Vertices;
    public required Vector2[] Uvs;
    public required int[] Triangles;

    public static FaceMaskMesh ForModel(DollModels model) => new()
    {
        Model = model,
        Vertices = FaceModels.Vertices(model),
        Uvs = FaceModels.Uvs(),
        Triangles = FaceModels.Triangles(),
    };
}

public sealed class MeshFilter : Component
{
    public FaceMaskMesh? mesh;
}

public sealed class MeshRenderer : Component
{
    public ArMaterial? material;
    public int layer;
}

/// <summary>Steps shared by the game manager and the offline renderer.</summary>
public static class ArPipeline
{
    /// <summary>Where a picture lies on the target: full height, centred, its own aspect ratio.</summary>
    public static PixelRect PictureRect(int targetWidth, int targetHeight, int pictureWidth, int pictureHeight)
    {
        float w = targetHeight * (float)pictureWidth / Math.Max(1, pictureHeight);
        return new PixelRect((targetWidth - w) / 2, 0, w, targetHeight);
    }

    /// <summary>A picture pixel (top-left origin) to a target pixel (top-left origin).</summary>
    public static Vector2 PictureToTarget(Vector2 picturePixel, PixelRect rect, int pictureWidth, int pictureHeight) =>
        new(rect.X + picturePixel.X / pictureWidth * rect.Width, rect.Y + picturePixel.Y / pictureHeight * rect.Height);

    /// <summary>A target pixel to picture texture coordinates (0..1, top-left origin).</summary>
    public static Vector2 TargetToPictureUv(Vector2 target, PixelRect rect) =>
        new((target.X - rect.X) / rect.Width, (target.Y - rect.Y) / rect.Height);

    /// <summary>
    /// The tracker's 68 landmarks (pixels of the tracked copy, top-left origin) as image points
    /// of the target (y up).
    /// </summary>
    public static Vector2[] LandmarksToImagePoints(IReadOnlyList<Vector2> landmarks, int trackWidth, int trackHeight, PixelRect rect, int targetHeight)
    {
        var r = new Vector2[landmarks.Count];
        for (int i = 0; i < r.Length; i++)
        {
            var t = PictureToTarget(landmarks[i] + new Vector2(0.5f), rect, trackWidth, trackHeight);
            r[i] = ArProjection.FromPixel(t, targetHeight);
        }
        return r;
    }

    /// <summary>The 15 used feature points of 68 landmarks given as image points.</summary>
    public static Vector2[] UsedPointsFromLandmarks(IReadOnlyList<Vector2> landmarkImagePoints)
    {
        var r = new Vector2[MivoUtils.UsedFeatureIndices.Length];
        for (int i = 0; i < r.Length; i++)
        {
            var ids = MivoUtils.FeaturePointLandmarks[(int)MivoUtils.UsedFeatureIndices[i]];
            var s = Vector2.Zero;
            foreach (var j in ids) s += landmarkImagePoints[j];
            r[i] = s / ids.Length;
        }
        return r;
    }

    /// <summary>Image points of the face data as vectors (y up).</summary>
    public static Vector2[] ImagePoints(MivoFaceData face)
    {
        var pts = face.imagePoints ?? Array.Empty<OpenCvSharp.Point2d>();
        return pts.Select(p => new Vector2((float)p.X, (float)p.Y)).ToArray();
    }

    /// <summary>
    /// The posed, bent mask for the target, or null when it cannot be seen (no pose, behind the camera).
    /// </summary>
    public static MaskDraw? BuildMask(FaceMaskMesh mesh, in Matrix4x4 pose, in CameraIntrinsics k, int targetHeight,
        ReadOnlySpan<Vector2> landmarks, ReadOnlySpan<Vector2> imagePoints, ArMaterial material, bool calibration, bool warp = true)
    {
        var positions = MaskGeometry.Compute(mesh.Model, pose, k, targetHeight, landmarks, imagePoints, warp);
        if (positions == null) return null;
        return new MaskDraw { Positions = positions, Uvs = mesh.Uvs, Triangles = mesh.Triangles, Material = material, Calibration = calibration };
    }

    /// <summary>Rows-top-first RGBA copy of a picture scaled so its longer side is <paramref name="maxSide"/> (nearest pixel).</summary>
    public static Texture2D TrackingCopy(Texture2D picture, int maxSide, Texture2D? reuse = null)
    {
        double s = picture.Width > picture.Height ? (double)maxSide / picture.Width : (double)maxSide / picture.Height;
        int w = Math.Max(1, (int)Math.Round(s * picture.Width, MidpointRounding.ToEven));
        int h = Math.Max(1, (int)Math.Round(s * picture.Height, MidpointRounding.ToEven));
        var copy = reuse != null && reuse.Width == w && reuse.Height == h ? reuse : new Texture2D(w, h) { Name = "trackPhotoTex" };
        MivoUtils.ResizeTextureFromAnotherTexture(copy, picture);
        return copy;
    }
}
