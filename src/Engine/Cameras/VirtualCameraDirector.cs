namespace Engine;

/// <summary>How the director moves from one virtual camera to the next.</summary>
public enum CameraBlendStyle
{
    Cut = 0,
    EaseInOut = 1,
}

/// <summary>
/// Sits on a real camera and moves it to the highest-priority enabled virtual camera, cutting or
/// blending briefly when that changes. While no virtual camera is enabled it leaves the camera
/// alone, so other code (an orbit, a rig) owns it then.
/// </summary>
public sealed class VirtualCameraDirector : Behaviour
{
    private static readonly List<VirtualCameraDirector> s_live = new();

    public CameraBlendStyle blendStyle = CameraBlendStyle.EaseInOut;
    /// <summary>Seconds of a blend between two virtual cameras (real time, so blends run while the game is paused).</summary>
    public float blendTime = 0.3f;

    /// <summary>The virtual camera the real camera follows now, or null.</summary>
    public VirtualCamera? activeVirtualCamera { get; private set; }
    public bool isBlending => _blendLeft > 0f;

    private Camera? _camera;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private float _fromFov;
    private float _blendLeft, _blendLength;

    internal static IReadOnlyList<VirtualCameraDirector> all => s_live;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void OnEnable()
    {
        s_live.Add(this);
        VirtualCameraSystem.Ensure();
    }

    protected override void OnDisable() => s_live.Remove(this);

    /// <summary>Moves the camera to the chosen virtual camera's pose (called after every virtual camera stepped).</summary>
    public void Apply(float unscaledDeltaTime)
    {
        var best = VirtualCamera.GetHighestPriority();
        var cam = _camera ??= GetComponent<Camera>();
        if (best is null)
        {
            activeVirtualCamera = null;
            _blendLeft = 0f;
            return;
        }
        if (!ReferenceEquals(best, activeVirtualCamera))
        {
            bool blend = activeVirtualCamera is not null && blendStyle != CameraBlendStyle.Cut && blendTime > 0f;
            activeVirtualCamera = best;
            if (blend)
            {
                _fromPosition = transform.position;
                _fromRotation = transform.rotation;
                _fromFov = cam != null ? cam.fieldOfView : best.lens.fieldOfView;
                _blendLeft = _blendLength = blendTime;
            }
            else _blendLeft = 0f;
        }
        var position = best.statePosition;
        var rotation = best.stateRotation;
        float fov = best.lens.fieldOfView;
        if (_blendLeft > 0f)
        {
            _blendLeft = MathF.Max(0f, _blendLeft - unscaledDeltaTime);
            float t = 1f - _blendLeft / _blendLength;
            t = t * t * (3f - 2f * t);
            position = Vector3.Lerp(_fromPosition, position, t);
            rotation = Quaternion.Slerp(_fromRotation, rotation, t);
            fov = Mathx.Lerp(_fromFov, fov, t);
        }
        transform.SetPositionAndRotation(position, rotation);
        if (cam != null) cam.fieldOfView = fov;
    }

    internal static void ResetAll() => s_live.Clear();
}
