namespace Engine;

/// <summary>
/// Which faces of a chunk its open (see-through) cells join: one bit per pair of the six faces
/// (+x, -x, +y, -y, +z, -z), so a line of sight entering by one face can leave by another only
/// when their bit is set. A chunk of nothing but open cells joins every pair.
/// </summary>
public static class TerrainLinks
{
    public const ushort All = 0x7FFF;
    public const ushort None = 0;

    private static readonly ushort[] s_fromFaces = BuildFromFaces();
    private static readonly byte[] s_pairBit = BuildPairBits();

    /// <summary>The bit of the pair of faces <paramref name="a"/> and <paramref name="b"/> (different, 0..5).</summary>
    public static ushort Pair(int a, int b) => (ushort)(1 << s_pairBit[a * 6 + b]);

    public static bool Joins(ushort links, int a, int b) => (links & (1 << s_pairBit[a * 6 + b])) != 0;

    /// <summary>Every pair among the faces one open region touches (bit f for face f).</summary>
    public static ushort FromFaces(int faces) => s_fromFaces[faces & 63];

    /// <summary>The face on the other side: +x and -x, +y and -y, +z and -z.</summary>
    public static int Opposite(int face) => face ^ 1;

    private static byte[] BuildPairBits()
    {
        var bits = new byte[36];
        int n = 0;
        for (int a = 0; a < 6; a++)
            for (int b = a + 1; b < 6; b++) { bits[a * 6 + b] = bits[b * 6 + a] = (byte)n; n++; }
        return bits;
    }

    private static ushort[] BuildFromFaces()
    {
        var pairs = BuildPairBits();
        var table = new ushort[64];
        for (int m = 0; m < 64; m++)
        {
            int links = 0;
            for (int a = 0; a < 6; a++)
                for (int b = a + 1; b < 6; b++)
                    if ((m >> a & 1) != 0 && (m >> b & 1) != 0) links |= 1 << pairs[a * 6 + b];
            table[m] = (ushort)links;
        }
        return table;
    }
}
