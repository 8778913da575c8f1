/*
 * Drives a ground boss with a single melee swing, replacing the frame loop, attack and damage
 * handling of BossController. Update first deals with water, burning, stun and relocation, any of
 * the last two ending the frame, and only then picks a target, chases and attacks or wanders.
 * isAttack is shared between Update and AttackRoutine: while it is set, chasing and the move or
 * idle animations are held back. Damage is booked to two totals, which choose the kind of death.
 */
using System.Collections;
using Engine;
using Vesk.Controller;

namespace Vesk.NPC.Boss.Giblet
{
    /// <summary>The melee boss: a ground boss without skills that attacks with one swing through its own relay and fist hitbox.</summary>
    public partial class GibletController : BossController
    {
        public GibletAnim? gibletAnim;
        /// <summary>
        /// Damage from the player's rig, and damage from everything else including burning. They
        /// are compared only at death.
        /// </summary>
        public float totalNormalDamage, totalBurnDamage;

        private Routine? _attackRoutine, _burnRoutine;

        /// <summary>The melee boss slashes without a word.</summary>
        protected override string? StuckLogLine => null;

        public void RegisterDeadCallback(Action callback) => RegisterBossDeadCallback(callback);

        protected override void Start()
        {
            // Cleared before base.Start so that the base class finds no shared relay; this boss
            // animates through gibletAnim.
            animSonic = null;
            base.Start();
            canDieInWater = false;
            // Kept as the reference that TryAttack restores attackRange from.
            defaultAttackRange = attackRange;
            // When the swing's animation ends, the boss goes back to moving or idling, depending
            // on whether it is travelling at that moment.
            if (gibletAnim != null) gibletAnim.RegisterAttackDone(() => PlayAnimMove(movementController != null && movementController.isMoving));
        }

        protected override void Update()
        {
            if (isDead || isFrozen || health <= 0f) return;
            CheckWaterStatus();
            EnemyBurnByDayTime();
            if (isStunned)
            {
                // The frame ends here even if the stun has just expired, so the boss acts again
                // from the next frame.
                TryExpireStun();
                return;
            }
            if (isBeingRelocated)
            {
                // Relocation lasts until the movement controller stops, and targeting and attacks
                // wait for it.
                if (movementController == null || !movementController.isMoving) isBeingRelocated = false;
                return;
            }
            if (currentTarget != null) CheckGibletStuck();
            var reg = EntityManager.Get;
            if (reg != null && reg.autoBattle) isPassive = false;
            if (!isPassive) UpdateTarget(false);
            if (currentTarget != null)
            {
                if (!IsTargetValid(currentTarget))
                {
                    // The lost target also makes the boss passive, so it won't search again until
                    // auto battle or a hit from a found attacker clears that.
                    currentTarget = null;
                    isPassive = true;
                    if (movementController != null) movementController.Wander();
                    PlayAnimMove(true);
                    return;
                }
                // The boss doesn't chase during a swing. TryAttack may still be called then, and
                // Attack ignores a second swing.
                if (!isAttack) ChaseTarget();
                TryAttack();
            }
            else if (Time.time >= nextWanderTime)
            {
                if (movementController != null) movementController.Wander();
                nextWanderTime = Time.time + wanderInterval;
                PlayAnimMove(true);
            }
            // Skipped during a swing, as a move or idle call would override the attack animation.
            if (!isAttack) PlayAnimMove(movementController != null && movementController.isMoving);
        }

        /// <summary>Attacks from the minimum distance up to the larger of its range and the chase stop.</summary>
        public override void TryAttack()
        {
            var target = currentTarget;
            if (!canAttack || target == null || Time.time < nextAttackTime || isDead || isFrozen) return;
            float d = Vector3.Distance(transform.position, target.position);
            // A minimum of zero turns this limit off.
            if (minAttackRange > 0f && d < minAttackRange) return;
            attackRange = defaultAttackRange;
            // The chase may halt farther away than the attack range. With a range of 3 and a
            // stopping distance of 4, a boss standing at 3.5 still attacks instead of waiting out
            // of reach.
            if (d > MathF.Max(defaultAttackRange, attackStoppingDistance)) return;
            Attack();
            nextAttackTime = Time.time + attackCooldown;
        }

        public override void Attack()
        {
            if (isAttack) return;
            _attackRoutine = StartRoutine(AttackRoutine());
        }

        /// <summary>
        /// Holds isAttack for AttackAnimDelay seconds, which is what blocks a new swing; the
        /// animation's own end event only changes the pose.
        /// </summary>
        public IEnumerator AttackRoutine()
        {
            isAttack = true;
            RaiseAttack();
            PlayAnimAttack(1f);
            yield return WaitSeconds.For(AttackAnimDelay);
            isAttack = false;
            _attackRoutine = null;
        }

        /// <summary>The ground boss's stuck check: a boss that has not come 1 m nearer in 2 s while out of reach slashes.</summary>
        public void CheckGibletStuck() => CheckBossStuck();

        public override void TakeDamage(InforDamageRecieve info)
        {
            if (health <= 0f) return;
            health -= info.damage;
            // The ground boss's rule: the player's hits are what came from the player's rig, however big.
            if (PlayerRig.Contains(info.objectSender)) totalNormalDamage += info.damage;
            else totalBurnDamage += info.damage;
            if (health > 0f)
            {
                ShowHpBar();
                isStunned = true;
                // Each hit restarts the stun from now instead of adding to the time left.
                stunEndTime = Time.time + stunDuration * StunDurationMultiplier;
                // Taken from the original speed, so several hits still leave the boss at half
                // speed, not a quarter.
                moveSpeed = originMoveSpeedBoss / 2;
                if (movementController != null) movementController.SetMovementSpeed(moveSpeed);
                if (gibletAnim != null) gibletAnim.PlayHit();
                var attacker = FindAttackerTransform(info.objectSender);
                if (attacker != null)
                {
                    currentTarget = attacker;
                    isPassive = false;
                }
                return;
            }
            // Set before the routines stop and the death callbacks run, so those callbacks already
            // see a dead boss.
            isDead = true;
            StopAllRoutines();
            // The handles refer to routines that were just stopped, so they are cleared with them.
            _attackRoutine = _burnRoutine = null;
            hideHpBarRoutine = waterRoutine = freezeRoutine = null;
            RaiseBossDead();
            if (movementController != null) movementController.SetActive(false);
            if (gibletAnim != null) gibletAnim.PlayDie();
            // A tie goes to DieZombie: 200 against 200 with addDameBurn set. Without addDameBurn
            // the totals don't matter and DieBoss is called.
            if (addDameBurn && totalNormalDamage <= totalBurnDamage) DieZombie();
            else DieBoss();
        }

        public override void TryExpireStun()
        {
            // Read before the base call, so nothing the base changes can alter the answer. The hit
            // animation is reset only when the time is really up.
            bool over = Time.time >= stunEndTime;
            base.TryExpireStun();
            if (over && gibletAnim != null) gibletAnim.ResetHit();
        }

        public override void EnemyBurnByDayTime()
        {
            if (CatchFireByDay(asBoss: true)) _burnRoutine = StartRoutine(BurnRoutine());
        }

        /// <summary>
        /// The burn damage is added to totalBurnDamage through the callback, so burning counts
        /// against the player's share at death.
        /// </summary>
        public IEnumerator BurnRoutine() => BurnAccount(burnDamagePerSecond, v => totalBurnDamage += v);

        public override void PlayAnimAttack(float speedAttack)
        {
            // The speed argument is ignored, as there is only one swing to play.
            if (gibletAnim != null) gibletAnim.PlayAttack();
        }

        public override void PlayAnimMove(bool isMove)
        {
            if (gibletAnim == null) return;
            if (isMove) gibletAnim.PlayMove();
            else gibletAnim.PlayIdle();
        }
    }
}
