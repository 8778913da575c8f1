using Engine;
using Vesk.Controller;

namespace Vesk.Item
{
    /// <summary>
    /// A rocket: acts on trigger contact with a qualifying layer (not its shooter): effect,
    /// crater, area damage, gone. The range limit of the base step still applies.
    /// </summary>
    public class RocketBullet : BulletCtr
    {
        public int radius = 3;
        public float forceApply = 5f;
        /// <summary>Layers the push looks at.</summary>
        public int applyForce = ~0;
        public VfxControl.TypeEffect typeFx = VfxControl.TypeEffect.Rocket;

        public override bool CheckContact() => false;

        protected override void OnTriggerEnter(Collider other) => RocketContact(other);

        /// <summary>True when the contact counted (and the rocket went off).</summary>
        protected bool RocketContact(Collider? other)
        {
            if (!canMove || other == null)
                return false;
            var go = other.gameObject;
            if (shooter != null && go == shooter)
                return false;
            if (!ExplosiveHandle.LayerIn(go.layer, layerRecieverDamage))
                return false;
            var pos = ImpactPoint(other);
            transform.position = pos;
            VfxControl.api?.SpawnVfx(typeFx, pos, Vector3.Zero);
            ProjectileArea.Crater(pos, damage, radius);
            ProjectileArea.Damage(pos, radius, damage, shooter, forceShakeCam);
            DestroyGameObject();
            return true;
        }

        // 10. The push of bodies around the rocket (not part of its contact).
        public void AddForceAreaObject() => ExplosiveHandle.PushArea(transform.position, radius, forceApply, applyForce, rb);

        public float GetPercentageForce(float distance, float value) => ExplosiveHandle.PercentageForce(radius, distance, value);
    }
}
