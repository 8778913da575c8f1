namespace Voxels;

/// <summary>Height and moisture of one terrain column and the biome chosen for it.</summary>
public struct HeightMapInfo
{
    public float moisture;
    /// <summary>Surface height in blocks (the top solid cell).</summary>
    public int groundLevel;
    public BiomeDefinition? biome;
}
