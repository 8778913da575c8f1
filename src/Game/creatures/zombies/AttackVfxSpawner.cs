using Engine;

namespace Vesk.NPC
{
    /// <summary>Shows a hit effect on the attack and skill hit frames of a zombie or boss, facing away from its target.</summary>
    public class AttackVfxSpawner : Behaviour
    {
        public ZombieController? owner;
        public Template? effectTemplate;
        public Transform? spawnOrigin;
        public bool faceCurrentTarget = true;
        public Vector3 localPositionOffset = new(0f, 1f, 1f);
        public Vector3 localEulerOffset;
        public float destroyAfter = 3f;
        public float minSpawnInterval = 0.15f;
        public float nextSpawnTime;

        protected override void Awake()
        {
            if (owner == null) owner = GetComponentInParent<ZombieController>();
        }

        public void AnimAttackHitFrame() => PlayVfx();

        public void AnimSkillHitFrame() => PlayVfx();

        public void PlayVfx()
        {
            if (!isActiveAndEnabled || effectTemplate == null || Time.time < nextSpawnTime) return;
            nextSpawnTime = Time.time + minSpawnInterval;
            var origin = spawnOrigin != null ? spawnOrigin : transform;
            var f = origin.forward;
            var facingDir = new Vector3(f.X, 0f, f.Z);
            if (faceCurrentTarget && owner != null && owner.currentTarget != null)
            {
                var d = origin.position - owner.currentTarget.position;
                d.Y = 0f;
                if (d.LengthSquared() > 0.0001f) facingDir = d;
            }
            if (facingDir.LengthSquared() <= 0.0001f) facingDir = Vector3.UnitZ;
            var facing = Quat.LookRotation(Vector3.Normalize(facingDir), Vector3.UnitY);
            var rot = facing * Quat.Euler(localEulerOffset);
            // The effect keeps its template's own tilt and roll and takes only the yaw of the facing.
            // Every swing shows one: it comes from the effect's pool and goes back there.
            var go = effectTemplate.Spawn(origin.position + Vector3.Transform(localPositionOffset, facing), Quaternion.Identity);
            var own = go.transform.eulerAngles;
            var yaw = Quat.ToEuler(rot).Y;
            go.transform.eulerAngles = new Vector3(own.X, yaw, own.Z);
            if (destroyAfter > 0f) Template.Release(go, destroyAfter);
        }
    }
}
