/*
 * Draws a doll's bust in layers around a face centred near the origin, with y growing downwards
 * and the face about 200 units wide to each side. Bust is the entry point and the order of its
 * calls is what makes the layers overlap properly. Head paints the skin effects inside a clip of
 * the face outline and then adds the features on top. Each doll's fixed look supplies colours and
 * proportions, while makeup and hair come in as arguments, so one doll can be shown in many
 * styles.
 */
using Glowette.ContentGen.Catalogue;
using SkiaSharp;

namespace Glowette.ContentGen.Art;

/// <summary>
/// Colours are hex strings for Pal.Hex. EyeHeight stretches the whole eye vertically about its
/// centre, with 1 as neutral, and Chin is passed to FaceShape. Bust does not read Extra: a caller
/// who wants that accessory drawn has to pass it as the extra argument.
/// </summary>
public sealed record DollLook(Doll Doll, string Skin, string Eyes, string Lips, string Outfit, string Outfit2, string Backdrop, string Backdrop2, bool Freckles, AccessoryLook? Extra,
    float EyeHeight = 1f, float Chin = 0f, bool BeautyMark = false);

/// <summary>The makeup shown on a doll picture.</summary>
public sealed record Makeup(SKColor? Lips, SKColor? Blush, SKColor? Shadow, SKColor? Liner, bool Lashes, int LipStyle = 0);

/// <summary>The six dolls, drawn in the same face space as the wigs.</summary>
public static class Dolls
{
    /// <summary>
    /// Built when the class is first used, and it reads Content.Accessories by position. Orvia
    /// needs at least two accessories in the catalogue, Belsa and Jorra at least one; a shorter
    /// list makes the initialiser throw and leaves the whole class unusable.
    /// </summary>
    public static readonly Dictionary<Doll, DollLook> Looks = new()
    {
        [Doll.Orvia] = new(Doll.Orvia, "8C5A3C", "7A4A20", "FF4F9A", "FF4F9A", "B0186A", "FFD0E6", "FF8FC0", false, Content.Accessories[Doll.Orvia][1], EyeHeight: 1.05f, Chin: 0.2f),
        [Doll.Belsa] = new(Doll.Belsa, "F7DCCB", "6F7FE0", "E87A9A", "B98CFF", "7B5AD8", "E8DEFF", "B9A0FF", false, Content.Accessories[Doll.Belsa][0], EyeHeight: 1.12f, Chin: 0.4f),
        [Doll.Cadri] = new(Doll.Cadri, "E6B48E", "3E7A46", "D01A3A", "D01A3A", "6A0A1E", "FFD6DA", "FF7A8A", false, null, EyeHeight: 0.92f, Chin: 0.9f, BeautyMark: true),
        [Doll.Fenji] = new(Doll.Fenji, "F3D2B3", "4A2E1E", "FF8A78", "3CCFA8", "1F9A80", "D8FFF2", "8FE8D0", false, null, EyeHeight: 0.82f, Chin: -0.3f),
        [Doll.Jorra] = new(Doll.Jorra, "5E3A26", "3A2214", "B0186A", "0F8A9A", "0A5A6A", "FFE6C0", "FFB060", false, Content.Accessories[Doll.Jorra][0], EyeHeight: 1.08f, Chin: -0.6f),
        [Doll.Kelbi] = new(Doll.Kelbi, "F6CFB4", "3A8A8A", "FF6A5A", "FF7A6A", "4A8AD8", "DDEEFF", "8FC0F8", true, null, EyeHeight: 1f, Chin: 0f),
    };

    public static readonly Dictionary<Doll, string> Personality = new()
    {
        [Doll.Orvia] = "The trendsetter: big curls, bigger ideas, and a pink for every mood.",
        [Doll.Belsa] = "The dreamer: soft lilac, pearls and poems, always a little bit magical.",
        [Doll.Cadri] = "The rebel: a sharp bob, a cherry lip and zero fear of the spotlight.",
        [Doll.Fenji] = "The sweetheart: minty buns, a peachy glow and a friend to everyone.",
        [Doll.Jorra] = "The sunshine: a crown of coils, golden hoops and the loudest laugh in the room.",
        [Doll.Kelbi] = "The adventurer: a copper ponytail, freckles and a map in every pocket.",
    };

    /// <summary>
    /// Derives the doll's own makeup from her look: blush is her lip colour mixed with a peach tone
    /// at half alpha, and eye shadow is a lighter outfit colour. The final 1 selects the strong
    /// gloss in Lips. A doll without an entry in Looks throws.
    /// </summary>
    public static Makeup Signature(Doll d)
    {
        var l = Looks[d];
        return new Makeup(Pal.Hex(l.Lips), Pal.A(Pal.Mix(Pal.Hex(l.Lips), Pal.Hex("FF8A78"), 0.6f), 0.5f), Pal.Lighter(Pal.Hex(l.Outfit), 0.2f), Pal.Hex("2A1420"), true, 1);
    }

    /// <summary>
    /// The first catalogue entry counts as the doll's own hair. Reordering that list also changes
    /// her eyebrow colour, which Brows takes from here.
    /// </summary>
    public static HairLook SignatureHair(Doll d) => Content.Hair[d][0];

    /// <summary>Draws the bust (shoulders, neck, head, face, hair) in face space.</summary>
    public static void Bust(SKCanvas c, DollLook look, Makeup makeup, HairLook hair, bool shoulders = true, AccessoryLook? extra = null)
    {
        var skin = Pal.Hex(look.Skin);
        var hc = Hair.Of(hair);
        // The rear hair has to come before the body and head, which cover its middle. The same
        // colours serve the front hair further down, so the two parts match.
        Hair.Back(c, hair.Style, hc, hair.Name);
        if (shoulders)
        {
            c.Save();
            // Raises the body by 55, so the neck, drawn from y 200, really starts at 145. That is
            // well above the chin at about 315, and the head drawn next hides the neck's upper
            // end.
            c.Translate(0, -55);
            Body(c, look, skin);
            c.Restore();
        }
        Head(c, look, skin, makeup);
        // The hair's soft shadow on the forehead.
        using (var face = FaceShape(look.Chin))
        {
            c.Save();
            // Uses the same chin value as Head, so the clip matches the painted face and the
            // blurred shadow cannot spill onto the hair or background. It has to come before the
            // front hair, which then covers its upper part.
            c.ClipPath(face, antialias: true);
            var y = Hair.HairlineY(hair.Style);
            using var sh = Sk.Blurred(Pal.A(Pal.Darker(skin, 0.6f), 0.35f), 12);
            c.DrawOval(new SKRect(-230, y - 40, 230, y + 22), sh);
            c.Restore();
        }
        Hair.Front(c, hair.Style, hc, hair.Name);
        if (extra != null) Accessories.Draw(c, extra);
    }

    static void Body(SKCanvas c, DollLook look, SKColor skin)
    {
        var shade = Pal.Darker(skin, 0.22f);
        using (var neck = new SKPath())
        {
            neck.MoveTo(-78, 200); neck.LineTo(-88, 420); neck.LineTo(88, 420); neck.LineTo(78, 200); neck.Close();
            // Dark at both sides and plain skin in the middle, which makes the flat shape look
            // round.
            using var p = Sk.Linear(new SKPoint(-90, 0), new SKPoint(90, 0), shade, skin, shade);
            c.DrawPath(neck, p);
        }
        // Shoulders and chest skin.
        using (var sh = new SKPath())
        {
            sh.MoveTo(-86, 360);
            sh.CubicTo(-160, 410, -330, 400, -380, 520);
            sh.LineTo(-420, 1200); sh.LineTo(420, 1200); sh.LineTo(380, 520);
            sh.CubicTo(330, 400, 160, 410, 86, 360);
            sh.Close();
            using var p = Sk.Radial(new SKPoint(0, 520), 420, Pal.Lighter(skin, 0.08f), skin, shade);
            c.DrawPath(sh, p);
        }
        using (var chin = Sk.Blurred(Pal.A(Pal.Darker(skin, 0.5f), 0.45f), 18)) c.DrawOval(new SKRect(-110, 230, 110, 330), chin);
        // Outfit: an off-shoulder top with a sweetheart neckline.
        var o1 = Pal.Hex(look.Outfit);
        var o2 = Pal.Hex(look.Outfit2);
        using var top = new SKPath();
        top.MoveTo(-430, 560);
        top.CubicTo(-330, 500, -250, 500, -170, 540);
        top.CubicTo(-120, 500, -40, 510, 0, 580);
        top.CubicTo(40, 510, 120, 500, 170, 540);
        top.CubicTo(250, 500, 330, 500, 430, 560);
        top.LineTo(460, 1200); top.LineTo(-460, 1200); top.Close();
        Sk.Shadow(c, top, Pal.A(Pal.Darker(o2, 0.5f), 0.4f), -6, 20);
        using (var p = Sk.Linear(new SKPoint(0, 520), new SKPoint(0, 900), Pal.Lighter(o1, 0.15f), o1, Pal.Darker(Pal.Mix(o1, o2, 0.35f), 0.1f))) c.DrawPath(top, p);
        using (var trim = Sk.Stroke(o2, 10))
        {
            // Repeats only the neckline of the top, left open, so that no trim runs down the
            // sides. A change to the neckline above has to be made here too.
            using var tp = new SKPath();
            tp.MoveTo(-430, 560);
            tp.CubicTo(-330, 500, -250, 500, -170, 540);
            tp.CubicTo(-120, 500, -40, 510, 0, 580);
            tp.CubicTo(40, 510, 120, 500, 170, 540);
            tp.CubicTo(250, 500, 330, 500, 430, 560);
            c.DrawPath(tp, trim);
        }
        // The clip keeps the blurred sheen and the dots inside the fabric.
        c.Save(); c.ClipPath(top, antialias: true);
        using (var sheen = Sk.Stroke(Pal.A(SKColors.White, 0.35f), 14))
        {
            sheen.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
            using var sp = new SKPath();
            sp.MoveTo(-400, 590); sp.CubicTo(-300, 540, -240, 550, -175, 580);
            sp.MoveTo(175, 580); sp.CubicTo(240, 550, 300, 540, 400, 590);
            c.DrawPath(sp, sheen);
        }
        using (var dots = Sk.Fill(Pal.A(SKColors.White, 0.25f)))
        {
            // Seeding with the doll's name ties the dot pattern to the doll and not to the picture
            // being drawn.
            var rng = new Rng(Rng.Seed(look.Doll.ToString()));
            for (var i = 0; i < 40; i++) c.DrawCircle(rng.Range(-420, 420), rng.Range(640, 900), rng.Range(3, 7), dots);
        }
        c.Restore();
        // A pendant.
        using var chain = Sk.Stroke(Pal.Gold, 4);
        using var cp = new SKPath();
        cp.MoveTo(-92, 380); cp.QuadTo(0, 490, 92, 380);
        c.DrawPath(cp, chain);
        // The chain's lowest point is halfway between its ends and its control point, (380 + 490)
        // / 2 = 435, so the heart at 452 hangs just beneath it.
        using var heart = Sk.Heart(0, 452, 40);
        Sk.Glossy(c, heart, Pal.Gold);
    }

    /// <summary>The face outline; chin above 0 is pointier, below 0 rounder.</summary>
    public static SKPath FaceShape(float chin = 0f)
    {
        var p = new SKPath();
        // A larger chin value pulls the jaw and chin control points inwards and lowers the tip. At
        // 0.9 they are 68.8, 20.2 and 322.2; at -0.6 they are 95.8, 53.2 and 310.2. Near 1.8 cx
        // reaches zero, and beyond that the two sides would cross at the tip.
        var jx = 85 - 18 * chin;
        var cx = 40 - 22 * chin;
        var by = 315 + 8 * chin;
        p.MoveTo(0, -250);
        p.CubicTo(120, -250, 205, -170, 203, -40);
        p.CubicTo(202, 60, 190 - 10 * chin, 150, 130 - 8 * chin, 230);
        p.CubicTo(jx, 290, cx, by, 0, by);
        // From here the path climbs the left side as a mirror of the right, so each number has to
        // change in both halves to keep the face symmetric. The caller disposes the returned path.
        p.CubicTo(-cx, by, -jx, 290, -130 + 8 * chin, 230);
        p.CubicTo(-190 + 10 * chin, 150, -202, 60, -203, -40);
        p.CubicTo(-205, -170, -120, -250, 0, -250);
        p.Close();
        return p;
    }

    static void Head(SKCanvas c, DollLook look, SKColor skin, Makeup m)
    {
        var shade = Pal.Darker(skin, 0.25f);
        // Ears.
        foreach (var s in new[] { -1f, 1f })
        {
            using var ear = Sk.Oval(s * 200, 40, 32, 60);
            using var p = Sk.Radial(new SKPoint(s * 196, 40), 60, skin, shade);
            c.DrawPath(ear, p);
        }
        using var face = FaceShape(look.Chin);
        // Plain skin colour is reached at 0.62 * 330, about 205 from the centre. That is close to
        // the half width of the face, so the darkening shows mainly towards the top and the chin.
        using (var p = Sk.RadialStops(new SKPoint(0, 20), 330, [Pal.Lighter(skin, 0.1f), skin, shade], [0, 0.62f, 1]))
            c.DrawPath(face, p);
        c.Save();
        // Keeps the blurred contour, glow and blush, as well as the freckles, from spilling past
        // the face outline. The features are drawn after the restore, without this clip.
        c.ClipPath(face, antialias: true);
        // Soft contour under the cheekbones and a glow on the forehead and nose.
        using (var cont = Sk.Blurred(Pal.A(shade, 0.35f), 30))
        {
            c.DrawOval(new SKRect(-230, 90, -120, 230), cont);
            c.DrawOval(new SKRect(120, 90, 230, 230), cont);
        }
        using (var glow = Sk.Blurred(Pal.A(SKColors.White, 0.18f), 26))
        {
            c.DrawOval(new SKRect(-80, -220, 80, -120), glow);
            c.DrawOval(new SKRect(-18, 30, 18, 130), glow);
        }
        if (m.Blush is { } blush)
        {
            // Treats the blush's alpha as at least 0.4 and then takes 0.9 of it, so a very faint
            // blush still shows at 0.36. The signature blush of 0.5 comes out at about 0.45. A
            // null blush paints none.
            using var b = Sk.Blurred(Pal.A(blush, Math.Max(blush.Alpha / 255f, 0.4f) * 0.9f), 28);
            c.DrawOval(new SKRect(-190, 95, -70, 175), b);
            c.DrawOval(new SKRect(70, 95, 190, 175), b);
        }
        if (look.Freckles)
        {
            // The fixed seed gives the same freckles in each picture. They alternate between the
            // cheeks and sit up to 13 units lower towards the outside, since (150 - 40) * 0.12 =
            // 13.2.
            var rng = new Rng(7);
            using var f = Sk.Fill(Pal.A(Pal.Mix(skin, Pal.Hex("B0603A"), 0.55f), 0.6f));
            for (var i = 0; i < 30; i++)
            {
                var s = i % 2 == 0 ? -1 : 1;
                var fx = rng.Range(40, 150);
                c.DrawCircle(s * fx, rng.Range(80, 135) + (fx - 40) * 0.12f, rng.Range(2f, 4f), f);
            }
        }
        c.Restore();

        foreach (var s in new[] { -1f, 1f }) Eye(c, s, look, skin, m);
        Brows(c, look);
        Nose(c, skin);
        if (look.BeautyMark)
        {
            using var mark = Sk.Fill(Pal.Darker(skin, 0.6f));
            c.DrawCircle(62, 168, 5.5f, mark);
        }
        // With no lip colour set, the mouth gets a natural tone mixed from the skin, so lips are
        // drawn either way.
        Lips(c, m.Lips ?? Pal.Darker(Pal.Mix(skin, Pal.Hex("D06A7A"), 0.5f), 0.05f), m.LipStyle);
    }

    static void Brows(SKCanvas c, DollLook look)
    {
        // The colour comes from the doll's own hair and not from the hair passed to Bust, so
        // trying on a wig leaves the brows as they are.
        var hair = Pal.Hex(SignatureHair(look.Doll).Base);
        var col = Pal.Darker(Pal.Mix(hair, Pal.Hex("6A4A3A"), 0.3f), 0.2f);
        using var p = Sk.Stroke(Pal.A(col, 0.9f), 13);
        foreach (var s in new[] { -1f, 1f })
        {
            using var b = new SKPath();
            b.MoveTo(s * 40, -92);
            b.QuadTo(s * 95, -130, s * 160, -98);
            c.DrawPath(b, p);
        }
    }

    /// <summary>
    /// Draws one eye; s is -1 or 1 and mirrors the offsets. Subtracting s moves towards the nose
    /// and adding it towards the temple: with s = 1 the corners are at x 33 and 165, with s = -1 at
    /// -33 and -165.
    /// </summary>
    static void Eye(SKCanvas c, float s, DollLook look, SKColor skin, Makeup m)
    {
        var cx = s * 95f;
        const float cy = 5f;
        c.Save();
        // Scales about the eye's centre, so a taller eye stays in place. It applies to everything
        // up to the last restore, lashes and shadow included.
        c.Scale(1, look.EyeHeight, cx, cy);
        using var shape = new SKPath();
        shape.MoveTo(cx - s * 62, cy + 8);
        shape.CubicTo(cx - s * 40, cy - 62, cx + s * 40, cy - 70, cx + s * 70, cy - 12);
        shape.CubicTo(cx + s * 45, cy + 45, cx - s * 35, cy + 52, cx - s * 62, cy + 8);
        shape.Close();
        // Eye shadow comes before the white of the eye, which covers whatever reaches into the
        // opening.
        if (m.Shadow is { } shadow)
        {
            using var sh = Sk.Blurred(Pal.A(shadow, 0.85f), 18);
            c.DrawOval(new SKRect(cx - 70, cy - 80, cx + 70, cy - 10), sh);
            using var sh2 = Sk.Blurred(Pal.A(Pal.Lighter(shadow, 0.5f), 0.6f), 10);
            c.DrawOval(new SKRect(cx - 30, cy - 62, cx + 30, cy - 32), sh2);
        }
        // Lid crease.
        using (var crease = Sk.Stroke(Pal.A(Pal.Darker(skin, 0.4f), 0.45f), 4))
        {
            using var cr = new SKPath();
            cr.MoveTo(cx - s * 55, cy - 30);
            cr.QuadTo(cx, cy - 82, cx + s * 62, cy - 34);
            c.DrawPath(cr, crease);
        }
        using (var white = Sk.Linear(new SKPoint(cx, cy - 60), new SKPoint(cx, cy + 50), Pal.Hex("E8E0EA"), SKColors.White))
            c.DrawPath(shape, white);
        c.Save();
        // The lids cut the round iris to the eye's shape; without the clip it would run over the
        // skin.
        c.ClipPath(shape, antialias: true);
        var iris = Pal.Hex(look.Eyes);
        // The gradient is centred 12 units below the iris itself, which leaves the lower part
        // lighter and the upper part darker.
        using (var ir = Sk.RadialStops(new SKPoint(cx, cy + 8), 44, [Pal.Lighter(iris, 0.45f), iris, Pal.Darker(iris, 0.5f)], [0, 0.6f, 1]))
            c.DrawCircle(cx, cy - 4, 42, ir);
        using (var pupil = Sk.Fill(Pal.Darker(iris, 0.8f))) c.DrawCircle(cx, cy - 4, 18, pupil);
        using (var rim = Sk.Stroke(Pal.A(Pal.Darker(iris, 0.7f), 0.8f), 4)) c.DrawCircle(cx, cy - 4, 41, rim);
        // Drawn over the iris so that the lid seems to shade it, but before the highlights so that
        // they stay bright.
        using (var lidShadow = Sk.Blurred(Pal.A(Pal.Darker(skin, 0.6f), 0.45f), 10)) c.DrawOval(new SKRect(cx - 80, cy - 90, cx + 80, cy - 35), lidShadow);
        using (var hl = Sk.Fill(SKColors.White))
        {
            // These offsets do not use s, so both eyes catch the light on the same side.
            c.DrawCircle(cx - 14, cy - 20, 11, hl);
            c.DrawCircle(cx + 14, cy + 12, 5, hl);
        }
        c.Restore();
        // Upper lash line, thicker towards the outer corner, with a flick.
        var liner = m.Liner ?? Pal.Hex("2A1420");
        // A closed, filled shape and not a stroke: the first curve runs outwards to the flick, the
        // second returns along a slightly different line, and the gap between them sets the
        // thickness.
        using (var line = new SKPath())
        {
            line.MoveTo(cx - s * 64, cy + 8);
            line.CubicTo(cx - s * 40, cy - 64, cx + s * 40, cy - 74, cx + s * 74, cy - 14);
            line.LineTo(cx + s * 98, cy - 34);
            line.CubicTo(cx + s * 60, cy - 4, cx + s * 50, cy - 60, cx, cy - 58);
            line.CubicTo(cx - s * 40, cy - 56, cx - s * 55, cy - 20, cx - s * 64, cy + 8);
            line.Close();
            using var lp = Sk.Fill(liner);
            c.DrawPath(line, lp);
        }
        if (m.Lashes)
        {
            using var lash = Sk.Fill(Pal.Hex("1E1018"));
            for (var i = 0; i < 7; i++)
            {
                // t runs from 0.3 to 0.96 along the lash line, so the inner corner stays bare. The
                // sine lifts the roots along the lid's arch, x spans the 138 units between the
                // line's ends, and the length grows from 14 to 35 towards the temple.
                var t = 0.3f + i * 0.11f;
                var x = cx + s * (-64 + 138 * t);
                var y = cy + 8 - 66 * MathF.Sin(t * MathF.PI) * (1 - 0.25f * t);
                var len = 14 + i * 3.5f;
                // A tapered, curled lash: wide at the lid, a point at the tip.
                var tip = new SKPoint(x + s * len * 0.95f, y - len * 1.15f);
                using var lp = new SKPath();
                lp.MoveTo(x - s * 3, y + 2);
                lp.QuadTo(x - s * 1, y - len * 0.9f, tip.X, tip.Y);
                lp.QuadTo(x + s * len * 0.35f, y - len * 0.55f, x + s * 4, y + 2);
                lp.Close();
                c.DrawPath(lp, lash);
            }
        }
        using (var lower = Sk.Stroke(Pal.A(Pal.Darker(skin, 0.5f), 0.5f), 3))
        {
            using var lw = new SKPath();
            lw.MoveTo(cx - s * 50, cy + 22);
            lw.QuadTo(cx, cy + 52, cx + s * 62, cy - 6);
            c.DrawPath(lw, lower);
        }
        c.Restore();
    }

    static void Nose(SKCanvas c, SKColor skin)
    {
        using var p = Sk.Stroke(Pal.A(Pal.Darker(skin, 0.4f), 0.55f), 5);
        using var n = new SKPath();
        n.MoveTo(-16, 120); n.QuadTo(0, 132, 16, 120);
        c.DrawPath(n, p);
        using var sh = Sk.Blurred(Pal.A(Pal.Darker(skin, 0.35f), 0.35f), 8);
        c.DrawOval(new SKRect(-30, 100, 30, 128), sh);
        // The highlight goes last because the blurred shadow covers the same area and would dull
        // it.
        using var tip = Sk.Blurred(Pal.A(SKColors.White, 0.35f), 5);
        c.DrawCircle(0, 105, 9, tip);
    }

    /// <summary>
    /// Needs a canvas in face space, with the mouth corners at y 205. Style 1 gives a strong, sharp
    /// gloss, 2 a metallic band across the mouth, and 3 an outline without gloss. Any other value
    /// gives the plain gradient with a soft gloss.
    /// </summary>
    public static void Lips(SKCanvas c, SKColor color, int style)
    {
        const float y = 205;
        using var upper = new SKPath();
        upper.MoveTo(-70, y);
        upper.CubicTo(-45, y - 30, -20, y - 34, 0, y - 20);
        upper.CubicTo(20, y - 34, 45, y - 30, 70, y);
        upper.QuadTo(0, y + 6, -70, y);
        upper.Close();
        using var lower = new SKPath();
        lower.MoveTo(-70, y);
        lower.QuadTo(0, y + 8, 70, y);
        lower.CubicTo(50, y + 48, -50, y + 48, -70, y);
        lower.Close();
        using var shadow = Sk.Blurred(Pal.A(Pal.Darker(color, 0.6f), 0.3f), 8);
        c.DrawOval(new SKRect(-50, y + 26, 50, y + 52), shadow);
        foreach (var part in new[] { upper, lower })
        {
            // The bounds take in the curves' control points, so the gradient runs a little past
            // the visible lip: to y 253 for the lower lip, whose curve ends at 241. Measuring each
            // lip separately gives both a full light-to-dark ramp.
            var b = part.Bounds;
            SKColor[] cols = style == 2
                ? [Pal.Darker(color, 0.35f), Pal.Lighter(color, 0.35f), Pal.Darker(color, 0.35f)]
                : [Pal.Lighter(color, 0.12f), color, Pal.Darker(color, 0.2f)];
            using var fill = style == 2
                ? Sk.Linear(new SKPoint(-70, 0), new SKPoint(70, 0), cols)
                : Sk.Linear(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), cols);
            c.DrawPath(part, fill);
        }
        using (var seam = Sk.Stroke(Pal.Darker(color, 0.5f), 3))
        {
            using var sp = new SKPath();
            // The upper lip's edge dips to 3 below the corners and the lower lip's to 4. The seam,
            // at 3.5 and 3 units thick, covers the sliver between them.
            sp.MoveTo(-68, y); sp.QuadTo(0, y + 7, 68, y);
            c.DrawPath(sp, seam);
        }
        if (style == 3)
        {
            using var outline = Sk.Stroke(Pal.Darker(color, 0.3f), 3);
            c.DrawPath(upper, outline);
            c.DrawPath(lower, outline);
        }
        if (style != 3)
        {
            using var gloss = Sk.Blurred(Pal.A(SKColors.White, style == 1 ? 0.85f : 0.45f), style == 1 ? 3 : 5);
            c.DrawOval(new SKRect(-30, y + 14, 10, y + 26), gloss);
            c.DrawOval(new SKRect(-18, y - 22, 0, y - 14), gloss);
        }
    }
}
