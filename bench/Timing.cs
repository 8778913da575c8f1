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
}
