namespace Engine;

/// <summary>
/// A named builder of an object tree, instantiated like a prefab. The whole build is one
/// construction batch: Awake and OnEnable run after the builder returns and the pose is set.
/// </summary>
public sealed partial class Template
{
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string name { get; }

    public GameObject Instantiate(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null,
        bool worldPositionStays = false, bool active = true)
    {
        EngineRuntime.BeginBatch();
        GameObject root;
        try
        {
            root = new GameObject(name);
            if (parent is not null) root.transform.SetParent(parent, false);
            _build(root);
            if (!active) root.SetActive(false);
            var t = root.transform;
            if (position.HasValue || rotation.HasValue)
            {
                if (rotation.HasValue) t.rotation = rotation.Value;
                if (position.HasValue) t.position = position.Value;
            }
            else if (parent is not null && worldPositionStays)
            {
                // The template's own pose counts as a world pose under the new parent.
                var lp = t.localPosition;
                var lr = t.localRotation;
                t.rotation = lr;
                t.position = lp;
            }
        }
        finally
        {
            EngineRuntime.EndBatch();
        }
        return root;
    }

    public T InstantiateAs<T>(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) where T : class
    {
        var go = Instantiate(position, rotation, parent);
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{name}' has no {typeof(T).Name}.");
    }

    public override string ToString() => $"Template {name}";
}

/// <summary>Templates registered by path, for example "PreviewModel/HintModelBuild".</summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> s_byPath = new(StringComparer.Ordinal);

    public static void Register(string path, Template template)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        s_byPath[path] = template ?? throw new ArgumentNullException(nameof(template));
    }

    public static Template Register(string path, Action<GameObject> build)
    {
        var name = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
        var t = new Template(name, build);
        Register(path, t);
        return t;
    }

    /// <summary>The template at the path, or null with a warning naming it.</summary>
    public static Template? Load(string path)
    {
        if (s_byPath.TryGetValue(path, out var t)) return t;
        Log.Warning($"Template '{path}' is not registered.");
        return null;
    }

    public static bool TryLoad(string path, out Template template)
    {
        bool ok = s_byPath.TryGetValue(path, out var t);
        template = t!;
        return ok;
    }

    public static bool Exists(string path) => s_byPath.ContainsKey(path);

    /// <summary>Forgets the template at the path; true when one was registered.</summary>
    public static bool Unregister(string path) => s_byPath.Remove(path);

    public static IEnumerable<string> Paths => s_byPath.Keys;

    internal static void Clear() => s_byPath.Clear();
}
