using Engine;
using Vesk.Content.Figures;

namespace Vesk.Content.Items;

/// <summary>
/// A blocky model drawn in code: named parts (each one merged mesh, parented to another part)
/// and named points (muzzles, grips, fire points). Meshes are built once per model and part.
/// </summary>
internal sealed class ModelKit
{
    public const string Root = "Model";

    internal sealed class Part
    {
        public required string name;
        public string? parent;
        public Vector3 pos;
        public Vector3 euler;
        public readonly List<Box> boxes = new();
        public bool point;
    }

    private static readonly Dictionary<(string, string), Mesh> s_meshes = new();
    private static Material? s_material;

    public static Material VertexColour => s_material ??= new Material("Standard") { name = "ItemVertexColour", color = Color.white };

    public readonly string name;
    private readonly List<Part> _parts = new();
    private readonly Dictionary<string, Part> _byName = new(StringComparer.Ordinal);

    public ModelKit(string name)
    {
        this.name = name;
        Add(Root, null, Vector3.Zero);
    }

    public IReadOnlyList<Part> parts => _parts;

    public ModelKit Add(string part, string? parent, Vector3 pos, Vector3 euler = default)
    {
        var p = new Part { name = part, parent = parent, pos = pos, euler = euler };
        _parts.Add(p);
        _byName[part] = p;
        return this;
    }

    /// <summary>An empty named point.</summary>
    public ModelKit Point(string point, Vector3 pos, Vector3 euler = default, string parent = Root)
    {
        Add(point, parent, pos, euler);
        _byName[point].point = true;
        return this;
    }

    /// <summary>A box of size (w, h, d) centred at (x, y, z) in the part's own space.</summary>
    public ModelKit Box(float w, float h, float d, float x, float y, float z, (int, int, int) color, string part = Root, Vector3 euler = default)
    {
        _byName[part].boxes.Add(new Box(new Vector3(w, h, d), new Vector3(x, y, z), new Vector3(color.Item1, color.Item2, color.Item3), euler));
        return this;
    }

    public bool Has(string part) => _byName.ContainsKey(part);

    /// <summary>Bounds of every box of the root part and its children (model space, rotation of parts ignored).</summary>
    public Bounds BoundsOf(string part = Root)
    {
        bool any = false;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in _parts)
        {
            var offset = OffsetOf(p);
            if (!Under(p, part)) continue;
            foreach (var b in p.boxes)
            {
                any = true;
                min = Vector3.Min(min, offset + b.center - b.size * 0.5f);
                max = Vector3.Max(max, offset + b.center + b.size * 0.5f);
            }
        }
        if (!any) return new Bounds(Vector3.Zero, new Vector3(0.2f));
        return new Bounds((min + max) * 0.5f, max - min);
    }

    private Vector3 OffsetOf(Part p)
    {
        var o = Vector3.Zero;
        for (Part? q = p; q != null && q.name != Root; q = q.parent != null ? _byName[q.parent] : null)
            o += q.pos;
        return o;
    }

    private bool Under(Part p, string ancestor)
    {
        for (Part? q = p; q != null; q = q.parent != null ? _byName[q.parent] : null)
            if (q.name == ancestor) return true;
        return false;
    }

    /// <summary>Builds the parts under <paramref name="root"/>; returns every part and point by name.</summary>
    public Dictionary<string, Transform> Build(Transform root)
    {
        var made = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var p in _parts)
        {
            var go = new GameObject(p.name);
            var t = go.transform;
            t.SetParent(p.parent == null ? root : made[p.parent], false);
            t.localPosition = p.pos;
            if (p.euler != default) t.localRotation = Quat.Euler(p.euler.X, p.euler.Y, p.euler.Z);
            made[p.name] = t;
            if (p.boxes.Count == 0) continue;
            var key = (name, p.name);
            if (!s_meshes.TryGetValue(key, out var mesh))
                s_meshes[key] = mesh = BoxMeshes.Combine(name + "_" + p.name, p.boxes);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = VertexColour;
        }
        return made;
    }
}
