/*
 * Tests the static PreferenceStore against a real file in a temporary folder. The constructor
 * points DataFolder at that folder and then calls Reload, so that no values from an earlier test
 * remain in memory. The tests save, reload and read again, which proves that values come from the
 * file and not from memory.
 */
using Glowette.Engine.Storage;

namespace Glowette.Engine.Tests.Storage;

public class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("glowette-prefs").FullName;
    private string PrefsFile => Path.Combine(_dir, PreferenceStore.FileName);

    public PreferenceStoreTests()
    {
        // The folder is set first, so that whatever is read after Reload comes from it.
        DataFolder.Use(_dir);
        PreferenceStore.Reload();
    }

    public void Dispose()
    {
        // The store is static and outlives this object, so its values are dropped before the
        // folder goes.
        PreferenceStore.Reload();
        try { Directory.Delete(_dir, true); } catch { }
    }

    [Fact]
    public void ValuesSurviveSaveAndReloadAndDefaultsFillGaps()
    {
        PreferenceStore.SetInt("Coins", 250);
        PreferenceStore.SetFloat("Volume", 0.75f);
        PreferenceStore.SetString("AchievementsProgress", "[{\"a\":1}]");
        Assert.True(PreferenceStore.Save());
        // Without this the reads below could be answered from memory and would prove nothing about
        // the file.
        PreferenceStore.Reload();
        Assert.Equal(250, PreferenceStore.GetInt("Coins"));
        Assert.Equal(0.75f, PreferenceStore.GetFloat("Volume"), 4);
        Assert.Equal("[{\"a\":1}]", PreferenceStore.GetString("AchievementsProgress"));
        Assert.Equal(7, PreferenceStore.GetInt("Missing", 7));
        Assert.Equal(7, PreferenceStore.GetInt("AchievementsProgress", 7)); // wrong type: the default
        Assert.Single(Directory.GetFiles(_dir)); // no temporary files left
    }

    [Theory]
    [InlineData("{\"Coins\": 12")]           // cut short
    [InlineData("[1, 2, 3]")]                // not an object
    [InlineData("\u0000\u0001garbage")]
    public void AnUnreadableFileIsKeptAsideAndTheStoreStartsEmpty(string content)
    {
        // Written after the constructor's Reload, yet the next read sees it: the store opens the
        // file on first use, not in Reload.
        File.WriteAllText(PrefsFile, content);
        Assert.Equal(5, PreferenceStore.GetInt("Coins", 5));
        Assert.False(File.Exists(PrefsFile));
        var aside = Directory.GetFiles(_dir, PreferenceStore.FileName + ".unreadable-*");
        Assert.Single(aside);
        // The contents are kept unchanged, so a damaged file can still be examined or rescued.
        Assert.Equal(content, File.ReadAllText(aside[0]));

        // After setting the bad file aside the store must work normally and write a new one.
        PreferenceStore.SetInt("Coins", 1);
        Assert.True(PreferenceStore.Save());
        PreferenceStore.Reload();
        Assert.Equal(1, PreferenceStore.GetInt("Coins"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAllAreSaved()
    {
        PreferenceStore.SetInt("A", 1);
        PreferenceStore.SetInt("B", 2);
        // Both keys are on disk before the deletion, so the next save has to remove A from the
        // file as well.
        PreferenceStore.Save();
        PreferenceStore.DeleteKey("A");
        PreferenceStore.Save();
        PreferenceStore.Reload();
        Assert.False(PreferenceStore.HasKey("A"));
        Assert.True(PreferenceStore.HasKey("B"));
        PreferenceStore.DeleteAll();
        PreferenceStore.Save();
        PreferenceStore.Reload();
        Assert.False(PreferenceStore.HasKey("B"));
    }
}
