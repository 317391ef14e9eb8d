/*
 * Draws one wearable accessory onto a Skia canvas from its kind and two colours. Draw is the way
 * in and picks a method per kind, and shared helpers such as Metal, Gem, Bow and Flower build up
 * the details. Coordinates have x = 0 in the middle of the face and y growing downwards, so
 * head-top pieces have negative y and the ears lie near x = ±212. Paired parts are drawn in a loop
 * over s = -1 and 1, which mirrors the x values. Later strokes cover earlier ones, so the order of
 * drawing matters throughout.
 */
using Glowette.ContentGen.Catalogue;
using SkiaSharp;

namespace Glowette.ContentGen.Art;

/// <summary>Accessories in the same face space as the wigs.</summary>
public static class Accessories
{
    /// <summary>
    /// A kind without a case draws nothing and raises no error, so a new AccessoryKind needs its
    /// own line here.
    /// </summary>
    public static void Draw(SKCanvas c, AccessoryLook look)
    {
        var main = Pal.Hex(look.Main);
        var accent = Pal.Hex(look.Accent);
        // Seeded from the look's name, so a look comes out the same on each run. Renaming a look
        // changes its random details.
        var rng = new Rng(Rng.Seed(look.Name));
        switch (look.Kind)
        {
            // A lens function gets the lens centre x and the side s. Hearts and circles ignore s
            // because both of their sides look alike.
            case AccessoryKind.CatEyeShades: Glasses(c, main, accent, CatEyeLens, tinted: true); break;
            case AccessoryKind.HeartShades: Glasses(c, main, accent, (x, s) => Sk.Heart(x, 4, 150), tinted: true); break;
            case AccessoryKind.RoundGlasses: Glasses(c, main, accent, (x, s) => Sk.Circle(x, 2, 70), tinted: false); break;
            case AccessoryKind.HoopEarrings: Hoops(c, main, accent); break;
            case AccessoryKind.PearlDrops: Pearls(c, main, accent); break;
            case AccessoryKind.Tiara: Lowered(c, 50, () => Tiara(c, main, accent)); break;
            case AccessoryKind.Crown: Lowered(c, 60, () => Crown(c, main, accent)); break;
            case AccessoryKind.BigBow: Bow(c, 130, -270, 1.2f, main, accent, 18); break;
            case AccessoryKind.FlowerCrown: FlowerCrown(c, main, accent, rng); break;
            case AccessoryKind.Beret: Lowered(c, 100, () => Beret(c, main, accent)); break;
            case AccessoryKind.CatEars: Lowered(c, 30, () => CatEars(c, main, accent)); break;
            case AccessoryKind.Headband: Headband(c, main, accent); break;
            case AccessoryKind.StarClips: StarClips(c, main, accent); break;
            case AccessoryKind.SunHat: Lowered(c, 70, () => SunHat(c, main, accent)); break;
        }
    }

    /// <summary>Draws a head-top piece lower, so it sits on the head rather than on top of big hair.</summary>
    static void Lowered(SKCanvas c, float dy, Action draw)
    {
        // The shift is undone by Restore, so it cannot reach the next drawing. The crown's middle
        // tip at -490, for example, ends up at -430.
        c.Save();
        c.Translate(0, dy);
        draw();
        c.Restore();
    }

    /// <summary>
    /// The side s mirrors the shape so that the raised tip points outwards: the right lens (x = 95,
    /// s = 1) runs from 23 near the nose to 187, and the left one from -23 to -187. The caller
    /// disposes the path.
    /// </summary>
    static SKPath CatEyeLens(float x, float s)
    {
        var p = new SKPath();
        p.MoveTo(x - s * 72, -10);
        p.CubicTo(x - s * 70, -55, x + s * 40, -60, x + s * 92, -62);
        p.CubicTo(x + s * 85, -20, x + s * 80, 40, x + s * 20, 55);
        p.CubicTo(x - s * 40, 65, x - s * 75, 40, x - s * 72, -10);
        p.Close();
        return p;
    }

    /// <summary>
    /// Builds the glasses from back to front: arms, then for each lens its shadow, glass,
    /// reflection, rim and glint, and the bridge last. The lens function is called once per side,
    /// and the paths it makes are disposed in the loop.
    /// </summary>
    static void Glasses(SKCanvas c, SKColor frame, SKColor accent, Func<float, float, SKPath> lens, bool tinted)
    {
        using var shadow = Sk.Blurred(Pal.A(SKColors.Black, 0.25f), 6);
        var lenses = new[] { lens(-95, -1), lens(95, 1) };
        // Temples towards the ears.
        using (var arm = Sk.Stroke(Pal.Darker(frame, 0.1f), 12))
        {
            // Drawn before the lenses, so the rims cover the inner ends of the arms.
            c.DrawLine(-160, -30, -212, -20, arm);
            c.DrawLine(160, -30, 212, -20, arm);
        }
        foreach (var l in lenses)
        {
            c.Save(); c.Translate(0, 8); c.DrawPath(l, shadow); c.Restore();
            var b = l.Bounds;
            // Sunglasses get a nearly solid gradient (alpha 0.92 to 0.85), while clear glasses get
            // a faint tint of 0.18 that leaves the eyes visible.
            if (tinted)
            {
                using var fill = Sk.Linear(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), Pal.A(Pal.Darker(accent, 0.35f), 0.92f), Pal.A(Pal.Mix(accent, frame, 0.4f), 0.85f));
                c.DrawPath(l, fill);
            }
            else
            {
                using var fill = Sk.Fill(Pal.A(Pal.Lighter(accent, 0.5f), 0.18f));
                c.DrawPath(l, fill);
            }
            // The slanted reflection runs from the top to the bottom of the bounding box, so it
            // needs the clip to stay inside a round or heart-shaped lens.
            c.Save(); c.ClipPath(l, antialias: true);
            using (var refl = Sk.Fill(Pal.A(SKColors.White, tinted ? 0.35f : 0.3f)))
            {
                using var r = new SKPath();
                r.MoveTo(b.Left + b.Width * 0.2f, b.Bottom);
                r.LineTo(b.Left + b.Width * 0.55f, b.Top);
                r.LineTo(b.Left + b.Width * 0.7f, b.Top);
                r.LineTo(b.Left + b.Width * 0.35f, b.Bottom);
                r.Close();
                c.DrawPath(r, refl);
            }
            c.Restore();
            // Drawn after Restore, because the lens clip would cut off the outer 7 of the rim's 14
            // units.
            using var rim = Sk.Stroke(frame, 14);
            rim.Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom),
                [Pal.Lighter(frame, 0.35f), frame, Pal.Darker(frame, 0.3f)], null, SKShaderTileMode.Clamp);
            c.DrawPath(l, rim);
            using var glint = Sk.Stroke(Pal.A(SKColors.White, 0.6f), 4);
            // Skia measures angles clockwise from the right, so 200 to 250 degrees is the upper
            // left, where the light falls.
            c.DrawArc(new SKRect(b.Left + 6, b.Top + 6, b.Right - 6, b.Bottom - 6), 200, 50, false, glint);
            l.Dispose();
        }
        using var bridge = Sk.Stroke(frame, 12);
        using var bp = new SKPath();
        bp.MoveTo(-28, -12);
        bp.QuadTo(0, -32, 28, -12);
        c.DrawPath(bp, bridge);
    }

    /// <summary>
    /// Strokes a path so that it looks like a metal wire: a blurred shadow moved by (3, 6), a
    /// diagonal light and dark gradient over the path's bounds, and a thin white line along the
    /// middle. The line has a quarter of the width, so 14 gives 3.5. The path stays the caller's to
    /// dispose.
    /// </summary>
    static void Metal(SKCanvas c, SKPath p, SKColor main, float width)
    {
        var b = p.Bounds;
        using var sh = Sk.Stroke(Pal.A(SKColors.Black, 0.25f), width);
        sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
        c.Save(); c.Translate(3, 6); c.DrawPath(p, sh); c.Restore();
        using var s = Sk.Stroke(main, width);
        s.Shader = SKShader.CreateLinearGradient(new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Bottom),
            [Pal.Lighter(main, 0.6f), main, Pal.Darker(main, 0.35f), Pal.Lighter(main, 0.3f)], null, SKShaderTileMode.Clamp);
        c.DrawPath(p, s);
        using var hl = Sk.Stroke(Pal.A(SKColors.White, 0.55f), width * 0.25f);
        c.DrawPath(p, hl);
    }

    /// <summary>
    /// An eight-pointed star with radii r and 0.8 r reads as a cut stone. The gradient centre and
    /// the white dot both sit up and to the left, so that the light agrees with the pearls.
    /// </summary>
    static void Gem(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var g = Sk.RadialStops(new SKPoint(x - r * 0.3f, y - r * 0.3f), r * 1.4f, [Pal.Lighter(color, 0.6f), color, Pal.Darker(color, 0.4f)], [0, 0.5f, 1]);
        using var p = Sk.Star(x, y, r, r * 0.8f, 8, 0);
        c.DrawPath(p, g);
        using var w = Sk.Fill(Pal.A(SKColors.White, 0.85f));
        c.DrawCircle(x - r * 0.3f, y - r * 0.35f, r * 0.22f, w);
    }

    static void Hoops(SKCanvas c, SKColor main, SKColor accent)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            using var stud = Sk.Circle(s * 212, 118, 9);
            Sk.Glossy(c, stud, main);
            // The hoop's top is at 182 - 58 = 124, inside the stud, which reaches down to 127, so
            // the two look joined.
            using var hoop = Sk.Oval(s * 214, 182, 50, 58);
            Metal(c, hoop, main, 11);
        }
    }

    static void Pearls(SKCanvas c, SKColor main, SKColor accent)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            using var chain = Sk.Stroke(Pal.Hex("D8D0E0"), 4);
            c.DrawLine(s * 212, 120, s * 214, 175, chain);
            // A small pearl on the ear lobe and a large one below. The large one starts at 200 -
            // 26 = 174, so it covers the chain's end at 175.
            foreach (var (y, r) in new[] { (118f, 12f), (200f, 26f) })
            {
                using var shadow = Sk.Blurred(Pal.A(SKColors.Black, 0.25f), 5);
                c.DrawCircle(s * 214 + 2, y + 5, r, shadow);
                using var pearl = Sk.RadialStops(new SKPoint(s * 214 - r * 0.35f, y - r * 0.4f), r * 1.5f, [SKColors.White, main, Pal.Darker(accent, 0.15f)], [0, 0.45f, 1]);
                c.DrawCircle(s * 214, y, r, pearl);
                using var glint = Sk.Fill(Pal.A(SKColors.White, 0.9f));
                c.DrawCircle(s * 214 - r * 0.35f, y - r * 0.4f, r * 0.22f, glint);
            }
        }
    }

    static void Tiara(SKCanvas c, SKColor main, SKColor accent)
    {
        using var band = new SKPath();
        band.MoveTo(-200, -230);
        band.QuadTo(0, -320, 200, -230);
        Metal(c, band, main, 14);
        using var peaks = new SKPath();
        var pts = new List<SKPoint>();
        // Thirteen points form a zigzag: odd ones are peaks and even ones the valleys between
        // them.
        for (var i = 0; i <= 12; i++)
        {
            var t = i / 12f;
            var x = -180 + 360 * t;
            // The bracket is 0 at both ends and 1 in the middle, so the base line arches from -252
            // up to -290, much as the band does.
            var baseY = -252 - 38 * (1 - (2 * t - 1) * (2 * t - 1));
            // Peaks rise by 45, and by 70 on either side of the centre heart. Point 5 has x = -30
            // and a base near -289, so its tip is near -359.
            var h = i % 2 == 1 ? (i == 5 || i == 7 ? 70 : 45) : 8;
            if (i == 6) h = 8;
            pts.Add(new SKPoint(x, baseY - h));
        }
        peaks.MoveTo(pts[0]);
        for (var i = 1; i < pts.Count; i++) peaks.LineTo(pts[i]);
        Metal(c, peaks, main, 10);
        // Centre heart peak.
        using var heart = Sk.Heart(0, -330, 70);
        Metal(c, heart, main, 9);
        Gem(c, 0, -332, 18, accent);
        // Starts at 1 in steps of 2, so the gems land on the peaks only. They come after the metal
        // so that they cover the tips.
        for (var i = 1; i <= 11; i += 2) Gem(c, pts[i].X, pts[i].Y, i == 5 || i == 7 ? 13 : 10, accent);
    }

    static void Crown(SKCanvas c, SKColor main, SKColor accent)
    {
        using var p = new SKPath();
        p.MoveTo(-150, -300);
        p.LineTo(-175, -450);
        p.LineTo(-90, -380);
        p.LineTo(0, -490);
        p.LineTo(90, -380);
        p.LineTo(175, -450);
        p.LineTo(150, -300);
        p.QuadTo(0, -270, -150, -300);
        p.Close();
        using var sh = Sk.Blurred(Pal.A(SKColors.Black, 0.3f), 10);
        c.Save(); c.Translate(0, 12); c.DrawPath(p, sh); c.Restore();
        using (var fill = Sk.Linear(new SKPoint(-150, -490), new SKPoint(150, -280), Pal.Lighter(main, 0.55f), main, Pal.Darker(main, 0.3f), Pal.Lighter(main, 0.2f)))
            c.DrawPath(p, fill);
        using (var rim = Sk.Stroke(Pal.Darker(main, 0.35f), 5)) c.DrawPath(p, rim);
        using (var band = Sk.Linear(new SKPoint(0, -335), new SKPoint(0, -295), Pal.Lighter(main, 0.4f), Pal.Darker(main, 0.25f)))
        {
            using var bp = new SKPath();
            // The band's lower edge repeats the crown's own curve, so the two match exactly. The
            // upper corners at ±157 lie on the slanted sides: at y = -340 a side is 25 × 40 / 150,
            // or about 7, further out than 150.
            bp.MoveTo(-157, -340); bp.QuadTo(0, -310, 157, -340); bp.LineTo(150, -300); bp.QuadTo(0, -270, -150, -300); bp.Close();
            c.DrawPath(bp, band);
        }
        // The balls sit 5 above the three tips. They cast no shadow, which would fall on the crown
        // itself.
        foreach (var (x, y) in new[] { (-175f, -455f), (0f, -495f), (175f, -455f) })
        {
            using var ball = Sk.Circle(x, y, 16);
            Sk.Glossy(c, ball, main, shadow: false);
        }
        Gem(c, 0, -318, 20, accent);
        Gem(c, -90, -322, 14, Pal.Lighter(accent, 0.3f));
        Gem(c, 90, -322, 14, Pal.Lighter(accent, 0.3f));
        using var hl = Sk.Blurred(Pal.A(SKColors.White, 0.45f), 8);
        c.DrawOval(new SKRect(-120, -420, -60, -350), hl);
    }

    /// <summary>
    /// Draws a bow around its knot at (0, 0), which the canvas then moves to (x, y). The tilt is in
    /// degrees, and clockwise when positive.
    /// </summary>
    public static void Bow(SKCanvas c, float x, float y, float scale, SKColor main, SKColor accent, float tilt)
    {
        c.Save();
        // The calls take effect on the shape in reverse: it is scaled, then turned, then moved. In
        // another order the scale or the tilt would also shift the bow's position.
        c.Translate(x, y);
        c.RotateDegrees(tilt);
        c.Scale(scale);
        // The tails come first, so that the loops overlap them, and the knot at the end hides
        // where all four parts meet.
        foreach (var s in new[] { -1f, 1f })
        {
            using var tail = new SKPath();
            tail.MoveTo(s * 8, 10);
            tail.QuadTo(s * 30, 60, s * 55, 110);
            tail.LineTo(s * 35, 100);
            tail.LineTo(s * 28, 125);
            tail.QuadTo(s * 10, 60, s * -4, 14);
            tail.Close();
            Sk.Glossy(c, tail, Pal.Darker(main, 0.1f));
        }
        foreach (var s in new[] { -1f, 1f })
        {
            using var loop = new SKPath();
            loop.MoveTo(0, 0);
            loop.CubicTo(s * 40, -80, s * 120, -70, s * 115, -5);
            loop.CubicTo(s * 118, 55, s * 45, 60, 0, 0);
            loop.Close();
            Sk.Glossy(c, loop, main);
            using var fold = Sk.Stroke(Pal.A(Pal.Darker(main, 0.4f), 0.5f), 5);
            using var fp = new SKPath();
            fp.MoveTo(s * 20, -5);
            fp.QuadTo(s * 60, -20, s * 90, -10);
            c.DrawPath(fp, fold);
            using var dots = Sk.Fill(Pal.A(accent, 0.9f));
            c.DrawCircle(s * 70, -30, 8, dots);
            c.DrawCircle(s * 90, 15, 6, dots);
            c.DrawCircle(s * 45, 20, 6, dots);
        }
        using var knot = Sk.Oval(0, 0, 26, 30);
        Sk.Glossy(c, knot, Pal.Darker(main, 0.05f));
        c.Restore();
    }

    /// <summary>
    /// Five petals stand 72 degrees apart. Their centres are 0.55 r out and their radius is 0.5 r,
    /// so the flower reaches 1.05 r, or 42 for r = 40. The angle rot is in radians, unlike the
    /// degrees the canvas takes.
    /// </summary>
    static void Flower(SKCanvas c, float x, float y, float r, SKColor petal, SKColor centre, float rot)
    {
        for (var i = 0; i < 5; i++)
        {
            var a = rot + i * MathF.PI * 2 / 5;
            using var p = Sk.Oval(x + MathF.Cos(a) * r * 0.55f, y + MathF.Sin(a) * r * 0.55f, r * 0.5f, r * 0.5f);
            // Only the first petal casts a shadow, since those of the others would darken the
            // petals already drawn.
            Sk.Glossy(c, p, petal, shadow: i == 0, shine: 0.35f);
        }
        using var ctr = Sk.Circle(x, y, r * 0.32f);
        Sk.Glossy(c, ctr, centre, shadow: false);
    }

    /// <summary>
    /// Leaves and flowers draw from the same random sequence, so changing the number of leaves also
    /// changes how the flowers are turned.
    /// </summary>
    static void FlowerCrown(SKCanvas c, SKColor main, SKColor accent, Rng rng)
    {
        using var vine = Sk.Stroke(Pal.Hex("4FA86A"), 9);
        using var vp = new SKPath();
        vp.MoveTo(-215, -170); vp.QuadTo(0, -330, 215, -170);
        c.DrawPath(vp, vine);
        using var leaf = Sk.Fill(Pal.Hex("5CC07A"));
        for (var i = 0; i < 9; i++)
        {
            var t = i / 8f;
            var x = -210 + 420 * t;
            // This is the vine's own curve raised by 10: the ends give -180 and the middle -170 -
            // 80 - 10 = -260, where the vine is at -250.
            var y = -170 - 160 * 4 * t * (1 - t) * 0.5f - 10;
            c.Save(); c.Translate(x, y); c.RotateDegrees(rng.Range(-60, 60));
            c.DrawOval(new SKRect(-30, -10, 30, 10), leaf);
            c.Restore();
        }
        for (var i = 0; i < 7; i++)
        {
            var t = i / 6f;
            var x = -200 + 400 * t;
            var y = -175 - 75 * 4 * t * (1 - t) - 5;
            // Colours alternate from the main one at both ends, so the larger flower in the middle
            // (i = 3) gets the accent tone.
            var col = i % 2 == 0 ? main : Pal.Lighter(accent, 0.2f);
            Flower(c, x, y, i == 3 ? 52 : 40, col, Pal.Gold, rng.Range(0, 3));
        }
    }

    static void Beret(SKCanvas c, SKColor main, SKColor accent)
    {
        c.Save();
        // Tilts the beret anticlockwise around a point low in its middle, so the left side dips
        // and the right side rises. The band, stalk and knit lines are drawn inside the same
        // rotation and tilt along.
        c.RotateDegrees(-12, 0, -300);
        using var p = new SKPath();
        p.MoveTo(-250, -250);
        p.CubicTo(-290, -400, -60, -470, 80, -440);
        p.CubicTo(260, -410, 300, -300, 230, -250);
        p.QuadTo(0, -215, -250, -250);
        p.Close();
        Sk.Glossy(c, p, main, shine: 0.3f);
        using var band = Sk.Stroke(Pal.Darker(main, 0.3f), 22);
        using var bp = new SKPath();
        bp.MoveTo(-240, -255); bp.QuadTo(0, -222, 228, -255);
        c.DrawPath(bp, band);
        using var stalk = Sk.Stroke(Pal.Darker(main, 0.25f), 14);
        c.DrawLine(20, -445, 30, -480, stalk);
        // Knit texture.
        c.Save(); c.ClipPath(p, antialias: true);
        using var knit = Sk.Stroke(Pal.A(Pal.Darker(accent, 0.2f), 0.25f), 3);
        // Each arc lies inside the one before: the sides move in by 10, the top down by 8 and the
        // bottom up by 4. The sweep from 190 to 350 degrees keeps to the upper half.
        for (var i = 0; i < 12; i++) c.DrawArc(new SKRect(-300 + i * 10, -480 + i * 8, 300 - i * 10, -200 - i * 4), 190, 160, false, knit);
        // Two saves are open here. The first Restore ends the clip and the second ends the tilt,
        // so both are needed.
        c.Restore();
        c.Restore();
    }

    static void CatEars(SKCanvas c, SKColor main, SKColor accent)
    {
        // The band is drawn before the ears, so that they cover it where they stand on it.
        using var band = Sk.Stroke(main, 22);
        using var bp = new SKPath();
        bp.MoveTo(-210, -170); bp.QuadTo(0, -360, 210, -170);
        c.DrawPath(bp, band);
        foreach (var s in new[] { -1f, 1f })
        {
            using var ear = new SKPath();
            ear.MoveTo(s * 80, -290);
            ear.QuadTo(s * 150, -470, s * 185, -450);
            ear.QuadTo(s * 215, -330, s * 200, -235);
            ear.Close();
            Sk.Glossy(c, ear, main);
            using var inner = new SKPath();
            inner.MoveTo(s * 110, -290);
            inner.QuadTo(s * 160, -420, s * 180, -410);
            inner.QuadTo(s * 195, -320, s * 185, -255);
            inner.Close();
            // The inner ear lies flat on the outer one, so it gets no shadow of its own.
            Sk.Glossy(c, inner, accent, shadow: false, shine: 0.3f);
        }
    }

    static void Headband(SKCanvas c, SKColor main, SKColor accent)
    {
        using var p = new SKPath();
        p.MoveTo(-222, -150);
        // The outer curve peaks at -275 and the inner one at -245, so the band is 30 thick in the
        // middle and narrows towards the ears.
        p.QuadTo(0, -400, 222, -150);
        p.LineTo(205, -140);
        p.QuadTo(0, -350, -205, -140);
        p.Close();
        Sk.Glossy(c, p, main);
        using var dots = Sk.Fill(Pal.A(accent, 0.9f));
        // Runs from 1 to 11 and so leaves the narrow ends of the band without dots.
        for (var i = 1; i < 12; i++)
        {
            var t = i / 12f;
            var x = -214 + 428 * t;
            // The factor 2t(1 - t) is the pull of a quadratic curve's middle point, so the dots
            // follow the band's arch. At t = 0.5 this gives about -266, and the dot is drawn 6
            // higher.
            var y = -145 - 235 * 2 * t * (1 - t) * 1.03f;
            c.DrawCircle(x, y - 6, 6, dots);
        }
        Bow(c, 120, -290, 0.65f, main, accent, 25);
    }

    static void StarClips(SKCanvas c, SKColor main, SKColor accent)
    {
        foreach (var (x, y, r, rot) in new[] { (-175f, -215f, 46f, -10f), (-120f, -285f, 34f, 15f), (-205f, -140f, 30f, 5f), (150f, -265f, 30f, -15f) })
        {
            c.Save();
            // Turning around the star's own centre leaves it in place.
            c.RotateDegrees(rot, x, y);
            using var star = Sk.SoftStar(x, y, r, r * 0.5f);
            // Only the first star, with radius 46, is above 40 and gets the pure main colour; the
            // smaller three are mixed with the accent.
            Sk.Glossy(c, star, r > 40 ? main : Pal.Mix(main, accent, 0.5f));
            c.Restore();
            // Placed after Restore, so the twinkle stays upright while its star is tilted.
            using var sp = Sk.Twinkle(x + r, y - r, r * 0.35f);
            using var w = Sk.Fill(Pal.A(SKColors.White, 0.9f));
            c.DrawPath(sp, w);
        }
    }

    /// <summary>
    /// Works from the bottom up: brim, straw rings, crown, ribbon and bow, each hiding the join
    /// with the part below it.
    /// </summary>
    static void SunHat(SKCanvas c, SKColor main, SKColor accent)
    {
        using var brim = Sk.Oval(0, -250, 400, 95);
        Sk.Glossy(c, brim, main, shine: 0.25f);
        using var straw = Sk.Stroke(Pal.A(Pal.Darker(main, 0.25f), 0.35f), 3);
        c.Save(); c.ClipPath(brim, antialias: true);
        // The rings share the brim's centre at y = -250 and shrink by 24 at the sides and 7 at the
        // top and bottom. The last one reaches ±184 across and from -282 to -218.
        for (var i = 0; i < 10; i++) c.DrawOval(new SKRect(-400 + i * 24, -345 + i * 7, 400 - i * 24, -155 - i * 7), straw);
        c.Restore();
        using var crown = new SKPath();
        crown.MoveTo(-190, -260);
        crown.CubicTo(-200, -480, 200, -480, 190, -260);
        crown.QuadTo(0, -220, -190, -260);
        crown.Close();
        Sk.Glossy(c, crown, Pal.Lighter(main, 0.05f), shine: 0.3f);
        using var ribbon = new SKPath();
        // The lower edge follows the foot of the crown 2 units higher, so the ribbon appears
        // wrapped around it.
        ribbon.MoveTo(-192, -300); ribbon.QuadTo(0, -262, 192, -300); ribbon.LineTo(190, -262); ribbon.QuadTo(0, -222, -190, -262); ribbon.Close();
        Sk.Glossy(c, ribbon, accent, shadow: false);
        // The bow takes the ribbon's colour as its main one, so the two look like one piece of
        // cloth.
        Bow(c, 150, -280, 0.6f, accent, Pal.Lighter(accent, 0.5f), 0);
    }
}
