/*
 * Exercises EntityMovementController over flat ground, steps, walls and water, and under freezing,
 * the tutorial, a leash and a shift of the world origin. Walker builds a bare physics body with no
 * creature logic, so it moves only by the orders a test gives and by the controller's own rules. A
 * test orders a walk with MoveTowards, lets CreatureWorld step frames, then reads position,
 * direction and isMoving. The frozen case needs a real creature, which BaseEntityTestsAccess
 * makes, and MoverShiftTests borrows Walker for the origin shift.
 */
using Engine;
using Vesk.NPC;
using Voxels;

namespace Vesk.Tests.Creatures;

public class MoverTests
{
    /// <summary>
    /// The body and capsule are added before the controller so that they are there when it wakes.
    /// The setup callback runs before the first frame, and the walker is returned after that frame.
    /// A centre of 0.9 on a height of 1.8 puts the feet at the object's position.
    /// </summary>
    internal static EntityMovementController Walker(CreatureWorld w, Vector3 at, Action<EntityMovementController>? setup = null)
    {
        var go = new GameObject("walker");
        go.transform.position = at;
        var body = go.AddComponent<Rigidbody>();
        body.mass = 60f;
        var cap = go.AddComponent<CapsuleCollider>();
        cap.height = 1.8f;
        cap.radius = 0.3f;
        cap.center = new Vector3(0f, 0.9f, 0f);
        // Without friction the capsule slides along walls and block edges, so a walker that halts
        // does so because of the controller or the obstacle, not because it clings.
        cap.sharedMaterial = PhysicMaterial.ZeroFriction();
        var m = go.AddComponent<EntityMovementController>();
        setup?.Invoke(m);
        w.host.Step();
        return m;
    }

    private static readonly Vector3 Start = new(0.5f, FlatCreatureGenerator.Feet, 0.5f);

    /// <summary>
    /// The goal is 8 m off at 3 m/s, under 3 s of walking. The rest of the 4 s gives a wrongly
    /// repeated callback time to show up in the count.
    /// </summary>
    [Fact]
    public void A_walk_with_arrival_calls_back_once_within_the_stop_distance_and_then_stands()
    {
        using var w = new CreatureWorld();
        w.Player(Start);
        var m = Walker(w, Start);
        int calls = 0;
        var goal = Start + new Vector3(0f, 0f, 8f);
        m.MoveTowards(goal, 3f, () => calls++);
        w.Run(4f);
        Assert.Equal(1, calls);
        Assert.False(m.isMoving);
        float d = Vector3.Distance(m.transform.position, goal);
        Assert.InRange(d, 1.5f, 2.2f);
    }

    [Fact]
    public void A_walker_climbs_a_one_block_step()
    {
        using var w = new CreatureWorld();
        w.Player(Start);
        // The blocks lie on the ground row, so their tops are at 32, one above Feet. They run from
        // z 4 to 11, and 3 s at 3 m/s reaches 9.5 at most, so the walker is still on the platform
        // when its height is checked.
        for (int x = -3; x <= 3; x++)
        for (int z = 4; z <= 10; z++) w.Block(x, FlatCreatureGenerator.Ground + 1, z);
        var m = Walker(w, Start);
        m.MoveTowards(Start + new Vector3(0f, 0f, 20f), 3f);
        w.Run(3f);
        Assert.True(m.transform.position.Z > 5f, $"stuck at {m.transform.position}");
        Assert.True(m.transform.position.Y >= FlatCreatureGenerator.Feet + 0.95f, $"did not climb: {m.transform.position}");
    }

    [Fact]
    public void A_two_block_wall_is_not_climbed_and_the_stuck_handling_turns_the_walker_after_half_a_second()
    {
        using var w = new CreatureWorld();
        w.Player(Start);
        for (int x = -6; x <= 6; x++)
        for (int y = 1; y <= 2; y++) w.Block(x, FlatCreatureGenerator.Ground + y, 3);
        var m = Walker(w, Start);
        m.MoveTowards(Start + new Vector3(0f, 0f, 20f), 3f);
        // The wall's face is at z 3 and the capsule's radius is 0.3, so contact comes near 2.7.
        // Passing 2.6 marks the arrival from which the stuck delay is timed.
        Assert.True(w.host.RunUntil(() => m.transform.position.Z > 2.6f, 200));
        float atWall = Time.time;
        // The test runs every half second, so a walker pressed against the wall is turned within one to two periods.
        Assert.True(w.host.RunUntil(() => m.recentlyStuck, 100), $"never stuck at {m.transform.position}");
        Assert.InRange(Time.time - atWall, 0f, 1.05f);
        Assert.True(m.transform.position.Y < FlatCreatureGenerator.Feet + 0.5f, "climbed the wall");
        // The walk began straight along Z with a value of 1, so less than 0.99 means a turn of at
        // least about 8 degrees.
        Assert.True(m.moveDirection.Z < 0.99f, "the direction did not change");
        Assert.True(m.transform.position.Z < 3f);
    }

    [Fact]
    public void A_chaser_stuck_behind_a_wall_walks_a_route_round_it()
    {
        using var w = new CreatureWorld();
        w.Player(Start);
        for (int x = -5; x <= 5; x++)
        for (int y = 1; y <= 3; y++) w.Block(x, FlatCreatureGenerator.Ground + y, 4);
        var target = new GameObject("target");
        target.transform.position = Start + new Vector3(0f, 0f, 9f);
        var m = Walker(w, Start);
        bool routed = false;
        // The limit is 1000 frames of 0.02 s, or 20 s of game time. The order is repeated every
        // frame, as a chaser following a moving target would do.
        for (int i = 0; i < 20 * 50 && Vector3.Distance(m.transform.position, target.transform.position) > 2.5f; i++)
        {
            m.MoveTowards(target.transform, 3f);
            w.host.Step();
            // The route may exist for only part of the chase, so any frame that has one is
            // remembered.
            routed |= m.route != null;
        }
        Assert.True(routed, "no route was asked for");
        Assert.True(Vector3.Distance(m.transform.position, target.transform.position) <= 2.5f, $"still at {m.transform.position}");
    }

    /// <summary>
    /// The fall of 5 m/s should shrink to roughly 0.5, and the limit of 1 leaves room for a frame
    /// of gravity. Sideways speed must be exactly zero, and an order given while frozen must not
    /// start a walk.
    /// </summary>
    [Fact]
    public void A_frozen_creature_keeps_a_tenth_of_its_fall_and_ignores_orders()
    {
        using var w = new CreatureWorld();
        w.Player(Start);
        var c = BaseEntityTestsAccess.Creature(w, Start + new Vector3(0f, 5f, 0f));
        var m = c.gameObject.AddComponent<EntityMovementController>();
        c.gameObject.GetComponent<Rigidbody>()!.velocity = new Vector3(2f, -5f, 0f);
        c.isFrozen = true;
        w.host.Step();
        var v = c.gameObject.GetComponent<Rigidbody>()!.velocity;
        Assert.Equal(0f, v.X);
        Assert.True(MathF.Abs(v.Y) < 1f);
        m.MoveTowards(Start + new Vector3(5, 0, 0), 3f);
        Assert.False(m.isMoving);
    }

    [Fact]
    public void While_the_tutorial_runs_every_mover_stands_with_gravity_off()
    {
        using var w = new CreatureWorld();
        w.Player(Start);
        var tutorial = new GameObject("tutorial").AddComponent<Vesk.Tutorial.TutorialManager>();
        // Set before the walker exists, so the controller meets the tutorial from its first frame.
        tutorial.isTutorial = true;
        var m = Walker(w, Start);
        m.MoveTowards(Start + new Vector3(0, 0, 10), 3f);
        w.Run(1f);
        Assert.False(m.isMoving);
        Assert.False(m.rb!.useGravity);
        Assert.True(MathF.Abs(m.transform.position.Z - Start.Z) < 0.05f);
    }

    /// <summary>
    /// The pool begins at x 3, straight across the path. With the player near, the walker must turn
    /// to run along the bank, which shows as a large Z direction. With the player 80 m away it must
    /// simply stop. Each pass builds and disposes its own world.
    /// </summary>
    [Fact]
    public void A_walker_heading_into_water_turns_aside_near_the_player_and_stands_when_the_player_is_far()
    {
        foreach (bool near in new[] { true, false })
        {
            using var w = new CreatureWorld(g => { g.poolMinX = 3; g.poolMaxX = 30; });
            var m = Walker(w, Start);
            w.Player(near ? Start : Start + new Vector3(-80, 0, 0));
            // The player is created after the walker has already run a frame, so the reference is
            // handed over directly.
            m.cachedPlayer = w.player;
            m.MoveTowards(Start + new Vector3(20, 0, 0), 3f);
            w.Run(3f);
            Assert.True(m.transform.position.X < 3.6f, $"walked into the water: {m.transform.position}");
            if (near) Assert.True(MathF.Abs(m.moveDirection.Z) > 0.9f, $"did not turn: {m.moveDirection}");
            else Assert.False(m.isMoving);
        }
    }

    /// <summary>
    /// The walker starts 15 m from the centre of a 10 m leash with no order. One frame later it
    /// must already be heading back along negative X; the test looks at this start and not at the
    /// arrival.
    /// </summary>
    [Fact]
    public void The_leash_brings_a_creature_back_to_0_8_radius_beyond_the_centre()
    {
        using var w = new CreatureWorld();
        w.Player(Start);
        var m = Walker(w, Start + new Vector3(15, 0, 0));
        m.SetMovementConstraint(Start, 10f);
        m.StopMovement();
        w.host.Step();
        Assert.True(m.isMoving);
        Assert.True(m.moveDirection.X < -0.99f);
    }

    [Fact]
    public void MoveNormal_draws_its_first_target_at_once_and_a_new_one_only_after_arrival()
    {
        using var w = new CreatureWorld();
        w.Player(Start);
        var m = Walker(w, Start);
        var s = new MoveNormal(m, 3f, 20f);
        s.UpdateMove();
        var first = s.targetPos;
        Assert.NotEqual(Vector3.Zero, first);
        Assert.True(s.isMoving);
        // Thirty frames are 0.6 s, at most 1.8 m of walking, during which repeated updates must
        // leave the target alone.
        for (int i = 0; i < 30; i++) { s.UpdateMove(); w.host.Step(); }
        Assert.Equal(first, s.targetPos);
    }
}

internal static class BaseEntityTestsAccess
{
    /// <summary>
    /// Adds no movement controller, so a test can attach its own to the finished creature.
    /// </summary>
    public static TestCreature Creature(CreatureWorld w, Vector3 at)
    {
        var go = new GameObject("creature");
        go.transform.position = at;
        go.AddComponent<Rigidbody>();
        var cap = go.AddComponent<CapsuleCollider>();
        cap.center = new Vector3(0, 1, 0);
        var c = go.AddComponent<TestCreature>();
        w.host.Step();
        return c;
    }
}

public class MoverShiftTests
{
    [Fact]
    public void After_an_origin_shift_a_walk_with_arrival_still_ends_at_the_same_world_place()
    {
        using var w = new CreatureWorld(visible: 3);
        var start = new Vector3(0.5f, FlatCreatureGenerator.Feet, 0.5f);
        w.Player(start);
        // The shift manager is static, so whatever an earlier world left in it is cleared before
        // it is bound to this one.
        Vesk.Controller.OriginShiftManager.Reset();
        Vesk.Controller.OriginShiftManager.Init(w.env);
        var m = MoverTests.Walker(w, start);
        // Spawned creatures live under the registry too, so the walker is carried along by the
        // shift as they are.
        m.transform.SetParent(w.registry.transform, true);
        var goal = start + new Vector3(0f, 0f, 12f);
        // Scene coordinates change when the origin moves but voxel space doesn't, so the goal is
        // recorded there before the shift.
        var goalWorld = w.env.ToVoxelSpace(goal);
        bool arrived = false;
        m.MoveTowards(goal, 3f, () => arrived = true);
        // One second covers at most 3 of the 12 m, so the shift happens in the middle of the walk.
        w.Run(1f);
        Assert.True(w.env.TryOriginShift(new Vector3(8f, 0f, 0f)));
        Assert.True(w.host.RunUntil(() => arrived, 400));
        var at = w.env.ToVoxelSpace(m.transform.position);
        // The goal's height replaces the walker's, which leaves a purely horizontal distance.
        Assert.True(Voxels.Vector3d.Distance(new Voxels.Vector3d(at.x, goalWorld.y, at.z), goalWorld) <= 2.3, $"arrived at {at}, goal {goalWorld}");
    }
}
