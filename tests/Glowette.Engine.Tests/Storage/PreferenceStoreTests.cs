/*
 * Checks that saved preferences survive a reload, and that damaged files, oversized values and
 * failed writes do not take good values with them. PreferenceStore and DataFolder are static, so
 * the constructor points them at a fresh temporary folder and calls Reload to forget values from
 * an earlier test. The store reads its file on the first access after Reload; tests use this by
 * writing a damaged file first and then asking for a value. Recovery draws on a second file, the
 * last good copy, which the store makes when it saves over an earlier file. StorageNotices
 * collects what the user is to be told.
 */
using Glowette.Engine.Storage;


namespace Glowette.Engine.Tests.Storage;

public class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("glowette-prefs").FullName;
    private string PrefsFile => Path.Combine(_dir, PreferenceStore.FileName);

    public PreferenceStoreTests()
    {
        DataFolder.Use(_dir);
        PreferenceStore.Reload();
    }

    public void Dispose()
    {
        PreferenceStore.Reload();
        // A folder that cannot be deleted is left behind rather than failing the test.
        try { Directory.Delete(_dir, true); } catch { }
    }

    [Fact]
    public void ValuesSurviveSaveAndReloadAndDefaultsFillGaps()
    {
        PreferenceStore.SetInt("Coins", 250);
        PreferenceStore.SetFloat("Volume", 0.75f);
        PreferenceStore.SetString("AchievementsProgress", "[{\"a\":1}]");
        Assert.True(PreferenceStore.Save());
        PreferenceStore.Reload();
        Assert.Equal(250, PreferenceStore.GetInt("Coins"));
        Assert.Equal(0.75f, PreferenceStore.GetFloat("Volume"), 4);
        Assert.Equal("[{\"a\":1}]", PreferenceStore.GetString("AchievementsProgress"));
        Assert.Equal(7, PreferenceStore.GetInt("Missing", 7));
        Assert.Equal(7, PreferenceStore.GetInt("AchievementsProgress", 7)); // wrong type: the default
        // One file also means that a first save makes no last good copy; that takes a second save.
        Assert.Single(Directory.GetFiles(_dir)); // no temporary files left
    }

    [Theory]
    [InlineData("{\"Coins\": 12")]           // cut short
    [InlineData("[1, 2, 3]")]                // not an object
    [InlineData("\u0000\u0001garbage")]
    public void AnUnreadableFileIsKeptAsideAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(PrefsFile, content);
        // This read is what loads the file and moves it aside. No last good copy exists here, so
        // the default comes back; the 12 of the cut file is not believed, as more digits may have
        // followed.
        Assert.Equal(5, PreferenceStore.GetInt("Coins", 5));
        Assert.False(File.Exists(PrefsFile));
        var aside = Directory.GetFiles(_dir, PreferenceStore.FileName + ".unreadable-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));

        // The store must stay usable after the bad file was set aside, with a new file in its
        // place.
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
        PreferenceStore.Save();
        PreferenceStore.DeleteKey("A");
        PreferenceStore.Save();
        // Reloading after the save makes the checks below answer from the file, not from memory.
        PreferenceStore.Reload();
        Assert.False(PreferenceStore.HasKey("A"));
        Assert.True(PreferenceStore.HasKey("B"));
        PreferenceStore.DeleteAll();
        PreferenceStore.Save();
        PreferenceStore.Reload();
        Assert.False(PreferenceStore.HasKey("B"));
    }

    private string LastGood => Path.Combine(_dir, PreferenceStore.LastGoodFileName);

    /// <summary>Two saves: the last good copy holds 1234 coins and the doll, the current file 1240 coins.</summary>
    private void SaveTwice()
    {
        // The last good copy lags one save behind: the second Save keeps the file with 1234 before
        // 1240 takes its place.
        PreferenceStore.SetInt("Coins", 1234);
        PreferenceStore.SetInt("Doll", 3);
        Assert.True(PreferenceStore.Save());
        PreferenceStore.SetInt("Coins", 1240);
        Assert.True(PreferenceStore.Save());
        Assert.True(File.Exists(LastGood));
        PreferenceStore.Reload();
        // Drops earlier notices, so that a test counts only those raised by its own damaged file.
        StorageNotices.Reset();
    }

    /// <summary>
    /// The first string names the case, the second is the whole file. The deeply nested text has
    /// balanced brackets and the very large one is well formed, so these two test limits of depth
    /// and size instead of broken syntax.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "empty", "" },
        { "garbage", "\u0000\u0001garbage" },
        { "cut short", "{\n  \"Coins\": 12" },
        { "nested very deep", "{\"Coins\": " + new string('[', 5000) + new string(']', 5000) + "}" },
        { "very large", "{\"Coins\": \"" + new string('x', (int)PreferenceStore.MaxFileBytes + 10) + "\"}" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsRestoredFromTheLastGoodCopyAndTheUserIsTold(string kind, string content)
    {
        SaveTwice();
        File.WriteAllText(PrefsFile, content);
        // 1234 and not 1240: the value of the latest save went with the damaged file. In the "cut
        // short" case the 12 must not win over the copy either.
        Assert.Equal(1234, PreferenceStore.GetInt("Coins"));
        Assert.Equal(3, PreferenceStore.GetInt("Doll"));
        Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".unreadable-*"));
        var notice = Assert.Single(StorageNotices.TakeAll());
        Assert.Contains("restored them from the last good copy", notice);
        // Reading alone has made the store dirty, since the restored values are not yet in the
        // main file.
        Assert.True(PreferenceStore.IsDirty, kind); // the restored values are written back
        Assert.True(PreferenceStore.Save());
        PreferenceStore.Reload();
        Assert.Equal(1234, PreferenceStore.GetInt("Coins"));
    }

    [Fact]
    public void WholeValuesOfACutFileAreKeptAndTheUserIsToldWhenNothingCanBeRecovered()
    {
        SaveTwice();
        // the doll (followed by a comma) is whole; the coins at the cut may be cut short themselves
        File.WriteAllText(PrefsFile, "{\"Doll\": 5,\n\"Coins\": 12");
        // The two files are merged value by value: the doll's 5 from the cut file beats the copy's
        // 3, while the doubtful 12 gives way to the copy's 1234.
        Assert.Equal(5, PreferenceStore.GetInt("Doll"));
        Assert.Equal(1234, PreferenceStore.GetInt("Coins"));

        File.Delete(LastGood);
        PreferenceStore.Reload();
        // Without this the notice from the first half would still be waiting, and Assert.Single
        // below would find two.
        StorageNotices.Reset();
        File.WriteAllText(PrefsFile, "garbage");
        Assert.Equal(-1, PreferenceStore.GetInt("Coins", -1));
        Assert.Contains("could not be recovered", Assert.Single(StorageNotices.TakeAll()));
    }

    [Fact]
    public void AnOversizedValueIsRefusedAndLaterSavesStillWork()
    {
        PreferenceStore.SetString("Progress", "small");
        // One character over the limit. The refusal leaves the earlier value in place, and it must
        // not make the later Save fail.
        Assert.False(PreferenceStore.SetString("Progress", new string('x', PreferenceStore.MaxValueChars + 1)));
        PreferenceStore.SetInt("Coins", 7);
        Assert.True(PreferenceStore.Save());
        PreferenceStore.Reload();
        Assert.Equal("small", PreferenceStore.GetString("Progress"));
        Assert.Equal(7, PreferenceStore.GetInt("Coins"));
    }

    [Fact]
    public void AFailedWriteIsNotRetriedInALoop()
    {
        PreferenceStore.SetInt("Coins", 1);
        // A folder under the file's own name makes the replacement fail, while the data folder
        // itself can still be written to.
        Directory.CreateDirectory(PrefsFile); // the file cannot be replaced
        int errors = 0;
        Action<LogLevel, string> count = (l, _) => { if (l == LogLevel.Error) errors++; };
        // The log event is static, so the handler is taken off in the finally block even when an
        // assertion fails.
        Log.LineWritten += count;
        try
        {
            for (int i = 0; i < 20; i++) Assert.False(PreferenceStore.Save());
        }
        finally
        {
            Log.LineWritten -= count;
        }
        // Twenty saves return false but only one error is logged, so repeated calls do not flood
        // the log. The check below shows that no temporary file stays behind either.
        Assert.Equal(1, errors);
        Assert.Empty(Directory.GetFiles(_dir, ".*.tmp"));
    }
}
