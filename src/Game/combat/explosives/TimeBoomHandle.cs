/*
 * Fixes the bomb to what it touched, then calls Handle, whose Countdown routine waits timeDelay
 * seconds and calls Explode. The contacted flag lets one accepted collision through, so later ones
 * cannot start a second countdown.
 */
using Engine;

namespace Vesk.Item
{
    /// <summary>The sticky bomb: sticks to the first thing it touches (but its holder) and goes off after its countdown.</summary>
    public class TimeBoomHandle : ExplosiveHandle
    {
        public AudioClip? countdownSound;

        protected override void OnCollisionEnter(Collision collision)
        {
            if (contacted)
                return;
            var other = collision.gameObject;
            if (other == null || other == user)
                return;
            // Keeps the world pose, so the bomb stays where it struck and then moves with its new
            // parent.
            transform.SetParent(other.transform, true);
            if (rig != null) rig.isKinematic = true;
            if (colli != null) colli.enabled = false;
            contacted = true;
            Handle();
        }

        public override void Handle() => StartRoutine(Countdown());

        private System.Collections.IEnumerator Countdown()
        {
            if (countdownSound != null)
                GameAudio.SFX(id + "_countdown", countdownSound, 0.8f, false);
            yield return WaitSeconds.For(timeDelay);
            Explode();
        }
    }
}
