using System.Diagnostics.Tracing;
using Engine;

namespace Bench;

/// <summary>
/// Where a path's main-thread allocations come from: the runtime's allocation ticks (one about
/// every 100 KB allocated) on the main thread counted by type, and the bytes each frame section,
/// behaviour step and routine allocated (<see cref="FrameTrace.countBytes"/>; inclusive, so
/// sections nest). On with VESK_BENCH_ALLOCS=1; printed to stderr.
/// </summary>
internal sealed class AllocationTicks : EventListener
{
    private readonly Dictionary<string, long> _bytes = new();
    private readonly long[] _sections = new long[FrameTrace.MaxBuckets];
    // On Linux the main thread's id is the process id.
    private readonly long _mainThread = Environment.ProcessId;
    private readonly bool _ownsTrace;
    public volatile bool counting;

    private AllocationTicks()
    {
        // The frame trace's timing (VESK_BENCH_TRACE) keeps its ticks; otherwise its sums are bytes.
        _ownsTrace = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("VESK_BENCH_TRACE"));
        if (_ownsTrace) FrameTrace.countBytes = FrameTrace.enabled = true;
    }

    public static AllocationTicks? StartIfAsked() =>
        Environment.GetEnvironmentVariable("VESK_BENCH_ALLOCS") == "1" ? new AllocationTicks() : null;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!counting || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        if (e.OSThreadId != _mainThread) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        int a = e.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
        if (i < 0) return;
        string type = e.Payload[i] as string ?? "?";
        long amount = a >= 0 && e.Payload[a] is ulong u ? (long)u : 100_000;
        lock (_bytes) _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
    }

    /// <summary>After a frame is presented: adds its section bytes while counting, and clears them.</summary>
    public void Frame()
    {
        if (!_ownsTrace) return;
        if (counting)
        {
            var frame = FrameTrace.frameTicks;
            for (int b = 0; b < frame.Length; b++) _sections[b] += frame[b];
        }
        FrameTrace.NextFrame();
    }

    public void Print(string label, int frames)
    {
        lock (_bytes)
        {
            Console.Error.WriteLine($"allocations on {label} (main thread, {frames} frames):");
            foreach (var (type, bytes) in _bytes.OrderByDescending(kv => kv.Value).Take(15))
                Console.Error.WriteLine($"  {bytes / 1024,8} KiB  {type}");
            _bytes.Clear();
        }
        if (!_ownsTrace) return;
        Console.Error.WriteLine($"bytes by section on {label} (inclusive):");
        int n = Math.Max(1, frames);
        foreach (int b in Enumerable.Range(0, FrameTrace.count).Where(b => _sections[b] > 0).OrderByDescending(b => _sections[b]).Take(40))
            Console.Error.WriteLine($"  {_sections[b],10} B  {_sections[b] / (double)n,9:0.0} B/frame  {FrameTrace.NameOf(b)}");
        Array.Clear(_sections);
    }
}
