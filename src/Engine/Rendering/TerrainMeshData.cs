using System.Buffers;

namespace Engine;

/// <summary>
/// Quads of one chunk of block terrain in three passes (opaque, cut-out, transparent), four
/// <see cref="TerrainVertex"/> each, drawn with the quad index pattern 0 1 2 0 2 3. A mesher
/// fills one and hands it to a <see cref="TerrainRenderer"/>, which keeps an exact-sized copy.
/// </summary>
public sealed class TerrainMeshData
{
    public const int Opaque = 0, Cutout = 1, Transparent = 2, PassCount = 3;

    /// <summary>Groups of quads in a pass: first those drawn from every side, then the axis
    /// faces by direction (+x, -x, +y, -y, +z, -z), which a camera on the far side of a chunk
    /// cannot see.</summary>
    public const int GroupCount = 7;

    public readonly TerrainVertex[][] vertices;
    public readonly int[] quadCount = new int[PassCount];
    /// <summary>Quad index where each group of a pass ends (index pass * 7 + group; group 0 is
    /// the quads seen from every side, 1 + f the faces of direction f).</summary>
    public readonly int[] groupEnd = new int[PassCount * GroupCount];
    private int _grouped;
    /// <summary>Box of every vertex written, inside the chunk.</summary>
    public Vector3 boundsMin, boundsMax;
    /// <summary>Which faces of the chunk its open cells join (<see cref="TerrainLinks"/>); a
    /// mesher that does not say leaves every pair joined, which hides nothing behind it.</summary>
    public ushort links;

    /// <summary>Where room beyond the first arrays comes from and goes back to (null: plain arrays).</summary>
    private readonly ArrayPool<TerrainVertex>? _pool;

    /// <summary>
    /// Buffers for meshes. With a <paramref name="pool"/>, every vertex array is rented from it:
    /// a chunk larger than the last grows into a pooled array and <see cref="Trim"/> gives the
    /// large one back, so buffers that take turns at large chunks share a few large arrays
    /// instead of each shrinking and growing again.
    /// </summary>
    public TerrainMeshData(int opaqueQuads = 1024, int otherQuads = 256, ArrayPool<TerrainVertex>? pool = null)
    {
        _pool = pool;
        vertices = [NewArray(opaqueQuads * 4), NewArray(otherQuads * 4), NewArray(otherQuads * 4)];
        Clear();
    }

    private TerrainVertex[] NewArray(int length) => _pool?.Rent(length) ?? new TerrainVertex[length];

    /// <summary>An array of at least <paramref name="length"/> holding the first <paramref name="keep"/> vertices of a pass.</summary>
    private void Replace(int pass, int length, int keep)
    {
        var old = vertices[pass];
        if (_pool == null)
        {
            Array.Resize(ref vertices[pass], length);
            return;
        }
        var next = _pool.Rent(length);
        Array.Copy(old, next, keep);
        vertices[pass] = next;
        _pool.Return(old);
    }

    public int totalQuads => quadCount[0] + quadCount[1] + quadCount[2];
    public bool isEmpty => totalQuads == 0;

    public void Clear()
    {
        Array.Clear(quadCount);
        Array.Clear(groupEnd);
        _grouped = 0;
        links = TerrainLinks.All;
        boundsMin = new Vector3(float.MaxValue);
        boundsMax = new Vector3(float.MinValue);
    }

    /// <summary>Makes room for <paramref name="quads"/> more quads in a pass; returns the first free vertex.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public int Reserve(int pass, int quads)
    {
        int at = quadCount[pass] * 4, need = at + quads * 4;
        if (need > vertices[pass].Length) Grow(pass, need);
        return at;
    }

    // Everything is kept: a writer may have filled room it reserved before this call.
    private void Grow(int pass, int need) => Replace(pass, Math.Max(need, vertices[pass].Length * 2), vertices[pass].Length);

    /// <summary>Counts quads written after <see cref="Reserve"/> and widens the bounds by their corners.</summary>
    public void Commit(int pass, int quads, Vector3 min, Vector3 max)
    {
        quadCount[pass] += quads;
        boundsMin = Vector3.Min(boundsMin, min);
        boundsMax = Vector3.Max(boundsMax, max);
    }

    /// <summary>Adds one quad (corners in order around the face).</summary>
    public void AddQuad(int pass, in TerrainVertex a, in TerrainVertex b, in TerrainVertex c, in TerrainVertex d)
    {
        int at = Reserve(pass, 1);
        var v = vertices[pass];
        v[at] = a; v[at + 1] = b; v[at + 2] = c; v[at + 3] = d;
        var pa = a.position;
        var min = Vector3.Min(Vector3.Min(pa, b.position), Vector3.Min(c.position, d.position));
        var max = Vector3.Max(Vector3.Max(pa, b.position), Vector3.Max(c.position, d.position));
        Commit(pass, 1, min, max);
    }

    /// <summary>Ends a group of a pass at the quads written so far (groups are written in order).</summary>
    public void EndGroup(int pass, int group)
    {
        groupEnd[pass * GroupCount + group] = quadCount[pass];
        _grouped |= 1 << pass;
    }

    /// <summary>Closes the groups: a pass written without them is all group 0.</summary>
    public void SealGroups()
    {
        for (int p = 0; p < PassCount; p++)
        {
            int at = p * GroupCount;
            if ((_grouped & (1 << p)) == 0) groupEnd[at] = quadCount[p];
            for (int g = 1; g < GroupCount; g++) groupEnd[at + g] = Math.Max(groupEnd[at + g], groupEnd[at + g - 1]);
            groupEnd[at + GroupCount - 1] = quadCount[p];
        }
    }

    /// <summary>Lets go of room far beyond what was last written, so a pooled buffer does not
    /// keep the largest chunk it ever held.</summary>
    public void Trim(int keepQuads)
    {
        for (int p = 0; p < PassCount; p++)
        {
            int keep = Math.Max(keepQuads, quadCount[p]) * 4;
            if (vertices[p].Length > keep * 2) Replace(p, keep, quadCount[p] * 4);
        }
    }
}
