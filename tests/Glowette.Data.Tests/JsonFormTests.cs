/*
 * Pins down the JSON form of the stored records: member names and order, enums as numbers,
 * defaults for missing members, and how nulls, bad text and non-finite numbers are treated. Nearly
 * everything goes through DataJson.Serialize and DataJson.Deserialize on text in memory, and no
 * test here depends on another. Where order matters, the written text is parsed again and Members
 * lists its keys. Two tests look at the Project class itself: who disposes its textures, and what
 * Clone copies or shares. A change that fails here may also make saved files of users unreadable.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glowette.Data.Tests;

public class JsonFormTests
{
    // A project file in the stored shape, as an earlier version wrote it, with an unknown member.
    private const string HandWrittenProjects = """
    {
      "Projects": [
        {
          "Name": "20250314092653",
          "DollType": 4,
          "FacePoints": [ { "x": 0.25, "y": 0.5, "z": -1.5 }, { "x": 1, "y": 2, "z": 3 } ],
          "SelectedItems": [
            {
              "Unlockable": { "Name": "Liner A", "DollType": 4, "CatagoryType": 0, "Cost": 25, "StartsUnlocked": false,
                              "Index": 3, "IconFileName": "liner_a", "Assets": [ "liner_a_tex", "liner_a_mask" ] },
              "SelectedColor": { "Name": "Plum", "Color": { "r": 0.5, "g": 0.25, "b": 0.75, "a": 1 }, "DollType": 4,
                                 "CatagoryType": 0, "Index": 2, "IconFileName": "plum_icon", "ColorFileName": "plum_tex" }
            }
          ],
          "SelectedStickers": [
            { "Sticker": { "DollType": 4, "Catagory": 1, "Name": "Bow", "ImageFileName": "bow", "ThumbFileName": "bow_t" },
              "Position": { "x": 10, "y": -20, "z": 0 }, "Rotation": { "x": 0, "y": 0, "z": 45 },
              "Scale": { "x": 2, "y": 2, "z": 1 }, "Index": 7 }
          ],
          "PresetSelected": true,
          "PresetIndex": 2,
          "Version": "0.9",
          "_compositeTexture": { "instanceID": 12345 },
          "_photoTexture": { "instanceID": 0 },
          "_thumbnailTexture": { "instanceID": 0 },
          "_greenscreenTexture": { "instanceID": 0 },
          "_greenScreenIntensity": 0.8,
          "UsesGreenScreen": true,
          "SomethingNewer": { "a": [1, 2] }
        },
        { "Name": "20250314092700" }
      ]
    }
    """;

    [Fact]
    public void ReadsAHandWrittenProjectFile()
    {
        // Reading must pass over the unknown SomethingNewer member without an error, and must
        // accept nested records that lack newer members such as Finish.
        var c = DataJson.Deserialize<ProjectContainer>(HandWrittenProjects);
        Assert.Equal(2, c.Projects.Count);
        var p = c.Projects[0];
        Assert.Equal("20250314092653", p.Name);
        // Enums are stored by number, and 4 is Jorra. Renumbering the enum would turn saved
        // projects into those of another doll.
        Assert.Equal(DollTypes.Jorra, p.DollType);
        Assert.Equal(new[] { new Vector3(0.25f, 0.5f, -1.5f), new Vector3(1, 2, 3) }, p.FacePoints);
        var item = Assert.Single(p.SelectedItems);
        Assert.Equal("Liner A", item.Unlockable.Name);
        Assert.Equal(UnlockableCatagoryTypes.EYE_LINER, item.Unlockable.CatagoryType);
        Assert.False(item.Unlockable.StartsUnlocked);
        Assert.Equal(new[] { "liner_a_tex", "liner_a_mask" }, item.Unlockable.Assets);
        Assert.Equal(new RgbaColor(0.5f, 0.25f, 0.75f, 1f), item.SelectedColor.Color);
        Assert.Equal("plum_tex", item.SelectedColor.ColorFileName);
        var sticker = Assert.Single(p.SelectedStickers);
        Assert.Equal(StickerCatagoryTypes.ACCESSORY, sticker.Sticker.Catagory);
        Assert.Equal(new Vector3(0, 0, 45), sticker.Rotation);
        Assert.Equal(7, sticker.Index);
        Assert.True(p.PresetSelected);
        Assert.Equal(2, p.PresetIndex);
        Assert.Equal("0.9", p.Version);
        // The file calls this member _greenScreenIntensity, so the stored name differs from the
        // property name. Renaming the property must not change the file.
        Assert.Equal(0.8f, p.GreenScreenIntensity);
        Assert.True(p.UsesGreenScreen);
        Assert.Null(p.CompositeTexture); // the id in the file means nothing

        // Missing members keep the defaults of a new record.
        var bare = c.Projects[1];
        // The second project holds just a name. These values must equal those of a new Project,
        // which NewRecordsHaveTheirDefaults checks separately.
        Assert.Equal("0", bare.Version);
        Assert.Equal(0.5f, bare.GreenScreenIntensity);
        Assert.Empty(bare.SelectedItems);
        Assert.Empty(bare.SelectedStickers);
        // Face points stay null when absent, unlike the item and sticker lists, which are empty.
        // Code that reads them has to handle null.
        Assert.Null(bare.FacePoints);
    }

    [Fact]
    public void NewRecordsHaveTheirDefaults()
    {
        // These defaults are also what a file with missing members reads as, so changing one
        // changes the meaning of older files.
        var p = new Project();
        Assert.Equal("0", p.Version);
        Assert.Equal(0.5f, p.GreenScreenIntensity);
        Assert.Empty(p.SelectedItems);
        Assert.Empty(p.SelectedStickers);
        Assert.Null(p.FacePoints);
        var color = new MivoColor();
        Assert.Equal("", color.Name);
        // Red is the colour of a new record. A colour that was saved as null reads back as
        // transparent black instead, as a later test shows.
        Assert.Equal(RgbaColor.Red, color.Color);
        var u = new Unlockable();
        Assert.Equal(DollTypes.UNKOWN, u.DollType);
        // An item is unlocked unless its record says otherwise.
        Assert.True(u.StartsUnlocked);
        var a = new Achievement();
        Assert.Equal((AchievementCatagories.UNKOWN, AchievementTypes.UNKNOWN, 10), (a.Catagory, a.Type, a.Coins));
    }

    /// <summary>
    /// Lists the keys in the order they have in the text. A missing node throws here and so fails
    /// the test.
    /// </summary>
    private static string[] Members(JsonNode? node) => node!.AsObject().Select(kv => kv.Key).ToArray();

    [Fact]
    public void WritesMembersInOrderWithEnumsAsNumbersAndTexturesAsIdZero()
    {
        var p = new Project { Name = "20260101120000", DollType = DollTypes.Kelbi, FacePoints = new() { new Vector3(1, 2, 3) } };
        // One texture is set and the others are left empty, so the check on the ids below covers
        // both cases.
        p.PhotoTexture = Fixtures.Picture(2, 2);
        p.SelectedItems.Add(new SelectedUnlockable { Unlockable = new Unlockable { Name = "L", CatagoryType = UnlockableCatagoryTypes.LIPSTICK } });
        p.SelectedStickers.Add(new ProjectStickerInfo { Sticker = new Sticker { Catagory = StickerCatagoryTypes.HAIR } });
        string text = DataJson.Serialize(new ProjectContainer { Projects = { p } });
        Assert.Contains("\n  ", text); // indented

        var root = JsonNode.Parse(text)!;
        Assert.Equal(new[] { "Projects" }, Members(root));
        var o = root["Projects"]![0]!;
        // Landmarks and Filter stand last, after the members that the hand-written file above has.
        // The underscore names are part of the stored form too.
        Assert.Equal(new[] { "Name", "DollType", "FacePoints", "SelectedItems", "SelectedStickers", "PresetSelected", "PresetIndex", "Version",
            "_compositeTexture", "_photoTexture", "_thumbnailTexture", "_greenscreenTexture", "_greenScreenIntensity", "UsesGreenScreen", "Landmarks", "Filter" }, Members(o));
        // Kelbi is 5, and LIPSTICK further down is 6. GetValue<int> throws if the enum was written
        // as a name.
        Assert.Equal(5, o["DollType"]!.GetValue<int>());
        Assert.Equal(new[] { "x", "y", "z" }, Members(o["FacePoints"]![0]));
        Assert.Equal(new[] { "Unlockable", "SelectedColor" }, Members(o["SelectedItems"]![0]));
        Assert.Equal(new[] { "Name", "DollType", "CatagoryType", "Cost", "StartsUnlocked", "Index", "IconFileName", "Assets", "Finish" }, Members(o["SelectedItems"]![0]!["Unlockable"]));
        Assert.Equal(6, o["SelectedItems"]![0]!["Unlockable"]!["CatagoryType"]!.GetValue<int>());
        // No colour was chosen for this item, yet a record with its full set of members is
        // written.
        Assert.Equal(new[] { "Name", "Color", "DollType", "CatagoryType", "Index", "IconFileName", "ColorFileName" }, Members(o["SelectedItems"]![0]!["SelectedColor"]));
        Assert.Equal(new[] { "r", "g", "b", "a" }, Members(o["SelectedItems"]![0]!["SelectedColor"]!["Color"]));
        Assert.Equal(new[] { "Sticker", "Position", "Rotation", "Scale", "Index" }, Members(o["SelectedStickers"]![0]));
        Assert.Equal(new[] { "DollType", "Catagory", "Name", "ImageFileName", "ThumbFileName" }, Members(o["SelectedStickers"]![0]!["Sticker"]));
        // _photoTexture holds a picture and _compositeTexture does not, and both are written with
        // id 0. The pixels do not go into the JSON.
        foreach (var t in new[] { "_compositeTexture", "_photoTexture" })
            Assert.Equal("""{"instanceID":0}""", o[t]!.ToJsonString());

        // The one sticker is added so that the form of a nested record can be checked as well.
        var mag = JsonNode.Parse(DataJson.Serialize(new MagazineContainer { Magazines = { new Magazine { Stickers = { new MagazineStickerInfo() } } } }))!["Magazines"]![0];
        Assert.Equal(new[] { "Name", "TextFieldOne", "Type", "Stickers", "_render", "_composite", "Version" }, Members(mag));
        Assert.Equal(new[] { "MagazineSticker", "Position", "Rotation", "Scale", "SizeDelta", "Index" }, Members(mag!["Stickers"]![0]));
        // SizeDelta has two components and so no z, unlike Position, Rotation and Scale.
        Assert.Equal(new[] { "x", "y" }, Members(mag["Stickers"]![0]!["SizeDelta"]));

        // The collage gets a real picture, so that the empty Textures array below shows that
        // pictures are left out and not merely absent.
        var collage = new Collage { Textures = new[] { Fixtures.Picture(2, 2) }, Thumb = Fixtures.Picture(2, 2) };
        var col = JsonNode.Parse(DataJson.Serialize(new CollageContainer { Collages = { collage } }))!["Collages"]![0];
        // Views (each cell's zoom and centre) comes after the members of earlier files, which read without it.
        Assert.Equal(new[] { "Name", "Type", "Textures", "Thumb", "NumTextures", "Version", "Views" }, Members(col));
        Assert.Empty(col!["Textures"]!.AsArray());
        // A collage without a Views member must read with an empty list, not null.
        var old = DataJson.Deserialize<CollageContainer>("""{"Collages":[{"Name":"20260101120002","Type":1,"NumTextures":2,"Version":"1.0"}]}""").Collages[0];
        Assert.Empty(old.Views);
    }

    [Fact]
    public void EmptyNestedRecordsAndTextsAreWrittenAsEmptyRecordsAndReadBackAsSuch()
    {
        // The null! assignments put nulls where the types do not allow them, to see what the
        // writer makes of them.
        var p = new Project { Name = null!, Version = null! };
        p.SelectedItems.Add(new SelectedUnlockable { Unlockable = null!, SelectedColor = null! });
        p.SelectedStickers.Add(new ProjectStickerInfo { Sticker = null! });
        string text = DataJson.Serialize(new ProjectContainer { Projects = { p } });
        // Searches the whole text, so a null anywhere in it fails, nested records included.
        Assert.DoesNotContain("null", text);

        var back = DataJson.Deserialize<ProjectContainer>(text).Projects[0];
        Assert.Equal("", back.Name);
        Assert.Equal("", back.Version);
        var color = back.SelectedItems[0].SelectedColor;
        // A null does not survive the round trip: it comes back as an empty record. A reader has
        // to recognise "no colour" by the empty name, not by null.
        Assert.NotNull(color);
        Assert.Equal("", color.Name);
        // The colour was written out with zeros, so reading gives (0, 0, 0, 0) and not the red
        // default that applies when the member is missing.
        Assert.Equal(new RgbaColor(0, 0, 0, 0), color.Color);
        Assert.NotNull(back.SelectedItems[0].Unlockable);
        // Assets is an empty array after reading, so it can be looped over without a null check.
        Assert.Empty(back.SelectedItems[0].Unlockable.Assets);
        Assert.Equal("", back.SelectedStickers[0].Sticker.Name);
    }

    [Fact]
    public void ExplicitNullsInAFileReadAsEmptyValues()
    {
        // Here the nulls stand in the text itself, which the writer above does not produce. A
        // text, a list and a nested record are each covered.
        var p = DataJson.Deserialize<ProjectContainer>("""{"Projects":[{"Name":null,"SelectedItems":null,"SelectedStickers":[{"Sticker":null}]}]}""").Projects[0];
        Assert.Equal("", p.Name);
        Assert.NotNull(p.SelectedItems);
        Assert.NotNull(p.SelectedStickers[0].Sticker);
    }

    /// <summary>
    /// The cases are: no text, text cut off, a number for a string, an enum by name, a number in
    /// quotes, an object where the list belongs, a bare null, and an array at the root. Callers can
    /// therefore handle one family of exceptions for bad text. System.Text.Json by itself returns
    /// null for the text "null", so that case needs a check of its own in DataJson.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("""{"Projects": [ {"Name": "20250314092653", "DollTy""")]
    [InlineData("""{"Projects": [ {"Name": 20250314092653} ]}""")]
    [InlineData("""{"Projects": [ {"DollType": "Orvia"} ]}""")]
    [InlineData("""{"Projects": [ {"FacePoints": [ {"x": "1"} ]} ]}""")]
    [InlineData("""{"Projects": {"Name": "x"}}""")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    public void BadTextIsAJsonError(string text) =>
        Assert.ThrowsAny<JsonException>(() => DataJson.Deserialize<ProjectContainer>(text));

    [Fact]
    public void ProjectTexturesAreOwnedByTheRecord()
    {
        var p = new Project();
        var photo = Fixtures.Picture(2, 2);
        p.PhotoTexture = photo;
        // Setting the same texture again must not dispose it, or the project would be left holding
        // a dead picture.
        p.PhotoTexture = photo;
        Assert.False(photo.IsDisposed);
        var other = Fixtures.Picture(2, 2);
        // Replacing a texture disposes the previous one, so a caller must not go on using a
        // picture after the project has been given another.
        p.PhotoTexture = other;
        Assert.True(photo.IsDisposed);
        Assert.False(other.IsDisposed);
        // Setting null also releases the picture that was held.
        p.PhotoTexture = null;
        Assert.True(other.IsDisposed);
    }

    [Fact]
    public void CloneCopiesTheDescriptionAndSharesCatalogueItemsAndTextures()
    {
        var unlockable = new Unlockable { Name = "Blush A" };
        var sticker = new Sticker { Name = "Bow" };
        var p = new Project
        {
            Name = "20260101120000", DollType = DollTypes.Belsa, PresetIndex = 3, PresetSelected = true, Version = "2",
            UsesGreenScreen = true, GreenScreenIntensity = 0.7f, FacePoints = new() { Vector3.UnitX },
            PhotoTexture = Fixtures.Picture(2, 2),
        };
        p.SelectedItems.Add(new SelectedUnlockable { Unlockable = unlockable, SelectedColor = new MivoColor { Name = "Rose", Index = 4 } });
        // The second item has no colour, to check that Clone copes with null and keeps it.
        p.SelectedItems.Add(new SelectedUnlockable { Unlockable = unlockable, SelectedColor = null! });
        p.SelectedStickers.Add(new ProjectStickerInfo { Sticker = sticker, Position = new Vector3(1, 2, 3), Index = 5 });

        var c = p.Clone();
        Assert.Equal((p.Name, p.DollType, p.PresetIndex, p.PresetSelected, p.Version, p.UsesGreenScreen, p.GreenScreenIntensity),
                     (c.Name, c.DollType, c.PresetIndex, c.PresetSelected, c.Version, c.UsesGreenScreen, c.GreenScreenIntensity));
        // Different lists with equal points: changing the points of the copy must leave the first
        // project alone.
        Assert.NotSame(p.FacePoints, c.FacePoints);
        Assert.Equal(p.FacePoints, c.FacePoints);
        Assert.NotSame(p.SelectedItems[0], c.SelectedItems[0]);
        // Catalogue items are shared by reference, here and for the sticker below, while the
        // SelectedUnlockable around them is a new object.
        Assert.Same(unlockable, c.SelectedItems[0].Unlockable);
        // The chosen colour is copied, unlike the catalogue item beside it, so editing it in the
        // clone does not reach the first project.
        Assert.NotSame(p.SelectedItems[0].SelectedColor, c.SelectedItems[0].SelectedColor);
        Assert.Equal(("Rose", 4), (c.SelectedItems[0].SelectedColor.Name, c.SelectedItems[0].SelectedColor.Index));
        // Clone leaves null as null, whereas writing and reading turns it into an empty record.
        Assert.Null(c.SelectedItems[1].SelectedColor);
        Assert.Same(sticker, c.SelectedStickers[0].Sticker);
        Assert.Equal((new Vector3(1, 2, 3), 5), (c.SelectedStickers[0].Position, c.SelectedStickers[0].Index));
        // Clone copies no pixels: both projects refer to the same texture object.
        Assert.Same(p.PhotoTexture, c.PhotoTexture);

        // The list version clones its projects as well, so the result is more than a new list
        // around the same objects.
        var list = new List<Project> { p, c }.Clone();
        Assert.Equal(2, list.Count);
        Assert.NotSame(p, list[0]);
    }

    [Fact]
    public void NonFiniteNumbersAreWrittenAsNamedLiteralsAndReadBack()
    {
        // A face point that tracking left undefined must not make the project unsavable.
        var p = new Project { FacePoints = new() { new Vector3(float.NaN, float.PositiveInfinity, 1) }, GreenScreenIntensity = float.NegativeInfinity };
        // The one-argument constructor sets all three components, so Z, checked below, is NaN too.
        p.SelectedStickers.Add(new ProjectStickerInfo { Scale = new Vector3(float.NaN) });
        // JSON has no number for NaN or infinity, and System.Text.Json refuses to write them
        // unless named literals are allowed. The round trip fails if the writer or the reader
        // lacks that setting.
        var back = DataJson.Deserialize<ProjectContainer>(DataJson.Serialize(new ProjectContainer { Projects = { p } })).Projects[0];
        Assert.Equal(new Vector3(float.NaN, float.PositiveInfinity, 1), back.FacePoints![0]);
        Assert.Equal(float.NegativeInfinity, back.GreenScreenIntensity);
        // NaN is not equal to itself under ==, hence IsNaN.
        Assert.True(float.IsNaN(back.SelectedStickers[0].Scale.Z));

        // Vector2 is a separate type with two members, so the Vector3 cases above do not cover it.
        var mag = new Magazine { Stickers = { new MagazineStickerInfo { SizeDelta = new Vector2(float.NegativeInfinity, 2) } } };
        var magBack = DataJson.Deserialize<MagazineContainer>(DataJson.Serialize(new MagazineContainer { Magazines = { mag } }));
        Assert.Equal(new Vector2(float.NegativeInfinity, 2), magBack.Magazines[0].Stickers[0].SizeDelta);
    }

    [Fact]
    public void EveryStoredFormWritesBackExactlyAsRead()
    {
        // The values differ from the defaults where possible, because a member lost on the way
        // would otherwise come back as its default and go unnoticed.
        var p = new Project
        {
            Name = "20260101120000", DollType = DollTypes.Fenji, FacePoints = new() { new Vector3(0.1f, -2.5f, 3) },
            PresetSelected = true, PresetIndex = 2, Version = "1.0", GreenScreenIntensity = 0.8f, UsesGreenScreen = true,
        };
        p.SelectedItems.Add(new SelectedUnlockable
        {
            Unlockable = new Unlockable { Name = "Gloss", DollType = DollTypes.Fenji, CatagoryType = UnlockableCatagoryTypes.LIPSTICK, Cost = 40, StartsUnlocked = false, Index = 3, IconFileName = "g", Assets = new[] { "a", "b" } },
            SelectedColor = new MivoColor { Name = "Rose", Color = new RgbaColor(0.9f, 0.3f, 0.4f, 0.75f), DollType = DollTypes.Fenji, CatagoryType = UnlockableCatagoryTypes.LIPSTICK, Index = 1, IconFileName = "r", ColorFileName = "rc" },
        });
        p.SelectedStickers.Add(new ProjectStickerInfo { Sticker = new Sticker { DollType = DollTypes.Fenji, Catagory = StickerCatagoryTypes.HAIR, Name = "Bun", ImageFileName = "bun", ThumbFileName = "bun_t" }, Position = new Vector3(4, 5, 0), Rotation = new Vector3(0, 0, 30), Scale = new Vector3(1.5f), Index = 2 });
        // The quotes and the ampersand check that escaping is undone on reading and done the same
        // way again on writing.
        var magazine = new Magazine { Name = "20260101120001", TextFieldOne = "Hello \"you\" & me", Type = MagazineTypes.SEVEN, Version = "1.0" };
        magazine.Stickers.Add(new MagazineStickerInfo { MagazineSticker = new MagazineSticker { Name = "Star", ImageFileName = "star", ThumbFileName = "star_t" }, Position = Vector3.One, SizeDelta = new Vector2(120, 80.5f), Index = 1 });
        var collage = new Collage { Name = "20260101120002", Type = CollageTypes.THREE, NumTextures = 3, Version = "1.0" };

        // Pairs each stored form with its reader, since Deserialize needs the type at compile time
        // while the loop sees plain objects. The checks after the loop pick entries by position,
        // so a new pair belongs at the end.
        var containers = new Dictionary<object, Func<string, object>>
        {
            [new ProjectContainer { Projects = { p } }] = t => DataJson.Deserialize<ProjectContainer>(t),
            [new MagazineContainer { Magazines = { magazine } }] = t => DataJson.Deserialize<MagazineContainer>(t),
            [new CollageContainer { Collages = { collage } }] = t => DataJson.Deserialize<CollageContainer>(t),
            [new Achievements.AchievementsProgressContainer { AchievementsProgress = { new AchievementProgress { Type = AchievementTypes.SAVE_5_PROJECTS, Progress = 0.4f } } }] =
                t => DataJson.Deserialize<Achievements.AchievementsProgressContainer>(t),
            [new Unlockables.UnlockablesProgressContainer { UnlockablesProgress = { new UnlockableProgress { Name = "Gloss", DollType = DollTypes.Fenji, CatagoryType = UnlockableCatagoryTypes.LIPSTICK, Unlocked = true } } }] =
                t => DataJson.Deserialize<Unlockables.UnlockablesProgressContainer>(t),
        };
        foreach (var (container, read) in containers)
        {
            string text = DataJson.Serialize(container);
            // Compares the texts as strings, so member order, number format and indentation count,
            // not just the values. This shows that reading loses nothing that was written; whether
            // the names are right is checked separately.
            Assert.Equal(text, DataJson.Serialize(read(text)));
        }

        // The key-value forms, member by member.
        var achievement = JsonNode.Parse(DataJson.Serialize(containers.Keys.ElementAt(3)))!;
        Assert.Equal(new[] { "AchievementsProgress" }, Members(achievement));
        // Achieved was not set above and is written all the same.
        Assert.Equal(new[] { "Type", "Progress", "Achieved" }, Members(achievement["AchievementsProgress"]![0]));
        // SAVE_5_PROJECTS is 29. Progress already saved refers to achievements by this number.
        Assert.Equal(29, achievement["AchievementsProgress"]![0]!["Type"]!.GetValue<int>());
        var unlock = JsonNode.Parse(DataJson.Serialize(containers.Keys.ElementAt(4)))!;
        Assert.Equal(new[] { "UnlockablesProgress" }, Members(unlock));
        Assert.Equal(new[] { "Name", "DollType", "CatagoryType", "Unlocked" }, Members(unlock["UnlockablesProgress"]![0]));
        // Fenji is 3 and LIPSTICK is 6. Together with the name they tell which item the unlocked
        // flag belongs to.
        Assert.Equal((3, 6), (unlock["UnlockablesProgress"]![0]!["DollType"]!.GetValue<int>(), unlock["UnlockablesProgress"]![0]!["CatagoryType"]!.GetValue<int>()));
        // The coin balance is stored under _amount alone; renaming it would make saved balances
        // read as missing.
        Assert.Equal(new[] { "_amount" }, Members(JsonNode.Parse(DataJson.Serialize(new Coins()))));
    }
}
