using Engine;

namespace Engine.Tests.Core;

public sealed class YoungGarbageLimitTests
{
    [Fact]
    public void A_collection_is_due_once_the_limit_is_allocated_since_the_last_one_whoever_made_it()
    {
        var limit = new YoungGarbageLimit { limitBytes = 1000 };
        // (allocated so far, young collections so far, due)
        (long allocated, int collections, bool due)[] steps =
        [
            (5000, 3, false), // the first look only starts the count
            (5999, 3, false),
            (6000, 3, true),
            (6500, 3, false), // counted again from the collection asked for
            (6900, 4, false), // the runtime collected by itself: counted from here
            (7899, 4, false),
            (7900, 4, true),
        ];
        foreach (var (allocated, collections, due) in steps)
            Assert.True(due == limit.Due(allocated, collections), $"at {allocated} bytes, {collections} collections");
    }

    [Fact]
    public void Step_collects_the_young_generation_when_due()
    {
        var limit = new YoungGarbageLimit { limitBytes = 64 * 1024 };
        Assert.False(limit.Step());
        int before = GC.CollectionCount(0);
        object? keep = null;
        for (int i = 0; i < 200; i++) keep = new byte[1024];
        GC.KeepAlive(keep);
        // Unless the runtime collected meanwhile (its own count starts again), the limit does.
        bool collected = limit.Step();
        Assert.True(collected || GC.CollectionCount(0) > before);
        if (collected) Assert.True(GC.CollectionCount(0) > before);
    }
}
