/*
 * Ties the sound to holding the trigger rather than to shots, which is why HandleShoot, called by
 * the inherited Shooting, spawns its bullet silently.
 */
using Engine;

namespace Vesk.Item
{
    /// <summary>Sprays acid shots along the gun's own forward axis under a looping sound.</summary>
    public class AcidGun : GunCtr
    {
        public override void SetIsUse(bool isUse)
        {
            base.SetIsUse(isUse);
            if (isUse)
                GameAudio.SFX(SoundChannel, itemSound, 0.8f, true);
            else
                GameAudio.instance?.StopSoundFX(SoundChannel);
        }

        public override void SetAnim(Animator? anim)
        {
            base.SetAnim(anim);
            PlayShotState();
        }

        public override void HandleShoot()
        {
            // A random point within random_radius, applied along world X and Y whichever way the
            // gun faces.
            var offset = Rand.insideUnitCircle * random_radius;
            SpawnBulletNotSFX(new Vector3(offset.X, offset.Y, 0f));
        }
    }
}
