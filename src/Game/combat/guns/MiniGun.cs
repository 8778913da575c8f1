using Engine;

namespace Vesk.Item
{
    /// <summary>A spraying gun; with <c>isMiniGun</c> its sound is the loop started on press.</summary>
    public class MiniGun : GunCtr
    {
        public override void HandleShoot()
        {
            var offset = Rand.insideUnitCircle * random_radius;
            SpawnBullet(offset);
            PlayShotState();
            SpawnCartouche();
            PlayMuzzle(false);
        }
    }
}
