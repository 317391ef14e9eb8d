/*
 * Paints one of ten portrait scenes, chosen by name, onto a canvas that the caller supplies. Draw
 * seeds a random generator from the name and passes it to a single painter, which lays a
 * full-canvas gradient with Sky and then works from the far parts to the near ones, so later
 * shapes hide earlier ones. Bokeh, Cloud and Palm are shared between scenes. The painters keep no
 * state between calls, but each uses its random numbers in sequence, so adding, removing or
 * reordering a random call shifts the random details that follow it in that painter.
 */
using SkiaSharp;

namespace Glowette.ContentGen.Art;

/// <summary>Green-screen backgrounds, painted for a 1080 × 1920 canvas.</summary>
public static class Backgrounds
{
    /// <summary>
    /// These are the strings Draw accepts. A new entry also needs a case there, or it will be
    /// painted as the starry sky.
    /// </summary>
    public static readonly string[] Names =
    [
        "studio", "city_night", "beach", "stage", "glitter", "flower_garden", "candy_land", "runway", "sunset_palms", "starry_sky",
    ];

    /// <summary>
    /// Many coordinates below are literals based on this size, such as 540 for the middle, so
    /// changing these two alone would break the compositions.
    /// </summary>
    const float W = 1080, H = 1920;

    public static void Draw(SKCanvas c, string name)
    {
        // The seed comes from the name, so renaming a scene also changes where its random details
        // fall.
        var rng = new Rng(Rng.Seed(name));
        switch (name)
        {
            case "studio": Studio(c, rng); break;
            case "city_night": City(c, rng); break;
            case "beach": Beach(c, rng); break;
            case "stage": Stage(c, rng); break;
            case "glitter": Glitter(c, rng); break;
            case "flower_garden": Garden(c, rng); break;
            case "candy_land": Candy(c, rng); break;
            case "runway": Runway(c, rng); break;
            case "sunset_palms": Sunset(c, rng); break;
            // Serves "starry_sky", which has no case of its own, and any unknown name as well; no
            // error is raised.
            default: Starry(c, rng); break;
        }
    }

    /// <summary>
    /// Every painter calls this first, because it covers the whole canvas and would hide anything
    /// painted before it. The colours run from top to bottom.
    /// </summary>
    static void Sky(SKCanvas c, params SKColor[] cols)
    {
        using var p = Sk.Linear(new SKPoint(0, 0), new SKPoint(0, H), cols);
        c.DrawRect(0, 0, W, H, p);
    }

    /// <summary>
    /// Scatters n soft discs. A null area means the whole canvas; only the centres are kept inside
    /// the area, so a disc may reach up to maxR beyond it.
    /// </summary>
    static void Bokeh(SKCanvas c, Rng rng, int n, SKColor col, float minR, float maxR, SKRect? area = null)
    {
        var a = area ?? new SKRect(0, 0, W, H);
        foreach (var _ in Enumerable.Range(0, n))
        {
            var r = rng.Range(minR, maxR);
            var x = rng.Range(a.Left, a.Right);
            var y = rng.Range(a.Top, a.Bottom);
            // Opacity falls only from 0.5 to 0.35 over the first 80 % of the radius and then fades
            // to 0, which gives an almost flat disc with a soft rim. Any alpha in col gives way to
            // these values.
            using var q = Sk.RadialStops(new SKPoint(x, y), r, [Pal.A(col, 0.5f), Pal.A(col, 0.35f), Pal.A(col, 0)], [0, 0.8f, 1]);
            c.DrawCircle(x, y, r, q);
        }
    }

    static void Studio(SKCanvas c, Rng rng)
    {
        Sky(c, Pal.Hex("FFE8F2"), Pal.Hex("F8C8DE"), Pal.Hex("E8B0CC"));
        using (var spot = Sk.Radial(new SKPoint(540, 700), 900, Pal.A(SKColors.White, 0.85f), Pal.A(SKColors.White, 0))) c.DrawRect(0, 0, W, H, spot);
        // Seamless paper sweep.
        using (var floor = Sk.Linear(new SKPoint(0, 1350), new SKPoint(0, H), Pal.Hex("F4C0D8"), Pal.Hex("D898B8")))
        {
            using var p = new SKPath();
            // The curve's control point is at y = 1300, so the paper's edge peaks halfway to it,
            // at 1350 in the middle. That is also where the floor gradient starts.
            p.MoveTo(0, 1400); p.QuadTo(540, 1300, W, 1400); p.LineTo(W, H); p.LineTo(0, H); p.Close();
            c.DrawPath(p, floor);
        }
        using (var pool = Sk.Radial(new SKPoint(540, 1600), 420, Pal.A(SKColors.White, 0.6f), Pal.A(SKColors.White, 0))) c.DrawOval(new SKRect(120, 1450, 960, 1760), pool);
        // Soft boxes at the sides.
        foreach (var s in new[] { -1f, 1f })
        {
            // Puts the two lights at x = 70 and x = 1010. With a radius of 260, part of each lies
            // beyond the canvas edge.
            var x = 540 + s * 470;
            using var box = Sk.RadialStops(new SKPoint(x, 500), 260, [SKColors.White, Pal.A(SKColors.White, 0.8f), Pal.A(SKColors.White, 0)], [0, 0.4f, 1]);
            c.DrawCircle(x, 500, 260, box);
        }
        Bokeh(c, rng, 12, SKColors.White, 40, 90, new SKRect(0, 0, W, 1200));
    }

    static void City(SKCanvas c, Rng rng)
    {
        Sky(c, Pal.Hex("1A1040"), Pal.Hex("4A2070"), Pal.Hex("C0408A"));
        // Stars and moon come before the towers so that the skyline can hide them.
        Sk.Sparkles(c, rng, new SKRect(0, 0, W, 800), 90, Pal.A(SKColors.White, 0.85f), 3, 10);
        using (var moon = Sk.Radial(new SKPoint(820, 330), 220, Pal.A(Pal.Hex("FFF4D8"), 0.6f), Pal.A(Pal.Hex("FFF4D8"), 0))) c.DrawCircle(820, 330, 220, moon);
        using (var m = Sk.Fill(Pal.Hex("FFF4D8"))) c.DrawCircle(820, 330, 90, m);
        // Three rows from far to near: each is darker, its base is 230 lower and its towers are 60
        // shorter, so the rows behind stay visible above it.
        for (var layer = 0; layer < 3; layer++)
        {
            var col = Pal.Mix(Pal.Hex("5A2A80"), Pal.Hex("140A2A"), layer / 2f);
            var baseY = 1000 + layer * 230;
            var x = -40f;
            // Starts left of the canvas and runs past its right edge, so no gap shows at either
            // side. A tower is at least 90 wide, so the loop must end.
            while (x < W + 40)
            {
                var bw = rng.Range(90, 190);
                var bh = rng.Range(300, 750) - layer * 60;
                // The last two arguments are width and height. Using H as the height carries the
                // tower past the bottom edge whatever its top, and the 6 units taken off the width
                // leave a slit between neighbours.
                using (var b = Sk.Fill(col)) c.DrawRect(x, baseY - bh, bw - 6, H, b);
                // One colour is picked per tower, not per window. Its opacity falls with each
                // nearer row: 0.85, 0.7, 0.55.
                using var win = Sk.Fill(Pal.A(rng.Next() < 0.5f ? Pal.Gold : Pal.Hex("FFB0E0"), 0.85f - layer * 0.15f));
                // Windows sit on a 34 by 44 grid and about 45 % of them are lit. The limit on wx
                // keeps them inside the wall: a tower 100 wide has columns at 16 and 50 only.
                for (var wy = baseY - bh + 30; wy < baseY + 400; wy += 44)
                    for (var wx = x + 16; wx < x + bw - 30; wx += 34)
                        if (rng.Next() < 0.45f) c.DrawRect(wx, wy, 16, 22, win);
                x += bw;
            }
        }
        Bokeh(c, rng, 26, Pal.Hex("FF7FC0"), 30, 80, new SKRect(0, 1300, W, H));
        Bokeh(c, rng, 18, Pal.Gold, 25, 70, new SKRect(0, 1300, W, H));
    }

    static void Beach(SKCanvas c, Rng rng)
    {
        Sky(c, Pal.Hex("7FD0F8"), Pal.Hex("BDEBFF"), Pal.Hex("FFE8D0"));
        using (var sun = Sk.Radial(new SKPoint(780, 420), 300, Pal.A(Pal.Hex("FFF0A0"), 0.9f), Pal.A(Pal.Hex("FFF0A0"), 0))) c.DrawCircle(780, 420, 300, sun);
        using (var s = Sk.Fill(Pal.Hex("FFF8D0"))) c.DrawCircle(780, 420, 110, s);
        foreach (var (x, y, sc) in new[] { (200f, 300f, 1f), (520f, 520f, 0.7f), (900f, 200f, 0.6f) }) Cloud(c, x, y, sc);
        // The sea runs down to y = 1500, below the highest part of the shoreline, so the sand
        // painted next overlaps it and no sky shows between them.
        using (var sea = Sk.Linear(new SKPoint(0, 1100), new SKPoint(0, 1450), Pal.Hex("2AA8D8"), Pal.Hex("6FE0E8"))) c.DrawRect(0, 1100, W, 400, sea);
        using (var glint = Sk.Stroke(Pal.A(SKColors.White, 0.6f), 6))
            for (var i = 0; i < 30; i++) { var x = rng.Range(0, W); var y = rng.Range(1120, 1420); c.DrawLine(x, y, x + rng.Range(30, 90), y, glint); }
        using (var sand = Sk.Linear(new SKPoint(0, 1400), new SKPoint(0, H), Pal.Hex("FFE0B0"), Pal.Hex("F0C080")))
        {
            using var p = new SKPath();
            p.MoveTo(0, 1460); p.QuadTo(540, 1380, W, 1450); p.LineTo(W, H); p.LineTo(0, H); p.Close();
            c.DrawPath(p, sand);
        }
        using (var foam = Sk.Stroke(Pal.A(SKColors.White, 0.8f), 14))
        {
            using var p = new SKPath();
            // The same curve as the top of the sand, moved up by 5. Change both together or the
            // foam will leave the waterline.
            p.MoveTo(0, 1455); p.QuadTo(540, 1375, W, 1445);
            c.DrawPath(p, foam);
        }
        // With these values the crown ends up near (324, 860).
        Palm(c, 60, 1700, 1.2f, Pal.Hex("2A8A4A"), Pal.Hex("A0703A"));
        using var shell = Sk.Fill(Pal.Hex("FFB0C0"));
        for (var i = 0; i < 6; i++) c.DrawCircle(rng.Range(300, 1000), rng.Range(1600, 1880), rng.Range(8, 16), shell);
    }

    /// <summary>
    /// (x, y) is a point inside the cloud, not its corner. At s = 1 the four circles reach 150 to
    /// the left, 135 to the right, 105 up and 110 down.
    /// </summary>
    static void Cloud(SKCanvas c, float x, float y, float s)
    {
        using var p = Sk.Fill(Pal.A(SKColors.White, 0.92f));
        foreach (var (dx, dy, r) in new[] { (-90f, 20f, 60f), (-20f, -20f, 85f), (70f, 10f, 65f), (0f, 40f, 70f) })
            c.DrawCircle(x + dx * s, y + dy * s, r * s, p);
    }

    /// <summary>
    /// Draws a leaning trunk and seven fronds. s scales the tree, but the extra 300 below y is not
    /// scaled; it puts the foot of the trunk below the canvas for the y values used here.
    /// </summary>
    static void Palm(SKCanvas c, float x, float y, float s, SKColor leaf, SKColor trunk)
    {
        using (var t = Sk.Stroke(trunk, 46 * s))
        {
            using var p = new SKPath();
            p.MoveTo(x, y + 300); p.QuadTo(x + 80 * s, y - 300 * s, x + 220 * s, y - 700 * s);
            c.DrawPath(p, t);
        }
        // The crown must equal the end point of the trunk curve above, or the fronds would float
        // free of the trunk.
        var tx = x + 220 * s; var ty = y - 700 * s;
        using var lf = Sk.Fill(leaf);
        for (var i = 0; i < 7; i++)
        {
            // Spreads the fronds from -171° to 27° in steps of 33°. Negative angles point up
            // because y grows downwards, so the fan runs from the left over the top to slightly
            // below the right.
            var a = -MathF.PI * 0.95f + i * MathF.PI * 1.1f / 6;
            using var p = new SKPath();
            p.MoveTo(tx, ty);
            // The added 160 s pulls each tip down so the frond droops. The first curve forms the
            // upper edge out to the tip, and the second returns to just below the crown, giving
            // the leaf its thickness.
            var ex = tx + MathF.Cos(a) * 380 * s; var ey = ty + MathF.Sin(a) * 200 * s + 160 * s;
            p.QuadTo(tx + MathF.Cos(a) * 200 * s, ty + MathF.Sin(a) * 260 * s - 40 * s, ex, ey);
            p.QuadTo(tx + MathF.Cos(a) * 180 * s, ty + MathF.Sin(a) * 160 * s, tx, ty + 20 * s);
            p.Close();
            c.DrawPath(p, lf);
        }
    }

    static void Stage(SKCanvas c, Rng rng)
    {
        Sky(c, Pal.Hex("2A0A30"), Pal.Hex("5A1048"));
        foreach (var (x, col) in new[] { (200f, Pal.Glow), (540f, Pal.Gold), (880f, Pal.Lilac) })
        {
            using var beam = new SKPath();
            // Each beam widens from 60 at the top to 640 at y = 1700. Curtains and floor are
            // painted later and cover what runs under them.
            beam.MoveTo(x - 30, 0); beam.LineTo(x + 30, 0); beam.LineTo(x + 320, 1700); beam.LineTo(x - 320, 1700); beam.Close();
            using var bp = Sk.Linear(new SKPoint(0, 0), new SKPoint(0, 1700), Pal.A(col, 0.55f), Pal.A(col, 0.05f));
            c.DrawPath(beam, bp);
        }
        foreach (var s in new[] { -1f, 1f })
        {
            // x0 is the outer edge of this curtain, and -s points from there towards the middle,
            // so one set of formulas serves both sides.
            var x0 = s < 0 ? 0 : W;
            using var cur = new SKPath();
            cur.MoveTo(x0, 0); cur.LineTo(540 + s * 200, 0);
            // The opening is 400 wide at the top, from 340 to 740, and 720 wide at the bottom,
            // from 180 to 900, as if the cloth were drawn aside.
            cur.CubicTo(540 + s * 260, 500, 540 + s * 300, 900, x0 + -s * 180, 1500);
            cur.LineTo(x0, 1500); cur.Close();
            using var cp = Sk.Linear(new SKPoint(x0, 0), new SKPoint(540, 0), Pal.Hex("7A0A2A"), Pal.Hex("D01A3A"), Pal.Hex("8A0A2A"));
            c.DrawPath(cur, cp);
            // The fifth fold ends 200 from the edge while the curtain's hem is only 180 wide, so
            // the clip is needed to trim it.
            c.Save(); c.ClipPath(cur, antialias: true);
            using var fold = Sk.Stroke(Pal.A(SKColors.Black, 0.25f), 18);
            for (var i = 1; i < 6; i++) c.DrawLine(x0 + -s * i * 60, 0, x0 + -s * i * 40, 1500, fold);
            c.Restore();
        }
        using (var val = Sk.Linear(new SKPoint(0, 0), new SKPoint(0, 180), Pal.Hex("D01A3A"), Pal.Hex("8A0A2A")))
        {
            using var p = new SKPath();
            p.MoveTo(0, 0); p.LineTo(W, 0); p.LineTo(W, 150);
            // Walks right to left in scallops 180 wide; i = 5, for example, goes from 1080 to 900.
            // The control point at y = 230 makes the cloth hang to 190, and the valance covers the
            // tops of the curtains.
            for (var i = 6; i >= 0; i--) p.QuadTo(i * 180 + 90, 230, i * 180, 150);
            p.Close();
            c.DrawPath(p, val);
        }
        using (var floor = Sk.Linear(new SKPoint(0, 1500), new SKPoint(0, H), Pal.Hex("3A1A2A"), Pal.Hex("1A0A14"))) c.DrawRect(0, 1500, W, 420, floor);
        using (var pool = Sk.Radial(new SKPoint(540, 1640), 460, Pal.A(Pal.Gold, 0.5f), Pal.A(Pal.Gold, 0))) c.DrawOval(new SKRect(80, 1520, 1000, 1780), pool);
        Sk.Sparkles(c, rng, new SKRect(0, 200, W, 1500), 60, Pal.A(Pal.Gold, 0.8f), 4, 14);
    }

    static void Glitter(SKCanvas c, Rng rng)
    {
        Sky(c, Pal.Hex("FF9AC8"), Pal.Hex("E060A8"), Pal.Hex("B040A0"));
        Bokeh(c, rng, 70, Pal.Gold, 30, 110);
        Bokeh(c, rng, 50, SKColors.White, 20, 70);
        // One paint is reused for all 1500 dots and only its colour changes, which avoids creating
        // a paint for each dot.
        using var dot = Sk.Fill(SKColors.White);
        for (var i = 0; i < 1500; i++)
        {
            // The range has to stay within 0–255, since the cast to byte does not clamp.
            dot.Color = (rng.Next() < 0.5f ? Pal.Gold : SKColors.White).WithAlpha((byte)rng.Range(90, 255));
            c.DrawCircle(rng.Range(0, W), rng.Range(0, H), rng.Range(1.5f, 4.5f), dot);
        }
        Sk.Sparkles(c, rng, new SKRect(0, 0, W, H), 80, SKColors.White, 8, 28);
    }

    static void Garden(SKCanvas c, Rng rng)
    {
        Sky(c, Pal.Hex("A8E0FF"), Pal.Hex("E0F6FF"));
        Cloud(c, 250, 300, 1.1f); Cloud(c, 800, 450, 0.8f);
        for (var layer = 0; layer < 3; layer++)
        {
            var col = Pal.Mix(Pal.Hex("8AD88A"), Pal.Hex("3A9A5A"), layer / 2f);
            using var hill = new SKPath();
            var y = 1000 + layer * 250;
            hill.MoveTo(0, y);
            // Each step adds a bump 120 wide and 20 to 60 high, half the control point's lift. The
            // last one starts at x = 1080 and ends off the canvas at 1200, so the ridge covers the
            // full width.
            for (var x = 0; x <= W; x += 120) hill.QuadTo(x + 60, y - rng.Range(40, 120), x + 120, y);
            hill.LineTo(W, H); hill.LineTo(0, H); hill.Close();
            using var hp = Sk.Fill(col);
            c.DrawPath(hill, hp);
            SKColor[] petals = [Pal.Glow, SKColors.White, Pal.Gold, Pal.Lilac, Pal.Peach, Pal.Coral];
            // Nearer hills get more and larger flowers: 18, 28 and 38 of them, with r starting at
            // 10, 18 and 26. The next hill is painted over the lowest flowers of the one before.
            for (var i = 0; i < 18 + layer * 10; i++)
            {
                var fx = rng.Range(0, W); var fy = rng.Range(y + 20, y + 260);
                var r = 10 + layer * 8 + rng.Range(0, 8);
                using var pf = Sk.Fill(petals[rng.Int(petals.Length)]);
                // Five petals stand 72° apart at 0.7 r from the middle. The gold centre is drawn
                // after them to cover the point where they meet.
                for (var k = 0; k < 5; k++) { var a = k * MathF.PI * 2 / 5; c.DrawCircle(fx + MathF.Cos(a) * r * 0.7f, fy + MathF.Sin(a) * r * 0.7f, r * 0.55f, pf); }
                using var ctr = Sk.Fill(Pal.Gold);
                c.DrawCircle(fx, fy, r * 0.35f, ctr);
            }
        }
        using var fly = Sk.Fill(Pal.A(Pal.Glow, 0.8f));
        // Each pair of ovals touches at x like two wings, and y stays above the first ridge.
        for (var i = 0; i < 4; i++) { var x = rng.Range(100, 980); var y = rng.Range(500, 900); c.DrawOval(new SKRect(x - 24, y - 14, x, y + 14), fly); c.DrawOval(new SKRect(x, y - 14, x + 24, y + 14), fly); }
    }

    static void Candy(SKCanvas c, Rng rng)
    {
        Sky(c, Pal.Hex("FFD8F0"), Pal.Hex("E8D8FF"), Pal.Hex("D0F4FF"));
        Cloud(c, 230, 350, 1f); Cloud(c, 820, 260, 0.8f);
        SKColor[] hills = [Pal.Hex("FFB0D8"), Pal.Hex("C8B0FF"), Pal.Hex("A8F0D8")];
        // The bound has to match the number of colours in hills.
        for (var i = 0; i < 3; i++)
        {
            using var p = new SKPath();
            var y = 1150 + i * 230;
            p.MoveTo(0, y); p.CubicTo(300, y - 200, 700, y + 100, W, y - 120); p.LineTo(W, H); p.LineTo(0, H); p.Close();
            using var f = Sk.Fill(hills[i]);
            c.DrawPath(p, f);
        }
        foreach (var (x, y, r, col) in new[] { (160f, 1100f, 90f, Pal.Glow), (900f, 1180f, 110f, Pal.Lilac), (620f, 1420f, 70f, Pal.Mint) })
        {
            // The stick starts at the sweet's centre and is drawn first, so the disc hides its
            // upper end.
            using (var stick = Sk.Stroke(SKColors.White, 16)) c.DrawLine(x, y, x, y + 420, stick);
            using var pop = Sk.Circle(x, y, r);
            Sk.Glossy(c, pop, col);
            using var sw = Sk.Stroke(Pal.A(SKColors.White, 0.8f), 12);
            c.Save(); c.ClipPath(pop, antialias: true);
            // Four arcs with radii from r/4 to r, each starting 60° after the last, suggest a
            // swirl. The outermost lies on the rim, so the clip removes the outer half of its
            // stroke.
            for (var k = 1; k < 5; k++) c.DrawArc(new SKRect(x - r * k / 4, y - r * k / 4, x + r * k / 4, y + r * k / 4), k * 60, 200, false, sw);
            c.Restore();
        }
        Sk.Sparkles(c, rng, new SKRect(0, 0, W, 1100), 50, Pal.A(SKColors.White, 0.9f), 6, 20);
    }

    static void Runway(SKCanvas c, Rng rng)
    {
        Sky(c, Pal.Hex("1A1020"), Pal.Hex("3A1A3A"));
        Bokeh(c, rng, 60, SKColors.White, 10, 40, new SKRect(0, 500, W, 1150));
        Bokeh(c, rng, 30, Pal.Glow, 10, 40, new SKRect(0, 500, W, 1150));
        using (var walk = new SKPath())
        {
            // The walkway widens from 140 at y = 1000 to 920 at the bottom edge; the lamp formulas
            // below rely on these numbers.
            walk.MoveTo(470, 1000); walk.LineTo(610, 1000); walk.LineTo(1000, H); walk.LineTo(80, H); walk.Close();
            using var wp = Sk.Linear(new SKPoint(0, 1000), new SKPoint(0, H), Pal.Hex("F8E0F0"), Pal.Hex("FF8FC0"));
            c.DrawPath(walk, wp);
        }
        using var lamp = Sk.Fill(Pal.Gold);
        for (var i = 0; i < 10; i++)
        {
            // Dividing by 9f gives t from 0 to 1 without integer division. Squaring it packs the
            // lamps closer together in the distance, and since y and half both depend on t², they
            // follow the walkway's straight edges 10 units outside. At i = 5, y is about 1284 and
            // half about 190.
            var t = i / 9f;
            var y = 1000 + (H - 1000) * t * t;
            var half = 70 + 390 * t * t;
            c.DrawCircle(540 - half - 10, y, 4 + 10 * t, lamp);
            c.DrawCircle(540 + half + 10, y, 4 + 10 * t, lamp);
        }
        using (var spot = Sk.Radial(new SKPoint(540, 0), 1300, Pal.A(SKColors.White, 0.35f), Pal.A(SKColors.White, 0)))
        {
            using var cone = new SKPath();
            cone.MoveTo(500, 0); cone.LineTo(580, 0); cone.LineTo(900, H); cone.LineTo(180, H); cone.Close();
            c.DrawPath(cone, spot);
        }
    }

    static void Sunset(SKCanvas c, Rng rng)
    {
        Sky(c, Pal.Hex("5A2A8A"), Pal.Hex("FF5A8A"), Pal.Hex("FFB060"), Pal.Hex("FFE0A0"));
        using (var sun = Sk.Radial(new SKPoint(540, 1180), 420, Pal.A(Pal.Hex("FFF0B0"), 0.95f), Pal.A(Pal.Hex("FFD060"), 0))) c.DrawCircle(540, 1180, 420, sun);
        using (var s = Sk.Fill(Pal.Hex("FFF4C8"))) c.DrawCircle(540, 1180, 170, s);
        // Painted after the sun, whose disc reaches down to y = 1350, so the horizon at 1250 cuts
        // it off.
        using (var sea = Sk.Linear(new SKPoint(0, 1250), new SKPoint(0, H), Pal.Hex("C04A7A"), Pal.Hex("3A1A5A"))) c.DrawRect(0, 1250, W, H - 1250, sea);
        using (var glint = Sk.Stroke(Pal.A(Pal.Hex("FFE0A0"), 0.8f), 8))
            for (var i = 0; i < 24; i++) { var y = 1270 + i * 26; var hw = 200 - i * 6 + rng.Range(-30, 30); c.DrawLine(540 - hw, y, 540 + hw, y, glint); }
        var dark = Pal.Hex("2A0E2A");
        Palm(c, -40, 1750, 1.3f, dark, dark);
        // Mirrors about x = 540, so the tree placed at -20 appears at 1100 and leans inwards. The
        // Restore keeps the birds from being flipped as well.
        c.Save(); c.Scale(-1, 1, 540, 0); Palm(c, -20, 1850, 1.0f, dark, dark); c.Restore();
        using var bird = Sk.Stroke(dark, 5);
        for (var i = 0; i < 4; i++)
        {
            var x = 300 + i * 90; var y = 500 + (i % 2) * 40;
            using var p = new SKPath(); p.MoveTo(x - 20, y); p.QuadTo(x - 10, y - 12, x, y); p.QuadTo(x + 10, y - 12, x + 20, y);
            c.DrawPath(p, bird);
        }
    }

    static void Starry(SKCanvas c, Rng rng)
    {
        Sky(c, Pal.Hex("0A0A2A"), Pal.Hex("2A1A5A"), Pal.Hex("5A2A7A"));
        foreach (var (y, col) in new[] { (600f, Pal.Mint), (760f, Pal.Lilac) })
        {
            using var band = new SKPath();
            // The band begins and ends outside the canvas so that the ends of the wide blurred
            // stroke stay out of sight.
            band.MoveTo(-100, y); band.CubicTo(300, y - 300, 700, y + 200, 1200, y - 150);
            using var bp = Sk.Stroke(Pal.A(col, 0.35f), 160);
            bp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 60);
            c.DrawPath(band, bp);
        }
        using var star = Sk.Fill(SKColors.White);
        for (var i = 0; i < 400; i++)
        {
            star.Color = SKColors.White.WithAlpha((byte)rng.Range(80, 255));
            // Stars go down to y = 1632, and the hill painted at the end hides the lowest ones.
            c.DrawCircle(rng.Range(0, W), rng.Range(0, H * 0.85f), rng.Range(1, 3.5f), star);
        }
        Sk.Sparkles(c, rng, new SKRect(0, 0, W, 1400), 30, SKColors.White, 10, 26);
        using (var moon = Sk.Fill(Pal.Hex("FFF4D8")))
        {
            using var m = new SKPath();
            m.AddCircle(260, 360, 110);
            using var cut = Sk.Circle(310, 320, 100);
            // Cutting out a circle shifted up and to the right leaves a crescent on the lower
            // left. Op can return null when it fails, hence the check below; the scene is then
            // finished without the moon's shape.
            using var crescent = m.Op(cut, SKPathOp.Difference);
            using var glow = Sk.Radial(new SKPoint(260, 360), 260, Pal.A(Pal.Hex("FFF4D8"), 0.35f), Pal.A(Pal.Hex("FFF4D8"), 0));
            // The glow must come before the crescent, or it would veil it.
            c.DrawCircle(260, 360, 260, glow);
            if (crescent != null) c.DrawPath(crescent, moon);
        }
        using var hill = new SKPath();
        hill.MoveTo(0, 1650); hill.QuadTo(300, 1500, 600, 1640); hill.QuadTo(850, 1560, W, 1620); hill.LineTo(W, H); hill.LineTo(0, H); hill.Close();
        using var hp = Sk.Fill(Pal.Hex("140A24"));
        c.DrawPath(hill, hp);
    }
}
