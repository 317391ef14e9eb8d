using System.Numerics;
using Glowette.Data;

namespace Glowette.Ar;

/// <summary>
/// A photo look: a colour matrix (rgb and an offset) and a vignette, blended with the photo by the
/// strength. The picture layer's shader applies it; <see cref="Apply"/> is the same arithmetic on the CPU.
/// </summary>
public sealed record PhotoLook(string Name, string Caption, Matrix4x4 Matrix, float Vignette);

public static class PhotoFilters
{
    /// <summary>The looks in the order of their tiles. "" is the photo as taken.</summary>
    public static readonly PhotoLook[] Looks =
    {
        new("", "Original", Matrix4x4.Identity, 0),
        new("natural", "Natural", Contrast(1.06f) * Saturation(1.08f) * Scale(1.02f, 1.0f, 0.98f, 0.005f), 0.08f),
        new("warm", "Warm", Saturation(1.05f) * Scale(1.08f, 1.02f, 0.88f, 0.015f), 0),
        new("cool", "Cool", Saturation(0.98f) * Scale(0.9f, 1.0f, 1.1f, 0.015f), 0),
        new("softglow", "Soft glow", Saturation(0.92f) * Contrast(0.8f) * Scale(1.04f, 1.03f, 1.03f, 0.07f), 0),
        new("vivid", "Vivid", Saturation(1.45f) * Contrast(1.12f), 0),
        new("vintage", "Vintage", Sepia(0.55f) * Contrast(0.88f) * Scale(1.02f, 0.98f, 0.9f, 0.04f), 0.45f),
        new("bw", "Black & white", Saturation(0f) * Contrast(1.12f), 0.15f),
        new("rose", "Rose", Saturation(1.02f) * Scale(1.06f, 0.95f, 1.02f, 0.03f), 0),
    };

    /// <summary>The look of that name, or null ("" or an unknown name: no filter).</summary>
    public static PhotoLook? Find(string? name) =>
        string.IsNullOrEmpty(name) ? null : Looks.FirstOrDefault(l => l.Name == name);

    /// <summary>The look and strength a project asks for, or null when the photo shows as taken (a bad strength is clamped).</summary>
    public static (PhotoLook Look, float Strength)? Of(ProjectFilter? filter)
    {
        if (filter == null || Find(filter.Look) is not { } look) return null;
        float s = float.IsFinite(filter.Strength) ? Math.Clamp(filter.Strength, 0f, 1f) : 0f;
        return s <= 0 ? null : (look, s);
    }

    /// <summary>One colour (0..1) through the look at a strength, without the vignette.</summary>
    public static Vector3 Apply(PhotoLook look, float strength, Vector3 c)
    {
        var f = Vector4.Transform(new Vector4(c, 1), look.Matrix);
        var filtered = Vector3.Clamp(new Vector3(f.X, f.Y, f.Z), Vector3.Zero, Vector3.One);
        return Vector3.Lerp(c, filtered, strength);
    }

    /// <summary>The look applied to RGBA pixels in place (the vignette over the whole picture).</summary>
    public static void Apply(PhotoLook look, float strength, byte[] rgba, int width, int height)
    {
        var m = look.Matrix;
        float s = Math.Clamp(strength, 0, 1);
        // the offsets in 0..255 units; the look is clamped before it is blended, as the shader does
        m.M41 *= 255; m.M42 *= 255; m.M43 *= 255;
        var top = new Vector4(255);
        float iw = 1f / width, ih = 1f / height;
        float vig = look.Vignette * s;
        Parallel.For(0, height, y =>
        {
            float v0 = (y + 0.5f) * ih - 0.5f, dy = v0 * v0;
            int row = y * width * 4;
            for (int x = 0; x < width; x++)
            {
                int i = row + x * 4;
                var c = new Vector4(rgba[i], rgba[i + 1], rgba[i + 2], 1);
                var v = Vector4.Lerp(c, Vector4.Clamp(Vector4.Transform(c, m), Vector4.Zero, top), s);
                if (vig > 0)
                {
                    float dx = (x + 0.5f) * iw - 0.5f;
                    v *= 1 - vig * Vignetting((dx * dx + dy) * 2);
                }
                v = Vector4.Clamp(v, Vector4.Zero, new Vector4(255));
                // alpha stays as it was
                rgba[i] = (byte)(v.X + 0.5f);
                rgba[i + 1] = (byte)(v.Y + 0.5f);
                rgba[i + 2] = (byte)(v.Z + 0.5f);
            }
        });
    }

    /// <summary>How much the vignette darkens at a squared distance from the centre (0 at the centre, 1 at a corner).</summary>
    public static float Vignetting(float d2) => SmoothStep(0.25f, 1f, d2);

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }

    // Matrices for row vectors (System.Numerics): out = (r, g, b, 1) * M; the fourth row is the offset.
    private static Matrix4x4 Saturation(float s)
    {
        const float lr = 0.2126f, lg = 0.7152f, lb = 0.0722f;
        float a = 1 - s;
        return new Matrix4x4(
            a * lr + s, a * lr, a * lr, 0,
            a * lg, a * lg + s, a * lg, 0,
            a * lb, a * lb, a * lb + s, 0,
            0, 0, 0, 1);
    }

    private static Matrix4x4 Contrast(float k)
    {
        float o = 0.5f * (1 - k);
        return new Matrix4x4(k, 0, 0, 0, 0, k, 0, 0, 0, 0, k, 0, o, o, o, 1);
    }

    private static Matrix4x4 Scale(float r, float g, float b, float lift) =>
        new(r, 0, 0, 0, 0, g, 0, 0, 0, 0, b, 0, lift, lift, lift, 1);

    private static Matrix4x4 Sepia(float amount)
    {
        var sepia = new Matrix4x4(
            0.393f, 0.349f, 0.272f, 0,
            0.769f, 0.686f, 0.534f, 0,
            0.189f, 0.168f, 0.131f, 0,
            0, 0, 0, 1);
        return Lerp(Matrix4x4.Identity, sepia, amount);
    }

    private static Matrix4x4 Lerp(Matrix4x4 a, Matrix4x4 b, float t) => a + (b - a) * t;
}
