namespace Engine;

internal sealed partial class PhysicsWorld
{
    private float _drawnFraction = 1f;

    /// <summary>
    /// Puts the physics pose back on interpolated bodies before anything reads their transforms
    /// for simulation. A transform changed since it was drawn was moved by hand: that channel
    /// (position or rotation) is kept as a teleport and its history dropped.
    /// </summary>
    public void RestoreDrawnPoses()
    {
        for (var i = 0; i < _bodyOrder.Count; i++)
        {
            var b = _bodyOrder[i];
            if (b.interpolation == RigidbodyInterpolation.Interpolate) RestoreDrawnPose(b);
        }
    }

    internal void RestoreDrawnPose(Rigidbody b)
    {
        if (!b._drawnPositionSet && !b._drawnRotationSet) return;
        var t = b.transform;
        if (b._drawnPositionSet)
        {
            if (t.position == b._drawnPosition) t.position = b._position;
            else b._fromPosition = b._toPosition = t.position;
            b._drawnPositionSet = false;
        }
        if (b._drawnRotationSet)
        {
            if (t.rotation == b._drawnRotation) t.rotation = b._rotation;
            else b._fromRotation = b._toRotation = t.rotation;
            b._drawnRotationSet = false;
        }
    }

    /// <summary>After a step: the step's start and end poses of interpolated bodies.</summary>
    private void RecordStepPoses()
    {
        for (var i = 0; i < _bodyOrder.Count; i++)
        {
            var b = _bodyOrder[i];
            if (b.interpolation != RigidbodyInterpolation.Interpolate) continue;
            b._fromPosition = b._toPosition;
            b._fromRotation = b._toRotation;
            b._toPosition = b._position;
            b._toRotation = b._rotation;
        }
    }

    /// <summary>
    /// Shows each interpolated body at <paramref name="fraction"/> (0..1) of the way from its
    /// second-to-last to its last fixed-step pose; the colliders keep the physics pose.
    /// </summary>
    public void ApplyDrawnPoses(float fraction)
    {
        fraction = Mathx.Clamp01(fraction);
        _drawnFraction = fraction;
        for (var i = 0; i < _bodyOrder.Count; i++)
        {
            var b = _bodyOrder[i];
            if (b.interpolation != RigidbodyInterpolation.Interpolate) continue;
            var t = b.transform;
            // A body moved by hand since its last step stands where it was put.
            if (t.position != b._position || t.rotation != b._rotation) continue;
            var p = Vector3.Lerp(b._fromPosition, b._toPosition, fraction);
            var r = Quaternion.Slerp(b._fromRotation, b._toRotation, fraction);
            if (p != b._position)
            {
                t.position = p;
                b._drawnPosition = t.position;
                b._drawnPositionSet = true;
            }
            if (r != b._rotation)
            {
                t.rotation = r;
                b._drawnRotation = t.rotation;
                b._drawnRotationSet = true;
            }
        }
    }
}
