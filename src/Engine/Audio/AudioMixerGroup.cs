namespace Engine;

/// <summary>A named bus sources play into; volumes multiply down the chain of parents.</summary>
public sealed class AudioMixerGroup
{
    private float _volume = 1f;

    public AudioMixerGroup(string name, AudioMixerGroup? parent = null)
    {
        this.name = name;
        this.parent = parent;
    }

    public string name { get; }
    public AudioMixerGroup? parent { get; }
    /// <summary>Linear volume, 0..1.</summary>
    public float volume { get => _volume; set => _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }
    public bool mute { get; set; }

    /// <summary>Volume as decibels (-80 is silence), for sliders that work in dB.</summary>
    public float volumeDb
    {
        get => _volume <= 1e-4f ? -80f : 20f * MathF.Log10(_volume);
        set => volume = value <= -80f ? 0f : MathF.Pow(10f, value / 20f);
    }

    public float EffectiveVolume
    {
        get
        {
            float v = 1f;
            for (var g = this; g != null; g = g.parent)
            {
                if (g.mute) return 0f;
                v *= g._volume;
            }
            return v;
        }
    }
}

/// <summary>A set of groups under one master, found by name.</summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);

    public AudioMixer(string name)
    {
        this.name = name;
        master = new AudioMixerGroup("Master");
        _groups[master.name] = master;
    }

    public string name { get; }
    public AudioMixerGroup master { get; }
    public IReadOnlyCollection<AudioMixerGroup> groups => _groups.Values;

    /// <summary>Adds a group (under the master when no parent is given), or returns the one of that name.</summary>
    public AudioMixerGroup CreateGroup(string groupName, AudioMixerGroup? parent = null)
    {
        if (_groups.TryGetValue(groupName, out var g)) return g;
        g = new AudioMixerGroup(groupName, parent ?? master);
        _groups[groupName] = g;
        return g;
    }

    public AudioMixerGroup? FindGroup(string groupName) => _groups.GetValueOrDefault(groupName);
}
