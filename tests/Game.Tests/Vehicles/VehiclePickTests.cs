using Engine;
using Vesk.Utils;

namespace Vesk.Tests.Vehicles;

/// <summary>The pointer's item ray (E, a tap) finds a parked vehicle wherever its model is pointed at.</summary>
public class VehiclePickTests
{
    [Theory]
    // id, a point of the model (height over the base, place along the length)
    [InlineData("car", 0.62f, 1.8f)]
    [InlineData("car", 0.62f, -1.8f)]
    [InlineData("motorbike", 0.55f, 0.5f)]
    [InlineData("tank", 0.85f, 2.2f)]
    [InlineData("tank", 0.85f, -2.2f)]
    [InlineData("helicopter", 1.15f, 0f)]
    [InlineData("helicopter", 1.2f, 1.9f)]   // nose glass
    [InlineData("helicopter", 1.45f, -2.6f)] // tail boom
    [InlineData("helicopter", 1.9f, -4.3f)]  // fin
    public void A_side_ray_at_a_part_of_the_model_hits_the_vehicle_on_the_item_layer(string id, float y, float z)
    {
        using var v = new VehicleWorld(waitForStart: false);
        var vehicle = v.Spawn(id);
        var at = vehicle.transform.TransformPoint(new Vector3(0f, y, z));
        var hit = Physics.Raycast(new Ray(at + new Vector3(6f, 0f, 0f), -Vector3.UnitX), out var info, 20f, LayerMask.GetMask(LayerItem.LAYER_ITEM));
        Assert.True(hit, id + " missed at (" + y + ", " + z + ")");
        Assert.Same(vehicle.gameObject, info.collider!.gameObject);
    }

    [Fact]
    public void The_helicopter_tail_has_no_wall_under_it()
    {
        using var v = new VehicleWorld(waitForStart: false);
        var heli = v.Spawn("helicopter");
        var at = heli.transform.TransformPoint(new Vector3(0f, 0.5f, -3f));
        Assert.False(Physics.Raycast(new Ray(at + new Vector3(6f, 0f, 0f), -Vector3.UnitX), 20f, LayerMask.GetMask(LayerItem.LAYER_ITEM)));
    }
}
