using Engine;

namespace Vesk.Item
{
    /// <summary>
    /// The volley rifle: <see cref="numberInTurn"/> shots <see cref="timeBetweenFire"/> apart, then
    /// a pause of the fire delay. Every moment of a volley uses ammunition (on the 60 Hz cadence,
    /// as one per frame at 60 fps), not every shot.
    /// </summary>
    public class Ak : GunCtr
    {
        public int numberInTurn = 5;
        public float timeBetweenFire = 0.1f;
        public float countTime;
        public int currentNum;
        private Cadence60 _ammoCadence;

        public override void Init()
        {
            base.Init();
            countTime = 0f;
            currentNum = 0;
            _ammoCadence.Reset();
        }

        public override void UnequipItem(Character.PlayerCharacterEquipment? equipment)
        {
            base.UnequipItem(equipment);
            countTime = 0f;
            currentNum = 0;
        }

        public override void Shooting()
        {
            if (countBullet == 0)
                return;
            if (!autoAttack)
                isUse = false;
            if (countTime <= 0f)
            {
                if (currentNum < numberInTurn)
                {
                    HandleShoot();
                    countTime = timeBetweenFire;
                    currentNum++;
                }
                else
                {
                    currentNum = 0;
                    send_preshoot = false;
                    currentTimeFire = delayFire;
                }
            }
            float dt = Time.deltaTime;
            countTime -= dt;
            int ticks = _ammoCadence.Advance(dt);
            if (maxBullet != -1 && ticks > 0)
                countBullet = Math.Max(0, countBullet - ticks);
        }
    }
}
