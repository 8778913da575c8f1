/*
 * Drives the character with simulated keys over a flat generated world and checks speed, facing,
 * swimming, flying, steps and landings. A test sets up its PlayerWorld, with a pool or placed
 * blocks where needed, holds or taps keys while frames run, then reads the controller, its body
 * and its animator. PlayerWorld.Feet is the height at which the character stands on the plain
 * ground, and heights are given relative to it.
 */
using Engine;
using Vesk.Tests.Creatures;
using Voxels;

namespace Vesk.Tests.Player;

public class PlayerMoveTests
{
    [Fact]
    public void W_walks_away_from_the_camera_and_the_model_faces_the_way_it_walks()
    {
        using var w = new PlayerWorld();
        var cam = w.player.m_Camera!.transform;
        var start = w.player.transform.position;
        // Taken before the walk because the camera moves along with the player. Y is dropped so
        // that only the heading is compared.
        var camForward = cam.forward;
        camForward.Y = 0;
        w.Hold(KeyCode.W, 1.5f);
        var moved = w.player.transform.position - start;
        moved.Y = 0;
        Assert.True(moved.Length() > 1f, $"moved {moved}");
        // A dot product of unit vectors above 0.9 allows about 26 degrees between the two
        // headings.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(camForward)) > 0.9f, $"moved {moved} camera {camForward}");
        var model = w.player.GetAnimatorModel!.transform;
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(model.forward.X, 0, model.forward.Z)), Vector3.Normalize(moved)) > 0.9f, $"model faces {model.forward}");
        var toPlayer = w.player.transform.position - cam.position;
        toPlayer.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(toPlayer), Vector3.Normalize(camForward)) > 0.9f, "the camera stays behind");
    }

    /// <summary>A pool at x 4..8 (water up to the ground row) beside dry land.</summary>
    private static void Pool(FlatCreatureGenerator g)
    {
        g.poolMinX = 4;
        g.poolMaxX = 8;
    }

    /// <summary>
    /// Shift inverts alwaysRun on land: either one alone gives 2, both together give the walking
    /// 0.5 again. In flight shift doubles 20 to 40. The animator's "Forward" follows the speed but
    /// stops at 1.
    /// </summary>
    [Theory]
    // where, always-run, shift held, expected move speed, animator "Forward"
    [InlineData("land", false, false, 0.5f, 0.5f)]
    [InlineData("land", true, false, 2f, 1f)]
    [InlineData("land", false, true, 2f, 1f)]
    [InlineData("land", true, true, 0.5f, 0.5f)]
    [InlineData("water", false, false, 0.48f, 0.48f)]
    [InlineData("water", true, false, 2f, 1f)]
    [InlineData("fly", false, false, 20f, 1f)]
    [InlineData("fly", false, true, 40f, 1f)]
    public void Move_speed_follows_the_state_and_the_run_keys(string where, bool alwaysRun, bool shift, float speed, float forward)
    {
        // X 6.5 lies inside the pool's 4 to 8, and 1.8 m below the ground level puts the body in
        // the water.
        using var w = new PlayerWorld(Pool, at: where == "water" ? new Vector3(6.5f, PlayerWorld.Feet - 1.8f, 0.5f) : null);
        if (where == "fly") w.player.FlyToggle(true);
        w.player.alwaysRun = alwaysRun;
        if (shift) w.Key(KeyCode.LeftShift, true);
        w.Key(KeyCode.W, true);
        w.Run(0.6f);
        Assert.Equal(where == "water", w.player.isInWater);
        // Three decimals tell the swimming 0.48 from the walking 0.5; the animator check below,
        // with one decimal, does not.
        Assert.Equal(speed, w.player.moveDir.Length(), 3);
        Assert.Equal(forward, w.player.GetAnimatorModel!.GetFloat("Forward"), 1);
    }

    /// <summary>Gravity stays on in water (only flying switches it off): it adds one step's pull after the rate is set.</summary>
    private const float GravityStep = -9.81f * 0.02f;

    /// <summary>
    /// One gravity step is -9.81 * 0.02 = -0.196, so sinking reads -0.996, rising 2.804 and diving
    /// -3.196. Flying switches gravity off and takes precedence over swimming, so those rows are
    /// exactly 10, -10 or 0.
    /// </summary>
    [Theory]
    // where, flying, key, expected vertical speed
    [InlineData("water", false, KeyCode.None, -0.8f + GravityStep)]
    [InlineData("water", false, KeyCode.Space, 3f + GravityStep)]
    [InlineData("water", false, KeyCode.C, -3f + GravityStep)]
    [InlineData("water", true, KeyCode.Space, 10f)]
    [InlineData("water", true, KeyCode.C, -10f)]
    [InlineData("air", true, KeyCode.Space, 10f)]
    [InlineData("air", true, KeyCode.None, 0f)]
    public void Vertical_speed_in_water_and_in_flight(string where, bool fly, KeyCode key, float expected)
    {
        using var w = new PlayerWorld(Pool, at: where == "water" ? new Vector3(6.5f, PlayerWorld.Feet - 2.5f, 0.5f) : new Vector3(0.5f, PlayerWorld.Feet + 3f, 0.5f));
        if (fly) w.player.FlyToggle(true);
        if (key != KeyCode.None) w.Key(key, true);
        // Short enough to stay in the starting medium: even at 10 m/s the body rises only about 1
        // m from its 2.5 m depth.
        w.Run(0.1f);
        Assert.Equal(where == "water", w.player.isInWater);
        Assert.Equal(expected, w.player.rb!.velocity.Y, 2);
    }

    [Fact]
    public void The_up_key_does_nothing_at_the_cloud_altitude()
    {
        using var w = new PlayerWorld();
        // The ceiling is put below the character, so it is already too high and Space must give 0
        // instead of the flying 10.
        w.env.world!.cloudAltitude = PlayerWorld.Feet - 1f;
        w.player.FlyToggle(true);
        w.Key(KeyCode.Space, true);
        w.Run(0.1f);
        Assert.Equal(0f, w.player.rb!.velocity.Y, 2);
    }

    [Fact]
    public void A_one_block_step_is_climbed_and_a_two_block_wall_stops_the_character()
    {
        using var w = new PlayerWorld();
        // A one-block step ahead at z 3, a two-block wall at z 8.
        for (int x = -2; x <= 2; x++)
        {
            // The step is a platform from z 3 to 12 with its top at Feet + 1. The two blocks at z
            // 8.5 stand on it, so the wall is two high as seen from the platform.
            for (int z = 3; z <= 12; z++) w.env.VoxelPlace(new Vector3d(x + 0.5, PlayerWorld.Feet + 0.5, z + 0.5), FlatCreatureGenerator.Stone);
            w.env.VoxelPlace(new Vector3d(x + 0.5, PlayerWorld.Feet + 1.5, 8.5), FlatCreatureGenerator.Stone);
            w.env.VoxelPlace(new Vector3d(x + 0.5, PlayerWorld.Feet + 2.5, 8.5), FlatCreatureGenerator.Stone);
        }
        w.player.alwaysRun = true;
        w.Key(KeyCode.W, true);
        w.Run(4f);
        var p = w.player.transform.position;
        Assert.Equal(PlayerWorld.Feet + 1f, p.Y, 1);
        // The wall's near face is at z 8, so the centre must stop one capsule radius before it,
        // with 0.01 m of tolerance.
        Assert.InRange(p.Z, 6.5f, 8f - w.player.capsuleRadius + 0.01f);
    }

    /// <summary>
    /// A drop of 0 stands for a jump from the ground. Long frames are included because the body
    /// then moves much farther between two controller updates.
    /// </summary>
    [Theory]
    // frame length, drop height: every landing ends grounded, however the body came to rest
    [InlineData(1f / 60f, 0f)]
    [InlineData(1f / 60f, 2.3f)]
    [InlineData(0.1f, 0f)]
    [InlineData(0.1f, 3.7f)]
    [InlineData(1f / 3f, 0f)]
    [InlineData(1f / 3f, 5.1f)]
    public void Every_landing_ends_on_the_ground_and_the_next_jump_leaves_it(float frame, float drop)
    {
        using var w = new PlayerWorld();
        w.host.DefaultDelta = frame;
        for (int round = 0; round < 4; round++)
        {
            // Each round starts 0.37 m higher, for example 2.3, 2.67, 3.04 and 3.41 m, so the body
            // meets the ground at a different moment within a frame.
            if (drop > 0f) w.player.transform.position = new Vector3(0.5f, PlayerWorld.Feet + drop + round * 0.37f, 0.5f);
            else w.Tap(KeyCode.Space);
            w.Run(2.5f);
            Assert.True(w.player.isGrounded, $"round {round}: airborne at {w.player.transform.position.Y - PlayerWorld.Feet:0.0000} m, velocity {w.player.rb!.velocity}");
            Assert.Equal(PlayerWorld.Feet, w.player.transform.position.Y, 2);
        }
        // Resting a hair above the ground (the contact's skin) still counts as standing.
        w.player.transform.position = new Vector3(0.5f, PlayerWorld.Feet + 0.004f, 0.5f);
        // Forces the airborne state with a probe of only 0.01 m. The 0.004 m gap is within it, so
        // the controller must find the ground again by itself.
        w.player.isGrounded = false;
        w.player.groundCheckDistance = 0.01f;
        w.Run(0.5f);
        Assert.True(w.player.isGrounded);
        float y0 = w.player.transform.position.Y, peak = y0;
        w.Key(KeyCode.Space, true);
        // The highest point is sampled after every frame, since the character may be back down
        // when the loop ends.
        for (int i = 0; i < 20; i++) { w.Frames(1); peak = MathF.Max(peak, w.player.transform.position.Y); }
        w.Key(KeyCode.Space, false);
        Assert.True(peak - y0 > 0.8f, $"jumped {peak - y0:0.00} m");
    }

    [Fact]
    public void Drops_of_a_block_keep_the_character_grounded_and_deeper_ones_make_it_airborne()
    {
        using var w = new PlayerWorld();
        // A ledge: stone one block up at z <= 2, then the ground; farther on a pit two deep.
        for (int x = -2; x <= 2; x++)
            for (int z = -3; z <= 2; z++)
                w.env.VoxelPlace(new Vector3d(x + 0.5, PlayerWorld.Feet + 0.5, z + 0.5), FlatCreatureGenerator.Stone);
        w.player.transform.position = new Vector3(0.5f, PlayerWorld.Feet + 1f, 0.5f);
        w.Run(0.5f);
        bool everAirborne = false;
        w.player.alwaysRun = true;
        w.Key(KeyCode.W, true);
        // Checked after every frame, because a single airborne frame while stepping off the ledge
        // would be gone again by the end.
        for (int i = 0; i < 90; i++)
        {
            w.Frames(1);
            everAirborne |= !w.player.isGrounded;
        }
        Assert.False(everAirborne);
        Assert.Equal(PlayerWorld.Feet, w.player.transform.position.Y, 1);

        // The pit begins three blocks ahead of the character, which is still walking with W held.
        // It is five blocks long and wide, and the d loop removes three layers, so the floor drops
        // by more than the one block that keeps contact.
        int from = (int)MathF.Floor(w.player.transform.position.Z) + 3;
        for (int x = -2; x <= 2; x++)
            for (int z = from; z <= from + 4; z++)
                for (int d = 0; d < 3; d++)
                    w.env.VoxelDestroy(new Vector3d(x + 0.5, PlayerWorld.Feet - 0.5 - d, z + 0.5));
        for (int i = 0; i < 120 && !everAirborne; i++)
        {
            w.Frames(1);
            everAirborne |= !w.player.isGrounded;
        }
        Assert.True(everAirborne);
    }

    [Fact]
    public void During_a_tutorial_step_the_joystick_turns_the_character_but_does_not_move_it()
    {
        using var w = new PlayerWorld();
        var tutorial = new GameObject("Tutorial").AddComponent<Vesk.Tutorial.TutorialManager>();
        tutorial.isTutorial = true;
        var start = w.player.transform.position;
        var yaw = w.player.transform.eulerAngles.Y;
        // D asks for a sideways move, so a turn is needed. Height is left out of the distance
        // because only horizontal travel is forbidden.
        w.Hold(KeyCode.D, 1f);
        var p = w.player.transform.position;
        Assert.True(Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(start.X, 0, start.Z)) < 0.05f);
        Assert.NotEqual(yaw, w.player.transform.eulerAngles.Y, 1);
    }
}
