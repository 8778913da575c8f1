/*
 * Builds the player rig through PlayerWorld with its default wait for a grounded player, then
 * checks that it rests at ground height with its camera, animator and the two static instances
 * set.
 */
using Engine;

namespace Vesk.Tests.Player;

public class PlayerStartTests
{
    [Fact]
    public void Rig_starts_frozen_then_stands_on_the_ground_with_its_camera_set()
    {
        using var w = new PlayerWorld();
        Assert.True(w.player.isReady);
        Assert.Equal(PlayerWorld.Feet, w.player.transform.position.Y, 2);
        Assert.NotNull(w.player.m_Camera);
        Assert.NotNull(w.player.setCamera);
        Assert.NotNull(Vesk.Controller.CameraHelper.CameraController.api);
        Assert.NotNull(w.player.GetAnimatorModel);
        Assert.Same(w.player, ThirdPersonController.instance);
        Assert.Same(w.playerObject, PlayerObject.instance);
    }
}
