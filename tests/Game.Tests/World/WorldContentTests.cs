using Engine;
using Vesk.Content.World;
using Vesk.Map;
using Voxels;
using static Vesk.Map.CityMapTerrainGenerator;

namespace Game.Tests.World;

public class WorldContentTests
{
    private static (WorldContent content, List<string> problems) LoadContent()
    {
        EngineRuntime.Reset();
        var problems = new List<string>();
        LogCallback listener = (m, _, t) => { if (t != LogType.Log) problems.Add(m); };
        Log.MessageReceived += listener;
        try { return (WorldContent.Load(), problems); }
        finally { Log.MessageReceived -= listener; }
    }

    [Fact]
    public void The_world_data_loads_without_a_problem_and_registers_both_generators()
    {
        var (content, problems) = LoadContent();
        Assert.Empty(problems);
        Assert.Equal(24, content.city.buildingModels.Count);
        Assert.NotNull(content.city.fenceBuilding);
        Assert.NotNull(content.city.cityMapData);
        Assert.True(content.village.steps.Length > 10);
        Assert.All(content.biomes, b => Assert.NotNull(b.voxelTop));

        var registered = WorldContent.Register();
        var list = DataAssets.Load<VoxelTerrainGenerator[]>(TerrainAssets.TerrainCreative);
        Assert.IsType<FlatStepTerrainGenerator>(list[0]);
        Assert.IsType<CityMapTerrainGenerator>(list[1]);
        Assert.Same(registered.world, DataAssets.Load<WorldDefinition>(TerrainAssets.WorldCreative));
    }

    [Fact]
    public void Every_city_lot_holds_its_turned_building_on_ground_and_lot_cells()
    {
        var (content, _) = LoadContent();
        var city = content.city;
        city.LoadCityMap();
        Assert.Equal((128, 128), (city.mapWidth, city.mapHeight));
        var map = city.zoneMap!;
        int lots = 0;
        for (int z = 0; z < city.mapHeight; z++)
        for (int x = 0; x < city.mapWidth; x++)
        {
            if (map[x, z].zoneType != ZoneType.Building) continue;
            lots++;
            Assert.InRange(map[x, z].buildingIndex, 0, city.buildingModels.Count - 1);
            var piece = EngineObject.Instantiate(city.buildingModels[map[x, z].buildingIndex]).GetComponent<CityMapGenBuilding>()!;
            var md = piece.building!;
            // The map places each lot letter at the corner the model's first cell turns onto.
            Assert.Equal(0, md.bits[0].voxelIndex);
            var turn = Quat.Euler(0, piece.rotate_build, 0);
            foreach (var bit in md.bits)
            {
                md.GetCell(bit.voxelIndex, out int bx, out int by, out int bz);
                if (by != 0) continue;
                var r = Vector3.Transform(new Vector3(bx, 0, bz), turn);
                int cx = x + (int)MathF.Round(r.X), cz = z + (int)MathF.Round(r.Z);
                Assert.InRange(cx, 0, city.mapWidth - 1);
                Assert.InRange(cz, 0, city.mapHeight - 1);
                var under = map[cx, cz].zoneType;
                Assert.True(under is ZoneType.Ground or ZoneType.Building, $"{md.name} at {x},{z} covers a {under} cell at {cx},{cz}");
            }
            EngineObject.DestroyImmediate(piece.gameObject);
        }
        Assert.Equal(33, lots);
    }

    private static Dictionary<ChunkCoord, (ushort, byte, byte)[]> Paint(int seed, IEnumerable<ChunkCoord> order)
    {
        var (content, _) = LoadContent();
        content.world.seed = seed;
        using var f = new TerrainFixture(content.village, content.world, seed);
        var result = new Dictionary<ChunkCoord, (ushort, byte, byte)[]>();
        foreach (var c in order)
        {
            var chunk = f.env.GetChunk(c, forceCreation: true)!;
            result[c] = chunk.voxels.Select(v => (v.typeIndex, v.opacity, v.flags)).ToArray();
        }
        return result;
    }

    [Fact]
    public void The_same_seed_paints_the_same_village_chunks_in_any_order()
    {
        var coords = new List<ChunkCoord>();
        for (int x = -2; x <= 2; x++)
        for (int z = -2; z <= 2; z++)
        for (int y = 0; y <= 2; y++)
            coords.Add(new ChunkCoord(x * 5, y, z * 5));
        var a = Paint(11, coords);
        var b = Paint(11, Enumerable.Reverse(coords));
        var other = Paint(12, coords);
        foreach (var c in coords) Assert.Equal(a[c], b[c]);
        Assert.Contains(coords, c => !a[c].SequenceEqual(other[c]));
    }

    [Fact]
    public void The_village_island_has_land_where_the_player_can_start()
    {
        var (content, _) = LoadContent();
        var g = content.village;
        g.Initialize();
        int starts = 0, tries = 0;
        for (int x = -480; x <= 480; x += 16)
        for (int z = -480; z <= 480; z += 16)
        {
            if (x * x + z * z > 480 * 480) continue;
            tries++;
            g.GetHeightAndMoisture(x, z, out float altitude, out _);
            float top = (int)(altitude * g.maxHeight) + 1;
            if (top >= g.waterLevel + 2 && top < g.maxHeightPlayerSpawn) starts++;
        }
        Assert.True(starts > tries / 10, $"{starts} of {tries} columns are places to start");
    }
}
