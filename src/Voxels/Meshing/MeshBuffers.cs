using Engine;

namespace Voxels;

/// <summary>Growable vertex and index arrays a mesher fills; reused between chunks to avoid allocation.</summary>
public sealed class MeshBuffers
{
    public const int Opaque = 0, Cutout = 1, Transparent = 2, PassCount = 3;

    public Vector3[] positions = new Vector3[4096];
    public Vector3[] normals = new Vector3[4096];
    public Vector2[] uvs = new Vector2[4096];
    public Color32[] colors = new Color32[4096];
    public int vertexCount;
    public readonly int[][] indices = [new int[6144], new int[1024], new int[1024]];
    public readonly int[] indexCount = new int[PassCount];

    public bool isEmpty => vertexCount == 0;

    private int[] _gathered = [];

    /// <summary>Every pass's indices one after the other, in a buffer kept for the next call.</summary>
    public int[] GatherIndices()
    {
        int total = 0;
        for (int p = 0; p < PassCount; p++) total += indexCount[p];
        if (_gathered.Length < total) _gathered = new int[Math.Max(total, _gathered.Length * 2)];
        int o = 0;
        for (int p = 0; p < PassCount; p++) { Array.Copy(indices[p], 0, _gathered, o, indexCount[p]); o += indexCount[p]; }
        return _gathered;
    }

    /// <summary>Room for gathering every pass's indices as far as their arrays reach now, made at once instead of doubling up to it.</summary>
    public void ReserveGathered()
    {
        int total = 0;
        for (int p = 0; p < PassCount; p++) total += indices[p].Length;
        if (_gathered.Length < total) _gathered = new int[total];
    }

    public void Clear()
    {
        vertexCount = 0;
        for (int p = 0; p < PassCount; p++) indexCount[p] = 0;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void EnsureVertices(int extra)
    {
        int need = vertexCount + extra;
        if (need > positions.Length) GrowVertices(need);
    }

    private void GrowVertices(int need)
    {
        int n = Math.Max(need, positions.Length * 2);
        Array.Resize(ref positions, n);
        Array.Resize(ref normals, n);
        Array.Resize(ref uvs, n);
        Array.Resize(ref colors, n);
    }

    /// <summary>Makes room for <paramref name="extra"/> more indices in a pass.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void EnsureIndices(int pass, int extra)
    {
        int need = indexCount[pass] + extra;
        if (need > indices[pass].Length) Array.Resize(ref indices[pass], Math.Max(need, indices[pass].Length * 2));
    }

    /// <summary>Indices of a quad whose four vertices were written at <paramref name="v"/>.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void AddQuadIndices(int pass, int v, bool flip)
    {
        ref var idx = ref indices[pass];
        int n = indexCount[pass];
        if (n + 6 > idx.Length) Array.Resize(ref idx, Math.Max(n + 6, idx.Length * 2));
        if (!flip)
        {
            idx[n] = v; idx[n + 1] = v + 1; idx[n + 2] = v + 2;
            idx[n + 3] = v; idx[n + 4] = v + 2; idx[n + 5] = v + 3;
        }
        else
        {
            idx[n] = v; idx[n + 1] = v + 1; idx[n + 2] = v + 3;
            idx[n + 3] = v + 1; idx[n + 4] = v + 2; idx[n + 5] = v + 3;
        }
        indexCount[pass] = n + 6;
    }

    /// <summary>Adds a quad (four vertices in order around the face) to a pass, flipping the diagonal for even ambient occlusion.</summary>
    public void AddQuad(int pass, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal,
        Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Color32 ca, Color32 cb, Color32 cc, Color32 cd, bool flip = false)
    {
        EnsureVertices(4);
        int v = vertexCount;
        positions[v] = a; positions[v + 1] = b; positions[v + 2] = c; positions[v + 3] = d;
        normals[v] = normals[v + 1] = normals[v + 2] = normals[v + 3] = normal;
        uvs[v] = uvA; uvs[v + 1] = uvB; uvs[v + 2] = uvC; uvs[v + 3] = uvD;
        colors[v] = ca; colors[v + 1] = cb; colors[v + 2] = cc; colors[v + 3] = cd;
        vertexCount += 4;
        AddQuadIndices(pass, v, flip);
    }
}
