/*
 * Checks that a requested heap compaction runs a full garbage collection, that repeated requests
 * collapse into one, and that running it clears the request.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class LoadedHeapCompactionTests
{
    [Fact]
    public void A_request_runs_one_full_collection_and_asking_twice_before_it_runs_asks_once()
    {
        // Uses up any request left pending, so the next call must return false.
        LoadedHeapCompaction.RunIfRequested();
        Assert.False(LoadedHeapCompaction.RunIfRequested());
        int full = GC.CollectionCount(GC.MaxGeneration);
        LoadedHeapCompaction.Request();
        LoadedHeapCompaction.Request();
        Assert.True(LoadedHeapCompaction.isRequested);
        Assert.True(LoadedHeapCompaction.RunIfRequested());
        Assert.True(GC.CollectionCount(GC.MaxGeneration) > full);
        Assert.False(LoadedHeapCompaction.isRequested);
        Assert.False(LoadedHeapCompaction.RunIfRequested());
    }
}
