namespace Engine;

/// <summary>A sphere; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = MathF.Max(0f, value); ShapeChanged(); } }

    internal override WorldShape BuildShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 lossyScale)
    {
        var s = Abs(lossyScale);
        var c = Vector3.Transform(_center, localToWorld);
        return WorldShape.Sphere(c, _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
