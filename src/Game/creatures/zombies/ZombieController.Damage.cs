/*
 * Covers what is done to a zombie: hits, daylight fire, car knocks and freezing. Hits and knocks
 * switch the mover off and set isStunned with stunEndTime; Update later ends the stun and wakes
 * the mover. A hit also names the attacker as target, which is what turns a passive zombie into a
 * hunter. Freezing instead stores a snapshot of movement and target, and thawing restores from it.
 */
using System.Collections;
using Engine;
using Pg58.Quest;
using Vesk.Controller;
using Vesk.Utils;

namespace Vesk.NPC
{
    public partial class ZombieController
    {
        public override void TakeDamage(InforDamageRecieve info)
        {
            // Further hits on a dead zombie stop here, so the death steps and the quest count run
            // once.
            if (health <= 0f) return;
            health -= info.damage;
            if (health > 0f)
            {
                ShowHpBar();
                if (movementController != null) movementController.SetActive(false);
                isStunned = true;
                // Each surviving hit restarts the stun from now rather than adding to it: hits at
                // 10 and 10.6 s with a 1 s stun end it at 11.6 s.
                stunEndTime = Time.time + stunDuration;
                PlayAnimDamage();
                var attacker = FindAttackerTransform(info.objectSender);
                if (attacker != null)
                {
                    currentTarget = attacker;
                    isPassive = false;
                }
                return;
            }
            if (movementController != null) movementController.SetActive(false);
            PlayAnimDie();
            // Once alight, a zombie dies through DieZombie whatever dealt the last blow, and the
            // kill doesn't count for the quest.
            if (addDameBurn)
            {
                DieZombie();
                return;
            }
            var quests = QuestManager.Instance;
            if (quests != null) quests.ProcessGameplayAction(QuestType.KillZombie, 1);
            Die();
        }

        /// <summary>Daylight sets a spawned zombie on fire once; it burns to death. No registry reads as day.</summary>
        public virtual void EnemyBurnByDayTime() => CatchFireByDay(asBoss: false);

        /// <summary>
        /// Daylight sets the creature alight, once and for good, unless it was placed by the player;
        /// no registry reads as day. Bosses burn longer. True when it caught fire now.
        /// </summary>
        protected bool CatchFireByDay(bool asBoss)
        {
            // Init clears canAddBurn for placed zombies, and addDameBurn stays set after the first
            // fire, so later frames leave here.
            if (!canAddBurn || addDameBurn) return false;
            var reg = EntityManager.Get;
            if (reg != null && reg.IsNightTime) return false;
            addDameBurn = true;
            var burns = addDameOverTimeForFire;
            if (burns != null)
            {
                if (asBoss) burns.AddDamageBoss(null, damageReceiver);
                else burns.AddDamageZombie(null, damageReceiver);
            }
            return true;
        }

        /// <summary>A burning boss books its burn into its loot account at once and every second while it lives.</summary>
        protected IEnumerator BurnAccount(float perSecond, Action<float> book)
        {
            // Health is checked before each booking: with 5 per second and death after 2.5 s, it
            // books at 0, 1 and 2 s, 15 in all.
            while (health > 0f)
            {
                book(perSecond);
                yield return OneSecond;
            }
        }

        public override void EnterWater()
        {
            base.EnterWater();
            PlayAnimDamage();
        }

        // ----- car knock -----

        protected override void OnCollisionEnter(Collision collision)
        {
            var other = collision.gameObject;
            // The isStunned test keeps repeated contacts during one knock from pushing again.
            if (other == null || rb == null || isStunned || !other.CompareTag(TagNameItem.TAG_CAR)) return;
            // The force grows with the speed of the zombie's own body at contact: 2 m/s times the
            // default 500 gives 1000.
            HandleCarImpact(other.transform.position, rb.velocity.Length() * carImpactForce);
        }

        public void HandleCarImpact(Vector3 carPosition, float impactForce)
        {
            if (isDead) return;
            StopAllRoutines();
            // The stopped routines can't clear their own handles, so these are reset to keep them
            // from pointing at dead routines.
            hideHpBarRoutine = waterRoutine = freezeRoutine = null;
            if (movementController != null) movementController.SetActive(false);
            isStunned = true;
            stunEndTime = Time.time + stunDurationCar;
            if (rb == null) return;
            var away = transform.position - carPosition;
            away.Y = 0f;
            // With the car exactly above or below there is no sideways direction, and zero leaves
            // a purely upward push.
            away = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : Vector3.Zero;
            // The sideways and upward parts are equal, so the zombie flies off at 45 degrees; a
            // force of 1000 gives an impulse of about 1414 in total.
            rb.AddForce((away + Vector3.UnitY) * impactForce, ForceMode.Impulse);
        }

        // ----- freeze -----

        public override void StorePrefreezeState()
        {
            // OnFreezeEnd reads wasInCombat, wasMoving and currentTarget back to choose what the
            // zombie resumes.
            preFreezeState = new PreFreezeState
            {
                wasMoving = movementController != null && movementController.isMoving,
                wasInCombat = currentTarget != null,
                wasChasing = currentTarget != null,
                moveDirection = Vector3.Zero,
                currentTarget = currentTarget,
                moveSpeed = moveSpeed,
            };
        }

        public override void OnFreezeStart()
        {
            base.OnFreezeStart();
            if (movementController != null) movementController.SetActive(false);
            // Zero speed holds the current pose; OnFreezeEnd must set it back to 1, or no later
            // animation would play, death included.
            if (anim != null) anim.speed = 0f;
        }

        public override void OnFreezeEnd()
        {
            base.OnFreezeEnd();
            if (anim != null) anim.speed = 1f;
            // A zombie whose health ran out while frozen only falls now, and its mover is left
            // off.
            if (health <= 0f)
            {
                PlayAnimDie();
                return;
            }
            var mover = movementController;
            if (mover != null) mover.SetActive(true);
            var s = preFreezeState;
            // The chase takes precedence over wandering; a zombie that had neither target nor
            // movement stays standing.
            if (s.wasInCombat && s.currentTarget != null)
            {
                currentTarget = s.currentTarget;
                if (mover != null) mover.MoveTowards(currentTarget, -1f);
            }
            else if (s.wasMoving && mover != null) mover.Wander();
            if (mover != null) PlayAnimMove(mover.isMoving);
        }
    }
}
