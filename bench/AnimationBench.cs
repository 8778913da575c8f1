using System.Diagnostics;
using Engine;
using Vesk.Content.Figures;

namespace Bench;

/// <summary>
/// The animation step for a crowd: 100 humanoids (17 bones, two layers), walking and running at
/// different speeds, a third of them cross-fading now and then, half with the attack layer on.
/// </summary>
public sealed class AnimationBench : IBenchGroup
{
    public string Name => "animation";

    public void Run(BenchReport report)
    {
        var host = new HeadlessHost();
        AnimatorStateBehaviours.Register("RandomAnimStabbing", () => new PickStab());
        var animators = new List<Animator>();
        for (var i = 0; i < 100; i++)
        {
            var go = new GameObject("Figure" + i);
            go.transform.position = new Vector3(i % 10 * 2f, 0f, i / 10 * 2f);
            var a = Figure.Build(i % 2 == 0 ? FigureKind.Male : FigureKind.Female, go);
            go.AddComponent<BenchRelay>();
            a.SetFloat("Forward", 0.3f + 0.7f * (i % 7) / 6f);
            a.SetFloat("Turn", (i % 5 - 2) * 0.3f);
            if (i % 2 == 0)
            {
                a.SetLayerWeight(1, 1f);
                a.Play(i % 4 == 0 ? "idle_gun" : "idle_stabbing", 1);
                a.SetBool("Attacking", i % 4 != 0);
            }
            animators.Add(a);
        }
        var system = EngineLoop.GetSystem<AnimationSystem>()!;
        host.Steps(120);

        const int frames = 600;
        var samples = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (var f = 0; f < frames; f++)
        {
            // Every 10 frames some figures jump, land or shoot, so fades and events are part of the cost.
            if (f % 10 == 0)
                for (var i = f / 10 % 3; i < animators.Count; i += 3)
                {
                    var a = animators[i];
                    a.SetBool("OnGround", f % 20 != 0);
                    if (i % 4 == 0) a.Play("atk_shot", 1, 0f);
                }
            host.Step(1f / 60f);
            sw.Restart();
            system.Animate();
            samples[f] = sw.Elapsed.TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(samples);
        report.Figure("figures_100_ms_per_frame", samples.Average(), "ms");
        report.Figure("figures_100_ms_p95", samples[(int)(frames * 0.95)], "ms");
        report.Figure("bones_per_figure", animators[0].GetComponent<Rig>()!.bones.Count, "bones");
        report.Figure("alloc_per_frame", allocated / (double)frames / 2.0, "bytes");
    }
}

/// <summary>Draws the stabbing pose like the game's state behaviour does.</summary>
internal sealed class PickStab : AnimatorStateBehaviour
{
    private int _next;
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetInteger("Melee_type", _next++ % 3);
}

/// <summary>Answers the humanoid's relay events the way the game's relay component does, at no cost.</summary>
internal sealed class BenchRelay : Behaviour
{
    public int calls;
    public void StartDamageEvent(int index) => calls += index + 1;
    public void EndDamageEvent(int index) => calls += index + 1;
    public void EndAnimAttackMelee() => calls++;
}
