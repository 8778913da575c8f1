namespace Engine;

/// <summary>
/// An emitter of camera-facing particles. Its modules are live objects, so
/// <c>ps.main.startLifetime = 2</c> takes effect at the next emission. Drawn with the
/// material of its <see cref="ParticleSystemRenderer"/> (one batch per material).
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    // Room for a fight's effects on screen at once: shown from their pools, they register here.
    private static readonly List<ParticleSystem> _all = new(256);
    private static uint _seedCounter = 0x9E3779B9u;
    private readonly ParticleSimulation _sim = new(_seedCounter += 0x6D2B79F5u);

    public MainModule main => _sim.main;
    public EmissionModule emission => _sim.emission;
    public ShapeModule shape => _sim.shape;
    public ColorOverLifetimeModule colorOverLifetime => _sim.colorOverLifetime;
    public SizeOverLifetimeModule sizeOverLifetime => _sim.sizeOverLifetime;

    public bool isPlaying => _sim.isPlaying && !_sim.isPaused;
    public bool isPaused => _sim.isPaused;
    public bool isStopped => !_sim.isPlaying && !_sim.isPaused;
    public bool isEmitting => _sim.isEmitting;
    public int particleCount => _sim.particleCount;
    public float time { get => _sim.time; set => _sim.time = MathF.Max(0f, value); }

    /// <summary>Called when the system finishes with stop action Callback.</summary>
    public event Action? stopped;

    internal static IReadOnlyList<ParticleSystem> All => _all;
    internal ParticleSimulation Simulation => _sim;

    /// <summary>How the system is drawn; added on first use (without one it draws with the default look).</summary>
    public ParticleSystemRenderer particleRenderer => GetComponent<ParticleSystemRenderer>() ?? gameObject.AddComponent<ParticleSystemRenderer>();

    internal ParticleSystemRenderer? existingRenderer => GetComponent<ParticleSystemRenderer>();

    public void Play(bool withChildren = true) => ForTree(withChildren, p => p._sim.Play());
    public void Pause(bool withChildren = true) => ForTree(withChildren, p => p._sim.Pause());
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        // No closure over the behaviour: effects stop as often as they play.
        if (!withChildren) { _sim.Stop(stopBehavior); return; }
        var tree = RentTree();
        try { foreach (var p in tree) p._sim.Stop(stopBehavior); }
        finally { ReturnTree(tree); }
    }
    public void Clear(bool withChildren = true) => ForTree(withChildren, p => p._sim.Clear());

    /// <summary>Emitting, or still showing particles (children included when asked).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_sim.IsAlive) return true;
        if (!withChildren) return false;
        var tree = RentTree();
        try
        {
            foreach (var c in tree)
                if (c != this && c._sim.IsAlive) return true;
            return false;
        }
        finally { ReturnTree(tree); }
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        var (m, r) = Pose();
        _sim.Emit(count, m, r);
    }

    /// <summary>Copies live particles (positions in the simulation space) into the buffer; returns how many.</summary>
    public int GetParticles(Particle[] particles) => _sim.GetParticles(particles);

    /// <summary>
    /// Its particle buffer made now for the most particles it shows at once (its rate over the
    /// longest lifetime and its bursts, within the cap), so its first show grows nothing.
    /// </summary>
    public void ReserveForPeak() => _sim.ReserveForPeak();
    public int GetParticles(Span<Particle> particles) => _sim.GetParticles(particles);
    public void SetParticles(Particle[] particles, int size) => _sim.SetParticles(particles.AsSpan(0, Math.Min(size, particles.Length)));

    /// <summary>A particle's position in world space, whatever the simulation space.</summary>
    public Vector3 ToWorld(in Particle p) =>
        main.simulationSpace == ParticleSystemSimulationSpace.World ? p.position : transform.TransformPoint(p.position);

    public float GetCurrentSize(in Particle p) => _sim.SizeOf(p);
    public Color GetCurrentColor(in Particle p) => _sim.ColorOf(p);

    private void ForTree(bool withChildren, Action<ParticleSystem> act)
    {
        if (!withChildren) { act(this); return; }
        var tree = RentTree();
        try { foreach (var p in tree) act(p); }
        finally { ReturnTree(tree); }
    }

    // Muzzle flashes play every shot: the tree is gathered into kept lists (a stack of them, as a
    // system's play may reach another's).
    private static readonly Stack<List<ParticleSystem>> s_trees = new();

    private List<ParticleSystem> RentTree()
    {
        var list = s_trees.Count > 0 ? s_trees.Pop() : new List<ParticleSystem>();
        gameObject.GetComponentsInChildren(true, list);
        return list;
    }

    private static void ReturnTree(List<ParticleSystem> list)
    {
        list.Clear();
        s_trees.Push(list);
    }

    private (Matrix4x4, Quaternion) Pose() => (transform.localToWorldMatrix, transform.rotation);

    internal void Step(float scaledDelta, float unscaledDelta)
    {
        var (m, r) = Pose();
        bool finished = _sim.Step(main.useUnscaledTime ? unscaledDelta : scaledDelta, m, r);
        if (!finished) return;
        switch (main.stopAction)
        {
            case ParticleSystemStopAction.Destroy: Template.Release(gameObject); break;
            case ParticleSystemStopAction.Disable: gameObject.SetActive(false); break;
            case ParticleSystemStopAction.Callback: stopped?.Invoke(); break;
        }
    }

    protected override void OnEnable()
    {
        _all.Add(this);
        RenderingSystem.Ensure();
        if (main.playOnAwake && !_sim.isPlaying) _sim.Play();
    }

    protected override void OnDisable()
    {
        _all.Remove(this);
        _sim.Stop(ParticleSystemStopBehavior.StopEmittingAndClear);
    }

    internal static void ResetAll() => _all.Clear();
}

/// <summary>How a particle system is drawn: its material, and billboard settings.</summary>
public sealed class ParticleSystemRenderer : Behaviour
{
    public Material? material { get; set; }
    /// <summary>Blend added rather than mixed (fire, sparks).</summary>
    public bool additive { get; set; }
}
