/*
 * Steps one system's particles from birth to death. Play starts a cycle, and Step then ages and
 * moves the live particles before it emits new ones, so a newborn is first moved on the following
 * step. Emission walks the elapsed time through the start delay and the cycles, EmitBetween turns
 * each stretch into counts from rate and bursts, and EmitInternal writes the particles. Live
 * particles fill the front of one array, in no order of age. The random draws share one seeded
 * generator, so adding or moving a draw changes what a given seed produces.
 */
namespace Engine;

/// <summary>
/// The particle state of one system: emission by rate and bursts, lifetime, motion under
/// gravity. Kept apart from the component so it steps without an object around it.
/// </summary>
internal sealed class ParticleSimulation
{
    public readonly MainModule main = new();
    public readonly EmissionModule emission = new();
    public readonly ShapeModule shape = new();
    public readonly ColorOverLifetimeModule colorOverLifetime = new();
    public readonly SizeOverLifetimeModule sizeOverLifetime = new();

    private Particle[] _particles = new Particle[16];
    private int _count;
    private uint _rng;
    /// <summary>
    /// Fraction of a particle owed by the rate, carried from step to step and kept below 1 after
    /// each emission.
    /// </summary>
    private float _emitDebt;
    /// <summary>
    /// Repeats already used in this cycle, one entry for each burst at the same index in
    /// emission.Bursts.
    /// </summary>
    private int[] _burstFired = [];
    private float _delayLeft;

    /// <summary>
    /// Stays true while paused, and after emission stops until a step finds no particle left.
    /// </summary>
    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }
    public bool isEmitting { get; private set; }
    /// <summary>Seconds into the current cycle.</summary>
    public float time { get; set; }
    public int particleCount => _count;
    /// <summary>
    /// In world space; Step turns it into the emitter's space for a local simulation.
    /// </summary>
    public Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>
    /// The low bit is set because the generator would stay at 0 for good if it started there.
    /// </summary>
    public ParticleSimulation(uint seed) => _rng = seed | 1u;

    public ReadOnlySpan<Particle> Live => _particles.AsSpan(0, _count);
    /// <summary>
    /// Entries from particleCount on are stale, and growth replaces the array, so a reference must
    /// not be kept across emissions.
    /// </summary>
    internal Particle[] Buffer => _particles;

    /// <summary>
    /// Resuming from a pause keeps the cycle where it was. After a plain stop the cycle starts
    /// over, while particles still alive live on beside the new ones.
    /// </summary>
    public void Play()
    {
        if (isPaused) { isPaused = false; isPlaying = true; return; }
        if (isPlaying && isEmitting) return;
        isPlaying = true;
        isEmitting = true;
        time = 0f;
        _emitDebt = 0f;
        _delayLeft = main.startDelay.Evaluate(0f, Next01());
        ResetBursts();
    }

    public void Pause()
    {
        if (isPlaying) isPaused = true;
    }

    /// <summary>
    /// With particles left, isPlaying stays true so that Step can report the finish when the last
    /// one dies. With none left it drops here, and Step then reports nothing.
    /// </summary>
    public void Stop(ParticleSystemStopBehavior behavior)
    {
        isEmitting = false;
        isPaused = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) Clear();
        if (_count == 0) isPlaying = false;
    }

    public void Clear() => _count = 0;

    /// <summary>Emitting or still holding particles.</summary>
    public bool IsAlive => isEmitting || _count > 0;

    private void ResetBursts()
    {
        if (_burstFired.Length != emission.Bursts.Length) _burstFired = new int[emission.Bursts.Length];
        else Array.Clear(_burstFired);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds. Returns true on the step the system
    /// finished (it had played, stopped emitting and its last particle died).</summary>
    public bool Step(float dt, in Matrix4x4 localToWorld, Quaternion worldRotation)
    {
        if (isPaused || dt <= 0f) return false;
        dt *= main.simulationSpeed;
        // Read before ageing, so a stopped system emptied by Clear between steps ends without
        // being reported as finished.
        bool wasAlive = IsAlive;

        // Age and move.
        var g = gravity * main.gravityModifier.Evaluate(0f, 0.5f) * dt;
        // Local particles are drawn through the emitter's transform, so gravity is rotated back by
        // its inverse to still pull down in the world.
        if (main.simulationSpace == ParticleSystemSimulationSpace.Local && worldRotation != Quaternion.Identity)
            g = Vector3.Transform(g, Quaternion.Inverse(worldRotation));
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                // The last live particle fills the gap, and i steps back so that the moved one is
                // aged in this step too.
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            // g already holds the step's change in velocity; adding it first means the move uses
            // the new velocity.
            p.velocity += g;
            p.position += p.velocity * dt;
        }

        if (isEmitting) Emission(dt, localToWorld, worldRotation);

        if (!isEmitting && _count == 0 && isPlaying)
        {
            isPlaying = false;
            return wasAlive;
        }
        return false;
    }

    private void Emission(float dt, in Matrix4x4 localToWorld, Quaternion worldRotation)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            // What overshoots the delay is emitted in the same step: with 0.05 s left and a step
            // of 0.08 s, 0.03 s go to the cycle.
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        float duration = MathF.Max(main.duration, 0.0001f);
        float t0 = time, t1 = time + dt;
        // One pass for each cycle the step touches. With a duration of 5, a time of 4.9 and a step
        // of 0.3, it emits for 4.9 to 5, resets the bursts, then emits for 0 to 0.2 and leaves
        // time at 0.2.
        while (true)
        {
            float end = MathF.Min(t1, duration);
            EmitBetween(t0, end, localToWorld, worldRotation);
            if (t1 < duration) { time = t1; return; }
            if (!main.loop)
            {
                time = duration;
                isEmitting = false;
                return;
            }
            t0 = 0f;
            t1 -= duration;
            ResetBursts();
            if (t1 <= 0f) { time = 0f; return; }
        }
    }

    private void EmitBetween(float t0, float t1, in Matrix4x4 l2w, Quaternion rot)
    {
        if (!emission.enabled) return;
        float rate = emission.rateOverTime.Evaluate(t0 / MathF.Max(main.duration, 1e-4f), Next01());
        if (rate > 0f)
        {
            // At a rate of 10 and steps of 0.025 s the debt grows by a quarter, so about every
            // fourth step emits one particle.
            _emitDebt += rate * (t1 - t0);
            int n = (int)_emitDebt;
            _emitDebt -= n;
            if (n > 0) EmitInternal(n, l2w, rot);
        }
        var bursts = emission.Bursts;
        // A different number of bursts starts the counts afresh; a changed set of the same length
        // keeps them.
        if (_burstFired.Length != bursts.Length) _burstFired = new int[bursts.Length];
        for (int b = 0; b < bursts.Length; b++)
        {
            ref readonly var burst = ref bursts[b];
            while (true)
            {
                // The count alone prevents a second firing, as t0 is not tested: a burst whose
                // time passed while emission was disabled fires once it is enabled again in that
                // cycle.
                int k = _burstFired[b];
                if (burst.cycleCount > 0 && k >= burst.cycleCount) break;
                // The floor on the interval makes the time advance, so a burst with cycleCount 0
                // reaches t1 and the loop ends. With time 0, interval 0.5 and t1 1.2 it fires for
                // 0, 0.5 and 1.
                float at = burst.time + k * MathF.Max(burst.repeatInterval, 0.0001f);
                // Steps cover [t0, t1); a burst at 0 fires on the first step of a cycle.
                if (at >= t1) break;
                // Counted before the roll, so a repeat that fails its probability is used up and
                // not rolled again.
                _burstFired[b] = k + 1;
                if (burst.probability >= 1f || Next01() < burst.probability)
                    EmitInternal((int)MathF.Round(burst.count.Evaluate(0f, Next01())), l2w, rot);
            }
        }
    }

    public void Emit(int count, in Matrix4x4 l2w, Quaternion rot)
    {
        if (count > 0) EmitInternal(count, l2w, rot);
    }

    private void EmitInternal(int n, in Matrix4x4 l2w, Quaternion rot)
    {
        int cap = main.maxParticles;
        // Negative when maxParticles was lowered below the live count; nothing is emitted then
        // until enough have died.
        n = Math.Min(n, cap - _count);
        if (n <= 0) return;
        if (_count + n > _particles.Length)
            Array.Resize(ref _particles, Math.Min(cap, Math.Max(_particles.Length * 2, _count + n)));
        bool world = main.simulationSpace == ParticleSystemSimulationSpace.World;
        float norm = time / MathF.Max(main.duration, 1e-4f);
        for (int i = 0; i < n; i++)
        {
            ShapePoint(out var pos, out var dir);
            float speed = main.startSpeed.Evaluate(norm, Next01());
            var vel = dir * speed;
            // World particles take the emitter's pose at birth and ignore its later moves.
            // Velocity gets the rotation alone, so the emitter's scale does not change the speed.
            if (world)
            {
                pos = Vector3.Transform(pos, l2w);
                vel = Vector3.Transform(vel, rot);
            }
            // A lifetime above 0 lets normalizedAge start at 0; at 0 it would report the end of
            // life at once.
            float life = MathF.Max(main.startLifetime.Evaluate(norm, Next01()), 1e-4f);
            _particles[_count++] = new Particle
            {
                position = pos,
                velocity = vel,
                startLifetime = life,
                remainingLifetime = life,
                startSize = main.startSize.Evaluate(norm, Next01()),
                startColor = main.startColor.Evaluate(norm, Next01()),
                rotation = main.startRotation.Evaluate(norm, Next01()),
                randomSeed = NextU(),
            };
        }
    }

    /// <summary>
    /// Gives a start point and a unit direction in the emitter's own space. With the shape
    /// disabled, its position offset is ignored too.
    /// </summary>
    private void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        if (!shape.enabled)
        {
            pos = Vector3.Zero;
            dir = Vector3.UnitZ;
            return;
        }
        float r = shape.radius;
        float inner = 1f - Math.Clamp(shape.radiusThickness, 0f, 1f);
        switch (shape.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                dir = OnUnitSphere();
                if (shape.shapeType == ParticleSystemShapeType.Hemisphere && dir.Z < 0f) dir.Z = -dir.Z;
                // The cube root spreads points evenly through the volume between inner and 1. With
                // inner 0, a draw of 0.125 gives 0.5, since half the radius encloses an eighth of
                // the ball.
                float k = MathF.Cbrt(inner * inner * inner + (1f - inner * inner * inner) * Next01());
                pos = dir * r * k;
                break;
            }
            case ParticleSystemShapeType.Circle:
            {
                float a = Next01() * MathF.Tau;
                // The square root does the same for area: with inner 0, a draw of 0.25 gives half
                // the radius.
                float k = MathF.Sqrt(inner * inner + (1f - inner * inner) * Next01());
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = dir * r * k;
                break;
            }
            case ParticleSystemShapeType.Box:
            {
                var s = shape.scale;
                pos = new Vector3((Next01() - 0.5f) * s.X, (Next01() - 0.5f) * s.Y, (Next01() - 0.5f) * s.Z);
                dir = Vector3.UnitZ;
                break;
            }
            default:
            {
                // Cone along +z: a point on the base disc, heading out at an angle that grows
                // with its distance from the axis.
                float a = Next01() * MathF.Tau;
                float k = MathF.Sqrt(inner * inner + (1f - inner * inner) * Next01());
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = radial * r * k;
                // The tangent is scaled by k, so the rim leaves at the full angle: at 45 degrees
                // and k 0.5 the tilt is about 26.6. The clamp stays short of 90, where the tangent
                // has no bound.
                float spread = MathF.Tan(Math.Clamp(shape.angle, 0f, 89.9f) * MathF.PI / 180f) * k;
                dir = Vector3.Normalize(Vector3.UnitZ + radial * spread);
                break;
            }
        }
        pos += shape.position;
    }

    /// <summary>
    /// Even over the sphere, because equal slices of z cover equal areas of its surface.
    /// </summary>
    private Vector3 OnUnitSphere()
    {
        float z = Next01() * 2f - 1f;
        float a = Next01() * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    private uint NextU()
    {
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return _rng = x;
    }

    /// <summary>
    /// The top 24 bits over 2 to the 24th, which a float holds exactly, so the result can be 0 but
    /// never reaches 1.
    /// </summary>
    private float Next01() => (NextU() >> 8) * (1f / 16777216f);

    /// <summary>Current size and colour of a particle after the over-lifetime modules.</summary>
    public float SizeOf(in Particle p) =>
        sizeOverLifetime.enabled ? p.startSize * sizeOverLifetime.size.Evaluate(p.normalizedAge, (p.randomSeed & 0xFFFF) / 65535f) : p.startSize;

    /// <summary>
    /// The random share comes from the seed's high 16 bits and SizeOf's from the low 16, so both
    /// stay fixed for the particle's life and do not follow each other.
    /// </summary>
    public Color ColorOf(in Particle p)
    {
        var c = p.startColor;
        if (!colorOverLifetime.enabled) return c;
        var k = colorOverLifetime.color.Evaluate(p.normalizedAge, (p.randomSeed >> 16) / 65535f);
        return new Color(c.r * k.r, c.g * k.g, c.b * k.b, c.a * k.a);
    }

    /// <summary>
    /// Room for the most particles it shows at once (its rate over the longest lifetime and a
    /// step, and its bursts, within the cap), made now: an instance built ahead into a pool then grows nothing
    /// on its first show.
    /// </summary>
    internal void ReserveForPeak()
    {
        float life = Math.Max(0f, Largest(main.startLifetime));
        float rate = emission.enabled ? Math.Max(0f, Largest(emission.rateOverTime)) : 0f;
        // A particle goes on the step after its life ends: a step's worth more are alive at once
        // (steps of a slow frame, a tenth of a second, included).
        double peak = Math.Ceiling(rate * (life + SlowStep)) + 1;
        foreach (var b in emission.Bursts)
        {
            // An endless burst counts the repeats that fit in one lifetime: a life of 1 and an
            // interval of 0.5 give 3.
            int times = b.cycleCount > 0 ? b.cycleCount : (int)Math.Ceiling(life / Math.Max(b.repeatInterval, 0.01f)) + 1;
            peak += Math.Ceiling(Math.Max(0f, Largest(b.count))) * Math.Max(1, times);
        }
        int n = (int)Math.Min(main.maxParticles, peak);
        // Replaced only while empty, as the new array does not take over live particles.
        if (_particles.Length < n && _count == 0) _particles = new Particle[n];
    }

    private const float SlowStep = 0.1f;

    /// <summary>
    /// For a curve the multiplier is taken as its peak, without sampling the keys.
    /// </summary>
    private static float Largest(MinMaxCurve c) => c.mode == MinMaxMode.Curve ? c.curveMultiplier : Math.Max(c.constantMin, c.constantMax);

    public int GetParticles(Span<Particle> into)
    {
        int n = Math.Min(into.Length, _count);
        _particles.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>
    /// Replaces the live particles, cut to maxParticles, and leaves the play state and the cycle as
    /// they are.
    /// </summary>
    public void SetParticles(ReadOnlySpan<Particle> from)
    {
        int n = Math.Min(from.Length, main.maxParticles);
        if (_particles.Length < n) _particles = new Particle[n];
        from[..n].CopyTo(_particles);
        _count = n;
    }
}
