/*
 * Checks the vehicle item itself: damage and crash, the hold over unbuilt terrain, the turret,
 * recoil, and what driving switches on and off. Damage goes in through damageReceiver, and the
 * terrain hold is stepped by hand with StepTerrainHold. The turret and the recoil move as frames
 * run. Only the tests about a driver or the aim rig seat the player; the others work on the item
 * directly.
 */
using Engine;
using Vesk.Controller;
using Vesk.Item;
using Voxels;

namespace Vesk.Tests.Vehicles;

public class VehicleItemTests
{
    /// <summary>
    /// A hit in which only the damage varies, so durability is the one thing a test changes with
    /// it.
    /// </summary>
    private static InforDamageRecieve Hit(int damage) => new(null, damage, Vector3.Zero, Vector3.Zero, 0f);

    [Theory]
    // durability 100: hits, smoke shown, crashed, durability after
    [InlineData(new[] { 49 }, false, false, 51f)]
    [InlineData(new[] { 50 }, true, false, 50f)]
    [InlineData(new[] { 50, 10 }, true, false, 40f)]
    [InlineData(new[] { 100 }, false, true, 0f)]
    [InlineData(new[] { 60, 60, 60 }, true, true, 0f)]
    public void Durability_shows_the_smoke_once_at_half_and_crashes_at_zero(int[] hits, bool smoke, bool crashed, float left)
    {
        using var v = new VehicleWorld(waitForStart: false);
        var car = v.Spawn("car");
        // Both values are set, so half is 50 and the rows hold whatever durability the vehicle
        // type has.
        car.durability = car.max_durability = 100f;
        var smokeShown = 0;
        foreach (var h in hits)
        {
            bool before = car.show_vfx_crash;
            car.damageReceiver!.AddDamage(Hit(h), false);
            // Counts changes from hidden to shown. In the row 50, 10 the smoke is already up at
            // the second hit, so the count stays at 1.
            if (!before && car.show_vfx_crash) smokeShown++;
        }
        Assert.Equal(smoke ? 1 : 0, smokeShown);
        Assert.Equal(smoke, car.vfxCrash!.activeSelf);
        Assert.Equal(crashed, car.isDie);
        // Durability stops at zero: 60, 60, 60 leaves 40, then 0, then still 0. A single hit of
        // 100 goes straight to the crash and never shows the smoke.
        Assert.Equal(left, car.durability);
        if (!crashed) return;
        v.host.RunFor(1f);
        // Still there 1 second after the crash and gone at 2.2 seconds, which brackets the 2
        // second delay.
        Assert.True(car != null);
        v.host.RunFor(1.2f);
        Assert.True(car == null, "the crashed vehicle is gone 2 s after the crash");
    }

    [Fact]
    public void A_crash_takes_the_driver_out_of_that_vehicle_only()
    {
        using var v = new VehicleWorld();
        var car = v.Spawn("car");
        var bike = v.Spawn("motorbike", x: -6.5f);
        v.player.OnDriveVehicle(car);
        v.w.Frames(2);
        Assert.True(v.player.is_drive);
        // Another vehicle crashes while the player sits in the car; the player must stay in, and
        // in the same car.
        bike.damageReceiver!.AddDamage(Hit(1000), false);
        v.w.Frames(3);
        Assert.True(v.player.is_drive);
        Assert.Same(car, v.player.vehicleDrive);
        car.damageReceiver!.AddDamage(Hit(1000), false);
        v.w.Frames(3);
        Assert.False(v.player.is_drive);
    }

    [Theory]
    // height of the body against the terrain height: held while the terrain is not built
    [InlineData(-3.9f, true)]
    [InlineData(-4f, false)]
    [InlineData(15.9f, true)]
    [InlineData(16f, false)]
    [InlineData(0f, true)]
    public void Unbuilt_terrain_holds_a_body_only_near_its_height(float above, bool held)
    {
        using var v = new VehicleWorld(waitForStart: false);
        var env = v.w.env;
        // A column far outside the painted chunks: its terrain is not ready.
        var far = env.ToSceneSpace(new Vector3d(400.5, 0, 400.5));
        // The terrain height can be asked for even where the terrain is not built, which gives the
        // hold something to measure against.
        var h = env.GetTerrainHeight(env.ToVoxelSpace(far));
        var tank = v.Spawn("tank");
        var rb = tank.rig!;
        rb.useGravity = false;
        rb.position = new Vector3(far.X, h + above, far.Z);
        // The hold applies strictly between 4 below and 16 above the terrain height: -3.9 and 15.9
        // are held, -4 and 16 are not.
        tank.StepTerrainHold();
        Assert.Equal(held, tank.isHoldingForTerrain);
        // FreezePosition covers all three axes, so the masked value is compared with the whole
        // flag and a body frozen on one axis would not pass.
        Assert.Equal(held, (rb.constraints & RigidbodyConstraints.FreezePosition) == RigidbodyConstraints.FreezePosition);
        tank.ReleaseTerrainHold();
        // Releasing leaves only the rotation frozen, whether or not the body was held before.
        Assert.Equal(RigidbodyConstraints.FreezeRotation, rb.constraints);
    }

    [Fact]
    public void A_flying_vehicle_is_never_held_while_driven_and_is_held_again_once_left()
    {
        using var v = new VehicleWorld(waitForStart: false);
        var env = v.w.env;
        var far = env.ToSceneSpace(new Vector3d(400.5, 0, 400.5));
        var heli = v.Spawn("helicopter");
        heli.SetDrive();
        // Two units above the terrain is well inside the range that holds a parked vehicle, so
        // only being driven can keep it free.
        heli.rig!.position = new Vector3(far.X, env.GetTerrainHeight(env.ToVoxelSpace(far)) + 2f, far.Z);
        heli.StepTerrainHold();
        Assert.False(heli.isHoldingForTerrain);
        heli.SetUndrive();
        heli.StepTerrainHold();
        Assert.True(heli.isHoldingForTerrain);
        // Held while parked, then driven: the hold ends at the next step, or the helicopter could never rise.
        heli.SetDrive();
        heli.StepTerrainHold();
        Assert.False(heli.isHoldingForTerrain);
        Assert.NotEqual(RigidbodyConstraints.FreezePosition, heli.rig!.constraints & RigidbodyConstraints.FreezePosition);
    }

    [Fact]
    public void The_aim_rig_is_made_once_per_vehicle_and_the_turret_follows_it_while_firing()
    {
        using var v = new VehicleWorld();
        var tank = v.Spawn("tank");
        v.player.OnDriveVehicle(tank);
        v.w.Frames(2);
        var rig = tank.targetRotateAttack;
        Assert.NotNull(rig);
        Assert.NotNull(tank.crosshairAttack);
        v.player.SetUndrive();
        v.w.Frames(10);
        v.player.OnDriveVehicle(tank);
        v.w.Frames(2);
        Assert.Same(rig, tank.targetRotateAttack);

        // Turn the aim pivot right and fire: the turret turns toward the crosshair.
        rig!.transform.parent!.localRotation = Quat.Euler(0f, 40f, 0f);
        tank.OnSetMainGunFire(true);
        v.w.Frames(2);
        // DeltaAngle gives the shortest signed turn, so a tank at 350 and a turret at 30 count as
        // 40 degrees apart, not 320.
        var yaw = Mathx.DeltaAngle(tank.transform.eulerAngles.Y, tank.trsGroupHori!.eulerAngles.Y);
        Assert.InRange(yaw, 25f, 45f);
        tank.OnSetMainGunFire(false);
    }

    [Fact]
    public void The_turret_does_not_turn_toward_a_crosshair_straight_above_it()
    {
        using var v = new VehicleWorld(waitForStart: false);
        var tank = v.Spawn("tank");
        var mark = new GameObject("Above").transform;
        // Straight above the turret there is no horizontal direction to turn to, so its rotation
        // has to stay exactly as it was.
        mark.position = tank.trsGroupHori!.position + new Vector3(0f, 10f, 0f);
        tank.crosshairAttack = mark;
        var before = tank.trsGroupHori.rotation;
        // The turret follows the crosshair while the gun is in use. Without this it would stand
        // still anyway and the test would prove nothing.
        tank.mainGun!.isUse = true;
        v.w.Frames(1);
        Assert.Equal(before, tank.trsGroupHori.rotation);
    }

    [Fact]
    public void Recoil_starts_from_the_rest_position_so_fast_fire_never_walks_the_gun_back()
    {
        using var v = new VehicleWorld(waitForStart: false);
        var tank = v.Spawn("tank");
        var gun = tank.mainGun!.transform;
        var rest = gun.localPosition.Z;
        // A new shot comes every 2 frames. If each recoil started from where the gun was at that
        // moment, the shifts would add up and leave the range below.
        for (int i = 0; i < 12; i++)
        {
            tank.OnMainGunShooting();
            v.w.Frames(2);
            Assert.InRange(gun.localPosition.Z, rest - tank.recoilDistance - 1e-3f, rest + 0.1f);
        }
        v.host.RunFor(1f);
        Assert.Equal(rest, gun.localPosition.Z, 3);
    }

    [Fact]
    public void Without_recoil_a_shot_still_shakes_the_camera()
    {
        using var v = new VehicleWorld();
        var tank = v.Spawn("tank");
        // Zero distance means there is no recoil to play, and the shake must not depend on one
        // being played.
        tank.recoilDistance = 0f;
        var gun = tank.mainGun!.transform;
        var rest = gun.localPosition;
        tank.OnMainGunShooting();
        v.w.Frames(1);
        Assert.Equal(rest, gun.localPosition);
        Assert.True(v.w.Logged("[CameraController] shake 1"));
    }

    [Fact]
    public void Driving_a_flying_vehicle_switches_its_item_collider_and_gravity_off_and_leaving_back_on()
    {
        using var v = new VehicleWorld(waitForStart: false);
        var heli = v.Spawn("helicopter");
        heli.SetDrive();
        Assert.False(heli.colliderDetect!.enabled);
        Assert.False(heli.rig!.useGravity);
        Assert.True(heli.equiped);
        // Leaving must undo each of the three switches, or the parked helicopter would keep
        // floating with its item collider off.
        heli.SetUndrive();
        Assert.True(heli.colliderDetect.enabled);
        Assert.True(heli.rig.useGravity);
        Assert.False(heli.equiped);
    }
}
