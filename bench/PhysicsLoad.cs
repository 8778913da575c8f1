using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>
/// The physics figure's load, shared by the groups that run it on different terrain: warm-up,
/// then timed frames of one step, 2,000 rays of 30 m and 200 sphere overlaps.
/// </summary>
internal static class PhysicsLoad
{
    public const int Frames = 300;

    public readonly record struct Result(double Step, double WorstStep, double Rays, double Overlaps, int RayHits, int OverlapCount, long Allocated);

    public static Result Measure(List<Rigidbody> bodies, Vector3[] origins, Vector3[] dirs, Collider[] overlapBuffer, Action<int> walk)
    {
        // Settle, and let the runtime compile the hot paths before timing.
        for (var f = 0; f < 300; f++)
        {
            walk(f);
            Physics.Simulate(0.02f);
            for (var i = f % 10; i < origins.Length; i += 10) Physics.Raycast(origins[i], dirs[i], out _, 30f);
            for (var i = f % 10; i < 200; i += 10) Physics.OverlapSphereNonAlloc(bodies[i].position, 3f, overlapBuffer);
        }

        double step = 0, rays = 0, overlaps = 0, worstStep = 0;
        var rayHits = 0;
        var overlapCount = 0;
        var sw = new Stopwatch();
        GC.Collect();
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < Frames; f++)
        {
            walk(f);
            sw.Restart();
            Physics.Simulate(0.02f);
            var s = sw.Elapsed.TotalMilliseconds;
            step += s;
            worstStep = Math.Max(worstStep, s);

            sw.Restart();
            for (var i = 0; i < origins.Length; i++)
                if (Physics.Raycast(origins[i], dirs[i], out _, 30f)) rayHits++;
            rays += sw.Elapsed.TotalMilliseconds;

            sw.Restart();
            for (var i = 0; i < 200; i++)
                overlapCount += Physics.OverlapSphereNonAlloc(bodies[i].position, 3f, overlapBuffer);
            overlaps += sw.Elapsed.TotalMilliseconds;
        }
        var alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        return new Result(step, worstStep, rays, overlaps, rayHits, overlapCount, alloc);
    }
}
