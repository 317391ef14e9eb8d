/*
 * Draws icons for makeup products, and round colour swatches, with Skia. Draw halves the canvas
 * scale and hands over to one painter per category, which works in a 512-unit square and uses the
 * style number to choose shape or finish. Gold supplies the metal parts, Compact the case behind
 * both pan products, and Sparkle the corner glints. Swatch stands apart: it applies no scaling and
 * places its circles around (64, 62). No state is kept between calls, and rotations, scales and
 * clips sit between Save and Restore so they do not leak to the caller.
 */
using Glowette.ContentGen.Catalogue;
using SkiaSharp;

namespace Glowette.ContentGen.Art;

/// <summary>Product icons of the makeup items and colour swatches.</summary>
public static class MakeupIcons
{
    /// <summary>
    /// Categories without a case of their own are painted as blush, so a new Cat value needs a case
    /// here to get its own picture.
    /// </summary>
    public static void Draw(SKCanvas c, Cat cat, int style, SKColor col)
    {
        c.Save();
        // The f suffix forces float division and gives 0.5, where integer division would give 0
        // and collapse the drawing. The painters' centre (256, 256) lands on (128, 128).
        c.Scale(256 / 512f);
        switch (cat)
        {
            case Cat.LIPSTICK: Lipstick(c, style, col); break;
            case Cat.EYE_LINER: Liner(c, style, col); break;
            case Cat.EYE_LASH: Lashes(c, style, col); break;
            case Cat.EYE_SHADOW: Palette(c, style, col); break;
            default: Blush(c, style, col); break;
        }
        c.Restore();
    }

    static void Gold(SKCanvas c, SKPath p)
    {
        var b = p.Bounds;
        Sk.Shadow(c, p, Pal.A(Pal.Ink, 0.25f), 10, 18);
        // Both gradient points have y 0, so the colours run purely left to right across the path's
        // own bounds. The gradient follows the canvas matrix, so on a rotated tube the bands stay
        // parallel to its sides.
        using var g = Sk.Linear(new SKPoint(b.Left, 0), new SKPoint(b.Right, 0), Pal.Hex("C8902A"), Pal.Hex("FFE8A0"), Pal.Gold, Pal.Hex("B07A20"));
        c.DrawPath(p, g);
    }

    static void Lipstick(SKCanvas c, int style, SKColor col)
    {
        c.Save();
        // A negative angle turns anticlockwise, so the top leans left. The parts below are laid
        // out upright and overlap slightly (the collar ends at 310, the tube starts at 300), which
        // hides the seams.
        c.RotateDegrees(-18, 256, 256);
        using var tube = Sk.RoundRect(186, 300, 140, 170, 18);
        Gold(c, tube);
        using var collar = Sk.RoundRect(196, 250, 120, 60, 10);
        Gold(c, collar);
        using var bullet = new SKPath();
        bullet.MoveTo(206, 255);
        bullet.LineTo(206, 130);
        bullet.CubicTo(206, 90, 250, 60, 306, 50);
        bullet.LineTo(306, 255);
        bullet.Close();
        // Style 2 runs once from light to dark in three colours; the other styles use four, with
        // dark edges that make the bullet look round.
        SKColor[] cols = style == 2 ? [Pal.Lighter(col, 0.4f), col, Pal.Darker(col, 0.4f)] : [Pal.Darker(col, 0.2f), col, Pal.Lighter(col, 0.2f), Pal.Darker(col, 0.25f)];
        using (var f = Sk.Linear(new SKPoint(206, 0), new SKPoint(306, 0), cols)) c.DrawPath(bullet, f);
        if (style == 1)
        {
            using var gl = Sk.Fill(Pal.A(SKColors.White, 0.75f));
            c.DrawRoundRect(new SKRect(226, 100, 240, 240), 7, 7, gl);
        }
        if (style == 3)
        {
            using var o = Sk.Stroke(Pal.Darker(col, 0.35f), 6);
            c.DrawPath(bullet, o);
        }
        c.Restore();
        // Drawn after Restore so that the glint stays upright at (380, 120) instead of tilting
        // with the lipstick.
        Sparkle(c, 380, 120, 36);
    }

    static void Liner(SKCanvas c, int style, SKColor col)
    {
        // The stroke the liner draws, in the item's style.
        using var swoosh = Sk.Stroke(col, style == 0 ? 12 : 22);
        if (style == 2) swoosh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10);
        using var sp = new SKPath();
        sp.MoveTo(70, 390);
        sp.QuadTo(200, 330, 330, 380);
        // Styles 1 and 3 extend the curve with an upward flick; style 3 then adds a thinner,
        // lighter line above it.
        if (style is 1 or 3) sp.LineTo(420, 320);
        c.DrawPath(sp, swoosh);
        if (style == 3)
        {
            using var second = Sk.Stroke(Pal.Lighter(col, 0.3f), 12);
            using var sp2 = new SKPath();
            sp2.MoveTo(150, 330); sp2.QuadTo(260, 300, 350, 330); sp2.LineTo(430, 280);
            c.DrawPath(sp2, second);
        }
        c.Save();
        // Turns the upright pencil 40 degrees clockwise so its point meets the line. The tip (256,
        // 400) is 170 below the pivot and moves to about (147, 360), where the curve drawn earlier
        // passes at a height of about 364.
        c.RotateDegrees(40, 256, 230);
        using var body = Sk.RoundRect(226, 40, 60, 300, 30);
        using (var bf = Sk.Linear(new SKPoint(226, 0), new SKPoint(286, 0), Pal.Darker(col, 0.3f), Pal.Lighter(col, 0.3f), Pal.Darker(col, 0.2f)))
        {
            Sk.Shadow(c, body, Pal.A(Pal.Ink, 0.25f), 8, 14);
            c.DrawPath(body, bf);
        }
        using var ring = Sk.RoundRect(222, 280, 68, 30, 8);
        Gold(c, ring);
        using var tip = new SKPath();
        tip.MoveTo(232, 310); tip.LineTo(280, 310); tip.LineTo(256, 400); tip.Close();
        using (var tf = Sk.Fill(Pal.Darker(col, 0.5f))) c.DrawPath(tip, tf);
        c.Restore();
    }

    static void Lashes(SKCanvas c, int style, SKColor col)
    {
        using var lid = Sk.Stroke(col, 16);
        using var lp = new SKPath();
        lp.MoveTo(80, 260); lp.QuadTo(256, 400, 432, 260);
        using var eyeBg = Sk.Fill(Pal.A(Pal.Lilac, 0.18f));
        c.DrawOval(new SKRect(60, 150, 452, 400), eyeBg);
        c.DrawPath(lp, lid);
        var n = style == 1 ? 15 : style == 3 ? 12 : 10;
        var len = style switch { 0 => 55f, 1 => 80f, 2 => 120f, _ => 95f };
        var w = style == 1 ? 12f : style == 3 ? 5f : 8f;
        using var lash = Sk.Stroke(col, w);
        for (var i = 0; i < n; i++)
        {
            // Takes the middle of each of n equal slots, so no lash sits on a lid corner: with n =
            // 10, t runs from 0.05 to 0.95.
            var t = (i + 0.5f) / n;
            var x = 80 + 352 * t;
            // Same height as the lid curve at t, since 140 * 4 * 0.5 equals the 280 * t * (1 - t)
            // of its quadratic; at t = 0.5 both give 330. Change this together with lp, or the
            // lash roots leave the lid.
            var y = 260 + 140 * 4 * t * (1 - t) * 0.5f;
            var ang = (t - 0.5f) * 1.6f;
            // Length peaks at t = 0.6 with a factor of 1.25 and falls off to both sides, to 0.975
            // at t = 0.05.
            var l = len * (0.75f + 0.5f * (1 - Math.Abs(t - 0.6f)));
            // Lengthens lashes 0, 3, 6 and 9 of the 12, which gives a spiky, grouped look.
            if (style == 3 && i % 3 == 0) l *= 1.35f;
            using var s = new SKPath();
            s.MoveTo(x, y);
            s.QuadTo(x + MathF.Sin(ang) * l * 0.3f, y + l * 0.35f, x + MathF.Sin(ang) * l, y + l);
            c.DrawPath(s, lash);
        }
        Sparkle(c, 410, 110, 34);
    }

    /// <summary>
    /// The gold disc of radius 200 shows as a rim 24 wide around the dark one. Callers put a pan of
    /// radius 160 on top, leaving a dark gap of 16.
    /// </summary>
    static void Compact(SKCanvas c, SKColor lid)
    {
        using var shell = Sk.Circle(256, 266, 200);
        Gold(c, shell);
        using var inner = Sk.Circle(256, 266, 176);
        using var f = Sk.Fill(Pal.Hex("2A1A2E"));
        c.DrawPath(inner, f);
    }

    static void Palette(SKCanvas c, int style, SKColor col)
    {
        Compact(c, col);
        using var pan = Sk.Circle(256, 266, 160);
        // The clip turns the rectangles below into a round pan. They start at (96, 106) and
        // measure 320 a side, exactly the box around the circle.
        c.Save(); c.ClipPath(pan, antialias: true);
        switch (style)
        {
            case 0:
                using (var f = Sk.Radial(new SKPoint(220, 220), 220, Pal.Lighter(col, 0.35f), col)) c.DrawCircle(256, 266, 160, f);
                break;
            case 1:
                using (var f = Sk.Fill(Pal.Lighter(col, 0.45f))) c.DrawRect(96, 106, 320, 320, f);
                using (var f = Sk.Fill(col)) c.DrawRect(256, 106, 160, 320, f);
                break;
            case 2:
                using (var f = Sk.Linear(new SKPoint(96, 0), new SKPoint(416, 0), Pal.Lighter(col, 0.4f), col, Pal.Darker(col, 0.55f))) c.DrawRect(96, 106, 320, 320, f);
                break;
            default:
                using (var f = Sk.Fill(col)) c.DrawRect(96, 106, 320, 320, f);
                // The fixed seed makes the glitter land in the same places on every run.
                Sk.Sparkles(c, new Rng(11), new SKRect(100, 110, 412, 422), 60, Pal.A(SKColors.White, 0.9f), 4, 14);
                break;
        }
        using var hl = Sk.Fill(Pal.A(SKColors.White, 0.25f));
        c.DrawOval(new SKRect(150, 140, 290, 220), hl);
        c.Restore();
    }

    static void Blush(SKCanvas c, int style, SKColor col)
    {
        Compact(c, col);
        using var pan = Sk.Circle(256, 266, 160);
        c.Save(); c.ClipPath(pan, antialias: true);
        using (var f = Sk.Radial(new SKPoint(230, 230), 230, Pal.Lighter(col, 0.3f), col, Pal.Darker(col, 0.15f))) c.DrawCircle(256, 266, 160, f);
        using var emb = Sk.Stroke(Pal.A(Pal.Darker(col, 0.25f), 0.6f), 8);
        switch (style)
        {
            case 0: c.DrawCircle(256, 266, 70, emb); break;
            case 1:
                // Four parallel stripes rise to the right, 40 apart. The right end of the last,
                // (362, 130), is about 172 from the centre, so the pan clip trims it.
                for (var i = 0; i < 4; i++) c.DrawLine(150, 330 - i * 40, 362, 250 - i * 40, emb);
                break;
            case 2:
                using (var sun = Sk.Star(256, 266, 90, 50, 12)) c.DrawPath(sun, emb);
                break;
            default:
                using (var h = Sk.Heart(256, 266, 170)) c.DrawPath(h, emb);
                break;
        }
        using var hl = Sk.Fill(Pal.A(SKColors.White, 0.22f));
        c.DrawOval(new SKRect(150, 140, 290, 220), hl);
        c.Restore();
    }

    static void Sparkle(SKCanvas c, float x, float y, float r)
    {
        using var p = Sk.Twinkle(x, y, r);
        using var f = Sk.Fill(Pal.Gold);
        c.DrawPath(p, f);
        // The lilac companion scales with r: for (380, 120) and r = 36 it sits at about (419.6,
        // 163.2) with radius 16.2.
        using var p2 = Sk.Twinkle(x + r * 1.1f, y + r * 1.2f, r * 0.45f);
        using var f2 = Sk.Fill(Pal.Lilac);
        c.DrawPath(p2, f2);
    }

    public static void Swatch(SKCanvas c, Cat cat, SKColor col)
    {
        using var outer = Sk.Circle(64, 62, 56);
        Sk.Shadow(c, outer, Pal.A(Pal.Ink, 0.22f), 4, 10);
        using (var ring = Sk.Fill(SKColors.White)) c.DrawPath(outer, ring);
        using var inner = Sk.Circle(64, 62, 47);
        // The light centre is up and left of the disc. The far rim is about 70 from it, so the
        // darkest stop is reached just at the lower right edge.
        using (var f = Sk.RadialStops(new SKPoint(50, 44), 70, [Pal.Lighter(col, 0.3f), col, Pal.Darker(col, 0.25f)], [0, 0.55f, 1])) c.DrawPath(inner, f);
        c.Save(); c.ClipPath(inner, antialias: true);
        // Seeding from the colour's text gives a shade the same glitter on every run, while
        // different shades generally get different patterns.
        if (cat == Cat.EYE_SHADOW) Sk.Sparkles(c, new Rng(Rng.Seed(col.ToString())), new SKRect(20, 18, 108, 106), 14, Pal.A(SKColors.White, 0.7f), 2, 6);
        using (var gl = Sk.Linear(new SKPoint(0, 15), new SKPoint(0, 62), Pal.A(SKColors.White, cat == Cat.LIPSTICK ? 0.6f : 0.4f), Pal.A(SKColors.White, 0)))
            c.DrawOval(new SKRect(30, 18, 98, 62), gl);
        c.Restore();
    }
}
