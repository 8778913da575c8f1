using Engine;

namespace Vesk.Tests.Player;

public class PlayerMoveTests
{
    [Fact]
    public void W_walks_away_from_the_camera_and_the_model_faces_the_way_it_walks()
    {
        using var w = new PlayerWorld();
        var cam = w.player.m_Camera!.transform;
        var start = w.player.transform.position;
        var camForward = cam.forward;
        w.Hold(KeyCode.W, 1.5f);
        var moved = w.player.transform.position - start;
        moved.Y = 0;
        camForward.Y = 0;
        Assert.True(moved.Length() > 1f, $"moved {moved}");
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(camForward)) > 0.9f, $"moved {moved} camera {camForward}");
        var model = w.player.GetAnimatorModel!.transform;
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(model.forward.X, 0, model.forward.Z)), Vector3.Normalize(moved)) > 0.9f, $"model faces {model.forward}");
        // The camera stays behind the character.
        var toPlayer = w.player.transform.position - cam.position;
        toPlayer.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(toPlayer), Vector3.Normalize(camForward)) > 0.9f);
    }
}
