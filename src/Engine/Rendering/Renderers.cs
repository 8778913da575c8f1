namespace Engine;

/// <summary>Holds the mesh a renderer draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh { get; set; }
    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}

/// <summary>Something drawn; switched with enabled, tinted per renderer.</summary>
public abstract class Renderer : Behaviour
{
    private Material[] _materials = Array.Empty<Material>();

    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => _materials = value is null ? Array.Empty<Material>() : new[] { value };
    }

    public Material? material { get => sharedMaterial; set => sharedMaterial = value; }
    public Material[] sharedMaterials { get => _materials; set => _materials = value ?? Array.Empty<Material>(); }
    public Material[] materials { get => _materials; set => _materials = value ?? Array.Empty<Material>(); }

    /// <summary>Multiplied with the material colour when drawn.</summary>
    public Color tint { get; set; } = Color.white;

    public bool castShadows { get; set; } = true;
    public bool receiveShadows { get; set; } = true;
    public bool isVisible { get; internal set; }

    /// <summary>World-space bounds, for culling.</summary>
    public abstract Bounds bounds { get; }
}

/// <summary>Draws the mesh of the object's MeshFilter with its materials (one per sub-mesh).</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    public MeshFilter? filter => _filter ??= GetComponent<MeshFilter>();

    public override Bounds bounds
    {
        get
        {
            var mesh = filter?.sharedMesh;
            if (mesh is null) return new Bounds(transform.position, Vector3.Zero);
            return TransformBounds(mesh.bounds, transform.localToWorldMatrix);
        }
    }

    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.center, m);
        var e = local.extents;
        var ax = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * e.X;
        var ay = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * e.Y;
        var az = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * e.Z;
        return new Bounds(c, (ax + ay + az) * 2f);
    }

    /// <summary>Every enabled mesh renderer on an active object, in enable order.</summary>
    public static IReadOnlyList<MeshRenderer> All => s_all;
    // A City crowd shows about a thousand at once: room for twice that, so none shows into a full list.
    private static readonly List<MeshRenderer> s_all = new(2048);

    protected override void OnEnable() => s_all.Add(this);
    protected override void OnDisable() => s_all.Remove(this);
}
