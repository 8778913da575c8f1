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
        Assert.True(go.transform.position.X > 4f);
        var pick = go.GetComponent<VoxelItem>()!;
        Assert.Equal("Brick", pick.item!.name);
        Assert.True(pick.canPickUp);
    }
}
