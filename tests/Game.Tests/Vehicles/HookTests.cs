/*
 * Throws the rope hook from the player and checks who moves, when the action ends and what state
 * is left behind. HookWorld attaches the rope action to a PlayerWorld's player and counts
 * TargetPointReached. A test starts a travel with GrapplingAndSwingHandler or a pull with
 * PullTargetHandler, giving both a Shot and the Hand, and then runs time until InAction falls. The
 * action must also end, with one reached event, when the player dies or an object it depends on is
 * destroyed midway.
 */
using Engine;
using Vesk.Character;
using Vesk.Content.Vehicles;
using Vesk.Item;
using Vesk.Rope;
using Vesk.Tests.Player;

namespace Vesk.Tests.Vehicles;

public class HookTests
{
    /// <summary>The player world with the rope on the controller, as the game scene gives it.</summary>
    private sealed class HookWorld : IDisposable
    {
        public readonly PlayerWorld w = new();
        public readonly PlayerCharacterRopeAction rope;
        /// <summary>
        /// Goes up on each TargetPointReached. A value of 1 after a run shows that the action ended
        /// once, neither hanging nor ending twice.
        /// </summary>
        public int reached;

        public HookWorld()
        {
            // The templates are registered before Attach, and the counter is subscribed before the
            // first frame runs, so no reached event can slip by uncounted.
            HookContent.RegisterTemplates();
            rope = HookContent.Attach(w.player);
            w.player.OnInitGrapplingAction();
            rope.TargetPointReached += () => reached++;
            w.Frames(1);
        }

        /// <summary>
        /// Looked up at each use, so it follows the equipment the player has at that moment. The
        /// right hand slot must exist there.
        /// </summary>
        public Transform Hand => w.player.equipment!.GetTransformAttach(Attach_slot.Hand_R)!;

        /// <summary>
        /// The distance is measured from where the player stands now, so a shot should be built
        /// right before it is thrown. A point 4 units straight ahead gives a distance of 4.
        /// </summary>
        public GrapplingData Shot(Vector3 point, Transform? target = null) => new()
        {
            hasLedge = true,
            hookPosition = point,
            target = target,
            distance = Vector3.Distance(w.player.transform.position, point),
        };

        /// <summary>
        /// Counts the logged roll animations since the world was made, so it equals the rolls of
        /// one travel only when a test makes one travel.
        /// </summary>
        public int Rolls => w.lines.Count(l => l.message == "anim roll");

        public void Dispose()
        {
            // timeScale is global and one test sets it to 0. Resetting it here, even when an
            // assertion fails, keeps the next test from running with stopped time.
            Time.timeScale = 1f;
            w.Dispose();
        }
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(4.01f, false)]
    public void At_four_or_less_the_player_jumps_to_the_point_at_once_beyond_it_travels(float distance, bool atOnce)
    {
        using var h = new HookWorld();
        var p = h.w.player.transform.position;
        // The offset lies along one axis only, so the row's distance is the true distance to the
        // point: 4 is still a jump, 4.01 already a travel.
        var point = p + new Vector3(0f, 0f, distance);
        h.rope.GrapplingAndSwingHandler(h.Shot(point), h.Hand);
        Assert.True(h.rope.InAction);
        h.w.Run(0.35f);
        if (atOnce)
        {
            Assert.Equal(point, h.w.player.transform.position);
            Assert.Equal(1, h.Rolls);
        }
        // Checks only the near case, which must be over after 0.35 s. For the far case the
        // condition is false whatever the rope does, and the checks after another second cover it.
        Assert.False(h.rope.InAction && atOnce);
        h.w.Run(1f);
        Assert.False(h.rope.InAction);
        Assert.Equal(1, h.reached);
    }

    [Fact]
    public void A_long_travel_rolls_once_and_a_second_start_in_the_same_frame_does_nothing()
    {
        using var h = new HookWorld();
        var point = h.w.player.transform.position + new Vector3(0f, 0.2f, 40f);
        h.rope.GrapplingAndSwingHandler(h.Shot(point), h.Hand);
        // The second point lies 20 units to the side, so ending within 1.5 of the first one proves
        // that this call changed nothing.
        h.rope.GrapplingAndSwingHandler(h.Shot(point + new Vector3(20f, 0f, 0f)), h.Hand);
        h.w.Run(4f);
        Assert.False(h.rope.InAction);
        Assert.Equal(1, h.reached);
        Assert.Equal(1, h.Rolls);
        Assert.True(Vector3.Distance(point, h.w.player.transform.position) < 1.5f);
    }

    [Fact]
    public void A_travel_up_to_a_ledge_leaves_the_player_upright_with_the_rope_s_heading()
    {
        using var h = new HookWorld();
        // Equal x and z offsets give a heading of 45 degrees, the yaw expected at the end; the 8
        // units of height make the player lean on the way.
        var point = h.w.player.transform.position + new Vector3(6f, 8f, 6f);
        h.rope.GrapplingAndSwingHandler(h.Shot(point), h.Hand);
        h.w.Run(0.2f);
        // The dot product of the two up directions is the cosine of the lean: below 0.9 means more
        // than about 26 degrees, above 0.999 less than about 3.
        Assert.True(Vector3.Dot(h.w.player.transform.up, Vector3.UnitY) < 0.9f, "the player leans along the rope while it flies");
        h.w.Run(3f);
        Assert.False(h.rope.InAction);
        Assert.True(Vector3.Dot(h.w.player.transform.up, Vector3.UnitY) > 0.999f, "the player still leans after the travel");
        Assert.Equal(45f, h.w.player.transform.eulerAngles.Y, 1);
    }

    [Fact]
    public void With_time_stopped_the_rope_is_still_thrown_but_the_player_does_not_move()
    {
        using var h = new HookWorld();
        var start = h.w.player.transform.position;
        h.rope.GrapplingAndSwingHandler(h.Shot(start + new Vector3(0f, 6f, 30f)), h.Hand);
        // Stopped after the throw has begun. The rope still reaches its end, so its flight does
        // not depend on scaled time, while the travel does.
        Time.timeScale = 0f;
        h.w.Run(0.6f);
        Assert.True(h.rope.rope!.HasRopeReachedEndpoint());
        Assert.Equal(start, h.w.player.transform.position);
        Assert.True(h.rope.InAction);
        Time.timeScale = 1f;
        h.w.Run(4f);
        Assert.False(h.rope.InAction);
    }

    [Fact]
    public void Death_during_a_travel_ends_the_action()
    {
        using var h = new HookWorld();
        h.rope.GrapplingAndSwingHandler(h.Shot(h.w.player.transform.position + new Vector3(0f, 6f, 60f)), h.Hand);
        h.w.Run(0.8f);
        // Makes sure the travel is still under way, or the end seen after the death could be its
        // normal one.
        Assert.True(h.rope.InAction);
        h.w.player.is_alive = false;
        h.w.Frames(2);
        Assert.False(h.rope.InAction);
        Assert.Equal(1, h.reached);
    }

    /// <summary>
    /// Makes a box with a collider and a body at the given place. A kinematic one is not moved by
    /// gravity or forces, so it stays put until something moves it.
    /// </summary>
    private static Rigidbody Crate(PlayerWorld w, Vector3 at, bool kinematic)
    {
        var go = new GameObject("Crate");
        go.transform.position = at;
        go.AddComponent<BoxCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = kinematic;
        return body;
    }

    [Fact]
    public void A_pulled_body_comes_to_the_player_and_gets_its_kinematic_flag_back()
    {
        using var h = new HookWorld();
        var player = h.w.player.transform.position;
        // Starts non-kinematic, so that a flag given back can be told from one left set by the
        // pull.
        var crate = Crate(h.w, player + new Vector3(0f, 0.6f, 20f), kinematic: false);
        h.rope.PullTargetHandler(h.Shot(crate.position, crate.transform), h.Hand, crate.transform);
        h.w.Run(0.5f);
        Assert.True(crate.isKinematic);
        h.w.Run(2.5f);
        Assert.False(h.rope.InAction);
        Assert.False(crate.isKinematic);
        // The body has to end near a point 1 unit above the player's position, having started
        // about 20 units away.
        Assert.True(Vector3.Distance(crate.position, player + Vector3.UnitY) < 1.2f);
    }

    [Fact]
    public void A_pulled_target_destroyed_on_the_way_ends_the_pull_at_the_next_frame()
    {
        using var h = new HookWorld();
        var crate = Crate(h.w, h.w.player.transform.position + new Vector3(0f, 0.6f, 25f), kinematic: true);
        h.rope.PullTargetHandler(h.Shot(crate.position, crate.transform), h.Hand, crate.transform);
        h.w.Run(0.6f);
        Assert.True(h.rope.InAction);
        EngineObject.Destroy(crate.gameObject);
        h.w.Frames(2);
        Assert.False(h.rope.InAction);
        Assert.Equal(1, h.reached);
    }

    [Fact]
    public void The_thrown_rope_spirals_over_its_first_sixty_points_and_its_ends_carry_no_wiggle()
    {
        using var h = new HookWorld();
        var rope = h.rope.rope!;
        var right = Vector3.UnitX;
        // Offset takes a share of the rope's length from 0 to 1, the sideways direction and a
        // strength. Both ends must give no offset, or the rope would come loose from the hand or
        // the hook.
        Assert.Equal(Vector3.Zero, rope.Offset(0f, right, 1f));
        Assert.True(rope.Offset(1f, right, 1f).Length() < 1e-5f);
        // Turns a point index into its share of the rope: 200 points, so index 199 gives 1. Index
        // 59 gives 0.296 and 60 gives 0.302, and SpiralShare has to fall between them for exactly
        // sixty spiral points.
        float H(int i) => i / 199f;
        // Points 0..59 lie in the spiral (they can leave the plane of right), 60 on lies on the sine.
        Assert.True(H(59) < RopeAction.SpiralShare && H(60) >= RopeAction.SpiralShare);
        Assert.NotEqual(0f, rope.Offset(H(10), right, 1f).Y);
        Assert.Equal(0f, rope.Offset(H(100), right, 1f).Y);
        Assert.Equal(0.3f, rope.Offset(H(129) + 0.0001f, right, 1f).X, 2);
        // As the rope reaches its point the wiggle fades to nothing.
        Assert.Equal(Vector3.Zero, rope.Offset(H(100), right, 0f));
    }

    [Fact]
    public void After_the_hook_gun_is_gone_with_a_model_the_next_shot_makes_a_new_one()
    {
        using var h = new HookWorld();
        var gun = h.rope.currentGun!;
        EngineObject.Destroy(gun.gameObject);
        // A frame passes so that the gun is really gone when the next shot looks for it.
        h.w.Frames(1);
        h.rope.GrapplingAndSwingHandler(h.Shot(h.w.player.transform.position + new Vector3(0f, 2f, 12f)), h.Hand);
        Assert.NotNull(h.rope.currentGun);
        // Compares references, so a destroyed gun still held in currentGun would be caught.
        Assert.NotSame(gun, h.rope.currentGun);
        h.w.Run(3f);
        Assert.False(h.rope.InAction);
        Assert.Equal(1, h.reached);
    }

    [Fact]
    public void A_throw_whose_start_is_gone_ends_the_action()
    {
        using var h = new HookWorld();
        h.rope.GrapplingAndSwingHandler(h.Shot(h.w.player.transform.position + new Vector3(0f, 4f, 30f)), h.Hand);
        Assert.True(h.rope.InAction);
        // Here the gun goes after the throw has started, so the rope loses its start in flight.
        // The action must end and report once, not wait for a rope that cannot arrive.
        EngineObject.Destroy(h.rope.currentGun!.gameObject);
        h.w.Frames(3);
        Assert.False(h.rope.InAction);
        Assert.Equal(1, h.reached);
    }
}
