namespace Engine;

/// <summary>The ears of the scene (usually on the main camera): one counts, the most recently enabled.</summary>
public sealed class AudioListener : Behaviour
{
    private static readonly List<AudioListener> _live = new();

    /// <summary>Global volume, 0..1.</summary>
    public static float volume { get => AudioEngine.volume; set => AudioEngine.volume = value; }

    /// <summary>Pauses every source that does not ignore the listener's pause.</summary>
    public static bool pause { get => AudioEngine.paused; set => AudioEngine.paused = value; }

    internal static AudioListener? Current => _live.Count > 0 ? _live[^1] : null;

    protected override void OnEnable() => _live.Add(this);
    protected override void OnDisable() => _live.Remove(this);

    internal static void ResetAll() => _live.Clear();
}
