/*
 * Represents one scene object as a list of components around a single current transform, which
 * carries the hierarchy links. Construction creates the transform, enters the object in its
 * scene's roots and reports it to EngineRuntime; later parenting goes through Transform.SetParent.
 * Component queries scan the list in order and skip entries flagged _destroyed, while the child
 * and parent searches follow the transform links. SetActive and AddComponent update the state here
 * first and then call EngineRuntime, so that it sees the new state.
 */
namespace Engine;

/// <summary>A named object in a scene: a transform, components, a layer, a tag and an active flag.</summary>
public sealed partial class GameObject : EngineObject
{
    /// <summary>
    /// The constructor adds the transform first and ReplaceTransform swaps it within its slot, so
    /// queries meet it before components added later.
    /// </summary>
    internal readonly List<Component> _components = new(4);
    internal Transform _transform;
    internal Scene _scene;
    internal int _rootSlot = -1;
    private bool _activeSelf = true;
    /// <summary>
    /// Cached combination of this object's own flag and its ancestors' flags. SetActive and
    /// Transform.SetParent read the parent's copy instead of walking up the tree.
    /// </summary>
    internal bool _activeInHierarchy;
    private int _layer;
    private string _tag = "Untagged";

    public GameObject() : this("New Game Object") { }

    public GameObject(string name) : this(name, null) { }

    /// <summary>Creates an object whose transform is of the given type (for example a UI rect transform).</summary>
    public GameObject(string name, Type? transformType)
    {
        this.name = name;
        _scene = EngineRuntime.SceneForNewObjects;
        // A given type must derive from Transform and have a public parameterless constructor, or
        // creation throws.
        var t = transformType is null ? new Transform() : (Transform)Activator.CreateInstance(transformType)!;
        t._gameObject = this;
        _transform = t;
        _components.Add(t);
        _activeInHierarchy = true;
        // A new object has no parent, so it starts as a root; SetParent takes it off the root list
        // once it gets one.
        _scene.AddRoot(this);
        EngineRuntime.NoteCreated(this);
    }

    public Transform transform => _transform;
    public GameObject gameObject => this;
    public Scene scene => _scene;

    public int layer
    {
        get => _layer;
        // The range matches the 32 bits of LayerMask, where layer 5 is the bit 1 << 5 = 32.
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
    }

    /// <summary>
    /// Null and empty both become "Untagged", so the stored tag is never empty and CompareTag("")
    /// is false.
    /// </summary>
    public string tag { get => _tag; set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value; }
    public bool CompareTag(string t) => _tag == t;

    public bool activeSelf => _activeSelf;
    /// <summary>
    /// The destroyed check makes this false as soon as the flag is set, even if the cached value is
    /// still true.
    /// </summary>
    public bool activeInHierarchy => _activeInHierarchy && !_destroyed;

    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value) return;
        _activeSelf = value;
        // Under an inactive parent, SetActive(true) still records activeSelf = true but passes
        // false on, so the object stays inactive in the hierarchy until the parent is active.
        bool parentActive = _transform.parent is null || _transform.parent.gameObject._activeInHierarchy;
        EngineRuntime.RefreshActive(this, parentActive && value);
    }

    // ----- components -----

    public T AddComponent<T>() where T : Component, new()
    {
        // Transform types take the non-generic path, because an object has one transform that must
        // be replaced rather than joined by a second.
        if (typeof(Transform).IsAssignableFrom(typeof(T))) return (T)AddComponent(typeof(T));
        if (_destroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{name}'.");
        var c = new T();
        c._gameObject = this;
        _components.Add(c);
        EngineRuntime.OnComponentAdded(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (_destroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object '{name}'.");
        if (typeof(Transform).IsAssignableFrom(type))
        {
            // The comparison is by exact type: asking for plain Transform on an object with a
            // derived transform replaces that one.
            if (_transform.GetType() == type) return _transform;
            return ReplaceTransform(type);
        }
        var c = (Component)Activator.CreateInstance(type)!;
        c._gameObject = this;
        _components.Add(c);
        EngineRuntime.OnComponentAdded(c);
        return c;
    }

    private Transform ReplaceTransform(Type type)
    {
        var old = _transform;
        var t = (Transform)Activator.CreateInstance(type)!;
        t._gameObject = this;
        // CopyFrom finds the parent's child slot by looking up the old transform, so the old one
        // must still be linked there when this runs. The flag set on it below makes later users
        // see it as destroyed.
        t.CopyFrom(old);
        _components[_components.IndexOf(old)] = t;
        _transform = t;
        old._destroyed = true;
        return t;
    }

    /// <summary>
    /// T may be an interface as well as a component type, since the test is a plain type match;
    /// with several matches the earliest in the list wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Earlier contents are dropped, so a caller can reuse one list across calls without
        // allocating a new one.
        results.Clear();
        foreach (var c in _components)
            if (c is T t && !c._destroyed) results.Add(t);
    }

    /// <summary>Depth first from this object; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, because its descendants are
        // inactive in the hierarchy too.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Appends without clearing, since the recursion shares one list; the public overloads pass an
    /// empty one. An object's own components come before those of its children.
    /// </summary>
    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c._destroyed) results.Add(t);
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++)
            children[i].gameObject.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            // An inactive level is skipped but the climb goes on, so an active ancestor can still
            // answer. The search starts at this object itself.
            if (!includeInactive && !go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = _transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go._components)
                if (c is T tc && !c._destroyed) list.Add(tc);
        }
        return list.ToArray();
    }

    /// <summary>
    /// A live view, not a copy, and entries flagged _destroyed are not filtered out.
    /// </summary>
    internal IReadOnlyList<Component> Components => _components;

    // ----- scene -----

    internal void MoveToScene(Scene target)
    {
        if (_scene == target) return;
        // The root must leave the old scene before _scene is overwritten below, as that field is
        // what names the old scene. A parented object touches neither root list.
        if (_transform.parent is null) _scene.RemoveRoot(this);
        SetSceneRecursive(target);
        if (_transform.parent is null) target.AddRoot(this);
    }

    /// <summary>
    /// Rewrites only the scene reference of the subtree; root lists are left to the callers,
    /// MoveToScene and Transform.SetParent.
    /// </summary>
    internal void SetSceneRecursive(Scene target)
    {
        _scene = target;
        foreach (var c in _transform._children) c.gameObject.SetSceneRecursive(target);
    }

    // ----- finding -----

    /// <summary>First active object with this name in any loaded scene; "a/b" walks a path from a root.</summary>
    public static GameObject? Find(string name) => EngineRuntime.FindByName(name);

    public static GameObject? FindWithTag(string tag) => EngineRuntime.FindByTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => EngineRuntime.FindByTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        EngineRuntime.FindAllByTag(tag, list);
        return list.ToArray();
    }
}
