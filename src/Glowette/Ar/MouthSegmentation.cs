using System.Numerics;

namespace Glowette.Ar;

/// <summary>
/// What a pixel inside the mouth opening is: lip, teeth (bright and unsaturated, paler than the
/// lips) or the dark inside of the mouth (tongue in shadow, the back of the mouth). The makeup
/// shader spares the same two kinds of pixel near the opening.
/// </summary>
public static class MouthSegmentation
{
    public enum Kind { Lip, Teeth, Interior }

    /// <param name="rgb">The pixel, 0..1.</param>
    /// <param name="lipLight">The mean light (luminance) of the lips around.</param>
    public static Kind Classify(Vector3 rgb, float lipLight)
    {
        float l = Light(rgb);
        float sat = MathF.Max(rgb.X, MathF.Max(rgb.Y, rgb.Z)) - MathF.Min(rgb.X, MathF.Min(rgb.Y, rgb.Z));
        if (l < MathF.Min(0.16f, 0.5f * lipLight)) return Kind.Interior;
        if (sat / MathF.Max(l, 0.05f) < 0.3f && l > MathF.Max(0.3f, 1.1f * lipLight)) return Kind.Teeth;
        return Kind.Lip;
    }

    /// <summary>Luminance as the makeup shader weighs it.</summary>
    public static float Light(Vector3 rgb) => 0.3f * rgb.X + 0.59f * rgb.Y + 0.11f * rgb.Z;
}
