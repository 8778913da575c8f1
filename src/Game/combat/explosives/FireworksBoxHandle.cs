/*
 * Turns a thrown charge into a rocket launcher. First contact runs Handle, whose base starts the
 * fuse; the fuse calls Explode, which here only sets canFire. Update then launches rockets at
 * intervals until numberFire reaches zero and destroys the box.
 */
using Engine;

namespace Vesk.Item
{
    /// <summary>Never explodes itself: after its fuse it launches its rockets one after another, then goes.</summary>
    public class FireworksBoxHandle : ExplosiveHandle
    {
        public Template? fireworkPrefab;
        /// <summary>
        /// Rockets still to launch, counted down in place.
        /// </summary>
        public int numberFire = 5;
        public float delayFire = 0.5f;
        public float countTiemFire;
        public bool canFire;

        public override void Init(string id, Transform? target, Vector3 force, int dame, int radius, float forceShakeCam,
            Template? vfx, AudioClip? explosionSound, GameObject? user)
        {
            base.Init(id, target, force, dame, radius, forceShakeCam, vfx, explosionSound, user);
            countTiemFire = 0f;
            canFire = false;
        }

        public override void Handle()
        {
            base.Handle();
            // Stops the box's motion at contact, but the body stays non-kinematic, so gravity
            // still acts on it.
            if (rig != null)
                rig.velocity = Vector3.Zero;
        }

        public override void Explode() => canFire = true;

        protected override void Update()
        {
            if (!canFire)
                return;
            if (numberFire <= 0)
            {
                Destroy(gameObject);
                return;
            }
            // The timer starts at zero, so the first rocket leaves at once. With 5 rockets and 0.5
            // s, the launches span about 2 s, and the box goes on the update after the last.
            if (countTiemFire <= 0f)
            {
                MakeRocket();
                Log.Info("fire " + numberFire);
                GameAudio.instance?.PlaySFX("FireworkFly", explosionSound, 1f, true, false);
                countTiemFire = delayFire;
                // Counts down even when no prefab is set, so the box still finishes.
                numberFire--;
            }
            else
            {
                countTiemFire -= Time.deltaTime;
            }
        }

        private void MakeRocket()
        {
            if (fireworkPrefab == null)
                return;
            var at = transform.position + transform.up * 1f;
            var go = fireworkPrefab.Instantiate(at, Quat.Euler(-90f, 0f, 0f));
            // Each rocket carries the full damage and radius, not a share.
            go.GetComponent<Firework>()?.Init(gameObject, layerColider, applyDamage, applyForce, radius, damage, forceShakeCam);
        }
    }
}
