/*
 * Small value types for UI geometry: rectangles, four-sided insets and nine-way alignment.
 * Rectangle hit tests include the left and top edges but not the right and bottom ones, so
 * adjacent rectangles share no point.
 */
using System.Numerics;

namespace Glowette.Engine.UI;

/// <summary>An axis-aligned rectangle in design pixels, top-left origin, y down.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    /// <summary>
    /// Edges that only touch do not overlap: x ranges 0 to 10 and 10 to 20 give false.
    /// </summary>
    public bool Overlaps(Rect o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    /// <summary>
    /// Disjoint inputs give a zero size, not a negative one: x ranges 0 to 10 and 20 to 25 give X
    /// 20, Width 0.
    /// </summary>
    public Rect Intersect(Rect o)
    {
        float l = MathF.Max(X, o.X), t = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        return new Rect(l, t, MathF.Max(0, r - l), MathF.Max(0, b - t));
    }

    public Rect Inflate(float d) => new(X - d, Y - d, Width + 2 * d, Height + 2 * d);

    public static Rect FromCorners(Vector2 a, Vector2 b) =>
        new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));

    public override string ToString() => $"({X:0.#}, {Y:0.#}, {Width:0.#} x {Height:0.#})";
}

/// <summary>Insets on four sides (padding, nine-slice borders).</summary>
public record struct Thickness(float Left, float Top, float Right, float Bottom)
{
    public Thickness(float all) : this(all, all, all, all) { }
    /// <summary>
    /// Each value applies to both sides, so Thickness(8, 4) has Horizontal 16 and Vertical 8.
    /// </summary>
    public Thickness(float horizontal, float vertical) : this(horizontal, vertical, horizontal, vertical) { }
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

/// <summary>Where content sits inside a box.</summary>
public enum Alignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>
/// Relies on Alignment being declared row by row, three to a row: Right is 5, so H uses 5 % 3 = 2
/// and gives 1, and V uses 5 / 3 = 1 and gives 0.5.
/// </summary>
internal static class AlignmentMath
{
    /// <summary>0, 0.5 or 1 along x.</summary>
    public static float H(Alignment a) => ((int)a % 3) * 0.5f;
    /// <summary>0, 0.5 or 1 along y.</summary>
    public static float V(Alignment a) => ((int)a / 3) * 0.5f;
}
