using Engine;
using Vesk.Controller;
using Vesk.Helper;

namespace Vesk.Content.Items;

/// <summary>The particle effects of the items, one template per entry of Items/Effects ("Effects/<name>").</summary>
internal static class ItemEffects
{
    public const string PathPrefix = "Effects/";

    private static Material? s_material;

    public static Material ParticleMaterial => s_material ??= new Material("Particles/Standard Unlit") { name = "ItemParticles", color = Color.white };

    public static string PathOf(string name) => PathPrefix + name;

    /// <summary>Registers every effect and returns the registry's entries (one per served kind).</summary>
    public static List<VfxControl.EffectData> Register(EffectsData data)
    {
        var entries = new List<VfxControl.EffectData>();
        foreach (var desc in data.effects)
        {
            // The flames of a burn carry it (idle until a creature catches fire), so a pooled one needs none added.
            bool burns = desc.kind is nameof(VfxControl.TypeEffect.Fire) or nameof(VfxControl.TypeEffect.AcidBurn);
            var template = new Template("fx_" + desc.name, root =>
            {
                Build(root, desc);
                if (burns)
                    root.AddComponent<DamageOverTime>();
            });
            Templates.Register(PathOf(desc.name), template);
            if (desc.kind != null)
                entries.Add(new VfxControl.EffectData(Enum.Parse<VfxControl.TypeEffect>(desc.kind), template));
        }
        return entries;
    }

    public static ParticleSystem Build(GameObject root, EffectDesc e)
    {
        var ps = root.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.loop = e.loop;
        main.duration = MathF.Max(0.01f, e.duration);
        main.startLifetime = new MinMaxCurve(e.life[0], e.life[1]);
        main.startSpeed = new MinMaxCurve(e.speed[0], e.speed[1]);
        main.startSize = new MinMaxCurve(e.size[0], e.size[1]);
        main.gravityModifier = e.gravity;
        // Every hit makes an effect: room for what it can hold at once, not a fixed large buffer.
        main.maxParticles = e.maxParticles > 0 ? e.maxParticles : Math.Clamp(e.burst + (int)MathF.Ceiling(e.rate * e.life[1] * 1.5f) + 4, 8, 400);
        main.simulationSpace = e.world ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
        main.playOnAwake = !e.attached;
        // One-shot effects remove themselves; attached and looping ones belong to their owner.
        main.stopAction = e.attached || e.loop ? ParticleSystemStopAction.None : ParticleSystemStopAction.Destroy;
        var from = ColorOf(e.from);
        main.startColor = e.fromMax != null ? new MinMaxGradient(from, ColorOf(e.fromMax)) : new MinMaxGradient(from);
        ps.emission.rateOverTime = e.rate;
        if (e.burst > 0)
            ps.emission.SetBursts(new[] { new Burst(0f, e.burst) });
        ps.shape.shapeType = Enum.TryParse<ParticleSystemShapeType>(e.shape, out var shape) ? shape : ParticleSystemShapeType.Sphere;
        ps.shape.radius = e.radius;
        ps.shape.angle = e.angle;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Gradient.Between(new Color(1, 1, 1, from.a), new Color(
            e.to[0] / MathF.Max(from.r, 0.01f), e.to[1] / MathF.Max(from.g, 0.01f), e.to[2] / MathF.Max(from.b, 0.01f), e.to[3]));
        var r = ps.particleRenderer;
        r.material = ParticleMaterial;
        r.additive = e.additive;
        if (e.lifetime > 0f)
            root.AddComponent<DestroyByTime>().duration = e.lifetime;
        return ps;
    }

    private static Color ColorOf(float[] c) => new(c[0], c[1], c[2], c[3]);
}
