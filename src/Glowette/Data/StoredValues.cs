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
