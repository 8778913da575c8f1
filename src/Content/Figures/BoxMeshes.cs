/*
 * Bakes a list of boxes into one mesh in the bone's own space, so a bone needs a single renderer.
 * Each box is created around the origin, turned, moved to its centre and appended with its indices
 * shifted.
 */
using Engine;

namespace Vesk.Content.Figures;

/// <summary>Merges a bone's boxes into one mesh, with colours shaded by face so the blocks read well under any light.</summary>
internal static class BoxMeshes
{
    public static Mesh Combine(string name, IReadOnlyList<Box> boxes)
    {
        // Capacities assume 24 vertices (6 faces of 4) and 36 indices (12 triangles) per box.
        var verts = new List<Vector3>(boxes.Count * 24);
        var normals = new List<Vector3>(boxes.Count * 24);
        var uvs = new List<Vector2>(boxes.Count * 24);
        var colors = new List<Color32>(boxes.Count * 24);
        var tris = new List<int>(boxes.Count * 36);
        foreach (var box in boxes)
        {
            var unit = BoxMesh.Create(box.size, Vector3.Zero);
            var rot = box.euler == default ? Quaternion.Identity : Quat.Euler(box.euler.X, box.euler.Y, box.euler.Z);
            // Taken before this box's vertices are added: for a second box it is 24, so its index
            // 0 becomes 24.
            var baseIndex = verts.Count;
            var v = unit.vertices;
            var n = unit.normals;
            for (var i = 0; i < v.Length; i++)
            {
                verts.Add(Vector3.Transform(v[i], rot) + box.center);
                // Shading uses the turned normal, so a side tilted to face up counts as a top.
                var nn = Vector3.Transform(n[i], rot);
                normals.Add(nn);
                uvs.Add(unit.uv[i]);
                // Tops a little brighter, undersides darker: a soft, toy-like look.
                var shade = nn.Y > 0.5f ? 1.08f : nn.Y < -0.5f ? 0.72f : MathF.Abs(nn.X) > 0.5f ? 0.9f : 0.97f;
                colors.Add(new Color32(Channel(box.color.X, shade), Channel(box.color.Y, shade), Channel(box.color.Z, shade), 255));
            }
            foreach (var t in unit.triangles) tris.Add(baseIndex + t);
        }
        var mesh = new Mesh(name)
        {
            vertices = verts.ToArray(),
            normals = normals.ToArray(),
            uv = uvs.ToArray(),
            colors32 = colors.ToArray(),
        };
        mesh.triangles = tris.ToArray();
        return mesh;
    }

    /// <summary>
    /// Colours are on a 0..255 scale; the clamp stops brightened tops from wrapping, as 250 x 1.08
    /// = 270 becomes 255.
    /// </summary>
    private static byte Channel(float value, float shade) => (byte)Math.Clamp(MathF.Round(value * shade), 0f, 255f);
}
