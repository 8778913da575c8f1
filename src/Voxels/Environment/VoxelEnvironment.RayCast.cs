using Engine;

namespace Voxels;

/// <summary>Which hits a ray cast ignores.</summary>
[Flags]
public enum ColliderTypes
{
    None = 0,
    /// <summary>Skip the player's own colliders.</summary>
    IgnorePlayer = 1,
    /// <summary>Test voxels only.</summary>
    OnlyVoxels = 2,
    /// <summary>Test physics colliders only.</summary>
    AnyButVoxels = 4,
    /// <summary>Water cells do not stop the voxel walk (the face seen through the water is hit).</summary>
    ThroughWater = 8,
}

public sealed partial class VoxelEnvironment
{
    /// <summary>Objects carrying the player's colliders (skipped with <see cref="ColliderTypes.IgnorePlayer"/>).</summary>
    public GameObject? playerGameObject;

    /// <summary>
    /// Casts a scene-space ray: walks the cells it crosses (no chunk is created) and asks the
    /// physics layer for the nearest collider; the nearer of the two wins, and a voxel hit keeps
    /// the collider it passed, if any. <paramref name="maxDistance"/> 0 means unlimited.
    /// </summary>
    public bool RayCast(Ray ray, out VoxelHitInfo hitInfo, float maxDistance = 0, int minOpacity = 0, int layerMask = -1, ColliderTypes colliderTypes = ColliderTypes.None)
    {
        var origin = ToVoxelSpace(ray.origin);
        return RayCast(origin, ray.direction, out hitInfo, maxDistance, minOpacity, layerMask, colliderTypes);
    }

    /// <summary>The same from a voxel-space origin.</summary>
    public bool RayCast(Vector3d origin, Vector3 direction, out VoxelHitInfo hitInfo, float maxDistance = 0, int minOpacity = 0, int layerMask = -1, ColliderTypes colliderTypes = ColliderTypes.None)
    {
        hitInfo = VoxelHitInfo.None;
        if (direction.LengthSquared() < 1e-12f) return false;
        direction = Vector3.Normalize(direction);
        float limit = maxDistance <= 0 ? Math.Max(64f, (visibleChunksDistance + 1) * 16f) : maxDistance;

        bool voxelHit = (colliderTypes & ColliderTypes.AnyButVoxels) == 0 && RayCastVoxel(origin, direction, limit, minOpacity, out hitInfo, (colliderTypes & ColliderTypes.ThroughWater) != 0);
        if ((colliderTypes & ColliderTypes.OnlyVoxels) == 0 && applicationIsPlaying)
        {
            float physLimit = voxelHit ? hitInfo.distance : limit;
            if (RayCastColliders(origin, direction, physLimit, layerMask, colliderTypes, out var physHit, out var item))
            {
                if (!voxelHit || physHit.distance < hitInfo.distance)
                {
                    hitInfo = VoxelHitInfo.None;
                    hitInfo.distance = physHit.distance;
                    hitInfo.scenePoint = physHit.point;
                    hitInfo.point = ToVoxelSpace(physHit.point);
                    hitInfo.normal = physHit.normal;
                    hitInfo.collider = physHit.collider;
                    hitInfo.item = item;
                    return true;
                }
            }
        }
        return voxelHit;
    }

    /// <summary>
    /// Cell walk (one step per crossed cell boundary) from a voxel-space origin. Stops at the
    /// first cell whose voxel has content and at least <paramref name="minOpacity"/>; water
    /// counts as a hit at its lowered surface.
    /// </summary>
    public bool RayCastVoxel(Vector3d origin, Vector3 direction, float maxDistance, int minOpacity, out VoxelHitInfo hit, bool throughWater = false)
    {
        hit = VoxelHitInfo.None;
        double dx = direction.X, dy = direction.Y, dz = direction.Z;
        CellWalk.Start(origin, direction, out int x, out int y, out int z, out int stepX, out int stepY, out int stepZ,
            out double tDeltaX, out double tDeltaY, out double tDeltaZ, out double tMaxX, out double tMaxY, out double tMaxZ);
        double t = 0;
        int face = -1; // axis crossed to enter the current cell: 0 x, 1 y, 2 z
        VoxelChunk? ch = null;
        ChunkCoord cc = new(int.MinValue, 0, 0);
        var defs = voxelDefinitions;
        while (t <= maxDistance)
        {
            var c = new ChunkCoord(x >> 4, y >> 4, z >> 4);
            if (c != cc) { cc = c; store.TryGet(c, out ch); }
            if (ch != null)
            {
                int idx = ((y & 15) << 8) | ((z & 15) << 4) | (x & 15);
                ref var v = ref ch.voxels[idx];
                if (v.hasContent && v.opacity >= minOpacity)
                {
                    var vd = (uint)v.typeIndex < (uint)defs.Count ? defs[v.typeIndex] : emptyVoxel;
                    if (!(throughWater && vd.isWater) && TryHitCell(vd, v, origin, dx, dy, dz, x, y, z, t, face, stepX, stepY, stepZ, maxDistance, out double ht, out Vector3 n))
                    {
                        hit.distance = (float)ht;
                        hit.point = new Vector3d(origin.x + dx * ht, origin.y + dy * ht, origin.z + dz * ht);
                        hit.scenePoint = ToSceneSpace(hit.point);
                        hit.normal = n;
                        hit.chunk = ch;
                        hit.voxelIndex = idx;
                        hit.voxelCenter = new Vector3d(x + 0.5, y + 0.5, z + 0.5);
                        hit.sceneVoxelCenter = ToSceneSpace(hit.voxelCenter);
                        hit.voxel = v;
                        hit.voxelDefinition = vd;
                        return true;
                    }
                }
            }
            if (tMaxX < tMaxY && tMaxX < tMaxZ) { x += stepX; t = tMaxX; tMaxX += tDeltaX; face = 0; }
            else if (tMaxY < tMaxZ) { y += stepY; t = tMaxY; tMaxY += tDeltaY; face = 1; }
            else { z += stepZ; t = tMaxZ; tMaxZ += tDeltaZ; face = 2; }
        }
        return false;
    }

    /// <summary>Where a ray meets a cell's shape: the cell's face for full blocks, the lowered surface for water, the box for partial voxels.</summary>
    private static bool TryHitCell(VoxelDefinition vd, Voxel v, Vector3d o, double dx, double dy, double dz, int x, int y, int z, double tEnter, int face,
        int stepX, int stepY, int stepZ, float maxDistance, out double t, out Vector3 normal)
    {
        Vector3 min, size;
        if (vd.isWater)
        {
            min = Vector3.Zero;
            size = new Vector3(1, Math.Clamp(v.waterLevel, 1, 15) / 15f, 1);
        }
        else if (vd.renderType == RenderType.Opaque || vd.renderType == RenderType.Cutout || vd.renderType == RenderType.Transparent || vd.isCross)
        {
            t = tEnter;
            normal = face switch
            {
                0 => new Vector3(-stepX, 0, 0),
                1 => new Vector3(0, -stepY, 0),
                2 => new Vector3(0, 0, -stepZ),
                _ => Vector3.Zero,
            };
            if (face < 0) normal = new Vector3((float)-dx, (float)-dy, (float)-dz);
            return true;
        }
        else GetCollisionBox(vd, v.rotation, out min, out size);
        // Slab test against the box inside the cell.
        double tmin = 0, tmax = double.PositiveInfinity;
        int axis = -1;
        Span<double> os = [o.x - x, o.y - y, o.z - z];
        Span<double> ds = [dx, dy, dz];
        Span<float> mins = [min.X, min.Y, min.Z];
        Span<float> maxs = [min.X + size.X, min.Y + size.Y, min.Z + size.Z];
        for (int a = 0; a < 3; a++)
        {
            if (Math.Abs(ds[a]) < 1e-12)
            {
                if (os[a] < mins[a] || os[a] > maxs[a]) { t = 0; normal = default; return false; }
                continue;
            }
            double t1 = (mins[a] - os[a]) / ds[a], t2 = (maxs[a] - os[a]) / ds[a];
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) { tmin = t1; axis = a; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) { t = 0; normal = default; return false; }
        }
        t = tmin;
        if (t > maxDistance) { normal = default; return false; }
        normal = axis switch
        {
            0 => new Vector3(dx > 0 ? -1 : 1, 0, 0),
            1 => new Vector3(0, dy > 0 ? -1 : 1, 0),
            2 => new Vector3(0, 0, dz > 0 ? -1 : 1),
            _ => new Vector3((float)-dx, (float)-dy, (float)-dz),
        };
        return true;
    }
}
