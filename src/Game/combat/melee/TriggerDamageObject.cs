/*
 * Turns a trigger contact with a damage receiver into one delivery of damage and an impact effect.
 * ZoraVizLightsaber calls Init at equipping, which sets the damage and the holder to spare, and
 * switches the object on and off with use.
 */
using Engine;
using Vesk.Controller;

namespace Vesk.Item
{
    /// <summary>A damaging trigger volume on the spinning saber's blades: every new contact hits.</summary>
    public class TriggerDamageObject : Behaviour
    {
        public GameObject? user;
        public int dame;
        public float forceShakeCam;

        public void Init(int dame, float forceShakeCam, GameObject? user, Action? actionAfterContact = null)
        {
            this.dame = dame;
            this.forceShakeCam = forceShakeCam;
            this.user = user;
        }

        protected override void OnTriggerEnter(Collider other)
        {
            if (other == null || other.gameObject == user)
                return;
            var dr = other.gameObject.GetComponent<DamageReceiver>();
            if (dr == null)
                return;
            // Uses the point of the target's bounds nearest this volume, so the effect shows at
            // the contact side, not at the target's pivot.
            var p = other.ClosestPointOnBounds(transform.position);
            dr.Deliver(user, dame, p, -transform.forward, forceShakeCam);
            VfxControl.api?.SpawnVfx(VfxControl.TypeEffect.MeleeImpact, p, Vector3.Zero);
        }
    }
}
