/*
 * Covers taking a mount and being refused a vehicle. Pet spawns a pet from its registered
 * template; the ride test first tells the pet about its rider, then the controller about the pet,
 * and compares camera, body and hierarchy before, during and after the ride. The vehicle test
 * checks that a refusal comes before any state has changed.
 */
using Engine;
using Vesk.Controller.CameraHelper;
using Vesk.Item;

namespace Vesk.Tests.Player;

public class PlayerRideTests
{
    /// <summary>
    /// The templates are registered before the path is looked up, and the pet appears 2 m beside
    /// the player so that the two do not start inside each other.
    /// </summary>
    private static PetCtr Pet(PlayerWorld w, string template)
    {
        var content = Vesk.Content.Creatures.CreatureContent.Register();
        var go = Templates.Load(content.paths[template])!.Instantiate(w.player.transform.position + new Vector3(2f, 0f, 0f), Quaternion.Identity);
        return go.GetComponent<PetCtr>()!;
    }

    [Theory]
    [InlineData("PetGround")]
    [InlineData("PetFlying")]
    public void Mounting_carries_the_pet_and_lifts_the_camera_and_getting_off_puts_everything_back(string template)
    {
        using var w = new PlayerWorld();
        var pet = Pet(w, template);
        w.Frames(2);
        // The camera's follow point is the parent of objThirdPersonItem. Its offset is kept now,
        // since mounting changes its height and getting off must restore it exactly.
        var follow = CameraController.api!.objThirdPersonItem!.transform.parent!;
        var followBefore = follow.localPosition;

        pet.SetRide(w.player.gameObject, w.player.equipment);
        w.player.OnRideAnimal(pet);
        w.Run(0.5f);
        Assert.True(w.player.is_ride);
        Assert.Same(pet, w.player.animalRide);
        // The pet's kind decides the rest: a flying one puts the player in flight and turns
        // gravity off, a ground one leaves both as they were.
        Assert.Equal(template == "PetFlying", pet.is_flying);
        Assert.Equal(pet.is_flying, w.player.isFlying);
        Assert.Equal(!pet.is_flying, w.player.rb!.useGravity);
        Assert.Equal(pet.speed_ride_multi, w.player.move_speed_ride);
        Assert.Equal(pet.deviation_camera, follow.localPosition.Y, 3);
        // The holder is kept for the end, where the pet must no longer be below it.
        var holder = w.player.GetAnimatorModel!.transform.parent!;
        Assert.True(pet.transform.IsChildOf(holder), "the pet rides along under the model's holder");
        // The rider sits on the seat: the thighs of the riding pose on it, the pet under the rider.
        var model = w.player.GetAnimatorModel!.transform;
        var seat = pet.posHandle!.position;
        Assert.True(w.player.rideSeatHeight > 0.5f);
        // The model is lowered by rideSeatHeight from the seat, so that the thighs and not the
        // feet end up at the seat's height.
        Assert.Equal(seat.Y - w.player.rideSeatHeight, model.position.Y, 1);
        Assert.True(new Vector2(seat.X - model.position.X, seat.Z - model.position.Z).Length() < 0.1f, "the seat is under the rider");
        Assert.False(w.player.CanRide());

        // The pet goes where the player walks.
        var start = pet.transform.position;
        w.Hold(KeyCode.W, 1f);
        Assert.True(Vector3.Distance(start, pet.transform.position) > 0.5f);

        w.player.SetUnride();
        w.Run(0.3f);
        Assert.False(w.player.is_ride);
        Assert.Null(w.player.animalRide);
        Assert.False(w.player.isFlying);
        Assert.True(w.player.rb!.useGravity);
        // 1 is the neutral factor, so walking speed is no longer scaled by the pet's multiplier.
        Assert.Equal(1f, w.player.move_speed_ride);
        Assert.Equal(followBefore, follow.localPosition);
        Assert.False(pet.transform.IsChildOf(holder));
        Assert.True(w.player.CanRide());
    }

    [Fact]
    public void A_vehicle_without_a_body_is_refused_with_a_warning_and_nothing_changes()
    {
        using var w = new PlayerWorld();
        // Only the VehicleCtr component is added, so there is no body to drive.
        var vehicle = new GameObject("Bare cart").AddComponent<VehicleCtr>();
        var model = w.player.GetAnimatorModel!.gameObject;
        w.player.OnDriveVehicle(vehicle);
        Assert.True(w.Logged("cannot drive 'Bare cart': it has no vehicle body"));
        Assert.False(w.player.is_drive);
        Assert.Null(w.player.vehicleDrive);
        // A visible model and active gravity show that the switch to driving was not begun.
        Assert.True(model.activeSelf);
        Assert.True(w.player.rb!.useGravity);
        var start = w.player.transform.position;
        // Walking is tried as well, because flags that look right would not reveal controls left
        // blocked.
        w.Hold(KeyCode.W, 0.8f);
        var moved = w.player.transform.position - start;
        Assert.True(new Vector2(moved.X, moved.Z).Length() > 0.5f, "the player still walks");
    }
}
