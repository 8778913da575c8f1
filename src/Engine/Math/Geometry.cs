/*
 * Boxes, rays, planes and rectangles as small mutable structs, with containment, overlap,
 * nearest-point and ray-hit tests. Bounds stores only centre and half-size; its corners are worked
 * out on reading, and writing one goes through SetMinMax. Ray normalises its direction whenever it
 * is set, so the distances from Bounds.IntersectRay and Plane.Raycast are lengths that can be
 * handed to Ray.GetPoint. Edges differ between the types: Bounds includes all its faces, while
 * Rect leaves out its maximum edges.
 */
using System.Globalization;

namespace Engine;

/// <summary>Axis-aligned box by centre and extents.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    /// <summary>
    /// Takes the full size, not the half-size: a size of 2 on an axis reaches 1 each way from the
    /// centre.
    /// </summary>
    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    /// <summary>
    /// Setting one corner holds the opposite one still, so both the centre and the extents change.
    /// </summary>
    public Vector3 min { readonly get => center - extents; set => SetMinMax(value, max); }
    public Vector3 max { readonly get => center + extents; set => SetMinMax(min, value); }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) { var b = new Bounds(); b.SetMinMax(min, max); return b; }

    /// <summary>
    /// The extents come first because the centre is built from them: 0 and 4 on an axis give extent
    /// 2 and centre 2. The corners are not sorted, so min must not exceed max.
    /// </summary>
    public void SetMinMax(Vector3 min, Vector3 max) { extents = (max - min) * 0.5f; center = min + extents; }
    /// <summary>
    /// A default Bounds is a point at the origin and would keep the origin inside as it grows, so
    /// start from a box placed at the first point.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));
    /// <summary>
    /// Adding two opposite corners is enough, since both boxes share the same axes.
    /// </summary>
    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }
    /// <summary>
    /// The amount is the total growth per axis, half on each side; a negative amount shrinks the
    /// box.
    /// </summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 p)
    {
        Vector3 lo = min, hi = max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    public readonly bool Intersects(Bounds o)
    {
        Vector3 a0 = min, a1 = max, b0 = o.min, b1 = o.max;
        // The boxes meet only if their ranges overlap on all three axes; touching faces count.
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    /// <summary>
    /// A point inside comes back unchanged, which makes SqrDistance 0 there.
    /// </summary>
    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);
    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(p));

    /// <summary>Slab test; distance is 0 when the ray starts inside.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        // Starting tmin at 0 limits the test to the forward half of the line: a box behind gives a
        // negative tmax and is rejected, and a start inside leaves the distance at 0.
        float tmin = 0f, tmax = float.PositiveInfinity;
        Vector3 lo = min, hi = max, o = ray.origin, d = ray.direction;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float li = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float hi_ = i == 0 ? hi.X : i == 1 ? hi.Y : hi.Z;
            // A ray parallel to this pair of faces never crosses them, so it must already lie
            // between them. Handling it here also avoids dividing by zero.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < li || oi > hi_) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (li - oi) * inv, t2 = (hi_ - oi) * inv;
            // A ray travelling the negative way meets the high face first, so the two are swapped
            // to keep t1 as the entry.
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The ray is inside the box from the latest entry to the earliest exit. For a box from
            // -1 to 1 and a ray at x = -3 along +x, t1 = 2 and t2 = 4, so the distance is 2.
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        distance = tmin;
        return true;
    }

    public readonly bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"Center: {center}, Extents: {extents}");
}

/// <summary>A half-line with a unit direction.</summary>
public struct Ray
{
    public Vector3 origin;
    private Vector3 _direction;

    /// <summary>
    /// A direction too short to normalise becomes zero, and GetPoint then returns the origin for
    /// any finite distance.
    /// </summary>
    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; _direction = direction.Normalized(); }

    public Vector3 direction { readonly get => _direction; set => _direction = value.Normalized(); }
    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;
    public override readonly string ToString() => $"Origin: {origin}, Dir: {_direction}";
}

/// <summary>Plane n·p + distance = 0.</summary>
public struct Plane
{
    public Vector3 normal;
    public float distance;

    /// <summary>
    /// The normal must be set first, as the distance is measured along its unit form: normal (0, 2,
    /// 0) through a point at y = 3 stores (0, 1, 0) and -3.
    /// </summary>
    public Plane(Vector3 inNormal, Vector3 inPoint) { normal = inNormal.Normalized(); distance = -Vector3.Dot(normal, inPoint); }
    /// <summary>
    /// Only the normal is rescaled; d is kept as given and so must already belong to the unit
    /// normal.
    /// </summary>
    public Plane(Vector3 inNormal, float d) { normal = inNormal.Normalized(); distance = d; }
    /// <summary>
    /// The order of the points picks the facing: swapping b and c flips the normal. Points on one
    /// line give a zero normal.
    /// </summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c) { normal = Vector3.Cross(b - a, c - a).Normalized(); distance = -Vector3.Dot(normal, a); }

    public readonly float GetDistanceToPoint(Vector3 p) => Vector3.Dot(normal, p) + distance;
    /// <summary>
    /// A point exactly on the plane counts as not on the positive side.
    /// </summary>
    public readonly bool GetSide(Vector3 p) => GetDistanceToPoint(p) > 0f;
    public readonly Vector3 ClosestPointOnPlane(Vector3 p) => p - normal * GetDistanceToPoint(p);

    public readonly bool Raycast(Ray ray, out float enter)
    {
        float vdot = Vector3.Dot(ray.direction, normal);
        // Solves for the t at which origin + t * direction satisfies the plane equation. From y =
        // 5 straight down to the plane y = 0, vdot = -1 and ndot = -5, so enter = 5.
        float ndot = -Vector3.Dot(ray.origin, normal) - distance;
        if (MathF.Abs(vdot) < 1e-9f) { enter = 0f; return false; }
        enter = ndot / vdot;
        // When the plane lies behind the ray, enter still holds the negative distance although the
        // result is false.
        return enter > 0f;
    }
}

/// <summary>2D rectangle by position (minimum corner) and size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect zero => new(0, 0, 0, 0);
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public Vector2 position { readonly get => new(x, y); set { x = value.X; y = value.Y; } }
    public Vector2 size { readonly get => new(width, height); set { width = value.X; height = value.Y; } }
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public readonly Vector2 min => new(xMin, yMin);
    public readonly Vector2 max => new(xMax, yMax);
    /// <summary>
    /// Sorting the two edges lets a rectangle have a negative size: x = 10 with width -4 spans 6 to
    /// 10.
    /// </summary>
    public readonly float xMin => MathF.Min(x, x + width);
    public readonly float xMax => MathF.Max(x, x + width);
    public readonly float yMin => MathF.Min(y, y + height);
    public readonly float yMax => MathF.Max(y, y + height);

    /// <summary>
    /// The maximum edges are left out, so a point on the border of two adjoining rectangles belongs
    /// to just one, and an empty rectangle contains nothing.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= xMin && p.X < xMax && p.Y >= yMin && p.Y < yMax;
    /// <summary>
    /// Strict comparisons: rectangles that merely share an edge do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

    /// <summary>
    /// Compares the stored fields, so a rectangle with a negative width differs from the positive
    /// one covering the same area.
    /// </summary>
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"(x:{x:0.##}, y:{y:0.##}, width:{width:0.##}, height:{height:0.##})");
}
