using Glowette.Engine;

namespace Glowette.Ar.Tests.Core;

/// <summary>Where the repository, the test photos and the generated makeup textures are.</summary>
public static class ArTestSupport
{
    /// <summary>The folder holding Glowette.slnx, above the test assembly, the working folder or this source file.</summary>
    public static string? RepoRoot([System.Runtime.CompilerServices.CallerFilePath] string source = "")
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory(), Path.GetDirectoryName(source) ?? "" })
            for (var d = string.IsNullOrEmpty(start) ? null : new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Glowette.slnx"))) return d.FullName;
        return null;
    }

    public static string? FacesDir()
    {
        var root = RepoRoot();
        if (root == null) return null;
        var dir = Path.GetFullPath(Path.Combine(root, "..", "shared", "testdata", "faces"));
        return Directory.Exists(dir) ? dir : null;
    }

    /// <summary>The generated makeup textures (scripts/gen-assets.sh), or null when not generated.</summary>
    public static string? MakeupDir()
    {
        var root = RepoRoot();
        var dir = root == null ? null : Path.Combine(root, "assets", "Resources", "Makeup");
        return dir != null && Directory.Exists(dir) ? dir : null;
    }

    /// <summary>Lines logged while <paramref name="action"/> runs.</summary>
    public static List<string> Logged(Action action)
    {
        var lines = new List<string>();
        void Add(LogLevel level, string text) { lock (lines) lines.Add(text); }
        Log.LineWritten += Add;
        try { action(); }
        finally { Log.LineWritten -= Add; }
        return lines;
    }
}
