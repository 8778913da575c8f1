using Engine;
using Vesk.Tests.Creatures;
using Voxels;

namespace Vesk.Tests.Player;

/// <summary>The orbit camera while the character walks backward, toward whatever stands behind the camera.</summary>
public class CameraObstacleTests
{
    private static readonly Vector3[] NearPlaneCorners = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 1f, 0f), new(1f, 1f, 0f), new(0.5f, 0.5f, 0f)];

    /// <summary>Cells behind the character (it starts at x 0.5, z 0.5, feet at 31, and the camera looks along +z).</summary>
    private static IEnumerable<(int x, int y, int z)> Behind(string ground)
    {
        switch (ground)
        {
            case "wall": // six high, its face 3.5 m behind the character
                for (int y = 31; y < 37; y++) for (int x = -4; x <= 4; x++) yield return (x, y, -4);
                break;
            case "low ceiling": // two cells of headroom, so the eye point above the head lies inside it
                for (int z = -12; z <= -2; z++) for (int x = -4; x <= 4; x++) yield return (x, 33, z);
                break;
            case "hillside": // one up for one back, steeper than the camera looks down
                for (int s = 0; s < 9; s++) for (int y = 31; y <= 31 + s; y++) for (int x = -4; x <= 4; x++) yield return (x, y, -2 - s);
                break;
            case "leaves": // a bush the camera backs into: leaves are seen through but are blocks all the same
                for (int z = -6; z <= -4; z++) for (int y = 31; y <= 35; y++) for (int x = -3; x <= 3; x++) yield return (x, y, z);
                break;
        }
    }

    [Theory]
    [InlineData("open ground")]
    [InlineData("wall")]
    [InlineData("low ceiling")]
    [InlineData("hillside")]
    [InlineData("leaves")]
    public void Walking_backward_for_two_seconds_keeps_the_camera_out_of_blocks_and_the_character_in_view(string ground)
    {
        using var w = new PlayerWorld();
        var block = FlatCreatureGenerator.Stone;
        if (ground == "leaves")
        {
            block = new VoxelDefinition { name = "TestLeaves", renderType = RenderType.Cutout, opacity = 3 };
            w.env.AddVoxelDefinition(block);
        }
        foreach (var (x, y, z) in Behind(ground)) w.env.VoxelPlace(new Vector3d(x + 0.5, y + 0.5, z + 0.5), block);
        w.Run(1f);
        var camera = w.player.m_Camera!;
        var cam = camera.transform;
        int voxels = 1 << Layers.NameToLayer(VoxelEnvironment.VoxelLayerName);
        var start = w.player.transform.position;
        int inView = 0;

        w.Key(KeyCode.S, true);
        for (int frame = 0; frame < 120; frame++)
        {
            w.Frames(1);
            var feet = w.player.transform.position;
            foreach (var corner in NearPlaneCorners)
            {
                var p = camera.ViewportToWorldPoint(corner with { Z = camera.nearClipPlane });
                Assert.False(w.env.CheckCollision(w.env.ToVoxelSpace(p)), $"frame {frame}: the view at {p} cuts into a block (feet at {feet})");
            }
            if (ground == "open ground")
                Assert.Equal(w.player.cameraDistance, Vector3.Distance(cam.position, w.player.EyePoint), 2);
            // Pressed against the body the camera hides it; otherwise the head shows, with no block in between.
            if (w.player.BodyHiddenByNearCamera) continue;
            var head = feet + Vector3.UnitY * (w.player.capsuleHeight * 0.9f);
            var vp = camera.WorldToViewportPoint(head);
            Assert.True(vp.Z > 0f && vp.X is > 0f and < 1f && vp.Y is > 0f and < 1f, $"frame {frame}: the head is off screen at {vp}");
            var toHead = head - cam.position;
            Assert.False(Physics.Raycast(cam.position, toHead, toHead.Length(), voxels, QueryTriggerInteraction.Ignore), $"frame {frame}: a block hides the head from the camera at {cam.position}");
            inView++;
        }
        w.Key(KeyCode.S, false);
        var walked = start - w.player.transform.position;
        Assert.True(walked.Z > 1f, $"walked {walked}");
        // Only once the character has backed up close to the blocks is the camera pressed against it.
        Assert.True(inView > 60, $"the character was in view {inView} frames of 120");
    }
}
