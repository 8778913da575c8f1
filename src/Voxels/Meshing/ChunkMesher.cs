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
        BuildRowMasks();
        if (_hasWater) BuildWaterMasks(t);
        ClearFaceMasks();
        var occBits = _occBits;
        for (int y = 0; y < 16; y++)
        for (int z = 0; z < 16; z++)
        {
            uint content = _contentBits[(y << 4) | z];
            if (content == 0) continue;
            int rowP = (y + 1) * P + (z + 1);
            uint row = occBits[rowP];
            uint cubes = (row >> 1) & 0xFFFF;
            int rowIndex = (y << 4) | z;
            int piRow = (y + 1) * P2 + (z + 1) * P + 1;
            if (cubes != 0)
            {
                // Full opaque cubes: a face shows where the neighbour in its direction does not occlude.
                uint up = occBits[rowP + P] >> 1, down = occBits[rowP - P] >> 1;
                uint fwd = occBits[rowP + 1] >> 1, back = occBits[rowP - 1] >> 1;
                uint px = cubes & ~(row >> 2), nx = cubes & ~row, py = cubes & ~up, ny = cubes & ~down, pz = cubes & ~fwd, nz = cubes & ~back;
                // Buried rows show nothing.
                if ((px | nx | py | ny | pz | nz) != 0) AddFaces(TerrainMeshData.Opaque, rowIndex, px, nx, py, ny, pz, nz);
                content &= ~cubes;
            }
            if (_hasWater)
            {
                uint wat = _waterBits[rowIndex];
                if (wat != 0)
                {
                    // Water enclosed by water and solid cells on all six sides draws nothing.
                    var hb = _waterHideBits;
                    uint h = hb[rowP];
                    uint hidden = wat & (h >> 2) & h & (hb[rowP + P] >> 1) & (hb[rowP - P] >> 1) & (hb[rowP + 1] >> 1) & (hb[rowP - 1] >> 1);
                    content &= ~hidden;
                }
            }
            if (content != 0) AddShapes(y, z, content);
        }
        EmitCubeFaces();
        target.links = BuildLinks();
        target.SealGroups();
        return target;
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
