/*
 * Shoots through a handshake with the model's animation instead of spawning at once.
 * SetCanAction(true) plays the loading state, and the relay's DoneSetup callback sets canFire;
 * Shoot then uses up canFire and plays the throw, and the relay's ActionShoot callback runs
 * Release, which spawns the stone and starts the cooldown. Init connects these callbacks, so it
 * has to run before the animation events arrive.
 */
using Engine;
using Vesk.Controller;

namespace Vesk.Item
{
    /// <summary>Throws a stone on an arc, driven by its animation: load, throw, release.</summary>
    public class Trebuchet : MachenicCtr
    {
        public const float MaxHeightAbove = 10f;
        public const string StateLoad = "take_bullet", StateIdle = "Idle", StateShoot = "Shoot";

        public int radius = 2;
        public float forceY;
        public Animator? animator;
        public Transform? firePoint;
        public MachineRotate? rotate;
        public Transform? tayquay;
        public Vector3 posTarget;
        public bool canFire;
        public TrebuchetAnimEvent? trebuchetEvent;

        public override void Init()
        {
            base.Init();
            if (animator == null)
                animator = GetComponentInChildren<Animator>();
            trebuchetEvent = GetComponentInChildren<TrebuchetAnimEvent>();
            if (trebuchetEvent != null)
            {
                trebuchetEvent.DoneSetup = DoneSetup;
                trebuchetEvent.ActionShoot = Release;
            }
            canFire = false;
            if (rotate != null)
            {
                // Removing the handler first keeps a single subscription when Init runs again; the
                // relay callbacks above are assigned, so they can't pile up either.
                rotate.EventRotate -= RotateTayQuay;
                rotate.EventRotate += RotateTayQuay;
            }
        }

        public void DoneSetup() => canFire = true;

        /// <summary>The crank turns with the yaw.</summary>
        public void RotateTayQuay(float rotateZ)
        {
            if (tayquay != null)
                tayquay.localRotation = Quat.Euler(rotateZ, 0f, 0f);
        }

        public override void SetCanAction(bool canAction)
        {
            this.canAction = canAction;
            if (animator != null)
                animator.Play(canAction ? StateLoad : StateIdle);
        }

        /// <summary>
        /// The limit works upward only: a target 12 above is refused, one exactly 10 above or
        /// anywhere below is accepted.
        /// </summary>
        public override bool ConditionTarget(DamageReceiver? dr) =>
            dr != null && dr.transform.position.Y - transform.position.Y <= MaxHeightAbove;

        public override void Shoot()
        {
            // Without a target the last position stays, so a throw already under way still has a
            // point to aim at in Release.
            if (target != null)
                posTarget = target.transform.position;
            // Set before the canFire check, so the turret counts as shooting while it is still
            // loading, until Release clears the flag.
            isShooting = true;
            if (!canFire)
                return;
            canFire = false;
            animator?.Play(StateShoot);
        }

        /// <summary>The throw animation's release frame.</summary>
        public void Release()
        {
            isShooting = false;
            var go = SpawnBullet(firePoint);
            go?.GetComponent<StoneBullet>()?.Init(damage, radius, forceY, forceShakeCam, posTarget);
            ResetTimeFire();
        }
    }
}
