using System.Runtime.InteropServices;

namespace Engine;

/// <summary>A vertex of meshes merged for one draw: world position and normal, uv and colour (tint applied).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct LitVertex
{
    public Vector3 position;
    public Vector2 uv;
    public Vector3 normal;
    /// <summary>RGBA8, red in the low byte.</summary>
    public uint color;
}

/// <summary>
/// Small meshes of one material merged into one vertex and index list in world space, so many
/// characters' body parts, items and decorations cost one draw instead of one each. Positions go
/// through the renderer's model matrix, normals through its inverse transpose (what the shader
/// would do), and the renderer's tint is multiplied into the vertex colour.
/// </summary>
public sealed class MeshBatch
{
    /// <summary>Meshes with more vertices than this are drawn on their own (their copy would cost more than the draw).</summary>
    public const int MaxMeshVertices = 512;
    public const int MaxVertices = 65536;

    private LitVertex[] _vertices;
    private uint[] _indices;
    // Scratch of the hidden-triangle pass: each vertex's new index.
    private int[] _remap = [];

    /// <summary>A batch with room for <paramref name="vertices"/> vertices (the renderer's takes its cap, so no frame grows it).</summary>
    public MeshBatch(int vertices = 4096)
    {
        vertices = Math.Clamp(vertices, 1, MaxVertices);
        _vertices = new LitVertex[vertices];
        _indices = new uint[vertices * 3 / 2];
    }

    public int vertexCount { get; private set; }
    public int indexCount { get; private set; }
    /// <summary>Meshes added since the last clear.</summary>
    public int meshCount { get; private set; }

    public ReadOnlySpan<LitVertex> vertices => _vertices.AsSpan(0, vertexCount);
    public ReadOnlySpan<uint> indices => _indices.AsSpan(0, indexCount);

    public void Clear() { vertexCount = indexCount = meshCount = 0; }

    /// <summary>Whether a renderer's mesh and tint can join a batch (small, tint within what a colour byte holds).</summary>
    public static bool CanTake(Mesh mesh, Color tint) =>
        mesh.vertexCount <= MaxMeshVertices
        && tint.r is >= 0f and <= 1f && tint.g is >= 0f and <= 1f && tint.b is >= 0f and <= 1f && tint.a is >= 0f and <= 1f;

    public bool HasRoomFor(Mesh mesh) => vertexCount + mesh.vertexCount <= MaxVertices;

    /// <summary>Appends one sub-mesh; triangles with an index outside the mesh are left out.</summary>
    public void Add(Mesh mesh, int subMesh, in Matrix4x4 model, Color tint)
    {
        var pos = mesh.vertices;
        int n = pos.Length;
        var tri = mesh.GetTriangles(Math.Min(subMesh, mesh.subMeshCount - 1));
        if (n == 0 || tri.Length < 3) return;
        // A crowd fills a batch to its cap: grow there at once rather than through every doubling.
        if (vertexCount + n > _vertices.Length) Array.Resize(ref _vertices, Math.Max(vertexCount + n, MaxVertices));
        if (indexCount + tri.Length > _indices.Length) Array.Resize(ref _indices, Math.Max(indexCount + tri.Length, MaxVertices * 3 / 2));

        var nrm = mesh.normals;
        var uv = mesh.uv;
        var col = mesh.colors32;
        bool hasN = nrm.Length == n, hasUv = uv.Length == n, hasCol = col.Length == n;
        Matrix4x4.Invert(model, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var up = Vector3.TransformNormal(Vector3.UnitY, normalMatrix);
        uint white = Pack(new Color32(255, 255, 255, 255), tint);
        var dst = _vertices.AsSpan(vertexCount, n);
        for (int i = 0; i < n; i++)
        {
            ref var v = ref dst[i];
            v.position = Vector3.Transform(pos[i], model);
            v.normal = hasN ? Vector3.TransformNormal(nrm[i], normalMatrix) : up;
            v.uv = hasUv ? uv[i] : default;
            v.color = hasCol ? Pack(col[i], tint) : white;
        }

        uint b = (uint)vertexCount;
        int at = indexCount;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            if ((uint)tri[i] >= (uint)n || (uint)tri[i + 1] >= (uint)n || (uint)tri[i + 2] >= (uint)n) continue;
            _indices[at++] = b + (uint)tri[i];
            _indices[at++] = b + (uint)tri[i + 1];
            _indices[at++] = b + (uint)tri[i + 2];
        }
        indexCount = at;
        vertexCount += n;
        meshCount++;
    }

    /// <summary>
    /// Leaves out the triangles the GPU would cull anyway, those turned away from the camera (the
    /// side the opaque pass culls), then the vertices no kept triangle uses. A crowd's boxes turn
    /// at most three faces to the camera, so about half of its vertices never reach the vertex
    /// stage. An edge-on triangle is kept for the GPU to judge.
    /// </summary>
    public void LeaveOutHidden(in Matrix4x4 viewProjection)
    {
        int n = vertexCount;
        if (n == 0 || !Matrix4x4.Invert(viewProjection, out var inverse)) return;
        // The eye is the point clip space puts at w = 0 on the axis; for a parallel projection
        // that is a direction, towards the camera.
        var eye = Vector4.Transform(new Vector4(0f, 0f, -1f, 0f), inverse);
        var eyeAt = new Vector3(eye.X, eye.Y, eye.Z);
        float eyeW = eye.W;
        if (_remap.Length < n) _remap = new int[_vertices.Length];
        var remap = _remap.AsSpan(0, n);
        remap.Fill(-1);
        var verts = _vertices.AsSpan(0, n);

        var idx = _indices;
        int at = 0;
        for (int t = 0; t + 2 < indexCount; t += 3)
        {
            uint a = idx[t], b = idx[t + 1], c = idx[t + 2];
            var pa = verts[(int)a].position;
            // Engine triangles are clockwise seen from the front: in its left-handed space the
            // plain cross product then points out of the front.
            var facing = Vector3.Cross(verts[(int)b].position - pa, verts[(int)c].position - pa);
            if (Vector3.Dot(facing, eyeAt - pa * eyeW) < 0f) continue;
            idx[at++] = a; idx[at++] = b; idx[at++] = c;
            remap[(int)a] = remap[(int)b] = remap[(int)c] = 0;
        }

        // New indices in the old order, so every vertex moves down or stays.
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            if (remap[i] < 0) continue;
            remap[i] = kept;
            if (kept != i) verts[kept] = verts[i];
            kept++;
        }
        for (int i = 0; i < at; i++) idx[i] = (uint)remap[(int)idx[i]];
        indexCount = at;
        vertexCount = kept;
    }

    private static uint Pack(Color32 c, Color tint)
    {
        uint r = (uint)(c.r * tint.r + 0.5f), g = (uint)(c.g * tint.g + 0.5f), b = (uint)(c.b * tint.b + 0.5f), a = (uint)(c.a * tint.a + 0.5f);
        return r | (g << 8) | (b << 16) | (a << 24);
    }
}
