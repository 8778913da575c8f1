/*
 * Builds the bodies and times the load against whatever static geometry the caller has registered.
 * SpawnBodies comes first, and Measure then takes its list with the caller's rays, buffer and walk
 * callback. Measure runs an untimed settling phase, then times step, rays and overlaps separately
 * with one stopwatch and returns totals, which callers divide by Frames.
 */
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

    /// <summary>
    /// Times are milliseconds summed over the timed frames, except WorstStep, the longest single
    /// step.
    /// </summary>
    public readonly record struct Result(double Step, double WorstStep, double Rays, double Overlaps, int RayHits, int OverlapCount, long Allocated);

    /// <summary>300 bodies, walkers (capsules) and crates (boxes) alternating, placed where position says.</summary>
    public static List<Rigidbody> SpawnBodies(Random rand, Func<Vector3> position)
    {
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 300; i++)
        {
            var go = new GameObject(i % 2 == 0 ? "walker" : "crate");
            // Position is called before the crate's size is drawn; if both use the same Random,
            // this order decides the layout.
            go.transform.position = position();
            if (i % 2 == 0)
            {
                var c = go.AddComponent<CapsuleCollider>();
                c.radius = 0.3f;
                c.height = 1.8f;
                // Half the height, so the capsule's foot sits at the object's position.
                c.center = new Vector3(0, 0.9f, 0);
                c.sharedMaterial = PhysicMaterial.ZeroFriction();
            }
            else go.AddComponent<BoxCollider>().size = new Vector3(0.6f + rand.NextSingle() * 0.6f);
            var rb = go.AddComponent<Rigidbody>();
            rb.sleepThreshold = 0f; // every body works every step
            // Keeps walkers upright, while crates may tumble.
            if (i % 2 == 0) rb.constraints = RigidbodyConstraints.FreezeRotation;
            bodies.Add(rb);
        }
        return bodies;
    }

    /// <summary>
    /// Needs at least 200 bodies, and a direction for each origin.
    /// </summary>
    public static Result Measure(List<Rigidbody> bodies, Vector3[] origins, Vector3[] dirs, Collider[] overlapBuffer, Action<int> walk)
    {
        // Settle, and let the runtime compile the hot paths before timing.
        for (var f = 0; f < 300; f++)
        {
            walk(f);
            Physics.Simulate(0.02f);
            // Each frame casts a tenth of the rays: frame 3 takes 3, 13, 23 and so on, so ten
            // frames cover them all.
            for (var i = f % 10; i < origins.Length; i += 10) Physics.Raycast(origins[i], dirs[i], out _, 30f);
            for (var i = f % 10; i < 200; i += 10) Physics.OverlapSphereNonAlloc(bodies[i].position, 3f, overlapBuffer);
        }

        double step = 0, rays = 0, overlaps = 0, worstStep = 0;
        var rayHits = 0;
        var overlapCount = 0;
        var sw = new Stopwatch();
        // Clears setup and warm-up garbage so that it weighs less on the timed frames.
        GC.Collect();
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < Frames; f++)
        {
            walk(f);
            // Restarting after walk keeps its time out of the step, though its allocations still
            // count.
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
