using System.Diagnostics.Tracing;
using Engine;

namespace Bench;

/// <summary>
/// Where a path's allocations come from: the runtime's allocation ticks (one about every 100 KB
/// allocated) counted by type and allocating thread, and the bytes each main-thread frame section,
/// behaviour step and routine allocated (<see cref="FrameTrace.countBytes"/>; inclusive, so
/// sections nest). On with VESK_BENCH_ALLOCS=1; printed to stderr.
/// </summary>
internal sealed class AllocationTicks : EventListener
{
    private readonly Dictionary<string, long> _bytes = new();
    private readonly long[] _sections = new long[FrameTrace.MaxBuckets];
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
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        int a = e.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
        if (i < 0) return;
        int id = e.PayloadNames?.IndexOf("TypeID") ?? -1;
        string type = (TypeName(id >= 0 ? e.Payload[id] : null) ?? e.Payload[i] as string ?? "?") + " on " + ThreadName(e.OSThreadId);
        long amount = a >= 0 && e.Payload[a] is ulong u ? (long)u : 100_000;
        lock (_bytes) _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
    }

    private readonly Dictionary<long, string> _threads = new();

    /// <summary>The full name of the allocated type (closures and iterators show their declaring type).</summary>
    private static string? TypeName(object? handle)
    {
        nint h = handle switch { nint p => p, ulong u => (nint)u, long l => (nint)l, _ => 0 };
        if (h == 0) return null;
        try { return Type.GetTypeFromHandle(RuntimeTypeHandle.FromIntPtr(h))?.FullName; }
        catch (ArgumentException) { return null; }
    }

    /// <summary>The allocating thread's name as the system knows it, so workers' garbage shows apart from the frame's.</summary>
    private string ThreadName(long osThread)
    {
        lock (_threads)
        {
            if (_threads.TryGetValue(osThread, out var name)) return name;
            try { name = File.ReadAllText($"/proc/self/task/{osThread}/comm").Trim(); }
            catch (IOException) { name = $"thread {osThread}"; }
            catch (UnauthorizedAccessException) { name = $"thread {osThread}"; }
            _threads[osThread] = name;
            return name;
        }
    }

    /// <summary>
    /// Counts from the next frame: the path starts mid-frame, and that frame's sections so far
    /// (the path's own start, which reads the processor time and marks the trace) are not the path's.
    /// </summary>
    public void StartCounting() => _startPending = true;

    private bool _startPending;

    /// <summary>After a frame is presented: adds its section bytes while counting, and clears them.</summary>
    public void Frame()
    {
        if (_startPending)
        {
            _startPending = false;
            counting = true;
            _lastFrameBytes = FrameTrace.AllocatedBytesOfThread();
            if (_ownsTrace) FrameTrace.NextFrame();
            return;
        }
        if (!_ownsTrace) return;
        long now = FrameTrace.AllocatedBytesOfThread();
        if (counting) _wholeFrames += now - _lastFrameBytes;
        _lastFrameBytes = now;
        if (counting)
        {
            var frame = FrameTrace.frameTicks;
            for (int b = 0; b < frame.Length; b++) _sections[b] += frame[b];
        }
        FrameTrace.NextFrame();
    }

    // Main-thread bytes from one presented frame to the next, to hold the sections against.
    private long _lastFrameBytes, _wholeFrames;

    public void Print(string label, int frames)
    {
        lock (_bytes)
        {
            Console.Error.WriteLine($"allocations on {label} ({frames} frames, by type and thread):");
            foreach (var (type, bytes) in _bytes.OrderByDescending(kv => kv.Value).Take(40))
                Console.Error.WriteLine($"  {bytes / 1024,8} KiB  {type}");
            _bytes.Clear();
        }
        if (!_ownsTrace) return;
        Console.Error.WriteLine($"bytes by section on {label} (inclusive):");
        int n = Math.Max(1, frames);
        Console.Error.WriteLine($"  {_wholeFrames,10} B  {_wholeFrames / (double)n,9:0.0} B/frame  whole frames");
        _wholeFrames = 0;
        foreach (int b in Enumerable.Range(0, FrameTrace.count).Where(b => _sections[b] > 0).OrderByDescending(b => _sections[b]).Take(90))
            Console.Error.WriteLine($"  {_sections[b],10} B  {_sections[b] / (double)n,9:0.0} B/frame  {FrameTrace.NameOf(b)}");
        Array.Clear(_sections);
    }
}

/// <summary>
/// Marks where each path's counting starts and stops, for a runtime trace taken beside the bench
/// (an event pipe session with the provider "VeskBenchMark"): a trace's allocations can then be
/// read for one path's steady state alone.
/// </summary>
[System.Diagnostics.Tracing.EventSource(Name = "VeskBenchMark")]
internal sealed class BenchMarks : System.Diagnostics.Tracing.EventSource
{
    public static readonly BenchMarks Log = new();
    [System.Diagnostics.Tracing.Event(1)] public void Mark(string what) => WriteEvent(1, what);
}
