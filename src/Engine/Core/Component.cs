namespace Engine;

/// <summary>
/// Something attached to a game object. Lifecycle steps are virtual and run only when overridden:
/// Awake and OnEnable inside AddComponent or instantiation (held until a construction batch ends),
/// Start before the first update, OnDisable and OnDestroy when switched off or destroyed.
/// </summary>
public abstract partial class Component : EngineObject
{
    internal GameObject _gameObject = null!;

    // Lifecycle bookkeeping, owned by EngineRuntime.
    internal bool _awoken;
    internal bool _enabledCalled;
    internal bool _started;
    internal bool _startQueued;
    internal bool _pendingBatch;
    internal int _liveIndex = -1;
    internal int _updateIndex = -1, _fixedIndex = -1, _lateIndex = -1;

    public GameObject gameObject => _gameObject;
    public Transform transform => _gameObject._transform;

    public override string name { get => _gameObject?.name ?? base.name; set { if (_gameObject is not null) _gameObject.name = value; } }
    public string tag { get => _gameObject.tag; set => _gameObject.tag = value; }
    public bool CompareTag(string t) => _gameObject.CompareTag(t);

    /// <summary>Whether the component takes part in the frame; a plain component always does.</summary>
    internal virtual bool IsEnabledFlag => true;

    public T? GetComponent<T>() where T : class => _gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => _gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => _gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => _gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentsInParent<T>(includeInactive);

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnLowMemory() { }

    // The engine calls the steps through these, so scripts override them as plain protected methods.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnLowMemory() => OnLowMemory();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
}

/// <summary>A component with an enabled switch; game scripts derive from it.</summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;

    internal override bool IsEnabledFlag => _enabled;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_destroyed) return;
            EngineRuntime.OnEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !_destroyed && _gameObject.activeInHierarchy;
}
