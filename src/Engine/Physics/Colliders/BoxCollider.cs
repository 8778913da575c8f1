namespace Engine;

/// <summary>A box turned with its object; size and centre are local and follow the scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 size { get => _size; set { _size = Abs(value); ShapeChanged(); } }

    internal override WorldShape BuildShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 lossyScale)
    {
        var c = Vector3.Transform(_center, localToWorld);
        var h = _size * 0.5f * Abs(lossyScale);
        return WorldShape.Box(c, rotation, h);
    }
}
