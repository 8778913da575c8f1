namespace Engine;

/// <summary>One point of a contact between two colliders.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }

    public readonly Vector3 point;

    /// <summary>Points away from the other collider, toward the receiver.</summary>
    public readonly Vector3 normal;

    /// <summary>Distance between the shapes at the point; negative while they overlap.</summary>
    public readonly float separation;

    public readonly Collider thisCollider;
    public readonly Collider otherCollider;
}

/// <summary>
/// A contact as seen by one of its two sides. The physics layer reuses these objects
/// from step to step: read what you need inside the notice.
/// </summary>
public sealed class Collision
{
    internal ContactPoint[] _contacts = new ContactPoint[4];
    internal int _count;
    internal Collider _other = null!;
    internal Collider _self = null!;

    /// <summary>Velocity of the other side relative to this one at the contact.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    /// <summary>The other collider.</summary>
    public Collider collider => _other;

    /// <summary>The other collider's object.</summary>
    public GameObject gameObject => _other.gameObject;

    /// <summary>The other side's body, or null.</summary>
    public Rigidbody? rigidbody => _other.attachedRigidbody;

    /// <summary>The other body's transform, or the other collider's without a body.</summary>
    public Transform transform => rigidbody is { } b ? b.transform : _other.transform;

    public int contactCount => _count;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[index];
    }

    /// <summary>A copy of the contact points.</summary>
    public ContactPoint[] contacts => _contacts.AsSpan(0, _count).ToArray();

    /// <summary>The first contact's normal (pointing toward the receiver).</summary>
    public Vector3 normal => _count > 0 ? _contacts[0].normal : Vector3.Zero;

    internal void Clear() => _count = 0;

    internal void Add(in ContactPoint p)
    {
        if (_count == _contacts.Length) return;
        _contacts[_count++] = p;
    }
}
