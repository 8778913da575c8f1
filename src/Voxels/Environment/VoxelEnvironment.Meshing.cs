using System.Collections.Concurrent;
using Engine;

namespace Voxels;

public sealed partial class VoxelEnvironment
{
    private sealed class MeshJob
    {
        public VoxelChunk chunk = null!;
        public int version;
        public readonly VoxelChunk?[] around = new VoxelChunk?[27];
        public readonly bool[] missingIsSolid = new bool[27];
        public MeshingTables tables = null!;
        /// <summary>Mesh the chunk's coarse copy (<see cref="ChunkCoarsening"/>): 1 it lies far off, 2 under heavy fog; 0 its own cells.</summary>
        public int level;
        public bool coarse => level > 0;
        /// <summary>Per side neighbour (by index in <see cref="around"/>): it is drawn coarse, so its cells facing the chunk are read coarse too.</summary>
        public readonly bool[] coarseAround = new bool[27];
        public TerrainMeshData? result;
    }

    private readonly ChunkLighting _lighting = new();
    private readonly ChunkMesher _mainMesher = new();
    /// <summary>
    /// The mesh buffers' vertex arrays: room a large chunk needed goes back here when its buffer
    /// is pooled again, and the next large chunk, on whichever worker, grows into it. Each size
    /// keeps as many arrays as were out at once (at most one a pooled buffer). The main
    /// thread's buffers grow into it too (an edit in a chunk of many leaves).
    /// </summary>
    private readonly System.Buffers.ArrayPool<TerrainVertex> _vertexPool =
        System.Buffers.ArrayPool<TerrainVertex>.Create(1 << 20, MaxPooledBuffers);
    private TerrainMeshData? _mainBuffers;
    private readonly HashSet<ChunkCoord> _pendingMesh = new();
    private readonly List<ChunkCoord> _pendingScratch = new();
    private Comparison<ChunkCoord>? _byAnchorDistance;
    private readonly ConcurrentQueue<MeshJob> _finishedJobs = new();
    private readonly ConcurrentBag<TerrainMeshData> _bufferPool = new();
    /// <summary>
    /// Spare mesh buffers kept between jobs; more than this are let go after use. Once the view
    /// is filled no more jobs than this are out at once, so streaming new terrain reuses the
    /// same buffers instead of making new ones (about 100 KiB each).
    /// </summary>
    private const int MaxPooledBuffers = 32;
    /// <summary>Quads of room a pooled buffer keeps per pass after a large chunk.</summary>
    private const int PooledBufferQuads = 1024;
    private readonly ConcurrentBag<MeshJob> _jobPool = new();
    private BlockingCollection<MeshJob>? _jobQueue;
    private Thread[]? _workers;
    private int _jobsInFlight;
    private MeshingTables? _tables;
    internal bool atlasDirty = true;
    private TextureAtlas? _atlas;

    /// <summary>
    /// Milliseconds of a frame the main thread's share of meshing may take (lighting and handing
    /// out chunks, then taking finished meshes in), so a burst of new chunks spreads over frames;
    /// while a world just entered fills the view, the entering budget applies. It is a ceiling:
    /// a fast frame gives the meshing its share of the frame (<see cref="FrameBudget"/>).
    /// </summary>
    public float meshingTimeBudgetMs = 4f;

    private long MeshingLimitTicks() => isFillingView
        ? (long)(Math.Max(meshingTimeBudgetMs, enteringTimeBudgetMs) / 1000.0 * System.Diagnostics.Stopwatch.Frequency)
        : FrameBudget.Ticks(meshingTimeBudgetMs);

    /// <summary>Meshes uploaded since the world started (for tests and figures).</summary>
    public int chunksMeshed { get; private set; }
    /// <summary>Chunks waiting to be meshed or being meshed.</summary>
    public int pendingMeshCount => _pendingMesh.Count + _jobsInFlight;

    public TextureAtlas atlas
    {
        get
        {
            if (_atlas == null || _atlas.tileSize != (textureSize == 8 ? 8 : 16))
            {
                _atlas = new TextureAtlas(textureSize);
                // The effects' own tiles, drawn before the atlas is first uploaded: a first burst
                // or outline mid-game would otherwise re-upload every tile.
                _atlas.ReserveAtEnd(s_burstTexture);
                _atlas.ReserveAtEnd(s_highlightTexture);
                atlasDirty = true;
            }
            return _atlas;
        }
    }

    internal MeshingTables tables
    {
        get
        {
            if (_tables == null || atlasDirty || _tables.count != voxelDefinitions.Count || _tables.smoothLighting != smoothLighting)
            {
                EnsureBuiltInDefinitions();
                _tables = new MeshingTables(voxelDefinitions, atlas, smoothLighting);
                atlasDirty = false;
            }
            return _tables;
        }
    }

    /// <summary>Asks for a new mesh of a chunk at the next meshing step.</summary>
    internal void MarkForRemesh(VoxelChunk chunk)
    {
        chunk.contentVersion++;
        _pendingMesh.Add(chunk.coord);
    }

    private void MarkNeighboursForLight(ChunkCoord c)
    {
        for (int dy = -1; dy <= 1; dy++)
        for (int dz = -1; dz <= 1; dz++)
        for (int dx = -1; dx <= 1; dx++)
        {
            var n = new ChunkCoord(c.x + dx, c.y + dy, c.z + dz);
            if (!store.TryGet(n, out var ch) || !ch.isPopulated) continue;
            if (n != c && ch.meshedVersion < 0 && !_pendingMesh.Contains(n)) { _pendingMesh.Add(n); continue; }
            if (n == c) _pendingMesh.Add(n);
            else if (ch.meshedVersion >= 0) { ch.lightDirty = true; MarkForRemesh(ch); }
        }
    }

    internal void MarkAllChunksForRemesh(bool relight)
    {
        foreach (var ch in store.chunks)
        {
            if (!ch.isPopulated) continue;
            if (relight) ch.lightDirty = true;
            MarkForRemesh(ch);
        }
    }

    /// <summary>A chunk can be meshed once every neighbouring column has been painted (or lies outside the world).</summary>
    private bool NeighbourColumnsReady(ChunkCoord c)
    {
        for (int dz = -1; dz <= 1; dz++)
        for (int dx = -1; dx <= 1; dx++)
        {
            int cx = c.x + dx, cz = c.z + dz;
            if (!IsColumnInsideWorld(cx, cz)) continue;
            if (_paintedColumns.Contains(ColumnKey(cx, cz))) continue;
            // A column painted on demand (edits, queries) counts when the neighbouring chunk itself exists.
            if (store.TryGet(new ChunkCoord(cx, c.y, cz), out var n) && n.isPopulated) continue;
            return false;
        }
        return true;
    }

    private bool IsMissingSolid(ChunkCoord n)
    {
        long key = ColumnKey(n.x, n.z);
        if (!IsColumnInsideWorld(n.x, n.z)) return false;
        if (_columnBottomRow.TryGetValue(key, out int bottom) && n.y < bottom) return true;
        return false;
    }

    private bool IsOpenSkyAbove(ChunkCoord c)
    {
        long key = ColumnKey(c.x, c.z);
        return !_columnTopRow.TryGetValue(key, out int top) || c.y >= top;
    }

    /// <summary>
    /// Lights a chunk and every painted neighbour still unlit: a mesh's border vertices average
    /// light from the neighbours' cells, which must not read as dark.
    /// </summary>
    private void LightNeighbourhood(VoxelChunk ch)
    {
        var c = ch.coord;
        for (int dy = 1; dy >= -1; dy--)
        for (int dz = -1; dz <= 1; dz++)
        for (int dx = -1; dx <= 1; dx++)
        {
            if (dx == 0 && dy == 0 && dz == 0) continue;
            if (store.TryGet(new ChunkCoord(c.x + dx, c.y + dy, c.z + dz), out var n) && n.isPopulated && n.lightDirty && n.meshedVersion < 0)
                LightChunk(n);
        }
        if (ch.lightDirty) LightChunk(ch);
    }

    /// <summary>Relights a chunk from its cells and its neighbours' borders (column above first).</summary>
    internal void LightChunk(VoxelChunk ch)
    {
        if (!ch.isPopulated) return;
        // Sky light falls from above: light a dirty chunk above first.
        if (store.TryGet(new ChunkCoord(ch.coord.x, ch.coord.y + 1, ch.coord.z), out var above) && above.isPopulated && above.lightDirty && above != ch)
            _lighting.Light(above, store, voxelDefinitions, IsOpenSkyAbove(above.coord), globalIllumination);
        _lighting.Light(ch, store, voxelDefinitions, IsOpenSkyAbove(ch.coord), globalIllumination);
    }

    private void FillJob(MeshJob job, VoxelChunk ch)
    {
        job.chunk = ch;
        job.version = ch.contentVersion;
        job.tables = tables;
        job.level = WantedLevel(ch);
        var c = ch.coord;
        for (int dy = -1; dy <= 1; dy++)
        for (int dz = -1; dz <= 1; dz++)
        for (int dx = -1; dx <= 1; dx++)
        {
            int k = (dy + 1) * 9 + (dz + 1) * 3 + dx + 1;
            var nc = new ChunkCoord(c.x + dx, c.y + dy, c.z + dz);
            job.around[k] = k == 13 ? ch : store.TryGet(nc, out var n) && n.isPopulated ? n : null;
            job.missingIsSolid[k] = job.around[k] == null && IsMissingSolid(nc);
            job.coarseAround[k] = job.coarse && k != 13 && job.around[k] is { } a && WantedLevel(a) > 0;
        }
    }

    /// <summary>Draw distant chunks from their coarse cells (<see cref="ChunkCoarsening"/>): at a
    /// long view they hold most of the faces drawn.</summary>
    public bool coarseDistantMeshes
    {
        get => _coarseDistantMeshes;
        set
        {
            if (_coarseDistantMeshes == value) return;
            _coarseDistantMeshes = value;
            if (initialized) MarkCoarseChanges();
        }
    }
    private bool _coarseDistantMeshes = true;

    /// <summary>Chunks this many chunks from the anchor on x or z, or more, are drawn coarse (0:
    /// none): from where the fog begins (six tenths of the view distance), at least three out.</summary>
    public int coarseMeshDistance => coarseDistantMeshes && visibleChunksDistance >= 4 ? Math.Max(3, (visibleChunksDistance * 6 + 9) / 10) : 0;

    /// <summary>Chunks this many chunks from the anchor on x or z, or more, are drawn from the
    /// coarser copy, in blocks of 4 (0: none): where the fog is heavy (eight tenths of the view
    /// distance), past the coarse ring and within the view.</summary>
    public int coarserMeshDistance
    {
        get
        {
            int from = coarseMeshDistance;
            if (from <= 0) return 0;
            int d = Math.Max(from + 1, (visibleChunksDistance * 8 + 9) / 10);
            return d <= visibleChunksDistance ? d : 0;
        }
    }

    /// <summary>The level a chunk's mesh is built at (0 its own cells, 1 coarse, 2 coarser).</summary>
    private int WantedLevel(VoxelChunk ch)
    {
        int from = coarseMeshDistance;
        if (from <= 0) return 0;
        int d = Math.Max(Math.Abs(ch.coord.x - _anchorChunk.x), Math.Abs(ch.coord.z - _anchorChunk.z));
        int coarser = coarserMeshDistance;
        // On a ring between two levels, a chunk keeps the level it has of the two (the farther
        // one when it has neither), so walking to and fro over a border remeshes nothing.
        bool meshed = ch.meshedVersion >= 0;
        if (coarser > 0 && d >= coarser)
            return d > coarser || !meshed || ch.meshedLevel != 1 ? 2 : 1;
        if (d != from) return d > from ? 1 : 0;
        return !meshed || ch.meshedLevel > 0 ? 1 : 0;
    }

    /// <summary>Asks for new meshes of the chunks whose distance from the anchor now calls for the other level.</summary>
    internal void MarkCoarseChanges()
    {
        foreach (var ch in store.chunkValues)
            if (ch.isPopulated && !ch.isEmpty && ch.meshedVersion >= 0 && ch.meshedLevel != WantedLevel(ch)) MarkForRemesh(ch);
    }

    /// <summary>Dispatches ready chunks to the mesh workers, nearest first.</summary>
    private void QueueMeshesStep()
    {
        if (_pendingMesh.Count == 0) return;
        _pendingScratch.Clear();
        int reach = Math.Max(visibleChunksDistance, forceChunkDistance);
        foreach (var c in _pendingMesh)
        {
            if (!store.TryGet(c, out var ch) || !ch.isPopulated) { _pendingScratch.Add(c); continue; }
            if (Math.Max(Math.Abs(c.x - _anchorChunk.x), Math.Abs(c.z - _anchorChunk.z)) > reach + 1) continue;
            if (!NeighbourColumnsReady(c)) continue;
            _pendingScratch.Add(c);
        }
        // The comparison is kept: a lambda over this environment would be a new delegate every pass.
        _pendingScratch.Sort(_byAnchorDistance ??= (a, b) => DistanceToAnchor(a).CompareTo(DistanceToAnchor(b)));
        // While the view fills, the time budget alone holds the meshing back.
        int budget = isFillingView ? int.MaxValue : Math.Max(8, maxChunksPerFrame * 4);
        long start = System.Diagnostics.Stopwatch.GetTimestamp(), limit = MeshingLimitTicks();
        // Lighting runs top-down so sky light reaches lower chunks in the same pass.
        bool threaded = multiThreadGeneration && applicationIsPlaying;
        foreach (var c in _pendingScratch)
        {
            if (applicationIsPlaying && System.Diagnostics.Stopwatch.GetTimestamp() - start > limit) break;
            // Past the entering rush no more meshes are out at once than buffers are kept, so
            // streaming new terrain never makes a buffer only to drop it when it comes back.
            if (threaded && !isFillingView && _jobsInFlight >= MaxPooledBuffers) break;
            _pendingMesh.Remove(c);
            if (!store.TryGet(c, out var ch) || !ch.isPopulated) continue;
            LightNeighbourhood(ch);
            if (ch.isEmpty)
            {
                ReleaseChunkRender(ch);
                ch.meshedVersion = ch.contentVersion;
                ch.isRendered = true;
                continue;
            }
            if (threaded) Dispatch(ch);
            else MeshNow(ch);
            if (--budget <= 0) break;
        }
    }

    private int DistanceToAnchor(ChunkCoord c)
    {
        int dx = c.x - _anchorChunk.x, dy = c.y - _anchorChunk.y, dz = c.z - _anchorChunk.z;
        return dx * dx + dy * dy + dz * dz;
    }

    private void Dispatch(VoxelChunk ch)
    {
        EnsureWorkers();
        if (!_jobPool.TryTake(out var job)) job = new MeshJob();
        FillJob(job, ch);
        ch.inMeshQueue = true;
        Interlocked.Increment(ref _jobsInFlight);
        _jobQueue!.Add(job);
    }

    /// <summary>Relights and meshes a chunk on the calling (main) thread and uploads it at once.</summary>
    internal void MeshNow(VoxelChunk ch)
    {
        if (!ch.isPopulated) return;
        if (ch.lightDirty) LightChunk(ch);
        _pendingMesh.Remove(ch.coord);
        if (ch.isEmpty)
        {
            ReleaseChunkRender(ch);
            ch.meshedVersion = ch.contentVersion;
            ch.isRendered = true;
            return;
        }
        var b = BuildMesh(ch, _mainBuffers ??= new TerrainMeshData(pool: _vertexPool));
        ApplyMesh(ch, b, _mainJob.level);
    }

    private readonly MeshJob _mainJob = new();
    private VoxelChunk[]? _mainCoarse;

    /// <summary>Room for a chunk's coarse copy and its side neighbours' (index 13 the chunk's own).</summary>
    private static VoxelChunk[] NewCoarseScratch()
    {
        var s = new VoxelChunk[27];
        s[13] = new VoxelChunk();
        foreach (int k in ChunkCoarsening.SideNeighbours) s[k] = new VoxelChunk();
        return s;
    }

    /// <summary>The cells a job meshes: the chunk's own, or for a coarse job its coarse copy,
    /// with the side neighbours drawn coarse read coarse too (swapped into the job's block).</summary>
    private static VoxelChunk CoarseCells(MeshJob job, VoxelChunk ch, VoxelChunk[] scratch)
    {
        if (!job.coarse) return ch;
        foreach (int k in ChunkCoarsening.SideNeighbours)
            if (job.coarseAround[k] && job.around[k] is { } n)
            {
                ChunkCoarsening.CoarsenSide(n, scratch[k], job.tables, k);
                job.around[k] = scratch[k];
            }
        ChunkCoarsening.Coarsen(ch, scratch[13], job.tables, job.level > 1 ? 4 : 2);
        return scratch[13];
    }

    /// <summary>Builds a chunk's mesh on the calling thread into <paramref name="target"/> (its light
    /// as it is now), coarse where the chunk lies far enough off.</summary>
    internal TerrainMeshData BuildMesh(VoxelChunk ch, TerrainMeshData target, bool mergeFaces = true)
    {
        FillJob(_mainJob, ch);
        _mainMesher.mergeFaces = mergeFaces;
        var cells = CoarseCells(_mainJob, ch, _mainCoarse ??= NewCoarseScratch());
        var b = _mainMesher.Build(cells, _mainJob.around, _mainJob.missingIsSolid, _mainJob.tables, target);
        _mainMesher.mergeFaces = true;
        Array.Clear(_mainJob.around);
        return b;
    }

    private void ApplyMesh(VoxelChunk ch, TerrainMeshData buffers, int level)
    {
        ch.meshedVersion = ch.contentVersion;
        ch.meshedLevel = (byte)level;
        UploadChunkMesh(ch, buffers);
        ch.isRendered = true;
        ch.meshCount++;
        chunksMeshed++;
        RaiseChunkRendered(ch);
    }

    private void UploadFinishedMeshes()
    {
        int n = 0;
        long start = System.Diagnostics.Stopwatch.GetTimestamp(), limit = MeshingLimitTicks();
        while ((n == 0 || !applicationIsPlaying || System.Diagnostics.Stopwatch.GetTimestamp() - start <= limit) && _finishedJobs.TryDequeue(out var job))
        {
            Interlocked.Decrement(ref _jobsInFlight);
            var ch = job.chunk;
            ch.inMeshQueue = false;
            long traced = FrameTrace.Begin();
            if (store.Get(ch.coord) == ch && job.result != null)
            {
                if (job.version == ch.contentVersion) ApplyMesh(ch, job.result, job.level);
                else _pendingMesh.Add(ch.coord);
            }
            traced = Traced(s_traceApplyMesh, traced);
            if (job.result != null) ReturnBuffers(job.result);
            Traced(s_traceBuffersBack, traced);
            job.result = null;
            Array.Clear(job.around);
            _jobPool.Add(job);
            // While the view fills, the time budget alone holds the take-in back.
            if (++n >= (isFillingView ? 512 : 64) && applicationIsPlaying) break;
        }
    }

    private static readonly int s_traceApplyMesh = FrameTrace.Section("voxels: meshes applied"),
        s_traceBuffersBack = FrameTrace.Section("voxels: mesh buffers back");

    /// <summary>Back to the pool; the worker that takes it next gives its room beyond an ordinary chunk's back to the vertex pool.</summary>
    private void ReturnBuffers(TerrainMeshData b)
    {
        if (_bufferPool.Count >= MaxPooledBuffers) { meshBuffersDropped++; return; }
        _bufferPool.Add(b);
    }

    private int _meshBuffersMade;
    /// <summary>Mesh buffers the workers made, and those let go on their way back (for tests and figures).</summary>
    internal int meshBuffersMade => Volatile.Read(ref _meshBuffersMade);
    internal int meshBuffersDropped { get; private set; }
    internal int meshBuffersPooled => _bufferPool.Count;

    private void EnsureWorkers()
    {
        // The start lives apart: its lambda's captures would otherwise be allocated on every call.
        if (_workers == null) StartWorkers();
    }

    private void StartWorkers()
    {
        // The main thread's own buffers and coarse copies too (about 420 KiB): the first edit,
        // shot or crater mid-game remeshes on the main thread and would make them there. Each pass
        // with the room a pooled buffer keeps: an edited chunk of windows or leaves grew the others.
        _mainBuffers ??= new TerrainMeshData(PooledBufferQuads, PooledBufferQuads, _vertexPool);
        _mainCoarse ??= NewCoarseScratch();
        _jobQueue = new BlockingCollection<MeshJob>(new ConcurrentQueue<MeshJob>());
        int count = Math.Clamp(System.Environment.ProcessorCount - 2, 1, 6);
        _workers = new Thread[count];
        var queue = _jobQueue;
        for (int i = 0; i < count; i++)
        {
            var t = new Thread(() => WorkerLoop(queue)) { IsBackground = true, Name = "Voxel mesher " + i, Priority = ThreadPriority.BelowNormal };
            _workers[i] = t;
            t.Start();
        }
    }

    private void WorkerLoop(BlockingCollection<MeshJob> queue)
    {
        var mesher = new ChunkMesher();
        // This worker's coarse copies of distant chunks.
        var coarse = NewCoarseScratch();
        try
        {
            foreach (var job in queue.GetConsumingEnumerable())
            {
                if (!_bufferPool.TryTake(out var buffers))
                {
                    buffers = new TerrainMeshData(pool: _vertexPool);
                    Interlocked.Increment(ref _meshBuffersMade);
                }
                // Trimmed here rather than when handed back, so the small array it may need is made on this thread.
                else buffers.Trim(PooledBufferQuads);
                try
                {
                    var cells = CoarseCells(job, job.chunk, coarse);
                    job.result = mesher.Build(cells, job.around, job.missingIsSolid, job.tables, buffers);
                }
                catch (Exception e) { job.result = null; _bufferPool.Add(buffers); MainThread.Post(() => VoxelLog.Error("Meshing failed: " + e.Message)); }
                _finishedJobs.Enqueue(job);
            }
        }
        catch (ObjectDisposedException) { }
        catch (InvalidOperationException) { }
    }

    private void StopWorkers()
    {
        if (_jobQueue == null) return;
        _jobQueue.CompleteAdding();
        if (_workers != null) foreach (var w in _workers) w.Join(500);
        _jobQueue.Dispose();
        _jobQueue = null;
        _workers = null;
        while (_finishedJobs.TryDequeue(out _)) { }
        _jobsInFlight = 0;
    }

    /// <summary>
    /// Runs generation, lighting and meshing until every chunk within the visible distance of
    /// the anchor is meshed (or <paramref name="timeoutSeconds"/> passes). For loading screens,
    /// tests and figures.
    /// </summary>
    public bool GenerateAllVisibleChunksNow(double timeoutSeconds = 30)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        bool playing = applicationIsPlaying;
        while (sw.Elapsed.TotalSeconds < timeoutSeconds)
        {
            UpdateAnchor();
            GenerateChunksStep();
            ProcessGenerationRequests();
            UploadFinishedMeshes();
            QueueMeshesStep();
            if (_columnCursor >= _columnOrder.Length && _jobsInFlight == 0 && _paintOrder.Count == 0 && !AnyVisiblePending()) return true;
            if (_jobsInFlight > 0 || _paintOrder.Count > 0) Thread.Yield();
        }
        applicationIsPlaying = playing;
        return false;
    }

    /// <summary>
    /// Every column within <paramref name="distance"/> chunks of the anchor is painted and every
    /// chunk there has the mesh of its current content (for loading screens and figures).
    /// </summary>
    public bool AreChunksReadyWithin(int distance)
    {
        for (int dz = -distance; dz <= distance; dz++)
        for (int dx = -distance; dx <= distance; dx++)
        {
            int cx = _anchorChunk.x + dx, cz = _anchorChunk.z + dz;
            if (IsColumnInsideWorld(cx, cz) && !_paintedColumns.Contains(ColumnKey(cx, cz))) return false;
        }
        foreach (var ch in store.chunkValues)
        {
            var c = ch.coord;
            if (Math.Max(Math.Abs(c.x - _anchorChunk.x), Math.Abs(c.z - _anchorChunk.z)) > distance) continue;
            if (ch.isPopulated && ch.meshedVersion != ch.contentVersion) return false;
        }
        return true;
    }

    private bool AnyVisiblePending()
    {
        int reach = visibleChunksDistance;
        foreach (var c in _pendingMesh)
            if (Math.Max(Math.Abs(c.x - _anchorChunk.x), Math.Abs(c.z - _anchorChunk.z)) <= reach) return true;
        return false;
    }
}
