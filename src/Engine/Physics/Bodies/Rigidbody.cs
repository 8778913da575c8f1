namespace Engine;

/// <summary>
/// Moves its object under forces, gravity and contacts at every fixed step. The
/// colliders on the object and its children move with it. A kinematic body is moved
/// only by <see cref="MovePosition"/> / <see cref="MoveRotation"/> and pushes others
/// without being pushed. Rotation is kept simple: the body turns by its angular
/// velocity, and collision uses its colliders' current pose.
/// </summary>
public sealed partial class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    internal Vector3 _velocity;
    internal Vector3 _angularVelocity;

    // World bookkeeping, owned by PhysicsWorld.
    internal int _slot = -1;
    internal int _serial;
    internal PhysicsWorld? _world;
    internal readonly List<Collider> _colliders = new(2);
    internal Vector3 _position;
    internal Quaternion _rotation = Quaternion.Identity;
    internal bool _poseKnown;
    internal Vector3 _force;
    internal Vector3 _impulse;
    internal bool _hasMovePosition, _hasMoveRotation;
    internal Vector3 _movePosition;
    internal Quaternion _moveRotation = Quaternion.Identity;
    internal bool _sleeping;
    internal int _stillSteps;
    internal bool _grounded;
    internal bool _moved;
    internal int _pairRank;
    internal float _bottom;

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Warning($"Rigidbody mass must be positive and finite (got {value}); keeping {_mass}.");
                return;
            }
            _mass = value;
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float drag { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float angularDrag { get; set; } = 0.05f;

    public bool useGravity { get; set; } = true;

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _hasMovePosition = _hasMoveRotation = false;
            WakeUp();
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            _velocity = ApplyPositionConstraints(_velocity);
            _angularVelocity = ApplyRotationConstraints(_angularVelocity);
        }
    }

    /// <summary>Linear velocity in metres per second.</summary>
    public Vector3 velocity
    {
        get => _velocity;
        set
        {
            _velocity = ApplyPositionConstraints(Finite(value, _velocity));
            if (_velocity != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 angularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = ApplyRotationConstraints(Finite(value, _angularVelocity));
            if (_angularVelocity != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>Kinetic energy per unit mass below which a body at rest falls asleep; 0 keeps it awake.</summary>
    public float sleepThreshold { get; set; } = 0.005f;

    /// <summary>The body's position; setting it teleports the object at once.</summary>
    public Vector3 position
    {
        get => _interpolation == RigidbodyInterpolation.Interpolate && _poseKnown && _slot >= 0 ? _position : transform.position;
        set
        {
            if (!IsFinite(value)) { Log.Warning("Rigidbody position must be finite; ignored."); return; }
            transform.position = value;
            _position = value;
            _poseKnown = true;
            _hasMovePosition = false;
            _fromPosition = _toPosition = value;
            _drawnPositionSet = false;
            _world?.OnBodyTeleported(this);
            WakeUp();
        }
    }

    /// <summary>The body's rotation; setting it turns the object at once.</summary>
    public Quaternion rotation
    {
        get => _interpolation == RigidbodyInterpolation.Interpolate && _poseKnown && _slot >= 0 ? _rotation : transform.rotation;
        set
        {
            transform.rotation = value;
            _rotation = transform.rotation;
            _poseKnown = true;
            _hasMoveRotation = false;
            _fromRotation = _toRotation = _rotation;
            _drawnRotationSet = false;
            _world?.OnBodyTeleported(this);
            WakeUp();
        }
    }

    /// <summary>The centre of mass in world space (the body's position).</summary>
    public Vector3 worldCenterOfMass => position;

    /// <summary>
    /// Moves the body to <paramref name="target"/> at the next fixed step: a kinematic body
    /// goes straight there (its velocity reads the move), a dynamic body is swept there and
    /// stops at static geometry.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        if (!IsFinite(target)) { Log.Warning("MovePosition target must be finite; ignored."); return; }
        _movePosition = target;
        _hasMovePosition = true;
        WakeUp();
    }

    /// <summary>Turns the body to <paramref name="target"/> at the next fixed step.</summary>
    public void MoveRotation(Quaternion target)
    {
        _moveRotation = Quaternion.Normalize(target);
        _hasMoveRotation = true;
        WakeUp();
    }

    public bool IsSleeping() => _sleeping;

    public void Sleep()
    {
        _sleeping = true;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        _force = _impulse = Vector3.Zero;
    }

    public void WakeUp()
    {
        _sleeping = false;
        _stillSteps = 0;
    }

    internal Vector3 ApplyPositionConstraints(Vector3 v)
    {
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    internal Vector3 ApplyRotationConstraints(Vector3 w)
    {
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
        return w;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static Vector3 Finite(Vector3 value, Vector3 fallback)
    {
        if (IsFinite(value)) return value;
        Log.Warning("Rigidbody velocity must be finite; ignored.");
        return fallback;
    }

    protected override void OnEnable() => PhysicsWorld.Current.AddBody(this);

    protected override void OnDisable() => _world?.RemoveBody(this);

    protected override void OnDestroy() => _world?.RemoveBody(this);
}
