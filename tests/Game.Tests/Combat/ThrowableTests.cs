/*
 * Checks thrown charges: where a molotov's fire settles, whom an explosion hurts, what arms the
 * fuse, how charges return to their pool, and the throw velocities. The simple cases call
 * ExplosiveHandle or MolotovHandle directly, with Charge building a resting charge by hand. The
 * pool cases load real items from Templates, which needs ItemContentModule.RegisterAll first, and
 * throw through ExplosiveCtr. Charges in flight are found under OriginShiftManager.DynamicRoot,
 * and a spent one is inactive and counted in the pool's pooledCount.
 */
using Engine;
using Vesk.Controller;
using Vesk.Item;
using Voxels;

namespace Vesk.Tests.Combat;

public sealed class ThrowableTests
{
    private static Vector3 Cell(int x, int y, int z) => new(x + 0.5f, y + 0.5f, z + 0.5f);

    /// <summary>
    /// Each column is asked with the same landing height h, so only its stacking changes the
    /// answer. The Y returned is the bottom of the burning block: g for stone in the ground, g + 1
    /// for one on top, g + 2 for two. With three the open top is at g + 3, out of reach, and the
    /// result is null.
    /// </summary>
    [Fact]
    public void Molotov_columns_burn_their_surface_block_but_not_a_buried_one()
    {
        using var w = new CombatWorld();
        var env = w.env!;
        int g = PatchGenerator.Ground; // grass (replaceable) at g, stone below
        float h = g + 1f;              // the landing height: the top of the ground
        void Stone(int x, int y, int z) => env.VoxelPlace(new Vector3d(x + 0.5, y + 0.5, z + 0.5), PatchGenerator.Stone);
        float? Fire(int x, int z) => MolotovHandle.ColumnFire(env, new Vector3(x + 0.5f, h, z + 0.5f))?.Y;

        Stone(1, g, 1);                                  // solid ground, air above: the block below burns
        Assert.Equal(h - 1f, Fire(1, 1));
        Stone(3, g + 1, 3);                              // a block on the ground, air above it: it burns
        Assert.Equal(h, Fire(3, 3));
        Stone(5, g + 1, 5); Stone(5, g + 2, 5);          // two stacked: the upper one
        Assert.Equal(h + 1f, Fire(5, 5));
        Stone(7, g + 1, 7); Stone(7, g + 2, 7); Stone(7, g + 3, 7); // buried under two more: nothing
        Assert.Null(Fire(7, 7));
        Assert.Null(Fire(9, 9));                         // grass holds no fire
    }

    /// <summary>
    /// Builds a charge that stays at the given point, ready for a direct call to
    /// AddDamageAreaObject.
    /// </summary>
    private static ExplosiveHandle Charge(CombatWorld w, Vector3 at, int damage = 30, int radius = 3)
    {
        var go = new GameObject("charge");
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.1f;
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        var charge = go.AddComponent<ExplosiveHandle>();
        charge.Init("charge", null, new Vector3(0, 0, 10), damage, radius, 0.5f, null, null, null);
        // Init was handed a push of 10 along Z. Clearing the velocity before the step keeps the
        // charge where the test's distances are measured from.
        body.velocity = Vector3.Zero;
        w.host.Step();
        return charge;
    }

    [Fact]
    public void An_explosion_hurts_every_receiver_collider_touching_its_sphere_in_full()
    {
        using var w = new CombatWorld(voxels: false);
        var near = w.Cube(new Vector3(1f, 0f, 0f), "near");
        var grazed = w.Cube(new Vector3(3.4f, 0f, 0f), "grazed"); // its near face at 2.9, inside radius 3
        var far = w.Cube(new Vector3(5f, 0f, 0f), "far");
        var twice = w.Cube(new Vector3(0f, 2f, 0f), "twice");
        // This child collider lies within the blast too, yet it must add nothing: the expected 60
        // is 2 x 30, from the box and the sphere on the receiver's own object.
        var second = new GameObject("second collider");
        second.transform.SetParent(twice.go.transform, false);
        second.AddComponent<BoxCollider>();
        twice.go.AddComponent<SphereCollider>().radius = 0.3f;
        Physics.SyncTransforms();
        var charge = Charge(w, Vector3.Zero);
        charge.AddDamageAreaObject();
        // The near cube and the one barely touched both take the whole 30, so damage does not fall
        // off with distance as the push does.
        Assert.Equal(30, near.Total);
        Assert.Equal(30, grazed.Total);
        Assert.Empty(far.hits);
        Assert.Equal(60, twice.Total); // two colliders of its own: hit twice
    }

    [Fact]
    public void The_holder_and_other_layers_do_not_arm_the_fuse_the_first_qualifying_contact_does()
    {
        using var w = new CombatWorld(voxels: false);
        var holder = new GameObject("holder");
        holder.AddComponent<BoxCollider>();
        var go = new GameObject("charge");
        go.transform.position = new Vector3(0f, 3f, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(0.3f);
        go.AddComponent<Rigidbody>();
        var charge = go.AddComponent<ExplosiveHandle>();
        // Only contacts on layers in this mask can arm the fuse, so it has to be set before the
        // charge lands.
        charge.layerColider = 1 << Layers.NameToLayer(Vesk.Utils.LayerItem.LAYER_VOXEL);
        charge.Init("c", null, Vector3.Zero, 10, 2, 0f, null, null, holder);
        // Lands on the holder: nothing.
        holder.transform.position = new Vector3(0f, 2f, 0f);
        // The holder's top is now at y = 2.5 and the charge's underside at 2.85, so the charge
        // drops a short way and comes to rest on it within the run.
        Physics.SyncTransforms();
        w.host.RunFor(0.5f, Time.fixedDeltaTime);
        Assert.False(charge.contacted);
        // A floor on the Voxel layer arms it.
        var floor = new GameObject("floor") { layer = Layers.NameToLayer(Vesk.Utils.LayerItem.LAYER_VOXEL) };
        floor.transform.position = new Vector3(0f, -1f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(10f, 1f, 10f);
        // With its support gone the charge falls on to the floor, whose top is at y = -0.5.
        EngineObject.Destroy(holder);
        w.host.RunFor(2f, Time.fixedDeltaTime);
        Assert.True(charge.contacted);
    }

    [Theory]
    [InlineData("grenade", true)]
    [InlineData("molotov", true)]   // bursts on the creature: no ground under it, nothing burns
    [InlineData("molotov", false)]  // lands on the ground, which burns
    public void A_townspersons_charge_that_went_off_is_thrown_again_whole(string id, bool atCreature)
    {
        using var w = new CombatWorld();
        Vesk.Content.Items.ItemContentModule.RegisterAll();
        var thrower = Templates.Load("Items/" + id)!.Instantiate(new Vector3(0.5f, PatchGenerator.Ground + 3f, 0.5f)).GetComponent<ExplosiveCtr>()!;
        thrower.Init();
        // Keeps the thrower where it is, so both throws start from the same place and can be
        // compared.
        thrower.SetIsKinematic(true);
        var target = w.Cube(new Vector3(3.5f, PatchGenerator.Ground + 1.5f, 0.5f), bind: true);
        // Without its collider the target cannot stop the charge, which flies on to the ground,
        // but it still serves as the point to aim at.
        if (!atCreature) target.go.GetComponent<BoxCollider>()!.enabled = false;
        w.host.Step();

        thrower.StartThrowBomb(target.go.transform);
        var first = OriginShiftManager.DynamicRoot!.GetComponentsInChildren<ExplosiveHandle>().Single();
        // Taken right after the throw, as the second picture is below, so that both show the
        // charge at the same moment of its life, poses included.
        var fresh = ReuseShape.Of(first.gameObject);
        var pool = thrower.boomPrefab!;
        // Going inactive is the sign that the charge went off and was put back; the limit of 600
        // keeps a dud from hanging the test.
        Assert.True(w.host.RunUntil(() => !first.gameObject.activeSelf, 600), id + " never went off");
        int hits = target.hits.Count;
        // The charges kept ready for a crowd's throws, and this one back among them.
        Assert.Equal(ExplosiveCtr.ChargesKeptReady + 1, pool.pooledCount);

        // The next throw takes it back as new: armed again by its landing, it goes off again.
        thrower.StartThrowBomb(target.go.transform);
        var again = OriginShiftManager.DynamicRoot!.GetComponentsInChildren<ExplosiveHandle>().Single();
        Assert.Same(first, again);
        Assert.Equal(fresh, ReuseShape.Of(again.gameObject));
        Assert.True(w.host.RunUntil(() => !again.gameObject.activeSelf, 600), id + " never went off again");
        // The second throw must hit as often as the first. Where the first gave no hits, the
        // second may give none either.
        Assert.Equal(2 * hits, target.hits.Count);
        Assert.Equal(ExplosiveCtr.ChargesKeptReady + 1, pool.pooledCount);
    }

    [Fact]
    public void A_thrower_shown_while_its_charges_fly_builds_no_more_of_them()
    {
        using var w = new CombatWorld();
        Vesk.Content.Items.ItemContentModule.RegisterAll();
        var thrower = Templates.Load("Items/grenade")!.Instantiate(new Vector3(0.5f, PatchGenerator.Ground + 3f, 0.5f)).GetComponent<ExplosiveCtr>()!;
        thrower.Init();
        thrower.SetIsKinematic(true);
        var target = w.Cube(new Vector3(3.5f, PatchGenerator.Ground + 1.5f, 0.5f), bind: true);
        // Gives the pool time to fill, so the counts below start from exactly ChargesKeptReady.
        w.host.RunFor(0.5f);
        var pool = thrower.boomPrefab!;
        Assert.Equal(ExplosiveCtr.ChargesKeptReady, pool.pooledCount);

        thrower.StartThrowBomb(target.go.transform);
        // As a townsperson holding the same kind starts while the charge is in the air.
        thrower.WarmCharges();
        w.host.RunFor(0.2f);
        Assert.Single(OriginShiftManager.DynamicRoot!.GetComponentsInChildren<ExplosiveHandle>());
        // One charge left the pool and is still in the air. WarmCharges must count it as one of
        // the kept ones; otherwise the pool would be back at ChargesKeptReady by now.
        Assert.Equal(ExplosiveCtr.ChargesKeptReady - 1, pool.pooledCount);
    }

    [Fact]
    public void Thrown_velocity_follows_the_camera_and_a_lob_lands_in_a_second()
    {
        var v = ExplosiveHandle.ThrowVelocity(Vector3.UnitZ, new Vector3(0f, 4f, 8f));
        // The speed is 8, the Z part of the throw vector, not its full length of about 8.94; the Y
        // part only tilts the throw upwards. With Z at 0, as in the next case, the result is plain
        // zero.
        Assert.Equal(8f, v.Length(), 3);
        Assert.True(v.Y > 0f);
        Assert.Equal(Vector3.Zero, ExplosiveHandle.ThrowVelocity(Vector3.UnitZ, new Vector3(0f, 1f, 0f)));
        var lob = ExplosiveHandle.LobVelocity(Vector3.Zero, new Vector3(6f, 0f, 0f));
        // Covering 6 m in one second takes 6 m/s sideways, while the upward part carries the
        // charge up and back to its starting height in that same second.
        Assert.Equal(new Vector3(6f, 4.95f, 0f), lob);
    }
}
