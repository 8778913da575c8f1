using Engine;
using Voxels;

namespace pg58.VoxelDecoration
{
    /// <summary>
    /// How decorations find their neighbours: the object standing for the voxel a block away in a
    /// direction (what a ray from the cell floor over one block would meet), looked up in the voxel
    /// world rather than cast through physics, so joining costs the same however crowded the scene.
    /// </summary>
    internal static class DecorationRays
    {
        /// <summary>The four directions a fence looks in, in this order: forward, back, left, right.</summary>
        public static readonly Vector3[] Directions =
        {
            new(0f, 0f, 1f), new(0f, 0f, -1f), new(-1f, 0f, 0f), new(1f, 0f, 0f),
        };

        /// <summary>The fence standing <paramref name="distance"/> along <paramref name="direction"/> from <paramref name="self"/>'s cell, if any.</summary>
        public static ConnectVoxelFence? NearestFence(Vector3 from, Vector3 direction, float distance, ConnectVoxelFence self, out Vector3 point)
        {
            point = default;
            var env = VoxelEnvironment.instance;
            if (env == null)
                return null;
            // The object stands on its cell's floor; the cell is the one just above.
            var vp = env.ToVoxelSpace(from);
            VoxelEnvironment.GetCell(new Vector3d(vp.x, vp.y + 0.5, vp.z), out int x, out int y, out int z);
            int steps = Math.Max(1, (int)MathF.Round(distance));
            x += (int)direction.X * steps;
            z += (int)direction.Z * steps;
            if (!env.GetVoxelIndex(x, y, z, out var chunk, out int index))
                return null;
            var go = env.GetVoxelObject(chunk!, index);
            var fence = go != null ? go.GetComponentInChildren<ConnectVoxelFence>() : null;
            if (fence == null || ReferenceEquals(fence, self) || fence.IsGone)
                return null;
            point = fence.transform.position;
            return fence;
        }
    }
}
