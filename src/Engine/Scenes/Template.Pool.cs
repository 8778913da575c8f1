namespace Engine;

/// <summary>
/// Instances shown briefly and often (shots, shells, hit effects) are kept for reuse: one made
/// by <see cref="Spawn"/> and handed back with <see cref="Release"/> is hidden, and the next
/// <see cref="Spawn"/> shows it again at the new pose instead of building the tree anew. Only
/// instances whose behaviours start over when enabled (or are set up by their spawner) belong here.
/// </summary>
public sealed partial class Template
{
    private readonly Stack<GameObject> _pool = new();

    /// <summary>Hidden instances kept at most; more released are destroyed.</summary>
    public int maxPooled = 64;

    /// <summary>Hidden instances waiting for reuse.</summary>
    public int pooledCount => _pool.Count;

    /// <summary>A hidden instance shown again at the pose (its body stopped), or a new one.</summary>
    public GameObject Spawn(Vector3 position, Quaternion rotation)
    {
        while (_pool.Count > 0)
        {
            var go = _pool.Pop();
            // Its scene went meanwhile, and the instance with it.
            if (!go) continue;
            go.GetComponent<PooledInstance>()!.released = false;
            var t = go.transform;
            t.rotation = rotation;
            t.position = position;
            if (go.GetComponent<Rigidbody>() is { } body) body.ResetMotion();
            go.SetActive(true);
            return go;
        }
        var fresh = Instantiate(position, rotation);
        fresh.AddComponent<PooledInstance>().template = this;
        return fresh;
    }

    /// <summary>
    /// The end of an instance's show: one made by <see cref="Spawn"/> is hidden for reuse (once,
    /// however many of its parts report the end); anything else is destroyed as before.
    /// </summary>
    public static void Release(GameObject? go)
    {
        if (go is null || !go) return;
        var marker = go.GetComponent<PooledInstance>();
        if (marker == null || marker.template == null) { EngineObject.Destroy(go); return; }
        if (marker.released) return;
        var pool = marker.template._pool;
        if (pool.Count >= marker.template.maxPooled) { EngineObject.Destroy(go); return; }
        marker.released = true;
        go.SetActive(false);
        pool.Push(go);
    }
}

/// <summary>Marks an instance made by <see cref="Template.Spawn"/>: which template it goes back to.</summary>
public sealed class PooledInstance : Component
{
    public Template? template;
    public bool released;
}
