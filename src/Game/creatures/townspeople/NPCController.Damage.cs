/*
 * Handles what outside events do to a townsperson: damage, freezing and being hit by a car.
 * TakeDamage remembers who struck, then either counts a death or answers the hit, fighting when an
 * item is held and fleeing when the hands are empty, with FleeTarget choosing whom to run from.
 * The freeze methods save the current activity in preFreezeState, hold the body still and resume
 * from that record, so it must be stored before OnFreezeEnd reads it. HandleCarImpact cancels what
 * was going on and sets a stun that PriorityLadder lifts once stunEndTime has passed.
 */
using Engine;
using Pg58.Quest;
using Vesk.Controller;
using Vesk.NPC.Boss;
using Vesk.Utils;

namespace Vesk.NPC
{
    public partial class NPCController
    {
        public float attackerMemoryDuration = 10f;
        public float carImpactForce = 1f;
        public float stunDuration = 0.3f;

        public Transform? lastAttacker;
        public float lastAttackTime;
        // Pooled creatures come back as new ones: the memory holds only for the life that struck.
        private int _lastAttackerLife;
        public bool isStunned;
        public float stunEndTime;

        /// <summary>Nearest zombie or boss the flight runs from; the player is fled only nearer than this.</summary>
        private const float FleePlayerRange = 30f;

        /// <summary>Every townsperson death passes here, whatever hurt it.</summary>
        public override void TakeDamage(InforDamageRecieve info)
        {
            // Hits on a body already at zero health are dropped, so several blows landing together
            // count one quest kill, not several.
            if (health <= 0f) return;
            long traced = FrameTrace.Begin();
            base.TakeDamage(info);
            FrameTrace.End(s_traceHurtBase, traced);
            if (info.objectSender != null)
            {
                // The player's weapons send their holder, which need not be the player's own object.
                var reg = EntityManager.Get;
                var player = reg != null ? reg.playerTransform : null;
                // A hit sent from within the player's rig is stored as the registry's player
                // transform, so a later flight runs from the player's own position and not from a
                // weapon holder's.
                lastAttacker = player != null && PlayerRig.Contains(info.objectSender) ? player : info.objectSender.transform;
                _lastAttackerLife = Template.LifeOf(lastAttacker.gameObject);
                lastAttackTime = Time.time;
            }
            if (health <= 0f)
            {
                if (isInCombat) StopCombat();
                var quests = QuestManager.Instance;
                if (quests != null) quests.ProcessGameplayAction(QuestType.KillNPC, 1);
                ShowDead();
                return;
            }
            // Drowning has no attacker: blaming the nearest one (often the player) made armed
            // townspeople in a pool open fire on a player who had done nothing.
            if (hurtByWater) return;
            traced = FrameTrace.Begin();
            if (currentEquip != null)
            {
                var attacker = DetermineAttacker(info.objectSender);
                if (attacker != null) StartCombat(attacker);
                FrameTrace.End(s_traceHurtFight, traced);
                return;
            }
            // A further hit during a flight neither extends fleeEndTime nor moves dangerSource;
            // the running flight keeps the values it began with.
            if (isFleeing) return;
            var threat = FleeTarget();
            if (threat != null) StartFleeing(threat.position);
            FrameTrace.End(s_traceHurtFlee, traced);
        }

        private static readonly int s_traceHurtBase = FrameTrace.Section("townsperson hurt: health and bar"),
            s_traceHurtFight = FrameTrace.Section("townsperson hurt: fights back"), s_traceHurtFlee = FrameTrace.Section("townsperson hurt: flees");

        /// <summary>The last attacker while it lives the life that struck (forgotten once it went back to a pool).</summary>
        private Transform? RememberedAttacker()
        {
            // A pooled object keeps its Transform when reused, so a null test alone would blame a
            // new creature for its predecessor's blow; comparing life numbers tells them apart.
            if (lastAttacker != null && Template.LifeOf(lastAttacker.gameObject) != _lastAttackerLife) lastAttacker = null;
            return lastAttacker;
        }

        /// <summary>
        /// Picks a threat in strict order: the attacker remembered for less than
        /// attackerMemoryDuration, the nearest live zombie within combatRange, the nearest live
        /// boss within it, then the player nearer than 30. Kind outranks distance: with both inside
        /// combatRange, a zombie at 8 is chosen over a boss at 3. Null means nothing to run from,
        /// and the caller then starts no flight.
        /// </summary>
        private Transform? FleeTarget()
        {
            if (RememberedAttacker() is { } remembered && Time.time - lastAttackTime < attackerMemoryDuration) return remembered;
            var reg = EntityManager.Get;
            if (reg == null) return null;
            var pos = transform.position;
            Transform? best = null;
            float bestD = combatRange;
            foreach (var z in reg.activeZombies)
            {
                // Bosses found among the zombies are skipped here so that they are weighed in the
                // later pass, after ordinary zombies.
                if (z == null || z.isDead || z is BossController) continue;
                float d = Vector3.Distance(pos, z.transform.position);
                if (d <= bestD) { bestD = d; best = z.transform; }
            }
            if (best != null) return best;
            bestD = combatRange;
            foreach (var b in reg.activeBoss)
            {
                if (b == null || b.isDead) continue;
                float d = Vector3.Distance(pos, b.transform.position);
                if (d <= bestD) { bestD = d; best = b.transform; }
            }
            if (best != null) return best;
            var player = reg.playerTransform;
            if (player != null && Vector3.Distance(pos, player.position) < FleePlayerRange) return player;
            return null;
        }

        // ----- freeze -----

        public override void StorePrefreezeState()
        {
            preFreezeState = new PreFreezeState
            {
                wasMoving = movementController != null && movementController.isMoving,
                wasInCombat = isInCombat,
                wasChasing = isHostile,
                moveDirection = Vector3.Zero,
                currentTarget = attackTarget,
                moveSpeed = moveSpeed,
            };
        }

        public override void OnFreezeStart()
        {
            base.OnFreezeStart();
            if (movementController != null) movementController.SetActive(false);
            // Zero speed holds the animator in its current pose; OnFreezeEnd must set it back to 1
            // or the model stays still.
            if (animatorModel != null) animatorModel.speed = 0f;
            if (isInCombat)
            {
                if (currentEquip != null) currentEquip.SetIsUse(false);
                isPlayingAttackAnimation = false;
            }
            if (isActionBuild) PauseBuildAction();
        }

        public override void OnFreezeEnd()
        {
            // Playback is restored before the health test because a townsperson that died while
            // frozen still has to show its death pose.
            if (animatorModel != null) animatorModel.speed = 1f;
            if (health <= 0f)
            {
                ShowDead();
                if (isInCombat) StopCombat();
                if (isFleeing) StopFleeing();
                if (isActionBuild) OffActionBuild();
                return;
            }
            if (movementController != null) movementController.isActive = true;
            var s = preFreezeState;
            // Resumes the strongest earlier activity first: fight, then chase, then movement. If
            // the saved target has gone meanwhile, the first two cases fail and it goes back to
            // building or wandering, provided it was moving.
            if (s.wasInCombat && s.currentTarget != null) StartCombat(s.currentTarget);
            else if (s.wasChasing && s.currentTarget != null)
            {
                isHostile = true;
                attackTarget = s.currentTarget;
            }
            else if (s.wasMoving)
            {
                if (isActionBuild) ResumeBuildAction();
                else OnStartWander();
            }
        }

        // ----- car knock -----

        protected override void OnCollisionEnter(Collision collision)
        {
            var other = collision.gameObject;
            // A townsperson already stunned ignores further car contacts, so one crash with
            // several contacts does not add up impulses or prolong the stun.
            if (other == null || isStunned || !other.CompareTag(TagNameItem.TAG_CAR)) return;
            // The force comes from this body's own speed at contact: at 6 with carImpactForce 1 it
            // is 6, and without a body it is 0.
            float speed = rb != null ? rb.velocity.Length() : 0f;
            HandleCarImpact(other.transform.position, speed * carImpactForce);
        }

        /// <summary>Knocked by a car: everything it was doing stops, it is thrown up and away and stunned a moment.</summary>
        public void HandleCarImpact(Vector3 carPosition, float force)
        {
            if (isDead) return;
            StopAllRoutines();
            // The handles are cleared with the routines they belonged to, so later code that tests
            // them does not take a stopped routine for a running one.
            hideHpBarRoutine = waterRoutine = freezeRoutine = buildRoutine = attackRoutine = null;
            if (isInCombat) StopCombat();
            if (isFleeing) StopFleeing();
            if (isActionBuild) OffActionBuild();
            if (movementController != null) movementController.SetActive(false);
            if (animatorModel != null) animatorModel.SetFloat(ParamForward, 0f);
            stunEndTime = Time.time + stunDuration;
            var away = transform.position - carPosition;
            away.Y = 0f;
            // Height is removed first so that the lift comes solely from the upward term below. If
            // the car is exactly above or below, there is no direction to normalize and the throw
            // goes straight up.
            away = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : Vector3.Zero;
            if (rb != null)
            {
                // A kinematic body ignores forces, so this must precede AddForce. With the car due
                // west and force 6, the impulse is (6, 6, 0): equal parts away and up.
                rb.isKinematic = false;
                rb.AddForce((away + Vector3.UnitY) * force, ForceMode.Impulse);
            }
            isStunned = true;
        }
    }
}
