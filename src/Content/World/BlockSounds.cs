using Engine;
using Vesk.Controller;

namespace Vesk.Content.World;

/// <summary>
/// The block sounds, synthesised: for every sound family of blocks.json a footstep, a hit, a break
/// and a placing sound ("step_", "hit_", "break_", "place_" + family), given to the environment
/// hooks that play the world's sound requests.
/// </summary>
public static class BlockSounds
{
    /// <summary>Each family's character: how much noise, its pitch, how bright and how long it rings.</summary>
    private sealed record Family(SynthWave wave, float noise, float pitch, float cutoff, float ring);

    private static readonly Dictionary<string, Family> Families = new(StringComparer.Ordinal)
    {
        ["grass"] = new(SynthWave.Noise, 1f, 300f, 2600f, 1f),
        ["gravel"] = new(SynthWave.Noise, 1f, 220f, 4200f, 0.8f),
        ["sand"] = new(SynthWave.Noise, 1f, 260f, 1800f, 1.1f),
        ["snow"] = new(SynthWave.Noise, 1f, 200f, 1300f, 1.3f),
        ["stone"] = new(SynthWave.Triangle, 0.65f, 170f, 3200f, 0.8f),
        ["wood"] = new(SynthWave.Triangle, 0.4f, 240f, 2400f, 1.2f),
        ["metal"] = new(SynthWave.Square, 0.25f, 620f, 6000f, 2.4f),
        ["glass"] = new(SynthWave.Sine, 0.35f, 1500f, 9000f, 1.8f),
    };

    private static Dictionary<string, AudioClip>? s_made;

    public static IEnumerable<string> FamilyNames => Families.Keys;

    /// <summary>Makes the clips once per run and gives them to the hooks; a family blocks.json uses but this table lacks is reported.</summary>
    public static void Register(BlockCatalog blocks)
    {
        s_made ??= Make();
        foreach (var (name, clip) in s_made)
            VoxelEnvironmentHooks.blockSounds[name] = clip;
        foreach (var vd in blocks.all)
        {
            var impact = vd.impactSound;
            if (impact != null && !s_made.ContainsKey(impact))
                ContentLog.Problem("World/blocks '" + vd.name + "'", "no block sounds for the family '" + impact["hit_".Length..] + "'.");
        }
    }

    private static Dictionary<string, AudioClip> Make()
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        int seed = 1;
        foreach (var (name, f) in Families)
        {
            Add(clips, "step_" + name, seed++, new SynthPatch
            {
                wave = f.wave, noise = f.noise, duration = 0.09f * f.ring, startFrequency = f.pitch, endFrequency = f.pitch * 0.8f,
                attack = 0.003f, decay = 38f / f.ring, startCutoff = f.cutoff * 0.6f, endCutoff = f.cutoff * 0.3f, volume = 0.35f,
            });
            Add(clips, "hit_" + name, seed++, new SynthPatch
            {
                wave = f.wave, noise = f.noise, duration = 0.12f * f.ring, startFrequency = f.pitch * 1.3f, endFrequency = f.pitch,
                attack = 0.001f, decay = 30f / f.ring, startCutoff = f.cutoff, endCutoff = f.cutoff * 0.5f, volume = 0.55f,
            });
            Add(clips, "break_" + name, seed++, new SynthPatch
            {
                wave = f.wave, noise = MathF.Min(1f, f.noise + 0.3f), duration = 0.3f * f.ring, startFrequency = f.pitch, endFrequency = f.pitch * 0.45f,
                attack = 0.002f, decay = 11f / f.ring, startCutoff = f.cutoff, endCutoff = f.cutoff * 0.2f, harmonic = 0.3f, volume = 0.7f,
            });
            Add(clips, "place_" + name, seed++, new SynthPatch
            {
                wave = f.wave, noise = f.noise * 0.8f, duration = 0.1f * f.ring, startFrequency = f.pitch * 0.8f, endFrequency = f.pitch * 0.6f,
                attack = 0.002f, decay = 34f / f.ring, startCutoff = f.cutoff * 0.5f, endCutoff = f.cutoff * 0.25f, volume = 0.6f,
            });
        }
        return clips;
    }

    private static void Add(Dictionary<string, AudioClip> clips, string name, int seed, SynthPatch patch) =>
        clips[name] = SoundSynth.Render(name, patch, seed);
}
