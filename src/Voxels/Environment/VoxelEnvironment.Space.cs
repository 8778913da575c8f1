namespace Voxels;

public sealed partial class VoxelEnvironment
{
    /// <summary>
    /// Scene position of voxel-space origin on x and z (y is always 0). Voxel space = scene - pivot.
    /// </summary>
    public Vector3d worldPivot { get; internal set; }

    /// <summary>Scene position to voxel space.</summary>
    public Vector3d ToVoxelSpace(Vector3 scenePosition) =>
        new(scenePosition.X - worldPivot.x, scenePosition.Y, scenePosition.Z - worldPivot.z);

    /// <summary>Voxel-space position to scene space.</summary>
    public Vector3 ToSceneSpace(Vector3d voxelPosition) =>
        new((float)(voxelPosition.x + worldPivot.x), (float)voxelPosition.y, (float)(voxelPosition.z + worldPivot.z));

    /// <summary>Integer cell holding a voxel-space position.</summary>
    public static void GetCell(Vector3d p, out int x, out int y, out int z)
    {
        x = (int)Math.Floor(p.x);
        y = (int)Math.Floor(p.y);
        z = (int)Math.Floor(p.z);
    }

    /// <summary>Chunk coordinates and voxel index of an integer cell.</summary>
    public static void CellToChunk(int x, int y, int z, out ChunkCoord coord, out int voxelIndex)
    {
        coord = new ChunkCoord(x >> 4, y >> 4, z >> 4);
        voxelIndex = ((y & 15) << 8) | ((z & 15) << 4) | (x & 15);
    }

    /// <summary>Centre of the cell that holds a voxel-space position.</summary>
    public static Vector3d GetCellCenter(Vector3d p) =>
        new(Math.Floor(p.x) + 0.5, Math.Floor(p.y) + 0.5, Math.Floor(p.z) + 0.5);
}
