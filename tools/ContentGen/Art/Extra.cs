/*
 * Lists the pictures that stand apart from single catalogue items as a stream of jobs, pairing an
 * output name and pixel size with a callback that paints on a canvas. All builds that stream from
 * fixed entries, name lists and the catalogues passed in, and leaves most of the painting to other
 * drawing classes. The collage previews, splash page and home page are painted here, with
 * CollageCells supplying the rectangles that CollagePreview fills. Callbacks run only when a
 * consumer invokes them, so they depend on the variables they captured.
 */
using Glowette.ContentGen.Catalogue;
using SkiaSharp;

namespace Glowette.ContentGen.Art;

/// <summary>Pictures that are not tied to one catalogue item.</summary>
public static class Extra
{
    /// <summary>
    /// Turns the 1080 × 1920 page space into the 270 × 480 thumbnail size (1080 × 0.25 = 270, 1920
    /// × 0.25 = 480). The thumbnail jobs must keep that size for the scaled drawing to fill them.
    /// </summary>
    public const float ThumbScale = 0.25f;

    /// <summary>
    /// An iterator: nothing here runs until the result is enumerated, and enumerating it again
    /// builds new jobs. Callbacks may capture the foreach variables because C# gives each pass its
    /// own copy.
    /// </summary>
    public static IEnumerable<Job> All(Catalogues cats)
    {
        foreach (var name in UiIcons.Names)
            yield return new Job("UI/" + name, 96, 96, c => UiIcons.Draw(c, name));

        yield return new Job("App/coin", 128, 128, c => AppMarks.Coin(c, 64, 62, 56));
        yield return new Job("App/coin_large", 256, 256, c => AppMarks.Coin(c, 128, 124, 112));
        yield return new Job("App/lock", 128, 128, c => AppMarks.Lock(c, 64, 64, 120, Pal.InkSoft));
        yield return new Job("App/lock_white", 128, 128, c => AppMarks.Lock(c, 64, 64, 120, SKColors.White));
        yield return new Job("App/medal", 256, 256, c => AppMarks.Medal(c, 128, 100, 84, Pal.Glow));
        yield return new Job("App/unlocked", 128, 128, c =>
        {
            using var d = Sk.Circle(64, 62, 54);
            Sk.Glossy(c, d, Pal.Mint);
            // The check is laid out on the 96-unit icon grid, so 80/96 makes it 80 pixels wide.
            // Shifted by (24, 22), its middle lands on (64, 62), the centre of the circle.
            c.Save(); c.Translate(24, 22); c.Scale(80 / 96f); UiIcons.Draw(c, "check"); c.Restore();
        });
        foreach (var kind in new[] { "error", "saving", "success" })
            yield return new Job("App/dialog_" + kind, 256, 256, c => AppMarks.DialogIcon(c, kind));
        yield return new Job("App/magnifier_mask", 512, 512, c => AppMarks.MagnifierMask(c, 512));
        yield return new Job("App/greenscreen_brush", 128, 128, c => AppMarks.Brush(c, 128));
        yield return new Job("App/icon", 1024, 1024, c => AppMarks.AppIcon(c, 1024));
        yield return new Job("App/icon_256", 256, 256, c => AppMarks.AppIcon(c, 256));
        yield return new Job("App/splash", 1080, 1920, Splash);
        yield return new Job("App/home", 1080, 1920, Home);

        string[] collage = ["ONE", "TWO", "THREE", "FOUR"];
        for (var i = 0; i < collage.Length; i++)
        {
            // Worked out before the callback is made, because a for variable is shared by all
            // passes: a callback that read i would see its value at the time of painting, not of
            // this job.
            var cells = CollageCells(i + 1);
            yield return new Job("Layouts/Collage_" + collage[i], 270, 480, c => CollagePreview(c, cells));
        }

        foreach (var (name, glyph) in AppMarks.CategoryIcons)
        {
            yield return new Job($"Catagories/Icon_MakeUp_{name}_UnLock", 256, 256, c => AppMarks.Category(c, glyph, false));
            yield return new Job($"Catagories/Icon_MakeUp_{name}_Lock", 256, 256, c => AppMarks.Category(c, glyph, true));
        }

        foreach (var a in cats.Achievements.Goals.Where(g => g.IconFile.Length > 0))
            yield return new Job("Icons/" + a.IconFile, 256, 256, c => AppMarks.Achievement(c, a));

        foreach (var s in cats.MagazineStickers.TheStickers)
        {
            var id = s.ImageFileName;
            yield return new Job("MagazineStickers/" + s.ImageFileName, 512, 512, c => MagStickers.Draw(c, id, 512));
            // When both names match, a second job would claim the same output name, so it is left
            // out. The thumbnail is still drawn from the full picture's id, at 256 instead of 512.
            if (s.ThumbFileName != s.ImageFileName)
                yield return new Job("MagazineStickers/" + s.ThumbFileName, 256, 256, c => MagStickers.Draw(c, id, 256));
        }

        foreach (var t in Borders.Themes)
        {
            yield return new Job("Borders/" + t.Full, 1080, 1920, c => Borders.Draw(c, t));
            yield return new Job("Borders/" + t.Small, 270, 480, c => { c.Scale(ThumbScale); Borders.Draw(c, t); });
        }

        foreach (var b in Backgrounds.Names)
        {
            yield return new Job($"Backgrounds/{b}.jpg", 1080, 1920, c => Backgrounds.Draw(c, b));
            yield return new Job($"Backgrounds/Thumbs/{b}_thumb.jpg", 270, 480, c => { c.Scale(ThumbScale); Backgrounds.Draw(c, b); });
        }
    }

    /// <summary>Cell rectangles of the collage layouts in a 270 × 480 preview (1: full, 2: stacked, 3: one over two, 4: grid).</summary>
    public static SKRect[] CollageCells(int n)
    {
        // Margin m and gutter g leave a usable area of 18..252 by 18..462, split at x = 135 and y
        // = 240. Half the gutter is taken from either side of a split, so grid cells come out 111
        // × 216. Values of n other than 1, 2 and 3 give the grid.
        const float m = 18, g = 12, w = 270, h = 480;
        var full = new SKRect(m, m, w - m, h - m);
        var midY = (full.Top + full.Bottom) / 2;
        var midX = (full.Left + full.Right) / 2;
        return n switch
        {
            1 => [full],
            2 => [new(full.Left, full.Top, full.Right, midY - g / 2), new(full.Left, midY + g / 2, full.Right, full.Bottom)],
            3 => [new(full.Left, full.Top, full.Right, midY - g / 2), new(full.Left, midY + g / 2, midX - g / 2, full.Bottom), new(midX + g / 2, midY + g / 2, full.Right, full.Bottom)],
            _ => [new(full.Left, full.Top, midX - g / 2, midY - g / 2), new(midX + g / 2, full.Top, full.Right, midY - g / 2),
                  new(full.Left, midY + g / 2, midX - g / 2, full.Bottom), new(midX + g / 2, midY + g / 2, full.Right, full.Bottom)],
        };
    }

    static void CollagePreview(SKCanvas c, SKRect[] cells)
    {
        using var card = Sk.RoundRect(2, 2, 266, 476, 28);
        Sk.Shadow(c, card, Pal.A(Pal.Ink, 0.16f), 4, 10);
        using (var bg = Sk.Fill(SKColors.White)) c.DrawPath(card, bg);
        // Indexed by cell number, so a layout with more than four cells needs more tints here.
        SKColor[] tints = [Pal.Glow, Pal.Lilac, Pal.Peach, Pal.Mint];
        for (var i = 0; i < cells.Length; i++)
        {
            var r = cells[i];
            using var cell = new SKPath();
            cell.AddRoundRect(r, 18, 18);
            using (var f = Sk.Linear(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), Pal.Lighter(tints[i], 0.55f), Pal.Lighter(tints[i], 0.2f))) c.DrawPath(cell, f);
            c.Save(); c.ClipPath(cell, antialias: true);
            // The circle's centre lies below the cell, and the clip leaves just its top as a low
            // hill.
            using (var hill = Sk.Fill(Pal.A(SKColors.White, 0.25f))) c.DrawCircle(r.MidX, r.Bottom + r.Height * 0.1f, r.Width * 0.45f, hill);
            c.Restore();
            // Half the shorter side, capped at 64: a 111-wide grid cell gives 55.5, while the full
            // cell would give 117 and gets 64.
            AppMarks.UiGlyph(c, "plus", r.MidX, r.MidY, Math.Min(64, Math.Min(r.Width, r.Height) * 0.5f));
        }
    }

    static void Splash(SKCanvas c)
    {
        Sk.PageGradient(c, 1080, 1920);
        // One generator with a constant seed feeds the circles, hearts and sparkles in turn, so
        // adding, removing or reordering a random draw moves whatever is painted after it.
        var rng = new Rng(42);
        using (var glow = Sk.Radial(new SKPoint(540, 820), 700, Pal.A(Pal.Glow, 0.35f), Pal.A(Pal.Lilac, 0))) c.DrawRect(0, 0, 1080, 1920, glow);
        using (var bokeh = Sk.Blurred(Pal.A(SKColors.White, 0.5f), 18))
            for (var i = 0; i < 18; i++) c.DrawCircle(rng.Range(0, 1080), rng.Range(0, 1920), rng.Range(30, 90), bokeh);
        using (var hearts = Sk.Fill(Pal.A(Pal.Glow, 0.18f)))
            for (var i = 0; i < 14; i++) { using var h = Sk.Heart(rng.Range(0, 1080), rng.Range(0, 1920), rng.Range(50, 130)); c.DrawPath(h, hearts); }
        // Centres the 520-pixel icon on (540, 820), the middle of the radial glow. The shadow is
        // painted first and reaches 20 units below the icon.
        c.Save(); c.Translate(540 - 260, 820 - 260);
        using (var sh = Sk.Blurred(Pal.A(Pal.Berry, 0.35f), 30)) c.DrawRoundRect(new SKRect(20, 40, 500, 540), 120, 120, sh);
        AppMarks.AppIcon(c, 520);
        c.Restore();
        Sk.Sparkles(c, rng, new SKRect(0, 0, 1080, 1920), 70, Pal.A(SKColors.White, 0.95f), 6, 26);
        Sk.Sparkles(c, rng, new SKRect(100, 400, 980, 1300), 20, Pal.A(Pal.Gold, 0.9f), 8, 22);
    }

    static void Home(SKCanvas c)
    {
        Sk.PageGradient(c, 1080, 1920);
        var rng = new Rng(7);
        using (var bokeh = Sk.Blurred(Pal.A(SKColors.White, 0.45f), 16))
            for (var i = 0; i < 16; i++) c.DrawCircle(rng.Range(0, 1080), rng.Range(0, 1920), rng.Range(30, 90), bokeh);
        // The squad peeking over a glossy arc at the top.
        using (var arc = new SKPath())
        {
            // The curve's control point is at y = 760, so the edge itself dips only to 660 in the
            // middle, from 560 at the sides.
            arc.MoveTo(0, 0); arc.LineTo(1080, 0); arc.LineTo(1080, 560); arc.QuadTo(540, 760, 0, 560); arc.Close();
            using var ap = Sk.Linear(new SKPoint(0, 0), new SKPoint(0, 700), Pal.Lighter(Pal.Glow, 0.35f), Pal.Glow);
            Sk.Shadow(c, arc, Pal.A(Pal.Berry, 0.3f), 12, 30);
            c.DrawPath(arc, ap);
            c.Save(); c.ClipPath(arc, antialias: true);
            Sk.Sparkles(c, rng, new SKRect(0, 0, 1080, 700), 50, Pal.A(SKColors.White, 0.85f), 5, 18);
            for (var i = 0; i < 6; i++)
            {
                var d = (Doll)i;
                var x = 110 + i * 172f;
                // Follows the sagging edge: the outer busts sit at y = 405 and the two middle ones
                // at 457. The arc's clip trims whatever hangs over.
                var y = 430 + MathF.Abs(i - 2.5f) * -26 + 40;
                c.Save(); c.Translate(x, y); c.Scale(0.26f);
                Dolls.Bust(c, Dolls.Looks[d], Dolls.Signature(d), Dolls.SignatureHair(d), extra: Dolls.Looks[d].Extra);
                c.Restore();
            }
            c.Restore();
        }
        using (var rim = Sk.Stroke(SKColors.White, 10))
        {
            // Retraces the arc's lower edge after the clip is lifted, so the white line covers the
            // cut where the busts end.
            using var rp = new SKPath(); rp.MoveTo(0, 560); rp.QuadTo(540, 760, 1080, 560);
            c.DrawPath(rp, rim);
        }
        Sk.Sparkles(c, rng, new SKRect(0, 760, 1080, 1920), 40, Pal.A(SKColors.White, 0.9f), 5, 20);
        using (var hearts = Sk.Fill(Pal.A(Pal.Glow, 0.14f)))
            for (var i = 0; i < 10; i++) { using var h = Sk.Heart(rng.Range(0, 1080), rng.Range(800, 1920), rng.Range(50, 120)); c.DrawPath(h, hearts); }
    }
}
