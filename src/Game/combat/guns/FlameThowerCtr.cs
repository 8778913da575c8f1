/*
 * Replaces the projectile step of GunCtr with direct casts: the inherited fire timer calls
 * Shooting, which runs BurnVoxel and BurnBodies and then restarts the delay without touching
 * countBullet. Both start at Muzzle and reach dis units ahead. BurnBodies sends what it finds
 * through Burn, which deals the direct damage and adds the lasting fire. The flame effect and the
 * sound depend only on SetIsUse, not on single burns.
 */
using Engine;
using Vesk.Controller;
using Voxels;

namespace Vesk.Item
{
    /// <summary>
    /// Fires no projectiles: while held it sets the first block ahead alight and burns every
    /// receiver in front of it. Its set-up only stops the flame, so the instance keeps the id
    /// its template holds and its bullets come from the start step's reload.
    /// </summary>
    public class FlameThowerCtr : GunCtr
    {
        public float sizeBox = 1f;
        public float dis = 5f;
        public AddDameOverTimeForFire? adotff;

        public override void Init()
        {
            if (vfx != null)
                vfx.Stop();
        }

        public override void SetIsUse(bool isUse)
        {
            base.SetIsUse(isUse);
            if (isUse)
            {
                vfx?.Play();
                GameAudio.SFX(SoundChannel, itemSound, 1f, true);
            }
            else
            {
                vfx?.Stop();
                GameAudio.instance?.StopSoundFX(SoundChannel);
            }
            // Runs on press and on release alike, so OnShooting is raised at both; Shooting itself
            // does not raise it.
            PlayAnimShoot();
        }

        public override void Shooting()
        {
            BurnVoxel();
            BurnBodies();
            currentTimeFire = delayFire;
        }

        private Vector3 Muzzle => head != null ? head.position : transform.position;

        private void BurnVoxel()
        {
            var env = VoxelEnvironment.instance;
            if (env == null)
                return;
            var forward = Vector3.Normalize(transform.forward);
            if (!env.RayCast(new Ray(Muzzle, forward), out var hit, dis, 0, -1, ColliderTypes.IgnorePlayer) || !hit.hasVoxel)
                return;
            env.VoxelDamage(hit, dame, true, false);
            // The damage above is already dealt, so a block that building may replace is hurt but
            // never set alight.
            if (hit.voxelDefinition != null && hit.voxelDefinition.canReplaceBuilding)
                return;
            HolderObjectBurnCtr.Instance?.SpawnBurnVoxel(hit.sceneVoxelCenter, VfxControl.TypeEffect.Fire, gameObject);
        }

        private void BurnBodies()
        {
            var forward = transform.forward;
            // sizeBox is the full edge, so 1 gives half extents of 0.5. The box keeps to the world
            // axes however the gun is turned.
            var half = new Vector3(sizeBox * 0.5f);
            var hits = QueryScratch.RentHits();
            int n = Physics.BoxCastNonAlloc(Muzzle, half, forward, hits, Quaternion.Identity, dis);
            for (int i = 0; i < n; i++)
            {
                var t = hits[i].transform;
                if (t != null)
                    Burn(t.GetComponent<DamageReceiver>(), hits[i].point, forward);
            }
            // A cast skips what it starts inside: a creature at the very muzzle burns too.
            var inside = QueryScratch.RentColliders();
            int m = Physics.OverlapBoxNonAlloc(Muzzle, half, Quaternion.Identity, inside, Physics.DefaultRaycastLayers);
            for (int i = 0; i < m; i++)
            {
                var c = inside[i];
                // Skips colliders the cast has already reported, which would otherwise burn twice
                // in one step.
                if (c == null || WasCast(hits, n, c)) continue;
                var b = c.attachedRigidbody;
                var owner = b != null ? b.gameObject : c.gameObject;
                // An overlap gives no hit point, so the point of the collider's bounds nearest the
                // muzzle stands in for it.
                Burn(owner.GetComponent<DamageReceiver>(), c.ClosestPointOnBounds(Muzzle), forward);
            }
            // The cast's hits are held until now because WasCast reads them throughout the overlap
            // loop.
            QueryScratch.Return(inside, m);
            QueryScratch.Return(hits, n);
        }

        private static bool WasCast(RaycastHit[] hits, int n, Collider c)
        {
            // Looks at the first n entries only, as the rest of the rented buffer is not part of
            // this cast.
            for (int i = 0; i < n; i++)
                if (ReferenceEquals(hits[i].collider, c))
                    return true;
            return false;
        }

        private void Burn(DamageReceiver? dr, Vector3 point, Vector3 forward)
        {
            if (dr == null)
                return;
            dr.AddDamage(new InforDamageRecieve(user, dame, point, -forward, 0f), false);
            if (dr.gameObject != user)
                adotff?.AddDamageOverTime(user, dr, VfxControl.TypeEffect.Fire);
        }
    }
}
