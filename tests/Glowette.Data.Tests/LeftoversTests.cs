/*
 * Plants the files a killed or older process could leave in the data folder, then checks what
 * DataStartup.Run and the next reads and saves make of them. The first class covers temporaries,
 * unnamed pictures, commit journals and store files that are damaged or too big. The second lowers
 * the split threshold, or plants a split that stopped half way, to check the layout with one file
 * for each document. The size limits are static in DocumentStores, so a test that changes one puts
 * the old value back in a finally block.
 */
using System.Diagnostics;
using System.Text.Json;
using Glowette.Engine.Storage;

namespace Glowette.Data.Tests;

/// <summary>What the start removes, finishes or leaves alone in the data folder; damaged store files.</summary>
public class LeftoversTests : DataTestBase
{
    private const string Kept = "20260101000001";
    /// <summary>
    /// No test saves a record under this name, so pictures that start with it belong to nothing and
    /// are the ones the start may remove.
    /// </summary>
    private const string Orphan = "20260101000009";

    public LeftoversTests() => CatalogueContainer.Create(achievements: Fixtures.SaveAchievements());

    /// <summary>
    /// Runs the command "true", which ends at once, and waits for it, so the id returned belonged
    /// to a real process that is now gone.
    /// </summary>
    private static int DeadProcessId()
    {
        using var p = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }

    [Fact]
    public void TheStartRemovesTemporariesOfGoneWritersAndPicturesNoRecordNames()
    {
        // The project brings three pictures of its own, checked at the end. The magazine has the
        // same name but no pictures, so that the planted Kept + "_magazine.jpg" is named by a
        // record and has to stay.
        Assert.True(Projects.SaveWithPictures(Fixtures.Project(Kept)));
        Assert.True(Magazines.SaveWithoutPictures(new Magazine { Name = Kept }));
        int dead = DeadProcessId(), me = Environment.ProcessId;
        Directory.CreateDirectory(FileIn("Projects"));
        // A temporary is named after its target, the writer's process id and eight hex digits; the
        // id tells whether the writer can still be at work. The pictures carry the Orphan name
        // with endings the stores use.
        var gone = new[]
        {
            $".Projects.json.{dead}.0123abcd.tmp", $".face-landmarks-68.cache.{dead}.89abcdef.tmp", $"Projects/.{Kept}.json.{dead}.00000000.tmp",
            $".{Kept}.jpg.{me}.11111111.tmp", // this process's id, but older than this process: an earlier process had the id
            Orphan + ".jpg", Orphan + "_thumb.jpg", Orphan + "_magazine.jpg", Orphan + "_collage 3.jpg", Orphan + "_collage_thumb.jpg",
        };
        // Each of these fails one condition for removal: a fresh temporary of the running process,
        // a name that is no document name, an unknown ending, a letter among the digits, and a
        // picture that a magazine record names.
        var stay = new[] { $".preferences.json.{me}.22222222.tmp", "notes.jpg", Orphan + "_holiday.jpg", "2026010100000x.jpg", Kept + "_magazine.jpg" };
        foreach (var f in gone.Concat(stay)) File.WriteAllText(FileIn(f), "x");
        // The date lies before this process started, so the matching id alone must not protect the
        // file.
        File.SetLastWriteTimeUtc(FileIn($".{Kept}.jpg.{me}.11111111.tmp"), new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc));

        // the album: only the app's own temporaries go, and nothing below it is looked at
        string album = Path.Combine(Path.GetDirectoryName(Folder)!, "album-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(album, "trip"));
        var albumGone = Path.Combine(album, $".20260101000000_glowette.jpg.{dead}.33333333.tmp");
        // The file in "trip" has a dead writer just like albumGone; only its place in a subfolder
        // keeps it.
        var albumStay = new[] { Path.Combine(album, "20260101000000_glowette.jpg"), Path.Combine(album, "trip", $".x.jpg.{dead}.44444444.tmp") };
        foreach (var f in albumStay.Append(albumGone)) File.WriteAllText(f, "x");

        DataStartup.Run(album);

        Assert.Empty(Errors);
        Assert.False(File.Exists(albumGone));
        Assert.All(albumStay, f => Assert.True(File.Exists(f), f + " was removed"));
        Directory.Delete(album, true);
        Assert.All(gone, f => Assert.False(File.Exists(FileIn(f)), f + " is left"));
        Assert.All(stay, f => Assert.True(File.Exists(FileIn(f)), f + " was removed"));
        Assert.All(new[] { ".jpg", "_thumb.jpg", "_composite.jpg" }, s => Assert.True(File.Exists(FileIn(Kept + s))));
    }

    [Fact]
    public void TheStartFinishesASaveWhoseJournalWasWrittenAndIgnoresJournalsThatLeaveTheFolder()
    {
        Assert.True(Projects.SaveWithoutPictures(new Project { Name = Kept, PresetIndex = 1 }));
        int dead = DeadProcessId();
        // a process killed after its journal: the new description is still a temporary
        string tmp = $".Projects.json.{dead}.aaaaaaaa.tmp";
        // PresetIndex tells the two descriptions apart: 1 is in the store file, 2 only in the
        // temporary that the journal still has to move.
        var newer = new ProjectContainer { Projects = { new Project { Name = Kept, PresetIndex = 2 } } };
        File.WriteAllText(FileIn(tmp), DataJson.Serialize(newer));
        // It lies beside the data folder, so "../" and its file name reach it from inside.
        string outside = Path.Combine(Path.GetDirectoryName(Folder)!, "victim-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "keep me");
        try
        {
            // One journal holds both a proper move and one whose source is outside the folder,
            // which shows that refusing the second does not cancel the first.
            var moves = new { Moves = new[] { new { From = tmp, To = "Projects.json" }, new { From = "../" + Path.GetFileName(outside), To = "x.jpg" } } };
            File.WriteAllText(FileIn($".Projects.{dead}.bbbbbbbb.commit"), JsonSerializer.Serialize(moves));

            DataStartup.Run();

            // The value 2 proves that the pending move was carried out, and Single that it
            // replaced the old description instead of adding to it.
            Assert.Equal(2, Assert.Single(Projects.GetAll()).PresetIndex);
            Assert.True(File.Exists(outside));
            // The journal has to go once it is handled, or the next start would meet it again.
            Assert.DoesNotContain(FilesInFolder(), f => f.EndsWith(".commit", StringComparison.Ordinal) || f.EndsWith(".tmp", StringComparison.Ordinal));
            Assert.Contains(Errors, e => e.Contains("may not move"));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    /// <summary>
    /// Pairs five damaged contents with three stores, which gives fifteen cases. The "@" in a
    /// content becomes the store's name, the property its list is stored under. The last value says
    /// whether the file as a whole is unreadable: it is false only for "very large", which is valid
    /// JSON with one name of 3,145,728 digits.
    /// </summary>
    public static TheoryData<string, string, bool> DamagedStoreFiles()
    {
        var data = new TheoryData<string, string, bool>();
        var kinds = new Dictionary<string, string>
        {
            ["empty"] = "",
            ["garbage"] = "\u0001\u0002 this is not JSON at all }}}",
            ["cut short"] = "{\"@\": [ {\"Name\": \"" + Kept + "\"}, {\"Name\": \"2026010100",
            ["nested very deep"] = "{\"@\": [" + new string('[', 5000) + new string(']', 5000) + "]}",
            ["very large"] = "{\"@\": [ {\"Name\": \"" + new string('9', 3 << 20) + "\"} ]}",
        };
        foreach (var store in new[] { "Projects", "Magazines", "Collages" })
            foreach (var (_, content) in kinds)
                data.Add(store, content.Replace("@", store), !content.Contains(new string('9', 100)));
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedStoreFiles))]
    public void ADamagedStoreFileListsWhatStillReadsKeepsItsPicturesAndIsKeptAsideAtTheNextSave(string store, string content, bool unreadable)
    {
        AppVersion.Current = "1.0";
        File.WriteAllText(FileIn(store + ".json"), content);
        // Each store looks after pictures with its own endings, so the planted picture must be one
        // that the store under test would otherwise clear away.
        string picture = store switch { "Projects" => Orphan + ".jpg", "Magazines" => Orphan + "_magazine.jpg", _ => Orphan + "_collage_thumb.jpg" };
        File.WriteAllText(FileIn(picture), "x");

        var listed = store switch
        {
            "Projects" => Projects.GetAll().Select(p => p.Name),
            "Magazines" => Magazines.All().Select(m => m.Name),
            _ => Collages.Store.All().Select(c => c.Name),
        };
        // Only "cut short" holds a complete record for Kept before the break, so it lists that one
        // name; the other contents list nothing. Reading must not throw in any case.
        Assert.Equal(content.Contains("{\"Name\": \"" + Kept + "\"}") ? new[] { Kept } : Array.Empty<string>(), listed);
        Assert.Contains(Errors, e => e.Contains(store));
        DataStartup.Run();
        // a store that cannot be read keeps its pictures; one that reads loses those no record names
        Assert.Equal(unreadable, File.Exists(FileIn(picture)));

        // Saving has to work on top of the damaged file. The new name differs from Kept and
        // Orphan, so the save cannot be mistaken for an update of what was there.
        bool saved = store switch
        {
            "Projects" => Projects.SaveWithoutPictures(new Project { Name = "20260101000002" }),
            "Magazines" => Magazines.SaveWithoutPictures(new Magazine { Name = "20260101000002" }),
            _ => Collages.SaveWithoutPictures(new Collage { Name = "20260101000002" }),
        };
        Assert.True(saved);
        // a file that reads (a record with a runaway name is only skipped) is not kept aside
        var aside = FilesInFolder().Where(f => f.StartsWith(store + ".json.unreadable-", StringComparison.Ordinal)).ToList();
        Assert.Equal(unreadable ? 1 : 0, aside.Count);
        // The copy put aside holds the old text unchanged, so whatever it contained can still be
        // recovered by hand.
        if (unreadable) Assert.Equal(content, File.ReadAllText(FileIn(aside[0])));
    }

    [Fact]
    public void AStoreFileOverTheReadLimitIsNotRead()
    {
        long limit = DocumentStores.MaxFileBytes;
        try
        {
            // The limit becomes 1,048,576 bytes. The 3000 projects below pass it once they average
            // about 350 bytes each, which keeps the test file small.
            DocumentStores.MaxFileBytes = 1 << 20;
            var c = new ProjectContainer();
            for (int i = 0; i < 3000; i++) c.Projects.Add(new Project { Name = (20200101000000L + i).ToString() });
            File.WriteAllText(FileIn(Projects.FileName), DataJson.Serialize(c));
            Assert.Empty(Projects.GetAll());
            Assert.Contains(Errors, e => e.Contains("more than can be read"));
        }
        finally
        {
            DocumentStores.MaxFileBytes = limit;
        }
    }
}

/// <summary>A store past the size limit keeps one description file a document and reads as before.</summary>
public class SplitStoreTests : DataTestBase
{
    public SplitStoreTests() => CatalogueContainer.Create(achievements: Fixtures.SaveAchievements());

    [Fact]
    public void ALargeListIsSplitOnceAndEverythingReadsWritesAndDeletesAsBefore()
    {
        long threshold = DocumentStores.SplitThresholdBytes;
        try
        {
            // These saves run under the normal threshold and stay in one list file. With the
            // threshold at 100 bytes, the next save finds the list too large and splits it.
            for (int i = 1; i <= 3; i++) Assert.True(Projects.SaveWithoutPictures(new Project { Name = "2026010100000" + i, PresetIndex = i }));
            DocumentStores.SplitThresholdBytes = 100;
            Assert.True(Projects.SaveWithPictures(Fixtures.Project("20260101000002")));
            Assert.True(Projects.Store.IsSplit);
            // The list file stays after the split but names no projects; the descriptions now live
            // in the Projects folder.
            Assert.Empty(DataJson.Deserialize<ProjectContainer>(File.ReadAllText(FileIn(Projects.FileName))).Projects);
            // Directory.GetFiles promises no order, so the names are sorted before they are
            // compared. Three files and not four show that the second save of 20260101000002
            // replaced its record.
            Assert.Equal(new[] { "20260101000001.json", "20260101000002.json", "20260101000003.json" },
                Directory.GetFiles(FileIn("Projects")).Select(Path.GetFileName).Order(StringComparer.Ordinal));

            // the description of a re-saved project is updated, the others kept, in the same order
            var all = Projects.GetAll();
            Assert.Equal(new[] { "20260101000001", "20260101000002", "20260101000003" }, all.Select(p => p.Name));
            Assert.Equal((DollTypes.Cadri, 3), (all[1].DollType, all[2].PresetIndex));

            // A new object with nothing but the name is enough, so deleting goes by name and takes
            // the description and the pictures with it.
            Projects.DeleteProject(new Project { Name = "20260101000002" });
            Assert.Equal(2, Projects.GetAll().Count);
            Assert.DoesNotContain(FilesInFolder(), f => f.StartsWith("20260101000002", StringComparison.Ordinal));
            Projects.DeleteAllProjects();
            Assert.Empty(Projects.GetAll());
            Assert.Empty(Directory.GetFiles(FileIn("Projects")));
        }
        finally
        {
            DocumentStores.SplitThresholdBytes = threshold;
        }
    }

    [Fact]
    public void ASplitLeftHalfWayIsFinishedAtTheStartAndReadsMeanwhile()
    {
        var c = new ProjectContainer();
        for (int i = 1; i <= 3; i++) c.Projects.Add(new Project { Name = "2026010100000" + i, PresetIndex = i });
        File.WriteAllText(FileIn(Projects.FileName), DataJson.Serialize(c));
        // killed after the first description was moved: the folder copy is the newer one
        Directory.CreateDirectory(FileIn("Projects"));
        // The list file still says 2 for this project and the folder copy says 20. Reading has to
        // merge both places and prefer the folder, before the start has run as well as after it.
        File.WriteAllText(FileIn("Projects/20260101000002.json"), DataJson.Serialize(new ProjectContainer { Projects = { new Project { Name = "20260101000002", PresetIndex = 20 } } }));
        Assert.Equal(new[] { 1, 20, 3 }, Projects.GetAll().Select(p => p.PresetIndex));

        DataStartup.Run();
        Assert.Empty(DataJson.Deserialize<ProjectContainer>(File.ReadAllText(FileIn(Projects.FileName))).Projects);
        Assert.Equal(new[] { 1, 20, 3 }, Projects.GetAll().Select(p => p.PresetIndex));
        Assert.Empty(Errors);
    }
}
