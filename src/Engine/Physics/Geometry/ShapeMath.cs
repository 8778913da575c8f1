/*
 * Answers collision queries by reducing the harder ones to a few simple cases. Box tests rotate
 * their input into the box's own frame with the conjugate quaternion, work against the range -h to
 * h, then rotate the results back, so rotations must be unit length. RayShape, SweepSphere,
 * SweepBox and Penetration choose a routine from WorldShape.kind, and sweeps become rays against a
 * grown shape, separating axes over time, or repeated distance steps. The round-shape formulas
 * take d to be a unit vector, so t is a distance. Nothing is stored between calls, and outputs
 * count as a result just when the method returns true.
 */
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Closest points, ray tests, sweeps and overlap tests between the three collider
/// shapes and axis-aligned boxes. Casts never report a shape the cast starts inside.
/// </summary>
internal static class ShapeMath
{
    /// <summary>Overlaps shallower than this do not count (resting contact is not overlap).</summary>
    public const float OverlapSlop = 1e-5f;

    /// <summary>
    /// Half-size of the world-aligned box that encloses a rotated one. System.Numerics uses row
    /// vectors, so row i of the matrix is the rotated local axis i, and a world extent sums one
    /// column. A box of (2, 1, 1) turned 90 degrees about Z gives (1, 2, 1).
    /// </summary>
    public static Vector3 ObbExtents(Quaternion q, Vector3 h)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        return new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
    }

    public static void Axes(Quaternion q, out Vector3 ax, out Vector3 ay, out Vector3 az)
    {
        ax = Vector3.Transform(Vector3.UnitX, q);
        ay = Vector3.Transform(Vector3.UnitY, q);
        az = Vector3.Transform(Vector3.UnitZ, q);
    }

    public static Vector3 ClosestPointAabb(Vector3 min, Vector3 max, Vector3 p) => Vector3.Clamp(p, min, max);

    /// <summary>
    /// A point inside the box comes back unchanged apart from rounding, because the clamp does not
    /// move it.
    /// </summary>
    public static Vector3 ClosestPointObb(Vector3 c, Quaternion q, Vector3 h, Vector3 p)
    {
        // Exact comparison: a nearly identity rotation takes the general path below and gets the
        // same answer with two more rotations.
        if (q == Quaternion.Identity) return Vector3.Clamp(p, c - h, c + h);
        var inv = Quaternion.Conjugate(q);
        var local = Vector3.Transform(p - c, inv);
        local = Vector3.Clamp(local, -h, h);
        return c + Vector3.Transform(local, q);
    }

    public static Vector3 ClosestPointSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var l2 = ab.LengthSquared();
        // A segment shorter than 1e-6 counts as a point, which keeps the division by l2 away from
        // zero.
        if (l2 < 1e-12f) return a;
        // Projects p on the line and clamps to the ends. With a = (0,0,0), b = (4,0,0) and p =
        // (6,1,0), t is 24/16 = 1.5, clamped to 1, so the answer is b.
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments; returns their squared distance.</summary>
    public static float ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // The points sought are p1 + d1*s and p2 + d2*t with s and t in 0 to 1. The method solves
        // for s, derives t from it, and solves s again if t had to be clamped.
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps)
        {
            c1 = p1;
            c2 = p2;
            return (c1 - c2).LengthSquared();
        }
        // The first segment is a point, so s is irrelevant and t is the projection of p1 on the
        // second segment.
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            // Mirror case: the second segment is a point, projected on the first.
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // denom is a*e times the squared sine of the angle between the segments, so it
                // vanishes when they are parallel. Starting from s = 0 is then valid because the
                // clamping of t corrects it. For (0,0,0)-(2,0,0) and (3,1,0)-(5,1,0): s = 0, t =
                // -6/4 becomes 0, s = 6/4 becomes 1, squared distance 2.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    // With t fixed at 1, this projects q2 on the first segment; the branch above
                    // does the same for p2.
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    /// <summary>
    /// Closest points of a segment and an oriented box; returns their squared distance.
    /// The distance along the segment is convex, so a golden-section search finds it.
    /// </summary>
    public static float ClosestSegmentObb(Vector3 a, Vector3 b, Vector3 c, Quaternion q, Vector3 h, out Vector3 onSegment, out Vector3 onBox)
    {
        // A sphere's core has equal ends, so it takes this exact path and skips the search.
        if ((b - a).LengthSquared() < 1e-12f)
        {
            onSegment = a;
            onBox = ClosestPointObb(c, q, h, a);
            return (onBox - a).LengthSquared();
        }
        // Rotation keeps lengths, so distances measured in the box's frame hold in the world too.
        var inv = Quaternion.Conjugate(q);
        var la = Vector3.Transform(a - c, inv);
        var lb = Vector3.Transform(b - c, inv);
        var ld = lb - la;
        // The inverse golden ratio places the inner samples at about 0.382 and 0.618 of the
        // interval. When one end is cut off, the surviving sample already sits where the other is
        // needed, so a round costs one new distance.
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = LocalBoxDist2(la + ld * x1, h), f2 = LocalBoxDist2(la + ld * x2, h);
        // Each round keeps 0.618 of the interval, so 28 rounds narrow it to about 1.4 millionths
        // of the segment.
        for (var i = 0; i < 28; i++)
        {
            // With a convex distance the minimum cannot lie beyond the larger sample, so that end
            // is dropped. A segment running through the box has distance zero over a whole
            // stretch, and the search settles on one point of it.
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - g * (hi - lo);
                f1 = LocalBoxDist2(la + ld * x1, h);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + g * (hi - lo);
                f2 = LocalBoxDist2(la + ld * x2, h);
            }
        }
        // The ends are candidates too (the minimum may sit exactly on one).
        var t = (lo + hi) * 0.5f;
        var best = LocalBoxDist2(la + ld * t, h);
        var fa = LocalBoxDist2(la, h);
        if (fa < best) { best = fa; t = 0f; }
        var fb = LocalBoxDist2(lb, h);
        if (fb < best) { best = fb; t = 1f; }
        var lp = la + ld * t;
        onSegment = c + Vector3.Transform(lp, q);
        onBox = c + Vector3.Transform(Vector3.Clamp(lp, -h, h), q);
        return best;
    }

    /// <summary>
    /// p must be relative to the box's centre and in its frame. The result is zero for a point
    /// inside or on the box.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float LocalBoxDist2(Vector3 p, Vector3 h) => (p - Vector3.Clamp(p, -h, h)).LengthSquared();

    // ---------------------------------------------------------------- rays

    /// <summary>Ray against an axis-aligned box. An origin inside the box is no hit.</summary>
    public static bool RayAabb(Vector3 o, Vector3 d, float maxT, Vector3 min, Vector3 max, out float t, out Vector3 n)
    {
        // The ray is inside the box while it is between both planes of all three axes, so the
        // entry is the latest of the per-axis entries and the exit the earliest of the exits.
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        var axisEnter = -1;
        var signEnter = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var lo = min[i];
            var hi = max[i];
            // A ray parallel to these two planes has no crossing to divide out: outside them it
            // can't hit, between them this axis sets no limit.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) { t = 0; n = default; return false; }
                continue;
            }
            var inv = 1f / di;
            var t0 = (lo - oi) * inv;
            var t1 = (hi - oi) * inv;
            float s = -1f;
            // t0 belongs to the low plane, whose outward normal is -1. When the ray runs the other
            // way it enters through the high plane, so the times swap and the sign turns to +1.
            if (t0 > t1) { (t0, t1) = (t1, t0); s = 1f; }
            // The strict comparison keeps the lower axis when the ray enters exactly through an
            // edge or corner, so the normal stays along one axis.
            if (t0 > tEnter) { tEnter = t0; axisEnter = i; signEnter = s; }
            if (t1 < tExit) tExit = t1;
            if (tEnter > tExit) { t = 0; n = default; return false; }
        }
        // A negative entry means the origin is inside or the box is behind; axisEnter stays -1
        // when d is zero on all axes. From (-5,0,0) along +X against a box from -1 to 1, entry is
        // 4, exit is 6 and the normal is (-1,0,0).
        if (axisEnter < 0 || tEnter < 0f || tEnter > maxT || tExit < 0f) { t = 0; n = default; return false; }
        t = tEnter;
        n = Vector3.Zero;
        n[axisEnter] = signEnter;
        return true;
    }

    public static bool RayObb(Vector3 o, Vector3 d, float maxT, Vector3 c, Quaternion q, Vector3 h, out float t, out Vector3 n)
    {
        if (q == Quaternion.Identity) return RayAabb(o, d, maxT, c - h, c + h, out t, out n);
        var inv = Quaternion.Conjugate(q);
        var lo = Vector3.Transform(o - c, inv);
        var ld = Vector3.Transform(d, inv);
        // Distance along the ray is the same in both frames, so t passes through and just the
        // normal is turned back.
        if (!RayAabb(lo, ld, maxT, -h, h, out t, out var ln)) { n = default; return false; }
        n = Vector3.Transform(ln, q);
        return true;
    }

    public static bool RaySphere(Vector3 o, Vector3 d, float maxT, Vector3 c, float r, out float t, out Vector3 n)
    {
        var oc = o - c;
        // Putting o + d*t into the sphere's equation gives t*t + 2*b*t + cc = 0 for a unit d. A
        // negative cc means the origin is inside.
        var cc = oc.LengthSquared() - r * r;
        if (cc < 0f) { t = 0; n = default; return false; }
        var b = Vector3.Dot(oc, d);
        // Outside the sphere and moving away from its centre, so both roots lie behind the origin.
        if (b > 0f) { t = 0; n = default; return false; }
        var disc = b * b - cc;
        if (disc < 0f) { t = 0; n = default; return false; }
        // The smaller root is the entry. From (-5,0,0) along +X at a unit sphere on the origin: cc
        // = 24, b = -5, disc = 1, t = 4.
        t = -b - MathF.Sqrt(disc);
        // Rounding can push a start on the surface slightly below zero.
        if (t < 0f) t = 0f;
        if (t > maxT) { n = default; return false; }
        // A sphere of radius zero has no surface direction, so the normal faces back along the
        // ray.
        n = r > 0f ? (o + d * t - c) / r : -d;
        return true;
    }

    /// <summary>Ray against a capsule (segment a-b grown by r); an origin inside is no hit.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, float maxT, Vector3 a, Vector3 b, float r, out float t, out Vector3 n)
    {
        var ba = b - a;
        var baba = ba.LengthSquared();
        if (baba < 1e-12f) return RaySphere(o, d, maxT, a, r, out t, out n);
        // Tested first because the steps below work on the infinite cylinder and the end spheres
        // separately, and an origin inside one of these can still be outside another.
        if ((o - ClosestPointSegment(a, b, o)).LengthSquared() < r * r) { t = 0; n = default; return false; }
        var oa = o - a;
        var bard = Vector3.Dot(ba, d);
        var baoa = Vector3.Dot(ba, oa);
        var rdoa = Vector3.Dot(d, oa);
        var oaoa = oa.LengthSquared();
        // Equals baba times the squared sine of the angle between ray and axis. Near zero the ray
        // runs along the capsule and can enter just through an end.
        var qa = baba - bard * bard;
        t = -1f;
        if (qa > 1e-9f * baba)
        {
            // Quadratic for the infinite cylinder, scaled by baba to avoid dividing. For a =
            // (0,0,0), b = (0,4,0), r = 1 and a ray from (-5,2,0) along +X: qa = 16, qb = -80, qc
            // = 384, h = 256, so tb = 64/16 = 4.
            var qb = baba * rdoa - baoa * bard;
            var qc = baba * oaoa - baoa * baoa - r * r * baba;
            var h = qb * qb - qa * qc;
            // The end spheres lie within the infinite cylinder, so a ray that misses it misses
            // them as well.
            if (h < 0f) { n = default; return false; }
            var tb = (-qb - MathF.Sqrt(h)) / qa;
            // Height of the hit along the axis, scaled so that 0 is at a and baba at b. Outside
            // that range t stays -1 and the end spheres decide.
            var y = baoa + tb * bard;
            if (y > 0f && y < baba) t = tb;
        }
        if (t < 0f)
        {
            // The ends: whichever sphere the ray can meet first.
            var hitA = RaySphere(o, d, maxT, a, r, out var ta, out _);
            var hitB = RaySphere(o, d, maxT, b, r, out var tb2, out _);
            if (!hitA && !hitB) { n = default; return false; }
            t = hitA && (!hitB || ta <= tb2) ? ta : tb2;
        }
        if (t > maxT || t < 0f) { n = default; return false; }
        var p = o + d * t;
        // Measuring from the nearest core point gives the right normal for both the side and the
        // round ends.
        var nn = p - ClosestPointSegment(a, b, p);
        var l = nn.Length();
        n = l > 1e-9f ? nn / l : -d;
        return true;
    }

    public static bool RayShape(Vector3 o, Vector3 d, float maxT, in WorldShape s, out float t, out Vector3 n)
    {
        switch (s.kind)
        {
            case ShapeKind.Sphere: return RaySphere(o, d, maxT, s.center, s.radius, out t, out n);
            case ShapeKind.Capsule: return RayCapsule(o, d, maxT, s.p0, s.p1, s.radius, out t, out n);
            default: return RayObb(o, d, maxT, s.center, s.rotation, s.halfExtents, out t, out n);
        }
    }

    // -------------------------------------------------------------- sweeps

    /// <summary>
    /// A sphere of radius r moved from o along unit d against a shape. Gives the travel
    /// distance, the surface normal of the shape and the contact point on it. A sphere
    /// that already overlaps the shape at its start is no hit.
    /// </summary>
    public static bool SweepSphere(Vector3 o, Vector3 d, float maxT, float r, in WorldShape s, out float t, out Vector3 n, out Vector3 point)
    {
        // Growing the shape by r lets the sphere's centre be cast as a ray. The contact point is
        // then placed back on the shape at its real size.
        switch (s.kind)
        {
            case ShapeKind.Sphere:
                if (!RaySphere(o, d, maxT, s.center, s.radius + r, out t, out n)) { point = default; return false; }
                point = s.center + n * s.radius;
                return true;
            case ShapeKind.Capsule:
                if (!RayCapsule(o, d, maxT, s.p0, s.p1, s.radius + r, out t, out n)) { point = default; return false; }
                // The centre at impact, moved r against the normal, lands on the capsule's own
                // surface.
                point = o + d * t - n * r;
                return true;
            default:
                return SweepSphereObb(o, d, maxT, r, s.center, s.rotation, s.halfExtents, out t, out n, out point);
        }
    }

    /// <summary>
    /// The box grown by the sphere is the union of the box stretched along each axis and
    /// the twelve edge capsules, so the nearest hit on those fifteen pieces is the hit.
    /// </summary>
    public static bool SweepSphereObb(Vector3 o, Vector3 d, float maxT, float r, Vector3 c, Quaternion q, Vector3 h, out float t, out Vector3 n, out Vector3 point)
    {
        var inv = Quaternion.Conjugate(q);
        var lo = Vector3.Transform(o - c, inv);
        var ld = Vector3.Transform(d, inv);
        // Needed for the union as a whole: each piece rejects an origin inside itself, but a start
        // inside one piece could still report a hit on another.
        if (LocalBoxDist2(lo, h) < r * r) { t = 0; n = default; point = default; return false; }
        var best = float.PositiveInfinity;
        var bestN = Vector3.Zero;
        for (var axis = 0; axis < 3; axis++)
        {
            var e = h;
            // Growing one axis at a time covers the faces. Growing all three together would make
            // square edges and corners where the swept shape is round.
            e[axis] += r;
            if (RayAabb(lo, ld, maxT, -e, e, out var ti, out var ni) && ti < best)
            {
                best = ti;
                bestN = ni;
            }
        }
        // With no radius the three boxes already equal the plain box, and the edge capsules have
        // no thickness to add.
        if (r > 0f)
        {
            for (var axis = 0; axis < 3; axis++)
            {
                int u = (axis + 1) % 3, v = (axis + 2) % 3;
                for (var k = 0; k < 4; k++)
                {
                    var a = Vector3.Zero;
                    // The two bits of k choose the signs on the other two axes, giving the four
                    // edges parallel to this one. For axis 0 and k = 3 the edge runs from (-h.X,
                    // h.Y, h.Z) to (h.X, h.Y, h.Z); the capsules' ends round off the corners.
                    a[u] = (k & 1) == 0 ? -h[u] : h[u];
                    a[v] = (k & 2) == 0 ? -h[v] : h[v];
                    var b = a;
                    a[axis] = -h[axis];
                    b[axis] = h[axis];
                    if (RayCapsule(lo, ld, MathF.Min(maxT, best), a, b, r, out var ti, out var ni) && ti < best)
                    {
                        best = ti;
                        bestN = ni;
                    }
                }
            }
        }
        if (float.IsPositiveInfinity(best)) { t = 0; n = default; point = default; return false; }
        t = best;
        var centerAt = lo + ld * t;
        var lp = Vector3.Clamp(centerAt, -h, h);
        var nl = centerAt - lp;
        var len = nl.Length();
        // The direction from the nearest box point to the sphere's centre replaces the piece's
        // normal, whichever piece was hit. With a radius near zero the centre lies on the box and
        // that direction is lost, so the piece's normal stays.
        if (len > 1e-6f) bestN = nl / len;
        n = Vector3.Transform(bestN, q);
        point = c + Vector3.Transform(lp, q);
        return true;
    }

    /// <summary>
    /// An oriented box moved along unit d against a shape. Boxes use the separating axes
    /// over time (exact for linear motion); spheres turn into a sphere sweep against the
    /// moving box; capsules use conservative advancement on the exact distance.
    /// </summary>
    public static bool SweepBox(Vector3 c, Quaternion q, Vector3 h, Vector3 d, float maxT, in WorldShape s, out float t, out Vector3 n, out Vector3 point)
    {
        switch (s.kind)
        {
            case ShapeKind.Box:
                return SweepBoxBox(c, q, h, d, maxT, s.center, s.rotation, s.halfExtents, out t, out n, out point);
            case ShapeKind.Sphere:
                // A box moving along d meets a still sphere at the same distance as the sphere
                // moving along -d meets a still box. The normal returned is the box's, so it is
                // negated to become the sphere's.
                if (!SweepSphereObb(s.center, -d, maxT, s.radius, c, q, h, out t, out var nb, out _)) { n = default; point = default; return false; }
                n = -nb;
                point = s.center + n * s.radius;
                return true;
            default:
                return SweepBoxCapsule(c, q, h, d, maxT, s.p0, s.p1, s.radius, out t, out n, out point);
        }
    }

    private static bool SweepBoxBox(Vector3 ca, Quaternion qa, Vector3 ha, Vector3 d, float maxT, Vector3 cb, Quaternion qb, Vector3 hb, out float t, out Vector3 n, out Vector3 point)
    {
        Axes(qa, out var a0, out var a1, out var a2);
        Axes(qb, out var b0, out var b1, out var b2);
        Span<Vector3> A = [a0, a1, a2];
        Span<Vector3> B = [b0, b1, b2];
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        var enterAxis = Vector3.UnitY;
        var rel = ca - cb;
        // On each axis the centres are s0 + v*t apart and the projections overlap while that is
        // within R. The boxes touch once all axes overlap, so the latest entry gives the time and
        // the normal.
        for (var i = 0; i < 15; i++)
        {
            if (!SeparatingAxis(i, A, B, out var L)) continue;
            var R = ProjectedRadius(ha, a0, a1, a2, L) + ProjectedRadius(hb, b0, b1, b2, L);
            var s0 = Vector3.Dot(rel, L);
            var v = Vector3.Dot(d, L);
            if (MathF.Abs(v) < 1e-9f)
            {
                // No relative motion on this axis, so a gap here lasts for the whole sweep. Exact
                // touching counts as a gap, which lets a box slide along a surface it rests on.
                if (MathF.Abs(s0) >= R) { t = 0; n = default; point = default; return false; }
                continue;
            }
            var t0 = (-R - s0) / v;
            var t1 = (R - s0) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > tEnter)
            {
                tEnter = t0;
                // Turns the normal against the motion, from the still box towards the moving one.
                // With R = 2, s0 = -5 and v = 1 the overlap lasts from 3 to 7 and the normal is
                // -L.
                enterAxis = v > 0f ? -L : L;
            }
            if (t1 < tExit) tExit = t1;
            if (tEnter > tExit) { t = 0; n = default; point = default; return false; }
        }
        // A negative entry means the boxes overlap at the start or the contact lies behind; an
        // exact touch at the start can give a hit at 0.
        if (tEnter < 0f || tEnter > maxT || tExit < 0f) { t = 0; n = default; point = default; return false; }
        t = tEnter;
        n = enterAxis;
        point = ClosestPointObb(cb, qb, hb, ca + d * t);
        return true;
    }

    private static bool SweepBoxCapsule(Vector3 c, Quaternion q, Vector3 h, Vector3 d, float maxT, Vector3 a, Vector3 b, float r, out float t, out Vector3 n, out Vector3 point)
    {
        t = 0f;
        var dist2 = ClosestSegmentObb(a, b, c, q, h, out var onSeg, out var onBox);
        // An overlap at the start is no hit, as in the other sweeps.
        if (dist2 < r * r) { n = default; point = default; return false; }
        const float hitTolerance = 1e-4f;
        // Moves the box by the current gap and measures again, which can't overshoot as long as d
        // is unit length. A gap of 3 closes in one step head-on, while at 60 degrees to a flat
        // face's normal it shrinks 3, 1.5, 0.75. Running out of rounds counts as no hit.
        for (var i = 0; i < 64; i++)
        {
            var gap = MathF.Sqrt(dist2) - r;
            // Stops slightly short of contact, so t may leave a gap of up to 1e-4.
            if (gap <= hitTolerance)
            {
                var nn = onBox - onSeg;
                var l = nn.Length();
                // If the core itself reaches the box there is no direction between the two points,
                // so the normal opposes the motion.
                n = l > 1e-9f ? nn / l : -d;
                point = onSeg + n * r;
                return true;
            }
            // The distance falls no faster than the box travels.
            t += gap;
            if (t > maxT) break;
            dist2 = ClosestSegmentObb(a, b, c + d * t, q, h, out onSeg, out onBox);
        }
        n = default;
        point = default;
        return false;
    }

    // ------------------------------------------------------------ overlaps

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // Cheap rejection on the stored bounds, which must match the shape's current position.
        // Bounds that merely touch go on to the full test.
        if (a.max.X < b.min.X || a.min.X > b.max.X || a.max.Y < b.min.Y || a.min.Y > b.max.Y || a.max.Z < b.min.Z || a.min.Z > b.max.Z)
            return false;
        return Penetration(a, b, out _, out _, out _);
    }

    /// <summary>
    /// Whether two shapes overlap by more than the slop; gives the normal pointing from b
    /// towards a, the depth along it and a point in the overlap.
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth, out Vector3 point)
    {
        // A sphere's p0 and p1 coincide, so one segment test serves all pairings of spheres and
        // capsules.
        if (a.kind != ShapeKind.Box && b.kind != ShapeKind.Box)
        {
            var d2 = ClosestSegmentSegment(a.p0, a.p1, b.p0, b.p1, out var ca, out var cb);
            var rs = a.radius + b.radius;
            // The second condition is needed because squaring would turn a negative rs -
            // OverlapSlop into a positive limit.
            if (d2 >= (rs - OverlapSlop) * (rs - OverlapSlop) || rs <= OverlapSlop) { normal = default; depth = 0; point = default; return false; }
            var dist = MathF.Sqrt(d2);
            // Crossing or concentric cores give no direction, so up is used.
            normal = dist > 1e-7f ? (ca - cb) / dist : Vector3.UnitY;
            depth = rs - dist;
            // Middle of the overlap: b's surface moved back by half the depth. Two unit spheres
            // 1.5 apart have depth 0.5 and a point 0.75 from b's core.
            point = cb + normal * (b.radius - depth * 0.5f);
            return true;
        }
        if (a.kind == ShapeKind.Box && b.kind == ShapeKind.Box)
            return BoxBox(a, b, out normal, out depth, out point);
        var flip = a.kind == ShapeKind.Box;
        ref readonly var round = ref flip ? ref b : ref a;
        ref readonly var box = ref flip ? ref a : ref b;
        if (!RoundBox(round, box, out normal, out depth, out point)) return false;
        // RoundBox points from box to round shape, which is the reverse of b to a when a is the
        // box.
        if (flip) normal = -normal;
        return true;
    }

    /// <summary>A sphere or capsule against a box; the normal points from the box to the round shape.</summary>
    private static bool RoundBox(in WorldShape round, in WorldShape box, out Vector3 normal, out float depth, out Vector3 point)
    {
        var d2 = ClosestSegmentObb(round.p0, round.p1, box.center, box.rotation, box.halfExtents, out var onSeg, out var onBox);
        var r = round.radius;
        if (d2 > 1e-12f)
        {
            if (d2 >= (r - OverlapSlop) * (r - OverlapSlop) || r <= OverlapSlop) { normal = default; depth = 0; point = default; return false; }
            var dist = MathF.Sqrt(d2);
            normal = (onSeg - onBox) / dist;
            depth = r - dist;
            point = onBox;
            return true;
        }
        // The core is inside the box: leave through the nearest face.
        var inv = Quaternion.Conjugate(box.rotation);
        var lp = Vector3.Transform(onSeg - box.center, inv);
        var h = box.halfExtents;
        var axis = 0;
        var least = float.PositiveInfinity;
        for (var i = 0; i < 3; i++)
        {
            // Distance from the core point to the nearer face on this axis. For h = (2,1,2) and lp
            // = (0.5,-0.8,0) these are 1.5, 0.2 and 2, so the way out is -Y with depth 0.2 + r.
            var pen = h[i] - MathF.Abs(lp[i]);
            if (pen < least)
            {
                least = pen;
                axis = i;
            }
        }
        var ln = Vector3.Zero;
        // Zero counts as positive, so a core exactly at the centre still gets a normal.
        ln[axis] = lp[axis] >= 0f ? 1f : -1f;
        normal = Vector3.Transform(ln, box.rotation);
        // The core must first reach the face and then clear it by the radius.
        depth = least + r;
        point = onSeg;
        return true;
    }

    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth, out Vector3 point)
    {
        Axes(a.rotation, out var a0, out var a1, out var a2);
        Axes(b.rotation, out var b0, out var b1, out var b2);
        Span<Vector3> A = [a0, a1, a2];
        Span<Vector3> B = [b0, b1, b2];
        var rel = a.center - b.center;
        var least = float.PositiveInfinity;
        var bestAxis = Vector3.UnitY;
        var ha = a.halfExtents;
        var hb = b.halfExtents;
        for (var i = 0; i < 15; i++)
        {
            if (!SeparatingAxis(i, A, B, out var L)) continue;
            var R = ProjectedRadius(ha, a0, a1, a2, L) + ProjectedRadius(hb, b0, b1, b2, L);
            var s = Vector3.Dot(rel, L);
            var pen = R - MathF.Abs(s);
            // One axis without real overlap proves the boxes apart, so the loop can stop;
            // otherwise the shallowest axis is the shortest way to separate them.
            if (pen <= OverlapSlop) { normal = default; depth = 0; point = default; return false; }
            // Face axes win ties over edge axes so resting boxes push apart straight.
            if (pen < least - (i >= 6 ? 1e-4f : 0f))
            {
                least = pen;
                // s is a's offset from b along L, so this sign makes the normal point from b to a.
                bestAxis = s >= 0f ? L : -L;
            }
        }
        normal = bestAxis;
        depth = least;
        // Midpoint between the points of each box nearest to the other's centre, used as one
        // contact point for the pair.
        point = (ClosestPointObb(b.center, b.rotation, hb, a.center) + ClosestPointObb(a.center, a.rotation, ha, b.center)) * 0.5f;
        return true;
    }

    /// <summary>Axis i of the 15 box-box separating-axis candidates (3 + 3 faces, 9 edge pairs); false for a degenerate edge pair.</summary>
    private static bool SeparatingAxis(int i, ReadOnlySpan<Vector3> a, ReadOnlySpan<Vector3> b, out Vector3 axis)
    {
        // Faces must keep indices 0 to 5, since BoxBox treats 6 and up as edge pairs.
        if (i < 3) { axis = a[i]; return true; }
        if (i < 6) { axis = b[i - 3]; return true; }
        // The quotient picks a's axis and the remainder b's: i = 8 crosses a[0] with b[2].
        axis = Vector3.Cross(a[(i - 6) / 3], b[(i - 6) % 3]);
        var l2 = axis.LengthSquared();
        // Nearly parallel edges have a cross product too short to normalise. Callers must skip the
        // axis, which then holds the raw product.
        if (l2 < 1e-8f) return false;
        axis /= MathF.Sqrt(l2);
        return true;
    }

    /// <summary>Half-length of a box's projection on an axis.</summary>
    private static float ProjectedRadius(Vector3 half, Vector3 x, Vector3 y, Vector3 z, Vector3 axis) =>
        half.X * MathF.Abs(Vector3.Dot(x, axis)) + half.Y * MathF.Abs(Vector3.Dot(y, axis)) + half.Z * MathF.Abs(Vector3.Dot(z, axis));
}
