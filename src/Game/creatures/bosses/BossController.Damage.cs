using System.Collections;
using Engine;
using Vesk.Controller;

namespace Vesk.NPC.Boss
{
    public partial class BossController
    {
        /// <summary>
        /// Health, then the loot accounts: damage from anything on the player's rig counts as the
        /// player's, everything else (burns, townspeople, turrets) as the rest.
        /// </summary>
        public override void TakeDamage(InforDamageRecieve info)
        {
            if (health <= 0f) return;
            health -= info.damage;
            if (PlayerRig.Contains(info.objectSender)) totalDamageWithoutBurn += info.damage;
            else totalDamageWithBurn += info.damage;
            if (health > 0f)
            {
                ApplyHitStun(info.objectSender);
                ShowHpBar();
                return;
            }
            HandleDeath();
        }

        /// <summary>Half a stagger at half speed (whole-number halving); the mover keeps its order.</summary>
        public void ApplyHitStun(GameObject? sender)
        {
            isStunned = true;
            stunEndTime = Time.time + stunDuration * StunDurationMultiplier;
            moveSpeed = originMoveSpeedBoss / 2;
            if (movementController != null) movementController.SetMovementSpeed(moveSpeed);
            var attacker = FindAttackerTransform(sender);
            if (attacker == null) return;
            currentTarget = attacker;
            isPassive = false;
        }

        public virtual void TryExpireStun()
        {
            if (Time.time < stunEndTime) return;
            isStunned = false;
            moveSpeed = originMoveSpeedBoss;
            if (movementController != null) movementController.SetMovementSpeed(moveSpeed);
        }

        /// <summary>No loot for a boss that burned and took no more from the player than from everything else.</summary>
        public void HandleDeath()
        {
            StopAllRoutines();
            attackRoutine = stuckRoutine = burnRoutine = null;
            hideHpBarRoutine = waterRoutine = freezeRoutine = null;
            RaiseBossDead();
            if (movementController != null) movementController.SetActive(false);
            if (animSonic != null) animSonic.PlayAnimDie();
            if (DropsLoot()) DieBoss();
            else DieZombie();
        }

        /// <summary>Loot unless the boss burned and took no more from the player than from everything else.</summary>
        public bool DropsLoot() => !addDameBurn || totalDamageWithoutBurn > totalDamageWithBurn;

        public override void EnemyBurnByDayTime()
        {
            if (CatchFireByDay(asBoss: true)) burnRoutine = StartRoutine(ApplyBurnDamage());
        }

        /// <summary>For the rest of its life a burning boss books its burn into the other account each second.</summary>
        public IEnumerator ApplyBurnDamage() => BurnAccount(burnDamagePerSecond, v => totalDamageWithBurn += v);

        // ----- stuck slash -----

        public void CheckBossStuck()
        {
            var target = currentTarget;
            if (isFrozen || target == null || isAttack || isUsingSkill
                || Vector3.Distance(transform.position, target.position) <= attackRange)
            {
                ResetBossStuckTimer();
                return;
            }
            bossStuckTimer += Time.deltaTime;
            if (bossStuckTimer < bossStuckCheckTime) return;
            if (Vector3.Distance(transform.position, lastBossPosition) < bossStuckThreshold) HandleBossStuck();
            ResetBossStuckTimer();
        }

        /// <summary>The line a stuck boss writes before its slash; none for a boss that slashes silently.</summary>
        protected virtual string? StuckLogLine => "[BossController] Boss stuck — performing slash attack.";

        public void HandleBossStuck()
        {
            if (isBossStuck || currentTarget == null) return;
            if (StuckLogLine is { } line) Log.Debug(line);
            isBossStuck = true;
            if (movementController != null) movementController.StopMovement();
            FaceTarget(currentTarget);
            if (slashDamage != null) slashDamage.Damage();
            PlayAnimAttack(1f);
            stuckRoutine = StartRoutine(ResetStuckState());
        }

        public void ResetBossStuckTimer()
        {
            bossStuckTimer = 0f;
            lastBossPosition = transform.position;
        }

        public IEnumerator ResetStuckState()
        {
            yield return WaitSeconds.For(StuckResetDelay);
            isBossStuck = false;
            ResetBossStuckTimer();
            stuckRoutine = null;
        }
    }
}
