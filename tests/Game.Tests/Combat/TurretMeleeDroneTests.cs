/*
 * Checks combat components against a simulated engine: turret targeting and durability, stone
 * arcs, a trebuchet's height limit, melee damage windows and drone bombs. The tests build a world,
 * add cubes as targets or victims, and step the host wherever a result depends on frames having
 * run. The Turret and Drone helpers attach the component and call Init before handing it over.
 * Drone tests share the static DroneBomb.ActiveCount, which outlives a world and so has to be
 * zeroed between tests. The player-thrown case has its own class because it needs a PlayerWorld
 * with a real player in it.
 */
using Engine;
using Vesk.Controller;
using Vesk.Item;
using Voxels;

namespace Vesk.Tests.Combat;

public sealed class TurretTests
{
    /// <summary>
    /// The user is set before Init, and one host step follows, so the caller gets a turret that has
    /// been through a frame. A null owner gives a turret with no user to spare.
    /// </summary>
    private static MachenicCtr Turret(CombatWorld w, GameObject? owner = null)
    {
        var go = new GameObject("turret");
        var t = go.AddComponent<MachenicCtr>();
        t.user = owner;
        t.Init();
        w.host.Step();
        return t;
    }

    [Fact]
    public void The_last_qualifying_overlap_wins_and_every_search_clears_can_shoot()
    {
        using var w = new CombatWorld(voxels: false);
        // The turret stands at the origin, so these offsets are distances. The owner at 2, the
        // cube at 0.5 and the two flagged cubes at 5 must all be passed over, which leaves only
        // the cubes at 4 and 8.
        var owner = w.Cube(new Vector3(2f, 0f, 0f), "owner");
        var first = w.Cube(new Vector3(4f, 0f, 0f), "first");
        var second = w.Cube(new Vector3(8f, 0f, 0f), "second");   // farther, made later: listed last
        var tooNear = w.Cube(new Vector3(0.5f, 0f, 0f), "near");  // inside rangeMin
        var untargetable = w.Cube(new Vector3(0f, 0f, 5f), "hidden");
        untargetable.dr.can_target = false;
        var off = w.Cube(new Vector3(0f, 0f, -5f), "off");
        var turret = Turret(w, owner.go);
        off.dr.canAddDamage = false;
        // Set to true first, so that the false read after the search can only have come from
        // Search itself.
        turret.canShoot = true;
        // The cube at 8 is expected although the one at 4 is nearer: a later match replaces an
        // earlier one, and distance does not rank them.
        Assert.Same(second.dr, turret.Search());
        Assert.False(turret.canShoot);
    }

    [Fact]
    public void Durability_shows_the_crash_effect_at_half_and_removes_the_turret_at_zero_once()
    {
        using var w = new CombatWorld(voxels: false);
        new GameObject("ItemManager").AddComponent<ItemManager>();
        var turret = Turret(w);
        turret.vfxCrash = new GameObject("crash");
        turret.vfxCrash.SetActive(false);
        // Running damage totals are 49, 50 and 110. The first must leave the effect off, the next
        // single point must turn it on, and the last overshoots zero and must still end in one
        // clean death state.
        turret.OnAddDamage(new InforDamageRecieve(null, 49, default, default, 0f));
        Assert.False(turret.vfxCrash.activeSelf);
        turret.OnAddDamage(new InforDamageRecieve(null, 1, default, default, 0f));
        Assert.True(turret.vfxCrash.activeSelf);
        turret.OnAddDamage(new InforDamageRecieve(null, 60, default, default, 0f));
        Assert.True(turret.isDie);
        Assert.False(turret.canAction);
        // Death is flagged at once but the object goes later, so time has to pass. The local still
        // holds its reference; the comparison is true because a destroyed engine object compares
        // equal to null.
        w.host.RunFor(1.2f);
        Assert.True(turret == null);
    }

    [Fact]
    public void A_stone_thrown_with_lift_1_at_a_target_10_away_flies_286_s()
    {
        // With lift 1 the stone rises as high as the target is far, here 10. Falling 10 takes
        // sqrt(2 * 10 / 9.8) = 1.429 s, and rise plus fall doubles that to 2.857 s.
        Assert.Equal(2f * MathF.Sqrt(20f / 9.8f), StoneBullet.FlightTime(Vector3.Zero, new Vector3(10f, 0f, 0f), 1f), 3);
        // The same distance along z must give the same time, since only the length of the offset
        // counts.
        Assert.Equal(2.857f, StoneBullet.FlightTime(Vector3.Zero, new Vector3(0f, 0f, 10f), 1f), 2);
        var v = StoneBullet.ArcVelocity(Vector3.Zero, new Vector3(10f, 0f, 0f), 1f)!.Value;
        // The upward speed that reaches a height of 10 is sqrt(2 * 9.8 * 10) = sqrt(196) = 14.
        Assert.Equal(MathF.Sqrt(196f), v.Y, 3);
        Assert.Null(StoneBullet.ArcVelocity(Vector3.Zero, Vector3.Zero, 1f)); // no distance: no finite arc
    }

    [Fact]
    public void A_trebuchet_ignores_targets_more_than_10_above_it()
    {
        using var w = new CombatWorld(voxels: false);
        var go = new GameObject("trebuchet");
        var t = go.AddComponent<Trebuchet>();
        var low = w.Cube(new Vector3(5f, 9f, 0f), "low");
        var high = w.Cube(new Vector3(5f, 11f, 0f), "high");
        // The trebuchet is at height 0, so 9 is within the limit and 11 is past it. The check is
        // called on a bare component with no Init or host step, and a null target is refused
        // instead of throwing.
        Assert.True(t.ConditionTarget(low.dr));
        Assert.False(t.ConditionTarget(high.dr));
        Assert.False(t.ConditionTarget(null));
    }
}

/// <summary>
/// A blade can deal damage only inside a window, which StartSendDamage opens and EndSendDamage
/// closes when the number passed matches the blade's indexItem.
/// </summary>
public sealed class MeleeTests
{
    [Fact]
    public void Windows_open_and_close_only_for_their_own_number()
    {
        using var w = new CombatWorld(voxels: false);
        var right = new GameObject("right").AddComponent<MeleeCtr>();
        var left = new GameObject("left").AddComponent<MeleeCtr>();
        // The right blade keeps its default index, which answers to 0, so each call below is meant
        // for exactly one of the two.
        left.indexItem = 1;
        w.host.Step();
        right.SetIsUse(true);
        left.SetIsUse(true);
        right.StartSendDamage(0);
        left.StartSendDamage(0);
        Assert.True(right.attacking);
        Assert.False(left.attacking);
        left.StartSendDamage(1);
        // The number belongs to the left blade, so this must not close the right one's window.
        right.EndSendDamage(1);
        Assert.True(right.attacking && left.attacking);
        right.EndSendDamage(0);
        Assert.False(right.attacking);
        Assert.True(right.attackSuccess); // no block ray until the next window
        // Clearing the use flag closes an open window at once.
        left.SetIsUse(false);
        Assert.False(left.attacking);
        // A start without use does nothing.
        left.StartSendDamage(1);
        Assert.False(left.attacking);
    }

    [Fact]
    public void One_creature_per_window_and_never_the_holder()
    {
        using var w = new CombatWorld(voxels: false);
        var holder = w.Cube(new Vector3(0f, 0f, -3f), "holder");
        var go = new GameObject("blade");
        var col = go.AddComponent<BoxCollider>();
        // The box reaches 0.75 either way along z, past the centres of both cubes at 0.6 and -0.6,
        // so both are in contact during the same window.
        col.size = new Vector3(0.2f, 0.2f, 1.5f);
        go.AddComponent<Rigidbody>();
        var blade = go.AddComponent<MeleeCtr>();
        blade.dame = 7;
        w.host.Step();
        blade.EquipItem(holder.go, null);
        blade.SetIsUse(true);
        var a = w.Cube(new Vector3(0f, 0f, 0.6f), "a");
        var b = w.Cube(new Vector3(0f, 0f, -0.6f), "b");
        blade.StartSendDamage(0);
        // Stepping by the physics interval lets contacts be found during the 0.1 s.
        w.host.RunFor(0.1f, Time.fixedDeltaTime);
        // The sum is checked because either cube may be met first; what matters is that the second
        // one takes nothing.
        Assert.Equal(1, a.hits.Count + b.hits.Count);
        Assert.Empty(holder.hits);
        // EndSendDamage was never called, so the collider has gone off through the hit itself.
        Assert.False(col.enabled);
    }
}

public sealed class DroneTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test gets its own world. The default
    /// arguments are kept because the origin shift test needs the world's env.
    /// </summary>
    private readonly CombatWorld w = new();

    public void Dispose()
    {
        w.Dispose();
        // Zeroed after the world is gone, so drones a test left alive do not count in a later one.
        DroneBomb.ActiveCount = 0;
    }

    /// <summary>
    /// Position, collider and body are in place before DroneBomb is added, and the radius is set
    /// before Init. A null thrower means there is nobody to spare.
    /// </summary>
    private DroneBomb Drone(Vector3 at, GameObject? thrower)
    {
        var go = new GameObject("drone");
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(0.3f);
        go.AddComponent<Rigidbody>();
        var drone = go.AddComponent<DroneBomb>();
        drone.radius = 2;
        drone.Init("drone", null, Vector3.Zero, 10, 2, 0f, null, null, thrower);
        return drone;
    }

    [Fact]
    public void Live_drones_are_counted_and_block_origin_shifts_until_gone()
    {
        DroneBomb.ActiveCount = 0; // a static of the run: other tests' drones may have left it
        var a = Drone(new Vector3(0f, 20f, 0f), null);
        var b = Drone(new Vector3(5f, 20f, 0f), null);
        Assert.Equal(2, DroneBomb.ActiveCount);
        OriginShiftManager.Init(w.env);
        Assert.False(w.env!.TryOriginShift(new Vector3(64f, 0f, 0f)));
        EngineObject.Destroy(a.gameObject);
        EngineObject.Destroy(b.gameObject);
        // Destroy takes effect at the end of a frame, so the count drops and the shift is allowed
        // only after this step.
        w.host.Step();
        Assert.Equal(0, DroneBomb.ActiveCount);
        Assert.True(w.env.TryOriginShift(new Vector3(64f, 0f, 0f)));
        OriginShiftManager.Reset();
    }

    [Fact]
    public void The_older_drone_ending_leaves_the_newer_drones_view_on()
    {
        var cam = new GameObject("UICamDrone").AddComponent<UICamDrone>();
        cam.camerafollow = cam.gameObject.AddComponent<CameraFollowTarget>();
        var older = new GameObject("older").transform;
        var newer = new GameObject("newer").transform;
        cam.StartFollow(older, 0f);
        cam.StartFollow(newer, 0f);
        // DoneFollow names the target that ended. The view is following the newer one by now, so
        // the older one's end must be ignored.
        cam.DoneFollow(older);
        Assert.True(cam.IsFollowing);
        cam.DoneFollow(newer);
        Assert.False(cam.IsFollowing);
        // The exit button ends it too, and a later end changes nothing.
        cam.StartFollow(newer, 0f);
        cam.ClickExitDroneCam();
        Assert.False(cam.IsFollowing);
        cam.DoneFollow(newer);
        Assert.False(cam.IsFollowing);
    }

    [Fact]
    public void The_drone_view_hides_the_drones_own_body_and_eye_until_it_ends()
    {
        var cam = new GameObject("UICamDrone").AddComponent<UICamDrone>();
        cam.camerafollow = cam.gameObject.AddComponent<CameraFollowTarget>();
        var drone = Drone(new Vector3(0f, 20f, 0f), null);
        var body = new GameObject("Body");
        body.transform.SetParent(drone.transform, false);
        var eye = new GameObject("Eye");
        eye.transform.SetParent(body.transform, false);
        var parts = new[] { body.AddComponent<MeshRenderer>(), eye.AddComponent<MeshRenderer>() };
        // Following starts on the body, a child of the drone, with the eye nested one level
        // deeper. Both renderers must go off, and both must come back when the view is closed.
        cam.StartFollow(body.transform, 0f);
        w.host.Step();
        Assert.All(parts, r => Assert.False(r.enabled));
        cam.ClickExitDroneCam();
        Assert.All(parts, r => Assert.True(r.enabled));
    }

}

public sealed class DronePlayerTests
{
    [Theory]
    [InlineData(false, true)] // a townsperson's drone: the player within reach is its target
    [InlineData(true, false)] // the player's own drone: never the player
    public void A_drone_skips_the_player_who_threw_it(bool thrownByPlayer, bool targetsPlayer)
    {
        using var pw = new Vesk.Tests.Player.PlayerWorld();
        {
            var go = new GameObject("drone");
            // The offset puts the drone about 8.5 away from the player, sqrt(9 + 64).
            go.transform.position = pw.player.transform.position + new Vector3(3f, 8f, 0f);
            go.AddComponent<BoxCollider>().size = new Vector3(0.3f);
            go.AddComponent<Rigidbody>();
            var drone = go.AddComponent<DroneBomb>();
            var thrower = thrownByPlayer ? pw.player.gameObject : new GameObject("townsperson");
            drone.Init("drone", null, Vector3.Zero, 10, 2, 0f, null, null, thrower);
            // Called directly with no host step, so the result does not depend on when the drone
            // would search by itself.
            drone.FindTarget();
            Assert.Equal(targetsPlayer, drone.foundTarget);
            Assert.Equal(targetsPlayer, drone.target == pw.playerObject.transform);
        }
    }
}
