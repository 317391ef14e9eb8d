using System.Text.Json;
using Glowette.Engine;
using Glowette.Engine.Storage;

namespace Glowette.Data;

/// <summary>Settings shared by the document stores.</summary>
public static class DocumentStores
{
    /// <summary>
    /// A container file larger than this is split at the next save: each document's description
    /// moves into its own file in a folder named after the store, so that a save writes only the
    /// document it changes.
    /// </summary>
    public static long SplitThresholdBytes = 4L << 20;

    /// <summary>A container or record file larger than this is not read (it is treated as damaged).</summary>
    public static long MaxFileBytes = 512L << 20;
}

/// <summary>
/// One kind of document: a container file "NAME.json" holding the list of records (or, once the
/// store is large, a folder "NAME/" with one file a record), and JPEG files named after each
/// record's time-stamp name plus a suffix, all in the data folder. Saves of a record with its
/// pictures are all or nothing (<see cref="SaveJournal"/>).
/// </summary>
public sealed class DocumentStore<TRecord, TContainer> where TRecord : class, new() where TContainer : class, new()
{
    public string Owner { get; }
    public string FileName { get; }
    private readonly string _member;
    private readonly Func<TContainer, List<TRecord>> _list;
    private readonly Func<List<TRecord>, TContainer> _make;
    private readonly Func<TRecord, string> _name;
    private readonly Func<string, bool> _isPictureSuffix;

    public DocumentStore(string owner, string member, Func<TContainer, List<TRecord>> list, Func<List<TRecord>, TContainer> make,
        Func<TRecord, string> name, Func<string, bool> isPictureSuffix)
    {
        Owner = owner;
        FileName = owner + ".json";
        _member = member;
        _list = list;
        _make = make;
        _name = name;
        _isPictureSuffix = isPictureSuffix;
    }

    private string BasePath => Path.Combine(DataFolder.Path, FileName);

    /// <summary>The folder of one file a record, once the store has been split.</summary>
    public string SplitFolder => Path.Combine(DataFolder.Path, Owner);

    public bool IsSplit => Directory.Exists(SplitFolder);

    private string RecordPath(string name) => Path.Combine(SplitFolder, name + ".json");

    public string? PicturePath(string name, string suffix) => DocumentFiles.PathFor(Owner, name, suffix);

    public string? PictureUrl(string name, string suffix) => DocumentFiles.UrlFor(Owner, name, suffix);

    // ---- reading

    private sealed class Loaded
    {
        public List<TRecord> List = new();
        /// <summary>The file exists but could not be read whole: a copy is kept aside before it is written.</summary>
        public bool Unreadable;
    }

    // The container file as the last listing read it, with its records: the library lists the same file
    // again and again and parsing is nearly all of the time. Only a file with exactly those bytes is
    // answered from here (with copies), so the file stays the one truth.
    private (byte[] Bytes, TRecord?[] Records)? _listed;
    private readonly object _listedLock = new();

    private static TRecord? Copy(TRecord? r) => r is ICloneable<TRecord> c ? c.Clone() : r;

    /// <summary>Copies of the listed records when the file holds exactly the bytes they were read from, else null.</summary>
    private List<TRecord>? SameAsListed(string path, long length)
    {
        (byte[] Bytes, TRecord?[] Records) seen;
        lock (_listedLock)
        {
            if (_listed is not { } l || l.Bytes.Length != length) return null;
            seen = l;
        }
        // read into a pooled buffer: the file is megabytes and is compared, not kept
        byte[] buffer = System.Buffers.ArrayPool<byte>.Shared.Rent((int)length + 1);
        try
        {
            int read = 0;
            using (var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan))
                for (int n; read < buffer.Length && (n = f.Read(buffer, read, buffer.Length - read)) > 0;) read += n;
            if (!buffer.AsSpan(0, read).SequenceEqual(seen.Bytes)) return null;
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
        var copies = new List<TRecord>(seen.Records.Length);
        foreach (var r in seen.Records) copies.Add(Copy(r)!);
        return copies;
    }

    private Loaded LoadBase(bool listing = false)
    {
        var result = new Loaded();
        string path = BasePath;
        byte[]? bytes = null;
        try
        {
            if (!File.Exists(path))
            {
                Log.Info($"{Owner} -> no {FileName} yet, starting with an empty list");
                return result;
            }
            long length = new FileInfo(path).Length;
            if (length > DocumentStores.MaxFileBytes) throw new JsonException($"the file is {length} bytes, more than can be read");
            bool cacheable = listing && typeof(ICloneable<TRecord>).IsAssignableFrom(typeof(TRecord)) && length <= DocumentStores.SplitThresholdBytes;
            if (cacheable && SameAsListed(path, length) is { } copies)
            {
                result.List = copies;
                return result;
            }
            bytes = File.ReadAllBytes(path);
            if (bytes.AsSpan().Trim(" \t\r\n"u8).IsEmpty) throw new JsonException("the file is empty");
            result.List = _list(DataJson.Deserialize<TContainer>(bytes)) ?? new();
            if (cacheable)
            {
                var kept = result.List.Select(Copy).ToArray();
                lock (_listedLock) _listed = (bytes, kept);
            }
        }
        catch (Exception e)
        {
            Log.Error($"{Owner} -> cannot read {FileName}: {e.Message}");
            result.List = Salvage(bytes);
            result.Unreadable = true;
        }
        return result;
    }

    /// <summary>
    /// The records of a damaged file that still read whole (those before a cut, and all but the
    /// ones with wrong member types), so that they stay listed and are written into the new file.
    /// </summary>
    private List<TRecord> Salvage(byte[]? bytes)
    {
        var list = new List<TRecord>();
        if (bytes == null || bytes.Length == 0) return list;
        int bad = 0;
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        var reader = new Utf8JsonReader(span, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 64 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return list;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool wanted = reader.ValueTextEquals(_member);
                if (!reader.Read()) break;
                if (!wanted || reader.TokenType != JsonTokenType.StartArray) { reader.Skip(); continue; }
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    int start = (int)reader.TokenStartIndex;
                    reader.Skip(); // throws where the text is cut
                    var slice = span[start..(int)reader.BytesConsumed];
                    try
                    {
                        var record = JsonSerializer.Deserialize<TRecord>(slice, DataJson.Options);
                        if (record != null) list.Add(record);
                    }
                    catch (JsonException) { bad++; }
                }
                break;
            }
        }
        catch (JsonException)
        {
            // the rest of the file is cut or broken
        }
        if (list.Count > 0)
            Log.Error($"{Owner} -> recovered {list.Count} record(s) from the damaged {FileName}" + (bad > 0 ? $"; {bad} unreadable record(s) left out" : ""));
        return list;
    }

    private TRecord? ReadRecordFile(string path, out bool unreadable)
    {
        unreadable = false;
        try
        {
            if (!File.Exists(path)) return null;
            if (new FileInfo(path).Length > DocumentStores.MaxFileBytes) throw new JsonException("the file is too large");
            var record = _list(DataJson.Deserialize<TContainer>(File.ReadAllBytes(path)))?.FirstOrDefault();
            if (record == null) throw new JsonException("no record in the file");
            return record;
        }
        catch (Exception e)
        {
            Log.Error($"{Owner} -> cannot read {Owner}/{Path.GetFileName(path)}: {e.Message}");
            unreadable = true;
            return null;
        }
    }

    private IEnumerable<string> SplitNames()
    {
        if (!IsSplit) return Array.Empty<string>();
        return Directory.EnumerateFiles(SplitFolder, "*.json")
            .Select(p => Path.GetFileNameWithoutExtension(p))
            .Where(DocumentFiles.IsValidName)
            .Order(StringComparer.Ordinal);
    }

    /// <summary>Every record in order (the container file's, then the split folder's by name), those with a bad name left out.</summary>
    public List<TRecord> All()
    {
        var list = LoadBase(listing: true).List;
        if (IsSplit)
        {
            var index = new Dictionary<string, int>();
            for (int i = 0; i < list.Count; i++)
                if (list[i] != null) index.TryAdd(_name(list[i]), i);
            foreach (var name in SplitNames())
            {
                var record = ReadRecordFile(RecordPath(name), out _);
                if (record == null || _name(record) != name) continue;
                if (index.TryGetValue(name, out int at)) list[at] = record;
                else list.Add(record);
            }
        }
        return list.Where(Usable).ToList();
    }

    private bool Usable(TRecord? r)
    {
        if (r == null) return false;
        if (DocumentFiles.IsValidName(_name(r))) return true;
        Log.Error($"{Owner} -> skipping a record named \"{DocumentFiles.Printable(_name(r))}\" in {FileName}: not a document name");
        return false;
    }

    // ---- saving

    /// <summary>
    /// Saves one document: <paramref name="takeOver"/> copies it into the stored record (or a new
    /// one: the flag is true), then <paramref name="pictures"/> gives the picture files (suffix and
    /// bytes); the pictures and the description are written all or none. <paramref name="missing"/>
    /// says what the document lacks to be saved, if anything. Errors are logged and give false.
    /// </summary>
    public bool Save(TRecord? doc, Action<TRecord, bool> takeOver, Func<TRecord, IEnumerable<(string suffix, byte[] bytes)>>? pictures = null,
        Func<TRecord, string?>? missing = null)
    {
        string name = doc == null ? "" : _name(doc);
        try
        {
            if (doc == null) { Log.Error($"{Owner} -> asked to save nothing"); return false; }
            if (PicturePath(name, ".json") == null) return false;
            if (missing?.Invoke(doc) is { } lack)
            {
                Log.Error($"{Owner} -> {name} {lack}; not saved");
                return false;
            }
            return SaveChecked(name, takeOver, pictures);
        }
        catch (Exception e)
        {
            Log.Error($"{Owner} -> cannot save {DocumentFiles.Printable(name)}: {e.Message}");
            return false;
        }
    }

    private bool SaveChecked(string name, Action<TRecord, bool> takeOver, Func<TRecord, IEnumerable<(string suffix, byte[] bytes)>>? pictures)
    {
        if (!IsSplit && BaseIsLarge()) Split();

        var files = new List<(string path, byte[] bytes)>();
        TRecord target;
        bool isNew;
        if (IsSplit)
        {
            string recordPath = RecordPath(name);
            var existing = ReadRecordFile(recordPath, out bool unreadable);
            if (unreadable && !CopyAside(recordPath)) return false;
            existing ??= FindOne(LoadBase().List, name, out _);
            target = existing ?? new TRecord();
            isNew = existing == null;
            takeOver(target, isNew);
            var description = DataJson.SerializeToUtf8Bytes(_make(new List<TRecord> { target }));
            AddPictures(files, target, name, pictures);
            files.Add((recordPath, description));
        }
        else
        {
            var loaded = LoadBase();
            var existing = FindOne(loaded.List, name, out bool duplicate);
            if (duplicate) return false;
            target = existing ?? new TRecord();
            isNew = existing == null;
            takeOver(target, isNew);
            if (isNew) loaded.List.Add(target);
            AddPictures(files, target, name, pictures);
            if (loaded.Unreadable && !CopyAside(BasePath)) return false;
            files.Add((BasePath, DataJson.SerializeToUtf8Bytes(_make(loaded.List))));
        }
        return SaveJournal.Write(Owner, files);
    }

    private void AddPictures(List<(string, byte[])> files, TRecord record, string name, Func<TRecord, IEnumerable<(string suffix, byte[] bytes)>>? pictures)
    {
        if (pictures == null) return;
        foreach (var (suffix, bytes) in pictures(record)) files.Add((PicturePath(name, suffix)!, bytes));
    }

    private TRecord? FindOne(List<TRecord> list, string key, out bool duplicate)
    {
        TRecord? found = null;
        duplicate = false;
        foreach (var r in list)
        {
            if (r == null || _name(r) != key) continue;
            if (found != null)
            {
                duplicate = true;
                Log.Error($"{Owner} -> more than one record named {key} in the file");
                return null;
            }
            found = r;
        }
        return found;
    }

    /// <summary>Keeps a copy of an unreadable file as NAME.unreadable-TIMESTAMP before a new one replaces it.</summary>
    private bool CopyAside(string path)
    {
        if (!File.Exists(path)) return true;
        try
        {
            string stamp = DateTime.Now.ToString("yyyyMMddHHmmss");
            string target = path + ".unreadable-" + stamp;
            for (int n = 2; File.Exists(target); n++) target = path + ".unreadable-" + stamp + "-" + n;
            File.Copy(path, target);
            Log.Warning($"{Owner} -> kept the unreadable {Path.GetFileName(path)} as {Path.GetFileName(target)}");
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"{Owner} -> cannot keep the unreadable {Path.GetFileName(path)} aside ({e.Message}); not writing over it");
            return false;
        }
    }

    private bool WriteBase(List<TRecord> list, bool unreadable)
    {
        try
        {
            if (unreadable && !CopyAside(BasePath)) return false;
            AtomicFile.WriteAllBytes(BasePath, DataJson.SerializeToUtf8Bytes(_make(list)));
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"{Owner} -> cannot write {FileName}: {e.Message}");
            DataFolder.ReportWriteFailure(e);
            return false;
        }
    }

    private bool BaseIsLarge()
    {
        try { return File.Exists(BasePath) && new FileInfo(BasePath).Length > DocumentStores.SplitThresholdBytes; }
        catch (IOException) { return false; }
    }

    /// <summary>
    /// Moves every record of the container file into its own file in the split folder, then empties
    /// the container file. Safe to repeat: records already moved are written again, and until the
    /// container is emptied the folder's copies (equal to the container's) are the ones read.
    /// </summary>
    private bool Split()
    {
        var loaded = LoadBase();
        if (loaded.Unreadable) return false;
        var names = new HashSet<string>();
        foreach (var r in loaded.List)
        {
            if (r == null || !DocumentFiles.IsValidName(_name(r))) continue;
            if (!names.Add(_name(r)))
            {
                Log.Error($"{Owner} -> more than one record named {_name(r)} in {FileName}; the store stays in one file");
                return false;
            }
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            Directory.CreateDirectory(SplitFolder);
            var already = new HashSet<string>(SplitNames());
            foreach (var r in loaded.List)
            {
                if (r == null || !DocumentFiles.IsValidName(_name(r)) || already.Contains(_name(r))) continue;
                string path = RecordPath(_name(r));
                string tmp = AtomicFile.WriteTemp(path, DataJson.SerializeToUtf8Bytes(_make(new List<TRecord> { r })), flush: false);
                File.Move(tmp, path, overwrite: true);
            }
            // one flush of the whole file system for all the new files, before the container is emptied
            AtomicFile.SyncFileSystem(SplitFolder);
            AtomicFile.WriteAllBytes(BasePath, DataJson.SerializeToUtf8Bytes(_make(new List<TRecord>())));
            Log.Info($"{Owner} -> {FileName} holds {loaded.List.Count} records: moved them into {Owner}/, one file a document ({watch.ElapsedMilliseconds} ms)");
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"{Owner} -> cannot split {FileName}: {e.Message}");
            DataFolder.ReportWriteFailure(e);
            return false;
        }
    }

    // ---- deleting

    /// <summary>Removes the record named <paramref name="name"/> (the last if there are several) and the pictures of every match.</summary>
    public void Delete(string name, Func<TRecord, IEnumerable<string>> suffixes)
    {
        var gone = new List<TRecord>();
        var loaded = LoadBase();
        TRecord? last = null;
        foreach (var record in loaded.List)
        {
            if (record == null || _name(record) != name) continue;
            gone.Add(record);
            last = record;
        }
        bool inBase = last != null;
        if (last != null) loaded.List.Remove(last);
        if (IsSplit && DocumentFiles.IsValidName(name))
        {
            string path = RecordPath(name);
            var record = ReadRecordFile(path, out _);
            if (record != null) gone.Add(record);
            if (File.Exists(path)) DocumentFiles.DeleteIfExists(Owner, path);
        }
        // the description goes first: pictures that outlive it are removed at the next start
        if (inBase || !IsSplit) WriteBase(loaded.List, loaded.Unreadable);
        foreach (var record in gone) DeletePictures(record, suffixes);
    }

    public void DeleteAll(Func<TRecord, IEnumerable<string>> suffixes)
    {
        var records = All();
        var loaded = LoadBase();
        if (IsSplit)
            foreach (var name in SplitNames().ToList()) DocumentFiles.DeleteIfExists(Owner, RecordPath(name));
        WriteBase(new List<TRecord>(), loaded.Unreadable);
        foreach (var record in loaded.List.Concat(records)) if (record != null) DeletePictures(record, suffixes);
    }

    private void DeletePictures(TRecord record, Func<TRecord, IEnumerable<string>> suffixes)
    {
        string name = _name(record);
        if (!DocumentFiles.IsValidName(name))
        {
            Log.Error($"{Owner} -> not deleting files of a record named \"{DocumentFiles.Printable(name)}\": not a document name");
            return;
        }
        foreach (var suffix in suffixes(record)) DocumentFiles.DeleteIfExists(Owner, PicturePath(name, suffix));
    }

    // ---- start-up

    /// <summary>
    /// Start-up clean-up (after <see cref="SaveJournal.RecoverAll"/>): finishes a split left half-way and
    /// removes the pictures that no record names. Nothing is removed while the container cannot be read.
    /// </summary>
    public int RemoveLeftovers()
    {
        var loaded = LoadBase();
        if (loaded.Unreadable)
        {
            Log.Warning($"{Owner} -> {FileName} cannot be read; its pictures are left alone");
            return 0;
        }
        // a split left half-way is finished, and a large container split now rather than in a save
        if ((IsSplit && loaded.List.Count > 0) || (!IsSplit && BaseIsLarge())) Split();
        var names = new HashSet<string>(loaded.List.Where(r => r != null).Select(_name));
        names.UnionWith(SplitNames());
        int removed = 0;
        foreach (var path in Directory.EnumerateFiles(DataFolder.Path, "*.jpg"))
        {
            string file = Path.GetFileName(path);
            if (file.Length < 18) continue;
            string name = file[..14];
            if (!DocumentFiles.IsValidName(name) || names.Contains(name) || !_isPictureSuffix(file[14..])) continue;
            if (AtomicFile.TryDelete(path)) removed++;
        }
        if (removed > 0) Log.Info($"{Owner} -> removed {removed} picture(s) that no document names");
        return removed;
    }
}

/// <summary>What the app does with the data folder when it starts.</summary>
public static class DataStartup
{
    /// <summary>
    /// Finishes saves cut short, removes temporaries whose writer is gone and pictures no document names;
    /// in <paramref name="otherFolders"/> (the album) only the temporaries of the app's writes.
    /// </summary>
    public static void Run(params string[] otherFolders)
    {
        var steps = new (string what, Func<int> step)[]
        {
            ("saves cut short", SaveJournal.RecoverAll),
            ("temporary files", () => AtomicFile.RemoveStaleTemps(DataFolder.Path)),
            ("project pictures", Projects.Store.RemoveLeftovers),
            ("magazine pictures", Magazines.Store.RemoveLeftovers),
            ("collage pictures", Collages.Store.RemoveLeftovers),
            ("temporary files elsewhere", () => otherFolders.Sum(f => AtomicFile.RemoveStaleTemps(f, subfolders: false))),
        };
        foreach (var (what, step) in steps)
        {
            try { step(); }
            catch (Exception e) { Log.Error($"DataStartup -> clean-up of {what} stopped: {e.Message}"); }
        }
    }
}
