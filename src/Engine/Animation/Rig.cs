namespace Engine;

/// <summary>A named point on a rig (an item grip, a costume slot) with the bones that pieces placed there follow.</summary>
public sealed class RigSocket
{
    public readonly string name;
    public readonly Transform transform;
    /// <summary>The bone the socket sits on first, then any others its pieces span.</summary>
    public readonly string[] bones;

    public RigSocket(string name, Transform transform, string[] bones)
    {
        this.name = name;
        this.transform = transform;
        this.bones = bones;
    }
}

/// <summary>
/// The skeleton of an animated model: its bone transforms (parents before children) and its
/// sockets. Meshes hang rigidly under the bones, so a posed skeleton is a posed model.
/// </summary>
public sealed class Rig : Component
{
    private readonly List<Transform> _bones = new();
    private readonly Dictionary<string, Transform> _byName = new(StringComparer.Ordinal);
    private readonly List<RigSocket> _sockets = new();
    private readonly Dictionary<string, RigSocket> _socketByName = new(StringComparer.Ordinal);

    public IReadOnlyList<Transform> bones => _bones;
    public IReadOnlyList<RigSocket> sockets => _sockets;

    /// <summary>Adds a bone; its parent bone, when it has one, must be added first.</summary>
    public void AddBone(Transform bone)
    {
        if (!_byName.TryAdd(bone.name, bone))
            throw new ArgumentException($"rig '{name}' already has a bone named '{bone.name}'");
        _bones.Add(bone);
    }

    public void AddSocket(string socketName, Transform point, params string[] bones)
    {
        var s = new RigSocket(socketName, point, bones);
        if (!_socketByName.TryAdd(socketName, s))
            throw new ArgumentException($"rig '{name}' already has a socket named '{socketName}'");
        _sockets.Add(s);
    }

    public Transform? GetBone(string boneName) => _byName.TryGetValue(boneName, out var t) && t ? t : null;

    public RigSocket? GetSocket(string socketName) => _socketByName.TryGetValue(socketName, out var s) && s.transform ? s : null;

    /// <summary>The bones of a model without a rig: every transform below <paramref name="root"/>, parents first.</summary>
    internal static List<Transform> Descendants(Transform root)
    {
        var list = new List<Transform>();
        var stack = new Stack<Transform>();
        for (var i = root.childCount - 1; i >= 0; i--) stack.Push(root.GetChild(i));
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            list.Add(t);
            for (var i = t.childCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
        return list;
    }
}
