/*
 * Fires a volley by stepping through firePoints: a Shoot call launches at most one missile, hides
 * that rack point and sets the delay before the next. The first call after the last point's delay
 * ends the volley, resets the index and starts the cooldown, while Rearm shows the points again
 * one by one. countTime runs down only inside Shoot, so a volley advances only while Shoot keeps
 * being called.
 */
using Engine;

namespace Vesk.Item
{
    /// <summary>A volley of one missile per rack point; the missiles come back on the rack during the pause.</summary>
    public class MissileTurret : MachenicCtr
    {
        public AudioSource? audioSource;
        public float speed = 10f;
        public float maxDis = 20f;
        public float massBullet = 0.1f;
        public AudioClip? clip;
        public List<Transform> firePoints = new();
        public float timeBetweenFire = 0.1f;
        public float countTime;
        public int currentPoint;

        public override void Init()
        {
            base.Init();
            countTime = 0f;
            currentPoint = 0;
        }

        public override void UnequipItem(Character.PlayerCharacterEquipment? equipment)
        {
            base.UnequipItem(equipment);
            countTime = 0f;
            currentPoint = 0;
        }

        public override void Shoot()
        {
            if (countTime <= 0f)
            {
                if (currentPoint < firePoints.Count)
                {
                    GameAudio.instance?.PlaySFX("bulletmissile", clip, 0.7f, true, false);
                    isShooting = true;
                    Launch(firePoints[currentPoint]);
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

        private void Launch(Transform? point)
        {
            // An empty entry still uses up its turn: Shoot has played the volley sound and goes on
            // to set the delay and move the index.
            if (point == null)
                return;
            point.gameObject.SetActive(false);
            var go = SpawnBullet(point);
            go?.GetComponent<BulletCtr>()?.Init(damage, speed, maxDis, massBullet, forceShakeCam, point.position, gameObject);
        }

        public override void ResetTimeFire()
        {
            // With a fireRate of 5 and four points, Rearm waits 1 second, then shows a point every
            // 0.25 seconds, so the rack is full after 2 of the 5 seconds.
            fireCountdown = fireRate;
            StartRoutine(Rearm());
        }

        private System.Collections.IEnumerator Rearm()
        {
            yield return WaitSeconds.For(fireRate / 5f);
            // An empty rack has nothing to show, and leaving here keeps zero from being the
            // divisor below.
            if (firePoints.Count == 0)
                yield break;
            float each = fireRate / 5f / firePoints.Count;
            foreach (var p in firePoints)
            {
                yield return WaitSeconds.For(each);
                p?.gameObject.SetActive(true);
            }
        }
    }
}
