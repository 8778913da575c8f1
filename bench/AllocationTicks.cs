using System.Diagnostics.Tracing;

namespace Bench;

/// <summary>
/// Where a path's allocations come from, roughly: the runtime's allocation ticks (one about
/// every 100 KB allocated) counted by type. On with VESK_BENCH_ALLOCS=1; printed to stderr.
/// </summary>
internal sealed class AllocationTicks : EventListener
{
    private readonly Dictionary<string, long> _bytes = new();
    public volatile bool counting;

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
        string type = e.Payload[i] as string ?? "?";
        long amount = a >= 0 && e.Payload[a] is ulong u ? (long)u : 100_000;
        lock (_bytes) _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
    }

    public void Print(string label)
    {
        lock (_bytes)
        {
            Console.Error.WriteLine($"allocations on {label}:");
            foreach (var (type, bytes) in _bytes.OrderByDescending(kv => kv.Value).Take(15))
                Console.Error.WriteLine($"  {bytes / 1024,8} KiB  {type}");
            _bytes.Clear();
        }
    }
}
