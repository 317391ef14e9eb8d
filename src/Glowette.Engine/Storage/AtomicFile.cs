using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Glowette.Engine.Storage;

/// <summary>
/// Whole-file writes that never leave a half-written file behind. A write goes to a temporary file
/// ".NAME.PID.XXXXXXXX.tmp" beside the target, is flushed to the disk and renamed over the target;
/// temporaries whose writer is gone are removed by <see cref="RemoveStaleTemps"/>.
/// </summary>
public static partial class AtomicFile
{
    [GeneratedRegex(@"^\..+\.(\d{1,10})\.[0-9a-f]{8}\.tmp$")]
    private static partial Regex TempName();

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string tmp = WriteTemp(path, bytes);
        try
        {
            File.Move(tmp, path, overwrite: true);
            SyncDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>The name of a new temporary file beside <paramref name="path"/>, marked with this process's id.</summary>
    public static string TempPathFor(string path)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        return Path.Combine(dir, "." + Path.GetFileName(full) + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to a new temporary file beside <paramref name="path"/>, flushed to the
    /// disk unless <paramref name="flush"/> is false (the caller then syncs many at once); returns its path.
    /// </summary>
    public static string WriteTemp(string path, ReadOnlySpan<byte> bytes, bool flush = true)
    {
        string tmp = TempPathFor(path);
        Directory.CreateDirectory(Path.GetDirectoryName(tmp)!);
        try
        {
            using var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            fs.Write(bytes);
            fs.Flush(flush);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        return tmp;
    }

    /// <summary>Whether a file name is one of the temporaries written here; gives the writer's process id.</summary>
    public static bool IsTempName(string fileName, out int pid)
    {
        pid = 0;
        var m = TempName().Match(fileName);
        return m.Success && int.TryParse(m.Groups[1].Value, out pid);
    }

    /// <summary>
    /// Whether the process <paramref name="pid"/> that wrote a file last changed at <paramref name="writtenUtc"/>
    /// may still be running: a process of that id exists and started before the file was written.
    /// </summary>
    public static bool WriterAlive(int pid, DateTime writtenUtc)
    {
        try
        {
            using var p = pid == Environment.ProcessId ? Process.GetCurrentProcess() : Process.GetProcessById(pid);
            if (p.HasExited) return false;
            return p.StartTime.ToUniversalTime() <= writtenUtc.AddSeconds(2);
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Removes the temporaries in <paramref name="folder"/> (and its sub-folders one level down) whose writer is gone; returns how many.</summary>
    /// <remarks>With <paramref name="ofFile"/>, only the temporaries of that file name, and no sub-folder.</remarks>
    public static int RemoveStaleTemps(string folder, string? ofFile = null, bool subfolders = true)
    {
        int removed = 0;
        if (!Directory.Exists(folder)) return 0;
        var folders = new List<string> { folder };
        if (ofFile == null && subfolders)
        {
            try { folders.AddRange(Directory.EnumerateDirectories(folder)); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        foreach (var dir in folders)
        {
            IEnumerable<string> files;
            try { files = Directory.EnumerateFiles(dir, ofFile == null ? ".*.tmp" : "." + ofFile + ".*.tmp").ToList(); }
            catch (Exception) { continue; }
            foreach (var file in files)
            {
                if (!IsTempName(Path.GetFileName(file), out int pid)) continue;
                DateTime written;
                try { written = File.GetLastWriteTimeUtc(file); } catch (Exception) { continue; }
                if (WriterAlive(pid, written)) continue;
                if (TryDelete(file)) removed++;
            }
        }
        if (removed > 0) Log.Info($"AtomicFile -> removed {removed} temporary file(s) left by a writer that is gone");
        return removed;
    }

    /// <summary>Makes renames in <paramref name="folder"/> durable (flushes the folder entry on Linux; elsewhere nothing).</summary>
    public static void SyncDirectory(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int directoryFlag = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x4000 : 0x10000;
        int fd = Native.open(folder, Native.O_RDONLY | directoryFlag);
        if (fd < 0) return;
        Native.fsync(fd);
        Native.close(fd);
    }

    /// <summary>Flushes everything written to the file system that holds <paramref name="folder"/> (Linux; elsewhere each file's own flush is all).</summary>
    public static void SyncFileSystem(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = Native.open(folder, Native.O_RDONLY);
        if (fd < 0) return;
        Native.syncfs(fd);
        Native.close(fd);
    }

    public static bool TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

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

    private static class Native
    {
        public const int O_RDONLY = 0;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int syncfs(int fd);
    }
}
