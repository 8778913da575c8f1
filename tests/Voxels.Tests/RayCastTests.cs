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
        env.worldPivot = new Vector3d(100, 0, -50);
        // Straight down onto the grass at (3, 10, 3).
        Assert.True(env.RayCast(new Vector3d(3.5, 20, 3.5), -Vector3.UnitY, out var hit, 30));
        Assert.True(hit.hasVoxel);
        Assert.Equal(new Vector3(0, 1, 0), hit.normal);
        Assert.Equal(9f, hit.distance, 4);
        Assert.Equal(new Vector3d(3.5, 10.5, 3.5), hit.voxelCenter);
        Assert.Equal(new Vector3(103.5f, 10.5f, -46.5f), hit.sceneVoxelCenter);
        Assert.Equal(11.0, hit.point.y, 6);
        Assert.Equal("Grass", hit.voxelDefinition!.name);
        // Sideways into a wall.
        env.VoxelPlace(new Vector3d(8.5, 11.5, 3.5), TestVoxels.Brick);
        Assert.True(env.RayCast(new Vector3d(3.5, 11.5, 3.5), Vector3.UnitX, out hit, 30));
        Assert.Equal(new Vector3(-1, 0, 0), hit.normal);
        Assert.Equal(4.5f, hit.distance, 4);
        // Out of reach, and a ray into the sky.
        Assert.False(env.RayCast(new Vector3d(3.5, 11.5, 3.5), Vector3.UnitX, out _, 4f));
        Assert.False(env.RayCast(new Vector3d(3.5, 11.5, 3.5), Vector3.UnitY, out hit, 30));
        Assert.Equal(-1, hit.voxelIndex);
        Assert.False(hit.hasVoxel);
    }

    [Fact]
    public void The_first_cell_of_a_chunk_index_0_is_found()
    {
        using var f = new WorldFixture();
        f.Settle();
        var env = f.env;
        var corner = new Vector3d(0.5, 16.5, 0.5); // chunk (0, 1, 0), index 0
        env.VoxelPlace(corner, TestVoxels.Brick);
        Assert.True(env.RayCast(new Vector3d(0.5, 16.5, -5), Vector3.UnitZ, out var hit, 30));
        Assert.True(hit.hasVoxel);
        Assert.Equal(0, hit.voxelIndex);
        Assert.Equal(new ChunkCoord(0, 1, 0), hit.chunk!.coord);
        Assert.True(env.GetVoxelIndex(corner, out _, out int index));
        Assert.Equal(0, index);
    }

    [Fact]
    public void Water_is_hit_at_its_lowered_surface_and_skipped_with_a_higher_minimum_opacity()
    {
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
        crate.transform.position = new Vector3(3.5f, 15f, 3.5f);
        crate.AddComponent<BoxCollider>().size = Vector3.One;
        f.host.Step();
        Assert.True(env.RayCast(new Ray(new Vector3(3.5f, 20, 3.5f), -Vector3.UnitY), out var hit, 30));
        Assert.False(hit.hasVoxel);
        Assert.NotNull(hit.collider);
        Assert.Equal(4.5f, hit.distance, 3);
        env.playerGameObject = crate;
        Assert.True(env.RayCast(new Ray(new Vector3(3.5f, 20, 3.5f), -Vector3.UnitY), out hit, 30, colliderTypes: ColliderTypes.IgnorePlayer));
        Assert.True(hit.hasVoxel);
        Assert.Equal("Grass", hit.voxelDefinition!.name);
    }
}
