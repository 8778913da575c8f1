/*
 * Holds the data that describes biomes and makes the weighted choice of a tree or plant from it.
 * Both picks walk their list in order and add up probabilities until the sum reaches the given
 * number, so the weights are shares of 1 and the order of entries decides which number selects
 * which entry.
 */
namespace Voxels;

public struct BiomeTree
{
    public ModelDefinition? tree;
    public float probability;
}

public struct BiomeVegetation
{
    public VoxelDefinition? vegetation;
    public float probability;
}

public struct BiomeOre
{
    public VoxelDefinition? ore;
    public float probabilityMin, probabilityMax;
    public int depthMin, depthMax;
    public int veinMinSize, veinMaxSize;
    public int veinsCountMin, veinsCountMax;
}

/// <summary>An altitude and moisture range (both 0..1) where a biome appears.</summary>
public struct BiomeZone
{
    public float altitudeMin, altitudeMax, moistureMin, moistureMax;

    public BiomeZone(float altitudeMin, float altitudeMax, float moistureMin, float moistureMax)
    {
        this.altitudeMin = altitudeMin; this.altitudeMax = altitudeMax;
        this.moistureMin = moistureMin; this.moistureMax = moistureMax;
    }
}

/// <summary>Surface look and content of a region: top and dirt blocks, trees, plants and ores.</summary>
public class BiomeDefinition
{
    public string name = "";
    public BiomeZone[] zones = [];
    public VoxelDefinition? voxelTop, voxelDirt;
    public float treeDensity;
    public BiomeTree[] trees = [];
    public float vegetationDensity;
    public BiomeVegetation[] vegetation = [];
    public float underwaterVegetationDensity;
    public BiomeVegetation[] underwaterVegetation = [];
    public BiomeOre[] ores = [];

    /// <summary>Picks the entry whose cumulative probability covers <paramref name="r"/> (0..1).</summary>
    public static ModelDefinition? PickTree(BiomeTree[] list, float r)
    {
        // With probabilities 0.2, 0.5 and 0.3, r = 0.6 exceeds the first sum, 0.2, and stops at
        // the second, 0.7.
        float acc = 0;
        foreach (var t in list) { acc += t.probability; if (r <= acc) return t.tree; }
        // Reached when the weights add up to less than r; the last entry takes the remainder, and
        // an empty list gives null.
        return list.Length > 0 ? list[^1].tree : null;
    }

    public static VoxelDefinition? PickVegetation(BiomeVegetation[] list, float r)
    {
        float acc = 0;
        // The test is inclusive, so r = 0 takes the first entry even if its probability is 0.
        foreach (var v in list) { acc += v.probability; if (r <= acc) return v.vegetation; }
        return list.Length > 0 ? list[^1].vegetation : null;
    }

    public override string ToString() => name;
}
