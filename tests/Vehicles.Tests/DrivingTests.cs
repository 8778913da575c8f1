/*
 * Checks how a vehicle answers its controls: speed, braking, steering, leaning, tilt, height input
 * and engine start. Each test builds its own BlockWorld and vehicle, then either holds a control
 * over whole frames or calls PhysicsStep directly when the count of steps matters. Parts such as
 * wheels, a lean transform or a height control are attached to the finished vehicle, while the
 * engine sound has to be there before activation.
 */
using Engine;
using Quarn.VehicleController;

namespace Vehicles.Tests;

public class DrivingTests
{
    private static readonly Vector3 At = new(0.5f, BlockWorld.Floor, 0.5f);

    /// <summary>
    /// Signed speed along the heading: negative while the vehicle rolls backwards, which a plain
    /// magnitude would hide.
    /// </summary>
    private static float ForwardSpeed(VehicleBehaviour vb) => Vector3.Dot(vb.rb!.velocity, vb.transform.forward);

    [Fact]
    public void The_accelerator_tops_out_near_the_top_speed_and_the_vehicle_coasts_to_rest()
    {
        using var w = new BlockWorld(distance: 3);
        // Starting at z -45 leaves a long stretch of ground ahead for the six seconds of
        // acceleration. With chunks 16 cells wide, a distance of 3 spans 48 cells.
        var vb = w.Vehicle(new Vector3(0.5f, BlockWorld.Floor, -45f));
        w.Hold(6f, vb.ControlAcceleration);
        Assert.InRange(ForwardSpeed(vb), vb.MaxSpeed * 0.9f, vb.MaxSpeed * 1.05f);

        w.host.RunFor(5f);
        Assert.True(vb.CurrentSpeed < 0.05f, $"still rolling at {vb.CurrentSpeed} m/s");
    }

    [Fact]
    public void Each_request_lasts_one_physics_step()
    {
        using var w = new BlockWorld();
        var vb = w.Vehicle(At);
        vb.ControlAcceleration();
        vb.ControlTurning(1f);
        Assert.Equal(vb.settings.FullRequest, vb.RequestedSpeed);
        // Stepping by hand gives exactly one physics step. It clears the request but keeps the
        // applied values, which then fall in the second step because no new request came.
        vb.PhysicsStep(0.02f);
        Assert.Equal(0f, vb.RequestedSpeed);
        var applied = vb.AppliedSpeed;
        var turn = vb.AppliedTurn;
        Assert.True(applied > 0f && turn > 0f);
        vb.PhysicsStep(0.02f);
        Assert.True(vb.AppliedSpeed < applied && vb.AppliedTurn < turn);
    }

    [Fact]
    public void Without_a_running_engine_the_accelerator_and_reverse_do_nothing()
    {
        using var w = new BlockWorld();
        var vb = w.Vehicle(At, engineOn: false);
        Assert.False(vb.EngineRunning);
        vb.ControlAcceleration();
        vb.ControlBrake();
        Assert.Equal(0f, vb.RequestedSpeed);
    }

    [Fact]
    public void Brake_at_low_speed_stays_put_and_reverse_at_low_speed_drives_backwards()
    {
        using var w = new BlockWorld();
        var vb = w.Vehicle(At);
        // ControlBrakeOnly holds the vehicle at rest, while ControlBrake below turns into reverse
        // once the vehicle is slow.
        w.Hold(1f, vb.ControlBrakeOnly);
        Assert.Equal(At.Z, vb.transform.position.Z, 2);

        w.Hold(3f, vb.ControlBrake);
        Assert.True(ForwardSpeed(vb) < -0.6f * vb.MaxSpeed, $"reversing at only {ForwardSpeed(vb)} m/s");
    }

    [Fact]
    public void Braking_from_speed_stops_the_vehicle_without_reversing_it()
    {
        using var w = new BlockWorld();
        var vb = w.Vehicle(At);
        w.Hold(4f, vb.ControlAcceleration);
        var fast = ForwardSpeed(vb);
        // Starts at the largest float so that the first sample replaces it. The running minimum
        // catches a short backward roll that the speed at the end would miss.
        var minimum = float.MaxValue;
        w.Hold(2f, () => { vb.ControlBrakeOnly(); minimum = MathF.Min(minimum, ForwardSpeed(vb)); });
        // Guards the test itself: braking proves little unless the vehicle was really moving.
        Assert.True(fast > 8f);
        Assert.True(vb.CurrentSpeed < 0.05f, $"still rolling at {vb.CurrentSpeed} m/s");
        Assert.True(minimum > -0.05f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Steering_in_the_air_counts_only_when_the_settings_allow_it(bool turnInAir, bool turns)
    {
        using var w = new BlockWorld();
        // turnWhenStanding is on so that the lack of forward speed cannot block the steering,
        // which leaves turnInAir as the only difference between the cases.
        var settings = new VehicleBehaviourSettings { autoStart = true, turnInAir = turnInAir, turnWhenStanding = true };
        // The drop starts 49 above the floor, far more than half a second of falling covers.
        var vb = w.Vehicle(new Vector3(0.5f, 60f, 0.5f), settings);
        w.Hold(0.5f, () => vb.ControlTurning(1f));
        Assert.False(vb.OnGround);
        var yaw = vb.transform.eulerAngles.Y;
        // Euler angles wrap at 360, so a slight turn to the left reads as about 350. The upper
        // bound of 180 keeps that from passing as a right turn.
        Assert.Equal(turns, yaw > 5f && yaw < 180f);
    }

    [Fact]
    public void Steering_on_the_ground_turns_the_heading_and_the_front_wheels()
    {
        using var w = new BlockWorld();
        var vb = w.Vehicle(At);
        var wheel = BlockWorld.Point(vb.gameObject, "WheelFL", new Vector3(-0.8f, 0.4f, 1.2f), 0f);
        vb.wheels.Add(new VehicleWheel { transform = wheel, front = true });
        w.Hold(2f, () => { vb.ControlAcceleration(); vb.ControlTurning(1f); });
        var yaw = vb.transform.eulerAngles.Y;
        Assert.InRange(yaw, 20f, 359f);
        // The axle turns with the steering whatever the wheel's spin.
        var axle = Vector3.Transform(Vector3.UnitX, wheel.localRotation);
        // A yaw of 30 degrees moves the x axis to (0.87, 0, -0.5), and Atan2(0.5, 0.87) gives 30
        // back. Spin about the axle leaves this axis where it is. The extra 0.01 allows for
        // rounding.
        Assert.InRange(MathF.Atan2(-axle.Z, axle.X) * Mathx.Rad2Deg, 20f, 30.01f);
    }

    [Fact]
    public void A_two_wheeler_leans_into_its_turn()
    {
        using var w = new BlockWorld();
        var vb = w.Vehicle(At, type: VehicleType.Bike);
        vb.leanTransform = BlockWorld.Point(vb.gameObject, "Body", Vector3.Zero, 0f);
        w.Hold(2f, () => { vb.ControlAcceleration(); vb.ControlTurning(1f); });
        Assert.True(vb.CurrentLean > 5f, $"lean {vb.CurrentLean}");
        // A positive lean tips the body's top toward the right of its heading.
        var top = vb.leanTransform.TransformDirection(Vector3.UnitY);
        // A lean of 5 degrees alone gives a dot product of about 0.087, so this mainly checks the
        // direction of the lean.
        Assert.True(Vector3.Dot(top, vb.transform.right) > 0.05f);
    }

    [Fact]
    public void With_tilt_limits_of_zero_the_body_stays_upright_with_its_front_on_a_step()
    {
        using var w = new BlockWorld();
        w.Blocks(-3, 3, BlockWorld.Floor, BlockWorld.Floor, 2, 2);
        // The hull reaches z 2.45, so its front overlaps the block whose near face is at z 2.
        var vb = w.Vehicle(At);
        w.host.RunFor(1f);
        Assert.Equal(Vector3.UnitY, vb.transform.up);
    }

    [Theory]
    // pitch and roll of the ground's up (degrees), limits, expected pitch and roll
    [InlineData(30f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(30f, 0f, -10f, 10f, 10f, 0f)]
    [InlineData(-30f, 0f, -10f, 10f, -10f, 0f)]
    [InlineData(0f, 25f, -10f, 10f, 0f, 10f)]
    [InlineData(5f, 0f, -10f, 10f, 5f, 0f)]
    public void The_tilt_clamp_limits_pitch_and_roll(float pitch, float roll, float min, float max, float pitchOut, float rollOut)
    {
        // Input and expected result are built with the same Euler call, so the comparison does not
        // depend on its sign convention. A pitch of 30 with limits of -10 and 10 must give the up
        // vector of a pitch of 10.
        var up = Vector3.Transform(Vector3.UnitY, Quat.Euler(pitch, 0f, roll));
        var clamped = VehicleBehaviour.ClampTilt(up, new Vector2(min, max));
        var want = Vector3.Transform(Vector3.UnitY, Quat.Euler(pitchOut, 0f, rollOut));
        Assert.True(Vector3.Distance(want, clamped) < 1e-4f, $"{clamped} != {want}");
        // Limits of zero must give exactly the upright vector, without the tolerance used above.
        if (min == 0f && max == 0f) Assert.Equal(Vector3.UnitY, clamped);
    }

    private sealed class HeightRecorder : Behaviour, IVehicleHeightControl
    {
        public readonly List<float> inputs = new();
        public void OnUpdateHeight(float direct) => inputs.Add(direct);
    }

    [Fact]
    public void A_height_input_reaches_the_height_control_once_per_step_and_does_nothing_without_one()
    {
        using var w = new BlockWorld();
        var plain = w.Vehicle(At);
        plain.ControlHeight(1f);
        Assert.False(plain.IsChangingHeight());
        var y = plain.transform.position.Y;
        w.host.RunFor(0.5f);
        Assert.Equal(y, plain.transform.position.Y, 3);

        var heli = w.Vehicle(new Vector3(10.5f, BlockWorld.Floor, 0.5f));
        // No frame runs between adding the recorder and the two manual steps, so the list holds
        // just their calls.
        var rec = heli.gameObject.AddComponent<HeightRecorder>();
        heli.ControlHeight(1f);
        Assert.True(heli.IsChangingHeight());
        heli.PhysicsStep(0.02f);
        heli.PhysicsStep(0.02f);
        // The second step still reports, but with 0, because the first one used up the input.
        Assert.Equal([1f, 0f], rec.inputs);
    }

    /// <summary>
    /// Has no behaviour of its own; its presence on the object is what changes the engine start.
    /// </summary>
    private sealed class QuietSound : Behaviour, IVehicleEngineSound { }

    [Fact]
    public void At_start_the_engine_runs_at_once_only_without_a_sound_component()
    {
        using var w = new BlockWorld();
        var plain = w.Vehicle(At);
        Assert.True(plain.EngineRunning);

        // Built by hand because Vehicle activates the object and runs a frame, too late to add the
        // sound or subscribe to the start event.
        var root = new GameObject("Sounded");
        root.SetActive(false);
        root.AddComponent<Rigidbody>();
        root.AddComponent<QuietSound>();
        var vb = root.AddComponent<VehicleBehaviour>();
        vb.settings = new VehicleBehaviourSettings { autoStart = true };
        var starts = new List<bool>();
        vb.OnStartEngine += starts.Add;
        root.SetActive(true);
        w.host.Step();
        Assert.Equal([true], starts);
        // With a sound component the start is only announced through the event; the engine runs
        // once ApplyEngineState(true) is called.
        Assert.False(vb.EngineRunning);
        vb.ApplyEngineState(true);
        Assert.True(vb.EngineRunning);
    }
}
