namespace Engine;

public sealed partial class VirtualCamera
{
    // Closing 99 % of a gap in the damping time: the gap shrinks by e^(-ln(100) * dt / damping).
    private const float Ln100 = 4.6051702f;

    /// <summary>Works out this frame's pose from the targets and writes it to the transform.</summary>
    public void Step(float deltaTime)
    {
        if (!_hasState)
        {
            _statePosition = transform.position;
            _stateRotation = transform.rotation;
        }
        var position = _statePosition;
        if (follow != null)
        {
            var desired = FollowPoint(follow);
            if (!_hasState) position = desired;
            else if (deltaTime > 0f)
            {
                var gap = desired - position;
                position += new Vector3(
                    gap.X * Keep(followDamping.X, deltaTime),
                    gap.Y * Keep(followDamping.Y, deltaTime),
                    gap.Z * Keep(followDamping.Z, deltaTime));
            }
        }
        var rotation = _stateRotation;
        if (lookAt != null)
        {
            var dir = lookAt.position - position;
            if (dir.LengthSquared() > 1e-8f)
            {
                var aim = Quat.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
                rotation = !_hasState ? aim : Quaternion.Slerp(rotation, aim, Keep(lookAtDamping, deltaTime));
            }
        }
        else if (follow != null && binding != FollowBinding.World)
        {
            var aim = binding == FollowBinding.Target ? follow.rotation : Heading(follow);
            rotation = !_hasState ? aim : Quaternion.Slerp(rotation, aim, Keep(lookAtDamping, deltaTime));
        }
        _statePosition = position;
        _stateRotation = Quaternion.Normalize(rotation);
        _hasState = true;
        transform.SetPositionAndRotation(_statePosition, _stateRotation);
    }

    /// <summary>The point the camera wants to be at: the target plus the offset read by the binding.</summary>
    public Vector3 FollowPoint(Transform target) => binding switch
    {
        FollowBinding.World => target.position + followOffset,
        FollowBinding.Target => target.position + Vector3.Transform(followOffset, target.rotation),
        _ => target.position + Vector3.Transform(followOffset, Heading(target)),
    };

    private static Quaternion Heading(Transform t)
    {
        var f = t.forward;
        f.Y = 0;
        return f.LengthSquared() < 1e-8f ? Quaternion.Identity : Quat.LookRotation(Vector3.Normalize(f), Vector3.UnitY);
    }

    /// <summary>Share of the gap closed this step (1 without damping).</summary>
    private static float Keep(float damping, float deltaTime)
    {
        if (damping <= 0f) return 1f;
        if (deltaTime <= 0f) return 0f;
        return 1f - MathF.Exp(-Ln100 * deltaTime / damping);
    }
}
