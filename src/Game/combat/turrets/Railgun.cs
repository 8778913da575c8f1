/*
 * Spawns a slug on each Shoot call, passes it its launch values if a fire point is set, and starts
 * the cooldown at once, with no volley or animation to wait for.
 */
using Engine;

namespace Vesk.Item
{
    /// <summary>One piercing slug per shot.</summary>
    public class Railgun : MachenicCtr
    {
        public Transform? firePoint;
        public float speed = 10f;
        public float maxdis = 10f;
        public AudioSource? audioSource;

        public override void Shoot()
        {
            audioSource?.Play();
            var go = SpawnBullet(firePoint);
            if (firePoint != null)
                go?.GetComponent<BulletCtr>()?.Init(damage, speed, maxdis, 0.1f, forceShakeCam, firePoint.position, gameObject);
            ResetTimeFire();
        }
    }
}
