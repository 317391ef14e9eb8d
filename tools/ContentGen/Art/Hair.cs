/*
 * Draws cartoon wigs from vector shapes in a fixed face-centred space. A wig has two passes, Back
 * for hair behind the head and Front for hair over it; Sticker runs both for a wig without a head,
 * and other drawing code can call them separately. Each pass picks the shapes for a style and
 * hands outlines to Mass, which paints gradient, strands and gloss, or lists of circles to Curls.
 * Randomness comes from a generator seeded with the caller's string plus the pass name, and it is
 * threaded through the helpers, so the order of calls affects the picture.
 */
using Glowette.ContentGen.Catalogue;
using SkiaSharp;

namespace Glowette.ContentGen.Art;

/// <summary>
/// Wigs in face space: origin at the midpoint between the eyes, face 400 units wide between the
/// jaw sides, chin at y = +310, hairline near y = -190, top of the skull near y = -330.
/// </summary>
public static class Hair
{
    /// <summary>
    /// Base colours the upper part of a mass and, darkened, its shadows and dark strands; Tip takes
    /// over towards the bottom; Shine is used for highlights.
    /// </summary>
    public sealed record Colors(SKColor Base, SKColor Tip, SKColor Shine);

    public static Colors Of(HairLook h) => new(Pal.Hex(h.Base), Pal.Hex(h.Tip), Pal.Hex(h.Shine));

    /// <summary>The face and neck, which a wig on a photo must leave uncovered.</summary>
    public static SKPath FaceHole()
    {
        // The oval covers the face and the rectangle extends the opening down over the neck to y =
        // 900, beyond the longest hair. The caller owns the returned path and disposes it.
        var p = Sk.Oval(0, 70, 196, 268);
        p.AddRect(new SKRect(-120, 200, 120, 900));
        return p;
    }

    /// <summary>Region in front of the face that front hair never covers (below the brows).</summary>
    static SKPath FrontExclusion()
    {
        using var face = Dolls.FaceShape();
        // Narrows the face by 5% about x = 0, so front hair may overlap its sides a little instead
        // of stopping exactly at the jaw line.
        var m = SKMatrix.CreateScale(0.95f, 1f);
        face.Transform(m);
        using var below = new SKPath();
        // Only the part of the face below y = -62 is kept, which leaves bangs free to cover the
        // forehead above it.
        below.AddRect(new SKRect(-400, -62, 400, 900));
        // Op returns null when the path operation fails; the empty path then leaves just the neck
        // rectangle as the excluded region.
        var p = face.Op(below, SKPathOp.Intersect) ?? new SKPath();
        p.AddRect(new SKRect(-110, 200, 110, 900));
        return p;
    }

    /// <summary>Where the hair meets the forehead (bangs end lower than pulled-back styles).</summary>
    public static float HairlineY(HairStyle style) => style switch
    {
        HairStyle.SleekBob or HairStyle.StraightBangs => -82,
        HairStyle.SideSweep or HairStyle.PixieCrop => -120,
        HairStyle.LongWaves => -140,
        HairStyle.CurlyCloud => -200,
        HairStyle.AfroPuff => -150,
        _ => -185,
    };

    /// <summary>Draws the whole wig as a sticker (back hair with the face cut out, then the front).</summary>
    public static void Sticker(SKCanvas c, HairLook look)
    {
        var col = Of(look);
        // Back hair: a layer so the face hole can be cleared.
        c.SaveLayer();
        // Painted into its own layer because the Clear blend mode erases whatever is already
        // there. Without the layer, the hole would also be cut through anything drawn on the
        // canvas before the wig.
        Back(c, look.Style, col, look.Name);
        using (var clear = new SKPaint { BlendMode = SKBlendMode.Clear, IsAntialias = true })
        using (var hole = FaceHole())
            c.DrawPath(hole, clear);
        // Merges the back hair before Front starts, so bangs and locks drawn next may hang into
        // the hole.
        c.Restore();
        // A soft contact shadow where the hair meets the forehead keeps it from looking pasted on.
        Front(c, look.Style, col, look.Name, shadowOnSkin: true);
    }

    /// <summary>
    /// The suffix on the seed gives the back a random sequence separate from the front's, so
    /// changing one pass leaves the strands of the other alone. A style without a case draws
    /// nothing.
    /// </summary>
    public static void Back(SKCanvas c, HairStyle style, Colors col, string seed)
    {
        var rng = new Rng(Rng.Seed(seed + "back"));
        switch (style)
        {
            case HairStyle.LongWaves:
                using (var fall = WavyFall(330, 610, 5, rng))
                {
                    Mass(c, fall, col, rng, Flow.Down, darker: 0.18f);
                    Waves(c, fall, col);
                }
                break;
            case HairStyle.SleekBob:
                Mass(c, BobBack(), col, rng, Flow.Down, darker: 0.2f);
                break;
            case HairStyle.CurlyCloud:
                // The centres are generated before Curls runs, so they take the first values from
                // the shared generator and the curl details take the following ones.
                Curls(c, CloudCenters(rng, 360, 460), col, rng, 0.22f);
                break;
            case HairStyle.HighPony:
                Mass(c, Ponytail(), col, rng, Flow.Down, darker: 0.1f);
                break;
            // Braids hang entirely in the front pass, so nothing is drawn behind the head.
            case HairStyle.TwinBraids:
                break;
            case HairStyle.StraightBangs:
                Mass(c, StraightFall(), col, rng, Flow.Down, darker: 0.18f);
                break;
            case HairStyle.SideSweep:
                Mass(c, SideFall(), col, rng, Flow.Down, darker: 0.18f);
                break;
            case HairStyle.AfroPuff:
                // The puff goes down first and the darker side coils are laid over its lower edge.
                Curls(c, PuffCenters(rng), col, rng, 0.15f, small: true);
                Curls(c, SideCoils(rng), col, rng, 0.25f, small: true);
                break;
            case HairStyle.TwinBuns:
            case HairStyle.PixieCrop:
                using (var nape = Sk.Oval(0, -40, 230, 230)) Mass(c, nape, col, rng, Flow.Down, darker: 0.3f);
                break;
        }
    }

    /// <summary>
    /// Everything is collected in a layer so that the face region can be erased at the end without
    /// touching the skin already on the canvas.
    /// </summary>
    public static void Front(SKCanvas c, HairStyle style, Colors col, string seed, bool shadowOnSkin = false)
    {
        var rng = new Rng(Rng.Seed(seed + "front"));
        c.SaveLayer();
        if (shadowOnSkin)
        {
            // Drawn before the hair, so it shows only where it spills out below the hairline. Its
            // oval ends at y = -120, well above the cleared region that starts at -62.
            using var sh = Sk.Blurred(Pal.A(Pal.Darker(col.Base, 0.6f), 0.35f), 14);
            c.DrawOval(new SKRect(-185, -215, 185, -120), sh);
        }
        switch (style)
        {
            case HairStyle.LongWaves:
                Cap(c, col, rng, -150, sweep: 0.4f);
                using (var locks = SideLocks(300, 600, wavy: true))
                {
                    Mass(c, locks, col, rng, Flow.Down);
                    Waves(c, locks, col);
                }
                break;
            case HairStyle.SleekBob:
                Mass(c, BluntBangs(-85), col, rng, Flow.Down, shine: true);
                Mass(c, SideLocks(250, 235, wavy: false), col, rng, Flow.Down);
                break;
            case HairStyle.CurlyCloud:
                Curls(c, HairlineCurls(rng), col, rng, 0.05f);
                break;
            case HairStyle.HighPony:
                Cap(c, col, rng, -190, sweep: 0f, pulledBack: true);
                // Comes after the cap so that the band sits on top of the gathered hair at the
                // crown.
                Tie(c, 0, -330, col);
                break;
            case HairStyle.TwinBuns:
                Cap(c, col, rng, -180, sweep: 0f, pulledBack: true);
                Bun(c, -150, -330, col, rng);
                Bun(c, 150, -330, col, rng);
                break;
            case HairStyle.PixieCrop:
                Mass(c, PixieCap(), col, rng, Flow.Sweep, shine: true);
                break;
            case HairStyle.TwinBraids:
                Cap(c, col, rng, -185, sweep: 0f, pulledBack: true);
                Braid(c, -215, col, rng);
                Braid(c, 215, col, rng);
                break;
            case HairStyle.StraightBangs:
                Mass(c, BluntBangs(-80), col, rng, Flow.Down, shine: true);
                Mass(c, SideLocks(285, 600, wavy: false), col, rng, Flow.Down);
                break;
            case HairStyle.AfroPuff:
                Curls(c, PuffFront(rng), col, rng, 0f, small: true);
                break;
            case HairStyle.SideSweep:
                Mass(c, SweepFringe(), col, rng, Flow.Sweep, shine: true);
                Mass(c, OneSideLock(), col, rng, Flow.Down);
                break;
        }
        // Must stay the last step in the layer: it trims locks, curls and bangs alike, whichever
        // style drew them, so the eyes and neck stay visible.
        using (var clear = new SKPaint { BlendMode = SKBlendMode.Clear, IsAntialias = true })
        using (var ex = FrontExclusion())
            c.DrawPath(ex, clear);
        c.Restore();
    }

    /// <summary>
    /// Tells Mass how strands run. Sweep slants them from upper left to lower right; the other
    /// values share the curve that fans out from the crown.
    /// </summary>
    enum Flow { Down, Sweep, Radial }

    /// <summary>Fills a hair mass: base-to-tip gradient, strands, edge shading and a glossy band.</summary>
    static void Mass(SKCanvas c, SKPath path, Colors col, Rng rng, Flow flow, float darker = 0f, bool shine = true)
    {
        // The bounds include curve control points, so they can be somewhat larger than the visible
        // outline. Strand count, strand placement and the end of the gradient derive from them.
        var b = path.Bounds;
        var baseC = Pal.Darker(col.Base, darker);
        var tipC = Pal.Darker(col.Tip, darker);
        // Offset 8 units down and drawn before the clip is set, so the blur falls on whatever lies
        // beneath this piece.
        using (var sh = Sk.Blurred(Pal.A(Pal.Darker(col.Base, 0.7f), 0.3f), 10))
        {
            c.Save(); c.Translate(0, 8); c.DrawPath(path, sh); c.Restore();
        }
        // The gradient starts at y = -340 whatever the piece, so separate pieces of a wig begin
        // from the same tone. Base holds for the first 45%: with a bottom of 630 that is down to
        // about y = 96. The floor of 0 keeps the gradient long for pieces that lie wholly above
        // the eyes, such as a bun.
        using (var fill = Sk.LinearStops(new SKPoint(0, -340), new SKPoint(0, Math.Max(b.Bottom, 0)), [baseC, baseC, tipC], [0, 0.45f, 1]))
            c.DrawPath(path, fill);
        c.Save();
        c.ClipPath(path, antialias: true);
        // Strands.
        using var dark = Sk.Stroke(Pal.A(Pal.Darker(baseC, 0.45f), 0.35f), 3);
        using var light = Sk.Stroke(Pal.A(col.Shine, 0.28f), 2.5f);
        // About one strand per 9 units: a fall 580 wide gets 64. A piece narrower than 9 gets
        // none, and the division by n below is then never reached.
        var n = (int)(b.Width / 9);
        for (var i = 0; i < n; i++)
        {
            // Places one strand at random inside each of n equal slots, which looks irregular but
            // leaves no large bald patches.
            var x = b.Left + (i + rng.Next()) * b.Width / n;
            using var s = new SKPath();
            if (flow == Flow.Sweep)
            {
                s.MoveTo(x - 120, b.Top - 10);
                s.QuadTo(x, b.Top + b.Height * 0.3f, x + 60 + rng.Range(-20, 20), b.Bottom + 10);
            }
            else
            {
                // Strands lean outwards in proportion to their distance from the middle. For x =
                // 200 the strand starts at 70, has a bend of 50 and ends near 230, give or take
                // 15.
                var bend = (x - 0) * 0.25f;
                // Starts at crown height even for a piece that begins lower, so its strands seem
                // to come from the same root as the rest; the clip hides the part above the piece.
                s.MoveTo(x * 0.35f, Math.Min(b.Top, -330));
                s.CubicTo(x * 0.8f, b.Top + b.Height * 0.3f, x + bend + rng.Range(-25, 25), b.Top + b.Height * 0.65f, x + bend * 0.6f + rng.Range(-15, 15), b.Bottom + 10);
            }
            c.DrawPath(s, i % 3 == 0 ? light : dark);
        }
        // Edge shading.
        using (var edge = Sk.Stroke(Pal.A(Pal.Darker(baseC, 0.55f), 0.55f), 36))
        {
            edge.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 16);
            c.DrawPath(path, edge);
        }
        if (shine)
        {
            // Glossy halo band across the upper part.
            using var band = Sk.Stroke(Pal.A(col.Shine, 0.55f), 26);
            band.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 12);
            // Placed in face space rather than fitted to the path, so neighbouring pieces share
            // one continuous halo and pieces away from it show nothing. Angles run clockwise from
            // the right, so 200 to 340 passes over the top; the thin white arc covers only 215 to
            // 275, up and to the left.
            c.DrawArc(new SKRect(-210, -330, 210, 40), 200, 140, false, band);
            using var band2 = Sk.Stroke(Pal.A(SKColors.White, 0.35f), 8);
            band2.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            c.DrawArc(new SKRect(-200, -320, 200, 30), 215, 60, false, band2);
        }
        c.Restore();
    }

    /// <summary>S-shaped light and shadow bands that make a fall of hair read as waves.</summary>
    static void Waves(SKCanvas c, SKPath path, Colors col)
    {
        // Meant to follow Mass on the same path, since it only adds bands over an existing fill.
        var b = path.Bounds;
        c.Save();
        c.ClipPath(path, antialias: true);
        using var light = Sk.Stroke(Pal.A(col.Shine, 0.45f), 16);
        light.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7);
        using var dark = Sk.Stroke(Pal.A(Pal.Darker(col.Base, 0.5f), 0.45f), 20);
        dark.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 9);
        for (var x = b.Left + 20; x < b.Right; x += 46)
        {
            using var s = new SKPath();
            s.MoveTo(x, Math.Max(b.Top, 0));
            // Bands start no higher than eye level, so the top of the head stays smooth. Each
            // 120-unit piece bulges right by about 25 and returns to x, and the clip cuts off the
            // overshoot at the bottom.
            for (var y = Math.Max(b.Top, 0f); y < b.Bottom; y += 120)
                s.CubicTo(x + 34, y + 30, x + 34, y + 90, x, y + 120);
            // The lowest bit picks the shade; unlike a remainder, it is 0 or 1 for the negative
            // columns left of the face too.
            c.DrawPath(s, ((int)(x / 46) & 1) == 0 ? light : dark);
        }
        c.Restore();
    }

    /// <summary>
    /// The outer dome is fixed, and only the front edge moves with hairline, the y at which hair
    /// meets the forehead.
    /// </summary>
    static void Cap(SKCanvas c, Colors col, Rng rng, float hairline, float sweep, bool pulledBack = false)
    {
        using var p = new SKPath();
        p.MoveTo(-222, 40);
        p.CubicTo(-250, -200, -150, -345, 0, -345);
        p.CubicTo(150, -345, 250, -200, 222, 40);
        // Down the right temple to the hairline and across.
        p.CubicTo(210, -60, 190, -120, 150, hairline + 10);
        if (sweep > 0)
        {
            // A positive sweep pulls the right part of the edge down and leaves the left higher in
            // the curve. With hairline -150 and sweep 0.4 the first control point is at y = -122
            // and the second at -190.
            p.CubicTo(60, hairline - 20 + 120 * sweep, -60, hairline - 40, -170, hairline + 40);
        }
        else
        {
            p.CubicTo(80, hairline - 25, -80, hairline - 25, -150, hairline + 10);
        }
        p.CubicTo(-190, -120, -210, -60, -222, 40);
        p.Close();
        Mass(c, p, col, rng, pulledBack ? Flow.Radial : Flow.Down);
        if (pulledBack)
        {
            // Combed-back lines towards the crown.
            using var line = Sk.Stroke(Pal.A(col.Shine, 0.35f), 3);
            c.Save(); c.ClipPath(p, antialias: true);
            for (var i = -6; i <= 6; i++)
            {
                using var s = new SKPath();
                // Thirteen lines converge on the crown: the outermost begin at x = ±192 on the
                // hairline and end at ±36.
                s.MoveTo(i * 32, hairline);
                s.QuadTo(i * 30, -280, i * 6, -345);
                c.DrawPath(s, line);
            }
            c.Restore();
        }
    }

    static SKPath WavyFall(float halfW, float bottom, int waves, Rng rng)
    {
        var p = new SKPath();
        p.MoveTo(0, -340);
        p.CubicTo(-260, -340, -300, -120, -halfW + 20, 120);
        p.CubicTo(-halfW - 30, 300, -halfW + 40, 420, -halfW + 10, bottom - 40);
        // Divides the hem into equal scallops between the two side edges: halfW 330 with 5 waves
        // gives steps of 128, from x = -320 to 320. The right side then continues from the last
        // scallop, so the loop has to end there.
        var step = 2 * (halfW - 10) / waves;
        var x = -halfW + 10;
        for (var i = 0; i < waves; i++)
        {
            var nx = x + step;
            p.QuadTo(x + step / 2, bottom + 40 + rng.Range(-15, 15), nx, bottom - 30 + rng.Range(-10, 10));
            x = nx;
        }
        p.CubicTo(halfW - 40, 420, halfW + 30, 300, halfW - 20, 120);
        p.CubicTo(300, -120, 260, -340, 0, -340);
        p.Close();
        return p;
    }

    static SKPath StraightFall()
    {
        var p = new SKPath();
        p.MoveTo(0, -340);
        p.CubicTo(-250, -340, -290, -150, -285, 100);
        p.LineTo(-290, 600);
        p.QuadTo(0, 630, 290, 600);
        p.LineTo(285, 100);
        p.CubicTo(290, -150, 250, -340, 0, -340);
        p.Close();
        return p;
    }

    static SKPath SideFall()
    {
        var p = new SKPath();
        p.MoveTo(0, -340);
        p.CubicTo(-260, -340, -320, -100, -320, 160);
        p.CubicTo(-330, 380, -280, 520, -230, 620);
        p.QuadTo(-160, 560, -110, 600);
        // Cuts diagonally up to the right, so the long hair gathers on the left, the same side as
        // OneSideLock in the front pass.
        p.LineTo(160, 250);
        p.CubicTo(250, 150, 260, -150, 0, -340);
        p.Close();
        return p;
    }

    static SKPath BobBack()
    {
        var p = new SKPath();
        p.MoveTo(0, -340);
        p.CubicTo(-250, -340, -270, -150, -262, 60);
        p.CubicTo(-258, 170, -250, 230, -200, 250);
        p.LineTo(200, 250);
        p.CubicTo(250, 230, 258, 170, 262, 60);
        p.CubicTo(270, -150, 250, -340, 0, -340);
        p.Close();
        return p;
    }

    static SKPath BluntBangs(float bottom)
    {
        var p = new SKPath();
        p.MoveTo(-225, 60);
        p.CubicTo(-255, -200, -150, -348, 0, -348);
        p.CubicTo(150, -348, 255, -200, 225, 60);
        // The hem sags by 7 in the middle, half of the control point's 14. For bottom = -85 it
        // reaches y = -78, still above the region Front clears from -62. HairlineY gives -82 for
        // the styles with bangs, so a moved hem needs that value checked.
        p.CubicTo(212, -20, 200, bottom + 10, 175, bottom);
        p.QuadTo(0, bottom + 14, -175, bottom);
        p.CubicTo(-200, bottom + 10, -212, -20, -225, 60);
        p.Close();
        return p;
    }

    static SKPath SideLocks(float outer, float bottom, bool wavy)
    {
        var p = new SKPath();
        // One outline is mirrored by the sign s, so both locks always match. The inner edge stays
        // around x = ±190, beside the face rather than over it.
        foreach (var s in new[] { -1f, 1f })
        {
            p.MoveTo(s * 190, -150);
            p.CubicTo(s * (outer - 10), -120, s * (outer + 10), 40, s * (outer - (wavy ? 30 : 0)), 150);
            if (wavy)
            {
                p.CubicTo(s * (outer + 20), 280, s * (outer - 70), 380, s * (outer - 20), bottom);
                p.QuadTo(s * (outer - 60), bottom - 10, s * (outer - 110), bottom - 60);
                p.CubicTo(s * (outer - 80), 380, s * 190, 300, s * 195, 120);
            }
            else
            {
                p.LineTo(s * outer, bottom);
                p.QuadTo(s * (outer - 55), bottom + 12, s * 190, bottom - 8);
                p.LineTo(s * 192, 80);
            }
            p.Close();
        }
        return p;
    }

    static SKPath OneSideLock()
    {
        var p = new SKPath();
        p.MoveTo(-185, -150);
        p.CubicTo(-300, -100, -320, 60, -300, 180);
        p.CubicTo(-270, 330, -330, 440, -250, 610);
        p.QuadTo(-215, 560, -185, 540);
        p.CubicTo(-220, 400, -190, 280, -195, 100);
        p.Close();
        return p;
    }

    static SKPath SweepFringe()
    {
        var p = new SKPath();
        p.MoveTo(-230, 40);
        p.CubicTo(-260, -210, -150, -350, 10, -350);
        p.CubicTo(170, -350, 260, -200, 225, 60);
        p.CubicTo(210, -40, 200, -100, 160, -110);
        // The edge climbs from the right temple at y = -110 to -200 on the left, which bares the
        // forehead on that side.
        p.CubicTo(60, -95, -40, -150, -120, -200);
        p.CubicTo(-170, -170, -200, -100, -230, 40);
        p.Close();
        return p;
    }

    static SKPath PixieCap()
    {
        var p = new SKPath();
        p.MoveTo(-215, 20);
        p.CubicTo(-250, -220, -140, -350, 20, -350);
        p.CubicTo(180, -350, 255, -220, 218, 30);
        p.CubicTo(205, -30, 200, -80, 170, -100);
        // Sweeping fringe to the right.
        p.CubicTo(120, -60, 60, -95, 30, -120);
        p.CubicTo(-20, -140, -90, -150, -160, -150);
        p.CubicTo(-190, -110, -205, -40, -215, 20);
        p.Close();
        return p;
    }

    static SKPath Ponytail()
    {
        var p = new SKPath();
        p.MoveTo(-40, -360);
        p.CubicTo(120, -500, 360, -400, 350, -150);
        p.CubicTo(345, 50, 400, 240, 320, 440);
        p.QuadTo(280, 470, 250, 420);
        p.QuadTo(225, 450, 205, 400);
        // The inner edge keeps to x = 205 or more beside the face, clear of the 196-wide half of
        // FaceHole, so Sticker does not cut into the tail.
        p.CubicTo(240, 220, 215, 40, 225, -120);
        p.CubicTo(230, -250, 130, -320, 20, -300);
        p.Close();
        return p;
    }

    static void Tie(SKCanvas c, float x, float y, Colors col)
    {
        using var band = Sk.Oval(x + 8, y - 2, 34, 26);
        Sk.Glossy(c, band, Pal.Glow, shadow: true);
    }

    static void Bun(SKCanvas c, float x, float y, Colors col, Rng rng)
    {
        using var p = Sk.Circle(x, y, 88);
        // Shine is off because the halo band belongs to the head; the bun gets its own gloss
        // below.
        Mass(c, p, col, rng, Flow.Radial, shine: false);
        c.Save(); c.ClipPath(p, antialias: true);
        using var swirl = Sk.Stroke(Pal.A(col.Shine, 0.28f), 4);
        using var dark = Sk.Stroke(Pal.A(Pal.Darker(col.Base, 0.5f), 0.3f), 4);
        using var spiral = new SKPath();
        for (var i = 0; i <= 40; i++)
        {
            var a = i * 0.3f;
            // The radius grows from 14 to 82 over 41 points and almost two turns, which keeps the
            // spiral inside the bun's radius of 88.
            var r = 14 + i * 1.7f;
            var pt = new SKPoint(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r * 0.9f);
            if (i == 0) spiral.MoveTo(pt); else spiral.LineTo(pt);
        }
        c.DrawPath(spiral, dark);
        // The same spiral, shifted up and left in the light colour, turns the dark line into a
        // raised coil lit from the upper left.
        c.Save(); c.Translate(-3, -4); c.DrawPath(spiral, swirl); c.Restore();
        using var gloss = Sk.Blurred(Pal.A(SKColors.White, 0.35f), 10);
        c.DrawOval(new SKRect(x - 55, y - 75, x + 15, y - 38), gloss);
        c.Restore();
    }

    static void Braid(SKCanvas c, float x, Colors col, Rng rng)
    {
        // The sign of x makes a braid drift away from the face on either side, by 5 units per
        // segment.
        var dir = Math.Sign(x);
        for (var i = 0; i < 9; i++)
        {
            var y = 40 + i * 64f;
            var bx = x + dir * (20 + i * 5f);
            var w = 78 - i * 3.5f;
            foreach (var side in new[] { -1f, 1f })
            {
                using var lobe = new SKPath();
                // Lobes are 84 tall but only 64 apart, so each segment overlaps the one above by
                // 20 and no gaps show. Widths are based on w, which shrinks from 78 to 50 down the
                // braid.
                lobe.AddOval(new SKRect(bx - w * 0.55f + side * w * 0.22f, y - 44, bx + w * 0.55f + side * w * 0.22f, y + 40));
                c.Save();
                // Tilting the two lobes in opposite directions gives the plaited look. Mass paints
                // under the same rotation, so the strands tilt as well.
                c.RotateDegrees(side * 18, bx, y);
                Mass(c, lobe, col, rng, Flow.Down, darker: side < 0 ? 0.08f : 0f, shine: false);
                using var hl = Sk.Blurred(Pal.A(col.Shine, 0.45f), 6);
                c.DrawOval(new SKRect(bx - w * 0.2f + side * w * 0.22f, y - 30, bx + w * 0.15f + side * w * 0.22f, y - 8), hl);
                c.Restore();
            }
        }
        // Continues the loop's spacing to a tenth segment, less 10: y = 606, with the sideways
        // offset 20 + 9 × 5 = 65. The tie is drawn after the tuft to hide the join.
        var ty = 40 + 9 * 64f - 10;
        var tx = x + dir * 65;
        using (var tuft = new SKPath())
        {
            tuft.MoveTo(tx - 26, ty);
            tuft.QuadTo(tx - 45, ty + 60, tx - 20, ty + 90);
            tuft.QuadTo(tx, ty + 70, tx + 22, ty + 92);
            tuft.QuadTo(tx + 45, ty + 55, tx + 26, ty);
            tuft.Close();
            Mass(c, tuft, col, rng, Flow.Down, shine: false);
        }
        using var tie = Sk.Oval(tx, ty, 30, 14);
        Sk.Glossy(c, tie, Pal.Glow);
    }

    static List<(float X, float Y, float R)> CloudCenters(Rng rng, float halfW, float bottom)
    {
        var list = new List<(float, float, float)>();
        for (var i = 0; i < 120; i++)
        {
            // These angles span the upper half of an ellipse plus a little below either side,
            // since negative sines point up.
            var a = rng.Range(MathF.PI * 0.85f, MathF.PI * 2.15f);
            var rr = rng.Range(0.55f, 1f);
            var x = MathF.Cos(a) * halfW * rr;
            var y = -80 + MathF.Sin(a) * 300 * rr;
            // Stretches whatever falls below y = -60 so the cloud hangs lower at the sides: a
            // centre at 40 moves to 100. The next line keeps centres 60 above bottom, leaving room
            // for the curl's radius.
            if (y > -60) y = -60 + (y + 60) * 1.6f;
            y = Math.Min(y, bottom - 60);
            list.Add((x, y, rng.Range(42, 66)));
        }
        // Side falls.
        foreach (var s in new[] { -1f, 1f })
            for (var i = 0; i < 18; i++)
                list.Add((s * rng.Range(215, 320), rng.Range(-50, bottom - 60), rng.Range(42, 62)));
        return list;
    }

    static List<(float X, float Y, float R)> HairlineCurls(Rng rng)
    {
        var list = new List<(float, float, float)>();
        // Inner row along the hairline, outer rows building the volume above it.
        foreach (var (cy, rx, ry, n, rMin, rMax) in new[] { (-90f, 218f, 128f, 18, 40f, 52f), (-150f, 225f, 175f, 16, 48f, 62f), (-200f, 200f, 150f, 12, 52f, 66f) })
        {
            for (var i = 0; i < n; i++)
            {
                // Runs from 0 to 1 with both ends included, so a row needs at least two curls; one
                // would divide zero by zero. The angles then trace an arch from the left temple
                // over the top to the right.
                var t = i / (n - 1f);
                var a = MathF.PI * (1.02f + 0.96f * t);
                list.Add((MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry, rng.Range(rMin, rMax)));
            }
        }
        return list;
    }

    static List<(float X, float Y, float R)> PuffCenters(Rng rng)
    {
        var list = new List<(float, float, float)>();
        for (var i = 0; i < 190; i++)
        {
            var a = rng.Range(0, MathF.PI * 2);
            // The square root spreads centres evenly over the disc; a plain random radius would
            // crowd them in the middle. The disc is then stretched to about 230 by 136 either side
            // of its centre.
            var r = MathF.Sqrt(rng.Next()) * 170;
            list.Add((MathF.Cos(a) * r * 1.35f, -350 + MathF.Sin(a) * r * 0.8f, rng.Range(30, 48)));
        }
        return list;
    }

    static List<(float X, float Y, float R)> SideCoils(Rng rng)
    {
        var list = new List<(float, float, float)>();
        for (var i = 0; i < 60; i++)
        {
            var a = rng.Range(MathF.PI * 0.9f, MathF.PI * 2.1f);
            var r = rng.Range(0.8f, 1f);
            list.Add((MathF.Cos(a) * 235 * r, -60 + MathF.Sin(a) * 260 * r + (MathF.Sin(a) > 0 ? 0 : 0), rng.Range(30, 42)));
        }
        for (var i = 0; i < 16; i++)
        {
            // Alternates left and right, giving eight extra coils per side to fill in beside the
            // cheeks.
            var s = i % 2 == 0 ? -1 : 1;
            list.Add((s * rng.Range(200, 240), rng.Range(-100, 90), rng.Range(30, 40)));
        }
        return list;
    }

    static List<(float X, float Y, float R)> PuffFront(Rng rng)
    {
        var list = new List<(float, float, float)>();
        // Short coils along the hairline and temples.
        for (var i = 0; i < 30; i++)
        {
            var t = i / 29f;
            // Reaches slightly past the half circle at both ends, so the first and last coils sit
            // below the arc's centre at the temples. The second row is shorter and higher, and
            // thickens the edge above.
            var a = MathF.PI * (0.95f + 1.1f * t);
            list.Add((MathF.Cos(a) * 215, -120 + MathF.Sin(a) * 150, rng.Range(26, 36)));
        }
        for (var i = 0; i < 24; i++)
        {
            var t = i / 23f;
            var a = MathF.PI * (1.05f + 0.9f * t);
            list.Add((MathF.Cos(a) * 190, -170 + MathF.Sin(a) * 140, rng.Range(28, 38)));
        }
        return list;
    }

    static void Curls(SKCanvas c, List<(float X, float Y, float R)> centers, Colors col, Rng rng, float darker, bool small = false)
    {
        var baseC = Pal.Darker(col.Base, darker);
        // A darker body under the curls so no gaps show between them.
        using (var body = new SKPath())
        {
            foreach (var (x, y, r) in centers) body.AddCircle(x, y, r * 0.85f);
            // Merges the overlapping circles into one outline; if Simplify fails and returns null,
            // a plain copy is filled instead. The circles use 85% of the curl radius so the dark
            // body stays behind the curls.
            using var simple = body.Simplify() ?? new SKPath(body);
            using var fill = Sk.Fill(Pal.Darker(baseC, 0.3f));
            c.DrawPath(simple, fill);
        }
        // Shadows for the whole list are painted before any curl, so none of them darkens a
        // neighbour's face.
        using (var shadow = Sk.Blurred(Pal.A(Pal.Darker(col.Base, 0.7f), 0.3f), 14))
            foreach (var (x, y, r) in centers) c.DrawCircle(x, y + 8, r, shadow);
        // Upper curls go first, so lower ones overlap them like hanging hair. The order also
        // decides which random ring angles a curl receives.
        foreach (var (x, y, r) in centers.OrderBy(k => k.Y))
        {
            // Blends from base to tip by height: 0 at y = -340, 0.5 at y = 60 and 1 from y = 460
            // down. Clamping covers curls above the skull, as in the puff.
            var t = Math.Clamp((y + 340) / 800f, 0, 1);
            var cc = Pal.Mix(baseC, Pal.Darker(col.Tip, darker), t);
            // The gradient's centre is moved up and left, so each curl looks like a ball lit from
            // that side.
            using var fill = Sk.RadialStops(new SKPoint(x - r * 0.3f, y - r * 0.35f), r * 1.3f,
                [Pal.Lighter(cc, 0.18f), cc, Pal.Darker(cc, 0.35f)], [0, 0.55f, 1]);
            c.DrawOval(new SKRect(x - r * 0.92f, y - r * 1.05f, x + r * 0.92f, y + r * 1.05f), fill);
            using var ring = Sk.Stroke(Pal.A(col.Shine, small ? 0.35f : 0.5f), small ? 3 : 4);
            c.DrawArc(new SKRect(x - r * 0.62f, y - r * 0.62f, x + r * 0.62f, y + r * 0.62f), 190 + rng.Range(-20, 20), 150, false, ring);
            using var ring2 = Sk.Stroke(Pal.A(Pal.Darker(cc, 0.5f), 0.4f), 3);
            c.DrawArc(new SKRect(x - r * 0.8f, y - r * 0.8f, x + r * 0.8f, y + r * 0.8f), 300 + rng.Range(-30, 30), 100, false, ring2);
        }
        // Overall glossy sheen.
        using var sheen = Sk.Blurred(Pal.A(col.Shine, 0.18f), 40);
        // Laid over the finished curls without a clip, so one soft highlight ties the separate
        // balls together.
        c.DrawOval(new SKRect(-200, -420, 120, -200), sheen);
    }
}
