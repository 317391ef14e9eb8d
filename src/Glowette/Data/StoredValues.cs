using Glowette.Engine;
using Glowette.Engine.Storage;

namespace Glowette.Data;

/// <summary>Progress values kept in the preference store.</summary>
internal static class StoredValues
{
    /// <summary>The key under which an unreadable value of <paramref name="key"/> is kept.</summary>
    public static string AsideKey(string key) => key + ".unreadable";

    /// <summary>
    /// Keeps a stored value that cannot be read under its own key before the owner starts afresh,
    /// so that the next save does not wipe what the user had earned or bought.
    /// </summary>
    public static void KeepAside(string owner, string key, string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        PreferenceStore.SetString(AsideKey(key), text);
        PreferenceStore.Save();
        Log.Warning($"{owner} -> kept the unreadable \"{key}\" value as \"{AsideKey(key)}\"");
    }
}

/// <summary>
/// One progress object kept as indented JSON under one preference key, loaded on first use.
/// A value that cannot be read is kept aside; the one of the last good copy of the preferences
/// is used instead where it reads, else the object starts empty.
/// </summary>
internal sealed class StoredProgress<T> where T : class, new()
{
    private readonly string _key;
    private readonly string _owner;
    private readonly string _what;
    private readonly Action<T> _loaded;
    private readonly Action<T>? _forgotten;
    private T? _instance;

    /// <param name="what">What the value is, in the user's words ("your coins").</param>
    /// <param name="loaded">Tidies a loaded object and attaches it (listeners).</param>
    /// <param name="forgotten">Detaches an object that is dropped.</param>
    public StoredProgress(string key, string owner, string what, Action<T> loaded, Action<T>? forgotten = null)
    {
        _key = key;
        _owner = owner;
        _what = what;
        _loaded = loaded;
        _forgotten = forgotten;
    }

    public bool Exists => _instance != null;

    public T Get()
    {
        if (_instance != null) return _instance;
        var value = new T();
        if (PreferenceStore.HasKey(_key))
        {
            string text = PreferenceStore.GetString(_key);
            try
            {
                value = DataJson.Deserialize<T>(text);
            }
            catch (Exception e)
            {
                Log.Error($"{_owner} -> stored \"{_key}\" cannot be read ({e.Message})");
                StoredValues.KeepAside(_owner, _key, text);
                value = FromLastGoodCopy() ?? Lost();
            }
        }
        _instance = value;
        _loaded(value);
        return value;
    }

    private T? FromLastGoodCopy()
    {
        var text = PreferenceStore.GetLastGoodString(_key);
        if (text == null) return null;
        try
        {
            var value = DataJson.Deserialize<T>(text);
            Log.Warning($"{_owner} -> took \"{_key}\" from the last good copy of the preferences");
            StorageNotices.Post("value " + _key, $"The saved record of {_what} was damaged. Glowette restored it from the last good copy; the very last change may be missing.");
            return value;
        }
        catch (Exception)
        {
            return null;
        }
    }

    private T Lost()
    {
        StorageNotices.Post("value " + _key, $"The saved record of {_what} was damaged and could not be recovered, so it starts again from the beginning.");
        return new T();
    }

    public void Save()
    {
        if (_instance == null) return;
        Stage();
        PreferenceStore.Save();
    }

    /// <summary>Puts the value in the preference store without writing the file (the next write takes it along).</summary>
    public void Stage()
    {
        if (_instance != null) PreferenceStore.SetString(_key, DataJson.Serialize(_instance));
    }

    public void Forget()
    {
        if (_instance != null) _forgotten?.Invoke(_instance);
        _instance = null;
    }
}
