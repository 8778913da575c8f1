/*
 * Builds the small physics scenes that the tests run in, from a geometry source made of unit cells
 * and loose boxes plus helpers that create colliders and bodies. A test calls World.Fresh first,
 * because it resets the runtime, defines the layer and registers an empty geometry. The test then
 * fills the returned geometry, creates bodies and advances time with Steps. The geometry stays
 * live: the engine was given the same object, so a cell added or removed later shows up in the
 * next GetSolidBoxes call.
 */
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Static geometry made of unit cells and optional partial boxes, for tests.</summary>
internal sealed class CellGeometry : IStaticGeometry
{
    /// <summary>
    /// A set, so adding a cell twice changes nothing and a cell yields at most one box per query.
    /// </summary>
    private readonly HashSet<(int x, int y, int z)> _cells = new();
    private readonly List<StaticBox> _partial = new();
    public int queries;

    public string layerName { get; init; } = "Voxel";
    public float cellSize => 1f;

    public CellGeometry Add(int x, int y, int z)
    {
        _cells.Add((x, y, z));
        return this;
    }

    public CellGeometry Remove(int x, int y, int z)
    {
        _cells.Remove((x, y, z));
        return this;
    }

    /// <summary>A floor of cells at height y (top face at y + 1) over [x0, x1] x [z0, z1].</summary>
    public CellGeometry Floor(int y, int x0, int x1, int z0, int z1)
    {
        for (var x = x0; x <= x1; x++)
        for (var z = z0; z <= z1; z++)
            Add(x, y, z);
        return this;
    }

    public CellGeometry AddBox(Vector3 min, Vector3 max)
    {
        _partial.Add(new StaticBox(min, max));
        return this;
    }

    public void GetSolidBoxes(Vector3 min, Vector3 max, List<StaticBox> results)
    {
        queries++;
        // Floor, not a plain cast, puts negatives in the right cell: -0.2 gives -1, where a cast
        // gives 0. Both ends are inclusive, so a max.X of exactly 2 also returns cell 2, which
        // only touches the region.
        int x0 = (int)MathF.Floor(min.X), y0 = (int)MathF.Floor(min.Y), z0 = (int)MathF.Floor(min.Z);
        int x1 = (int)MathF.Floor(max.X), y1 = (int)MathF.Floor(max.Y), z1 = (int)MathF.Floor(max.Z);
        for (var x = x0; x <= x1; x++)
        for (var y = y0; y <= y1; y++)
        for (var z = z0; z <= z1; z++)
            if (_cells.Contains((x, y, z))) results.Add(StaticBox.Cell(new Vector3(x, y, z)));
        foreach (var b in _partial)
            if (b.max.X >= min.X && b.min.X <= max.X && b.max.Y >= min.Y && b.min.Y <= max.Y && b.max.Z >= min.Z && b.min.Z <= max.Z)
                results.Add(b);
    }

    public bool TryGetBounds(out Vector3 min, out Vector3 max)
    {
        // Inverted infinities let the first cell or box replace both corners. With nothing added,
        // min stays above max and the final comparison returns false.
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        foreach (var (x, y, z) in _cells)
        {
            min = Vector3.Min(min, new Vector3(x, y, z));
            max = Vector3.Max(max, new Vector3(x + 1, y + 1, z + 1));
        }
        foreach (var b in _partial)
        {
            min = Vector3.Min(min, b.min);
            max = Vector3.Max(max, b.max);
        }
        return min.X <= max.X;
    }
}

/// <summary>A clean engine with the "Voxel" layer and helpers to make bodies.</summary>
internal static class World
{
    public const int VoxelLayer = 8;
    public const float Dt = 0.02f;

    public static CellGeometry Fresh(out StaticGeometryCollider terrain)
    {
        EngineRuntime.Reset();
        Layers.Define(VoxelLayer, "Voxel");
        var geo = new CellGeometry();
        terrain = Engine.Physics.AddStaticGeometry(geo);
        return geo;
    }

    public static void Steps(int n)
    {
        for (var i = 0; i < n; i++) Engine.Physics.Simulate(Dt);
    }

    /// <summary>A character-like capsule (0.6 wide, 1.8 tall) whose object position is its feet.</summary>
    public static Rigidbody Capsule(Vector3 feet, string name = "capsule", PhysicMaterial? material = null)
    {
        var go = new GameObject(name);
        go.transform.position = feet;
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = 0.3f;
        c.height = 1.8f;
        // Half the height of 1.8, so the capsule's lowest point sits at the object's position.
        c.center = new Vector3(0f, 0.9f, 0f);
        c.sharedMaterial = material;
        var rb = go.AddComponent<Rigidbody>();
        // Keeps the capsule upright, so its width stays 0.6 and its feet stay at the position the
        // tests assert on.
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        return rb;
    }

    public static Rigidbody Box(Vector3 center, Vector3 size, string name = "box")
    {
        var go = new GameObject(name);
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// Adds no Rigidbody, so the collider belongs to no body unless the caller parents it to one.
    /// </summary>
    public static T Static<T>(Vector3 position, string name = "static", int layer = 0) where T : Collider, new()
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        return go.AddComponent<T>();
    }
}
