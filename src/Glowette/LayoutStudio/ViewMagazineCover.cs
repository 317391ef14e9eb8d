using System.Numerics;
using System.Runtime.InteropServices;
using Glowette.App;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.UI;
using Raylib_cs;
using EngineResources = Glowette.Engine.Storage.Resources;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.LayoutStudio;

/// <summary>The ten cover borders: their pictures and the names the analytics use.</summary>
public static class MagazineBorders
{
    private static readonly string[] Names =
    {
        "Border - 01", "Border - 03", "Border-1-Balloon-01", "Border-2-Birthday-01", "Border-4-Heart-01",
        "Border-9-Star-01", "Border-DJ-01", "Border-Glitter-01", "Border-PramTree-R1-01", "Border-Rainbow-01",
    };

    private static readonly string[] Words = { "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine", "Ten" };

    public static readonly MagazineTypes[] All = Enumerable.Range(0, 10).Select(i => (MagazineTypes)i).ToArray();

    public static bool IsBorder(MagazineTypes type) => (int)type >= 0 && (int)type < Names.Length;

    /// <summary>The full-size border resource; null for a type without a border.</summary>
    public static string? FullResource(MagazineTypes type) => IsBorder(type) ? "Borders/" + Names[(int)type] : null;

    /// <summary>The small preview shown on the start screen's button.</summary>
    public static string? PreviewResource(MagazineTypes type) =>
        !IsBorder(type) ? null : "Borders/" + Names[(int)type] + ((int)type < 2 ? " - small" : " - Small");

    /// <summary>"TypeOne" … "TypeTen".</summary>
    public static string TypeWord(MagazineTypes type) => IsBorder(type) ? "Type" + Words[(int)type] : "Type" + (int)type;

    public static Texture2D? LoadFull(MagazineTypes type) => FullResource(type) is { } r ? EngineResources.LoadTexture(r) : null;
}

/// <summary>The texts of the magazine pages.</summary>
public static class MagazineTexts
{
    /// <summary>The headline of every new cover.</summary>
    public const string DefaultHeadline = "Besties forever!!";
    public const int HeadlineMaxLength = 40;
    public const string UnsavedExit = "You have unsaved changes, are you sure you want to exit?";
    public const string UnsavedHeadline = "You have unsaved changes, are you sure you want to exit this border?";
    public const string DeleteQuestion = "Are you sure you want to delete this Border?";
    public const string NoGalleryPermission = "Glowette does not have permission to access your photo library";
    public const string SaveFailed = "Sorry, the cover could not be saved. Please check the free disk space and try again.";
    public const string NoPhoto = "Pick a photo for the cover first: tap Headline, then Change photo.";
    public const string MissingPhoto = "The photo of this cover could not be read; it is shown blank.";
    public const string MissingBorder = "The border picture of this cover is missing; the cover is shown without it.";
    public const string MissingSticker = "Some sticker pictures are missing; those stickers are not shown.";
    public const string AlbumFileSuffix = Services.GalleryService.MagazineSuffix;
}

/// <summary>One sticker as the cover draws it: the picture, its centre, its size before scaling, scale and turn.</summary>
public readonly record struct CoverSticker(Texture2D Picture, Vector2 Centre, Vector2 Size, float Scale, float Degrees);

/// <summary>
/// The cover's geometry (design pixels, 1080 × 1920, y down) and its drawing into a picture: the photo in the
/// border's window, the border, the stickers in their order, and the headline on the border's name plate.
/// The page shows the same headline picture, so the saved cover is the one on screen.
/// </summary>
public static class MagazineCover
{
    public const int Width = 1080, Height = 1920;
    /// <summary>The border's transparent window, where the photo goes.</summary>
    public static readonly Engine.UI.Rect PhotoWindow = new(76, 336, 928, 1228);
    /// <summary>The border's name plate, where the headline goes.</summary>
    public static readonly Engine.UI.Rect HeadlineBand = new(120, 1636, 840, 208);
    public static readonly Color HeadlineColor = Palette.Berry;
    public const float HeadlineMaxSize = 128, HeadlineMinSize = 56;

    /// <summary>The whole cover as a new picture the caller owns.</summary>
    public static Texture2D Render(Texture2D? photo, Texture2D? border, IReadOnlyList<CoverSticker> stickers, string headline,
        int width = Width, int height = Height)
    {
        var outTex = new Texture2D(width, height) { Name = "Magazine render" };
        var px = outTex.Pixels;
        float k = width / (float)Width;
        // a light page behind everything: the window of a cover without a photo
        Fill(px, 0xF6, 0xF0, 0xF4);
        if (photo is { IsDisposed: false } && photo.Width > 0)
            DrawCropped(px, width, height, photo, Scale(PhotoWindow, k));
        if (border is { IsDisposed: false } && border.Width > 0)
            DrawStretched(px, width, height, border, new Engine.UI.Rect(0, 0, width, height));
        foreach (var s in stickers)
            if (!s.Picture.IsDisposed) DrawTurned(px, width, height, s.Picture, s.Centre * k, s.Size * s.Scale * k, s.Degrees);
        if (!string.IsNullOrWhiteSpace(headline))
        {
            using var text = MagazineHeadline.Render(headline, (int)MathF.Round(HeadlineBand.Width * k), (int)MathF.Round(HeadlineBand.Height * k), k);
            var band = Scale(HeadlineBand, k);
            DrawStretched(px, width, height, text, band);
        }
        outTex.Apply();
        return outTex;
    }

    private static Engine.UI.Rect Scale(Engine.UI.Rect r, float k) => new(r.X * k, r.Y * k, r.Width * k, r.Height * k);

    private static void Fill(byte[] px, byte r, byte g, byte b)
    {
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255; }
    }

    /// <summary>The picture scaled to cover <paramref name="box"/>, centred, cut at the box's edges.</summary>
    private static void DrawCropped(byte[] dst, int dw, int dh, Texture2D src, Engine.UI.Rect box)
    {
        float s = MathF.Max(box.Width / src.Width, box.Height / src.Height);
        float ox = box.X + (box.Width - src.Width * s) / 2, oy = box.Y + (box.Height - src.Height * s) / 2;
        var m = new Matrix3x2(1 / s, 0, 0, 1 / s, -ox / s, -oy / s);
        Blit(dst, dw, dh, src, box, m, opaque: true);
    }

    private static void DrawStretched(byte[] dst, int dw, int dh, Texture2D src, Engine.UI.Rect box)
    {
        float sx = src.Width / box.Width, sy = src.Height / box.Height;
        var m = new Matrix3x2(sx, 0, 0, sy, -box.X * sx, -box.Y * sy);
        Blit(dst, dw, dh, src, box, m, opaque: false);
    }

    /// <summary>The picture stretched to <paramref name="size"/> about <paramref name="centre"/>, turned clockwise by <paramref name="degrees"/>.</summary>
    private static void DrawTurned(byte[] dst, int dw, int dh, Texture2D src, Vector2 centre, Vector2 size, float degrees)
    {
        if (size.X < 0.5f || size.Y < 0.5f) return;
        // picture → cover: scale to size, move the centre to the origin, turn, move to the centre
        var toCover = Matrix3x2.CreateScale(size.X / src.Width, size.Y / src.Height) *
                      Matrix3x2.CreateTranslation(-size / 2) *
                      Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) *
                      Matrix3x2.CreateTranslation(centre);
        if (!Matrix3x2.Invert(toCover, out var inv)) return;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in new[] { Vector2.Zero, new Vector2(src.Width, 0), new Vector2(0, src.Height), new Vector2(src.Width, src.Height) })
        {
            var p = Vector2.Transform(c, toCover);
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        Blit(dst, dw, dh, src, new Engine.UI.Rect(minX, minY, maxX - minX, maxY - minY), inv, opaque: false);
    }

    /// <summary>
    /// Every destination pixel of <paramref name="box"/> samples the source (bilinear) at the pixel centre mapped by
    /// <paramref name="toSource"/> and is blended over what is there (straight alpha).
    /// </summary>
    private static void Blit(byte[] dst, int dw, int dh, Texture2D srcTex, Engine.UI.Rect box, Matrix3x2 toSource, bool opaque)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(box.X)), y0 = Math.Max(0, (int)MathF.Floor(box.Y));
        int x1 = Math.Min(dw, (int)MathF.Ceiling(box.X + box.Width)), y1 = Math.Min(dh, (int)MathF.Ceiling(box.Y + box.Height));
        if (x1 <= x0 || y1 <= y0) return;
        var src = srcTex.Pixels;
        int sw = srcTex.Width, sh = srcTex.Height;
        if (toSource.M12 == 0 && toSource.M21 == 0)
        {
            if (toSource.M11 == 1 && toSource.M22 == 1 && toSource.M31 == MathF.Round(toSource.M31) && toSource.M32 == MathF.Round(toSource.M32))
                BlitOneToOne(dst, dw, src, sw, sh, x0, y0, x1, y1, (int)toSource.M31, (int)toSource.M32, opaque);
            else
                BlitAxisAligned(dst, dw, src, sw, sh, x0, y0, x1, y1, toSource, opaque);
            return;
        }
        Parallel.For(y0, y1, y =>
        {
            for (int x = x0; x < x1; x++)
            {
                var p = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), toSource);
                float fx = p.X - 0.5f, fy = p.Y - 0.5f;
                if (fx < -0.5f || fy < -0.5f || fx > sw - 0.5f || fy > sh - 0.5f) continue;
                int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
                float ax = fx - ix, ay = fy - iy;
                int xa = Math.Clamp(ix, 0, sw - 1), xb = Math.Clamp(ix + 1, 0, sw - 1);
                int ya = Math.Clamp(iy, 0, sh - 1), yb = Math.Clamp(iy + 1, 0, sh - 1);
                int i00 = (ya * sw + xa) * 4, i10 = (ya * sw + xb) * 4, i01 = (yb * sw + xa) * 4, i11 = (yb * sw + xb) * 4;
                float w00 = (1 - ax) * (1 - ay), w10 = ax * (1 - ay), w01 = (1 - ax) * ay, w11 = ax * ay;
                // premultiplied while filtering, so transparent texels lend no colour
                float a00 = src[i00 + 3] * w00, a10 = src[i10 + 3] * w10, a01 = src[i01 + 3] * w01, a11 = src[i11 + 3] * w11;
                float a = a00 + a10 + a01 + a11;
                if (opaque) a = 255;
                if (a < 0.5f) continue;
                int d = (y * dw + x) * 4;
                for (int c = 0; c < 3; c++)
                {
                    float v = opaque
                        ? src[i00 + c] * w00 + src[i10 + c] * w10 + src[i01 + c] * w01 + src[i11 + c] * w11
                        : (src[i00 + c] * a00 + src[i10 + c] * a10 + src[i01 + c] * a01 + src[i11 + c] * a11) / a;
                    float alpha = a / 255f;
                    dst[d + c] = (byte)Math.Clamp(v * alpha + dst[d + c] * (1 - alpha) + 0.5f, 0, 255);
                }
                dst[d + 3] = 255;
            }
        });
    }
    /// <summary>Source pixels one to one (a picture of the cover's own size): blended straight over.</summary>
    private static void BlitOneToOne(byte[] dst, int dw, byte[] src, int sw, int sh, int x0, int y0, int x1, int y1, int dx, int dy, bool opaque)
    {
        Parallel.For(y0, y1, y =>
        {
            int sy = y + dy;
            if (sy < 0 || sy >= sh) return;
            for (int x = x0; x < x1; x++)
            {
                int sx = x + dx;
                if (sx < 0 || sx >= sw) continue;
                int si = (sy * sw + sx) * 4, d = (y * dw + x) * 4;
                int a = opaque ? 255 : src[si + 3];
                if (a == 0) continue;
                if (a == 255) { dst[d] = src[si]; dst[d + 1] = src[si + 1]; dst[d + 2] = src[si + 2]; dst[d + 3] = 255; continue; }
                int ia = 255 - a;
                dst[d] = (byte)((src[si] * a + dst[d] * ia + 127) / 255);
                dst[d + 1] = (byte)((src[si + 1] * a + dst[d + 1] * ia + 127) / 255);
                dst[d + 2] = (byte)((src[si + 2] * a + dst[d + 2] * ia + 127) / 255);
                dst[d + 3] = 255;
            }
        });
    }

    /// <summary>A scaled, unturned picture: the bilinear weights of every column are worked out once.</summary>
    private static void BlitAxisAligned(byte[] dst, int dw, byte[] src, int sw, int sh, int x0, int y0, int x1, int y1, Matrix3x2 m, bool opaque)
    {
        int n = x1 - x0;
        var xa = new int[n];
        var xb = new int[n];
        var wx = new float[n];
        var inside = new bool[n];
        for (int i = 0; i < n; i++)
        {
            float fx = (x0 + i + 0.5f) * m.M11 + m.M31 - 0.5f;
            inside[i] = fx >= -0.5f && fx <= sw - 0.5f;
            int ix = (int)MathF.Floor(fx);
            wx[i] = fx - ix;
            xa[i] = Math.Clamp(ix, 0, sw - 1) * 4;
            xb[i] = Math.Clamp(ix + 1, 0, sw - 1) * 4;
        }
        Parallel.For(y0, y1, y =>
        {
            float fy = (y + 0.5f) * m.M22 + m.M32 - 0.5f;
            if (fy < -0.5f || fy > sh - 0.5f) return;
            int iy = (int)MathF.Floor(fy);
            float ay = fy - iy;
            int ra = Math.Clamp(iy, 0, sh - 1) * sw * 4, rb = Math.Clamp(iy + 1, 0, sh - 1) * sw * 4;
            for (int i = 0; i < n; i++)
            {
                if (!inside[i]) continue;
                float ax = wx[i];
                int i00 = ra + xa[i], i10 = ra + xb[i], i01 = rb + xa[i], i11 = rb + xb[i];
                float w00 = (1 - ax) * (1 - ay), w10 = ax * (1 - ay), w01 = (1 - ax) * ay, w11 = ax * ay;
                int d = (y * dw + x0 + i) * 4;
                if (opaque)
                {
                    for (int c = 0; c < 3; c++)
                        dst[d + c] = (byte)(src[i00 + c] * w00 + src[i10 + c] * w10 + src[i01 + c] * w01 + src[i11 + c] * w11 + 0.5f);
                    dst[d + 3] = 255;
                    continue;
                }
                float a00 = src[i00 + 3] * w00, a10 = src[i10 + 3] * w10, a01 = src[i01 + 3] * w01, a11 = src[i11 + 3] * w11;
                float a = a00 + a10 + a01 + a11;
                if (a < 0.5f) continue;
                float alpha = a / 255f;
                for (int c = 0; c < 3; c++)
                {
                    float v = (src[i00 + c] * a00 + src[i10 + c] * a10 + src[i01 + c] * a01 + src[i11 + c] * a11) / a;
                    dst[d + c] = (byte)Math.Clamp(v * alpha + dst[d + c] * (1 - alpha) + 0.5f, 0, 255);
                }
                dst[d + 3] = 255;
            }
        });
    }
}

/// <summary>
/// The headline drawn into a picture of the name plate's size: Lobster Two in the cover's colour, one line as
/// large as fits (down to a smallest size), else two lines. Glyphs are read with raylib's CPU loader, so it needs no window.
/// </summary>
public static class MagazineHeadline
{
    private static byte[]? _font;
    private static bool _fontRead;
    private static readonly Dictionary<(int Size, int Codepoint), GlyphBitmap?> _glyphs = new();

    private sealed record GlyphBitmap(int Width, int Height, int OffsetX, int OffsetY, int Advance, byte[] Coverage);

    /// <summary>The face's file (Lobster Two, or DejaVu Sans Bold where it is not installed).</summary>
    private static byte[]? FontData()
    {
        if (_fontRead) return _font;
        _fontRead = true;
        foreach (var p in Fonts.PathsOf(AppFonts.LobsterTwo).Concat(Fonts.PathsOf(FontFace.DejaVuSansBold)))
        {
            try { if (File.Exists(p)) { _font = File.ReadAllBytes(p); break; } }
            catch (IOException) { }
        }
        if (_font == null) Log.Warning("MagazineHeadline -> no font file for the headline; it is left out");
        return _font;
    }

    /// <summary>
    /// The lines and the pixel size the text is laid out in, for a band of this size: one line as large as fits,
    /// or two lines split at the space nearest the middle when that gives clearly larger letters.
    /// </summary>
    public static (List<string> Lines, int Size) Layout(string text, int width, int height, float k = 1)
    {
        text = Clean(text);
        int max = (int)(MagazineCover.HeadlineMaxSize * k), min = Math.Max(8, (int)(MagazineCover.HeadlineMinSize * k));
        int one = Largest(new[] { text }, Math.Min(max, height), width);
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length > 1)
        {
            int best = 1;
            float bestDiff = float.MaxValue;
            for (int i = 1; i < words.Length; i++)
            {
                float d = MathF.Abs(string.Join(' ', words[..i]).Length - string.Join(' ', words[i..]).Length);
                if (d < bestDiff) { bestDiff = d; best = i; }
            }
            var lines = new[] { string.Join(' ', words[..best]), string.Join(' ', words[best..]) };
            int two = Largest(lines, Math.Min(max, (int)(height / 2.1f)), width);
            if (one < min || two > one * 1.25f) return (lines.ToList(), two);
        }
        return (new List<string> { text }, one);
    }

    private static int Largest(string[] lines, int from, int width)
    {
        int size = Math.Max(8, from);
        while (size > 8 && lines.Any(l => Measure(l, size) > width)) size -= Math.Max(2, size / 16);
        return size;
    }

    /// <summary>One line, control characters taken out.</summary>
    public static string Clean(string text)
    {
        var chars = (text ?? "").Select(c => char.IsControl(c) ? ' ' : c).ToArray();
        return new string(chars).Trim();
    }

    private static int Measure(string line, int size)
    {
        int w = 0;
        foreach (var cp in Codepoints(line)) w += Glyph(size, cp)?.Advance ?? size / 3;
        return w;
    }

    private static IEnumerable<int> Codepoints(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length) { yield return char.ConvertToUtf32(s[i], s[i + 1]); i++; }
            else yield return s[i];
        }
    }

    /// <summary>The headline as a new picture of <paramref name="width"/> × <paramref name="height"/>, transparent around the text.</summary>
    public static Texture2D Render(string text, int width, int height, float k = 1)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var tex = new Texture2D(width, height) { Name = "Magazine headline" };
        var (lines, size) = Layout(text, width, height, k);
        if (FontData() == null || lines.All(string.IsNullOrEmpty)) { tex.Apply(); return tex; }
        var px = tex.Pixels;
        var c = MagazineCover.HeadlineColor;
        float lineHeight = size * 1.02f;
        float top = (height - lineHeight * lines.Count) / 2;
        for (int li = 0; li < lines.Count; li++)
        {
            int pen = (width - Measure(lines[li], size)) / 2;
            int lineTop = (int)MathF.Round(top + li * lineHeight);
            foreach (var cp in Codepoints(lines[li]))
            {
                var g = Glyph(size, cp);
                if (g == null) { pen += size / 3; continue; }
                for (int gy = 0; gy < g.Height; gy++)
                {
                    int y = lineTop + g.OffsetY + gy;
                    if (y < 0 || y >= height) continue;
                    for (int gx = 0; gx < g.Width; gx++)
                    {
                        int x = pen + g.OffsetX + gx;
                        if (x < 0 || x >= width) continue;
                        byte a = g.Coverage[gy * g.Width + gx];
                        if (a == 0) continue;
                        int d = (y * width + x) * 4;
                        px[d] = c.R; px[d + 1] = c.G; px[d + 2] = c.B;
                        px[d + 3] = Math.Max(px[d + 3], a);
                    }
                }
                pen += g.Advance;
            }
        }
        tex.Apply();
        return tex;
    }

    private static unsafe GlyphBitmap? Glyph(int size, int codepoint)
    {
        if (_glyphs.TryGetValue((size, codepoint), out var g)) return g;
        var data = FontData();
        g = null;
        if (data != null)
        {
            GlyphInfo* glyphs;
            int cp = codepoint;
            fixed (byte* d = data)
                glyphs = Raylib.LoadFontData(d, data.Length, size, &cp, 1, FontType.Default);
            if (glyphs != null)
            {
                var gi = glyphs[0];
                if (gi.AdvanceX != 0 || gi.Image.Width != 0)
                {
                    int w = gi.Image.Width, h = gi.Image.Height;
                    var cov = new byte[Math.Max(0, w * h)];
                    if (gi.Image.Data != null && w > 0 && h > 0 && gi.Image.Format == PixelFormat.UncompressedGrayscale)
                        Marshal.Copy((IntPtr)gi.Image.Data, cov, 0, cov.Length);
                    else { w = 0; h = 0; cov = Array.Empty<byte>(); }
                    g = new GlyphBitmap(w, h, gi.OffsetX, gi.OffsetY, gi.AdvanceX, cov);
                }
                Raylib.UnloadFontData(glyphs, 1);
            }
        }
        _glyphs[(size, codepoint)] = g;
        return g;
    }
}
