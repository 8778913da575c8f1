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

    public TerrainMeshData(int opaqueQuads = 1024, int otherQuads = 256)
    {
        vertices = [new TerrainVertex[opaqueQuads * 4], new TerrainVertex[otherQuads * 4], new TerrainVertex[otherQuads * 4]];
        Clear();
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
        if (need > vertices[pass].Length) Array.Resize(ref vertices[pass], Math.Max(need, vertices[pass].Length * 2));
        return at;
    }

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
            if (vertices[p].Length > keep * 2) Array.Resize(ref vertices[p], keep);
        }
    }
}
