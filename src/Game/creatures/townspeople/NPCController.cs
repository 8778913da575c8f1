/*
 * Holds the core of a townsperson: set-up, the frame step and the animation that follows from it.
 * Awake and Start fill the component references and begin wandering; after that Update checks
 * whether the current fight is over, lets PriorityLadder run one activity and then matches the
 * animator to the result. The activities share flags such as isStunned, isFleeing, isInCombat and
 * isHostile, and the order in which the ladder tests them decides which wins when several are set.
 * Death and freezing stop the whole step.
 */
using Engine;
using Vesk.Character;
using Vesk.Item;
using Vesk.Utils;

namespace Vesk.NPC
{
    /// <summary>
    /// A townsperson: wanders, runs from danger when unarmed, fights with a held weapon, builds
    /// ready-made models when spawned as a builder, picks up weapons, drowns, freezes and is
    /// knocked over by cars. Every death counts one townsperson kill for the quests.
    /// </summary>
    public partial class NPCController : BaseEntity
    {
        private const string ParamForward = "Forward";
        private const string ParamAttackSpeed = "AttackSpeed";
        private const string LayerAttack = "Attack";
        private const float AnimDamp = 0.1f;
        private const float WalkValue = 0.5f, RunValue = 1f;

        public Animator? animatorModel;
        public EntityMovementController? movementController;
        public PlayerCharacterEquipment? equipment;
        public Transform? _crossHair;
        public Rigidbody? rb;

        public bool equipItem;
        public ItemCtr? currentEquip;

        /// <summary>
        /// The callbacks are turned into delegates once here, so scheduling them later can reuse
        /// the same instances. The numbers are starting values; Start replaces the water delay of 3
        /// and damage of 20 with 5 and 15.
        /// </summary>
        public NPCController()
        {
            _afterBuildDelay = AfterBuildDelay;
            _afterBuildAttempt = AfterBuildAttempt;
            _afterBuildRetry = AfterBuildRetry;
            _resetBuildGesture = ResetBuildGesture;
            _wanderAfterCombat = WanderIfCalm;
            _attackAim = AttackAim;
            _attackFire = AttackFire;
            _onShifted = OnOriginShifted;
            moveSpeed = 2f;
            detectionRange = 10f;
            attackRange = 1f;
            health = 100f;
            hpBarDisplayTime = 3f;
            canDieInWater = true;
            waterDeathDelay = 3f;
            waterDamagePerSecond = 20f;
            freezeDuration = 5f;
        }

        protected override void Awake() => LoadComponent();

        protected override void Start()
        {
            base.Start();
            LoadComponent();
            canDieInWater = true;
            waterDeathDelay = 5f;
            waterDamagePerSecond = 15f;
            nextAttackTime = 0f;
            nextBombTime = 0f;
            if (movementController != null) movementController.SetMovementSpeed(moveSpeed);
            UpdateWeaponRanges();
            if (equipment != null) equipment.Init(_crossHair);
            OnStartWander();
            // The build routine starts after wandering has begun, so a builder walks about until
            // canStartBuilding lets the building branch of PriorityLadder take over.
            if (isActionBuild) buildRoutine = StartRoutine(BuildDelayRoutine());
        }

        /// <summary>Set-up of a spawned wanderer or a placed townsperson: alive, and handed a random item.</summary>
        public override void Init()
        {
            isDead = false;
            var reg = EntityManager.Get;
            if (reg != null) reg.SpawnRandomItemWithNpc(transform.position, this);
        }

        /// <summary>Fills the component references, adding a mover and a body when missing.</summary>
        public void LoadComponent()
        {
            // Each reference is looked up only while it is null, so the method can be repeated
            // cheaply; Awake, Start and OnEquipItem call it, whichever comes first.
            if (animatorModel == null) animatorModel = GetComponentInChildren<Animator>();
            if (movementController == null) movementController = GetComponent<EntityMovementController>() ?? gameObject.AddComponent<EntityMovementController>();
            if (equipment == null) equipment = GetComponentInChildren<PlayerCharacterEquipment>();
            // The equipment may sit beside this object instead of beneath it, so the parent's
            // children are searched as well.
            if (equipment == null && transform.parent != null) equipment = transform.parent.GetComponentInChildren<PlayerCharacterEquipment>();
            if (rb == null)
            {
                rb = GetComponent<Rigidbody>();
                if (rb == null)
                {
                    rb = gameObject.AddComponent<Rigidbody>();
                    // Rotation is locked on a body added here so that physics cannot tip the
                    // townsperson over; a body already present keeps its own constraints.
                    rb.constraints = RigidbodyConstraints.FreezeRotation;
                }
            }
        }

        /// <summary>Wanders: a new direction, the held item at rest, the body free.</summary>
        public void OnStartWander()
        {
            if (movementController != null) movementController.Wander();
            if (currentEquip != null) currentEquip.SetIsUse(false);
            if (rb != null) rb.isKinematic = false;
        }

        // ----- frame step -----

        protected override void Update()
        {
            if (isDead || isFrozen) return;
            base.Update();
            // Tested again because the base step may itself have killed or frozen the townsperson,
            // and a dead or frozen one must not act in the same frame.
            if (isDead || isFrozen) return;
            CheckCombatTarget();
            PriorityLadder();
            UpdateLocomotion();
        }

        /// <summary>A fight ends when its target is a dead player or a creature with no health left.</summary>
        private void CheckCombatTarget()
        {
            if (!isInCombat || attackTarget == null) return;
            var reg = EntityManager.Get;
            bool isPlayer = reg != null && reg.playerTransform != null && attackTarget == reg.playerTransform;
            if (isPlayer)
            {
                // The player's life is asked of PlayerRig, not read from a BaseEntity, hence the
                // early return before the creature test.
                if (!PlayerRig.IsAlive()) StopCombat();
                return;
            }
            var e = attackTarget.GetComponentInParent<BaseEntity>();
            // A target with no BaseEntity above it has no health to read, so this check leaves
            // such a fight running.
            if (e != null && e.health <= 0f) StopCombat();
        }

        /// <summary>One branch per frame: stunned, building, fleeing, fighting, chasing, otherwise wandering.</summary>
        private void PriorityLadder()
        {
            if (isStunned)
            {
                if (Time.time >= stunEndTime)
                {
                    isStunned = false;
                    // HandleCarImpact switched the mover off, so it has to be switched on here or
                    // the townsperson would stay rooted after the stun.
                    if (movementController != null) movementController.isActive = true;
                }
                return;
            }
            // A builder whose canStartBuilding is not yet set falls through, so it can still flee,
            // fight or wander while it waits.
            if (isActionBuild && canStartBuilding)
            {
                FaceHorizontally(currentBuildPosition);
                BuildGestureStep();
                return;
            }
            if (isFleeing) { FleeStep(); return; }
            if (isInCombat) { CombatStep(); return; }
            if (isHostile) { ChasePlayer(); return; }
            var reg = EntityManager.Get;
            if (reg != null && reg.autoBattle && currentEquip != null) TryAutoBattle();
            // TryAutoBattle may just have begun a fight; wandering now would send the mover off
            // and put the weapon to rest.
            if (isInCombat) return;
            if (movementController != null && movementController.ShouldWander()) OnStartWander();
        }

        // ----- locomotion animation -----

        private void UpdateLocomotion()
        {
            var anim = animatorModel;
            if (anim == null || health <= 0f) return;
            bool inWindow = false;
            if (isInCombat && attackTarget != null)
            {
                float d = Vector3.Distance(transform.position, attackTarget.position);
                // The far edge gets 20 percent of slack, so a target hovering at the limit does
                // not flick the attack animation on and off. With a maximum of 10, the window
                // reaches to 12.
                inWindow = d >= currentMinAttackRange && d <= currentMaxAttackRange * 1.2f;
            }
            // The attack animation is dropped when the target leaves the window or its time runs
            // out, which lets the walking values below apply again.
            if (!inWindow || Time.time > attackAnimEndTime) isPlayingAttackAnimation = false;
            if (isPlayingAttackAnimation)
            {
                if (isInSentDame && movementController != null && movementController.isMoving) movementController.StopMovement();
                return;
            }
            bool moving = movementController != null && movementController.isMoving;
            if (!moving)
            {
                anim.SetFloat(ParamForward, 0f, AnimDamp, Time.deltaTime);
                return;
            }
            // The damping blends towards 1 for fleeing or chasing and 0.5 for other movement over
            // several frames, avoiding a visible jump between gaits.
            anim.SetFloat(ParamForward, isFleeing || isHostile ? RunValue : WalkValue, AnimDamp, Time.deltaTime);
            SetAttackLayer(0f);
            anim.SetBool(AnimationName.ANIM_ATTACKING, false);
        }

        private void SetAttackLayer(float weight)
        {
            var anim = animatorModel;
            if (anim == null) return;
            int layer = anim.GetLayerIndex(LayerAttack);
            // GetLayerIndex gives -1 when the controller has no such layer, and a weight must not
            // be set for that index.
            if (layer >= 0) anim.SetLayerWeight(layer, weight);
        }

        /// <summary>Turns at once to face a point on the ground plane.</summary>
        private void FaceHorizontally(Vector3 point)
        {
            var d = point - transform.position;
            d.Y = 0f;
            // A point straight above, below or at the townsperson gives no heading, so the present
            // rotation is kept.
            if (d.LengthSquared() < 1e-8f) return;
            transform.rotation = Quat.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        }

        /// <summary>Death pose: mover off, attack layer down, "Dead" set.</summary>
        private void ShowDead()
        {
            if (movementController != null) movementController.SetActive(false);
            var anim = animatorModel;
            if (anim == null) return;
            // The attack layer is lowered before the death flag is set, as it could otherwise
            // cover the death pose.
            SetAttackLayer(0f);
            anim.SetBool(AnimationName.ANIM_ATTACKING, false);
            anim.SetBool(AnimationName.ANIM_DEAD, true);
        }
    }
}
