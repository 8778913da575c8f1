namespace Engine;

/// <summary>
/// Stands for a static-geometry source in hits, contacts and overlaps: every solid box
/// the source reports belongs to this one collider. Made by
/// <see cref="Physics.AddStaticGeometry"/> on an object of the source's layer.
/// </summary>
public sealed class StaticGeometryCollider : Collider
{
    public IStaticGeometry? geometry { get; internal set; }

    internal override WorldShape BuildShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 lossyScale)
    {
        if (geometry is not null && geometry.TryGetBounds(out var min, out var max)) return WorldShape.Aabb(min, max);
        var p = localToWorld.Translation;
        return WorldShape.Aabb(p, p);
    }
}
