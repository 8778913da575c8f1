using System.Globalization;
using System.Text;
using Engine;

namespace Bench;

/// <summary>
/// What the slowest frames of a path spent their time on: with VESK_BENCH_TRACE=DIR the game
/// bench keeps every measured frame's <see cref="FrameTrace"/> sums and writes, per path, the
/// sections whose time in the slowest 5 % of frames stands out from the rest, and the slowest
/// frames one by one.
/// </summary>
internal sealed class FrameTraceLog
{
    private readonly string _dir;
    private readonly List<long[]> _rows = new();

    private static long At(long[] row, int bucket) => bucket < row.Length ? row[bucket] : 0;
    private readonly List<(double ms, int gc0, int gc1, int gc2)> _frames = new();
    private int _gc0, _gc1, _gc2;
    private bool _measuring;

    private FrameTraceLog(string dir)
    {
        _dir = dir;
        Directory.CreateDirectory(dir);
        FrameTrace.enabled = true;
    }

    public static FrameTraceLog? StartIfAsked() =>
        Environment.GetEnvironmentVariable("VESK_BENCH_TRACE") is { Length: > 0 } dir ? new FrameTraceLog(dir) : null;

    public void Begin()
    {
        _rows.Clear();
        _frames.Clear();
        _gc0 = GC.CollectionCount(0);
        _gc1 = GC.CollectionCount(1);
        _gc2 = GC.CollectionCount(2);
        _measuring = true;
    }

    /// <summary>After a frame is presented: keeps its sums when measuring, and clears them for the next.</summary>
    public void Frame(double ms)
    {
        if (_measuring)
        {
            // As long as the buckets named so far: sections named later read 0 in it.
            var row = FrameTrace.frameTicks.ToArray();
            _rows.Add(row);
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            _frames.Add((ms, g0 - _gc0, g1 - _gc1, g2 - _gc2));
            _gc0 = g0; _gc1 = g1; _gc2 = g2;
        }
        FrameTrace.NextFrame();
    }

    private readonly StringBuilder _timeline = new();
    private long _timelineStart;

    /// <summary>One line for a frame of the world's loading, in order: its time, what it held and top sections.</summary>
    public void TimelineFrame(long now, double ms, string state)
    {
        if (_timelineStart == 0) _timelineStart = now;
        double toMs = 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        var inv = CultureInfo.InvariantCulture;
        _timeline.Append(inv, $"{(now - _timelineStart) * toMs,8:0.0} {ms,7:0.0} ms  {state} ");
        var ticks = FrameTrace.frameTicks;
        foreach (int b in Enumerable.Range(0, ticks.Length).OrderByDescending(b => FrameTrace.frameTicks[b]).Take(7))
            _timeline.Append(inv, $" | {FrameTrace.NameOf(b)} {FrameTrace.frameTicks[b] * toMs:0.0}");
        _timeline.AppendLine();
        FrameTrace.NextFrame();
    }

    public void WriteTimeline(string name)
    {
        File.WriteAllText(Path.Combine(_dir, name + ".txt"), _timeline.ToString());
        _timeline.Clear();
    }

    public void Write(string name)
    {
        _measuring = false;
        int n = _frames.Count;
        if (n == 0) return;
        double toMs = 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        var order = Enumerable.Range(0, n).OrderByDescending(i => _frames[i].ms).ToArray();
        int slow = Math.Max(1, n / 20);
        int buckets = FrameTrace.count;
        var all = new double[buckets];
        var inSlow = new double[buckets];
        for (int i = 0; i < n; i++)
            for (int b = 0; b < buckets; b++) all[b] += At(_rows[i], b) * toMs;
        for (int k = 0; k < slow; k++)
            for (int b = 0; b < buckets; b++) inSlow[b] += At(_rows[order[k]], b) * toMs;
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        double meanMs = _frames.Average(f => f.ms), slowMs = order.Take(slow).Average(i => _frames[i].ms);
        sb.AppendLine(inv, $"{name}: {n} frames, mean {meanMs:0.00} ms, slowest 5 % ({slow}) mean {slowMs:0.00} ms");
        sb.AppendLine("section: mean ms in the slowest 5 % / in all frames");
        foreach (int b in Enumerable.Range(0, buckets).OrderByDescending(b => inSlow[b] / slow - all[b] / n).Take(25))
            sb.AppendLine(inv, $"  {inSlow[b] / slow,8:0.000} {all[b] / n,8:0.000}  {FrameTrace.NameOf(b)}");
        sb.AppendLine("slowest frames (index, ms, collections, top sections):");
        foreach (int i in order.Take(Math.Min(40, slow)))
        {
            var f = _frames[i];
            sb.Append(inv, $"  #{i,5} {f.ms,7:0.0} ms  gc {f.gc0}/{f.gc1}/{f.gc2} ");
            foreach (int b in Enumerable.Range(0, buckets).OrderByDescending(b => At(_rows[i], b)).Take(6))
                sb.Append(inv, $" | {FrameTrace.NameOf(b)} {At(_rows[i], b) * toMs:0.0}");
            sb.AppendLine();
        }
        File.WriteAllText(Path.Combine(_dir, name + ".txt"), sb.ToString());
        WriteSeries(name, toMs);
    }

    /// <summary>
    /// Every frame in order: its time, the present and the render modules, and what is left
    /// (the game's own work), to tell the rasteriser's variance from the game's bursts.
    /// </summary>
    private void WriteSeries(string name, double toMs)
    {
        int present = FrameTrace.Section("present");
        int render = FrameTrace.Section("render RenderModule");
        int ui = FrameTrace.Section("render DesktopUiModule");
        var sb = new StringBuilder("frame,ms,present,render,ui,rest\n");
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < _frames.Count; i++)
        {
            var r = _rows[i];
            double p = At(r, present) * toMs, g = At(r, render) * toMs, u = At(r, ui) * toMs, ms = _frames[i].ms;
            sb.Append(inv, $"{i},{ms:0.00},{p:0.00},{g:0.00},{u:0.00},{ms - p - g - u:0.00}");
            // The game's own sections that took longest in the frame.
            foreach (int b in Enumerable.Range(0, FrameTrace.count).Where(b => !FrameTrace.NameOf(b).StartsWith("render", StringComparison.Ordinal) && b != present)
                .OrderByDescending(b => At(r, b)).Take(4))
                sb.Append(inv, $",{FrameTrace.NameOf(b)} {At(r, b) * toMs:0.00}");
            sb.Append('\n');
        }
        File.WriteAllText(Path.Combine(_dir, name + ".frames.csv"), sb.ToString());
    }
}
