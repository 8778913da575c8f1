/*
 * Turns a turret's centre part in yaw and its head in pitch toward the controller's current target
 * on each update, then raises canShoot on the controller once the centre points close enough.
 * Start looks up the controller if none was assigned and turns isReverce into a sign, which Update
 * applies to both look directions and to the aim test. Update does nothing while the controller
 * may not act or has no target, and it only ever sets canShoot to true.
 */
using Engine;

namespace Vesk.Item
{
    /// <summary>Aims a working turret at its target and tells it when it is within 5 degrees.</summary>
    public class MachineRotate : Behaviour
    {
        public const float AimedDegrees = 5f;

        public MachenicCtr? ctr;
        public bool isReverce;
        public float rotationSpeed = 5f;
        public event Action<float>? EventRotate;
        public float scaleRotate = 1f;

        protected override void Start()
        {
            if (ctr == null) ctr = GetComponent<MachenicCtr>();
            scaleRotate = isReverce ? -1f : 1f;
        }

        protected override void Update()
        {
            if (ctr == null || !ctr.canAction || ctr.target == null)
                return;
            var center = ctr.center != null ? ctr.center : ctr.transform;
            var targetPos = ctr.target.transform.position;
            // At 60 frames a second t is 5/60, about 0.083, so a frame covers roughly a twelfth of
            // the remaining turn and the motion eases out near the target.
            float t = Time.deltaTime * rotationSpeed;

            var look = scaleRotate * (targetPos - center.position);
            // A near-zero vector has no direction to look along, so the old rotation stays.
            if (look.LengthSquared() > 1e-12f)
            {
                var q = Quat.Lerp(center.rotation, Quat.LookRotation(look), t);
                float yaw = Quat.ToEuler(q).Y;
                // Brings a yaw such as -30 to 330, so listeners don't get negative angles.
                if (yaw < 0f) yaw += 360f;
                center.rotation = Quat.Euler(0f, yaw, 0f);
                EventRotate?.Invoke(yaw);
            }
            if (ctr.head != null)
            {
                var up = scaleRotate * (targetPos - ctr.head.position + new Vector3(0f, 0.25f, 0f));
                if (up.LengthSquared() > 1e-12f)
                {
                    var q = Quat.Lerp(ctr.head.rotation, Quat.LookRotation(up), t);
                    // Only the pitch is kept; the horizontal direction comes from the head's
                    // parent.
                    ctr.head.localRotation = Quat.Euler(Quat.ToEuler(q).X, 0f, 0f);
                }
            }
            if (!ctr.canShoot && IsAimed(center, targetPos, scaleRotate))
                ctr.canShoot = true;
        }

        /// <summary>Within 5 degrees on the horizontal plane (degenerate lengths count as aimed).</summary>
        public static bool IsAimed(Transform center, Vector3 targetPos, float scaleRotate)
        {
            var to = targetPos - center.position;
            var a = new Vector2(to.X, to.Z);
            var f = center.forward * scaleRotate;
            var b = new Vector2(f.X, f.Z);
            if (a.Length() * b.Length() < 1e-15f)
                return true;
            return Vec2.Angle(a, b) < AimedDegrees;
        }
    }
}
