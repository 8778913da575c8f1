namespace Voxels;

/// <summary>
/// A distant chunk's cells in blocks of 2 x 2 x 2 (or 4 x 4 x 4 under heavy fog): a block
/// holding any cell that hides what is behind it becomes copies of its commonest such cell, the
/// other blocks keep their cells (water, glass, plants, air). Meshed like any chunk, it draws far
/// fewer faces. The solid cells only grow (and grow on from the finer level to the coarser), so
/// no face the neighbours leave out for a solid cell here ever opens a gap.
/// </summary>
internal static class ChunkCoarsening
{
    /// <summary>Writes the coarse copy of <paramref name="source"/>'s cells into <paramref name="into"/>,
    /// in blocks of <paramref name="block"/> (2 or 4) cells a side.</summary>
    public static void Coarsen(VoxelChunk source, VoxelChunk into, MeshingTables t, int block = 2)
    {
        if (block is not (2 or 4)) throw new ArgumentOutOfRangeException(nameof(block), "blocks of 2 or 4 cells");
        into.contentCount = Coarsen(source, into, t, 0, 16, 0, 16, 0, 16, block);
        into.coord = source.coord;
        into.position = source.position;
        into.isPopulated = source.isPopulated;
    }

    // Where a neighbour's cells meet the chunk: its index in the mesher's 3 x 3 x 3 block and the
    // layer of blocks of its own that touches the chunk (x, y, z ranges of block corners).
    private static ReadOnlySpan<int> Sides =>
    [
        14, 0, 2, 0, 16, 0, 16,
        12, 14, 16, 0, 16, 0, 16,
        22, 0, 16, 0, 2, 0, 16,
        4, 0, 16, 14, 16, 0, 16,
        16, 0, 16, 0, 16, 0, 2,
        10, 0, 16, 0, 16, 14, 16,
    ];

    /// <summary>Neighbours on the six sides of a chunk, by their index in the mesher's 3 x 3 x 3 block.</summary>
    public static ReadOnlySpan<int> SideNeighbours => [14, 12, 22, 4, 16, 10];

    /// <summary>
    /// The coarse cells of the layer of <paramref name="source"/> (the neighbour at index
    /// <paramref name="around"/> of a chunk being meshed) that the chunk's mesh reads, into
    /// <paramref name="into"/>; the rest of <paramref name="into"/> is not read and left as it is.
    /// </summary>
    public static void CoarsenSide(VoxelChunk source, VoxelChunk into, MeshingTables t, int around)
    {
        var sides = Sides;
        for (int i = 0; i < sides.Length; i += 7)
        {
            if (sides[i] != around) continue;
            Coarsen(source, into, t, sides[i + 1], sides[i + 2], sides[i + 3], sides[i + 4], sides[i + 5], sides[i + 6], 2);
            // Only whether it is empty is read of its counts; coarse cells only grow.
            into.contentCount = source.contentCount;
            into.coord = source.coord;
            into.position = source.position;
            into.isPopulated = source.isPopulated;
            return;
        }
        throw new ArgumentOutOfRangeException(nameof(around), "not a side neighbour");
    }

    /// <summary>Coarsens the blocks (<paramref name="b"/> cells a side) with corners in the given
    /// ranges; returns the cells with content written.</summary>
    private static int Coarsen(VoxelChunk source, VoxelChunk into, MeshingTables t, int x0, int x1, int y0, int y1, int z0, int z1, int b)
    {
        var src = source.voxels;
        var dst = into.voxels;
        var occ = t.occBytes;
        int types = occ.Length;
        int per = b * b * b, layerCells = b * b;
        // Cells of a block by layer from the bottom (y), then z, then x.
        Span<int> cell = stackalloc int[64];
        int content = 0;
        for (int by = y0; by < y1; by += b)
        for (int bz = z0; bz < z1; bz += b)
        for (int bx = x0; bx < x1; bx += b)
        {
            int n = 0, solid = 0;
            for (int dy = 0; dy < b; dy++)
            for (int dz = 0; dz < b; dz++)
            for (int dx = 0; dx < b; dx++)
            {
                int i = VoxelChunk.GetVoxelIndex(bx + dx, by + dy, bz + dz);
                cell[n++] = i;
                int type = src[i].typeIndex;
                if (type < types && occ[type] != 0) solid++;
            }
            if (solid == 0)
            {
                for (int k = 0; k < per; k++)
                {
                    var v = src[cell[k]];
                    dst[cell[k]] = v;
                    if (v.hasContent) content++;
                }
                continue;
            }
            // The commonest hiding kind of the block's highest layer that holds one (the first of
            // equals): what is seen from above stays what it was, grass over dirt.
            int best = -1, bestCount = 0;
            for (int layer = per - layerCells; layer >= 0 && best < 0; layer -= layerCells)
            for (int k = layer; k < layer + layerCells; k++)
            {
                int type = src[cell[k]].typeIndex;
                if (type >= types || occ[type] == 0) continue;
                int count = 0;
                for (int j = k; j < layer + layerCells; j++) if (src[cell[j]].typeIndex == type) count++;
                if (count > bestCount) { best = k; bestCount = count; }
            }
            var fill = src[cell[best]];
            for (int k = 0; k < per; k++) dst[cell[k]] = fill;
            content += per;
        }
        return content;
    }
}
