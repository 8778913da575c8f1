using Engine;

namespace Voxels;

public enum ParticleBurstStyle
{
    Explosion = 0,
    Impact = 1,
    Smoke = 2,
}

/// <summary>Small cubes that fly, fall and fade; one mesh for the whole burst.</summary>
internal sealed class VoxelParticleBurst : Behaviour
{
    public Vector3[] positions = [];
    public Vector3[] velocities = [];
    public Color32[] colors = [];
    public float[] sizes = [];
    public float life = 1.2f, gravity = 9.8f;
    public Vector4 uv;
    private float _age;
    private Mesh? _mesh;
    private readonly MeshBuffers _b = new();

    protected override void Start()
    {
        _mesh = new Mesh("Particles");
        GetComponent<MeshFilter>()!.sharedMesh = _mesh;
        Rebuild();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _age += dt;
        if (_age >= life) { Destroy(gameObject); return; }
        for (int i = 0; i < positions.Length; i++)
        {
            velocities[i].Y -= gravity * dt;
            velocities[i] *= 1f - 0.8f * dt;
            positions[i] += velocities[i] * dt;
        }
        Rebuild();
    }

    private void Rebuild()
    {
        if (_mesh == null) return;
        _b.Clear();
        float fade = 1f - _age / life;
        for (int i = 0; i < positions.Length; i++)
        {
            float s = sizes[i] * (0.4f + 0.6f * fade);
            VoxelEnvironment.AddCube(_b, positions[i] - new Vector3(s * 0.5f), new Vector3(s), uv, colors[i], MeshBuffers.Opaque);
        }
        VoxelEnvironment.CopyToMesh(_b, _mesh, 1);
    }
}

public sealed partial class VoxelEnvironment
{
    /// <summary>Bursts shown at once at most (older ones end early past this).</summary>
    public int maxParticleBursts = 24;
    private readonly List<GameObject> _bursts = new();

    /// <summary>
    /// A burst of small cubes at a voxel-space position: <paramref name="count"/> pieces thrown
    /// out with <paramref name="intensity"/>, textured like <paramref name="vd"/> when given and
    /// coloured from <paramref name="colorStart"/> to <paramref name="colorEnd"/>.
    /// </summary>
    public void ParticleBurst(Vector3d position, ParticleBurstStyle style, int count, float intensity, VoxelDefinition? vd, Color colorStart, Color? colorEnd = null)
    {
        if (!applicationIsPlaying || count <= 0) return;
        _bursts.RemoveAll(g => !g);
        while (_bursts.Count >= maxParticleBursts) { Destroy(_bursts[0]); _bursts.RemoveAt(0); }
        var go = new GameObject("Particle burst");
        go.transform.SetParent(WorldRootObject.transform, false);
        go.transform.localPosition = new Vector3((float)position.x, (float)position.y, (float)position.z);
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>().sharedMaterial = chunkMaterials[0];
        var p = go.AddComponent<VoxelParticleBurst>();
        count = Math.Min(count, 200);
        p.positions = new Vector3[count];
        p.velocities = new Vector3[count];
        p.colors = new Color32[count];
        p.sizes = new float[count];
        p.uv = vd != null && vd.index >= 0 && vd.index < tables.count ? tables.uvSide[vd.index] : atlas.GetRect(new VoxelTexture(TexturePattern.Solid, new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255)));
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
        _bursts.Add(go);
    }

    public void ParticleBurst(Vector3d position, ParticleBurstStyle style, int count, float intensity, VoxelDefinition? vd, Color32 color) =>
        ParticleBurst(position, style, count, intensity, vd, (Color)color, null);
}
