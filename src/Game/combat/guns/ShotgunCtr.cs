using Engine;

namespace Vesk.Item
{
    /// <summary>A spread of pellets from the muzzle, each aimed at a jittered point at range.</summary>
    public class ShotgunCtr : GunCtr
    {
        public int numberBullet = 5;
        public Vector2 minmaxX = new(-1f, 1f);
        public Vector2 minmaxY = new(-1f, 1f);

        public override void HandleShoot()
        {
            PlayAnimShoot();
            for (int i = 0; i < numberBullet; i++)
                SpawnMultiBullet(new Vector3(Rand.Range(minmaxX.X, minmaxX.Y), Rand.Range(minmaxY.X, minmaxY.Y), 0f));
        }
    }
}
