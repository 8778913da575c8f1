namespace Engine;

/// <summary>
/// Instances shown briefly and often (shots, shells, hit effects) are kept for reuse: one made
/// by <see cref="Spawn"/> and handed back with <see cref="Release"/> is hidden, and the next
/// <see cref="Spawn"/> shows it again at the new pose instead of building the tree anew. Only
/// instances whose behaviours start over when enabled (or are set up by their spawner) belong here,
/// unless the template <see cref="restartOnReuse"/>: then a reused instance starts over as a new one.
/// </summary>
public sealed partial class Template
{
    private readonly Stack<GameObject> _pool = new();

    /// <summary>Hidden instances kept at most; more released are destroyed.</summary>
    public int maxPooled = 64;

    /// <summary>
    /// A reused instance starts over as if just built: every game behaviour in it gets back the
    /// fields the build gave it (before its first Awake), its animators go back to their default
    /// states, and Awake, OnEnable and Start run again in the engine's usual order. What a
    /// behaviour added to the tree while shown it takes down in <see cref="IPoolReleased"/>.
    /// </summary>
    public bool restartOnReuse;

    /// <summary>Hidden instances waiting for reuse.</summary>
    public int pooledCount => _pool.Count;

    // Instances this template's pool has made (shown or hidden), for the warm-up.
    private int _made;

    /// <summary>
    /// Builds hidden instances into the pool until it has made <paramref name="count"/> (at most
    /// <see cref="maxPooled"/>), so a burst of shots takes them instead of building them mid-fight.
    /// They wake when first shown. Templates that restart on reuse are not warmed here (see
    /// <see cref="FillOverFrames"/>).
    /// </summary>
    public void Prewarm(int count)
    {
        if (restartOnReuse) return;
        count = Math.Min(count, maxPooled);
        while (_made < count && _pool.Count < maxPooled) BuildHidden(null);
    }

    /// <summary>
    /// One instance built hidden into the pool; one that restarts on reuse keeps its fields as
    /// built, so its first show wakes it as a new one.
    /// </summary>
    private void BuildHidden(Transform? parent)
    {
        var go = Instantiate(null, null, parent, false, false);
        PhysicsWorld.LearnReceivers(go);
        s_animators.Clear();
        go.GetComponentsInChildren(true, s_animators);
        foreach (var a in s_animators) a.BindAhead();
        s_animators.Clear();
        s_particles.Clear();
        go.GetComponentsInChildren(true, s_particles);
        foreach (var ps in s_particles) ps.ReserveForPeak();
        s_particles.Clear();
        s_builtAhead.Clear();
        go.GetComponentsInChildren(true, s_builtAhead);
        foreach (var b in s_builtAhead) b.OnBuiltAhead();
        s_builtAhead.Clear();
        var marker = go.AddComponent<PooledInstance>();
        marker.template = this;
        marker.released = true;
        if (restartOnReuse) marker.TakeSnapshot();
        _made++;
        if (_pool.Count == 0) _pool.EnsureCapacity(maxPooled);
        _pool.Push(go);
    }

    private static readonly List<GameObject> s_alive = new();
    private static readonly List<Animator> s_animators = new();
    private static readonly List<ParticleSystem> s_particles = new();
    private static readonly List<IBuiltAhead> s_builtAhead = new();

    /// <summary>Forgets hidden instances whose scene went (and them with it).</summary>
    private void DropDeadPooled()
    {
        s_alive.Clear();
        while (_pool.Count > 0)
        {
            var go = _pool.Pop();
            if (go) s_alive.Add(go);
            else _made--;
        }
        for (int i = s_alive.Count - 1; i >= 0; i--) _pool.Push(s_alive[i]);
        s_alive.Clear();
    }

    /// <summary>
    /// A template with the same build and a pool of its own, so instances put to one use (a loot
    /// drop, frozen for show) never come back for another (a weapon in a hand).
    /// </summary>
    public Template Twin() => new(name, _build) { restartOnReuse = restartOnReuse, maxPooled = maxPooled };

    /// <summary>
    /// The pooled instance holding <paramref name="go"/> leaves its pool for good (handed to the
    /// player, it may be changed past what a restart puts back): released later, it is destroyed.
    /// </summary>
    public static void Detach(GameObject? go)
    {
        for (var t = go is not null && go ? go.transform : null; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<PooledInstance>() is { } marker)
            {
                if (!marker.released) marker.template = null;
                return;
            }
    }

    // Templates warming over frames, how many each is to have made, and how many to hold hidden.
    private static readonly List<Template> s_warming = new();
    private int _warmTo, _fillTo;
    private Transform? _fillUnder;

    /// <summary>
    /// As <see cref="Prewarm"/>, one instance a frame: a gun shown for the first time does not build
    /// its whole stock of shots in that frame. What is spawned meanwhile counts toward the stock.
    /// </summary>
    public void PrewarmOverFrames(int count)
    {
        if (restartOnReuse) return;
        _warmTo = Math.Max(_warmTo, Math.Min(count, maxPooled));
        if (_made < _warmTo && !s_warming.Contains(this)) s_warming.Add(this);
    }

    /// <summary>
    /// Builds hidden instances under <paramref name="parent"/> (the world's root, so they go with
    /// its scene), one a frame, until <paramref name="count"/> wait in the pool (at most
    /// <see cref="maxPooled"/>): what a world meets at once (its loot, its crowd) is then built while
    /// it loads, not mid-fight. Templates that restart on reuse are warmed too.
    /// </summary>
    public void FillOverFrames(int count, Transform? parent)
    {
        DropDeadPooled();
        _fillTo = Math.Min(count, maxPooled);
        _fillUnder = parent;
        if (_pool.Count < _fillTo && !s_warming.Contains(this)) s_warming.Add(this);
    }

    /// <summary>
    /// As <see cref="FillOverFrames"/>, once for a parent: asked again under the same live parent
    /// (a thrower of the kind shown again while its charges fly) it builds no more.
    /// </summary>
    public void FillOnceOverFrames(int count, Transform? parent)
    {
        if (parent is not null && ReferenceEquals(_filledFor, parent) && parent) return;
        _filledFor = parent;
        FillOverFrames(count, parent);
    }

    private Transform? _filledFor;

    /// <summary>As <see cref="FillOverFrames"/>, all at once (what must be looked into before its first show).</summary>
    public void FillNow(int count, Transform? parent)
    {
        DropDeadPooled();
        count = Math.Min(count, maxPooled);
        while (_pool.Count < count) BuildHidden(parent);
    }

    private bool Warming => _made < _warmTo || _pool.Count < _fillTo;

    private static readonly int s_traceWarm = FrameTrace.Section("pool: warmed ahead");

    /// <summary>Once a frame: each template warming over frames builds one more hidden instance.</summary>
    internal static void WarmStep()
    {
        if (s_warming.Count == 0) return;
        long traced = FrameTrace.Begin();
        for (int i = s_warming.Count - 1; i >= 0; i--)
        {
            var t = s_warming[i];
            // The world went before its fill ended: the rest would be built into nothing.
            if (t._fillTo > 0 && t._fillUnder is { } under && !under) t._fillTo = 0;
            if (t.Warming && t._pool.Count < t.maxPooled)
            {
                long own = FrameTrace.Begin();
                t.BuildHidden(t._fillTo > 0 ? t._fillUnder : null);
                // Which templates still warm mid-game, when traced (named once per template).
                if (own != 0) FrameTrace.End(t._traceWarmOwn ??= FrameTrace.Section("pool: warmed ", t.name), own);
            }
            if (!t.Warming || t._pool.Count >= t.maxPooled)
            {
                t._fillTo = 0;
                t._fillUnder = null;
                s_warming.RemoveAt(i);
            }
        }
        FrameTrace.End(s_traceWarm, traced);
    }

    internal static void ResetWarming() => s_warming.Clear();

    /// <summary>A hidden instance shown again at the pose (its body stopped), or a new one.</summary>
    public GameObject Spawn(Vector3 position, Quaternion rotation) => Spawn(position, rotation, null);

    /// <summary>As <see cref="Spawn(Vector3, Quaternion)"/>, a new instance made under <paramref name="parent"/> (a reused one keeps its parent).</summary>
    public GameObject Spawn(Vector3 position, Quaternion rotation, Transform? parent)
    {
        long traced = FrameTrace.Begin();
        var go = SpawnUntraced(position, rotation, parent, out bool reused);
        FrameTrace.End(reused ? s_traceReuse : s_traceBuild, traced);
        // Which pools reach new peaks, when traced (the section is named once per template).
        if (!reused && traced != 0) FrameTrace.End(_traceBuildOwn ??= FrameTrace.Section("pool: built new ", name), traced);
        return go;
    }

    private int? _traceBuildOwn, _traceWarmOwn;

    private static readonly int s_traceReuse = FrameTrace.Section("pool: shown again"), s_traceBuild = FrameTrace.Section("pool: built new"),
        s_traceRelease = FrameTrace.Section("pool: released");

    private GameObject SpawnUntraced(Vector3 position, Quaternion rotation, Transform? parent, out bool reused)
    {
        reused = true;
        while (_pool.Count > 0)
        {
            var go = _pool.Pop();
            // Its scene went meanwhile, and the instance with it.
            if (!go) { _made--; continue; }
            var marker = go.GetComponent<PooledInstance>()!;
            marker.released = false;
            if (parent is not null && !ReferenceEquals(go.transform.parent, parent)) go.transform.SetParent(parent, false);
            var t = go.transform;
            t.rotation = rotation;
            t.position = position;
            if (go.GetComponent<Rigidbody>() is { } body) body.ResetMotion();
            marker.Restart();
            go.SetActive(true);
            return go;
        }
        reused = false;
        _made++;
        if (!restartOnReuse)
        {
            var fresh = Instantiate(position, rotation, parent);
            fresh.AddComponent<PooledInstance>().template = this;
            return fresh;
        }
        // Built hidden, so the snapshot holds the fields before any Awake.
        var built = Instantiate(position, rotation, parent, false, false);
        var m = built.AddComponent<PooledInstance>();
        m.template = this;
        m.TakeSnapshot();
        built.SetActive(true);
        return built;
    }

    /// <summary>As <see cref="Release(GameObject?)"/> after <paramref name="delay"/> seconds of scaled time, unless that show ended meanwhile.</summary>
    public static void Release(GameObject? go, float delay)
    {
        if (go is null || !go) return;
        if (delay <= 0f) Release(go);
        else EngineRuntime.QueueRelease(go, delay);
    }

    /// <summary>
    /// Which life of a pooled instance an object (or the nearest pooled instance above it) is living:
    /// it changes with every reuse, and reads -1 while hidden in the pool; 0 for anything not pooled.
    /// A reference kept across frames compares it to know it still points at the same life.
    /// </summary>
    public static int LifeOf(GameObject? go)
    {
        for (var t = go is not null && go ? go.transform : null; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<PooledInstance>() is { } marker)
                return marker.released ? -1 : marker.reuses;
        return 0;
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
        long traced = FrameTrace.Begin();
        if (marker.template.restartOnReuse) marker.NotifyReleased();
        go.SetActive(false);
        FrameTrace.End(s_traceRelease, traced);
        // Room for the whole pool at once: growing at each new peak would allocate mid-fight.
        if (pool.Count == 0) pool.EnsureCapacity(marker.template.maxPooled);
        pool.Push(go);
    }
}

/// <summary>
/// A behaviour that makes room, as its instance is built hidden into a pool while the world loads,
/// for what its first show hangs on the tree (before any Awake; a restarting instance's copy of its
/// fields is taken after).
/// </summary>
public interface IBuiltAhead
{
    void OnBuiltAhead();
}

/// <summary>A behaviour of a restarting pooled instance that takes down, on release, what it added to the tree while shown.</summary>
public interface IPoolReleased
{
    void OnReleasedToPool();
}

/// <summary>Marks an instance made by <see cref="Template.Spawn(Vector3, Quaternion)"/>: which template it goes back to.</summary>
public sealed class PooledInstance : Component
{
    public Template? template;
    public bool released;
    /// <summary>How many times the instance was shown again.</summary>
    public int reuses;

    private readonly List<(Component live, object fields, bool enabled)> _snapshot = new();
    private readonly List<(Animator animator, float speed, bool enabled)> _animators = new();
    private readonly List<(GameObject go, bool active)> _objects = new();
    // The engine's own parts as built: on or off, a collider's trigger flag, a body's kinematic and gravity flags.
    private readonly List<(Component part, bool enabled, bool flagA, bool flagB)> _parts = new();
    private static readonly List<Transform> s_transforms = new();
    private static readonly List<Component> s_scratch = new();
    // Its own list: a release may release another instance (a held weapon) while this one's is walked.
    private readonly List<IPoolReleased> _released = new();

    internal void TakeSnapshot()
    {
        // Room for what its releases walk (a creature, its weapon and its costume): the first release grows nothing.
        _released.EnsureCapacity(16);
        s_scratch.Clear();
        gameObject.GetComponentsInChildren(true, s_scratch);
        foreach (var c in s_scratch)
        {
            if (c is Animator a) _animators.Add((a, a.speed, a.enabled));
            else if (c.GetType().Assembly != typeof(Component).Assembly) _snapshot.Add((c, FieldCopier.Snapshot(c), c.IsEnabledFlag));
            else if (c is Collider col) _parts.Add((col, col.enabled, col.isTrigger, false));
            else if (c is Rigidbody body) _parts.Add((body, true, body.isKinematic, body.useGravity));
            else if (c is Behaviour b) _parts.Add((b, b.enabled, false, false));
        }
        s_scratch.Clear();
        s_transforms.Clear();
        gameObject.GetComponentsInChildren(true, s_transforms);
        foreach (var t in s_transforms)
            if (!ReferenceEquals(t.gameObject, gameObject)) _objects.Add((t.gameObject, t.gameObject.activeSelf));
        s_transforms.Clear();
    }

    internal void NotifyReleased()
    {
        _released.Clear();
        gameObject.GetComponentsInChildren(true, _released);
        for (int i = 0; i < _released.Count; i++)
        {
            try { _released[i].OnReleasedToPool(); }
            catch (Exception e) { Log.Exception(e, _released[i] as Component); }
        }
        _released.Clear();
    }

    /// <summary>Puts a hidden instance back as it was built and lets its behaviours wake and start again.</summary>
    internal void Restart()
    {
        reuses++;
        if (!template!.restartOnReuse) return;
        for (int i = 0; i < _animators.Count; i++)
        {
            var (a, speed, on) = _animators[i];
            if (!a) continue;
            a.speed = speed;
            a.enabled = on;
            a.ResetToDefaults();
        }
        for (int i = 0; i < _objects.Count; i++)
        {
            var (go, active) = _objects[i];
            if (go && go.activeSelf != active) go.SetActive(active);
        }
        // What the last life switched on the engine's parts (a collider turned off, a body frozen) goes too.
        for (int i = 0; i < _parts.Count; i++)
        {
            var (part, on, flagA, flagB) = _parts[i];
            if (part._destroyed) continue;
            switch (part)
            {
                case Collider col:
                    col.enabled = on;
                    col.isTrigger = flagA;
                    break;
                case Rigidbody body:
                    body.isKinematic = flagA;
                    body.useGravity = flagB;
                    break;
                case Behaviour b:
                    b.enabled = on;
                    break;
            }
        }
        for (int i = 0; i < _snapshot.Count; i++)
        {
            var (c, fields, enabled) = _snapshot[i];
            if (c._destroyed) continue;
            Invokes.CancelAll(c);
            // Routines of the last life end with it, even when it is shown again before they would notice.
            if (c is Behaviour running) Routines.StopAll(running);
            FieldCopier.Copy(fields, c);
            if (c is Behaviour b && b.enabled != enabled) b.enabled = enabled;
            c._started = false;
            c._startQueued = false;
        }
        for (int i = 0; i < _snapshot.Count; i++)
        {
            var c = _snapshot[i].live;
            // One warmed ahead and never shown wakes as it is shown, as a new one does.
            if (c._destroyed || !c._awoken) continue;
            try { c.CallAwake(); }
            catch (Exception e) { Log.Exception(e, c); }
        }
    }
}
