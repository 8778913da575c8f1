using Engine;

namespace Vesk.Controller
{
    /// <summary>One hit, copied on every hand-over. The constructor takes the shake before the effect kind.</summary>
    public struct InforDamageRecieve
    {
        /// <summary>Who dealt it: a weapon's holder, a creature, a burning block's object, or nothing.</summary>
        public GameObject? objectSender;
        public int damage;
        /// <summary>Where the hit landed (world space); the hit effect goes here.</summary>
        public Vector3 pos;
        public Vector3 direction;
        public VfxControl.TypeEffect typeEffect;
        public float forceShakeCam;

        public InforDamageRecieve(GameObject? objectSender, int damage, Vector3 pos, Vector3 direc, float forceShakeCam,
            VfxControl.TypeEffect typeEffect = VfxControl.TypeEffect.Blood)
        {
            this.objectSender = objectSender;
            this.damage = damage;
            this.pos = pos;
            direction = direc;
            this.typeEffect = typeEffect;
            this.forceShakeCam = forceShakeCam;
        }

        public override readonly string ToString() =>
            "damage " + damage + " from " + (objectSender != null ? objectSender.name : "none");
    }
}
