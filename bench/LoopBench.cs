/*
 * Times the frame loop with 10,000 updating behaviours, then the creation and destruction of 1,000
 * template instances. The loop figure is a mean over many frames, while the other two keep the
 * fastest of 20 rounds, which leaves out rounds slowed by a collection or other work on the
 * machine.
 */
using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>Frame-loop cost with many behaviours, and template instantiation.</summary>
public sealed class LoopBench : IBenchGroup
{
    public string Name => "loop";

    /// <summary>
    /// Each callback does a single addition, so the figure mostly shows what the engine spends on
    /// calling it.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public float V;
        protected override void Update() => V += Time.deltaTime;
        protected override void FixedUpdate() => V -= Time.deltaTime * 0.5f;
    }

    private sealed class Tag : Behaviour { }

    public void Run(BenchReport report)
    {
        Log.Quiet = true;
        var host = new HeadlessHost();
        for (int i = 0; i < 10_000; i++) new GameObject("m").AddComponent<Mover>();
        // Warm-up frames, left out of the timing.
        host.Steps(60, 0.02f);
        const int frames = 300;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Step(0.02f); // one fixed step per frame
        sw.Stop();
        report.Figure("update_10k_ms", sw.Elapsed.TotalMilliseconds / frames, "ms");

        // Every instance is a root and a child with one Tag each, so a round handles 2,000
        // objects.
        var template = new Template("Thing", root =>
        {
            root.AddComponent<Tag>();
            var child = new GameObject("child");
            child.transform.SetParent(root.transform, false);
            child.AddComponent<Tag>();
        });
        EngineRuntime.Reset();
        var spawned = new GameObject[1000];
        double best = double.MaxValue, bestDestroy = double.MaxValue;
        for (int round = 0; round < 20; round++)
        {
            sw.Restart();
            for (int i = 0; i < spawned.Length; i++) spawned[i] = template.Instantiate(new Vector3(i, 0, 0), Quaternion.Identity);
            sw.Stop();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            foreach (var go in spawned) EngineObject.Destroy(go);
            // Timed together with the Destroy calls, so removal work left until the next frame is
            // counted too.
            host.Step(0.02f);
            sw.Stop();
            bestDestroy = Math.Min(bestDestroy, sw.Elapsed.TotalMilliseconds);
        }
        report.Figure("instantiate_1000_ms", best, "ms");
        report.Figure("destroy_1000_ms", bestDestroy, "ms");
    }
}
