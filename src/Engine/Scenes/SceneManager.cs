/*
 * Turns registered names into live scenes and tracks which are loaded and which is active.
 * LoadScene and UnloadNow act at once; the async forms only queue a PendingOp, which
 * ProcessPending later carries out through those same two methods before completing its handle.
 * Builders are kept apart from the loaded state, so Reset leaves them registered. Resources,
 * separate from this, asks listeners to release assets and reports back through the same kind of
 * handle.
 */
namespace Engine;

/// <summary>
/// Scenes are names with builders in code. Loads run on the frame after the request (the async
/// forms) or at once (LoadScene); a single load unloads every other scene except the whole-run one.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> s_builders = new(StringComparer.Ordinal);
    private static readonly List<Scene> s_loaded = new();
    private static readonly List<PendingOp> s_pending = new();
    private static Scene? s_active;

    /// <summary>
    /// Target is set only for unloads and holds the scene itself, so another scene of the same name
    /// is not unloaded in its place.
    /// </summary>
    private sealed record PendingOp(AsyncOperation Op, string Name, LoadSceneMode Mode, bool Unload, Scene? Target, int ReadyFrame);

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    public static event Action<Scene, Scene>? activeSceneChanged;

    public static int sceneCount => s_loaded.Count;

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public static void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // A queued load looks its builder up when it runs, not when requested, so a replacement
        // made in between takes effect.
        s_builders[name] = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    public static bool IsRegistered(string name) => s_builders.ContainsKey(name);

    /// <summary>The names of every registered scene, sorted.</summary>
    public static IReadOnlyList<string> RegisteredNames() => s_builders.Keys.Order(StringComparer.Ordinal).ToArray();

    public static Scene GetActiveScene() => s_active ?? EngineRuntime.DefaultScene;

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded) return false;
        var old = GetActiveScene();
        s_active = scene;
        // Choosing the scene that is already active succeeds but raises no event.
        if (old != scene) activeSceneChanged?.Invoke(old, scene);
        return true;
    }

    /// <summary>
    /// Additive loads can repeat a name; the earliest loaded match wins.
    /// </summary>
    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in s_loaded)
            if (s.name == name) return s;
        return null;
    }

    public static Scene GetSceneAt(int index) => s_loaded[index];

    /// <summary>Moves a root object (and its children) into another loaded scene, so it is unloaded with that scene.</summary>
    public static void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        if (go == null || !scene.isLoaded) return;
        if (go.transform.parent is not null)
        {
            Log.Warning($"'{go.name}' is not a root object; only roots move between scenes.");
            return;
        }
        go.MoveToScene(scene);
    }

    public static bool IsLoaded(string name) => GetSceneByName(name) is not null;

    /// <summary>Loads now; an unknown scene is logged and nothing changes.</summary>
    public static Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!s_builders.TryGetValue(name, out var builder))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return null;
        }
        if (mode == LoadSceneMode.Single)
        {
            // Walks a copy, because UnloadNow removes from s_loaded and would break a direct
            // foreach.
            foreach (var s in s_loaded.ToArray()) UnloadNow(s);
        }
        var scene = new Scene(name) { isLoaded = true };
        s_loaded.Add(scene);
        // Listed and made active before BuildScene, so code run by the build already finds it. An
        // additive load becomes active only when no loaded scene is.
        if (mode == LoadSceneMode.Single || s_active is null || !s_active.isLoaded) s_active = scene;
        EngineRuntime.BuildScene(scene, builder);
        sceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation { progress = 0f };
        if (!s_builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered.");
            // Completed rather than left pending, so a caller waiting on the handle does not hang.
            op.Complete();
            return op;
        }
        s_pending.Add(new PendingOp(op, name, mode, false, null, Time.frameCount + 1));
        return op;
    }

    public static AsyncOperation UnloadSceneAsync(string name)
    {
        // Looked up at request time, so a scene whose own load is still queued counts as not
        // loaded.
        var scene = GetSceneByName(name);
        return UnloadSceneAsync(scene, name);
    }

    public static AsyncOperation UnloadSceneAsync(Scene? scene) => UnloadSceneAsync(scene, scene?.name ?? "");

    private static AsyncOperation UnloadSceneAsync(Scene? scene, string name)
    {
        var op = new AsyncOperation();
        if (scene is null || !scene.isLoaded)
        {
            Log.Warning($"Cannot unload scene '{name}': it is not loaded.");
            op.Complete();
            return op;
        }
        // The mode is only a filler here; the unload branch does not read it.
        s_pending.Add(new PendingOp(op, name, LoadSceneMode.Additive, true, scene, Time.frameCount + 1));
        return op;
    }

    /// <summary>Runs the operations whose frame has come; called by the loop at the start of a frame.</summary>
    internal static void ProcessPending()
    {
        if (s_pending.Count == 0) return;
        int frame = Time.frameCount;
        // Requests run in the order made. One added by a callback during this walk lands at the
        // end with a later ReadyFrame, so it waits: asked in frame 10, it runs from frame 11.
        for (int i = 0; i < s_pending.Count; i++)
        {
            var p = s_pending[i];
            if (p.ReadyFrame > frame) continue;
            // A held load stays queued at 0.9 and is checked again on each call, without blocking
            // those behind it. Unloads ignore the flag.
            if (!p.Unload && !p.Op.allowSceneActivation) { p.Op.progress = 0.9f; continue; }
            // Stepping back keeps the next entry from being skipped: removing index 1 makes i 0,
            // and the loop returns it to 1.
            s_pending.RemoveAt(i--);
            if (p.Unload)
            {
                // A single load may have unloaded the scene since the request; the operation still
                // completes.
                if (p.Target!.isLoaded) UnloadNow(p.Target);
            }
            else
            {
                LoadScene(p.Name, p.Mode);
            }
            p.Op.Complete();
        }
    }

    /// <summary>
    /// The scene still counts as loaded while its objects are destroyed, and is off the list before
    /// sceneUnloaded is raised. If it was active, the earliest loaded survivor takes over, or none.
    /// </summary>
    internal static void UnloadNow(Scene scene)
    {
        if (!scene.isLoaded) return;
        EngineRuntime.DestroySceneObjects(scene);
        scene.isLoaded = false;
        s_loaded.Remove(scene);
        if (s_active == scene) s_active = s_loaded.Count > 0 ? s_loaded[0] : null;
        sceneUnloaded?.Invoke(scene);
    }

    internal static IReadOnlyList<Scene> Loaded => s_loaded;

    /// <summary>
    /// Only forgets state: it destroys no objects, raises no sceneUnloaded and completes no queued
    /// operation. Event listeners must subscribe again afterwards.
    /// </summary>
    internal static void Reset()
    {
        s_loaded.Clear();
        s_pending.Clear();
        s_active = null;
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
    }

    /// <summary>Forgets registered builders too (tests).</summary>
    internal static void ClearRegistrations() => s_builders.Clear();
}

/// <summary>Asset housekeeping.</summary>
public static class Resources
{
    /// <summary>Raised when unused assets should be released (renderer caches listen).</summary>
    public static event Action? unloadingUnusedAssets;

    public static AsyncOperation UnloadUnusedAssets()
    {
        var op = new AsyncOperation();
        unloadingUnusedAssets?.Invoke();
        // Listeners have already run by now; only completion is put off, so a handler the caller
        // adds on return is in place first.
        EngineRuntime.RunNextFrame(op.Complete);
        return op;
    }
}
