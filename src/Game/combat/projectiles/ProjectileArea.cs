using Engine;
using Vesk.Controller;
using Voxels;

namespace Vesk.Item
{
    /// <summary>The area blows shared by rockets, balls, boomerangs and stones.</summary>
    internal static class ProjectileArea
    {
        /// <summary>A crater without particles, sound, cracks or regrowth.</summary>
        public static void Crater(Vector3 scenePos, int damage, float radius)
        {
            var env = VoxelEnvironment.instance;
            if (env == null)
                return;
            env.VoxelDamage(env.ToVoxelSpace(scenePos), damage, radius, true, false, false, false, false);
        }

        /// <summary>Every receiver collider within the radius, hit at its nearest point, effect on.</summary>
        public static void Damage(Vector3 pos, float radius, int damage, GameObject? sender, float forceShakeCam)
        {
            var cols = QueryScratch.RentColliders();
            int n = Physics.OverlapSphereNonAlloc(pos, radius, cols);
            for (int i = 0; i < n; i++)
            {
                var c = cols[i];
                if (c == null) continue;
                var dr = c.gameObject.GetComponent<DamageReceiver>();
                if (dr == null) continue;
                var p = c.ClosestPointOnBounds(pos);
                dr.AddDamage(new InforDamageRecieve(sender, damage, p, pos - p, forceShakeCam), true);
            }
            QueryScratch.Return(cols, n);
        }
    }
}
