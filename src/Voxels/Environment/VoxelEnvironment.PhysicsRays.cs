using Engine;

namespace Voxels;

public sealed partial class VoxelEnvironment
{
    /// <summary>Rays longer than this are first cut to the painted chunks' bounds.</summary>
    private const float LongPhysicsRay = 1024f;

    /// <summary>
    /// Physics rays walk the cells themselves, the same walk as <see cref="RayCastVoxel"/>, but
    /// with the physics solid rules: only cells with a collider count (water and plants do not),
    /// partial shapes are hit on their box, and a shape holding the origin is skipped.
    /// </summary>
    bool IStaticGeometryRaycast.Raycast(Vector3 sceneOrigin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (!(maxDistance >= 0f) || store.count == 0) return false;
        var origin = ToVoxelSpace(sceneOrigin);
        double limit = maxDistance;
        if (limit > LongPhysicsRay)
        {
            if (!((IStaticGeometry)this).TryGetBounds(out var bmin, out var bmax)) return false;
            double tIn = 0, tOut = limit;
            int axis = -1;
            if (!Slab(sceneOrigin.X, direction.X, bmin.X, bmax.X, 0, ref tIn, ref tOut, ref axis)
                || !Slab(sceneOrigin.Y, direction.Y, bmin.Y, bmax.Y, 1, ref tIn, ref tOut, ref axis)
                || !Slab(sceneOrigin.Z, direction.Z, bmin.Z, bmax.Z, 2, ref tIn, ref tOut, ref axis)) return false;
            limit = tOut;
        }
        return WalkSolidCells(origin, direction, limit, out distance, out normal);
    }

    private bool WalkSolidCells(Vector3d origin, Vector3 direction, double maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        double dx = direction.X, dy = direction.Y, dz = direction.Z;
        CellWalk.Start(origin, direction, out int x, out int y, out int z, out int stepX, out int stepY, out int stepZ,
            out double tDeltaX, out double tDeltaY, out double tDeltaZ, out double tMaxX, out double tMaxY, out double tMaxZ);
        double t = 0;
        int face = -1; // axis crossed to enter the current cell: 0 x, 1 y, 2 z; -1 for the origin's cell
        VoxelChunk? ch = null;
        bool newChunk = true; // the chunk is looked up again only when the walk crosses a chunk edge
        var defs = voxelDefinitions;
        while (t <= maxDistance)
        {
            if (newChunk)
            {
                newChunk = false;
                if (!store.TryGet(new ChunkCoord(x >> 4, y >> 4, z >> 4), out ch) || !ch.isPopulated || ch.isEmpty) ch = null;
            }
            if (ch == null)
            {
                // Nothing solid in this chunk: jump to where the ray leaves it.
                int nx = stepX > 0 ? 16 - (x & 15) : (x & 15) + 1;
                int ny = stepY > 0 ? 16 - (y & 15) : (y & 15) + 1;
                int nz = stepZ > 0 ? 16 - (z & 15) : (z & 15) + 1;
                double ex = stepX != 0 ? tMaxX + (nx - 1) * tDeltaX : double.PositiveInfinity;
                double ey = stepY != 0 ? tMaxY + (ny - 1) * tDeltaY : double.PositiveInfinity;
                double ez = stepZ != 0 ? tMaxZ + (nz - 1) * tDeltaZ : double.PositiveInfinity;
                if (ex < ey && ex < ez)
                {
                    while (tMaxY < ex) { y += stepY; tMaxY += tDeltaY; }
                    while (tMaxZ < ex) { z += stepZ; tMaxZ += tDeltaZ; }
                    x += nx * stepX; t = ex; tMaxX = ex + tDeltaX; face = 0;
                }
                else if (ey < ez)
                {
                    while (tMaxX < ey) { x += stepX; tMaxX += tDeltaX; }
                    while (tMaxZ < ey) { z += stepZ; tMaxZ += tDeltaZ; }
                    y += ny * stepY; t = ey; tMaxY = ey + tDeltaY; face = 1;
                }
                else if (stepZ != 0)
                {
                    while (tMaxX < ez) { x += stepX; tMaxX += tDeltaX; }
                    while (tMaxY < ez) { y += stepY; tMaxY += tDeltaY; }
                    z += nz * stepZ; t = ez; tMaxZ = ez + tDeltaZ; face = 2;
                }
                else return false;
                newChunk = true;
                continue;
            }
            {
                ref var v = ref ch.voxels[((y & 15) << 8) | ((z & 15) << 4) | (x & 15)];
                if (v.hasContent && TryGetSolidShape(defs, v, out var bmin, out var bsize))
                {
                    bool full = bsize == Vector3.One && bmin == Vector3.Zero;
                    if (full && face >= 0)
                    {
                        distance = (float)t;
                        normal = face == 0 ? new Vector3(-stepX, 0, 0) : face == 1 ? new Vector3(0, -stepY, 0) : new Vector3(0, 0, -stepZ);
                        return true;
                    }
                    if (RayCellBox(origin, dx, dy, dz, x, y, z, bmin, bsize, maxDistance, out double ht, out normal))
                    {
                        distance = (float)ht;
                        return true;
                    }
                }
            }
            int edge; // the cell coordinate that starts a new chunk in the step's direction
            if (tMaxX < tMaxY && tMaxX < tMaxZ) { x += stepX; t = tMaxX; tMaxX += tDeltaX; face = 0; edge = x; if (stepX < 0) edge++; }
            else if (tMaxY < tMaxZ) { y += stepY; t = tMaxY; tMaxY += tDeltaY; face = 1; edge = y; if (stepY < 0) edge++; }
            else if (stepZ != 0) { z += stepZ; t = tMaxZ; tMaxZ += tDeltaZ; face = 2; edge = z; if (stepZ < 0) edge++; }
            else return false;
            newChunk = (edge & 15) == 0;
        }
        return false;
    }

    /// <summary>
    /// Slab test of a ray against a box inside cell (x, y, z), as the physics layer tests a
    /// solid box: the entry face in reach, none when the origin is inside the box.
    /// </summary>
    private static bool RayCellBox(Vector3d o, double dx, double dy, double dz, int x, int y, int z, Vector3 min, Vector3 size,
        double maxDistance, out double t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        double tEnter = double.NegativeInfinity, tExit = double.PositiveInfinity;
        int axis = -1;
        if (!Slab(o.x - x, dx, min.X, min.X + size.X, 0, ref tEnter, ref tExit, ref axis)) return false;
        if (!Slab(o.y - y, dy, min.Y, min.Y + size.Y, 1, ref tEnter, ref tExit, ref axis)) return false;
        if (!Slab(o.z - z, dz, min.Z, min.Z + size.Z, 2, ref tEnter, ref tExit, ref axis)) return false;
        if (axis < 0 || tEnter < 0 || tEnter > maxDistance || tExit < 0) return false;
        t = tEnter;
        normal = axis == 0 ? new Vector3(dx > 0 ? -1 : 1, 0, 0) : axis == 1 ? new Vector3(0, dy > 0 ? -1 : 1, 0) : new Vector3(0, 0, dz > 0 ? -1 : 1);
        return true;
    }

    private static bool Slab(double o, double d, double lo, double hi, int a, ref double tEnter, ref double tExit, ref int axis)
    {
        if (Math.Abs(d) < 1e-12) return o >= lo && o <= hi;
        double t0 = (lo - o) / d, t1 = (hi - o) / d;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > tEnter) { tEnter = t0; axis = a; }
        if (t1 < tExit) tExit = t1;
        return tEnter <= tExit;
    }
}
