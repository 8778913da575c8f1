using Engine;

namespace Voxels;

/// <summary>
/// Which faces of the chunk its open cells (all but full opaque cubes) join, for the renderer's
/// walk past hidden chunks: open runs of each row are labelled and joined with the runs they
/// touch in the rows before them, then every region adds the pairs of faces it reaches.
/// </summary>
internal sealed partial class ChunkMesher
{
    // A 16-cell row holds at most 8 runs.
    private readonly ushort[] _runBits = new ushort[256 * 8];
    private readonly short[] _runParent = new short[256 * 8];
    private readonly byte[] _runFaces = new byte[256 * 8];
    private readonly short[] _rowFirstRun = new short[257];

    /// <summary>The links of the centre cells (after the row masks are built).</summary>
    private ushort BuildLinks()
    {
        var occ = _occBits;
        uint anyOpen = 0, anySolid = 0;
        for (int y = 0; y < 16; y++)
        for (int z = 0; z < 16; z++)
        {
            uint open = ~(occ[(y + 1) * P + z + 1] >> 1) & 0xFFFF;
            anyOpen |= open;
            anySolid |= open ^ 0xFFFF;
        }
        if (anyOpen == 0) return TerrainLinks.None;
        if (anySolid == 0) return TerrainLinks.All;

        int n = 0;
        for (int y = 0; y < 16; y++)
        for (int z = 0; z < 16; z++)
        {
            int row = (y << 4) | z;
            _rowFirstRun[row] = (short)n;
            uint open = ~(occ[(y + 1) * P + z + 1] >> 1) & 0xFFFF;
            int rowFaces = (y == 15 ? 4 : 0) | (y == 0 ? 8 : 0) | (z == 15 ? 16 : 0) | (z == 0 ? 32 : 0);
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

    private void JoinRuns(int run, int otherRow, uint bits)
    {
        // Rows are labelled in order: the other row's runs end where the next row's begin.
        int end = _rowFirstRun[otherRow + 1];
        for (int j = _rowFirstRun[otherRow]; j < end; j++)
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
