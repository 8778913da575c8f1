/*
 * Steps a ParticleSimulation by hand, without game objects, and checks emission, lifetimes, buffer
 * size, motion and the curves over a particle's life. Make creates a simulation with a fixed seed
 * and no steady emission, then lets the test's setup switch on what it needs. Tests call Play, add
 * particles through bursts, a rate or Emit, and advance time with Run or Step before looking at
 * the live particles.
 */
using Engine;

namespace Engine.Tests.Rendering;

public class ParticleSimulationTests
{
    private static ParticleSimulation Make(Action<ParticleSimulation> setup)
    {
        var s = new ParticleSimulation(12345);
        // Set before setup runs, so a test that wants a steady rate can still override it.
        s.emission.rateOverTime = 0f;
        setup(s);
        return s;
    }

    private static void Run(ParticleSimulation s, float seconds, float dt = 1f / 60f)
    {
        // The small margin keeps rounding in the summed time from adding a step: 0.5 s in steps of
        // 0.05 stays at ten even if the sum ends just below 0.5.
        for (float t = 0; t < seconds - 1e-5f; t += dt) s.Step(dt, Matrix4x4.Identity, Quaternion.Identity);
    }

    [Theory]
    [InlineData(0f, 30, 1, 0.01f, 0.1f, 30)]   // one burst at the start
    [InlineData(0.5f, 30, 1, 0.01f, 0.4f, 0)]  // not yet due
    [InlineData(0f, 10, 3, 0.1f, 0.35f, 30)]   // three cycles a tenth of a second apart
    [InlineData(0f, 500, 1, 0.01f, 0.1f, 200)] // capped by the maximum count
    public void BurstsFireOnTimeAndRespectTheCap(float time, int count, int cycles, float interval, float after, int expected)
    {
        var s = Make(s =>
        {
            s.main.maxParticles = 200;
            // Ten seconds outlasts each run here, so no particle dies and the count equals the
            // number emitted. Three cycles of 10 fall at 0, 0.1 and 0.2 s, giving 30 by 0.35 s.
            s.main.startLifetime = 10f;
            s.emission.SetBursts([new Burst(time, count, cycles, interval)]);
        });
        s.Play();
        Run(s, after);
        Assert.Equal(expected, s.particleCount);
    }

    /// <summary>
    /// In the first row 3000 * 1.25 = 3750 exceeds the cap, so the room is 3000. In the next two,
    /// 100 * 2 = 200 particles live at once and the room is 11 more.
    /// </summary>
    [Theory]
    [InlineData(3000f, 1.25f, 3000, 3000, 1f / 60f)] // a rain: rate times lifetime reaches the cap
    [InlineData(100f, 2f, 5000, 211, 1f / 60f)]      // well under the cap: a step's worth more live at once
    [InlineData(100f, 2f, 5000, 211, 1f / 12f)]      // the same at a slow frame rate
    [InlineData(0f, 1f, 500, 31, 1f / 60f)]          // bursts only: a burst of 30, and the one more kept
    public void A_buffer_reserved_for_the_peak_holds_it_without_growing(float rate, float life, int cap, int room, float dt)
    {
        var s = Make(s =>
        {
            s.main.loop = true;
            s.main.maxParticles = cap;
            s.main.startLifetime = life;
            s.emission.rateOverTime = rate;
            if (rate == 0f) s.emission.SetBursts([new Burst(0f, 30, 1, 0.01f)]);
        });
        // Reserving comes before any step, so the room cannot depend on the step length; the rows
        // at 60 and 12 steps a second both expect 211.
        s.ReserveForPeak();
        Assert.Equal(room, s.Buffer.Length);
        var buffer = s.Buffer;
        s.Play();
        // A short run first keeps one-time allocations out of the measurement. The measured run
        // then lasts three lifetimes, long enough for particles to die and be replaced.
        Run(s, 0.1f, dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(s, life * 3f, dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(buffer, s.Buffer);
    }

    [Fact]
    public void RateEmitsSteadilyAndLoopingRestartsBursts()
    {
        var s = Make(s =>
        {
            s.main.duration = 1f;
            // A lifetime far beyond the run means nothing dies, so the count is the total emitted:
            // about 50 from the rate and 5 in each of the cycles starting at 0, 1 and 2 s.
            s.main.startLifetime = 100f;
            s.emission.rateOverTime = 20f;
            s.emission.SetBursts([new Burst(0f, 5)]);
        });
        s.Play();
        Run(s, 2.5f);
        // 20 a second for 2.5 s, plus the start burst in each of the three cycles begun.
        Assert.InRange(s.particleCount, 49 + 15, 51 + 15);
    }

    [Fact]
    public void ParticlesDieAtTheirLifetimeAndTheSystemEnds()
    {
        var s = Make(s =>
        {
            s.main.loop = false;
            s.main.duration = 0.2f;
            s.main.startLifetime = 0.5f;
            s.emission.SetBursts([new Burst(0f, 8)]);
        });
        s.Play();
        // At 0.45 s the 0.2 s duration is over but the 0.5 s lifetime is not, so the system no
        // longer emits and yet is still alive.
        Run(s, 0.45f);
        Assert.Equal(8, s.particleCount);
        Assert.False(s.isEmitting);
        Assert.True(s.IsAlive);
        bool finished = false;
        // Step returns true when the system has finished. Ten more steps reach about 0.62 s, which
        // leaves room past the 0.5 s lifetime.
        for (int i = 0; i < 10 && !finished; i++) finished = s.Step(1f / 60f, Matrix4x4.Identity, Quaternion.Identity);
        Assert.True(finished);
        Assert.Equal(0, s.particleCount);
        Assert.False(s.IsAlive);
    }

    [Fact]
    public void StartLifetimeSetAtRunTimeAppliesToNewParticles()
    {
        var s = Make(s => s.main.startLifetime = 5f);
        s.Play();
        s.Emit(3, Matrix4x4.Identity, Quaternion.Identity);
        s.main.startLifetime = 0.25f;
        s.Emit(2, Matrix4x4.Identity, Quaternion.Identity);
        // Each particle keeps the lifetime it was emitted with, so the later change leaves the
        // first three at 5 s. After 0.3 s the two short-lived ones are gone.
        Assert.Equal(new[] { 5f, 5f, 5f, 0.25f, 0.25f }, s.Live.ToArray().Select(p => p.startLifetime));
        Run(s, 0.3f);
        Assert.Equal(3, s.particleCount);
    }

    [Fact]
    public void StopKeepsOrClearsParticlesAndGravityPullsThemDown()
    {
        var s = Make(s =>
        {
            s.main.startSpeed = 0f;
            s.main.gravityModifier = 1f;
            s.main.startLifetime = 10f;
            // With no shape and no start speed, the height after the run comes from gravity alone.
            s.shape.enabled = false;
        });
        s.Play();
        s.Emit(4, Matrix4x4.Identity, Quaternion.Identity);
        Run(s, 1f);
        // One second of fall is about 4.9 m; the range leaves room for the error of moving in
        // steps.
        Assert.InRange(s.Live[0].position.Y, -5.2f, -4.7f); // about g t^2 / 2
        s.Stop(ParticleSystemStopBehavior.StopEmitting);
        Assert.Equal(4, s.particleCount);
        s.Stop(ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, s.particleCount);
        Assert.False(s.IsAlive);
    }

    [Fact]
    public void WorldSpaceParticlesStartAtTheEmitterAndStayBehind()
    {
        var s = Make(s =>
        {
            s.main.simulationSpace = ParticleSystemSimulationSpace.World;
            s.main.startSpeed = 0f;
            s.shape.shapeType = ParticleSystemShapeType.Sphere;
            s.shape.radius = 0.5f;
        });
        s.Play();
        var at = Matrix4x4.CreateTranslation(10, 0, 0);
        s.Emit(50, at, Quaternion.Identity);
        Assert.All(s.Live.ToArray(), p => Assert.InRange(Vector3.Distance(p.position, new Vector3(10, 0, 0)), 0f, 0.5001f));
        // Moving the emitter later does not move particles already out.
        s.Step(0.1f, Matrix4x4.CreateTranslation(50, 0, 0), Quaternion.Identity);
        // Particles start no further than x = 10.5, so a limit of 11 would catch them being
        // dragged towards the emitter's new place at 50.
        Assert.All(s.Live.ToArray(), p => Assert.True(p.position.X < 11f));
    }

    [Fact]
    public void ColourAndSizeFollowTheLifetimeCurves()
    {
        var s = Make(s =>
        {
            s.main.startLifetime = 1f;
            s.main.startSize = 2f;
            s.colorOverLifetime.enabled = true;
            s.colorOverLifetime.color = Gradient.Between(new Color(1, 1, 1, 1), new Color(1, 0, 0, 0));
            s.sizeOverLifetime.enabled = true;
            // The curve scales the start size: halfway through life it gives 0.5, so a size of 2
            // becomes 1. Green and alpha fall from 1 to 0 in the same way and are 0.5 by then.
            s.sizeOverLifetime.size = new MinMaxCurve(1f, LifetimeCurve.Linear(1f, 0f));
        });
        s.Play();
        s.Emit(1, Matrix4x4.Identity, Quaternion.Identity);
        Run(s, 0.5f, 0.05f);
        var p = s.Live[0];
        Assert.Equal(1f, s.SizeOf(p), 1);
        var c = s.ColorOf(p);
        Assert.Equal(0.5f, c.g, 1);
        Assert.Equal(0.5f, c.a, 1);
    }
}
