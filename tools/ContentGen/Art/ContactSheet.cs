/*
 * Lays the pictures out on a grid of 10 by 9 cells per page and saves each page as a PNG beside
 * the requested output file. Write works out the page count and file stem first, then renders the
 * pages in parallel. Each page has its own surface and paints, and the list of paths is only read,
 * so it must not change during the call.
 */
using SkiaSharp;

namespace Glowette.ContentGen.Art;

/// <summary>Pages of small previews of the generated pictures, each with its name.</summary>
public static class ContactSheet
{
    const int Cell = 180, Cols = 10, Rows = 9, Label = 30;

    public static int Write(string outDir, List<string> paths, string outFile)
    {
        var per = Cols * Rows;
        // Rounds up: 91 paths give (91 + 89) / 90 = 2 pages. An empty list gives 0, so no file is
        // written.
        var pages = (paths.Count + per - 1) / per;
        var dir = Path.GetDirectoryName(Path.GetFullPath(outFile))!;
        Directory.CreateDirectory(dir);
        var stem = Path.Combine(dir, Path.GetFileNameWithoutExtension(outFile));
        Parallel.For(0, pages, page =>
        {
            using var surface = SKSurface.Create(new SKImageInfo(Cols * Cell, Rows * (Cell + Label)));
            var c = surface.Canvas;
            c.Clear(new SKColor(120, 120, 130));
            using var label = Sk.Fill(SKColors.White);
            using var checker = Sk.Fill(new SKColor(150, 150, 160));
            for (var i = 0; i < per && page * per + i < paths.Count; i++)
            {
                var path = paths[page * per + i];
                var x = i % Cols * Cell;
                var y = i / Cols * (Cell + Label);
                // The checkerboard shows through wherever a picture is transparent.
                for (var cy = 0; cy < Cell; cy += 20)
                    for (var cx = (cy / 20) % 2 * 20; cx < Cell; cx += 40) c.DrawRect(x + cx, y + cy, 20, 20, checker);
                var file = Path.Combine(outDir, path.EndsWith(".jpg") ? path : path + ".png");
                // A file that is missing or cannot be decoded leaves null here, and the cell then
                // shows only the checkerboard and the name.
                using var bmp = File.Exists(file) ? SKBitmap.Decode(file) : null;
                if (bmp != null)
                {
                    // Fits the longer side into 172 units, leaving a margin of 4; small pictures
                    // are enlarged too.
                    var s = Math.Min((Cell - 8f) / bmp.Width, (Cell - 8f) / bmp.Height);
                    var w = bmp.Width * s;
                    var h = bmp.Height * s;
                    using var img = SKImage.FromBitmap(bmp);
                    c.DrawImage(img, new SKRect(x + (Cell - w) / 2, y + (Cell - h) / 2, x + (Cell + w) / 2, y + (Cell + h) / 2), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                }
                var name = Path.GetFileName(path);
                if (name.Length > 26) name = name[..12] + "…" + name[^12..];
                Sk.Text(c, name, x + Cell / 2f, y + Cell + 20, Fonts.Sans, 12, label);
            }
            using var image = surface.Snapshot();
            using var data = image.Encode(SKEncodedImageFormat.Png, 90);
            var file2 = page == 0 ? stem + ".png" : $"{stem}-{page + 1}.png";
            using var fs = File.Create(file2);
            data.SaveTo(fs);
        });
        return pages;
    }
}
