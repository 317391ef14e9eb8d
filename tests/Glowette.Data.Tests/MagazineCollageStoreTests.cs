/*
 * Checks how magazines and collages are stored: one JSON file for each kind, with JPEG files
 * beside it named after the record. The tests save through Magazines or Collages, then look at the
 * folder, the listed records and the log lines. Saving under a name already stored updates that
 * record but keeps some of its fields. Listing shows the records of AppVersion.Current, while the
 * file keeps those of other versions too.
 */
using Glowette.Engine.Graphics;

namespace Glowette.Data.Tests;

public class MagazineCollageStoreTests : DataTestBase
{
    private const string Name = "20260203040506";

    [Fact]
    public void MagazineSaveWritesCoverAndThumbnailAndUpdatesTheRecord()
    {
        var render = Fixtures.Picture(1080, 1920);
        var composite = Fixtures.Picture(540, 960);
        var m = new Magazine { Name = Name, TextFieldOne = "Hello", Type = MagazineTypes.FOUR };
        m.Stickers.Add(new MagazineStickerInfo { MagazineSticker = new MagazineSticker { Name = "Star" }, SizeDelta = new(10, 20) });
        Assert.True(Magazines.SaveWithPictures(m, render, composite));
        Assert.False(render.IsDisposed); // the caller's pictures stay theirs
        // The cover has the size of the composite, 540 by 960, not that of the render.
        Assert.Equal((540, 960), Size(Texture2D.Load(FileIn(Name + "_magazine.jpg"))));
        // The thumbnail is 660 high with the proportions kept: 1080 * 660 / 1920 = 371.25, which
        // becomes 371.
        Assert.Equal((371, 660), Size(Texture2D.Load(FileIn(Name + "_magazine_thumb.jpg"))));
        Assert.True(Magazines.ContainsMagazine(Name));
        Assert.Contains(Lines, l => l.Text.StartsWith("MagazineIO : Scaling original texture by : ", StringComparison.Ordinal));

        // Without pictures: stickers and type are taken over, the headline is not.
        Assert.True(Magazines.SaveWithoutPictures(new Magazine { Name = Name, TextFieldOne = "Changed", Type = MagazineTypes.TEN }));
        var stored = Assert.Single(Magazines.GetAll());
        Assert.Equal(("Hello", MagazineTypes.TEN), (stored.TextFieldOne, stored.Type));
        Assert.Empty(stored.Stickers);

        Magazines.DeleteMagazine(stored);
        Assert.Empty(Magazines.GetAll());
        // Deleting removes both pictures with the record, but the emptied list file stays.
        Assert.Equal(new[] { "Magazines.json" }, FilesInFolder());
    }

    private static (int, int) Size(Texture2D? t) => (t!.Width, t.Height);

    [Fact]
    public void MagazinesAndCollagesOfAnotherVersionAreNotListedButStay()
    {
        AppVersion.Current = "1.0";
        Assert.True(Magazines.SaveWithoutPictures(new Magazine { Name = Name }));
        Assert.True(Collages.SaveWithoutPictures(new Collage { Name = Name }));
        AppVersion.Current = "1.1";
        Assert.Empty(Magazines.GetAll());
        Assert.False(Magazines.ContainsMagazine(Name));
        Assert.Empty(Collages.GetAll());
        Assert.True(Magazines.SaveWithoutPictures(new Magazine { Name = "20260203040507" }));
        // The raw text is read because GetAll hides this record. Saving under 1.1 must write
        // hidden records back, or they would be lost.
        Assert.Contains("\"Version\": \"1.0\"", File.ReadAllText(FileIn("Magazines.json")));
        AppVersion.Current = "1.0";
        // Versions are matched exactly, not by age: back at 1.0 the first magazine is listed again
        // and the one saved under 1.1 is hidden.
        Assert.Single(Magazines.GetAll());
    }

    [Fact]
    public void CollageSaveWritesOneFilePerCellAndKeepsTheStoredCellCount()
    {
        var cells = new[] { Fixtures.Picture(64, 64), Fixtures.Picture(64, 64), Fixtures.Picture(64, 64) };
        var c = new Collage { Name = Name, Type = CollageTypes.THREE, NumTextures = 3 };
        Assert.True(Collages.SaveWithPictures(c, Fixtures.Picture(100, 200), cells));
        Assert.Equal(new[] { "Collages.json", Name + "_collage 0.jpg", Name + "_collage 1.jpg", Name + "_collage 2.jpg", Name + "_collage_thumb.jpg" }.Order(StringComparer.Ordinal), FilesInFolder());
        Assert.Contains(Lines, l => l.Text.StartsWith("CollageIO : Scaling original texture by : ", StringComparison.Ordinal));

        Assert.True(Collages.SaveWithPictures(new Collage { Name = Name, Type = CollageTypes.TWO, NumTextures = 2 }, Fixtures.Picture(10, 10), cells[..2]));
        var stored = Assert.Single(Collages.GetAll());
        // The type is taken over but the count stays 3, although the second save had two cells.
        // The delete below can therefore still reach "_collage 2.jpg" from the first save.
        Assert.Equal((CollageTypes.TWO, 3), (stored.Type, stored.NumTextures));

        Collages.DeleteCollage(stored);
        Assert.Equal(new[] { "Collages.json" }, FilesInFolder());
    }

    [Fact]
    public void DeletingAllCollagesRemovesEveryCellOfUpToFour()
    {
        for (int n = 1; n <= 4; n++)
        {
            var cells = Enumerable.Range(0, n).Select(_ => Fixtures.Picture(8, 8)).ToArray();
            Assert.True(Collages.SaveWithPictures(new Collage { Name = "2026020304050" + n, NumTextures = n }, Fixtures.Picture(8, 8), cells));
        }
        // Adds a picture without a cell number, under the name of the first collage, which must be
        // deleted as well.
        File.WriteAllText(FileIn("20260203040501_collage.jpg"), "old");
        Collages.DeleteAllCollages();
        Assert.Equal(new[] { "Collages.json" }, FilesInFolder());
        Assert.Empty(Collages.GetAll());
    }

    [Fact]
    public void AHugeCellCountInTheFileDoesNotRunAway()
    {
        // The huge count stands only in the file, as the record passed to the delete leaves it
        // unset. A loop up to that count would make two billion file checks.
        File.WriteAllText(FileIn("Collages.json"), $$"""{"Collages":[{"Name":"{{Name}}","NumTextures":2000000000,"Version":"1.0"}]}""");
        File.WriteAllText(FileIn(Name + "_collage 0.jpg"), "x");
        Collages.DeleteCollage(new Collage { Name = Name });
        Assert.Equal(new[] { "Collages.json" }, FilesInFolder());
    }

    [Fact]
    public void UnreadableMagazineAndCollageFilesAreKeptAside()
    {
        File.WriteAllText(FileIn("Magazines.json"), "{\"Magazines\": [");
        File.WriteAllText(FileIn("Collages.json"), "{\"Collages\": 5}");
        Assert.Empty(Magazines.GetAll());
        Assert.Empty(Collages.GetAll());
        Magazines.DeleteAllMagazines();
        Assert.True(Collages.SaveWithoutPictures(new Collage { Name = Name }));
        // Exactly one copy each: the later delete and save must not set the same bad text aside a
        // second time.
        Assert.Single(FilesInFolder(), f => f.StartsWith("Magazines.json.unreadable-", StringComparison.Ordinal));
        Assert.Single(FilesInFolder(), f => f.StartsWith("Collages.json.unreadable-", StringComparison.Ordinal));
        Assert.Single(Collages.GetAll());
    }
}
