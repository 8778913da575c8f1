/*
 * Builds, reads back and blends System.Numerics quaternions, with angles in degrees at the surface
 * and radians inside. LookRotation makes three perpendicular axes and leaves FromBasis to turn
 * them into a quaternion, while RotateTowards gets its step from Angle. Vectors too short to give
 * a direction produce the identity instead of NaN. Euler and ToEuler must keep the same rotation
 * order, or angles would not survive a round trip.
 */
namespace Engine;

/// <summary>
/// Rotation helpers. Euler angles are degrees applied z, then x, then y (so q = Y * X * Z),
/// and are read back in 0..360. A positive yaw turns +z toward +x.
/// </summary>
public static class Quat
{
    public static readonly Quaternion Identity = Quaternion.Identity;

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        float len = axis.Length();
        // A near-zero axis names no direction; longer ones are divided by their length, since
        // CreateFromAxisAngle needs a unit axis.
        if (len < 1e-9f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / len, degrees * Mathx.Deg2Rad);
    }

    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathx.Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathx.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathx.Deg2Rad);
        // Hamilton product: the rightmost rotation is applied first.
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // The rotated axes are the columns of the rotation matrix. In this order the image of +z
        // is (sin y cos x, -sin x, cos y cos x), which yields pitch from its Y and yaw from its X
        // and Z.
        Vector3 ex = Vector3.Transform(Vector3.UnitX, q);
        Vector3 ey = Vector3.Transform(Vector3.UnitY, q);
        Vector3 ez = Vector3.Transform(Vector3.UnitZ, q);
        float m12 = ez.Y;
        float x, y, z;
        // Near ±1 the cosine of the pitch vanishes, and both Atan2 calls would work on noise.
        if (MathF.Abs(m12) < 0.999999f)
        {
            x = MathF.Asin(-m12);
            y = MathF.Atan2(ez.X, ez.Z);
            z = MathF.Atan2(ex.Y, ey.Y);
        }
        else
        {
            // Looking straight up or down: roll folds into yaw.
            x = m12 < 0 ? MathF.PI / 2f : -MathF.PI / 2f;
            // With roll taken as zero, the image of +x is (cos y, 0, -sin y), so yaw can still be
            // read from it.
            y = MathF.Atan2(-ex.Z, ex.X);
            z = 0f;
        }
        return new Vector3(Wrap360(x * Mathx.Rad2Deg), Wrap360(y * Mathx.Rad2Deg), Wrap360(z * Mathx.Rad2Deg));
    }

    private static float Wrap360(float a)
    {
        a = Mathx.Repeat(a, 360f);
        // Rounding can turn a zero angle into a hair under 360; this and the next line bring both
        // sides back to exactly 0.
        if (a >= 359.9999f) a = 0f;
        return MathF.Abs(a) < 1e-4f ? 0f : a;
    }

    /// <summary>Rotation whose +z looks along forward with +y as close to up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        float fl = forward.Length();
        if (fl < 1e-9f) return Quaternion.Identity;
        Vector3 z = forward / fl;
        // The order matters: up × forward gives +x on the right, and reversing it would mirror the
        // basis, which no quaternion can represent.
        Vector3 x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // forward is parallel to up: pick any perpendicular right axis.
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, z);
        }
        // The cross product is shorter than 1 unless up is a unit vector square to forward. y
        // needs no such step, as z and x are already unit and perpendicular.
        x = Vector3.Normalize(x);
        Vector3 y = Vector3.Cross(z, x);
        return FromBasis(x, y, z);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Quaternion from orthonormal basis columns (images of +x, +y, +z).</summary>
    public static Quaternion FromBasis(Vector3 x, Vector3 y, Vector3 z)
    {
        // Named by row, then column; each argument fills one column.
        float m00 = x.X, m10 = x.Y, m20 = x.Z;
        float m01 = y.X, m11 = y.Y, m21 = y.Z;
        float m02 = z.X, m12 = z.Y, m22 = z.Z;
        float trace = m00 + m11 + m22;
        Quaternion q;
        // Each branch divides by s, four times one quaternion component, and the tests choose one
        // that is well away from zero. The identity has trace 3, so s = 4 and w = 1.
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            // A half turn about x has diagonal (1, -1, -1) and w = 0, which the first branch could
            // not divide by; here s = 4 and x = 1.
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        // Takes up small errors when the axes are not quite unit or perpendicular.
        return Quaternion.Normalize(q);
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-9f || lt < 1e-9f) return Quaternion.Identity;
        Vector3 a = from / lf, b = to / lt;
        float dot = Vector3.Dot(a, b);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            // Opposite vectors have a zero cross product and any perpendicular axis will do. UnitX
            // serves unless a lies along it, and then UnitY does.
            Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        // The cross product with 1 + dot is the wanted quaternion before scaling, so no
        // trigonometry is needed: at 90 degrees both parts have length 1 and normalise to 0.707,
        // the sine and cosine of 45.
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, hence the absolute value; the cap stops rounding from
        // pushing Acos out of range.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        // Rotations closer than about 0.16 degrees are reported as equal.
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * Mathx.Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Finishes on the exact target and avoids dividing by zero below.
        if (angle == 0f) return to;
        // Turns the step into a fraction of the way: 30 degrees of a 90-degree gap is t = 1/3, and
        // the cap prevents passing the target.
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathx.Clamp01(t));
    /// <summary>
    /// Cheaper than Slerp and on the same path, but the turning speed is not even over t.
    /// </summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Lerp(a, b, Mathx.Clamp01(t)));
    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);
    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
