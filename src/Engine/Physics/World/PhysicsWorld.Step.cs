namespace Engine;

internal sealed partial class PhysicsWorld
{
    private static readonly Comparison<Rigidbody> s_bottomFirst = static (x, y) => x._bottom != y._bottom ? x._bottom.CompareTo(y._bottom) : x._serial.CompareTo(y._serial);

    /// <summary>Tolerance of the axis sweeps: faces closer than this count as touching, not overlapping.</summary>
    private const float SweepSkin = 1e-4f;
    /// <summary>Deepest push out of static geometry per step.</summary>
    private const float MaxPushOut = 2f;
    /// <summary>Speeds into a surface below this do not bounce.</summary>
    private const float BounceThreshold = 2f;
    private const int StepsToSleep = 25;

    /// <summary>Something a body is swept against: a static box, or the bounds of a static or kinematic collider.</summary>
    private struct Obstacle
    {
        public Vector3 min, max;
        public Collider owner;
        public Vector3 velocity;
    }

    /// <summary>A touch found during the step, seen from collider a (normal points toward a).</summary>
    private struct StepContact
    {
        public Collider a, b;
        public Vector3 point, normal, relativeVelocity;
        public float separation;
    }

    // Room for a body among a street's worth of boxes, and for a fight's contacts and pairs, from
    // the start: a list grown mid-fight allocates.
    private readonly List<Obstacle> _obstacles = new(1024);
    private readonly List<StaticBox> _boxes = new(1024);
    private readonly List<int> _ids = new(256);
    private readonly List<Collider> _solid = new(256);
    private readonly List<StepContact> _contacts = new(256);
    private int _stepIndex;

    public int stepIndex => _stepIndex;

    public void Step(float dt)
    {
        if (!(dt > 0f)) return;
        _stepIndex++;
        long t = FrameTrace.Begin();
        SyncTransforms(refreshAttachments: false);
        RecordStepStarts();
        _contacts.Clear();
        t = Traced(s_traceSync, t);
        // Bodies are stepped in creation order, so results never depend on hash order.
        for (var i = 0; i < _bodyOrder.Count; i++)
        {
            var b = _bodyOrder[i];
            if (b.isKinematic) StepKinematic(b, dt);
            else StepDynamic(b, dt);
        }
        t = Traced(s_traceBodies, t);
        SolveBodyPairs();
        for (var i = 0; i < _bodyOrder.Count; i++) FinishBody(_bodyOrder[i]);
        RecordStepPoses();
        _grid.RecomputeBounds();
        t = Traced(s_traceSolve, t);
        FindTriggerPairs();
        t = Traced(s_traceTriggers, t);
        Notify();
        Traced(s_traceNotify, t);
    }

    private static readonly int s_traceSync = FrameTrace.Section("physics: sync"), s_traceBodies = FrameTrace.Section("physics: bodies"),
        s_traceSolve = FrameTrace.Section("physics: pairs and bounds"), s_traceTriggers = FrameTrace.Section("physics: triggers"),
        s_traceNotify = FrameTrace.Section("physics: notices");

    private static long Traced(int section, long start)
    {
        if (start == 0) return 0;
        FrameTrace.End(section, start);
        return FrameTrace.Begin();
    }

    // ------------------------------------------------------------ kinematic

    private void StepKinematic(Rigidbody b, float dt)
    {
        b._force = b._impulse = Vector3.Zero;
        var from = b._position;
        if (b._hasMovePosition)
        {
            b._velocity = (b._movePosition - from) / dt;
            b._position = b._movePosition;
            b._hasMovePosition = false;
        }
        else b._velocity = Vector3.Zero;
        if (b._hasMoveRotation)
        {
            b._rotation = b._moveRotation;
            b._hasMoveRotation = false;
        }
        b._moved = b._position != from || b._rotation != b.transform.rotation;
        if (!b._moved) return;
        WriteBody(b);
        // Whatever it now touches must take part in this step.
        foreach (var c in b._colliders)
            if (!c.isTrigger) WakeNear(c._shape.min, c._shape.max);
    }

    // -------------------------------------------------------------- dynamic

    private void StepDynamic(Rigidbody b, float dt)
    {
        b._grounded = false;
        b._moved = false;
        if (b._sleeping)
        {
            var trapped = SleepCheck(b, out var supported);
            if (!trapped && (supported || !b.useGravity)) return;
            b.WakeUp();
        }

        var v = b._velocity + b._impulse + b._force * dt;
        if (b.useGravity) v += gravity * dt;
        b._force = b._impulse = Vector3.Zero;
        if (b.drag > 0f) v *= 1f / (1f + b.drag * dt);
        v = b.ApplyPositionConstraints(v);
        var w = b._angularVelocity;
        if (b.angularDrag > 0f) w *= 1f / (1f + b.angularDrag * dt);
        b._angularVelocity = b.ApplyRotationConstraints(w);

        var delta = v * dt;
        if (b._hasMovePosition)
        {
            delta = b._movePosition - b._position;
            b._hasMovePosition = false;
        }
        delta = b.ApplyPositionConstraints(delta);
        b._velocity = v;

        CollectSolid(b);
        if (_solid.Count == 0)
        {
            b._position += delta;
        }
        else
        {
            GatherObstacles(b, delta, 0f);
            PushOut(b, delta);
            SweepAxis(b, 1, delta.Y, record: true);
            SweepAxis(b, 0, delta.X, record: true);
            SweepAxis(b, 2, delta.Z, record: true);
            foreach (var c in _solid) _grid.Set(c._slot, c._shape.min, c._shape.max);
        }

        if (b._hasMoveRotation)
        {
            b._rotation = b._moveRotation;
            b._hasMoveRotation = false;
        }
        else if (b._angularVelocity != Vector3.Zero)
        {
            var aw = b._angularVelocity;
            var spin = new Quaternion(aw.X, aw.Y, aw.Z, 0f) * b._rotation;
            b._rotation = Quaternion.Normalize(new Quaternion(
                b._rotation.X + spin.X * 0.5f * dt,
                b._rotation.Y + spin.Y * 0.5f * dt,
                b._rotation.Z + spin.Z * 0.5f * dt,
                b._rotation.W + spin.W * 0.5f * dt));
        }
        b._moved = true;
    }

    private void CollectSolid(Rigidbody b)
    {
        _solid.Clear();
        foreach (var c in b._colliders)
            if (!c.isTrigger && c._slot >= 0) _solid.Add(c);
    }

    /// <summary>Collects what the body's solid colliders can meet moving by delta (grown by pad).</summary>
    private void GatherObstacles(Rigidbody b, Vector3 delta, float pad)
    {
        _obstacles.Clear();
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var c in _solid)
        {
            min = Vector3.Min(min, c._shape.min);
            max = Vector3.Max(max, c._shape.max);
        }
        min = Vector3.Min(min, min + delta) - new Vector3(pad + 0.01f);
        max = Vector3.Max(max, max + delta) + new Vector3(pad + 0.01f);

        _ids.Clear();
        _grid.Query(min, max, _ids);
        foreach (var id in _ids)
        {
            var c = _colliders[id];
            if (c is null || c.isTrigger) continue;
            var owner = c._body;
            if (ReferenceEquals(owner, b)) continue;
            // Dynamic neighbours meet through impulses, not sweeps.
            if (owner is not null && !owner.isKinematic) continue;
            _obstacles.Add(new Obstacle { min = c._shape.min, max = c._shape.max, owner = c, velocity = owner?._velocity ?? Vector3.Zero });
        }
        foreach (var g in _geometry)
        {
            var src = g.geometry;
            if (src is null) continue;
            _boxes.Clear();
            src.GetSolidBoxes(min, max, _boxes);
            foreach (var box in _boxes)
                _obstacles.Add(new Obstacle { min = box.min, max = box.max, owner = g });
        }
    }

    private bool Blocks(Collider mine, in Obstacle o) => LayersCollide(mine.layer, o.owner.layer);

    private static bool OverlapsAcross(in WorldShape s, in Obstacle o, int axis)
    {
        for (var j = 0; j < 3; j++)
        {
            if (j == axis) continue;
            if (!(s.max[j] > o.min[j] + SweepSkin && s.min[j] < o.max[j] - SweepSkin)) return false;
        }
        return true;
    }

    /// <summary>
    /// Moves the body along one world axis as far as its solid colliders can go. The body
    /// stops flush against the nearest face (its position is set from the face, so a
    /// body at rest gets the same position every step), loses its speed into the face,
    /// and feels the surfaces' friction and bounce.
    /// </summary>
    private void SweepAxis(Rigidbody b, int axis, float d, bool record)
    {
        if (d == 0f) return;
        var pos = b._position[axis];
        var limit = pos + d;
        var blocked = false;
        foreach (var c in _solid)
        {
            ref readonly var s = ref c._shape;
            var offMax = s.max[axis] - pos;
            var offMin = s.min[axis] - pos;
            for (var i = 0; i < _obstacles.Count; i++)
            {
                var o = _obstacles[i];
                if (!OverlapsAcross(s, o, axis) || !Blocks(c, o)) continue;
                if (d > 0f)
                {
                    if (o.min[axis] < s.max[axis] - SweepSkin) continue;
                    var cand = o.min[axis] - offMax;
                    if (cand < limit) { limit = cand; blocked = true; }
                }
                else
                {
                    if (o.max[axis] > s.min[axis] + SweepSkin) continue;
                    var cand = o.max[axis] - offMin;
                    if (cand > limit) { limit = cand; blocked = true; }
                }
            }
        }

        // Already flush (within the skin): stay put, so a body at rest never creeps.
        if (blocked && MathF.Abs(limit - pos) < SweepSkin) limit = pos;
        var shift = limit - pos;
        var p = b._position;
        p[axis] = limit;
        b._position = p;
        var sv = Vector3.Zero;
        sv[axis] = shift;
        foreach (var c in _solid) c._shape.Translate(sv);
        if (!blocked || !record) return;

        // Contacts with every face the body now rests against.
        var vBefore = b._velocity;
        var bounce = 0f;
        var friction = 0f;
        var staticFriction = 0f;
        var n = Vector3.Zero;
        n[axis] = d > 0f ? -1f : 1f;
        var touched = 0;
        foreach (var c in _solid)
        {
            ref readonly var s = ref c._shape;
            var face = d > 0f ? s.max[axis] : s.min[axis];
            for (var i = 0; i < _obstacles.Count; i++)
            {
                var o = _obstacles[i];
                if (!OverlapsAcross(s, o, axis) || !Blocks(c, o)) continue;
                var other = d > 0f ? o.min[axis] : o.max[axis];
                if (MathF.Abs(other - face) > SweepSkin * 2f) continue;
                var point = Vector3.Zero;
                for (var j = 0; j < 3; j++)
                    point[j] = j == axis ? other : (MathF.Max(s.min[j], o.min[j]) + MathF.Min(s.max[j], o.max[j])) * 0.5f;
                var surfA = c.surface;
                var surfB = o.owner.surface;
                bounce = MathF.Max(bounce, PhysicMaterial.Combine(surfA.bounciness, surfA.bounceCombine, surfB.bounciness, surfB.bounceCombine));
                friction = MathF.Max(friction, PhysicMaterial.Combine(surfA.dynamicFriction, surfA.frictionCombine, surfB.dynamicFriction, surfB.frictionCombine));
                staticFriction = MathF.Max(staticFriction, PhysicMaterial.Combine(surfA.staticFriction, surfA.frictionCombine, surfB.staticFriction, surfB.frictionCombine));
                touched++;
                _contacts.Add(new StepContact { a = c, b = o.owner, point = point, normal = n, relativeVelocity = o.velocity - vBefore, separation = 0f });
            }
        }
        if (touched == 0) return;

        var v = b._velocity;
        var into = v[axis];
        if (into * d <= 0f) return;
        var removed = MathF.Abs(into);
        var after = bounce > 0f && removed > BounceThreshold ? -into * bounce : 0f;
        v[axis] = after;
        // Coulomb friction on the other two axes from the speed the face took away.
        var impulse = removed + MathF.Abs(after);
        int u = (axis + 1) % 3, w = (axis + 2) % 3;
        var tu = v[u];
        var tw = v[w];
        var tl = MathF.Sqrt(tu * tu + tw * tw);
        if (tl > 0f)
        {
            if (tl <= staticFriction * impulse) { tu = 0f; tw = 0f; }
            else
            {
                var k = MathF.Max(0f, tl - friction * impulse) / tl;
                tu *= k;
                tw *= k;
            }
            v[u] = tu;
            v[w] = tw;
        }
        b._velocity = b.ApplyPositionConstraints(v);
        if (n.Y > 0.5f)
        {
            b._grounded = true;
            // Rolling on the ground dies out with the same friction.
            b._angularVelocity *= MathF.Max(0f, 1f - friction * 0.5f);
        }
    }

    /// <summary>Overlap of a shape and an obstacle on all three axes deeper than the skin.</summary>
    private static bool Penetrates(in WorldShape s, in Obstacle o, Vector3 offset)
    {
        for (var j = 0; j < 3; j++)
            if (!(s.max[j] + offset[j] > o.min[j] + SweepSkin * 10f && s.min[j] + offset[j] < o.max[j] - SweepSkin * 10f)) return false;
        return true;
    }

    private bool AnyPenetration(Vector3 offset)
    {
        foreach (var c in _solid)
            for (var i = 0; i < _obstacles.Count; i++)
                if (Blocks(c, _obstacles[i]) && Penetrates(c._shape, _obstacles[i], offset)) return true;
        return false;
    }

    private static readonly Vector3[] PushDirections =
    [
        Vector3.UnitY, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitY,
    ];

    /// <summary>
    /// A body that starts inside static geometry is moved out along the shortest of the
    /// six axis directions (up first on ties), at most <see cref="MaxPushOut"/> per step.
    /// </summary>
    private void PushOut(Rigidbody b, Vector3 delta)
    {
        if (!AnyPenetration(Vector3.Zero)) return;
        // Look wider: the way out may lie beyond the swept region.
        GatherObstacles(b, Vector3.Zero, MaxPushOut + 0.5f);
        var bestDir = Vector3.UnitY;
        var best = float.PositiveInfinity;
        foreach (var dir in PushDirections)
        {
            if (b.ApplyPositionConstraints(dir) == Vector3.Zero) continue;
            var dist = 0f;
            var free = false;
            for (var iter = 0; iter < 16 && dist <= MaxPushOut; iter++)
            {
                var need = 0f;
                var offset = dir * dist;
                foreach (var c in _solid)
                {
                    for (var i = 0; i < _obstacles.Count; i++)
                    {
                        var o = _obstacles[i];
                        if (!Blocks(c, o) || !Penetrates(c._shape, o, offset)) continue;
                        var exit = ExitDistance(c._shape, o, dir, dist);
                        if (exit > need) need = exit;
                    }
                }
                if (need <= 0f) { free = true; break; }
                dist += need;
            }
            if (free && dist < best)
            {
                best = dist;
                bestDir = dir;
            }
        }
        if (float.IsPositiveInfinity(best)) best = MaxPushOut;
        var move = b.ApplyPositionConstraints(bestDir * best);
        b._position += move;
        foreach (var c in _solid) c._shape.Translate(move);
        var v = b._velocity;
        var into = Vector3.Dot(v, bestDir);
        if (into < 0f) b._velocity = v - bestDir * into;
        // Sweep from here on with what lies around the new place.
        GatherObstacles(b, delta, 0f);
    }

    private static float ExitDistance(in WorldShape s, in Obstacle o, Vector3 dir, float already)
    {
        for (var j = 0; j < 3; j++)
        {
            if (dir[j] > 0f) return o.max[j] - (s.min[j] + already);
            if (dir[j] < 0f) return (s.max[j] - already) - o.min[j];
        }
        return 0f;
    }

    /// <summary>
    /// Looks around a sleeping body: whether something solid has appeared inside it (a
    /// block placed into it, a door closed on it), and whether something lies right under it.
    /// </summary>
    private bool SleepCheck(Rigidbody b, out bool supported)
    {
        supported = false;
        CollectSolid(b);
        if (_solid.Count == 0) return false;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var c in _solid)
        {
            min = Vector3.Min(min, c._shape.min);
            max = Vector3.Max(max, c._shape.max);
        }
        var lo = new Vector3(min.X + SweepSkin, min.Y - 0.02f, min.Z + SweepSkin);
        var hi = new Vector3(max.X - SweepSkin, min.Y + SweepSkin, max.Z - SweepSkin);
        var inLo = min + new Vector3(SweepSkin * 10f);
        var inHi = max - new Vector3(SweepSkin * 10f);
        _ids.Clear();
        _grid.Query(lo, max, _ids);
        foreach (var id in _ids)
        {
            var c = _colliders[id];
            if (c is null || c.isTrigger || ReferenceEquals(c._body, b) || !LayersCollide(c.layer, _solid[0].layer)) continue;
            // Another sleeping body may lie against this one; only static and kinematic ones can trap it.
            if (c._body is { } other && !other.isKinematic)
            {
                if (BoxesOverlap(lo, hi, c._shape.min, c._shape.max)) supported = true;
                continue;
            }
            if (BoxesOverlap(inLo, inHi, c._shape.min, c._shape.max)) return true;
            if (BoxesOverlap(lo, hi, c._shape.min, c._shape.max)) supported = true;
        }
        foreach (var g in _geometry)
        {
            if (g.geometry is null || !LayersCollide(g.layer, _solid[0].layer)) continue;
            _boxes.Clear();
            g.geometry.GetSolidBoxes(lo, max, _boxes);
            foreach (var box in _boxes)
            {
                if (BoxesOverlap(inLo, inHi, box.min, box.max)) return true;
                if (BoxesOverlap(lo, hi, box.min, box.max)) supported = true;
            }
        }
        return false;
    }

    private static bool BoxesOverlap(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X < bMax.X && aMax.X > bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z < bMax.Z && aMax.Z > bMin.Z;

    // ------------------------------------------------------- body against body

    private readonly List<int> _pairIds = new(256);
    private readonly List<Rigidbody> _pairOrder = new(256);

    private static float Bottom(Rigidbody b)
    {
        var y = float.PositiveInfinity;
        foreach (var c in b._colliders)
            if (!c.isTrigger && c._shape.min.Y < y) y = c._shape.min.Y;
        return y;
    }

    /// <summary>
    /// One pass of simple impulses between overlapping dynamic bodies, lowest bodies
    /// first so a stack settles from the ground up: each pair is pushed apart by its
    /// depth (shared by inverse mass, never into static geometry; a body resting on the
    /// ground does not give way downward) and loses the speed with which it closes.
    /// </summary>
    private void SolveBodyPairs()
    {
        _pairOrder.Clear();
        foreach (var b in _bodyOrder)
        {
            b._pairRank = -1;
            if (!b.isKinematic && !b._sleeping && b._colliders.Count > 0)
            {
                b._bottom = Bottom(b);
                _pairOrder.Add(b);
            }
        }
        _pairOrder.Sort(s_bottomFirst);
        for (var i = 0; i < _pairOrder.Count; i++) _pairOrder[i]._pairRank = i;

        foreach (var a in _pairOrder)
        {
            for (var ci = 0; ci < a._colliders.Count; ci++)
            {
                var ca = a._colliders[ci];
                if (ca.isTrigger || ca._slot < 0) continue;
                _pairIds.Clear();
                _grid.Query(ca._shape.min, ca._shape.max, _pairIds);
                _pairIds.Sort();
                foreach (var id in _pairIds)
                {
                    var cb = _colliders[id];
                    if (cb is null || cb.isTrigger) continue;
                    var bb = cb._body;
                    if (bb is null || ReferenceEquals(bb, a) || bb.isKinematic) continue;
                    // Each awake pair once, from the side met first.
                    if (bb._pairRank >= 0 && bb._pairRank < a._pairRank) continue;
                    if (!LayersCollide(ca.layer, cb.layer)) continue;
                    if (!ShapeMath.Penetration(ca._shape, cb._shape, out var n, out var depth, out var point)) continue;
                    ResolvePair(a, ca, bb, cb, n, depth, point);
                }
            }
        }
    }

    private void ResolvePair(Rigidbody a, Collider ca, Rigidbody b, Collider cb, Vector3 n, float depth, Vector3 point)
    {
        if (b._sleeping) b.WakeUp();
        float ia = 1f / a.mass, ib = 1f / b.mass;
        // n points from b to a: a is pushed along n, b against it.
        if (a._grounded && n.Y < -0.5f) ia = 0f;
        if (b._grounded && n.Y > 0.5f) ib = 0f;
        if (ia + ib == 0f) ia = ib = 1f;
        var sum = ia + ib;
        var vA = a._velocity;
        var vB = b._velocity;

        const float slop = 0.002f;
        var correction = MathF.Max(0f, depth - slop) * 0.8f;
        if (correction > 0f)
        {
            var movedA = MoveBy(a, a.ApplyPositionConstraints(n * (correction * ia / sum)));
            // What a could not take (it met static geometry), b takes.
            var rest = correction - MathF.Max(0f, Vector3.Dot(movedA, n));
            if (rest > 0f && ib > 0f) MoveBy(b, b.ApplyPositionConstraints(-n * rest));
        }

        var rel = vA - vB;
        var vn = Vector3.Dot(rel, n);
        if (vn < 0f)
        {
            var sa = ca.surface;
            var sb = cb.surface;
            var e = PhysicMaterial.Combine(sa.bounciness, sa.bounceCombine, sb.bounciness, sb.bounceCombine);
            if (-vn < BounceThreshold) e = 0f;
            var j = -(1f + e) * vn / sum;
            var tangent = rel - n * vn;
            var tl = tangent.Length();
            var jt = Vector3.Zero;
            if (tl > 1e-6f)
            {
                var mu = PhysicMaterial.Combine(sa.dynamicFriction, sa.frictionCombine, sb.dynamicFriction, sb.frictionCombine);
                jt = -tangent / tl * MathF.Min(tl / sum, mu * j);
            }
            var impulse = n * j + jt;
            a._velocity = a.ApplyPositionConstraints(vA + impulse * ia);
            b._velocity = b.ApplyPositionConstraints(vB - impulse * ib);
        }
        // Resting on another body counts as standing (for sleep and for the pairs above).
        if (n.Y > 0.5f) a._grounded = true;
        if (n.Y < -0.5f) b._grounded = true;
        a._moved = b._moved = true;
        _contacts.Add(new StepContact { a = ca, b = cb, point = point, normal = n, relativeVelocity = vB - vA, separation = -depth });
    }

    /// <summary>Moves a dynamic body by a correction, swept so it never enters static geometry; returns the move made.</summary>
    private Vector3 MoveBy(Rigidbody b, Vector3 delta)
    {
        if (delta == Vector3.Zero) return Vector3.Zero;
        CollectSolid(b);
        var keep = b._velocity;
        var from = b._position;
        GatherObstacles(b, delta, 0f);
        SweepAxis(b, 1, delta.Y, record: false);
        SweepAxis(b, 0, delta.X, record: false);
        SweepAxis(b, 2, delta.Z, record: false);
        b._velocity = keep;
        foreach (var c in _solid) _grid.Set(c._slot, c._shape.min, c._shape.max);
        return b._position - from;
    }

    // ---------------------------------------------------------------- finish

    private void FinishBody(Rigidbody b)
    {
        if (b.isKinematic || b._sleeping) return;
        if (b._moved) WriteBody(b);
        var threshold = b.sleepThreshold;
        var energy = 0.5f * (b._velocity.LengthSquared() + b._angularVelocity.LengthSquared());
        if (threshold > 0f && energy < threshold && (b._grounded || !b.useGravity))
        {
            if (++b._stillSteps >= StepsToSleep) b.Sleep();
        }
        else b._stillSteps = 0;
    }

    /// <summary>Writes a body's pose to its transform and re-reads its colliders from there.</summary>
    private void WriteBody(Rigidbody b)
    {
        var t = b.transform;
        t.rotation = b._rotation;
        t.position = b._position;
        b._position = t.position;
        b._rotation = t.rotation;
        foreach (var c in b._colliders) RefreshShape(c, force: false);
    }
}
