/*
 * Swaps itself for a firework inside Init, so it never flies. The base launch runs first because
 * the firework receives the inherited damage field, not the dame argument.
 */
using Engine;

namespace Vesk.Item
{
    /// <summary>Hands over to a firework at once: launched, then replaced by the rocket it makes.</summary>
    public class RainbowRocketBullet : BulletCtr
    {
        public Template? fireWorkPrefab;
        public int layerColider = ~0;
        public int applyForce = ~0;
        public int radius = 3;

        public override void Init(int dame, float speed, float maxDis, float mass, float forceShakeCam, Vector3 startPos, GameObject? shooter)
        {
            base.Init(dame, speed, maxDis, mass, forceShakeCam, startPos, shooter);
            canMove = false;
            if (fireWorkPrefab != null)
            {
                var go = fireWorkPrefab.Instantiate(transform.position, transform.rotation);
                go.GetComponent<Firework>()?.Init(shooter, layerColider, layerRecieverDamage, applyForce, radius, damage, forceShakeCam);
            }
            // Runs on every path, so without a prefab the bullet vanishes and nothing takes its
            // place.
            Destroy(gameObject);
        }
    }
}
