/*
 * Runs a zombie's life frame by frame: Start prepares mover, body and timers, then Update passes a
 * row of gates and ends in either a chase with attacks or wandering. Death, freezing, stun and
 * relocation each end the frame early, in that order. Damage handling sets currentTarget,
 * isPassive and the stun fields, and Update acts on them in later frames. The next... fields hold
 * moments on the Time.time clock, so an action is due once the clock reaches its field.
 */
using System.Collections;
using Engine;

namespace Vesk.NPC
{
    public partial class ZombieController
    {
        protected override void Start()
        {
            base.Start();
            canDieInWater = true;
            waterDeathDelay = 2f;
            waterDamagePerSecond = 30f;
            if (anim == null) anim = GetComponentInChildren<Animator>();
            movementController = GetComponent<EntityMovementController>();
            if (movementController == null) movementController = gameObject.AddComponent<EntityMovementController>();
            movementController.StopMovement();
            movementController.SetMovementSpeed(moveSpeed);
            movementController.stopDistance = attackStoppingDistance;
            // Zero makes all three timers due at once, though the target search still waits until
            // isPassive is cleared.
            nextWanderTime = nextAttackTime = nextTargetUpdateTime = 0f;
            addDameBurn = false;
            movementController.Wander();
            PlayAnimMove(true);
            if (rb == null) rb = GetComponent<Rigidbody>();
            if (rb == null)
            {
                rb = gameObject.AddComponent<Rigidbody>();
                // Only a body added here gets its rotation frozen; one already on the object keeps
                // its own constraints.
                rb.constraints = RigidbodyConstraints.FreezeRotation;
            }
        }

        /// <summary>A zombie the player placed: it never burns by day and waits a second before its first attack.</summary>
        public override void Init()
        {
            base.Init();
            canAddBurn = false;
            canAttack = false;
            StartRoutine(SetTrueCanAttack());
        }

        /// <summary>
        /// Holds back TryAttack only; targeting and chasing go on during the second.
        /// </summary>
        public IEnumerator SetTrueCanAttack()
        {
            yield return WaitSeconds.For(1f);
            canAttack = true;
        }

        protected override void Update()
        {
            base.Update();
            if (health <= 0f || isFrozen) return;
            // Checked ahead of the stun and relocation gates, so a stunned zombie can still catch
            // fire, while a frozen one can't.
            EnemyBurnByDayTime();
            if (isStunned)
            {
                // A hit at 10 s with a 1 s stun ends on the first frame at or after 11 s. That
                // frame only wakes the mover; chasing resumes on the next one.
                if (Time.time >= stunEndTime)
                {
                    isStunned = false;
                    if (movementController != null) movementController.SetActive(true);
                }
                return;
            }
            if (isBeingRelocated)
            {
                // Relocation lasts until the mover reports that it stands still, and no target is
                // sought or attacked before then.
                if (movementController == null || !movementController.isMoving) isBeingRelocated = false;
                return;
            }
            // A passive zombie never searches by itself; TakeDamage clears the flag once it knows
            // the attacker.
            if (!isPassive && Time.time >= nextTargetUpdateTime)
            {
                UpdateTarget(false);
                nextTargetUpdateTime = Time.time + targetUpdateInterval;
            }
            if (currentTarget != null)
            {
                // Checked each frame, not just at the search interval, so a target that dies
                // between two searches is dropped before the chase or attack uses it.
                if (!IsTargetValid(currentTarget))
                {
                    DropTarget();
                    return;
                }
                ChaseTarget();
                TryAttack();
            }
            else if (Time.time >= nextWanderTime)
            {
                if (movementController != null) movementController.Wander();
                nextWanderTime = Time.time + wanderInterval;
                PlayAnimMove(true);
            }
            // Sets the walk flag from the mover's real state, overriding what the branches above
            // asked for.
            UpdateAnimation();
        }

        /// <summary>The target is gone: passive again and wandering.</summary>
        protected void DropTarget()
        {
            currentTarget = null;
            // Turns off the search in Update until another hit names an attacker.
            isPassive = true;
            if (movementController != null) movementController.Wander();
            PlayAnimMove(true);
        }

        private bool IsPlayer(Transform t)
        {
            var reg = EntityManager.Get;
            return reg != null && reg.playerTransform != null && t == reg.playerTransform;
        }

        public bool IsTargetValid(Transform? target)
        {
            if (target == null || !target.gameObject.activeInHierarchy) return false;
            // The player's range limits every kind of target here; the shorter aggroRangeNpc
            // counts only when UpdateTarget picks a townsperson.
            if (Vector3.Distance(transform.position, target.position) > aggroRangePlayer) return false;
            if (IsPlayer(target)) return PlayerRig.IsAlive();
            var e = target.GetComponent<BaseEntity>();
            // A target without a BaseEntity has no death state to read and stays valid, as when
            // FindAttackerTransform returns the bare sender.
            return e == null || !e.isDead;
        }

        /// <summary>The player within its range first; otherwise the nearest townsperson within 15 m, or nobody.</summary>
        public virtual void UpdateTarget(bool skipPlayer)
        {
            var reg = EntityManager.Get;
            if (reg == null) return;
            var pos = transform.position;
            var player = reg.playerTransform;
            // The player wins without any comparison of distances: at 50 m they are still chosen
            // over a townsperson 3 m away.
            if (!skipPlayer && player != null && PlayerRig.IsAlive() && Vector3.Distance(pos, player.position) <= aggroRangePlayer)
            {
                currentTarget = player;
                return;
            }
            Transform? best = null;
            float bestD = float.MaxValue;
            foreach (var npc in reg.activeNPCs)
            {
                if (npc == null || npc.isDead) continue;
                float d = Vector3.Distance(pos, npc.transform.position);
                // With townspeople at 12, 7 and 20 m, the first sets bestD to 12, the second
                // replaces it with 7 and the third fails the 15 m limit. On a tie the earlier one
                // stays.
                if (d <= aggroRangeNpc && d < bestD)
                {
                    bestD = d;
                    best = npc.transform;
                }
            }
            currentTarget = best;
            // The mover keeps a target field of its own, which has to be cleared along with this
            // one.
            if (best == null && movementController != null) movementController.currentTarget = null;
        }

        public virtual void ChaseTarget()
        {
            var target = currentTarget;
            var mover = movementController;
            if (target == null || mover == null) return;
            // TryAttack tests the same attackRange, so the zombie stands and faces its target
            // wherever it may strike.
            if (Vector3.Distance(transform.position, target.position) <= attackRange)
            {
                mover.StopMovement();
                FaceTarget(target);
                PlayAnimMove(false);
                return;
            }
            mover.stopDistance = attackStoppingDistance;
            mover.MoveTowards(target, -1f);
            PlayAnimMove(true);
        }

        protected void FaceTarget(Transform target)
        {
            var d = target.position - transform.position;
            // Dropping the height keeps the zombie upright when its target stands higher or lower.
            d.Y = 0f;
            // The limit is on the squared length, so it means 0.0001 m; a shorter vector gives no
            // usable direction to normalize, and the old rotation stays.
            if (d.LengthSquared() < 1e-8f) return;
            transform.rotation = Quat.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        }

        /// <summary>
        /// Deals no damage itself: RaiseAttack opens the FxAttack hitbox, which hurts what it
        /// touches. With the default cooldown an attack at 10 s allows the next from 11.5 s.
        /// </summary>
        public virtual void TryAttack()
        {
            if (!canAttack || currentTarget == null || Time.time < nextAttackTime || isFrozen) return;
            if (Vector3.Distance(transform.position, currentTarget.position) > attackRange) return;
            RaiseAttack();
            PlayAnimAttack(1f);
            nextAttackTime = Time.time + attackCooldown;
        }

        /// <summary>The zombie's attack is its event and animation; the bosses make their own.</summary>
        public virtual void Attack() { }

        /// <summary>The player for anything on the player's rig; else the creature it came from; else the sender itself.</summary>
        public Transform? FindAttackerTransform(GameObject? sender)
        {
            // Null tells TakeDamage to keep the target and mood it already has.
            if (sender == null) return null;
            var reg = EntityManager.Get;
            if (PlayerRig.Contains(sender))
                return reg != null ? reg.playerTransform : null;
            var e = sender.GetComponentInParent<BaseEntity>();
            return e != null ? e.transform : sender.transform;
        }

        /// <summary>Moves the zombie to a new place and sets it wandering there.</summary>
        public void Relocate(Vector3 newPosition)
        {
            // The stun gate comes before the relocation gate in Update, so a leftover stun would
            // delay the new state.
            isStunned = false;
            isBeingRelocated = true;
            transform.position = newPosition;
            if (movementController != null)
            {
                // A stun may have switched the mover off, and clearing isStunned here skips the
                // place in Update that would wake it.
                movementController.SetActive(true);
                movementController.Wander();
            }
            nextTargetUpdateTime = Time.time + 1f;
            nextWanderTime = Time.time + 1f;
            PlayAnimMove(true);
        }
    }
}
