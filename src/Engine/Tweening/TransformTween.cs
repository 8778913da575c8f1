/*
 * Tweens one property of a transform, storing plain values instead of delegates. Rent resets a
 * pooled instance, the optional MakeFrom jumps to the given value at once, and Startup fixes both
 * ends of the motion. GotoPosition then writes the interpolated value. Moves, scales and
 * FastBeyond360 rotations use the vectors _start and _change; other rotations use _qStart and
 * _qEnd with RotationMath.
 */
namespace Engine.Tweening;

internal enum TransformProperty
{
    Position,
    LocalPosition,
    Scale,
    Rotation,
    LocalRotation,
}

/// <summary>A move, scale or rotation of a transform, world or local, without any closure.</summary>
internal sealed class TransformTween : TweenCore
{
    internal Transform? transform;
    internal TransformProperty property;
    /// <summary>Axes written by a move or scale: bit 0 x, bit 1 y, bit 2 z.</summary>
    internal int axisMask = 7;
    internal RotateMode rotateMode;
    internal Vector3 endValue;
    /// <summary>
    /// Selects endRotation instead of endValue as a rotation's end, and rules out the per-angle
    /// path of FastBeyond360.
    /// </summary>
    internal bool endIsQuaternion;
    internal Quaternion endRotation;

    private Vector3 _start, _change;
    private Quaternion _qStart, _qEnd;
    private bool _isFrom;
    /// <summary>
    /// The transform's value before MakeFrom changed it, which is where a "from" tween ends.
    /// </summary>
    private Vector3 _fromBase;
    private Quaternion _fromBaseRotation;

    /// <summary>
    /// endValue and endRotation are not reset and may hold the last tween's values, so the caller
    /// has to set the one that applies.
    /// </summary>
    internal static TransformTween Rent(Transform t, TransformProperty property, float duration)
    {
        var tw = TweenPool<TransformTween>.Rent();
        tw.transform = t;
        tw.property = property;
        tw.duration = duration;
        tw.axisMask = 7;
        tw.rotateMode = RotateMode.Fast;
        tw.endIsQuaternion = false;
        tw._isFrom = false;
        tw.SetTargetObject(t);
        return tw;
    }

    private bool IsRotation => property is TransformProperty.Rotation or TransformProperty.LocalRotation;

    private Vector3 ReadVector() => property switch
    {
        TransformProperty.Position => transform!.position,
        TransformProperty.LocalPosition => transform!.localPosition,
        TransformProperty.Scale => transform!.localScale,
        TransformProperty.Rotation => transform!.eulerAngles,
        _ => transform!.localEulerAngles,
    };

    private Quaternion ReadRotation() =>
        property == TransformProperty.Rotation ? transform!.rotation : transform!.localRotation;

    private void WriteRotation(Quaternion q)
    {
        if (property == TransformProperty.Rotation) transform!.rotation = q;
        else transform!.localRotation = q;
    }

    /// <summary>
    /// Axes outside the mask are read again at each write, so this tween can drive x while
    /// something else moves y.
    /// </summary>
    private void WriteVector(Vector3 v)
    {
        if (axisMask != 7)
        {
            Vector3 cur = ReadVector();
            if ((axisMask & 1) == 0) v.X = cur.X;
            if ((axisMask & 2) == 0) v.Y = cur.Y;
            if ((axisMask & 4) == 0) v.Z = cur.Z;
        }
        switch (property)
        {
            case TransformProperty.Position: transform!.position = v; break;
            case TransformProperty.LocalPosition: transform!.localPosition = v; break;
            case TransformProperty.Scale: transform!.localScale = v; break;
        }
    }

    /// <summary>
    /// Gives the unused axes their current value as target, which makes their change 0.
    /// </summary>
    private Vector3 Masked(Vector3 value, Vector3 current)
    {
        if ((axisMask & 1) == 0) value.X = current.X;
        if ((axisMask & 2) == 0) value.Y = current.Y;
        if ((axisMask & 4) == 0) value.Z = current.Z;
        return value;
    }

    /// <summary>
    /// Relative Euler ends add angle by angle, while a relative quaternion is multiplied onto the
    /// base rotation.
    /// </summary>
    private Quaternion EndRotationFrom(Vector3 baseEuler) =>
        endIsQuaternion
            ? (relative ? Quat.Euler(baseEuler) * endRotation : endRotation)
            : Quat.Euler(relative ? baseEuler + endValue : endValue);

    /// <summary>
    /// Swaps the direction: the transform jumps to the given value now and later tweens back to
    /// where it was. With x = 2 and endValue 5 it runs from 5 to 2, or from 7 if relative. Startup
    /// reads relative and the end value again, so they should be set before this call. A second
    /// call does nothing, because the saved base would be overwritten with the jumped value.
    /// </summary>
    internal void MakeFrom()
    {
        if (started || _isFrom || transform is null || transform.IsDestroyed) return;
        _isFrom = true;
        if (IsRotation)
        {
            _fromBase = ReadVector();
            _fromBaseRotation = ReadRotation();
            if (rotateMode == RotateMode.FastBeyond360 && !endIsQuaternion)
                WriteRotation(Quat.Euler(relative ? _fromBase + endValue : endValue));
            else
                WriteRotation(EndRotationFrom(_fromBase));
        }
        else
        {
            _fromBase = ReadVector();
            WriteVector(relative ? _fromBase + endValue : endValue);
        }
    }

    internal override void Startup()
    {
        if (IsRotation)
        {
            // After MakeFrom the transform already holds the jumped value, so the base must come
            // from the saved fields.
            Vector3 baseEuler = _isFrom ? _fromBase : ReadVector();
            Quaternion baseRotation = _isFrom ? _fromBaseRotation : ReadRotation();
            if (rotateMode == RotateMode.FastBeyond360 && !endIsQuaternion)
            {
                Vector3 other = relative ? baseEuler + endValue : endValue;
                // Keeps raw angles, so a run from 0 to 720 has a change of 720; as quaternions
                // both ends would be the same orientation.
                _start = _isFrom ? other : baseEuler;
                _change = (_isFrom ? baseEuler : other) - _start;
            }
            else
            {
                Quaternion other = EndRotationFrom(baseEuler);
                _qStart = _isFrom ? other : baseRotation;
                _qEnd = _isFrom ? baseRotation : other;
            }
            return;
        }
        Vector3 current = _isFrom ? _fromBase : ReadVector();
        Vector3 target = Masked(relative ? current + endValue : endValue, current);
        _start = _isFrom ? target : current;
        _change = (_isFrom ? current : target) - _start;
    }

    internal override void GotoPosition(double pos, bool fireCallbacks)
    {
        int steps = LocateLoop(pos, out int loopIndex, out float t, out bool atEnd);
        position = pos;
        float e = EasedProgress(loopIndex, t);
        // Finished loops count as whole units of progress: loop 2 at 0.25 becomes 2.25, which
        // writes _start plus 2.25 times _change.
        if (loopType == LoopType.Incremental) e += loopIndex;
        if (!IsRotation) WriteVector(_start + _change * e);
        else if (rotateMode == RotateMode.FastBeyond360 && !endIsQuaternion) WriteRotation(Quat.Euler(_start + _change * e));
        else WriteRotation(RotationMath.SlerpUnclamped(_qStart, _qEnd, e));
        complete = atEnd;
        if (fireCallbacks) FireSteps(steps);
    }

    internal override void Recycle()
    {
        // A pooled instance would otherwise keep the transform reachable.
        transform = null;
        TweenPool<TransformTween>.Return(this);
    }
}

/// <summary>
/// Quaternion interpolation for rotations that may run outside 0..1.
/// </summary>
internal static class RotationMath
{
    /// <summary>Spherical interpolation along the shorter arc that keeps going past 0 and 1, so overshooting
    /// eases (back, elastic) and incremental loops carry on turning about the same axis.</summary>
    internal static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float dot = Quaternion.Dot(a, b);
        // A quaternion and its negative are the same rotation; flipping one when the dot product
        // is negative picks the shorter arc.
        if (dot < 0f)
        {
            b = Quaternion.Negate(b);
            dot = -dot;
        }
        // For nearly equal rotations, under about 0.01 radians between the quaternions, the sine
        // below nears 0 and dividing by it would be unstable. Straight interpolation is close
        // enough there.
        if (dot > 0.99995f)
        {
            var q = new Quaternion(
                a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t,
                a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t);
            return Quaternion.Normalize(q);
        }
        float theta = MathF.Acos(Math.Min(dot, 1f));
        float sin = MathF.Sin(theta);
        // The weights are 1 and 0 at t = 0, and 0 and 1 at t = 1. At t = 2 they are -1 and
        // 2cos(theta), which turns as far again beyond b.
        float wa = MathF.Sin((1f - t) * theta) / sin;
        float wb = MathF.Sin(t * theta) / sin;
        return Quaternion.Normalize(new Quaternion(
            a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb));
    }
}
