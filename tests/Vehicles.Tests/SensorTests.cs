/*
 * Checks which obstacles the vehicle's sensors report and that the vehicle climbs a low step. Most
 * tests place blocks at set distances and call CheckSensors by hand, then read the forward and
 * reverse flags; the last one drives over a step with whole frames.
 */
using Engine;
using Quarn;
using Quarn.VehicleController;

namespace Vehicles.Tests;

public class SensorTests
{
    private static readonly Vector3 At = new(0.5f, BlockWorld.Floor, 0.5f);

    [Theory]
    // sensor height above the floor, wall height in blocks, counts as a step
    [InlineData(0.49f, 1, false)]
    [InlineData(0.5f, 1, true)]
    [InlineData(1.5f, 2, true)]
    [InlineData(1.51f, 2, false)]
    public void A_hit_counts_between_half_a_block_and_one_and_a_half_above_the_floor(float sensorHeight, int wallBlocks, bool counts)
    {
        using var w = new BlockWorld();
        // The front sensor sits at z 2.45 and looks 1.5 ahead: the wall's face is at z 3.
        w.Blocks(-2, 2, BlockWorld.Floor, BlockWorld.Floor + wallBlocks - 1, 3, 3);
        // The upper ray, 0.7 above the sensor, clears the wall in every case: 0.5 + 0.7 is over
        // one block and 1.5 + 0.7 over two. So only the sensor's own height decides.
        var vb = w.Vehicle(At, sensorHeight: sensorHeight);
        vb.sensorController!.CheckSensors();
        Assert.Equal(counts, vb.sensorController.ObstacleDetectedForward);
        Assert.False(vb.sensorController.ObstacleDetectedReverse);
    }

    [Fact]
    public void A_block_above_a_sensor_ends_the_check_for_the_sensors_after_it()
    {
        using var w = new BlockWorld();
        w.Blocks(-2, 2, BlockWorld.Floor, BlockWorld.Floor, 3, 3);      // a step ahead
        w.Blocks(-2, 2, BlockWorld.Floor, BlockWorld.Floor, -3, -3);    // a step behind
        // Both sensors are 0.55 from their step, at z 2.45 and -1.45. The upper rays run 1.3 above
        // the floor, over the one-block steps.
        var vb = w.Vehicle(At, sensorHeight: 0.6f);
        vb.sensorController!.CheckSensors();
        Assert.True(vb.sensorController.ObstacleDetectedForward);
        Assert.True(vb.sensorController.ObstacleDetectedReverse);

        // A second block on the front step, level with the ray 0.7 above the sensor.
        w.Blocks(-2, 2, BlockWorld.Floor + 1, BlockWorld.Floor + 1, 3, 3);
        vb.sensorController.CheckSensors();
        Assert.False(vb.sensorController.ObstacleDetectedForward);
        // Vehicle adds the front sensor first, so its blocked ray ends the check before the rear
        // one is reached. The flag from the earlier check does not linger either.
        Assert.False(vb.sensorController.ObstacleDetectedReverse);
    }

    [Fact]
    public void A_sensor_across_the_vehicle_sets_neither_flag()
    {
        using var w = new BlockWorld();
        w.Blocks(2, 2, BlockWorld.Floor, BlockWorld.Floor, -2, 2);
        var vb = w.Vehicle(At, sensorHeight: 0.6f);
        // The sensor sits at x 1.3 and faces +x, so the block's face at x 2 is well within range.
        // The flags stay false because of the direction, not for want of a hit.
        var side = BlockWorld.Point(vb.gameObject, "SensorSide", new Vector3(0.8f, 0.6f, 0f), 90f);
        vb.sensorController!.sensors.Clear();
        vb.sensorController.sensors.Add(new VehicleSensor { sensorTransform = side, range = 1.5f });
        vb.sensorController.CheckSensors();
        Assert.False(vb.sensorController.ObstacleDetectedForward);
        Assert.False(vb.sensorController.ObstacleDetectedReverse);
    }

    [Fact]
    public void Standing_still_never_lifts_and_driving_climbs_a_one_block_step()
    {
        using var w = new BlockWorld();
        w.Blocks(-3, 3, BlockWorld.Floor, BlockWorld.Floor, 4, 30);
        var vb = w.Vehicle(At);
        w.host.RunFor(1.5f);
        Assert.Equal(BlockWorld.Floor, vb.transform.position.Y, 2);

        w.Hold(4f, vb.ControlAcceleration);
        var p = vb.transform.position;
        // Past z 8 the hull's rear end is beyond 6, so the whole vehicle is over the step that
        // begins at z 4.
        Assert.True(p.Z > 8f, $"the vehicle got no further than z {p.Z}");
        Assert.Equal(BlockWorld.Floor + 1, p.Y, 1);
    }
}
