namespace Glowette.Engine.Storage;

/// <summary>
/// The persistent data folder: $XDG_DATA_HOME/NAME (default ~/.local/share/NAME, NAME being
/// <see cref="AppFolderName"/>), or the folder given with --data-dir. Created on first use.
/// </summary>
public static class DataFolder
{
    private static string? _path;

    /// <summary>The name of the app's folder under the user's data folder (the app sets it at start-up).</summary>
    public static string AppFolderName { get; set; } = "App";

    public static string Path
    {
        get
        {
            if (_path == null) Use(DefaultPath());
            return _path!;
        }
    }

    public static string DefaultPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(baseDir, AppFolderName);
    }

    /// <summary>Points the data folder somewhere else (tests, --data-dir).</summary>
    public static void Use(string folder)
    {
        ReadOnly = false;
        _path = System.IO.Path.GetFullPath(folder);
        Directory.CreateDirectory(_path);
    }

    /// <summary>A path inside the data folder for a plain file name; null when the name would leave it.</summary>
    public static string? FilePath(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName.Contains('/') || fileName.Contains('\\') || fileName == "." || fileName == "..")
            return null;
        return System.IO.Path.Combine(Path, fileName);
    }

    /// <summary>Whether a write into the data folder was refused because the folder cannot be written.</summary>
    public static bool ReadOnly { get; private set; }

    /// <summary>
    /// Called by writers when a write failed: a folder that cannot be written (read-only, no permission)
    /// is remembered and the user told once; other failures are the writer's to report.
    /// </summary>
    public static void ReportWriteFailure(Exception e)
    {
        bool cannotWrite = e is UnauthorizedAccessException
            || (e is IOException && (e.HResult == 30 /* EROFS */ || e.HResult == 13 /* EACCES */ || e.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase)));
        if (!cannotWrite || ReadOnly) return;
        ReadOnly = true;
        Log.Error($"DataFolder -> {Path} cannot be written ({e.Message}); changes are kept in memory only");
        StorageNotices.Post("read-only", $"Glowette cannot save anything in its data folder ({Path}): the folder cannot be written. "
            + "Coins, progress and new projects will be lost when the app closes unless the folder can be written again.");
    }

    /// <summary>Forgets a refused write (tests, a folder that was made writable).</summary>
    public static void ResetWriteState() => ReadOnly = false;
}
