using Engine;

namespace Voxels;

public sealed partial class VoxelEnvironment
{
    private GameObject? _worldRoot;
    private readonly Dictionary<ChunkCoord, ChunkRender> _renders = new();
    private Material[]? _materials;
    private Material[]? _terrainMaterials;
    private Material? _crackMaterial;
    private Texture2D? _atlasTexture;
    private int _atlasVersion = -1;
    private Texture2DArray? _tileArray;
    private int _tileArrayVersion = -1;
    private Color32[] _tileScratch = [];
    private TerrainRenderer? _terrain;

    /// <summary>What a chunk shows: its slot in the terrain (-1 with nothing to draw) and, made
    /// on demand, an object its voxel objects and crack overlay hang from.</summary>
    private sealed class ChunkRender
    {
        public int slot = -1;
        public GameObject? go;
        public GameObject? cracks;
        public Mesh? crackMesh;
    }

    /// <summary>Root of the world's objects: chunk meshes, voxel objects, highlights. It sits at the pivot.</summary>
    public Transform? worldRoot => applicationIsPlaying ? WorldRootObject.transform : null;

    private GameObject WorldRootObject
    {
        get
        {
            if (!_worldRoot)
            {
                _worldRoot = new GameObject("Voxel World");
                _worldRoot.transform.position = new Vector3((float)worldPivot.x, 0, (float)worldPivot.z);
                int layer = Layers.NameToLayer("Voxel");
                if (layer >= 0) _worldRoot.layer = layer;
                // The world belongs to the environment's scene, not to whichever scene is active.
                SceneManager.MoveGameObjectToScene(_worldRoot, gameObject.scene);
                _terrain = _worldRoot.AddComponent<TerrainRenderer>();
                // Chunks hidden behind others are left out by their place on the grid.
                _terrain.cellSize = 16;
                _terrain.isOpaqueAt = _isOpaqueAt ??= IsOpaqueAt;
                _terrain.ReserveSlots(KeptChunkEstimate());
                _terrainMaterials = null;
                UpdateTerrainMaterials();
            }
            return _worldRoot!;
        }
    }

    /// <summary>The terrain every chunk mesh is drawn by (null outside play).</summary>
    internal TerrainRenderer? terrain => applicationIsPlaying ? (WorldRootObject ? _terrain : null) : null;

    /// <summary>Slot records the terrain has made so far (for figures).</summary>
    public int terrainSlots => _terrain?.slotCount ?? 0;

    /// <summary>The world's block atlas as a texture (point filtered, refreshed when new textures are drawn).</summary>
    public Texture2D atlasTexture
    {
        get
        {
            var a = atlas;
            if (_atlasTexture == null || _atlasTexture.width != a.width)
            {
                _atlasTexture = new Texture2D(a.width, a.height) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp, name = "Voxel Atlas" };
                _atlasVersion = -1;
                _materials = null;
            }
            if (_atlasVersion != a.version)
            {
                _atlasTexture.SetPixels32(a.pixels);
                _atlasTexture.Apply();
                _atlasVersion = a.version;
            }
            return _atlasTexture;
        }
    }

    /// <summary>
    /// The atlas tiles as texture-array layers for the terrain (each repeats on its own across a
    /// merged face), with mip levels; tiles of cut-out kinds keep their coverage at every level.
    /// </summary>
    public Texture2DArray tileArray
    {
        get
        {
            var a = atlas;
            if (_tileArray == null || _tileArray.width != a.tileSize)
            {
                _tileArray = new Texture2DArray(a.tileSize, a.tileSize, TextureAtlas.TilesPerRow * TextureAtlas.TilesPerRow) { name = "Voxel Tiles" };
                _tileArrayVersion = -1;
                _terrainMaterials = null;
            }
            if (_tileArrayVersion != a.version)
            {
                var t = tables;
                var px = _tileScratch.Length == a.tileSize * a.tileSize ? _tileScratch : _tileScratch = new Color32[a.tileSize * a.tileSize];
                for (int tile = 0; tile < _tileArray.depth; tile++)
                {
                    a.CopyTile(tile, px);
                    _tileArray.SetPixels32(px, tile);
                    _tileArray.SetAlphaCutoff(tile, 0f);
                }
                for (int i = 0; i < t.count; i++)
                {
                    var rt = t.renderType[i];
                    if (rt != RenderType.Cutout && rt != RenderType.CutoutCross && rt != RenderType.Custom) continue;
                    _tileArray.SetAlphaCutoff(t.tileTop[i], 0.5f);
                    _tileArray.SetAlphaCutoff(t.tileSide[i], 0.5f);
                    _tileArray.SetAlphaCutoff(t.tileBottom[i], 0.5f);
                }
                _tileArray.Apply(updateMipmaps: true);
                _tileArrayVersion = a.version;
            }
            return _tileArray;
        }
    }

    /// <summary>Opaque, cut-out and transparent materials of meshes drawn from the atlas (thrown blocks, particles, highlights).</summary>
    public Material[] chunkMaterials
    {
        get
        {
            var tex = atlasTexture;
            if (_materials == null)
            {
                var opaque = new Material("Unlit/Voxel") { name = "Voxel Opaque", renderQueue = RenderQueue.Opaque, mainTexture = tex };
                var cutout = new Material("Unlit/VoxelCutout") { name = "Voxel Cutout", renderQueue = RenderQueue.Cutout, mainTexture = tex };
                cutout.SetFloat("_Cutoff", 0.5f);
                cutout.SetFloat("_Cull", 0f);
                var transparent = new Material("Unlit/VoxelTransparent") { name = "Voxel Transparent", renderQueue = RenderQueue.Transparent, mainTexture = tex };
                transparent.SetFloat("_Cull", doubleSidedGlass ? 0f : 2f);
                _materials = [opaque, cutout, transparent];
                daylight = _daylight;
            }
            return _materials;
        }
    }

    /// <summary>Materials of the terrain's passes, on the tile array; a new array (another texture size) reaches the terrain too.</summary>
    private void UpdateTerrainMaterials()
    {
        if (_terrain == null) return;
        var tiles = tileArray;
        if (_terrainMaterials == null)
        {
            var opaque = new Material("Unlit/VoxelTerrain") { name = "Voxel Terrain Opaque", renderQueue = RenderQueue.Opaque, mainTexture = tiles };
            // A plant's two planes are seen from both sides (leaves, as faces, from the front only).
            var cutout = new Material("Unlit/VoxelTerrain") { name = "Voxel Terrain Cutout", renderQueue = RenderQueue.Cutout, mainTexture = tiles };
            cutout.SetFloat("_Cutoff", 0.5f);
            cutout.SetFloat("_Cull", 0f);
            var transparent = new Material("Unlit/VoxelTerrain") { name = "Voxel Terrain Transparent", renderQueue = RenderQueue.Transparent, mainTexture = tiles };
            transparent.SetFloat("_Cull", doubleSidedGlass ? 0f : 2f);
            _terrainMaterials = [opaque, cutout, transparent];
            daylight = _daylight;
        }
        for (int p = 0; p < TerrainMeshData.PassCount; p++) _terrain.materials[p] = _terrainMaterials[p];
    }

    internal Transform GetChunkRoot(VoxelChunk chunk)
    {
        var r = GetRender(chunk);
        if (!r.go)
        {
            // A root left by a chunk that only showed cracks serves again (its name stays the first chunk's).
            while (_spareRoots.Count > 0 && !r.go) r.go = _spareRoots.Pop();
            if (r.go) r.go!.SetActive(true);
            else
            {
                r.go = new GameObject("Chunk " + chunk.coord.x + "," + chunk.coord.y + "," + chunk.coord.z);
                r.go.transform.SetParent(WorldRootObject.transform, false);
            }
            r.go.transform.localPosition = new Vector3(chunk.coord.x * 16, chunk.coord.y * 16, chunk.coord.z * 16);
            int layer = Layers.NameToLayer("Voxel");
            if (layer >= 0) r.go.layer = layer;
        }
        return r.go!.transform;
    }

    private ChunkRender GetRender(VoxelChunk chunk)
    {
        if (!_renders.TryGetValue(chunk.coord, out var r))
            _renders[chunk.coord] = r = _spareRenders.Count > 0 ? _spareRenders.Pop() : new ChunkRender();
        return r;
    }

    // Chunks stream in and out all the way: the records of those that left serve those that come.
    private readonly Stack<ChunkRender> _spareRenders = new();
    private readonly List<(GameObject go, Mesh mesh)> _spareCracks = new(MaxSpareCracks);
    private const int MaxSpareCracks = 32;
    /// <summary>Chunk roots with nothing left under them, hidden for the next chunk that needs one (shots crack chunk after chunk).</summary>
    private readonly Stack<GameObject> _spareRoots = new(MaxSpareCracks);

    /// <summary>The terrain's copy of a chunk's mesh, or null when it draws nothing (for tests).</summary>
    internal TerrainRenderer.Chunk? GetTerrainChunk(VoxelChunk chunk) =>
        _renders.TryGetValue(chunk.coord, out var r) && r.slot >= 0 && _terrain != null ? _terrain.GetChunk(r.slot) : null;

    /// <summary>Copies a finished mesh into the chunk's terrain slot (main thread).</summary>
    private void UploadChunkMesh(VoxelChunk chunk, TerrainMeshData b)
    {
        if (!applicationIsPlaying) return;
        var terrain = this.terrain!;
        if (_tileArrayVersion != atlas.version) UpdateTerrainMaterials();
        var r = GetRender(chunk);
        // A buried chunk draws nothing but still hides what lies behind it.
        if (b.isEmpty && b.links == TerrainLinks.All)
        {
            if (r.slot >= 0) { terrain.RemoveChunk(r.slot); r.slot = -1; }
            return;
        }
        if (r.slot < 0) r.slot = terrain.AddChunk(new Vector3(chunk.coord.x * 16, chunk.coord.y * 16, chunk.coord.z * 16));
        terrain.SetMesh(r.slot, b);
        terrain.SetVisible(r.slot, true);
        if (r.go && !r.go!.activeSelf) r.go.SetActive(true);
    }

    private Func<Vector3, bool>? _isOpaqueAt;

    /// <summary>Whether a point of the terrain's space (voxel space) is inside a full opaque cube.</summary>
    private bool IsOpaqueAt(Vector3 p)
    {
        int x = (int)MathF.Floor(p.X), y = (int)MathF.Floor(p.Y), z = (int)MathF.Floor(p.Z);
        CellToChunk(x, y, z, out var coord, out int i);
        var occludes = _tables?.occludes;
        if (!store.TryGet(coord, out var ch) || !ch.isPopulated) return IsMissingSolid(coord);
        if (ch.isEmpty || occludes == null) return false;
        int type = ch.voxels[i].typeIndex;
        return type < occludes.Length && occludes[type];
    }

    private void ReleaseChunkRender(VoxelChunk chunk)
    {
        if (!_renders.Remove(chunk.coord, out var r)) return;
        chunk.isRendered = false;
        if (r.slot >= 0 && _terrain != null) _terrain.RemoveChunk(r.slot);
        // The overlay waits hidden under the world's root for the next chunk that cracks.
        SpareCracks(r);
        if (r.go)
        {
            if (r.go!.transform.childCount == 0 && _spareRoots.Count < MaxSpareCracks && _worldRoot) { r.go.SetActive(false); _spareRoots.Push(r.go); }
            else EngineObject.Destroy(r.go);
        }
        r.slot = -1;
        r.go = null;
        r.cracks = null;
        r.crackMesh = null;
        _spareRenders.Push(r);
    }

    private void DestroyRenderObjects()
    {
        foreach (var r in _renders.Values) if (r.go) EngineObject.Destroy(r.go);
        _renders.Clear();
        _spareCracks.Clear();
        _spareRoots.Clear();
        if (_worldRoot) EngineObject.Destroy(_worldRoot);
        _worldRoot = null;
        _terrain = null;
        _modelHighlights.Clear();
        if (_clouds) EngineObject.Destroy(_clouds);
        _clouds = null;
    }

    /// <summary>Shows chunks within <paramref name="distance"/> chunks of the anchor and hides the rest.</summary>
    private void UpdateChunkVisibility(int distance)
    {
        foreach (var (c, r) in _renders)
        {
            bool visible = Math.Max(Math.Abs(c.x - _anchorChunk.x), Math.Abs(c.z - _anchorChunk.z)) <= distance;
            if (r.slot >= 0 && _terrain != null) _terrain.SetVisible(r.slot, visible);
            if (r.go && r.go!.activeSelf != visible) r.go.SetActive(visible);
        }
    }

    /// <summary>Scratch of the crack overlays (large: one per world, not one per rebuild).</summary>
    private MeshBuffers? _crackBuffers;

    /// <summary>Made with the world in play (not at the first crack, mid-fight), its gathering room with it.</summary>
    private MeshBuffers crackBuffers
    {
        get
        {
            if (_crackBuffers != null) return _crackBuffers;
            _crackBuffers = new MeshBuffers();
            _crackBuffers.ReserveGathered();
            return _crackBuffers;
        }
    }
    /// <summary>Buffers of the model meshes built on the main thread (previews, ghosts).</summary>
    private MeshBuffers? _modelBuffers;

    private (GameObject go, Mesh mesh) NewCrackOverlay(Transform parent)
    {
        var go = new GameObject("Cracks");
        go.transform.SetParent(parent, false);
        var mesh = new Mesh("Cracks");
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        _crackMaterial ??= new Material("Unlit/VoxelCutout") { name = "Voxel Cracks", renderQueue = RenderQueue.Transparent, mainTexture = atlasTexture };
        go.AddComponent<MeshRenderer>().sharedMaterial = _crackMaterial;
        return (go, mesh);
    }

    /// <summary>Spare overlays made with the world, by room in cubes: many for a shot's few cracks, a few for an explosion's many.</summary>
    private static readonly (int count, int room)[] s_crackLadder = [(8, 1), (6, 4), (6, 16), (5, 64), (1, 128), (2, 256)];

    /// <summary>
    /// Spare crack overlays with room for a fight's cracks, made while the world loads: an overlay
    /// grown to a new peak mid-fight makes all its arrays anew (an explosion's cracks, a few
    /// hundred KB). A chunk that cracks takes the least of them that fits, and one whose cracks
    /// outgrow its overlay trades it for a roomier spare.
    /// </summary>
    private void ReserveSpareCracks()
    {
        if (!applicationIsPlaying || _spareCracks.Count > 0) return;
        var root = WorldRootObject;
        var b = crackBuffers;
        foreach (var (count, room) in s_crackLadder)
            for (int i = 0; i < count && _spareCracks.Count < MaxSpareCracks; i++)
            {
                var (go, mesh) = NewCrackOverlay(root.transform);
                go.SetActive(false);
                b.Clear();
                PadCubes(b, 0, room, Vector3.Zero);
                CopyToMesh(b, mesh, 1);
                _spareCracks.Add((go, mesh));
            }
        b.Clear();
        // Roots for the chunks a fight cracks first (a root is made for a chunk's cracks alone).
        while (_spareRoots.Count < SpareRootsMade)
        {
            var spare = new GameObject("Chunk");
            spare.transform.SetParent(root.transform, false);
            // With room for the overlay it will hold.
            spare.transform.ReserveChildren(1);
            spare.SetActive(false);
            _spareRoots.Push(spare);
        }
    }

    // As many as the spare overlays: a fight's shots crack more chunks than a single burst does.
    private const int SpareRootsMade = MaxSpareCracks;

    /// <summary>A chunk's crack overlay, hidden under the world's root for the next chunk that cracks (while there is room).</summary>
    private void SpareCracks(ChunkRender r)
    {
        if (!r.cracks || r.crackMesh == null || _spareCracks.Count >= MaxSpareCracks || !_worldRoot) return;
        r.cracks!.SetActive(false);
        r.cracks.transform.SetParent(_worldRoot!.transform, false);
        _spareCracks.Add((r.cracks, r.crackMesh));
        r.cracks = null;
        r.crackMesh = null;
    }

    /// <summary>
    /// The spare overlay with the least room that holds <paramref name="cubes"/>, else the one with
    /// the most: an explosion's many cracks take an overlay grown by an earlier one instead of
    /// growing a small one again.
    /// </summary>
    private (GameObject? go, Mesh? mesh) TakeSpareCracks(int cubes)
    {
        int best = -1, bestRoom = 0;
        // From the last spared: of the same room, the one shown last (its copy on the GPU is current).
        for (int i = _spareCracks.Count - 1; i >= 0; i--)
        {
            int room = _spareCracks[i].mesh.vertexCount / 24;
            bool fits = room >= cubes, bestFits = bestRoom >= cubes;
            if (best < 0 || (fits && (!bestFits || room < bestRoom)) || (!fits && !bestFits && room > bestRoom)) { best = i; bestRoom = room; }
        }
        var spare = _spareCracks[best];
        _spareCracks.RemoveAt(best);
        return spare;
    }

    /// <summary>Whether a spare overlay with room for <paramref name="cubes"/> and less than <paramref name="below"/> waits.</summary>
    private bool SpareCracksFit(int cubes, int below)
    {
        for (int i = 0; i < _spareCracks.Count; i++)
        {
            int room = _spareCracks[i].mesh.vertexCount / 24;
            if (room >= cubes && room < below && _spareCracks[i].go) return true;
        }
        return false;
    }

    private int RoomierSpares(int room)
    {
        int n = 0;
        foreach (var (_, mesh) in _spareCracks) if (mesh.vertexCount / 24 > room) n++;
        return n;
    }

    /// <summary>A chunk whose cracks fill no more than a quarter of a roomy overlay trades it for a smaller spare.</summary>
    private const int TradeDownShare = 4, TradeDownRoom = 64;

    /// <summary>The chunk's overlay goes back to the spares and the spare that fits <paramref name="cubes"/> best takes its place.</summary>
    private void TradeCracks(ChunkRender r, int cubes)
    {
        var (go, mesh) = TakeSpareCracks(cubes);
        r.cracks!.SetActive(false);
        SpareCracks(r);
        if (r.cracks) EngineObject.Destroy(r.cracks);
        (r.cracks, r.crackMesh) = (go, mesh);
        go!.transform.SetParent(r.go!.transform, false);
    }

    private void UpdateCrackOverlay(VoxelChunk chunk)
    {
        if (!applicationIsPlaying) return;
        bool any = chunk.damagedVoxels != null && chunk.damagedVoxels.Count > 0;
        if (!_renders.TryGetValue(chunk.coord, out var r) || !r.go)
        {
            if (!any) return;
            GetChunkRoot(chunk);
            r = GetRender(chunk);
        }
        if (!any)
        {
            // Healed: the overlay serves the next chunk that cracks (shots crack chunk after chunk),
            // and so does the root when the cracks were all it held.
            if (r.cracks) r.cracks!.SetActive(false);
            SpareCracks(r);
            if (!r.cracks && r.go!.transform.childCount == 0 && _spareRoots.Count < MaxSpareCracks && _worldRoot)
            {
                r.go.SetActive(false);
                _spareRoots.Push(r.go);
                r.go = null;
            }
            return;
        }
        long traced = FrameTrace.Begin();
        if (!r.cracks)
        {
            // Shots crack blocks in chunk after chunk: an overlay whose chunk left is hung under the next.
            while (_spareCracks.Count > 0 && !r.cracks)
                (r.cracks, r.crackMesh) = TakeSpareCracks(chunk.damagedVoxels!.Count);
            if (r.cracks) r.cracks!.transform.SetParent(r.go!.transform, false);
            else (r.cracks, r.crackMesh) = NewCrackOverlay(r.go!.transform);
        }
        else if (r.crackMesh != null && chunk.damagedVoxels!.Count > r.crackMesh.vertexCount / 24 && SpareCracksFit(chunk.damagedVoxels.Count, int.MaxValue))
        {
            // Outgrown (shot after shot in one chunk): a roomier spare takes over rather than this one growing.
            TradeCracks(r, chunk.damagedVoxels.Count);
        }
        else if (r.crackMesh != null && r.crackMesh.vertexCount / 24 >= TradeDownRoom && chunk.damagedVoxels!.Count * TradeDownShare <= r.crackMesh.vertexCount / 24
                 && SpareCracksFit(chunk.damagedVoxels.Count, r.crackMesh.vertexCount / 24))
        {
            // Mostly healed: a smaller spare takes over, so the roomy overlay is there for the next crater.
            TradeCracks(r, chunk.damagedVoxels.Count);
        }
        r.cracks!.SetActive(true);
        traced = Traced(s_traceCrackObject, traced);
        var b = crackBuffers;
        b.Clear();
        int cubes = 0;
        var last = Vector3.Zero;
        foreach (var (index, hp) in chunk.damagedVoxels!)
        {
            var cell = chunk.voxels[index];
            if (!cell.hasContent) continue;
            var vd = GetVoxelDefinition(cell.typeIndex);
            float lost = 1f - hp / (float)Math.Max(1, (int)vd.resistancePoints);
            int stage = Math.Clamp((int)(lost * TextureAtlas.CrackStages), 0, TextureAtlas.CrackStages - 1);
            var uv = atlas.GetCrackRect(stage);
            VoxelChunk.GetVoxelCoords(index, out int x, out int y, out int z);
            last = new Vector3(x, y, z);
            cubes++;
            AddCube(b, last - new Vector3(0.005f), new Vector3(1.01f), uv, new Color32(255, 255, 255, 255), MeshBuffers.Opaque);
        }
        // The mesh keeps room for the most cracks it has shown (rounded up to a power of two),
        // the spare cubes flattened to a point on a real one: a count that goes up and down as
        // blocks are hit and mended then reuses the same arrays.
        int room = r.crackMesh!.vertexCount / 24;
        PadCubes(b, cubes, room, last);
        traced = Traced(s_traceCrackCubes, traced);
        CopyToMesh(b, r.crackMesh, 1);
        // Which overlays still grow mid-fight, when traced (and how many roomier ones were out then).
        if (traced != 0 && cubes > room) Traced(FrameTrace.Section($"voxels: cracks: grown past {room} ({RoomierSpares(room)} roomier spare)"), traced);
        Traced(s_traceCrackMesh, traced);
    }

    private static readonly int s_traceCrackObject = FrameTrace.Section("voxels: cracks: overlay object"),
        s_traceCrackCubes = FrameTrace.Section("voxels: cracks: cubes"), s_traceCrackMesh = FrameTrace.Section("voxels: cracks: mesh");

    /// <summary>Adds a box of six faces to a buffer (clockwise seen from outside).</summary>
    internal static void AddCube(MeshBuffers b, Vector3 min, Vector3 size, Vector4 uv, Color32 color, int pass)
    {
        var max = min + size;
        Vector2 u0 = new(uv.X, uv.Y), u1 = new(uv.X, uv.Y + uv.W), u2 = new(uv.X + uv.Z, uv.Y + uv.W), u3 = new(uv.X + uv.Z, uv.Y);
        Vector3 P(float x, float y, float z) => new(x, y, z);
        b.AddQuad(pass, P(max.X, min.Y, min.Z), P(max.X, max.Y, min.Z), P(max.X, max.Y, max.Z), P(max.X, min.Y, max.Z), Vector3.UnitX, u0, u1, u2, u3, color, color, color, color);
        b.AddQuad(pass, P(min.X, min.Y, max.Z), P(min.X, max.Y, max.Z), P(min.X, max.Y, min.Z), P(min.X, min.Y, min.Z), -Vector3.UnitX, u0, u1, u2, u3, color, color, color, color);
        b.AddQuad(pass, P(min.X, max.Y, min.Z), P(min.X, max.Y, max.Z), P(max.X, max.Y, max.Z), P(max.X, max.Y, min.Z), Vector3.UnitY, u0, u1, u2, u3, color, color, color, color);
        b.AddQuad(pass, P(max.X, min.Y, min.Z), P(max.X, min.Y, max.Z), P(min.X, min.Y, max.Z), P(min.X, min.Y, min.Z), -Vector3.UnitY, u0, u1, u2, u3, color, color, color, color);
        b.AddQuad(pass, P(max.X, min.Y, max.Z), P(max.X, max.Y, max.Z), P(min.X, max.Y, max.Z), P(min.X, min.Y, max.Z), Vector3.UnitZ, u0, u1, u2, u3, color, color, color, color);
        b.AddQuad(pass, P(min.X, min.Y, min.Z), P(min.X, max.Y, min.Z), P(max.X, max.Y, min.Z), P(max.X, min.Y, min.Z), -Vector3.UnitZ, u0, u1, u2, u3, color, color, color, color);
    }

    internal static void CopyToMesh(MeshBuffers b, Mesh m, int passes)
    {
        m.subMeshCount = passes;
        m.SetVertices(b.positions.AsSpan(0, b.vertexCount));
        m.SetNormals(b.normals.AsSpan(0, b.vertexCount));
        m.SetUVs(b.uvs.AsSpan(0, b.vertexCount));
        m.SetColors(b.colors.AsSpan(0, b.vertexCount));
        if (passes == 1)
        {
            // One sub-mesh of every pass's indices, gathered in the buffers' spare index room.
            int total = 0;
            for (int p = 0; p < MeshBuffers.PassCount; p++) total += b.indexCount[p];
            var all = b.GatherIndices();
            m.SetTriangles(all.AsSpan(0, total), 0);
        }
        else for (int p = 0; p < passes; p++) m.SetTriangles(b.indices[p].AsSpan(0, b.indexCount[p]), p);
    }

    /// <summary>Tints an object's renderers by a voxel light level (objects lit like voxels).</summary>
    internal void ApplyLitColor(GameObject go, float light)
    {
        float l = 0.15f + 0.85f * light;
        foreach (var r in go.GetComponentsInChildren<Renderer>(true)) r.tint = new Color(l, l, l, 1);
    }
}
