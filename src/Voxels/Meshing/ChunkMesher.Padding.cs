using System.Runtime.Intrinsics;

namespace Voxels;

/// <summary>The 18³ padded copy of a chunk and its neighbours' border cells, and its row masks.</summary>
internal sealed partial class ChunkMesher
{
    private static readonly (int d, int k, int src)[] EdgeCells = BuildEdgeCells();

    private static (int, int, int)[] BuildEdgeCells()
    {
        var list = new List<(int, int, int)>();
        for (int y = -1; y <= 16; y++)
        for (int z = -1; z <= 16; z++)
        for (int x = -1; x <= 16; x++)
        {
            int outside = (x < 0 || x > 15 ? 1 : 0) + (y < 0 || y > 15 ? 1 : 0) + (z < 0 || z > 15 ? 1 : 0);
            if (outside < 2) continue;
            int ox = x < 0 ? 0 : x > 15 ? 2 : 1, oy = y < 0 ? 0 : y > 15 ? 2 : 1, oz = z < 0 ? 0 : z > 15 ? 2 : 1;
            list.Add(((y + 1) * P2 + (z + 1) * P + x + 1, oy * 9 + oz * 3 + ox, ((y & 15) << 8) | ((z & 15) << 4) | (x & 15)));
        }
        return list.ToArray();
    }

    // Per face of the shell: neighbour slot, first padded cell and its two steps, first source cell and its two steps.
    private static readonly (int k, int dBase, int da, int db, int sBase, int sa, int sb)[] FaceSlabs =
    [
        (14, P2 + P + 17, P2, P, 0, 256, 16),
        (12, P2 + P, P2, P, 15, 256, 16),
        (22, 17 * P2 + P + 1, P, 1, 0, 16, 1),
        (4, P + 1, P, 1, 15 << 8, 16, 1),
        (16, P2 + 17 * P + 1, P2, 1, 0, 256, 1),
        (10, P2 + 1, P2, 1, 15 << 4, 256, 1),
    ];

    private static readonly byte[] MaxNibble = BuildMaxNibble();

    private static byte[] BuildMaxNibble()
    {
        var r = new byte[256];
        for (int i = 0; i < 256; i++) r[i] = (byte)Math.Max(i & 15, i >> 4);
        return r;
    }

    /// <summary>
    /// The type indices (bits 0..15 of each eight-byte cell) and the brighter light nibble
    /// (bits 24..31) of sixteen cells, written to their padded rows.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static unsafe void SplitRow(Voxel* v, ushort* types, byte* light)
    {
        var p = (ulong*)v;
        var a0 = Vector256.Load(p); var a1 = Vector256.Load(p + 4);
        var a2 = Vector256.Load(p + 8); var a3 = Vector256.Load(p + 12);
        var m16 = Vector256.Create(0xFFFFUL);
        var t = Vector256.Narrow(Vector256.Narrow(a0 & m16, a1 & m16), Vector256.Narrow(a2 & m16, a3 & m16));
        t.Store(types);
        var m8 = Vector256.Create(0xFFUL);
        var l = Vector256.Narrow(Vector256.Narrow((a0 >> 24) & m8, (a1 >> 24) & m8), Vector256.Narrow((a2 >> 24) & m8, (a3 >> 24) & m8));
        var b = Vector256.Narrow(l, l).GetLower();
        Vector128.Max(b & Vector128.Create((byte)15), Vector128.ShiftRightLogical(b, 4)).Store(light);
    }

    /// <summary>All sixteen cells of a row hold the same eight bytes.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static unsafe bool IsUniformRow(Voxel* v)
    {
        var first = Vector256.Create(*(ulong*)v);
        var p = (ulong*)v;
        var same = Vector256.Equals(Vector256.Load(p), first) & Vector256.Equals(Vector256.Load(p + 4), first)
            & Vector256.Equals(Vector256.Load(p + 8), first) & Vector256.Equals(Vector256.Load(p + 12), first);
        return same == Vector256<ulong>.AllBitsSet;
    }

    /// <summary>1 for water, 2 for a cell of a kind that stands in water and holds a water level, else 0.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static unsafe byte Wet(byte* wb, ushort type, int occLen, byte flags)
    {
        if (type >= occLen) return 0;
        int w = wb[type];
        return (byte)((w & 1) | (w & ((flags & 15) != 0 ? 2 : 0)));
    }

    private unsafe void FillPadded(VoxelChunk chunk, VoxelChunk?[] around, bool[] missingIsSolid, MeshingTables t)
    {
        var occ = t.occBytes;
        int occLen = occ.Length;
        int wetAny = 0;
        fixed (Voxel* src = chunk.voxels)
        fixed (ushort* type = _type)
        fixed (byte* po = _occ, lv = _lv, wet = _wet, mx = MaxNibble, oc = occ, wb = t.wetBytes)
        {
            for (int y = 0; y < 16; y++)
            for (int z = 0; z < 16; z++)
            {
                Voxel* v = src + ((y << 8) | (z << 4));
                int d = (y + 1) * P2 + (z + 1) * P + 1;
                // Rows of one cell repeated (air above the ground, rock below it) are written at once.
                if (IsUniformRow(v))
                {
                    ushort ty = v->typeIndex;
                    byte o = 0, w = 0;
                    if (ty < occLen) { o = oc[ty]; w = Wet(wb, ty, occLen, v->flags); }
                    Vector256.Create(ty).Store(type + d);
                    Vector128.Create(o).Store(po + d);
                    Vector128.Create(w).Store(wet + d);
                    Vector128.Create(mx[v->light]).Store(lv + d);
                    wetAny |= w;
                    continue;
                }
                // Types and light of the row sixteen at a time; what the kind decides one by one.
                SplitRow(v, type + d, lv + d);
                for (int x = 0; x < 16; x++, v++, d++)
                {
                    ushort ty = type[d];
                    if (ty < occLen)
                    {
                        po[d] = oc[ty];
                        byte w = Wet(wb, ty, occLen, v->flags);
                        wet[d] = w;
                        wetAny |= w;
                    }
                    else { po[d] = 0; wet[d] = 0; }
                }
            }
            _hasWater = wetAny != 0;
            // The six face slabs of the shell, one neighbour chunk each.
            var slabs = FaceSlabs;
            for (int f = 0; f < 6; f++)
            {
                var (k, dBase, da, db, sBase, sa, sb) = slabs[f];
                var n = around[k];
                if (n == null || !n.isPopulated)
                {
                    bool solid = missingIsSolid[k];
                    ushort ft = solid ? solidFillerType : (ushort)0;
                    byte fl = solid ? (byte)0 : (byte)15, fo = solid ? (byte)1 : (byte)0;
                    for (int i = 0; i < 16; i++)
                    for (int j = 0; j < 16; j++)
                    {
                        int d = dBase + i * da + j * db;
                        type[d] = ft; lv[d] = fl; po[d] = fo; wet[d] = 0;
                    }
                    continue;
                }
                fixed (Voxel* nv = n.voxels)
                {
                    for (int i = 0; i < 16; i++)
                    {
                        int d = dBase + i * da;
                        Voxel* v = nv + sBase + i * sa;
                        if (sb == 1 && db == 1)
                        {
                            if (IsUniformRow(v))
                            {
                                ushort nt = v->typeIndex;
                                Vector256.Create(nt).Store(type + d);
                                Vector128.Create(nt < occLen ? oc[nt] : (byte)0).Store(po + d);
                                Vector128.Create(Wet(wb, nt, occLen, v->flags)).Store(wet + d);
                                Vector128.Create(mx[v->light]).Store(lv + d);
                                continue;
                            }
                            SplitRow(v, type + d, lv + d);
                            for (int j = 0; j < 16; j++, d++, v++)
                            {
                                ushort nt = type[d];
                                po[d] = nt < occLen ? oc[nt] : (byte)0;
                                wet[d] = Wet(wb, nt, occLen, v->flags);
                            }
                            continue;
                        }
                        for (int j = 0; j < 16; j++, d += db, v += sb)
                        {
                            ushort nt = v->typeIndex;
                            type[d] = nt;
                            po[d] = nt < occLen ? oc[nt] : (byte)0;
                            wet[d] = Wet(wb, nt, occLen, v->flags);
                            lv[d] = mx[v->light];
                        }
                    }
                }
            }
            // Edges and corners of the shell (cells outside the chunk on two or three axes).
            var edges = EdgeCells;
            for (int e = 0; e < edges.Length; e++)
            {
                var (d, k, sidx) = edges[e];
                var n = around[k];
                if (n == null || !n.isPopulated)
                {
                    bool solid = missingIsSolid[k];
                    type[d] = solid ? solidFillerType : (ushort)0;
                    lv[d] = solid ? (byte)0 : (byte)15;
                    po[d] = solid ? (byte)1 : (byte)0;
                    wet[d] = 0;
                    continue;
                }
                ref var v = ref n.voxels[sidx];
                ushort nt = v.typeIndex;
                type[d] = nt;
                po[d] = nt < occLen ? oc[nt] : (byte)0;
                wet[d] = Wet(wb, nt, occLen, v.flags);
                lv[d] = mx[v.light];
            }
        }
    }

    /// <summary>Packs the padded occlusion bytes and the centre's content into row bit masks.</summary>
    private unsafe void BuildRowMasks()
    {
        fixed (byte* po = _occ, lv = _lv)
        fixed (ushort* type = _type)
        fixed (uint* ob = _occBits, ab = _openLitBits)
        fixed (ushort* cb = _contentBits)
        {
            // Occlusion bytes are 0 or 1: sixteen at a time, then the last two of the 18-cell row.
            var full = Vector128.Create((byte)15);
            for (int r = 0; r < P * P; r++)
            {
                byte* row = po + r * P;
                uint bits = (~Vector128.Equals(Vector128.Load(row), Vector128<byte>.Zero)).ExtractMostSignificantBits();
                uint occ = bits | (uint)row[16] << 16 | (uint)row[17] << 17;
                ob[r] = occ;
                byte* light = lv + r * P;
                uint lit = Vector128.Equals(Vector128.Load(light), full).ExtractMostSignificantBits()
                    | (light[16] == 15 ? 1u << 16 : 0u) | (light[17] == 15 ? 1u << 17 : 0u);
                ab[r] = lit & ~occ;
            }
            var empty = Vector128<ushort>.Zero;
            var hole = Vector128.Create((ushort)Voxel.HoleIndex);
            for (int y = 0; y < 16; y++)
            for (int z = 0; z < 16; z++)
            {
                ushort* row = type + (y + 1) * P2 + (z + 1) * P + 1;
                var lo = Vector128.Load(row);
                var hi = Vector128.Load(row + 8);
                uint l = (Vector128.Equals(lo, empty) | Vector128.Equals(lo, hole)).ExtractMostSignificantBits();
                uint h = (Vector128.Equals(hi, empty) | Vector128.Equals(hi, hole)).ExtractMostSignificantBits();
                cb[(y << 4) | z] = (ushort)~(l | h << 8);
            }
        }
    }

    /// <summary>Bit x + 1 of padded row (y, z) where the cell is open and in full light: faces
    /// with nothing but such cells in front are lit evenly, with no occlusion.</summary>
    private readonly uint[] _openLitBits = new uint[P * P];

    /// <summary>Row masks of water cells and of the cells that hide their faces (solid or wet), for skipping water cells with nothing to show.</summary>
    private unsafe void BuildWaterMasks(MeshingTables t)
    {
        var zero = Vector128<byte>.Zero;
        var one = Vector128.Create((byte)1);
        fixed (byte* po = _occ, wet = _wet)
        {
            for (int r = 0; r < P * P; r++)
            {
                byte* o = po + r * P, w = wet + r * P;
                var wv = Vector128.Load(w);
                uint hide = (~Vector128.Equals(Vector128.Load(o) | wv, zero)).ExtractMostSignificantBits()
                    | (uint)((o[16] | w[16]) != 0 ? 1 << 16 : 0) | (uint)((o[17] | w[17]) != 0 ? 1 << 17 : 0);
                uint wat = Vector128.Equals(wv, one).ExtractMostSignificantBits();
                _waterHideBits[r] = hide;
                int y = r / P - 1, z = r % P - 1;
                if ((uint)y < 16 && (uint)z < 16) _waterBits[(y << 4) | z] = (ushort)((wat >> 1) | (w[16] == 1 ? 1u << 15 : 0u));
            }
        }
    }
}
