/*
 * Supplies the colours, random numbers, fonts, paints and shapes that drawing code builds on. Pal
 * derives tints from fixed colours, Rng yields a repeatable sequence from a seed, and Fonts loads
 * typefaces once. The factories in Sk return new SKPaint or SKPath objects that hold native memory
 * and belong to the caller, which should dispose them. Its drawing helpers dispose what they
 * create and pair their canvas Save calls with Restore. Only Rng carries state that changes from
 * call to call, so the order of its calls decides the result.
 */
using SkiaSharp;

namespace Glowette.ContentGen.Art;

/// <summary>The app palette.</summary>
public static class Pal
{
    public static readonly SKColor Glow = Hex("FF4F9A");
    public static readonly SKColor Berry = Hex("B0186A");
    public static readonly SKColor Lilac = Hex("B98CFF");
    public static readonly SKColor Peach = Hex("FFB38A");
    public static readonly SKColor Gold = Hex("FFC94D");
    public static readonly SKColor Mint = Hex("3CCFA8");
    public static readonly SKColor Coral = Hex("FF5A5F");
    public static readonly SKColor Ink = Hex("3A2340");
    public static readonly SKColor InkSoft = Hex("7A6384");
    public static readonly SKColor BlushWhite = Hex("FFF4F8");
    public static readonly SKColor PageTop = Hex("FFE3F0");
    public static readonly SKColor PageBottom = Hex("EBDDFF");

    /// <summary>
    /// Reads RRGGBB with or without a leading #: FFB38A gives 255, 179, 138. The result is opaque,
    /// because the byte casts keep 24 bits and drop higher digits. Text that is not hexadecimal
    /// throws, and for the fields above that would surface as a type initialisation failure.
    /// </summary>
    public static SKColor Hex(string hex)
    {
        var v = Convert.ToUInt32(hex.TrimStart('#'), 16);
        return new SKColor((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>
    /// Blends all four channels, alpha included. t is clamped, so 0 or less returns a and 1 or more
    /// returns b; fractions are cut off, not rounded (100 to 255 at 0.5 is 177.5, stored as 177).
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new SKColor((byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>
    /// White takes on the alpha of c first, so that blending changes the colour but not its
    /// transparency.
    /// </summary>
    public static SKColor Lighter(SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);
    /// <summary>
    /// Moves towards a dark plum, not pure black. A channel already below the target rises: blue 0
    /// at t = 0.5 becomes 12.
    /// </summary>
    public static SKColor Darker(SKColor c, float t) => Mix(c, new SKColor(20, 8, 24, c.Alpha), t);
    /// <summary>
    /// Replaces the existing alpha and does not multiply it. 0.25 becomes 63, and values outside 0
    /// to 1 are clamped.
    /// </summary>
    public static SKColor A(SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp(alpha * 255, 0, 255));
}

/// <summary>A small deterministic random source (same sequence on every machine and run).</summary>
public sealed class Rng(uint seed)
{
    /// <summary>
    /// Zero is replaced because the shifts and XORs below would turn a zero state into zero for
    /// ever.
    /// </summary>
    uint _s = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>
    /// One xorshift step. It maps nonzero states only to nonzero states, so the sequence cannot get
    /// stuck at zero.
    /// </summary>
    public uint NextU()
    {
        _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
        return _s;
    }

    /// <summary>
    /// Keeps the top 24 bits, which a float holds exactly, so the result is at least 0 and stays
    /// below 1. Dividing all 32 bits could round up to 1.
    /// </summary>
    public float Next() => (NextU() >> 8) / 16777216f;
    public float Range(float a, float b) => a + (b - a) * Next();
    /// <summary>
    /// Gives 0 to n - 1. n must be positive; zero throws a division error.
    /// </summary>
    public int Int(int n) => (int)(NextU() % (uint)n);

    /// <summary>
    /// FNV-1a style hash taken over UTF-16 characters, relying on the multiplication wrapping at 32
    /// bits. Unlike string.GetHashCode in modern .NET, it gives the same value in every process,
    /// which repeatable pictures need.
    /// </summary>
    public static uint Seed(string s)
    {
        var h = 2166136261u;
        foreach (var ch in s) { h ^= ch; h *= 16777619u; }
        return h;
    }
}

public static class Fonts
{
    /// <summary>
    /// Falls back to the default typeface both when the file is absent and when Skia cannot read
    /// it, so text still draws but its look and width depend on the fonts installed.
    /// </summary>
    static SKTypeface Load(string path) => File.Exists(path) ? SKTypeface.FromFile(path) ?? SKTypeface.Default : SKTypeface.Default;

    public static readonly SKTypeface Lobster = Load("/usr/share/fonts/opentype/lobster/lobster.otf");
    public static readonly SKTypeface Script = Load("/usr/share/fonts/opentype/dancingscript/DancingScript-Bold.otf");
    public static readonly SKTypeface QuickBold = Load("/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf");
    public static readonly SKTypeface Sans = Load("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
}

public static class Sk
{
    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Round caps reach half the width past each end: an 8-wide line from 18 to 78 covers 14 to 82.
    /// </summary>
    public static SKPaint Stroke(SKColor c, float w) => new()
    {
        IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = w,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// Without positions the colours are spread evenly: three sit at 0, 0.5 and 1. Clamp continues
    /// the end colours beyond a and b.
    /// </summary>
    public static SKPaint Linear(SKPoint a, SKPoint b, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(a, b, colors, null, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// stops needs one entry per colour, in ascending order from 0 to 1.
    /// </summary>
    public static SKPaint LinearStops(SKPoint a, SKPoint b, SKColor[] colors, float[] stops) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(a, b, colors, stops, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint c, float r, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(c, r, colors, null, SKShaderTileMode.Clamp),
    };

    public static SKPaint RadialStops(SKPoint c, float r, SKColor[] colors, float[] stops) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(c, r, colors, stops, SKShaderTileMode.Clamp),
    };

    public static SKPaint Blurred(SKColor c, float sigma) => new()
    {
        IsAntialias = true, Color = c, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
    };

    /// <summary>
    /// Changes the paint passed in and returns that same object, so there is still just one paint
    /// to dispose.
    /// </summary>
    public static SKPaint WithBlur(SKPaint p, float sigma)
    {
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        return p;
    }

    /// <summary>Draws a soft drop shadow of the path.</summary>
    public static void Shadow(SKCanvas c, SKPath path, SKColor color, float dy, float blur)
    {
        // Skia takes a sigma, so the blur size is halved: 18 becomes 9. Call this before painting
        // the shape, or the shadow covers it.
        using var p = Blurred(color, blur / 2);
        c.Save();
        c.Translate(0, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    public static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    /// <summary>
    /// Takes width and height, while SKRect wants right and bottom: x 186 with w 140 ends at 326.
    /// </summary>
    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    public static SKPath Star(float cx, float cy, float ro, float ri, int points = 5, float rot = -MathF.PI / 2)
    {
        var p = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? ro : ri;
            // Even steps are tips and odd ones are notches, half a tip apart: 36 degrees for five
            // points. The default rot starts at the top because y grows downwards.
            var a = rot + i * MathF.PI / points;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>Star with rounded tips (a softer, toy-like star).</summary>
    public static SKPath SoftStar(float cx, float cy, float ro, float ri, int points = 5)
    {
        using var sharp = Star(cx, cy, ro, ri, points);
        using var effect = SKPathEffect.CreateCorner(ro * 0.12f);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var result = new SKPath();
        // Bakes the rounded corners into the path itself, so the result no longer needs the paint
        // or effect, which are disposed on return.
        paint.GetFillPath(sharp, result);
        return result;
    }

    public static SKPath Heart(float cx, float cy, float size)
    {
        var s = size / 2;
        var p = new SKPath();
        // Starts at the bottom tip, goes up the left side to the notch and mirrors back down the
        // right. With size 170, s is 85, the tip is 80.75 below cy and the notch 38.25 above.
        p.MoveTo(cx, cy + s * 0.95f);
        p.CubicTo(cx - s * 1.1f, cy + s * 0.2f, cx - s * 1.05f, cy - s * 0.95f, cx - s * 0.5f, cy - s * 0.9f);
        p.CubicTo(cx - s * 0.2f, cy - s * 0.88f, cx, cy - s * 0.6f, cx, cy - s * 0.45f);
        p.CubicTo(cx, cy - s * 0.6f, cx + s * 0.2f, cy - s * 0.88f, cx + s * 0.5f, cy - s * 0.9f);
        p.CubicTo(cx + s * 1.05f, cy - s * 0.95f, cx + s * 1.1f, cy + s * 0.2f, cx, cy + s * 0.95f);
        p.Close();
        return p;
    }

    /// <summary>A four-point twinkle.</summary>
    public static SKPath Twinkle(float cx, float cy, float r)
    {
        var p = new SKPath();
        // Control points this near the centre pull the sides inwards. At 0.5 * r they would lie on
        // the straight edges and give a plain diamond.
        var k = r * 0.18f;
        p.MoveTo(cx, cy - r);
        p.QuadTo(cx + k, cy - k, cx + r, cy);
        p.QuadTo(cx + k, cy + k, cx, cy + r);
        p.QuadTo(cx - k, cy + k, cx - r, cy);
        p.QuadTo(cx - k, cy - k, cx, cy - r);
        p.Close();
        return p;
    }

    /// <summary>Fills a path with a glossy top-to-bottom gradient, a soft shadow and a white shine.</summary>
    public static void Glossy(SKCanvas c, SKPath path, SKColor baseColor, bool shadow = true, float shine = 0.55f)
    {
        var b = path.Bounds;
        // Offset and blur follow the height, so a shape 100 tall gets a shadow 5 lower with blur
        // 8, and looks alike at other sizes.
        if (shadow) Shadow(c, path, Pal.A(Pal.Darker(baseColor, 0.5f), 0.35f), b.Height * 0.05f, b.Height * 0.08f);
        using (var fill = Linear(new SKPoint(b.MidX, b.Top), new SKPoint(b.MidX, b.Bottom), Pal.Lighter(baseColor, 0.25f), baseColor, Pal.Darker(baseColor, 0.25f)))
            c.DrawPath(path, fill);
        c.Save();
        // Keeps the shine oval within the outline; its gradient fades to nothing at mid-height,
        // where the oval ends too.
        c.ClipPath(path, antialias: true);
        using (var hi = Linear(new SKPoint(b.MidX, b.Top), new SKPoint(b.MidX, b.Top + b.Height * 0.5f), Pal.A(SKColors.White, shine), Pal.A(SKColors.White, 0)))
            c.DrawOval(new SKRect(b.Left + b.Width * 0.12f, b.Top + b.Height * 0.04f, b.Right - b.Width * 0.12f, b.Top + b.Height * 0.5f), hi);
        c.Restore();
    }

    public static void Sparkles(SKCanvas c, Rng rng, SKRect area, int count, SKColor color, float minR, float maxR)
    {
        using var p = Fill(color);
        for (var i = 0; i < count; i++)
        {
            // Position, size and kind are drawn in a fixed order, and a dot takes one number more
            // than a twinkle. Reordering these calls changes every picture made from a given seed.
            var x = rng.Range(area.Left, area.Right);
            var y = rng.Range(area.Top, area.Bottom);
            var r = rng.Range(minR, maxR);
            if (rng.Next() < 0.5f)
            {
                using var tw = Twinkle(x, y, r);
                c.DrawPath(tw, p);
            }
            else
            {
                p.Color = color.WithAlpha((byte)(color.Alpha * rng.Range(0.4f, 1f)));
                c.DrawCircle(x, y, r * 0.3f, p);
                // Restores the full colour, since the next twinkle uses the same paint and would
                // otherwise inherit the dot's weaker alpha.
                p.Color = color;
            }
        }
    }

    public static void PageGradient(SKCanvas c, float w, float h)
    {
        using var p = Linear(new SKPoint(0, 0), new SKPoint(0, h), Pal.PageTop, Pal.PageBottom);
        c.DrawRect(0, 0, w, h, p);
    }

    /// <summary>
    /// y is the baseline, not the top, and align decides whether x marks the left, centre or right
    /// of the text.
    /// </summary>
    public static void Text(SKCanvas c, string text, float x, float y, SKTypeface face, float size, SKPaint paint, SKTextAlign align = SKTextAlign.Center)
    {
        using var font = new SKFont(face, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        c.DrawText(text, x, y, align, font, paint);
    }

    public static float TextWidth(string text, SKTypeface face, float size)
    {
        using var font = new SKFont(face, size);
        return font.MeasureText(text);
    }

    public static SKPath TextPath(string text, float x, float y, SKTypeface face, float size)
    {
        using var font = new SKFont(face, size);
        var w = font.MeasureText(text);
        // Glyph paths start at their left edge, so half the measured width is taken off to centre
        // on x: width 120 at x = 200 starts at 140.
        var path = font.GetTextPath(text, new SKPoint(x - w / 2, y));
        return path;
    }
}
