/*
 * Checks the player's progress: achievements, the coin balance and which items are unlocked. Each
 * test sets up a small catalogue, changes progress through the static classes, and compares the
 * state in memory, the messages sent and the text held by PreferenceStore. To imitate a new run, a
 * test reloads both the progress class and PreferenceStore, so that the next answer comes from the
 * stored file and not from memory. The later tests cover catalogue lookups, loading the catalogue
 * from files, and stored values that cannot be read.
 */
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Engine;
using Glowette.Engine.Storage;

namespace Glowette.Data.Tests;

public class ProgressTests : DataTestBase
{
    /// <summary>
    /// Adds the items directly to the list, which goes round the filter in SetItems, so a test can
    /// include an item without an icon.
    /// </summary>
    private static Unlockables Catalogue(params Unlockable[] items)
    {
        var u = new Unlockables();
        u.Items.AddRange(items);
        return u;
    }

    private static readonly Unlockable Free = new() { Name = "Free", DollType = DollTypes.Orvia, CatagoryType = UnlockableCatagoryTypes.BLUSH, StartsUnlocked = true, IconFileName = "f" };
    private static readonly Unlockable Paid = new() { Name = "Paid", DollType = DollTypes.Orvia, CatagoryType = UnlockableCatagoryTypes.BLUSH, StartsUnlocked = false, Cost = 50, IconFileName = "p" };
    /// <summary>
    /// Has the same name and category as Paid but another doll, so a lookup or an unlock that
    /// ignored the doll would mix the two up.
    /// </summary>
    private static readonly Unlockable Other = new() { Name = "Paid", DollType = DollTypes.Kelbi, CatagoryType = UnlockableCatagoryTypes.BLUSH, StartsUnlocked = false, IconFileName = "o" };

    [Fact]
    public void AchievementProgressAddsUpOnceAndIsStored()
    {
        CatalogueContainer.Create(achievements: Fixtures.SaveAchievements());
        Achievements.Init();
        using var unlocked = new MessageRecorder<AchievementUnlockedMessage>();
        // Six steps of 0.2 would add up to 1.2, but progress has to stop at 1, and the unlock must
        // be announced once even though another step follows it.
        for (int i = 0; i < 6; i++) Achievements.AddAchievementProgress(AchievementTypes.SAVE_5_PROJECTS, 0.2f);
        var p = Achievements.GetAchievementProgress(AchievementTypes.SAVE_5_PROJECTS);
        Assert.Equal((1f, true), (p.Progress, p.Achieved));
        Assert.Equal("Five", Assert.Single(unlocked.Received).Achievement.Name);

        // What a new run reads back.
        Achievements.Reload();
        PreferenceStore.Reload();
        Assert.True(Achievements.GetAchievementProgress(AchievementTypes.SAVE_5_PROJECTS).Achieved);
        Assert.Contains("\"AchievementsProgress\"", PreferenceStore.GetString("AchievementsProgress"));
    }

    [Fact]
    public void AReachedGoalIsPaidOnceInTheSameWriteAsItsEntry()
    {
        CatalogueContainer.Create(achievements: Fixtures.SaveAchievements());
        Achievements.Init();
        // The balance is announced right after its write: the file then already holds the reached entry.
        string? onDisk = null;
        using var updates = new MessageRecorder<CoinsUpdatedMessage>();
        Action<CoinsUpdatedMessage> atWrite = _ => onDisk ??= File.ReadAllText(Path.Combine(DataFolder.Path, PreferenceStore.FileName));
        Message.AddListener(atWrite);
        try
        {
            for (int i = 0; i < 6; i++) Achievements.AddAchievementProgress(AchievementTypes.SAVE_5_PROJECTS, 0.2f);
        }
        finally { Message.RemoveListener(atWrite); }
        Assert.Equal(20, Assert.Single(updates.Received).Coins);
        // Each preference is a string that itself holds JSON, so the inner text is searched and
        // not walked as nodes.
        var prefs = System.Text.Json.Nodes.JsonNode.Parse(onDisk!)!;
        Assert.Contains("\"_amount\": 20", prefs["Coins"]!.GetValue<string>());
        Assert.Contains("\"Achieved\": true", prefs["AchievementsProgress"]!.GetValue<string>());

        // A new run (the app was ended before any pop-up was dismissed): paid, and not again.
        Achievements.Reload();
        Coins.Reload();
        PreferenceStore.Reload();
        Assert.Equal(20, Coins.GetCoinsAmount());
        // The goal is already reached in the stored state, so more progress after the reload must
        // leave the balance at 20.
        Achievements.AddAchievementProgress(AchievementTypes.SAVE_5_PROJECTS, 0.2f);
        Assert.Equal(20, Coins.GetCoinsAmount());
    }

    [Fact]
    public void ProgressForAGoalNotInTheCatalogueIsRefused()
    {
        CatalogueContainer.Create(achievements: Fixtures.SaveAchievements());
        // The catalogue has no such goal, so even full progress is refused with an error, and
        // nothing is stored that a later run would read.
        Achievements.AddAchievementProgress(AchievementTypes.USE_BLUSH, 1f);
        Assert.Contains("Achievements -> achievement of type USE_BLUSH doesn't exist!", Errors);
        Assert.False(PreferenceStore.HasKey("AchievementsProgress"));
    }

    [Fact]
    public void ResetWipesAchievementsButNotCoins()
    {
        CatalogueContainer.Create(achievements: Fixtures.SaveAchievements());
        Achievements.Init();
        Achievements.AddAchievementProgress(AchievementTypes.SAVE_1_PROJECT, 1f);
        // The balance is set after the goal was reached, so 40 is known whatever the goal paid.
        Coins.SetCoinsAmount(40);
        Message.BroadCast(new ResetAchievementsMessage());
        var p = Achievements.GetAchievementProgress(AchievementTypes.SAVE_1_PROJECT);
        Assert.Equal((0f, false), (p.Progress, p.Achieved));
        Assert.Equal(40, Coins.GetCoinsAmount());
        Assert.Contains("AchievementsProgressContainer -> resetting achievements", Lines.Select(l => l.Text));
    }

    /// <summary>
    /// The balance is held between 0 and int.MaxValue: 30 less 50 gives 0, a set to -5 gives 0, and
    /// int.MaxValue - 1 plus 10 stays at int.MaxValue instead of wrapping to a negative number.
    /// </summary>
    [Theory]
    [InlineData(30, "remove", 50, 0)]
    [InlineData(30, "remove", 10, 20)]
    [InlineData(30, "set", -5, 0)]
    [InlineData(30, "add", 15, 45)]
    [InlineData(int.MaxValue - 1, "add", 10, int.MaxValue)]
    public void CoinBalanceNeverGoesNegativeOrWraps(int start, string op, int amount, int expected)
    {
        Coins.SetCoinsAmount(start);
        // The recorder starts after the opening balance is set, so it sees only the message of the
        // operation under test, which must carry the limited value and not the requested one.
        using var updates = new MessageRecorder<CoinsUpdatedMessage>();
        switch (op)
        {
            case "add": Coins.AddCoins(amount); break;
            case "remove": Coins.RemoveCoins(amount); break;
            default: Coins.SetCoinsAmount(amount); break;
        }
        Assert.Equal(expected, Coins.GetCoinsAmount());
        Assert.Equal(expected, Assert.Single(updates.Received).Coins);
        Coins.Reload();
        PreferenceStore.Reload();
        Assert.Equal(expected, Coins.GetCoinsAmount());
    }

    /// <summary>
    /// Text in place of a number, a negative amount and an empty value all read as 0 without an
    /// exception; only a proper amount is taken over.
    /// </summary>
    [Theory]
    [InlineData("{\"_amount\": 75}", 75)]
    [InlineData("{\"_amount\": \"lots\"}", 0)]
    [InlineData("{\"_amount\": -3}", 0)]
    [InlineData("", 0)]
    public void StoredBalanceIsReadCarefully(string json, int expected)
    {
        PreferenceStore.SetString("Coins", json);
        Assert.Equal(expected, Coins.GetCoinsAmount());
    }

    [Fact]
    public void UnlockStateFollowsCatalogueAndProgress()
    {
        CatalogueContainer.Create(unlockables: Catalogue(Free, Paid, Other));
        Unlockables.Init();
        using var changes = new MessageRecorder<UnlockableStateChangeMessage>();

        // Asking creates a locked entry in memory only.
        Assert.False(Unlockables.GetUnlockableIsUnlocked("Paid", DollTypes.Orvia, UnlockableCatagoryTypes.BLUSH));
        Assert.Single(Unlockables.UnlockablesProgressContainer.GetInstance().UnlockablesProgress);
        Assert.False(PreferenceStore.HasKey("UnlockablesProgress"));

        Unlockables.SetUnlockableLockedState("Free", DollTypes.Orvia, UnlockableCatagoryTypes.BLUSH, false);
        Assert.True(Unlockables.GetUnlockableIsUnlocked("Free", DollTypes.Orvia, UnlockableCatagoryTypes.BLUSH));
        Unlockables.SetUnlockableLockedState(Paid, true);
        Assert.True(Unlockables.IsUsable(Paid));
        Assert.False(Unlockables.IsUsable(Other));
        // Two changes are recorded, one for each call that set a state: the question asked earlier
        // created an entry but announced nothing.
        Assert.Equal(new[] { Free, Paid }, changes.Received.Select(m => m.Unlockable));

        Unlockables.Reload();
        PreferenceStore.Reload();
        Assert.True(Unlockables.GetUnlockableIsUnlocked("Paid", DollTypes.Orvia, UnlockableCatagoryTypes.BLUSH));
    }

    [Fact]
    public void ResetStoresOneEntryPerItemAndAnnouncesEach()
    {
        CatalogueContainer.Create(unlockables: Catalogue(Free, Paid, Other));
        Unlockables.Init();
        Unlockables.SetUnlockableLockedState(Paid, true);
        using var changes = new MessageRecorder<UnlockableStateChangeMessage>();
        Message.BroadCast(new ResetUnlockablesMessage());
        Assert.Equal(3, changes.Received.Count);
        var stored = DataJson.Deserialize<Unlockables.UnlockablesProgressContainer>(PreferenceStore.GetString("UnlockablesProgress"));
        // Reset goes back to StartsUnlocked: Free is open, and Paid is locked again although it
        // was unlocked above. The second "Paid" is the entry for Other, which belongs to a
        // different doll.
        Assert.Equal(new[] { ("Free", true), ("Paid", false), ("Paid", false) }, stored.UnlockablesProgress.Select(p => (p.Name, p.Unlocked)));
        Assert.Contains("UnlockablesProgressContainer -> resetting unlockables", Lines.Select(l => l.Text));
    }

    [Fact]
    public void CatalogueLookups()
    {
        // Matches Free in name, doll and category, which makes that lookup ambiguous.
        var dup = new Unlockable { Name = "Free", DollType = DollTypes.Orvia, CatagoryType = UnlockableCatagoryTypes.BLUSH };
        CatalogueContainer.Create(unlockables: Catalogue(Free, Paid, Other, dup));
        var u = Unlockables.GetInstance()!;
        u.InitInternal();
        Assert.Equal(new[] { Free, Paid, dup }, u.GetItemsForDoll(DollTypes.Orvia));
        Assert.Empty(u.GetItemsForDoll(DollTypes.UNKOWN));
        Assert.Same(Paid, Unlockables.GetUnlockable("Paid", DollTypes.Orvia, UnlockableCatagoryTypes.BLUSH));
        Assert.Null(Unlockables.GetUnlockable("Nope", DollTypes.Orvia, UnlockableCatagoryTypes.BLUSH));
        // An item that does not exist gives null quietly. This has to be checked before the next
        // lookup, where two items match: that one gives null as well, but logs the name, doll and
        // category.
        Assert.Empty(Errors);
        Assert.Null(Unlockables.GetUnlockable("Free", DollTypes.Orvia, UnlockableCatagoryTypes.BLUSH));
        Assert.Contains("name : Free doll : Orvia catagory : BLUSH", Lines.Select(l => l.Text));

        // SetItems drops an item without a name and one without an icon, so only Free is left of
        // the three.
        u.SetItems(new List<Unlockable> { Free, new() { Name = "", IconFileName = "x" }, new() { Name = "NoIcon" } });
        Assert.Equal(new[] { Free }, u.Items);
        // CompareItems finds the item with the same name, doll and category and copies cost, start
        // state and icon into it. The object in the catalogue stays the same, so Free itself
        // changes.
        u.CompareItems(new List<Unlockable> { new() { Name = "Free", DollType = DollTypes.Orvia, CatagoryType = UnlockableCatagoryTypes.BLUSH, Cost = 9, StartsUnlocked = false, IconFileName = "n" } });
        Assert.Equal((9, false, "n"), (Free.Cost, Free.StartsUnlocked, Free.IconFileName));
        // Free is static and used by other tests, so its values are put back.
        Free.Cost = 0; Free.StartsUnlocked = true; Free.IconFileName = "f";
    }

    [Fact]
    public void WithoutACatalogueContainerTheCatalogueFilesAreLoadedOnFirstUse()
    {
        string assets = Path.Combine(Folder, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Catalogues"));
        // The numbers are the stored form of the enums: doll 0 and category 5 are found below as
        // Orvia and BLUSH.
        File.WriteAllText(Path.Combine(assets, "Catalogues", "Unlockables.json"), """{"_items":[{"Name":"x","DollType":0,"CatagoryType":5}]}""");
        Resources.UseAssetsFolders(assets);
        try
        {
            Assert.NotNull(Unlockables.GetUnlockable("x", DollTypes.Orvia, UnlockableCatagoryTypes.BLUSH));
            Assert.Same(CatalogueContainer.GetInstance(), Scene.Find("CatalogueContainer")!.GetComponent<CatalogueContainer>());
            // No colour file was written to the folder, so the colours come back empty with an
            // error and no exception.
            Assert.Empty(MivoColors.GetColors(DollTypes.Orvia, UnlockableCatagoryTypes.BLUSH));
            Assert.Contains(Errors, e => e.Contains("MivoColors.json is missing"));
        }
        finally
        {
            Resources.ResetFolders();
        }
    }

    /// <summary>
    /// The first value is broken JSON. The other two are well formed but hold text where another
    /// kind of value is wanted. All three have to count as unreadable.
    /// </summary>
    [Theory]
    [InlineData("Coins", """{"_amount": 1200, "_bonus": [}""")]
    [InlineData("AchievementsProgress", """{"AchievementsProgress": [{"Type": "SAVE_1_PROJECT", "Progress": 1, "Achieved": true}]}""")]
    [InlineData("UnlockablesProgress", """{"UnlockablesProgress": [{"Name": "Paid", "DollType": 0, "CatagoryType": 5, "Unlocked": "yes"}]}""")]
    public void AnUnreadableStoredValueIsKeptAsideBeforeTheNextSaveReplacesIt(string key, string stored)
    {
        CatalogueContainer.Create(achievements: Fixtures.SaveAchievements(), unlockables: Catalogue(Free, Paid));
        PreferenceStore.SetString(key, stored);
        PreferenceStore.Save();
        // Each branch makes an ordinary change that reads the stored value and then saves over it,
        // which is the moment the old text would be lost.
        switch (key)
        {
            case "Coins": Coins.AddCoins(5); break;
            case "AchievementsProgress": Achievements.Init(); Achievements.AddAchievementProgress(AchievementTypes.SAVE_5_PROJECTS, 0.2f); break;
            default: Unlockables.Init(); Unlockables.SetUnlockableLockedState(Free, true); break;
        }
        PreferenceStore.Reload();
        // The old text is found unchanged under the key with ".unreadable" added, and after a
        // reload, so the copy reached the file as well.
        Assert.Equal(stored, PreferenceStore.GetString(key + ".unreadable"));
        Assert.NotEqual(stored, PreferenceStore.GetString(key));
        Assert.Contains(Errors, e => e.Contains("cannot be read"));
    }
}
