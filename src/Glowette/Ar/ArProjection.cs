using System.Numerics;
using OpenCvSharp;

namespace Glowette.Ar;

/// <summary>Pinhole intrinsics of the AR camera: the same matrix the pose solver used.</summary>
public readonly record struct CameraIntrinsics(double Fx, double Fy, double Cx, double Cy)
{
    /// <summary>The intrinsics the solver sets up for a render target of the given size.</summary>
    public static CameraIntrinsics ForTarget(int width, int height)
    {
        double f = Math.Max(width, height);
        return new CameraIntrinsics(f, f, width * 0.5, height * 0.5);
    }

    /// <summary>Reads a 3 × 3 camera matrix of doubles.</summary>
    public static CameraIntrinsics FromMat(Mat cam) =>
        new(cam.At<double>(0, 0), cam.At<double>(1, 1), cam.At<double>(0, 2), cam.At<double>(1, 2));

    /// <summary>Vertical field of view in degrees for a target of the given height.</summary>
    public double VerticalFieldOfView(int height) =>
        (Math.Atan2(Cy, Fy) + Math.Atan2(height - Cy, Fy)) * 180 / Math.PI;
}

/// <summary>
/// Projection of face-model points with a solved pose. Image points are pixels of the render
/// target, origin bottom-left, y upward (the solver's convention).
/// </summary>
public static class ArProjection
{
    /// <summary>Projects a model point; false when it lies at or behind the camera.</summary>
    public static bool TryProject(in Matrix4x4 pose, Vector3 model, in CameraIntrinsics k, out Vector2 image)
    {
        var c = MivoOpenCV.TransformPoint(pose, model);
        if (c.Z <= 1e-6f) { image = default; return false; }
        image = new Vector2((float)(k.Fx * c.X / c.Z + k.Cx), (float)(k.Fy * c.Y / c.Z + k.Cy));
        return true;
    }

    public static Vector2 Project(in Matrix4x4 pose, Vector3 model, in CameraIntrinsics k)
    {
        TryProject(pose, model, k, out var image);
        return image;
    }

    /// <summary>Image point (y up) to target pixel (top-left origin, y down).</summary>
    public static Vector2 ToPixel(Vector2 image, int targetHeight) => new(image.X, targetHeight - image.Y);

    /// <summary>Target pixel (y down) to image point (y up).</summary>
    public static Vector2 FromPixel(Vector2 pixel, int targetHeight) => new(pixel.X, targetHeight - pixel.Y);

    /// <summary>
    /// The default pose when no face is known: the model faces the camera (180 degrees about y)
    /// at <paramref name="distance"/> in front of it.
    /// </summary>
    public static Matrix4x4 DefaultPose(float distance, out Matrix4x4 rotation)
    {
        rotation = new Matrix4x4(
            -1, 0, 0, 0,
            0, 1, 0, 0,
            0, 0, -1, 0,
            0, 0, 0, 1);
        var pose = rotation;
        pose.M34 = distance;
        return pose;
    }
}
