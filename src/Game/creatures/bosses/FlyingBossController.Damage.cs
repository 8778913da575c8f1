/*
 * Takes the flying boss from a hit to its death. Each hit lowers health and is booked to one of
 * two damage totals. A hit it survives slows it and turns it on its attacker, and one it doesn't
 * runs the death sequence. The burn routine feeds the second total, and the two are compared at
 * death to choose between DieBoss and DieZombie.
 */
using System.Collections;
using Engine;
using Vesk.Controller;

namespace Vesk.NPC.Boss
{
    public partial class FlyingBossController
    {
        private Routine? _burnRoutine;

        public override void TakeDamage(InforDamageRecieve info)
        {
            // A dead boss takes no more hits, so the death sequence below runs once.
            if (health <= 0f) return;
            health -= info.damage;
            lastDamageTime = Time.time;
            // The ground boss's rule: the player's hits are what came from the player's rig, however big.
            if (PlayerRig.Contains(info.objectSender)) totalDamageWithoutBurn += info.damage;
            else totalDamageWithBurn += info.damage;
            if (health > 0f)
            {
                ShowHpBar();
                // Half of the original speed, not of the current one, so repeated hits don't add
                // up: 8 becomes 4 and stays 4. Update restores it once speedRecoveryTime has
                // passed since lastDamageTime.
                flySpeed = originalFlySpeed * 0.5f;
                var attacker = FindAttackerTransform(info.objectSender);
                if (attacker != null)
                {
                    currentTarget = attacker;
                    isPassive = false;
                }
                return;
            }
            StopAllRoutines();
            _burnRoutine = null;
            hideHpBarRoutine = waterRoutine = freezeRoutine = null;
            RaiseBossDead();
            PlayAnimDead();
            // In flight the transform is moved directly. From here physics takes the body over,
            // which needs it non-kinematic, solid and under gravity.
            if (rb != null) rb.isKinematic = false;
            var capsule = GetComponent<CapsuleCollider>();
            if (capsule != null) capsule.isTrigger = false;
            SetMiniGunsActive(false);
            if (movementController != null)
            {
                movementController.gravityMultiplier = 1f;
                movementController.SetActive(false);
            }
            if (rb != null) rb.useGravity = true;
            // Equal totals don't count as the player's: at 300 against 300 with addDameBurn set,
            // DieZombie is called.
            bool playerMostly = maxHealth > 0f
                ? totalDamageWithoutBurn / maxHealth > totalDamageWithBurn / maxHealth
                : totalDamageWithoutBurn > totalDamageWithBurn;
            if (!addDameBurn || playerMostly) DieBoss();
            else DieZombie();
        }

        public void PlayAnimDead()
        {
            if (animSonic != null) animSonic.PlayAnimDie();
        }

        public override void EnemyBurnByDayTime()
        {
            if (CatchFireByDay(asBoss: true)) _burnRoutine = StartRoutine(ApplyBurnDamage());
        }

        public IEnumerator ApplyBurnDamage() => BurnAccount(burnDamagePerSecond, v => totalDamageWithBurn += v);

        public override void PlayAnimMove(bool isMove) { }

        public override void PlayAnimAttack(float speedAttack)
        {
            if (animSonic != null) animSonic.PlayAnimAttack(0f);
        }

        public override void OnFreezeStart()
        {
            base.OnFreezeStart();
            // Update returns early while this flag is set, so clearing it lets the boss act after
            // the freeze even if the interrupted skill never reports its end.
            isUsingSkill = false;
        }
    }
}
