/*
 * Drives the ground boss's decisions: each Update passes the death, skill, freeze and stagger
 * gates, refreshes the target, then chases and attacks, through the zombie's own Update while the
 * boss is not burning and directly once it is. TryAttack rewrites attackRange to suit the move
 * being considered, and the stuck check reads that same value. Animation callbacks registered in
 * Start end a skill and resume the move animation. Damage, stagger, death and the stuck slash
 * share these fields, so changing a flag here affects them too.
 */
using Engine;

namespace Vesk.NPC.Boss
{
    /// <summary>
    /// The ground boss: a zombie with skills (the first ready one whose range covers the target),
    /// a minimum distance it backs off to, a stuck slash that cuts blocks, a stagger at half speed
    /// after each hit, and loot decided by who did the damage.
    /// </summary>
    public partial class BossController : ZombieController
    {
        public const float AttackAnimDelay = 2.0f;
        public const float StuckResetDelay = 3.0f;
        public const float StunDurationMultiplier = 0.5f;

        public ShinSonicAnim? animSonic;
        public SlashDamageBoss? slashDamage;
        /// <summary>
        /// A whole number, so the halving during a stagger drops the fraction: 6 gives 3, and 7
        /// gives 3 as well.
        /// </summary>
        public int originMoveSpeedBoss = 6;
        public float minAttackRange = 2f;
        public float burnDamagePerSecond = 50f;
        public float bossStuckCheckTime = 2f;
        public float bossStuckThreshold = 1f;
        public bool isUsingSkill;
        public bool isAttack;
        public BossSkillManager? skillManager;
        public float defaultAttackRange;
        /// <summary>
        /// Damage from the player's rig. DropsLoot compares it with the field below once the boss
        /// has burned, and a tie, such as 100 to 100, drops nothing.
        /// </summary>
        public float totalDamageWithoutBurn;
        /// <summary>
        /// Damage from everything else, not burns alone: a hit without a sender lands here too.
        /// </summary>
        public float totalDamageWithBurn;
        public Vector3 lastBossPosition;
        public float bossStuckTimer;
        public bool isBossStuck;

        public event Action? ActionBossDead;

        /// <summary>
        /// Uses the initial value of 6; a different originMoveSpeedBoss set later reaches moveSpeed
        /// through the stagger code.
        /// </summary>
        public BossController() => moveSpeed = originMoveSpeedBoss;

        /// <summary>Adds a listener to the boss's death (hit volumes switch off on it).</summary>
        public void RegisterBossDeadCallback(Action callback) => ActionBossDead += callback;

        /// <summary>Raised once, before the death animation starts.</summary>
        protected void RaiseBossDead()
        {
            var handlers = ActionBossDead;
            // Cleared before the call, so a listener that causes another raise does not run the
            // handlers twice.
            ActionBossDead = null;
            handlers?.Invoke();
        }

        protected override void Start()
        {
            base.Start();
            // Makes CheckWaterStatus return at once, so the boss does not start drowning.
            canDieInWater = false;
            // Saved before any attack, because TryAttack overwrites attackRange with skill ranges
            // and needs this to restore it.
            defaultAttackRange = attackRange;
            if (skillManager == null) skillManager = GetComponent<BossSkillManager>();
            lastBossPosition = transform.position;
            RegisterAnimCallbacks();
        }

        public void RegisterAnimCallbacks()
        {
            if (animSonic == null) return;
            animSonic.RegisterAttackCallback(OnAttackAnimDone);
            animSonic.RegisterSkillCallback(OnSkillAnimDone);
        }

        private void OnAttackAnimDone() => PlayAnimMove(movementController != null && movementController.isMoving);

        private void OnSkillAnimDone()
        {
            isUsingSkill = false;
            PlayAnimMove(movementController != null && movementController.isMoving);
        }

        protected override void Update()
        {
            if (health <= 0f || isUsingSkill || isFrozen) return;
            // Skipped while staggered, so the stuck timer holds its value instead of counting the
            // slowed time.
            if (currentTarget != null && !isStunned) CheckBossStuck();
            if (isStunned)
            {
                TryExpireStun();
                // The update in which the stagger expires ends here too; chasing resumes on the
                // next one.
                return;
            }
            TryRefreshTarget();
            if (!addDameBurn)
            {
                var reg = EntityManager.Get;
                if (reg != null && reg.autoBattle) isPassive = false;
                base.Update();
                return;
            }
            if (currentTarget != null)
            {
                ChaseTarget();
                TryAttack();
            }
        }

        public void TryRefreshTarget()
        {
            if (isPassive || Time.time < nextTargetUpdateTime) return;
            UpdateTarget(false);
            nextTargetUpdateTime = Time.time + targetUpdateInterval;
        }

        public override void UpdateTarget(bool skipPlayer)
        {
            var reg = EntityManager.Get;
            if (reg == null) return;
            // The registry's flag replaces the skipPlayer argument, so what a caller passes has no
            // effect.
            base.UpdateTarget(reg.skipAttackPlayer);
            if (currentTarget != null || !reg.autoBattle) return;
            var t = FindAutoBattleTarget(aggroRangeNpc);
            if (t == null) return;
            currentTarget = t;
            isPassive = false;
        }

        /// <summary>Backs off from a target nearer than the minimum distance; otherwise the zombie's chase.</summary>
        public override void ChaseTarget()
        {
            var target = currentTarget;
            if (target == null) return;
            var mover = movementController;
            if (minAttackRange > 0f && Vector3.Distance(transform.position, target.position) < minAttackRange && mover != null)
            {
                var away = transform.position - target.position;
                away.Y = 0f;
                // A target straight above or below leaves almost no flat direction, and
                // normalizing it would give an unusable vector, so the boss's forward is taken.
                if (away.LengthSquared() < 0.001f) away = transform.forward;
                away = Vector3.Normalize(away);
                mover.stopDistance = 0.1f;
                // The goal lies half a metre beyond the minimum: with minAttackRange 2 and a
                // target 1.5 away, the boss heads for a point 2.5 from the target.
                mover.MoveTowards(target.position + away * (minAttackRange + 0.5f), -1f);
                PlayAnimMove(true);
                return;
            }
            base.ChaseTarget();
        }

        /// <summary>Skills first; the basic attack only while every skill cools down.</summary>
        public override void TryAttack()
        {
            var target = currentTarget;
            if (!canAttack || target == null || isUsingSkill || isFrozen || isDead || Time.time < nextAttackTime) return;
            float d = Vector3.Distance(transform.position, target.position);
            if (minAttackRange > 0f && d < minAttackRange) return;
            bool used = false;
            var skills = skillManager;
            if (skills != null && !skills.AreAllSkillsOnCooldown())
            {
                // The widest skill range is a first filter; TryUseSkill can still refuse, which
                // leads to the check below.
                attackRange = skills.GetMaxSkillRange();
                if (d <= attackRange) used = skills.TryUseSkill(target);
            }
            if (!used)
            {
                attackRange = defaultAttackRange;
                // Returning here leaves nextAttackTime untouched, so the boss tries again on the
                // next update while a ready skill waits for its range.
                if (d > defaultAttackRange || (skills != null && !skills.AreAllSkillsOnCooldown())) return;
                Attack();
            }
            nextAttackTime = Time.time + attackCooldown;
        }

        public override void Attack()
        {
            if (isAttack) return;
            attackRoutine = StartRoutine(AttackWithDelay());
        }

        private Routine? attackRoutine, stuckRoutine, burnRoutine;

        public System.Collections.IEnumerator AttackWithDelay()
        {
            // Blocks a second swing and keeps resetting the stuck timer until the delay has
            // passed.
            isAttack = true;
            RaiseAttack();
            PlayAnimAttack(1f);
            if (skillManager != null && skillManager.isCurrentTargetPlayer()) UpdateTarget(false);
            yield return WaitSeconds.For(AttackAnimDelay);
            isAttack = false;
            attackRoutine = null;
        }

        public override void PlayAnimAttack(float speedAttack)
        {
            // The speed argument is not used; the relay gets 0 whatever the caller passes.
            if (animSonic != null) animSonic.PlayAnimAttack(0f);
        }

        public override void PlayAnimMove(bool isMove)
        {
            // A false value changes nothing, so a boss that stops keeps the animation it had.
            if (isMove && animSonic != null) animSonic.PlayAnimMove();
        }

        public override void OnFreezeStart()
        {
            base.OnFreezeStart();
            // Update returns early while this is set, so a skill whose end event is lost to the
            // freeze would otherwise leave the boss idle after thawing.
            isUsingSkill = false;
        }
    }
}
