namespace Engine;

/// <summary>How a virtual camera's follow offset is read.</summary>
public enum FollowBinding
{
    /// <summary>The offset is in world axes.</summary>
    World = 0,
    /// <summary>The offset turns with the follow target's heading (its yaw), keeping world up.</summary>
    TargetHeading = 1,
    /// <summary>The offset is in the follow target's own axes.</summary>
    Target = 2,
}

/// <summary>The lens a virtual camera hands to the real one.</summary>
public struct VirtualCameraLens
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView;

    public VirtualCameraLens(float fieldOfView) => this.fieldOfView = fieldOfView;
}

/// <summary>
/// A camera pose worked out every frame (follow a target at an offset with damping, aim at a
/// look-at target) without drawing anything itself: the <see cref="VirtualCameraDirector"/> on a
/// real camera takes the highest-priority enabled one and moves the camera to it. The virtual
/// camera's own transform shows its pose.
/// </summary>
public sealed partial class VirtualCamera : Behaviour
{
    private static readonly List<VirtualCamera> s_live = new();
    private static int s_activationCounter;

    /// <summary>Higher wins; among equals the one enabled last.</summary>
    public int priority = 10;
    public Transform? follow;
    public Transform? lookAt;
    public VirtualCameraLens lens = new(60f);
    /// <summary>Where the camera sits relative to the follow target, read by <see cref="binding"/>.</summary>
    public Vector3 followOffset = new(0f, 3f, -6f);
    public FollowBinding binding = FollowBinding.TargetHeading;
    /// <summary>Seconds to close most (99 %) of the gap to the follow point, per world axis; 0 follows rigidly.</summary>
    public Vector3 followDamping = new(1f, 1f, 1f);
    /// <summary>Seconds to close most of the gap to the look-at direction; 0 aims rigidly.</summary>
    public float lookAtDamping = 0.2f;

    /// <summary>The enabled virtual cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<VirtualCamera> allCameras => s_live;

    public static int count => s_live.Count;

    /// <summary>The pose worked out at the last step (the transform mirrors it).</summary>
    public Vector3 statePosition => _statePosition;
    public Quaternion stateRotation => _stateRotation;

    /// <summary>Raised after <see cref="OnTargetObjectWarped"/> with the target and its move.</summary>
    public event Action<Transform, Vector3>? TargetWarped;

    internal int activationStamp;
    private bool _hasState;
    private Vector3 _statePosition;
    private Quaternion _stateRotation = Quaternion.Identity;

    protected override void OnEnable()
    {
        activationStamp = ++s_activationCounter;
        s_live.Add(this);
        VirtualCameraSystem.Ensure();
        // A camera switched on starts from where it stands, not from a stale pose.
        _hasState = false;
    }

    protected override void OnDisable() => s_live.Remove(this);

    /// <summary>Puts the camera at a pose now; damping then starts from there.</summary>
    public void ForceCameraPosition(Vector3 position, Quaternion rotation)
    {
        _statePosition = position;
        _stateRotation = rotation;
        _hasState = true;
        transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>
    /// A target jumped by <paramref name="delta"/> (teleport, origin shift): the damping state
    /// moves with it, so the camera keeps its place relative to the target and shows no jump.
    /// </summary>
    public void OnTargetObjectWarped(Transform target, Vector3 delta)
    {
        if (target is null) return;
        bool isFollow = follow is not null && ReferenceEquals(target, follow);
        bool isLookAt = lookAt is not null && ReferenceEquals(target, lookAt);
        if (!isFollow && !isLookAt) return;
        if (isFollow && _hasState) _statePosition += delta;
        TargetWarped?.Invoke(target, delta);
    }

    /// <summary>The best live camera: highest priority, the latest enabled among equals; null when none.</summary>
    public static VirtualCamera? GetHighestPriority()
    {
        VirtualCamera? best = null;
        foreach (var vc in s_live)
        {
            if (!vc || !vc.isActiveAndEnabled) continue;
            if (best is null || vc.priority > best.priority || (vc.priority == best.priority && vc.activationStamp > best.activationStamp))
                best = vc;
        }
        return best;
    }

    internal static void ResetAll()
    {
        s_live.Clear();
        s_activationCounter = 0;
    }
}
