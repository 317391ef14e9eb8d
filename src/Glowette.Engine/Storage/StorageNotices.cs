namespace Glowette.Engine.Storage;

/// <summary>
/// Plain-words notices for the user from the storage layer (a damaged file restored, a folder that
/// cannot be written). Each kind is posted at most once per run; the app shows and takes them.
/// </summary>
public static class StorageNotices
{
    private static readonly object Gate = new();
    private static readonly List<string> Pending = new();
    private static readonly HashSet<string> Posted = new();

    /// <summary>Queues a notice; a second one of the same <paramref name="kind"/> is dropped.</summary>
    public static void Post(string kind, string text)
    {
        lock (Gate)
        {
            if (!Posted.Add(kind)) return;
            Pending.Add(text);
        }
        Log.Warning("StorageNotices -> " + text);
    }

    public static bool HasPending
    {
        get { lock (Gate) return Pending.Count > 0; }
    }

    /// <summary>The notices not shown yet, oldest first; they are not handed out again.</summary>
    public static IReadOnlyList<string> TakeAll()
    {
        lock (Gate)
        {
            var all = Pending.ToList();
            Pending.Clear();
            return all;
        }
    }

    /// <summary>Forgets every notice (tests).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Pending.Clear();
            Posted.Clear();
        }
    }
}
