namespace Engine.Tweening;

/// <summary>What <see cref="Tween"/> and <see cref="Sequence"/> handles share, so the settings and controls in
/// <see cref="TweenSettings"/> work on both and return the handle's own type.</summary>
public interface ITweenHandle
{
    internal TweenCore? Live { get; }
}

/// <summary>
/// A handle to a running tween. The default value is the empty handle; a handle outlives its tween safely:
/// once the tween has ended (completed, killed, or its target destroyed) every call on it does nothing and
/// <c>IsActive()</c> is false, even after the engine reuses the tween's memory for another one.
/// </summary>
public readonly struct Tween : ITweenHandle, IEquatable<Tween>
{
    internal readonly TweenCore? core;
    internal readonly int generation;

    internal Tween(TweenCore core)
    {
        this.core = core;
        generation = core.generation;
    }

    TweenCore? ITweenHandle.Live => core is not null && core.generation == generation ? core : null;

    private TweenCore? Live => core is not null && core.generation == generation ? core : null;

    /// <summary>End values are offsets from the start values read when the tween starts.</summary>
    public Tween SetRelative(bool isRelative = true)
    {
        var c = Live;
        if (c is not null && !c.started) c.relative = isRelative;
        return this;
    }

    /// <summary>Runs the tween backwards: from the given end value (or the current value plus it, when relative)
    /// to the current value. The start is shown at once, also during a delay.</summary>
    public Tween From()
    {
        switch (Live)
        {
            case ValueTween<float, FloatOps> f: f.MakeFrom(); break;
            case ValueTween<Vector2, Vector2Ops> v2: v2.MakeFrom(); break;
            case ValueTween<Vector3, Vector3Ops> v3: v3.MakeFrom(); break;
            case ValueTween<Vector4, Vector4Ops> v4: v4.MakeFrom(); break;
            case ValueTween<Color, ColorOps> col: col.MakeFrom(); break;
            case TransformTween tt: tt.MakeFrom(); break;
        }
        return this;
    }

    /// <summary>On a path move: turns the target to look at the point <paramref name="lookAhead"/> (a fraction of
    /// the path, e.g. 0.01) further along, with world up as up.</summary>
    public Tween SetLookAt(float lookAhead)
    {
        if (Live is PathTween p && !p.started) p.lookAhead = Math.Clamp(lookAhead, 0.0001f, 1f);
        return this;
    }

    public bool Equals(Tween other) => ReferenceEquals(core, other.core) && generation == other.generation;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(core, generation);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
