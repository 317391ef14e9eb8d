namespace Glowette.Engine;

/// <summary>
/// The loaded scene: its root objects and every live component, updated in a stable order
/// (the order in which components were attached).
/// </summary>
public static class Scene
{
    private static readonly List<SceneObject> _roots = new();
    private static readonly List<Component> _components = new();
    private static readonly List<Component> _pendingAdd = new();
    private static bool _updating;

    public static IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Creates a root object.</summary>
    public static SceneObject Create(string name, bool persistent = false)
    {
        var o = new SceneObject(name) { Persistent = persistent };
        _roots.Add(o);
        return o;
    }

    /// <summary>Adds an existing object with no parent as a root.</summary>
    public static T AddRoot<T>(T o) where T : SceneObject
    {
        if (o.Parent != null) throw new InvalidOperationException("a root has no parent");
        if (!_roots.Contains(o)) _roots.Add(o);
        return o;
    }

    internal static void Unroot(SceneObject o) => _roots.Remove(o);

    internal static void Register(Component c)
    {
        if (_updating) _pendingAdd.Add(c);
        else _components.Add(c);
    }

    internal static void Unregister(Component c)
    {
        _pendingAdd.Remove(c);
        // While the update loops walk the list, removing would shift the next component into the
        // current slot and skip its update; destroyed components are dropped after the loop instead.
        if (_updating) _pendingRemove = true;
        else _components.Remove(c);
    }

    private static bool _pendingRemove;

    /// <summary>The first object with the name: roots first, then their descendants.</summary>
    public static SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            int slash = name.IndexOf('/');
            var root = Find(name[..slash]);
            return root?.Find(name[(slash + 1)..]);
        }
        foreach (var r in _roots) if (r.Name == name && !r.IsDestroyed) return r;
        foreach (var r in _roots)
        {
            var d = r.FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>The first live component of the type anywhere in the scene.</summary>
    public static T? FindComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        foreach (var c in _pendingAdd) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public static IEnumerable<T> FindComponents<T>() where T : class
    {
        foreach (var c in _components.ToArray()) if (c is T t && !c.IsDestroyed) yield return t;
        foreach (var c in _pendingAdd.ToArray()) if (c is T t && !c.IsDestroyed) yield return t;
    }

    /// <summary>
    /// A singleton component on a persistent root object with a fixed name: found when it exists,
    /// created otherwise ("Project Manager", "TextureLoader", ...).
    /// </summary>
    public static T FindOrCreate<T>(string objectName) where T : Component, new()
    {
        var o = Find(objectName);
        var existing = o?.GetComponent<T>();
        if (existing != null && !existing.IsDestroyed) return existing;
        o ??= Create(objectName, persistent: true);
        return o.AddComponent<T>();
    }

    /// <summary>One frame of behaviour: Start for new components, Update, routines, tweens, LateUpdate.</summary>
    public static void Tick()
    {
        _updating = true;
        try
        {
            // Start runs before the first Update of each component, including ones added this frame.
            for (int i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                if (c._started || !c.IsActiveAndEnabled) continue;
                long t = FrameTrace.Start();
                c.InternalStart();
                FrameTrace.Item(t, "start", c);
            }
            for (int i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                if (!c.IsActiveAndEnabled || !c._started) continue;
                long t = FrameTrace.Start();
                c.InternalUpdate();
                FrameTrace.Item(t, "update", c);
            }
        }
        finally
        {
            _updating = false;
            FlushPending();
        }
        Routines.Tick();
        Tweens.Tick();
        _updating = true;
        try
        {
            for (int i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                if (!c.IsActiveAndEnabled || !c._started) continue;
                long t = FrameTrace.Start();
                c.InternalLateUpdate();
                FrameTrace.Item(t, "late update", c);
            }
        }
        finally
        {
            _updating = false;
            FlushPending();
        }
    }

    /// <summary>Called by the frame loop after drawing: resumes routines waiting for the end of the frame.</summary>
    public static void EndOfFrame() => Routines.TickEndOfFrame();

    private static void FlushPending()
    {
        if (_pendingRemove)
        {
            _pendingRemove = false;
            _components.RemoveAll(c => c._destroyed);
        }
        if (_pendingAdd.Count == 0) return;
        _components.AddRange(_pendingAdd);
        _pendingAdd.Clear();
    }

    /// <summary>Destroys every object (tests, shutdown).</summary>
    public static void Clear()
    {
        foreach (var r in _roots.ToArray()) r.Destroy();
        _roots.Clear();
        _components.Clear();
        _pendingAdd.Clear();
        Routines.Clear();
        Tweens.Clear();
    }

    private static readonly HashSet<string> _reported = new();

    /// <summary>Logs an exception thrown by a component hook; the same place is logged once a second at most.</summary>
    public static void ReportException(object source, string where, Exception e)
    {
        string key = source.GetType().Name + "." + where + ":" + e.GetType().Name;
        if (_reported.Count > 500) _reported.Clear();
        if (_reported.Add(key + ":" + (long)Time.RealTimeSinceStart))
            Log.Error($"{source.GetType().Name} -> exception in {where}: {e}");
    }
}
