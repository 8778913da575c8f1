/*
 * Tests how the environment moves the scene back towards the origin when its distance anchor has
 * gone too far. The first test lets the host's steps trigger the shift and follows the player, a
 * registered root with a child, and the world root through a veto, a shift and a quiet step. The
 * second calls TryOriginShift directly to check handler order, the effect of a veto and the memory
 * it allocates. In both, a pre-shift handler returning false vetoes the shift.
 */
using Engine;
using Voxels;

namespace Voxels.Tests;

public class OriginShiftTests
{
    [Fact]
    public void A_vetoed_shift_is_tried_again_at_the_next_check_and_keeps_voxel_positions()
    {
        using var f = new WorldFixture();
        var env = f.env;
        var player = new GameObject("Player");
        var root = new GameObject("Content");
        var child = new GameObject("Crate");
        child.transform.SetParent(root.transform, false);
        // The offset of 1 shows that the child moves with its parent just once: the root ends at x
        // -10 and the crate at -9.
        child.transform.localPosition = new Vector3(1, 0, 0);
        env.distanceAnchor = player.transform;
        env.enableOriginShift = true;
        env.originShiftThreshold = 100;
        Assert.True(env.RegisterTransformForOriginShift(root.transform));
        Assert.False(env.RegisterTransformForOriginShift(root.transform)); // held already
        Assert.False(env.RegisterTransformForOriginShift(player.transform)); // the anchor's root moves anyway
        Assert.False(env.RegisterTransformForOriginShift(env.worldRoot)); // under the world root

        bool veto = true;
        int asked = 0;
        var shifts = new List<Vector3>();
        // The handler reads the captured veto flag on each call, so changing the flag later is
        // enough to let the next check through.
        env.OnOriginPreShift += s => { asked++; return !veto; };
        env.OnOriginPostShift += shifts.Add;

        player.transform.position = new Vector3(150, 30, -20);
        root.transform.position = new Vector3(140, 0, -10);
        // Taken before any shift, as the value that must survive it: scene position and world root
        // move by the same amount, so the voxel position stays put.
        var playerVoxel = env.ToVoxelSpace(player.transform.position);
        f.host.Step();
        Assert.Equal(1, asked);
        Assert.Empty(shifts);
        Assert.Equal(new Vector3(150, 30, -20), player.transform.position);

        veto = false;
        f.host.Step();
        Assert.Equal(2, asked);
        // The shift takes the anchor's x and z but leaves height out, so the player keeps y 30.
        Assert.Equal(new[] { new Vector3(150, 0, -20) }, shifts);
        Assert.Equal(new Vector3(0, 30, 0), player.transform.position);
        Assert.Equal(new Vector3(-10, 0, 10), root.transform.position);
        Assert.Equal(new Vector3(-9, 0, 10), child.transform.position);
        Assert.Equal(playerVoxel, env.ToVoxelSpace(player.transform.position));
        Assert.Equal(new Vector3(-150, 0, 20), env.worldRoot!.position);

        f.host.Step();
        Assert.Single(shifts); // near the origin again: no further shift
    }

    [Fact]
    public void A_shift_vetoed_frame_after_frame_asks_every_handler_in_order_and_allocates_nothing()
    {
        using var f = new WorldFixture();
        var env = f.env;
        // Room for 64 entries keeps the list from growing, and so allocating, while the 21 vetoed
        // calls are recorded.
        var asked = new List<int>(64);
        bool firstVetoes = true;
        OriginPreShiftHandler first = _ => { asked.Add(1); return !firstVetoes; };
        OriginPreShiftHandler second = _ => { asked.Add(2); return true; };
        OriginPreShiftHandler left = _ => { asked.Add(3); return true; };
        env.OnOriginPreShift += first;
        env.OnOriginPreShift += left;
        env.OnOriginPreShift += second;
        // Removing the handler from the middle must leave the other two in their order of
        // subscription.
        env.OnOriginPreShift -= left;

        var shift = new Vector3(1200, 0, 0);
        // This call runs before the byte count is read, so one-time setup costs stay out of the
        // measurement.
        Assert.False(env.TryOriginShift(shift));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Assert.False(env.TryOriginShift(shift));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One call before the measurement and 20 inside it make 21, with no 2 among them.
        Assert.Equal(Enumerable.Repeat(1, 21), asked); // a veto stops the asking

        asked.Clear();
        firstVetoes = false;
        Assert.True(env.TryOriginShift(shift));
        Assert.Equal(new[] { 1, 2 }, asked);
        // The 21 vetoed tries are not counted as shifts.
        Assert.Equal(1, env.originShiftCount);
    }
}
