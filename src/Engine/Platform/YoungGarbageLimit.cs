namespace Engine;

/// <summary>
/// Collects the youngest generation once <see cref="limitBytes"/> have been allocated since the
/// last collection of it. The runtime sizes that generation from the processor's cache (about
/// 17 MiB with a 32 MiB cache), so a game that allocates a few KiB a second keeps minutes of
/// garbage, and its resident memory climbs all that time; collecting after a little keeps it at
/// what is alive. A collection of so little pauses for a millisecond or two.
/// </summary>
public sealed class YoungGarbageLimit
{
    public long limitBytes = 2L << 20;

    private long _allocatedAtCollection = -1;
    private int _collections = -1;

    /// <summary>Collects when due; true when it did.</summary>
    public bool Step()
    {
        if (!Due(GC.GetTotalAllocatedBytes(false), GC.CollectionCount(0))) return false;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true, compacting: false);
        _collections = GC.CollectionCount(0);
        return true;
    }

    /// <summary>
    /// Whether a collection is due, given the bytes allocated so far and the young collections
    /// made so far: any collection since the last call (the runtime's own too) starts the count again.
    /// </summary>
    internal bool Due(long allocated, int collections)
    {
        if (collections != _collections || _allocatedAtCollection < 0)
        {
            _collections = collections;
            _allocatedAtCollection = allocated;
            return false;
        }
        if (allocated - _allocatedAtCollection < limitBytes) return false;
        _allocatedAtCollection = allocated;
        return true;
    }
}
