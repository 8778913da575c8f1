/*
 * Flies as a physics body and resolves its hit in OnTriggerEnter, leaving the inherited Update
 * only the range check. A contact first moves the shot back to the surface it crossed, then either
 * burns the blocks around that spot or damages a receiver, and both outcomes destroy the shot.
 */
using Engine;
using Vesk.Controller;
using Vesk.Utils;
using Voxels;

namespace Vesk.Item
{
    /// <summary>An acid shot: arcs under gravity and acts only by contact; blocks catch acid, creatures an acid burn.</summary>
    public class AcidGunBullet : BulletCtr
    {
        public float scaleForceY = 0.25f;
        public AudioClip? audioImpact;
        public AddDameOverTimeForFire? adotff;

        /// <summary>
        /// Scratch list shared by all acid shots to avoid an allocation per hit; BurnAround empties
        /// it after use, so nothing may keep a reference to it.
        /// </summary>
        private static readonly List<VoxelIndex> s_voxels = new();

        public override void Init(int dame, float speed, float maxDis, float mass, float forceShakeCam, Vector3 startPos, GameObject? shooter)
        {
            base.Init(dame, speed, maxDis, mass, forceShakeCam, startPos, shooter);
            if (rb == null)
                return;
            rb.useGravity = true;
            // This lift comes on top of the launch impulse from the base Init. With scaleForceY at
            // 0.25 it lies between 0 and 0.25, so equal shots arc slightly differently.
            rb.AddForce(new Vector3(0f, RandomForceY(), 0f), ForceMode.Impulse);
        }

        public float RandomForceY() => Rand.Range(0f, 1f) * scaleForceY;

        public override bool CheckContact() => false;

        protected override void OnTriggerEnter(Collider other)
        {
            // DestroyGameObject clears canMove, so a second contact arriving before the object is
            // gone does nothing.
            if (!canMove || other == null)
                return;
            var go = other.gameObject;
            if (shooter != null && go == shooter)
                return;
            // Must come before BurnAround and the effects, which read transform.position; a fast
            // shot would otherwise burn blocks beyond the surface it hit.
            transform.position = ImpactPoint(other);
            if (go.layer == Layers.NameToLayer(LayerItem.LAYER_VOXEL))
            {
                BurnAround();
                VfxControl.api?.SpawnVfx(VfxControl.TypeEffect.AcidImpact, transform.position, Vector3.Zero);
                DestroyGameObject();
                return;
            }
            var dr = go.GetComponent<DamageReceiver>();
            if (dr == null)
                return;
            // The burn over time is added only if Deliver reports true, while the sound, the
            // effect and the end of the shot follow either way.
            if (dr.Deliver(shooter, damage, other.transform.position, -ray.direction, forceShakeCam))
                adotff?.AddDamageOverTime(shooter, dr, VfxControl.TypeEffect.AcidBurn);
            GameAudio.instance?.PlaySFX("AcidImpact", audioImpact, 0.7f, false, false);
            VfxControl.api?.SpawnVfx(VfxControl.TypeEffect.AcidImpact, transform.position, Vector3.Zero);
            DestroyGameObject();
        }

        private void BurnAround()
        {
            var env = VoxelEnvironment.instance;
            var burns = HolderObjectBurnCtr.Instance;
            if (env == null || burns == null)
                return;
            env.GetVoxelsWithinRadius(env.ToVoxelSpace(transform.position), 1f, s_voxels, 0, true);
            foreach (var v in s_voxels)
                burns.SpawnBurnVoxel(env.ToSceneSpace(v.position), v.chunk, v.voxelIndex, VfxControl.TypeEffect.AcidBurn);
            s_voxels.Clear();
        }
    }
}
