using Engine;
using Vesk.Controller;
using Vesk.Utils;
using Voxels;

namespace Vesk.Item
{
    /// <summary>
    /// Base of the hand weapons. The holder's attack animation opens and closes numbered damage
    /// windows; inside one the weapon's own trigger hurts the first receiver it touches and the
    /// blade rays damage the first block they meet.
    /// </summary>
    public partial class MeleeCtr : ItemCtr
    {
        /// <summary>One blade segment, ray-cast for block hits.</summary>
        public struct InforMeleeAttack
        {
            public Transform? startPos;
            public Transform? endPos;

            public InforMeleeAttack(Transform? startPos, Transform? endPos)
            {
                this.startPos = startPos;
                this.endPos = endPos;
            }
        }

        /// <summary>Layers the gauntlet's fist tests before it craters (gauntlet only).</summary>
        public int mask;
        public int dame = 1;
        public GameObject? vfx;
        public Template? effectAfterAttackPrefab;
        /// <summary>Attack speed factor; the holder sets its animator's "AttackSpeed" to 1.5 x this.</summary>
        public float speedAttack = 0.5f;
        public List<InforMeleeAttack> infers = new();
        /// <summary>The damage window number this weapon answers to.</summary>
        public int indexItem;
        public VoxelEnvironment? env;
        public bool attackSuccess;
        public bool attacking;
        public bool isSpawnedAfterAttack;

        public override void Init()
        {
            base.Init();
            if (vfx != null)
                vfx.SetActive(false);
            env = VoxelEnvironment.instance;
        }

        public override void SetIsUse(bool isUse)
        {
            this.isUse = isUse;
            if (isUse)
            {
                if (attacking)
                    return;
                attackSuccess = false;
                if (vfx != null)
                    vfx.SetActive(true);
            }
            else
            {
                EndSendDamage(indexItem);
                if (vfx != null)
                    vfx.SetActive(false);
            }
        }

        public override void ResetUseItem()
        {
            isUse = false;
            attacking = false;
        }

        // 8. the per-frame step
        protected override void Update() => StepMelee();

        protected void StepMelee()
        {
            if (isUse && attacking)
                Attacking();
        }

        // 9. the block rays of the window
        public virtual void Attacking()
        {
            foreach (var seg in infers)
                AttackInPos(seg.startPos, seg.endPos);
        }

        /// <summary>One blade ray; the first block hit ends the block rays of this window.</summary>
        public void AttackInPos(Transform? start, Transform? end)
        {
            if (attackSuccess || start == null || end == null)
                return;
            env ??= VoxelEnvironment.instance;
            if (env == null)
                return;
            var from = start.position;
            var to = end.position - from;
            float len = to.Length();
            if (len <= 1e-5f)
                return;
            int voxelMask = LayerMask.GetMask(LayerItem.LAYER_VOXEL);
            if (!env.RayCast(new Ray(from, to / len), out var hit, len, 0, voxelMask, ColliderTypes.IgnorePlayer) || !hit.hasVoxel)
                return;
            VfxControl.api?.SpawnVfx(VfxControl.TypeEffect.MeleeImpact, hit.scenePoint, Vector3.Zero);
            env.VoxelDamage(hit, dame, true, true);
            attackSuccess = true;
            SpawnEffectAfterAttack(hit.sceneVoxelCenter);
        }

        // 10.
        public virtual void EndSendDamage(int indexMelee)
        {
            if (indexMelee != indexItem)
                return;
            attacking = false;
            attackSuccess = true;
            if (colliderDetect != null)
                colliderDetect.enabled = false;
        }

        // 11.
        public virtual void StartSendDamage(int indexMelee)
        {
            if (!isUse || indexMelee != indexItem)
                return;
            actionStartHandle?.Invoke();
            isSpawnedAfterAttack = false;
            attackSuccess = false;
            attacking = true;
            if (colliderDetect != null)
                colliderDetect.enabled = true;
        }

        // 12. The attack animation has ended.
        public virtual void EventWhenDoneAnimAttack() { }

        // 13. Extra effect on a creature that was hit.
        public virtual void SetEffect(DamageReceiver dr) { }

        /// <summary>The creature hit: the first receiver the live trigger touches in a window.</summary>
        protected override void OnTriggerEnter(Collider other)
        {
            if (!equiped || other == null || other.gameObject == user)
                return;
            if (colliderDetect == null || !colliderDetect.enabled)
                return;
            var dr = other.gameObject.GetComponent<DamageReceiver>();
            if (dr == null)
                return;
            var p = other.ClosestPointOnBounds(transform.position);
            if (dr.Deliver(user, dame, p, -transform.forward, forceShakeCam))
                SetEffect(dr);
            VfxControl.api?.SpawnVfx(VfxControl.TypeEffect.MeleeImpact, p, Vector3.Zero);
            SpawnEffectAfterAttack(p);
            colliderDetect.enabled = false;
        }

        /// <summary>The window's one after-attack effect (the lightning).</summary>
        public void SpawnEffectAfterAttack(Vector3 pos)
        {
            if (effectAfterAttackPrefab == null || isSpawnedAfterAttack)
                return;
            isSpawnedAfterAttack = true;
            var go = effectAfterAttackPrefab.Instantiate(pos, Quaternion.Identity);
            var after = go.GetComponent<AfterItemAttack>();
            if (after == null)
            {
                Destroy(go);
                isSpawnedAfterAttack = false;
                return;
            }
            after.Handle(user, pos);
        }
    }
}
