using Engine;
using Vesk.Controller;
using Voxels;

namespace Vesk.Item
{
    /// <summary>
    /// A burning block: at its tick it damages its block and hurts and sets alight whatever
    /// stands in the fire; the service moves it down when its block goes and puts it out when
    /// its time is up. Known by the chunk and index of the block first set alight.
    /// </summary>
    public sealed class BurnVoxel : Behaviour
    {
        public int damage;
        public VoxelChunk? chunk;
        public int voxelIndex;
        public float timeBurn = 5f;
        public float currentTimeBurn;
        public float timeDamage = 0.2f;
        public float currentTimeDamage;
        public AddDameOverTimeForFire? adotff;
        public VoxelEnvironment? env;
        public VfxControl.TypeEffect typeEffect = VfxControl.TypeEffect.Fire;
        public Action<BurnVoxel>? OverTimeBurn;
        public Action<BurnVoxel>? CheckVoxelAfterDamage;
        public bool isBurn;
        /// <summary>Who set the block alight (a weapon's holder or thrower), or none.</summary>
        public GameObject? lighter;

        public void Init(VoxelChunk? chunk, int voxelIndex, int damage, float timeBurn, float timeDamage)
        {
            this.chunk = chunk;
            this.voxelIndex = voxelIndex;
            this.damage = damage;
            this.timeBurn = timeBurn;
            this.timeDamage = timeDamage;
            env = VoxelEnvironment.instance;
            currentTimeDamage = 0f;
            isBurn = true;
            currentTimeBurn = timeBurn;
        }

        public void ResetTimeBurn() => currentTimeBurn = timeBurn;

        protected override void FixedUpdate()
        {
            if (!isBurn)
                return;
            if (currentTimeBurn <= 0f)
            {
                OverTimeBurn?.Invoke(this);
                return;
            }
            currentTimeBurn -= Time.fixedDeltaTime;
            DamageBurnVoxel();
            CheckVoxelAfterDamage?.Invoke(this);
        }

        public void DamageBurnVoxel()
        {
            if (currentTimeDamage < timeDamage)
            {
                currentTimeDamage += Time.fixedDeltaTime;
                return;
            }
            if (env != null)
                env.VoxelDamage(env.ToVoxelSpace(transform.position), damage);
            currentTimeDamage = 0f;
            DamageObject();
        }

        /// <summary>Hurts and sets alight every receiver in the metre above the fire.</summary>
        public void DamageObject()
        {
            var hits = QueryScratch.RentColliders();
            int n = Sweeps.BoxUp(transform.position, 0.5f, 1f, hits);
            for (int i = 0; i < n; i++)
            {
                var c = hits[i];
                if (c == null) continue;
                var dr = c.gameObject.GetComponent<DamageReceiver>();
                if (dr == null) continue;
                // A fire from townspeople fighting each other spares the player, as their shots do.
                if (lighter != null && dr.GetComponentInParent<ThirdPersonController>() is { } player && player.IsStrayTownspersonHit(lighter)) continue;
                var t = dr.transform;
                dr.AddDamage(new InforDamageRecieve(gameObject, damage, t.position + new Vector3(0f, 0.5f, 0f), t.up, 0f), false);
                adotff?.AddDamageOverTime(null, dr, typeEffect);
            }
            QueryScratch.Return(hits, n);
        }
    }
}
