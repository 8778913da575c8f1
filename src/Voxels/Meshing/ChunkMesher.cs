using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Engine;

namespace Voxels;

/// <summary>
/// Builds the mesh of one chunk: visible faces only, per-vertex ambient occlusion and smooth
/// light, cut-out and transparent passes, water lowered by its level, cross plants, partial
/// boxes, tints and rotations. Safe to run on worker threads: it reads the chunks' cells and
/// immutable tables and writes only its own buffers. Vertex positions are relative to the
/// chunk's lowest corner.
/// </summary>
[System.Runtime.CompilerServices.SkipLocalsInit]
internal sealed class ChunkMesher
{
    private const int P = 18, P2 = P * P;
    private readonly ushort[] _type = new ushort[P * P * P];
    // 1 where the cell hides its neighbours' faces; the brighter of sky and torch light per cell.
    private readonly byte[] _occ = new byte[P * P * P];
    private readonly byte[] _lv = new byte[P * P * P];
    // Row masks: bit x + 1 of padded row (y, z) is set where the cell occludes; bit x of centre row (y, z) where it has content.
    private readonly uint[] _occBits = new uint[P * P];
    private readonly ushort[] _contentBits = new ushort[256];
    // Bit x + 1 of padded row (y, z) where the cell hides a water face; bit x of centre row (y, z) where it is water.
    private readonly uint[] _waterHideBits = new uint[P * P];
    private readonly ushort[] _waterBits = new ushort[256];
    private bool _hasWater;
    private MeshBuffers buffers = new();

    /// <summary>Type index standing in for cells of chunks that are not loaded below the surface.</summary>
    public ushort solidFillerType = 3;

    private static readonly float[] LightCurve = BuildCurve();
    private static ReadOnlySpan<float> AoCurve => [0.55f, 0.72f, 0.86f, 1f];
    // Face order: +x, -x, +y, -y, +z, -z.
    private static ReadOnlySpan<float> FaceShade => [0.86f, 0.86f, 1f, 0.62f, 0.76f, 0.76f];
    private static ReadOnlySpan<int> FaceStep => [1, -1, P2, -P2, P, -P];
    private static readonly Vector3[] FaceNormal =
        [new(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0), new(0, 0, 1), new(0, 0, -1)];
    // Corners of each face (bottom-left, top-left, top-right, bottom-right seen from outside, clockwise).
    private static readonly Vector3[][] FaceCorners =
    [
        [new(1, 0, 0), new(1, 1, 0), new(1, 1, 1), new(1, 0, 1)],
        [new(0, 0, 1), new(0, 1, 1), new(0, 1, 0), new(0, 0, 0)],
        [new(0, 1, 0), new(0, 1, 1), new(1, 1, 1), new(1, 1, 0)],
        [new(1, 0, 0), new(1, 0, 1), new(0, 0, 1), new(0, 0, 0)],
        [new(1, 0, 1), new(1, 1, 1), new(0, 1, 1), new(0, 0, 1)],
        [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)],
    ];

    private static float[] BuildCurve()
    {
        var c = new float[16];
        for (int i = 0; i < 16; i++) c[i] = 0.07f + 0.93f * MathF.Pow(0.82f, 15 - i);
        return c;
    }

    /// <summary>
    /// Meshes <paramref name="chunk"/>. <paramref name="around"/> holds the 27 chunks of the
    /// 3 x 3 x 3 block (index (dy+1)*9 + (dz+1)*3 + (dx+1)); a null entry is air when
    /// <paramref name="missingIsSolid"/> says false for it and hidden solid ground otherwise.
    /// </summary>
    public MeshBuffers Build(VoxelChunk chunk, VoxelChunk?[] around, bool[] missingIsSolid, MeshingTables t, MeshBuffers target)
    {
        buffers = target;
        buffers.Clear();
        if (chunk.isEmpty) return buffers;
        FillPadded(chunk, around, missingIsSolid, t);
        BuildRowMasks();
        if (_hasWater) BuildWaterMasks(t);
        var cells = chunk.voxels;
        var types = _type;
        var renderTypes = t.renderType;
        int count = t.count;
        var occBits = _occBits;
        bool smooth = t.smoothLighting;
        for (int y = 0; y < 16; y++)
        for (int z = 0; z < 16; z++)
        {
            uint content = _contentBits[(y << 4) | z];
            if (content == 0) continue;
            int rowP = (y + 1) * P + (z + 1);
            uint row = occBits[rowP];
            uint cubes = (row >> 1) & 0xFFFF;
            int ciRow = (y << 8) | (z << 4);
            int piRow = (y + 1) * P2 + (z + 1) * P + 1;
            if (cubes != 0 && smooth)
            {
                // Full opaque cubes: a face shows where the neighbour in its direction does not occlude.
                uint up = occBits[rowP + P] >> 1, down = occBits[rowP - P] >> 1;
                uint fwd = occBits[rowP + 1] >> 1, back = occBits[rowP - 1] >> 1;
                EmitRowFaces(0, cubes & ~(row >> 2), ciRow, piRow, y, z, cells, types, t);
                EmitRowFaces(1, cubes & ~row, ciRow, piRow, y, z, cells, types, t);
                EmitRowFaces(2, cubes & ~up, ciRow, piRow, y, z, cells, types, t);
                EmitRowFaces(3, cubes & ~down, ciRow, piRow, y, z, cells, types, t);
                EmitRowFaces(4, cubes & ~fwd, ciRow, piRow, y, z, cells, types, t);
                EmitRowFaces(5, cubes & ~back, ciRow, piRow, y, z, cells, types, t);
                content &= ~cubes;
            }
            if (_hasWater)
            {
                uint wat = _waterBits[(y << 4) | z];
                if (wat != 0)
                {
                    // Water enclosed by water and solid cells on all six sides draws nothing.
                    var hb = _waterHideBits;
                    uint h = hb[rowP];
                    uint hidden = wat & (h >> 2) & h & (hb[rowP + P] >> 1) & (hb[rowP - P] >> 1) & (hb[rowP + 1] >> 1) & (hb[rowP - 1] >> 1);
                    content &= ~hidden;
                }
            }
            while (content != 0)
            {
                int x = System.Numerics.BitOperations.TrailingZeroCount(content);
                content &= content - 1;
                int ci = ciRow + x, pi = piRow + x;
                int type = types[pi];
                if (type >= count) continue;
                var rt = renderTypes[type];
                switch (rt)
                {
                    case RenderType.Opaque:
                    case RenderType.Cutout:
                    case RenderType.Transparent:
                        EmitCube(x, y, z, pi, type, rt, cells[ci], t);
                        break;
                    case RenderType.Water:
                        EmitWater(x, y, z, pi, type, cells[ci].waterLevel, t);
                        break;
                    case RenderType.CutoutCross:
                        EmitCross(x, y, z, pi, type, cells[ci], t);
                        break;
                    case RenderType.OpaqueHalf:
                        EmitBox(x, y, z, pi, type, cells[ci], t, new Vector3(0, t.upsideDown[type] ? 0.5f : 0, 0), new Vector3(1, 0.5f, 1), MeshBuffers.Opaque);
                        break;
                    case RenderType.Custom:
                        if (t.hasModelObject[type]) break;
                        GetRotatedBox(t, type, cells[ci].rotation, out var bmin, out var bsize);
                        EmitBox(x, y, z, pi, type, cells[ci], t, bmin, bsize, MeshBuffers.Cutout);
                        break;
                }
            }
        }
        return buffers;
    }

    /// <summary>Faces of direction <paramref name="f"/> of the full cubes in one row: the hot loop, with per-face values hoisted and room reserved once.</summary>
    private void EmitRowFaces(int f, uint visible, int ciRow, int piRow, int y, int z, Voxel[] cells, ushort[] types, MeshingTables t)
    {
        visible &= 0xFFFF;
        if (visible == 0) return;
        int faces = System.Numerics.BitOperations.PopCount(visible);
        var b = buffers;
        b.EnsureVertices(faces * 4);
        b.EnsureIndices(MeshBuffers.Opaque, faces * 6);
        var faceUv = f == 2 ? t.uvTop : f == 3 ? t.uvBottom : t.uvSide;
        int step = FaceStep[f];
        float shade = FaceShade[f];
        var normal = FaceNormal[f];
        ref Vector3 corner = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(CornerOffset), f * 4);
        ref int step1 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(AoStep1), f * 4);
        ref int step2 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(AoStep2), f * 4);
        ref byte occ = ref MemoryMarshal.GetArrayDataReference(_occ);
        ref byte lv = ref MemoryMarshal.GetArrayDataReference(_lv);
        ref float lightAo = ref MemoryMarshal.GetArrayDataReference(LightAo);
        ref Vector3 pos0 = ref MemoryMarshal.GetArrayDataReference(b.positions);
        ref Vector3 nor0 = ref MemoryMarshal.GetArrayDataReference(b.normals);
        ref Color32 col0 = ref MemoryMarshal.GetArrayDataReference(b.colors);
        ref Vector2 uv0 = ref MemoryMarshal.GetArrayDataReference(b.uvs);
        ref int idx0 = ref MemoryMarshal.GetArrayDataReference(b.indices[MeshBuffers.Opaque]);
        int v0 = b.vertexCount, i0 = b.indexCount[MeshBuffers.Opaque];
        while (visible != 0)
        {
            int x = System.Numerics.BitOperations.TrailingZeroCount(visible);
            visible &= visible - 1;
            int pi = piRow + x, front = pi + step;
            var tint = cells[ciRow + x].color;
            float tr = tint.r * shade, tg = tint.g * shade, tb = tint.b * shade;
            var basePos = new Vector3(x, y, z);
            int lFront = Unsafe.Add(ref lv, front);
            int aoSum02 = 0, aoSum13 = 0;
            for (int k = 0; k < 4; k++)
            {
                int s2 = Unsafe.Add(ref step2, k);
                int a = front + Unsafe.Add(ref step1, k), c = front + s2, d = a + s2;
                int oa = Unsafe.Add(ref occ, a), ob = Unsafe.Add(ref occ, c), od = Unsafe.Add(ref occ, d);
                int both = oa & ob;
                int ao = both != 0 ? 0 : 3 - (oa + ob + od);
                int ma = oa - 1, mb = ob - 1, md = ((od | both) != 0 ? 1 : 0) - 1;
                int sum = lFront + (Unsafe.Add(ref lv, a) & ma) + (Unsafe.Add(ref lv, c) & mb) + (Unsafe.Add(ref lv, d) & md);
                float m = Unsafe.Add(ref lightAo, (sum * 5 + 1 - ma - mb - md) * 4 + ao);
                Unsafe.Add(ref pos0, v0 + k) = basePos + Unsafe.Add(ref corner, k);
                Unsafe.Add(ref nor0, v0 + k) = normal;
                Unsafe.Add(ref col0, v0 + k) = new Color32((byte)(int)(tr * m), (byte)(int)(tg * m), (byte)(int)(tb * m), 255);
                if ((k & 1) == 0) aoSum02 += ao; else aoSum13 += ao;
            }
            var uv = faceUv[types[pi]];
            ref Vector2 u = ref Unsafe.Add(ref uv0, v0);
            u = new Vector2(uv.X, uv.Y);
            Unsafe.Add(ref u, 1) = new Vector2(uv.X, uv.Y + uv.W);
            Unsafe.Add(ref u, 2) = new Vector2(uv.X + uv.Z, uv.Y + uv.W);
            Unsafe.Add(ref u, 3) = new Vector2(uv.X + uv.Z, uv.Y);
            ref int ix = ref Unsafe.Add(ref idx0, i0);
            // Flip the split diagonal where it would smear the occlusion across the quad.
            if (aoSum02 >= aoSum13)
            {
                ix = v0; Unsafe.Add(ref ix, 1) = v0 + 1; Unsafe.Add(ref ix, 2) = v0 + 2;
                Unsafe.Add(ref ix, 3) = v0; Unsafe.Add(ref ix, 4) = v0 + 2; Unsafe.Add(ref ix, 5) = v0 + 3;
            }
            else
            {
                ix = v0; Unsafe.Add(ref ix, 1) = v0 + 1; Unsafe.Add(ref ix, 2) = v0 + 3;
                Unsafe.Add(ref ix, 3) = v0 + 1; Unsafe.Add(ref ix, 4) = v0 + 2; Unsafe.Add(ref ix, 5) = v0 + 3;
            }
            v0 += 4;
            i0 += 6;
        }
        b.vertexCount = v0;
        b.indexCount[MeshBuffers.Opaque] = i0;
    }

    /// <summary>Packs the padded occlusion bytes and the centre's content into row bit masks.</summary>
    private unsafe void BuildRowMasks()
    {
        fixed (byte* po = _occ)
        fixed (ushort* type = _type)
        fixed (uint* ob = _occBits)
        fixed (ushort* cb = _contentBits)
        {
            // Occlusion bytes are 0 or 1: sixteen at a time, then the last two of the 18-cell row.
            for (int r = 0; r < P * P; r++)
            {
                byte* row = po + r * P;
                uint bits = (~Vector128.Equals(Vector128.Load(row), Vector128<byte>.Zero)).ExtractMostSignificantBits();
                ob[r] = bits | (uint)row[16] << 16 | (uint)row[17] << 17;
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

    /// <summary>Row masks of water cells and of the cells that hide their faces, for skipping water cells with nothing to show.</summary>
    private unsafe void BuildWaterMasks(MeshingTables t)
    {
        int count = t.count;
        fixed (ushort* type = _type)
        fixed (byte* wb = t.waterBytes)
        {
            for (int r = 0; r < P * P; r++)
            {
                ushort* row = type + r * P;
                uint hide = 0, wat = 0;
                for (int x = 0; x < P; x++)
                {
                    int ty = row[x];
                    uint w = ty < count ? wb[ty] : 0u;
                    hide |= (w & 1) << x;
                    wat |= (w >> 1) << x;
                }
                _waterHideBits[r] = hide;
                int y = r / P - 1, z = r % P - 1;
                if ((uint)y < 16 && (uint)z < 16) _waterBits[(y << 4) | z] = (ushort)(wat >> 1);
            }
        }
    }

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

    private unsafe void FillPadded(VoxelChunk chunk, VoxelChunk?[] around, bool[] missingIsSolid, MeshingTables t)
    {
        var occ = t.occBytes;
        int occLen = occ.Length;
        int water = 0;
        fixed (Voxel* src = chunk.voxels)
        fixed (ushort* type = _type)
        fixed (byte* po = _occ, lv = _lv, mx = MaxNibble, oc = occ, wb = t.waterBytes)
        {
            for (int y = 0; y < 16; y++)
            for (int z = 0; z < 16; z++)
            {
                Voxel* v = src + ((y << 8) | (z << 4));
                int d = (y + 1) * P2 + (z + 1) * P + 1;
                for (int x = 0; x < 16; x++, v++, d++)
                {
                    ushort ty = v->typeIndex;
                    byte l = v->light;
                    type[d] = ty;
                    if (ty < occLen) { po[d] = oc[ty]; water |= wb[ty]; }
                    else po[d] = 0;
                    lv[d] = mx[l];
                }
            }
            _hasWater = (water & 2) != 0;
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
                        type[d] = ft; lv[d] = fl; po[d] = fo;
                    }
                    continue;
                }
                fixed (Voxel* nv = n.voxels)
                {
                    for (int i = 0; i < 16; i++)
                    {
                        int d = dBase + i * da;
                        Voxel* v = nv + sBase + i * sa;
                        for (int j = 0; j < 16; j++, d += db, v += sb)
                        {
                            ushort nt = v->typeIndex;
                            type[d] = nt;
                            po[d] = nt < occLen ? oc[nt] : (byte)0;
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
                    continue;
                }
                ref var v = ref n.voxels[sidx];
                ushort nt = v.typeIndex;
                type[d] = nt;
                po[d] = nt < occLen ? oc[nt] : (byte)0;
                lv[d] = mx[v.light];
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Occludes(int pi, MeshingTables t) => _occ[pi] != 0;

    // Per face and corner: padded steps to the two side cells next to the vertex (the corner cell is their sum).
    private static readonly int[] AoStep1 = BuildAoSteps(true), AoStep2 = BuildAoSteps(false);

    private static int[] BuildAoSteps(bool first)
    {
        var r = new int[24];
        for (int f = 0; f < 6; f++)
        for (int k = 0; k < 4; k++)
        {
            GetTangentSteps(f, FaceCorners[f][k], out int s1, out int s2);
            r[f * 4 + k] = first ? s1 : s2;
        }
        return r;
    }

    // Brightness for a light sum over n cells (n 1..4), on the light curve.
    private static readonly float[] AverageLight = BuildAverageLight();

    private static float[] BuildAverageLight()
    {
        var r = new float[61 * 5];
        for (int sum = 0; sum <= 60; sum++)
        for (int n = 1; n <= 4; n++)
        {
            float l = Math.Min(15f, sum / (float)n);
            int li = (int)l;
            float fr = l - li;
            r[sum * 5 + n] = li >= 15 ? LightCurve[15] : LightCurve[li] + (LightCurve[li + 1] - LightCurve[li]) * fr;
        }
        return r;
    }

    // Per face and corner (f * 4 + k): the vertex's offset from the cell's lowest corner.
    private static readonly Vector3[] CornerOffset = FaceCorners.SelectMany(c => c).ToArray();

    // Brightness times occlusion, index (sum * 5 + n) * 4 + ao: the same products the slow path makes.
    private static readonly float[] LightAo = BuildLightAo();

    private static float[] BuildLightAo()
    {
        var r = new float[AverageLight.Length * 4];
        for (int i = 0; i < AverageLight.Length; i++)
        for (int ao = 0; ao < 4; ao++) r[i * 4 + ao] = AverageLight[i] * AoCurve[ao];
        return r;
    }

    /// <summary>A full-cell face with ambient occlusion and smooth light: the common case, kept lean.</summary>
    private void EmitCubeFaceFast(int x, int y, int z, int pi, int f, Vector4 uv, Color32 tint, byte alpha, int pass)
    {
        int front = pi + FaceStep[f];
        float shade = FaceShade[f];
        var b = buffers;
        b.EnsureVertices(4);
        int v0 = b.vertexCount;
        ref Vector3 pos = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(b.positions), v0);
        ref Vector3 nor = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(b.normals), v0);
        ref Color32 col = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(b.colors), v0);
        ref Vector2 uvs = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(b.uvs), v0);
        ref Vector3 corner = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(CornerOffset), f * 4);
        ref int step1 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(AoStep1), f * 4);
        ref int step2 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(AoStep2), f * 4);
        ref byte occ = ref MemoryMarshal.GetArrayDataReference(_occ);
        ref byte lv = ref MemoryMarshal.GetArrayDataReference(_lv);
        ref float lightAo = ref MemoryMarshal.GetArrayDataReference(LightAo);
        var basePos = new Vector3(x, y, z);
        var normal = FaceNormal[f];
        int aoSum02 = 0, aoSum13 = 0;
        float tr = tint.r * shade, tg = tint.g * shade, tb = tint.b * shade;
        int lFront = Unsafe.Add(ref lv, front);
        for (int k = 0; k < 4; k++)
        {
            int a = front + Unsafe.Add(ref step1, k), c = front + Unsafe.Add(ref step2, k), d = a + Unsafe.Add(ref step2, k);
            int oa = Unsafe.Add(ref occ, a), ob = Unsafe.Add(ref occ, c), od = Unsafe.Add(ref occ, d);
            int both = oa & ob;
            int ao = both != 0 ? 0 : 3 - (oa + ob + od);
            // Open cells add their light (masks are all ones where a cell does not occlude).
            int ma = oa - 1, mb = ob - 1, md = ((od | both) != 0 ? 1 : 0) - 1;
            int sum = lFront + (Unsafe.Add(ref lv, a) & ma) + (Unsafe.Add(ref lv, c) & mb) + (Unsafe.Add(ref lv, d) & md);
            int n = 1 - ma - mb - md;
            float m = Unsafe.Add(ref lightAo, (sum * 5 + n) * 4 + ao);
            Unsafe.Add(ref pos, k) = basePos + Unsafe.Add(ref corner, k);
            Unsafe.Add(ref nor, k) = normal;
            Unsafe.Add(ref col, k) = new Color32((byte)(int)(tr * m), (byte)(int)(tg * m), (byte)(int)(tb * m), alpha);
            if ((k & 1) == 0) aoSum02 += ao; else aoSum13 += ao;
        }
        uvs = new Vector2(uv.X, uv.Y);
        Unsafe.Add(ref uvs, 1) = new Vector2(uv.X, uv.Y + uv.W);
        Unsafe.Add(ref uvs, 2) = new Vector2(uv.X + uv.Z, uv.Y + uv.W);
        Unsafe.Add(ref uvs, 3) = new Vector2(uv.X + uv.Z, uv.Y);
        b.vertexCount = v0 + 4;
        b.AddQuadIndices(pass, v0, aoSum02 < aoSum13);
    }

    /// <summary>A face with ambient occlusion and smooth light, of a cell's box from min to min + size.</summary>
    private void EmitSmoothFace(int x, int y, int z, int pi, int f, Vector4 uv, Color32 tint, byte alpha, int pass, Vector3 min, Vector3 size)
    {
        int front = pi + FaceStep[f];
        float shade = FaceShade[f];
        var b = buffers;
        b.EnsureVertices(4);
        int v0 = b.vertexCount;
        var pos = b.positions.AsSpan(v0, 4);
        var nor = b.normals.AsSpan(v0, 4);
        var col = b.colors.AsSpan(v0, 4);
        var uvs = b.uvs.AsSpan(v0, 4);
        var corners = FaceCorners[f];
        var basePos = new Vector3(x, y, z) + min;
        var normal = FaceNormal[f];
        var occ = _occ;
        var lv = _lv;
        int aoSum02 = 0, aoSum13 = 0;
        float tr = tint.r * shade, tg = tint.g * shade, tb = tint.b * shade;
        for (int k = 0; k < 4; k++)
        {
            int s1 = AoStep1[f * 4 + k], s2 = AoStep2[f * 4 + k];
            int a = front + s1, c = front + s2, d = a + s2;
            int oa = occ[a], ob = occ[c], od = occ[d];
            int both = oa & ob;
            int ao = both != 0 ? 0 : 3 - (oa + ob + od);
            int sum = lv[front], n = 1;
            if (oa == 0) { sum += lv[a]; n++; }
            if (ob == 0) { sum += lv[c]; n++; }
            if ((od | both) == 0) { sum += lv[d]; n++; }
            float m = AverageLight[sum * 5 + n] * AoCurve[ao];
            pos[k] = basePos + corners[k] * size;
            nor[k] = normal;
            col[k] = new Color32((byte)(int)(tr * m), (byte)(int)(tg * m), (byte)(int)(tb * m), alpha);
            if ((k & 1) == 0) aoSum02 += ao; else aoSum13 += ao;
        }
        uvs[0] = new Vector2(uv.X, uv.Y);
        uvs[1] = new Vector2(uv.X, uv.Y + uv.W);
        uvs[2] = new Vector2(uv.X + uv.Z, uv.Y + uv.W);
        uvs[3] = new Vector2(uv.X + uv.Z, uv.Y);
        b.vertexCount = v0 + 4;
        b.AddQuadIndices(pass, v0, aoSum02 < aoSum13);
    }

    private void EmitCube(int x, int y, int z, int pi, int type, RenderType rt, Voxel cell, MeshingTables t)
    {
        int pass = rt == RenderType.Opaque ? MeshBuffers.Opaque : rt == RenderType.Cutout ? MeshBuffers.Cutout : MeshBuffers.Transparent;
        var tint = cell.color;
        byte alpha = t.alpha[type];
        for (int f = 0; f < 6; f++)
        {
            int ni = pi + FaceStep[f];
            if (_occ[ni] != 0) continue;
            // Glass and leaves hide the faces they share with their own kind.
            if (rt != RenderType.Opaque && _type[ni] == type) continue;
            var uv = f == 2 ? t.uvTop[type] : f == 3 ? t.uvBottom[type] : t.uvSide[type];
            if (t.smoothLighting) EmitCubeFaceFast(x, y, z, pi, f, uv, tint, alpha, pass);
            else EmitFace(x, y, z, pi, f, uv, tint, alpha, pass, t, Vector3.Zero, Vector3.One);
        }
    }

    private void EmitBox(int x, int y, int z, int pi, int type, Voxel cell, MeshingTables t, Vector3 min, Vector3 size, int pass)
    {
        var tint = cell.color;
        for (int f = 0; f < 6; f++)
        {
            // A face on the cell's border is hidden by an opaque neighbour.
            bool onBorder = f switch
            {
                0 => min.X + size.X >= 1f, 1 => min.X <= 0f, 2 => min.Y + size.Y >= 1f,
                3 => min.Y <= 0f, 4 => min.Z + size.Z >= 1f, _ => min.Z <= 0f,
            };
            if (onBorder && Occludes(pi + FaceStep[f], t)) continue;
            var uv = f == 2 ? t.uvTop[type] : f == 3 ? t.uvBottom[type] : t.uvSide[type];
            EmitFace(x, y, z, pi, f, uv, tint, 255, pass, t, min, size);
        }
    }

    private void EmitFace(int x, int y, int z, int pi, int f, Vector4 uv, Color32 tint, byte alpha, int pass, MeshingTables t, Vector3 min, Vector3 size)
    {
        if (t.smoothLighting) { EmitSmoothFace(x, y, z, pi, f, uv, tint, alpha, pass, min, size); return; }
        var corners = FaceCorners[f];
        var basePos = new Vector3(x, y, z);
        Span<Color32> cols = stackalloc Color32[4];
        int front = pi + FaceStep[f];
        float shade = FaceShade[f];
        int ao0 = 3, ao1 = 3, ao2 = 3, ao3 = 3;
        for (int k = 0; k < 4; k++)
        {
            var c = corners[k];
            float bright;
            int ao = 3;
            if (t.smoothLighting)
            {
                // The two side cells and the corner cell next to this vertex, in the layer in front of the face.
                GetTangentSteps(f, c, out int s1, out int s2);
                int a = front + s1, b = front + s2, d = front + s1 + s2;
                bool oa = Occludes(a, t), ob = Occludes(b, t), od = Occludes(d, t);
                if (t.ambientOcclusion) ao = oa && ob ? 0 : 3 - ((oa ? 1 : 0) + (ob ? 1 : 0) + (od ? 1 : 0));
                int sum = _lv[front], n = 1;
                if (!oa) { sum += _lv[a]; n++; }
                if (!ob) { sum += _lv[b]; n++; }
                if (!od && !(oa && ob)) { sum += _lv[d]; n++; }
                bright = AverageLight[sum * 5 + n];
            }
            else
            {
                bright = LightCurve[_lv[front]];
            }
            float m = bright * shade * AoCurve[ao];
            cols[k] = new Color32((byte)(tint.r * m), (byte)(tint.g * m), (byte)(tint.b * m), alpha);
            if (k == 0) ao0 = ao; else if (k == 1) ao1 = ao; else if (k == 2) ao2 = ao; else ao3 = ao;
        }
        var p0 = basePos + min + corners[0] * size;
        var p1 = basePos + min + corners[1] * size;
        var p2 = basePos + min + corners[2] * size;
        var p3 = basePos + min + corners[3] * size;
        // Flip the split diagonal where it would smear the occlusion across the quad.
        bool flip = ao0 + ao2 < ao1 + ao3;
        buffers.AddQuad(pass, p0, p1, p2, p3, FaceNormal[f],
            new Vector2(uv.X, uv.Y), new Vector2(uv.X, uv.Y + uv.W), new Vector2(uv.X + uv.Z, uv.Y + uv.W), new Vector2(uv.X + uv.Z, uv.Y),
            cols[0], cols[1], cols[2], cols[3], flip);
    }

    /// <summary>Padded-array steps toward a vertex along the face's two tangent axes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void GetTangentSteps(int f, Vector3 c, out int s1, out int s2)
    {
        switch (f)
        {
            case 0: case 1: s1 = c.Y > 0.5f ? P2 : -P2; s2 = c.Z > 0.5f ? P : -P; break;
            case 2: case 3: s1 = c.X > 0.5f ? 1 : -1; s2 = c.Z > 0.5f ? P : -P; break;
            default: s1 = c.X > 0.5f ? 1 : -1; s2 = c.Y > 0.5f ? P2 : -P2; break;
        }
    }

    private void EmitWater(int x, int y, int z, int pi, int type, int level, MeshingTables t)
    {
        int above = _type[pi + P2];
        bool waterAbove = above < t.count && t.renderType[above] == RenderType.Water;
        float h = waterAbove ? 1f : Math.Clamp(level, 1, 15) / 15f * 0.9f;
        var size = new Vector3(1, h, 1);
        for (int f = 0; f < 6; f++)
        {
            int ni = pi + FaceStep[f];
            int nt = _type[ni];
            if (nt < t.count && (t.occludes[nt] || t.renderType[nt] == RenderType.Water)) continue;
            var uv = f == 2 ? t.uvTop[type] : t.uvSide[type];
            EmitFace(x, y, z, pi, f, uv, new Color32(255, 255, 255, 255), t.alpha[type], MeshBuffers.Transparent, t, Vector3.Zero, size);
        }
    }

    private void EmitCross(int x, int y, int z, int pi, int type, Voxel cell, MeshingTables t)
    {
        float m = LightCurve[_lv[pi]];
        var tint = cell.color;
        var col = new Color32((byte)(tint.r * m), (byte)(tint.g * m), (byte)(tint.b * m), 255);
        var uv = t.uvSide[type];
        var b = new Vector3(x, y, z);
        var uv0 = new Vector2(uv.X, uv.Y); var uv1 = new Vector2(uv.X, uv.Y + uv.W);
        var uv2 = new Vector2(uv.X + uv.Z, uv.Y + uv.W); var uv3 = new Vector2(uv.X + uv.Z, uv.Y);
        const float lo = 0.15f, hi = 0.85f;
        var n1 = Vector3.Normalize(new Vector3(1, 0, -1));
        var n2 = Vector3.Normalize(new Vector3(1, 0, 1));
        // Two diagonal planes, each drawn from both sides.
        buffers.AddQuad(MeshBuffers.Cutout, b + new Vector3(lo, 0, lo), b + new Vector3(lo, 1, lo), b + new Vector3(hi, 1, hi), b + new Vector3(hi, 0, hi), n1, uv0, uv1, uv2, uv3, col, col, col, col);
        buffers.AddQuad(MeshBuffers.Cutout, b + new Vector3(hi, 0, hi), b + new Vector3(hi, 1, hi), b + new Vector3(lo, 1, lo), b + new Vector3(lo, 0, lo), -n1, uv0, uv1, uv2, uv3, col, col, col, col);
        buffers.AddQuad(MeshBuffers.Cutout, b + new Vector3(lo, 0, hi), b + new Vector3(lo, 1, hi), b + new Vector3(hi, 1, lo), b + new Vector3(hi, 0, lo), n2, uv0, uv1, uv2, uv3, col, col, col, col);
        buffers.AddQuad(MeshBuffers.Cutout, b + new Vector3(hi, 0, lo), b + new Vector3(hi, 1, lo), b + new Vector3(lo, 1, hi), b + new Vector3(lo, 0, hi), -n2, uv0, uv1, uv2, uv3, col, col, col, col);
    }

    /// <summary>Box of a partial voxel turned by its rotation; wall-placed voxels lean on the wall they face.</summary>
    internal static void GetRotatedBox(MeshingTables t, int type, int rotation, out Vector3 min, out Vector3 size)
    {
        min = t.boxMin[type]; size = t.boxSize[type];
        if (t.placeOnWalls[type] && size == Vector3.One)
        {
            // A torch-like piece: thin post leaning on the wall (rotation 0 = wall at +z).
            min = new Vector3(0.42f, 0.1f, 0.82f); size = new Vector3(0.16f, 0.65f, 0.16f);
        }
        for (int r = 0; r < (rotation & 3); r++)
        {
            var nmin = new Vector3(min.Z, min.Y, 1 - (min.X + size.X));
            size = new Vector3(size.Z, size.Y, size.X);
            min = nmin;
        }
    }
}
