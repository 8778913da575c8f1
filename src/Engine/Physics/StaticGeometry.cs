namespace Engine;

/// <summary>One solid axis-aligned box of static world geometry: a full cell or a partial shape such as a slab.</summary>
public readonly struct StaticBox
{
    public readonly Vector3 min;
    public readonly Vector3 max;

    public StaticBox(Vector3 min, Vector3 max)
    {
        this.min = Vector3.Min(min, max);
        this.max = Vector3.Max(min, max);
    }

    /// <summary>A full cell of the given size whose lowest corner is at <paramref name="corner"/>.</summary>
    public static StaticBox Cell(Vector3 corner, float size = 1f) => new(corner, corner + new Vector3(size));

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{min} .. {max}]");
}

/// <summary>
/// Static world geometry supplied by another layer (the block world): bodies, sweeps,
/// overlaps and rays ask it which solid boxes lie in a region. The physics layer keeps
/// no copy, so an edit is seen by the next query.
/// </summary>
public interface IStaticGeometry
{
    /// <summary>The physics layer hits and contacts on this geometry are reported on.</summary>
    string layerName { get; }

    /// <summary>
    /// The edge of the cells the geometry is organised in (1 for unit blocks). Rays walk
    /// the geometry cell by cell at this size and ask for one cell at a time.
    /// </summary>
    float cellSize { get; }

    /// <summary>
    /// Appends every solid box that overlaps the region [min, max] (boxes that only touch
    /// it may be included too). Must not clear <paramref name="results"/>.
    /// </summary>
    void GetSolidBoxes(Vector3 min, Vector3 max, List<StaticBox> results);

    /// <summary>
    /// The region outside which there is no solid box, used to cut rays short; false
    /// when the geometry is empty.
    /// </summary>
    bool TryGetBounds(out Vector3 min, out Vector3 max);
}

/// <summary>
/// A static-geometry source that can also walk a ray through its own cells, faster than
/// the physics layer asking cell by cell. Rays use it; sweeps and overlaps still ask
/// for boxes.
/// </summary>
public interface IStaticGeometryRaycast : IStaticGeometry
{
    /// <summary>
    /// The nearest solid box face the ray (unit direction) meets within maxDistance,
    /// skipping boxes that contain the origin: the distance and the face normal.
    /// </summary>
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);
}
