/*
 * Vector operations in three and two dimensions: normalising, projecting, measuring angles, and
 * moving or easing towards a target. Degenerate input, such as a vector with no usable length,
 * gets a fixed answer instead of a division by zero. Vec3.SmoothDamp runs the scalar spring in
 * Mathx on each axis, and Vec3.Slerp gets its turn from Quat. Vec2 repeats part of the set for the
 * plane, so a change to a shared rule belongs in both classes.
 */
namespace Engine;

/// <summary>Vector helpers missing from System.Numerics.</summary>
public static class Vec3
{
    /// <summary>
    /// These fix the axes: +z forward, +x right and +y up, the same frame Quat.LookRotation builds.
    /// </summary>
    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);
    public static readonly Vector3 Right = new(1, 0, 0);
    public static readonly Vector3 Left = new(-1, 0, 0);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Down = new(0, -1, 0);

    public static Vector3 Normalized(this Vector3 v)
    {
        float m = v.Length();
        // The result is a unit vector or exactly zero, so callers that need a direction must allow
        // for zero; Ray and Plane take their directions from here.
        return m > 1e-5f ? v / m : Vector3.Zero;
    }

    public static float Magnitude(this Vector3 v) => v.Length();

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        // onNormal may have any length, as the squared length divides it out: (3, 4, 0) onto (2,
        // 0, 0) gives 6 / 4 * 2 = 3 along x. Only a near-zero one is turned away.
        if (sq < 1e-12f) return Vector3.Zero;
        return onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    /// <summary>
    /// A zero normal projects to nothing, so v comes back unchanged.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    /// <summary>
    /// The normal must be a unit vector, or the result is wrongly scaled: (1, -1, 0) off (0, 1, 0)
    /// gives (1, 1, 0).
    /// </summary>
    public static Vector3 Reflect(Vector3 direction, Vector3 normal) => direction - 2f * Vector3.Dot(direction, normal) * normal;

    /// <summary>Unsigned angle in degrees between two vectors.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        // Rounding can push the cosine of parallel vectors just past 1, where Acos returns NaN.
        float dot = Mathx.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Mathx.Rad2Deg;
    }

    /// <summary>Angle in degrees from 'from' to 'to', positive when turning clockwise about 'axis' seen from its tip (left-handed).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float unsigned = Angle(from, to);
        // The axis only decides the sign; the size is the full angle between the vectors. From +z
        // to +x about +y gives +90. A zero sign, as for opposite vectors, leaves the angle
        // positive.
        float sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        return sign < 0 ? -unsigned : unsigned;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float sq = v.LengthSquared();
        // Comparing squares saves the root for vectors already short enough.
        if (sq > max * max) return v / MathF.Sqrt(sq) * max;
        return v;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current;
        float sq = d.LengthSquared();
        // The zero test prevents 0 / 0 when already there. The sign test is needed because
        // squaring hides it: a negative maxDelta moves away from the target.
        if (sq == 0f || (maxDelta >= 0f && sq <= maxDelta * maxDelta)) return target;
        return current + d / MathF.Sqrt(sq) * maxDelta;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathx.Clamp01(t));

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        float x = velocity.X, y = velocity.Y, z = velocity.Z;
        // The axes run without a speed limit of their own, because limiting each separately would
        // bend the path; one limit on the combined step follows.
        var result = new Vector3(
            Mathx.SmoothDamp(current.X, target.X, ref x, smoothTime, float.PositiveInfinity, deltaTime),
            Mathx.SmoothDamp(current.Y, target.Y, ref y, smoothTime, float.PositiveInfinity, deltaTime),
            Mathx.SmoothDamp(current.Z, target.Z, ref z, smoothTime, float.PositiveInfinity, deltaTime));
        velocity = new Vector3(x, y, z);
        // Shortens the whole step to at most maxSpeed * smoothTime while keeping its direction.
        return ClampMagnitude(result - current, maxSpeed * smoothTime) + current;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, Time.deltaTime);

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;
    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathx.Clamp01(t);
        float la = a.Length(), lb = b.Length();
        // A vector this short has no direction to turn from or to, so a straight blend is used.
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var q = Quat.FromToRotation(a, b);
        var partial = Quaternion.Slerp(Quaternion.Identity, q, t);
        // Direction and length are blended apart: halfway from (2, 0, 0) to (0, 4, 0) is length 3
        // at 45 degrees, about (2.12, 2.12, 0).
        return Vector3.Transform(a / la, partial) * Mathx.LerpUnclamped(la, lb, t);
    }
}

/// <summary>
/// Planar versions of the Vec3 helpers, with the same thresholds and the same answers for
/// degenerate input.
/// </summary>
public static class Vec2
{
    public static Vector2 Normalized(this Vector2 v)
    {
        float m = v.Length();
        return m > 1e-5f ? v / m : Vector2.Zero;
    }

    public static Vector2 ClampMagnitude(Vector2 v, float max)
    {
        float sq = v.LengthSquared();
        if (sq > max * max) return v / MathF.Sqrt(sq) * max;
        return v;
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        Vector2 d = target - current;
        float sq = d.LengthSquared();
        // Same guards as in three dimensions: no division at zero distance, and a negative
        // maxDelta retreats instead of snapping.
        if (sq == 0f || (maxDelta >= 0f && sq <= maxDelta * maxDelta)) return target;
        return current + d / MathF.Sqrt(sq) * maxDelta;
    }

    public static float Angle(Vector2 from, Vector2 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        return MathF.Acos(Mathx.Clamp(Vector2.Dot(from, to) / denom, -1f, 1f)) * Mathx.Rad2Deg;
    }

    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float a = Angle(from, to);
        // The sign comes from the 2D cross product: (1, 0) to (0, 1) gives +90, and the reverse
        // -90. Exactly opposite vectors give +180.
        return from.X * to.Y - from.Y * to.X < 0 ? -a : a;
    }
}
