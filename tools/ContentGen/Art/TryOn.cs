/*
 * Composites named sticker images over a photo at one eye point and face width, then saves the
 * result as a PNG.
 */
using System.Globalization;
using SkiaSharp;

namespace Glowette.ContentGen.Art;

/// <summary>Places stickers on a photo with the sticker anchor convention (a developer check).</summary>
public static class TryOn
{
    /// <summary>
    /// The arguments in a are photo path, eye x, eye y, face width, output path, then sticker
    /// names, drawn in that order so later ones lie on top.
    /// </summary>
    public static int Run(string resources, string[] a)
    {
        using var photo = SKBitmap.Decode(a[0]);
        if (photo == null) { Console.Error.WriteLine($"ContentGen: cannot read {a[0]}"); return 1; }
        float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
        float ex = F(a[1]), ey = F(a[2]), fw = F(a[3]);
        using var surface = SKSurface.Create(new SKImageInfo(photo.Width, photo.Height));
        var c = surface.Canvas;
        using (var img = SKImage.FromBitmap(photo)) c.DrawImage(img, 0, 0);
        var scale = fw / Jobs.StickerFaceWidth;
        foreach (var name in a[5..])
        {
            using var st = SKBitmap.Decode(Path.Combine(resources, "Stickers", name + ".png"));
            // A missing sticker is reported and skipped; the run still returns 0.
            if (st == null) { Console.Error.WriteLine($"ContentGen: no sticker {name}"); continue; }
            using var si = SKImage.FromBitmap(st);
            // Subtracting the scaled anchor puts the sticker's eye point exactly on (ex, ey).
            var dst = SKRect.Create(ex - Jobs.StickerEyeX * scale, ey - Jobs.StickerEyeY * scale, st.Width * scale, st.Height * scale);
            c.DrawImage(si, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }
        using var snap = surface.Snapshot();
        using var data = snap.Encode(SKEncodedImageFormat.Png, 90);
        using var fs = File.Create(a[4]);
        data.SaveTo(fs);
        return 0;
    }
}
