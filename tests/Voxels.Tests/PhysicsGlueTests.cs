/*
 * Tests the block world as the physics layer meets it: falling bodies, a thrown voxel, and the
 * bounds that rays are cut to. Each test builds a WorldFixture and settles it, then changes the
 * world through VoxelEnvironment and runs the host so that physics and chunk loading can act.
 * Ground tops lie at y 11, which the expected resting heights build on. WalkedBounds works out the
 * bounds independently, for comparison with TryGetBounds.
 */
using Engine;
using Voxels;

namespace Voxels.Tests;

public class PhysicsGlueTests
{
    [Fact]
    public void Bodies_land_on_solid_cells_and_partial_shapes_also_after_the_pivot_moved()
    {
        using var f = new WorldFixture();
        f.Settle();
        var env = f.env;
        // Pivot and world root are set to the same offset before anything is dropped, so blocks
        // and bodies share one scene space. The offset has no height, which is why scene Y can be
        // compared with voxel heights below.
        env.worldPivot = new Vector3d(-30, 0, 12);
        env.worldRoot!.position = new Vector3(-30, 0, 12);
        var slab = new VoxelDefinition { name = "Slab", renderType = RenderType.OpaqueHalf, opacity = 15 };
        env.VoxelPlace(new Vector3d(6.5, 11.5, 6.5), slab);

        GameObject Drop(Vector3d at)
        {
            var go = new GameObject("Body");
            go.transform.position = env.ToSceneSpace(at);
            go.AddComponent<BoxCollider>().size = new Vector3(0.4f);
            go.AddComponent<Rigidbody>();
            return go;
        }
        var onGround = Drop(new Vector3d(3.5, 14, 3.5));
        var onSlab = Drop(new Vector3d(6.5, 14, 6.5));
        f.host.RunFor(3f);
        // The box's half edge is 0.2, so its centre rests at 11 + 0.2 on the ground and at 11.5 +
        // 0.2 on the half-height slab, to one decimal.
        Assert.Equal(11.2f, onGround.transform.position.Y, 1);
        Assert.Equal(11.7f, onSlab.transform.position.Y, 1);
    }

    [Fact]
    public void A_thrown_voxel_lands_as_a_pick_up_of_that_voxel()
    {
        using var f = new WorldFixture();
        f.Settle();
        var env = f.env;
        var brick = env.GetVoxelDefinition("Brick")!;
        var go = env.VoxelThrow(new Vector3d(3.5, 13, 3.5), Vector3.UnitX, 3f, brick, new Color32(255, 255, 255, 255))!;
        f.host.RunFor(3f);
        Assert.True(go);
        Assert.InRange(go.transform.position.Y, 11f, 11.4f);
        // It started at x 3.5, so passing 4 shows that it travelled along the throw and did not
        // just drop.
        Assert.True(go.transform.position.X > 4f);
        var pick = go.GetComponent<VoxelItem>()!;
        Assert.Equal("Brick", pick.item!.name);
        Assert.True(pick.canPickUp);
    }

    /// <summary>The painted chunks' bounds as a walk over every chunk finds them.</summary>
    private static (Vector3 min, Vector3 max)? WalkedBounds(VoxelEnvironment env)
    {
        // The extreme start values let the first counted chunk set all six limits, and an
        // untouched minX later tells that none was counted.
        int minX = int.MaxValue, minY = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue, maxZ = int.MinValue;
        foreach (var ch in env.store.chunks)
        {
            // Chunks that are unpopulated or empty have nothing to hit and must not stretch the
            // bounds.
            if (!ch.isPopulated || ch.isEmpty) continue;
            var c = ch.coord;
            minX = Math.Min(minX, c.x); minY = Math.Min(minY, c.y); minZ = Math.Min(minZ, c.z);
            maxX = Math.Max(maxX, c.x); maxY = Math.Max(maxY, c.y); maxZ = Math.Max(maxZ, c.z);
        }
        if (minX == int.MaxValue) return null;
        // A chunk is 16 cells wide and its coordinate marks the low corner, so the far side needs
        // 16 more: chunk y 18 covers 288 to 304.
        return (env.ToSceneSpace(new Vector3d(minX * 16, minY * 16, minZ * 16)), env.ToSceneSpace(new Vector3d(maxX * 16 + 16, maxY * 16 + 16, maxZ * 16 + 16)));
    }

    [Fact]
    public void The_physics_bounds_follow_chunks_painted_filled_by_a_block_and_unloaded()
    {
        using var f = new WorldFixture();
        f.Settle();
        var env = f.env;
        var geo = (IStaticGeometry)env;
        Assert.True(geo.TryGetBounds(out var min, out var max));
        Assert.Equal(WalkedBounds(env), (min, max));

        // A block high in the empty sky: a long ray from far above finds it (the ray is cut to the bounds first).
        var brick = env.GetVoxelDefinition("Brick")!;
        // Height 300.5 falls in chunk y 18, far above the ground, so the bounds have to grow for
        // the ray to reach it.
        var high = new Vector3d(4.5, 300.5, 4.5);
        Assert.True(env.VoxelPlace(high, brick));
        Assert.True(geo.TryGetBounds(out min, out max));
        Assert.Equal(WalkedBounds(env), (min, max));
        var top = env.ToSceneSpace(new Vector3d(4.5, 3000, 4.5));
        Assert.True(Physics.Raycast(top, -Vector3.UnitY, out var hit, 5000f));
        // The block fills 300 to 301 and the ray comes from above, so it meets the top face.
        Assert.Equal(301f, hit.point.Y, 2);

        // The world moves on: the chunks left behind leave the bounds, and the pivot shift is followed.
        env.unloadFarChunksMode = UnloadFarChunksMode.HideAndDestroyUnmodified;
        env.anchorVoxelPosition = new Vector3d(400, 11, 0);
        f.Settle();
        f.host.Steps(40);
        // This is the chunk that held the high block; with it gone, the top must fall from 304 to
        // below 100.
        Assert.Null(env.GetChunk(new ChunkCoord(0, 18, 0)));
        Assert.True(geo.TryGetBounds(out min, out max));
        Assert.Equal(WalkedBounds(env), (min, max));
        Assert.True(max.Y < 100f);
        // No step runs between the pivot change and the question, so the bounds must use the
        // current pivot when asked.
        env.worldPivot = new Vector3d(-30, 0, 12);
        Assert.True(geo.TryGetBounds(out min, out max));
        Assert.Equal(WalkedBounds(env), (min, max));
    }
}
