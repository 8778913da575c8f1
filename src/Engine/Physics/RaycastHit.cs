namespace Engine;

/// <summary>What a ray or a cast met.</summary>
public struct RaycastHit
{
    private Collider? _collider;

    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        _collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    /// <summary>The contact point on the surface that was hit.</summary>
    public Vector3 point;

    /// <summary>The surface normal at the contact point, pointing back toward the caster.</summary>
    public Vector3 normal;

    /// <summary>How far the ray (or the cast shape) travelled to the hit.</summary>
    public float distance;

    public readonly Collider? collider => _collider is not null && _collider ? _collider : null;

    /// <summary>The body the hit collider moves with, or null.</summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The body's transform when the collider has a body, else the collider's.</summary>
    public readonly Transform? transform
    {
        get
        {
            var c = collider;
            if (c is null) return null;
            var b = c.attachedRigidbody;
            return b is not null ? b.transform : c.transform;
        }
    }
}
