using Engine;

namespace Voxels;

/// <summary>A layer of flat block clouds at the world's cloud altitude that drifts and stays around the camera.</summary>
internal sealed class VoxelClouds : Behaviour
{
    public const int Cells = 48;
    public const float CellSize = 12f;
    public float drift = 1.5f;
    private float _offset;
    private Mesh? _mesh;

    public void Build(int seed, Material material)
    {
        _mesh = new Mesh("Clouds");
        var b = new MeshBuffers();
        var uv = new Vector4(0, 0, 0, 0);
        var white = new Color32(255, 255, 255, 210);
        for (int z = 0; z < Cells; z++)
        for (int x = 0; x < Cells; x++)
        {
            // Tileable value noise keeps the layer seamless when it wraps around the camera.
            float n = NoiseTools.ValueNoise(x / 6f, z / 6f, Cells / 6, seed) * 0.7f + NoiseTools.ValueNoise(x / 2f, z / 2f, Cells / 2, seed + 1) * 0.3f;
            if (n < 0.58f) continue;
            VoxelEnvironment.AddCube(b, new Vector3(x * CellSize, 0, z * CellSize), new Vector3(CellSize, 3f, CellSize), uv, white, MeshBuffers.Opaque);
        }
        VoxelEnvironment.CopyToMesh(b, _mesh, 1);
        gameObject.AddComponent<MeshFilter>().sharedMesh = _mesh;
        var r = gameObject.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.castShadows = false;
    }

    protected override void LateUpdate()
    {
        var env = VoxelEnvironment.instance;
        if (env == null) return;
        var cam = env.cameraMain ? env.cameraMain!.transform.position : env.distanceAnchor ? env.distanceAnchor!.position : Vector3.Zero;
        _offset = (_offset + drift * Time.deltaTime) % CellSize;
        float span = Cells * CellSize;
        // Snap to the cell grid so the pattern does not swim, then centre the layer on the camera.
        float sx = MathF.Floor(cam.X / CellSize) * CellSize - span * 0.5f + _offset;
        float sz = MathF.Floor(cam.Z / CellSize) * CellSize - span * 0.5f;
        float alt = env.world?.cloudAltitude ?? 150f;
        transform.position = new Vector3(sx, alt, sz);
        bool show = env.enableClouds && (env.world?.hasClouds ?? true);
        if (gameObject.activeSelf != show) gameObject.SetActive(show);
    }
}

public sealed partial class VoxelEnvironment
{
    private GameObject? _clouds;

    private void EnsureClouds()
    {
        if (!applicationIsPlaying || _clouds || world == null || !world.hasClouds) return;
        _clouds = new GameObject("Clouds");
        SceneManager.MoveGameObjectToScene(_clouds, gameObject.scene);
        var mat = new Material("Unlit/Transparent") { name = "Clouds", renderQueue = RenderQueue.Transparent, color = new Color(1, 1, 1, 0.8f) };
        _clouds.AddComponent<VoxelClouds>().Build(world.seed, mat);
    }
}
