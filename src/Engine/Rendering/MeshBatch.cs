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
    // Scratch of the hidden-triangle pass: each vertex in clip space, then its new index.
    private Vector4[] _clip = [];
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
    /// Leaves out what the GPU would throw away anyway: triangles facing away from the camera
    /// (counter-clockwise on screen, the side the opaque pass culls) and triangles wholly past one
    /// side of the view, then the vertices no kept triangle uses. A crowd's boxes show at most
    /// three faces each, so about half of its vertices never reach the vertex stage.
    /// </summary>
    public void LeaveOutHidden(in Matrix4x4 viewProjection)
    {
        int n = vertexCount;
        if (n == 0) return;
        if (_clip.Length < n)
        {
            _clip = new Vector4[_vertices.Length];
            _remap = new int[_vertices.Length];
        }
        var clip = _clip.AsSpan(0, n);
        var remap = _remap.AsSpan(0, n);
        var verts = _vertices.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            clip[i] = Vector4.Transform(new Vector4(verts[i].position, 1f), viewProjection);
            remap[i] = -1;
        }

        var idx = _indices;
        int at = 0;
        for (int t = 0; t + 2 < indexCount; t += 3)
        {
            uint a = idx[t], b = idx[t + 1], c = idx[t + 2];
            if (Hidden(clip[(int)a], clip[(int)b], clip[(int)c])) continue;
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

    /// <summary>Whether clipping or culling would leave nothing of a triangle given in clip space.</summary>
    private static bool Hidden(Vector4 a, Vector4 b, Vector4 c)
    {
        // Wholly past one side (points between the corners are past it too).
        if ((a.X > a.W && b.X > b.W && c.X > c.W) || (a.X < -a.W && b.X < -b.W && c.X < -c.W)
            || (a.Y > a.W && b.Y > b.W && c.Y > c.W) || (a.Y < -a.W && b.Y < -b.W && c.Y < -c.W)
            || (a.W <= 0f && b.W <= 0f && c.W <= 0f))
            return true;
        // A triangle reaching behind the eye is the clipper's to cut: its winding is not read here.
        if (a.W <= 0f || b.W <= 0f || c.W <= 0f) return false;
        float ax = a.X / a.W, ay = a.Y / a.W, bx = b.X / b.W, by = b.Y / b.W, cx = c.X / c.W, cy = c.Y / c.W;
        float twiceArea = (bx - ax) * (cy - ay) - (cx - ax) * (by - ay);
        // Counter-clockwise on screen faces away; an edge-on sliver is kept for the GPU to judge.
        return twiceArea > 1e-8f;
    }

    private static uint Pack(Color32 c, Color tint)
    {
        uint r = (uint)(c.r * tint.r + 0.5f), g = (uint)(c.g * tint.g + 0.5f), b = (uint)(c.b * tint.b + 0.5f), a = (uint)(c.a * tint.a + 0.5f);
        return r | (g << 8) | (b << 16) | (a << 24);
    }
}
