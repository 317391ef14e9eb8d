using System.Text.Json;
using System.Text.RegularExpressions;
using Glowette.Engine;
using Glowette.Engine.Storage;

namespace Glowette.Data;

/// <summary>
/// All-or-nothing writes of several files of the data folder (a document's pictures and its
/// description). Every new file is first written beside its target as a temporary and flushed;
/// then a journal naming the renames is written atomically: that is the moment the save happens.
/// The renames follow and the journal is removed. A process killed before the journal leaves
/// only temporaries (removed at the next start, the old version stays whole); one killed after
/// it has its renames finished by <see cref="RecoverAll"/> at the next start.
/// </summary>
public static partial class SaveJournal
{
    public const string Extension = ".commit";

    [GeneratedRegex(@"^\.[A-Za-z]+\.(\d{1,10})\.[0-9a-f]{8}\.commit$")]
    private static partial Regex JournalName();

    /// <summary>Runs after each rename of a save (the crash tests widen the moment with it).</summary>
    internal static Action? AfterEachMove;

    private sealed class Move
    {
        public string From { get; set; } = "";
        public string To { get; set; } = "";
    }

    private sealed class Journal
    {
        public List<Move> Moves { get; set; } = new();
    }

    /// <summary>
    /// Writes <paramref name="files"/> (paths in the data folder or one folder below it) all or none;
    /// they are renamed into place in the order given. Returns false (logged) when nothing was written.
    /// </summary>
    public static bool Write(string owner, IReadOnlyList<(string path, byte[] bytes)> files)
    {
        if (files.Count == 1) return WriteOne(owner, files[0].path, files[0].bytes);
        var temps = new List<string>();
        var journal = new Journal();
        try
        {
            foreach (var (path, bytes) in files)
            {
                try
                {
                    if (Directory.Exists(path)) throw new IOException($"a folder stands where {Path.GetFileName(path)} should go");
                    string tmp = AtomicFile.WriteTemp(path, bytes);
                    temps.Add(tmp);
                    journal.Moves.Add(new Move { From = Relative(tmp), To = Relative(path) });
                }
                catch (Exception e)
                {
                    Log.Error($"{owner} -> cannot write {Path.GetFileName(path)}: {e.Message}");
                    DataFolder.ReportWriteFailure(e);
                    foreach (var t in temps) AtomicFile.TryDelete(t);
                    return false;
                }
            }
            string journalPath = Path.Combine(DataFolder.Path, "." + owner + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + Extension);
            try
            {
                AtomicFile.WriteAllBytes(journalPath, JsonSerializer.SerializeToUtf8Bytes(journal));
            }
            catch (Exception e)
            {
                Log.Error($"{owner} -> cannot write the save journal: {e.Message}");
                DataFolder.ReportWriteFailure(e);
                foreach (var t in temps) AtomicFile.TryDelete(t);
                return false;
            }
            // from here on the save has happened; a failure below is finished at the next start
            if (!Replay(owner, journal)) return false;
            File.Delete(journalPath);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"{owner} -> the save is not finished ({e.Message}); it is finished at the next start");
            return false;
        }
    }

    private static bool WriteOne(string owner, string path, byte[] bytes)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"{owner} -> cannot write {Path.GetFileName(path)}: {e.Message}");
            DataFolder.ReportWriteFailure(e);
            return false;
        }
    }

    private static bool Replay(string owner, Journal journal)
    {
        var folders = new HashSet<string>();
        foreach (var move in journal.Moves)
        {
            string? from = Resolve(move.From), to = Resolve(move.To);
            if (from == null || to == null || Path.GetDirectoryName(from) != Path.GetDirectoryName(to)
                || !AtomicFile.IsTempName(Path.GetFileName(from), out _))
            {
                Log.Error($"{owner} -> the save journal names a file it may not move ({DocumentFiles.Printable(move.From)} to {DocumentFiles.Printable(move.To)}); skipped");
                continue;
            }
            if (!File.Exists(from)) continue; // moved before the process ended
            File.Move(from, to, overwrite: true);
            folders.Add(Path.GetDirectoryName(to)!);
            AfterEachMove?.Invoke();
        }
        foreach (var f in folders) AtomicFile.SyncDirectory(f);
        return true;
    }

    /// <summary>Finishes the saves of processes that ended half-way; returns how many.</summary>
    public static int RecoverAll()
    {
        int finished = 0;
        string folder = DataFolder.Path;
        List<string> journals;
        try { journals = Directory.EnumerateFiles(folder, ".*" + Extension).OrderBy(File.GetLastWriteTimeUtc).ToList(); }
        catch (Exception) { return 0; }
        foreach (var path in journals)
        {
            var m = JournalName().Match(Path.GetFileName(path));
            if (!m.Success || !int.TryParse(m.Groups[1].Value, out int pid)) continue;
            if (AtomicFile.WriterAlive(pid, File.GetLastWriteTimeUtc(path))) continue;
            try
            {
                var journal = JsonSerializer.Deserialize<Journal>(File.ReadAllBytes(path)) ?? new Journal();
                Replay("SaveJournal", journal);
                File.Delete(path);
                finished++;
            }
            catch (Exception e)
            {
                // written atomically, so a journal that does not read is not one of ours
                Log.Error($"SaveJournal -> cannot finish {Path.GetFileName(path)}: {e.Message}");
            }
        }
        if (finished > 0) Log.Info($"SaveJournal -> finished {finished} save(s) that a process ending half-way had left");
        return finished;
    }

    private static string Relative(string path) => Path.GetRelativePath(DataFolder.Path, path).Replace('\\', '/');

    /// <summary>A journal's name for a file: plain names in the data folder or one folder below; anything else is refused.</summary>
    private static string? Resolve(string relative)
    {
        if (string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative)) return null;
        var parts = relative.Split('/');
        if (parts.Length > 2 || parts.Any(p => p.Length == 0 || p == "." || p == ".." || p.Contains('\\'))) return null;
        return Path.Combine(new[] { DataFolder.Path }.Concat(parts).ToArray());
    }
}
