using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glowette.Engine.Storage;

/// <summary>
/// The key-value preference store: one JSON object in "preferences.json" in the data folder,
/// written atomically on <see cref="Save"/>. An unreadable file is kept aside and the store starts empty.
/// Values are ints, floats and strings, as the app's progress keys need.
/// </summary>
public static class PreferenceStore
{
    public const string FileName = "preferences.json";
    private static Dictionary<string, JsonNode?>? _values;
    private static string? _loadedFrom;
    private static bool _dirty;

    private static string FilePath => System.IO.Path.Combine(DataFolder.Path, FileName);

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
        if (!File.Exists(FilePath)) return;
        try
        {
            var text = File.ReadAllText(FilePath);
            if (JsonNode.Parse(text) is not JsonObject obj) throw new JsonException("not a JSON object");
            foreach (var (k, v) in obj) _values[k] = v?.DeepClone();
        }
        catch (Exception e)
        {
            string? aside = AtomicFile.KeepAside(FilePath);
            Log.Error($"PreferenceStore -> unreadable {FileName} ({e.Message}); kept as {aside ?? "nothing"}, starting with defaults");
            _values.Clear();
        }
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

    public static void SetInt(string key, int value) { Values[key] = JsonValue.Create(value); _dirty = true; }
    public static void SetFloat(string key, float value) { Values[key] = JsonValue.Create((double)value); _dirty = true; }
    public static void SetString(string key, string value) { Values[key] = JsonValue.Create(value); _dirty = true; }

    public static void DeleteKey(string key) { if (Values.Remove(key)) _dirty = true; }

    public static void DeleteAll() { Values.Clear(); _dirty = true; }

    /// <summary>Changes not yet written to disk.</summary>
    public static bool IsDirty => _dirty;

    /// <summary>Writes the store to disk (atomically). Returns false and logs on failure.</summary>
    public static bool Save()
    {
        if (!_dirty && File.Exists(FilePath)) return true;
        try
        {
            var obj = new JsonObject();
            foreach (var (k, v) in Values) obj[k] = v?.DeepClone();
            AtomicFile.WriteAllText(FilePath, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            _dirty = false;
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"PreferenceStore -> cannot write {FileName}: {e.Message}");
            return false;
        }
    }

    /// <summary>Drops the in-memory copy so the next read loads the file again (tests).</summary>
    public static void Reload() { _values = null; _loadedFrom = null; }
}
