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
    private MeshRenderer? _renderer;

    public void Build(int seed, Material material)
    {
        _mesh = new Mesh("Clouds");
        var filled = new bool[Cells * Cells];
        for (int z = 0; z < Cells; z++)
        for (int x = 0; x < Cells; x++)
        {
            // Tileable value noise keeps the layer seamless when it wraps around the camera.
            float n = NoiseTools.ValueNoise(x / 6f, z / 6f, Cells / 6, seed) * 0.7f + NoiseTools.ValueNoise(x / 2f, z / 2f, Cells / 2, seed + 1) * 0.3f;
            filled[z * Cells + x] = n >= 0.58f;
        }
        var b = BuildSlabs(filled, CellSize, 3f);
        VoxelEnvironment.CopyToMesh(b, _mesh, 1);
        gameObject.AddComponent<MeshFilter>().sharedMesh = _mesh;
        var r = _renderer = gameObject.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.castShadows = false;
    }

    /// <summary>
    /// The clouds of a grid as flat slabs: tops and bottoms merged into rectangles, sides only
    /// where a cloud ends, so a cloud is one closed shape rather than a heap of boxes.
    /// </summary>
    internal static MeshBuffers BuildSlabs(bool[] filled, float cell, float height)
    {
        var b = new MeshBuffers();
        var white = new Color32(255, 255, 255, 210);
        var used = new bool[filled.Length];
        for (int z = 0; z < Cells; z++)
        for (int x = 0; x < Cells; x++)
        {
            if (!filled[z * Cells + x] || used[z * Cells + x]) continue;
            int w = 1;
            while (x + w < Cells && filled[z * Cells + x + w] && !used[z * Cells + x + w]) w++;
            int d = 1;
            while (z + d < Cells && RowFree(filled, used, x, z + d, w)) d++;
            for (int j = 0; j < d; j++)
            for (int i = 0; i < w; i++) used[(z + j) * Cells + x + i] = true;
            var min = new Vector3(x * cell, 0, z * cell);
            var max = new Vector3((x + w) * cell, height, (z + d) * cell);
            b.AddQuad(MeshBuffers.Opaque, P(min.X, max.Y, min.Z), P(min.X, max.Y, max.Z), P(max.X, max.Y, max.Z), P(max.X, max.Y, min.Z), Vector3.UnitY, default, default, default, default, white, white, white, white);
            b.AddQuad(MeshBuffers.Opaque, P(max.X, min.Y, min.Z), P(max.X, min.Y, max.Z), P(min.X, min.Y, max.Z), P(min.X, min.Y, min.Z), -Vector3.UnitY, default, default, default, default, white, white, white, white);
        }
        // Sides: runs of cells whose neighbour across the edge is clear.
        for (int axis = 0; axis < 2; axis++)
        for (int side = 0; side < 2; side++)
        for (int line = 0; line < Cells; line++)
        {
            int run = -1;
            for (int i = 0; i <= Cells; i++)
            {
                bool edge = i < Cells && IsEdge(filled, axis, side, line, i);
                if (edge && run < 0) run = i;
                if (edge || run < 0) continue;
                AddSide(b, axis, side, line, run, i, cell, height, white);
                run = -1;
            }
        }
        return b;
    }

    private static Vector3 P(float x, float y, float z) => new(x, y, z);

    private static bool RowFree(bool[] filled, bool[] used, int x, int z, int w)
    {
        for (int i = 0; i < w; i++) if (!filled[z * Cells + x + i] || used[z * Cells + x + i]) return false;
        return true;
    }

    /// <summary>Cell i of a line shows a side: along x (axis 0) lines are rows of z facing -z / +z; along z they face -x / +x.</summary>
    private static bool IsEdge(bool[] filled, int axis, int side, int line, int i)
    {
        int x = axis == 0 ? i : line, z = axis == 0 ? line : i;
        if (!filled[z * Cells + x]) return false;
        int nx = x + (axis == 1 ? (side == 0 ? -1 : 1) : 0), nz = z + (axis == 0 ? (side == 0 ? -1 : 1) : 0);
        return nx < 0 || nz < 0 || nx >= Cells || nz >= Cells || !filled[nz * Cells + nx];
    }

    private static void AddSide(MeshBuffers b, int axis, int side, int line, int from, int to, float cell, float height, Color32 c)
    {
        float a0 = from * cell, a1 = to * cell, at = (line + side) * cell;
        if (axis == 0)
        {
            // Faces along x at z = at, looking -z (side 0) or +z (side 1).
            if (side == 0) b.AddQuad(MeshBuffers.Opaque, P(a0, 0, at), P(a0, height, at), P(a1, height, at), P(a1, 0, at), -Vector3.UnitZ, default, default, default, default, c, c, c, c);
            else b.AddQuad(MeshBuffers.Opaque, P(a1, 0, at), P(a1, height, at), P(a0, height, at), P(a0, 0, at), Vector3.UnitZ, default, default, default, default, c, c, c, c);
        }
        else
        {
            // Faces along z at x = at, looking -x (side 0) or +x (side 1).
            if (side == 0) b.AddQuad(MeshBuffers.Opaque, P(at, 0, a1), P(at, height, a1), P(at, height, a0), P(at, 0, a0), -Vector3.UnitX, default, default, default, default, c, c, c, c);
            else b.AddQuad(MeshBuffers.Opaque, P(at, 0, a0), P(at, height, a0), P(at, height, a1), P(at, 0, a1), Vector3.UnitX, default, default, default, default, c, c, c, c);
        }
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
        // Seen from below, clouds are part of the sky: drawn behind the world and past the fog
        // and the far plane. From above they are drawn among the world's transparent things.
        if (_renderer != null && _renderer.sharedMaterial is { } mat)
            mat.renderQueue = cam.Y < alt ? RenderQueue.Background : RenderQueue.Transparent;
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
        var mat = new Material("Unlit/Transparent") { name = "Clouds", renderQueue = RenderQueue.Background, color = new Color(1, 1, 1, 0.8f) };
        _clouds.AddComponent<VoxelClouds>().Build(world.seed, mat);
    }
}
