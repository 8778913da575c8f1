using Engine;
using Voxels;

namespace Vesk.Map;

/// <summary>
/// Terrain of the City world: a flat town laid out from a text map of zones (roads, road lines,
/// sidewalks, borders, ground and lettered building lots) at the water level, ringed by a fence
/// and, for a finite map, by a strip of sea and four invisible walls.
/// </summary>
public partial class CityMapTerrainGenerator : VoxelTerrainGenerator
{
    public enum ZoneType
    {
        Road = 0,
        Line = 1,
        Sidewalk = 2,
        Border = 3,
        Ground = 4,
        Building = 5,
        Water = 6,
        None = 10,
    }

    public readonly record struct ZoneInfo(ZoneType zoneType, int buildingIndex)
    {
        public static readonly ZoneInfo Water = new(ZoneType.Water, -1);
    }

    public VoxelDefinition? roadVoxel, roadLineVoxel, groundVoxel, borderVoxel, sidewalkVoxel, dirtVoxel, waterVoxel;

    /// <summary>Template (with a <see cref="CityMapGenBuilding"/>) of the fence piece on the outer ring.</summary>
    public Template? fenceBuilding;

    /// <summary>Width in blocks of the sea strip around a finite map (also added to the wall sizes).</summary>
    public int waterExtent = 10;

    public bool isInfiniteMap;

    /// <summary>The map text: one line of zone characters per map line.</summary>
    public string? cityMapData;

    /// <summary>Building n is placed on lots lettered 'A' + n.</summary>
    public List<Template> buildingModels = new();

    /// <summary>The parsed map, indexed [column, line].</summary>
    public ZoneInfo[,]? zoneMap;
    public int mapWidth, mapHeight;

    /// <summary>Boundary walls made for a finite map, kept so a second initialisation replaces them.</summary>
    internal readonly List<GameObject> walls = new();

    public override void Init()
    {
        ResetMissingMapNotice();
        LoadCityMap();
        if (env != null)
        {
            env.AddVoxelDefinition(waterVoxel);
            env.AddVoxelDefinition(roadVoxel);
            env.AddVoxelDefinition(roadLineVoxel);
            env.AddVoxelDefinition(groundVoxel);
            env.AddVoxelDefinition(borderVoxel);
            env.AddVoxelDefinition(sidewalkVoxel);
            env.AddVoxelDefinition(dirtVoxel);
        }
        if (!isInfiniteMap) GenerateBoundaryColliders();
    }

    /// <summary>Model cell (x, y, z) of a bit index, as the building pieces place them.</summary>
    public static Vector3 ConvertIndexToLocalPos(int index, Vector3 size) => CityMapGenBuilding.ConvertIndexToLocalPos(index, size);

    /// <summary>
    /// Every column's surface cell lies at the water level, so the terrain height (the top of that
    /// cell) is waterLevel + 1. The voxel layer reads altitude x maxHeight, rounded down, as the
    /// surface cell and adds one for the height, so the altitude names the middle of the cell.
    /// </summary>
    public override void GetHeightAndMoisture(double x, double z, out float altitude, out float moisture)
    {
        altitude = (waterLevel + 0.5f) / maxHeight;
        moisture = 0;
    }
}
