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
}
