namespace Engine;

/// <summary>
/// A capsule along one local axis (direction 0 x, 1 y, 2 z): a cylinder with round ends,
/// <see cref="height"/> long end to end. The height follows the scale along the axis,
/// the radius the larger scale across it.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = MathF.Max(0f, value); ShapeChanged(); } }
    public float height { get => _height; set { _height = MathF.Max(0f, value); ShapeChanged(); } }

    /// <summary>The local axis of the capsule: 0 x, 1 y, 2 z.</summary>
    public int direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2)
            {
                Log.Warning($"Capsule direction {value} is not 0, 1 or 2; keeping {_direction}.");
                return;
            }
            _direction = value;
            ShapeChanged();
        }
    }

    internal override WorldShape BuildShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 lossyScale)
    {
        var s = Abs(lossyScale);
        float along, across;
        Vector3 axis;
        switch (_direction)
        {
            case 0: along = s.X; across = MathF.Max(s.Y, s.Z); axis = Vector3.UnitX; break;
            case 2: along = s.Z; across = MathF.Max(s.X, s.Y); axis = Vector3.UnitZ; break;
            default: along = s.Y; across = MathF.Max(s.X, s.Z); axis = Vector3.UnitY; break;
        }
        var r = _radius * across;
        var half = MathF.Max(0f, _height * along * 0.5f - r);
        var c = Vector3.Transform(_center, localToWorld);
        var a = Vector3.Transform(axis, rotation) * half;
        return WorldShape.Capsule(c - a, c + a, r);
    }
}
