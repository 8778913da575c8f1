/*
 * Maps voxel-space positions and cells to the grid of 16-cell chunks and measures how many chunks
 * apart two coordinates are.
 */
namespace Voxels;

/// <summary>Integer coordinates of a chunk: cell coordinates divided by 16, rounded down.</summary>
public readonly record struct ChunkCoord(int x, int y, int z)
{
    public Vector3d center => new(x * VoxelChunk.Size + 8, y * VoxelChunk.Size + 8, z * VoxelChunk.Size + 8);

    public static ChunkCoord FromPosition(Vector3d p) =>
        new(FloorDiv16(p.x), FloorDiv16(p.y), FloorDiv16(p.z));

    /// <summary>
    /// The arithmetic shift rounds down for negatives too: cell -1 gives chunk -1, where -1 / 16
    /// would give 0.
    /// </summary>
    public static ChunkCoord FromCell(int cx, int cy, int cz) => new(cx >> 4, cy >> 4, cz >> 4);

    private static int FloorDiv16(double v) => (int)Math.Floor(v) >> 4;

    public int ChebyshevDistance(ChunkCoord o) =>
        Math.Max(Math.Abs(x - o.x), Math.Max(Math.Abs(y - o.y), Math.Abs(z - o.z)));
}
