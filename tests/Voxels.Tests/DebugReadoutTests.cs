/*
 * Steps a settled world with the debug overlay on, compares the static DebugReadout figures with
 * the environment's own values, then turns the overlay off and checks that they stop counting as
 * current.
 */
using Engine;

namespace Voxels.Tests;

public class DebugReadoutTests
{
    [Fact]
    public void With_the_overlay_on_the_world_writes_its_chunks_and_the_player_place_each_frame_and_the_figures_lapse_without_it()
    {
        using var f = new WorldFixture();
        f.Settle();
        var player = new GameObject("player");
        player.transform.position = new Vector3(-20.5f, 11f, 40.25f);
        f.env.playerGameObject = player;
        try
        {
            Debug.overlay = true;
            f.host.Step();
            Assert.True(DebugReadout.worldIsCurrent);
            Assert.Equal(f.env.chunksMeshed, DebugReadout.chunksMeshed);
            Assert.Equal(f.env.pendingMeshCount, DebugReadout.chunksWaiting);
            var p = f.env.ToVoxelSpace(player.transform.position);
            Assert.Equal(p.x, DebugReadout.x, 3);
            Assert.Equal(p.z, DebugReadout.z, 3);
            var c = ChunkCoord.FromPosition(p);
            Assert.Equal((c.x, c.y, c.z), (DebugReadout.chunkX, DebugReadout.chunkY, DebugReadout.chunkZ));

            Debug.overlay = false;
            // Checked only after two frames, so the figures may still count as current after the
            // first.
            f.host.Steps(2);
            Assert.False(DebugReadout.worldIsCurrent);
        }
        finally
        {
            // The flag is static: without this, a failed assertion would leave the overlay on for
            // later tests.
            Debug.overlay = false;
        }
    }
}
