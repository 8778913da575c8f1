namespace Engine;

/// <summary>What a layer is playing: a state by name, how far it has got and how fast it goes.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string? _name;
    private readonly string? _fullName;
    private readonly string? _tag;

    /// <summary>Cycles played since the state was entered: 0..1 through the first, above 1 after it.</summary>
    public readonly float normalizedTime;
    /// <summary>Seconds of one cycle at speed 1 (the weighted length of a blend tree).</summary>
    public readonly float length;
    /// <summary>The state's speed times its speed parameter.</summary>
    public readonly float speed;
    public readonly bool loop;

    internal AnimatorStateInfo(string name, string fullName, string? tag, float normalizedTime, float length, float speed, bool loop)
    {
        _name = name;
        _fullName = fullName;
        _tag = tag;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    /// <summary>The state's own name ("Grounded"); empty when nothing plays.</summary>
    public string name => _name ?? "";

    /// <summary>True for the state's name or its "Layer.State" path.</summary>
    public bool IsName(string name) => _name != null && (name == _name || name == _fullName);

    public bool IsTag(string tag) => _tag != null && tag == _tag;

    public override string ToString() => $"{_fullName ?? "(none)"} @ {normalizedTime:0.###}";
}
