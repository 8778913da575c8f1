/*
 * Checks the orbit camera of a simulated player and the item use tied to it, from zoom and drag to
 * melee, scoped and vehicle attacks. Apart from the pure field-of-view rows, a test builds its own
 * PlayerWorld, drives it through Input.Feed, key presses, direct calls or the static
 * PlayerChannels, and advances it with Run (seconds) or Frames. No frame is stepped between those
 * calls, so an assertion right after a channel event sees its immediate effect, while one after
 * Run sees what the passing time did. Sword and RightDrag supply the shared item and mouse
 * gesture.
 */
using Vesk.Tests.Creatures;
using Voxels;
using Engine;
using Vesk.Controller.CameraHelper;
using Vesk.Item;

namespace Vesk.Tests.Player;

public class CameraRigTests
{
    /// <summary>
    /// From 0.5 to 1.5 the rows lie on a line of 44 degrees per unit: 36 + 44 × (1.5 − 1) = 58.
    /// Settings of 0.3 and 2 get the end values 14 and 58, but 0.1 and 0 get the 36 of setting 1,
    /// not the low end.
    /// </summary>
    [Theory]
    [InlineData(1f, 36f)]
    [InlineData(0.5f, 14f)]
    [InlineData(1.5f, 58f)]
    [InlineData(0.3f, 14f)]
    [InlineData(2f, 58f)]
    [InlineData(0.1f, 36f)]
    [InlineData(0f, 36f)]
    public void Field_of_view_from_the_setting(float percent, float fov) => Assert.Equal(fov, CameraController.FieldOfViewFor(percent), 3);

    /// <summary>
    /// Long turns take angle / speed: 180 / 600 = 0.3 s and 180 / 10 = 18 s. The angle is the short
    /// way round, so 350 to 10 is 20 degrees and 2 s. Short times are raised: 90 / 600 would be
    /// 0.15 s but gives 0.2, and 70 degrees or none gives 0.25.
    /// </summary>
    [Theory]
    // camera yaw, player yaw, speed, expected seconds
    [InlineData(0f, 0f, 10f, 0.25f)]
    [InlineData(70f, 0f, 600f, 0.25f)]
    [InlineData(180f, 0f, 600f, 0.3f)]
    [InlineData(90f, 0f, 600f, 0.2f)]
    [InlineData(180f, 0f, 10f, 18f)]
    [InlineData(350f, 10f, 10f, 2f)]
    public void Turn_time_toward_the_camera(float camYaw, float playerYaw, float speed, float seconds)
    {
        using var w = new PlayerWorld();
        w.rigCamera.speedRotate = speed;
        Assert.Equal(seconds, w.rigCamera.TurnDuration(camYaw, playerYaw), 3);
    }

    [Fact]
    public void The_screenshot_camera_draws_the_first_frame_then_keeps_its_half_second_every_15_s()
    {
        // Without the wait for start the test sees the controller's very first frame, which the
        // frame counts below depend on.
        using var w = new PlayerWorld(waitForStart: false);
        w.Frames(1);
        var shot = CameraController.api!.cameraScreenShot!.gameObject;
        // Started this frame: on for the frame's draw, off once it was drawn.
        Assert.True(shot.activeSelf);
        w.Frames(1);
        Assert.False(shot.activeSelf);
        // Collects the frame numbers at which the camera switches from off to on, so a lit stretch
        // of some 30 frames counts once.
        var onAt = new List<int>();
        bool was = false;
        // Two frames have already run, hence the start at 2. The 32 s hold switch-ons near frames
        // 900 and 1830; a third would come near 2760.
        for (int f = 2; f < 60 * 32; f++)
        {
            w.Frames(1);
            if (shot.activeSelf && !was) onAt.Add(f);
            was = shot.activeSelf;
        }
        // The counting began with the controller, the ahead frame included: 15 s on, 0.5 s lit.
        Assert.Equal(2, onAt.Count);
        Assert.InRange(onAt[0], 15 * 60 - 2, 15 * 60 + 2);
        // One period is 15 s off plus 0.5 s lit, 900 + 30 = 930 frames, with a few frames of
        // slack.
        Assert.InRange(onAt[1] - onAt[0], 15 * 60 + 28, 15 * 60 + 34);
    }

    /// <summary>
    /// Builds a right-hand melee item of the stabbing category, its fields filled in before Init
    /// runs. With no anim name the equipped pose is "idle_stabbing", and the default speed of 0.5
    /// is the base of the 0.75 expected for "AttackSpeed".
    /// </summary>
    private static MeleeCtr Sword(PlayerWorld w, string? anim = null, float speed = 0.5f)
    {
        var go = new GameObject("Sword");
        go.AddComponent<BoxCollider>();
        go.AddComponent<Rigidbody>();
        var sword = go.AddComponent<MeleeCtr>();
        sword.data = new ItemSO { id = "sword", category = TypeItem.Stabbing };
        sword.attach_slot = Attach_slot.Hand_R;
        sword.nameAnim = anim;
        sword.speedAttack = speed;
        sword.Init();
        return sword;
    }

    [Fact]
    public void On_open_ground_the_camera_looks_from_its_full_distance_over_the_head()
    {
        using var w = new PlayerWorld();
        w.Run(1.5f);
        var eye = w.player.EyePoint;
        var cam = w.player.m_Camera!.transform;
        Assert.True(eye.Y > w.player.transform.position.Y + w.player.capsuleHeight, "the crosshair line clears the character's head");
        Assert.Equal(w.player.cameraDistance, Vector3.Distance(cam.position, eye), 2);
        // Keeps the distance check above from passing with a camera that merely sits close to the
        // head.
        Assert.True(w.player.cameraDistance >= 6f);
    }

    /// <summary>Drags with the right button by <paramref name="step"/> pixels a frame for <paramref name="frames"/> frames; the yaw and pitch turned.</summary>
    private static (float yaw, float pitch) RightDrag(PlayerWorld w, Vector2 step, int frames)
    {
        float yaw = w.player.cameraX, pitch = w.player.cameraY;
        var at = new Vector2(640f, 360f);
        // A repeated drag jumps back to this point in the same frame as the press. If that jump
        // counted as dragging, 100 px would falsify the result by 20 degrees.
        Input.Feed.MousePosition = at;
        Input.Feed.SetMouseButton(1, true);
        w.Frames(2);
        for (int i = 0; i < frames; i++)
        {
            at += step;
            Input.Feed.MousePosition = at;
            w.Frames(1);
        }
        Input.Feed.SetMouseButton(1, false);
        // The angles are read ten frames after the release, so any turning that continues past it
        // is part of the result.
        w.Frames(10);
        return (ThirdPersonController.NormalizeAngle(w.player.cameraX - yaw), w.player.cameraY - pitch);
    }

    [Fact]
    public void A_right_drag_turns_the_view_a_fifth_of_a_degree_a_pixel_on_both_axes_whatever_its_speed()
    {
        using var w = new PlayerWorld();
        w.Run(1f);
        // Slow, fast and fast again: the same 100 px turn the same 20 degrees, and a sideways drag leaves the pitch alone.
        foreach (var (step, frames) in new[] { (new Vector2(2f, 0f), 50), (new Vector2(50f, 0f), 2), (new Vector2(50f, 0f), 2) })
        {
            var (yaw, pitch) = RightDrag(w, step, frames);
            Assert.InRange(yaw, 19.5f, 20.5f);
            Assert.InRange(pitch, -0.5f, 0.5f);
        }
        // Ten frames of 5 px are 50 px, so 10 degrees; moving the pointer up lowers cameraY, and
        // moving it down raises it.
        var (_, up) = RightDrag(w, new Vector2(0f, 5f), 10);
        Assert.InRange(up, -10.5f, -9.5f);
        var (_, down) = RightDrag(w, new Vector2(0f, -5f), 10);
        Assert.InRange(down, 9.5f, 10.5f);
    }

    [Fact]
    public void A_camera_pushed_within_a_metre_of_the_head_by_a_wall_hides_the_body_until_it_backs_away()
    {
        using var w = new PlayerWorld();
        w.Run(1.5f);
        var body = w.rig.GetComponentInChildren<Vesk.Character.PlayerCharacterEventAnim>(true)!.body!;
        Assert.True(body.activeSelf);
        var eye = w.player.EyePoint;
        // A wall right behind the character, on the camera's side: its face half a metre behind the eye.
        Assert.True(w.player.m_Camera!.transform.position.Z < eye.Z - 3f);
        // The centres are kept so that exactly these cells can be destroyed again in the second
        // half.
        var wall = new List<Vector3d>();
        for (int y = (int)PlayerWorld.Feet; y < (int)eye.Y + 4; y++)
            for (int x = -3; x <= 3; x++)
            {
                // For an eye at z 0.5 the centre is −0.5, so the cell spans −1 to 0 and its near
                // face lies at 0.
                var p = new Vector3d(x + 0.5, y + 0.5, MathF.Floor(eye.Z) - 0.5);
                w.env.VoxelPlace(p, FlatCreatureGenerator.Stone);
                wall.Add(p);
            }
        w.Run(0.5f);
        var near = w.player.DistanceToBody(w.player.m_Camera.transform.position);
        Assert.True(near < ThirdPersonController.NearCameraHideDistance, "camera at " + near + " m");
        Assert.False(body.activeSelf);
        Assert.True(w.player.BodyHiddenByNearCamera);

        foreach (var p in wall) w.env.VoxelDestroy(p);
        // The camera needs time to move back out before the body is shown again.
        w.Run(1.5f);
        Assert.True(body.activeSelf);
    }

    [Fact]
    public void A_wheel_notch_forward_brings_the_camera_about_three_metres_closer_and_back_moves_it_away()
    {
        using var w = new PlayerWorld();
        // A fixed start makes the expected numbers independent of the default distance: one notch
        // gives 10 − 3 = 7.
        w.player.cameraDistance = 10f;
        Input.Feed.AddScroll(new Vector2(0f, 1f));
        w.Run(1f);
        Assert.InRange(w.player.cameraDistance, 6.5f, 7.5f);
        // Continues from the 7 m just reached: two notches back give 7 + 2 × 3 = 13.
        Input.Feed.AddScroll(new Vector2(0f, -2f));
        w.Run(1f);
        Assert.InRange(w.player.cameraDistance, 12.5f, 13.5f);
    }

    [Fact]
    public void A_melee_item_idles_in_its_own_pose_and_attacks_at_one_and_a_half_times_its_speed()
    {
        using var w = new PlayerWorld();
        var sword = Sword(w);
        w.player.OnEquipItem(sword);
        var anim = w.player.GetAnimatorModel!;
        w.Frames(2);
        int attack = anim.GetLayerIndex("Attack");
        Assert.True(anim.GetCurrentAnimatorStateInfo(attack).IsName("idle_stabbing"));
        Assert.Same(sword, w.player.currentEquip);
        Assert.NotNull(sword.transform.parent);
        w.player.SetUseEquipItem(true);
        // The item's speedAttack of 0.5 times 1.5.
        Assert.Equal(0.75f, anim.GetFloat("AttackSpeed"), 3);
        Assert.True(anim.GetBool("Attacking"));
        Assert.True(sword.isUse);
        w.player.SetUseEquipItem(false);
        Assert.False(anim.GetBool("Attacking"));
        Assert.Equal(0f, anim.GetLayerWeight(attack));
    }

    [Fact]
    public void A_tap_on_the_attack_pad_uses_the_item_after_the_turn_and_lets_go_a_second_later()
    {
        using var w = new PlayerWorld();
        var sword = Sword(w);
        w.player.OnEquipItem(sword);
        w.Frames(2);
        var channel = Vesk.Content.Player.PlayerChannels.Attack;
        channel.OnTap();
        // A standing character turns toward the camera first, so the tap alone does not start the
        // item; the turn is over after 0.25 s.
        Assert.False(sword.isUse);
        w.Run(0.25f);
        Assert.True(sword.isUse);
        // A second tap inside the forced-release delay is ignored.
        channel.OnTap();
        // The use began about 0.25 s in. This run ends 0.8 s after that, the next one a full
        // second after it. Had the second tap started another turn and another delay, the item
        // would still be in use at the last check.
        w.Run(0.8f);
        Assert.True(sword.isUse);
        w.Run(0.2f);
        Assert.False(sword.isUse);
    }

    [Fact]
    public void The_forced_release_waits_in_game_time()
    {
        using var w = new PlayerWorld();
        var sword = Sword(w);
        w.player.OnEquipItem(sword);
        // While the character runs, the tap uses the item at once, without the turn a standing
        // character makes first.
        w.player.alwaysRun = true;
        w.Key(KeyCode.W, true);
        w.Run(0.3f);
        Vesk.Content.Player.PlayerChannels.Attack.OnTap();
        Assert.True(sword.isUse);
        w.Key(KeyCode.W, false);
        // Two seconds of frames at time scale 0 add no game time, so the one-second release delay
        // stands still until the scale is back at 1.
        Time.timeScale = 0f;
        w.Run(2f);
        Assert.True(sword.isUse);
        Time.timeScale = 1f;
        w.Run(1.1f);
        Assert.False(sword.isUse);
    }

    [Fact]
    public void A_scoped_shot_zooms_while_held_fires_once_on_release_and_holds_the_character_half_a_second_of_real_time()
    {
        using var w = new PlayerWorld();
        // Fills the catalogue, which the next line reads.
        Vesk.Content.Items.ItemContentModule.RegisterAll();
        var so = Vesk.Content.Items.ItemContentModule.Catalogue!.All.First(s => s.id == "sniper");
        var gun = so.prefab!.Instantiate().GetComponent<GunCtr>()!;
        gun.Init();
        Assert.True(gun.scope_avaiable);
        w.player.OnEquipItem(gun);
        w.Frames(2);
        int bullets = gun.countBullet;

        var channel = Vesk.Content.Player.PlayerChannels.Scope;
        // Pointer down followed by begin drag is how the channel reports a hold.
        channel.OnPointerDown();
        channel.OnBeginDrag();
        w.Run(1f);
        Assert.True(gun.zooming);
        Assert.True(w.rigCamera.is_scope_mode);

        // The shot and the stop both happen inside this call; no frame runs before the asserts.
        channel.OnPointerUp();
        Assert.True(w.player.forceStop);
        Assert.Equal(bullets - 1, gun.countBullet);
        // The hold counts real time: a stopped clock does not keep the character standing.
        Time.timeScale = 0f;
        // 0.4 s is short of the half second and 0.6 s is past it, both with the game clock
        // stopped.
        w.Run(0.4f);
        Assert.True(w.player.forceStop);
        w.Run(0.2f);
        Time.timeScale = 1f;
        Assert.False(w.player.forceStop);
        Assert.False(gun.zooming);
        Assert.False(w.rigCamera.is_scope_mode);
        // Counted again after the hold has ended, so a second, delayed shot would show.
        Assert.Equal(bullets - 1, gun.countBullet);
    }

    [Fact]
    public void A_hold_with_a_melee_item_uses_it_at_once_without_the_attack_view()
    {
        using var w = new PlayerWorld();
        var sword = Sword(w);
        w.player.OnEquipItem(sword);
        Vesk.Content.Player.PlayerChannels.Attack.OnBeginDrag();
        Assert.True(sword.isUse);
        // Gives the attack view a few frames in which it could wrongly switch on.
        w.Frames(5);
        Assert.False(CameraController.IsAttackMode());
        Vesk.Content.Player.PlayerChannels.Attack.OnPointerUp();
        Assert.False(sword.isUse);
    }

    [Fact]
    public void The_vehicle_gun_hold_snaps_the_camera_and_its_release_gives_back_the_camera_speed()
    {
        using var w = new PlayerWorld();
        var cam = w.rigCamera;
        // speed_mode goes from this value to 1000 during the hold, to 40 on release, and is back
        // here within 0.3 s.
        float speed = cam.speed_mode;
        var channel = Vesk.Content.Player.PlayerChannels.VehicleAttack;
        channel.OnBeginDrag();
        Assert.Equal(1000f, cam.speed_mode);
        channel.OnPointerUp();
        Assert.Equal(40f, cam.speed_mode);
        w.Run(0.3f);
        Assert.Equal(speed, cam.speed_mode);
    }

    [Fact]
    public void Using_an_item_does_nothing_while_dead()
    {
        using var w = new PlayerWorld();
        var sword = Sword(w);
        w.player.OnEquipItem(sword);
        // The sword is equipped while the character is alive, so only the use itself can be what
        // is refused.
        w.player.is_alive = false;
        w.player.SetUseEquipItem(true);
        Assert.False(sword.isUse);
        Assert.False(w.player.isUseEquip);
    }

    [Fact]
    public void Shake_moves_only_the_attack_view_and_settles_after_a_fifth_of_a_second()
    {
        using var w = new PlayerWorld();
        var cam = w.rigCamera;
        // The orbit eases in over its first 0.9 s.
        w.Run(1f);
        // Measured relative to the character, so any movement of its own drops out of the
        // comparison.
        var before = w.player.m_Camera!.transform.position - w.player.transform.position;
        cam.ShakeCamera(10f);
        // Three frames are 0.05 s, well inside the shake: the offset is already non-zero, yet the
        // orbit view must not have moved with it.
        w.Frames(3);
        Assert.NotEqual(Vector3.Zero, cam.camShakeOffset);
        var after = w.player.m_Camera.transform.position - w.player.transform.position;
        Assert.True(Vector3.Distance(before, after) < 0.01f);
        w.Run(0.3f);
        Assert.Equal(Vector3.Zero, cam.camShakeOffset);
    }
}
