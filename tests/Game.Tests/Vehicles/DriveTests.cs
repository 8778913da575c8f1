/*
 * Puts the player in vehicles and checks how the drive popup, the vehicle and its body answer
 * keys, held popup buttons and the mouse. Each test builds its own VehicleWorld, spawns what it
 * needs and seats the player with OnDriveVehicle. A few frames then run before DrivePopup is read,
 * because the popup takes its input frame by frame. Getting out goes through the popup and
 * completes only at the end of a frame, so tests run frames before they look at is_drive.
 */
using Engine;
using Quarn.VehicleController;
using Vesk.Item;
using Vesk.Tests.Player;
using Vesk.UI.Drive;
using Vesk.UI.Drive.Button;

namespace Vesk.Tests.Vehicles;

public class DriveTests
{
    /// <summary>
    /// Finds a button by what it does, not by its place in the list. First throws when none
    /// matches, so a popup without the wanted button fails at the lookup.
    /// </summary>
    private static ActionDriveButton Button(UIDriveControl popup, Func<ActionDriveButton, bool> which) => popup.actionDriveButtons.First(which);

    [Fact]
    public void The_player_gets_in_drives_over_a_step_brakes_and_gets_out_with_the_keys()
    {
        using var v = new VehicleWorld();
        var env = v.w.env;
        var stone = Voxels.VoxelEnvironment.instance!.GetVoxelDefinition("CrStone")!;
        // A one-block step across the road ahead of the car.
        for (int x = -4; x <= 8; x++)
            for (int z = 18; z <= 40; z++)
                env.VoxelPlace(new Voxels.Vector3d(x + 0.5, PlayerWorld.Feet + 0.5, z + 0.5), stone);
        // At x 2.5 the car is lined up with the step, which spans x -4 to 8, and it has 12.5 units
        // of run-up before the edge at z 18.
        var car = v.Spawn("car", x: 2.5f, z: 5.5f);
        v.player.OnDriveVehicle(car);
        v.w.Frames(2);
        var popup = v.DrivePopup!;
        Assert.True(popup.is_active);
        Assert.False(popup.objRaiseLower!.activeSelf);
        Assert.False(popup.joystickAtk!.gameObject.activeSelf);

        v.w.Key(KeyCode.W, true);
        v.w.Run(4f);
        v.w.Key(KeyCode.W, false);
        var body = v.Body(car);
        // Past 22 the car is four blocks beyond the step's edge, so it has climbed up and not just
        // pushed against it.
        Assert.True(car.transform.position.Z > 22f, $"the car reached only z {car.transform.position.Z}");
        // The blocks are centred at Feet + 0.5, so their top is Feet + 1. Precision 0 compares
        // whole units and leaves room for small height differences of the body.
        Assert.Equal(PlayerWorld.Feet + 1f, car.transform.position.Y, 0);

        v.w.Key(KeyCode.Space, true);
        v.w.Run(2f);
        v.w.Key(KeyCode.Space, false);
        Assert.True(body.CurrentSpeed < 0.5f, $"still rolling at {body.CurrentSpeed}");

        v.w.Tap(KeyCode.E);
        v.w.Frames(3);
        // Leaving has to reach the player, the vehicle, the engine and the popup alike, so each
        // one's own flag is checked.
        Assert.False(v.player.is_drive);
        Assert.False(car.isDriving);
        Assert.False(body.EngineRunning);
        Assert.False(popup.is_active);
    }

    [Fact]
    public void The_E_that_gets_the_player_in_does_not_get_them_out_until_pressed_again()
    {
        using var v = new VehicleWorld();
        var tank = v.Spawn("tank");
        // The press that takes the vehicle is still down when the drive popup first reads its keys.
        v.w.Key(KeyCode.E, true);
        v.player.OnDriveVehicle(tank);
        // E stays down over these frames. A popup that read the key as held, and not as newly
        // pressed, would throw the player out here.
        v.w.Frames(3);
        v.w.Key(KeyCode.E, false);
        v.w.Frames(2);
        Assert.True(v.player.is_drive, "the entering E got the player out again");
        Assert.True(v.DrivePopup!.is_active);

        v.w.Tap(KeyCode.E);
        v.w.Frames(3);
        Assert.False(v.player.is_drive);
    }

    [Fact]
    public void Two_buttons_held_act_in_the_same_frame_and_closing_the_popup_lets_go()
    {
        using var v = new VehicleWorld();
        var car = v.Spawn("car");
        v.player.OnDriveVehicle(car);
        v.w.Frames(2);
        var popup = v.DrivePopup!;
        var body = v.Body(car);
        var accelerate = Button(popup, b => b.accelerate);
        var right = Button(popup, b => b.steerRight);
        // SetPointer(true) holds a button until something lets go of it. Both are held before a
        // frame runs, so neither can get a head start.
        accelerate.SetPointer(true);
        right.SetPointer(true);
        v.w.Frames(1);
        // Either value will do: after a single frame the speed may only be requested and not yet
        // applied.
        Assert.True(body.RequestedSpeed > 0f || body.AppliedSpeed > 0f);
        v.w.Run(1.5f);
        Assert.True(body.AppliedTurn > 1f && body.AppliedSpeed > 1f);

        popup.StopAction();
        Assert.False(accelerate.doAction);
        Assert.False(right.doAction);
        // Pressed again because StopAction has already let go of it; without this, Hide would have
        // nothing to release and the last check would prove nothing.
        accelerate.SetPointer(true);
        popup.Hide(true);
        Assert.False(accelerate.doAction);
    }

    [Fact]
    public void Get_out_twice_in_a_frame_gets_out_once_at_the_end_of_the_frame()
    {
        using var v = new VehicleWorld();
        var car = v.Spawn("car");
        v.player.OnDriveVehicle(car);
        v.w.Frames(2);
        var popup = v.DrivePopup!;
        var outs = 0;
        // The event passes false when the engine goes off, so outs counts how often the vehicle
        // was really left.
        car.VehicleBehaviour!.OnEngineStarted += on => { if (!on) outs++; };
        popup.OnGetOutVehicle();
        popup.OnGetOutVehicle();
        // Still driving straight after both calls: the request only waits for the end of the
        // frame, which is what lets the second call fold into the first.
        Assert.True(v.player.is_drive);
        v.w.Frames(1);
        Assert.False(v.player.is_drive);
        Assert.Equal(1, outs);
    }

    [Fact]
    public void A_flying_vehicle_shows_raise_and_lower_and_Space_and_Ctrl_move_it_up_and_down()
    {
        using var v = new VehicleWorld();
        var heli = v.Spawn("helicopter");
        v.player.OnDriveVehicle(heli);
        v.w.Frames(2);
        var popup = v.DrivePopup!;
        Assert.True(popup.objRaiseLower!.activeSelf);
        var y0 = heli.transform.position.Y;
        v.w.Key(KeyCode.Space, true);
        v.w.Run(2f);
        v.w.Key(KeyCode.Space, false);
        var y1 = heli.transform.position.Y;
        // More than 8 units in 2 seconds, an average climb above 4 a second.
        Assert.True(y1 > y0 + 8f, $"climbed only from {y0} to {y1}");
        v.w.Run(1f);
        // With no key held the helicopter hovers. It may sink 0.1 at most, while up to 1 unit of
        // further rise is allowed.
        Assert.InRange(heli.transform.position.Y, y1 - 0.1f, y1 + 1f);
        v.w.Key(KeyCode.LeftControl, true);
        v.w.Run(1f);
        v.w.Key(KeyCode.LeftControl, false);
        Assert.True(heli.transform.position.Y < y1 - 4f);
    }

    [Fact]
    public void An_armed_vehicle_shows_its_aim_pad_and_an_unarmed_one_never_shows_the_crosshair()
    {
        using var v = new VehicleWorld();
        var car = v.Spawn("car");
        v.player.OnDriveVehicle(car);
        v.w.Frames(2);
        var popup = v.DrivePopup!;
        // Asks for the crosshair directly; the request must have no effect on a vehicle without a
        // gun.
        popup.OnShowCrosshairAttack(true);
        Assert.False(popup.crosshair!.gameObject.activeSelf);
        // The player has to be out of the car before the tank can be taken, so the car is left and
        // some time runs first.
        v.w.Tap(KeyCode.E);
        v.w.Run(0.3f);

        var tank = v.Spawn("tank", x: -8f);
        v.player.OnDriveVehicle(tank);
        v.w.Frames(2);
        Assert.True(popup.joystickAtk!.gameObject.activeSelf);
        // No frame runs between the call and the checks, so the crosshair and the gun must switch
        // at once.
        v.player.OnVehicleAttack();
        Assert.True(popup.crosshair.gameObject.activeSelf);
        Assert.True(tank.mainGun!.isUse);
        v.player.OnVehicleStopAttack();
        Assert.False(popup.crosshair.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void A_held_button_drives_every_physics_step_whatever_the_frame_rate(float frame)
    {
        using var v = new VehicleWorld();
        var car = v.Spawn("car");
        v.player.OnDriveVehicle(car);
        v.w.Frames(2);
        Button(v.DrivePopup!, b => b.accelerate).SetPointer(true);
        // Three seconds are 180 frames at 1/60 and 60 frames at 1/20. If the button pushed once a
        // frame and not once a physics step, the two runs would end at different speeds and could
        // not both fall within 15 plus or minus 1.5.
        v.host.RunFor(3f, frame);
        // At 60 frames a second and at 20 the car is as fast after three seconds.
        Assert.InRange(v.Body(car).CurrentSpeed, 13.5f, 16.5f);
    }

    [Fact]
    public void The_left_button_held_on_the_world_fires_the_tank_and_letting_go_stops_it()
    {
        using var v = new VehicleWorld();
        var tank = v.Spawn("tank");
        v.player.OnDriveVehicle(tank);
        v.w.Run(0.5f);
        var world = new Vector2(Screen.width * 0.5f, Screen.height * 0.6f);
        Input.Feed.MousePosition = world;
        Input.Feed.SetMouseButton(0, true);
        v.w.Run(1f);
        // The mouse moves 30 pixels with the button still down; a drag must not count as letting
        // go.
        Input.Feed.MousePosition = world + new Vector2(30f, 0f);
        v.w.Run(0.5f);
        Assert.True(tank.mainGun!.isUse, "the held button did not fire the gun");
        Assert.True(v.player.IsVehicleAttack());
        Input.Feed.SetMouseButton(0, false);
        v.w.Run(0.3f);
        Assert.False(tank.mainGun.isUse);
    }
}
