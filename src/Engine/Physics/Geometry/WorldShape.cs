/*
 * Describes one placed collider in a form that the ShapeMath queries read directly. The factory
 * methods fill the fields a kind needs together with its world bounds, and Translate moves all
 * positions at once. The fields are public and the bounds are stored, not computed on demand, so a
 * direct change to position, size or rotation must update min and max too.
 */
namespace Engine;

internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// A collider's shape placed in the world. Spheres and capsules are a core segment
/// (a point for a sphere) grown by a radius; boxes are oriented boxes.
/// </summary>
internal struct WorldShape
{
    public ShapeKind kind;
    public Vector3 center;
    /// <summary>
    /// Both equal center for spheres and boxes; just a capsule has distinct ends.
    /// </summary>
    public Vector3 p0, p1;
    public float radius;
    public Quaternion rotation;
    public Vector3 halfExtents;
    public Vector3 min, max;

    public static WorldShape Sphere(Vector3 c, float r)
    {
        var s = new WorldShape { kind = ShapeKind.Sphere, center = c, p0 = c, p1 = c, radius = r, rotation = Quaternion.Identity };
        var e = new Vector3(r);
        s.min = c - e;
        s.max = c + e;
        return s;
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float r)
    {
        var s = new WorldShape { kind = ShapeKind.Capsule, center = (a + b) * 0.5f, p0 = a, p1 = b, radius = r, rotation = Quaternion.Identity };
        var e = new Vector3(r);
        s.min = Vector3.Min(a, b) - e;
        s.max = Vector3.Max(a, b) + e;
        return s;
    }

    public static WorldShape Box(Vector3 c, Quaternion q, Vector3 h)
    {
        var s = new WorldShape { kind = ShapeKind.Box, center = c, p0 = c, p1 = c, rotation = q, halfExtents = h };
        var ext = ShapeMath.ObbExtents(q, h);
        s.min = c - ext;
        s.max = c + ext;
        return s;
    }

    /// <summary>
    /// Stores the given corners as the bounds directly, without the rounding of rebuilding them
    /// from centre and half-size.
    /// </summary>
    public static WorldShape Aabb(Vector3 min, Vector3 max)
    {
        var c = (min + max) * 0.5f;
        return new WorldShape
        {
            kind = ShapeKind.Box, center = c, p0 = c, p1 = c, rotation = Quaternion.Identity,
            halfExtents = (max - min) * 0.5f, min = min, max = max,
        };
    }

    public readonly bool IsAxisAligned => rotation == Quaternion.Identity;

    /// <summary>
    /// A shift leaves rotation and sizes alone, so the bounds can move along without being
    /// recomputed.
    /// </summary>
    public void Translate(Vector3 d)
    {
        center += d;
        p0 += d;
        p1 += d;
        min += d;
        max += d;
    }

    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        switch (kind)
        {
            case ShapeKind.Box:
                return ShapeMath.ClosestPointObb(center, rotation, halfExtents, p);
            default:
            {
                var q = ShapeMath.ClosestPointSegment(p0, p1, p);
                var d = p - q;
                var l2 = d.LengthSquared();
                // A point inside is its own closest point. This also catches p exactly on the
                // core, where the division below would be by zero.
                if (l2 <= radius * radius) return p;
                return q + d * (radius / MathF.Sqrt(l2));
            }
        }
    }
}
