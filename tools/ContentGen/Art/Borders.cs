/*
 * Paints a cover frame onto a canvas the caller supplies, one Theme at a time. Draw works from
 * back to front: background gradient, the motif's rear layer, the headline ribbon, the masthead,
 * then a hole cut for the photo, its rim and the motif's front layer. Motif is therefore called
 * twice and picks its artwork by the theme's motif string and the behind flag. The random scatter
 * comes from one generator seeded with the theme's Full name and passed along, so the order of the
 * draws matters. The small helpers at the end each paint one ornament at a given position.
 */
using SkiaSharp;

namespace Glowette.ContentGen.Art;

/// <summary>The ten magazine cover frames: masthead, a transparent photo window and room for the headline.</summary>
public static class Borders
{
    /// <summary>
    /// C1, C2 and Accent are six-digit hex strings without a leading sign, read by Pal.Hex. Full
    /// also seeds the random scatter, so renaming a theme moves its confetti, hearts or stars.
    /// Motif has to equal one of the case labels in the Motif method, because an unmatched string
    /// draws no ornament and raises no error.
    /// </summary>
    public sealed record Theme(string Full, string Small, string Masthead, string C1, string C2, string Accent, string Motif);

    public static readonly Theme[] Themes =
    [
        new("Border - 01", "Border - 01 - small", "Glowette", "FF4F9A", "B0186A", "FFC94D", "sparkle"),
        new("Border - 03", "Border - 03 - small", "Besties", "B98CFF", "3CCFA8", "FFFFFF", "dots"),
        new("Border-1-Balloon-01", "Border-1-Balloon-01 - Small", "Party Pop", "6FB8E0", "B98CFF", "FF4F9A", "balloon"),
        new("Border-2-Birthday-01", "Border-2-Birthday-01 - Small", "Birthday Girl", "FFB38A", "FF4F9A", "FFC94D", "bunting"),
        new("Border-4-Heart-01", "Border-4-Heart-01 - Small", "Heartbeat", "FF5A5F", "FF8FB8", "FFFFFF", "heart"),
        new("Border-9-Star-01", "Border-9-Star-01 - Small", "Superstar", "2E3A7A", "5A2A8A", "FFC94D", "star"),
        new("Border-DJ-01", "Border-DJ-01 - Small", "DJ Mix", "3A1A6A", "0FA8C8", "FF4FD8", "dj"),
        new("Border-Glitter-01", "Border-Glitter-01 - Small", "Glitter", "E8B23A", "FF4F9A", "FFFFFF", "glitter"),
        new("Border-PramTree-R1-01", "Border-PramTree-R1-01 - Small", "Prom Night", "1A2A5A", "3A1A5A", "FFE08A", "lights"),
        new("Border-Rainbow-01", "Border-Rainbow-01 - Small", "Rainbow", "8FD8FF", "FFD0F0", "FFFFFF", "rainbow"),
    ];

    /// <summary>
    /// Canvas size that all the literal coordinates below assume. Changing these two values does
    /// not scale the ribbon, masthead or ornaments, which are placed by absolute numbers.
    /// </summary>
    const float W = 1080, H = 1920;
    /// <summary>
    /// Leaves 70 units at each side (1080 - 1010 = 70) and ends 50 above the ribbon, which starts
    /// at 1620. The corner ornaments and the bunting are placed around this rectangle by literal
    /// numbers, so moving it means moving them too.
    /// </summary>
    public static readonly SKRect PhotoWindow = new(70, 330, 1010, 1570);

    public static void Draw(SKCanvas c, Theme t)
    {
        var c1 = Pal.Hex(t.C1);
        var c2 = Pal.Hex(t.C2);
        var acc = Pal.Hex(t.Accent);
        // Only the rear motif layer takes numbers from this generator; the front layer sits at
        // fixed points.
        var rng = new Rng(Rng.Seed(t.Full));
        using (var bg = Sk.Linear(new SKPoint(0, 0), new SKPoint(W, H), Pal.Lighter(c1, 0.1f), c1, c2)) c.DrawRect(0, 0, W, H, bg);
        Motif(c, t.Motif, c1, c2, acc, rng, behind: true);

        // Headline ribbon (the UI writes the headline on it).
        using (var ribbon = Sk.RoundRect(90, 1620, 900, 230, 60))
        {
            Sk.Shadow(c, ribbon, Pal.A(Pal.Ink, 0.3f), 10, 24);
            using var rp = Sk.Linear(new SKPoint(0, 1620), new SKPoint(0, 1850), Pal.A(SKColors.White, 0.92f), Pal.A(Pal.BlushWhite, 0.92f));
            c.DrawPath(ribbon, rp);
            // A white accent would vanish on the nearly white ribbon, so those themes use their
            // first colour for the inner edge line.
            using var edge = Sk.Stroke(acc == SKColors.White ? c1 : acc, 8);
            c.DrawRoundRect(new SKRect(106, 1636, 974, 1834), 48, 48, edge);
        }

        Masthead(c, t.Masthead, c1, c2, acc);

        // The photo window.
        using var window = new SKPath();
        window.AddRoundRect(PhotoWindow, 48, 48);
        // The shadow goes down before the hole is cut, so whatever part of it falls inside the
        // window is erased and only the outer part remains.
        Sk.Shadow(c, window, Pal.A(Pal.Ink, 0.35f), 8, 26);
        // Clear ignores the paint colour and sets the covered pixels to transparent, wiping the
        // background and rear motif there. The target needs an alpha channel for the photo to show
        // through, and anything meant to overlap the window has to be drawn after this step.
        using (var clear = new SKPaint { BlendMode = SKBlendMode.Clear, IsAntialias = true }) c.DrawPath(window, clear);
        using (var rim = Sk.Stroke(SKColors.White, 12)) c.DrawPath(window, rim);
        Motif(c, t.Motif, c1, c2, acc, rng, behind: false);
    }

    static void Masthead(SKCanvas c, string text, SKColor c1, SKColor c2, SKColor acc)
    {
        // Starts at 210 and steps down by 8 (202, 194 and so on) until the name fits in 940 units,
        // the width of the photo window. Short names keep the full size.
        var size = 210f;
        while (Sk.TextWidth(text, Fonts.Lobster, size) > 940) size -= 8;
        using var path = Sk.TextPath(text, W / 2, 250, Fonts.Lobster, size);
        using (var sh = Sk.Blurred(Pal.A(Pal.Ink, 0.45f), 10)) { c.Save(); c.Translate(0, 12); c.DrawPath(path, sh); c.Restore(); }
        // The stroke is centred on the letter outline, so 11 of its 22 units lie outside. The fill
        // drawn next hides the inner half and leaves a clean border.
        using (var outline = Sk.Stroke(Pal.Darker(c2, 0.3f), 22)) c.DrawPath(path, outline);
        using (var fill = Sk.Linear(new SKPoint(0, 80), new SKPoint(0, 260), SKColors.White, Pal.Mix(SKColors.White, acc, 0.45f))) c.DrawPath(path, fill);
        // Clipping to the letters turns the plain rectangle from y 80 to 160 into a shine on their
        // upper part only. The restore is needed so that the clip does not cut off later drawing.
        c.Save(); c.ClipPath(path, antialias: true);
        using (var hl = Sk.Fill(Pal.A(SKColors.White, 0.5f))) c.DrawRect(0, 80, W, 80, hl);
        c.Restore();
    }

    /// <summary>
    /// Paints one layer of the ornament. The rear layer fills the canvas and is later partly
    /// covered by ribbon, masthead and window; the front layer is drawn last and may overlap the
    /// photo's edge.
    /// </summary>
    static void Motif(SKCanvas c, string motif, SKColor c1, SKColor c2, SKColor acc, Rng rng, bool behind)
    {
        switch (motif)
        {
            case "sparkle":
                if (behind) Sk.Sparkles(c, rng, new SKRect(0, 0, W, H), 120, Pal.A(SKColors.White, 0.8f), 6, 26);
                else
                {
                    Twinkle(c, 1000, 360, 70, acc); Twinkle(c, 80, 1540, 60, SKColors.White); Twinkle(c, 940, 1520, 40, acc);
                    using var h = Sk.Heart(110, 380, 110); Sk.Glossy(c, h, Pal.Lighter(c1, 0.3f));
                }
                break;
            case "dots":
                if (behind)
                {
                    using var d = Sk.Fill(Pal.A(SKColors.White, 0.35f));
                    // Integer division gives the row number, and odd rows start 40 further right:
                    // y 20 starts at x 0, y 100 at x 40, y 180 at x 0 again. This staggers the
                    // dots.
                    for (var y = 20; y < H; y += 80) for (var x = (y / 80) % 2 * 40; x < W; x += 80) c.DrawCircle(x, y, 14, d);
                }
                else
                {
                    using var s = Sk.SoftStar(990, 360, 80, 40); Sk.Glossy(c, s, Pal.Gold);
                    using var h = Sk.Heart(90, 1540, 120); Sk.Glossy(c, h, Pal.Glow);
                }
                break;
            case "balloon":
                if (behind) Sk.Sparkles(c, rng, new SKRect(0, 0, W, H), 60, Pal.A(SKColors.White, 0.7f), 6, 20);
                else
                {
                    Balloon(c, 90, 420, 90, Pal.Glow); Balloon(c, 990, 400, 80, Pal.Gold); Balloon(c, 1000, 1480, 70, Pal.Mint); Balloon(c, 80, 1440, 70, Pal.Lilac);
                }
                break;
            case "bunting":
                if (behind)
                {
                    using var conf = Sk.Fill(SKColors.White);
                    SKColor[] cols = [Pal.Glow, Pal.Gold, Pal.Mint, Pal.Lilac, SKColors.White];
                    for (var i = 0; i < 160; i++)
                    {
                        conf.Color = cols[rng.Int(cols.Length)];
                        c.Save(); c.RotateDegrees(rng.Range(0, 180), 0, 0);
                        c.Restore();
                        var x = rng.Range(0, W); var y = rng.Range(0, H);
                        // Moving first and rotating second turns each piece about its own centre,
                        // since the rectangle is drawn around the origin.
                        c.Save(); c.Translate(x, y); c.RotateDegrees(rng.Range(0, 180));
                        c.DrawRect(-8, -4, 16, 8, conf);
                        c.Restore();
                    }
                }
                else
                {
                    using var line = Sk.Stroke(SKColors.White, 5);
                    // The control point lies midway between the ends in x, so x grows evenly with
                    // t along the curve. The flag positions below rely on that.
                    using var lp = new SKPath(); lp.MoveTo(60, 335); lp.QuadTo(540, 460, 1020, 335);
                    c.DrawPath(lp, line);
                    SKColor[] cols = [Pal.Glow, Pal.Gold, Pal.Mint, Pal.Lilac];
                    for (var i = 0; i < 11; i++)
                    {
                        var t = (i + 0.5f) / 11;
                        // This is the string's own curve written out: 335 + 2t(1 - t) * 125. The
                        // middle flag, i = 5, has t = 0.5 and hangs at x 540, y 397.5. If the
                        // string's points change, both formulas have to follow.
                        var x = 60 + 960 * t; var y = 335 + 250 * t * (1 - t) * 1f;
                        using var flag = new SKPath(); flag.MoveTo(x - 38, y); flag.LineTo(x + 38, y); flag.LineTo(x, y + 80); flag.Close();
                        Sk.Glossy(c, flag, cols[i % 4]);
                    }
                }
                break;
            case "heart":
                if (behind)
                {
                    using var hp = Sk.Fill(Pal.A(SKColors.White, 0.25f));
                    for (var i = 0; i < 40; i++) { using var h = Sk.Heart(rng.Range(0, W), rng.Range(0, H), rng.Range(40, 120)); c.DrawPath(h, hp); }
                }
                else
                {
                    foreach (var (x, y, s) in new[] { (80f, 400f, 140f), (1000f, 380f, 110f), (90f, 1520f, 110f), (990f, 1530f, 150f) })
                    { using var h = Sk.Heart(x, y, s); Sk.Glossy(c, h, Pal.Hex("FF2A5A")); }
                }
                break;
            case "star":
                if (behind)
                {
                    using var st = Sk.Fill(SKColors.White);
                    // The alpha is drawn between 80 and 255, which fits a byte, so stars differ in
                    // brightness as well as size.
                    for (var i = 0; i < 200; i++) { st.Color = SKColors.White.WithAlpha((byte)rng.Range(80, 255)); c.DrawCircle(rng.Range(0, W), rng.Range(0, H), rng.Range(1.5f, 4), st); }
                }
                else
                {
                    foreach (var (x, y, r) in new[] { (90f, 400f, 80f), (1000f, 350f, 60f), (980f, 1540f, 90f), (100f, 1520f, 55f), (540f, 330f, 40f) })
                    { using var s = Sk.SoftStar(x, y, r, r * 0.48f); Sk.Glossy(c, s, Pal.Gold); }
                }
                break;
            case "dj":
                if (behind)
                {
                    using var bar = Sk.Fill(Pal.A(acc, 0.55f));
                    // 27 bars of width 30 at a pitch of 40 fill the width exactly: the last one
                    // runs from 1050 to 1080.
                    for (var i = 0; i < 27; i++)
                    {
                        var h = rng.Range(80, 300);
                        // The bar reaches 20 below the canvas so that its rounded lower corners
                        // are out of sight.
                        c.DrawRoundRect(new SKRect(10 + i * 40, H - h, 40 + i * 40, H + 20), 10, 10, bar);
                        var h2 = rng.Range(60, 220);
                        // The upper bars stand on y 330, the window's top edge. Their tops lie at
                        // 360 - h2, so between 300 and 140, behind the masthead.
                        c.DrawRoundRect(new SKRect(10 + i * 40, 300 - h2 + 60, 40 + i * 40, 330), 10, 10, bar);
                    }
                }
                else
                {
                    Vinyl(c, 985, 1470, 130, acc);
                    Twinkle(c, 90, 380, 60, Pal.Hex("6FF0FF"));
                }
                break;
            case "glitter":
                if (behind)
                {
                    using var g = Sk.Fill(SKColors.White);
                    // Each fleck picks gold or white with a test against 0.5, then gets its own
                    // alpha, place and size. The larger sparkles go on top of them.
                    for (var i = 0; i < 2500; i++) { g.Color = (rng.Next() < 0.5f ? Pal.Gold : SKColors.White).WithAlpha((byte)rng.Range(100, 255)); c.DrawCircle(rng.Range(0, W), rng.Range(0, H), rng.Range(1.5f, 5), g); }
                    Sk.Sparkles(c, rng, new SKRect(0, 0, W, H), 60, SKColors.White, 10, 30);
                }
                else { Twinkle(c, 1000, 360, 80, SKColors.White); Twinkle(c, 80, 1540, 70, SKColors.White); }
                break;
            case "lights":
                if (behind)
                {
                    using var leaf = Sk.Fill(Pal.A(Pal.Hex("2A6A4A"), 0.9f));
                    for (var i = 0; i < 80; i++)
                    {
                        // Even leaves go to the left margin and odd ones to the right, which keeps
                        // them in 90-unit strips beside the window.
                        var side = i % 2 == 0 ? rng.Range(0, 90) : rng.Range(990, W);
                        c.Save(); c.Translate(side, rng.Range(300, 1600)); c.RotateDegrees(rng.Range(0, 360));
                        c.DrawOval(new SKRect(-40, -14, 40, 14), leaf); c.Restore();
                    }
                }
                else
                {
                    foreach (var y0 in new[] { 320f, 1585f })
                    {
                        using var wire = Sk.Stroke(Pal.Hex("2A3A2A"), 4);
                        using var wp = new SKPath(); wp.MoveTo(30, y0); wp.QuadTo(540, y0 + 90, 1050, y0);
                        c.DrawPath(wp, wire);
                        for (var i = 0; i < 14; i++)
                        {
                            // Follows the wire's curve, whose control point is 90 lower: 2t(1 - t)
                            // * 90 = 180t(1 - t). At mid-span the wire sags 45, and the bulbs hang
                            // another 14 below it.
                            var t = (i + 0.5f) / 14; var x = 30 + 1020 * t; var y = y0 + 180 * t * (1 - t);
                            // The glow fades to the same colour with zero alpha, so it has no hard
                            // rim.
                            using var glow = Sk.Radial(new SKPoint(x, y + 14), 40, Pal.A(acc, 0.8f), Pal.A(acc, 0));
                            c.DrawCircle(x, y + 14, 40, glow);
                            using var bulb = Sk.Fill(Pal.Lighter(acc, 0.5f)); c.DrawCircle(x, y + 14, 10, bulb);
                        }
                    }
                }
                break;
            case "rainbow":
                if (behind)
                {
                    SKColor[] bands = [Pal.Coral, Pal.Peach, Pal.Gold, Pal.Mint, Pal.Hex("6FB8E0"), Pal.Lilac];
                    for (var i = 0; i < bands.Length; i++)
                    {
                        using var arc = Sk.Stroke(bands[i], 60); arc.StrokeCap = SKStrokeCap.Butt;
                        // Radii go from 900 down to 600 in steps equal to the stroke width, so
                        // neighbouring bands touch without gaps. Even the innermost edge, 570 from
                        // the centre at x 540, passes x -30, so the band ends fall outside the
                        // canvas.
                        var r = 900 - i * 60;
                        c.DrawArc(new SKRect(540 - r, 1000 - r, 540 + r, 1000 + r), 180, 180, false, arc);
                    }
                }
                else
                {
                    Cloud(c, 120, 1520, 1.3f); Cloud(c, 960, 1500, 1.1f); Cloud(c, 130, 400, 0.9f);
                }
                break;
        }
    }

    static void Twinkle(SKCanvas c, float x, float y, float r, SKColor col)
    {
        using var t = Sk.Twinkle(x, y, r);
        using var f = Sk.Fill(col);
        c.DrawPath(t, f);
    }

    static void Balloon(SKCanvas c, float x, float y, float r, SKColor col)
    {
        using var str = Sk.Stroke(SKColors.White, 4);
        // The string starts at the balloon's lowest point, 1.2 r below the centre, and ends at 2.8
        // r. For the balloon at y 420 with r 90 that is 528 to 672. It sways by a fixed 30
        // whatever the size.
        using var sp = new SKPath(); sp.MoveTo(x, y + r * 1.2f); sp.CubicTo(x - 30, y + r * 1.8f, x + 30, y + r * 2.2f, x, y + r * 2.8f);
        c.DrawPath(sp, str);
        using var b = Sk.Oval(x, y, r, r * 1.2f);
        Sk.Glossy(c, b, col);
    }

    static void Vinyl(SKCanvas c, float x, float y, float r, SKColor acc)
    {
        using var d = Sk.Circle(x, y, r);
        Sk.Shadow(c, d, Pal.A(SKColors.Black, 0.4f), 8, 20);
        using (var f = Sk.Fill(Pal.Hex("141018"))) c.DrawPath(d, f);
        using var groove = Sk.Stroke(Pal.A(SKColors.White, 0.12f), 2);
        // Grooves run from 0.475 r to 0.925 r, clear of the label at 0.32 r and of the rim.
        for (var i = 1; i < 8; i++) c.DrawCircle(x, y, r * (0.4f + i * 0.075f), groove);
        using (var lab = Sk.Fill(acc)) c.DrawCircle(x, y, r * 0.32f, lab);
        using (var hole = Sk.Fill(SKColors.White)) c.DrawCircle(x, y, r * 0.05f, hole);
        using var shine = Sk.Stroke(Pal.A(SKColors.White, 0.35f), 10);
        // Angles run clockwise from the right, so 200 to 250 degrees puts the shine at the upper
        // left.
        c.DrawArc(new SKRect(x - r * 0.8f, y - r * 0.8f, x + r * 0.8f, y + r * 0.8f), 200, 50, false, shine);
    }

    /// <summary>
    /// Builds the cloud from four overlapping opaque white circles whose offsets and radii all
    /// scale by s. At s = 1 it spans 150 to the left and 135 to the right of x, so the one at x 120
    /// with s 1.3 is cut by the canvas edge.
    /// </summary>
    static void Cloud(SKCanvas c, float x, float y, float s)
    {
        using var p = Sk.Fill(SKColors.White);
        foreach (var (dx, dy, r) in new[] { (-90f, 20f, 60f), (-20f, -20f, 85f), (70f, 10f, 65f), (0f, 40f, 70f) })
            c.DrawCircle(x + dx * s, y + dy * s, r * s, p);
    }
}
