/*
 * Paints small badge-like pictures onto a canvas that the caller supplies and owns; nothing here
 * creates, clears or sizes one. Some methods take a centre and size, some scale to a given size,
 * and Achievement, Category and DialogIcon use fixed coordinates centred on x = 128, so the caller
 * must scale the canvas for any other size. Achievement looks up a ribbon and a symbol, then hands
 * Medal a callback that draws the symbol on the disc. Paint order matters throughout: shadow and
 * body first, then the symbol, then a translucent highlight clipped to the body. Every Save is
 * paired with a Restore, so transforms and clips don't leak to the caller.
 */
using Glowette.ContentGen.Catalogue;
using SkiaSharp;

namespace Glowette.ContentGen.Art;

/// <summary>Coin, lock, medal, dialog icons, magnifier mask, brush, app icon, category icons, achievement icons.</summary>
public static class AppMarks
{
    /// <summary>
    /// Every measure is a fraction of r, so the coin looks the same at any size. The drop shadow is
    /// the only part meant to fall outside the circle.
    /// </summary>
    public static void Coin(SKCanvas c, float cx, float cy, float r)
    {
        using var body = Sk.Circle(cx, cy, r);
        Sk.Shadow(c, body, Pal.A(Pal.Hex("8A5A00"), 0.35f), r * 0.08f, r * 0.15f);
        using (var g = Sk.Linear(new SKPoint(cx, cy - r), new SKPoint(cx, cy + r), Pal.Hex("FFE38A"), Pal.Gold, Pal.Hex("E09A20"))) c.DrawPath(body, g);
        using (var rim = Sk.Stroke(Pal.Hex("E8A82A"), r * 0.1f)) c.DrawCircle(cx, cy, r * 0.78f, rim);
        using (var star = Sk.SoftStar(cx, cy + r * 0.03f, r * 0.5f, r * 0.23f))
        {
            using var sf = Sk.Linear(new SKPoint(cx, cy - r * 0.5f), new SKPoint(cx, cy + r * 0.5f), SKColors.White, Pal.Hex("FFF0C0"));
            c.DrawPath(star, sf);
        }
        // The clip holds the highlight oval inside the coin's outline. The Restore after it is
        // needed so that later drawing on the same canvas is not cut to this circle.
        c.Save(); c.ClipPath(body, antialias: true);
        using (var hl = Sk.Fill(Pal.A(SKColors.White, 0.35f))) c.DrawOval(new SKRect(cx - r * 0.7f, cy - r * 0.95f, cx + r * 0.5f, cy - r * 0.25f), hl);
        c.Restore();
    }

    /// <summary>
    /// Drawn in a 128-unit square whose middle, (64, 64), lands on (cx, cy). With size 88 the scale
    /// is 0.6875, and stroke widths shrink with it.
    /// </summary>
    public static void Lock(SKCanvas c, float cx, float cy, float size, SKColor color)
    {
        var s = size / 128f;
        // Translate must come before Scale: the offset is in the caller's units, while everything
        // after the scale is in the 128-unit space.
        c.Save(); c.Translate(cx - 64 * s, cy - 64 * s); c.Scale(s);
        // The shackle goes first because its legs run down to y = 62 and the body, whose top is at
        // 56, has to cover their ends.
        using (var shackle = Sk.Stroke(Pal.Darker(color, 0.15f), 14))
        {
            using var sp = new SKPath();
            sp.MoveTo(40, 62); sp.LineTo(40, 44); sp.CubicTo(40, 14, 88, 14, 88, 44); sp.LineTo(88, 62);
            c.DrawPath(sp, shackle);
        }
        using var body = Sk.RoundRect(24, 56, 80, 62, 18);
        Sk.Glossy(c, body, color);
        // The keyhole is a circle with a rounded slot overlapping it, both in one opaque colour so
        // that the join does not show.
        using var hole = Sk.Fill(Pal.Darker(color, 0.5f));
        c.DrawCircle(64, 82, 9, hole);
        c.DrawRoundRect(new SKRect(60, 84, 68, 102), 4, 4, hole);
        c.Restore();
    }

    /// <summary>
    /// The ribbon tails hang to 1.6 r below the centre, so a caller must leave more room below than
    /// above. The glyph callback gets the canvas, the centre and 0.45 r as its radius; with null a
    /// white star is drawn instead.
    /// </summary>
    public static void Medal(SKCanvas c, float cx, float cy, float r, SKColor ribbon, Action<SKCanvas, float, float, float>? glyph = null)
    {
        // One outline is mirrored through sgn. The right tail is darker than the left, which keeps
        // the two apart where they cross, and both are painted before the disc that covers their
        // upper ends.
        foreach (var sgn in new[] { -1f, 1f })
        {
            using var rb = new SKPath();
            rb.MoveTo(cx + sgn * r * 0.15f, cy);
            rb.LineTo(cx + sgn * r * 0.75f, cy + r * 1.45f);
            rb.LineTo(cx + sgn * r * 0.45f, cy + r * 1.3f);
            rb.LineTo(cx + sgn * r * 0.3f, cy + r * 1.6f);
            rb.LineTo(cx - sgn * r * 0.2f, cy + r * 0.3f);
            rb.Close();
            Sk.Glossy(c, rb, sgn < 0 ? ribbon : Pal.Darker(ribbon, 0.15f), shadow: false, shine: 0.2f);
        }
        // Sixteen points with an inner radius of 0.88 r give shallow teeth, so the edge reads as
        // scalloped rather than as a star.
        using var scallop = Sk.Star(cx, cy, r, r * 0.88f, 16, 0);
        Sk.Shadow(c, scallop, Pal.A(Pal.Ink, 0.3f), r * 0.06f, r * 0.14f);
        using (var g = Sk.Linear(new SKPoint(cx, cy - r), new SKPoint(cx, cy + r), Pal.Hex("FFE38A"), Pal.Gold, Pal.Hex("E0961E"))) c.DrawPath(scallop, g);
        using var inner = Sk.Circle(cx, cy, r * 0.72f);
        // The gradient spans the full medal height although the disc is only 0.72 r in radius, so
        // just the part from 14 % to 86 % shows and neither end colour is reached.
        using (var ig = Sk.Linear(new SKPoint(cx, cy - r), new SKPoint(cx, cy + r), Pal.Lighter(Pal.Glow, 0.25f), Pal.Berry)) c.DrawPath(inner, ig);
        using (var rim = Sk.Stroke(Pal.A(SKColors.White, 0.8f), r * 0.05f)) c.DrawCircle(cx, cy, r * 0.72f, rim);
        // The callback runs without a clip and before the highlight, which is then laid over its
        // drawing. It must restore any transform it sets, or the highlight below would be
        // displaced.
        if (glyph != null) glyph(c, cx, cy, r * 0.45f);
        else
        {
            using var st = Sk.SoftStar(cx, cy + r * 0.03f, r * 0.42f, r * 0.2f);
            using var w = Sk.Fill(SKColors.White);
            c.DrawPath(st, w);
        }
        // The oval reaches up to 0.9 r while the inner disc ends at 0.72 r, so without this clip
        // it would spill onto the gold edge.
        c.Save(); c.ClipPath(inner, antialias: true);
        using (var hl = Sk.Fill(Pal.A(SKColors.White, 0.22f))) c.DrawOval(new SKRect(cx - r * 0.7f, cy - r * 0.9f, cx + r * 0.5f, cy - r * 0.15f), hl);
        c.Restore();
    }

    /// <summary>Draws a 96-unit UI line icon centred at (cx, cy) with the given size.</summary>
    public static void UiGlyph(SKCanvas c, string icon, float cx, float cy, float size)
    {
        c.Save();
        // Moving by half the size first puts icon unit (48, 48) on (cx, cy) once the scale is
        // applied. A size of 48 gives a scale of 0.5.
        c.Translate(cx - size / 2, cy - size / 2);
        c.Scale(size / 96f);
        UiIcons.Draw(c, icon);
        c.Restore();
    }

    /// <summary>
    /// Maps a goal to an icon name understood by UiIcons. The preset and look goals are left out on
    /// purpose of the lookup: a missing entry yields null, and Achievement then draws twinkles
    /// instead.
    /// </summary>
    static readonly Dictionary<AchType, string> AchGlyph = new()
    {
        [AchType.TAKE_A_TUTORIAL] = "tutorials", [AchType.USE_HELP_FEATURE] = "help", [AchType.USE_LIPSTICK] = "heart",
        [AchType.USE_BLUSH] = "heart", [AchType.ADD_FAKE_EYE_LASH] = "star", [AchType.ADD_EYE_SHADOW] = "star",
        [AchType.ADD_A_WIG] = "presets", [AchType.ADD_ACCESSORY_ITEM] = "plus", [AchType.ADD_TWO_ACCESSORY_ITEMS] = "plus",
        [AchType.SAVE_1_PROJECT] = "download", [AchType.SAVE_5_PROJECTS] = "library", [AchType.SAVE_10_PROJECTS] = "library",
        [AchType.USE_GREEN_SCREEN] = "green_screen", [AchType.USE_LIBRARY_PHOTO] = "gallery", [AchType.SHOOT_MAGAZINE_COVER] = "magazine",
    };

    /// <summary>
    /// Ribbon colour by category. A category without an entry falls back to Pal.Glow in Achievement
    /// rather than failing.
    /// </summary>
    static readonly Dictionary<AchCat, SKColor> Ribbon = new()
    {
        [AchCat.LEARNING] = Pal.Lilac, [AchCat.USE_CUSTOM_FEATURES] = Pal.Peach, [AchCat.CREATE_LOOKS] = Pal.Glow,
        [AchCat.SAVE_PROJECT] = Pal.Mint, [AchCat.USE_CAMERA] = Pal.Hex("6FB8E0"),
    };

    public static void Achievement(SKCanvas c, Achievement a)
    {
        var ribbon = Ribbon.GetValueOrDefault(a.Catagory, Pal.Glow);
        string? icon = AchGlyph.GetValueOrDefault(a.Type);
        // The number drives the twinkle count or the pips. For look goals it is the number of
        // combos, not the number in LOOK_n: LOOK_4_THREE_COMBOS gives 3. Types not listed give 0.
        var number = a.Type switch
        {
            AchType.USE_A_PRESET_1 => 1, AchType.USE_A_PRESET_2 => 2, AchType.USE_A_PRESET_3 => 3, AchType.USE_A_PRESET_4 => 4,
            AchType.LOOK_1_TWO_COMBOS => 2, AchType.LOOK_4_THREE_COMBOS => 3, AchType.LOOK_7_FOUR_COMBOS => 4, AchType.LOOK_10_FIVE_COMBOS => 5,
            AchType.SAVE_5_PROJECTS => 5, AchType.SAVE_10_PROJECTS => 10, _ => 0,
        };
        Medal(c, 128, 106, 84, ribbon, (cv, x, y, r) =>
        {
            if (icon != null) UiGlyph(cv, icon, x, y, r * 2.1f);
            else
            {
                // Sparkle count for the look and preset goals: one twinkle per step.
                using var w = Sk.Fill(SKColors.White);
                // Clamped to 1–5, so a type with neither icon nor number still gets one twinkle
                // and the division by n below is never by zero.
                var n = Math.Max(1, Math.Min(number, 5));
                for (var i = 0; i < n; i++)
                {
                    // The angles start at the top and go clockwise, since y grows downwards. For n
                    // = 4 the twinkles sit at top, right, bottom and left, 0.62 r out; a single
                    // one sits in the centre at full size.
                    var ang = -MathF.PI / 2 + i * MathF.PI * 2 / n;
                    var d = n == 1 ? 0 : r * 0.62f;
                    using var tw = Sk.Twinkle(x + MathF.Cos(ang) * d, y + MathF.Sin(ang) * d, n == 1 ? r : r * 0.5f);
                    cv.DrawPath(tw, w);
                }
            }
        });
        // The icon test matters: LOOK_10_FIVE_COMBOS also has number 5 but already shows five
        // twinkles, so it gets no pips.
        if (number >= 5 && icon != null)
        {
            // Pips under the medal for the bigger save goals.
            using var pip = Sk.Fill(Pal.Gold);
            var pips = number == 10 ? 3 : 2;
            // Keeps the row centred on x = 128 with 28 units between pips: two land at 114 and
            // 142, three at 100, 128 and 156.
            for (var i = 0; i < pips; i++) c.DrawCircle(128 - (pips - 1) * 14 + i * 28, 236, 9, pip);
        }
    }

    /// <summary>
    /// Each Glyph must match a case label in Category. A string with no case there raises no error
    /// and gives a disc without a symbol.
    /// </summary>
    public static readonly (string Name, string Glyph)[] CategoryIcons =
    [
        ("EyeLiner", "liner"), ("Eyebrow", "brow"), ("Eyelash", "lash"), ("Eyeshadow", "shadow"), ("Brush", "blush"),
        ("Lip", "lip"), ("Sunglasses", "glasses"), ("Hair", "hair"),
    ];

    /// <summary>The store's round category badges; locked ones are greyed with a lock.</summary>
    public static void Category(SKCanvas c, string glyph, bool locked)
    {
        // Locking swaps both gradient colours, and the lip seam follows through baseC.
        var baseC = locked ? Pal.Hex("C8BCD0") : Pal.Glow;
        using var disc = Sk.Circle(128, 124, 112);
        Sk.Shadow(c, disc, Pal.A(Pal.Ink, 0.2f), 8, 18);
        using (var g = Sk.Linear(new SKPoint(0, 12), new SKPoint(0, 236), Pal.Lighter(baseC, 0.2f), locked ? Pal.Hex("A898B0") : Pal.Berry)) c.DrawPath(disc, g);
        using var s = Sk.Stroke(SKColors.White, 12);
        using var f = Sk.Fill(SKColors.White);
        // This path is shared by several cases and starts empty; only one case runs per call, so
        // no case has to reset it.
        using var p = new SKPath();
        switch (glyph)
        {
            case "liner":
                // The pencil is laid out upright and tilted about the disc centre. Its Restore
                // must run before the break, or the highlight and the lock would be rotated too.
                c.Save(); c.RotateDegrees(40, 128, 124);
                c.DrawRoundRect(new SKRect(112, 40, 144, 170), 14, 14, f);
                p.MoveTo(114, 176); p.LineTo(142, 176); p.LineTo(128, 214); p.Close(); c.DrawPath(p, f);
                c.Restore(); break;
            case "brow":
                p.MoveTo(60, 150); p.QuadTo(128, 70, 200, 130); c.DrawPath(p, s); break;
            case "lash":
                p.MoveTo(56, 120); p.QuadTo(128, 180, 200, 120); c.DrawPath(p, s);
                // Five lashes at x = 76 to 180 fan outwards by 10 units per step from the middle
                // one, which is also 10 longer. The outer two start at y = 134, close to where the
                // lid curve runs at that x.
                for (var i = 0; i < 5; i++)
                {
                    var x = 76 + i * 26;
                    c.DrawLine(x, 140 + (i == 0 || i == 4 ? -6 : 4), x + (i - 2) * 10, 104 - (i == 2 ? 10 : 0), s);
                }
                break;
            case "shadow":
                c.DrawCircle(98, 104, 30, f); c.DrawCircle(158, 104, 30, s); c.DrawCircle(128, 158, 30, s); break;
            case "blush":
                c.Save(); c.RotateDegrees(-35, 128, 124);
                c.DrawRoundRect(new SKRect(118, 110, 138, 214), 10, 10, f);
                using (var tuft = Sk.Oval(128, 86, 34, 48)) c.DrawPath(tuft, f);
                c.Restore(); break;
            case "lip":
                using (var l = new SKPath())
                {
                    l.MoveTo(56, 128); l.CubicTo(80, 92, 110, 90, 128, 108); l.CubicTo(146, 90, 176, 92, 200, 128);
                    l.CubicTo(170, 176, 86, 176, 56, 128); l.Close();
                    c.DrawPath(l, f);
                }
                // Stroked in the disc's base colour, so the line between the lips looks like a gap
                // that shows the badge behind.
                using (var seam = Sk.Stroke(baseC, 6)) { using var sp = new SKPath(); sp.MoveTo(66, 128); sp.QuadTo(128, 140, 190, 128); c.DrawPath(sp, seam); }
                break;
            case "glasses":
                c.DrawCircle(92, 128, 30, s); c.DrawCircle(164, 128, 30, s);
                p.MoveTo(116, 118); p.QuadTo(128, 108, 140, 118); c.DrawPath(p, s);
                c.DrawLine(62, 120, 44, 108, s); c.DrawLine(194, 120, 212, 108, s); break;
            case "hair":
                p.MoveTo(70, 200); p.CubicTo(40, 90, 90, 50, 128, 50); p.CubicTo(166, 50, 216, 90, 186, 200);
                c.DrawPath(p, s);
                using (var bang = new SKPath()) { bang.MoveTo(84, 96); bang.QuadTo(128, 130, 176, 90); c.DrawPath(bang, s); }
                break;
        }
        c.Save(); c.ClipPath(disc, antialias: true);
        using (var hl = Sk.Fill(Pal.A(SKColors.White, 0.18f))) c.DrawOval(new SKRect(40, 14, 200, 100), hl);
        c.Restore();
        // Comes after the Restore because the lock sticks out past the disc's lower right edge and
        // the clip would cut it off.
        if (locked) Lock(c, 196, 196, 88, Pal.Hex("7A6384"));
    }

    /// <summary>
    /// Laid out on a 1024-unit square and scaled to the requested size, so size 512 draws
    /// everything, strokes included, at half scale.
    /// </summary>
    public static void AppIcon(SKCanvas c, float size)
    {
        var s = size / 1024f;
        c.Save(); c.Scale(s);
        using var tile = Sk.RoundRect(0, 0, 1024, 1024, 224);
        // Stays active until the final Restore, so the full-square fills below leave the canvas
        // outside the rounded corners untouched.
        c.ClipPath(tile, antialias: true);
        using (var g = Sk.Linear(new SKPoint(0, 0), new SKPoint(1024, 1024), Pal.Lighter(Pal.Glow, 0.15f), Pal.Glow, Pal.Berry)) c.DrawRect(0, 0, 1024, 1024, g);
        using (var glow = Sk.Radial(new SKPoint(380, 300), 600, Pal.A(SKColors.White, 0.45f), Pal.A(SKColors.White, 0))) c.DrawRect(0, 0, 1024, 1024, glow);
        // A glossy lipstick kiss-heart with sparkles.
        using var heart = Sk.Heart(512, 540, 560);
        Sk.Shadow(c, heart, Pal.A(Pal.Berry, 0.6f), 24, 48);
        using (var hg = Sk.Linear(new SKPoint(0, 300), new SKPoint(0, 820), SKColors.White, Pal.BlushWhite, Pal.Hex("FFD0E6"))) c.DrawPath(heart, hg);
        using var lips = new SKPath();
        // The lips mirror about x = 512, from 372 to 652. Keep both halves in step when moving a
        // point.
        lips.MoveTo(372, 560); lips.CubicTo(420, 480, 480, 470, 512, 510); lips.CubicTo(544, 470, 604, 480, 652, 560);
        lips.CubicTo(600, 650, 424, 650, 372, 560); lips.Close();
        Sk.Glossy(c, lips, Pal.Glow);
        using (var seam = Sk.Stroke(Pal.Berry, 10)) { using var sp = new SKPath(); sp.MoveTo(384, 560); sp.QuadTo(512, 590, 640, 560); c.DrawPath(sp, seam); }
        using var w = Sk.Fill(SKColors.White);
        foreach (var (x, y, r) in new[] { (790f, 250f, 90f), (860f, 420f, 40f), (220f, 820f, 50f), (170f, 300f, 34f) })
        {
            using var tw = Sk.Twinkle(x, y, r);
            c.DrawPath(tw, w);
        }
        c.Restore();
    }

    public static void DialogIcon(SKCanvas c, string kind)
    {
        // Any kind other than "error" and "success" counts as saving. The switch below repeats the
        // same split, so a new kind needs an entry in both.
        var col = kind switch { "error" => Pal.Coral, "success" => Pal.Mint, _ => Pal.Glow };
        using var disc = Sk.Circle(128, 124, 104);
        Sk.Shadow(c, disc, Pal.A(Pal.Darker(col, 0.4f), 0.35f), 10, 24);
        using (var g = Sk.Linear(new SKPoint(0, 20), new SKPoint(0, 228), Pal.Lighter(col, 0.2f), Pal.Darker(col, 0.15f))) c.DrawPath(disc, g);
        using var s = Sk.Stroke(SKColors.White, 18);
        switch (kind)
        {
            case "error":
                c.DrawLine(128, 70, 128, 140, s);
                using (var dot = Sk.Fill(SKColors.White)) c.DrawCircle(128, 178, 12, dot);
                break;
            case "success":
                using (var p = new SKPath()) { p.MoveTo(82, 126); p.LineTo(114, 158); p.LineTo(176, 92); c.DrawPath(p, s); }
                break;
            // The arc starts at the top and sweeps 270° clockwise to the left side, leaving the
            // upper left quarter open. Its box is centred on the disc's own centre, (128, 124).
            default:
                // Saving: a heart inside a spinner arc (the UI may rotate the picture).
                c.DrawArc(new SKRect(62, 58, 194, 190), -90, 270, false, s);
                using (var h = Sk.Heart(128, 126, 64)) { using var hf = Sk.Fill(SKColors.White); c.DrawPath(h, hf); }
                break;
        }
        c.Save(); c.ClipPath(disc, antialias: true);
        using (var hl = Sk.Fill(Pal.A(SKColors.White, 0.2f))) c.DrawOval(new SKRect(50, 22, 206, 110), hl);
        c.Restore();
    }

    /// <summary>White disc with a soft 6 % edge: the alpha mask of the round magnifier.</summary>
    public static void MagnifierMask(SKCanvas c, int size)
    {
        var r = size / 2f;
        // The middle stop keeps the disc fully opaque up to 94 % of the radius: at size 200 that
        // is 94 of 100 units. Alpha reaches 0 exactly at the circle's edge, so no hard rim
        // remains.
        using var p = Sk.RadialStops(new SKPoint(r, r), r, [SKColors.White, SKColors.White, SKColors.White.WithAlpha(0)], [0, 0.94f, 1]);
        c.DrawCircle(r, r, r, p);
    }

    /// <summary>Soft round brush: white with alpha falling off from the centre.</summary>
    public static void Brush(SKCanvas c, int size)
    {
        var r = size / 2f;
        // Alpha drops slowly from 255 to 230 at half the radius, then quickly to 0 at the edge. At
        // size 64 it is 230 at 16 units from the centre and about 115 at 24.
        using var p = Sk.RadialStops(new SKPoint(r, r), r, [SKColors.White, SKColors.White.WithAlpha(230), SKColors.White.WithAlpha(0)], [0, 0.5f, 1]);
        c.DrawCircle(r, r, r, p);
    }
}
