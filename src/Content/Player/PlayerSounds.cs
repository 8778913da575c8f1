using Engine;

namespace Vesk.Content.Player;

/// <summary>The player's synthesised sounds (data "Player/Sounds").</summary>
public sealed class PlayerSoundsData : IValidatedAsset
{
    public sealed class Material
    {
        public SynthPatch step = new(), jump = new(), land = new();
    }

    public Dictionary<string, Material> materials = new();
    public int stepVariants = 3;
    public SynthPatch cancel = new(), splash = new(), stroke = new(), pickup = new();
    public int strokeVariants = 3;

    public void Validate(string assetName)
    {
        if (materials.Count == 0) throw new DataAssetException(assetName, "no block material has sounds.");
        if (stepVariants < 1 || strokeVariants < 1) throw new DataAssetException(assetName, "variant counts must be at least 1.");
    }
}

/// <summary>Renders the player's sounds once and answers the names voxel definitions give ("step_grass").</summary>
public sealed class PlayerSounds
{
    public const string AssetName = "Player/Sounds";
    public const string StepPrefix = "step_";

    private readonly Dictionary<string, AudioClip[]> _steps = new(StringComparer.Ordinal);
    // One-clip lists, made once: every step, jump and landing asks.
    private readonly Dictionary<string, AudioClip[]> _jumps = new(StringComparer.Ordinal), _landings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> _materialOf = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip[]> _others = new(StringComparer.Ordinal);

    public AudioClip cancel { get; }
    public AudioClip splash { get; }
    public AudioClip[] strokes { get; }

    public PlayerSounds(PlayerSoundsData data)
    {
        foreach (var (name, m) in data.materials)
        {
            var steps = new AudioClip[data.stepVariants];
            for (int i = 0; i < steps.Length; i++)
                steps[i] = SoundSynth.Render(StepPrefix + name + "_" + i, m.step with { startFrequency = m.step.startFrequency * (1f + 0.08f * i) }, 11 + i);
            _steps[name] = steps;
            _jumps[name] = [SoundSynth.Render("jump_" + name, m.jump, 5)];
            _landings[name] = [SoundSynth.Render("land_" + name, m.land, 7)];
        }
        cancel = SoundSynth.Render("cancel", data.cancel);
        splash = SoundSynth.Render("splash", data.splash, 3);
        strokes = new AudioClip[data.strokeVariants];
        for (int i = 0; i < strokes.Length; i++) strokes[i] = SoundSynth.Render("stroke_" + i, data.stroke, 21 + i);
        _others["pickup"] = [SoundSynth.Render("pickup", data.pickup)];
    }

    /// <summary>The clips for a name and its use; a material's name ("step_stone", "jump_stone") gives that material's sound.</summary>
    public AudioClip[] Resolve(string name, Vesk.CharacterSound use)
    {
        var material = MaterialOf(name);
        if (material != null)
        {
            switch (use)
            {
                case Vesk.CharacterSound.Footstep: return _steps[material];
                case Vesk.CharacterSound.Jump: return _jumps[material];
                case Vesk.CharacterSound.Landing: return _landings[material];
            }
        }
        return _others.TryGetValue(name, out var clips) ? clips : [];
    }

    private string? MaterialOf(string name)
    {
        if (_materialOf.TryGetValue(name, out var known)) return known;
        int cut = name.IndexOf('_');
        var m = cut >= 0 ? name[(cut + 1)..] : name;
        known = _steps.ContainsKey(m) ? m : null;
        // The names come from the block definitions: a handful, answered from here on.
        if (_materialOf.Count < 256) _materialOf[name] = known;
        return known;
    }

    private static PlayerSounds? s_loaded;

    /// <summary>The sounds of the data asset, rendered on first use; null (with one error line) when the data is bad.</summary>
    public static PlayerSounds? Loaded
    {
        get
        {
            if (s_loaded != null) return s_loaded;
            if (!DataAssets.TryLoad<PlayerSoundsData>(AssetName, out var data)) return null;
            s_loaded = new PlayerSounds(data);
            return s_loaded;
        }
    }
}
