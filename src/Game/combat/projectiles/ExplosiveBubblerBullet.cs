using Engine;
using Vesk.Controller;

namespace Vesk.Item
{
    /// <summary>A bursting bubble: a rocket that pops with its sound on every contact.</summary>
    public class ExplosiveBubblerBullet : RocketBullet
    {
        public AudioClip? breakAudio;

        public ExplosiveBubblerBullet()
        {
            typeFx = VfxControl.TypeEffect.Rocket;
            radius = 3;
            forceApply = 5f;
        }

        protected override void OnTriggerEnter(Collider other)
        {
            RocketContact(other);
            GameAudio.SFX("bulletBubble", breakAudio, 0.8f, false);
        }
    }
}
