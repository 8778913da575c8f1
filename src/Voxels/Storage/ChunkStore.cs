namespace Voxels;

/// <summary>
/// Chunks by chunk coordinates. Unloaded chunks go back to a pool; their build reservations are
/// parked by region and handed back when a chunk for that region is created again, so a pooled
/// chunk reused elsewhere never carries another region's reservations. The pool is shared with
/// the paint workers (they rent detached chunks), so it alone is guarded by a lock; everything
/// else is the main thread's.
/// </summary>
public sealed class ChunkStore
{
    private readonly Dictionary<ChunkCoord, VoxelChunk> _chunks = new();
    private readonly Stack<VoxelChunk> _pool = new();
    private readonly Dictionary<ChunkCoord, List<int>> _parkedReservations = new();
    private int _poolCeiling = int.MaxValue;

    public int count => _chunks.Count;
    /// <summary>Bumped whenever a chunk leaves the store, so what is kept about the chunks held (their bounds) knows to look again.</summary>
    internal int removals { get; private set; }
    public int pooledCount { get { lock (_pool) return _pool.Count; } }
    public IEnumerable<VoxelChunk> chunks => _chunks.Values;
    /// <summary>The chunks by coordinate, for loops that must not allocate an enumerator box.</summary>
    internal Dictionary<ChunkCoord, VoxelChunk>.ValueCollection chunkValues => _chunks.Values;

    /// <summary>
    /// Spare chunks the pool keeps at most; chunks unloaded beyond it are let go, so memory
    /// after a long trip is what the view needs, not the most it ever held.
    /// </summary>
    public int poolCeiling
    {
        get => _poolCeiling;
        set
        {
            lock (_pool)
            {
                if (value < _poolCeiling) _warmGeneration++;
                _poolCeiling = Math.Max(0, value);
                while (_pool.Count > _poolCeiling) _pool.Pop();
            }
        }
    }

    /// <summary>Fills the pool ahead of use so generation does not allocate (up to the ceiling).</summary>
    public void Warm(int chunkCount)
    {
        lock (_pool)
            for (int i = _pool.Count + _chunks.Count; i < chunkCount && _pool.Count < _poolCeiling; i++) _pool.Push(new VoxelChunk());
    }

    /// <summary>
    /// Fills the pool as <see cref="Warm"/> does, on a worker thread: a world's first frames need
    /// not wait for tens of megabytes of cells, and a chunk asked for before its turn is made on
    /// the spot. Trimming the pool or lowering its ceiling stops the fill.
    /// </summary>
    public Task WarmInBackground(int chunkCount)
    {
        int missing, generation = Volatile.Read(ref _warmGeneration);
        lock (_pool) missing = Math.Min(chunkCount - _chunks.Count - _pool.Count, _poolCeiling - _pool.Count);
        if (missing <= 0) return Task.CompletedTask;
        return Task.Run(() =>
        {
            for (int i = 0; i < missing && Volatile.Read(ref _warmGeneration) == generation; i++)
            {
                // Made outside the lock, so renting on the main thread never waits for an allocation.
                var chunk = new VoxelChunk();
                lock (_pool)
                {
                    if (_pool.Count >= _poolCeiling || _warmGeneration != generation) return;
                    _pool.Push(chunk);
                }
            }
        });
    }

    private int _warmGeneration;

    /// <summary>
    /// Cells of a spare chunk for a copy kept elsewhere (a changed chunk's cells while it is
    /// unloaded): the chunk leaves the pool and is let go. Null when no chunk is spare.
    /// </summary>
    public Voxel[]? TakeSpareCells()
    {
        lock (_pool) return _pool.Count > 0 ? _pool.Pop().voxels : null;
    }

    /// <summary>
    /// Makes spare chunks until the pool holds <paramref name="spare"/> (within its ceiling), on
    /// the calling thread: the paint workers keep a few ready so that a chunk made on demand on
    /// the main thread (a tree reaching into the row above) takes one instead of allocating.
    /// </summary>
    public void TopUp(int spare)
    {
        while (true)
        {
            lock (_pool)
                if (_pool.Count >= Math.Min(spare, _poolCeiling)) return;
            var chunk = new VoxelChunk();
            lock (_pool)
            {
                if (_pool.Count >= Math.Min(spare, _poolCeiling)) return;
                _pool.Push(chunk);
            }
        }
    }

    /// <summary>Lets go of the spare chunks in the pool (low memory).</summary>
    public void TrimPool()
    {
        lock (_pool)
        {
            _warmGeneration++;
            _pool.Clear();
        }
    }

    /// <summary>Room for <paramref name="chunks"/> chunks in the store's table, so holding more than ever before allocates nothing.</summary>
    public void Reserve(int chunks) => _chunks.EnsureCapacity(chunks);

    public bool TryGet(ChunkCoord c, out VoxelChunk chunk) => _chunks.TryGetValue(c, out chunk!);

    public VoxelChunk? Get(ChunkCoord c) => _chunks.TryGetValue(c, out var ch) ? ch : null;

    /// <summary>The chunk of a region, created empty (not painted) when missing.</summary>
    public VoxelChunk GetOrCreate(ChunkCoord c, out bool created)
    {
        if (_chunks.TryGetValue(c, out var chunk)) { created = false; return chunk; }
        chunk = Rent(c);
        AddRented(chunk);
        created = true;
        return chunk;
    }

    /// <summary>
    /// A cleared chunk for a region that is not in the store: any thread may paint it, then the
    /// main thread adds it (<see cref="Adopt"/>) or hands it back (<see cref="Return"/>).
    /// </summary>
    public VoxelChunk Rent(ChunkCoord c)
    {
        VoxelChunk? chunk = null;
        lock (_pool) if (_pool.Count > 0) chunk = _pool.Pop();
        chunk ??= new VoxelChunk();
        chunk.ResetFor(c);
        return chunk;
    }

    /// <summary>Adds a rented chunk to the store; false (and nothing changes) when its region already has one.</summary>
    public bool Adopt(VoxelChunk chunk)
    {
        if (_chunks.ContainsKey(chunk.coord)) return false;
        AddRented(chunk);
        return true;
    }

    private void AddRented(VoxelChunk chunk)
    {
        if (_parkedReservations.Remove(chunk.coord, out var parked)) chunk.listIndex.AddRange(parked);
        _chunks.Add(chunk.coord, chunk);
    }

    /// <summary>Gives back a rented chunk that was never added.</summary>
    public void Return(VoxelChunk chunk)
    {
        chunk.listIndex.Clear();
        chunk.isRendered = false;
        lock (_pool) if (_pool.Count < _poolCeiling) _pool.Push(chunk);
    }

    /// <summary>Unloads a chunk into the pool, keeping its reservations for the region.</summary>
    public bool Remove(ChunkCoord c)
    {
        if (!_chunks.Remove(c, out var chunk)) return false;
        removals++;
        if (chunk.listIndex.Count > 0) _parkedReservations[c] = new List<int>(chunk.listIndex);
        Return(chunk);
        return true;
    }

    /// <summary>
    /// Reserves a cell of a region that has no chunk now (unloaded, or not made yet); the chunk
    /// takes the reservation when it is created.
    /// </summary>
    public void ParkReservation(ChunkCoord c, int voxelIndex)
    {
        if (!_parkedReservations.TryGetValue(c, out var list)) _parkedReservations[c] = list = new List<int>();
        list.Add(voxelIndex);
    }

    /// <summary>Releases one parked reservation of a cell; false when there was none.</summary>
    public bool UnparkReservation(ChunkCoord c, int voxelIndex)
    {
        if (!_parkedReservations.TryGetValue(c, out var list) || !list.Remove(voxelIndex)) return false;
        if (list.Count == 0) _parkedReservations.Remove(c);
        return true;
    }

    public bool IsReservationParked(ChunkCoord c, int voxelIndex) =>
        _parkedReservations.TryGetValue(c, out var list) && list.Contains(voxelIndex);

    /// <summary>Drops every chunk and every parked reservation (a new world).</summary>
    public void Clear()
    {
        foreach (var ch in _chunks.Values) Return(ch);
        _chunks.Clear();
        removals++;
        _parkedReservations.Clear();
    }

    /// <summary>Bytes a stored chunk takes (cells, object, reservation list), for memory budgets.</summary>
    public static long BytesPerChunk => VoxelChunk.VoxelCount * System.Runtime.CompilerServices.Unsafe.SizeOf<Voxel>() + 256;
}
