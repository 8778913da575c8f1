namespace Voxels;

/// <summary>
/// Chunks by chunk coordinates. Unloaded chunks go back to a pool; their build reservations are
/// parked by region and handed back when a chunk for that region is created again, so a pooled
/// chunk reused elsewhere never carries another region's reservations.
/// </summary>
public sealed class ChunkStore
{
    private readonly Dictionary<ChunkCoord, VoxelChunk> _chunks = new();
    private readonly Stack<VoxelChunk> _pool = new();
    private readonly Dictionary<ChunkCoord, List<int>> _parkedReservations = new();

    public int count => _chunks.Count;
    public int pooledCount => _pool.Count;
    public IEnumerable<VoxelChunk> chunks => _chunks.Values;

    /// <summary>Fills the pool ahead of use so generation does not allocate.</summary>
    public void Warm(int chunkCount)
    {
        for (int i = _pool.Count + _chunks.Count; i < chunkCount; i++) _pool.Push(new VoxelChunk());
    }

    /// <summary>Lets go of the spare chunks in the pool (low memory).</summary>
    public void TrimPool() => _pool.Clear();

    public bool TryGet(ChunkCoord c, out VoxelChunk chunk) => _chunks.TryGetValue(c, out chunk!);

    public VoxelChunk? Get(ChunkCoord c) => _chunks.TryGetValue(c, out var ch) ? ch : null;

    /// <summary>The chunk of a region, created empty (not painted) when missing.</summary>
    public VoxelChunk GetOrCreate(ChunkCoord c, out bool created)
    {
        if (_chunks.TryGetValue(c, out var chunk)) { created = false; return chunk; }
        chunk = _pool.Count > 0 ? _pool.Pop() : new VoxelChunk();
        chunk.ResetFor(c);
        if (_parkedReservations.Remove(c, out var parked)) chunk.listIndex.AddRange(parked);
        _chunks.Add(c, chunk);
        created = true;
        return chunk;
    }

    /// <summary>Unloads a chunk into the pool, keeping its reservations for the region.</summary>
    public bool Remove(ChunkCoord c)
    {
        if (!_chunks.Remove(c, out var chunk)) return false;
        if (chunk.listIndex.Count > 0) _parkedReservations[c] = new List<int>(chunk.listIndex);
        chunk.listIndex.Clear();
        chunk.isRendered = false;
        _pool.Push(chunk);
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
        foreach (var ch in _chunks.Values) { ch.listIndex.Clear(); _pool.Push(ch); }
        _chunks.Clear();
        _parkedReservations.Clear();
    }

    /// <summary>Bytes a stored chunk takes (cells, object, reservation list), for memory budgets.</summary>
    public static long BytesPerChunk => VoxelChunk.VoxelCount * System.Runtime.CompilerServices.Unsafe.SizeOf<Voxel>() + 256;
}
