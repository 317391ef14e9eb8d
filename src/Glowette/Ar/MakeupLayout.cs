using System.Numerics;

namespace Glowette.Ar;

/// <summary>
/// The one texture layout of every face mask and makeup texture (docs/MAKEUP.md).
/// A frontal face in "face units" (the 68-landmark mean shape in its face box: x 0..1 from the
/// picture's left, y downward, the brows near 0.2, the chin near 1.07) maps to texture
/// coordinates by uv = (0.5 + 0.8 (x − 0.5), 0.5 + 0.8 (y − 0.56)), v downward (row 0 of the
/// picture file is v = 0). Makeup textures are drawn in this space; the masks carry the same uvs.
/// This file has no dependencies: the makeup texture generator compiles it too.
/// </summary>
public static class MakeupLayout
{
    public const float Scale = 0.8f;
    public const float CenterX = 0.5f;
    public const float CenterY = 0.56f;

    public const int LandmarkCount = 68;

    /// <summary>Mean frontal shape of the 68 landmarks in face units (x, y pairs, y downward).</summary>
    public static readonly float[] Landmarks =
    {
        0.0294f, 0.3219f, 0.0326f, 0.4464f, 0.0459f, 0.5704f, 0.0718f, 0.6920f,
        0.1203f, 0.8050f, 0.1947f, 0.9029f, 0.2858f, 0.9846f, 0.3863f, 1.0502f,
        0.5000f, 1.0697f, 0.6137f, 1.0502f, 0.7142f, 0.9846f, 0.8053f, 0.9029f,
        0.8797f, 0.8050f, 0.9282f, 0.6920f, 0.9541f, 0.5704f, 0.9674f, 0.4464f,
        0.9706f, 0.3219f, 0.1192f, 0.2309f, 0.1775f, 0.1784f, 0.2598f, 0.1627f,
        0.3451f, 0.1749f, 0.4249f, 0.2081f, 0.5751f, 0.2081f, 0.6550f, 0.1749f,
        0.7402f, 0.1627f, 0.8225f, 0.1784f, 0.8809f, 0.2309f, 0.5000f, 0.3055f,
        0.5000f, 0.3857f, 0.5000f, 0.4652f, 0.5000f, 0.5470f, 0.4045f, 0.6023f,
        0.4504f, 0.6192f, 0.5000f, 0.6337f, 0.5497f, 0.6192f, 0.5955f, 0.6023f,
        0.2139f, 0.3156f, 0.2647f, 0.2863f, 0.3259f, 0.2872f, 0.3794f, 0.3276f,
        0.3221f, 0.3378f, 0.2612f, 0.3370f, 0.6207f, 0.3276f, 0.6742f, 0.2872f,
        0.7353f, 0.2863f, 0.7862f, 0.3156f, 0.7388f, 0.3370f, 0.6780f, 0.3378f,
        0.3171f, 0.7511f, 0.3844f, 0.7242f, 0.4525f, 0.7103f, 0.5000f, 0.7220f,
        0.5475f, 0.7103f, 0.6156f, 0.7242f, 0.6829f, 0.7511f, 0.6178f, 0.8169f,
        0.5516f, 0.8460f, 0.5000f, 0.8515f, 0.4484f, 0.8460f, 0.3823f, 0.8169f,
        0.3452f, 0.7547f, 0.4519f, 0.7499f, 0.5000f, 0.7550f, 0.5481f, 0.7499f,
        0.6548f, 0.7547f, 0.5490f, 0.7857f, 0.5000f, 0.7916f, 0.4510f, 0.7857f,
    };

    /// <summary>Centre of the face from which the outer ring is pushed out.</summary>
    public static readonly Vector2 FaceCenter = new(0.5f, 0.55f);

    /// <summary>
    /// Vertices of the mask beyond the 68 landmarks, in face units: a forehead band above the
    /// brows (landmarks 17..26 raised), two temples, and a ring just outside the jaw line
    /// (landmarks 0..16 pushed out). They let soft makeup fade out past the face contour.
    /// </summary>
    public static Vector2[] ExtraPoints()
    {
        var list = new List<Vector2>();
        for (int i = 17; i <= 26; i++)
        {
            var p = Landmark(i);
            list.Add(new Vector2(p.X, p.Y - 0.13f));
        }
        list.Add(new Vector2(-0.01f, 0.17f));
        list.Add(new Vector2(1.01f, 0.17f));
        for (int i = 0; i <= 16; i++)
        {
            var p = Landmark(i);
            list.Add(FaceCenter + (p - FaceCenter) * 1.07f);
        }
        return list.ToArray();
    }

    public static Vector2 Landmark(int i) => new(Landmarks[2 * i], Landmarks[2 * i + 1]);

    /// <summary>Face units to texture coordinates (v downward).</summary>
    public static Vector2 ToUv(Vector2 face) => new(0.5f + Scale * (face.X - CenterX), 0.5f + Scale * (face.Y - CenterY));

    /// <summary>Texture coordinates to face units.</summary>
    public static Vector2 FromUv(Vector2 uv) => new(CenterX + (uv.X - 0.5f) / Scale, CenterY + (uv.Y - 0.5f) / Scale);

    /// <summary>A landmark's texture coordinates.</summary>
    public static Vector2 LandmarkUv(int i) => ToUv(Landmark(i));

    /// <summary>Outer lip contour (landmarks 48..59) and inner contour (60..67).</summary>
    public static readonly int[] OuterLips = { 48, 49, 50, 51, 52, 53, 54, 55, 56, 57, 58, 59 };
    public static readonly int[] InnerLips = { 60, 61, 62, 63, 64, 65, 66, 67 };
    /// <summary>Eye contours: subject's right eye (picture left) 36..41, left eye 42..47.</summary>
    public static readonly int[] RightEye = { 36, 37, 38, 39, 40, 41 };
    public static readonly int[] LeftEye = { 42, 43, 44, 45, 46, 47 };
    public static readonly int[] RightBrow = { 17, 18, 19, 20, 21 };
    public static readonly int[] LeftBrow = { 22, 23, 24, 25, 26 };
}
