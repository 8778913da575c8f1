using System.Runtime.Intrinsics;
using Engine;

namespace Voxels;

/// <summary>
/// Builds the mesh of one chunk as packed terrain quads: visible faces only, per-vertex ambient
/// occlusion and smooth light, cut-out and transparent passes, water lowered by its level (also
/// around underwater plants), cross plants, partial boxes, tints and rotations. Coplanar faces
/// of full cubes that share texture, tint and the light and occlusion of all four corners are
/// merged into one quad that tiles its texture. Safe on worker threads: it reads the chunks'
/// cells and immutable tables and writes only its own buffers. Positions are relative to the
/// chunk's lowest corner.
/// </summary>
[System.Runtime.CompilerServices.SkipLocalsInit]
internal sealed partial class ChunkMesher
{
    private const int P = 18, P2 = P * P;
    private readonly ushort[] _type = new ushort[P * P * P];
    // One byte per cell: the brighter of sky and torch light (bits 0..3), whether it hides its
    // neighbours' faces (OccBit), and whether it is water (1) or stands in water (2) at WetShift.
    // One array, so a corner's light and occlusion come from the same loads.
    private readonly byte[] _info = new byte[P * P * P];
    private const int OccBit = 16, WetShift = 5, WetMask = 3 << WetShift;
    // Row masks: bit x + 1 of padded row (y, z) is set where the cell occludes; bit x of centre row (y, z) where it has content.
    private readonly uint[] _occBits = new uint[P * P];
    private readonly ushort[] _contentBits = new ushort[256];
    // Bit x + 1 of padded row (y, z) where the cell hides a water face; bit x of centre row (y, z) where it is water.
    private readonly uint[] _waterHideBits = new uint[P * P];
    private readonly ushort[] _waterBits = new ushort[256];
    // Bit x of centre row (y, z) where the cell shows a face of a full opaque cube or is some other shape with content.
    private readonly ushort[] _visibleBits = new ushort[256];
    // Bit x of centre row (y, z) where the cell is a shape other than a full opaque cube with something to show.
    private readonly ushort[] _shapeBits = new ushort[256];
    private bool _hasWater;
    private TerrainMeshData _out = null!;
    private MeshingTables _t = null!;
    private Voxel[] _cells = [];

    /// <summary>Type index standing in for cells of chunks that are not loaded below the surface.</summary>
    public ushort solidFillerType = 3;

    /// <summary>Merge coplanar cube faces (off only to compare against one quad per face).</summary>
    public bool mergeFaces = true;

    // Face order: +x, -x, +y, -y, +z, -z.
    private static ReadOnlySpan<int> FaceStep => [1, -1, P2, -P2, P, -P];

    /// <summary>
    /// Meshes <paramref name="chunk"/> into <paramref name="target"/>. <paramref name="around"/>
    /// holds the 27 chunks of the 3 x 3 x 3 block (index (dy+1)*9 + (dz+1)*3 + (dx+1)); a null
    /// entry is air when <paramref name="missingIsSolid"/> says false for it and hidden solid
    /// ground otherwise.
    /// </summary>
    public TerrainMeshData Build(VoxelChunk chunk, VoxelChunk?[] around, bool[] missingIsSolid, MeshingTables t, TerrainMeshData target)
    {
        _out = target;
        _t = t;
        target.Clear();
        if (chunk.isEmpty) return target;
        _cells = chunk.voxels;
        FillPadded(chunk, around, missingIsSolid, t);
        if (_hasWater) BuildWaterMasks(t);
        ClearFaceMasks();
        uint anyShapes = CullRows();
        // The shell's edges are read by the corners of faces alone, shapes' faces among them.
        FillEdges(around, missingIsSolid, t);
        if (anyShapes != 0)
            for (int i = 0; i < 256; i++)
                if (_shapeBits[i] != 0) AddShapes(i >> 4, i & 15, _shapeBits[i]);
        EmitCubeFaces();
        target.links = BuildLinks();
        target.SealGroups();
        return target;
    }

    /// <summary>
    /// Culls the faces of full opaque cubes, eight rows of a layer side by side: a face shows
    /// where the neighbour in its direction does not occlude. Gathers them as the opaque pass's
    /// face masks, and per row the cells that are other shapes with something to show (water
    /// enclosed by water and solid cells draws nothing) and the cells with any face. Returns the
    /// shapes' bits or-ed together.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private unsafe uint CullRows()
    {
        bool water = _hasWater;
        var low = Vector256.Create(0xFFFFu);
        Vector256<uint> shapesAny = default, facesPx = default, facesNx = default;
        uint slicesPy = 0, slicesNy = 0, slicesPz = 0, slicesNz = 0;
        fixed (uint* ob = _occBits, hb = _waterHideBits)
        fixed (ushort* cb = _contentBits, wb = _waterBits, faces = _faces, vis = _visibleBits, shp = _shapeBits)
        {
            ushort* pzRows = stackalloc ushort[16], nzRows = stackalloc ushort[16];
            for (int y = 0; y < 16; y++)
            {
                var content16 = Vector256.Load(cb + (y << 4));
                if (content16 == Vector256<ushort>.Zero)
                {
                    Vector256<ushort>.Zero.Store(vis + (y << 4));
                    Vector256<ushort>.Zero.Store(shp + (y << 4));
                    continue;
                }
                var (contentLo, contentHi) = Vector256.Widen(content16);
                var (wetLo, wetHi) = water ? Vector256.Widen(Vector256.Load(wb + (y << 4))) : (default, default);
                int rowP = (y + 1) * P + 1;
                Cull8(ob + rowP, hb + rowP, contentLo, wetLo, water, low, out var px0, out var nx0, out var py0, out var ny0, out var pz0, out var nz0, out var rest0);
                Cull8(ob + rowP + 8, hb + rowP + 8, contentHi, wetHi, water, low, out var px1, out var nx1, out var py1, out var ny1, out var pz1, out var nz1, out var rest1);
                int at = y << 4;
                var px = Vector256.Narrow(px0, px1); var nx = Vector256.Narrow(nx0, nx1);
                var py = Vector256.Narrow(py0, py1); var ny = Vector256.Narrow(ny0, ny1);
                var pz = Vector256.Narrow(pz0, pz1); var nz = Vector256.Narrow(nz0, nz1);
                var rest = Vector256.Narrow(rest0, rest1);
                // Opaque faces of ±x and ±y by row (y, z); the mask arrays were cleared.
                px.Store(faces + at);
                nx.Store(faces + 256 + at);
                py.Store(faces + 512 + at);
                ny.Store(faces + 768 + at);
                rest.Store(shp + at);
                (px | nx | py | ny | pz | nz | rest).Store(vis + at);
                shapesAny |= rest0 | rest1;
                facesPx |= px0 | px1;
                facesNx |= nx0 | nx1;
                if (py != Vector256<ushort>.Zero) slicesPy |= 1u << y;
                if (ny != Vector256<ushort>.Zero) slicesNy |= 1u << y;
                // Those of ±z by (z, y): every slice of them holds its rows by y.
                uint zp = ~Vector256.Equals(pz, Vector256<ushort>.Zero).ExtractMostSignificantBits() & 0xFFFF;
                uint zn = ~Vector256.Equals(nz, Vector256<ushort>.Zero).ExtractMostSignificantBits() & 0xFFFF;
                slicesPz |= zp;
                slicesNz |= zn;
                if ((zp | zn) != 0)
                {
                    pz.Store(pzRows);
                    nz.Store(nzRows);
                    for (int z = 0; z < 16; z++)
                    {
                        faces[1024 + (z << 4) + y] = pzRows[z];
                        faces[1280 + (z << 4) + y] = nzRows[z];
                    }
                }
            }
        }
        var b = _sliceBits;
        uint sx = OrAll(facesPx), snx = OrAll(facesNx);
        b[0] |= sx; b[1] |= snx; b[2] |= slicesPy; b[3] |= slicesNy; b[4] |= slicesPz; b[5] |= slicesNz;
        if ((sx | snx | slicesPy | slicesNy | slicesPz | slicesNz) != 0) _passesUsed |= 1 << TerrainMeshData.Opaque;
        return OrAll(shapesAny);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static uint OrAll(Vector256<uint> v)
    {
        var h = v.GetLower() | v.GetUpper();
        return h.GetElement(0) | h.GetElement(1) | h.GetElement(2) | h.GetElement(3);
    }

    /// <summary>Eight rows of a layer from padded row <paramref name="row"/>: the faces of their
    /// full opaque cubes per direction and the other cells with something to show.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static unsafe void Cull8(uint* row, uint* hide, Vector256<uint> content, Vector256<uint> wet, bool water, Vector256<uint> low,
        out Vector256<uint> px, out Vector256<uint> nx, out Vector256<uint> py, out Vector256<uint> ny, out Vector256<uint> pz, out Vector256<uint> nz, out Vector256<uint> rest)
    {
        var here = Vector256.Load(row);
        // Rows without content are left out whole.
        var cubes = Vector256.ShiftRightLogical(here, 1) & low & ~Vector256.Equals(content, Vector256<uint>.Zero);
        px = cubes & ~Vector256.ShiftRightLogical(here, 2);
        nx = cubes & ~here;
        py = cubes & ~Vector256.ShiftRightLogical(Vector256.Load(row + P), 1);
        ny = cubes & ~Vector256.ShiftRightLogical(Vector256.Load(row - P), 1);
        pz = cubes & ~Vector256.ShiftRightLogical(Vector256.Load(row + 1), 1);
        nz = cubes & ~Vector256.ShiftRightLogical(Vector256.Load(row - 1), 1);
        rest = content & ~cubes;
        if (water)
        {
            var h = Vector256.Load(hide);
            var hidden = wet & Vector256.ShiftRightLogical(h, 2) & h & Vector256.ShiftRightLogical(Vector256.Load(hide + P), 1)
                & Vector256.ShiftRightLogical(Vector256.Load(hide - P), 1) & Vector256.ShiftRightLogical(Vector256.Load(hide + 1), 1)
                & Vector256.ShiftRightLogical(Vector256.Load(hide - 1), 1);
            rest &= ~hidden;
        }
    }

    /// <summary>Cells of row (y, z) in <paramref name="content"/> that are not full opaque cubes:
    /// see-through cubes, water, plants, slabs and boxes. Kept out of the row loop, which most
    /// rows leave at once.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void AddShapes(int y, int z, uint content)
    {
        var t = _t;
        var cells = _cells;
        var types = _type;
        var renderTypes = t.renderType;
        int count = t.count;
        int rowIndex = (y << 4) | z;
        int piRow = (y + 1) * P2 + (z + 1) * P + 1;
        while (content != 0)
        {
            int x = System.Numerics.BitOperations.TrailingZeroCount(content);
            content &= content - 1;
            int ci = (y << 8) | (z << 4) | x, pi = piRow + x;
            int type = types[pi];
            if (type >= count) continue;
            switch (renderTypes[type])
            {
                case RenderType.Opaque:
                case RenderType.Cutout:
                case RenderType.Transparent:
                    AddCubeFaces(x, rowIndex, pi, type);
                    break;
                case RenderType.Water:
                    EmitWater(x, y, z, pi, type, cells[ci].waterLevel);
                    break;
                case RenderType.CutoutCross:
                    EmitCross(x, y, z, pi, type, cells[ci]);
                    break;
                case RenderType.OpaqueHalf:
                    EmitBox(x, y, z, pi, type, cells[ci], new Vector3(0, t.upsideDown[type] ? 0.5f : 0, 0), new Vector3(1, 0.5f, 1), TerrainMeshData.Opaque);
                    break;
                case RenderType.Custom:
                    if (t.hasModelObject[type]) break;
                    GetRotatedBox(t, type, cells[ci].rotation, out var bmin, out var bsize);
                    EmitBox(x, y, z, pi, type, cells[ci], bmin, bsize, TerrainMeshData.Cutout);
                    break;
            }
        }
        EndWaterRun();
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
