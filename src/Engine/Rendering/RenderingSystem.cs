namespace Engine;

/// <summary>
/// The rendering layer's place in the frame: steps particle systems after the updates, and
/// puts the scene-wide render settings back to their defaults when the engine resets.
/// </summary>
public sealed class RenderingSystem : EngineSystem
{
    // As roomy as the list of every system: a street's effects coming into play grow neither.
    private readonly List<ParticleSystem> _step = new(256);

    /// <summary>Adds the system once per engine lifetime (the reset removes it).</summary>
    public static void Ensure() => EngineLoop.GetOrAddSystem<RenderingSystem>();

    public override void Update()
    {
        _step.Clear();
        _step.AddRange(ParticleSystem.All);
        float dt = Time.deltaTime, udt = Time.unscaledDeltaTime;
        foreach (var p in _step)
            if (p) p.Step(dt, udt);
    }

    public override void Shutdown()
    {
        RenderSettings.Reset();
        QualitySettings.Reset();
        ParticleSystem.ResetAll();
    }
}
