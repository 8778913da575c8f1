using Engine;
using Vesk.Controller;

namespace Vesk.Item
{
    /// <summary>
    /// A piercing slug: hurts each receiver on its path once (at most one new one per frame),
    /// craters where it is, and ends only at its range limit. Craters run on the 60 Hz cadence.
    /// </summary>
    public class RailgunBullet : BulletCtr
    {
        public List<DamageReceiver> listAttacked = new();
        private Cadence60 _craters;

        public override bool CheckContact()
        {
            float dis = DistanceTravelled();
            var hit = SendDameOtherObject(dis, listAttacked);
            if (hit != null)
                listAttacked.Add(hit);
            int ticks = _craters.Advance(Time.deltaTime);
            if (ticks > 0)
                SendDameVoxel();
            return false;
        }
    }
}
