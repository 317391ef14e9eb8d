/*
 * Checks how projects are saved, listed and deleted, using real files in a folder that the base
 * class makes anew for each test. The tests save through SaveWithPictures or SaveWithoutPictures,
 * then look at the outcome through Projects.GetAll and through the files themselves, chiefly
 * Projects.json and the pictures named after the project. Setup runs in two steps: the base
 * constructor points the stores at the empty folder and captures the log, then the constructor
 * here supplies the achievement goals. A refused save shows up as a false return, usually with a
 * captured error line as well. The thumbnail tests call DocumentFiles.MakeThumbnail directly.
 */
using Glowette.App.Messages;
using Glowette.Engine.Graphics;
using Glowette.Engine.Storage;

namespace Glowette.Data.Tests;

public class ProjectStoreTests : DataTestBase
{
    /// <summary>
    /// Fourteen digits, the form of name the store accepts; BadNames holds near misses that it
    /// refuses. Picture file names are this name plus a suffix.
    /// </summary>
    private const string Name = "20260102030405";

    /// <summary>
    /// Runs after the base constructor has emptied the achievements. Without these goals a save
    /// would log an error, and the Assert.Empty(Errors) check below would fail.
    /// </summary>
    public ProjectStoreTests() => CatalogueContainer.Create(achievements: Fixtures.SaveAchievements());

    /// <summary>
    /// The expected names are the pictures alone; the test adds the JSON files and sorts again.
    /// Only the green screen case has a fourth picture.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "20260102030405.jpg", "20260102030405_composite.jpg", "20260102030405_thumb.jpg" })]
    [InlineData(true, new[] { "20260102030405.jpg", "20260102030405_composite.jpg", "20260102030405_greenscreen.jpg", "20260102030405_thumb.jpg" })]
    public void FirstSaveWritesOneRecordAndItsPictures(bool greenScreen, string[] pictures)
    {
        var p = Fixtures.Project(Name, greenScreen);
        // Set before the save, which stamps the current version on both the stored record and the
        // object passed in. The base constructor puts the default back for the next test.
        AppVersion.Current = "3.1";
        Assert.True(Projects.SaveWithPictures(p));

        // the achievements saved the preferences more than once: the copy before the last save is kept too
        Assert.Equal(pictures.Append("Projects.json").Append("preferences.json").Append("preferences.json.last-good").OrderBy(n => n, StringComparer.Ordinal), FilesInFolder());
        var stored = Assert.Single(Projects.GetAll());
        Assert.Equal((Name, DollTypes.Cadri, "3.1", greenScreen), (stored.Name, stored.DollType, stored.Version, stored.UsesGreenScreen));
        Assert.Equal("3.1", p.Version);
        // A listed project has no pixels in it: the JSON record holds only the settings, and the
        // pictures stay in their own files.
        Assert.Null(stored.PhotoTexture);
        // Pictures are JPEG and decode to the sizes saved; the thumbnail became the project's.
        var photo = Texture2D.Load(FileIn(Name + ".jpg"))!;
        // The size given by Fixtures.Project, so the photo is stored unscaled.
        Assert.Equal((108, 192), (photo.Width, photo.Height));
        Assert.NotNull(p.ThumbNailTexture);
        var thumb = Texture2D.Load(FileIn(Name + "_thumb.jpg"))!;
        Assert.Equal((p.ThumbNailTexture!.Width, p.ThumbNailTexture.Height), (thumb.Width, thumb.Height));
        Assert.Empty(Errors);
    }

    [Fact]
    public void SavingAgainUpdatesTheOneRecordAndReplacesTheThumbnail()
    {
        var p = Fixtures.Project(Name);
        Assert.True(Projects.SaveWithPictures(p));
        // Kept because the second save puts another texture in the property. The old one is
        // disposed by that save, so nobody may go on using a thumbnail taken from a project before
        // it was saved again.
        var firstThumb = p.ThumbNailTexture!;
        p.DollType = DollTypes.Fenji;
        p.PresetSelected = true;
        p.PresetIndex = 3;
        p.GreenScreenIntensity = 0.9f;
        p.SelectedItems.Add(new SelectedUnlockable { Unlockable = new Unlockable { Name = "Gloss" } });
        Assert.True(Projects.SaveWithPictures(p));
        Assert.True(firstThumb.IsDisposed);

        var stored = Assert.Single(Projects.GetAll());
        // The float is compared exactly, so 0.9f has to survive the trip through JSON without
        // being rounded.
        Assert.Equal((DollTypes.Fenji, true, 3, 0.9f), (stored.DollType, stored.PresetSelected, stored.PresetIndex, stored.GreenScreenIntensity));
        Assert.Equal("Gloss", Assert.Single(stored.SelectedItems).Unlockable.Name);
    }

    [Fact]
    public void SaveWithoutPicturesKeepsTheStoredBackgroundFlagAndWritesNoPicture()
    {
        Assert.True(Projects.SaveWithPictures(Fixtures.Project(Name, greenScreen: true)));
        var edited = new Project { Name = Name, DollType = DollTypes.Orvia, UsesGreenScreen = false };
        Assert.True(Projects.SaveWithoutPictures(edited));
        var stored = Assert.Single(Projects.GetAll());
        // The stored flag wins over the caller's false, so the record still agrees with the green
        // screen picture written by the first save. DollType, by contrast, is taken from the
        // caller.
        Assert.True(stored.UsesGreenScreen);
        Assert.Equal(DollTypes.Orvia, stored.DollType);

        var fresh = new Project { Name = "20260102030406", UsesGreenScreen = true };
        Assert.True(Projects.SaveWithoutPictures(fresh));
        // A new record saved without pictures has no green screen picture to refer to, so the
        // caller's true is stored as false. Index 1 works because new records go to the end of the
        // list.
        Assert.False(Projects.GetAll()[1].UsesGreenScreen);
        Assert.False(File.Exists(FileIn("20260102030406.jpg")));
    }

    [Fact]
    public void DeleteRemovesTheRecordAndItsFilesAndRewritesTheFileWhenNothingMatched()
    {
        Assert.True(Projects.SaveWithPictures(Fixtures.Project(Name, greenScreen: true)));
        Assert.True(Projects.SaveWithPictures(Fixtures.Project("20260102030406")));
        string before = File.ReadAllText(FileIn("Projects.json"));
        // No record has this name. Comparing the whole text holds even if the file is written
        // again, provided the same records serialize to the same text.
        Projects.DeleteProject(new Project { Name = "20991231235959" });
        Assert.Equal(before, File.ReadAllText(FileIn("Projects.json")));

        // The name alone is enough to delete by. This object has UsesGreenScreen false, yet the
        // green screen picture of the stored project must go too, as the prefix check below shows.
        Projects.DeleteProject(new Project { Name = Name });
        Assert.Equal("20260102030406", Assert.Single(Projects.GetAll()).Name);
        Assert.DoesNotContain(FilesInFolder(), f => f.StartsWith(Name, StringComparison.Ordinal));

        Projects.DeleteAllProjects();
        Assert.Empty(Projects.GetAll());
        // Deleting everything leaves Projects.json in place with an empty list. Ordinal order puts
        // the capital P before the lower-case p.
        Assert.Equal(new[] { "Projects.json", "preferences.json", "preferences.json.last-good" }, FilesInFolder());
    }

    [Fact]
    public void AllProjectsAreListedWhateverVersionSavedThem()
    {
        AppVersion.Current = "1.0";
        Assert.True(Projects.SaveWithoutPictures(new Project { Name = Name }));
        // The record was stamped 1.0; listing it under 2.0 shows that GetAll does not filter by
        // version.
        AppVersion.Current = "2.0";
        Assert.Single(Projects.GetAll());
    }

    /// <summary>
    /// The height is fixed and the width follows the proportions: 1080 x 1920 gives 1080 * 660 /
    /// 1920 = 371.25, cut to 371. Smaller sources are enlarged, so 100 x 200 becomes 330 x 660.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 371, 660)]
    [InlineData(1080, 2160, 330, 660)]
    [InlineData(100, 200, 330, 660)]
    [InlineData(8000, 8000, 660, 660)]
    public void ThumbnailsAre660PixelsHigh(int w, int h, int tw, int th)
    {
        using var source = new Texture2D(w, h);
        using var thumb = DocumentFiles.MakeThumbnail(source, "ProjectIO");
        Assert.Equal((tw, th), (thumb.Width, thumb.Height));
        Assert.Contains(Lines, l => l.Text.StartsWith("ProjectIO : Scaling original texture by : ", StringComparison.Ordinal));
    }

    [Fact]
    public void ThumbnailIsResampledBilinearly()
    {
        // Two columns, black then white, doubled in size: bilinear blends the middle, nearest would not.
        var src = new Texture2D(2, 330);
        // A height of 330 makes the scale exactly 2, so the two columns become four and the middle
        // ones, 1 and 2, straddle the edge between black and white.
        for (int y = 0; y < 330; y++) { src.SetPixel(0, y, 0, 0, 0, 255); src.SetPixel(1, y, 255, 255, 255, 255); }
        using var thumb = DocumentFiles.MakeThumbnail(src, "ProjectIO");
        Assert.Equal((4, 660), (thumb.Width, thumb.Height));
        var left = thumb.GetPixel(1, 100).r;
        var right = thumb.GetPixel(2, 100).r;
        // Nearest-pixel sampling would give exactly 0 and 255 here. The range accepts any blend,
        // so the test does not depend on how the weights are rounded.
        Assert.InRange(left, 1, 254);
        Assert.InRange(right, 1, 254);
    }

    [Fact]
    public void EachProjectCountsTowardsTheSaveAchievementsOnceAtItsFirstSave()
    {
        // Listening has to start before the first save, because that save already unlocks the
        // first achievement.
        using var unlocked = new MessageRecorder<AchievementUnlockedMessage>();
        for (int i = 1; i <= 10; i++)
        {
            // Adding 10 keeps the suffix at two digits (11 to 20), so the name stays fourteen
            // digits long and never equals the one ending in 00 saved without pictures.
            string name = "202601020304" + (10 + i);
            Assert.True(Projects.SaveWithoutPictures(new Project { Name = "20260102030400" })); // counts nothing
            Assert.True(Projects.SaveWithPictures(Fixtures.Project(name)));
            Assert.True(Projects.SaveWithPictures(Fixtures.Project(name)));                     // the same project again
            // saved again under a new name, replacing its record: still the same project
            Assert.True(Projects.SaveWithPictures(Fixtures.Project("202601020305" + (10 + i)), replacing: name));
            var five = Achievements.GetAchievementProgress(AchievementTypes.SAVE_5_PROJECTS);
            // Each round makes three saves with pictures but may count only one project. If all
            // three counted, the goal of five would be reached in round 2 instead of round 5.
            Assert.Equal(i >= 5, five.Achieved);
            var ten = Achievements.GetAchievementProgress(AchievementTypes.SAVE_10_PROJECTS);
            Assert.Equal(i >= 10, ten.Achieved);
        }
        // Compares the whole sequence, so an achievement announced twice or out of order fails as
        // well.
        Assert.Equal(new[] { AchievementTypes.SAVE_1_PROJECT, AchievementTypes.SAVE_5_PROJECTS, AchievementTypes.SAVE_10_PROJECTS },
            unlocked.Received.Select(m => m.Achievement.Type));
        Assert.Equal(1f, Achievements.GetAchievementProgress(AchievementTypes.SAVE_10_PROJECTS).Progress);
    }

    [Fact]
    public void ASaveUnderANewNameReplacesTheOldRecordAndItsPicturesOnceStored()
    {
        const string old = "20260102030405", renamed = "20260102030999";
        Assert.True(Projects.SaveWithPictures(Fixtures.Project(old)));
        Assert.True(Projects.SaveWithPictures(Fixtures.Project(renamed), replacing: old));
        Assert.Equal(new[] { renamed }, Projects.GetAll().Select(p => p.Name));
        Assert.False(File.Exists(Projects.PicturePath(old, Projects.PhotoSuffix)));
        Assert.True(File.Exists(Projects.PicturePath(renamed, Projects.CompositeSuffix)));
        // A save that fails leaves the old record alone.
        var broken = Fixtures.Project("20260102031111");
        // A missing photo makes the save return false. The record being replaced may go only after
        // the new one is stored, so it must still be listed afterwards.
        broken.PhotoTexture = null;
        Assert.False(Projects.SaveWithPictures(broken, replacing: renamed));
        Assert.Equal(new[] { renamed }, Projects.GetAll().Select(p => p.Name));
    }

    [Fact]
    public void ASaveWithAPictureMissingFailsWithoutWritingTheFile()
    {
        var p = Fixtures.Project(Name);
        p.CompositeTexture = null;
        Assert.False(Projects.SaveWithPictures(p));
        var q = Fixtures.Project(Name, greenScreen: true);
        // This picture is required only when UsesGreenScreen is true; the fixture leaves it null
        // otherwise and such projects save normally.
        q.GreenscreenTexture = null;
        Assert.False(Projects.SaveWithPictures(q));
        Assert.False(File.Exists(FileIn("Projects.json")));
        // One error line for each of the two refused saves, no more.
        Assert.Equal(2, Errors.Count());
    }

    [Fact]
    public void AFailingPictureWriteEndsTheSaveAndLeavesNothingOfIt()
    {
        // A good save first, so that there is a Projects.json whose text must survive the failed
        // one.
        Assert.True(Projects.SaveWithPictures(Fixtures.Project(Name)));
        string before = File.ReadAllText(FileIn("Projects.json"));
        // A folder where the composite should go makes that write fail.
        Directory.CreateDirectory(FileIn("20260102030406_composite.jpg"));
        var p = Fixtures.Project("20260102030406");
        Assert.False(Projects.SaveWithPictures(p));
        Assert.Equal(before, File.ReadAllText(FileIn("Projects.json")));
        // all or nothing: the photo written before the failure is not left, nor any temporary
        Assert.False(File.Exists(FileIn("20260102030406.jpg")));
        // FilesInFolder lists files only, so the blocking folder made above does not appear in it.
        Assert.DoesNotContain(FilesInFolder(), f => f.EndsWith(".tmp", StringComparison.Ordinal) || f.EndsWith(".commit", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Contains("20260102030406_composite.jpg"));
    }

    [Fact]
    public void TwoRecordsWithTheSameNameRefuseTheSave()
    {
        // Written by hand, since a save updates the record of the same name instead of adding a
        // second. With two matches both kinds of save refuse, while GetAll still lists both.
        File.WriteAllText(FileIn("Projects.json"), """{"Projects":[{"Name":"20260102030405"},{"Name":"20260102030405"}]}""");
        Assert.False(Projects.SaveWithoutPictures(new Project { Name = Name }));
        Assert.False(Projects.SaveWithPictures(Fixtures.Project(Name)));
        Assert.Contains(Errors, e => e.Contains("more than one record"));
        Assert.Equal(2, Projects.GetAll().Count);
    }

    [Fact]
    public void ListingsAreTheCallersOwnCopiesAndFollowTheFile()
    {
        Assert.True(Projects.SaveWithPictures(Fixtures.Project(Name)));
        var first = Assert.Single(Projects.GetAll());
        // what a caller does with its list does not reach the next listing
        first.DollType = DollTypes.Fenji;
        // Changes a nested list as well as a plain property, so a copy that shared its
        // SelectedItems would be caught.
        first.SelectedItems.Add(new SelectedUnlockable { Unlockable = new Unlockable { Name = "Gloss" } });
        var again = Assert.Single(Projects.GetAll());
        Assert.NotSame(first, again);
        Assert.Equal(DollTypes.Cadri, again.DollType);
        Assert.DoesNotContain(again.SelectedItems, i => i.Unlockable.Name == "Gloss");

        // another writer changes the file, to the same length: the listing reads what is there now
        string path = FileIn("Projects.json");
        string text = File.ReadAllText(path);
        string changed = text.Replace("\"DollType\": " + (int)DollTypes.Cadri, "\"DollType\": " + (int)DollTypes.Orvia);
        // If the JSON layout changes, the replacement finds nothing and the test stops here,
        // rather than looking like a stale listing further down.
        Assert.NotEqual(text, changed);
        Assert.Equal(text.Length, changed.Length);
        File.WriteAllText(path, changed);
        Assert.Equal(DollTypes.Orvia, Assert.Single(Projects.GetAll()).DollType);

        // The save must build on the file as it now stands: the earlier record stays first and the
        // new one follows.
        Assert.True(Projects.SaveWithoutPictures(new Project { Name = "20260102030406" }));
        Assert.Equal(new[] { Name, "20260102030406" }, Projects.GetAll().Select(p => p.Name));
    }

    /// <summary>
    /// None of these holds one whole readable record: no text, a name cut short, an enum given as
    /// text where a number is expected, and NUL characters.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"Projects\": [ {\"Name\": \"2026")]
    [InlineData("{\"Projects\": [ {\"Name\": \"20260102030401\", \"DollType\": \"Orvia\"} ]}")]
    [InlineData("\0\0\0\0")]
    public void AnUnreadableFileIsKeptAsideBeforeANewOneIsWritten(string content)
    {
        File.WriteAllText(FileIn("Projects.json"), content);
        Assert.Empty(Projects.GetAll());
        Assert.Contains(Errors, e => e.Contains("Projects.json"));
        Assert.True(File.Exists(FileIn("Projects.json"))); // reading alone moves nothing

        Assert.True(Projects.SaveWithoutPictures(new Project { Name = Name }));
        // Single also demands that exactly one copy was set aside, although the file had been read
        // before the save.
        var aside = FilesInFolder().Single(f => f.StartsWith("Projects.json.unreadable-", StringComparison.Ordinal));
        Assert.Equal(content, File.ReadAllText(FileIn(aside)));
        Assert.Equal(Name, Assert.Single(Projects.GetAll()).Name);
    }

    /// <summary>
    /// The first text breaks off inside its third record, and that tail is not counted as left out.
    /// In the second, the middle record has a DollType of the wrong type, so it counts as 1 and the
    /// record after it is still recovered.
    /// </summary>
    [Theory]
    [InlineData("{\"Projects\": [ {\"Name\": \"20260102030401\"}, {\"Name\": \"20260102030402\", \"DollType\": 3}, {\"Name\": \"2026010203", 0)]
    [InlineData("{\"Projects\": [ {\"Name\": \"20260102030401\"}, {\"Name\": \"x\", \"DollType\": \"Orvia\"}, {\"Name\": \"20260102030402\", \"DollType\": 3} ]}", 1)]
    public void RecordsThatStillReadAreRecoveredFromADamagedFile(string content, int leftOut)
    {
        File.WriteAllText(FileIn("Projects.json"), content);
        Assert.Equal(new[] { "20260102030401", "20260102030402" }, Projects.GetAll().Select(p => p.Name));
        Assert.Contains(Errors, e => e.Contains("recovered 2 record(s)") && (leftOut == 0 || e.Contains($"{leftOut} unreadable")));

        // Saving writes the recovered records back with the new one after them, while the damaged
        // text is kept unchanged in the file set aside.
        Assert.True(Projects.SaveWithoutPictures(new Project { Name = Name }));
        Assert.Equal(new[] { "20260102030401", "20260102030402", Name }, Projects.GetAll().Select(p => p.Name));
        Assert.Equal(DollTypes.Fenji, Projects.GetAll()[1].DollType);
        var aside = FilesInFolder().Single(f => f.StartsWith("Projects.json.unreadable-", StringComparison.Ordinal));
        Assert.Equal(content, File.ReadAllText(FileIn(aside)));
    }

    [Fact]
    public async Task ReadersNeverSeeAHalfWrittenFile()
    {
        // Many records make each write longer, giving the reader more chance to meet a partial
        // file. Counting up to 299 produces endings such as 0299, which are no real time; fourteen
        // digits are enough.
        for (int i = 0; i < 300; i++) Assert.True(Projects.SaveWithoutPictures(new Project { Name = (20260102030000L + i).ToString() }));
        using var stop = new CancellationTokenSource();
        int bad = 0, reads = 0;
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    // Reads the raw file instead of calling GetAll, which recovers records from
                    // damaged text and could hide a partial write.
                    var text = File.ReadAllText(FileIn("Projects.json"));
                    DataJson.Deserialize<ProjectContainer>(text);
                    reads++;
                }
                catch (System.Text.Json.JsonException) { bad++; }
                catch (IOException) { }
            }
        });
        for (int i = 0; i < 30; i++) Assert.True(Projects.SaveWithoutPictures(new Project { Name = (20260102040000L + i).ToString() }));
        stop.Cancel();
        // Only the task changes the counters, so they are read after it has ended. Awaiting it
        // also passes on any exception it did not catch.
        await reader;
        Assert.Equal(0, bad);
        // Guards against an empty pass: with no completed read, zero bad ones would prove nothing.
        Assert.True(reads > 0);
        Assert.DoesNotContain(FilesInFolder(), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void TenThousandRecordsAreListedAndSaved()
    {
        var c = new ProjectContainer();
        for (int i = 0; i < 10_000; i++) c.Projects.Add(new Project { Name = (20200101000000L + i).ToString() });
        // One direct write sets up the file without 10,000 separate saves. The generated names all
        // begin with 2020, so the save below adds a record rather than updating one.
        File.WriteAllText(FileIn("Projects.json"), DataJson.Serialize(c));
        Assert.Equal(10_000, Projects.GetAll().Count);
        Assert.True(Projects.SaveWithoutPictures(new Project { Name = Name }));
        Assert.Equal(10_001, Projects.GetAll().Count);
    }

    /// <summary>
    /// Covers separators, parent steps, 13 and 15 digits, a letter in the last place and no name at
    /// all. The last entry begins with a valid name, so checking only the beginning would let it
    /// through.
    /// </summary>
    public static TheoryData<string> BadNames => new() { "../20260102030405", "a/b", "..", "2026010203040", "202601020304056", "2026010203040x", "", "20260102030405/../../x" };

    [Theory]
    [MemberData(nameof(BadNames))]
    public void OnlyTimeStampNamesFormFilePaths(string bad)
    {
        // A file beside the data folder that a crafted name would reach.
        string outside = Path.Combine(Path.GetDirectoryName(Folder)!, "victim" + Guid.NewGuid().ToString("N"));
        // Sits next to the test's own folder under a random name, because the parent folder is
        // shared between tests.
        Directory.CreateDirectory(outside);
        string victim = Path.Combine(outside, "20260102030405.jpg");
        File.WriteAllText(victim, "keep me");
        try
        {
            Assert.False(Projects.SaveWithPictures(Fixtures.Project(bad)));
            Assert.False(Projects.SaveWithoutPictures(new Project { Name = bad }));
            Assert.False(Magazines.SaveWithPictures(new Magazine { Name = bad }, Fixtures.Picture(4, 4), Fixtures.Picture(4, 4)));
            Assert.False(Collages.SaveWithPictures(new Collage { Name = bad }, Fixtures.Picture(4, 4), new[] { Fixtures.Picture(4, 4) }));
            Assert.False(File.Exists(FileIn("Projects.json")));
            Assert.Contains(Errors, e => e.Contains("refusing document name"));

            // Records with such names in the files are skipped and their "files" left alone.
            string rel = "../" + Path.GetFileName(outside) + "/20260102030405";
            // Serializing yields a quoted and escaped JSON string, ready to insert. The double
            // dollar sign below makes only doubled braces placeholders, so single ones remain
            // plain JSON.
            var escaped = System.Text.Json.JsonSerializer.Serialize(rel);
            var badJson = System.Text.Json.JsonSerializer.Serialize(bad);
            File.WriteAllText(FileIn("Projects.json"), $$"""{"Projects":[{"Name":{{escaped}}},{"Name":{{badJson}}},{"Name":"20260102030405"}]}""");
            File.WriteAllText(FileIn("Magazines.json"), $$"""{"Magazines":[{"Name":{{escaped}},"Version":"1.0"}]}""");
            File.WriteAllText(FileIn("Collages.json"), $$"""{"Collages":[{"Name":{{escaped}},"Version":"1.0","NumTextures":1}]}""");
            Assert.Equal("20260102030405", Assert.Single(Projects.GetAll()).Name);
            Assert.Empty(Magazines.GetAll());
            Assert.Empty(Collages.GetAll());
            // Joined to the data folder, this name plus .jpg would lead exactly to the victim
            // file.
            Projects.DeleteProject(new Project { Name = rel });
            Projects.DeleteAllProjects();
            Magazines.DeleteAllMagazines();
            Collages.DeleteCollage(new Collage { Name = rel });
            Collages.DeleteAllCollages();
            Assert.True(File.Exists(victim));
        }
        finally
        {
            // Dispose in the base class deletes only the test's own folder, so this one has to be
            // removed here, even when an assertion fails.
            Directory.Delete(outside, true);
        }
    }
}
