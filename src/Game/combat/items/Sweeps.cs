using Engine;

namespace Vesk.Item
{
    /// <summary>
    /// Volume questions the weapons ask. Casts skip what they start inside, so where a rule
    /// means "everything the moving box covers" the covered volume is asked for directly.
    /// </summary>
    internal static class Sweeps
    {
        /// <summary>Colliders in the volume an unturned cube of half size <paramref name="half"/> covers moving <paramref name="distance"/> straight up.</summary>
        public static int BoxUp(Vector3 center, float half, float distance, Collider[] results, int layerMask = Physics.AllLayers)
        {
            var mid = center + new Vector3(0f, distance * 0.5f, 0f);
            var extents = new Vector3(half, half + distance * 0.5f, half);
            return Physics.OverlapBoxNonAlloc(mid, extents, Quaternion.Identity, results, layerMask);
        }
    }
}
