using Engine;
using Vesk.Item;
using Vesk.Tests.Player;

namespace Vesk.Tests.Combat;

public sealed class PlayerAimTests
{
    [Fact]
    public void The_aim_point_lies_where_the_camera_centre_meets_the_world_past_the_player()
    {
        using var w = new PlayerWorld();
        var aim = w.playerObject.GetCrosshair()!;
        Assert.NotNull(aim.GetComponent<PlayerAimPoint>());
        var cam = new GameObject("TestCam").AddComponent<Camera>();
        w.rigCamera.currentCam = cam;
        var gun = new GameObject("gun").AddComponent<GunCtr>();
        gun.data = new ItemSO { id = "gun", category = TypeItem.Gun };
        w.player.currentEquip = gun;
        var p = w.player.transform.position;

        // Looking down through the player from above: the player is skipped, the ground is the aim.
        cam.transform.position = p + new Vector3(0f, 6f, 0f);
        cam.transform.rotation = Quat.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        w.Frames(2);
        cam.transform.position = p + new Vector3(0f, 6f, 0f);
        cam.transform.rotation = Quat.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        w.Frames(1);
        Assert.InRange(aim.position.Y, PlayerWorld.Feet - 0.3f, PlayerWorld.Feet + 0.3f);

        // Over the horizon nothing is met: the aim is the reach along the ray, level with the camera.
        cam.transform.rotation = Quat.LookRotation(Vector3.UnitX + Vector3.UnitY * 0.5f, Vector3.UnitY);
        w.Frames(1);
        Assert.True(aim.position.Y > cam.transform.position.Y + 20f, $"aim at {aim.position}");

        // Put away: the point rests in front of the character again.
        w.player.currentEquip = null;
        w.Frames(1);
        Assert.Equal(30f, aim.localPosition.Z, 3);
    }
}
