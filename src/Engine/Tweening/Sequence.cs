namespace Engine.Tweening;

/// <summary>
/// A handle to a sequence: tweens and callbacks on one timeline. Build it before it starts playing (the
/// first tween update after it was made, or after its delay); a tween put into a sequence is controlled by
/// the sequence from then on.
/// </summary>
public readonly struct Sequence : ITweenHandle, IEquatable<Sequence>
{
    internal readonly SequenceCore? core;
    internal readonly int generation;

    internal Sequence(SequenceCore core)
    {
        this.core = core;
        generation = core.generation;
    }

    TweenCore? ITweenHandle.Live => Live;

    private SequenceCore? Live => core is not null && core.generation == generation ? core : null;

    private static TweenCore? Child(Tween t) => t.core is not null && t.core.generation == t.generation ? t.core : null;
    private static TweenCore? Child(Sequence s) => s.Live;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        var c = Child(tween);
        if (c is not null) Live?.Append(c);
        return this;
    }

    public Sequence Append(Sequence sequence)
    {
        var c = Child(sequence);
        if (c is not null) Live?.Append(c);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start time of the tween added last.</summary>
    public Sequence Join(Tween tween)
    {
        var c = Child(tween);
        if (c is not null) Live?.Join(c);
        return this;
    }

    public Sequence Join(Sequence sequence)
    {
        var c = Child(sequence);
        if (c is not null) Live?.Join(c);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atPosition"/> seconds.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        var c = Child(tween);
        if (c is not null) Live?.Insert(atPosition, c);
        return this;
    }

    public Sequence Insert(float atPosition, Sequence sequence)
    {
        var c = Child(sequence);
        if (c is not null) Live?.Insert(atPosition, c);
        return this;
    }

    /// <summary>Adds a pause at the end.</summary>
    public Sequence AppendInterval(float interval)
    {
        Live?.AppendInterval(interval);
        return this;
    }

    /// <summary>Adds a pause at the start, moving everything already in the sequence later.</summary>
    public Sequence PrependInterval(float interval)
    {
        Live?.PrependInterval(interval);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        var s = Live;
        if (s is not null && callback is not null) s.InsertCallback(s.duration, callback);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="atPosition"/>.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        if (callback is not null) Live?.InsertCallback(atPosition, callback);
        return this;
    }

    public static implicit operator Tween(Sequence s) =>
        s.Live is { } core ? new Tween(core) : default;

    public bool Equals(Sequence other) => ReferenceEquals(core, other.core) && generation == other.generation;
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(core, generation);
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
