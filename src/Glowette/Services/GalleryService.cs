using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Glowette.Engine;

namespace Glowette.Services;

/// <summary>Photo-library permission as the gallery reports it.</summary>
public enum GalleryPermission { Denied = 0, Granted = 1, ShouldAsk = 2 }

/// <summary>
/// The device gallery on the desktop: an album folder, $XDG_PICTURES_DIR/Glowette (by default
/// ~/Pictures/Glowette) or the folder given with --gallery-dir. Pictures are written whole under a
/// temporary name and then linked in under their own name, so a half-written picture never shows and
/// an existing picture is never replaced.
/// </summary>
public static class GalleryService
{
    public const string AlbumName = "Glowette";
    public const string PictureSuffix = "_glowette.jpg";
    public const string MagazineSuffix = "_glowetteMagazine.jpg";

    /// <summary>The album folder chosen on the command line; null uses the user's Pictures folder.</summary>
    public static string? AlbumOverride { get; set; }

    /// <summary>Replaces the permission answer (tests).</summary>
    public static Func<GalleryPermission>? PermissionOverride { get; set; }

    /// <summary>The album folder.</summary>
    public static string AlbumFolder => string.IsNullOrEmpty(AlbumOverride)
        ? Path.Combine(UserPicturesFolder(), AlbumName)
        : Path.GetFullPath(AlbumOverride);

    /// <summary>The album folder as the user knows it: below the home folder without it ("Pictures/Glowette"), else in full.</summary>
    public static string AlbumDisplayName() => ShownPath(AlbumFolder);

    /// <summary>A folder as the user knows it: below the home folder without it, else in full.</summary>
    public static string ShownPath(string album)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 0)
        {
            string rel = Path.GetRelativePath(home, album);
            if (rel != "." && !rel.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(rel)) return rel;
        }
        return album;
    }

    /// <summary>$XDG_PICTURES_DIR, else the entry of ~/.config/user-dirs.dirs, else ~/Pictures.</summary>
    public static string UserPicturesFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? env = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrEmpty(env) && Path.IsPathRooted(env)) return env;
        try
        {
            string config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c)
                ? c : Path.Combine(home, ".config");
            string dirs = Path.Combine(config, "user-dirs.dirs");
            if (File.Exists(dirs))
            {
                foreach (string line in File.ReadLines(dirs))
                {
                    var m = Regex.Match(line, "^\\s*XDG_PICTURES_DIR\\s*=\\s*\"(.*)\"\\s*$");
                    if (!m.Success) continue;
                    string value = m.Groups[1].Value.Replace("$HOME", home);
                    if (Path.IsPathRooted(value)) return value;
                }
            }
        }
        catch (Exception e)
        {
            Log.Warning("GalleryService -> cannot read user-dirs.dirs: " + e.Message);
        }
        return Path.Combine(home, "Pictures");
    }

    /// <summary>Granted when the album folder exists or can be made, and can be written to; Denied otherwise.</summary>
    public static GalleryPermission CheckPermission()
    {
        if (PermissionOverride != null) return PermissionOverride();
        try
        {
            string album = AlbumFolder;
            Directory.CreateDirectory(album);
            string probe = Path.Combine(album, ".write-test-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return GalleryPermission.Granted;
        }
        catch (Exception e)
        {
            Log.Warning("GalleryService -> the album cannot be written: " + e.Message);
            return GalleryPermission.Denied;
        }
    }

    /// <summary>There is no system dialog on the desktop: the answer is the same check.</summary>
    public static GalleryPermission RequestPermission() => CheckPermission();

    /// <summary>
    /// The permission asked for once: Denied stays denied; ShouldAsk asks once; the result is whether to go on.
    /// </summary>
    public static bool AskOnce()
    {
        var state = CheckPermission();
        if (state == GalleryPermission.ShouldAsk) state = RequestPermission();
        return state == GalleryPermission.Granted;
    }

    /// <summary>
    /// Saves JPEG bytes into the album under <paramref name="fileName"/> on a worker thread; <paramref name="done"/>
    /// gets, on the main thread, an empty text and the saved path on success, or the error text and null.
    /// </summary>
    public static void SaveImageToGallery(byte[] jpeg, string fileName, Action<string, string?> done)
    {
        string album = AlbumFolder;
        Task.Run(() =>
        {
            string error = "";
            string? path = null;
            try { path = SaveNoOverwrite(album, fileName, jpeg); }
            catch (Exception e) { error = Reason(e); }
            MainThread.Post(() => done(error, path));
        });
    }

    private const int ENOSPC = 28, EDQUOT = 122;

    /// <summary>Why a write failed, for the user: "The disk is full" when it is, the system's own words otherwise.</summary>
    public static string Reason(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
            if (x is IOException io && ((io.HResult & 0xFFFF) is ENOSPC or EDQUOT || io.HResult == unchecked((int)0x80070070)
                    || io.Message.Contains("No space left on device", StringComparison.OrdinalIgnoreCase)))
                return "The disk is full";
        return e.Message;
    }

    /// <summary>
    /// Writes the bytes into <paramref name="folder"/> as <paramref name="fileName"/>, or, when that name is taken,
    /// as NAME-2.jpg, NAME-3.jpg …; returns the path written. The file appears complete or not at all.
    /// </summary>
    public static string SaveNoOverwrite(string folder, string fileName, ReadOnlySpan<byte> bytes)
    {
        if (string.IsNullOrWhiteSpace(fileName) || Path.GetFileName(fileName) != fileName || fileName.StartsWith('.'))
            throw new ArgumentException($"\"{fileName}\" is not a plain file name");
        Directory.CreateDirectory(folder);
        string tmp = Path.Combine(folder, "." + fileName + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            string stem = Path.GetFileNameWithoutExtension(fileName);
            string ext = Path.GetExtension(fileName);
            for (int n = 1; n < 10000; n++)
            {
                string target = Path.Combine(folder, n == 1 ? fileName : $"{stem}-{n}{ext}");
                if (TryLinkNew(tmp, target)) return target;
            }
            throw new IOException("no free file name in the album");
        }
        finally
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { }
        }
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "link")]
    private static extern int Link(string oldPath, string newPath);

    private const int EEXIST = 17;

    /// <summary>Gives the complete temporary file its final name only if that name is free (atomically on Linux).</summary>
    private static bool TryLinkNew(string tmp, string target)
    {
        if (OperatingSystem.IsLinux())
        {
            if (Link(tmp, target) == 0) return true;
            int errno = Marshal.GetLastPInvokeError();
            if (errno == EEXIST) return false;
            // Some file systems have no hard links: fall back to a checked move.
            if (errno != 1 /* EPERM */ && errno != 95 /* EOPNOTSUPP */ && errno != 38 /* ENOSYS */)
                throw new IOException($"cannot write {target} (error {errno})");
        }
        if (File.Exists(target)) return false;
        try { File.Move(tmp, target, overwrite: false); return true; }
        catch (IOException) when (File.Exists(target)) { return false; }
    }
}
