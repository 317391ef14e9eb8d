/*
 * Paints one magazine sticker, chosen by a string id, at whatever size the caller asks for. Draw
 * scales the canvas so that the art can use fixed 512-unit coordinates, then opens a layer whose
 * filter adds the white edge and drop shadow once Shape has finished. Shape maps the id to a
 * drawing put together from small helpers for stars, hearts, clouds, bubbles and tags. Within a
 * case, later calls paint over earlier ones, so the order of statements is part of the picture.
 * CrownGlyph is public and can be drawn on any canvas without that edge.
 */
using SkiaSharp;

namespace Glowette.ContentGen.Art;

/// <summary>Magazine-cover stickers, drawn in a 512 canvas with a white die-cut edge.</summary>
public static class MagStickers
{
    public static void Draw(SKCanvas c, string id, float size)
    {
        c.Save();
        c.Scale(size / 512f);
        // The filter chain works on the finished layer: its alpha is grown by 9, recoloured white
        // through SrcIn, and merged beneath the artwork, where the null input stands for the layer
        // itself. The shadow is built from that merged result, so it falls from the white edge
        // rather than from the artwork.
        using (var outline = SKImageFilter.CreateColorFilter(SKColorFilter.CreateBlendMode(SKColors.White, SKBlendMode.SrcIn), SKImageFilter.CreateDilate(9, 9)))
        using (var merged = SKImageFilter.CreateMerge([outline, null!]))
        using (var shadow = SKImageFilter.CreateDropShadow(0, 8, 7, 7, Pal.A(Pal.Ink, 0.3f), merged))
        using (var layer = new SKPaint { ImageFilter = shadow })
        {
            // The filter runs when this layer is restored, so the whole shape has to be drawn in
            // between. That gives one edge around the combined silhouette; parts that overlap
            // don't get edges of their own.
            c.SaveLayer(layer);
            Shape(c, id);
            c.Restore();
        }
        c.Restore();
    }

    static void Shape(SKCanvas c, string id)
    {
        // Used by the glitter heart alone. Seeding from the id ties the scatter of its sparkles to
        // the sticker rather than to the order of drawing.
        var rng = new Rng(Rng.Seed(id));
        switch (id)
        {
            case "MAG_STAR_GOLD": Star(c, 256, 260, 200, Pal.Gold); break;
            case "MAG_STAR_PINK": Star(c, 256, 260, 200, Pal.Glow); break;
            case "MAG_STAR_BURST":
                using (var b = Sk.Star(256, 256, 220, 170, 18)) Sk.Glossy(c, b, Pal.Coral);
                using (var b2 = Sk.Circle(256, 256, 140)) Sk.Glossy(c, b2, Pal.Gold, shadow: false);
                Twinkles(c, 256, 256, 70, 1);
                break;
            case "MAG_STAR_TRIO":
                Star(c, 200, 290, 150, Pal.Gold); Star(c, 390, 170, 90, Pal.Glow); Star(c, 400, 380, 70, Pal.Lilac); break;
            case "MAG_HEART_BIG": Heart(c, 256, 266, 400, Pal.Glow); break;
            case "MAG_HEART_TRIO":
                Heart(c, 210, 290, 280, Pal.Glow); Heart(c, 380, 170, 160, Pal.Coral); Heart(c, 390, 380, 130, Pal.Lilac); break;
            case "MAG_HEART_GLITTER":
                Heart(c, 256, 266, 400, Pal.Berry);
                // Builds the same heart again as a clip so that the glitter stays inside it. Its
                // position and size must match the Heart call above, or sparkles would spill out
                // or leave a bare rim.
                using (var h = Sk.Heart(256, 266, 400)) { c.Save(); c.ClipPath(h, antialias: true); Sk.Sparkles(c, rng, new SKRect(40, 60, 470, 470), 90, Pal.A(Pal.Gold, 0.9f), 5, 16); c.Restore(); }
                break;
            case "MAG_HEART_BALLOON":
                // The string goes under the heart and the knot goes on last. The knot's triangle
                // spans y 370 to 395, so it covers the string's start at y = 380.
                using (var str = Sk.Stroke(Pal.InkSoft, 5)) { using var sp = new SKPath(); sp.MoveTo(256, 380); sp.CubicTo(220, 420, 300, 450, 250, 500); c.DrawPath(sp, str); }
                Heart(c, 256, 210, 340, Pal.Coral);
                using (var knot = new SKPath()) { knot.MoveTo(240, 395); knot.LineTo(272, 395); knot.LineTo(256, 370); knot.Close(); using var kf = Sk.Fill(Pal.Darker(Pal.Coral, 0.2f)); c.DrawPath(knot, kf); }
                break;
            case "MAG_BUBBLE_HEART":
                Bubble(c, Pal.Glow);
                // Centred on the bubble's body, not on the canvas: the body runs from y 70 to 360,
                // whose middle is 215.
                Heart(c, 256, 215, 150, Pal.Glow);
                break;
            case "MAG_BUBBLE_CLOUD":
                using (var cl = Cloud(256, 230, 1.1f))
                {
                    cl.AddPath(Tail(300, 340, 380, 470));
                    Fill(c, cl, SKColors.White, Pal.Lilac);
                }
                using (var dot = Sk.Fill(Pal.Lilac)) { c.DrawCircle(190, 235, 18, dot); c.DrawCircle(256, 235, 18, dot); c.DrawCircle(322, 235, 18, dot); }
                break;
            case "MAG_BUBBLE_SHOUT":
                using (var b = Sk.Star(256, 240, 230, 170, 14)) { b.AddPath(Tail(200, 360, 120, 490)); Fill(c, b, Pal.Gold, Pal.Coral); }
                using (var ex = Sk.Fill(Pal.Coral)) { c.DrawRoundRect(new SKRect(236, 150, 276, 280), 20, 20, ex); c.DrawCircle(256, 320, 22, ex); }
                break;
            case "MAG_BUBBLE_THOUGHT":
                using (var cl = Cloud(280, 200, 1f)) Fill(c, cl, SKColors.White, Pal.Glow);
                using (var p1 = Sk.Circle(150, 380, 34)) Fill(c, p1, SKColors.White, Pal.Glow);
                using (var p2 = Sk.Circle(100, 450, 20)) Fill(c, p2, SKColors.White, Pal.Glow);
                Star(c, 280, 200, 70, Pal.Gold);
                break;
            case "MAG_BADGE_ROSETTE":
                AppMarks.Medal(c, 256, 200, 170, Pal.Glow);
                break;
            case "MAG_BADGE_SEAL":
                using (var s = Sk.Star(256, 256, 220, 196, 24, 0)) Sk.Glossy(c, s, Pal.Lilac);
                using (var ring = Sk.Stroke(SKColors.White, 8)) c.DrawCircle(256, 256, 165, ring);
                Heart(c, 256, 262, 180, Pal.Glow);
                break;
            case "MAG_BADGE_CROWN":
                using (var d = Sk.Circle(256, 256, 210)) Sk.Glossy(c, d, Pal.Berry);
                CrownGlyph(c, 256, 270, 1.2f);
                break;
            case "MAG_BADGE_LIPS":
                using (var d = Sk.Circle(256, 256, 210)) Sk.Glossy(c, d, Pal.BlushWhite);
                // Lips are drawn in face space, and this transform puts the face-space point (0,
                // 205) at the canvas centre: 256 - 205 * 1.3 + 205 * 1.3 = 256. Changing the scale
                // means changing it in both places. The kiss sticker does the same with 2.2.
                c.Save(); c.Translate(256, 256 - 205 * 1.3f); c.Scale(1.3f); Dolls.Lips(c, Pal.Glow, 1); c.Restore();
                break;
            case "MAG_TAG_PINK": Tag(c, Pal.Glow, heart: true); break;
            case "MAG_TAG_GOLD": Tag(c, Pal.Gold, heart: false); break;
            case "MAG_SPARKLES":
                Twinkles(c, 220, 260, 170, 3);
                break;
            case "MAG_RAINBOW":
                SKColor[] bands = [Pal.Coral, Pal.Peach, Pal.Gold, Pal.Mint, Pal.Hex("6FB8E0"), Pal.Lilac];
                for (var i = 0; i < bands.Length; i++)
                {
                    using var arc = Sk.Stroke(bands[i], 30);
                    arc.StrokeCap = SKStrokeCap.Butt;
                    // The radius shrinks by the stroke width, so the bands touch without gaps: 200
                    // covers 185 to 215 and 170 covers 155 to 185. Six bands end at radius 50, and
                    // a seventh would still fit at 20. Butt caps stop the bands flat at y = 330,
                    // where the clouds drawn next cover their feet.
                    var r = 200 - i * 30;
                    c.DrawArc(new SKRect(256 - r, 330 - r, 256 + r, 330 + r), 180, 180, false, arc);
                }
                using (var cl = Cloud(90, 340, 0.55f)) Fill(c, cl, SKColors.White, Pal.Hex("D8E8FF"));
                using (var cl = Cloud(422, 340, 0.55f)) Fill(c, cl, SKColors.White, Pal.Hex("D8E8FF"));
                break;
            case "MAG_BUTTERFLY":
                // The sign mirrors the wings about x = 256, giving upper wing centres at 151 and
                // 361. Body and antennae follow the loop so that they lie on top of both sides.
                foreach (var s in new[] { -1f, 1f })
                {
                    using var up = Sk.Oval(256 + s * 105, 190, 110, 120);
                    Sk.Glossy(c, up, Pal.Lilac);
                    using var lo = Sk.Oval(256 + s * 85, 340, 75, 85);
                    Sk.Glossy(c, lo, Pal.Glow);
                    using var dot = Sk.Fill(Pal.A(SKColors.White, 0.8f));
                    c.DrawCircle(256 + s * 120, 180, 30, dot);
                    c.DrawCircle(256 + s * 90, 345, 20, dot);
                }
                using (var body = Sk.Oval(256, 270, 20, 140)) Sk.Glossy(c, body, Pal.Ink);
                using (var ant = Sk.Stroke(Pal.Ink, 6)) { c.DrawLine(250, 140, 210, 80, ant); c.DrawLine(262, 140, 302, 80, ant); }
                break;
            case "MAG_DAISY":
                for (var i = 0; i < 12; i++)
                {
                    // Twelve turns of 30 degrees close the circle. Save and Restore around each
                    // petal keep the angles from adding up, and the gold centre comes last to
                    // cover the inner ends.
                    c.Save(); c.RotateDegrees(i * 30, 256, 256);
                    using var petal = Sk.Oval(256, 140, 42, 105);
                    Sk.Glossy(c, petal, SKColors.White, shadow: false, shine: 0.2f);
                    using var edge = Sk.Stroke(Pal.A(Pal.Lilac, 0.5f), 3);
                    c.DrawPath(petal, edge);
                    c.Restore();
                }
                using (var ctr = Sk.Circle(256, 256, 70)) Sk.Glossy(c, ctr, Pal.Gold);
                break;
            case "MAG_KISS":
                c.Save(); c.Translate(256, 256 - 205 * 2.2f); c.Scale(2.2f);
                Dolls.Lips(c, Pal.Hex("E8202A"), 3);
                c.Restore();
                break;
            case "MAG_DIAMOND":
                using (var g = new SKPath())
                {
                    g.MoveTo(140, 150); g.LineTo(372, 150); g.LineTo(450, 230); g.LineTo(256, 450); g.LineTo(62, 230); g.Close();
                    Sk.Glossy(c, g, Pal.Hex("8FD8F8"));
                    using var facet = Sk.Stroke(Pal.A(SKColors.White, 0.7f), 5);
                    using var fp = new SKPath();
                    // The facet lines reuse the outline's corners, such as (62, 230) and (256,
                    // 450), so moving a corner means editing both paths.
                    fp.MoveTo(62, 230); fp.LineTo(450, 230); fp.MoveTo(140, 150); fp.LineTo(190, 230); fp.LineTo(256, 450);
                    fp.MoveTo(372, 150); fp.LineTo(322, 230); fp.LineTo(256, 450); fp.MoveTo(256, 150); fp.LineTo(190, 230); fp.MoveTo(256, 150); fp.LineTo(322, 230);
                    c.DrawPath(fp, facet);
                }
                Twinkles(c, 400, 120, 50, 1);
                break;
            case "MAG_SHADES":
                foreach (var s in new[] { -1f, 1f })
                {
                    using var l = Sk.Heart(256 + s * 110, 260, 190);
                    Sk.Glossy(c, l, Pal.Glow);
                    using var inner = Sk.Heart(256 + s * 110, 258, 140);
                    // The gradient is given in canvas coordinates rather than relative to the
                    // lens, so it has to move along if the hearts' y of about 260 changes.
                    using var lf = Sk.Linear(new SKPoint(0, 190), new SKPoint(0, 330), Pal.Hex("3A2340"), Pal.Hex("7A3A80"));
                    c.DrawPath(inner, lf);
                }
                using (var br = Sk.Stroke(Pal.Glow, 16)) { using var bp = new SKPath(); bp.MoveTo(215, 230); bp.QuadTo(256, 205, 297, 230); c.DrawPath(bp, br); }
                break;
            case "MAG_CHERRIES":
                // Both stems meet at (300, 90) and end at y = 330. The cherries reach up to y =
                // 280 and are painted afterwards, so they hide the lower ends.
                using (var stem = Sk.Stroke(Pal.Hex("3A8A4A"), 10)) { using var sp = new SKPath(); sp.MoveTo(170, 330); sp.QuadTo(220, 160, 300, 90); sp.MoveTo(350, 330); sp.QuadTo(330, 180, 300, 90); c.DrawPath(sp, stem); }
                using (var leaf = Sk.Oval(340, 100, 60, 26)) Sk.Glossy(c, leaf, Pal.Hex("5CC07A"), shadow: false);
                using (var ch = Sk.Circle(165, 360, 80)) Sk.Glossy(c, ch, Pal.Hex("E8203A"));
                using (var ch = Sk.Circle(355, 360, 80)) Sk.Glossy(c, ch, Pal.Hex("D01A3A"));
                break;
            default:
                // An unknown id doesn't fail; it yields the same picture as MAG_STAR_PINK, so a
                // misspelt id shows up as an unexpected star.
                Star(c, 256, 260, 200, Pal.Glow);
                break;
        }
    }

    static void Star(SKCanvas c, float x, float y, float r, SKColor col)
    {
        using var s = Sk.SoftStar(x, y, r, r * 0.5f);
        Sk.Glossy(c, s, col);
        // A small white glint up and to the left, in proportion to the star: for r = 200 it sits
        // 70 left and 60 above the centre with a radius of 36.
        Twinkles(c, x - r * 0.35f, y - r * 0.3f, r * 0.18f, 1);
    }

    static void Heart(SKCanvas c, float x, float y, float size, SKColor col)
    {
        using var h = Sk.Heart(x, y, size);
        Sk.Glossy(c, h, col);
    }

    /// <summary>
    /// Here n is a switch, not a count: 1 draws a single white twinkle, while anything above 1
    /// draws exactly three, in gold, Glow and Lilac. The two extra ones are placed relative to r:
    /// at (220, 260) with r = 170 the second lands at (441, 107) with radius 85.
    /// </summary>
    static void Twinkles(SKCanvas c, float x, float y, float r, int n)
    {
        using var w = Sk.Fill(SKColors.White);
        using var g = Sk.Fill(Pal.Gold);
        using var t = Sk.Twinkle(x, y, r);
        c.DrawPath(t, n > 1 ? g : w);
        if (n > 1)
        {
            using var t2 = Sk.Twinkle(x + r * 1.3f, y - r * 0.9f, r * 0.5f);
            using var t3 = Sk.Twinkle(x + r * 1.1f, y + r * 0.9f, r * 0.35f);
            using var p = Sk.Fill(Pal.Glow);
            c.DrawPath(t2, p);
            using var l = Sk.Fill(Pal.Lilac);
            c.DrawPath(t3, l);
        }
    }

    static void Fill(SKCanvas c, SKPath p, SKColor fill, SKColor line)
    {
        // Simplify rewrites the path as contours that don't overlap, so the stroke follows the
        // edge of the filled area instead of crossing it wherever parts meet. It can return null,
        // and then a copy is used: pp is disposed here, while p still belongs to the caller.
        using var pp = p.Simplify() ?? new SKPath(p);
        // The gradient follows the path's own bounds, running from the plain fill at the top to a
        // slight tint of the line colour at the bottom, whatever the shape's size or place.
        using var f = Sk.Linear(new SKPoint(0, pp.Bounds.Top), new SKPoint(0, pp.Bounds.Bottom), fill, Pal.Mix(fill, line, 0.15f));
        c.DrawPath(pp, f);
        using var s = Sk.Stroke(line, 12);
        c.DrawPath(pp, s);
    }

    static void Bubble(SKCanvas c, SKColor line)
    {
        using var b = new SKPath();
        b.AddRoundRect(new SKRect(40, 70, 472, 360), 90, 90);
        b.AddPath(Tail(150, 340, 100, 470));
        Fill(c, b, SKColors.White, line);
    }

    static SKPath Tail(float x, float y, float tipX, float tipY)
    {
        var p = new SKPath();
        // The base runs 50 either side of x and lies 20 above y, so (150, 340) gives a base from
        // (100, 320) to (200, 320). Only the tip is given exactly.
        p.MoveTo(x - 50, y - 20); p.LineTo(tipX, tipY); p.LineTo(x + 50, y - 20); p.Close();
        return p;
    }

    static SKPath Cloud(float cx, float cy, float s)
    {
        var p = new SKPath();
        // Offsets and radii are all multiplied by s, so the cloud keeps its form. It reaches 210 *
        // s to the left and 220 * s to the right of cx: at 256 with s = 1.1 that is 25 to 498,
        // close to the full canvas width.
        foreach (var (dx, dy, r) in new[] { (-120f, 20f, 90f), (-40f, -50f, 110f), (70f, -40f, 100f), (140f, 30f, 80f), (20f, 60f, 100f), (-90f, 70f, 70f) })
            p.AddCircle(cx + dx * s, cy + dy * s, r * s);
        var simple = p.Simplify() ?? new SKPath(p);
        // The merged outline is a separate path, so the working one can go. The caller owns the
        // result and has to dispose it.
        p.Dispose();
        return simple;
    }

    static void Tag(SKCanvas c, SKColor col, bool heart)
    {
        using var t = new SKPath();
        t.MoveTo(130, 110); t.LineTo(420, 110); t.QuadTo(460, 110, 460, 150); t.LineTo(460, 362); t.QuadTo(460, 402, 420, 402);
        t.LineTo(130, 402); t.LineTo(40, 256); t.Close();
        Sk.Glossy(c, t, col);
        using var hole = Sk.Fill(SKColors.White);
        c.DrawCircle(120, 256, 20, hole);
        using var str = Sk.Stroke(Pal.InkSoft, 5);
        using var sp = new SKPath();
        // Starts at the centre of the hole and is drawn after it, so the string appears to come
        // out through the white disc.
        sp.MoveTo(120, 256); sp.CubicTo(60, 200, 40, 120, 90, 60);
        c.DrawPath(sp, str);
        using var dash = Sk.Stroke(Pal.A(SKColors.White, 0.7f), 5);
        // Must be set before the rectangle is drawn; the pattern is 14 units of line and 12 of
        // gap.
        dash.PathEffect = SKPathEffect.CreateDash([14, 12], 0);
        c.DrawRoundRect(new SKRect(180, 140, 435, 372), 24, 24, dash);
        if (heart) Heart(c, 308, 262, 150, SKColors.White);
        else { using var s = Sk.SoftStar(308, 262, 90, 45); Sk.Glossy(c, s, SKColors.White, shadow: false); }
    }

    /// <summary>
    /// Draws a crown around (x, y), with each offset multiplied by s. It spans 130 * s to either
    /// side, 110 * s up and 60 * s down, so it sits higher than y. The badge passes y = 270 with s
    /// = 1.2, which gives 138 to 342.
    /// </summary>
    public static void CrownGlyph(SKCanvas c, float x, float y, float s)
    {
        using var p = new SKPath();
        p.MoveTo(x - 110 * s, y + 60 * s); p.LineTo(x - 130 * s, y - 80 * s); p.LineTo(x - 55 * s, y - 20 * s); p.LineTo(x, y - 110 * s);
        p.LineTo(x + 55 * s, y - 20 * s); p.LineTo(x + 130 * s, y - 80 * s); p.LineTo(x + 110 * s, y + 60 * s); p.Close();
        Sk.Glossy(c, p, Pal.Gold);
    }
}
