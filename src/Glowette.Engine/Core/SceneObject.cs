/*
 * Holds the scene tree: each object has an ordered child list, its own active flag, a transform
 * and components. SetActive and SetParent compare ActiveInHierarchy, worked out by walking up the
 * parents, before and after the change, and pass a difference down the subtree as InternalEnable
 * or InternalDisable calls. Components are also registered with Scene, whose Tick updates them.
 * Being a root is recorded in Scene, so a new object becomes one only through Scene.Create or
 * Scene.AddRoot. Destroy takes a subtree down from the leaves up.
 */
using System.Numerics;

namespace Glowette.Engine;

/// <summary>
/// An object of the scene: a name, a parent and children, an active flag, a local transform
/// and components. UI elements derive from it.
/// </summary>
public class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    internal bool _destroyed;

    public string Name { get; set; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Local position; objects hidden from the AR view are moved to (0, 0, 10000).</summary>
    public Vector3 LocalPosition { get; set => Redraw.Set(ref field, value); }
    public Quaternion LocalRotation { get; set => Redraw.Set(ref field, value); } = Quaternion.Identity;
    public Vector3 LocalScale { get; set => Redraw.Set(ref field, value); } = Vector3.One;

    /// <summary>Objects that survive scene changes (singletons found by name).</summary>
    public bool Persistent { get; set; }

    public SceneObject(string name) { Name = name; }

    public bool IsDestroyed => _destroyed;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active when this object and every ancestor are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o._activeSelf || o._destroyed) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        Redraw.Request();
        // Under an inactive parent both readings are false, so only the flag changes and no hook
        // runs; activating the parent reaches this object later.
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) NotifyActiveChanged(isActive);
    }

    private void NotifyActiveChanged(bool active)
    {
        // Walks a copy, since the hooks may add or remove components.
        foreach (var c in _components.ToArray())
        {
            if (active) c.InternalEnable();
            else c.InternalDisable();
        }
        // A child that is itself switched off was inactive before and stays so; its subtree is
        // skipped with it.
        foreach (var child in _children.ToArray())
            if (child._activeSelf) child.NotifyActiveChanged(active);
        OnActiveChanged(active);
    }

    protected virtual void OnActiveChanged(bool active) { }

    public SceneObject AddChild(SceneObject child)
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>
    /// Null detaches the object, and a negative or too large index appends. With the same parent
    /// nothing happens, even for another index; SetSiblingIndex reorders.
    /// </summary>
    public void SetParent(SceneObject? parent, int index = -1)
    {
        if (parent == Parent) return;
        // Starts at the new parent itself, so an object cannot be its own parent either, and
        // throws before anything has changed.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant");
        // Must be read before relinking, because it depends on Parent.
        bool wasActive = ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        Redraw.Request();
        if (parent != null)
        {
            if (index < 0 || index > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(index, this);
        }
        OnParentChanged();
        // moving under an inactive parent (or out from under one) disables (enables) like SetActive
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) NotifyActiveChanged(isActive);
    }

    protected virtual void OnParentChanged() { }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? -1;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        var list = Parent._children;
        int was = list.IndexOf(this);
        list.Remove(this);
        // The index counts positions after the removal: in A, B, C, moving A to 2 first leaves B,
        // C and then gives B, C, A.
        int now = Math.Clamp(index, 0, list.Count);
        list.Insert(now, this);
        if (was != now) Redraw.Request();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.SceneObject != null) throw new InvalidOperationException("component already attached");
        component.SceneObject = this;
        _components.Add(component);
        Scene.Register(component);
        // Called even on an inactive object. ActiveInHierarchy is read afterwards, so an object
        // switched off during this call gets no InternalEnable here.
        component.InternalAwake();
        if (ActiveInHierarchy) component.InternalEnable();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Lazy walk over the live lists: adding or removing a component or child midway can make the
    /// next step throw, so copy the result before changing the tree.
    /// </summary>
    public IEnumerable<T> GetComponentsInChildren<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) yield return t;
        foreach (var child in _children)
            foreach (var t in child.GetComponentsInChildren<T>()) yield return t;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>A direct child by name, or a path of names "A/B/C".</summary>
    public SceneObject? Find(string path)
    {
        SceneObject? current = this;
        foreach (var part in path.Split('/'))
        {
            if (current == null) return null;
            SceneObject? next = null;
            // The first sibling with the name wins, with no backtracking: if two children are
            // called A and only the second holds B, "A/B" gives null.
            foreach (var c in current._children) if (c.Name == part) { next = c; break; }
            current = next;
        }
        return current;
    }

    /// <summary>The first descendant (depth first) with the name.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var c in _children)
        {
            // A match deep under the first child comes before a direct child further on.
            if (c.Name == name) return c;
            var d = c.FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    public IEnumerable<SceneObject> Descendants()
    {
        foreach (var c in _children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    /// <summary>The path of names from the root, "Root/Parent/Name".</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    /// <summary>Destroys this object, its children and components (OnDestroy runs on each).</summary>
    public void Destroy()
    {
        if (_destroyed) return;
        // Children go first, while this object can still count as active, so their components get
        // InternalDisable too. The copy is needed because each child removes itself from the list.
        foreach (var child in _children.ToArray()) child.Destroy();
        // Must precede setting _destroyed, which makes ActiveInHierarchy false and would skip
        // these calls.
        if (ActiveInHierarchy) foreach (var c in _components.ToArray()) c.InternalDisable();
        _destroyed = true;
        Redraw.Request();
        foreach (var c in _components.ToArray()) c.InternalDestroy();
        _components.Clear();
        Parent?._children.Remove(this);
        Parent = null;
        Scene.Unroot(this);
        OnDestroyed();
    }

    protected virtual void OnDestroyed() { }

    public override string ToString() => Name;
}
