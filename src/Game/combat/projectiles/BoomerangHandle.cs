/*
 * Moves the boomerang by script along two curves, out to an aim point fixed at launch and back to
 * a target read anew each frame. Init sets up the outward curve and enables canMove; Update spins
 * the model and lets Fly advance the timer, which restarts between the legs. Contacts only deal
 * damage and never change the path, so the flight ends in Fly alone.
 */
using Engine;
using Vesk.Controller;
using Vesk.Utils;

namespace Vesk.Item
{
    /// <summary>
    /// The boomerang: flies a curve to the player's aim point and back to the thrower's hand
    /// (where the hand is then), hurting and cratering around whatever it touches on both legs.
    /// </summary>
    public class BoomerangHandle : RocketBullet
    {
        public const float SpinDegreesPerSecond = 1000f;
        public const float CatchDistance = 0.5f;

        public float forwardTime = 2f;
        public float returnTime = 2f;
        public float curveHeight = 6f;
        public Vector3 startPoint;
        public Vector3 endPoint;
        public Vector3 controlPoint;
        public float timer;
        public bool returning;
        public Transform? originBoomerang;
        public Transform? model;

        public void Init(GameObject? shooter, Transform? originBoomerang)
        {
            this.shooter = shooter;
            this.originBoomerang = originBoomerang;
            startPoint = transform.position;
            var aim = PlayerSide.Crosshair();
            // Without a crosshair the aim is 10 units straight ahead.
            endPoint = aim != null ? aim.position : startPoint + transform.forward * 10f;
            var d = Vector3.Normalize(startPoint - endPoint);
            var up = originBoomerang != null ? originBoomerang.up : Vector3.UnitY;
            var side = Vector3.Cross(d, up);
            // The cross product has no usable length when the aim equals the start or lies along
            // up, so world X stands in as the sideways direction.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
            // The control point sits beside the middle of the path. From (0,0,0) to (0,0,10) with
            // up (0,1,0), side is (1,0,0), and a curveHeight of 6 puts the control point at
            // (6,0,5).
            controlPoint = (startPoint + endPoint) / 2f + side * curveHeight;
            var holder = originBoomerang != null ? originBoomerang.rotation : transform.rotation;
            transform.rotation = holder * Quat.Euler(0f, 0f, -45f);
            canMove = true;
        }

        protected override void Update()
        {
            model?.Rotate(new Vector3(0f, 0f, SpinDegreesPerSecond * Time.deltaTime));
            if (canMove)
                Fly(Time.deltaTime);
        }

        private void Fly(float dt)
        {
            timer += dt;
            if (!returning)
            {
                float t = Mathx.Clamp01(timer / forwardTime);
                transform.position = GameUtils.CalculateBezierPoint(t, startPoint, controlPoint, endPoint);
                if (t >= 1f)
                {
                    // The timer restarts so that the return also runs from 0 to 1, and startPoint
                    // becomes the turning point where that curve begins.
                    timer = 0f;
                    returning = true;
                    startPoint = transform.position;
                }
                return;
            }
            float u = Mathx.Clamp01(timer / returnTime);
            // Following the live transform lets a moving thrower still catch it. If that transform
            // is gone, the target is endPoint, where the return starts, so the flight ends almost
            // at once.
            var target = originBoomerang != null ? originBoomerang.position : endPoint;
            // The return bends around the midpoint shifted by (2,-2,0) in world axes, whatever way
            // the thrower faces.
            var control = (target + startPoint) / 2f + 2f * (new Vector3(0f, -1f, 0f) + new Vector3(1f, 0f, 0f));
            var pos = GameUtils.CalculateBezierPoint(u, startPoint, control, target);
            transform.position = pos;
            if (u >= 1f || Vector3.Distance(pos, target) < CatchDistance)
            {
                canMove = false;
                gameObject.SetActive(false);
                // Destroys the object directly because DestroyGameObject is overridden to do
                // nothing here; it is already inactive during the 0.1 s delay.
                Destroy(gameObject, 0.1f);
            }
        }

        protected override void OnTriggerEnter(Collider other)
        {
            if (other == null || (shooter != null && other.gameObject == shooter))
                return;
            // Contacts outside the layerRecieverDamage mask neither crater nor hurt.
            if (!ExplosiveHandle.LayerIn(other.gameObject.layer, layerRecieverDamage))
                return;
            var pos = transform.position;
            ProjectileArea.Crater(pos, damage, radius);
            var to = other.transform.position - pos;
            // With the two positions equal there is no direction to turn the effect to, so it is
            // skipped.
            if (to.LengthSquared() > 1e-12f)
                SpawnEffectContact(to);
            ProjectileArea.Damage(pos, radius, damage, shooter, forceShakeCam);
        }

        /// <summary>A boomerang is never destroyed by a contact.</summary>
        public override void DestroyGameObject() { }
    }
}
