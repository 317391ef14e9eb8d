/*
 * Replaces a file by writing a temporary sibling and renaming it over the target, and renames
 * unreadable files out of the way. Write failures reach the caller as exceptions, while KeepAside
 * logs them and returns null.
 */
namespace Glowette.Engine.Storage;

/// <summary>Whole-file writes that never leave a half-written file behind.</summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        // A bare file name needs the full path first, or its directory would be empty and
        // CreateDirectory would throw.
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        // Staying in the target's folder keeps the move a rename rather than a copy across
        // volumes.
        string tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                // Forces the bytes to disk before the rename exposes them under the real name.
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // A failed cleanup is swallowed so the rethrow still reports the write error.
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch { }
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Moves an unreadable file aside as NAME.unreadable-yyyyMMddHHmmss[-n]; returns the new path or null.</summary>
    public static string? KeepAside(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            string stamp = DateTime.Now.ToString("yyyyMMddHHmmss");
            string target = path + ".unreadable-" + stamp;
            // A second clash within the same second gets "-2", then "-3".
            for (int n = 2; File.Exists(target); n++) target = path + ".unreadable-" + stamp + "-" + n;
            File.Move(path, target);
            return target;
        }
        catch (Exception e)
        {
            Log.Error($"AtomicFile -> cannot keep {path} aside: {e.Message}");
            return null;
        }
    }
}
