/*
 * Launches a ball with gravity and an upward kick, then keeps it bouncing until a countdown runs
 * out. Init stores the launch vector in force, and the trigger handler reflects that stored vector
 * rather than the body's real velocity. The result goes to both force and the body, so each bounce
 * builds on the one before. CheckContact only turns the ball and reports no hit, while CheckOutDis
 * puts the countdown in place of a distance limit.
 */
using Engine;
using Vesk.Controller;

namespace Vesk.Item
{
    /// <summary>
    /// The bouncing ball: lives <see cref="timeAlive"/> seconds; every contact reflects the stored
    /// launch vector (times <see cref="scaleForceAdd"/>), craters and hurts around it.
    /// </summary>
    public class MeoBullet : BulletCtr
    {
        public Vector3 force;
        public AudioClip? clip;
        public float timeAlive = 5f;
        public float currentTimeAlive;
        public int radius = 2;
        public float forceY = 5f;
        public float scaleForceAdd = 0.9f;

        public override void Init(int dame, float speed, float maxDis, float mass, float forceShakeCam, Vector3 startPos, GameObject? shooter)
        {
            base.Init(dame, speed, maxDis, mass, forceShakeCam, startPos, shooter);
            force = GetForce(10f * speed, maxDis, mass);
            // Every bounce is computed from the last force, so a NaN or infinity let in here would
            // persist through them all.
            if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
                force = Vector3.Zero;
            currentTimeAlive = timeAlive;
            if (rb == null)
                return;
            rb.useGravity = true;
            rb.AddForce(new Vector3(0f, forceY, 0f), ForceMode.Impulse);
        }

        public override bool CheckContact()
        {
            if (rb != null && rb.velocity != Vector3.Zero)
                transform.rotation = Quat.LookRotation(rb.velocity);
            return false;
        }

        public override void HandleContact() { }

        public override bool CheckOutDis()
        {
            // Each call takes off a frame's time, so a second call per frame would halve the life.
            currentTimeAlive -= Time.deltaTime;
            return currentTimeAlive <= 0f;
        }

        protected override void OnTriggerEnter(Collider other)
        {
            if (!canMove || other == null || !ExplosiveHandle.LayerIn(other.gameObject.layer, layerRecieverDamage))
                return;
            var pos = ImpactPoint(other);
            transform.position = pos;
            SetRay(pos, transform.forward);
            // Up is the fallback: when the 2-unit ray misses, the ball bounces as if off a floor.
            var normal = Vector3.UnitY;
            var hits = QueryScratch.RentHits();
            int n = Physics.RaycastNonAlloc(ray, hits, 2f, layerRecieverDamage);
            if (n > 0)
                normal = hits[0].normal;
            QueryScratch.Return(hits, n);

            SpawnEffectContact(normal);
            // Worked example: (10, -4, 0) on a floor mirrors to (10, 4, 0), and 0.9 makes it (9,
            // 3.6, 0).
            force = scaleForceAdd * ComputeBounceVelocity(force, normal, 1f);
            if (rb != null)
                rb.velocity = force;
            GameAudio.instance?.PlaySFX("MeoBullet", clip, 0.7f, false, false);
            SetStart(force);
            ProjectileArea.Crater(pos, damage, radius);
            ProjectileArea.Damage(pos, radius, damage, shooter, forceShakeCam);
        }

        public static Vector3 ComputeBounceVelocity(Vector3 velocityIn, Vector3 normal, float restitution)
        {
            // A near-zero normal cannot be normalized, so up replaces it.
            var n = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
            return velocityIn - n * (1f + restitution) * Vector3.Dot(velocityIn, n);
        }

        public void SetStart(Vector3 f)
        {
            startPos = transform.position;
            if (f != Vector3.Zero)
                transform.rotation = Quat.LookRotation(f);
        }
    }
}
