namespace Engine.Tweening;

/// <summary>Moves, rotations, scales and path moves of transforms. Each is bound to its transform: it ends when
/// the transform's object is destroyed, and <c>DOKill</c> on the transform (or <c>Tweens.Kill(transform)</c>)
/// finds it.</summary>
public static class TransformTweens
{
    private static Tween Vector(Transform t, TransformProperty property, Vector3 end, float duration, int mask)
    {
        ArgumentNullException.ThrowIfNull(t);
        var tw = TransformTween.Rent(t, property, Math.Max(0f, duration));
        tw.endValue = end;
        tw.axisMask = mask;
        return Tweens.Start(tw);
    }

    public static Tween DOMove(this Transform t, Vector3 endValue, float duration) =>
        Vector(t, TransformProperty.Position, endValue, duration, 7);
    public static Tween DOMoveX(this Transform t, float endValue, float duration) =>
        Vector(t, TransformProperty.Position, new Vector3(endValue, 0f, 0f), duration, 1);
    public static Tween DOMoveY(this Transform t, float endValue, float duration) =>
        Vector(t, TransformProperty.Position, new Vector3(0f, endValue, 0f), duration, 2);
    public static Tween DOMoveZ(this Transform t, float endValue, float duration) =>
        Vector(t, TransformProperty.Position, new Vector3(0f, 0f, endValue), duration, 4);

    public static Tween DOLocalMove(this Transform t, Vector3 endValue, float duration) =>
        Vector(t, TransformProperty.LocalPosition, endValue, duration, 7);
    public static Tween DOLocalMoveX(this Transform t, float endValue, float duration) =>
        Vector(t, TransformProperty.LocalPosition, new Vector3(endValue, 0f, 0f), duration, 1);
    public static Tween DOLocalMoveY(this Transform t, float endValue, float duration) =>
        Vector(t, TransformProperty.LocalPosition, new Vector3(0f, endValue, 0f), duration, 2);
    public static Tween DOLocalMoveZ(this Transform t, float endValue, float duration) =>
        Vector(t, TransformProperty.LocalPosition, new Vector3(0f, 0f, endValue), duration, 4);

    /// <summary>Tweens the local scale.</summary>
    public static Tween DOScale(this Transform t, Vector3 endValue, float duration) =>
        Vector(t, TransformProperty.Scale, endValue, duration, 7);
    /// <summary>Tweens the local scale to the same value on every axis.</summary>
    public static Tween DOScale(this Transform t, float endValue, float duration) =>
        Vector(t, TransformProperty.Scale, new Vector3(endValue), duration, 7);
    public static Tween DOScaleX(this Transform t, float endValue, float duration) =>
        Vector(t, TransformProperty.Scale, new Vector3(endValue, 0f, 0f), duration, 1);
    public static Tween DOScaleY(this Transform t, float endValue, float duration) =>
        Vector(t, TransformProperty.Scale, new Vector3(0f, endValue, 0f), duration, 2);
    public static Tween DOScaleZ(this Transform t, float endValue, float duration) =>
        Vector(t, TransformProperty.Scale, new Vector3(0f, 0f, endValue), duration, 4);

    /// <summary>Rotates to world Euler angles (degrees): by the shortest arc, or angle by angle as given
    /// (<see cref="RotateMode.FastBeyond360"/>, so 0 to 720 spins twice).</summary>
    public static Tween DORotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(t, TransformProperty.Rotation, endEuler, duration, mode);

    /// <summary>Rotates to local Euler angles (degrees); see <see cref="DORotate"/>.</summary>
    public static Tween DOLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(t, TransformProperty.LocalRotation, endEuler, duration, mode);

    /// <summary>Rotates to a world orientation by the shortest arc.</summary>
    public static Tween DORotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        RotationQ(t, TransformProperty.Rotation, endValue, duration);

    /// <summary>Rotates to a local orientation by the shortest arc.</summary>
    public static Tween DOLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        RotationQ(t, TransformProperty.LocalRotation, endValue, duration);

    /// <summary>Moves through <paramref name="waypoints"/> in world space, starting where the transform is, at
    /// constant speed; <paramref name="resolution"/> samples per segment measure the curve.</summary>
    public static Tween DOPath(this Transform t, IReadOnlyList<Vector3> waypoints, float duration,
        PathType pathType = PathType.CatmullRom, int resolution = 10) =>
        Path(t, false, waypoints, duration, pathType, resolution);

    /// <summary>As <see cref="DOPath"/>, in the parent's space.</summary>
    public static Tween DOLocalPath(this Transform t, IReadOnlyList<Vector3> waypoints, float duration,
        PathType pathType = PathType.CatmullRom, int resolution = 10) =>
        Path(t, true, waypoints, duration, pathType, resolution);

    /// <summary>Ends the tweens bound to this object (completing them when asked); returns how many.</summary>
    public static int DOKill(this EngineObject target, bool complete = false) =>
        target is null ? 0 : TweenManager.KillWhere(target, complete);

    private static Tween Rotation(Transform t, TransformProperty property, Vector3 euler, float duration, RotateMode mode)
    {
        ArgumentNullException.ThrowIfNull(t);
        var tw = TransformTween.Rent(t, property, Math.Max(0f, duration));
        tw.endValue = euler;
        tw.rotateMode = mode;
        return Tweens.Start(tw);
    }

    private static Tween RotationQ(Transform t, TransformProperty property, Quaternion q, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var tw = TransformTween.Rent(t, property, Math.Max(0f, duration));
        tw.endIsQuaternion = true;
        tw.endRotation = Quaternion.Normalize(q);
        return Tweens.Start(tw);
    }

    private static Tween Path(Transform t, bool local, IReadOnlyList<Vector3> waypoints, float duration, PathType type, int resolution)
    {
        ArgumentNullException.ThrowIfNull(t);
        ArgumentNullException.ThrowIfNull(waypoints);
        var tw = PathTween.Rent(t, local, waypoints, Math.Max(0f, duration), type, resolution);
        return Tweens.Start(tw);
    }
}
