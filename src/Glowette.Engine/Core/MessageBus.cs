namespace Glowette.Engine;

/// <summary>Untyped base so that broadcasters of every message class share one table.</summary>
public abstract class MessageBroadCasterBase
{
}

/// <summary>
/// The listeners of one message class, called in registration order. The list never changes
/// while a delivery walks it: additions and removals requested during a delivery are applied,
/// in the order they were asked for, when the outermost delivery of this class ends.
/// </summary>
public sealed class MessageBroadCaster<T> : MessageBroadCasterBase where T : Message
{
    private readonly List<Action<T>?> _callbacks = new();
    private readonly List<Action<T>?> _callbacksToRemove = new();
    private readonly List<Action<T>?> _callbacksToAdd = new();
    private bool _broadCasting;
    private int _depth;

    public bool IsBroadCasting => _broadCasting;

    /// <summary>Number of registered listeners (pending changes not counted).</summary>
    public int Count => _callbacks.Count;

    public void AddListener(Action<T>? callback)
    {
        if (IsRegistered(callback))
        {
            Log.Error("MessageBroadCaster<" + typeof(T).Name + "> -> already contains callback ["
                + callback?.Target + "." + callback?.Method.Name + "]");
            return;
        }
        if (_broadCasting) _callbacksToAdd.Add(callback);
        else _callbacks.Add(callback);
    }

    public void RemoveListener(Action<T>? callback)
    {
        if (!_broadCasting)
        {
            RemoveFirst(_callbacks, callback);
            return;
        }
        // A listener added during this delivery and removed again never joins the list.
        if (!RemoveFirst(_callbacksToAdd, callback))
            _callbacksToRemove.Add(callback);
    }

    public void BroadCast(T message)
    {
        _depth++;
        _broadCasting = true;
        try
        {
            // Indexed walk: no enumerator, no copy, nothing allocated per broadcast.
            var list = _callbacks;
            for (int i = 0; i < list.Count; i++)
            {
                var callback = list[i];
                if (callback == null)
                {
                    Log.Error("MessageBroadCaster<" + typeof(T).Name + "> -> callback == null");
                    continue;
                }
                long t = FrameTrace.Start();
                callback(message);
                FrameTrace.Item(t, "message", callback, message);
            }
        }
        finally
        {
            if (--_depth == 0)
            {
                _broadCasting = false;
                ApplyPending();
            }
        }
    }

    private void ApplyPending()
    {
        if (_callbacksToRemove.Count > 0)
        {
            foreach (var callback in _callbacksToRemove) RemoveFirst(_callbacks, callback);
            _callbacksToRemove.Clear();
        }
        if (_callbacksToAdd.Count > 0)
        {
            _callbacks.AddRange(_callbacksToAdd);
            _callbacksToAdd.Clear();
        }
    }

    private bool IsRegistered(Action<T>? callback)
    {
        if (_callbacksToAdd.Contains(callback)) return true;
        if (!_callbacks.Contains(callback)) return false;
        // Registered but due to leave at the end of this delivery: may be added again.
        return !_callbacksToRemove.Contains(callback);
    }

    private static bool RemoveFirst(List<Action<T>?> list, Action<T>? callback)
    {
        int index = list.IndexOf(callback);
        if (index < 0) return false;
        list.RemoveAt(index);
        return true;
    }
}

/// <summary>
/// Base of every bus message, and the bus itself: listeners register for an exact message
/// class and are called synchronously, in registration order, when that class is broadcast.
/// The key is the class named at the call, so a listener of a base class hears nothing of a
/// derived class. Main thread only.
/// </summary>
public abstract class Message
{
    private static readonly Dictionary<Type, MessageBroadCasterBase> s_instances = new();

    public static void AddListener<T>(Action<T> callback) where T : Message =>
        GetBroadcasterInstance<T>().AddListener(callback);

    public static void RemoveListener<T>(Action<T> callback) where T : Message =>
        GetBroadcasterInstance<T>().RemoveListener(callback);

    public static void BroadCast<T>(T message) where T : Message =>
        GetBroadcasterInstance<T>().BroadCast(message);

    public static MessageBroadCaster<T> GetBroadcasterInstance<T>() where T : Message
    {
        var cached = Slot<T>.Instance;
        if (cached != null) return cached;
        if (!s_instances.TryGetValue(typeof(T), out var found))
        {
            found = new MessageBroadCaster<T>();
            s_instances.Add(typeof(T), found);
        }
        return Slot<T>.Instance = (MessageBroadCaster<T>)found;
    }

    // A per-class shortcut to the table's entry, so a broadcast costs no dictionary lookup.
    private static class Slot<T> where T : Message
    {
        public static MessageBroadCaster<T>? Instance;
    }
}
