/*
 * Gives each data test a private folder, reset stores and captured log lines, along with sample
 * data. DataTestBase redirects the static stores to a new temporary folder and reloads them, then
 * undoes this in Dispose. Fixtures builds pictures, projects and goals, while MessageRecorder
 * gathers messages of one type until it is disposed. The folder, scene, log and listeners are
 * shared by the whole process, so the assembly runs its tests one at a time.
 */
using Glowette.Engine;
using Glowette.Engine.Storage;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Glowette.Data.Tests;

/// <summary>A fresh data folder, an empty scene and captured log lines for each test.</summary>
public abstract class DataTestBase : IDisposable
{
    protected readonly string Folder;
    protected readonly List<(LogLevel Level, string Text)> Lines = new();
    private readonly Action<LogLevel, string> _listener;

    protected DataTestBase()
    {
        Folder = Path.Combine(Path.GetTempPath(), "glowette-data-tests", Guid.NewGuid().ToString("N"));
        // Has to precede the reloads, so that they read the new folder and not the previous
        // test's.
        DataFolder.Use(Folder);
        PreferenceStore.Reload();
        Scene.Clear();
        Log.Console = false;
        // The lock is there because lines may be logged from other threads.
        _listener = (l, t) => { lock (Lines) Lines.Add((l, t)); };
        Log.LineWritten += _listener;
        AppVersion.Current = AppVersion.Default;
        Achievements.Reload();
        Unlockables.Reload();
        Coins.Reload();
        Services.Utils.ResetIssuedNames();
        Services.Utils.Clock = () => DateTime.Now;
    }

    protected void ClearLog() { lock (Lines) Lines.Clear(); }

    /// <summary>
    /// Filtered again on each use, so it reflects the lines captured up to that moment.
    /// </summary>
    protected IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    protected string FileIn(string name) => Path.Combine(Folder, name);

    protected string[] FilesInFolder() =>
        Directory.GetFiles(Folder).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    public virtual void Dispose()
    {
        // The log outlives the test and would otherwise go on calling this instance.
        Log.LineWritten -= _listener;
        Achievements.Reload();
        Unlockables.Reload();
        Coins.Reload();
        Scene.Clear();
        PreferenceStore.Reload();
        // A folder that cannot be deleted is left behind without failing the test.
        try { Directory.Delete(Folder, true); } catch { }
    }
}

/// <summary>Pictures and catalogues for tests.</summary>
public static class Fixtures
{
    /// <summary>A picture with a gradient, so that resampling and coding have something to do.</summary>
    public static Engine.Graphics.Texture2D Picture(int width, int height, byte blue = 64)
    {
        var t = new Engine.Graphics.Texture2D(width, height);
        for (int y = 0; y < height; y++)
        {
            var row = t.Row(y);
            for (int x = 0; x < width; x++)
            {
                // Runs from 0 at the left to 255 at the right; Math.Max avoids dividing by zero
                // when the width is 1.
                row[x * 4] = (byte)(x * 255 / Math.Max(1, width - 1));
                row[x * 4 + 1] = (byte)(y * 255 / Math.Max(1, height - 1));
                row[x * 4 + 2] = blue;
                row[x * 4 + 3] = 255;
            }
        }
        return t;
    }

    /// <summary>
    /// Each picture gets its own blue value, so they differ in content though equal in size.
    /// </summary>
    public static Project Project(string name, bool greenScreen = false, int width = 108, int height = 192) => new()
    {
        Name = name,
        DollType = DollTypes.Cadri,
        PhotoTexture = Picture(width, height, 10),
        CompositeTexture = Picture(width, height, 20),
        GreenscreenTexture = greenScreen ? Picture(width, height, 30) : null,
        UsesGreenScreen = greenScreen,
    };

    /// <summary>The three save achievements, so that saving a project logs no error.</summary>
    public static Achievements SaveAchievements() => new()
    {
        Goals =
        {
            new Achievement { Type = AchievementTypes.SAVE_1_PROJECT, Name = "First", Coins = 10 },
            new Achievement { Type = AchievementTypes.SAVE_5_PROJECTS, Name = "Five", Coins = 20 },
            new Achievement { Type = AchievementTypes.SAVE_10_PROJECTS, Name = "Ten", Coins = 30 },
        },
    };
}

/// <summary>Collects the messages of one class while alive.</summary>
public sealed class MessageRecorder<T> : IDisposable where T : Glowette.Engine.Message
{
    public readonly List<T> Received = new();
    private readonly Action<T> _listener;

    public MessageRecorder()
    {
        // Kept in a field so that Dispose removes the same delegate that was added.
        _listener = m => Received.Add(m);
        Glowette.Engine.Message.AddListener(_listener);
    }

    public void Dispose() => Glowette.Engine.Message.RemoveListener(_listener);
}
