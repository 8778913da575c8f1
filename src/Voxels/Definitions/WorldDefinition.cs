using Engine;

namespace Voxels;

/// <summary>A world: its terrain generator, size, sky and water, biomes and saved-games folder.</summary>
public class WorldDefinition
{
    public string name = "";
    public int seed;
    public VoxelTerrainGenerator? terrainGenerator;
    /// <summary>Endless world; otherwise <see cref="extents"/> bounds it.</summary>
    public bool infinite = true;
    /// <summary>Full size of a finite world in cells (centred on the origin).</summary>
    public Vector3 extents = new(1024, 256, 1024);
    public float cloudAltitude = 150f;
    public bool hasClouds = true;
    public int waterLevel = 25;
    public bool hasWater = true;
    public BiomeDefinition[] biomes = [];
    public BiomeDefinition? defaultBiome;
    /// <summary>Resource folder holding bundled world files for this world.</summary>
    public string resourceLocation = "Worlds";
    public Color skyColor = new(0.53f, 0.72f, 0.95f, 1f);
    public Color fogColor = new(0.72f, 0.82f, 0.95f, 1f);
    public float dayCycleSpeed;
    /// <summary>Template of the crosshair marker; empty when the world has none.</summary>
    public string? crosshairPrefab;
    /// <summary>Definitions registered when the world starts.</summary>
    public VoxelDefinition[] voxelDefinitions = [];
    public ItemDefinition[] items = [];

    public override string ToString() => name;
}
