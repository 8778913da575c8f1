/*
 * Plain records that Load reads from the world files and the Build methods of WorldContent turn
 * into engine objects. They check nothing themselves: limits, name lookups and array lengths are
 * handled during building. The initial values matter, because Load builds from a fresh record when
 * a file cannot be read, so they then describe the whole asset.
 */
using System.Text.Json;

namespace Vesk.Content.World;

// Shapes of the designers' world files under Data/World/. Names are resolved by WorldContent.

public sealed class NoiseData
{
    public string kind = "Gradient";
    /// <summary>
    /// BuildVillage limits this to 16..1024 and replaces a size that is not a power of two with
    /// 256.
    /// </summary>
    public int size = 256;
    public int cells = 8;
    public int octaves = 4;
    public float persistence = 0.5f;
    public int seed = 1;
}

/// <summary>
/// One flat record serves every operation; BuildVillage copies all the parameters across whichever
/// operation is named.
/// </summary>
public sealed class StepRecord
{
    public bool enabled = true;
    public string operation = "Constant";
    public string? description;
    public string? noise;
    public float frecuency = 1;
    /// <summary>
    /// Two numbers; any other length is read as zero.
    /// </summary>
    public float[]? offset;
    public float noiseRangeMin, noiseRangeMax = 1;
    public int octaves = 1;
    public float persistence = 0.5f, lacunarity = 2;
    public int inputIndex0, inputIndex1;
    public float threshold, thresholdShift, thresholdParam;
    public float param, param2, param3;
    public float weight0 = 1, weight1 = 1;
    public float min, max = 1;
}

public sealed class VillageData
{
    /// <summary>
    /// Zero or less is replaced by 255 when the generator is built.
    /// </summary>
    public float maxHeight = 255;
    public float minHeight = -32;
    public int waterLevel = 25;
    public bool addWater = true;
    public float maxHeightPlayerSpawn = 30;
    public int maxNpcBuilding = 3;
    public float seaDepthMultiplier = 0.4f;
    public float beachWidth = 0.001f;
    public float seaDepthCount = 1;
    public string? waterVoxel, shoreVoxel, bedrockVoxel;
    public bool addOre;
    public string? moisture;
    public float moistureScale = 0.2f;
    /// <summary>
    /// The keys are the names that a step's noise and the moisture field refer to.
    /// </summary>
    public Dictionary<string, NoiseData> noises = new();
    public StepRecord[] steps = [];
}

public sealed class PieceData
{
    /// <summary>
    /// Optional cross-check for buildings; the position in the list decides the real letter.
    /// </summary>
    public string? letter;
    public string model = "";
    public int rotate = 90;
    public int[]? offset;
}

public sealed class CityData
{
    public float maxHeight = 255;
    public int waterLevel = 25;
    /// <summary>
    /// A negative extent is raised to 0.
    /// </summary>
    public int waterExtent = 10;
    public bool isInfiniteMap;
    /// <summary>
    /// Relative to the data folder; rooted paths and paths containing two dots are refused.
    /// </summary>
    public string map = "World/city_map.txt";
    public float maxHeightPlayerSpawn = 30;
    public int maxNpcBuilding = 3;
    public string? roadVoxel, roadLineVoxel, groundVoxel, borderVoxel, sidewalkVoxel, dirtVoxel, waterVoxel;
    public PieceData? fence;
    /// <summary>
    /// Order is meaningful: the first entry stands for lots lettered A, and the list is cut at the
    /// first piece whose model cannot be found.
    /// </summary>
    public PieceData[] buildings = [];
}

public sealed class OreData
{
    public string ore = "";
    public float probabilityMin, probabilityMax;
    public int depthMin, depthMax;
    public int veinMinSize, veinMaxSize;
    public int veinsCountMin, veinsCountMax;
}

public sealed class BiomeData
{
    public string name = "";
    /// <summary>
    /// Left null, these become the Grass and Dirt blocks.
    /// </summary>
    public string? top, dirt;
    /// <summary>[altitude min, altitude max, moisture min, moisture max] ranges, all 0..1.</summary>
    public float[][] zones = [];
    public float treeDensity;
    /// <summary>[model name, share] pairs.</summary>
    public JsonElement[][] trees = [];
    public float vegetationDensity;
    /// <summary>[block name, share] pairs.</summary>
    public JsonElement[][] vegetation = [];
    public float underwaterVegetationDensity;
    public JsonElement[][] underwaterVegetation = [];
    /// <summary>Name of an ore set of the file.</summary>
    public string? ores;
}

public sealed class BiomeFile
{
    public string? defaultBiome;
    public BiomeData[] biomes = [];
    /// <summary>
    /// Kept apart from the biomes so that several can name one set.
    /// </summary>
    public Dictionary<string, OreData[]> oreSets = new();
}

public sealed class WorldData
{
    public string name = "Creative";
    public float cloudAltitude = 150;
    public bool hasClouds = true;
    /// <summary>
    /// Null or empty keeps the colour WorldDefinition starts with.
    /// </summary>
    public string? skyColor, fogColor;
    public string resourceLocation = "Worlds";
    /// <summary>
    /// Needs three numbers; another length is logged and the default extents stay.
    /// </summary>
    public float[]? extents;
}
