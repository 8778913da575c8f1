namespace Engine;

/// <summary>
/// Plays clips at its object's position: a main clip (play, stop, pause, loop) with one-shots
/// laid over it. Spatial blend 0 is plain stereo; 1 rolls off with distance and pans from the
/// listener. Priority 0 is the most important; when more sources play than there are voices,
/// the least important keep time silently.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly AudioPlayback _p = new();
    private int _priority = 128;
    private float _pitch = 1f;
    private float _volume = 1f;

    public AudioClip? clip { get => _p.clip; set { if (!ReferenceEquals(_p.clip, value)) { _p.Stop(); _p.clip = value; } } }
    public float volume { get => _volume; set => _p.volume = _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }
    public float pitch { get => _pitch; set => _p.pitch = _pitch = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 3f); }
    public bool loop { get => _p.loop; set => _p.loop = value; }
    public bool mute { get => _p.mute; set => _p.mute = value; }
    public int priority { get => _priority; set => _p.priority = _priority = Math.Clamp(value, 0, 256); }
    public float spatialBlend { get => _p.spatialBlend; set => _p.spatialBlend = Math.Clamp(value, 0f, 1f); }
    public float panStereo { get => _p.panStereo; set => _p.panStereo = Math.Clamp(value, -1f, 1f); }
    public float minDistance { get => _p.minDistance; set => _p.minDistance = MathF.Max(0f, value); }
    public float maxDistance { get => _p.maxDistance; set => _p.maxDistance = MathF.Max(0f, value); }
    public AudioRolloffMode rolloffMode { get => _p.rolloffMode; set => _p.rolloffMode = value; }
    public bool ignoreListenerPause { get => _p.ignoreListenerPause; set => _p.ignoreListenerPause = value; }
    public AudioMixerGroup? outputAudioMixerGroup { get => _p.group; set => _p.group = value; }
    public bool playOnAwake { get; set; } = true;

    /// <summary>The main clip or a one-shot is sounding (false while paused or stopped).</summary>
    public bool isPlaying => _p.isPlaying;
    /// <summary>Playing, but without a voice of its own right now (too many sources at once).</summary>
    public bool isVirtual => _p.isPlaying && _p.IsVirtual;
    public float time { get => _p.time; set => _p.time = value; }
    public int timeSamples { get => _p.timeSamples; set => _p.timeSamples = value; }

    internal AudioPlayback Playback => _p;

    public void Play()
    {
        if (!isActiveAndEnabled) return;
        SyncPosition();
        _p.Play();
    }

    public void PlayDelayed(float delay)
    {
        if (!isActiveAndEnabled) return;
        SyncPosition();
        _p.Play(delay);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!isActiveAndEnabled) return;
        if (oneShot == null)
        {
            Log.Warning($"PlayOneShot on '{name}' without a clip");
            return;
        }
        SyncPosition();
        _p.PlayOneShot(oneShot, volumeScale);
    }

    /// <summary>Room for <paramref name="count"/> one-shots overlapping on this source (made ahead, not by a burst mid-game).</summary>
    public void ReserveOneShots(int count) => _p.ReserveOneShots(count);

    public void Stop() => _p.Stop();
    public void Pause() => _p.Pause();
    public void UnPause() => _p.UnPause();

    /// <summary>Plays a clip once at a point through a temporary object that removes itself.</summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var src = go.AddComponent<AudioSource>();
        src.clip = clip;
        src.spatialBlend = 1f;
        src.volume = volume;
        src.Play();
        Destroy(go, clip.length * MathF.Max(1f, 1f / MathF.Max(src.pitch, 0.01f)) + 0.1f);
    }

    internal void SyncPosition() => _p.position = transform.position;

    protected override void OnEnable()
    {
        AudioSystem.Register(this);
        if (playOnAwake && _p.clip != null) Play();
    }

    protected override void OnDisable()
    {
        _p.Stop();
        AudioEngine.Untrack(_p);
        AudioSystem.Unregister(this);
    }
}
