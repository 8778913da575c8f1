using Engine;
using Vesk.Utils;

namespace pg58.VoxelDecoration
{
    /// <summary>The search rays decorations cast to their neighbours: decoration colliders only, nearest first.</summary>
    internal static class DecorationRays
    {
        private static readonly RaycastHit[] s_hits = new RaycastHit[16];
        private static int s_mask;

        /// <summary>The four directions a fence looks in, in this order: forward, back, left, right.</summary>
        public static readonly Vector3[] Directions =
        {
            new(0f, 0f, 1f), new(0f, 0f, -1f), new(-1f, 0f, 0f), new(1f, 0f, 0f),
        };

        private static int Mask
        {
            get
            {
                if (s_mask == 0)
                {
                    int layer = Layers.NameToLayer(VoxelObject.VOXEL_PREFAB);
                    s_mask = layer >= 0 ? 1 << layer : ~0;
                }
                return s_mask;
            }
        }

        /// <summary>The nearest fence hit from <paramref name="from"/> along <paramref name="direction"/> other than <paramref name="self"/>.</summary>
        public static ConnectVoxelFence? NearestFence(Vector3 from, Vector3 direction, float distance, ConnectVoxelFence self, out Vector3 point)
        {
            point = default;
            int n = Physics.RaycastNonAlloc(new Ray(from, direction), s_hits, distance, Mask, QueryTriggerInteraction.Ignore);
            for (int i = 0; i < n; i++)
            {
                var c = s_hits[i].collider;
                var fence = c != null ? c.GetComponentInParent<ConnectVoxelFence>() : null;
                if (fence == null || ReferenceEquals(fence, self))
                    continue;
                point = s_hits[i].point;
                return fence;
            }
            return null;
        }

        /// <summary>Forgets the cached mask (the layers were defined again).</summary>
        public static void Reset() => s_mask = 0;
    }
}
