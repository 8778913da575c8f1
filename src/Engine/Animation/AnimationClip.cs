namespace Engine;

/// <summary>The keys of one bone: any of position, rotation and scale, in the bone's parent space.</summary>
public sealed class BoneTrack
{
    public readonly string bone;
    public readonly Vector3Curve? position;
    public readonly RotationCurve? rotation;
    public readonly Vector3Curve? scale;

    public BoneTrack(string bone, Vector3Curve? position = null, RotationCurve? rotation = null, Vector3Curve? scale = null)
    {
        if (string.IsNullOrEmpty(bone)) throw new ArgumentException("a track needs a bone name");
        this.bone = bone;
        this.position = position;
        this.rotation = rotation;
        this.scale = scale;
    }
}

/// <summary>
/// A keyframed motion of a rig: per-bone tracks, a length, looping, events at set times, and
/// the speed its root travels at while it plays at its natural rate (root motion).
/// </summary>
public sealed class AnimationClip
{
    public readonly string name;
    public readonly float length;
    public readonly bool loop;
    public readonly BoneTrack[] tracks;
    /// <summary>Events sorted by time (seconds from the clip start, 0..length).</summary>
    public readonly AnimationEvent[] events;
    /// <summary>Root velocity in the animated object's own space, metres per second.</summary>
    public readonly Vector3 rootVelocity;

    public AnimationClip(string name, float length, bool loop, IEnumerable<BoneTrack> tracks,
        IEnumerable<AnimationEvent>? events = null, Vector3 rootVelocity = default)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a clip needs a name");
        if (!(length > 0f) || float.IsInfinity(length))
            throw new ArgumentException($"clip '{name}' needs a positive length, got {length}");
        this.name = name;
        this.length = length;
        this.loop = loop;
        this.tracks = tracks.ToArray();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in this.tracks)
            if (!seen.Add(t.bone))
                throw new ArgumentException($"clip '{name}' has two tracks for bone '{t.bone}'");
        this.events = (events ?? []).OrderBy(e => e.time).ToArray();
        foreach (var e in this.events)
            if (e.time < 0f || e.time > length + 1e-5f)
                throw new ArgumentException($"clip '{name}': event '{e.functionName}' at {e.time} s lies outside 0..{length}");
        this.rootVelocity = rootVelocity;
    }

    /// <summary>The speed of the root along its path, metres per second.</summary>
    public float rootSpeed => rootVelocity.Length();

    /// <summary>An event at the very end of the clip: one that a non-looping state always gets, even when left early.</summary>
    internal bool IsEndEvent(int index) => events[index].time >= length - 1e-4f;

    public override string ToString() => $"AnimationClip({name}, {length:0.###} s{(loop ? ", loop" : "")})";
}

/// <summary>The kind of argument an animation event passes to its method.</summary>
public enum AnimationEventArgument
{
    None = 0,
    Int = 1,
    Float = 2,
    String = 3,
    Bool = 4,
}

/// <summary>A named call made when a clip's playback passes <see cref="time"/>.</summary>
public sealed class AnimationEvent
{
    public readonly float time;
    public readonly string functionName;
    public readonly AnimationEventArgument argument;
    public readonly int intParameter;
    public readonly float floatParameter;
    public readonly string? stringParameter;

    private AnimationEvent(float time, string functionName, AnimationEventArgument argument,
        int i = 0, float f = 0f, string? s = null)
    {
        if (string.IsNullOrEmpty(functionName)) throw new ArgumentException("an animation event needs a method name");
        this.time = time;
        this.functionName = functionName;
        this.argument = argument;
        intParameter = i;
        floatParameter = f;
        stringParameter = s;
    }

    public static AnimationEvent Call(float time, string functionName) => new(time, functionName, AnimationEventArgument.None);
    public static AnimationEvent Call(float time, string functionName, int value) => new(time, functionName, AnimationEventArgument.Int, i: value);
    public static AnimationEvent Call(float time, string functionName, float value) => new(time, functionName, AnimationEventArgument.Float, f: value);
    public static AnimationEvent Call(float time, string functionName, string value) => new(time, functionName, AnimationEventArgument.String, s: value);
    public static AnimationEvent Call(float time, string functionName, bool value) => new(time, functionName, AnimationEventArgument.Bool, i: value ? 1 : 0);

    public override string ToString() => $"{functionName}@{time:0.###}";
}
