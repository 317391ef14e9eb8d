using System.Runtime.CompilerServices;

namespace Glowette.Engine.Vision;

/// <summary>Byte layouts of the pictures the vision code reads.</summary>
public enum PixelLayout
{
    Gray8,
    Rgb24,
    Bgr24,
    Rgba32,
    Bgra32,
}

/// <summary>
/// A read-only view of a picture (rows top first) that yields the intensity
/// (R + G + B) / 3, truncated, at a pixel. No copy of the picture is made.
/// </summary>
public readonly ref struct PixelSource
{
    public readonly ReadOnlySpan<byte> Data;
    public readonly int Width;
    public readonly int Height;
    public readonly int Stride;
    public readonly PixelLayout Layout;

    public PixelSource(ReadOnlySpan<byte> data, int width, int height, PixelLayout layout, int stride = 0)
    {
        int bpp = BytesPerPixel(layout);
        if (width <= 0 || height <= 0) throw new ArgumentException($"picture size {width} × {height} is not valid");
        if (stride == 0) stride = width * bpp;
        if (stride < width * bpp) throw new ArgumentException("row stride is smaller than a row");
        long needed = (long)stride * (height - 1) + (long)width * bpp;
        if (data.Length < needed)
            throw new ArgumentException($"{data.Length} bytes are too few for a {width} × {height} {layout} picture ({needed} needed)");
        Data = data;
        Width = width;
        Height = height;
        Stride = stride;
        Layout = layout;
    }

    public static int BytesPerPixel(PixelLayout layout) => layout switch
    {
        PixelLayout.Gray8 => 1,
        PixelLayout.Rgb24 or PixelLayout.Bgr24 => 3,
        PixelLayout.Rgba32 or PixelLayout.Bgra32 => 4,
        _ => throw new ArgumentOutOfRangeException(nameof(layout), layout, "unknown pixel layout"),
    };

    /// <summary>Intensity at integer pixel (x, y); 0 outside the picture.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Intensity(double x, double y)
    {
        if (x < 0 || y < 0 || x > Width - 1 || y > Height - 1) return 0f;
        int xi = (int)x, yi = (int)y;
        if (Layout == PixelLayout.Gray8) return Data[yi * Stride + xi];
        int bpp = Layout >= PixelLayout.Rgba32 ? 4 : 3;
        int o = yi * Stride + xi * bpp;
        return (Data[o] + Data[o + 1] + Data[o + 2]) / 3;
    }
}

/// <summary>A face box in integer pixels with inclusive right and bottom edges.</summary>
public readonly record struct FaceBox(int Left, int Top, int Right, int Bottom)
{
    public int Width => Right - Left + 1;
    public int Height => Bottom - Top + 1;
    public float CenterX => (Left + Right) * 0.5f;
    public float CenterY => (Top + Bottom) * 0.5f;

    /// <summary>From a top-left corner and a size (x, y, w, h).</summary>
    public static FaceBox FromRect(int x, int y, int w, int h) => new(x, y, x + w - 1, y + h - 1);

    /// <summary>A square box of the given side around a centre, rounded to whole pixels.</summary>
    public static FaceBox Square(double centerX, double centerY, double side)
    {
        int s = Math.Max(1, (int)Math.Round(side));
        int left = (int)Math.Round(centerX - (s - 1) * 0.5);
        int top = (int)Math.Round(centerY - (s - 1) * 0.5);
        return new FaceBox(left, top, left + s - 1, top + s - 1);
    }

    public override string ToString() => $"[{Left}, {Top}, {Width}, {Height}]";
}
