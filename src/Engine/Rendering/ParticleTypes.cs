/*
 * Holds the data and settings a particle simulation works from: the state of one particle, the
 * bursts, and a module for each group of settings. The modules are plain mutable objects that the
 * simulation reads as it steps and emits, so a change needs no notice to take effect. Values in
 * the start group are sampled at birth and stored in the Particle, so changing them leaves living
 * particles alone. The over-lifetime modules are evaluated when size or colour is asked for and
 * reach living particles too.
 */
namespace Engine;

public enum ParticleSystemSimulationSpace { Local, World }
/// <summary>
/// Carried out by ParticleSystem.Step when the simulation reports its finish.
/// </summary>
public enum ParticleSystemStopAction { None, Disable, Destroy, Callback }
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }
public enum ParticleSystemShapeType { Sphere, Hemisphere, Cone, Box, Circle }

/// <summary>One live particle, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public float startSize;
    public Color startColor;
    public float rotation;
    /// <summary>
    /// Low 16 bits pick the size and high 16 bits the colour within random over-lifetime ranges.
    /// </summary>
    public uint randomSeed;

    /// <summary>Age as a fraction of the lifetime, 0 at birth and 1 at death.</summary>
    public readonly float normalizedAge => startLifetime > 0f ? Math.Clamp(1f - remainingLifetime / startLifetime, 0f, 1f) : 1f;
}

/// <summary>A burst of <see cref="count"/> particles at <see cref="time"/> seconds into each cycle.</summary>
public struct Burst
{
    public float time;
    public MinMaxCurve count;
    /// <summary>Times the burst fires per cycle of the system (0 = every <see cref="repeatInterval"/> forever).</summary>
    public int cycleCount;
    /// <summary>
    /// Seconds between repeats; unused when cycleCount is 1.
    /// </summary>
    public float repeatInterval;
    /// <summary>
    /// Chance from 0 to 1, rolled for each repeat. The constructors set 1; a default Burst has 0
    /// and emits nothing.
    /// </summary>
    public float probability;

    public Burst(float time, int count) : this(time, count, 1, 0.01f) { }

    public Burst(float time, MinMaxCurve count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycleCount = cycleCount;
        this.repeatInterval = repeatInterval;
        probability = 1f;
    }
}

public sealed class MainModule
{
    private int _maxParticles = 1000;

    /// <summary>
    /// Seconds in one cycle; the simulation raises values near or below 0 to a tiny positive
    /// length.
    /// </summary>
    public float duration { get; set; } = 5f;
    public bool loop { get; set; } = true;
    /// <summary>
    /// Sampled once when Play starts a cycle afresh, not on each loop or on resuming from a pause.
    /// </summary>
    public MinMaxCurve startDelay { get; set; } = 0f;
    public MinMaxCurve startLifetime { get; set; } = 5f;
    public MinMaxCurve startSpeed { get; set; } = 5f;
    public MinMaxCurve startSize { get; set; } = 1f;
    public MinMaxCurve startRotation { get; set; } = 0f;
    public MinMaxGradient startColor { get; set; } = new Color(1, 1, 1, 1);
    public MinMaxCurve gravityModifier { get; set; } = 0f;
    public ParticleSystemSimulationSpace simulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;
    /// <summary>
    /// Scales the whole step, so delay, ageing, motion and emission speed up together.
    /// </summary>
    public float simulationSpeed { get; set; } = 1f;
    public bool useUnscaledTime { get; set; }
    public bool playOnAwake { get; set; } = true;
    public ParticleSystemStopAction stopAction { get; set; } = ParticleSystemStopAction.None;
    public int maxParticles { get => _maxParticles; set => _maxParticles = Math.Max(0, value); }
}

public sealed class EmissionModule
{
    private Burst[] _bursts = [];

    public bool enabled { get; set; } = true;
    public MinMaxCurve rateOverTime { get; set; } = 10f;
    public int burstCount => _bursts.Length;

    /// <summary>
    /// Cloned, so later changes to the caller's array have no effect; null clears the bursts.
    /// </summary>
    public void SetBursts(Burst[] bursts) => _bursts = bursts is null ? [] : (Burst[])bursts.Clone();
    /// <summary>
    /// A size beyond the array takes all of it, and one of 0 or less takes none.
    /// </summary>
    public void SetBursts(Burst[] bursts, int size) => _bursts = bursts is null ? [] : bursts.Take(size).ToArray();
    public Burst GetBurst(int index) => _bursts[index];
    /// <summary>
    /// The array keeps its length, so a burst replaced in mid-cycle inherits the repeats already
    /// fired at its index.
    /// </summary>
    public void SetBurst(int index, Burst burst) => _bursts[index] = burst;
    public int GetBursts(Burst[] into)
    {
        int n = Math.Min(into.Length, _bursts.Length);
        Array.Copy(_bursts, into, n);
        return n;
    }

    internal Burst[] Bursts => _bursts;
}

public sealed class ShapeModule
{
    public bool enabled { get; set; } = true;
    public ParticleSystemShapeType shapeType { get; set; } = ParticleSystemShapeType.Cone;
    public float radius { get; set; } = 1f;
    /// <summary>Cone half-angle in degrees.</summary>
    public float angle { get; set; } = 25f;
    /// <summary>Share of the radius that emits, from the surface in: 1 is the whole volume, 0 the surface only.</summary>
    public float radiusThickness { get; set; } = 1f;
    public Vector3 position { get; set; }
    /// <summary>
    /// Full edge lengths of the box, centred on position; the other shapes do not read it.
    /// </summary>
    public Vector3 scale { get; set; } = Vector3.One;
}

public sealed class ColorOverLifetimeModule
{
    public bool enabled { get; set; }
    /// <summary>
    /// Multiplied into the start colour channel by channel, alpha included.
    /// </summary>
    public MinMaxGradient color { get; set; } = new Color(1, 1, 1, 1);
}

public sealed class SizeOverLifetimeModule
{
    public bool enabled { get; set; }
    /// <summary>
    /// A factor on the start size, so 1 leaves it unchanged.
    /// </summary>
    public MinMaxCurve size { get; set; } = 1f;
}
