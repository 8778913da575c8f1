/*
 * Builds three small blueprints through BlueprintBuilder.BuildAll and compares the resulting voxel
 * models with text pictures of their layers. Blocks supplies a palette of one-letter names, and
 * Layer turns one height of a model into rows of those letters, so an expected shape can be read
 * straight from the assertion. The single test covers drawing parts, inheriting from a base with
 * swapped blocks, and a blueprint that names itself as its base.
 */
using Engine;
using Vesk.Content.World;
using Voxels;

namespace Game.Tests.World;

public class BlueprintTests
{
    private static BlockCatalog Blocks() => BlockCatalog.Build(new BlockFile
    {
        blocks = [new BlockData { name = "W", all = ["Solid", "#FFFFFF"] }, new BlockData { name = "R", all = ["Solid", "#FF0000"] }, new BlockData { name = "G", all = ["Solid", "#00FF00"] }],
    });

    /// <summary>
    /// Rows run from z = 0 and letters from x = 0, with | between rows. A cell without a bit yields
    /// a default bit whose definition is null, which prints as a dot.
    /// </summary>
    private static string Layer(ModelDefinition md, int y)
    {
        var rows = new List<string>();
        for (int z = 0; z < md.sizeZ; z++)
        {
            var row = new char[md.sizeX];
            for (int x = 0; x < md.sizeX; x++)
            {
                int i = md.GetIndex(x, y, z);
                var bit = md.bits.FirstOrDefault(b => b.voxelIndex == i);
                row[x] = bit.voxelDefinition?.name[0] ?? '.';
            }
            rows.Add(new string(row));
        }
        return string.Join("|", rows);
    }

    [Fact]
    public void Parts_paint_walls_masks_gables_and_palette_swaps()
    {
        EngineRuntime.Reset();
        var file = new ModelFile
        {
            models =
            [
                new ModelBlueprint
                {
                    name = "Hut", size = [5, 4, 5],
                    parts =
                    [
                        new BlueprintPart { op = "walls", from = [0, 0, 0], to = [4, 0, 4], block = "W" },
                        new BlueprintPart { op = "box", from = [0, 1, 0], to = [4, 1, 0], block = "G", maskX = [2, 1, 0] },
                        new BlueprintPart { op = "gable", axis = "x", from = [0, 2, 0], to = [4, 2, 4], block = "R", end = "W" },
                    ],
                },
                new ModelBlueprint { name = "RedHut", @base = "Hut", replace = new() { ["W"] = "G", ["G"] = "Air" } },
                new ModelBlueprint { name = "Loop", @base = "Loop" },
            ],
        };
        var warnings = new List<string>();
        LogCallback listener = (m, _, t) => { if (t is LogType.Warning or LogType.Error) warnings.Add(m); };
        Log.MessageReceived += listener;
        Dictionary<string, ModelDefinition> models;
        // The log event is static, so the listener comes off even when BuildAll throws.
        try { models = BlueprintBuilder.BuildAll(file, Blocks()); }
        finally { Log.MessageReceived -= listener; }
        Assert.Contains(DataAssets.Failures, f => f.Problem.Contains("'Loop'", StringComparison.Ordinal));
        DataAssets.ClearFailures();

        var hut = models["Hut"];
        Assert.Equal("WWWWW|W...W|W...W|W...W|WWWWW", Layer(hut, 0));
        // With maskX [2, 1, 0] the box's row of five keeps x = 0, 2 and 4.
        Assert.Equal("G.G.G|.....|.....|.....|.....", Layer(hut, 1));
        // The roof slopes in from the front and back; the end walls fill the gable triangle.
        Assert.Equal("RRRRR|W...W|W...W|W...W|RRRRR", Layer(hut, 2));
        Assert.Equal(".....|RRRRR|W...W|RRRRR|.....", Layer(hut, 3));
        Assert.Equal(hut.bits.Select(b => b.voxelIndex).Order(), hut.bits.Select(b => b.voxelIndex));

        // Swaps look at the base's block once: W becomes G and stays G, although G itself turns to
        // Air. Chained swaps would empty the walls too.
        var red = models["RedHut"];
        Assert.Equal("GGGGG|G...G|G...G|G...G|GGGGG", Layer(red, 0));
        Assert.Equal(".....|.....|.....|.....|.....", Layer(red, 1));

        Assert.False(models.ContainsKey("Loop"));
        Assert.Contains(warnings, w => w.Contains("'Loop'"));
    }
}
