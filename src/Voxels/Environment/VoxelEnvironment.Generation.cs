using System.Diagnostics;
using Engine;

namespace Voxels;

public sealed partial class VoxelEnvironment
{
    /// <summary>What the world is generated around (usually the player); origin shifts follow it too.</summary>
    public Transform? distanceAnchor;

    /// <summary>Voxel-space position generation is centred on; follows <see cref="distanceAnchor"/> each frame.</summary>
    public Vector3d anchorVoxelPosition;

    /// <summary>Milliseconds of a frame the painter may use at most (besides the chunk count budget); a fast frame gives it its share (<see cref="FrameBudget"/>).</summary>
    public float generationTimeBudgetMs = 6f;

    /// <summary>
    /// Milliseconds of a frame the painter may use while a world just entered fills the view
    /// (behind the loading screen, and until every chunk within the visible distance is drawn).
    /// </summary>
    public float enteringTimeBudgetMs = 60f;

    /// <summary>The first fill of the view after a world loads: painting may take most of a frame.</summary>
    public bool isFillingView { get; private set; }

    public int waterLevel = 25;
    public bool hasWater = true;
    /// <summary>Plants placed by the painter so far.</summary>
    public int vegetationCount;

    /// <summary>Chunks held in memory now.</summary>
    public int chunkCount => store.count;

    /// <summary>Chunks painted since the world started.</summary>
    public int chunksPainted { get; private set; }

    private ChunkCoord _anchorChunk = new(int.MinValue, 0, 0);
    private (int dx, int dz)[] _columnOrder = [];
    private int _columnCursor;
    private int _orderRadius = -1;
    private readonly HashSet<long> _paintedColumns = new();
    private readonly Dictionary<long, HeightMapInfo[]> _heightColumns = new();
    private readonly Stack<HeightMapInfo[]> _spareHeightColumns = new();
    // Above the kept area's columns and the spawn searches' at the largest distance (21 x 21 and 32
    // at distance 6): fewer spares than that and a spawn search past the cache makes new arrays.
    private const int MaxSpareHeightColumns = 1024;
    private readonly List<long> _farScratch = new();
    private readonly List<ChunkCoord> _farChunks = new();
    private readonly HeightMapInfo[] _chunkHeights = new HeightMapInfo[256];

    /// <summary>Trees and plants the painter asked for, in the order asked (a tree or a plant each).</summary>
    private readonly Queue<PlantRequest> _plantRequests = new();

    private readonly record struct PlantRequest(Vector3d position, ModelDefinition? tree, VoxelDefinition? plant);

    private void InitWorld()
    {
        WorldRand.Randomize(world?.seed ?? 0);
        if (world?.terrainGenerator is { } gen)
        {
            waterLevel = gen.waterLevel;
            gen.Initialize();
        }
        else if (world != null)
        {
            waterLevel = world.waterLevel;
            hasWater = world.hasWater;
        }
        ResetGenerationOrder();
        ReserveStreamingRoom();
        RegisterStaticGeometry();
        EnsureClouds();
    }

    internal void ResetGenerationOrder()
    {
        _orderRadius = -1;
        _columnCursor = 0;
    }

    private float _fillingUntil;

    /// <summary>At most this long after a world loads the painter works at the entering pace.</summary>
    public const float FillingViewSeconds = 15f;

    private void BeginFillingView()
    {
        isFillingView = true;
        _fillingUntil = Time.realtimeSinceStartup + FillingViewSeconds;
    }

    private void UpdateAnchor()
    {
        if (distanceAnchor) anchorVoxelPosition = ToVoxelSpace(distanceAnchor!.position);
        var c = ChunkCoord.FromPosition(anchorVoxelPosition);
        if (c != _anchorChunk)
        {
            // A new row of the anchor may need rows the columns around it do not have yet.
            if (c.y != _anchorChunk.y) _paintedColumns.Clear();
            _anchorChunk = c;
            ForgetNearColumnsBelowAnchor();
            _columnCursor = 0;
            _unloadCheckFrame = 0;
            MarkCoarseChanges();
        }
    }

    /// <summary>Column offsets within the generation radius, nearest first.</summary>
    private void BuildColumnOrder(int radius)
    {
        var list = new List<(int, int)>();
        for (int dz = -radius; dz <= radius; dz++)
        for (int dx = -radius; dx <= radius; dx++)
            list.Add((dx, dz));
        list.Sort((a, b) => (a.Item1 * a.Item1 + a.Item2 * a.Item2).CompareTo(b.Item1 * b.Item1 + b.Item2 * b.Item2));
        _columnOrder = list.ToArray();
        _orderRadius = radius;
        _columnCursor = 0;
    }

    /// <summary>
    /// Paints chunk columns around the anchor, nearest first, within the frame's budget: on the
    /// paint workers when the generator allows it, else here.
    /// </summary>
    private void GenerateChunksStep()
    {
        // One ring past the visible distance is painted so every visible chunk has painted neighbours to mesh against.
        int radius = Math.Max(visibleChunksDistance, forceChunkDistance) + 1;
        if (radius != _orderRadius) BuildColumnOrder(radius);
        if (isFillingView && (Time.realtimeSinceStartup > _fillingUntil
            || (_columnCursor >= _columnOrder.Length && _paintOrder.Count == 0 && AreChunksReadyWithin(visibleChunksDistance))))
        {
            isFillingView = false;
            // The load's garbage is swept by now: the room it took goes back to the system.
            if (applicationIsPlaying) LoadedHeapCompaction.Request();
        }
        long start = Stopwatch.GetTimestamp();
        float ms = isFillingView ? Math.Max(generationTimeBudgetMs, enteringTimeBudgetMs) : FrameBudget.Ms(generationTimeBudgetMs);
        long limit = (long)(ms / 1000.0 * Stopwatch.Frequency);
        if (PaintsOffMainThread || _paintOrder.Count > 0)
        {
            PaintColumnsOnWorkers(start, limit);
            if (PaintsOffMainThread) return;
        }
        int budget = Math.Max(1, isFillingView ? maxChunksPerFrame * 8 : maxChunksPerFrame);
        while (_columnCursor < _columnOrder.Length && budget > 0)
        {
            var (dx, dz) = _columnOrder[_columnCursor];
            int cx = _anchorChunk.x + dx, cz = _anchorChunk.z + dz;
            long key = ColumnKey(cx, cz);
            if (!IsColumnInsideWorld(cx, cz) || _paintedColumns.Contains(key) || _columnsInFlight.Contains(key))
            {
                _columnCursor++;
                continue;
            }
            budget -= PaintColumn(cx, cz, budget, out bool done);
            if (done) _columnCursor++;
            if (applicationIsPlaying && Stopwatch.GetTimestamp() - start > limit) break;
        }
    }

    /// <summary>Rows of chunks a column needs: from below the lowest ground to above the highest, within reach of the anchor.</summary>
    private void GetColumnRows(int cx, int cz, out int bottom, out int top)
    {
        GetHeightMapInfoFast(cx * 16, cz * 16, _chunkHeights);
        GetColumnRows(_chunkHeights, _anchorChunk.y, Math.Max(visibleChunksDistance, forceChunkDistance), IsNearAnchor(cx, cz), SavedTopRow(cx, cz), out bottom, out top);
    }

    /// <summary>
    /// Columns this close to the anchor's (in chunks) also take the empty rows up to the row
    /// above an anchor high over the ground, so the anchor's own chunk and its neighbours exist
    /// (terrain-ready checks, the player's chunk); farther columns keep their surface rows only.
    /// </summary>
    private const int AnchorRowsReach = 1;

    private bool IsNearAnchor(int cx, int cz) =>
        Math.Max(Math.Abs(cx - _anchorChunk.x), Math.Abs(cz - _anchorChunk.z)) <= AnchorRowsReach;

    /// <summary>
    /// After the anchor moved: the columns now near it that stop below the row above it are
    /// walked again for the rows the anchor needs (a camera or player flying on over the ground).
    /// </summary>
    private void ForgetNearColumnsBelowAnchor()
    {
        for (int dz = -AnchorRowsReach; dz <= AnchorRowsReach; dz++)
        for (int dx = -AnchorRowsReach; dx <= AnchorRowsReach; dx++)
        {
            long key = ColumnKey(_anchorChunk.x + dx, _anchorChunk.z + dz);
            if (_columnTopRow.TryGetValue(key, out int top) && top <= _anchorChunk.y) _paintedColumns.Remove(key);
        }
    }

    /// <summary>The rows of a column from its 16 x 16 heights (any thread).</summary>
    private void GetColumnRows(HeightMapInfo[] heights, int anchorRow, int reach, bool nearAnchor, int savedTop, out int bottom, out int top)
    {
        int min = int.MaxValue, max = int.MinValue;
        for (int i = 0; i < 256; i++) { int g = heights[i].groundLevel; if (g < min) min = g; if (g > max) max = g; }
        if (hasWater) max = Math.Max(max, waterLevel);
        int genMin = (int)Math.Floor(world?.terrainGenerator?.minHeight ?? -32);
        // The surface rows and the row above for plants and trees; below, a little under the
        // lowest ground, and down around the anchor when it is underground. Only the columns
        // next to an anchor high in the air go up to it: the empty chunks of every column up
        // there were most of the chunks a flight kept.
        top = (max + 1 >> 4) + 1;
        if (nearAnchor && anchorRow > top) top = Math.Min(anchorRow + 1, top + reach);
        if (savedTop > top) top = savedTop;
        int surfaceBottom = (min - 4) >> 4;
        bottom = Math.Max(genMin >> 4, Math.Min(surfaceBottom, anchorRow - 2));
        if (bottom > top) bottom = top;
    }

    private int PaintColumn(int cx, int cz, int budget, out bool done)
    {
        GetColumnRows(cx, cz, out int bottom, out int top);
        int painted = 0;
        for (int cy = top; cy >= bottom; cy--)
        {
            var c = new ChunkCoord(cx, cy, cz);
            var chunk = store.GetOrCreate(c, out bool created);
            if (created) NoteChunkRow(c);
            if (!chunk.isPopulated) { PaintChunk(chunk); painted++; }
            if (painted >= budget && cy > bottom) { done = false; return painted; }
        }
        _paintedColumns.Add(ColumnKey(cx, cz));
        done = true;
        return Math.Max(1, painted);
    }

    private bool IsColumnInsideWorld(int cx, int cz)
    {
        if (world == null || world.infinite) return true;
        double hx = world.extents.X * 0.5, hz = world.extents.Z * 0.5;
        return cx * 16 + 16 > -hx && cx * 16 < hx && cz * 16 + 16 > -hz && cz * 16 < hz;
    }

    private VoxelChunk CreateChunk(ChunkCoord c)
    {
        long traced = FrameTrace.Begin();
        var chunk = store.GetOrCreate(c, out bool created);
        if (created) NoteChunkRow(c);
        if (!chunk.isPopulated) PaintChunk(chunk);
        Traced(s_traceOnDemand, traced);
        return chunk;
    }

    private static readonly int s_traceOnDemand = FrameTrace.Section("voxels: chunks painted on demand");

    /// <summary>Paints a chunk through the world's generator (or leaves it empty) and lights it.</summary>
    internal VoxelChunk PaintChunk(VoxelChunk chunk)
    {
        if (chunk.isPopulated) return chunk;
        chunk.isPopulated = true; // set first: generators may query their own chunk
        var gen = world?.terrainGenerator;
        if (gen != null)
        {
            if (!gen.isInitialized && gen.env == null) gen.Initialize();
            try { gen.PaintChunk(chunk); }
            catch (Exception e) { VoxelLog.Error($"Painting {chunk} failed: {e.Message}"); }
        }
        FinishPaintedChunk(chunk);
        return chunk;
    }

    /// <summary>After the generator: the player's saved cells, the content count, light and meshing notes.</summary>
    private void FinishPaintedChunk(VoxelChunk chunk)
    {
        if (_savedChunks.Remove(chunk.coord, out var saved)) ApplySavedChunk(chunk, saved);
        chunk.RecountContent();
        if (!chunk.isEmpty) NoteChunkHasContent(chunk);
        chunk.lightDirty = true;
        chunksPainted++;
        // An empty chunk above the ground looks to its neighbours exactly like the air they
        // assumed while it was missing, so only chunks with content make them remesh.
        if (chunk.isEmpty && !IsMissingSolid(chunk.coord)) _pendingMesh.Add(chunk.coord);
        else MarkNeighboursForLight(chunk.coord);
    }

    /// <summary>Height and moisture of one column, with the biome chosen for it (cached by chunk column; any thread).</summary>
    public HeightMapInfo GetHeightMapInfo(double x, double z)
    {
        int ix = (int)Math.Floor(x), iz = (int)Math.Floor(z);
        var column = HeightColumn(ix >> 4, iz >> 4);
        lock (_heightColumns) return column[((iz & 15) << 4) | (ix & 15)];
    }

    /// <summary>Fills the 16 x 16 columns starting at (x, z), index z * 16 + x (any thread).</summary>
    public void GetHeightMapInfoFast(double x, double z, HeightMapInfo[] heightChunkData)
    {
        int x0 = (int)Math.Floor(x), z0 = (int)Math.Floor(z);
        if ((x0 & 15) == 0 && (z0 & 15) == 0)
        {
            var column = HeightColumn(x0 >> 4, z0 >> 4);
            lock (_heightColumns) Array.Copy(column, heightChunkData, 256);
            return;
        }
        for (int j = 0; j < 16; j++)
        for (int i = 0; i < 16; i++)
            heightChunkData[j * 16 + i] = GetHeightMapInfo(x0 + i, z0 + j);
    }

    /// <summary>
    /// The cached heights of a chunk column, computed when missing. Read the array under the
    /// cache's lock: far columns are dropped and their arrays reused.
    /// </summary>
    private HeightMapInfo[] HeightColumn(int cx, int cz)
    {
        long key = ColumnKey(cx, cz);
        HeightMapInfo[]? column;
        lock (_heightColumns)
        {
            if (_heightColumns.TryGetValue(key, out column)) return column;
            column = _spareHeightColumns.Count > 0 ? _spareHeightColumns.Pop() : null;
        }
        column ??= new HeightMapInfo[256];
        int x0 = cx << 4, z0 = cz << 4;
        for (int j = 0; j < 16; j++)
        for (int i = 0; i < 16; i++)
            column[(j << 4) | i] = ComputeHeightMapInfo(x0 + i, z0 + j);
        lock (_heightColumns)
        {
            // Another thread may have computed the same column meanwhile: the first one stays.
            if (_heightColumns.TryGetValue(key, out var first)) { _spareHeightColumns.Push(column); return first; }
            _heightColumns.Add(key, column);
            return column;
        }
    }

    /// <summary>Height columns cached now (bounded to the surroundings of the anchor).</summary>
    public int cachedHeightColumns { get { lock (_heightColumns) return _heightColumns.Count; } }

    /// <summary>Drops cached height columns farther than <paramref name="keep"/> columns from the anchor.</summary>
    private void TrimHeightCache(int keep)
    {
        lock (_heightColumns)
        {
            int side = 2 * keep + 1;
            if (_heightColumns.Count <= side * side) return;
            _farScratch.Clear();
            foreach (var key in _heightColumns.Keys)
            {
                int cx = (int)(key >> 32), cz = (int)key;
                if (Math.Max(Math.Abs(cx - _anchorChunk.x), Math.Abs(cz - _anchorChunk.z)) > keep) _farScratch.Add(key);
            }
            foreach (var key in _farScratch)
            {
                _heightColumns.Remove(key, out var column);
                if (_spareHeightColumns.Count < MaxSpareHeightColumns) _spareHeightColumns.Push(column!);
            }
            _farScratch.Clear();
        }
    }

    private void ClearHeightCache()
    {
        lock (_heightColumns)
        {
            // A new world's columns fill the same arrays.
            foreach (var column in _heightColumns.Values)
                if (_spareHeightColumns.Count < MaxSpareHeightColumns) _spareHeightColumns.Push(column);
            _heightColumns.Clear();
        }
    }

    private HeightMapInfo ComputeHeightMapInfo(int x, int z)
    {
        var gen = world?.terrainGenerator;
        if (gen == null || !gen.usesHeightAndMoisture) return new HeightMapInfo { groundLevel = int.MinValue / 2, biome = world?.defaultBiome };
        gen.GetHeightAndMoisture(x, z, out float altitude, out float moisture);
        int ground = altitude <= -9000 ? int.MinValue / 2 : (int)(altitude * gen.maxHeight);
        return new HeightMapInfo { groundLevel = ground, moisture = moisture, biome = PickBiome(altitude, moisture) };
    }

    private BiomeDefinition? PickBiome(float altitude, float moisture)
    {
        if (world == null) return null;
        foreach (var b in world.biomes)
            foreach (var zone in b.zones)
                if (altitude >= zone.altitudeMin && altitude <= zone.altitudeMax && moisture >= zone.moistureMin && moisture <= zone.moistureMax)
                    return b;
        return world.defaultBiome;
    }

    /// <summary>Counts a plant a generator set straight into the chunk it paints (any thread).</summary>
    public void NotePlantPainted()
    {
        if (t_paintJob is { } job) job.vegetation++;
        else vegetationCount++;
    }

    /// <summary>Asks for a tree at a voxel-space position; placed after the frame's painting.</summary>
    public void RequestTreeCreation(Vector3d position, ModelDefinition? tree)
    {
        if (tree == null || !enableTrees) return;
        var request = new PlantRequest(position, tree, null);
        if (t_paintJob is { } job) job.requests.Add(request);
        else _plantRequests.Enqueue(request);
    }

    /// <summary>Asks for a plant at a voxel-space position (in a chunk that may not be painted yet).</summary>
    public void RequestVegetationCreation(Vector3d position, VoxelDefinition? vegetation)
    {
        if (vegetation == null || !enableVegetation) return;
        var request = new PlantRequest(position, null, vegetation);
        if (t_paintJob is { } job) job.requests.Add(request);
        else _plantRequests.Enqueue(request);
    }

    public void RequestVegetationCreation(VoxelChunk chunk, int voxelIndex, VoxelDefinition? vegetation)
    {
        if (vegetation == null) return;
        RequestVegetationCreation(chunk.GetVoxelPosition(voxelIndex), vegetation);
    }

    /// <summary>
    /// Places the trees and plants asked for, in the order asked: a tree and a plant after it
    /// on the same cell come out the same however the painting was split over frames or threads.
    /// </summary>
    private void ProcessGenerationRequests()
    {
        if (_plantRequests.Count == 0) return;
        // Every tree asked for this frame goes in before meshing, and the chunks they touch are
        // remeshed by the queue rather than one tree at a time.
        _deferRemesh = true;
        try
        {
            int n = _plantRequests.Count;
            while (n-- > 0 && _plantRequests.TryDequeue(out var r))
            {
                if (r.tree != null) PlaceTree(r.position, r.tree);
                else if (r.plant != null) PlacePlant(r.position, r.plant);
            }
        }
        finally { _deferRemesh = false; }
    }

    private void PlacePlant(Vector3d position, VoxelDefinition vd)
    {
        if (!GetVoxelIndex(position, out var ch, out int i, true)) return;
        ref var cell = ref ch!.voxels[i];
        if (cell.hasContent) return;
        if (!GetVoxelIndex(position - new Vector3d(0, 1, 0), out var below, out int bi, true) || !below!.voxels[bi].isSolid) return;
        AddVoxelDefinition(vd);
        cell.Set(vd);
        if (ch.contentCount++ == 0) NoteChunkHasContent(ch);
        ch.contentVersion++;
        ch.lightDirty = true;
        vegetationCount++;
        MarkForRemesh(ch);
    }

    // Trees stand on the cell above the ground cell and never replace the player's blocks.
    private void PlaceTree(Vector3d position, ModelDefinition tree) =>
        PlaceModelCells(tree, position + new Vector3d(0, 1, 0), 0, fitToTerrain: false, onlyEmptyCells: true, markModified: false);

    private int _unloadCheckFrame;
    /// <summary>Where the unloading of the last pass's far chunks stands in <see cref="_farChunks"/>.</summary>
    private int _farCursor;

    /// <summary>
    /// Milliseconds of a frame unloading far chunks may take at most (a fast frame gives it its
    /// share, <see cref="FrameBudget"/>): a step into a new chunk leaves a whole row of chunks
    /// behind, and they go over a few frames.
    /// </summary>
    public float unloadTimeBudgetMs = 1.5f;

    /// <summary>Hides chunks beyond the visible distance and drops unmodified ones when the mode (or memory) asks for it.</summary>
    private void UnloadFarChunks()
    {
        int keep = Math.Max(visibleChunksDistance, forceChunkDistance) + 2;
        if (_farCursor < _farChunks.Count) { UnloadFarBatch(keep); return; }
        if (--_unloadCheckFrame > 0) return;
        _unloadCheckFrame = 30;
        long traced = FrameTrace.Begin();
        TrimHeightCache(keep + 2);
        traced = Traced(s_traceHeightTrim, traced);
        bool destroy = unloadFarChunksMode == UnloadFarChunksMode.HideAndDestroyUnmodified || store.count > maxChunks;
        if (destroy)
        {
            var far = _farChunks;
            far.Clear();
            _farCursor = 0;
            foreach (var ch in store.chunkValues)
                if (!IsWithinKeep(ch.coord, keep)) far.Add(ch.coord);
            traced = Traced(s_traceFarList, traced);
            UnloadFarBatch(keep);
            traced = Traced(s_traceUnloadBatch, traced);
        }
        UpdateChunkVisibility(keep);
        Traced(s_traceVisibility, traced);
    }

    private static readonly int s_traceHeightTrim = FrameTrace.Section("voxels: unload: height cache"),
        s_traceFarList = FrameTrace.Section("voxels: unload: far list"), s_traceUnloadBatch = FrameTrace.Section("voxels: unload: chunks"),
        s_traceVisibility = FrameTrace.Section("voxels: unload: visibility");

    private bool IsWithinKeep(ChunkCoord c, int keep) => Math.Max(Math.Abs(c.x - _anchorChunk.x), Math.Abs(c.z - _anchorChunk.z)) <= keep;

    /// <summary>Unloads the pass's far chunks within the frame's budget; the rest go next frame.</summary>
    private void UnloadFarBatch(int keep)
    {
        var far = _farChunks;
        long start = System.Diagnostics.Stopwatch.GetTimestamp(), limit = FrameBudget.Ticks(unloadTimeBudgetMs);
        while (_farCursor < far.Count)
        {
            var c = far[_farCursor++];
            // The anchor may have come back meanwhile.
            if (IsWithinKeep(c, keep)) continue;
            if (store.TryGet(c, out var ch) && ch.modified) SaveChunkForLater(ch);
            UnloadChunk(c);
            if (applicationIsPlaying && System.Diagnostics.Stopwatch.GetTimestamp() - start > limit) return;
        }
        // Whole columns went: their row bounds go too, so the bounds kept do not grow with the distance travelled.
        foreach (var c in far)
        {
            if (IsWithinKeep(c, keep)) continue;
            long key = ColumnKey(c.x, c.z);
            _columnTopRow.Remove(key);
            _columnBottomRow.Remove(key);
        }
        far.Clear();
        _farCursor = 0;
    }

    private void UnloadChunk(ChunkCoord c)
    {
        if (!store.TryGet(c, out var ch)) return;
        ReleaseChunkRender(ch);
        RemoveChunkObjects(ch);
        store.Remove(c);
        _paintedColumns.Remove(ColumnKey(c.x, c.z));
    }
}
