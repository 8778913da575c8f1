/*
 * Spreads acid where an explosive charge would blast. Explode runs once per bug: it gathers the
 * voxels in the radius, spawns a burn on those with an open side, then starts damage over time on
 * the receivers found by a physics overlap. The bug destroys itself at the end.
 */
using Engine;
using Vesk.Controller;
using Voxels;

namespace Vesk.Item
{
    /// <summary>A walking acid charge: its burst sets exposed blocks and every receiver around it on acid; no blast.</summary>
    public class AcidBug : MonkeyBombHandle
    {
        /// <summary>
        /// When null, blocks still burn but no receiver gets damage over time.
        /// </summary>
        public AddDameOverTimeForFire? adotff;
        private static readonly List<VoxelIndex> s_voxels = new();

        public override void Explode()
        {
            if (!canActionInUpdate)
                return;
            // Cleared before any work, so a repeated call stops at the check above.
            canActionInUpdate = false;
            var pos = transform.position;
            VfxControl.api?.SpawnVfx(VfxControl.TypeEffect.AcidExplosion, pos, Quaternion.Identity);
            var env = VoxelEnvironment.instance;
            var burns = HolderObjectBurnCtr.Instance;
            if (env != null)
            {
                env.GetVoxelsWithinRadius(env.ToVoxelSpace(pos), radius, s_voxels, 0, true);
                foreach (var v in s_voxels)
                {
                    var at = env.ToSceneSpace(v.position);
                    if (burns != null && HasFreeFace(env, at))
                        burns.SpawnBurnVoxel(at, v.chunk, v.voxelIndex, VfxControl.TypeEffect.AcidBurn);
                }
                // The list is static and shared by every bug, so it is emptied after use.
                s_voxels.Clear();
            }
            var cols = QueryScratch.RentColliders();
            int n = Physics.OverlapSphereNonAlloc(pos, radius, cols, applyDamage);
            for (int i = 0; i < n; i++)
            {
                // Looks only on the collider's own object, not its parents.
                var dr = cols[i] != null ? cols[i].gameObject.GetComponent<DamageReceiver>() : null;
                if (dr != null)
                    adotff?.AddDamageOverTime(user, dr, VfxControl.TypeEffect.AcidBurn);
            }
            QueryScratch.Return(cols, n);
            Destroy(gameObject);
        }

        private static readonly Vector3[] s_faces =
        {
            new(0, 1, 0), new(0, -1, 0), new(-1, 0, 0), new(1, 0, 0), new(0, 0, 1), new(0, 0, -1),
        };

        /// <summary>
        /// A block with six solid neighbours returns false and gets no burn; an uncovered top
        /// returns true at the first offset.
        /// </summary>
        private static bool HasFreeFace(VoxelEnvironment env, Vector3 at)
        {
            foreach (var f in s_faces)
                if (!SolidBlocks.IsSolid(env, at + f))
                    return true;
            return false;
        }
    }
}
