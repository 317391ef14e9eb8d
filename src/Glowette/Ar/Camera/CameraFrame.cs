using Glowette.Engine.Graphics;

namespace Glowette.Ar;

/// <summary>One picture from a camera: RGBA32, rows top first, as the camera saw it (not mirrored).</summary>
public sealed class CameraFrame
{
    public readonly int Width;
    public readonly int Height;
    public readonly byte[] Rgba;

    public CameraFrame(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"frame size {width} x {height}");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes, got {rgba.Length}");
        Width = width;
        Height = height;
        Rgba = rgba;
    }
}

/// <summary>
/// Holds the newest frame handed over by a capture thread; the main thread takes it. A frame that
/// was not taken before the next one arrives is dropped, so a slow main thread never builds a queue.
/// </summary>
public sealed class LatestFrameSlot
{
    private CameraFrame? _frame;
    private long _dropped;

    /// <summary>Frames replaced before anyone took them.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    public void Put(CameraFrame frame)
    {
        if (Interlocked.Exchange(ref _frame, frame) != null) Interlocked.Increment(ref _dropped);
    }

    public CameraFrame? Take() => Interlocked.Exchange(ref _frame, null);

    public void Clear() => Interlocked.Exchange(ref _frame, null);
}

/// <summary>What the user sees of a camera frame: the centre crop of the digital zoom, mirrored for a live camera.</summary>
public static class CameraFrameOps
{
    /// <summary>Size of the centre crop at a zoom ratio (at least 1 × 1, never larger than the frame).</summary>
    public static (int x, int y, int w, int h) ZoomCrop(int width, int height, float zoom)
    {
        if (!(zoom > 1f)) return (0, 0, width, height);
        int w = Math.Clamp((int)MathF.Round(width / zoom), 1, width);
        int h = Math.Clamp((int)MathF.Round(height / zoom), 1, height);
        return ((width - w) / 2, (height - h) / 2, w, h);
    }

    /// <summary>
    /// What the user sees of a frame around a point of interest (0..1 of the frame, top-left origin):
    /// a frame wider than <paramref name="viewAspect"/> (width / height) is cut to that aspect around the
    /// point, then the zoom crop is taken around the point too; both stay inside the frame.
    /// Without a point this is <see cref="ZoomCrop"/>.
    /// </summary>
    public static (int x, int y, int w, int h) ViewCrop(int width, int height, float zoom, System.Numerics.Vector2? focus, float viewAspect)
    {
        if (focus is not { } f || !float.IsFinite(f.X) || !float.IsFinite(f.Y)) return ZoomCrop(width, height, zoom);
        float fx = Math.Clamp(f.X, 0f, 1f) * width, fy = Math.Clamp(f.Y, 0f, 1f) * height;
        int vw = width, vh = height;
        if (viewAspect > 0 && width > height * viewAspect) vw = Math.Clamp((int)MathF.Round(height * viewAspect), 1, width);
        if (zoom > 1f)
        {
            vw = Math.Clamp((int)MathF.Round(vw / zoom), 1, width);
            vh = Math.Clamp((int)MathF.Round(vh / zoom), 1, height);
        }
        int x = Math.Clamp((int)MathF.Round(fx - vw / 2f), 0, width - vw);
        int y = vh == height ? 0 : Math.Clamp((int)MathF.Round(fy - vh / 2f), 0, height - vh);
        return (x, y, vw, vh);
    }

    /// <summary>Copies a region of <paramref name="frame"/> into <paramref name="target"/> (resized to it), mirrored when asked.</summary>
    public static void CropMirrorInto(CameraFrame frame, (int x, int y, int w, int h) crop, bool mirror, Texture2D target)
    {
        target.Reinitialize(crop.w, crop.h);
        CopyRegion(frame, crop.x, crop.y, crop.w, crop.h, mirror, target.Pixels);
        target.Apply();
    }

    /// <summary>A region of <paramref name="frame"/> as a new picture at the camera's own resolution, mirrored when asked.</summary>
    public static Texture2D Photo(CameraFrame frame, (int x, int y, int w, int h) crop, bool mirror)
    {
        var pixels = new byte[crop.w * crop.h * 4];
        CopyRegion(frame, crop.x, crop.y, crop.w, crop.h, mirror, pixels);
        return new Texture2D(crop.w, crop.h, pixels) { Name = "Photo" };
    }

    /// <summary>
    /// Copies the zoom crop of <paramref name="frame"/> into <paramref name="target"/> (resized to the crop),
    /// mirrored left to right when asked.
    /// </summary>
    public static void CropMirrorInto(CameraFrame frame, float zoom, bool mirror, Texture2D target)
    {
        var (cx, cy, cw, ch) = ZoomCrop(frame.Width, frame.Height, zoom);
        target.Reinitialize(cw, ch);
        CopyRegion(frame, cx, cy, cw, ch, mirror, target.Pixels);
        target.Apply();
    }

    /// <summary>
    /// The photo the user saw: the zoom crop at the camera's own resolution, mirrored when asked.
    /// </summary>
    public static Texture2D Photo(CameraFrame frame, float zoom, bool mirror)
    {
        var (cx, cy, cw, ch) = ZoomCrop(frame.Width, frame.Height, zoom);
        var crop = new byte[cw * ch * 4];
        CopyRegion(frame, cx, cy, cw, ch, mirror, crop);
        return new Texture2D(cw, ch, crop) { Name = "Photo" };
    }

    private static void CopyRegion(CameraFrame frame, int cx, int cy, int cw, int ch, bool mirror, byte[] dst)
    {
        var src = frame.Rgba;
        int srcStride = frame.Width * 4;
        int dstStride = cw * 4;
        for (int y = 0; y < ch; y++)
        {
            int s = (cy + y) * srcStride + cx * 4;
            int d = y * dstStride;
            if (!mirror)
            {
                Buffer.BlockCopy(src, s, dst, d, dstStride);
                continue;
            }
            var srcRow = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(src.AsSpan(s, dstStride));
            var dstRow = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(dst.AsSpan(d, dstStride));
            for (int x = 0, n = cw - 1; x < cw; x++) dstRow[x] = srcRow[n - x];
        }
    }
}
