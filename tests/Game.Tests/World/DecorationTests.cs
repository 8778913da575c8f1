/*
 * Checks fences, stairs, doors and decoration icons by placing custom voxels in a small world and
 * letting simulated time pass. Decor owns that world: Place puts a voxel down and returns the
 * object that stands for it, and Run advances the host so that delayed reactions, such as fences
 * joining, can happen. The tests then read the object's children, rotation or door state. The icon
 * test works on the definitions alone and checks that painting leaves no fence component behind.
 */
using Engine;
using pg58.VoxelDecoration;
using Vesk.Content.World.Decorations;
using Vesk.Utils;
using Voxels;

namespace Vesk.Tests.World;

public class DecorationTests
{
    /// <summary>
    /// Owns the BuildingFixture and disposes it, so each test holds it in a using declaration.
    /// Field initialisers run before the constructor body, so the fixture exists by the time the
    /// templates are registered, and registration is done before any voxel can be placed.
    /// </summary>
    private sealed class Decor : IDisposable
    {
        public readonly BuildingFixture f = new();
        public readonly VoxelDefinition wood = Custom("FenceWood", DecorationTemplates.FenceWood, 0.375f, 0.25f);
        public readonly VoxelDefinition iron = Custom("FenceIron", DecorationTemplates.FenceIron, 0.4f, 0.2f);
        public readonly VoxelDefinition door = Custom("WoodenDoor", DecorationTemplates.WoodenDoor, 0f, 1f, 0.05f);
        public readonly VoxelDefinition stair = Custom("StairStone", DecorationTemplates.StairStone, 0f, 1f, 0.5f);

        public Decor() => DecorationTemplates.Register();

        /// <summary>
        /// The collider is a box inside the unit cell with the same offset on x and z. The fence
        /// values centre it: 0.375 + 0.25 + 0.375 = 1 for wood and 0.4 + 0.2 + 0.4 = 1 for iron.
        /// </summary>
        private static VoxelDefinition Custom(string name, string template, float min, float size, float height = 1f) => new()
        {
            name = name, renderType = RenderType.Custom, opacity = 0, modelTemplate = template,
            colliderMin = new Vector3(min, 0f, min), colliderSize = new Vector3(size, height, size),
        };

        /// <summary>
        /// Placement takes a world position, so 0.5 is added to aim at the middle of the cell; the
        /// lookup then takes the whole-number cell. The voxel must have an object of its own, as
        /// the custom ones here do.
        /// </summary>
        public GameObject Place(VoxelDefinition vd, int x, int y, int z)
        {
            f.env.VoxelPlace(new Vector3d(x + 0.5, y + 0.5, z + 0.5), vd);
            f.env.GetVoxelIndex(x, y, z, out var chunk, out int index);
            return f.env.GetVoxelObject(chunk!, index)!;
        }

        /// <summary>
        /// Advances in steps of 0.02 seconds, so 0.4 seconds are 20 steps.
        /// </summary>
        public void Run(float seconds) => f.host.RunFor(seconds, 0.02f);

        public void Dispose() => f.Dispose();
    }

    /// <summary>
    /// An unjoined fence has two children, so whatever exceeds them is a connecting piece.
    /// </summary>
    private static int Pieces(GameObject fence) => fence.transform.childCount - 2; // post and cap

    [Fact]
    public void Fences_of_one_kind_join_with_a_piece_each_and_a_broken_one_takes_only_the_pieces_toward_it()
    {
        using var d = new Decor();
        var a = d.Place(d.wood, 0, 3, 0);
        var b = d.Place(d.wood, 1, 3, 0);
        var c = d.Place(d.wood, 2, 3, 0);
        var other = d.Place(d.iron, 1, 3, 1);
        // Joining is delayed: no piece exists after 0.4 seconds, and all of them do by 0.7.
        d.Run(0.4f);
        Assert.Equal(0, Pieces(a));
        d.Run(0.3f);
        Assert.Equal(1, Pieces(a));
        Assert.Equal(2, Pieces(b));
        Assert.Equal(1, Pieces(c));
        // The iron fence touches the middle wooden one, at z 1 against z 0, yet gains no piece
        // because the kinds differ.
        Assert.Equal(0, Pieces(other));

        // Breaking the end post: the middle one drops the piece toward it and keeps the other.
        d.f.env.VoxelDestroy(new Vector3d(0.5, 3.5, 0.5));
        d.Run(0.1f);
        // A destroyed engine object converts to false, so this checks that the fence is gone.
        Assert.False(a);
        Assert.Equal(1, Pieces(b));
        // Pieces come after the post and cap among the children, so the last child is the one
        // left. Its larger x shows that it points to the fence at x 2.
        var kept = b.transform.GetChild(b.transform.childCount - 1);
        Assert.True(kept.position.X > b.transform.position.X);
        Assert.Equal(1, Pieces(c));
    }

    [Fact]
    public void A_fence_breaks_under_a_weapon_hit_with_its_voxel()
    {
        using var d = new Decor();
        var a = d.Place(d.wood, 0, 3, 0);
        var b = d.Place(d.wood, 0, 3, 1);
        d.Run(0.7f);
        Assert.Equal(1, Pieces(b));
        var receiver = a.GetComponent<Vesk.Controller.DamageReceiver>()!;
        receiver.AddDamage(new Vesk.Controller.InforDamageRecieve(new GameObject("gun"), 50, a.transform.position, Vector3.UnitX, 0f, Vesk.Controller.VfxControl.TypeEffect.None), false);
        d.Run(0.1f);
        Assert.False(a);
        Assert.False(d.f.Solid(0, 3, 0));
        // The broken fence was the only neighbour, so the survivor loses its single piece.
        Assert.Equal(0, Pieces(b));
    }

    /// <summary>
    /// The stair stands at z 5, with back at z 4, front at z 6 and left at x 4. A block behind wins
    /// over the front or left one, and with no block around the yaw is 270.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, 0f)]
    [InlineData(false, false, false, 270f)]
    [InlineData(false, true, false, 180f)]
    [InlineData(false, false, true, 90f)]
    [InlineData(true, false, true, 0f)]
    public void A_stair_turns_to_the_solid_block_behind_it(bool back, bool front, bool left, float yaw)
    {
        using var d = new Decor();
        // Neighbours go in before the stair, so they are there when it picks its direction.
        if (back) d.f.env.VoxelPlace(new Vector3d(5.5, 3.5, 4.5), d.f.stone);
        if (front) d.f.env.VoxelPlace(new Vector3d(5.5, 3.5, 6.5), d.f.stone);
        if (left) d.f.env.VoxelPlace(new Vector3d(4.5, 3.5, 5.5), d.f.stone);
        var stair = d.Place(d.stair, 5, 3, 5);
        d.Run(0.05f);
        Assert.True(stair.GetComponent<RotateVoxelDecorStair>()!.hasRotated);
        Assert.Equal(yaw, stair.transform.eulerAngles.Y, 2);
    }

    [Fact]
    public void Two_characters_hold_a_door_open_other_layers_are_ignored_and_it_closes_when_the_last_one_goes()
    {
        using var d = new Decor();
        var doorGo = d.Place(d.door, 8, 3, 8);
        d.Run(0.05f);
        var door = doorGo.GetComponent<RotateVoxelDoor>()!;
        var leaf = door.doorRotate!;

        // The crate stays in the doorway to the end, so the later closing also shows that its
        // layer does not hold the door.
        var crate = Body("Crate", LayerItem.LAYER_ITEM, doorGo.transform.position + new Vector3(0f, 0.9f, 0.6f));
        d.Run(0.2f);
        Assert.False(door.isOpen);

        var player = Body("Player", LayerItem.LAYER_CHARACTER, doorGo.transform.position + new Vector3(0f, 0.9f, 0.8f));
        d.Run(0.7f);
        Assert.True(door.isOpen);
        Assert.True(door.openToRight);
        Assert.Equal(270f, leaf.localEulerAngles.Y, 1);
        // The leaf swings away from whoever opened it, never into them.
        Assert.True(LeafCentre(leaf).Z < doorGo.transform.position.Z - 0.2f, $"the open leaf is at z {LeafCentre(leaf).Z:0.00}, the door at {doorGo.transform.position.Z:0.00}");

        var zombie = Body("Zombie", LayerItem.LAYER_ZOMBIE, doorGo.transform.position + new Vector3(0f, 0.9f, -0.8f));
        d.Run(0.1f);
        Assert.Equal(2, door.collisionCount);
        // The player leaves by moving away and the zombie by being destroyed; both must lower the
        // count, or the door would stay open.
        player.transform.position += new Vector3(0f, 0f, 5f);
        d.Run(0.7f);
        Assert.True(door.isOpen);
        EngineObject.Destroy(zombie);
        d.Run(0.8f);
        Assert.False(door.isOpen);
        Assert.Equal(0, door.collisionCount);
        Assert.Equal(0f, leaf.localEulerAngles.Y % 360f, 1);
        Assert.True(crate);
    }

    /// <summary>
    /// Averages the positions of the leaf's parts, since a pivot that turns in place would not show
    /// where the leaf went. With no parts it returns the pivot.
    /// </summary>
    private static Vector3 LeafCentre(Transform leaf)
    {
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var part in leaf.GetComponentsInChildren<Transform>())
        {
            // GetComponentsInChildren also returns the leaf's own transform, which would pull the
            // average toward the hinge.
            if (part == leaf) continue;
            sum += part.position;
            n++;
        }
        return n > 0 ? sum / n : leaf.position;
    }

    /// <summary>
    /// The body is kinematic, so it stays where it is put instead of falling during the run.
    /// </summary>
    private static GameObject Body(string name, string layer, Vector3 at)
    {
        var go = new GameObject(name) { layer = Layers.NameToLayer(layer) };
        go.transform.position = at;
        go.AddComponent<Rigidbody>().isKinematic = true;
        var cap = go.AddComponent<CapsuleCollider>();
        cap.radius = 0.3f;
        cap.height = 1.6f;
        return go;
    }

    [Fact]
    public void Each_decoration_is_pictured_in_its_own_shape_and_a_plain_block_gets_no_object_picture()
    {
        using var d = new Decor();
        Assert.Null(DecorationIcons.Paint(new VoxelDefinition { name = "Stone" }));
        // Counts the pixels that are not fully transparent, as a measure of how much of the icon
        // the shape fills.
        int Opaque(VoxelDefinition vd) => DecorationIcons.Paint(vd)!.GetPixels32().Count(p => p.a > 0);
        int fence = Opaque(d.wood), stair = Opaque(d.stair);
        // A post is a narrow upright; stairs fill much of their cube.
        Assert.InRange(fence, 1, stair / 2);
        // Building the picture wakes nothing: the fence never looked for neighbours or joined the world.
        Assert.Empty(EngineObject.FindObjectsOfType<ConnectVoxelFence>(true));
    }
}
