using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Engine;

namespace Voxels;

/// <summary>
/// Faces of full cubes: gathered as bit masks per pass, direction and row, then merged slice by
/// slice into rectangles of faces that look the same (texture, tint, and the light and
/// occlusion of all four corners), each drawn as one quad that tiles its texture.
/// </summary>
internal sealed partial class ChunkMesher
{
    // Visible cube faces: index ((pass * 6 + face) << 8) | (y << 4) | z, bit x; faces of ±z are
    // kept as (z << 4) | y, so every slice but those of ±x is sixteen rows side by side.
    private readonly ushort[] _faces = new ushort[TerrainMeshData.PassCount * 6 * 256];
    private int _passesUsed;
    // Per pass and direction: bit s set where slice s holds a face.
    private readonly uint[] _sliceBits = new uint[TerrainMeshData.PassCount * 6];
    // One slice being merged: its rows of faces and, per face, its look.
    private readonly ushort[] _slice = new ushort[16];
    private readonly uint[] _look = new uint[256];
    private readonly ulong[] _corners = new ulong[256];
    // Per row of the slice being merged: the look its faces all share (kind and even light), or 0.
    private readonly uint[] _rowKey = new uint[16];
    // Faces of +x or -x turned so a slice's rows run along z: index (x << 4) | y, bit z.
    private readonly ushort[] _turned = new ushort[256];

    // The face masks are cleared as they are merged: passes still marked used here were left
    // unmerged (a build that did not finish) and are cleared whole.
    private void ClearFaceMasks()
    {
        if (_passesUsed != 0)
            for (int p = 0; p < TerrainMeshData.PassCount; p++)
                if ((_passesUsed & (1 << p)) != 0) Array.Clear(_faces, p * 6 * 256, 6 * 256);
        _passesUsed = 0;
        Array.Clear(_sliceBits);
    }

    /// <summary>The visible faces of a full cube that does not occlude (leaves, glass, see-through opaque kinds).</summary>
    private void AddCubeFaces(int x, int row, int pi, int type)
    {
        var rt = _t.renderType[type];
        int pass = _t.cubePass[type];
        int at = (pass * 6 << 8) | row, atZ = (pass * 6 << 8) | ((row & 15) << 4) | (row >> 4);
        ushort bit = (ushort)(1 << x);
        for (int f = 0; f < 6; f++)
        {
            int ni = pi + FaceStep[f];
            if ((_info[ni] & OccBit) != 0) continue;
            // Glass and leaves hide the faces they share with their own kind.
            if (rt != RenderType.Opaque && _type[ni] == type) continue;
            _faces[(f < 4 ? at : atZ) + (f << 8)] |= bit;
            _sliceBits[pass * 6 + f] |= 1u << (f < 2 ? x : f < 4 ? row >> 4 : row & 15);
        }
        _passesUsed |= 1 << pass;
    }

    /// <summary>Merges and writes the gathered faces of every pass.</summary>
    private void EmitCubeFaces()
    {
        var o = _out;
        for (int pass = 0; pass < TerrainMeshData.PassCount; pass++)
        {
            if ((_passesUsed & (1 << pass)) == 0) continue;
            o.EndGroup(pass, 0);
            // One copy of the direction's walk each, so its steps and tables are constants; each clears its masks.
            EmitDirection<FacePosX>(pass); o.EndGroup(pass, 1);
            EmitDirection<FaceNegX>(pass); o.EndGroup(pass, 2);
            EmitDirection<FacePosY>(pass); o.EndGroup(pass, 3);
            EmitDirection<FaceNegY>(pass); o.EndGroup(pass, 4);
            EmitDirection<FacePosZ>(pass); o.EndGroup(pass, 5);
            EmitDirection<FaceNegZ>(pass); o.EndGroup(pass, 6);
        }
        _passesUsed = 0;
    }

    /// <summary>Merges the faces of direction <typeparamref name="TF"/> in a pass, slice by slice,
    /// into rectangles of faces that look the same, and writes their quads.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void EmitDirection<TF>(int pass) where TF : struct, IFaceDirection
    {
        int f = TF.F;
        uint slices = _sliceBits[pass * 6 + f];
        if (slices == 0) return;
        int baseAt = (pass * 6 + f) << 8;
        if (f < 2) TurnX(baseAt);
        // Rows of the slices: along x (±y: rows by z; ±z: rows by y), along z for ±x (rows by y).
        ref ushort rows = ref f < 2 ? ref MemoryMarshal.GetArrayDataReference(_turned)
            : ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_faces), baseAt);
        // Room for a quad per face at most, taken at once; the quads written and their bounds
        // are counted once the direction is done.
        int faces = 0;
        for (uint rest = slices; rest != 0; rest &= rest - 1)
        {
            ref ulong q = ref Unsafe.As<ushort, ulong>(ref Unsafe.Add(ref rows, BitOperations.TrailingZeroCount(rest) << 4));
            faces += BitOperations.PopCount(q) + BitOperations.PopCount(Unsafe.Add(ref q, 1))
                + BitOperations.PopCount(Unsafe.Add(ref q, 2)) + BitOperations.PopCount(Unsafe.Add(ref q, 3));
        }
        var o = _out;
        int first = o.Reserve(pass, faces);
        var verts = o.vertices[pass];
        ref TerrainVertex quad = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(verts), first);
        ref ushort slice = ref MemoryMarshal.GetArrayDataReference(_slice);
        ref uint look = ref MemoryMarshal.GetArrayDataReference(_look);
        ref ulong corners = ref MemoryMarshal.GetArrayDataReference(_corners);
        ref uint keys = ref MemoryMarshal.GetArrayDataReference(_rowKey);
        byte alpha = pass == TerrainMeshData.Transparent ? (byte)140 : (byte)255;
        bool merge = mergeFaces;
        int written = 0;
        var lo = Vector128.Create(int.MaxValue);
        var hi = Vector128.Create(int.MinValue);
        while (slices != 0)
        {
            int s = BitOperations.TrailingZeroCount(slices);
            slices &= slices - 1;
            var v = Vector256.LoadUnsafe(ref rows, (nuint)(s << 4));
            v.StoreUnsafe(ref slice);
            if (f >= 2) Vector256<ushort>.Zero.StoreUnsafe(ref rows, (nuint)(s << 4));
            uint used = ~Vector256.Equals(v, Vector256<ushort>.Zero).ExtractMostSignificantBits() & 0xFFFF;
            LookSlice<TF>(s, used);
            for (uint rs = used; rs != 0; rs &= rs - 1)
            {
                int r = BitOperations.TrailingZeroCount(rs);
                uint m = Unsafe.Add(ref slice, r);
                while (m != 0)
                {
                    int c = BitOperations.TrailingZeroCount(m);
                    int at = (r << 4) | c;
                    uint lk = Unsafe.Add(ref look, at);
                    ulong cr = Unsafe.Add(ref corners, at);
                    int w = 1;
                    uint key = Unsafe.Add(ref keys, r);
                    if (merge)
                    {
                        // A row of faces that all look alike: the run of faces left in it.
                        if (key != 0)
                            w = BitOperations.TrailingZeroCount(~(m >> c));
                        // Several faces on: all sixteen places compared at once.
                        else if ((m >> c) >= 16)
                            w = BitOperations.TrailingZeroCount(~((m & LooksLike(ref look, ref corners, r << 4, lk, cr)) >> c));
                        else
                            while (c + w < 16 && ((m >> (c + w)) & 1) != 0 && Unsafe.Add(ref look, at + w) == lk && Unsafe.Add(ref corners, at + w) == cr) w++;
                    }
                    uint span = (uint)(((1 << w) - 1) << c);
                    int h = 1;
                    if (merge)
                    {
                        if (key != 0)
                            while (r + h < 16 && (Unsafe.Add(ref slice, r + h) & span) == span
                                && (Unsafe.Add(ref keys, r + h) == key || (LooksLike(ref look, ref corners, (r + h) << 4, lk, cr) & span) == span)) h++;
                        else if (w >= 4)
                            while (r + h < 16 && (Unsafe.Add(ref slice, r + h) & span) == span
                                && (LooksLike(ref look, ref corners, (r + h) << 4, lk, cr) & span) == span) h++;
                        else
                            while (r + h < 16 && (Unsafe.Add(ref slice, r + h) & span) == span && RowMatches((r + h) << 4 | c, w, lk, cr)) h++;
                        for (int i = 1; i < h; i++) Unsafe.Add(ref slice, r + i) &= (ushort)~span;
                    }
                    m &= ~span;
                    Unsafe.Add(ref slice, r) = (ushort)m;
                    SliceCell(f, s, r, c, out int x, out int y, out int z);
                    // Each quad is a cache line of its own: ask for the one four quads on before writing to it.
                    if (System.Runtime.Intrinsics.X86.Sse.IsSupported && first + written * 4 + 20 <= verts.Length)
                        unsafe { System.Runtime.Intrinsics.X86.Sse.Prefetch0(Unsafe.AsPointer(ref Unsafe.Add(ref quad, 16))); }
                    EmitMerged<TF>(ref quad, x, y, z, w, h, lk, cr, alpha, ref lo, ref hi);
                    quad = ref Unsafe.Add(ref quad, 4);
                    written++;
                }
            }
        }
        o.Commit(pass, written, new Vector3(lo.GetElement(0), lo.GetElement(1), lo.GetElement(2)), new Vector3(hi.GetElement(0), hi.GetElement(1), hi.GetElement(2)));
    }

    private void TurnX(int baseAt)
    {
        ref ushort turned = ref MemoryMarshal.GetArrayDataReference(_turned);
        ref ushort faces = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_faces), baseAt);
        for (int i = 0; i < 256; i += 16) Vector256<ushort>.Zero.StoreUnsafe(ref turned, (nuint)i);
        // Sixteen rows (one y) at a time; most are empty.
        for (int y = 0; y < 16; y++)
        {
            var v = Vector256.LoadUnsafe(ref faces, (nuint)(y << 4));
            uint rows = ~Vector256.Equals(v, Vector256<ushort>.Zero).ExtractMostSignificantBits() & 0xFFFF;
            if (rows == 0) continue;
            while (rows != 0)
            {
                int z = BitOperations.TrailingZeroCount(rows);
                rows &= rows - 1;
                uint m = Unsafe.Add(ref faces, (y << 4) | z);
                while (m != 0)
                {
                    int x = BitOperations.TrailingZeroCount(m);
                    m &= m - 1;
                    Unsafe.Add(ref turned, (x << 4) | y) |= (ushort)(1 << z);
                }
            }
            // Merged from the turned copy: the masks are clear for the next chunk.
            Vector256<ushort>.Zero.StoreUnsafe(ref faces, (nuint)(y << 4));
        }
    }

    /// <summary>Cell of slice coordinates (slice s along the face's axis, row r, column c).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SliceCell(int f, int s, int r, int c, out int x, out int y, out int z)
    {
        if (f < 2) { x = s; y = r; z = c; }
        else if (f < 4) { y = s; z = r; x = c; }
        else { z = s; y = r; x = c; }
    }

    /// <summary>The look and corners of every face of slice s (rows in <paramref name="used"/>).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void LookSlice<TF>(int s, uint used) where TF : struct, IFaceDirection
    {
        int f = TF.F;
        var t = _t;
        var tileArray = f == 2 ? t.tileTop : f == 3 ? t.tileBottom : t.tileSide;
        ref byte tiles = ref MemoryMarshal.GetArrayDataReference(tileArray);
        ref Voxel cells = ref MemoryMarshal.GetArrayDataReference(_cells);
        ref ushort types = ref MemoryMarshal.GetArrayDataReference(_type);
        ref ushort slice = ref MemoryMarshal.GetArrayDataReference(_slice);
        ref uint look = ref MemoryMarshal.GetArrayDataReference(_look);
        ref ulong corners = ref MemoryMarshal.GetArrayDataReference(_corners);
        bool smooth = t.smoothLighting, tinted = _hasTint;
        // The look of every face in the slice first.
        ulong even = EvenCorners[f];
        ref uint keys = ref MemoryMarshal.GetArrayDataReference(_rowKey);
        for (uint rs = used; rs != 0; rs &= rs - 1)
        {
            int r = BitOperations.TrailingZeroCount(rs);
            uint m = Unsafe.Add(ref slice, r);
            uint clear = f >= 2 ? ClearFaces(f, s, r) : 0;
            Unsafe.Add(ref keys, r) = 0;
            if (f >= 2 && !tinted && UniformRowLook<TF>(s, r, m, ref tiles, ref look))
            {
                // Every face of the row one kind and evenly lit: the row's faces all look alike.
                if ((m & ~clear) == 0) Unsafe.Add(ref keys, r) = Unsafe.Add(ref look, r << 4);
                // Evenly lit faces take the even corners, the others their own.
                var cr = Vector256.Create(even);
                for (int i = 0; i < 16; i += 4) cr.StoreUnsafe(ref corners, (nuint)((r << 4) + i));
                for (uint rest = m & ~clear; rest != 0; rest &= rest - 1)
                {
                    int c = BitOperations.TrailingZeroCount(rest);
                    SliceCell(f, s, r, c, out int x, out int y, out int z);
                    int pi = (y + 1) * P2 + (z + 1) * P + x + 1;
                    Unsafe.Add(ref corners, (r << 4) | c) = smooth ? SmoothCorners<TF>(pi) : FlatCorners(pi, f);
                }
                continue;
            }
            while (m != 0)
            {
                int c = BitOperations.TrailingZeroCount(m);
                m &= m - 1;
                SliceCell(f, s, r, c, out int x, out int y, out int z);
                int pi = (y + 1) * P2 + (z + 1) * P + x + 1;
                // Tint bytes follow the flags; untinted cells draw white.
                uint tint = 0xFFFFFFu;
                if (tinted)
                {
                    ulong cell = Unsafe.As<Voxel, ulong>(ref Unsafe.Add(ref cells, (y << 8) | (z << 4) | x));
                    if ((cell & (0x40UL << 32)) != 0) tint = (uint)(cell >> 40);
                }
                int at = (r << 4) | c;
                Unsafe.Add(ref look, at) = Unsafe.Add(ref tiles, (nint)Unsafe.Add(ref types, pi)) | tint << 8;
                Unsafe.Add(ref corners, at) = ((clear >> c) & 1) != 0 ? even : smooth ? SmoothCorners<TF>(pi) : FlatCorners(pi, f);
            }
        }
    }

    /// <summary>
    /// A row of a ±y or ±z slice whose faces are all of one kind (a lawn, a floor) takes one
    /// look for all sixteen places at once; false where the kinds differ. The places without a
    /// face are written too: merging reads only places with one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool UniformRowLook<TF>(int s, int r, uint m, ref byte tiles, ref uint look) where TF : struct, IFaceDirection
    {
        int f = TF.F;
        // The row's cells run along x from padded x = 1.
        int first = f < 4 ? (s + 1) * P2 + (r + 1) * P + 1 : (r + 1) * P2 + (s + 1) * P + 1;
        ref ushort row = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_type), first);
        ushort kind = Unsafe.Add(ref row, BitOperations.TrailingZeroCount(m));
        var same = Vector256.Equals(Vector256.LoadUnsafe(ref row), Vector256.Create(kind)).ExtractMostSignificantBits();
        if ((m & ~same) != 0) return false;
        int at = r << 4;
        var lk = Vector256.Create(Unsafe.Add(ref tiles, (nint)kind) | 0xFFFFFFu << 8);
        lk.StoreUnsafe(ref look, (nuint)at);
        lk.StoreUnsafe(ref look, (nuint)at + 8);
        return true;
    }

    /// <summary>
    /// Faces of a row of a ±y or ±z slice whose nine cells in front are all open and in full
    /// light: their corners are all the same, with no occlusion (bit x for the face at x).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private uint ClearFaces(int f, int s, int r)
    {
        var ol = _openLitBits;
        uint g;
        if (f < 4)
        {
            // ±y: the front layer is padded y = s + 2 or s; rows z - 1 .. z + 1 of it.
            int at = (f == 2 ? s + 2 : s) * P + r;
            g = ol[at] & ol[at + 1] & ol[at + 2];
        }
        else
        {
            // ±z: the front layer is padded z = s + 2 or s; rows y - 1 .. y + 1 of it.
            int at = r * P + (f == 4 ? s + 2 : s);
            g = ol[at] & ol[at + P] & ol[at + 2 * P];
        }
        return g & (g >> 1) & (g >> 2) & 0xFFFF;
    }

    /// <summary>Bit i where place <paramref name="at"/> + i (i 0..15) holds <paramref name="look"/> and <paramref name="corners"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint LooksLike(ref uint looks, ref ulong cornerRows, int at, uint look, ulong corners)
    {
        var l = Vector256.Create(look);
        var c = Vector256.Create(corners);
        uint same = Vector256.Equals(Vector256.LoadUnsafe(ref looks, (nuint)at), l).ExtractMostSignificantBits()
            | Vector256.Equals(Vector256.LoadUnsafe(ref looks, (nuint)at + 8), l).ExtractMostSignificantBits() << 8;
        uint corner = Vector256.Equals(Vector256.LoadUnsafe(ref cornerRows, (nuint)at), c).ExtractMostSignificantBits()
            | Vector256.Equals(Vector256.LoadUnsafe(ref cornerRows, (nuint)at + 4), c).ExtractMostSignificantBits() << 4
            | Vector256.Equals(Vector256.LoadUnsafe(ref cornerRows, (nuint)at + 8), c).ExtractMostSignificantBits() << 8
            | Vector256.Equals(Vector256.LoadUnsafe(ref cornerRows, (nuint)at + 12), c).ExtractMostSignificantBits() << 12;
        return same & corner;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool RowMatches(int at, int w, uint look, ulong corners)
    {
        ref uint l = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_look), at);
        ref ulong c = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_corners), at);
        for (int i = 0; i < w; i++)
            if (Unsafe.Add(ref l, i) != look || Unsafe.Add(ref c, i) != corners) return false;
        return true;
    }

    /// <summary>Vertex j of a merged quad at its corner k: the corner's position, light and texture coordinates.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Vertex(ref TerrainVertex v, int j, int k, ulong origin, ulong dx, ulong dy, ulong dz, ref byte offs, ulong common, ulong corners, int w, int h, int f)
    {
        int off = Unsafe.Add(ref offs, k);
        ref ulong q = ref Unsafe.As<TerrainVertex, ulong>(ref Unsafe.Add(ref v, j));
        q = origin + ((off & 1) != 0 ? dx : 0) + ((off & 2) != 0 ? dy : 0) + ((off & 4) != 0 ? dz : 0);
        Unsafe.Add(ref q, 1) = common | (ulong)(byte)(corners >> (k * 8)) << 24
            | (ulong)TerrainVertex.PackUvn(k >= 2 ? w : 0, k == 1 || k == 2 ? h : 0, f) << 48;
    }

    /// <summary>One quad over w x h faces of direction <typeparamref name="TF"/> from cell (x, y, z)
    /// into <paramref name="v"/>: w along the slice's columns, h along its rows; the texture
    /// repeats once per face. Widens <paramref name="lo"/> and <paramref name="hi"/> by its corners.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void EmitMerged<TF>(ref TerrainVertex v, int x, int y, int z, int w, int h, uint look, ulong corners, byte alpha,
        ref Vector128<int> lo, ref Vector128<int> hi) where TF : struct, IFaceDirection
    {
        int f = TF.F;
        // Extent of the quad per axis: w along the columns, h along the rows.
        int ex = 1, ey = 1, ez = 1;
        if (f < 2) { ez = w; ey = h; }
        else if (f < 4) { ex = w; ez = h; }
        else { ex = w; ey = h; }
        // Each vertex as two words: position and slot 0; tint, light, layer, alpha and uvn.
        ulong common = (look >> 8) | (ulong)(byte)look << 32 | (ulong)alpha << 40;
        const int S = (int)TerrainVertex.PositionScale;
        ulong origin = (ulong)(uint)(x * S) | (ulong)(uint)(y * S) << 16 | (ulong)(uint)(z * S) << 32;
        ulong dx = (ulong)(uint)(ex * S), dy = (ulong)(uint)(ey * S) << 16, dz = (ulong)(uint)(ez * S) << 32;
        ref byte offs = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(CornerBits), f * 4);
        // Corners in order from 0, or from 1 where the split diagonal flips; written out so each corner is a constant.
        if (!FlipDiagonal(corners))
        {
            Vertex(ref v, 0, 0, origin, dx, dy, dz, ref offs, common, corners, w, h, f);
            Vertex(ref v, 1, 1, origin, dx, dy, dz, ref offs, common, corners, w, h, f);
            Vertex(ref v, 2, 2, origin, dx, dy, dz, ref offs, common, corners, w, h, f);
            Vertex(ref v, 3, 3, origin, dx, dy, dz, ref offs, common, corners, w, h, f);
        }
        else
        {
            Vertex(ref v, 0, 1, origin, dx, dy, dz, ref offs, common, corners, w, h, f);
            Vertex(ref v, 1, 2, origin, dx, dy, dz, ref offs, common, corners, w, h, f);
            Vertex(ref v, 2, 3, origin, dx, dy, dz, ref offs, common, corners, w, h, f);
            Vertex(ref v, 3, 0, origin, dx, dy, dz, ref offs, common, corners, w, h, f);
        }
        // The face plane sits at the far side of the cell for a positive direction.
        var min = Vector128.Create(x + (f == 0 ? 1 : 0), y + (f == 2 ? 1 : 0), z + (f == 4 ? 1 : 0), 0);
        var max = min + Vector128.Create(f < 2 ? 0 : ex, f is 2 or 3 ? 0 : ey, f < 4 ? ez : 0, 0);
        lo = Vector128.Min(lo, min);
        hi = Vector128.Max(hi, max);
    }
}
