/*
 * Runs a bubble swarm on two countdowns, replacing the base Update and with it the range and path
 * checks. Once timeFire drops below zero, TryLaunch runs every frame until FindTarget returns a
 * receiver; then each live particle becomes a projectile and the swarm is removed. If timeAlive
 * runs out first, DestroyGameObject bursts the bubbles instead. LiveParticles refills the shared
 * particles buffer, and the loops after it read that buffer.
 */
using Engine;
using Vesk.Controller;

namespace Vesk.Item
{
    /// <summary>
    /// A swarm of bubbles that, after <see cref="timeFire"/>, each launch a projectile at the
    /// receiver nearest the swarm; with none in reach they burst after <see cref="timeAlive"/>.
    /// </summary>
    public class BubblerBullet : BulletCtr
    {
        public ParticleSystem? ps;
        public Template? bulletPrefab;
        public AudioClip? breakAudio;
        public float timeFire = 2f;
        public float timeAlive = 10f;
        public float radiusFindTarget = 20f;
        public Particle[] particles = Array.Empty<Particle>();
        public int numberParticle = 7;
        public float mass = 0.1f;
        public float speed = 20f;
        public float maxdis = 20f;
        public bool canAction = true;

        public override void Init(int dame, float speed, float maxDis, float mass, float forceShakeCam, Vector3 startPos, GameObject? shooter)
        {
            // GetForce returns zero here, and the base refuses so small an impulse, so this call
            // stores the shot's data without pushing the swarm.
            base.Init(dame, speed, maxDis, mass, forceShakeCam, startPos, shooter);
            // Kept because TryLaunch passes these values on to each launched projectile.
            this.mass = mass;
            this.speed = speed;
            maxdis = maxDis;
            if (ps != null)
            {
                ps.emission.SetBursts(new[] { new Burst(0f, numberParticle) });
                // Sized to the effect's particle limit, with at least one slot, so GetParticles
                // has room for the live ones.
                particles = new Particle[Math.Max(1, ps.main.maxParticles)];
                ps.Play();
            }
            canAction = true;
        }

        /// <summary>No launch impulse: the bubbles drift with their effect.</summary>
        public override Vector3 GetForce(float speed, float maxDis, float mass) => Vector3.Zero;

        protected override void Update()
        {
            float dt = Time.deltaTime;
            // With the default times the swarm looks for a target from about 2 s until about 10 s
            // after it starts counting.
            if (timeFire < 0f && timeAlive > 0f && canAction)
                TryLaunch();
            if (timeAlive < 0f)
            {
                DestroyGameObject();
                return;
            }
            timeAlive -= dt;
            timeFire -= dt;
        }

        /// <summary>
        /// Returns how many leading entries of particles are valid; entries past that count may be
        /// stale. A count above zero also proves that ps is set, which the callers rely on.
        /// </summary>
        private int LiveParticles() => ps == null ? 0 : ps.GetParticles(particles);

        private void TryLaunch()
        {
            int n = LiveParticles();
            if (n == 0)
                return;
            var centre = Vector3.Zero;
            for (int i = 0; i < n; i++)
                centre += ps!.ToWorld(particles[i]);
            // The average world position of the live bubbles is the centre of the search, since
            // the bubbles drift away from this transform.
            centre /= n;
            var target = FindTarget(centre);
            if (target == null)
                return;
            // Cleared before launching so that no later frame can fire the same swarm again.
            canAction = false;
            // Aims 0.25 above the target's pivot.
            var aim = target.transform.position + new Vector3(0f, 0.25f, 0f);
            for (int i = 0; i < n; i++)
            {
                var p = ps!.ToWorld(particles[i]);
                if (bulletPrefab == null) break;
                var dir = aim - p;
                var go = bulletPrefab.Instantiate(p, dir.LengthSquared() > 1e-12f ? Quat.LookRotation(dir) : Quaternion.Identity);
                go.GetComponent<BulletCtr>()?.Init(damage, speed, maxdis, mass, forceShakeCam, p, shooter);
            }
            ps!.Stop();
            ps.Clear();
            // Calls the base version on purpose: the override would play the burst effects and
            // sound for bubbles that have just been launched.
            base.DestroyGameObject();
        }

        private DamageReceiver? FindTarget(Vector3 centre)
        {
            DamageReceiver? best = null;
            // Starts far above the default search radius of 20, so the first receiver found
            // normally becomes the best one. Distance is taken to the pivot, not to the collider's
            // surface.
            float bestDistance = 1000f;
            var cols = QueryScratch.RentColliders();
            int n = Physics.OverlapSphereNonAlloc(centre, radiusFindTarget, cols, layerRecieverDamage);
            for (int i = 0; i < n; i++)
            {
                var c = cols[i];
                if (c == null || (shooter != null && c.gameObject == shooter)) continue;
                var dr = c.gameObject.GetComponent<DamageReceiver>();
                if (dr == null) continue;
                float d = Vector3.Distance(centre, c.transform.position);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = dr;
                }
            }
            QueryScratch.Return(cols, n);
            return best;
        }

        /// <summary>Lifetime over: every live bubble bursts.</summary>
        public override void DestroyGameObject()
        {
            // Must be read before Stop and Clear, which remove the bubbles whose positions the
            // burst effects need.
            int n = LiveParticles();
            for (int i = 0; i < n; i++)
                VfxControl.api?.SpawnVfx(VfxControl.TypeEffect.SupEmitBubbler, ps!.ToWorld(particles[i]), Quaternion.Identity);
            GameAudio.SFX("bulletBubble", breakAudio, 0.8f, false);
            ps?.Stop();
            ps?.Clear();
            base.DestroyGameObject();
        }
    }
}
