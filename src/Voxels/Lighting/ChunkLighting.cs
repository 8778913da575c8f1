/*
 * Relights one chunk in two passes that share a ring buffer of cell indices: sky first, then
 * torches. Each pass empties the queue, writes and enqueues its sources, adds light entering from
 * the neighbours, then spreads until the queue is empty. Levels only rise within a pass, which is
 * why the fill ends. Only the given chunk is written, so neighbours must be relit in turn to
 * receive its light. The queue belongs to the instance, so one instance must not light two chunks
 * at once.
 */
namespace Voxels;

/// <summary>
/// Sky and torch light (0..15 each) of one chunk by flood fill. Sky light falls straight down at
/// full strength through clear cells and spreads sideways losing one level per cell plus the
/// cell's opacity; torch light spreads the same way from emitting voxels. Light entering from
/// the six neighbouring chunks seeds the fill, so relighting a chunk and then its neighbours
/// carries light across borders.
/// </summary>
internal sealed class ChunkLighting
{
    private int[] _queue = new int[8192];
    /// <summary>
    /// Head and tail are equal both when the ring is empty and when it is full; the count tells the
    /// two apart.
    /// </summary>
    private int _head, _tail, _count;

    /// <summary>Whether a neighbouring chunk row counts as open sky when it is not loaded.</summary>
    public delegate bool OpenSkyAbove(ChunkCoord coord);

    public void Light(VoxelChunk ch, ChunkStore store, IReadOnlyList<VoxelDefinition> defs, bool openSkyAbove, bool enabled)
    {
        var v = ch.voxels;
        if (!enabled)
        {
            for (int i = 0; i < v.Length; i++) v[i].light = 0xFF;
            ch.lightDirty = false;
            return;
        }
        // Every later step only raises a level, so old light left here would survive a removed
        // lamp or a newly roofed cell.
        for (int i = 0; i < v.Length; i++) v[i].light = 0;

        // Sky: straight down from the chunk above (or open sky).
        store.TryGet(new ChunkCoord(ch.coord.x, ch.coord.y + 1, ch.coord.z), out var above);
        // An unpopulated chunk above is treated like a missing one, leaving the decision to
        // openSkyAbove.
        if (above != null && !above.isPopulated) above = null;
        ResetQueue();
        for (int col = 0; col < 256; col++)
        {
            // A column number is z * 16 + x, which is also the index of that column's cell in the
            // bottom layer of the chunk above.
            int level = above != null ? above.voxels[col].skyLight : (openSkyAbove ? 15 : 0);
            // Only full sunlight falls without loss; weaker light spreads through the fill.
            for (int y = 15; y >= 0 && level > 0; y--)
            {
                int i = (y << 8) | col;
                int o = v[i].opacity;
                if (o >= 15) break;
                // From 15, a cell of opacity 2 gets 13 and a clear cell below it 12. Falling costs
                // the larger of 1 and the opacity, while spreading costs 1 plus the opacity.
                level = o == 0 && level == 15 ? 15 : level - Math.Max(1, o);
                if (level <= 0) break;
                v[i].skyLight = (byte)level;
                Enqueue(i);
            }
        }
        SeedFromNeighbours(ch, store, sky: true);
        Spread(v, sky: true);

        // Torches.
        ResetQueue();
        for (int i = 0; i < v.Length; i++)
        {
            if (!v[i].hasContent) continue;
            int e = defs[v[i].typeIndex].lightIntensity;
            // An emitter keeps its level even if opaque, and still shines, because spreading
            // checks the opacity of the receiving cell only.
            if (e > 0) { v[i].torchLight = (byte)Math.Min(15, e); Enqueue(i); }
        }
        SeedFromNeighbours(ch, store, sky: false);
        Spread(v, sky: false);
        ch.lightDirty = false;
    }

    private void SeedFromNeighbours(VoxelChunk ch, ChunkStore store, bool sky)
    {
        var v = ch.voxels;
        var c = ch.coord;
        for (int face = 0; face < 6; face++)
        {
            var nc = face switch
            {
                0 => new ChunkCoord(c.x + 1, c.y, c.z),
                1 => new ChunkCoord(c.x - 1, c.y, c.z),
                2 => new ChunkCoord(c.x, c.y + 1, c.z),
                3 => new ChunkCoord(c.x, c.y - 1, c.z),
                4 => new ChunkCoord(c.x, c.y, c.z + 1),
                _ => new ChunkCoord(c.x, c.y, c.z - 1),
            };
            // Absent or unpopulated neighbours add no light.
            if (!store.TryGet(nc, out var n) || !n.isPopulated) continue;
            var nv = n.voxels;
            for (int a = 0; a < 16; a++)
            for (int b = 0; b < 16; b++)
            {
                // Indices are y * 256 + z * 16 + x. On face 0 with a = 2 and b = 3, our cell 575
                // (x = 15) touches their cell 560 (x = 0).
                int mine, theirs;
                switch (face)
                {
                    case 0: mine = (a << 8) | (b << 4) | 15; theirs = (a << 8) | (b << 4); break;
                    case 1: mine = (a << 8) | (b << 4); theirs = (a << 8) | (b << 4) | 15; break;
                    case 2: mine = (15 << 8) | (a << 4) | b; theirs = (a << 4) | b; break;
                    case 3: mine = (a << 4) | b; theirs = (15 << 8) | (a << 4) | b; break;
                    case 4: mine = (a << 8) | (15 << 4) | b; theirs = (a << 8) | b; break;
                    default: mine = (a << 8) | b; theirs = (a << 8) | (15 << 4) | b; break;
                }
                int o = v[mine].opacity;
                if (o >= 15) continue;
                int l = (sky ? nv[theirs].skyLight : nv[theirs].torchLight) - 1 - o;
                if (l <= 0) continue;
                int cur = sky ? v[mine].skyLight : v[mine].torchLight;
                if (l <= cur) continue;
                if (sky) v[mine].skyLight = (byte)l; else v[mine].torchLight = (byte)l;
                Enqueue(mine);
            }
        }
    }

    private void Spread(Voxel[] v, bool sky)
    {
        while (_count > 0)
        {
            int i = Dequeue();
            int l = sky ? v[i].skyLight : v[i].torchLight;
            // Level 1 would reach a neighbour as 0 at best.
            if (l <= 1) continue;
            int x = i & 15, z = (i >> 4) & 15, y = i >> 8;
            // The edge tests keep an index from wrapping: one past x = 15 would be x = 0 of the
            // next row.
            if (x < 15) Try(v, i + 1, l, sky);
            if (x > 0) Try(v, i - 1, l, sky);
            if (z < 15) Try(v, i + 16, l, sky);
            if (z > 0) Try(v, i - 16, l, sky);
            if (y < 15) Try(v, i + 256, l, sky);
            if (y > 0) Try(v, i - 256, l, sky);
        }
    }

    private void Try(Voxel[] v, int n, int l, bool sky)
    {
        int o = v[n].opacity;
        if (o >= 15) return;
        int nl = l - 1 - o;
        if (nl <= 0) return;
        // Requiring a strictly brighter level stops cells from enqueuing each other forever.
        if (sky) { if (nl <= v[n].skyLight) return; v[n].skyLight = (byte)nl; }
        else { if (nl <= v[n].torchLight) return; v[n].torchLight = (byte)nl; }
        Enqueue(n);
    }

    private void ResetQueue() { _head = _tail = _count = 0; }

    private void Enqueue(int i)
    {
        if (_count == _queue.Length)
        {
            var bigger = new int[_queue.Length * 2];
            // Copies from the head in queue order, so a wrapped ring becomes one straight run from
            // 0.
            for (int k = 0; k < _count; k++) bigger[k] = _queue[(_head + k) % _queue.Length];
            _queue = bigger; _head = 0; _tail = _count;
        }
        _queue[_tail] = i;
        _tail = (_tail + 1) % _queue.Length;
        _count++;
    }

    /// <summary>
    /// The caller must check that the count is above zero.
    /// </summary>
    private int Dequeue()
    {
        int i = _queue[_head];
        _head = (_head + 1) % _queue.Length;
        _count--;
        return i;
    }
}
