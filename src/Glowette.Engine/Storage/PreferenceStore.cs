using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glowette.Engine.Storage;

/// <summary>
/// The key-value preference store: one JSON object in "preferences.json" in the data folder,
/// written atomically on <see cref="Save"/>. The copy that was good before the last save is kept
/// beside it as "preferences.json.last-good"; a current file that cannot be read is kept aside and
/// the store is rebuilt from the last good copy and whatever whole values the damaged file still
/// holds. Values are ints, floats and strings, as the app's progress keys need.
/// </summary>
public static class PreferenceStore
{
    public const string FileName = "preferences.json";
    public const string LastGoodFileName = FileName + ".last-good";
    /// <summary>A larger file is not read (it is kept aside as damaged).</summary>
    public const long MaxFileBytes = 8L << 20;
    /// <summary>A longer string value is refused, so that one runaway value cannot stop every later save.</summary>
    public const int MaxValueChars = 1 << 20;
    /// <summary>After a refused write the store waits this long before it writes again.</summary>
    public const double RetryAfterSeconds = 60;

    private static Dictionary<string, JsonNode?>? _values;
    private static string? _loadedFrom;
    private static bool _dirty;
    // the text of the file as last read whole or written; it becomes the last good copy at the next save
    private static string? _goodText;
    private static string? _lastGoodOnDisk;
    private static DateTime _writeRefusedAt = DateTime.MinValue;

    private static string FilePath => System.IO.Path.Combine(DataFolder.Path, FileName);
    private static string LastGoodPath => System.IO.Path.Combine(DataFolder.Path, LastGoodFileName);

    private static Dictionary<string, JsonNode?> Values
    {
        get
        {
            if (_values == null || _loadedFrom != FilePath) Load();
            return _values!;
        }
    }

    private static void Load()
    {
        _values = new Dictionary<string, JsonNode?>();
        _loadedFrom = FilePath;
        _dirty = false;
        _goodText = null;
        _lastGoodOnDisk = null;
        _writeRefusedAt = DateTime.MinValue;
        if (!File.Exists(FilePath))
        {
            // a save killed between writing the last good copy and the current file leaves only the former
            if (File.Exists(LastGoodPath) && TryRead(LastGoodPath, out var restored, out _, out var restoredText))
            {
                Log.Warning($"PreferenceStore -> no {FileName}, restored the last good copy");
                foreach (var (k, v) in restored) _values[k] = v;
                _lastGoodOnDisk = restoredText;
                _dirty = true;
            }
            return;
        }
        if (TryRead(FilePath, out var obj, out var why, out var text))
        {
            foreach (var (k, v) in obj) _values[k] = v;
            _goodText = text;
            return;
        }
        Recover(why);
    }

    /// <summary>Rebuilds the store from the last good copy and the whole values of the damaged file; tells the user what happened.</summary>
    private static void Recover(string why)
    {
        var salvaged = Salvage(FilePath, out int lost);
        string? aside = AtomicFile.KeepAside(FilePath);
        string asideName = aside == null ? "nothing" : System.IO.Path.GetFileName(aside);
        Log.Error($"PreferenceStore -> unreadable {FileName} ({why}); kept as {asideName}");

        bool haveLastGood = TryRead(LastGoodPath, out var lastGood, out _, out var lastGoodText);
        if (haveLastGood)
        {
            foreach (var (k, v) in lastGood) _values![k] = v;
            _lastGoodOnDisk = lastGoodText;
        }
        // values still whole in the damaged file are newer than the last good copy
        foreach (var (k, v) in salvaged) _values![k] = v;

        if (haveLastGood || salvaged.Count > 0)
        {
            Log.Warning($"PreferenceStore -> restored {_values!.Count} value(s) ({(haveLastGood ? "from the last good copy" : "no last good copy")}, {salvaged.Count} still whole in the damaged file)");
            StorageNotices.Post("preferences", haveLastGood
                ? "Your saved settings were damaged. Glowette restored them from the last good copy; the very last change may be missing."
                : "Your saved settings were damaged. Glowette recovered what it could; some coins, progress or settings may be missing.");
            _dirty = true;
        }
        else
        {
            Log.Error("PreferenceStore -> nothing could be recovered; starting with defaults");
            StorageNotices.Post("preferences",
                "Your saved settings were damaged and could not be recovered, so coins, progress and the chosen doll start again from the beginning. "
                + $"The damaged file was kept as {asideName} in the data folder.");
        }
    }

    private static bool TryRead(string path, out JsonObject obj, out string why, out string text)
    {
        obj = new JsonObject();
        why = "";
        text = "";
        try
        {
            if (!File.Exists(path)) { why = "missing"; return false; }
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes) { why = $"{length} bytes, over the limit of {MaxFileBytes}"; return false; }
            text = File.ReadAllText(path);
            if (text.Trim().Length == 0) { why = "the file is empty"; return false; }
            if (JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 64 }) is not JsonObject o) { why = "not a JSON object"; return false; }
            // detach each value from the parsed document
            foreach (var key in o.Select(p => p.Key).ToList())
            {
                var v = o[key];
                o.Remove(key);
                if (IsAcceptable(v)) obj[key] = v;
                else Log.Warning($"PreferenceStore -> dropping the stored value of \"{key}\" in {System.IO.Path.GetFileName(path)}: not a number or a text of at most {MaxValueChars} characters");
            }
            return true;
        }
        catch (Exception e)
        {
            why = e.Message;
            return false;
        }
    }

    private static bool IsAcceptable(JsonNode? v) =>
        v is JsonValue jv && (!jv.TryGetValue<string>(out var s) || s.Length <= MaxValueChars);

    /// <summary>The top-level values of a damaged file that are whole: each followed by a comma or the closing brace.</summary>
    private static Dictionary<string, JsonNode?> Salvage(string path, out int lost)
    {
        var found = new Dictionary<string, JsonNode?>();
        lost = 0;
        byte[] bytes;
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes) return found;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception) { return found; }
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        var reader = new Utf8JsonReader(span, new JsonReaderOptions { MaxDepth = 64 });
        string? pendingKey = null;
        JsonNode? pendingValue = null;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return found;
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject) break;
                if (reader.TokenType != JsonTokenType.PropertyName) break;
                // the previous value is whole: a property follows it
                if (pendingKey != null) found[pendingKey] = pendingValue;
                pendingKey = reader.GetString()!;
                if (!reader.Read()) break;
                int start = (int)reader.TokenStartIndex;
                reader.Skip();
                var node = JsonNode.Parse(span[start..(int)reader.BytesConsumed]);
                pendingValue = IsAcceptable(node) ? node : null;
                if (pendingValue == null) { pendingKey = null; lost++; }
            }
            if (reader.TokenType == JsonTokenType.EndObject && pendingKey != null) found[pendingKey] = pendingValue;
        }
        catch (Exception)
        {
            // cut or broken from here on; the value read last may be cut short
            if (pendingKey != null) lost++;
        }
        return found;
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0)
    {
        if (Values.TryGetValue(key, out var n) && n is JsonValue v)
        {
            if (v.TryGetValue<int>(out var i)) return i;
            if (v.TryGetValue<double>(out var d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        }
        return defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        if (Values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<double>(out var d)) return (float)d;
        return defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        if (Values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<string>(out var s)) return s;
        return defaultValue;
    }

    /// <summary>The value of <paramref name="key"/> in the last good copy on disk, if there is one (for a value that no longer reads).</summary>
    public static string? GetLastGoodString(string key)
    {
        if (!TryRead(LastGoodPath, out var obj, out _, out _)) return null;
        return obj[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
    }

    public static void SetInt(string key, int value) { Values[key] = JsonValue.Create(value); _dirty = true; }
    public static void SetFloat(string key, float value) { Values[key] = JsonValue.Create((double)value); _dirty = true; }

    /// <summary>Stores a text; one longer than <see cref="MaxValueChars"/> is refused (logged) and the stored value stays.</summary>
    public static bool SetString(string key, string value)
    {
        if (value != null && value.Length > MaxValueChars)
        {
            Log.Error($"PreferenceStore -> refusing a value of {value.Length} characters for \"{key}\" (at most {MaxValueChars}); the stored value stays");
            return false;
        }
        Values[key] = JsonValue.Create(value);
        _dirty = true;
        return true;
    }

    public static void DeleteKey(string key) { if (Values.Remove(key)) _dirty = true; }

    public static void DeleteAll() { Values.Clear(); _dirty = true; }

    /// <summary>Changes not yet written to disk.</summary>
    public static bool IsDirty => _dirty;

    /// <summary>Writes the store to disk (atomically). Returns false and logs on failure.</summary>
    public static bool Save()
    {
        var values = Values;
        if (!_dirty && File.Exists(FilePath)) return true;
        if (_writeRefusedAt != DateTime.MinValue && (DateTime.UtcNow - _writeRefusedAt).TotalSeconds < RetryAfterSeconds) return false;
        try
        {
            var obj = new JsonObject();
            foreach (var (k, v) in values) obj[k] = v?.DeepClone();
            string text = obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            if (_goodText != null && _goodText != _lastGoodOnDisk && _goodText != text)
            {
                AtomicFile.WriteAllBytes(LastGoodPath, Encoding.UTF8.GetBytes(_goodText));
                _lastGoodOnDisk = _goodText;
            }
            AtomicFile.WriteAllText(FilePath, text);
            _goodText = text;
            _dirty = false;
            if (_writeRefusedAt != DateTime.MinValue) Log.Info($"PreferenceStore -> {FileName} can be written again");
            _writeRefusedAt = DateTime.MinValue;
            return true;
        }
        catch (Exception e)
        {
            bool first = _writeRefusedAt == DateTime.MinValue;
            _writeRefusedAt = DateTime.UtcNow;
            if (first)
            {
                Log.Error($"PreferenceStore -> cannot write {FileName}: {e.Message}; trying again in {RetryAfterSeconds:0} s");
                DataFolder.ReportWriteFailure(e);
            }
            return false;
        }
    }

    /// <summary>Drops the in-memory copy so the next read loads the file again (tests).</summary>
    public static void Reload() { _values = null; _loadedFrom = null; }
}
