namespace Voxels;

/// <summary>
/// 16 x 16 x 16 cells; index y*256 + z*16 + x. <see cref="position"/> is the chunk's centre in
/// voxel space, so its cells span position - 8 to position + 7 on each axis.
/// </summary>
public sealed partial class VoxelChunk
{
    public const int Size = 16;
    public const int VoxelCount = Size * Size * Size;
    public const int ONE_Y_ROW = 256;
    public const int ONE_Z_ROW = 16;

    public readonly Voxel[] voxels = new Voxel[VoxelCount];

    public ChunkCoord coord { get; internal set; }
    public Vector3d position { get; internal set; }

    /// <summary>The terrain generator has filled it.</summary>
    public bool isPopulated;
    /// <summary>Changed by the player since it was generated (saved in the world file).</summary>
    public bool modified;
    /// <summary>A mesh of its current content is on screen.</summary>
    public bool isRendered;
    /// <summary>Part of the chunk lies at or above the terrain surface.</summary>
    public bool isAboveSurface;
    /// <summary>Holds no content cell (meshing and collision skip it).</summary>
    public bool isEmpty => contentCount == 0;

    /// <summary>Cells reserved by models under construction (the game's build reservations).</summary>
    public List<int> listIndex = new();

    internal int contentCount;
    /// <summary>Remaining hit points of damaged cells, by voxel index.</summary>
    internal Dictionary<int, int>? damagedVoxels;
    /// <summary>Bumped on every change so late mesh results of older content are discarded.</summary>
    internal int contentVersion;
    internal int meshedVersion = -1;
    /// <summary>Meshes built for this chunk since it was created (tests check remeshing with it).</summary>
    internal int meshCount;
    /// <summary>The level of the cells the mesh drawn was built from: 0 its own, 1 the coarse copy
    /// (a distant chunk), 2 the coarser one (under heavy fog).</summary>
    internal byte meshedLevel;
    /// <summary>Whether the mesh drawn was built from a coarse copy of the cells.</summary>
    internal bool meshedCoarse => meshedLevel > 0;
    internal bool inMeshQueue;
    internal bool lightDirty = true;

    /// <summary>Whether a model under construction reserves the cell.</summary>
    public bool CheckIndexHaveBuildModel(int index) => listIndex.Contains(index);

    /// <summary>Reserves a cell; an index may be reserved more than once.</summary>
    public void AddIndex(int index) => listIndex.Add(index);

    /// <summary>Releases one reservation of a cell.</summary>
    public void RemoveIndex(int index) => listIndex.Remove(index);

    public static int GetVoxelIndex(int x, int y, int z) => y * ONE_Y_ROW + z * ONE_Z_ROW + x;

    public static void GetVoxelCoords(int index, out int x, out int y, out int z)
    {
        x = index & 15;
        z = (index >> 4) & 15;
        y = index >> 8;
    }

    /// <summary>Voxel-space centre of a cell of this chunk.</summary>
    public Vector3d GetVoxelPosition(int index)
    {
        GetVoxelCoords(index, out int x, out int y, out int z);
        return new Vector3d(position.x - 8 + x + 0.5, position.y - 8 + y + 0.5, position.z - 8 + z + 0.5);
    }

    /// <summary>Recounts content after a bulk write (painting, loading).</summary>
    public void RecountContent()
    {
        int n = 0;
        var v = voxels;
        for (int i = 0; i < v.Length; i++) if (v[i].hasContent) n++;
        contentCount = n;
        contentVersion++;
    }

    internal void ResetFor(ChunkCoord c)
    {
        coord = c;
        position = c.center;
        Array.Clear(voxels);
        isPopulated = modified = isRendered = isAboveSurface = false;
        contentCount = 0;
        // Kept empty: the next region's damage fills the same table.
        damagedVoxels?.Clear();
        contentVersion++;
        meshedVersion = -1;
        meshCount = 0;
        meshedLevel = 0;
        inMeshQueue = false;
        lightDirty = true;
        listIndex.Clear();
    }

    public override string ToString() => $"Chunk {coord}";
}
