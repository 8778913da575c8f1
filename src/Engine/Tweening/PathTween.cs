/*
 * Moves a transform along a path, optionally turning it to face where it is going. Rent copies the
 * waypoints into a pooled instance, and Startup later reads the transform's position and builds
 * the path from there. Each GotoPosition then evaluates the path at the eased progress and writes
 * the position, and Recycle clears the lists and returns the instance to the pool.
 */
namespace Engine.Tweening;

/// <summary>A move of a transform along a <see cref="TweenPath"/> that starts where the transform is.</summary>
internal sealed class PathTween : TweenCore
{
    internal Transform? transform;
    internal bool local;
    internal PathType pathType;
    internal int resolution = 10;
    internal float lookAhead = float.NaN;
    internal readonly List<Vector3> waypoints = new();
    internal readonly TweenPath path = new();

    internal static PathTween Rent(Transform t, bool local, IReadOnlyList<Vector3> points, float duration, PathType type, int resolution)
    {
        var tw = TweenPool<PathTween>.Rent();
        tw.transform = t;
        tw.local = local;
        tw.duration = duration;
        tw.pathType = type;
        tw.resolution = Math.Max(1, resolution);
        // NaN turns facing off; a reused instance may still hold the value of its last tween.
        tw.lookAhead = float.NaN;
        tw.waypoints.Clear();
        if (points is not null) for (int i = 0; i < points.Count; i++) tw.waypoints.Add(points[i]);
        tw.SetTargetObject(t);
        return tw;
    }

    private Vector3 Read() => local ? transform!.localPosition : transform!.position;

    internal override void Startup()
    {
        Vector3 start = Read();
        path.Clear();
        path.AddPoint(start);
        for (int i = 0; i < waypoints.Count; i++)
        {
            // Relative waypoints are offsets from the start, not from one another: from x = 1,
            // offsets 2 and 3 lead to 3 and 4.
            Vector3 p = relative ? start + waypoints[i] : waypoints[i];
            // A first waypoint at the start would only add a zero-length segment.
            if (i == 0 && Vector3.DistanceSquared(p, start) < 1e-10f) continue;
            path.AddPoint(p);
        }
        path.Build(pathType, resolution);
    }

    internal override void GotoPosition(double pos, bool fireCallbacks)
    {
        int steps = LocateLoop(pos, out int loopIndex, out float t, out bool atEnd);
        position = pos;
        float e = EasedProgress(loopIndex, t);
        Vector3 offset = Vector3.Zero;
        // Each finished loop shifts the path by its first-to-last displacement: a path from x = 0
        // to 10 begins loop 2 at 20.
        if (loopType == LoopType.Incremental && path.pointCount > 1)
            offset = (path.GetWaypoint(path.pointCount - 1) - path.GetWaypoint(0)) * loopIndex;
        Vector3 p = path.Evaluate(e) + offset;
        if (local) transform!.localPosition = p; else transform!.position = p;

        if (!float.IsNaN(lookAhead))
        {
            // Odd yoyo loops travel towards the start, so the point to look at lies at a lower
            // progress.
            bool backward = loopType == LoopType.Yoyo && (loopIndex & 1) == 1;
            float ahead = backward ? e - lookAhead : e + lookAhead;
            Vector3 dir;
            // Past either end there is no point ahead to sample, so the direction comes from a
            // point behind. With lookAhead 0.1 and e = 0.95, it runs from 0.8 to 0.95.
            if (ahead > 1f) dir = path.Evaluate(e) - path.Evaluate(1f - lookAhead * 2f);
            else if (ahead < 0f) dir = path.Evaluate(e) - path.Evaluate(lookAhead * 2f);
            else dir = path.Evaluate(ahead) - path.Evaluate(e);
            // Normalizing a zero-length direction would give NaN, so the rotation is left as it
            // was.
            if (dir.LengthSquared() > 1e-12f)
            {
                Quaternion look = Quat.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
                if (local) transform.localRotation = look; else transform.rotation = look;
            }
        }
        complete = atEnd;
        if (fireCallbacks) FireSteps(steps);
    }

    internal override void Recycle()
    {
        transform = null;
        waypoints.Clear();
        path.Clear();
        TweenPool<PathTween>.Return(this);
    }
}
