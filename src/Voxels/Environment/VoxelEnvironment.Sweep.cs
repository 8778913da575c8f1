using Engine;

namespace Voxels;

public sealed partial class VoxelEnvironment
{
    /// <summary>
    /// Sweeps an axis-aligned cube (half edge <paramref name="halfSize"/>, below half a cell) from a
    /// voxel-space centre along a direction, against the cells bodies collide with (their collision
    /// boxes: blocks, leaves, glass, slabs, fences; not air, water or plants). True with the distance
    /// the centre travels before the cube touches one (0 when it starts touching), false when it goes
    /// <paramref name="maxDistance"/> free. Only painted chunks count. Allocation-free: cameras call it
    /// every frame.
    /// </summary>
    public bool SweepCube(Vector3d origin, Vector3 direction, float maxDistance, float halfSize, out float distance)
    {
        distance = 0f;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance >= 0f) || !float.IsFinite(maxDistance)) return false;
        direction = Vector3.Normalize(direction);
        double h = Math.Clamp(halfSize, 0f, 0.49f);
        double dx = direction.X, dy = direction.Y, dz = direction.Z;
        CellWalk.Start(origin, direction, out int x, out int y, out int z, out int stepX, out int stepY, out int stepZ,
            out double tDeltaX, out double tDeltaY, out double tDeltaZ, out double tMaxX, out double tMaxY, out double tMaxZ);
        double best = double.PositiveInfinity;
        double t0 = 0;
        var defs = voxelDefinitions;
        VoxelChunk? ch = null;
        var cc = new ChunkCoord(int.MinValue, 0, 0);
        while (true)
        {
            double t1 = Math.Min(Math.Min(tMaxX, tMaxY), Math.Min(tMaxZ, maxDistance));
            // The cells the cube touches while its centre crosses this cell: a cell it reaches later
            // is first touched later, so a hit found here is the nearest once it lies before t1.
            double ax = origin.x + dx * t0, bx = origin.x + dx * t1;
            double ay = origin.y + dy * t0, by = origin.y + dy * t1;
            double az = origin.z + dz * t0, bz = origin.z + dz * t1;
            int x0 = (int)Math.Floor(Math.Min(ax, bx) - h), x1 = (int)Math.Floor(Math.Max(ax, bx) + h);
            int y0 = (int)Math.Floor(Math.Min(ay, by) - h), y1 = (int)Math.Floor(Math.Max(ay, by) + h);
            int z0 = (int)Math.Floor(Math.Min(az, bz) - h), z1 = (int)Math.Floor(Math.Max(az, bz) + h);
            for (int cy = y0; cy <= y1; cy++)
            for (int cz = z0; cz <= z1; cz++)
            for (int cx = x0; cx <= x1; cx++)
            {
                var c = new ChunkCoord(cx >> 4, cy >> 4, cz >> 4);
                if (c != cc)
                {
                    cc = c;
                    if (!store.TryGet(c, out ch) || !ch.isPopulated || ch.isEmpty) ch = null;
                }
                if (ch == null) continue;
                ref var v = ref ch.voxels[((cy & 15) << 8) | ((cz & 15) << 4) | (cx & 15)];
                if (!v.hasContent || !TryGetSolidShape(defs, v, out var bmin, out var bsize)) continue;
                if (CubeHits(origin, dx, dy, dz, h, cx + bmin.X, cy + bmin.Y, cz + bmin.Z, cx + bmin.X + bsize.X, cy + bmin.Y + bsize.Y, cz + bmin.Z + bsize.Z, out double t)
                    && t <= maxDistance && t < best)
                    best = t;
            }
            if (best <= t1 || t1 >= maxDistance) break;
            if (tMaxX < tMaxY && tMaxX < tMaxZ) { x += stepX; tMaxX += tDeltaX; }
            else if (tMaxY < tMaxZ) { y += stepY; tMaxY += tDeltaY; }
            else { z += stepZ; tMaxZ += tDeltaZ; }
            t0 = t1;
        }
        if (double.IsPositiveInfinity(best)) return false;
        distance = (float)best;
        return true;
    }

    /// <summary>When the centre ray enters the box grown by the cube's half edge (0 when it starts inside).</summary>
    private static bool CubeHits(Vector3d o, double dx, double dy, double dz, double h,
        double minX, double minY, double minZ, double maxX, double maxY, double maxZ, out double t)
    {
        double tmin = 0, tmax = double.PositiveInfinity;
        t = 0;
        if (!Slab(o.x, dx, minX - h, maxX + h, ref tmin, ref tmax)) return false;
        if (!Slab(o.y, dy, minY - h, maxY + h, ref tmin, ref tmax)) return false;
        if (!Slab(o.z, dz, minZ - h, maxZ + h, ref tmin, ref tmax)) return false;
        t = tmin;
        return true;
    }

    private static bool Slab(double o, double d, double min, double max, ref double tmin, ref double tmax)
    {
        if (Math.Abs(d) < 1e-12) return o > min && o < max;
        double t1 = (min - o) / d, t2 = (max - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tmin) tmin = t1;
        if (t2 < tmax) tmax = t2;
        return tmin < tmax;
    }
}
