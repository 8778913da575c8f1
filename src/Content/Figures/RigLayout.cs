namespace Vesk.Content.Figures;

/// <summary>A coloured box on a bone: size, centre in the bone's space, colour (0..255 per channel).</summary>
internal readonly record struct Box(Vector3 size, Vector3 center, Vector3 color, Vector3 euler = default)
{
    public static Box Of(float w, float h, float d, float cx, float cy, float cz, (int r, int g, int b) c) =>
        new(new Vector3(w, h, d), new Vector3(cx, cy, cz), new Vector3(c.r, c.g, c.b));
}

internal sealed class BoneLayout
{
    public required string name;
    public string? parent;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public readonly List<Box> boxes = [];
}

/// <summary>A named point on a bone: an item attach point or a costume slot, with the bones it covers.</summary>
internal sealed record SocketLayout(string name, string bone, Vector3 position, string[] covers, Vector3 euler = default);

/// <summary>The shape of a figure: bones in parent-first order, their boxes and the sockets.</summary>
internal sealed class RigLayout
{
    public readonly string name;
    public readonly List<BoneLayout> bones = [];
    public readonly List<SocketLayout> sockets = [];
    private readonly Dictionary<string, BoneLayout> _byName = new(StringComparer.Ordinal);

    public RigLayout(string name) => this.name = name;

    public BoneLayout Add(string bone, string? parent, float x, float y, float z)
    {
        if (parent != null && !_byName.ContainsKey(parent))
            throw new InvalidOperationException($"rig '{name}': bone '{bone}' names unknown parent '{parent}'");
        var b = new BoneLayout { name = bone, parent = parent, position = new Vector3(x, y, z) };
        if (!_byName.TryAdd(bone, b)) throw new InvalidOperationException($"rig '{name}': bone '{bone}' twice");
        bones.Add(b);
        return b;
    }

    public RigLayout Boxes(string bone, params Box[] boxes)
    {
        Bone(bone).boxes.AddRange(boxes);
        return this;
    }

    public RigLayout Socket(string socket, string bone, float x, float y, float z, params string[] covers)
    {
        Bone(bone);
        sockets.Add(new SocketLayout(socket, bone, new Vector3(x, y, z), covers.Length == 0 ? [bone] : covers));
        return this;
    }

    /// <summary>A socket turned by Euler degrees on its bone (hands: +z along the fingers, +y out of the palm's front).</summary>
    public RigLayout TurnedSocket(string socket, string bone, Vector3 position, Vector3 euler)
    {
        Bone(bone);
        sockets.Add(new SocketLayout(socket, bone, position, [bone], euler));
        return this;
    }

    public BoneLayout Bone(string bone) =>
        _byName.TryGetValue(bone, out var b) ? b : throw new InvalidOperationException($"rig '{name}' has no bone '{bone}'");

    public bool Has(string bone) => _byName.ContainsKey(bone);
}
