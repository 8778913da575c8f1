using System.Diagnostics;

namespace Bench;

/// <summary>Timing helpers shared by the groups.</summary>
internal static class Timing
{
    /// <summary>The median wall time of <paramref name="runs"/> calls, in milliseconds.</summary>
    public static double MedianMs(int runs, Action action)
    {
        var samples = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var watch = Stopwatch.StartNew();
            action();
            samples[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(samples);
        return samples[runs / 2];
    }

    /// <summary>
    /// Processor time of the calling thread (user and system), where the system tells it (Linux:
    /// /proc/thread-self/stat, in its 1/100 s ticks); null elsewhere. Unlike wall time it hardly
    /// moves when other processes share the machine.
    /// </summary>
    public static TimeSpan? ThreadProcessorTime()
    {
        const string stat = "/proc/thread-self/stat";
        try
        {
            if (!File.Exists(stat)) return null;
            string s = File.ReadAllText(stat);
            // The name in brackets may hold spaces: the fields after it are counted from its end.
            var fields = s[(s.LastIndexOf(')') + 2)..].Split(' ');
            long ticks = long.Parse(fields[11]) + long.Parse(fields[12]);
            return TimeSpan.FromMilliseconds(ticks * 10.0);
        }
        catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
