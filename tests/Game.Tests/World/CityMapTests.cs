/*
 * Checks how a CityMapTerrainGenerator turns map text into zones, and zones into painted chunks
 * with sea, fence and buildings. The first tests query the generator alone, through GetZoneFromMap
 * or the loaded zoneMap. The later ones put it in a TerrainFixture, request chunks with Chunk,
 * step the host so that CityMapGenBuilding objects can place their voxels over several frames, and
 * read the cells back with At. Heights are given relative to the generator's waterLevel, the
 * surface layer of the land. The placement budget is a static field shared by tests, so the test
 * that changes it also restores it.
 */
using Engine;
using Vesk.Map;
using Voxels;
using static Vesk.Map.CityMapTerrainGenerator;

namespace Game.Tests.World;

public class CityMapTests
{
    /// <summary>
    /// Definitions shared by the tests: City hands them to the generator, and the assertions
    /// compare the voxels read back with these same objects.
    /// </summary>
    private static readonly VoxelDefinition Road = Block("Road"), Line = Block("Line"), Ground = Block("Ground"),
        Border = Block("Border"), Sidewalk = Block("Sidewalk"), Dirt = Block("Dirt"), Stone = Block("Stone");
    private static readonly VoxelDefinition Sea = new() { name = "Sea", renderType = RenderType.Water, opacity = 2, height = 15 };

    private static VoxelDefinition Block(string name) => new() { name = name, textureSide = new VoxelTexture(TexturePattern.Solid, new Color32(90, 90, 90, 255), new Color32(90, 90, 90, 255)) };

    /// <summary>
    /// A finite map is the default here; null map text is allowed and stands for a generator
    /// without map data.
    /// </summary>
    private static CityMapTerrainGenerator City(string? map, bool infinite = false) => new()
    {
        cityMapData = map,
        isInfiniteMap = infinite,
        roadVoxel = Road, roadLineVoxel = Line, groundVoxel = Ground, borderVoxel = Border,
        sidewalkVoxel = Sidewalk, dirtVoxel = Dirt, waterVoxel = Sea,
    };

    /// <summary>A 64 x 64 map of ground with its first and last column and line marked by zone digits.</summary>
    private static string EdgeMap()
    {
        var lines = new List<string>();
        for (int z = 0; z < 64; z++)
        {
            var row = new char[64];
            for (int x = 0; x < 64; x++)
                row[x] = x == 1 ? '1' : x == 63 ? '2' : z == 1 ? '3' : z == 63 ? '4' : '5';
            lines.Add(new string(row));
        }
        return string.Join("\n", lines);
    }

    [Theory]
    [InlineData(-31, 0, ZoneType.Road)]     // column 1 of the map
    [InlineData(31, 0, ZoneType.Line)]      // column 63
    [InlineData(0, -31, ZoneType.Sidewalk)] // line 1
    [InlineData(0, 31, ZoneType.Border)]    // line 63
    [InlineData(0, 0, ZoneType.Ground)]
    [InlineData(-32, 0, ZoneType.Water)]    // the first column already counts as sea
    [InlineData(32, 0, ZoneType.Water)]
    [InlineData(0, -32, ZoneType.Water)]
    [InlineData(0, 32, ZoneType.Water)]
    [InlineData(-500, 700, ZoneType.Water)]
    public void A_finite_map_is_centred_on_the_origin_with_sea_around(int x, int z, ZoneType expected)
    {
        var city = City(EdgeMap());
        // Loaded by hand because the size is read before any zone lookup.
        city.LoadCityMap();
        Assert.Equal((64, 64), (city.mapWidth, city.mapHeight));
        // A map of 64 puts column c at x = c - 32. So x = 31 reads column 63, and x = -32 would
        // read column 0 but lies on the edge and gives water.
        Assert.Equal(expected, city.GetZoneFromMap(x, z).zoneType);
    }

    [Fact]
    public void An_infinite_map_repeats_in_both_directions_including_negative_coordinates()
    {
        var city = City("1A\n3.\n45", infinite: true);
        for (int tile = -3; tile <= 3; tile++)
        {
            Assert.Equal(ZoneType.Road, city.GetZoneFromMap(2 * tile, 3 * tile).zoneType);
            Assert.Equal(new ZoneInfo(ZoneType.Building, 0), city.GetZoneFromMap(2 * tile + 1, 3 * tile));
            Assert.Equal(ZoneType.None, city.GetZoneFromMap(2 * tile + 1, 3 * tile + 1).zoneType);
            Assert.Equal(ZoneType.Ground, city.GetZoneFromMap(2 * tile + 1, 3 * tile - 1).zoneType);
        }
    }

    [Fact]
    public void Map_text_rules_short_lines_other_characters_and_blank_lines()
    {
        // CRLF endings, a short line, a blank line inside the map and blank lines at the end.
        var city = City("1234\r\n  5Z\r\n\r\n0.B9\r\n\r\n   \n");
        // Line ends and outer spaces are dropped, so "  5Z" starts with '5' at column 0. The blank
        // lines at the end do not count towards the height, the one inside does: four lines
        // remain. The zone map is indexed by column, then line.
        city.LoadCityMap();
        Assert.Equal((4, 4), (city.mapWidth, city.mapHeight));
        var map = city.zoneMap!;
        Assert.Equal(new ZoneInfo(ZoneType.Ground, -1), map[0, 1]);
        // Letters count from A = 0, so Z is lot 25. Other zones carry -1 as their index.
        Assert.Equal(new ZoneInfo(ZoneType.Building, 25), map[1, 1]);
        Assert.Equal(ZoneType.Ground, map[2, 1].zoneType);  // past the end of a short line
        Assert.Equal(ZoneType.Ground, map[3, 1].zoneType);
        for (int x = 0; x < 4; x++) Assert.Equal(ZoneType.Ground, map[x, 2].zoneType); // a blank line inside the map
        // The last line is "0.B9": '0', '.' and '9' all give None, unlike missing text, which is
        // filled with ground.
        Assert.Equal(ZoneType.None, map[0, 3].zoneType);
        Assert.Equal(ZoneType.None, map[1, 3].zoneType);
        Assert.Equal(new ZoneInfo(ZoneType.Building, 1), map[2, 3]);
        Assert.Equal(ZoneType.None, map[3, 3].zoneType);
    }

    [Fact]
    public void Without_map_text_a_finite_map_is_sea_and_an_infinite_map_is_ground_logged_once()
    {
        var errors = new List<string>();
        LogCallback listener = (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        Log.MessageReceived += listener;
        try
        {
            var finite = City(null);
            // Text of nothing but white space counts as missing, just like null.
            var infinite = City("  \n\n", infinite: true);
            for (int i = -40; i <= 40; i += 7)
            {
                Assert.Equal(ZoneInfo.Water, finite.GetZoneFromMap(i, -i));
                Assert.Equal(ZoneType.Ground, infinite.GetZoneFromMap(i, 2 * i).zoneType);
            }
            // Twelve lookups on each of two generators leave two errors in total, so a generator
            // reports the missing text once and not per lookup.
            Assert.Equal(2, errors.Count(e => e.Contains("City Map Data is missing.")));
        }
        finally
        {
            Log.MessageReceived -= listener;
        }
    }

    [Fact]
    public void A_finite_map_paints_its_surface_layer_and_the_sea_strip_and_nothing_farther()
    {
        var city = City("55555\n5.515\n55555\n55555");
        using var f = new TerrainFixture(city, infinite: false);
        int w = city.waterLevel;
        // Map columns 0..4, lines 0..3, hw = 2, hh = 2: land x -1..1, z -1..1.
        Assert.Equal(Ground, f.At(-1, w, 0));
        Assert.Equal(Road, f.At(1, w, -1));
        Assert.Equal("Null", f.At(-1, w, -1).name);    // '.' leaves a hole at the surface ...
        Assert.Equal(Dirt, f.At(-1, w - 1, -1));       // ... with dirt below it
        Assert.Equal(Dirt, f.At(1, w - 7, -1));
        Assert.Equal(Sea, f.At(2, w - 1, 0));          // the sea strip
        Assert.Equal("Null", f.At(2, w, 0).name);
        Assert.Equal(Sea, f.At(-12, w - 3, 5));        // the 10-block strip reaches x = -12 ...
        Assert.Equal(Sea, f.At(-16, w - 3, 5));        // ... and its chunk is sea to its edge
        Assert.Equal("Null", f.At(-17, w - 3, 5).name); // the next chunk out is not painted
        Assert.Equal("Null", f.At(1, w + 1, 1).name);  // nothing above the surface but the fence
        // Creation is forced to get a chunk beyond the strip at all. It stays empty, and
        // PaintChunk returns false when it paints nothing.
        var far = f.env.GetChunk(new Vector3d(-17, w, 0), forceCreation: true)!;
        Assert.True(far.isEmpty);
        Assert.False(city.PaintChunk(far));

        // Creatures and the player stand on the surface layer, painted or not.
        Assert.Equal(w + 1, f.env.GetTerrainHeight(new Vector3d(0.5, 40, 0.5)));
        // This point is far outside the map, yet the height is still one above the surface layer.
        Assert.Equal(w + 1, f.env.GetTerrainHeight(new Vector3d(300.5, 40, -200.5)));
        city.GetHeightAndMoisture(123.4, -77, out _, out float moisture);
        Assert.Equal(0, moisture);
    }

    [Fact]
    public void The_fence_stands_on_the_outer_land_ring_and_only_a_finite_map_gets_walls()
    {
        var fenceBlock = Block("FenceBlock");
        var fenceModel = new ModelDefinition("Fence", 1, 1, 1, [new ModelBit(0, fenceBlock, new Color32(255, 255, 255, 255))]);
        var fence = new Template("Fence", root => root.AddComponent<CityMapGenBuilding>().building = fenceModel);
        var map = string.Join("\n", Enumerable.Range(0, 8).Select(z => z == 3 ? "55555.55" : "55555555"));
        var city = City(map);
        city.fenceBuilding = fence;
        using var f = new TerrainFixture(city, infinite: false);
        // The land lies across x = 0 and z = 0, so it touches four chunks; -4 and 0 pick one on
        // either side of each axis.
        foreach (int cx in new[] { -4, 0 })
        foreach (int cz in new[] { -4, 0 })
            f.Chunk(cx, city.waterLevel, cz);
        f.host.Steps(3);
        int y = city.waterLevel + 1;
        // hw = hh = 4: land -3..3, the ring at |x| = 3 or |z| = 3.
        for (int x = -4; x <= 4; x++)
        for (int z = -4; z <= 4; z++)
        {
            // The loop runs one cell past the ring and over its inside, so a piece too many fails
            // just as a missing one does.
            bool ring = (Math.Abs(x) == 3 && Math.Abs(z) <= 3) || (Math.Abs(z) == 3 && Math.Abs(x) <= 3);
            Assert.True(ring == (f.At(x, y, z) == fenceBlock), $"fence at {x},{z}");
        }
        Assert.Equal(["Bottom Wall", "Left Wall", "Right Wall", "Top Wall"], city.walls.Select(w => w.name).Order());

        var endless = City(map, infinite: true);
        endless.fenceBuilding = fence;
        using var g = new TerrainFixture(endless);
        g.Chunk(0, endless.waterLevel, 0);
        g.host.Steps(3);
        Assert.Empty(endless.walls);
        // On the finite map this cell, x = 3, is part of the ring; an endless map has no outer
        // edge to fence.
        Assert.NotEqual(fenceBlock, g.At(3, y, 0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(90)]
    [InlineData(180)]
    [InlineData(270)]
    public void A_lettered_lot_places_its_building_turned_from_the_anchor(int rotate)
    {
        // A 3 x 2 x 2 model: bit (x, y, z) holds block "B{x}{y}{z}"; the first cell (0, 0, 0) is empty.
        var blocks = new Dictionary<(int, int, int), VoxelDefinition>();
        var bits = new List<ModelBit>();
        for (int y = 0; y < 2; y++)
        for (int z = 0; z < 2; z++)
        for (int x = 0; x < 3; x++)
        {
            // With the first cell left empty, the first bit is at (1, 0, 0), which makes the shift
            // of the anchor visible.
            if ((x, y, z) == (0, 0, 0)) continue;
            var vd = Block($"B{x}{y}{z}");
            blocks[(x, y, z)] = vd;
            bits.Add(new ModelBit(y * 6 + z * 3 + x, vd, new Color32(255, 255, 255, 255)));
        }
        var model = new ModelDefinition("Lot", 3, 2, 2, bits.ToArray());
        var template = new Template("Lot" + rotate, root =>
        {
            var b = root.AddComponent<CityMapGenBuilding>();
            b.building = model;
            b.rotate_build = rotate;
            b.offsetBuild = new Vector3(0, 1, 0);
        });
        // Lot 'A' at map cell (8, 8) of a 16 x 16 map: voxel space (0, 0); 'B' has no template.
        var lines = Enumerable.Range(0, 16).Select(z => z == 8 ? "55555555A5555B55" : "5555555555555555");
        // Only one template is added below, for index 0. 'B' asks for index 1 and must simply stay
        // ground, as the check at x = 5 shows.
        var city = City(string.Join("\n", lines));
        city.buildingModels.Add(template);
        using var f = new TerrainFixture(city, infinite: false);
        int w = city.waterLevel;
        f.Chunk(0, w, 0);
        f.host.Steps(3);

        Assert.Equal(Ground, f.At(0, w, 0));
        Assert.Equal(Ground, f.At(5, w, 0));
        // The anchor is the lot cell shifted by the first bit's cell (1, 0, 0) and the offset (0, 1, 0).
        var turn = Quat.Euler(0, rotate, 0);
        foreach (var ((x, y, z), vd) in blocks)
        {
            var r = Vector3.Transform(new Vector3(x, y, z), turn);
            // The shift of 1 is added after turning, so it is the same for the four angles.
            // Unturned, block (2, 1, 1) lands at (3, w + 2, 1); at 180 degrees it lands at (-1, w
            // + 2, -1). Rounding is needed because a turned coordinate may come out as 0.9999999,
            // which a plain cast would cut to 0.
            int cx = 1 + (int)MathF.Round(r.X), cy = w + 1 + (int)MathF.Round(r.Y), cz = (int)MathF.Round(r.Z);
            Assert.Equal(vd, f.At(cx, cy, cz));
        }
        // A builder object removes itself once its voxels are placed.
        Assert.Empty(EngineObject.FindObjectsOfType<CityMapGenBuilding>());
    }

    [Fact]
    public void A_building_the_player_changed_stays_changed_after_saving_and_loading()
    {
        var wall = Block("Wall");
        // One column wide and deep, so a bit's index is its height.
        var tower = new ModelDefinition("Tower", 1, 6, 1, Enumerable.Range(0, 6).Select(y => new ModelBit(y, wall, new Color32(255, 255, 255, 255))).ToArray());
        var template = new Template("Tower", root => root.AddComponent<CityMapGenBuilding>().building = tower);
        var city = City(string.Join("\n", Enumerable.Range(0, 8).Select(z => z == 4 ? "5555A555" : "55555555")));
        city.buildingModels.Add(template);
        using var f = new TerrainFixture(city, infinite: false);
        int w = city.waterLevel;
        f.Chunk(0, w, 0);
        f.host.Steps(3);
        Assert.Equal(wall, f.At(0, w + 3, 0));
        // Breaks the cell at w + 3 in the middle of the tower, addressed by its centre.
        f.env.VoxelDestroy(new Vector3d(0.5, w + 3.5, 0.5));

        Assert.True(f.env.LoadGameFromBytes(f.env.GetSaveGameAsBytes()));
        f.Chunk(0, w, 0);
        f.host.Steps(3);
        // The chunk is requested again after loading. The broken cell must stay empty although the
        // map still has the lot there, and the wall above it must still stand.
        Assert.Equal("Null", f.At(0, w + 3, 0).name);
        Assert.Equal(wall, f.At(0, w + 4, 0));
    }

    [Theory]
    [InlineData(90)]
    [InlineData(270)]
    public void Placing_a_building_at_once_fills_the_same_cells_as_voxel_by_voxel(int rotate)
    {
        var brick = Block("Brick");
        var bits = new List<ModelBit>();
        // Leaves out indices 3, 8, 13, 18 and 23, so 19 of 24 cells are filled. The gaps and the 4
        // by 3 footprint make a wrong turn show up in the cells.
        for (int i = 0; i < 4 * 2 * 3; i++) if (i % 5 != 3) bits.Add(new ModelBit(i, brick, new Color32(255, 255, 255, 255)));
        var model = new ModelDefinition("Block", 4, 2, 3, bits.ToArray());
        var template = new Template("Block", root =>
        {
            var b = root.AddComponent<CityMapGenBuilding>();
            b.building = model;
            b.rotate_build = rotate;
        });
        var city = City("5", infinite: true);
        using var f = new TerrainFixture(city);
        int w = city.waterLevel;
        for (int x = -8; x <= 8; x += 16)
        for (int z = -8; z <= 8; z += 16)
            f.Chunk(x, w, z);

        // Both builders start at the centre of cell (0, w + 1, 0); this one is started through
        // StartInit, the second through OnStartGen.
        var stepwise = EngineObject.Instantiate(template, new Vector3(0.5f, w + 1.5f, 0.5f), Quaternion.Identity).GetComponent<CityMapGenBuilding>()!;
        stepwise.StartInit();
        f.host.Steps(3);
        var expected = Cells(f, brick, w);
        // Clears the first building, so that the second is judged on its own voxels and not on
        // leftovers.
        foreach (var (x, y, z) in expected) f.env.VoxelDestroy(new Vector3d(x + 0.5, y + 0.5, z + 0.5));
        Assert.Empty(Cells(f, brick, w));

        var whole = EngineObject.Instantiate(template, new Vector3(0.5f, w + 1.5f, 0.5f), Quaternion.Identity).GetComponent<CityMapGenBuilding>()!;
        whole.OnStartGen();
        f.host.Steps(3);
        // The count of 19 rules out two equal but empty or incomplete results.
        Assert.Equal(bits.Count, expected.Count);
        Assert.Equal(expected, Cells(f, brick, w));
    }

    [Fact]
    public void Pieces_past_the_frame_budget_wait_and_leave_the_same_town_as_placed_at_once()
    {
        // A checkerboard of two 2 x 1 x 2 lots that overlap: which block a cell ends with follows the order of placing.
        // Each world gets its own blocks: a definition keeps the index its first world gave it.
        Template Lot(string name, VoxelDefinition vd) => new(name, root => root.AddComponent<CityMapGenBuilding>().building =
            new ModelDefinition(name, 2, 1, 2, Enumerable.Range(0, 4).Select(i => new ModelBit(i, vd, new Color32(255, 255, 255, 255))).ToArray()));
        var lines = Enumerable.Range(0, 16).Select(z => z < 2 || z > 13 ? new string('5', 16)
            : "55" + string.Concat(Enumerable.Range(0, 12).Select(x => (x + z) % 2 == 0 ? 'A' : 'B')) + "55");
        string map = string.Join("\n", lines);

        (Dictionary<(int, int, int), string> cells, int frames) Build(int budget)
        {
            // Set before the world exists so the budget holds from the first lot; the finally
            // block puts the default back for other tests.
            CityMapGenBuilding.voxelsPerFrame = budget;
            try
            {
                var city = City(map);
                city.buildingModels.Add(Lot("LotA", Block("Brick")));
                city.buildingModels.Add(Lot("LotB", Block("Stone2")));
                using var f = new TerrainFixture(city, infinite: false);
                int w = city.waterLevel;
                foreach (int x in new[] { -8, 8 })
                foreach (int z in new[] { -8, 8 })
                    f.Chunk(x, w, z);
                int frames = 0;
                // Builders vanish when done, so none left means the town is complete. The cap of
                // 200 frames ends the loop if one never finishes.
                while (EngineObject.FindObjectsOfType<CityMapGenBuilding>().Length > 0 && frames < 200)
                {
                    f.host.Step();
                    frames++;
                }
                // Names are stored because the two worlds use separate definitions, which would
                // not match as objects.
                var cells = new Dictionary<(int, int, int), string>();
                for (int y = w; y <= w + 1; y++)
                for (int z = -8; z < 8; z++)
                for (int x = -8; x < 8; x++)
                    cells[(x, y, z)] = f.At(x, y, z).name;
                return (cells, frames);
            }
            finally { CityMapGenBuilding.voxelsPerFrame = CityMapGenBuilding.VoxelsPerFrame; }
        }

        var once = Build(int.MaxValue);
        // A budget of 5 cannot hold two lots of 4 voxels, yet a second lot is started while some
        // of it is left. At two lots a frame 144 lots take 72 frames.
        var spread = Build(5);
        Assert.Contains("Brick", once.cells.Values);
        Assert.Contains("Stone2", once.cells.Values);
        // 144 lots of 4 voxels, 2 lots a frame (10 while the view fills).
        Assert.True(spread.frames >= once.frames + 13, $"{spread.frames} frames spread, {once.frames} at once");
        Assert.Equal(once.cells, spread.cells);
    }

    /// <summary>
    /// Lists the cells holding one block in a fixed order of y, z and x, so two results can be
    /// compared as lists. The window spans 6 cells to each side of the origin and the 4 layers
    /// above the surface; a larger model would need a wider one.
    /// </summary>
    private static List<(int, int, int)> Cells(TerrainFixture f, VoxelDefinition vd, int w)
    {
        var list = new List<(int, int, int)>();
        for (int y = w + 1; y <= w + 4; y++)
        for (int z = -6; z <= 6; z++)
        for (int x = -6; x <= 6; x++)
            if (f.At(x, y, z) == vd) list.Add((x, y, z));
        return list;
    }
}
