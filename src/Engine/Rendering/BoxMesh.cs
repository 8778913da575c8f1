namespace Engine;

/// <summary>Unit cube meshes, centred on the origin, with per-face normals and UVs.</summary>
public static class BoxMesh
{
    private static Mesh? s_unit;

    public static Mesh Unit => s_unit ??= Create(Vector3.One, Vector3.Zero);

    /// <summary>A box of the given size around centre; faces wind clockwise seen from outside.</summary>
    public static Mesh Create(Vector3 size, Vector3 center)
    {
        var h = size * 0.5f;
        var v = new List<Vector3>(24);
        var n = new List<Vector3>(24);
        var uv = new List<Vector2>(24);
        var idx = new List<int>(36);
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            int b = v.Count;
            var c = center + normal * Vector3.Dot(h, Abs(normal));
            var du = u * Vector3.Dot(h, Abs(u));
            var dw = w * Vector3.Dot(h, Abs(w));
            v.Add(c - du - dw); v.Add(c - du + dw); v.Add(c + du + dw); v.Add(c + du - dw);
            for (int i = 0; i < 4; i++) n.Add(normal);
            uv.Add(new Vector2(0, 0)); uv.Add(new Vector2(0, 1)); uv.Add(new Vector2(1, 1)); uv.Add(new Vector2(1, 0));
            idx.Add(b); idx.Add(b + 1); idx.Add(b + 2); idx.Add(b); idx.Add(b + 2); idx.Add(b + 3);
        }
        // u x w = -normal for each face, which makes the quads clockwise seen from outside.
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var mesh = new Mesh("Box") { vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray() };
        mesh.triangles = idx.ToArray();
        return mesh;
    }

    private static Vector3 Abs(Vector3 a) => Vector3.Abs(a);
}
