namespace Engine;

/// <summary>
/// A load (a world entered) grows the managed heap to hold its garbage; swept, that room stays
/// with the process, resident, for the rest of the game. Whoever knows a load is over asks for
/// one full collection that compacts the heap and gives the empty room back to the system; the
/// desktop's memory module runs it at the start of the next frame (a pause of tens of
/// milliseconds, once, while the view is still filling in).
/// </summary>
public static class LoadedHeapCompaction
{
    private static int s_requested;

    /// <summary>Asks for the compaction (any thread; asking again before it ran asks once).</summary>
    public static void Request() => Volatile.Write(ref s_requested, 1);

    /// <summary>Whether one is asked for and not run yet.</summary>
    public static bool isRequested => Volatile.Read(ref s_requested) != 0;

    /// <summary>Runs the compaction when asked for; true when it did.</summary>
    public static bool RunIfRequested()
    {
        if (Interlocked.Exchange(ref s_requested, 0) == 0) return false;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return true;
    }
}
