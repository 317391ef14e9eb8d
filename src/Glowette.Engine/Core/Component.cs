using System.Collections;

namespace Glowette.Engine;

/// <summary>
/// Behaviour attached to a scene object: Awake when attached, OnEnable/OnDisable with the
/// object's active state, Start before its first Update, Update every frame while active,
/// OnDestroy when the object is destroyed.
/// </summary>
public abstract class Component
{
    public SceneObject SceneObject { get; internal set; } = null!;
    internal bool _started;
    internal bool _destroyed;
    internal bool _enabledCalled;
    private bool _enabled = true;

    public string Name => SceneObject?.Name ?? GetType().Name;

    /// <summary>Active when enabled and the object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !_destroyed && SceneObject != null && SceneObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (SceneObject != null && SceneObject.ActiveInHierarchy)
            {
                if (value) InternalEnable(); else InternalDisable();
            }
        }
    }

    public bool IsDestroyed => _destroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    /// <summary>After every Update of the frame, before drawing.</summary>
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }

    internal void InternalAwake() { try { Awake(); } catch (Exception e) { Scene.ReportException(this, "Awake", e); } }

    internal void InternalEnable()
    {
        if (!_enabled || _destroyed || _enabledCalled) return;
        _enabledCalled = true;
        try { OnEnable(); } catch (Exception e) { Scene.ReportException(this, "OnEnable", e); }
    }

    internal void InternalDisable()
    {
        if (!_enabledCalled) return;
        _enabledCalled = false;
        Routines.StopAll(this);
        try { OnDisable(); } catch (Exception e) { Scene.ReportException(this, "OnDisable", e); }
    }

    internal void InternalStart()
    {
        _started = true;
        try { Start(); } catch (Exception e) { Scene.ReportException(this, "Start", e); }
    }

    internal void InternalUpdate() { try { Update(); } catch (Exception e) { Scene.ReportException(this, "Update", e); } }
    internal void InternalLateUpdate() { try { LateUpdate(); } catch (Exception e) { Scene.ReportException(this, "LateUpdate", e); } }

    internal void InternalDestroy()
    {
        if (_destroyed) return;
        Routines.StopAll(this);
        _destroyed = true;
        try { OnDestroy(); } catch (Exception e) { Scene.ReportException(this, "OnDestroy", e); }
        Scene.Unregister(this);
    }

    /// <summary>Runs a routine owned by this component; it stops when the component is disabled or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(routine, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Routines.StopAll(this);

    /// <summary>Destroys the scene object this component sits on.</summary>
    public void DestroyObject() => SceneObject?.Destroy();
}
