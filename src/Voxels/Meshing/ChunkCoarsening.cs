namespace Voxels;

/// <summary>
/// A distant chunk's cells in blocks of 2 x 2 x 2: a block holding any cell that hides what is
/// behind it becomes eight copies of its commonest such cell, the other blocks keep their cells
/// (water, glass, plants, air). Meshed like any chunk, it draws far fewer faces. The solid cells
/// only grow, so no face the neighbours leave out for a solid cell here ever opens a gap.
/// </summary>
internal static class ChunkCoarsening
{
    /// <summary>Writes the coarse copy of <paramref name="source"/>'s cells into <paramref name="into"/>.</summary>
    public static void Coarsen(VoxelChunk source, VoxelChunk into, MeshingTables t)
    {
        into.contentCount = Coarsen(source, into, t, 0, 16, 0, 16, 0, 16);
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
            Coarsen(source, into, t, sides[i + 1], sides[i + 2], sides[i + 3], sides[i + 4], sides[i + 5], sides[i + 6]);
            // Only whether it is empty is read of its counts; coarse cells only grow.
            into.contentCount = source.contentCount;
            into.coord = source.coord;
            into.position = source.position;
            into.isPopulated = source.isPopulated;
            return;
        }
        throw new ArgumentOutOfRangeException(nameof(around), "not a side neighbour");
    }

    /// <summary>Coarsens the blocks with corners in the given ranges; returns the cells with content written.</summary>
    private static int Coarsen(VoxelChunk source, VoxelChunk into, MeshingTables t, int x0, int x1, int y0, int y1, int z0, int z1)
    {
        var src = source.voxels;
        var dst = into.voxels;
        var occ = t.occBytes;
        int types = occ.Length;
        Span<int> cell = stackalloc int[8];
        int content = 0;
        for (int by = y0; by < y1; by += 2)
        for (int bz = z0; bz < z1; bz += 2)
        for (int bx = x0; bx < x1; bx += 2)
        {
            int n = 0, solid = 0;
            for (int dy = 0; dy < 2; dy++)
            for (int dz = 0; dz < 2; dz++)
            for (int dx = 0; dx < 2; dx++)
            {
                int i = VoxelChunk.GetVoxelIndex(bx + dx, by + dy, bz + dz);
                cell[n++] = i;
                int type = src[i].typeIndex;
                if (type < types && occ[type] != 0) solid++;
            }
            if (solid == 0)
            {
                for (int k = 0; k < 8; k++)
                {
                    var v = src[cell[k]];
                    dst[cell[k]] = v;
                    if (v.hasContent) content++;
                }
                continue;
            }
            // The commonest hiding kind of the block's top layer that holds one (the first of
            // equals): what is seen from above stays what it was, grass over dirt.
            int best = -1, bestCount = 0;
            for (int layer = 4; layer >= 0 && best < 0; layer -= 4)
            for (int k = layer; k < layer + 4; k++)
            {
                int type = src[cell[k]].typeIndex;
                if (type >= types || occ[type] == 0) continue;
                int count = 0;
                for (int j = k; j < layer + 4; j++) if (src[cell[j]].typeIndex == type) count++;
                if (count > bestCount) { best = k; bestCount = count; }
            }
            var fill = src[cell[best]];
            for (int k = 0; k < 8; k++) dst[cell[k]] = fill;
            content += 8;
        }
        return content;
    }
}
