/*
 * Turns a table of guide pages into picture jobs, which Jobs.All appends to its own. All walks the
 * table and wraps each page's painter so that the shared background goes down first and the scene
 * over it. The scenes are composed from small drawing helpers that take page pixels; those that
 * move or scale the canvas save and restore its state, so pieces can follow one another freely.
 * Within a scene, call order is stacking order, which is why the fingertip tends to come last.
 */
using Glowette.ContentGen.Catalogue;
using SkiaSharp;

namespace Glowette.ContentGen.Art;

/// <summary>
/// The pictures of the in-app guides ("Tutorials/GUIDE_NN", 960 × 640): little scenes of the app's
/// screens drawn from its own art (dolls, icons, stickers, backgrounds, borders). No text: the app
/// writes each page's words under its picture.
/// </summary>
public static class Tutorials
{
    /// <summary>
    /// The table's scenes use literal pixel positions chosen for this page size, so changing W or H
    /// resizes the background but leaves the scenes where they are.
    /// </summary>
    public const int W = 960, H = 640;

    public static IEnumerable<Job> All()
    {
        foreach (var (guide, pages) in Pages)
            for (int i = 0; i < pages.Length; i++)
            {
                // The painter is copied out because a for loop has one shared i, and a lambda that
                // read pages[i] later would see a changed index.
                var draw = pages[i];
                // The page number comes from the position in the array, starting at 1, as in
                // TAKE_A_PICTURE_01. Inserting or reordering pages therefore changes which file
                // holds which picture. Frame has to run first, since it paints over the whole
                // page.
                yield return new Job($"Tutorials/{guide}_{i + 1:00}", W, H, c => { Frame(c); draw(c); });
            }
    }

    /// <summary>Guide name → its pages' painters, in order (the app's guide list names the same files).</summary>
    static readonly (string Guide, Action<SKCanvas>[] Pages)[] Pages =
    {
        ("TAKE_A_PICTURE", new Action<SKCanvas>[]
        {
            c => { for (int i = 0; i < 6; i++) Avatar(c, (Doll)i, 130 + (i % 3) * 350, 190 + (i / 3) * 260, 0.42f, i == 2); Finger(c, 890, 230); },
            c => { InPhone(c, Pal.Hex("FFD0E6"), null, () => Bust(c, Doll.Orvia, 480, 290, 0.5f)); IconDisc(c, "camera", 480, 530, 110, Pal.Glow); Finger(c, 540, 590); },
            c => { InPhone(c, Pal.Hex("FFD0E6"), null, () => Bust(c, Doll.Orvia, 480, 290, 0.5f, madeUp: true)); IconDisc(c, "check", 400, 530, 90, Pal.Mint); IconDisc(c, "edit", 560, 530, 90, Pal.Glow); },
        }),
        ("TRY_A_LOOK", new Action<SKCanvas>[]
        {
            c => { Bust(c, Doll.Belsa, 300, 330, 0.7f); IconColumn(c, 720, ["presets", "brush", "filters", "star"]); Finger(c, 800, 200); },
            c => { Bust(c, Doll.Belsa, 300, 330, 0.7f, madeUp: true); Swatches(c, 600, 180, ["C8A2FF", "FF8FB8", "B0186A", "FFB38A", "7A6384", "FFC94D"]); Finger(c, 690, 300); },
            c => { Bust(c, Doll.Belsa, 250, 330, 0.55f); Bust(c, Doll.Belsa, 700, 330, 0.55f, madeUp: true); IconDisc(c, "arrow_right", 480, 330, 90, Pal.Glow); IconDisc(c, "undo", 400, 560, 80, Pal.Lilac); IconDisc(c, "redo", 560, 560, 80, Pal.Lilac); },
        }),
        ("STICKERS", new Action<SKCanvas>[]
        {
            c => { for (int i = 0; i < 3; i++) { StickerTile(c, Content.Hair[Doll.Cadri][i], 80 + i * 280, 80); StickerTile(c, Content.Accessories[Doll.Cadri][i], 80 + i * 280, 360); } Finger(c, 300, 260); },
            c => { Bust(c, Doll.Cadri, 480, 340, 0.7f, hair: Content.Hair[Doll.Cadri][1]); Arrows(c, 480, 340, 300); },
            c => { Bust(c, Doll.Cadri, 480, 340, 0.7f, hair: Content.Hair[Doll.Cadri][1], accessory: Content.Accessories[Doll.Cadri][0]); IconDisc(c, "plus", 820, 200, 80, Pal.Glow); IconDisc(c, "minus", 820, 320, 80, Pal.Glow); IconDisc(c, "trash", 820, 440, 80, Pal.Coral); },
        }),
        ("GREEN_SCREEN", new Action<SKCanvas>[]
        {
            c => { string[] bg = ["beach", "city_night", "stage", "starry_sky"]; for (int i = 0; i < 4; i++) BackgroundThumb(c, bg[i], 70 + i * 215, 110, 190, 338, i == 0); Finger(c, 190, 470); },
            c => { InPhone(c, Pal.Mint, "beach", () => Bust(c, Doll.Fenji, 480, 310, 0.5f)); IconDisc(c, "green_screen", 480, 540, 90, Pal.Mint); },
            c => { InPhone(c, Pal.Mint, "beach", () => { Bust(c, Doll.Fenji, 480, 310, 0.5f); BrushStroke(c); }); IconDisc(c, "brush", 700, 520, 90, Pal.Glow); },
        }),
        ("MAGAZINE_COVERS", new Action<SKCanvas>[]
        {
            c => { for (int i = 0; i < 4; i++) Cover(c, Borders.Themes[i], 70 + i * 215, 110, 190, i == 1); Finger(c, 400, 470); },
            c => { Cover(c, Borders.Themes[1], 330, 30, 300, false, Doll.Jorra); IconDisc(c, "edit", 760, 520, 90, Pal.Glow); Finger(c, 520, 560); },
            c => { Cover(c, Borders.Themes[1], 330, 30, 300, false, Doll.Jorra); Sticker(c, "STAR_GOLD", 620, 120, 120); Sticker(c, "HEART_BIG", 360, 360, 110); IconDisc(c, "download", 760, 520, 90, Pal.Mint); },
        }),
        ("COLLAGES", new Action<SKCanvas>[]
        {
            c => { for (int n = 1; n <= 4; n++) CollageFrame(c, 70 + (n - 1) * 215, 110, 190, n, null); Finger(c, 620, 470); },
            c => { CollageFrame(c, 330, 30, 300, 3, [Doll.Kelbi, Doll.Orvia, Doll.Jorra]); IconDisc(c, "plus", 760, 520, 90, Pal.Glow); },
            c => { CollageFrame(c, 330, 30, 300, 4, [Doll.Kelbi, Doll.Orvia, Doll.Jorra, Doll.Belsa]); IconDisc(c, "download", 760, 520, 90, Pal.Mint); IconDisc(c, "share", 200, 520, 90, Pal.Lilac); },
        }),
        ("THE_STORE", new Action<SKCanvas>[]
        {
            c => { AppMarks.Medal(c, 330, 280, 150, Pal.Glow); AppMarks.Coin(c, 640, 260, 110); AppMarks.Coin(c, 720, 380, 80); Sparkles(c, "medal"); },
            c => { for (int i = 0; i < 3; i++) ItemTile(c, Doll.Orvia, 120 + i * 250, 180, i == 2); Finger(c, 700, 400); },
            c => { ItemTile(c, Doll.Orvia, 190, 150, false); IconDisc(c, "arrow_right", 540, 290, 90, Pal.Glow); AppMarks.Coin(c, 760, 290, 90); Sparkles(c, "unlock"); },
        }),
    };

    // ---- the pieces ----

    static void Frame(SKCanvas c)
    {
        using (var bg = Sk.Linear(new SKPoint(0, 0), new SKPoint(0, H), Pal.PageTop, Pal.PageBottom)) c.DrawRect(0, 0, W, H, bg);
        // The seed is fixed, so the background sparkles sit in the same places on each page and do
        // not jump as the reader moves through a guide.
        var rng = new Rng(Rng.Seed("tutorial-frame"));
        Sk.Sparkles(c, rng, new SKRect(0, 0, W, H), 18, Pal.A(SKColors.White, 0.8f), 3, 10);
    }

    /// <summary>
    /// Throws for a doll without a look. The first guide casts 0 to 5 to Doll, so those six values
    /// all need entries.
    /// </summary>
    static DollLook Look(Doll d) => Dolls.Looks[d];

    /// <summary>A doll's bust with her face centred at (x, y); a face is 400 px wide at scale 1.</summary>
    static void Bust(SKCanvas c, Doll d, float x, float y, float scale, bool madeUp = false, HairLook? hair = null, AccessoryLook? accessory = null)
    {
        var look = Look(d);
        // Without madeUp the face gets a Makeup with no colours and no lashes, which gives the
        // before and after pairs in the guides.
        var mk = madeUp ? Dolls.Signature(d) : new Makeup(null, null, null, null, false);
        c.Save();
        c.Translate(x, y);
        c.Scale(scale);
        // A null hair or accessory means the doll's own, not none, so a plain call still shows her
        // signature hair and her look's extra.
        Dolls.Bust(c, look, mk, hair ?? Dolls.SignatureHair(d), extra: accessory ?? look.Extra);
        c.Restore();
    }

    static void Avatar(SKCanvas c, Doll d, float x, float y, float scale, bool picked)
    {
        // Keeps the proportions of the 512-pixel avatar in Jobs: a half-size bust set 12 units
        // low. At scale 0.42 the disc has a radius of about 101 and the face is 400 × 0.21 = 84
        // pixels wide.
        float r = 240 * scale;
        using (var disc = Sk.Radial(new SKPoint(x, y), r, Pal.Lighter(Pal.Hex(Look(d).Backdrop), 0.3f), Pal.Hex(Look(d).Backdrop))) c.DrawCircle(x, y, r, disc);
        c.Save();
        using (var clip = Sk.Circle(x, y, r)) c.ClipPath(clip, antialias: true);
        Bust(c, d, x, y + 12 * scale, scale * 0.5f);
        c.Restore();
        // The ring is stroked after Restore, so its outer half is not cut away by the disc's clip.
        using var ring = Sk.Stroke(picked ? Pal.Glow : SKColors.White, picked ? 12 : 6);
        c.DrawCircle(x, y, r, ring);
    }

    /// <summary>A phone-shaped screen 360 wide from (x, y).</summary>
    static void Phone(SKCanvas c, float x, float y, SKColor tint)
    {
        using (var shadow = Sk.Blurred(Pal.A(Pal.Berry, 0.25f), 16)) c.DrawRoundRect(x + 6, y + 14, 360, 560, 40, 40, shadow);
        using (var body = Sk.Fill(SKColors.White)) c.DrawRoundRect(x, y, 360, 560, 40, 40, body);
        using var screen = Sk.Linear(new SKPoint(0, y), new SKPoint(0, y + 540), Pal.Lighter(tint, 0.3f), tint);
        // The screen is inset 14 pixels on each side of the 360 × 560 body, which leaves 332 ×
        // 532. InPhone repeats this rectangle for its clip, so the two must change together.
        c.DrawRoundRect(x + 14, y + 14, 332, 532, 30, 30, screen);
    }

    /// <summary>The phone with what <paramref name="inside"/> draws clipped to its screen (over a background picture when named).</summary>
    static void InPhone(SKCanvas c, SKColor tint, string? background, Action inside)
    {
        // The phone's place is fixed, and the clip below is its screen: 300 + 14 = 314 and 40 + 14
        // = 54. What inside draws stays in page coordinates, so a bust centred on the screen needs
        // x = 314 + 166 = 480.
        Phone(c, 300, 40, tint);
        c.Save();
        using (var clip = Sk.RoundRect(314, 54, 332, 532, 30)) c.ClipPath(clip, antialias: true);
        if (background != null)
        {
            // This inner save undoes the background's scale before inside runs, while the screen
            // clip from the outer save stays in force.
            c.Save();
            float k = 332f / 1080f;
            // The 1080 × 1920 background is fitted to the screen's width, which makes it about 590
            // high against 532. Half of the excess, about 29 pixels, is pushed above the screen,
            // so top and bottom are cropped equally.
            c.Translate(314, 54 - (1920 * k - 532) / 2);
            c.Scale(k);
            Backgrounds.Draw(c, background);
            c.Restore();
        }
        inside();
        c.Restore();
    }

    static void BackgroundThumb(SKCanvas c, string name, float x, float y, float w, float h, bool picked)
    {
        c.Save();
        using (var clip = Sk.RoundRect(x, y, w, h, 20)) c.ClipPath(clip, antialias: true);
        c.Translate(x, y);
        // Width and height scale separately, so a thumbnail that is not 9:16 would be stretched.
        // The guide's 190 × 338 is close enough that both factors are about 0.176.
        c.Scale(w / 1080f, h / 1920f);
        Backgrounds.Draw(c, name);
        c.Restore();
        // Drawn in page pixels after Restore, so the rim keeps its thickness whatever the
        // thumbnail's scale, and the clip does not halve it.
        using var rim = Sk.Stroke(picked ? Pal.Glow : SKColors.White, picked ? 10 : 5);
        c.DrawRoundRect(x, y, w, h, 20, 20, rim);
    }

    /// <summary>A cover preview w wide (9:16) at (x, y), with a doll in its photo window when given.</summary>
    static void Cover(SKCanvas c, Borders.Theme t, float x, float y, float w, bool picked, Doll? doll = null)
    {
        // From here the canvas is in the border's own 1080 × 1920 units. A width of 300 gives a
        // scale of about 0.28 and a height of about 533.
        float s = w / 1080f;
        c.Save();
        c.Translate(x, y);
        c.Scale(s);
        Borders.Draw(c, t);
        if (doll is { } d)
        {
            // The window is cut out of the border: the photo goes in it, over the border.
            var win = Borders.PhotoWindow;
            c.Save();
            using (var clip = Sk.RoundRect(win.Left, win.Top, win.Width, win.Height, 48)) c.ClipPath(clip, antialias: true);
            using (var bg = Sk.Fill(Pal.Hex(Look(d).Backdrop))) c.DrawRect(win, bg);
            // This position and scale are in cover units and multiply with the outer scale. On a
            // 300-wide cover the doll is drawn at 1.6 × 0.278, about 0.44, so her face is some 178
            // page pixels wide.
            c.Translate(540, 900);
            c.Scale(1.6f);
            Dolls.Bust(c, Look(d), Dolls.Signature(d), Dolls.SignatureHair(d), extra: Look(d).Extra);
            c.Restore();
        }
        c.Restore();
        // Outside the cover's scale, so the rim is a true 10 pixels. It sits 5 pixels out on each
        // side, making a 190-wide cover's rim 200 wide.
        if (picked)
        {
            using var rim = Sk.Stroke(Pal.Glow, 10);
            c.DrawRoundRect(x - 5, y - 5, w + 10, w * 16 / 9 + 10, 16, 16, rim);
        }
    }

    /// <summary>A collage of n cells (1; 2 stacked; 1 over 2; 2 × 2), w wide, 9:16.</summary>
    static void CollageFrame(SKCanvas c, float x, float y, float w, int n, Doll[]? dolls)
    {
        // The gap g is 4% of the width and serves both as outer margin and as space between cells:
        // 12 pixels for a 300-wide collage.
        float h = w * 16 / 9, g = w * 0.04f;
        using (var card = Sk.Fill(SKColors.White)) c.DrawRoundRect(x, y, w, h, 18, 18, card);
        // Cells are fractions of the area inside the margin. Outer edges must be exactly 0 or 1,
        // because the gap arithmetic below tells them from inner edges that way. A count other
        // than 1, 2 or 3 gets the 2 × 2 layout.
        var cells = n switch
        {
            1 => new[] { new SKRect(0, 0, 1, 1) },
            2 => [new SKRect(0, 0, 1, 0.5f), new SKRect(0, 0.5f, 1, 1)],
            3 => [new SKRect(0, 0, 1, 0.5f), new SKRect(0, 0.5f, 0.5f, 1), new SKRect(0.5f, 0.5f, 1, 1)],
            _ => [new SKRect(0, 0, 0.5f, 0.5f), new SKRect(0.5f, 0, 1, 0.5f), new SKRect(0, 0.5f, 0.5f, 1), new SKRect(0.5f, 0.5f, 1, 1)],
        };
        for (int i = 0; i < cells.Length; i++)
        {
            // Each inner edge gives up half a gap, so neighbours end up one full gap apart. With x
            // = 330, w = 300 and four cells, the left cell runs from 342 to 474 and the right one
            // from 486 to 618.
            var r = new SKRect(x + g + cells[i].Left * (w - 2 * g) + (cells[i].Left > 0 ? g / 2 : 0),
                y + g + cells[i].Top * (h - 2 * g) + (cells[i].Top > 0 ? g / 2 : 0),
                x + g + cells[i].Right * (w - 2 * g) - (cells[i].Right < 1 ? g / 2 : 0),
                y + g + cells[i].Bottom * (h - 2 * g) - (cells[i].Bottom < 1 ? g / 2 : 0));
            // Dolls fill the cells in order. Cells past the end of the array, or all of them when
            // it is null, become empty slots with a plus.
            if (dolls != null && i < dolls.Length)
            {
                using (var bg = Sk.Fill(Pal.Hex(Look(dolls[i]).Backdrop))) c.DrawRoundRect(r, 10, 10, bg);
                c.Save();
                c.ClipRect(r);
                // Scaling by the shorter side keeps the face inside narrow cells: a 132-wide cell
                // gives about 0.24 and a face of some 94 pixels. The clip above cuts off hair and
                // shoulders that reach further.
                Bust(c, dolls[i], r.MidX, r.MidY + r.Height * 0.05f, Math.Min(r.Width, r.Height) / 560f);
                c.Restore();
            }
            else
            {
                using var empty = Sk.Fill(Pal.A(Pal.Lilac, 0.35f));
                c.DrawRoundRect(r, 10, 10, empty);
                // The plus follows the cell's width but stops at 60: a cell 83.6 wide gets about
                // 33, while a single cell 174.8 wide reaches the limit.
                IconDisc(c, "plus", r.MidX, r.MidY, Math.Min(60, r.Width * 0.4f), Pal.Lilac);
            }
        }
    }

    static void StickerTile(SKCanvas c, HairLook hair, float x, float y) => Tile(c, x, y, cv => Hair.Sticker(cv, hair));

    static void StickerTile(SKCanvas c, AccessoryLook acc, float x, float y) => Tile(c, x, y, cv => Accessories.Draw(cv, acc));

    /// <summary>
    /// Shared by the hair and accessory overloads, which pass painters working in face space.
    /// Unlike the tile in Jobs it does not measure the art: the scale is fixed at 0.42, so the
    /// 240-pixel card shows about 571 units and the clip drops what lies beyond.
    /// </summary>
    static void Tile(SKCanvas c, float x, float y, Action<SKCanvas> sticker)
    {
        using (var shadow = Sk.Blurred(Pal.A(Pal.Berry, 0.18f), 10)) c.DrawRoundRect(x + 4, y + 8, 240, 240, 28, 28, shadow);
        using (var card = Sk.Fill(SKColors.White)) c.DrawRoundRect(x, y, 240, 240, 28, 28, card);
        c.Save();
        using (var clip = Sk.RoundRect(x, y, 240, 240, 28)) c.ClipPath(clip, antialias: true);
        c.Translate(x + 120, y + 130);
        c.Scale(0.42f);
        sticker(c);
        c.Restore();
    }

    static void ItemTile(SKCanvas c, Doll d, float x, float y, bool locked)
    {
        using (var shadow = Sk.Blurred(Pal.A(Pal.Berry, 0.18f), 10)) c.DrawRoundRect(x + 4, y + 8, 220, 220, 28, 28, shadow);
        using (var card = Sk.Fill(SKColors.White)) c.DrawRoundRect(x, y, 220, 220, 28, 28, card);
        c.Save();
        c.Translate(x + 10, y + 10);
        // Brings the 256-unit icon down to 200 pixels, which with the offset of 10 leaves an even
        // margin in the 220-pixel card.
        c.Scale(200 / 256f);
        MakeupIcons.Draw(c, Cat.LIPSTICK, 1, Pal.Hex(Look(d).Lips));
        c.Restore();
        if (locked)
        {
            // The veil covers the finished icon so that it looks faded, and the lock goes on top
            // of the veil to stay at full strength.
            using (var veil = Sk.Fill(Pal.A(SKColors.White, 0.6f))) c.DrawRoundRect(x, y, 220, 220, 28, 28, veil);
            AppMarks.Lock(c, x + 110, y + 110, 110, Pal.InkSoft);
        }
    }

    static void Swatches(SKCanvas c, float x, float y, string[] hex)
    {
        for (int i = 0; i < hex.Length; i++)
        {
            // Three to a row, 110 pixels apart. From (600, 180), the fifth colour, i = 4, falls in
            // column 1 of row 1, at (710, 290).
            float cx = x + (i % 3) * 110, cy = y + (i / 3) * 110;
            using (var shadow = Sk.Blurred(Pal.A(Pal.Ink, 0.2f), 6)) c.DrawCircle(cx, cy + 4, 44, shadow);
            using (var f = Sk.Fill(Pal.Hex(hex[i]))) c.DrawCircle(cx, cy, 44, f);
            // The second swatch gets the thick rim by its position, so the order of the colours
            // passed decides which one looks picked.
            using var rim = Sk.Stroke(SKColors.White, i == 1 ? 10 : 5);
            c.DrawCircle(cx, cy, 44, rim);
        }
    }

    static void Sticker(SKCanvas c, string id, float x, float y, float size)
    {
        c.Save();
        // The caller gives the centre, while the sticker is drawn from its top-left corner. Size
        // 120 at (620, 120) starts at (560, 60).
        c.Translate(x - size / 2, y - size / 2);
        MagStickers.Draw(c, id, size);
        c.Restore();
    }

    static void IconColumn(SKCanvas c, float x, string[] icons)
    {
        // Centres run 140, 260, 380, 500, so four icons fit: a fifth at 620 would reach 668, past
        // the page's 640. The second icon is the highlighted one.
        for (int i = 0; i < icons.Length; i++) IconDisc(c, icons[i], x, 140 + i * 120, 96, i == 1 ? Pal.Glow : Pal.Lilac);
    }

    /// <summary>A round disc of colour with a white line icon, centred at (x, y).</summary>
    static void IconDisc(SKCanvas c, string icon, float x, float y, float size, SKColor colour)
    {
        using (var shadow = Sk.Blurred(Pal.A(colour, 0.35f), 8)) c.DrawCircle(x, y + 6, size / 2, shadow);
        using (var disc = Sk.Linear(new SKPoint(0, y - size / 2), new SKPoint(0, y + size / 2), Pal.Lighter(colour, 0.2f), Pal.Darker(colour, 0.1f)))
            c.DrawCircle(x, y, size / 2, disc);
        c.Save();
        // The icon art is treated as 96 units square and shrunk to 60% of the disc. For size 90
        // the scale is 0.5625, giving a 54-pixel icon that starts 27 pixels left of and above the
        // centre.
        float s = size * 0.6f / 96f;
        c.Translate(x - 48 * s, y - 48 * s);
        c.Scale(s);
        UiIcons.Draw(c, icon);
        c.Restore();
    }

    /// <summary>A fingertip touching at (x, y).</summary>
    static void Finger(SKCanvas c, float x, float y)
    {
        using (var ripple = Sk.Stroke(Pal.A(Pal.Glow, 0.6f), 6)) c.DrawCircle(x, y, 44, ripple);
        using (var ripple2 = Sk.Stroke(Pal.A(Pal.Glow, 0.3f), 4)) c.DrawCircle(x, y, 64, ripple2);
        // The touch point is near the top of the finger, which hangs 130 pixels below it. A touch
        // low on the page, such as y = 590, simply runs off the bottom edge.
        using (var tip = Sk.Fill(Pal.A(Pal.Hex("F3C6A8"), 0.95f))) c.DrawRoundRect(x - 26, y - 10, 52, 140, 26, 26, tip);
        using var nail = Sk.Fill(Pal.Hex("FF8FB8"));
        c.DrawRoundRect(x - 16, y - 4, 32, 38, 14, 14, nail);
    }

    /// <summary>Four arrows around (x, y): drag to move.</summary>
    static void Arrows(SKCanvas c, float x, float y, float reach)
    {
        using var s = Sk.Stroke(Pal.Glow, 10);
        foreach (var (dx, dy) in new[] { (1f, 0f), (-1f, 0f), (0f, 1f), (0f, -1f) })
        {
            // Vertical arrows reach 0.8 as far as horizontal ones, to suit the wide page, and
            // shafts start at 0.7 of the reach, hence 0.56 vertically. With reach 300 around (480,
            // 340), the right arrow runs from x = 690 to 780 and the upper one from y = 172 to
            // 100.
            var tip = new SKPoint(x + dx * reach, y + dy * reach * 0.8f);
            var from = new SKPoint(x + dx * reach * 0.7f, y + dy * reach * 0.56f);
            c.DrawLine(from, tip, s);
            // The direction turned by a quarter, used to splay the arrowhead. For the right arrow
            // with its tip at (780, 340), the barbs end 26 back and 22 to either side, at (754,
            // 362) and (754, 318).
            var side = new SKPoint(-dy, dx);
            c.DrawLine(tip, new SKPoint(tip.X - dx * 26 + side.X * 22, tip.Y - dy * 26 + side.Y * 22), s);
            c.DrawLine(tip, new SKPoint(tip.X - dx * 26 - side.X * 22, tip.Y - dy * 26 - side.Y * 22), s);
        }
    }

    static void BrushStroke(SKCanvas c)
    {
        using var s = Sk.Stroke(Pal.A(Pal.Mint, 0.55f), 34);
        using var p = new SKPath();
        // These are page coordinates that lie within InPhone's fixed screen, so the stroke has to
        // move if the phone does. It is called after the bust, and its partial opacity lets the
        // doll show through.
        p.MoveTo(360, 470);
        p.CubicTo(420, 420, 520, 520, 600, 450);
        c.DrawPath(p, s);
    }

    static void Sparkles(SKCanvas c, string seed)
    {
        var rng = new Rng(Rng.Seed("tutorial-" + seed));
        // The area stops short of the page edges, keeping the gold sparkles around the scene's
        // subject. The seed gives each named scene its own repeatable pattern.
        Sk.Sparkles(c, rng, new SKRect(150, 80, 850, 560), 14, Pal.Gold, 6, 18);
    }
}
