/*
 * Produces the sequence of picture jobs, each pairing an output path and pixel size with a painter
 * that draws on a canvas when run. The iterators are lazy: catalogue lookups happen while the
 * sequence is walked, and drawing waits until a job's painter is called. Dolls, stickers, item
 * icons, swatches and preset tiles are built here, then the jobs of Extra and Tutorials follow.
 * Doll and sticker art is drawn in a shared face space around an origin, so painters place it by
 * translating first and then scaling. Random decoration is seeded from names, which keeps it
 * repeatable.
 */
using Glowette.ContentGen.Catalogue;
using SkiaSharp;

namespace Glowette.ContentGen.Art;

/// <summary>Every picture the app loads, with its size and painter.</summary>
public static class Jobs
{
    /// <summary>Sticker canvas: the eye midpoint sits here and the face is this wide.</summary>
    public const int StickerSize = 1024;
    /// <summary>
    /// Face-space origin lands on this eye point, and the 400 units of FaceSpaceWidth shrink to 320
    /// pixels, a scale of 0.8. A point at face-space x = -200 therefore lands at 512 - 160 = 352.
    /// Changing any of these moves or resizes the stickers on their canvas.
    /// </summary>
    public const float StickerEyeX = 512, StickerEyeY = 470, StickerFaceWidth = 320;
    const float FaceSpaceWidth = 400;

    public static IEnumerable<Job> All(Catalogues cats)
    {
        foreach (var j in DollPictures()) yield return j;
        foreach (var j in StickerPictures(cats)) yield return j;
        foreach (var j in ItemIcons(cats)) yield return j;
        foreach (var j in SwatchIcons(cats)) yield return j;
        foreach (var j in PresetTiles(cats)) yield return j;
        foreach (var j in Extra.All(cats)) yield return j;
        foreach (var j in Tutorials.All()) yield return j;
    }

    public static string Upper(Doll d) => Naming.Upper(d);

    static IEnumerable<Job> DollPictures()
    {
        foreach (var d in Content.Dolls)
        {
            // The indexer throws for a doll with no entry in Looks, which stops the enumeration.
            // These locals are new in each turn of the loop, so each painter keeps its own doll
            // even though it runs later.
            var look = Dolls.Looks[d];
            var hair = Dolls.SignatureHair(d);
            var mk = Dolls.Signature(d);
            yield return new Job($"illustrations/{Upper(d)}_avatar", 512, 512, c =>
            {
                Backdrop(c, look, 512, 512, round: true);
                c.Save();
                using (var clip = Sk.Circle(256, 256, 250)) c.ClipPath(clip, antialias: true);
                c.Translate(256, 268); c.Scale(0.5f);
                Dolls.Bust(c, look, mk, hair, extra: look.Extra);
                c.Restore();
                // Drawn after Restore because the ring spans radius 243 to 253 and the clip at 250
                // would shave its outer edge.
                using var ring = Sk.Stroke(SKColors.White, 10);
                c.DrawCircle(256, 256, 248, ring);
            });
            yield return new Job($"illustrations/{Upper(d)}", 1080, 1920, c =>
            {
                Backdrop(c, look, 1080, 1920, round: false);
                // The halo and products go on before the bust, so the doll overlaps them.
                Showcase(c, look);
                c.Save();
                c.Translate(540, 800); c.Scale(1.22f);
                Dolls.Bust(c, look, mk, hair, extra: look.Extra);
                c.Restore();
                using var fade = Sk.Linear(new SKPoint(0, 1700), new SKPoint(0, 1920), Pal.A(SKColors.White, 0), Pal.A(SKColors.White, 0.5f));
                c.DrawRect(0, 1700, 1080, 220, fade);
            });
            yield return new Job($"illustrations/{Upper(d)}_portrait", 720, 960, c =>
            {
                using var card = Sk.RoundRect(0, 0, 720, 960, 56);
                c.Save(); c.ClipPath(card, antialias: true);
                Backdrop(c, look, 720, 960, round: false);
                c.Translate(360, 430); c.Scale(0.82f);
                Dolls.Bust(c, look, mk, hair, extra: look.Extra);
                c.Restore();
            });
        }
    }

    /// <summary>A halo behind the doll and her signature products floating around her.</summary>
    static void Showcase(SKCanvas c, DollLook look)
    {
        // The middle stop sits at 0.7, so the white falls to a quarter strength at radius 392 and
        // fades out at 560.
        using (var halo = Sk.RadialStops(new SKPoint(540, 700), 560, [Pal.A(SKColors.White, 0.55f), Pal.A(SKColors.White, 0.25f), Pal.A(SKColors.White, 0)], [0, 0.7f, 1]))
            c.DrawCircle(540, 700, 560, halo);
        using (var ring = Sk.Stroke(Pal.A(SKColors.White, 0.7f), 6)) c.DrawCircle(540, 700, 470, ring);
        using (var ring2 = Sk.Stroke(Pal.A(SKColors.White, 0.35f), 3)) c.DrawCircle(540, 700, 500, ring2);
        var lips = Pal.Hex(look.Lips);
        var outfit = Pal.Hex(look.Outfit);
        foreach (var (x, y, size, rot, cat, style, col) in new[]
        {
            (40f, 120f, 230f, -12f, Cat.LIPSTICK, 1, lips),
            (830f, 150f, 200f, 10f, Cat.EYE_SHADOW, 3, Pal.Lighter(outfit, 0.15f)),
        })
        {
            c.Save();
            c.Translate(x, y);
            // The pivot is given in pixels, so the rotation has to come before the scale from
            // 256-unit icon art. For the lipstick, size 230 at (40, 120) turns about its centre at
            // (155, 235).
            c.RotateDegrees(rot, size / 2, size / 2);
            c.Scale(size / 256f);
            MakeupIcons.Draw(c, cat, style, col);
            c.Restore();
        }
        using var heart = Sk.Heart(75, 470, 90);
        Sk.Glossy(c, heart, Pal.Lighter(lips, 0.1f));
        using var star = Sk.SoftStar(1005, 480, 50, 25);
        Sk.Glossy(c, star, Pal.Gold);
    }

    /// <summary>
    /// Paints a radial gradient, then blurred dots, hearts and sparkles in coordinates relative to
    /// w and h. When not round it sets no clip of its own, so a caller wanting shaped corners must
    /// clip first.
    /// </summary>
    public static void Backdrop(SKCanvas c, DollLook look, float w, float h, bool round)
    {
        var a = Pal.Hex(look.Backdrop);
        var b = Pal.Hex(look.Backdrop2);
        using (var p = Sk.Radial(new SKPoint(w / 2, h * 0.4f), Math.Max(w, h) * 0.8f, Pal.Lighter(a, 0.4f), a, b))
        {
            if (round) c.DrawCircle(w / 2, h / 2, w / 2 - 4, p); else c.DrawRect(0, 0, w, h, p);
        }
        c.Save();
        if (round) { using var clip = Sk.Circle(w / 2, h / 2, w / 2 - 4); c.ClipPath(clip, antialias: true); }
        // One generator feeds the dots, hearts and sparkles in turn. Changing a count or the order
        // of the draws shifts what comes after it, in each picture with this doll's backdrop.
        var rng = new Rng(Rng.Seed(look.Doll + "bg"));
        using (var bokeh = Sk.Blurred(Pal.A(SKColors.White, 0.25f), w / 60))
            for (var i = 0; i < 14; i++) c.DrawCircle(rng.Range(0, w), rng.Range(0, h), rng.Range(w * 0.03f, w * 0.09f), bokeh);
        using (var hearts = Sk.Fill(Pal.A(SKColors.White, 0.35f)))
            for (var i = 0; i < 8; i++)
            {
                using var hp = Sk.Heart(rng.Range(0, w), rng.Range(0, h), rng.Range(w * 0.03f, w * 0.06f));
                c.DrawPath(hp, hearts);
            }
        Sk.Sparkles(c, rng, new SKRect(0, 0, w, h), (int)(w / 18), Pal.A(SKColors.White, 0.9f), w * 0.006f, w * 0.022f);
        c.Restore();
    }

    /// <summary>Transforms from face space into the sticker canvas.</summary>
    public static void ToSticker(SKCanvas c)
    {
        // The move comes first so that the offset stays in canvas pixels; after the scale it would
        // shrink to 0.8 of itself.
        c.Translate(StickerEyeX, StickerEyeY);
        c.Scale(StickerFaceWidth / FaceSpaceWidth);
    }

    static IEnumerable<Job> StickerPictures(Catalogues cats)
    {
        foreach (var s in cats.Stickers.TheStickers)
        {
            // A category other than HAIR is treated as an accessory. The full sticker and its
            // thumbnail share this painter, so they show the same art.
            Action<SKCanvas> draw = DrawStickerItem(s.DollType, s.Catagory == StickerCat.HAIR ? Cat.HAIR : Cat.ACCESSORY, s.Name);
            yield return new Job("Stickers/" + s.ImageFileName, StickerSize, StickerSize, c => { ToSticker(c); draw(c); });
            yield return new Job("Icons/" + s.ThumbFileName, 256, 256, c => StickerTile(c, s.DollType, draw));
        }
    }

    static Action<SKCanvas> DrawStickerItem(Doll doll, Cat cat, string name)
    {
        if (cat == Cat.HAIR)
        {
            var look = Content.Hair.GetValueOrDefault(doll)?.FirstOrDefault(h => h.Name == name)
                ?? new HairLook(name, (HairStyle)(Rng.Seed(name) % 10), "5A3422", "8A5A3A", "E0B890");
            return c => Hair.Sticker(c, look);
        }
        var acc = Content.Accessories.GetValueOrDefault(doll)?.FirstOrDefault(a => a.Name == name)
            ?? new AccessoryLook(name, (AccessoryKind)(Rng.Seed(name) % 14), "FF4F9A", "FFC94D");
        return c => Accessories.Draw(c, acc);
    }

    /// <summary>A sticker shown on a soft mannequin head, framed to what it covers, for drawer tiles and store icons.</summary>
    static void StickerTile(SKCanvas c, Doll doll, Action<SKCanvas> draw)
    {
        // The box gains 12% plus 20 units on each side. A 500 × 700 box becomes 660 × 908, so side
        // is 908 and the scale about 0.26, which leaves 12 pixels of the 256 free at either end.
        // The floor of 330 stops a tiny accessory from being blown up until the head around it is
        // no longer recognisable.
        var box = ContentBounds(draw);
        box.Inflate(box.Width * 0.12f + 20, box.Height * 0.12f + 20);
        var side = Math.Max(Math.Max(box.Width, box.Height), 330);
        var scale = 232 / side;
        using var bg = Sk.Radial(new SKPoint(128, 110), 150, SKColors.White, Pal.BlushWhite, Pal.PageTop);
        using var tile = Sk.RoundRect(4, 4, 248, 248, 40);
        c.DrawPath(tile, bg);
        c.Save();
        c.ClipPath(tile, antialias: true);
        c.Translate(128, 128);
        c.Scale(scale);
        // Read from the last transform back: the box centre moves to the origin, is scaled, then
        // lands at the tile centre (128, 128).
        c.Translate(-box.MidX, -box.MidY);
        // The head shares the sticker's face space, so the sticker sits where it would be worn.
        // Neck, head, sticker is the stacking order.
        using (var head = Dolls.FaceShape())
        {
            using var p = Sk.Radial(new SKPoint(0, 0), 330, Pal.Hex("FFFFFF"), Pal.Hex("F3E6EE"));
            using var neck = Sk.Fill(Pal.Hex("EFE0EA"));
            c.DrawRect(-80, 250, 160, 500, neck);
            c.DrawPath(head, p);
        }
        draw(c);
        c.Restore();
    }

    /// <summary>The face-space rectangle that a painter covers (found on a small render).</summary>
    static SKRect ContentBounds(Action<SKCanvas> draw)
    {
        // At 0.25 scale, 300 pixels span face space from -600 to 600 on both axes. Art beyond that
        // is not measured.
        const int n = 300;
        const float k = 0.25f;
        using var bmp = new SKBitmap(new SKImageInfo(n, n, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            c.Translate(n / 2f, n / 2f);
            c.Scale(k);
            draw(c);
        }
        int minX = n, minY = n, maxX = -1, maxY = -1;
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
                if (bmp.GetPixel(x, y).Alpha > 24)
                {
                    if (x < minX) minX = x;
                    if (x > maxX) maxX = x;
                    if (y < minY) minY = y;
                    if (y > maxY) maxY = y;
                }
        // Nothing visible was found, so a head-sized default keeps the caller from working with an
        // inverted box.
        if (maxX < 0) return new SKRect(-250, -350, 250, 350);
        // Pixels go back to face space, with 1 added to the far edges to include the last pixel.
        // Columns 100 to 199 give (100 - 150) / 0.25 = -200 and (200 - 150) / 0.25 = 200.
        return new SKRect((minX - n / 2f) / k, (minY - n / 2f) / k, (maxX + 1 - n / 2f) / k, (maxY + 1 - n / 2f) / k);
    }

    static IEnumerable<Job> ItemIcons(Catalogues cats)
    {
        var colors = cats.Colors._colors;
        foreach (var u in cats.Unlockables._items)
        {
            // Wearable items reuse the sticker art on the mannequin head; the rest get a tinted
            // product icon below.
            if (u.CatagoryType is Cat.HAIR or Cat.ACCESSORY)
            {
                var draw = DrawStickerItem(u.DollType, u.CatagoryType, u.Name);
                yield return new Job("Icons/" + u.IconFileName, 256, 256, c => StickerTile(c, u.DollType, draw));
                continue;
            }
            var palette = colors.Where(k => k.DollType == u.DollType && k.CatagoryType == u.CatagoryType).OrderBy(k => k.Index).ToList();
            // Stepping by two spreads neighbouring items over the palette: with 5 colours, items 0
            // to 3 take entries 1, 3, 0 and 2. An even count reaches just the odd entries. An
            // empty palette falls back to Pal.Glow, which also avoids a modulo by zero.
            var col = palette.Count > 0 ? ToSk(palette[(u.Index * 2 + 1) % palette.Count].Color) : Pal.Glow;
            var item = u;
            yield return new Job("Icons/" + u.IconFileName, 256, 256, c => MakeupIcons.Draw(c, item.CatagoryType, item.Index, col));
        }
    }

    static IEnumerable<Job> SwatchIcons(Catalogues cats)
    {
        foreach (var k in cats.Colors._colors)
        {
            var col = ToSk(k.Color);
            var cat = k.CatagoryType;
            yield return new Job("Icons/" + k.IconFileName, 128, 128, c => MakeupIcons.Swatch(c, cat, col));
        }
    }

    static IEnumerable<Job> PresetTiles(Catalogues cats)
    {
        foreach (var p in cats.Presets.ThePresets)
        {
            // Finds the preset's first item of the category, then the colour with that item's
            // colour name for the same doll and category. Either lookup failing gives null, which
            // Makeup receives as no colour for that layer.
            SKColor? Pick(Cat cat)
            {
                var it = p.Items.FirstOrDefault(i => i.Catagory == cat);
                if (it == null) return null;
                var mc = cats.Colors._colors.FirstOrDefault(k => k.DollType == p.DollType && k.CatagoryType == cat && k.Name == it.ColorName);
                return mc == null ? null : ToSk(mc.Color);
            }
            var lipItem = p.Items.FirstOrDefault(i => i.Catagory == Cat.LIPSTICK);
            // Style 0 serves both a preset without lipstick and an item name that matches no
            // unlockable.
            var lipStyle = lipItem == null ? 0
                : cats.Unlockables._items.FirstOrDefault(u => u.DollType == p.DollType && u.CatagoryType == Cat.LIPSTICK && u.Name == lipItem.ItemName)?.Index ?? 0;
            var mk = new Makeup(Pick(Cat.LIPSTICK), Pick(Cat.BLUSH), Pick(Cat.EYE_SHADOW), Pick(Cat.EYE_LINER), p.Items.Any(i => i.Catagory == Cat.EYE_LASH), lipStyle);
            // A doll without a look is drawn as Orvia, and the hair is taken from look.Doll so
            // that head and hair still belong together.
            var look = Dolls.Looks.GetValueOrDefault(p.DollType) ?? Dolls.Looks[Doll.Orvia];
            var hair = Dolls.SignatureHair(look.Doll);
            var index = p.Index;
            yield return new Job("Icons/" + p.IconFileName, 256, 256, c =>
            {
                using var tile = Sk.RoundRect(4, 4, 248, 248, 40);
                c.Save();
                c.ClipPath(tile, antialias: true);
                Backdrop(c, look, 256, 256, round: false);
                c.Translate(128, 118); c.Scale(0.33f);
                Dolls.Bust(c, look, mk, hair);
                c.Restore();
                // Number badge dots: one per layer of the look.
                using var dot = Sk.Fill(SKColors.White);
                // Dots are 18 pixels apart and centred on 128: four items give x = 101, 119, 137
                // and 155. They come after Restore, so they use tile pixels and not the bust's
                // scale.
                for (var i = 0; i < p.Items.Count; i++) c.DrawCircle(128 - (p.Items.Count - 1) * 9 + i * 18, 236, 5, dot);
                _ = index;
            });
        }
    }

    /// <summary>
    /// Expects channels from 0 to 1. Adding 0.5 before the truncating cast rounds to nearest: 0.5
    /// becomes 128, and 1 becomes 255.5, cut to 255.
    /// </summary>
    public static SKColor ToSk(Rgba c) => new((byte)(c.r * 255 + 0.5f), (byte)(c.g * 255 + 0.5f), (byte)(c.b * 255 + 0.5f), (byte)(c.a * 255 + 0.5f));
}
