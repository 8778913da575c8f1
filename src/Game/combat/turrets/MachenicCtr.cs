/*
 * Runs a turret through its held, placed, firing and destroyed states. Init and EquipItem switch
 * it off; SetIsUse(false), UnequipItem or a collision with the voxel layer switch it on through
 * SetCanAction and Setup. While canAction is set, Update checks the target, then calls Shoot if
 * canShoot is set and fireCountdown has run out. Shoot is empty here, so a subclass supplies the
 * firing and calls ResetTimeFire when its turn ends. The range display has its own timer, which
 * Update runs whether or not the turret may act.
 */
using Engine;
using Engine.Tweening;
using Vesk.Character;
using Vesk.Controller;
using Vesk.Utils;

namespace Vesk.Item
{
    /// <summary>
    /// A placeable turret. Released from the hand (or landing on blocks) it switches on, shows its
    /// range for a moment, picks a target with a damage receiver, turns to it and fires on its
    /// own timer. Damage wears its durability down: a crash effect at half, removal at zero.
    /// </summary>
    public partial class MachenicCtr : ItemCtr
    {
        public const float FallLimit = -300f;

        public float rangeMax = 10f;
        public float rangeMin = 1f;
        public Template? bulletPrefab;
        public Transform? center;
        public Transform? head;
        public float fireRate = 1f;
        public float timeChangeTarget = 1f;
        public DamageReceiver? target;
        public GameObject? showAttackRange;
        public float timeActive = 2f;
        public float currentTimeActive;
        public float currentTimeChange;
        public int damage = 10;
        public float fireCountdown;
        public bool canShoot;
        public bool canAction;
        public bool isShooting;
        public GameObject? vfxCrash;
        public bool show_vfx_crash;
        public Tween tweenScale;
        public bool showActive;

        public bool CanShoot => canShoot;

        private Transform Center => center != null ? center : transform;

        public override void Init()
        {
            base.Init();
            SetCanAction(false);
            Setup(false);
            transform.localScale = Vector3.One;
            isShooting = false;
            showAttackRange?.SetActive(false);
            BindDamageReceiver();
        }

        public override void SetIsUse(bool isUse)
        {
            // Only a release goes on from here; being taken into use just records the flag.
            this.isUse = isUse;
            if (isUse)
                return;
            // Released: the turret is put down at the holder's feet.
            SetCanAction(true);
            Setup(true);
            if (user != null)
                transform.SetPositionAndRotation(user.transform.position, Quaternion.Identity);
            GameView.api?.OnClickUnequip();
        }

        public override void EquipItem(GameObject? user, PlayerCharacterEquipment? equipment)
        {
            base.EquipItem(user, equipment);
            SetCanAction(false);
            Setup(false);
            // Must follow Setup, which resets the scale to one.
            transform.localScale = scale_drop;
        }

        public override void UnequipItem(PlayerCharacterEquipment? equipment)
        {
            LoadComponent();
            if (colliderDetect != null) colliderDetect.enabled = true;
            if (rig != null)
            {
                // Gravity, a non-kinematic body and a solid collider let the put-down turret fall
                // and rest on the ground.
                rig.useGravity = true;
                rig.isKinematic = false;
            }
            if (colliderDetect != null) colliderDetect.isTrigger = false;
            equiped = false;
            isShooting = false;
            SetCanAction(true);
            Setup(true);
            // The owner stays known, so the placed turret never targets it.
            if (user != null)
                transform.SetPositionAndRotation(user.transform.position, Quaternion.Identity);
        }

        public override void OnAddDamage(InforDamageRecieve inforDame)
        {
            durability -= inforDame.damage;
            if (durability > 0f)
            {
                // With a maximum of 100, a hit of 15 at 60 leaves 45, a ratio of 0.45, and shows
                // the effect. The flag keeps later hits from repeating it, and a maximum of zero
                // skips the division.
                if (max_durability > 0f && durability / max_durability <= 0.5f && !show_vfx_crash)
                {
                    show_vfx_crash = true;
                    vfxCrash?.SetActive(true);
                }
                return;
            }
            // Removal is delayed by a second, and hits landing in that time must not schedule it
            // again.
            if (isDie)
                return;
            durability = 0f;
            isDie = true;
            canAction = false;
            ItemManager.Instance?.DestroyItem(this, 1f);
        }

        // The turret's own slots.
        public virtual void SetCanAction(bool canAction) => this.canAction = canAction;

        /// <summary>The range display: grows to the search diameter over 2 s, stays, then hides.</summary>
        public virtual void Setup(bool canAction)
        {
            // The engine's null comparison is true for a destroyed object, so a late call ends
            // here before touching the transform.
            if (this == null)
            {
                Log.Warning("MachenicCtr.Setup() called after object destroyed.");
                return;
            }
            if (gameObject == null)
            {
                Log.Warning("MachenicCtr.Setup(): component destroyed.");
                return;
            }
            transform.localScale = Vector3.One;
            if (showAttackRange == null)
            {
                Log.Warning(name + ": showAttackRange is null in Setup()");
            }
            else
            {
                showAttackRange.SetActive(canAction);
                var t = showAttackRange.transform;
                if (!canAction)
                {
                    // A tween left running would set showActive on completion and keep growing a
                    // display that is now hidden.
                    tweenScale.Kill();
                    showActive = false;
                    t.localScale = Vector3.One;
                }
                else
                {
                    t.localScale = Vector3.One;
                    tweenScale.Kill();
                    // A range of 10 ends at scale 20. The hide timer starts only on completion, so
                    // with timeActive at 2 the display disappears about 4 seconds after switching
                    // on.
                    tweenScale = t.DOScale(2f * rangeMax, 2f).SetEase(Ease.Linear).OnComplete(() => showActive = true);
                }
            }
            currentTimeActive = timeActive;
        }

        public virtual void ResetTimeFire() => fireCountdown = fireRate;

        public virtual void Shoot() { }

        public virtual bool ConditionTarget(DamageReceiver? dr) => true;

        public void SetCanShoot(bool val) => canShoot = val;

        public GameObject? SpawnBullet(Transform? firePoint)
        {
            // Without a prefab or fire point the result is null. A bullet that is made has only
            // its position and direction, so the caller still has to call its Init.
            if (bulletPrefab == null || firePoint == null)
                return null;
            return bulletPrefab.Instantiate(firePoint.position, Quat.LookRotation(firePoint.forward));
        }

        protected override void Update()
        {
            if (canAction)
                TurretStep(Time.deltaTime);
            if (showActive)
            {
                currentTimeActive -= Time.deltaTime;
                if (currentTimeActive <= 0f)
                {
                    showActive = false;
                    showAttackRange?.SetActive(false);
                }
            }
        }

        private void TurretStep(float dt)
        {
            // Comes before the firing test because a search clears canShoot, which holds fire on
            // the new choice until it is set again.
            CheckTarget(dt);
            // Shoot runs each frame while these conditions hold, so the subclass sets the pause by
            // calling ResetTimeFire. isShooting lets a volley finish after its target is gone.
            if ((target != null || isShooting) && canShoot && fireCountdown <= 0f)
                Shoot();
            if (fireCountdown > 0f)
                fireCountdown -= dt;
        }

        private void CheckTarget(float dt)
        {
            // The target is frozen during a volley, and no search can clear canShoot halfway
            // through it.
            if (isShooting)
                return;
            if (target != null)
            {
                float d = Vector3.Distance(Center.position, target.transform.position);
                // With the default range of 1 to 10, a target at 0.5 or 10.5 is let go and a new
                // search follows at once.
                if (!target.canAddDamage || d > rangeMax || d < rangeMin)
                    target = null;
            }
            // Without a target this searches every frame; with a valid one it searches again once
            // timeChangeTarget has passed, and may switch.
            if (target == null || currentTimeChange <= 0f)
                target = Search();
            currentTimeChange -= dt;
        }

        /// <summary>The last qualifying receiver in the physics order; every search clears <see cref="canShoot"/>.</summary>
        public DamageReceiver? Search()
        {
            canShoot = false;
            DamageReceiver? found = null;
            var from = Center.position;
            var cols = QueryScratch.RentColliders();
            int n = Physics.OverlapSphereNonAlloc(from, rangeMax, cols);
            for (int i = 0; i < n; i++)
            {
                var c = cols[i];
                if (c == null || (user != null && c.gameObject == user)) continue;
                float d = Vector3.Distance(from, c.transform.position);
                if (d < rangeMin) continue;
                var dr = c.gameObject.GetComponent<DamageReceiver>();
                if (dr == null || !dr.canAddDamage || !dr.can_target) continue;
                // The overlap query tests the collider's shape while d runs to its transform, so d
                // can exceed rangeMax. With a range of 10, only 100 and above is refused here.
                if (d >= 10f * rangeMax || !ConditionTarget(dr)) continue;
                found = dr;
            }
            // The buffer is rented, so every path through the loop has to reach this return.
            QueryScratch.Return(cols, n);
            currentTimeChange = timeChangeTarget;
            return found;
        }

        protected override void FixedUpdate()
        {
            // A carried turret is exempt; a loose one that drops below the limit is removed
            // without delay.
            if (!equiped && transform.position.Y < FallLimit)
                ItemManager.Instance?.DestroyItem(this, 0f);
        }

        /// <summary>Landing on blocks switches a spawned or dropped turret on, owned by the player.</summary>
        protected override void OnCollisionEnter(Collision collision)
        {
            // A turret already on ignores further contacts, which keeps its current user and does
            // not replay the range display.
            if (canAction || collision.gameObject == null)
                return;
            if (collision.gameObject.layer != Layers.NameToLayer(LayerItem.LAYER_VOXEL))
                return;
            SetCanAction(true);
            Setup(true);
            // Search skips the user's object, so the player is not picked as a target.
            user = PlayerSide.ControllerObject();
        }
    }
}
