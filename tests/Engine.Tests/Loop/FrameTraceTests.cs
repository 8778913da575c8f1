/*
 * Checks that the frame trace, when it counts allocated bytes, charges a section for the work done
 * inside it but not for the strings the trace makes to name new buckets. The test nests first-seen
 * names inside an outer section and expects zero, then allocates an array there and expects its
 * size.
 */
using Engine;

namespace Engine.Tests.Loop;

public sealed class FrameTraceTests
{
    private static void NothingToDo() { }

    [Fact]
    public void Counting_bytes_leaves_out_what_the_trace_spends_naming_its_buckets()
    {
        bool was = FrameTrace.enabled, counted = FrameTrace.countBytes;
        FrameTrace.enabled = FrameTrace.countBytes = true;
        FrameTrace.NextFrame();
        try
        {
            int outer = FrameTrace.Section("test: around first-named steps");
            // A call, a routine kind and a prefixed name the trace has not seen: each is named inside.
            var call = new Action(NothingToDo);
            var steps = new FirstSeenSteps();
            // A new Guid cannot have been named earlier in the run, so the name must be built
            // inside the outer section.
            string unseen = Guid.NewGuid().ToString("N");
            long around = FrameTrace.Begin();
            long step = FrameTrace.Begin();
            FrameTrace.EndCall(call, step);
            step = FrameTrace.Begin();
            FrameTrace.EndRoutine(steps, step);
            int named = FrameTrace.Section("test: named ", unseen);
            FrameTrace.End(outer, around);
            Assert.Equal(0, FrameTrace.frameTicks[outer]);
            Assert.Equal(0, FrameTrace.frameTicks[named]);

            // What a step allocates still counts.
            around = FrameTrace.Begin();
            var made = new byte[100];
            FrameTrace.End(outer, around);
            // While bytes are counted, frameTicks holds bytes. The array takes 100 plus its object
            // header, hence the room above 100.
            Assert.InRange(FrameTrace.frameTicks[outer], 100, 200);
            GC.KeepAlive(made);
        }
        finally
        {
            // The trace switches are static, so they are put back even when an assert throws, and
            // a new frame drops the test's counts.
            FrameTrace.enabled = was;
            FrameTrace.countBytes = counted;
            FrameTrace.NextFrame();
        }
    }

    private sealed class FirstSeenSteps { }
}
