/*
 * Times the tween manager under three loads in turn: float tweens, transform moves and looping
 * sequences. Run starts each load, lets Settle warm it up, then times a run of Step, which drives
 * TweenManager.Update directly with a fixed time step, so no real frame loop is involved. KillAll
 * and one further update separate the loads, so that a measurement does not include the tweens of
 * the one before.
 */
using System.Diagnostics;
using Engine;
using Engine.Tweening;

namespace Bench;

/// <summary>Cost of the tween update with 10,000 running tweens, and of starting them from a warm pool.</summary>
public sealed class TweenBench : IBenchGroup
{
    public string Name => "tween";

    private const int Count = 10_000;
    private const int Frames = 300;
    private const float Dt = 1f / 60f;

    public void Run(BenchReport report)
    {
        EngineRuntime.Reset();
        var values = new float[Count];
        var setters = new Action<float>[Count];
        var getters = new Func<float>[Count];
        for (int i = 0; i < Count; i++)
        {
            // Each closure needs its own copy: the loop variable is shared, so all of them would
            // index values[Count], past the end, once the loop is over.
            int j = i;
            setters[i] = v => values[j] = v;
            getters[i] = () => values[j];
        }

        // Warm the pool and the JIT.
        StartFloats(getters, setters);
        Settle();
        Tweens.KillAll();
        Step(1);

        var sw = Stopwatch.StartNew();
        StartFloats(getters, setters);
        sw.Stop();
        report.Figure("start_10k_ms", sw.Elapsed.TotalMilliseconds, "ms");

        // A few updates pass before the baselines are read, keeping the new tweens' first-update
        // costs out of the per-frame figures.
        Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        Step(Frames);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The cost of one update of all 10,000 tweens, not of one tween: 60 ms over 300 frames
        // reports 0.2 ms.
        report.Figure("update_10k_float_ms", sw.Elapsed.TotalMilliseconds / Frames, "ms");
        report.Figure("alloc_per_frame", (double)allocated / Frames, "bytes");
        Tweens.KillAll();
        Step(1);

        var transforms = new Transform[Count];
        for (int i = 0; i < Count; i++)
        {
            transforms[i] = new GameObject("t" + i).transform;
            // Endless loops keep the load constant; a single one-second move would be over after
            // 60 updates, before measuring begins.
            transforms[i].DOMove(new Vector3(i, 1f, 2f), 1f).SetLoops(-1, LoopType.Yoyo);
        }
        Settle();
        sw.Restart();
        Step(Frames);
        sw.Stop();
        report.Figure("update_10k_move_ms", sw.Elapsed.TotalMilliseconds / Frames, "ms");
        Tweens.KillAll();
        Step(1);

        // 1,000 sequences on transforms whose moves were just killed. Join runs the scale beside
        // the first move, so a loop lasts 0.2 + 0.3 s, or 30 updates, and the timed run covers
        // about ten loops.
        for (int i = 0; i < Count / 10; i++)
        {
            var t = transforms[i];
            Tweens.Sequence()
                .Append(t.DOLocalMoveZ(1f, 0.2f))
                .Join(t.DOScale(1.2f, 0.2f))
                .AppendCallback(static () => { })
                .Append(t.DOLocalMoveZ(0f, 0.3f).SetEase(Ease.OutBack))
                .SetLoops(-1);
        }
        Settle();
        sw.Restart();
        Step(Frames);
        sw.Stop();
        report.Figure("update_1k_sequence_ms", sw.Elapsed.TotalMilliseconds / Frames, "ms");
        EngineRuntime.Reset();
    }

    private static void StartFloats(Func<float>[] getters, Action<float>[] setters)
    {
        for (int i = 0; i < Count; i++)
            Tweens.To(getters[i], setters[i], 1f, 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
    }

    /// <summary>Runs long enough for the JIT to settle on optimised code.</summary>
    private static void Settle()
    {
        Step(Frames);
        // The pause gives the runtime's background compilation time to finish, so the second run
        // already executes the optimised code.
        Thread.Sleep(200);
        Step(Frames);
    }

    private static void Step(int frames)
    {
        for (int i = 0; i < frames; i++) TweenManager.Update(Dt, Dt);
    }
}
