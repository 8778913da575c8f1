namespace Engine.Desktop;

/// <summary>Copies an engine mesh into GPU buffers, filling absent channels with defaults
/// (normals up, white colour, zero uv) so every mesh draws with the same vertex layout.</summary>
internal static class MeshUpload
{
    [ThreadStatic] private static uint[]? _indexScratch;
    [ThreadStatic] private static Vector3[]? _up;
    [ThreadStatic] private static Vector2[]? _zeroUv;

    // The index scratch starts with room for a large mesh: one drawn first mid-game (an
    // explosion's crack overlay, a creature) then grows nothing.
    private const int IndexRoom = 1 << 16;

    public static void Upload(Mesh mesh, GpuMesh g)
    {
        var pos = mesh.vertices;
        int n = pos.Length;
        ReadOnlySpan<Vector3> nrm = mesh.normals;
        if (nrm.Length != n)
        {
            if (_up == null || _up.Length < n) { _up = new Vector3[Math.Max(n, 1024)]; Array.Fill(_up, Vector3.UnitY); }
            nrm = _up.AsSpan(0, n);
        }
        ReadOnlySpan<Vector2> uv = mesh.uv;
        if (uv.Length != n)
        {
            if (_zeroUv == null || _zeroUv.Length < n) _zeroUv = new Vector2[Math.Max(n, 1024)];
            uv = _zeroUv.AsSpan(0, n);
        }
        // Colour bytes r, g, b, a are already the packed layout the GPU reads.
        var c32 = mesh.colors32;
        ReadOnlySpan<uint> col = c32.Length == n ? System.Runtime.InteropServices.MemoryMarshal.Cast<Color32, uint>(c32) : [];

        int subs = Math.Max(1, mesh.subMeshCount);
        var start = g.SubStart.Length == subs ? g.SubStart : new int[subs];
        var count = g.SubCount.Length == subs ? g.SubCount : new int[subs];
        int total = 0;
        for (int s = 0; s < subs; s++) total += mesh.GetTriangles(s).Length;
        var idx = _indexScratch is { } sc && sc.Length >= total ? sc : (_indexScratch = new uint[Math.Max(total, IndexRoom)]);
        int at = 0;
        for (int s = 0; s < subs; s++)
        {
            var tri = mesh.GetTriangles(s);
            start[s] = at;
            int valid = 0;
            for (int i = 0; i + 2 < tri.Length; i += 3)
            {
                // A triangle with an index past the vertex array would read stray GPU memory.
                if ((uint)tri[i] >= (uint)n || (uint)tri[i + 1] >= (uint)n || (uint)tri[i + 2] >= (uint)n) continue;
                idx[at + valid++] = (uint)tri[i];
                idx[at + valid++] = (uint)tri[i + 1];
                idx[at + valid++] = (uint)tri[i + 2];
            }
            count[s] = valid;
            at += valid;
        }
        g.Upload(pos, uv, nrm, col, idx.AsSpan(0, at), start, count);
    }
}
