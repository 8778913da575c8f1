namespace Engine;

/// <summary>Per frame, after the late updates: moves sources and the listener into the audio
/// state and lets the backend (or frame time, without a device) move playback on.</summary>
public sealed class AudioSystem : EngineSystem
{
    private static readonly List<AudioSource> _sources = new();

    internal static void Register(AudioSource s)
    {
        EngineLoop.GetOrAddSystem<AudioSystem>();
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    public override void Shutdown() => ResetAll();
    internal static void Unregister(AudioSource s) => _sources.Remove(s);

    public override void LateUpdate()
    {
        var l = AudioListener.Current;
        AudioEngine.hasListener = l != null;
        if (l != null)
        {
            AudioEngine.listenerPosition = l.transform.position;
            AudioEngine.listenerRight = l.transform.right;
        }
        foreach (var s in _sources)
            if (s.Playback.isPlaying && s.spatialBlend > 0f) s.SyncPosition();
        AudioEngine.Update(Time.unscaledDeltaTime);
    }

    internal static void ResetAll()
    {
        _sources.Clear();
        AudioListener.ResetAll();
        AudioEngine.Reset();
    }
}
