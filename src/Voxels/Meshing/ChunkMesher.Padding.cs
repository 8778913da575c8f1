using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Voxels;

/// <summary>The 18³ padded copy of a chunk and its neighbours' border cells, and its row masks.</summary>
internal sealed partial class ChunkMesher
{
    // Edges and corners of the shell (cells outside the chunk on two or three axes), grouped by
    // neighbour: EdgeCells[EdgeStart[g]..EdgeStart[g + 1]) come from neighbour slot EdgeSlot[g].
    private static readonly (int d, int src)[] EdgeCells;
    private static readonly int[] EdgeSlot, EdgeStart;

    // Plain loops: the tables are built as the first world starts, and generic queries over
    // tuples were compiled there and then (tens of milliseconds).
    static ChunkMesher()
    {
        var groups = new List<(int, int)>?[27];
        int total = 0;
        for (int y = -1; y <= 16; y++)
        for (int z = -1; z <= 16; z++)
        for (int x = -1; x <= 16; x++)
        {
            int outside = (x < 0 || x > 15 ? 1 : 0) + (y < 0 || y > 15 ? 1 : 0) + (z < 0 || z > 15 ? 1 : 0);
            if (outside < 2) continue;
            int ox = x < 0 ? 0 : x > 15 ? 2 : 1, oy = y < 0 ? 0 : y > 15 ? 2 : 1, oz = z < 0 ? 0 : z > 15 ? 2 : 1;
            int k = oy * 9 + oz * 3 + ox;
            (groups[k] ??= []).Add(((y + 1) * P2 + (z + 1) * P + x + 1, ((y & 15) << 8) | ((z & 15) << 4) | (x & 15)));
            total++;
        }
        int count = 0;
        foreach (var l in groups) if (l != null) count++;
        EdgeCells = new (int, int)[total];
        EdgeSlot = new int[count];
        EdgeStart = new int[count + 1];
        int at = 0, g = 0;
        for (int k = 0; k < groups.Length; k++)
        {
            if (groups[k] is not { } l) continue;
            EdgeSlot[g] = k;
            EdgeStart[g++] = at;
            l.CopyTo(EdgeCells, at);
            at += l.Count;
        }
        EdgeStart[g] = at;
    }

    // The ±y and ±z faces of the shell: neighbour slot, first padded cell and its step per row,
    // first source cell and its step per row (cells along x step by one in both).
    private static readonly (int k, int dBase, int da, int sBase, int sa)[] FaceSlabs =
    [
        (22, 17 * P2 + P + 1, P, 0, 16),
        (4, P + 1, P, 15 << 8, 16),
        (16, P2 + 17 * P + 1, P2, 0, 256),
        (10, P2 + 1, P2, 15 << 4, 256),
    ];

    private static readonly byte[] MaxNibble = BuildMaxNibble();

    private static byte[] BuildMaxNibble()
    {
        var r = new byte[256];
        for (int i = 0; i < 256; i++) r[i] = (byte)Math.Max(i & 15, i >> 4);
        return r;
    }

    /// <summary>
    /// Sixteen cells of a row into their padded rows: type indices (bits 0..15 of each eight-byte
    /// cell), and a byte of the brighter light nibble (bits 24..31) with, from the kind's
    /// properties, whether the cell occludes and whether it is wet (a wet kind needs a water
    /// level in the flags, bits 32..35). Returns the row's wet values and tint flags or-ed
    /// together, and gives its masks of occluding, fully lit and non-empty cells (bit x).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static unsafe byte FillRow(Voxel* v, ushort* types, byte* info, byte* props, out uint occBits, out uint litBits, out uint contentBits)
    {
        SplitRow(v, out var t, out var b, out var flags);
        t.Store(types);
        var lvec = Vector128.Max(b & Vector128.Create((byte)15), Vector128.ShiftRightLogical(b, 4));
        litBits = Vector128.Equals(lvec, Vector128.Create((byte)15)).ExtractMostSignificantBits();
        contentBits = ~(Vector256.Equals(t, Vector256<ushort>.Zero) | Vector256.Equals(t, Vector256.Create((ushort)Voxel.HoleIndex))).ExtractMostSignificantBits() & 0xFFFF;
        Vector128<byte> pv;
        if (!Vector256.GreaterThanAny(t, Vector256.Create((ushort)31)))
        {
            // Kinds among the first 32 (the common ground): their properties by two table shuffles.
            var idx = Vector128.Narrow(t.GetLower(), t.GetUpper());
            pv = Vector128.Shuffle(Vector128.Load(props), idx) | Vector128.Shuffle(Vector128.Load(props + 16), idx - Vector128.Create((byte)16));
        }
        else
        {
            // The kinds' properties, eight bytes at a time (types read from the cells: reading back
            // the vector just stored would wait on the store).
            ulong lo = 0, hi = 0;
            for (int i = 0; i < 8; i++)
            {
                lo |= (ulong)props[v[i].typeIndex] << (8 * i);
                hi |= (ulong)props[v[i + 8].typeIndex] << (8 * i);
            }
            pv = Vector128.Create(lo, hi).AsByte();
        }
        var one = Vector128.Create((byte)1);
        var ov = pv & one;
        occBits = Vector128.ShiftLeft(ov, 7).ExtractMostSignificantBits();
        var kind = Vector128.ShiftRightLogical(pv, 1);
        var levelled = ~Vector128.Equals(flags & Vector128.Create((byte)15), Vector128<byte>.Zero);
        var w = (kind & one) | (kind & Vector128.Create((byte)2) & levelled);
        (lvec | Vector128.ShiftLeft(ov, 4) | Vector128.ShiftLeft(w, 5)).Store(info);
        // Wet bytes (0..3) and the tint flag (0x40) of the row or-ed together.
        var any = w | (flags & Vector128.Create((byte)0x40));
        any |= Vector128.ShiftRightLogical(any.AsUInt64(), 32).AsByte();
        ulong folded = any.AsUInt64().GetElement(0) | any.AsUInt64().GetElement(1);
        folded |= folded >> 16;
        return (byte)(folded | folded >> 8);
    }

    /// <summary>The type indices, light bytes and flag bytes of a row's sixteen cells, in order.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static unsafe void SplitRow(Voxel* v, out Vector256<ushort> types, out Vector128<byte> light, out Vector128<byte> flags)
    {
        if (Avx2.IsSupported)
        {
            // Four cells per load, two per 128-bit lane. Load j sends its lanes' types to dword j
            // and their light and flag bytes to word j and word 4 + j; one unpack across the two
            // lanes then puts the sixteen cells in order.
            var q = (byte*)v;
            const byte Z = 0x80;
            var t = Avx2.Shuffle(Vector256.Load(q), Vector256.Create(0, 1, 8, 9, Z, Z, Z, Z, Z, Z, Z, Z, Z, Z, Z, Z, 0, 1, 8, 9, Z, Z, Z, Z, Z, Z, Z, Z, Z, Z, Z, Z))
                | Avx2.Shuffle(Vector256.Load(q + 32), Vector256.Create(Z, Z, Z, Z, 0, 1, 8, 9, Z, Z, Z, Z, Z, Z, Z, Z, Z, Z, Z, Z, 0, 1, 8, 9, Z, Z, Z, Z, Z, Z, Z, Z))
                | Avx2.Shuffle(Vector256.Load(q + 64), Vector256.Create(Z, Z, Z, Z, Z, Z, Z, Z, 0, 1, 8, 9, Z, Z, Z, Z, Z, Z, Z, Z, Z, Z, Z, Z, 0, 1, 8, 9, Z, Z, Z, Z))
                | Avx2.Shuffle(Vector256.Load(q + 96), Vector256.Create(Z, Z, Z, Z, Z, Z, Z, Z, Z, Z, Z, Z, 0, 1, 8, 9, Z, Z, Z, Z, Z, Z, Z, Z, Z, Z, Z, Z, 0, 1, 8, 9));
            var lf = Avx2.Shuffle(Vector256.Load(q), Vector256.Create(3, 11, Z, Z, Z, Z, Z, Z, 4, 12, Z, Z, Z, Z, Z, Z, 3, 11, Z, Z, Z, Z, Z, Z, 4, 12, Z, Z, Z, Z, Z, Z))
                | Avx2.Shuffle(Vector256.Load(q + 32), Vector256.Create(Z, Z, 3, 11, Z, Z, Z, Z, Z, Z, 4, 12, Z, Z, Z, Z, Z, Z, 3, 11, Z, Z, Z, Z, Z, Z, 4, 12, Z, Z, Z, Z))
                | Avx2.Shuffle(Vector256.Load(q + 64), Vector256.Create(Z, Z, Z, Z, 3, 11, Z, Z, Z, Z, Z, Z, 4, 12, Z, Z, Z, Z, Z, Z, 3, 11, Z, Z, Z, Z, Z, Z, 4, 12, Z, Z))
                | Avx2.Shuffle(Vector256.Load(q + 96), Vector256.Create(Z, Z, Z, Z, Z, Z, 3, 11, Z, Z, Z, Z, Z, Z, 4, 12, Z, Z, Z, Z, Z, Z, 3, 11, Z, Z, Z, Z, Z, Z, 4, 12));
            var t0 = t.GetLower().AsUInt32(); var t1 = t.GetUpper().AsUInt32();
            types = Vector256.Create(Sse2.UnpackLow(t0, t1), Sse2.UnpackHigh(t0, t1)).AsUInt16();
            var l0 = lf.GetLower().AsUInt16(); var l1 = lf.GetUpper().AsUInt16();
            light = Sse2.UnpackLow(l0, l1).AsByte();
            flags = Sse2.UnpackHigh(l0, l1).AsByte();
            return;
        }
        var p = (ulong*)v;
        var a0 = Vector256.Load(p); var a1 = Vector256.Load(p + 4);
        var a2 = Vector256.Load(p + 8); var a3 = Vector256.Load(p + 12);
        var m16 = Vector256.Create(0xFFFFUL);
        types = Vector256.Narrow(Vector256.Narrow(a0 & m16, a1 & m16), Vector256.Narrow(a2 & m16, a3 & m16));
        var m8 = Vector256.Create(0xFFUL);
        var l = Vector256.Narrow(Vector256.Narrow((a0 >> 24) & m8, (a1 >> 24) & m8), Vector256.Narrow((a2 >> 24) & m8, (a3 >> 24) & m8));
        light = Vector256.Narrow(l, l).GetLower();
        var fl = Vector256.Narrow(Vector256.Narrow((a0 >> 32) & m8, (a1 >> 32) & m8), Vector256.Narrow((a2 >> 32) & m8, (a3 >> 32) & m8));
        flags = Vector256.Narrow(fl, fl).GetLower();
    }

    /// <summary>All 256 cells of a layer hold <paramref name="cell"/>.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static unsafe bool IsUniformLayer(Voxel* v, ulong cell)
    {
        var c = Vector256.Create(cell);
        var p = (ulong*)v;
        // The first row alone decides most layers that are not.
        if (!IsUniformRow(v, cell)) return false;
        var same = Vector256<ulong>.AllBitsSet;
        for (int i = 16; i < 256; i += 16)
            same &= Vector256.Equals(Vector256.Load(p + i), c) & Vector256.Equals(Vector256.Load(p + i + 4), c)
                & Vector256.Equals(Vector256.Load(p + i + 8), c) & Vector256.Equals(Vector256.Load(p + i + 12), c);
        return same == Vector256<ulong>.AllBitsSet;
    }

    /// <summary>All sixteen cells of a row hold the same eight bytes.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static unsafe bool IsUniformRow(Voxel* v) => IsUniformRow(v, *(ulong*)v);

    /// <summary>All sixteen cells of a row hold <paramref name="cell"/>, the first one's eight bytes.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static unsafe bool IsUniformRow(Voxel* v, ulong cell)
    {
        var first = Vector256.Create(cell);
        var p = (ulong*)v;
        var same = Vector256.Equals(Vector256.Load(p), first) & Vector256.Equals(Vector256.Load(p + 4), first)
            & Vector256.Equals(Vector256.Load(p + 8), first) & Vector256.Equals(Vector256.Load(p + 12), first);
        return same == Vector256<ulong>.AllBitsSet;
    }

    /// <summary>A centre row of sixteen copies of <paramref name="cell"/>: its padded types and
    /// bytes, its occlusion and open-light masks (bits 1..16), content mask, and wet and tint bits.</summary>
    private static unsafe void UniformRow(ulong cell, byte* pr, byte* mx, out Vector256<ushort> types, out Vector128<byte> info,
        out uint occ, out uint openLit, out uint content, out int wetTint)
    {
        ushort ty = (ushort)cell;
        byte flags = (byte)(cell >> 32), l = mx[(byte)(cell >> 24)];
        int props = pr[ty];
        types = Vector256.Create(ty);
        info = Vector128.Create(Info(props, flags, l));
        wetTint = Wet(props, flags) | (flags & TintFlag);
        occ = (props & 1) != 0 ? 0xFFFFu << 1 : 0;
        openLit = l == 15 && occ == 0 ? 0xFFFFu << 1 : 0;
        content = ty != Voxel.EmptyIndex && ty != Voxel.HoleIndex ? 0xFFFFu : 0;
    }

    /// <summary>1 for water, 2 for a cell of a kind that stands in water and holds a water level, else 0.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static byte Wet(int props, byte flags) => (byte)(((props >> 1) & 1) | ((props >> 1) & ((flags & 15) != 0 ? 2 : 0)));

    /// <summary>The padded byte of a cell: its light, whether it occludes, whether it is wet.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static byte Info(int props, byte flags, byte light) => (byte)(light | (props & 1) << 4 | Wet(props, flags) << WetShift);

    /// <summary>One cell of the shell from its source cell.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static unsafe void FillCell(Voxel* v, int d, ushort* type, byte* info, byte* pr, byte* mx)
    {
        ushort nt = v->typeIndex;
        type[d] = nt;
        info[d] = Info(pr[nt], v->flags, mx[v->light]);
    }

    /// <summary>The padded byte of a missing neighbour's cell: hidden ground, or open air in full light.</summary>
    private static byte MissingInfo(bool solid) => solid ? (byte)OccBit : (byte)15;

    private const int TintFlag = 0x40;
    // Some cell of the centre is tinted (most chunks have none, and their faces skip reading the cells).
    private bool _hasTint;

    private unsafe void FillPadded(VoxelChunk chunk, VoxelChunk?[] around, bool[] missingIsSolid, MeshingTables t)
    {
        fixed (Voxel* src = chunk.voxels)
        fixed (ushort* type = _type)
        fixed (byte* info = _info, mx = MaxNibble, pr = t.cellProps)
        fixed (uint* ob = _occBits, ab = _openLitBits)
        fixed (ushort* cb = _contentBits)
        {
            // Each stage is a method of its own: one body holding them all keeps too many
            // values live and spills them.
            int wetAny = FillCentre(src, type, info, pr, mx, ob, ab, cb);
            FillSidesX(around[14], missingIsSolid[14], around[12], missingIsSolid[12], type, info, pr, mx, ob, ab, cb);
            _hasWater = (wetAny & 3) != 0;
            _hasTint = (wetAny & TintFlag) != 0;
            FillSlabs(around, missingIsSolid, type, info, pr, mx, ob, ab, cb);
        }
    }

    /// <summary>The edges and corners of the shell, once the faces are known: only corners of
    /// faces read them (culling never does), so only the cells next to centre cells with a face
    /// are copied. Their bits in the row masks are set as they are written.</summary>
    private unsafe void FillEdges(VoxelChunk?[] around, bool[] missingIsSolid, MeshingTables t)
    {
        fixed (ushort* type = _type, vb = _visibleBits)
        fixed (byte* info = _info, mx = MaxNibble, pr = t.cellProps)
        fixed (uint* ob = _occBits, ab = _openLitBits)
            FillEdges(around, missingIsSolid, type, info, pr, mx, ob, ab, vb);
    }

    /// <summary>The centre's rows and their masks; returns their wet values and tint flags or-ed together.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static unsafe int FillCentre(Voxel* src, ushort* type, byte* info, byte* pr, byte* mx, uint* ob, uint* ab, ushort* cb)
    {
        int wetAny = 0;
        // Uniform rows mostly repeat the row before (air above the ground, rock below it):
        // what one cell gives is worked out once per run of them.
        ulong runCell = 0;
        UniformRow(runCell, pr, mx, out var runType, out var runInfo, out uint runOcc, out uint runOpenLit, out uint runContent, out _);
        var run = new RowRun(runType, runInfo, runOcc, runOpenLit, runContent);
        for (int ci = 0; ci < 256; ci++)
        {
            Voxel* v = src + (ci << 4);
            // A whole layer of the run's cell (open air, rock) is written at once.
            if ((ci & 15) == 0 && IsUniformLayer(v, runCell))
            {
                int rl = ((ci >> 4) + 1) * P + 1, dl = rl * P + 1;
                for (int z = 0; z < 16; z++, dl += P)
                {
                    run.types.Store(type + dl);
                    run.info.Store(info + dl);
                }
                var occ = Vector256.Create((uint)run.masks);
                var lit = Vector256.Create((uint)(run.masks >> 32));
                occ.Store(ob + rl); occ.Store(ob + rl + 8);
                lit.Store(ab + rl); lit.Store(ab + rl + 8);
                Vector256.Create(run.content).Store(cb + ci);
                ci += 15;
                continue;
            }
            // Padded row (y + 1, z + 1) and its first centre cell.
            int r = ci + ((ci >> 4) << 1) + P + 1;
            int d = r * P + 1;
            // Rows of one cell repeated are written at once; most repeat the run's cell.
            ulong first = *(ulong*)v;
            if (IsUniformRow(v, runCell) || IsUniformRow(v, first))
            {
                if (first != runCell)
                {
                    runCell = first;
                    UniformRow(first, pr, mx, out runType, out runInfo, out runOcc, out runOpenLit, out runContent, out int runWet);
                    run = new RowRun(runType, runInfo, runOcc, runOpenLit, runContent);
                    wetAny |= runWet;
                }
                run.types.Store(type + d);
                run.info.Store(info + d);
                ob[r] = (uint)run.masks;
                ab[r] = (uint)(run.masks >> 32);
                cb[ci] = run.content;
                continue;
            }
            wetAny |= FillRow(v, type + d, info + d, pr, out uint occ16, out uint lit16, out uint content16);
            // The row's masks; its two shell cells are added with the ±x shells.
            ob[r] = occ16 << 1;
            ab[r] = (lit16 & ~occ16) << 1;
            cb[ci] = (ushort)content16;
        }
        return wetAny;
    }

    /// <summary>What a uniform row writes, kept in registers across a run of them.</summary>
    private readonly struct RowRun(Vector256<ushort> types, Vector128<byte> info, uint occ, uint openLit, uint content)
    {
        public readonly Vector256<ushort> types = types;
        public readonly Vector128<byte> info = info;
        public readonly ulong masks = occ | (ulong)openLit << 32;
        public readonly ushort content = (ushort)content;
    }

    /// <summary>The rows of a slab marked in <paramref name="need"/>, all of one cell: its type, info and masks written whole.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static unsafe void FillAlikeRows(uint need, int dBase, int da, Vector256<ushort> types, Vector128<byte> cellInfo, uint occ, uint openLit,
        ushort* type, byte* info, uint* ob, uint* ab)
    {
        for (; need != 0; need &= need - 1)
        {
            int d = dBase + System.Numerics.BitOperations.TrailingZeroCount(need) * da;
            types.Store(type + d);
            cellInfo.Store(info + d);
            ob[d / P] = occ;
            ab[d / P] = openLit;
        }
    }

    /// <summary>The ±y and ±z faces of the shell.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private unsafe void FillSlabs(VoxelChunk?[] around, bool[] missingIsSolid, ushort* type, byte* info, byte* pr, byte* mx, uint* ob, uint* ab, ushort* cb)
    {
        // The ±y and ±z face slabs of the shell, one neighbour chunk each, sixteen rows of
        // sixteen cells along x. A row is read only by faces of the centre's border rows
        // beside or diagonal to it: rows with no content there are left as they were.
        var slabs = FaceSlabs;
        uint nearTop = Vector256.Equals(Vector256.Load(cb + 240), Vector256<ushort>.Zero).ExtractMostSignificantBits();
        uint nearBottom = Vector256.Equals(Vector256.Load(cb), Vector256<ushort>.Zero).ExtractMostSignificantBits();
        uint nearFront = 0, nearBack = 0;
        for (int y = 0; y < 16; y++)
        {
            nearFront |= (cb[(y << 4) | 15] != 0 ? 1u : 0u) << y;
            nearBack |= (cb[y << 4] != 0 ? 1u : 0u) << y;
        }
        for (int f = 0; f < 4; f++)
        {
            var (k, dBase, da, sBase, sa) = slabs[f];
            uint near = f switch { 0 => ~nearTop, 1 => ~nearBottom, 2 => nearFront, _ => nearBack } & 0xFFFF;
            uint need = (near | near << 1 | near >> 1) & 0xFFFF;
            if (need == 0) continue;
            var n = around[k];
            if (n == null || !n.isPopulated)
            {
                bool solid = missingIsSolid[k];
                var ft = Vector256.Create(solid ? solidFillerType : (ushort)0);
                var fi = Vector128.Create(MissingInfo(solid));
                uint fo = solid ? 0xFFFFu << 1 : 0, fl = solid ? 0 : 0xFFFFu << 1;
                FillAlikeRows(need, dBase, da, ft, fi, fo, fl, type, info, ob, ab);
                continue;
            }
            fixed (Voxel* nv = n.voxels)
            {
                // A ±y face of the shell is a whole layer of its neighbour: of one cell (air, rock), its rows are all alike.
                if (f < 2 && IsUniformLayer(nv + sBase, *(ulong*)(nv + sBase)))
                {
                    Voxel* c = nv + sBase;
                    int props = pr[c->typeIndex];
                    byte l = mx[c->light];
                    var ty = Vector256.Create(c->typeIndex);
                    var inf = Vector128.Create(Info(props, c->flags, l));
                    uint occ = (props & 1) != 0 ? 0xFFFFu << 1 : 0, lit = (props & 1) == 0 && l == 15 ? 0xFFFFu << 1 : 0;
                    FillAlikeRows(need, dBase, da, ty, inf, occ, lit, type, info, ob, ab);
                    continue;
                }
                for (; need != 0; need &= need - 1)
                {
                    int i = System.Numerics.BitOperations.TrailingZeroCount(need);
                    int d = dBase + i * da;
                    Voxel* v = nv + sBase + i * sa;
                    // The row's masks (its ends, edge cells, are set as the edges are copied).
                    if (IsUniformRow(v))
                    {
                        ushort nt = v->typeIndex;
                        int props = pr[nt];
                        byte l = mx[v->light];
                        Vector256.Create(nt).Store(type + d);
                        Vector128.Create(Info(props, v->flags, l)).Store(info + d);
                        ob[d / P] = (props & 1) != 0 ? 0xFFFFu << 1 : 0;
                        ab[d / P] = (props & 1) == 0 && l == 15 ? 0xFFFFu << 1 : 0;
                    }
                    else
                    {
                        FillRow(v, type + d, info + d, pr, out uint occ, out uint lit, out _);
                        ob[d / P] = occ << 1;
                        ab[d / P] = (lit & ~occ) << 1;
                    }
                }
            }
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private unsafe void FillEdges(VoxelChunk?[] around, bool[] missingIsSolid, ushort* type, byte* info, byte* pr, byte* mx, uint* ob, uint* ab, ushort* vb)
    {
        var edges = EdgeCells;
        var slots = EdgeSlot;
        var starts = EdgeStart;
        // The centre's four columns along y at the chunk's vertical edges (bit y; index x = 15 in bit 0, z = 15 in bit 1), read once.
        uint* columns = stackalloc uint[4];
        uint c0 = 0, c1 = 0, c2 = 0, c3 = 0;
        for (int y = 0; y < 16; y++)
        {
            uint back = vb[y << 4], front = vb[(y << 4) | 15];
            c0 |= (back & 1) << y; c1 |= ((back >> 15) & 1) << y;
            c2 |= (front & 1) << y; c3 |= ((front >> 15) & 1) << y;
        }
        columns[0] = c0; columns[1] = c1; columns[2] = c2; columns[3] = c3;
        for (int g = 0; g < slots.Length; g++)
        {
            int k = slots[g], from = starts[g];
            // Only faces of the centre cells along an edge read its cells (for their corners'
            // light and occlusion), each the cells beside and diagonal to it: the others are
            // never read, and are left as the last chunk wrote them.
            uint need = EdgeCellsNeeded(k, vb, columns);
            if (need == 0) continue;
            var n = around[k];
            if (n == null || !n.isPopulated)
            {
                bool solid = missingIsSolid[k];
                ushort ft = solid ? solidFillerType : (ushort)0;
                byte fi = MissingInfo(solid);
                for (; need != 0; need &= need - 1)
                {
                    int d = edges[from + System.Numerics.BitOperations.TrailingZeroCount(need)].d;
                    type[d] = ft; info[d] = fi;
                    SetMaskBits(d, fi, ob, ab);
                }
                continue;
            }
            // Loads first, each from a line of its own, so they are in flight together.
            fixed (Voxel* nv = n.voxels)
            fixed (ulong* gathered = _gathered)
            {
                var p = (ulong*)nv;
                int count = 0;
                for (uint m = need; m != 0; m &= m - 1)
                    gathered[count++] = p[edges[from + System.Numerics.BitOperations.TrailingZeroCount(m)].src];
                count = 0;
                for (; need != 0; need &= need - 1)
                {
                    int d = edges[from + System.Numerics.BitOperations.TrailingZeroCount(need)].d;
                    ulong c = gathered[count++];
                    ushort nt = (ushort)c;
                    type[d] = nt;
                    byte b = Info(pr[nt], (byte)(c >> 32), mx[(byte)(c >> 24)]);
                    info[d] = b;
                    SetMaskBits(d, b, ob, ab);
                }
            }
        }
    }

    /// <summary>The occlusion and open-light bits of padded cell <paramref name="d"/> from its byte.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static unsafe void SetMaskBits(int d, byte b, uint* ob, uint* ab)
    {
        int r = d / P;
        uint bit = 1u << (d - r * P);
        uint occ = (b & OccBit) != 0 ? bit : 0;
        uint lit = occ == 0 && (b & 15) == 15 ? bit : 0;
        ob[r] = (ob[r] & ~bit) | occ;
        ab[r] = (ab[r] & ~bit) | lit;
    }

    /// <summary>
    /// The +x (east) and -x shells: one cell per neighbour row, a cache line each. Only the
    /// layers where some face can read either side's cells are copied: those with rows beside
    /// or diagonal to a centre cell with content on that border. Such a layer takes all sixteen
    /// cells of both sides at once, gathered into one row and worked out as the centre's rows
    /// are. The other layers keep what the last chunk left; nothing reads them. Adds the cells'
    /// bits to the rows' occlusion and open-light masks.
    /// </summary>
    private unsafe void FillSidesX(VoxelChunk? east, bool eastSolid, VoxelChunk? west, bool westSolid, ushort* type, byte* info, byte* pr, byte* mx, uint* ob, uint* ab, ushort* cb)
    {
        if (east is { isPopulated: false }) east = null;
        if (west is { isPopulated: false }) west = null;
        // The layers wanted: beside or diagonal to border cells with content, from the layers below and above.
        uint layers = 0;
        uint belowE = 0, hereE = BorderContent(cb, 0, true), belowW = 0, hereW = BorderContent(cb, 0, false);
        for (int y = 0; y < 16; y++)
        {
            uint aboveE = y < 15 ? BorderContent(cb, y + 1, true) : 0, aboveW = y < 15 ? BorderContent(cb, y + 1, false) : 0;
            if ((belowE | hereE | aboveE | belowW | hereW | aboveW) != 0) layers |= 1u << y;
            belowE = hereE; hereE = aboveE;
            belowW = hereW; hereW = aboveW;
        }
        if (layers == 0) return;
        // One side's sixteen cells of a layer, worked out: types, bytes, and the masks by z.
        ushort* et = stackalloc ushort[16], wt = stackalloc ushort[16];
        byte* ei = stackalloc byte[16], wi = stackalloc byte[16];
        ulong* row = stackalloc ulong[16];
        uint eOcc = 0, eLit = 0, wOcc = 0, wLit = 0;
        if (east == null) Missing(eastSolid, et, ei, out eOcc, out eLit);
        if (west == null) Missing(westSolid, wt, wi, out wOcc, out wLit);
        fixed (Voxel* ev = east?.voxels, wv = west?.voxels)
        {
            for (; layers != 0; layers &= layers - 1)
            {
                int y = System.Numerics.BitOperations.TrailingZeroCount(layers);
                // Every cell is a cache line of its own: ask for the next layer's while this one is worked out.
                uint next = layers & (layers - 1);
                if (next != 0 && Sse.IsSupported)
                {
                    int ny = System.Numerics.BitOperations.TrailingZeroCount(next) << 8;
                    if (ev != null) Prefetch((ulong*)ev + ny);
                    if (wv != null) Prefetch((ulong*)wv + ny + 15);
                }
                if (ev != null) SideLayer((ulong*)ev + (y << 8), row, et, ei, pr, mx, out eOcc, out eLit);
                if (wv != null) SideLayer((ulong*)wv + (y << 8) + 15, row, wt, wi, pr, mx, out wOcc, out wLit);
                int d = (y + 1) * P2 + P, r = (y + 1) * P + 1;
                for (int z = 0; z < 16; z++, d += P)
                {
                    type[d + 17] = et[z]; info[d + 17] = ei[z];
                    type[d] = wt[z]; info[d] = wi[z];
                }
                // The layer's sixteen rows are side by side in the masks: bit z of a side's mask to bit 17 or 0 of row z.
                AddSideBits(ob + r, eOcc, wOcc);
                AddSideBits(ab + r, eLit, wLit);
            }
        }

        // What a missing neighbour stands for: hidden ground, or open air in full light.
        void Missing(bool solid, ushort* t, byte* i, out uint occ, out uint lit)
        {
            Vector256.Create(solid ? solidFillerType : (ushort)0).Store(t);
            Vector128.Create(MissingInfo(solid)).Store(i);
            occ = solid ? 0xFFFFu : 0;
            lit = solid ? 0 : 0xFFFFu;
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static unsafe void AddSideBits(uint* rows, uint east, uint west)
    {
        var lanes = Vector256.Create(1u, 2, 4, 8, 16, 32, 64, 128);
        var e = Vector256.Create(east);
        var w = Vector256.Create(west);
        var far = Vector256.Create(1u << 17);
        var near = Vector256.Create(1u);
        for (int h = 0; h < 16; h += 8)
        {
            var bits = (~Vector256.Equals(e & lanes, Vector256<uint>.Zero) & far) | (~Vector256.Equals(w & lanes, Vector256<uint>.Zero) & near);
            (Vector256.Load(rows + h) | bits).Store(rows + h);
            lanes = Vector256.ShiftLeft(lanes, 8);
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static unsafe void Prefetch(ulong* column)
    {
        for (int z = 0; z < 16; z++) Sse.Prefetch0(column + (z << 4));
    }

    /// <summary>The cells at z = 0..15 of one layer of a side neighbour (<paramref name="column"/>
    /// points at its cell at z = 0) as a row: their types, padded bytes, and masks (bit z) of the
    /// occluding ones and of the open ones in full light.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static unsafe void SideLayer(ulong* column, ulong* row, ushort* types, byte* info, byte* pr, byte* mx, out uint occ, out uint lit)
    {
        // Four cells a store, so the row's loads read them straight from the stores.
        for (int i = 0; i < 16; i += 4)
            Vector256.Create(column[i << 4], column[(i + 1) << 4], column[(i + 2) << 4], column[(i + 3) << 4]).Store(row + i);
        FillRow((Voxel*)row, types, info, pr, out occ, out uint full, out _);
        lit = full & ~occ;
    }

    // Scratch of the shell edges' scattered cells: their eight bytes.
    private readonly ulong[] _gathered = new ulong[256];

    /// <summary>Bit z where the centre's cell at x = 15 (east) or 0 of layer y has content.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static unsafe uint BorderContent(ushort* cb, int y, bool east)
    {
        var rows = Vector256.Load(cb + (y << 4));
        return east ? rows.ExtractMostSignificantBits() : Vector256.ShiftLeft(rows, 15).ExtractMostSignificantBits();
    }

    /// <summary>
    /// The cells of the shell edge or corner of neighbour slot <paramref name="k"/> that faces
    /// can read, as bit i for its i-th cell along the edge: those beside or diagonal to a centre
    /// cell along it with a bit in <paramref name="cb"/> (a corner: bit 0 where its centre cell has one);
    /// <paramref name="columns"/> holds the centre's columns along the vertical edges.
    /// </summary>
    private static unsafe uint EdgeCellsNeeded(int k, ushort* cb, uint* columns)
    {
        int ox = k % 3, oz = k / 3 % 3, oy = k / 9;
        int xc = ox == 0 ? 0 : 15, yc = oy == 0 ? 0 : 15, zc = oz == 0 ? 0 : 15;
        uint line;
        // An edge along x: the centre row next to it.
        if (ox == 1) line = cb[(yc << 4) | zc];
        else if (oy == 1) line = columns[(xc != 0 ? 1 : 0) | (zc != 0 ? 2 : 0)];
        else if (oz == 1)
        {
            var rows = Vector256.Load(cb + (yc << 4));
            line = Vector256.ShiftLeft(rows, 15 - xc).ExtractMostSignificantBits();
        }
        else return (uint)(cb[(yc << 4) | zc] >> xc) & 1;
        return (line | line << 1 | line >> 1) & 0xFFFF;
    }

    /// <summary>Bit x + 1 of padded row (y, z) where the cell is open and in full light: faces
    /// with nothing but such cells in front are lit evenly, with no occlusion.</summary>
    private readonly uint[] _openLitBits = new uint[P * P];

    /// <summary>Row masks of water cells and of the cells that hide their faces (solid or wet), for skipping water cells with nothing to show.</summary>
    private unsafe void BuildWaterMasks(MeshingTables t)
    {
        var zero = Vector128<byte>.Zero;
        var hideBits = Vector128.Create((byte)(OccBit | WetMask));
        var wetBits = Vector128.Create((byte)WetMask);
        var water = Vector128.Create((byte)(1 << WetShift));
        fixed (byte* info = _info)
        fixed (uint* hb = _waterHideBits)
        fixed (ushort* wb = _waterBits)
        {
            for (int yp = 0, r = 0; yp < P; yp++)
            for (int zp = 0; zp < P; zp++, r++)
            {
                byte* o = info + r * P;
                var cells = Vector128.Load(o);
                uint hide = (~Vector128.Equals(cells & hideBits, zero)).ExtractMostSignificantBits()
                    | (uint)((o[16] & (OccBit | WetMask)) != 0 ? 1 << 16 : 0) | (uint)((o[17] & (OccBit | WetMask)) != 0 ? 1 << 17 : 0);
                hb[r] = hide;
                if ((uint)(yp - 1) < 16 && (uint)(zp - 1) < 16)
                {
                    uint wat = Vector128.Equals(cells & wetBits, water).ExtractMostSignificantBits();
                    wb[((yp - 1) << 4) | (zp - 1)] = (ushort)((wat >> 1) | ((o[16] & WetMask) == 1 << WetShift ? 1u << 15 : 0u));
                }
            }
        }
    }
}
