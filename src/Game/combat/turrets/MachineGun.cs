/*
 * Fires in volleys, using the turret's target and timing logic. While a volley is on, the base
 * step calls Shoot each frame; countTime spaces the shots, currentPoint counts them and isShooting
 * holds the target. ResetTimeFire then starts the pause before the next volley.
 */
using Engine;
using Engine.Tweening;

namespace Vesk.Item
{
    /// <summary>Volleys of <see cref="numberInTurn"/> shots <see cref="timeBetweenFire"/> apart, with recoil; its shots carry no sender.</summary>
    public class MachineGun : MachenicCtr
    {
        public AudioSource? audioSource;
        public Transform? firePoint;
        public float speed = 40f;
        public float maxDis = 20f;
        public float massBullet = 0.1f;
        public float startPosZ;
        public float addPos = 0.09f;
        public Transform? modelHead;
        public List<ParticleSystem> vfx = new();
        public int numberInTurn = 5;
        public float timeBetweenFire = 0.1f;
        public float countTime;
        public int currentPoint;

        public override void Init()
        {
            // Taken as the rest position; Recoil moves to absolute positions around it, so
            // repeated shots do not make the head drift.
            if (modelHead != null)
                startPosZ = modelHead.localPosition.Z;
            base.Init();
            countTime = 0f;
            currentPoint = 0;
        }

        public override void UnequipItem(Character.PlayerCharacterEquipment? equipment)
        {
            base.UnequipItem(equipment);
            // Clears a half-fired volley, so the gun starts a full one once placed.
            countTime = 0f;
            currentPoint = 0;
        }

        public override void Shoot()
        {
            // With 5 shots at 0.1 s, shots leave at about 0, 0.1, 0.2, 0.3 and 0.4 s; the pass
            // near 0.5 s fires nothing and ends the volley.
            if (countTime <= 0f)
            {
                if (currentPoint < numberInTurn)
                {
                    isShooting = true;
                    Recoil();
                    var go = SpawnBullet(firePoint);
                    go?.GetComponent<BulletCtr>()?.Init(damage, speed, maxDis, massBullet, forceShakeCam, firePoint!.position, null);
                    foreach (var p in vfx) p?.Play();
                    audioSource?.Play();
                    countTime = timeBetweenFire;
                    currentPoint++;
                }
                else
                {
                    isShooting = false;
                    currentPoint = 0;
                    ResetTimeFire();
                }
            }
            countTime -= Time.deltaTime;
        }

        private void Recoil()
        {
            if (modelHead == null)
                return;
            var head = modelHead;
            // Back takes 0.05 s and forward 0.049 s, so the head is home just before the next shot
            // at 0.1 s.
            head.DOLocalMoveZ(startPosZ - addPos, timeBetweenFire * 0.5f)
                .OnComplete(() => head.DOLocalMoveZ(startPosZ, timeBetweenFire * 0.5f - 0.001f));
        }
    }
}
