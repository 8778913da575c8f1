/*
 * Holds the creatures' particle effects as rows of numbers and turns each row into a template.
 * RegisterEffects files a builder under each row's path, and BuildEffect sets up the particle
 * system from that row. The body builders then call EffectUnder with the same path to hang a copy
 * on a mouth, claw or other part. Registration has to come first, since an unregistered path
 * leaves EffectUnder with nothing to load.
 */
using Engine;

namespace Vesk.Content.Creatures;

/// <summary>The creatures' own effects: swing sparks, the slash, bite, breath and spin. Creatures play no sounds of their own.</summary>
public sealed partial class CreatureContent
{
    public const string EffectSwingSparks = Folder + "Fx/SwingSparks";
    public const string EffectSlash = Folder + "Fx/Slash";
    public const string EffectBite = Folder + "Fx/Bite";
    public const string EffectBreath = Folder + "Fx/Breath";
    public const string EffectSpin = Folder + "Fx/Spin";

    private static Material? s_additive, s_alpha;

    /// <summary>
    /// Each material is created on first use and then shared, the additive one also by the breath
    /// beam, so changing its colour for one user changes it for the others. Both use the same
    /// shader here; the blending itself is chosen by the renderer's own flag in BuildEffect.
    /// </summary>
    private static Material EffectMaterial(bool additive)
    {
        if (additive) return s_additive ??= new Material("Particles/Standard Unlit") { name = "CreatureFxAdd", color = Color.white };
        return s_alpha ??= new Material("Particles/Standard Unlit") { name = "CreatureFx", color = Color.white };
    }

    /// <summary>
    /// An effect emits by burst (a count at time zero) or by rate (per second), with the other left
    /// at 0. Life and size are upper limits, which BuildEffect widens into ranges.
    /// </summary>
    private sealed record Fx(string path, int burst, float rate, float duration, float speedMin, float speedMax, float life, float size,
        Color from, Color to, ParticleSystemShapeType shape, float radius, float angle, float gravity, bool additive);

    private static readonly Fx[] Effects =
    {
        new(EffectSwingSparks, 16, 0, 0.2f, 2f, 5f, 0.35f, 0.12f, new Color(1f, 0.9f, 0.5f, 1f), new Color(1f, 0.4f, 0.1f, 0f), ParticleSystemShapeType.Cone, 0.2f, 35f, 0.6f, true),
        new(EffectSlash, 36, 0, 0.3f, 6f, 10f, 0.35f, 0.35f, new Color(0.85f, 0.95f, 1f, 1f), new Color(0.4f, 0.6f, 1f, 0f), ParticleSystemShapeType.Cone, 0.8f, 60f, 0f, true),
        new(EffectBite, 20, 0, 0.25f, 1.5f, 3.5f, 0.4f, 0.22f, new Color(0.95f, 0.95f, 0.9f, 1f), new Color(0.7f, 0.1f, 0.1f, 0f), ParticleSystemShapeType.Sphere, 0.5f, 0f, 0.3f, false),
        new(EffectBreath, 0, 70, 2.2f, 8f, 12f, 0.9f, 0.6f, new Color(1f, 0.8f, 0.25f, 0.95f), new Color(0.9f, 0.2f, 0.05f, 0f), ParticleSystemShapeType.Cone, 0.3f, 14f, -0.2f, true),
        new(EffectSpin, 0, 90, 1.6f, 3f, 6f, 0.5f, 0.3f, new Color(1f, 0.5f, 0.9f, 1f), new Color(0.5f, 0.2f, 1f, 0f), ParticleSystemShapeType.Circle, 1.6f, 0f, 0f, true),
    };

    private static void RegisterEffects()
    {
        foreach (var fx in Effects)
        {
            var f = fx;
            Templates.Register(f.path, new Template(f.path, root => BuildEffect(root, f)));
        }
    }

    private static void BuildEffect(GameObject root, Fx f)
    {
        var ps = root.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.duration = f.duration;
        main.loop = false;
        main.playOnAwake = true;
        // Lifetimes vary so particles don't vanish together: a breath life of 0.9 gives 0.63 to
        // 0.9 s.
        main.startLifetime = new MinMaxCurve(f.life * 0.7f, f.life);
        main.startSpeed = new MinMaxCurve(f.speedMin, f.speedMax);
        main.startSize = new MinMaxCurve(f.size * 0.6f, f.size);
        main.startColor = new MinMaxGradient(f.from);
        main.gravityModifier = f.gravity;
        // Emitted particles stay in the world instead of turning or moving with the creature.
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        // Breath at 70 a second living up to 0.9 s keeps about 63 alive, well under this cap.
        main.maxParticles = 200;
        var emission = ps.emission;
        emission.rateOverTime = f.rate;
        if (f.burst > 0) emission.SetBursts(new[] { new Burst(0f, f.burst) });
        var shape = ps.shape;
        shape.shapeType = f.shape;
        shape.radius = f.radius;
        shape.angle = f.angle;
        var col = ps.colorOverLifetime;
        col.enabled = true;
        col.color = new MinMaxGradient(Gradient.Between(f.from, f.to));
        var size = ps.sizeOverLifetime;
        size.enabled = true;
        // Particles shrink to 30% of their starting size while the gradient fades them out.
        size.size = new MinMaxCurve(1f, LifetimeCurve.Linear(1f, 0.3f));
        var renderer = root.AddComponent<ParticleSystemRenderer>();
        renderer.material = EffectMaterial(f.additive);
        renderer.additive = f.additive;
    }

    /// <summary>An effect made under a part of a creature, waiting for its owner to play it.</summary>
    private static ParticleSystem? EffectUnder(Transform parent, string path, Vector3 local)
    {
        // Callers store this null in their effect fields, so those fields must allow it.
        if (!Templates.TryLoad(path, out var t)) return null;
        var go = EngineObject.Instantiate(t, parent);
        go.transform.localPosition = local;
        var ps = go.GetComponent<ParticleSystem>();
        // Templates start on awake for spawned copies; this mounted copy must wait.
        if (ps != null) ps.main.playOnAwake = false;
        return ps;
    }
}
