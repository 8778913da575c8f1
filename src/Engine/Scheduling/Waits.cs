namespace Engine;

/// <summary>Yield to wait for this many seconds of scaled time.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => this.seconds = seconds;
    public float seconds { get; }

    // With room for them all from the start: a new length mid-fight (a gun's first reload) grows no table.
    private static readonly Dictionary<float, WaitSeconds> s_shared = new(MaxShared);
    private const int MaxShared = 256;

    /// <summary>
    /// A shared wait of this length (they hold nothing else): routines that start on every
    /// attack, hit or death yield one without allocating. Past a few hundred lengths, a new one.
    /// </summary>
    public static WaitSeconds For(float seconds)
    {
        lock (s_shared)
        {
            if (s_shared.TryGetValue(seconds, out var w)) return w;
            w = new WaitSeconds(seconds);
            if (s_shared.Count < MaxShared) s_shared.Add(seconds, w);
            return w;
        }
    }
}

/// <summary>Yield to wait for this many real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => this.seconds = seconds;
    public float seconds { get; }
}

/// <summary>Yield until the predicate is true (tested once a frame, from the next frame on).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> predicate) => this.predicate = predicate;
    public Func<bool> predicate { get; }
}

/// <summary>Yield while the predicate is true.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> predicate) => this.predicate = predicate;
    public Func<bool> predicate { get; }
}

/// <summary>Yields that wait for a point of the frame.</summary>
public sealed class WaitFrame
{
    private WaitFrame() { }

    /// <summary>After the frame is drawn.</summary>
    public static readonly WaitFrame EndOfFrame = new();

    /// <summary>Just after the next fixed step's behaviours.</summary>
    public static readonly WaitFrame FixedStep = new();
}
