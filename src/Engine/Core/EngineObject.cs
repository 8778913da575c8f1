namespace Engine;

/// <summary>
/// Base of everything the engine can destroy. A destroyed object compares equal to null and
/// converts to false, so a reference kept after a destroy reads as empty. Use "is null" to test
/// the plain reference.
/// </summary>
public abstract partial class EngineObject
{
    private static int s_nextId;
    private readonly int _instanceId = Interlocked.Increment(ref s_nextId);
    private string _name = "";

    internal bool _destroyed;
    internal bool _destroyQueued;

    public virtual string name { get => _name; set => _name = value ?? ""; }

    public int GetInstanceID() => _instanceId;

    /// <summary>True once the object has been destroyed (the end of the frame of its Destroy call).</summary>
    public bool IsDestroyed => _destroyed;

    private static bool IsAlive(EngineObject? o) => o is not null && !o._destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aa = IsAlive(a), ba = IsAlive(b);
        if (!aa || !ba) return !aa && !ba;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && _destroyed;
    public override int GetHashCode() => _instanceId;
    public override string ToString() => $"{name} ({GetType().Name})";

    // ----- static helpers every component calls unqualified -----

    /// <summary>Destroys the object at the end of this frame, or after delay seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        if (obj is Transform)
        {
            Log.Warning("Destroying a transform is not allowed; destroy its game object instead.");
            return;
        }
        EngineRuntime.QueueDestroy(obj!, delay);
    }

    /// <summary>Destroys the object now. Prefer Destroy inside the frame loop.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        EngineRuntime.DestroyNow(obj!);
    }

    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        GameObject? go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null || go._destroyed) return;
        var root = go.transform.root.gameObject;
        root.MoveToScene(EngineRuntime.DontDestroyScene);
    }

    public static GameObject Instantiate(Template template) => template.Instantiate();
    public static GameObject Instantiate(Template template, Transform? parent) => template.Instantiate(null, null, parent, false);
    public static GameObject Instantiate(Template template, Transform? parent, bool worldPositionStays) =>
        template.Instantiate(null, null, parent, worldPositionStays);
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        template.Instantiate(position, rotation, null, true);
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent) =>
        template.Instantiate(position, rotation, parent, true);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => EngineRuntime.FindFirst<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        EngineRuntime.FindAll(list, includeInactive);
        return list.ToArray();
    }
}
