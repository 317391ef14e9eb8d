using System.Numerics;
using System.Text.Json;
using OpenCvSharp;

namespace Glowette.Tests.Fixtures;

/// <summary>Where the face of one frame is: moved from the frame's centre (pixels), turned (degrees), scaled.</summary>
public readonly record struct FacePose(float Dx, float Dy, float Degrees, float Scale = 1);

/// <summary>One frame of a made-up camera stream, with where the reference landmarks of its face lie.</summary>
public sealed record SequenceFrame(int Index, byte[] Rgba, int Width, int Height, Vector2[] Landmarks, string? File);

/// <summary>
/// A camera stream made from a shared test face: the photo moved, turned and scaled frame by frame over a
/// plain border, with camera noise of its own in every frame. The reference landmarks of the photo go
/// through the same move, so each frame knows where its face's landmarks are.
/// </summary>
public static class FaceSequence
{
    /// <summary>The reference's 68 points of a test face (pixels of the photo), or null when it has none.</summary>
    public static Vector2[]? ReferenceLandmarks(string facesDir, string face)
    {
        string file = Path.Combine(facesDir, "landmarks-reference.json");
        if (!File.Exists(file)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        foreach (var image in doc.RootElement.GetProperty("images").EnumerateArray())
        {
            if (image.GetProperty("image").GetString() != face) continue;
            var faces = image.GetProperty("faces");
            if (faces.GetArrayLength() == 0) return null;
            return faces[0].GetProperty("points").EnumerateArray()
                .Select(p => new Vector2(p[0].GetSingle(), p[1].GetSingle())).ToArray();
        }
        return null;
    }

    /// <summary>
    /// Makes <paramref name="poses"/>.Count frames of <paramref name="width"/> × <paramref name="height"/> with the face's
    /// landmarks spanning <paramref name="faceWidth"/> pixels at scale 1, and Gaussian noise of <paramref name="noise"/>
    /// grey levels, on a plain <paramref name="border"/> colour of each frame's own (a grey when not given); written as
    /// PNG files (frame-000.png …) into <paramref name="folder"/> when it is given.
    /// Null when the face or its reference is missing.
    /// </summary>
    public static List<SequenceFrame>? Make(string facesDir, string face, int width, int height, IReadOnlyList<FacePose> poses,
        float faceWidth, double noise, int seed, string? folder = null, Func<int, (byte R, byte G, byte B)>? border = null)
    {
        var reference = ReferenceLandmarks(facesDir, face);
        string path = Path.Combine(facesDir, face);
        if (reference == null || !File.Exists(path)) return null;
        using var photo = Cv2.ImRead(path, ImreadModes.Color);
        if (photo.Empty()) return null;
        if (folder != null) Directory.CreateDirectory(folder);
        float minX = reference.Min(p => p.X), maxX = reference.Max(p => p.X);
        var centre = reference.Aggregate(Vector2.Zero, (s, p) => s + p) / reference.Length;
        float baseScale = faceWidth / Math.Max(1, maxX - minX);
        Cv2.SetTheRNG((ulong)seed);
        var frames = new List<SequenceFrame>(poses.Count);
        for (int i = 0; i < poses.Count; i++)
        {
            var pose = poses[i];
            float s = baseScale * pose.Scale, a = pose.Degrees * MathF.PI / 180;
            float c = MathF.Cos(a) * s, n = MathF.Sin(a) * s;
            float tx = width / 2f + pose.Dx - (c * centre.X - n * centre.Y), ty = height / 2f + pose.Dy - (n * centre.X + c * centre.Y);
            using var m = new Mat(2, 3, MatType.CV_64FC1);
            m.Set(0, 0, (double)c); m.Set(0, 1, (double)-n); m.Set(0, 2, (double)tx);
            m.Set(1, 0, (double)n); m.Set(1, 1, (double)c); m.Set(1, 2, (double)ty);
            using var bgr = new Mat();
            var (r, g, b) = border?.Invoke(i) ?? ((byte)140, (byte)130, (byte)120);
            Cv2.WarpAffine(photo, bgr, m, new Size(width, height), InterpolationFlags.Linear, BorderTypes.Constant, new Scalar(b, g, r));
            if (noise > 0)
            {
                using var grain = new Mat(bgr.Size(), MatType.CV_16SC3);
                Cv2.Randn(grain, Scalar.All(0), Scalar.All(noise));
                using var wide = new Mat();
                bgr.ConvertTo(wide, MatType.CV_16SC3);
                Cv2.Add(wide, grain, wide);
                wide.ConvertTo(bgr, MatType.CV_8UC3);
            }
            string? file = null;
            if (folder != null)
            {
                file = Path.Combine(folder, $"frame-{i:D3}.png");
                Cv2.ImWrite(file, bgr);
            }
            using var rgba = new Mat();
            Cv2.CvtColor(bgr, rgba, ColorConversionCodes.BGR2RGBA);
            var bytes = new byte[width * height * 4];
            System.Runtime.InteropServices.Marshal.Copy(rgba.Data, bytes, 0, bytes.Length);
            var landmarks = reference.Select(p => new Vector2(c * p.X - n * p.Y + tx, n * p.X + c * p.Y + ty)).ToArray();
            frames.Add(new SequenceFrame(i, bytes, width, height, landmarks, file));
        }
        return frames;
    }

    /// <summary>A face drifting and turning a little: the kind of movement of someone in front of a webcam.</summary>
    public static List<FacePose> Wander(int count, float reach = 60, float degrees = 8, float scaleSwing = 0.12f)
    {
        var poses = new List<FacePose>(count);
        for (int i = 0; i < count; i++)
        {
            double t = count > 1 ? (double)i / (count - 1) : 0;
            poses.Add(new FacePose((float)(reach * Math.Sin(2 * Math.PI * t)), (float)(0.5 * reach * Math.Sin(4 * Math.PI * t)),
                (float)(degrees * Math.Sin(2 * Math.PI * t + 1)), (float)(1 + scaleSwing * Math.Sin(2 * Math.PI * t + 2))));
        }
        return poses;
    }
}
