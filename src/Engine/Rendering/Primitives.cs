/*
 * Builds cube, plane, quad and sphere meshes centred on the origin. The flat-sided shapes go
 * through Face, which appends one square at a time to lists the caller owns; the sphere fills its
 * lists from a grid of rings and passes its triangles through AddOutward. Both paths order indices
 * so that Cross(second - first, third - first) points outward, and both end in Build, which turns
 * the lists into a new Mesh.
 */
namespace Engine;

/// <summary>Meshes built in code: cubes, planes, quads, spheres. Triangles are wound clockwise
/// seen from outside, with normals and uvs.</summary>
public static class Primitives
{
    public static Mesh Cube(float size = 1f)
    {
        float h = size * 0.5f;
        // Corners are not shared between faces, since each face needs its own normal and uvs: 6 *
        // 4 = 24 vertices and 6 * 6 = 36 indices.
        var v = new List<Vector3>(24); var n = new List<Vector3>(24); var uv = new List<Vector2>(24); var t = new List<int>(36);
        // Each up must be a unit vector perpendicular to its normal, because their cross product
        // becomes the face's right: for -Z and Y it is +X, as in Quad.
        foreach (var (normal, up) in new[]
        {
            (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        })
            Face(normal * h, Vector3.Cross(normal, up) * h, up * h, normal, v, n, uv, t);
        return Build("Cube", v, n, uv, t);
    }

    /// <summary>A flat square on the xz plane facing up, with the texture repeated <paramref name="tiles"/> times.</summary>
    public static Mesh Plane(float size = 10f, float tiles = 1f)
    {
        var v = new List<Vector3>(4); var n = new List<Vector3>(4); var uv = new List<Vector2>(4); var t = new List<int>(6);
        Face(Vector3.Zero, Vector3.UnitX * size * 0.5f, Vector3.UnitZ * size * 0.5f, Vector3.UnitY, v, n, uv, t, tiles);
        return Build("Plane", v, n, uv, t);
    }

    /// <summary>A square on the xy plane facing -z (toward a camera that looks along +z).</summary>
    public static Mesh Quad(float size = 1f)
    {
        var v = new List<Vector3>(4); var n = new List<Vector3>(4); var uv = new List<Vector2>(4); var t = new List<int>(6);
        Face(Vector3.Zero, Vector3.UnitX * size * 0.5f, Vector3.UnitY * size * 0.5f, -Vector3.UnitZ, v, n, uv, t);
        return Build("Quad", v, n, uv, t);
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 24)
    {
        int rings = Math.Max(3, segments / 2), seg = Math.Max(3, segments);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The loop includes s == seg, so the seam has two vertices at one place, with u = 0
            // and u = 1; sharing one would squeeze the whole texture backwards into the last
            // column.
            for (int s = 0; s <= seg; s++)
            {
                float th = MathF.Tau * s / seg;
                var d = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                v.Add(d * radius); n.Add(d); uv.Add(new Vector2((float)s / seg, 1f - (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < seg; s++)
            {
                // Each ring holds seg + 1 vertices, so b lies directly below a: with seg = 24, r =
                // 1, s = 2, a is 27 and b is 52.
                int a = r * (seg + 1) + s, b = a + seg + 1;
                AddOutward(v, t, a, b, b + 1);
                AddOutward(v, t, a, b + 1, a + 1);
            }
        return Build("Sphere", v, n, uv, t);
    }

    private static void AddOutward(List<Vector3> v, List<int> t, int a, int b, int c)
    {
        var fn = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (fn.LengthSquared() < 1e-14f) return; // degenerate at the poles
        // The corner sum points away from the origin, so this test only works for shapes centred
        // there.
        if (Vector3.Dot(fn, v[a] + v[b] + v[c]) < 0f) (b, c) = (c, b);
        t.Add(a); t.Add(b); t.Add(c);
    }

    // One square: centre c, half-extents along u (right seen from outside) and w (up).
    private static void Face(Vector3 c, Vector3 u, Vector3 w, Vector3 normal,
        List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t, float tiles = 1f)
    {
        // Taken before adding, so indices refer to this square's own vertices: a cube's second
        // face starts at 4.
        int b = v.Count;
        v.Add(c - u - w); v.Add(c - u + w); v.Add(c + u + w); v.Add(c + u - w);
        for (int i = 0; i < 4; i++) n.Add(normal);
        uv.Add(new Vector2(0, 0)); uv.Add(new Vector2(0, tiles)); uv.Add(new Vector2(tiles, tiles)); uv.Add(new Vector2(tiles, 0));
        t.Add(b); t.Add(b + 1); t.Add(b + 2); t.Add(b); t.Add(b + 2); t.Add(b + 3);
    }

    private static Mesh Build(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        var m = new Mesh { name = name };
        m.vertices = v.ToArray();
        m.normals = n.ToArray();
        m.uv = uv.ToArray();
        m.triangles = t.ToArray();
        m.RecalculateBounds();
        return m;
    }
}
