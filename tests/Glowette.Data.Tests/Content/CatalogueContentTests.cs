using System.Text.Json;
using static Glowette.Data.Tests.Content.ContentFiles;

namespace Glowette.Data.Tests.Content;

public class CatalogueContentTests
{
    /// <summary>
    /// One row for each catalogue file: its name, its root list and the exact members of a record.
    /// A member added to a record class and written to the files has to be added here as well, in
    /// its place.
    /// </summary>
    public static TheoryData<string, string, string[]> Shapes => new()
    {
        { "Unlockables.json", "_items", ["Name", "DollType", "CatagoryType", "Cost", "StartsUnlocked", "Index", "IconFileName", "Assets", "Finish"] },
        { "MivoColors.json", "_colors", ["Name", "Color", "DollType", "CatagoryType", "Index", "IconFileName", "ColorFileName"] },
        { "Presets.json", "ThePresets", ["Name", "Index", "DollType", "IconFileName", "Items"] },
        { "MivoStickers.json", "TheStickers", ["DollType", "Catagory", "Name", "ImageFileName", "ThumbFileName"] },
        { "MivoMagazineStickers.json", "TheStickers", ["Name", "ImageFileName", "ThumbFileName"] },
        { "Achievements.json", "Goals", ["Catagory", "Type", "Coins", "Name", "Description", "TypeAsString", "IconFile", "Comments"] },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Records_have_the_members_in_declaration_order(string file, string root, string[] members)
    {
        var list = List(file, root);
        // The loop below would pass without checking anything on an empty list.
        Assert.NotEmpty(list);
        foreach (var e in list)
            Assert.Equal(members, e.EnumerateObject().Select(p => p.Name).ToArray());
    }

    [Fact]
    public void Nested_records_have_their_members_in_order()
    {
        foreach (var c in ColorList)
            Assert.Equal(["r", "g", "b", "a"], c.GetProperty("Color").EnumerateObject().Select(p => p.Name).ToArray());
        foreach (var item in PresetList.SelectMany(p => p.GetProperty("Items").EnumerateArray()))
            Assert.Equal(["Catagory", "ItemName", "ColorName"], item.EnumerateObject().Select(p => p.Name).ToArray());
    }

    [Fact]
    public void Every_doll_has_enough_items_in_index_order_with_the_asset_names_the_packs_need()
    {
        var items = ItemList;
        foreach (var doll in Dolls)
        {
            foreach (var cat in MakeupCats.Append(Hair).Append(Accessory))
            {
                var mine = items.Where(i => i.I("DollType") == doll && i.I("CatagoryType") == cat).ToList();
                // Hair and accessories need at least 6 items for a doll, a makeup category at
                // least 4.
                Assert.True(mine.Count >= (cat is Hair or Accessory ? 6 : 4), $"doll {doll} category {cat} has {mine.Count} items");
                // Where keeps file order, so four items must read 0, 1, 2, 3 down the file. A gap,
                // a repeat or two swapped records fails.
                Assert.Equal(Enumerable.Range(0, mine.Count), mine.Select(i => i.I("Index")));
                foreach (var i in mine)
                {
                    var assets = i.GetProperty("Assets").EnumerateArray().Select(a => a.GetString()).ToArray();
                    // A lipstick names two assets, an item of another category one.
                    Assert.Equal(cat == Lipstick ? 2 : 1, assets.Length);
                    Assert.All(assets, a => Assert.False(string.IsNullOrEmpty(a)));
                    Assert.NotEqual("", i.S("IconFileName"));
                }
            }
        }
    }

    [Fact]
    public void Prices_mix_free_and_paid_items_and_free_means_unlocked()
    {
        var items = ItemList;
        // The equality works in both directions: a free item that starts locked fails, and so does
        // a paid item that starts unlocked.
        Assert.All(items, i => Assert.Equal(i.I("Cost") == 0, i.GetProperty("StartsUnlocked").GetBoolean()));
        // These two make sure that both sides of the rule above occur in the data.
        Assert.Contains(items, i => i.I("Cost") > 0);
        Assert.Contains(items, i => i.I("Cost") == 0);
    }

    [Fact]
    public void Every_doll_has_six_to_ten_colours_per_makeup_category_in_index_order()
    {
        var colors = ColorList;
        foreach (var doll in Dolls)
            foreach (var cat in MakeupCats)
            {
                var mine = colors.Where(c => c.I("DollType") == doll && c.I("CatagoryType") == cat).ToList();
                // Both ends are allowed, so 6 and 10 colours pass.
                Assert.InRange(mine.Count, 6, 10);
                Assert.Equal(Enumerable.Range(0, mine.Count), mine.Select(c => c.I("Index")));
                // Only eye-shadow colours are loaded as colour layers, and each needs its texture name.
                Assert.All(mine, c => Assert.Equal(cat == EyeShadow, c.S("ColorFileName").Length > 0));
            }
    }

    [Fact]
    public void Names_are_unique_within_a_doll_and_category()
    {
        // Stickers call their category member Catagory while items and colours use CatagoryType,
        // so the member name travels with the list.
        foreach (var (what, list, catMember) in new[] { ("items", ItemList, "CatagoryType"), ("colours", ColorList, "CatagoryType"), ("stickers", StickerList, "Catagory") })
        {
            // The key has three parts, so two dolls, or two categories of one doll, may share a
            // name.
            var dupes = list.GroupBy(e => (e.I("DollType"), e.I(catMember), e.S("Name"))).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
            Assert.True(dupes.Count == 0, $"duplicate {what}: {string.Join(", ", dupes)}");
        }
        // Magazine stickers have no doll or category, so their names must be unique across the
        // whole list.
        Assert.Equal(MagazineStickerList.Length, MagazineStickerList.Select(m => m.S("Name")).Distinct().Count());
        Assert.True(MagazineStickerList.Length >= 20);
    }

    [Fact]
    public void Hair_and_accessory_items_and_stickers_match_one_to_one()
    {
        // Stickers number their categories differently from items: hair is 0 and accessory 1. The
        // item category is translated to that before comparing. Both sides are sorted, so file
        // order does not matter, but they stay lists, so an extra duplicate on one side still
        // fails.
        var items = ItemList.Where(i => i.I("CatagoryType") is Hair or Accessory)
            .Select(i => (i.I("DollType"), i.I("CatagoryType") == Hair ? 0 : 1, i.S("Name"))).OrderBy(k => k).ToList();
        var stickers = StickerList.Select(s => (s.I("DollType"), s.I("Catagory"), s.S("Name"))).OrderBy(k => k).ToList();
        Assert.Equal(items, stickers);
    }

    [Fact]
    public void Presets_name_existing_items_and_colours_of_their_doll()
    {
        var items = ItemList;
        var colors = ColorList;
        foreach (var doll in Dolls)
        {
            var presets = PresetList.Where(p => p.I("DollType") == doll).ToList();
            // Exactly five presets for a doll, listed in index order.
            Assert.Equal([0, 1, 2, 3, 4], presets.Select(p => p.I("Index")));
            foreach (var p in presets)
            {
                var layers = p.GetProperty("Items").EnumerateArray().ToList();
                Assert.NotEmpty(layers);
                foreach (var l in layers)
                {
                    var cat = l.I("Catagory");
                    // A preset refers to items and colours by name within its doll and category,
                    // so renaming one in its catalogue breaks the presets that use it.
                    Assert.Contains(items, i => i.I("DollType") == doll && i.I("CatagoryType") == cat && i.S("Name") == l.S("ItemName"));
                    Assert.Contains(colors, c => c.I("DollType") == doll && c.I("CatagoryType") == cat && c.S("Name") == l.S("ColorName"));
                }
                // A preset may hold one layer at most for a category.
                Assert.Equal(layers.Count, layers.Select(l => l.I("Catagory")).Distinct().Count());
            }
            // The last preset, index 4, is the full look: it has to cover the makeup categories
            // exactly, in any order. Single also fails if that index is absent or repeated.
            var full = presets.Single(p => p.I("Index") == 4).GetProperty("Items").EnumerateArray().Select(l => l.I("Catagory")).Order();
            Assert.Equal(MakeupCats.Order(), full);
        }
    }

    // Types that some part of the app credits with progress.
    static readonly int[] TypesWithProgress = [0, 1, 2, 3, 5, 7, 8, 11, 12, 13, 14, 16, 17, 18, 21, 24, 27, 28, 29, 30, 31, 32, 33];

    [Fact]
    public void Every_achievement_with_a_progress_source_is_defined_once_with_a_reward()
    {
        var goals = GoalList;
        Assert.Equal(goals.Length, goals.Select(g => g.I("Type")).Distinct().Count());
        // Except leaves the types that have progress but no goal. The reverse is allowed: a goal
        // may have a type that is not in the list.
        Assert.Empty(TypesWithProgress.Except(goals.Select(g => g.I("Type"))));
        foreach (var g in goals)
        {
            Assert.NotEqual("", g.S("Name"));
            Assert.NotEqual("", g.S("Description"));
            Assert.True(g.I("Coins") > 0);
            Assert.InRange(g.I("Catagory"), 0, 4);
        }
        Assert.Equal(goals.Length, goals.Select(g => g.S("Name")).Distinct().Count());
    }
}
