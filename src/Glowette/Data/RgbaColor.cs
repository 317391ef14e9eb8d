/*
 * Holds a colour as four floats that are stored unchecked; the range is enforced only when ToBytes
 * converts them for drawing.
 */
using System.Text.Json.Serialization;

namespace Glowette.Data;

/// <summary>An RGBA colour of four floats 0 to 1, stored as {"r","g","b","a"}.</summary>
public struct RgbaColor : IEquatable<RgbaColor>
{
    [JsonPropertyName("r")] public float R;
    [JsonPropertyName("g")] public float G;
    [JsonPropertyName("b")] public float B;
    [JsonPropertyName("a")] public float A;

    public RgbaColor(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static RgbaColor Red => new(1f, 0f, 0f, 1f);
    public static RgbaColor White => new(1f, 1f, 1f, 1f);
    public static RgbaColor Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Bytes 0 to 255, for drawing.</summary>
    public (byte r, byte g, byte b, byte a) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Rounds first, then clamps, so values outside 0 to 1 do not wrap around: 0.5 gives 127.5 and
    /// then 128, 1.2 gives 306 and then 255, and -0.1 ends at 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Compares the floats exactly, so two colours that give the same bytes can still be unequal.
    /// </summary>
    public bool Equals(RgbaColor o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is RgbaColor c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(RgbaColor a, RgbaColor b) => a.Equals(b);
    public static bool operator !=(RgbaColor a, RgbaColor b) => !a.Equals(b);
    public override string ToString() => $"RGBA({R}, {G}, {B}, {A})";
}
