/*
 * Checks how the terrain generator turns a chain of steps into a height, and how it paints chunks
 * from that height. The height tests use Generator, which initialises the steps, and read the
 * result in blocks through HeightInBlocks. The painting tests use Painter with a one-biome world
 * and a TerrainFixture, then look at voxels by name. Chain values are written as blocks / 255, so
 * that the expected results can be read as block heights.
 */
using Vesk.Map;
using Voxels;

namespace Game.Tests.World;

public class FlatStepTests
{
    private static StepData Constant(float value) => new() { enabled = true, operation = TerrainStepType.Constant, param = value };

    /// <summary>
    /// Initialize must run before heights are read; it also corrects input indices that are out of
    /// range.
    /// </summary>
    private static FlatStepTerrainGenerator Generator(params StepData[] steps)
    {
        var g = new FlatStepTerrainGenerator { Steps = steps };
        g.Initialize();
        return g;
    }

    /// <summary>
    /// The generator returns altitude as a fraction of maxHeight, so the product is in blocks.
    /// Moisture is ignored.
    /// </summary>
    private static float HeightInBlocks(FlatStepTerrainGenerator g, double x = 0, double z = 0)
    {
        g.GetHeightAndMoisture(x, z, out float altitude, out _);
        return altitude * g.maxHeight;
    }

    /// <summary>
    /// From 26 up to 29 only the fraction survives, placed on 26: 27.4 gives 26.4 and 28.9 gives
    /// 26.9. From 29 on the land is lowered by 3, so 29 gives 26 and 40 gives 37, and the slope
    /// goes on from the flat step.
    /// </summary>
    [Theory]
    [InlineData(26f, 26f)]
    [InlineData(27.4f, 26.4f)]
    [InlineData(28.9f, 26.9f)]
    [InlineData(29f, 26f)]
    [InlineData(40f, 37f)]
    [InlineData(26.5f, 26.5f)]
    public void Land_just_above_the_sea_folds_into_one_flat_step(float chain, float expected)
    {
        var g = Generator(Constant(chain / 255f));
        Assert.Equal(expected, HeightInBlocks(g), 3);
    }

    [Fact]
    public void Heights_near_and_below_the_sea_become_beaches_or_sea_floor()
    {
        // Just below the beach level: a beach while beaches are allowed ...
        var beach = Generator(Constant(25.9f / 255f));
        Assert.Equal(25.9f, HeightInBlocks(beach), 3);
        // ... pushed under the sea when a beach mask rejects it.
        var mask = Constant(1f);
        // The mask reads step 0, whose value 1 is over the threshold of 0.5, so the beach is
        // rejected.
        var masked = Generator(mask, Constant(25.9f / 255f), new StepData { enabled = true, operation = TerrainStepType.BeachMask, inputIndex0 = 0, threshold = 0.5f });
        Assert.True(HeightInBlocks(masked) < 25f);
        // Sea floors drop by the depth multiplier below the sea level.
        var sea = Generator(Constant(15f / 255f));
        // Works out to 25 - 0.0255 - 0.4 * 11, or about 20.57 blocks.
        float expected = 25f - 0.0001f * 255 - 0.4f * (25f - 15f + 1f);
        Assert.Equal(expected, HeightInBlocks(sea), 2);
        // With no steps there is no terrain at all.
        Assert.True(HeightInBlocks(Generator()) < -1000);
    }

    [Fact]
    public void Disabled_steps_pass_the_value_on_and_bad_input_indices_read_step_zero()
    {
        var disabled = Constant(0.9f);
        disabled.enabled = false;
        var g = Generator(
            Constant(0.2f),
            disabled,
            new StepData { enabled = true, operation = TerrainStepType.Shift, param = 0.1f },
            new StepData { enabled = true, operation = TerrainStepType.BlendAdditive, inputIndex0 = 99, inputIndex1 = -4, weight0 = 1, weight1 = 1 },
            new StepData { enabled = true, operation = TerrainStepType.Copy, inputIndex0 = 2 });
        // The chain gives 0.2, then 0.2 again for the disabled step, 0.2 + 0.1 = 0.3 for the
        // shift, 0.2 + 0.2 = 0.4 for the blend, and 0.3 for the copy, which reads step 2 and not
        // the step before it.
        var values = g.StepValuesAt(0, 0);
        Assert.Equal(0.2f, values[1], 5);
        Assert.Equal(0.3f, values[2], 5);
        Assert.Equal(0.4f, values[3], 5);  // step 0 twice
        Assert.Equal(0.3f, values[4], 5);
        // The bad indices, 99 and -4, were replaced in the stored steps, not just while
        // evaluating.
        Assert.Equal((0, 0), (g.steps[3].inputIndex0, g.steps[3].inputIndex1));
    }

    /// <summary>
    /// Does not call Initialize, unlike Generator; the tests pass the result to a TerrainFixture
    /// before painting.
    /// </summary>
    private static FlatStepTerrainGenerator Painter(float chainHeight)
    {
        var g = new FlatStepTerrainGenerator
        {
            Steps = [Constant(chainHeight / 255f)],
            shoreVoxel = new VoxelDefinition { name = "Shore" },
            bedrockVoxel = new VoxelDefinition { name = "Bedrock" },
        };
        return g;
    }

    private static WorldDefinition World() => new()
    {
        name = "Flat",
        defaultBiome = new BiomeDefinition
        {
            name = "Plain",
            voxelTop = new VoxelDefinition { name = "Top" },
            voxelDirt = new VoxelDefinition { name = "Soil" },
        },
    };

    [Fact]
    public void Chunks_below_the_lowest_height_or_above_the_surface_paint_nothing()
    {
        var g = Painter(40);
        using var f = new TerrainFixture(g, World());
        var deep = f.env.GetChunk(new ChunkCoord(0, -4, 0), forceCreation: true)!; // y -64..-49
        // PaintChunk returns false for both empty chunks, so isAboveSurface is what tells the deep
        // one from the sky.
        Assert.False(g.PaintChunk(deep));
        Assert.False(deep.isAboveSurface);
        Assert.True(deep.isEmpty);
        var sky = f.env.GetChunk(new ChunkCoord(0, 4, 0), forceCreation: true)!;  // y 64..79
        Assert.False(g.PaintChunk(sky));
        Assert.True(sky.isAboveSurface);
        Assert.True(sky.isEmpty);
        // The surface chunk: the top block at the ground level, soil below, bedrock under the lowest height.
        int ground = f.env.GetHeightMapInfo(3, 3).groundLevel;
        // The chain height of 40 is folded down by 3, which puts the ground near 37.
        Assert.InRange(ground, 36, 37);
        Assert.Equal("Top", f.At(3, ground, 3).name);
        Assert.Equal("Soil", f.At(3, ground - 1, 3).name);
        Assert.Equal("Null", f.At(3, ground + 1, 3).name);
        Assert.Equal("Soil", f.At(3, -32, 3).name);
        Assert.Equal("Bedrock", f.At(3, -33, 3).name);
        Assert.Equal("Null", f.At(3, -34, 3).name);
    }

    [Fact]
    public void Underground_holes_fill_with_water_at_or_below_the_water_level()
    {
        var g = Painter(40);
        using var f = new TerrainFixture(g, World());
        // Holes are left by earlier passes; the painter keeps those above the water and floods the rest.
        var chunk = f.env.GetChunk(new ChunkCoord(0, 1, 0), forceCreation: true)!;
        // Wipes what the chunk held, so that the two holes set below are the only marks the
        // painter finds.
        Array.Clear(chunk.voxels);
        // This chunk starts at y 16, so world heights 25 and 30 become local 9 and 14.
        int below = VoxelChunk.GetVoxelIndex(2, 25 - 16, 2), above = VoxelChunk.GetVoxelIndex(2, 30 - 16, 2);
        chunk.voxels[below].SetHole();
        chunk.voxels[above].SetHole();
        Assert.True(g.PaintChunk(chunk));
        Assert.True(f.env.GetVoxelDefinition(chunk.voxels[below].typeIndex).isWater);
        Assert.True(chunk.voxels[above].isHole);
        // An unmarked cell just under the kept hole is painted as usual, so only marked cells are
        // treated as holes.
        Assert.Equal("Soil", f.env.GetVoxelDefinition(chunk.voxels[VoxelChunk.GetVoxelIndex(2, 29 - 16, 2)].typeIndex).name);
    }
}
