using System.Diagnostics;

namespace Engine.Desktop;

/// <summary>
/// Keeps the garbage between young collections small (<see cref="YoungGarbageLimit"/>), looked
/// at once a second, and compacts the heap once a load is over (<see cref="LoadedHeapCompaction"/>).
/// </summary>
public sealed class MemoryModule : IDesktopModule
{
    private readonly YoungGarbageLimit _limit = new();
    private long _next;

    public int Order => 1000;

    public void Init(DesktopHost host) { }

    public void BeforeFrame()
    {
        if (LoadedHeapCompaction.isRequested) CompactAfterLoading();
        long now = Stopwatch.GetTimestamp();
        if (now < _next) return;
        _next = now + Stopwatch.Frequency;
        _limit.Step();
    }

    private static void CompactAfterLoading()
    {
        long before = GC.GetGCMemoryInfo().TotalCommittedBytes, start = Stopwatch.GetTimestamp();
        if (!LoadedHeapCompaction.RunIfRequested()) return;
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long given = before - GC.GetGCMemoryInfo().TotalCommittedBytes;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"memory: heap compacted after loading, {given / (1024.0 * 1024.0):0.0} MiB given back in {ms:0} ms"));
    }

    public void Render() { }

    public void Shutdown() { }
}
