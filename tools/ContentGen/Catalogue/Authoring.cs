/*
 * Turns the tables in Content into a filled Catalogues object, ready for its WriteTo. Build goes
 * doll by doll, adding makeup items, colours, hair, accessories and presets, then adds magazine
 * stickers and achievements, which belong to no doll. Table positions carry the meaning: a row's
 * index becomes the record's Index, picks its cost and is passed to Naming for file names. With
 * the present tables the result holds 192 unlockables, 240 colours, 72 stickers, 30 presets, 26
 * magazine stickers and 23 achievements.
 */
namespace Glowette.ContentGen.Catalogue;

/// <summary>Builds the six catalogues from the content tables.</summary>
public static class Authoring
{
    public static Catalogues Build()
    {
        var cat = new Catalogues();
        foreach (var doll in Content.Dolls)
        {
            // The enum value doubles as the column in the name tables, so those rows must list the
            // dolls in Doll order.
            var d = (int)doll;
            foreach (var c in Content.MakeupCats)
            {
                var names = Content.MakeupNames[c];
                for (var i = 0; i < names.Length; i++)
                {
                    // Lipstick items carry two assets, shape first and style second; other makeup
                    // has just the shape.
                    string[] assets = c == Cat.LIPSTICK
                        ? [Naming.MakeupShape(doll, c, i), Naming.LipstickStyle(doll, i)]
                        : [Naming.MakeupShape(doll, c, i)];
                    cat.Unlockables._items.Add(Item(names[i][d], doll, c, i, Content.MakeupCosts[i], assets));
                }
                var colors = Content.ColorsFor(doll, c);
                for (var i = 0; i < colors.Length; i++)
                {
                    cat.Colors._colors.Add(new MivoColor
                    {
                        Name = colors[i].Name,
                        Color = Rgba.Hex(colors[i].Hex),
                        DollType = doll,
                        CatagoryType = c,
                        Index = i,
                        IconFileName = Naming.Swatch(doll, c, i),
                        ColorFileName = c == Cat.EYE_SHADOW ? Naming.EyeShadowColor(doll, i) : "",
                    });
                }
            }
            // Hair and accessories each yield an unlockable and a sticker; the two category enums
            // number them differently, so both values are passed.
            AddStickerItems(cat, doll, Cat.HAIR, StickerCat.HAIR, Content.Hair[doll].Select(h => h.Name).ToArray(), Content.HairCosts);
            AddStickerItems(cat, doll, Cat.ACCESSORY, StickerCat.ACCESSORY, Content.Accessories[doll].Select(a => a.Name).ToArray(), Content.AccessoryCosts);

            for (var p = 0; p < Content.PresetLayers.Length; p++)
            {
                var preset = new Preset
                {
                    Name = Content.PresetNames[p][d],
                    Index = p,
                    DollType = doll,
                    IconFileName = Naming.PresetTile(doll, p),
                };
                foreach (var (c, item, color) in Content.PresetLayers[p])
                {
                    // Indices become names here, read from the same tables as the items and
                    // colours, so the strings match. Preset 1's lipstick layer (1, 5) gives Belsa
                    // "Crystal Gloss" in "Candy Apple".
                    preset.Items.Add(new PresetItem
                    {
                        Catagory = c,
                        ItemName = Content.MakeupNames[c][item][d],
                        ColorName = Content.ColorsFor(doll, c)[color].Name,
                    });
                }
                cat.Presets.ThePresets.Add(preset);
            }
        }

        foreach (var s in Content.MagazineStickers)
        {
            cat.MagazineStickers.TheStickers.Add(new MagazineSticker
            {
                Name = s.Name,
                ImageFileName = Naming.MagazineStickerImage(s.Id),
                ThumbFileName = Naming.MagazineStickerThumb(s.Id),
            });
        }

        foreach (var g in Content.Goals)
        {
            cat.Achievements.Goals.Add(new Achievement
            {
                Catagory = g.Cat,
                Type = g.Type,
                Coins = g.Coins,
                Name = g.Name,
                Description = g.Description,
                TypeAsString = g.Type.ToString(),
                IconFile = Naming.AchievementIcon(g.Type),
                Comments = "",
            });
        }
        return cat;
    }

    /// <summary>
    /// A zero cost is what makes an item start unlocked, so pricing a free item also locks it.
    /// </summary>
    static Unlockable Item(string name, Doll doll, Cat c, int index, int cost, string[] assets) => new()
    {
        Name = name,
        DollType = doll,
        CatagoryType = c,
        Cost = cost,
        StartsUnlocked = cost == 0,
        Index = index,
        IconFileName = Naming.ItemIcon(doll, c, index),
        Assets = assets,
    };

    static void AddStickerItems(Catalogues cat, Doll doll, Cat c, StickerCat sc, string[] names, int[] costs)
    {
        // costs must be at least as long as names, or costs[i] throws.
        for (var i = 0; i < names.Length; i++)
        {
            cat.Unlockables._items.Add(Item(names[i], doll, c, i, costs[i], [Naming.StickerImage(doll, c, i)]));
            cat.Stickers.TheStickers.Add(new Sticker
            {
                DollType = doll,
                Catagory = sc,
                Name = names[i],
                ImageFileName = Naming.StickerImage(doll, c, i),
                ThumbFileName = Naming.StickerTile(doll, c, i),
            });
        }
    }
}
