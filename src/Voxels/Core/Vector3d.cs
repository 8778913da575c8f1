/*
 * Double-precision vector arithmetic for voxel-space positions, with conversions to and from the
 * single-precision Vector3. Widening is implicit because it loses nothing, while narrowing has to
 * be written out as a cast or ToVector3 because it rounds. The operators build new values and
 * leave their operands unchanged.
 */
using System.Globalization;

namespace Voxels;

/// <summary>
/// A position in voxel space with double precision. Voxel space is scene space minus the world
/// pivot on x and z; y is never shifted. Saved and handed-in positions are in this space.
/// </summary>
public struct Vector3d : IEquatable<Vector3d>
{
    public double x, y, z;

    public Vector3d(double x, double y, double z) { this.x = x; this.y = y; this.z = z; }
    public Vector3d(Vector3 v) { x = v.X; y = v.Y; z = v.Z; }

    public static Vector3d zero => default;
    public static Vector3d one => new(1, 1, 1);

    /// <summary>
    /// Avoids the square root, so a range check can compare this with the squared radius instead of
    /// using magnitude.
    /// </summary>
    public readonly double sqrMagnitude => x * x + y * y + z * z;
    public readonly double magnitude => Math.Sqrt(sqrMagnitude);

    public readonly Vector3 ToVector3() => new((float)x, (float)y, (float)z);

    public static explicit operator Vector3(Vector3d v) => v.ToVector3();
    public static implicit operator Vector3d(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3d operator +(Vector3d a, Vector3d b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3d operator -(Vector3d a, Vector3d b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3d operator -(Vector3d a) => new(-a.x, -a.y, -a.z);
    public static Vector3d operator *(Vector3d a, double s) => new(a.x * s, a.y * s, a.z * s);
    public static Vector3d operator *(double s, Vector3d a) => new(a.x * s, a.y * s, a.z * s);
    public static Vector3d operator /(Vector3d a, double s) => new(a.x / s, a.y / s, a.z / s);
    public static bool operator ==(Vector3d a, Vector3d b) => a.Equals(b);
    public static bool operator !=(Vector3d a, Vector3d b) => !a.Equals(b);

    public static double Distance(Vector3d a, Vector3d b) => (a - b).magnitude;

    /// <summary>
    /// Exact, without tolerance: a sum of 0.1 and 0.2 does not equal 0.3, and a NaN component makes
    /// a vector unequal even to itself.
    /// </summary>
    public readonly bool Equals(Vector3d o) => x == o.x && y == o.y && z == o.z;
    public override readonly bool Equals(object? obj) => obj is Vector3d v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    /// <summary>
    /// The invariant culture keeps the decimal separator a dot whatever the system language.
    /// </summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0:0.###}, {1:0.###}, {2:0.###})", x, y, z);
}
