using Engine;
using Vesk.Controller;

namespace Vesk.Item
{
    /// <summary>
    /// The thrower every throwable is held as. It hurts nothing itself: at the holder's release
    /// frame it makes a charge (or a boomerang) at the hand and launches it. Waiting charges live
    /// under the world content root, so an origin shift keeps them on their spot.
    /// </summary>
    public partial class ExplosiveCtr : ItemCtr
    {
        public Template? boomPrefab;
        public Template? vfx;
        /// <summary>Throws the thrower holds; -1 is unlimited. Never refilled.</summary>
        public int maxBoom = 10;
        public int dame = 100;
        public int radius = 5;
        /// <summary>z: launch speed in m/s; y / z lifts the throw above the camera's aim; the length is the blast's push.</summary>
        public Vector3 force;
        public ThirdPersonController? player;
        public int numberBoom;

        protected override void Start()
        {
            base.Start();
            WarmCharges();
        }

        public override void Init()
        {
            base.Init();
            numberBoom = maxBoom;
            if (player == null)
                player = ThirdPersonController.instance;
        }

        /// <summary>The flag does not start a throw: the holder's release frame does.</summary>
        public override void SetIsUse(bool isUse) => this.isUse = isUse;

        /// <summary>A townsperson's throw, a lob at its target.</summary>
        public void StartThrowBomb(Transform? target)
        {
            isUse = false;
            ThrowBoom(target);
        }

        partial void ThrowCharge(Transform? target) => ThrowBoom(target);

        /// <summary>The launch velocity of a throw without a target, from the main camera.</summary>
        public Vector3 GetForce()
        {
            var cam = Camera.main;
            return ExplosiveHandle.ThrowVelocity(cam != null ? cam.transform.forward : transform.forward, force);
        }

        // Charges of one kind in flight or burning at once when a crowd throws them.
        public const int ChargesKeptReady = 6;

        /// <summary>Over the next frames: the first throws of a kind show charges, and their blasts, built while the world loaded.</summary>
        public void WarmCharges()
        {
            // Once a world: a thrower shown again while charges fly builds no more of them.
            if (boomPrefab is { restartOnReuse: true } t) t.FillOnceOverFrames(ChargesKeptReady, OriginShiftManager.DynamicRoot);
            if (vfx is not { } blast) return;
            if (blast.restartOnReuse) blast.FillOnceOverFrames(ChargesKeptReady, OriginShiftManager.DynamicRoot);
            else blast.PrewarmOverFrames(ChargesKeptReady);
        }

        public GameObject? SpawnBoom() => boomPrefab?.Instantiate(parent: OriginShiftManager.DynamicRoot, active: false);

        public void ThrowBoom(Transform? target)
        {
            if (numberBoom == 0)
                return;
            var holder = player != null ? player : ThirdPersonController.instance;
            var at = transform.position + transform.forward * 0.1f;
            // Every charge takes the player character's rotation (a townsperson's too).
            var rotation = holder != null ? holder.transform.rotation : transform.rotation;
            GameObject? go;
            // Charges thrown again and again come from their pool and go back when they end.
            if (boomPrefab != null && boomPrefab.restartOnReuse)
                go = boomPrefab.Spawn(at, rotation, OriginShiftManager.DynamicRoot);
            else
            {
                go = SpawnBoom();
                if (go != null)
                {
                    go.transform.position = at;
                    go.transform.rotation = rotation;
                    go.SetActive(true);
                }
            }
            if (go != null)
            {
                switch (go.GetComponent<ItemFireHandle>())
                {
                    case ExplosiveHandle charge:
                        charge.Init(ID, target, force, dame, radius, forceShakeCam, vfx, itemSound, user);
                        break;
                    case BoomerangHandle boomerang:
                        boomerang.Init(holder != null ? holder.gameObject : user, transform);
                        break;
                }
            }
            if (maxBoom != -1)
                numberBoom--;
        }
    }
}
