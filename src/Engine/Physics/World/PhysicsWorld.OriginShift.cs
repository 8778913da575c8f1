namespace Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>How far (m) a shifted transform may read from its old pose plus the shift and still count as carried by it (float rounding of a moved hierarchy).</summary>
    private const float ShiftTolerance = 1e-3f;

    /// <summary>
    /// Reads the scene after it moved by <paramref name="delta"/> (a floating-origin shift). A body
    /// the shift carried keeps its state translated: it does not wake, and an interpolated one keeps
    /// its history instead of being read as a teleport. Anything else moved meanwhile is read as
    /// <see cref="SyncTransforms"/> reads it. A shift re-parents nothing, so attachments are kept.
    /// </summary>
    public void SyncShiftedTransforms(Vector3 delta)
    {
        foreach (var b in _bodyOrder)
        {
            if (!b._poseKnown || !CarriedByShift(b, delta))
            {
                if (b.interpolation == RigidbodyInterpolation.Interpolate) RestoreDrawnPose(b);
                SyncBody(b);
            }
        }
        // Shapes first; when most moved (the usual shift), the grid is filled again in one pass
        // instead of removing and adding each entry.
        _shiftMoved.Clear();
        int shapes = 0;
        foreach (var c in _colliderOrder)
        {
            if (c is StaticGeometryCollider) continue;
            shapes++;
            var t = c.transform;
            var m = t.localToWorldMatrix;
            if (m == c._poseKey) continue;
            c._poseKey = m;
            c._shape = c.BuildShape(m, t.rotation, t.lossyScale);
            _shiftMoved.Add(c);
        }
        if (_shiftMoved.Count * 2 > shapes)
        {
            _grid.Clear();
            foreach (var c in _colliderOrder)
                if (c is not StaticGeometryCollider) _grid.Set(c._slot, c._shape.min, c._shape.max);
        }
        else
        {
            foreach (var c in _shiftMoved) _grid.Set(c._slot, c._shape.min, c._shape.max);
        }
        _shiftMoved.Clear();
        _grid.RecomputeBounds();
    }

    private readonly List<Collider> _shiftMoved = new();

    /// <summary>Translates a body's state when its transform shows its old pose moved by the shift; false leaves it untouched.</summary>
    private static bool CarriedByShift(Rigidbody b, Vector3 delta)
    {
        var t = b.transform;
        var p = t.position;
        var shownPosition = b._drawnPositionSet ? b._drawnPosition : b._position;
        var shownRotation = b._drawnRotationSet ? b._drawnRotation : b._rotation;
        if (Vector3.DistanceSquared(p, shownPosition + delta) > ShiftTolerance * ShiftTolerance || t.rotation != shownRotation)
            return false;
        if (b._drawnPositionSet)
        {
            // The transform keeps showing the drawn pose; the physics pose moves under it.
            b._drawnPosition = p;
            b._position += delta;
        }
        else
        {
            b._position = p;
        }
        b._fromPosition += delta;
        b._toPosition += delta;
        return true;
    }

    /// <summary>Adopts a body's transform as its pose when it was moved by hand (a teleport that wakes it).</summary>
    private static void SyncBody(Rigidbody b)
    {
        var t = b.transform;
        var p = t.position;
        var r = t.rotation;
        if (b._poseKnown && p == b._position && r == b._rotation) return;
        b._position = p;
        b._rotation = r;
        b._poseKnown = true;
        b.WakeUp();
        if (b.interpolation == RigidbodyInterpolation.Interpolate) b.ResetInterpolation();
    }
}
