namespace Engine;

/// <summary>
/// A shape that bodies collide with and queries hit. A collider on an object with a
/// <see cref="Rigidbody"/> (on the object or a parent) moves with that body; one without
/// is static. A trigger takes no part in collision and reports overlaps instead. The
/// layer is the object's layer.
/// </summary>
public abstract partial class Collider : Behaviour
{
    private bool _isTrigger;

    // World bookkeeping, owned by PhysicsWorld.
    internal int _slot = -1;
    internal int _serial;
    internal WorldShape _shape;
    internal Matrix4x4 _poseKey;
    internal Rigidbody? _body;
    internal PhysicsWorld? _world;

    /// <summary>A trigger reports overlaps and does not collide.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            _world?.OnColliderChanged(this);
        }
    }

    /// <summary>Surface friction and bounce; the default surface when empty.</summary>
    public PhysicMaterial? sharedMaterial { get; set; }

    /// <summary>Same as <see cref="sharedMaterial"/>.</summary>
    public PhysicMaterial? material { get => sharedMaterial; set => sharedMaterial = value; }

    internal PhysicMaterial surface => sharedMaterial ?? PhysicMaterial.Default;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => _slot >= 0 ? (_body is { } b && b ? b : null) : FindBody();

    internal int layer => _gameObject.layer;

    internal Rigidbody? FindBody()
    {
        var b = GetComponentInParent<Rigidbody>();
        return b is not null && b ? b : null;
    }

    /// <summary>The world-space bounds of the shape at its object's current pose.</summary>
    public Bounds bounds
    {
        get
        {
            var s = CurrentShape();
            return Bounds.FromMinMax(s.min, s.max);
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position) => CurrentShape().ClosestPoint(position);

    /// <summary>The point of the bounds nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

    /// <summary>A ray against this collider alone (ignores layers and the trigger flag).</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        var s = CurrentShape();
        if (!ShapeMath.RayShape(ray.origin, ray.direction, maxDistance, s, out var t, out var n)) return false;
        hitInfo = new RaycastHit(this, ray.origin + ray.direction * t, n, t);
        return true;
    }

    /// <summary>The shape from the transform as it is now.</summary>
    internal WorldShape CurrentShape() => BuildShape(transform.localToWorldMatrix, transform.rotation, transform.lossyScale);

    internal abstract WorldShape BuildShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 lossyScale);

    /// <summary>Called by subclasses when a size or centre changes.</summary>
    protected void ShapeChanged() => _world?.OnColliderChanged(this);

    protected override void OnEnable() => PhysicsWorld.Current.AddCollider(this);

    protected override void OnDisable() => _world?.RemoveCollider(this);

    protected override void OnDestroy() => _world?.RemoveCollider(this);

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
