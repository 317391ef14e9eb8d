/*
 * Gives tests their places on disk. TempFolder makes a uniquely named folder and removes it on
 * dispose, while RepoPaths finds the repository root by walking up the folders and, from there,
 * the shared test photos beside it.
 */
using System.Runtime.CompilerServices;

namespace Glowette.PictureMode.Tests;

/// <summary>A temporary folder deleted when the test ends.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The field hides the Path class inside this type, so System.IO.Path has to be written out.
    /// </summary>
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "glowette-pm-" + Guid.NewGuid().ToString("N"));
    public TempFolder() { Directory.CreateDirectory(Path); }
    /// <summary>
    /// Only builds the path; nothing is created on disk.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}

public static class RepoPaths
{
    /// <summary>The folder holding Glowette.slnx, or null.</summary>
    public static string? Root()
    {
        // Tries the folder the tests run from first, then the folder of the source, which helps
        // when the build output lies outside the repository.
        foreach (string start in new[] { AppContext.BaseDirectory, SourceDir() })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (System.IO.File.Exists(System.IO.Path.Combine(d.FullName, "Glowette.slnx"))) return d.FullName;
        return null;
    }

    /// <summary>The shared test photos, or null when they are not there.</summary>
    public static string? Faces()
    {
        string? root = Root();
        if (root == null) return null;
        string faces = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, "..", "shared", "testdata", "faces"));
        return Directory.Exists(faces) ? faces : null;
    }

    /// <summary>
    /// The compiler fills in the path of this source file at the call, so callers must leave the
    /// argument out.
    /// </summary>
    private static string SourceDir([CallerFilePath] string file = "") => System.IO.Path.GetDirectoryName(file) ?? ".";
}
