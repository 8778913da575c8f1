using System.Runtime.Intrinsics;
using Engine;

namespace Voxels;

/// <summary>
/// Which faces of the chunk its open cells (all but full opaque cubes) join, for the renderer's
/// walk past hidden chunks: open runs of each row are labelled and joined with the runs they
/// touch in the rows before them, then every region adds the pairs of faces it reaches. A layer
/// of nothing but open cells is one run, so the air above the ground costs a step a layer.
/// </summary>
internal sealed partial class ChunkMesher
{
    // A 16-cell row holds at most 8 runs.
    private readonly ushort[] _runBits = new ushort[256 * 8];
    private readonly short[] _runParent = new short[256 * 8];
    private readonly byte[] _runFaces = new byte[256 * 8];
    private readonly short[] _rowRunStart = new short[256], _rowRunEnd = new short[256];
    private readonly ushort[] _rowOpen = new ushort[256];

    /// <summary>The links of the centre cells (after the row masks are built).</summary>
    private ushort BuildLinks()
    {
        var opens = _rowOpen;
        uint allOpen, anyOpen, back, front, under;
        // Per layer: bit 0 some cell open, bit 1 every cell open.
        Span<byte> layers = stackalloc byte[16];
        OpenRows(layers, out allOpen, out anyOpen, out back, out front, out under);
        if (anyOpen == 0) return TerrainLinks.None;
        if (allOpen == 0xFFFF) return TerrainLinks.All;
        if ((layers[15] & 2) != 0 && under == 0)
        {
            // Ground with open air above it (every open cell's column open up to an open top
            // layer) is one region: the faces its open cells touch all join.
            int faces = 4 | ((layers[0] & 1) != 0 ? 8 : 0) | ((anyOpen & 0x8000) != 0 ? 1 : 0) | ((anyOpen & 1) != 0 ? 2 : 0)
                | (front != 0 ? 16 : 0) | (back != 0 ? 32 : 0);
            return TerrainLinks.FromFaces(faces);
        }

        int n = 0;
        for (int y = 0; y < 16; y++)
        {
            uint layerAny = layers[y] & 1u, layerAll = (layers[y] & 2u) != 0 ? 0xFFFFu : 0u;
            int first = y << 4;
            int yFaces = (y == 15 ? 4 : 0) | (y == 0 ? 8 : 0);
            if (layerAny == 0)
            {
                for (int z = 0; z < 16; z++) _rowRunStart[first + z] = _rowRunEnd[first + z] = (short)n;
                continue;
            }
            if (layerAll == 0xFFFF)
            {
                // One run for the whole layer, touching all four sides.
                int run = n++;
                _runBits[run] = 0xFFFF;
                _runParent[run] = (short)run;
                _runFaces[run] = (byte)(yFaces | 1 | 2 | 16 | 32);
                for (int z = 0; z < 16; z++)
                {
                    _rowRunStart[first + z] = (short)run;
                    _rowRunEnd[first + z] = (short)(run + 1);
                    if (y > 0) JoinRuns(run, first + z - 16, 0xFFFF);
                }
                continue;
            }
            for (int z = 0; z < 16; z++)
            {
                int row = first + z;
                uint open = opens[row];
                int rowFaces = yFaces | (z == 15 ? 16 : 0) | (z == 0 ? 32 : 0);
                // A row like the one behind or below it has the same runs, each touching its
                // twin: it takes their labels and joins the other neighbour row only.
                int twin = z > 0 && open == opens[row - 1] ? row - 1 : y > 0 && open == opens[row - 16] ? row - 16 : -1;
                if (twin >= 0)
                {
                    int s0 = _rowRunStart[twin], s1 = _rowRunEnd[twin];
                    _rowRunStart[row] = (short)s0;
                    _rowRunEnd[row] = (short)s1;
                    int other = twin == row - 1 ? (y > 0 ? row - 16 : -1) : (z > 0 ? row - 1 : -1);
                    for (int j = s0; j < s1; j++)
                    {
                        _runFaces[j] |= (byte)rowFaces;
                        if (other >= 0) JoinRuns(j, other, _runBits[j]);
                    }
                    continue;
                }
                _rowRunStart[row] = (short)n;
                while (open != 0)
                {
                    uint low = open & (uint)-(int)open;
                    uint run = open & ~(open + low);
                    open &= ~run;
                    _runBits[n] = (ushort)run;
                    _runParent[n] = (short)n;
                    _runFaces[n] = (byte)(rowFaces | ((run & 0x8000) != 0 ? 1 : 0) | ((run & 1) != 0 ? 2 : 0));
                    // Join the runs it touches in the row behind (z - 1) and the row below (y - 1).
                    if (z > 0) JoinRuns(n, row - 1, run);
                    if (y > 0) JoinRuns(n, row - 16, run);
                    n++;
                }
                _rowRunEnd[row] = (short)n;
            }
        }
        for (int i = 0; i < n; i++)
        {
            int root = Root(i);
            if (root != i) _runFaces[root] |= _runFaces[i];
        }
        int links = 0;
        for (int i = 0; i < n; i++)
            if (_runParent[i] == i) links |= TerrainLinks.FromFaces(_runFaces[i]);
        return (ushort)links;
    }

    /// <summary>The open cells of every centre row (a layer's sixteen rows side by side), and
    /// what the layers and the chunk's sides hold of them.</summary>
    private unsafe void OpenRows(Span<byte> layers, out uint allOpen, out uint anyOpen, out uint back, out uint front, out uint under)
    {
        var low = Vector256.Create(0xFFFFu);
        var anyV = Vector256<ushort>.Zero;
        var allV = Vector256<ushort>.AllBitsSet;
        var underV = Vector256<ushort>.Zero;
        var below = Vector256<ushort>.Zero;
        back = 0; front = 0;
        fixed (uint* occ = _occBits)
        fixed (ushort* opens = _rowOpen)
        {
            for (int y = 0; y < 16; y++)
            {
                uint* rows = occ + (y + 1) * P + 1;
                var lo = ~Vector256.ShiftRightLogical(Vector256.Load(rows), 1) & low;
                var hi = ~Vector256.ShiftRightLogical(Vector256.Load(rows + 8), 1) & low;
                var open = Vector256.Narrow(lo, hi);
                open.Store(opens + (y << 4));
                // Open cells with an opaque one above them.
                if (y > 0) underV |= below & ~open;
                below = open;
                var l = open.GetLower() | open.GetUpper();
                var a = open.GetLower() & open.GetUpper();
                l |= Vector128.Shuffle(l.AsUInt64(), Vector128.Create(1UL, 0)).AsUInt16();
                a &= Vector128.Shuffle(a.AsUInt64(), Vector128.Create(1UL, 0)).AsUInt16();
                ulong lq = l.AsUInt64().GetElement(0), aq = a.AsUInt64().GetElement(0);
                uint layerAny = (uint)(lq | lq >> 16 | lq >> 32 | lq >> 48) & 0xFFFF;
                uint layerAll = (uint)(aq & aq >> 16 & aq >> 32 & aq >> 48) & 0xFFFF;
                anyV |= open;
                allV &= open;
                back |= opens[y << 4];
                front |= opens[(y << 4) + 15];
                layers[y] = (byte)((layerAny != 0 ? 1 : 0) | (layerAll == 0xFFFF ? 2 : 0));
            }
        }
        anyOpen = OrAll16(anyV);
        allOpen = ~OrAll16(~allV) & 0xFFFF;
        under = OrAll16(underV);
    }

    private static uint OrAll16(Vector256<ushort> v)
    {
        var h = v.GetLower() | v.GetUpper();
        ulong q = h.AsUInt64().GetElement(0) | h.AsUInt64().GetElement(1);
        return (uint)(q | q >> 16 | q >> 32 | q >> 48) & 0xFFFF;
    }

    private void JoinRuns(int run, int otherRow, uint bits)
    {
        for (int j = _rowRunStart[otherRow], end = _rowRunEnd[otherRow]; j < end; j++)
        {
            if ((_runBits[j] & bits) == 0) continue;
            int a = Root(run), b = Root(j);
            if (a != b) _runParent[Math.Max(a, b)] = (short)Math.Min(a, b);
        }
    }

    private int Root(int i)
    {
        while (_runParent[i] != i)
        {
            _runParent[i] = _runParent[_runParent[i]];
            i = _runParent[i];
        }
        return i;
    }
}
