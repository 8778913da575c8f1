namespace Voxels;

public sealed partial class VoxelNavigator
{
    /// <summary>Walkable bits of one chunk, with the content versions they were worked out from.</summary>
    private sealed class ChunkWalk
    {
        public readonly ulong[] walkable = new ulong[VoxelChunk.VoxelCount / 64];
        public readonly ulong[] free = new ulong[VoxelChunk.VoxelCount / 64];
        public VoxelChunk? chunk, below, above;
        public int version, belowVersion, aboveVersion;
        public int checkedStamp;
    }

    private readonly Dictionary<ChunkCoord, ChunkWalk> _walk = new();
    private readonly Stack<ChunkWalk> _walkPool = new();
    private int _stamp = 1;
    private ChunkCoord _lastCoord = new(int.MinValue, 0, 0);
    private ChunkWalk? _lastWalk;
    private const int MaxCachedChunks = 4096;

    /// <summary>Chunks whose walkable bits are cached, and those kept spare (for tests and figures).</summary>
    internal int cachedChunks => _walk.Count;
    internal int spareChunks => _walkPool.Count;

    /// <summary>Whether a creature can stand with its feet in this cell: a floor below, this cell and the one above free and dry.</summary>
    public bool IsWalkable(int x, int y, int z)
    {
        var w = WalkOf(x, y, z);
        if (w == null) return false;
        int i = ((y & 15) << 8) | ((z & 15) << 4) | (x & 15);
        return (w.walkable[i >> 6] & (1UL << (i & 63))) != 0;
    }

    /// <summary>Whether a cell lets a body through: no collision shape and no water.</summary>
    public bool IsFree(int x, int y, int z)
    {
        var w = WalkOf(x, y, z);
        if (w == null) return !ChunkExists(x, y, z);
        int i = ((y & 15) << 8) | ((z & 15) << 4) | (x & 15);
        return (w.free[i >> 6] & (1UL << (i & 63))) != 0;
    }

    /// <summary>Starts a new validity round: cached chunks are checked against their versions once per round.</summary>
    private void NextStamp()
    {
        _stamp++;
        _lastWalk = null;
        _lastCoord = new ChunkCoord(int.MinValue, 0, 0);
    }

    private bool ChunkExists(int x, int y, int z) =>
        _env != null && _env.store.TryGet(new ChunkCoord(x >> 4, y >> 4, z >> 4), out var c) && c.isPopulated;

    private ChunkWalk? WalkOf(int x, int y, int z)
    {
        var coord = new ChunkCoord(x >> 4, y >> 4, z >> 4);
        if (coord == _lastCoord && _lastWalk != null) return _lastWalk;
        var env = _env;
        if (env == null) return null;
        if (!env.store.TryGet(coord, out var chunk) || !chunk.isPopulated) return null;
        if (!_walk.TryGetValue(coord, out var w))
        {
            if (_walk.Count >= MaxCachedChunks) DropCache();
            if (_walkPool.Count == 0) DropUnloaded(env.store);
            w = _walkPool.Count > 0 ? _walkPool.Pop() : new ChunkWalk();
            w.chunk = null;
            _walk[coord] = w;
        }
        if (w.checkedStamp != _stamp)
        {
            env.store.TryGet(new ChunkCoord(coord.x, coord.y - 1, coord.z), out var below);
            env.store.TryGet(new ChunkCoord(coord.x, coord.y + 1, coord.z), out var above);
            if (below != null && !below.isPopulated) below = null;
            if (above != null && !above.isPopulated) above = null;
            if (!ReferenceEquals(w.chunk, chunk) || w.version != chunk.contentVersion
                || !ReferenceEquals(w.below, below) || w.belowVersion != (below?.contentVersion ?? 0)
                || !ReferenceEquals(w.above, above) || w.aboveVersion != (above?.contentVersion ?? 0))
                Build(w, chunk, below, above);
            w.checkedStamp = _stamp;
        }
        _lastCoord = coord;
        _lastWalk = w;
        return w;
    }

    /// <summary>
    /// The bits of chunks the world has let go of (unloaded, or a new chunk in their place) go back
    /// to the pool: the world streams in and out as the player travels, and the chunks searched
    /// near the player serve the next ones instead of a new set per chunk met.
    /// </summary>
    private void DropUnloaded(ChunkStore store)
    {
        foreach (var (coord, w) in _walk)
        {
            if (store.TryGet(coord, out var c) && c.isPopulated && ReferenceEquals(c, w.chunk)) continue;
            _walk.Remove(coord);
            w.chunk = w.below = w.above = null;
            _walkPool.Push(w);
        }
        _lastWalk = null;
        _lastCoord = new ChunkCoord(int.MinValue, 0, 0);
    }

    /// <summary>Walkable bits kept ready for <paramref name="chunks"/> chunks, and room in the cache for them.</summary>
    private void ReserveWalks(int chunks)
    {
        _walk.EnsureCapacity(chunks);
        for (int have = _walk.Count + _walkPool.Count; have < chunks; have++) _walkPool.Push(new ChunkWalk());
    }

    private void DropCache()
    {
        foreach (var w in _walk.Values) { w.chunk = w.below = w.above = null; _walkPool.Push(w); }
        _walk.Clear();
        _lastWalk = null;
    }

    /// <summary>Works out the free and walkable bits of a chunk from its cells and its neighbours above and below.</summary>
    private void Build(ChunkWalk w, VoxelChunk chunk, VoxelChunk? below, VoxelChunk? above)
    {
        var defs = _env!.voxelDefinitions;
        var cells = chunk.voxels;
        Array.Clear(w.free);
        Array.Clear(w.walkable);
        for (int i = 0; i < VoxelChunk.VoxelCount; i++)
            if (IsFreeCell(defs, cells[i])) w.free[i >> 6] |= 1UL << (i & 63);
        for (int i = 0; i < VoxelChunk.VoxelCount; i++)
        {
            if ((w.free[i >> 6] & (1UL << (i & 63))) == 0) continue;
            int ly = i >> 8;
            // The cell above must be free too.
            bool headFree;
            if (ly < 15) { int a = i + 256; headFree = (w.free[a >> 6] & (1UL << (a & 63))) != 0; }
            else headFree = above == null || IsFreeCell(defs, above.voxels[i & 255]);
            if (!headFree) continue;
            bool floor;
            if (ly > 0) floor = IsFloorCell(defs, cells[i - 256]);
            else floor = below != null && IsFloorCell(defs, below.voxels[i + 15 * 256]);
            if (floor) w.walkable[i >> 6] |= 1UL << (i & 63);
        }
        w.chunk = chunk;
        w.below = below;
        w.above = above;
        w.version = chunk.contentVersion;
        w.belowVersion = below?.contentVersion ?? 0;
        w.aboveVersion = above?.contentVersion ?? 0;
    }

    private static bool IsFreeCell(List<VoxelDefinition> defs, in Voxel v)
    {
        if (!v.hasContent) return true;
        var vd = defs[v.typeIndex];
        return !vd.isWater && !VoxelEnvironment.HasCollider(vd);
    }

    private static bool IsFloorCell(List<VoxelDefinition> defs, in Voxel v)
    {
        if (!v.hasContent) return false;
        var vd = defs[v.typeIndex];
        return !vd.isWater && VoxelEnvironment.HasCollider(vd);
    }
}
