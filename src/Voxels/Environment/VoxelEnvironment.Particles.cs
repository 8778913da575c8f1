using Engine;

namespace Voxels;

public enum ParticleBurstStyle
{
    Explosion = 0,
    Impact = 1,
    Smoke = 2,
}

/// <summary>
/// Small cubes that fly, fall and fade; one mesh for the whole burst. A burst that ends goes back
/// to its environment's pool (by piece count, so its arrays and mesh fit the next one as they are).
/// </summary>
internal sealed class VoxelParticleBurst : Behaviour
{
    public Vector3[] positions = [];
    public Vector3[] velocities = [];
    public Color32[] colors = [];
    public float[] sizes = [];
    public float life = 1.2f, gravity = 9.8f;
    public Vector4 uv;
    internal VoxelEnvironment? owner;
    private float _age;
    private Mesh? _mesh;
    // Rebuilt on the main thread one burst at a time, so every burst shares one set of buffers.
    private static readonly MeshBuffers s_buffers = new();

    public int count => positions.Length;

    protected override void Start() => Prepare();

    /// <summary>Its mesh, made with room for its pieces (a burst made ahead does it before its first show).</summary>
    internal void Prepare()
    {
        if (_mesh == null)
        {
            _mesh = new Mesh("Particles");
            GetComponent<MeshFilter>()!.sharedMesh = _mesh;
        }
        Rebuild();
    }

    /// <summary>Starts the burst over with the pieces just set (a burst taken from the pool).</summary>
    internal void Restart()
    {
        _age = 0f;
        Rebuild();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _age += dt;
        if (_age >= life) { End(); return; }
        for (int i = 0; i < positions.Length; i++)
        {
            velocities[i].Y -= gravity * dt;
            velocities[i] *= 1f - 0.8f * dt;
            positions[i] += velocities[i] * dt;
        }
        Rebuild();
    }

    /// <summary>Hides the burst into its environment's pool (or destroys it when it has none).</summary>
    internal void End()
    {
        if (owner != null && owner) owner.ReturnBurst(this);
        else Destroy(gameObject);
    }

    private void Rebuild()
    {
        if (_mesh == null) return;
        var b = s_buffers;
        b.Clear();
        float fade = 1f - _age / life;
        for (int i = 0; i < positions.Length; i++)
        {
            float s = sizes[i] * (0.4f + 0.6f * fade);
            VoxelEnvironment.AddCube(b, positions[i] - new Vector3(s * 0.5f), new Vector3(s), uv, colors[i], MeshBuffers.Opaque);
        }
        VoxelEnvironment.CopyToMesh(b, _mesh, 1);
    }
}

public sealed partial class VoxelEnvironment
{
    /// <summary>Bursts shown at once at most (older ones end early past this).</summary>
    public int maxParticleBursts = 24;
    private readonly List<VoxelParticleBurst> _bursts = new(24);
    /// <summary>Ended bursts, hidden, by piece count.</summary>
    private readonly Dictionary<int, Stack<VoxelParticleBurst>> _burstPool = new();

    /// <summary>Bursts waiting in the pool (hidden).</summary>
    public int pooledParticleBursts
    {
        get { int n = 0; foreach (var s in _burstPool.Values) n += s.Count; return n; }
    }

    /// <summary>Bursts on screen now.</summary>
    public int activeParticleBursts => _bursts.Count;

    // Plain white pieces of bursts without a block (tinted by their colours); drawn with the tables.
    private static readonly VoxelTexture s_burstTexture = new(TexturePattern.Solid, new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255));

    /// <summary>
    /// A burst of small cubes at a voxel-space position: <paramref name="count"/> pieces thrown
    /// out with <paramref name="intensity"/>, textured like <paramref name="vd"/> when given and
    /// coloured from <paramref name="colorStart"/> to <paramref name="colorEnd"/>.
    /// </summary>
    public void ParticleBurst(Vector3d position, ParticleBurstStyle style, int count, float intensity, VoxelDefinition? vd, Color colorStart, Color? colorEnd = null)
    {
        if (!applicationIsPlaying || count <= 0) return;
        for (int i = _bursts.Count - 1; i >= 0; i--) if (!_bursts[i]) _bursts.RemoveAt(i);
        while (_bursts.Count >= maxParticleBursts) _bursts[0].End();
        count = Math.Min(count, 200);
        var p = TakeBurst(count);
        p.transform.localPosition = new Vector3((float)position.x, (float)position.y, (float)position.z);
        p.uv = vd != null && vd.index >= 0 && vd.index < tables.count ? tables.uvSide[vd.index] : atlas.GetRect(s_burstTexture);
        p.gravity = style == ParticleBurstStyle.Smoke ? -1.5f : 9.8f;
        p.life = style == ParticleBurstStyle.Impact ? 0.6f : 1.2f;
        var end = colorEnd ?? colorStart;
        for (int i = 0; i < count; i++)
        {
            var dir = Rand.onUnitSphere;
            if (style == ParticleBurstStyle.Impact) dir.Y = Math.Abs(dir.Y);
            p.velocities[i] = dir * intensity * (0.5f + Rand.value) * (style == ParticleBurstStyle.Explosion ? 3f : 1.5f);
            p.positions[i] = dir * 0.2f;
            p.colors[i] = Color.Lerp(colorStart, end, Rand.value);
            p.sizes[i] = style == ParticleBurstStyle.Smoke ? 0.3f : 0.08f + 0.1f * Rand.value;
        }
        p.gameObject.SetActive(true);
        p.Restart();
        _bursts.Add(p);
    }

    public void ParticleBurst(Vector3d position, ParticleBurstStyle style, int count, float intensity, VoxelDefinition? vd, Color32 color) =>
        ParticleBurst(position, style, count, intensity, vd, (Color)color, null);

    /// <summary>A hidden burst of that many pieces from the pool, or a new one.</summary>
    private VoxelParticleBurst TakeBurst(int count)
    {
        if (_burstPool.TryGetValue(count, out var pool))
            while (pool.Count > 0)
            {
                var pooled = pool.Pop();
                // The world's root took it along when it went (a scene change).
                if (pooled) return pooled;
            }
        return NewBurst(count);
    }

    private VoxelParticleBurst NewBurst(int count)
    {
        var go = new GameObject("Particle burst");
        go.SetActive(false);
        go.transform.SetParent(WorldRootObject.transform, false);
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>().sharedMaterial = chunkMaterials[0];
        var p = go.AddComponent<VoxelParticleBurst>();
        p.owner = this;
        p.positions = new Vector3[count];
        p.velocities = new Vector3[count];
        p.colors = new Color32[count];
        p.sizes = new float[count];
        return p;
    }

    /// <summary>
    /// Bursts made with the world, by piece count: a shot's impact, a block broken, a crater's blocks,
    /// an explosion. A crowd's shots at walls show as many impacts as may be on screen at once
    /// (<see cref="maxParticleBursts"/>), and as many of the blocks they break.
    /// </summary>
    private static readonly (int count, int made)[] s_burstsAhead = [(6, 24), (12, 12), (16, 24), (50, 3)];

    /// <summary>
    /// The bursts a fight shows first, made hidden while the world loads with their meshes: a
    /// burst of a new size made mid-fight builds its object, arrays and mesh.
    /// </summary>
    private void ReserveBursts()
    {
        if (!applicationIsPlaying) return;
        foreach (var (count, made) in s_burstsAhead)
        {
            if (!_burstPool.TryGetValue(count, out var pool)) _burstPool[count] = pool = new Stack<VoxelParticleBurst>(maxParticleBursts);
            while (pool.Count < Math.Min(made, maxParticleBursts))
            {
                var p = NewBurst(count);
                p.Prepare();
                pool.Push(p);
            }
        }
    }

    internal void ReturnBurst(VoxelParticleBurst burst)
    {
        _bursts.Remove(burst);
        burst.gameObject.SetActive(false);
        if (!_burstPool.TryGetValue(burst.count, out var pool)) _burstPool[burst.count] = pool = new Stack<VoxelParticleBurst>(maxParticleBursts);
        // Bounded like the bursts on screen: a pool never holds more than could be shown at once.
        if (pool.Count < maxParticleBursts) pool.Push(burst);
        else Destroy(burst.gameObject);
    }
}
