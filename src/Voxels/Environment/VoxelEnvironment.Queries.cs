using Engine;

namespace Voxels;

/// <summary>A cell found by a region query: its chunk, index, centre and squared distance.</summary>
public struct VoxelIndex
{
    public VoxelChunk chunk;
    public int voxelIndex;
    public Vector3d position;
    public double sqrDistance;
}

public sealed partial class VoxelEnvironment
{
    // Made with the world, not at a first blast mid-fight.
    private static readonly Comparison<VoxelIndex> s_nearestIndexFirst = static (a, b) => a.sqrDistance.CompareTo(b.sqrDistance);

    /// <summary>Chunk at a voxel-space position; with <paramref name="forceCreation"/> it is created and painted when missing.</summary>
    public VoxelChunk? GetChunk(Vector3d position, bool forceCreation = false)
    {
        var c = ChunkCoord.FromPosition(position);
        if (store.TryGet(c, out var chunk))
        {
            if (forceCreation && !chunk.isPopulated) PaintChunk(chunk);
            return chunk;
        }
        return forceCreation ? CreateChunk(c) : null;
    }

    public VoxelChunk? GetChunk(ChunkCoord coord, bool forceCreation = false) =>
        store.TryGet(coord, out var chunk) ? (forceCreation && !chunk.isPopulated ? PaintChunk(chunk) : chunk)
            : forceCreation ? CreateChunk(coord) : null;

    /// <summary>
    /// Chunk and voxel index of a voxel-space position. True when the chunk exists (or was
    /// created); the index is then valid, including 0.
    /// </summary>
    public bool GetVoxelIndex(Vector3d position, out VoxelChunk? chunk, out int voxelIndex, bool createChunkIfNotExists = false)
    {
        GetCell(position, out int x, out int y, out int z);
        return GetVoxelIndex(x, y, z, out chunk, out voxelIndex, createChunkIfNotExists);
    }

    public bool GetVoxelIndex(int x, int y, int z, out VoxelChunk? chunk, out int voxelIndex, bool createChunkIfNotExists = false)
    {
        CellToChunk(x, y, z, out var coord, out voxelIndex);
        chunk = GetChunk(coord, createChunkIfNotExists);
        if (chunk == null) { voxelIndex = -1; return false; }
        return true;
    }

    /// <summary>The cell at a voxel-space position (empty when its chunk does not exist and is not created).</summary>
    public Voxel GetVoxel(Vector3d position, bool createChunkIfNotExists = true)
    {
        return GetVoxelIndex(position, out var chunk, out int i, createChunkIfNotExists) ? chunk!.voxels[i] : default;
    }

    /// <summary>Definition of the voxel at a voxel-space position; the empty definition when there is none.</summary>
    public VoxelDefinition GetVoxelDefinitionAt(Vector3d position, bool createChunkIfNotExists = false) =>
        GetVoxelDefinition(GetVoxel(position, createChunkIfNotExists).typeIndex);

    /// <summary>Voxel-space centre of a cell of a chunk.</summary>
    public Vector3d GetVoxelPosition(VoxelChunk chunk, int voxelIndex) => chunk.GetVoxelPosition(voxelIndex);

    /// <summary>Voxel-space centre of the cell holding a position.</summary>
    public Vector3d GetVoxelPosition(Vector3d position) => GetCellCenter(position);

    /// <summary>Opacity (0..15) of the cell at a position.</summary>
    public int GetVoxelOpacity(Vector3d position) => GetVoxel(position, false).opacity;

    /// <summary>Water level (0..15) of the cell at a position; 0 when it holds no water.</summary>
    public int GetVoxelWaterLevel(Vector3d position)
    {
        var v = GetVoxel(position, false);
        return GetVoxelDefinition(v.typeIndex).isWater ? v.waterLevel : 0;
    }

    /// <summary>
    /// Definition of the voxel under a point: the cell at the point, or the one below when the
    /// point's cell is empty; water is skipped unless <paramref name="includeWater"/>.
    /// </summary>
    public VoxelDefinition? GetVoxelUnder(Vector3d position, bool includeWater = false)
    {
        for (int k = 0; k < 2; k++)
        {
            var v = GetVoxel(new Vector3d(position.x, position.y - k, position.z), false);
            if (!v.hasContent) continue;
            var vd = GetVoxelDefinition(v.typeIndex);
            if (vd.isWater && !includeWater) continue;
            return vd;
        }
        return null;
    }

    /// <summary>
    /// Height of the top of the highest solid cell of a column (the terrain surface, player
    /// buildings included where chunks are loaded); from the generator elsewhere. With
    /// <paramref name="includeWater"/> a sea surface counts too.
    /// </summary>
    public float GetTerrainHeight(Vector3d position, bool includeWater = false)
    {
        int x = (int)Math.Floor(position.x), z = (int)Math.Floor(position.z);
        var info = GetHeightMapInfo(x, z);
        float h = info.groundLevel + 1;
        // Loaded chunks know about edits: scan from the highest loaded chunk of the column down.
        if (TryGetLoadedColumnTop(x, z, includeWater, out int top)) h = top + 1;
        else if (includeWater && hasWater && waterLevel + 1 > h) h = waterLevel + 1;
        return h;
    }

    private bool TryGetLoadedColumnTop(int x, int z, bool includeWater, out int top)
    {
        top = 0;
        int cx = x >> 4, cz = z >> 4;
        // The rows ever loaded in this column bound the scan; rows gone since are skipped below.
        long key = ColumnKey(cx, cz);
        if (!_columnTopRow.TryGetValue(key, out int highest) || !_columnBottomRow.TryGetValue(key, out int lowest)) return false;
        int lx = x & 15, lz = z & 15;
        for (int cy = highest; cy >= lowest; cy--)
        {
            if (!store.TryGet(new ChunkCoord(cx, cy, cz), out var ch) || !ch.isPopulated) continue;
            if (ch.isEmpty && !includeWater) continue;
            for (int ly = 15; ly >= 0; ly--)
            {
                ref var v = ref ch.voxels[(ly << 8) | (lz << 4) | lx];
                if (!v.hasContent) continue;
                var vd = voxelDefinitions[v.typeIndex];
                if (vd.isWater) { if (includeWater) { top = cy * 16 + ly; return true; } continue; }
                if (vd.isSolid || vd.renderType == RenderType.OpaqueHalf) { top = cy * 16 + ly; return true; }
            }
        }
        return false;
    }

    private readonly Dictionary<long, int> _columnTopRow = new();
    private readonly Dictionary<long, int> _columnBottomRow = new();

    private static long ColumnKey(int cx, int cz) => ((long)cx << 32) ^ (uint)cz;

    private void NoteChunkRow(ChunkCoord c)
    {
        long key = ColumnKey(c.x, c.z);
        _columnTopRow[key] = _columnTopRow.TryGetValue(key, out int t) ? Math.Max(t, c.y) : c.y;
        _columnBottomRow[key] = _columnBottomRow.TryGetValue(key, out int b) ? Math.Min(b, c.y) : c.y;
    }

    /// <summary>The chunk at a position exists and has been painted (its terrain can be stood on).</summary>
    public bool IsTerrainReadyAt(Vector3d position) =>
        store.TryGet(ChunkCoord.FromPosition(position), out var ch) && ch.isPopulated;

    /// <summary>The chunk at a position is painted and its mesh is on screen.</summary>
    public bool ChunkIsRendered(Vector3d position) =>
        store.TryGet(ChunkCoord.FromPosition(position), out var ch) && ch.isPopulated && ch.isRendered;

    /// <summary>The chunk holding the distance anchor, or null before it exists.</summary>
    public VoxelChunk? currentChunk => store.Get(ChunkCoord.FromPosition(anchorVoxelPosition));

    /// <summary>A solid block stands at the position (something to climb or bump into).</summary>
    public bool IsWallAtPosition(Vector3d position)
    {
        var v = GetVoxel(position, false);
        if (!v.hasContent) return false;
        var vd = voxelDefinitions[v.typeIndex];
        return vd.isSolid && !vd.isWater;
    }

    /// <summary>The position lies inside the collision shape of a voxel.</summary>
    public bool CheckCollision(Vector3d position)
    {
        if (!GetVoxelIndex(position, out var chunk, out int i)) return false;
        var v = chunk!.voxels[i];
        if (!v.hasContent) return false;
        var vd = voxelDefinitions[v.typeIndex];
        if (!HasCollider(vd)) return false;
        GetCollisionBox(vd, v.rotation, out var min, out var size);
        double fx = position.x - Math.Floor(position.x), fy = position.y - Math.Floor(position.y), fz = position.z - Math.Floor(position.z);
        return fx >= min.X && fx <= min.X + size.X && fy >= min.Y && fy <= min.Y + size.Y && fz >= min.Z && fz <= min.Z + size.Z;
    }

    /// <summary>The position is under water (inside the filled part of a water cell).</summary>
    public bool IsWaterAtPosition(Vector3d position)
    {
        var v = GetVoxel(position, false);
        if (!v.hasContent || !voxelDefinitions[v.typeIndex].isWater) return false;
        double fy = position.y - Math.Floor(position.y);
        return fy <= v.waterLevel / 15.0 + 1e-6;
    }

    /// <summary>Depth of water above a point, in metres, to the water surface; 0 when dry.</summary>
    public float GetWaterDepth(Vector3d position)
    {
        if (!IsWaterAtPosition(position)) return 0;
        int x = (int)Math.Floor(position.x), y = (int)Math.Floor(position.y), z = (int)Math.Floor(position.z);
        int top = y;
        for (int k = 1; k < 256; k++)
        {
            if (!GetVoxelIndex(x, y + k, z, out var ch, out int i)) break;
            var v = ch!.voxels[i];
            if (!v.hasContent || !voxelDefinitions[v.typeIndex].isWater) break;
            top = y + k;
        }
        var topVoxel = GetVoxel(new Vector3d(x, top, z), false);
        return (float)(top + topVoxel.waterLevel / 15.0 - position.y);
    }

    /// <summary>
    /// Cells within a sphere, nearest first. Only cells of existing chunks count; with
    /// <paramref name="hasContent"/> only cells with a voxel, and only those with at least
    /// <paramref name="minOpacity"/>. Returns the number found.
    /// </summary>
    public int GetVoxelsWithinRadius(Vector3d center, float radius, List<VoxelIndex> indices, byte minOpacity = 0, bool hasContent = true)
    {
        indices.Clear();
        if (radius < 0) return 0;
        int r = (int)Math.Ceiling(radius);
        int cx = (int)Math.Floor(center.x), cy = (int)Math.Floor(center.y), cz = (int)Math.Floor(center.z);
        double r2 = (double)radius * radius;
        for (int y = cy - r; y <= cy + r; y++)
        for (int z = cz - r; z <= cz + r; z++)
        for (int x = cx - r; x <= cx + r; x++)
        {
            double dx = x + 0.5 - center.x, dy = y + 0.5 - center.y, dz = z + 0.5 - center.z;
            double d2 = dx * dx + dy * dy + dz * dz;
            if (d2 > r2) continue;
            if (!GetVoxelIndex(x, y, z, out var ch, out int i)) continue;
            ref var v = ref ch!.voxels[i];
            if (hasContent && !v.hasContent) continue;
            if (v.opacity < minOpacity) continue;
            indices.Add(new VoxelIndex { chunk = ch, voxelIndex = i, position = new Vector3d(x + 0.5, y + 0.5, z + 0.5), sqrDistance = d2 });
        }
        indices.Sort(s_nearestIndexFirst);
        return indices.Count;
    }

    /// <summary>
    /// The 3 x 3 horizontal neighbourhood of a cell (index = (dz + 1) * 3 + (dx + 1)), each entry
    /// the definition there; the centre is the cell itself.
    /// </summary>
    public void GetVoxelNeighbourhood(Vector3d position, VoxelDefinition[] neighbours)
    {
        if (neighbours.Length < 9) throw new ArgumentException("needs 9 entries", nameof(neighbours));
        int x = (int)Math.Floor(position.x), y = (int)Math.Floor(position.y), z = (int)Math.Floor(position.z);
        for (int dz = -1; dz <= 1; dz++)
        for (int dx = -1; dx <= 1; dx++)
        {
            var vd = emptyVoxel;
            if (GetVoxelIndex(x + dx, y, z + dz, out var ch, out int i)) vd = voxelDefinitions[ch!.voxels[i].typeIndex];
            neighbours[(dz + 1) * 3 + dx + 1] = vd;
        }
    }

    /// <summary>Voxels that stop a moving body: solid or partial blocks, not water, plants or torches.</summary>
    internal static bool HasCollider(VoxelDefinition vd) =>
        vd.hasContent && vd.renderType != RenderType.Water && vd.renderType != RenderType.CutoutCross
        && !(vd.placeOnWalls && vd.opacity < 15);

    /// <summary>Collision box of a voxel in cell units, turned by its rotation.</summary>
    internal static void GetCollisionBox(VoxelDefinition vd, int rotation, out Vector3 min, out Vector3 size)
    {
        if (vd.renderType == RenderType.OpaqueHalf)
        {
            min = vd.isUpsideDown ? new Vector3(0, 0.5f, 0) : Vector3.Zero;
            size = new Vector3(1, 0.5f, 1);
            return;
        }
        min = vd.colliderMin; size = vd.colliderSize;
        if (size == Vector3.Zero) size = Vector3.One;
        if (vd.placeOnWalls && size == Vector3.One && vd.renderType == RenderType.Custom)
        {
            // The same thin post the mesh shows, leaning on the wall at +z before the turn.
            min = new Vector3(0.42f, 0.1f, 0.82f); size = new Vector3(0.16f, 0.65f, 0.16f);
        }
        for (int r = 0; r < (rotation & 3); r++)
        {
            // A quarter turn about the cell's vertical axis: (x, z) -> (z, 1 - x).
            var nmin = new Vector3(min.Z, min.Y, 1 - (min.X + size.X));
            size = new Vector3(size.Z, size.Y, size.X);
            min = nmin;
        }
    }
}
