/*
 * Tests the environment's own queries: RayCast, which reports voxels and ordinary colliders, and
 * SweepCube, which moves a cube until it meets something bodies collide with. Each test settles a
 * WorldFixture whose ground top is at y 11, adds blocks or objects, and checks distances worked
 * out by hand. Several tests reuse one hit variable over successive rays, so later checks also
 * show that older results were replaced.
 */
using Engine;
using Voxels;

namespace Voxels.Tests;

public class RayCastTests
{
    [Fact]
    public void Hits_the_face_it_enters_with_its_normal_and_both_spaces()
    {
        using var f = new WorldFixture();
        f.Settle();
        var env = f.env;
        // Scene positions are voxel positions plus the pivot: 3.5 becomes 103.5 in x and -46.5 in
        // z, while the ray itself stays in voxel space.
        env.worldPivot = new Vector3d(100, 0, -50);
        // Straight down onto the grass at (3, 10, 3).
        Assert.True(env.RayCast(new Vector3d(3.5, 20, 3.5), -Vector3.UnitY, out var hit, 30));
        Assert.True(hit.hasVoxel);
        Assert.Equal(new Vector3(0, 1, 0), hit.normal);
        // From 20 down to the grass top at 11.
        Assert.Equal(9f, hit.distance, 4);
        Assert.Equal(new Vector3d(3.5, 10.5, 3.5), hit.voxelCenter);
        Assert.Equal(new Vector3(103.5f, 10.5f, -46.5f), hit.sceneVoxelCenter);
        Assert.Equal(11.0, hit.point.y, 6);
        Assert.Equal("Grass", hit.voxelDefinition!.name);
        // Sideways into a wall.
        env.VoxelPlace(new Vector3d(8.5, 11.5, 3.5), TestVoxels.Brick);
        Assert.True(env.RayCast(new Vector3d(3.5, 11.5, 3.5), Vector3.UnitX, out hit, 30));
        Assert.Equal(new Vector3(-1, 0, 0), hit.normal);
        // The wall's near face is at x 8, so 8 - 3.5 is left; the reach of 4 further down falls
        // short of it.
        Assert.Equal(4.5f, hit.distance, 4);
        // Out of reach, and a ray into the sky.
        Assert.False(env.RayCast(new Vector3d(3.5, 11.5, 3.5), Vector3.UnitX, out _, 4f));
        Assert.False(env.RayCast(new Vector3d(3.5, 11.5, 3.5), Vector3.UnitY, out hit, 30));
        // The variable still held the wall hit, so this shows that a miss clears it. The index is
        // -1 because 0 is a real cell.
        Assert.Equal(-1, hit.voxelIndex);
        Assert.False(hit.hasVoxel);
    }

    [Fact]
    public void The_first_cell_of_a_chunk_index_0_is_found()
    {
        using var f = new WorldFixture();
        f.Settle();
        var env = f.env;
        // Height 16 is the first layer of chunk y 1, which makes all three local coordinates 0.
        var corner = new Vector3d(0.5, 16.5, 0.5); // chunk (0, 1, 0), index 0
        env.VoxelPlace(corner, TestVoxels.Brick);
        // The ray starts in the neighbouring chunk at negative z, so it also has to cross a chunk
        // edge right before the hit.
        Assert.True(env.RayCast(new Vector3d(0.5, 16.5, -5), Vector3.UnitZ, out var hit, 30));
        Assert.True(hit.hasVoxel);
        Assert.Equal(0, hit.voxelIndex);
        Assert.Equal(new ChunkCoord(0, 1, 0), hit.chunk!.coord);
        // The direct lookup must name the same index as the ray did.
        Assert.True(env.GetVoxelIndex(corner, out _, out int index));
        Assert.Equal(0, index);
    }

    [Fact]
    public void Water_is_hit_at_its_lowered_surface_and_skipped_with_a_higher_minimum_opacity()
    {
        // The sea covers negative x with its top cell at y 12, so the column at x -3.5 is water
        // over grass.
        using var f = new WorldFixture(setup: g => { g.addWater = true; g.waterLevel = 12; g.seaBelowX = 0; });
        f.Settle();
        var env = f.env;
        var water = env.waterVoxel!;
        var cell = new Vector3d(-3.5, 12.5, 3.5);
        Assert.True(env.GetVoxelDefinitionAt(cell).isWater);
        // A half-full cell on top of the sea.
        env.VoxelPlace(cell + new Vector3d(0, 1, 0), water, water.tintColor, amount: 0.5f);
        Assert.True(env.RayCast(new Vector3d(-3.5, 20, 3.5), -Vector3.UnitY, out var hit, 30, minOpacity: 0));
        Assert.True(hit.voxelDefinition!.isWater);
        // The half amount is held in fifteenths: 0.5 gives 8 / 15, so the surface lies at about
        // 13.533, not 13.5.
        Assert.Equal(13 + 8 / 15.0, hit.point.y, 4);
        Assert.Equal(new Vector3(0, 1, 0), hit.normal);
        // Opacity 3 and up ignores water (opacity 2) and finds the sea floor.
        Assert.True(env.RayCast(new Vector3d(-3.5, 20, 3.5), -Vector3.UnitY, out hit, 30, minOpacity: 3));
        Assert.Equal("Grass", hit.voxelDefinition!.name);
        // Through water, as the pointer sees the face under it.
        Assert.True(env.RayCast(new Vector3d(-3.5, 20, 3.5), -Vector3.UnitY, out hit, 30, colliderTypes: ColliderTypes.ThroughWater));
        Assert.Equal("Grass", hit.voxelDefinition!.name);
        Assert.True(env.IsWaterAtPosition(cell));
        Assert.True(env.GetWaterDepth(cell) > 1f);
    }

    [Fact]
    public void A_nearer_collider_wins_and_the_player_can_be_ignored()
    {
        using var f = new WorldFixture();
        f.Settle();
        var env = f.env;
        var crate = new GameObject("Crate");
        // The unit crate spans 14.5 to 15.5, putting its top 4.5 below the ray's start and well
        // before the grass.
        crate.transform.position = new Vector3(3.5f, 15f, 3.5f);
        crate.AddComponent<BoxCollider>().size = Vector3.One;
        f.host.Step();
        Assert.True(env.RayCast(new Ray(new Vector3(3.5f, 20, 3.5f), -Vector3.UnitY), out var hit, 30));
        // A collider hit carries no voxel, which is how a caller tells the two kinds apart.
        Assert.False(hit.hasVoxel);
        Assert.NotNull(hit.collider);
        Assert.Equal(4.5f, hit.distance, 3);
        // Only now does the crate count as the player; the same ray with IgnorePlayer then passes
        // through it to the grass.
        env.playerGameObject = crate;
        Assert.True(env.RayCast(new Ray(new Vector3(3.5f, 20, 3.5f), -Vector3.UnitY), out hit, 30, colliderTypes: ColliderTypes.IgnorePlayer));
        Assert.True(hit.hasVoxel);
        Assert.Equal("Grass", hit.voxelDefinition!.name);
    }
    /// <summary>
    /// The cube's half edge is 0.2, so the gap to the face at x 8 is 8 - 3.5 - 0.2 = 4.3. At height
    /// 13.3 its underside is 13.1, below the slab top of 13.5; at 13.9 it is 13.7 and clears it. At
    /// 11.15 it already reaches down to 10.95, under the grass top, so the distance is 0.
    /// </summary>
    [Theory]
    // block at (8, floor(height), 3), the cube's height, expected distance (-1: it goes 10 m free)
    [InlineData("Brick", 13.5, 4.3f)]
    [InlineData("Leaves", 13.5, 4.3f)]   // seen through, but a block all the same
    [InlineData("Slab", 13.3, 4.3f)]     // the lower half
    [InlineData("Slab", 13.9, -1f)]      // above the lower half
    [InlineData("Fern", 13.5, -1f)]      // plants and air let it through
    [InlineData("Water", 13.5, -1f)]
    [InlineData("Brick", 11.25, 4.3f)]   // skimming the ground, 5 cm above the grass
    [InlineData("Brick", 11.15, 0f)]     // already touching the ground
    public void A_swept_cube_stops_its_half_edge_before_what_bodies_collide_with(string block, double height, float expected)
    {
        using var f = new WorldFixture();
        f.Settle();
        var env = f.env;
        var vd = block switch
        {
            "Leaves" => new VoxelDefinition { name = "Leaves", renderType = RenderType.Cutout, opacity = 3 },
            "Slab" => new VoxelDefinition { name = "Slab", renderType = RenderType.OpaqueHalf },
            "Fern" => new VoxelDefinition { name = "Fern", renderType = RenderType.CutoutCross, opacity = 0 },
            "Water" => env.waterVoxel!,
            _ => env.GetVoxelDefinition("Brick")!,
        };
        // Rounding down puts the block in the cube's own layer: 13.3 and 13.9 both give the cell
        // centre 13.5.
        env.VoxelPlace(new Vector3d(8.5, Math.Floor(height) + 0.5, 3.5), vd);
        bool hit = env.SweepCube(new Vector3d(3.5, height, 3.5), Vector3.UnitX, 10f, 0.2f, out float distance);
        // The sign of the expected value says whether a hit is due; distance is compared only when
        // there is one.
        Assert.Equal(expected >= 0f, hit);
        if (hit) Assert.Equal(expected, distance, 4);
        // Diagonally the same cube stops where its corner meets the block, not its centre.
        if (block == "Brick" && height == 13.5)
        {
            var dir = Vector3.Normalize(new Vector3(1f, 0f, 1f));
            // The first block, at z 3..4, is out of the way by the time the cube reaches x 8, so
            // this second one stops it.
            env.VoxelPlace(new Vector3d(8.5, 13.5, 8.5), vd);
            Assert.True(env.SweepCube(new Vector3d(3.5, 13.5, 3.5), dir, 10f, 0.2f, out distance));
            // The gap is 4.3 on both axes, and travel is measured along the diagonal: about 6.081,
            // within the reach of 10.
            Assert.Equal(4.3f * MathF.Sqrt(2f), distance, 3);
        }
    }
}
