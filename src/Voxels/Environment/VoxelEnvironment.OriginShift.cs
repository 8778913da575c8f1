using Engine;

namespace Voxels;

/// <summary>Asked before an origin shift; returning false vetoes it (it is tried again at the next check).</summary>
public delegate bool OriginPreShiftHandler(Vector3 shift);

public sealed partial class VoxelEnvironment
{
    /// <summary>Keeps the anchor near the scene origin by moving the scene (on only once the game enables it).</summary>
    public bool enableOriginShift;

    /// <summary>
    /// Horizontal distance of the anchor from the origin that triggers a shift. At 1 km single
    /// precision still resolves under a tenth of a millimetre.
    /// </summary>
    public float originShiftThreshold = 1000f;

    // Pre-shift handlers in a list: a vetoed shift is asked again every frame, and reading a
    // multicast delegate's invocation list would allocate each time.
    private readonly List<OriginPreShiftHandler> _preShift = new();

    public event OriginPreShiftHandler? OnOriginPreShift
    {
        add { if (value != null) _preShift.Add(value); }
        remove { if (value != null) _preShift.Remove(value); }
    }
    public event Action<Vector3>? OnOriginPostShift;

    private readonly List<Transform> _shiftTransforms = new();
    private readonly HashSet<Transform> _shiftCandidates = new();
    private readonly List<Transform> _shiftMove = new();

    /// <summary>Shifts done since the world started.</summary>
    public int originShiftCount { get; private set; }

    /// <summary>
    /// Moves a transform with every origin shift. A transform already held, one under the
    /// world's root and the root of the distance anchor are ignored (they move anyway).
    /// </summary>
    public bool RegisterTransformForOriginShift(Transform? t)
    {
        if (!t) return false;
        foreach (var held in _shiftTransforms) if (held == t) return false;
        if (worldRoot && IsUnder(t!, worldRoot!)) return false;
        if (distanceAnchor && ReferenceEquals(t, distanceAnchor!.root)) return false;
        _shiftTransforms.Add(t!);
        return true;
    }

    public void UnregisterTransformForOriginShift(Transform? t)
    {
        if (t is null) return;
        _shiftTransforms.RemoveAll(x => ReferenceEquals(x, t));
    }

    public int registeredOriginShiftTransforms => _shiftTransforms.Count;

    private static bool IsUnder(Transform t, Transform root)
    {
        for (Transform? p = t; p is not null; p = p.parent) if (ReferenceEquals(p, root)) return true;
        return false;
    }

    private void CheckOriginShift()
    {
        if (!enableOriginShift || !distanceAnchor) return;
        var p = distanceAnchor!.position;
        if (p.X * p.X + p.Z * p.Z < originShiftThreshold * originShiftThreshold) return;
        TryOriginShift(new Vector3(p.X, 0, p.Z));
    }

    /// <summary>
    /// Shifts the scene by minus <paramref name="shift"/> (x and z) unless a pre-shift handler
    /// vetoes it. Voxel-space positions are unchanged; the pivot moves with the scene.
    /// </summary>
    public bool TryOriginShift(Vector3 shift)
    {
        shift.Y = 0;
        for (int i = 0; i < _preShift.Count; i++)
            if (!_preShift[i](shift)) return false;
        _shiftTransforms.RemoveAll(t => !t);
        // Every root to move: a transform whose ancestor is one of them moves with it and is
        // skipped, whatever order the two were registered in.
        _shiftCandidates.Clear();
        if (worldRoot) _shiftCandidates.Add(worldRoot!);
        if (distanceAnchor) _shiftCandidates.Add(distanceAnchor!.root);
        foreach (var t in _shiftTransforms) _shiftCandidates.Add(t);
        foreach (var t in _shiftCandidates)
        {
            bool underMoved = false;
            for (Transform? p = t.parent; p is not null && !underMoved; p = p.parent) underMoved = _shiftCandidates.Contains(p);
            if (!underMoved) _shiftMove.Add(t);
        }
        foreach (var t in _shiftMove) t.position -= shift;
        _shiftMove.Clear();
        _shiftCandidates.Clear();
        worldPivot = new Vector3d(worldPivot.x - shift.X, 0, worldPivot.z - shift.Z);
        originShiftCount++;
        OnOriginPostShift?.Invoke(shift);
        return true;
    }
}
