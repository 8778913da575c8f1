using Engine;
using Vesk.Map;
using Voxels;

namespace Vesk.Content.World;

/// <summary>
/// The world content built from Data/World/: blocks, models, biomes, the Village and City
/// terrain generators with the City's building templates, and the world definition every
/// world is generated from. <see cref="Register"/> publishes the world definition and the
/// generator list (index = map type: Village 0, City 1) as data assets.
/// </summary>
public sealed partial class WorldContent
{
    public BlockCatalog blocks = new();
    public Dictionary<string, ModelDefinition> models = new(StringComparer.Ordinal);
    public BiomeDefinition[] biomes = [];
    public BiomeDefinition? defaultBiome;
    public FlatStepTerrainGenerator village = new();
    public CityMapTerrainGenerator city = new();
    public WorldDefinition world = new();

    /// <summary>Generators by map type: Village 0, City 1.</summary>
    public VoxelTerrainGenerator[] terrainCreative => [village, city];

    private static WorldContent? _registered;

    /// <summary>Builds the content (once per run) and registers it as data assets (again after a cache clear).</summary>
    public static WorldContent Register()
    {
        var content = _registered ??= Load();
        DataAssets.Register(TerrainAssets.WorldCreative, content.world);
        DataAssets.Register(TerrainAssets.TerrainCreative, content.terrainCreative);
        return content;
    }

    /// <summary>Reads and builds every world file; a broken file is logged and replaced by empty content.</summary>
    public static WorldContent Load()
    {
        var content = new WorldContent();
        content.blocks = Build("World/blocks", () => BlockCatalog.Build(Read<BlockFile>("World/blocks") ?? new BlockFile()), new BlockCatalog());
        content.models = Build("World/models", () => BlueprintBuilder.BuildAll(Read<ModelFile>("World/models") ?? new ModelFile(), content.blocks), new Dictionary<string, ModelDefinition>(StringComparer.Ordinal));
        Build("World/biomes", () => { content.BuildBiomes(Read<BiomeFile>("World/biomes") ?? new BiomeFile()); return true; }, false);
        content.village = Build("World/village", () => content.BuildVillage(Read<VillageData>("World/village") ?? new VillageData()), new FlatStepTerrainGenerator());
        content.city = Build("World/city", () => content.BuildCity(Read<CityData>("World/city") ?? new CityData()), new CityMapTerrainGenerator());
        content.world = Build("World/world", () => content.BuildWorld(Read<WorldData>("World/world") ?? new WorldData()), new WorldDefinition());
        return content;
    }

    /// <summary>
    /// One asset's build step. A file that parses but cannot be built (a list given as null, a
    /// value the builder trips on) marks that asset damaged instead of stopping the start.
    /// </summary>
    private static T Build<T>(string asset, Func<T> build, T fallback)
    {
        try
        {
            return build();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ContentLog.Problem(asset, "cannot be built: " + e.Message);
            return fallback;
        }
    }

    private static T? Read<T>(string name) where T : class
    {
        try
        {
            return DataAssets.Load<T>(name);
        }
        catch (DataAssetException e)
        {
            Log.Error($"[Content] {e.Message}");
            return null;
        }
    }

    private ModelDefinition? Model(string? name, string where)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (models.TryGetValue(name, out var md)) return md;
        ContentLog.Problem(where, $"unknown model '{name}'.");
        return null;
    }

    private WorldDefinition BuildWorld(WorldData data)
    {
        var w = new WorldDefinition
        {
            name = data.name,
            cloudAltitude = data.cloudAltitude,
            hasClouds = data.hasClouds,
            resourceLocation = data.resourceLocation,
            biomes = biomes,
            defaultBiome = defaultBiome,
            terrainGenerator = village,
            waterLevel = village.waterLevel,
            voxelDefinitions = blocks.all.ToArray(),
        };
        const string where = "World/world";
        if (!string.IsNullOrEmpty(data.skyColor)) w.skyColor = ToColor(ContentColor.Parse(data.skyColor, ToColor32(w.skyColor), where));
        if (!string.IsNullOrEmpty(data.fogColor)) w.fogColor = ToColor(ContentColor.Parse(data.fogColor, ToColor32(w.fogColor), where));
        if (data.extents is { Length: 3 } e) w.extents = new Vector3(e[0], e[1], e[2]);
        else if (data.extents != null) ContentLog.Problem(where, "extents needs [x, y, z].");
        return w;
    }

    private static Color32 ToColor32(Color c) =>
        new((byte)Math.Clamp(c.r * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.g * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.b * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.a * 255f + 0.5f, 0f, 255f));

    private static Color ToColor(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
}
