/*
 * Checks that a model's preview, GetModelCells and ModelPlace agree on the cells a turned model
 * fills, and that a timed build spreads its placing over the duration. LShape makes the model and
 * Cases supplies sizes and turns. The first test reads cells back from the preview mesh, matches
 * them to the computed set, then places the model and compares the world with that set.
 */
using Engine;
using Voxels;

namespace Voxels.Tests;

public class ModelPlacementTests
{
    /// <summary>
    /// Gives sx + sy bits, so 6 for a 3x3x3 model. sz must be at least 2, or the far cell repeats
    /// the last one of the bottom row.
    /// </summary>
    private static ModelDefinition LShape(VoxelDefinition vd, int sx, int sy, int sz)
    {
        // An asymmetric shape so every turn is told apart: the whole bottom row along x, a post at x = 0, one cell at the far z.
        var bits = new List<ModelBit>();
        var md = new ModelDefinition("L" + sx + sy + sz, sx, sy, sz, []);
        for (int x = 0; x < sx; x++) bits.Add(new ModelBit(md.GetIndex(x, 0, 0), vd, new Color32(255, 255, 255, 255)));
        for (int y = 1; y < sy; y++) bits.Add(new ModelBit(md.GetIndex(0, y, 0), vd, new Color32(255, 255, 255, 255)));
        bits.Add(new ModelBit(md.GetIndex(sx - 1, 0, sz - 1), vd, new Color32(255, 255, 255, 255)));
        md.bits = bits.ToArray();
        return md;
    }

    /// <summary>
    /// Two sizes at four turns make eight cases. The 4x3x2 model has unequal sides, so a quarter
    /// turn swaps its width and depth.
    /// </summary>
    public static TheoryData<int, int, int, int> Cases()
    {
        var d = new TheoryData<int, int, int, int>();
        foreach (int rot in new[] { 0, 90, 180, 270 })
        {
            d.Add(3, 2, 3, rot);
            d.Add(4, 3, 2, rot);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Placement_fills_exactly_the_cells_the_highlight_shows(int sx, int sy, int sz, int rotation)
    {
        using var f = new WorldFixture();
        f.Settle();
        var env = f.env;
        var brick = TestVoxels.Brick;
        env.AddVoxelDefinition(brick);
        var md = LShape(brick, sx, sy, sz);
        // The preview sits on a hit voxel's centre plus the model offset, as the player's preview does.
        var position = new Vector3d(4.5, 11.5, 5.5);

        var preview = env.ModelHighlight(md, position)!;
        preview.transform.localRotation = Quat.Euler(0, rotation, 0);
        f.host.Step(); // the preview's mesh follows its turn after the frame's updates
        var mesh = preview.transform.GetChild(0).GetComponent<MeshFilter>()!.sharedMesh!;
        var meshTransform = preview.transform.GetChild(0);
        var shown = new HashSet<(int, int, int)>();
        var v = mesh.vertices;
        for (int c = 0; c < v.Length; c += 24) // one cube = 6 faces x 4 vertices
        {
            // The mean of a cube's vertices lies mid-cell, so flooring it picks the cell without
            // landing on a border.
            var centre = Vector3.Zero;
            for (int k = 0; k < 24; k++) centre += v[c + k];
            var world = env.ToVoxelSpace(meshTransform.TransformPoint(centre / 24));
            shown.Add(((int)Math.Floor(world.x), (int)Math.Floor(world.y), (int)Math.Floor(world.z)));
        }

        var expected = env.GetModelCells(md, position, rotation).ToHashSet();
        // A set drops duplicates, so an equal count also proves that no two bits share a cell.
        Assert.Equal(md.bits.Length, expected.Count);
        Assert.Equal(expected, shown);

        env.ModelPlace(position, md, rotation);
        foreach (var (x, y, z) in expected)
            Assert.Equal("Brick", env.GetVoxelDefinitionAt(new Vector3d(x + 0.5, y + 0.5, z + 0.5)).name);
        // Nothing outside the model's cells changed above the ground.
        int bricks = 0;
        // Looks one layer above the model too. With the expected cells already known to be brick,
        // an equal count leaves no room for strays in this box.
        for (int y = 11; y < 11 + sy + 1; y++)
        for (int z = 0; z < 12; z++)
        for (int x = 0; x < 12; x++)
            if (env.GetVoxelDefinitionAt(new Vector3d(x + 0.5, y + 0.5, z + 0.5)).name == "Brick") bricks++;
        Assert.Equal(expected.Count, bricks);
    }

    [Fact]
    public void A_timed_build_places_over_its_duration_then_calls_back()
    {
        using var f = new WorldFixture();
        f.Settle();
        var env = f.env;
        var brick = TestVoxels.Brick;
        var md = LShape(brick, 3, 3, 3);
        bool done = false;
        env.ModelPlace(new Vector3d(4.5, 11.5, 4.5), md, buildDuration: 1f, callback: () => done = true);
        f.host.RunFor(0.5f);
        Assert.False(done);
        int half = env.GetModelCells(md, new Vector3d(4.5, 11.5, 4.5), 0).Count(c => env.GetVoxel(new Vector3d(c.x + 0.5, c.y + 0.5, c.z + 0.5)).hasContent);
        // Halfway through, some but not all of the 6 bits must stand: 1 to 5.
        Assert.InRange(half, 1, md.bits.Length - 1);
        // Brings the total to 1.2 seconds, past the one second duration with some slack for frame
        // steps.
        f.host.RunFor(0.7f);
        Assert.True(done);
        Assert.Equal(0, env.modelBuildsInProgress);
        Assert.All(env.GetModelCells(md, new Vector3d(4.5, 11.5, 4.5), 0), c => Assert.True(env.GetVoxel(new Vector3d(c.x + 0.5, c.y + 0.5, c.z + 0.5)).hasContent));
    }
}
