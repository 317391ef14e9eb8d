using Glowette.Engine.Graphics;

namespace Glowette.Engine.Storage;

/// <summary>
/// Content shipped with the app: pictures under assets/Resources ("Icons/NAME", "Makeup/..."),
/// catalogues under assets/Catalogues and shaders under assets/Shaders. The assets folder next to
/// the program comes first; in development the repository's assets folder is the fallback.
/// Paths are relative, use '/', and never leave the assets folder.
/// </summary>
public static class Resources
{
    private static readonly string[] PictureExtensions = { ".png", ".jpg", ".jpeg" };
    private static readonly object _lock = new();
    private static readonly HashSet<string> _reportedMissing = new();
    private static string[]? _roots;

    /// <summary>The assets folder in use: next to the program when it is there, else the repository's.</summary>
    public static string AssetsFolder => Roots[0];

    /// <summary>The folders searched in turn, best first.</summary>
    public static IReadOnlyList<string> SearchFolders => Roots;

    private static string[] Roots
    {
        get
        {
            lock (_lock) return _roots ??= FindRoots();
        }
    }

    /// <summary>Uses exactly these assets folders (tests, tools).</summary>
    public static void UseAssetsFolders(params string[] folders)
    {
        if (folders.Length == 0) throw new ArgumentException("at least one folder");
        lock (_lock)
        {
            _roots = folders.Select(f => Path.GetFullPath(f)).ToArray();
            _reportedMissing.Clear();
        }
    }

    /// <summary>Back to the folders found from the program's location.</summary>
    public static void ResetFolders()
    {
        lock (_lock) { _roots = null; _reportedMissing.Clear(); }
    }

    private static string[] FindRoots()
    {
        var roots = new List<string>();
        string beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) roots.Add(Path.GetFullPath(beside));
        // In development: the repository holding the program, or the one it was built from
        // (builds may put the program outside the repository).
        foreach (var start in new[] { AppContext.BaseDirectory, SourceFolder() })
        {
            if (string.IsNullOrEmpty(start)) continue;
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "Glowette.slnx")))
                {
                    string repoAssets = Path.Combine(d.FullName, "assets");
                    if (Directory.Exists(repoAssets) && !roots.Contains(repoAssets)) roots.Add(repoAssets);
                    break;
                }
            }
        }
        if (roots.Count == 0) roots.Add(Path.GetFullPath(beside));
        return roots.ToArray();
    }

    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string file = "")
    {
        try { return Path.IsPathRooted(file) ? Path.GetDirectoryName(file) ?? "" : ""; }
        catch { return ""; }
    }

    /// <summary>
    /// The full path of a file inside an assets folder, relative path given with '/' separators;
    /// null when the path is empty, absolute, or would leave the folder.
    /// </summary>
    public static string? SafeCombine(string root, string relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || relative.Contains('\0') || relative.Contains('\\')) return null;
        if (Path.IsPathRooted(relative) || relative.StartsWith('~')) return null;
        foreach (var part in relative.Split('/'))
            if (part == "..") return null;
        string full = Path.GetFullPath(Path.Combine(root, relative));
        string rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(rootFull, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The file for an assets-relative path ("Catalogues/Colours.json"), or null when missing or refused.</summary>
    public static string? FindFile(string relative)
    {
        foreach (var root in Roots)
        {
            var full = SafeCombine(root, relative);
            if (full == null) return null;
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>The picture file for a resource path ("Icons/NAME", with or without an extension).</summary>
    public static string? FindPicture(string path)
    {
        if (!IsSafe(path)) return null;
        string ext = Path.GetExtension(path).ToLowerInvariant();
        if (PictureExtensions.Contains(ext)) return FindFile("Resources/" + path);
        foreach (var e in PictureExtensions)
        {
            var f = FindFile("Resources/" + path + e);
            if (f != null) return f;
        }
        return null;
    }

    private static bool IsSafe(string path) => SafeCombine(AssetsFolder, "Resources/" + path) != null;

    /// <summary>True when a picture exists for the resource path.</summary>
    public static bool HasTexture(string path) => FindPicture(path) != null;

    /// <summary>
    /// A picture (.png, then .jpg); null, with one log line, when it is missing or unreadable. Its size comes
    /// from the file's header and its pixels are decoded when first needed (see <see cref="Texture2D.Deferred"/>;
    /// pages have theirs decoded when they are shown); a file whose header cannot be read is decoded at once.
    /// </summary>
    public static Texture2D? LoadTexture(string path)
    {
        string? file = Resolve(path);
        if (file == null) return null;
        if (ImageCodec.TryReadSize(file, out int w, out int h))
            return Texture2D.Deferred(w, h, () => ImageCodec.DecodeRgba(File.ReadAllBytes(file), out _, out _, path), path);
        var tex = Texture2D.Load(file);
        if (tex != null) { tex.Name = path; Reloadable(tex, file, path); }
        return tex;
    }

    /// <summary>
    /// Decodes a picture on a worker thread and calls <paramref name="done"/> on the main thread
    /// with the texture, or null when it is missing or unreadable.
    /// </summary>
    public static void LoadTextureAsync(string path, Action<Texture2D?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        string? file = Resolve(path);
        if (file == null)
        {
            MainThread.Post(() => done(null));
            return;
        }
        Task.Run(() =>
        {
            Texture2D? tex = null;
            try
            {
                tex = Texture2D.Load(file);
                if (tex != null) { tex.Name = path; Reloadable(tex, file, path); }
            }
            catch (Exception e)
            {
                Log.Error($"Resources -> cannot decode {path}: {e.Message}");
            }
            MainThread.Post(() => done(tex));
        });
    }

    // shipped pictures can be read again: once on the GPU they need no CPU copy unless code reads them
    private static void Reloadable(Texture2D tex, string file, string path) =>
        tex.ReleasePixelsAfterUpload(() => ImageCodec.DecodeRgba(File.ReadAllBytes(file), out _, out _, path));

    private static string? Resolve(string path)
    {
        if (!IsSafe(path))
        {
            Log.Error($"Resources -> refused picture path \"{path}\" (it must stay inside assets/Resources)");
            return null;
        }
        var file = FindPicture(path);
        if (file == null) ReportMissing("picture", path);
        return file;
    }

    /// <summary>Text of an assets file ("Catalogues/X.json", "Shaders/Y.glsl"); null, logged, when missing or refused.</summary>
    public static string? ReadText(string relative)
    {
        var bytes = ReadBytes(relative);
        return bytes == null ? null : new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
    }

    /// <summary>Bytes of an assets file; null, logged, when missing or refused.</summary>
    public static byte[]? ReadBytes(string relative)
    {
        if (SafeCombine(AssetsFolder, relative) == null)
        {
            Log.Error($"Resources -> refused path \"{relative}\" (it must stay inside the assets folder)");
            return null;
        }
        var file = FindFile(relative);
        if (file == null) { ReportMissing("file", relative); return null; }
        try { return File.ReadAllBytes(file); }
        catch (Exception e)
        {
            Log.Error($"Resources -> cannot read {relative}: {e.Message}");
            return null;
        }
    }

    /// <summary>Releases a loaded picture (its GPU copy goes on the main thread).</summary>
    public static void Unload(Texture2D? texture) => texture?.Dispose();

    private static void ReportMissing(string kind, string path)
    {
        bool first;
        lock (_lock) first = _reportedMissing.Add(path);
        if (first) Log.Error($"Resources -> missing {kind} \"{path}\" (looked in {string.Join(", ", Roots)})");
    }
}
