/*
 * Runs ParticleSystem components on game objects under a HeadlessHost and checks that they start
 * by themselves, remove their object when done, and pass play and stop on to child effects.
 * EffectWithChild builds a parent and child with no steady emission, so the tests decide when
 * particles appear. The host is created before the objects, and Dispose resets the runtime after
 * each test.
 */
using Engine;

namespace Engine.Tests.Rendering;

public class ParticleSystemComponentTests : IDisposable
{
    public void Dispose() => EngineRuntime.Reset();

    [Fact]
    public void PlaysOnAwakeAndAnEffectSetToDestroyRemovesItsObjectWhenDone()
    {
        var host = new HeadlessHost();
        var go = new GameObject("fx");
        // The object is inactive while the effect is set up, so it cannot start playing with
        // default settings; activating it afterwards starts it with the values below.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.duration = 0.1f;
        ps.main.startLifetime = 0.3f;
        ps.main.stopAction = ParticleSystemStopAction.Destroy;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts([new Burst(0f, 12)]);
        go.SetActive(true);

        host.Step(0.02f);
        Assert.True(ps.isPlaying);
        Assert.Equal(12, ps.particleCount);
        // Room for maxParticles means the copy cannot be cut short, so the returned 12 is the full
        // live count.
        var buffer = new Particle[ps.main.maxParticles];
        Assert.Equal(12, ps.GetParticles(buffer));
        Assert.True(ps.IsAlive());

        // Half a second covers the 0.1 s duration plus the 0.3 s lifetime of the last particles.
        host.RunFor(0.5f);
        Assert.False(ps.IsAlive());
        // The local variable still holds a reference, so this comparison relies on GameObject's ==
        // treating a destroyed object as null.
        Assert.True(go == null, "the finished effect should have removed itself");
    }

    /// <summary>An effect that emits only when told, with one such child effect under it.</summary>
    private static (ParticleSystem root, ParticleSystem child) EffectWithChild(string rootName, string childName)
    {
        var root = new GameObject(rootName).AddComponent<ParticleSystem>();
        root.emission.rateOverTime = 0f;
        var child = new GameObject(childName);
        child.transform.SetParent(root.transform, false);
        var cps = child.AddComponent<ParticleSystem>();
        cps.emission.rateOverTime = 0f;
        return (root, cps);
    }

    [Fact]
    public void StopClearAndEmitWorkOnChildrenToo()
    {
        var host = new HeadlessHost();
        var (ps, cps) = EffectWithChild("fx", "sparks");
        host.Step();

        ps.Emit(5);
        cps.Emit(3);
        Assert.Equal((5, 3), (ps.particleCount, cps.particleCount));
        // The first argument extends the stop to child effects, so the child's 3 particles go as
        // well as the parent's 5.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal((0, 0), (ps.particleCount, cps.particleCount));
        Assert.False(ps.IsAlive());
        ps.Play();
        Assert.True(cps.isPlaying);
    }

    [Fact]
    public void A_muzzle_flash_played_every_shot_reaches_its_whole_tree_and_allocates_nothing()
    {
        var host = new HeadlessHost();
        var (flash, puff) = EffectWithChild("muzzle", "smoke");
        // A child hidden between shots is still played, as before.
        puff.gameObject.SetActive(false);
        host.Step();
        // One full round before measuring keeps anything allocated on first use out of the count.
        flash.Stop();
        flash.Play();
        flash.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Twenty rounds must add up to zero bytes, so even one small allocation per shot fails the
        // test.
        for (int i = 0; i < 20; i++)
        {
            flash.Play();
            _ = flash.IsAlive();
            flash.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        flash.Play();
        // The child's object is still inactive here, yet playing the parent must mark it as
        // playing too.
        Assert.True(flash.isPlaying && puff.isPlaying);
        flash.Stop();
        Assert.False(flash.isPlaying || puff.isPlaying);
    }
}
