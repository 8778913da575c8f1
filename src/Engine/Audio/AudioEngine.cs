namespace Engine;

/// <summary>Where mixed sound goes. The desktop host installs a device; without one the null
/// backend keeps playback state moving with frame time.</summary>
public interface IAudioBackend
{
    /// <summary>True when this backend pulls samples itself (through <see cref="AudioEngine.Mix"/>).</summary>
    bool PullsSamples { get; }
    string Name { get; }
}

/// <summary>Used when no audio device exists (tests, CI): nothing is heard, state is the same.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();
    public bool PullsSamples => false;
    public string Name => "null";
}

/// <summary>
/// The engine's audio state: the playing sources, the listener, the voice limit and the
/// backend. Main thread only: the desktop device is fed from the frame loop.
/// </summary>
public static class AudioEngine
{
    // Room for a fight's sounds at once from the start: a list grown mid-fight allocates.
    private static readonly List<AudioPlayback> _active = new(64);
    private static readonly List<AudioPlayback> _rank = new(64);
    private static float _volume = 1f;

    public static IAudioBackend backend { get; private set; } = NullAudioBackend.Instance;

    /// <summary>Voices mixed at once; further sources keep time but are silent (most important win).</summary>
    public static int maxRealVoices { get; set; } = 32;

    /// <summary>Global volume (the listener's), 0..1.</summary>
    public static float volume
    {
        get => _volume;
        set => _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>Global pause: every source but those ignoring it holds its place.</summary>
    public static bool paused { get; set; }

    public static Vector3 listenerPosition { get; set; }
    public static Vector3 listenerRight { get; set; } = Vector3.UnitX;
    /// <summary>False until a listener reports in; without one 3D sounds are heard from the origin.</summary>
    public static bool hasListener { get; set; }

    public static int activeCount => _active.Count;

    public static void SetBackend(IAudioBackend? b) => backend = b ?? NullAudioBackend.Instance;

    internal static void Track(AudioPlayback p)
    {
        if (!_active.Contains(p)) _active.Add(p);
    }

    internal static void Untrack(AudioPlayback p) => _active.Remove(p);

    /// <summary>Drops every source; used when the engine resets.</summary>
    public static void Reset()
    {
        _active.Clear();
        _rank.Clear();
        _volume = 1f;
        paused = false;
        hasListener = false;
        listenerPosition = Vector3.Zero;
        listenerRight = Vector3.UnitX;
        maxRealVoices = 32;
        backend = NullAudioBackend.Instance;
    }

    /// <summary>Per frame: gains from the listener, voices by priority, and (null backend) time.</summary>
    public static void Update(double unscaledDelta)
    {
        for (int i = _active.Count - 1; i >= 0; i--)
            if (!_active[i].isPlaying && !_active[i].isPaused) _active.RemoveAt(i);

        _rank.Clear();
        foreach (var p in _active)
        {
            ComputeGains(p);
            _rank.Add(p);
        }
        // Lower priority numbers matter more; among equals the louder one keeps its voice.
        _rank.Sort(static (a, b) => a.priority != b.priority ? a.priority.CompareTo(b.priority) : b.Loudness.CompareTo(a.Loudness));
        int real = 0;
        foreach (var p in _rank)
        {
            bool audible = p.isPlaying && !p.HeldByGlobalPause;
            p.IsVirtual = !(audible && real < maxRealVoices);
            if (audible && !p.IsVirtual) real++;
        }

        if (!backend.PullsSamples)
            foreach (var p in _rank) p.Advance(unscaledDelta);
    }

    private static void ComputeGains(AudioPlayback p)
    {
        float gain = p.mute ? 0f : Math.Clamp(p.volume, 0f, 1f) * _volume * (p.group?.EffectiveVolume ?? 1f);
        float att = 1f, span = 0f;
        if (p.spatialBlend > 0f)
        {
            var lp = listenerPosition;
            att = SpatialAudio.Attenuation(Vector3.Distance(lp, p.position), p.minDistance, p.maxDistance, p.rolloffMode);
            span = SpatialAudio.Pan(lp, listenerRight, p.position);
        }
        var (g, pan) = SpatialAudio.Mix(p.spatialBlend, p.panStereo, att, span);
        var (l, r) = SpatialAudio.PanGains(pan);
        // Equal-power gains put a centred sound at 0.707 per side; scale so centre is unity.
        const float centre = 1.41421356f;
        p.GainLeft = gain * g * l * centre;
        p.GainRight = gain * g * r * centre;
        p.Loudness = gain * g;
    }

    /// <summary>Mixes the next frames into an interleaved stereo buffer (cleared first) and moves
    /// every playback on by the same time. Called by a device backend on the main thread.</summary>
    public static void Mix(Span<float> stereo, int outRate)
    {
        stereo.Clear();
        double seconds = (double)(stereo.Length / 2) / outRate;
        foreach (var p in _rank)
        {
            if (p.IsVirtual) p.Advance(seconds);
            else p.MixInto(stereo, outRate);
        }
        for (int i = 0; i < stereo.Length; i++)
        {
            // Soft limit so piled-up explosions do not wrap around.
            float s = stereo[i];
            stereo[i] = s is > 1f or < -1f ? MathF.Tanh(s) : s;
        }
    }
}
