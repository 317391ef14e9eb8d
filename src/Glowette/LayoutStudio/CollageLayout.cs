using System.Numerics;
using Glowette.Data;
using Glowette.Engine.UI;
using OpenCvSharp;
using Rect = Glowette.Engine.UI.Rect;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.LayoutStudio;

/// <summary>
/// The geometry of the four collage layouts, the part of a picture a cell shows, and the collage
/// drawn at full size. The editor and the saved picture use the same numbers, so the file shows
/// what the user saw.
/// </summary>
public static class CollageLayout
{
    /// <summary>The margin round the cells and the gap between them, as parts of the collage's width.</summary>
    public const float MarginOfWidth = 0.066f;
    public const float GapOfWidth = 0.044f;
    /// <summary>The rounding of a cell's corners, as a part of the collage's width.</summary>
    public const float CornerOfWidth = 24f / 810f;
    public const float MaxZoom = 4f;
    public const int RenderWidth = 1080;
    public const int RenderHeight = 1920;

    public static readonly Vector4 Background = new(255, 255, 255, 255);

    public static int Cells(CollageTypes type) => ProjectSelectScreenController.Cells(type);

    /// <summary>The cells of a layout in a collage of the given size, in cell order: one; two stacked; one over two; two by two.</summary>
    public static Rect[] CellRects(CollageTypes type, float width, float height)
    {
        float m = width * MarginOfWidth, g = width * GapOfWidth;
        float x = m, y = m, w = width - 2 * m, h = height - 2 * m;
        float halfW = (w - g) / 2, halfH = (h - g) / 2;
        return type switch
        {
            CollageTypes.ONE => new[] { new Rect(x, y, w, h) },
            CollageTypes.TWO => new[] { new Rect(x, y, w, halfH), new Rect(x, y + halfH + g, w, halfH) },
            CollageTypes.THREE => new[]
            {
                new Rect(x, y, w, halfH),
                new Rect(x, y + halfH + g, halfW, halfH), new Rect(x + halfW + g, y + halfH + g, halfW, halfH),
            },
            CollageTypes.FOUR => new[]
            {
                new Rect(x, y, halfW, halfH), new Rect(x + halfW + g, y, halfW, halfH),
                new Rect(x, y + halfH + g, halfW, halfH), new Rect(x + halfW + g, y + halfH + g, halfW, halfH),
            },
            _ => Array.Empty<Rect>(),
        };
    }

    /// <summary>A view that can be trusted: zoom 1 to <see cref="MaxZoom"/>, centre inside the picture.</summary>
    public static CollageCellView Sane(CollageCellView? v)
    {
        if (v == null || !float.IsFinite(v.Zoom) || !float.IsFinite(v.X) || !float.IsFinite(v.Y)) return new CollageCellView();
        return new CollageCellView { Zoom = Math.Clamp(v.Zoom, 1f, MaxZoom), X = Math.Clamp(v.X, 0f, 1f), Y = Math.Clamp(v.Y, 0f, 1f) };
    }

    /// <summary>
    /// The part of a picture (0..1 of its width and height, top first) a cell of the given size shows:
    /// at zoom 1 the picture just covers the cell, cut at the longer sides; the part never leaves the picture.
    /// </summary>
    public static Rect Window(CollageCellView view, float pictureWidth, float pictureHeight, float cellWidth, float cellHeight)
    {
        var v = Sane(view);
        float pictureAspect = pictureWidth / Math.Max(1f, pictureHeight), cellAspect = cellWidth / Math.Max(1f, cellHeight);
        float fw = 1, fh = 1;
        if (pictureAspect > cellAspect) fw = cellAspect / pictureAspect;
        else fh = pictureAspect / cellAspect;
        fw /= v.Zoom;
        fh /= v.Zoom;
        float cx = Math.Clamp(v.X, fw / 2, 1 - fw / 2), cy = Math.Clamp(v.Y, fh / 2, 1 - fh / 2);
        return new Rect(cx - fw / 2, cy - fh / 2, fw, fh);
    }

    /// <summary>
    /// The view after the fingers moved the picture by <paramref name="move"/> (cell pixels) and scaled it by
    /// <paramref name="factor"/> about <paramref name="focus"/> (0..1 of the cell): the point under the focus stays under it.
    /// </summary>
    public static CollageCellView Moved(CollageCellView view, float pictureWidth, float pictureHeight, float cellWidth, float cellHeight,
        Vector2 move, float factor, Vector2 focus)
    {
        var before = Window(view, pictureWidth, pictureHeight, cellWidth, cellHeight);
        float zoom = Math.Clamp(Sane(view).Zoom * (float.IsFinite(factor) && factor > 0 ? factor : 1), 1f, MaxZoom);
        // The picture point under the focus, before.
        float px = before.X + focus.X * before.Width, py = before.Y + focus.Y * before.Height;
        var sized = Window(new CollageCellView { Zoom = zoom, X = 0.5f, Y = 0.5f }, pictureWidth, pictureHeight, cellWidth, cellHeight);
        float x = px - (focus.X - 0.5f) * sized.Width - move.X / Math.Max(1f, cellWidth) * sized.Width;
        float y = py - (focus.Y - 0.5f) * sized.Height - move.Y / Math.Max(1f, cellHeight) * sized.Height;
        var after = Window(new CollageCellView { Zoom = zoom, X = x, Y = y }, pictureWidth, pictureHeight, cellWidth, cellHeight);
        return new CollageCellView { Zoom = zoom, X = after.X + after.Width / 2, Y = after.Y + after.Height / 2 };
    }

    /// <summary>
    /// The collage at <paramref name="width"/> × <paramref name="height"/>: a white card with each cell's
    /// picture as its view shows it. A cell without a picture stays white.
    /// </summary>
    public static unsafe Texture2D Render(CollageTypes type, IReadOnlyList<Texture2D?> pictures, IReadOnlyList<CollageCellView?> views,
        int width = RenderWidth, int height = RenderHeight)
    {
        var output = new byte[checked(width * height * 4)];
        fixed (byte* o = output)
        {
            using var dst = Mat.FromPixelData(height, width, MatType.CV_8UC4, (IntPtr)o);
            dst.SetTo(new Scalar(Background.X, Background.Y, Background.Z, Background.W));
            var cells = CellRects(type, width, height);
            for (int i = 0; i < cells.Length && i < pictures.Count; i++)
            {
                var picture = pictures[i];
                if (picture == null || picture.IsDisposed || picture.Width <= 1 && picture.Height <= 1) continue;
                int x0 = (int)MathF.Round(cells[i].X), y0 = (int)MathF.Round(cells[i].Y);
                int x1 = (int)MathF.Round(cells[i].X + cells[i].Width), y1 = (int)MathF.Round(cells[i].Y + cells[i].Height);
                int cw = x1 - x0, ch = y1 - y0;
                if (cw <= 0 || ch <= 0) continue;
                var view = i < views.Count ? views[i] : null;
                var win = Window(view ?? new CollageCellView(), picture.Width, picture.Height, cw, ch);
                var pixels = picture.Pixels;
                fixed (byte* p = pixels)
                {
                    using var src = Mat.FromPixelData(picture.Height, picture.Width, MatType.CV_8UC4, (IntPtr)p);
                    using var roi = new Mat(dst, new OpenCvSharp.Rect(x0, y0, cw, ch));
                    // cell pixel (x, y) samples the picture at the window's corner plus (x, y) times the scale
                    double sx = win.Width * picture.Width / cw, sy = win.Height * picture.Height / ch;
                    double ox = win.X * picture.Width + 0.5 * sx - 0.5, oy = win.Y * picture.Height + 0.5 * sy - 0.5;
                    using var map = new Mat(2, 3, MatType.CV_64FC1);
                    map.Set(0, 0, sx); map.Set(0, 1, 0.0); map.Set(0, 2, ox);
                    map.Set(1, 0, 0.0); map.Set(1, 1, sy); map.Set(1, 2, oy);
                    Cv2.WarpAffine(src, roi, map, new Size(cw, ch), InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Replicate);
                }
                RoundCorners(output, width, x0, y0, cw, ch, width * CornerOfWidth);
            }
        }
        return new Texture2D(width, height, output) { Name = "Collage render" };
    }

    /// <summary>Gives the cell's four corners the card's colour outside a quarter circle of <paramref name="radius"/>, softened over a pixel.</summary>
    private static void RoundCorners(byte[] rgba, int width, int x0, int y0, int w, int h, float radius)
    {
        int r = (int)MathF.Ceiling(Math.Min(radius, Math.Min(w, h) / 2f));
        for (int dy = 0; dy < r; dy++)
        {
            for (int dx = 0; dx < r; dx++)
            {
                float ox = r - dx - 0.5f, oy = r - dy - 0.5f;
                float outside = Math.Clamp(MathF.Sqrt(ox * ox + oy * oy) - r + 0.5f, 0f, 1f);
                if (outside <= 0) continue;
                foreach (var (x, y) in new[] { (x0 + dx, y0 + dy), (x0 + w - 1 - dx, y0 + dy), (x0 + dx, y0 + h - 1 - dy), (x0 + w - 1 - dx, y0 + h - 1 - dy) })
                {
                    int i = (y * width + x) * 4;
                    rgba[i] = (byte)(rgba[i] + (Background.X - rgba[i]) * outside);
                    rgba[i + 1] = (byte)(rgba[i + 1] + (Background.Y - rgba[i + 1]) * outside);
                    rgba[i + 2] = (byte)(rgba[i + 2] + (Background.Z - rgba[i + 2]) * outside);
                }
            }
        }
    }
}
