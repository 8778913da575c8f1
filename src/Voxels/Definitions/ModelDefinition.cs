using Engine;

namespace Voxels;

/// <summary>One filled cell of a model: its index y*sizeX*sizeZ + z*sizeX + x, voxel and colour.</summary>
public struct ModelBit
{
    public int voxelIndex;
    public VoxelDefinition? voxelDefinition;
    public Color32 color;
    /// <summary>Quarter turns of the voxel itself, added to the model's rotation.</summary>
    public int rotation;

    public ModelBit(int voxelIndex, VoxelDefinition? voxelDefinition, Color32 color, int rotation = 0)
    {
        this.voxelIndex = voxelIndex; this.voxelDefinition = voxelDefinition; this.color = color; this.rotation = rotation;
    }
}

/// <summary>A block model: a sizeX x sizeY x sizeZ grid with an offset from its placement point.</summary>
public class ModelDefinition
{
    public string name = "";
    public int sizeX = 1, sizeY = 1, sizeZ = 1;
    public int offsetX, offsetY, offsetZ;
    public ModelBit[] bits = [];
    /// <summary>Columns under the model are filled down to the terrain when placed.</summary>
    public bool fitToTerrain;
    /// <summary>Seconds a timed placement takes; 0 places at once.</summary>
    public float buildDuration;

    public Vector3 offset => new(offsetX, offsetY, offsetZ);

    public ModelDefinition() { }

    public ModelDefinition(string name, int sizeX, int sizeY, int sizeZ, ModelBit[] bits)
    {
        this.name = name; this.sizeX = sizeX; this.sizeY = sizeY; this.sizeZ = sizeZ; this.bits = bits;
    }

    /// <summary>Cell (x, y, z) of a bit index inside the grid.</summary>
    public void GetCell(int index, out int x, out int y, out int z)
    {
        x = index % sizeX;
        z = index / sizeX % sizeZ;
        y = index / (sizeX * sizeZ);
    }

    public int GetIndex(int x, int y, int z) => y * sizeX * sizeZ + z * sizeX + x;

    public override string ToString() => name;
}
