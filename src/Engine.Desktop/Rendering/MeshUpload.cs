namespace Engine.Desktop;

/// <summary>Copies an engine mesh into GPU buffers, filling absent channels with defaults
/// (normals up, white colour, zero uv) so every mesh draws with the same vertex layout.</summary>
internal static class MeshUpload
{
    [ThreadStatic] private static uint[]? _indexScratch;

    public static void Upload(Mesh mesh, GpuMesh g)
    {
        var pos = mesh.vertices;
        int n = pos.Length;
        var nrm = mesh.normals;
        if (nrm.Length != n) { nrm = new Vector3[n]; Array.Fill(nrm, Vector3.UnitY); }
        var uv = mesh.uv;
        if (uv.Length != n) uv = new Vector2[n];
        var c32 = mesh.colors32;
        var col = c32.Length == n ? new uint[n] : [];
        for (int i = 0; i < col.Length; i++) col[i] = (uint)(c32[i].r | (c32[i].g << 8) | (c32[i].b << 16) | (c32[i].a << 24));

        int subs = Math.Max(1, mesh.subMeshCount);
        var start = new int[subs];
        var count = new int[subs];
        int total = 0;
        for (int s = 0; s < subs; s++) total += mesh.GetTriangles(s).Length;
        var idx = _indexScratch is { } sc && sc.Length >= total ? sc : (_indexScratch = new uint[Math.Max(total, 1024)]);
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
