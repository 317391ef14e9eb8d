/*
 * Checks how the catalogue JSON files are read, looked up and written back. The constructor points
 * the static Resources class at an assets folder under the test's own Folder, Write puts JSON
 * there, and LoadFromAssets then fills the containers that the static lookups answer from. Other
 * tests cover the renaming of duplicate colours, the exports into the data folder, and the shipped
 * files of a checkout, for which the temporary assets folder is swapped out. Errors and Lines come
 * from the base class and hold what was logged, which tells a clean load from one that fell back
 * to empty catalogues.
 */
using System.Text.Json.Nodes;
using Glowette.Engine;
using Glowette.Engine.Storage;

namespace Glowette.Data.Tests;

public class CatalogueTests : DataTestBase
{
    private readonly string _assets;

    public CatalogueTests()
    {
        _assets = Path.Combine(Folder, "assets");
        Directory.CreateDirectory(Path.Combine(_assets, "Catalogues"));
        Resources.UseAssetsFolders(_assets);
    }

    public override void Dispose()
    {
        // The folder choice is static and would outlive this test, so it is undone here, before
        // the base class is disposed.
        Resources.ResetFolders();
        base.Dispose();
    }

    private void Write(string name, string json) => File.WriteAllText(Path.Combine(_assets, "Catalogues", name), json);

    [Fact]
    public void A_lipstick_without_a_finish_loads_as_satin_and_a_finish_round_trips_as_the_last_member()
    {
        // This stored item has no Finish member, so Satin has to come from the default and not
        // from the text.
        var old = DataJson.Deserialize<Unlockables>("""{"_items":[{"Name":"Old","DollType":2,"CatagoryType":6,"Index":0,"Assets":["a","b"]}]}""");
        Assert.Equal(LipFinish.Satin, Assert.Single(old.Items).Finish);
        var gloss = new Unlockable { Name = "New", CatagoryType = UnlockableCatagoryTypes.LIPSTICK, Finish = LipFinish.Gloss };
        var json = DataJson.Serialize(gloss);
        // Finish must close the record, with Gloss as the number 3 right before the brace.
        // Indented output can carry the platform's line ending, hence the normalising.
        Assert.EndsWith("\"Finish\": 3\n}", json.ReplaceLineEndings("\n"));
        Assert.Equal(LipFinish.Gloss, DataJson.Deserialize<Unlockable>(json).Finish);
    }

    [Fact]
    public void LoadsEveryCatalogueFromItsFile()
    {
        Write("Achievements.json", """{"Goals":[{"Catagory":3,"Type":28,"Coins":15,"Name":"Saved!","Description":"Save a project","IconFile":"save"}]}""");
        Write("Unlockables.json", """{"_items":[{"Name":"Liner","DollType":2,"CatagoryType":0,"Cost":5,"StartsUnlocked":false,"Index":0,"IconFileName":"liner","Assets":["a"]}]}""");
        Write("MivoColors.json", """{"_colors":[{"Name":"Plum","Color":{"r":0.5,"g":0,"b":0.5,"a":1},"DollType":2,"CatagoryType":0,"Index":0,"IconFileName":"plum","ColorFileName":"plum_c"}]}""");
        Write("Presets.json", """{"ThePresets":[{"Name":"Party","Index":0,"DollType":2,"IconFileName":"party","Items":[{"Catagory":0,"ItemName":"Liner","ColorName":"Plum"}]}]}""");
        Write("MivoStickers.json", """{"TheStickers":[{"DollType":2,"Catagory":0,"Name":"Bun","ImageFileName":"bun","ThumbFileName":"bun_t"}]}""");
        Write("MivoMagazineStickers.json", """{"TheStickers":[{"Name":"Star","ImageFileName":"star","ThumbFileName":"star_t"}]}""");

        // The numbers in the JSON above meet the enum names below: achievement type 28 is
        // SAVE_1_PROJECT, doll 2 is Cadri and item category 0 is EYE_LINER.
        CatalogueContainer.LoadFromAssets();
        Assert.Equal(15, Achievements.GetAchievement(AchievementTypes.SAVE_1_PROJECT)!.Coins);
        Assert.Equal(5, Unlockables.GetUnlockable("Liner", DollTypes.Cadri, UnlockableCatagoryTypes.EYE_LINER)!.Cost);
        Assert.Equal("Plum", Assert.Single(MivoColors.GetColors(DollTypes.Cadri, UnlockableCatagoryTypes.EYE_LINER)).Name);
        // Same doll, other category: the lookup has to match on both keys, so the one Plum colour
        // must not turn up.
        Assert.Empty(MivoColors.GetColors(DollTypes.Cadri, UnlockableCatagoryTypes.LIPSTICK));
        Assert.Equal("Plum", Assert.Single(CatalogueContainer.GetPresets()!.ThePresets).Items[0].ColorName);
        Assert.Equal("bun", Assert.Single(CatalogueContainer.GetStickers()!.TheStickers).ImageFileName);
        Assert.Equal("star_t", Assert.Single(CatalogueContainer.GetMagazineStickers()!.TheStickers).ThumbFileName);
        Assert.Empty(Errors);
    }

    [Fact]
    public void MissingOrBadCatalogueFilesGiveEmptyCataloguesWithAClearLine()
    {
        // Three kinds of bad content: text where an enum number belongs, an empty file, and text
        // cut off inside a string. The other three catalogues are not written, which covers the
        // missing case.
        Write("Achievements.json", """{"Goals":[{"Type":"SAVE"}]}""");
        Write("Unlockables.json", "");
        Write("MivoColors.json", """{"_colors":[{"Name":"Pl""");
        var c = CatalogueContainer.LoadFromAssets();
        Assert.Empty(c.Achievements.Goals);
        Assert.Empty(c.Unlockables.Items);
        Assert.Empty(c.Colors.Colors);
        Assert.Empty(c.Presets.ThePresets);
        // The file name is part of the expected prefix, so a line about one catalogue cannot stand
        // in for another.
        foreach (var f in new[] { "Achievements.json", "Unlockables.json", "MivoColors.json", "Presets.json", "MivoStickers.json", "MivoMagazineStickers.json" })
            Assert.Contains(Errors, e => e.StartsWith("CatalogueContainer -> catalogue " + f, StringComparison.Ordinal));
    }

    [Fact]
    public void RenameDuplicatesNumbersAllButTheFirstOfEachGroupWithOneRunningCount()
    {
        MivoColor C(string name, DollTypes doll = DollTypes.Orvia, UnlockableCatagoryTypes cat = UnlockableCatagoryTypes.BLUSH) =>
            new() { Name = name, DollType = doll, CatagoryType = cat };
        var stub = new MivoColors.MivoColorsStub
        {
            _colors = { C("N"), C("N"), C("M"), C("N"), C("N", DollTypes.Belsa), C("M"), C("M", cat: UnlockableCatagoryTypes.LIPSTICK), C("M") },
        };
        // A group is name, doll and category together. The Orvia blush "N" at positions 0, 1 and 3
        // become N, N0, N1; the "M" at 2, 5 and 7 become M, M2, M3, because the count runs on from
        // one group to the next. The Belsa "N" and the lipstick "M" are alone in their groups and
        // keep their names.
        MivoColors.RenameDuplicates(stub);
        Assert.Equal(new[] { "N", "N0", "M", "N1", "N", "M2", "M", "M3" }, stub._colors.Select(c => c.Name));
    }

    [Fact]
    public void ExportsWriteTheCatalogueShapeIntoTheDataFolder()
    {
        var colors = new MivoColors();
        colors.Colors.Add(new MivoColor { Name = "Red" });
        Assert.True(colors.ExportJson());
        Assert.True(new Stickers { TheStickers = { new Sticker { Name = "Bun" } } }.ExportJSON());
        Assert.True(new MagazineStickers().ExportJSON());
        string text = File.ReadAllText(FileIn("MivoColors.json"));
        Assert.StartsWith("{\n  \"_colors\": [", text.Replace("\r", ""));
        // No colour was set, so this 1 comes from the default red of a new MivoColor.
        Assert.Contains("\"r\": 1", text);
        Assert.Equal("Bun", CatalogueFiles.Parse<Stickers>(File.ReadAllText(FileIn("MivoStickers.json")), "x").TheStickers[0].Name);
        // A catalogue with no entries still writes its list, as [], rather than dropping the
        // member.
        Assert.Contains("\"TheStickers\": []", File.ReadAllText(FileIn("MivoMagazineStickers.json")));
    }

    [SkippableFact]
    public void ShippedCataloguesLoadCleanlyAndWriteBackTheirOwnFiles()
    {
        string? root = Content.ContentFiles.RepoRoot;
        Skip.If(root == null, "not run from a checkout: no shipped catalogues to read");
        string shipped = Path.Combine(root, "assets", "Catalogues");
        Resources.UseAssetsFolders(Path.Combine(root, "assets"));
        var c = CatalogueContainer.LoadFromAssets();
        Assert.DoesNotContain(Lines, l => l.Level >= LogLevel.Warning);
        Assert.NotEmpty(c.Unlockables.Items);

        // Every record keeps every member, in order, with enums as integers and colours as {"r","g","b","a"}.
        foreach (var (file, catalogue) in new (string, object)[]
        {
            ("Achievements.json", c.Achievements), ("Unlockables.json", c.Unlockables), ("MivoColors.json", c.Colors),
            ("Presets.json", c.Presets), ("MivoStickers.json", c.Stickers), ("MivoMagazineStickers.json", c.MagazineStickers),
        })
        {
            // DeepEquals matches object members by name, whatever their order, and array entries
            // by position. A member that the classes do not know would be lost on reading and show
            // up here as a difference.
            var expected = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, file)));
            var written = JsonNode.Parse(DataJson.Serialize(catalogue));
            Assert.True(JsonNode.DeepEquals(expected, written), file + " does not write back as it was read");
        }
    }
}
