using System.Collections;
using Engine;
using Vesk.Item;
using Vesk.NPC.Boss;
using Vesk.Utils;

namespace Vesk.NPC
{
    /// <summary>
    /// An armed townsperson's fight: it strikes back, fights the nearest creature when auto battle
    /// is on, keeps the distance its weapon needs and uses the weapon at a fixed cadence. The weapon
    /// does the damage; the townsperson aims by moving its aim point onto the target.
    /// </summary>
    public partial class NPCController
    {
        public float attackCooldown = 1.5f;
        public float combatRange = 10f;
        public float combatDuration = 30f;
        public float attackStopDistance = 1f;
        public float bombThrowCooldown = 3f;
        public float stabbingMinRange = 0f, stabbingMaxRange = 1f;
        public float gunMinRange = 3f, gunMaxRange = 15f;
        public float explosiveMinRange = 5f, explosiveMaxRange = 12f;
        public Transform? attackTarget;
        public bool isInCombat;
        public bool isHostile;
        public float combatEndTime;
        public float nextAttackTime;
        public float nextBombTime;
        public bool isPlayingAttackAnimation;
        public float attackAnimEndTime;
        public bool isInSentDame;
        public float currentMinAttackRange, currentMaxAttackRange = 2f;

        /// <summary>The player is only chosen as the attacker nearer than this.</summary>
        private const float AttackerPlayerRange = 50f;
        private static readonly Collider[] s_near = new Collider[64];

        /// <summary>
        /// Every layer but the blocks': no block is an attacker, and asking the block world for
        /// every solid box within the combat range of a City street gathered thousands (about 48 KiB).
        /// </summary>
        private static int CreatureLayers
        {
            get
            {
                int voxel = Layers.NameToLayer(LayerItem.LAYER_VOXEL);
                return voxel >= 0 ? Physics.AllLayers & ~(1 << voxel) : Physics.AllLayers;
            }
        }
        private Routine? attackRoutine;
        private bool isBackingOff;
        private const float BackOffTolerance = 0.5f;

        private TypeItem HeldKind => currentEquip != null ? currentEquip.Category : TypeItem.All;

        /// <summary>The attack window, attack range and stop distance of the held item's kind.</summary>
        public void UpdateWeaponRanges()
        {
            float stop;
            switch (HeldKind)
            {
                case TypeItem.Gun:
                    currentMinAttackRange = gunMinRange;
                    currentMaxAttackRange = gunMaxRange;
                    stop = gunMinRange + 1f;
                    break;
                case TypeItem.Explosive:
                    currentMinAttackRange = explosiveMinRange;
                    currentMaxAttackRange = explosiveMaxRange;
                    stop = explosiveMinRange + 2f;
                    break;
                default:
                    currentMinAttackRange = stabbingMinRange;
                    currentMaxAttackRange = stabbingMaxRange;
                    stop = attackStopDistance;
                    break;
            }
            attackRange = currentMaxAttackRange;
            if (movementController != null) movementController.stopDistance = stop;
        }

        public float GetOptimalAttackDistance() =>
            currentEquip == null ? attackStopDistance : (currentMinAttackRange + currentMaxAttackRange) * 0.5f;

        public void StartCombat(Transform? target)
        {
            if (isDead || target == null || currentEquip == null) return;
            if (isActionBuild) OffActionBuild();
            attackTarget = target;
            isInCombat = true;
            combatEndTime = Time.time + combatDuration;
            if (isFleeing) StopFleeing();
            isHostile = true;
            if (movementController != null) movementController.SetMovementSpeed(fleeSpeed * moveSpeed);
            UpdateWeaponRanges();
            if (HeldKind == TypeItem.Explosive)
            {
                nextBombTime = Time.time;
                attackCooldown = bombThrowCooldown;
            }
        }

        public void StopCombat()
        {
            isInSentDame = false;
            isInCombat = false;
            attackTarget = null;
            lastAttacker = null;
            isHostile = false;
            lastAttackTime = 0f;
            isPlayingAttackAnimation = false;
            isBackingOff = false;
            if (currentEquip != null) currentEquip.SetIsUse(false);
            if (movementController != null)
            {
                movementController.StopMovement();
                movementController.stopDistance = 0.5f;
                movementController.SetMovementSpeed(moveSpeed);
            }
            if (!isFleeing && !isDead) StartRoutine(WaitThenCall.After(s_halfSecond, _wanderAfterCombat));
        }

        // Shared waits of the fight's routines: a wait is only read.
        private static readonly WaitSeconds s_halfSecond = new(0.5f), s_gunDelay = new(0.1f), s_meleeDelay = new(0.2f);

        // Every fight ends with it: a kept step and a delegate made with the townsperson.
        private readonly Action _wanderAfterCombat;

        private void WanderIfCalm()
        {
            if (!isDead && !isFleeing && !isInCombat) OnStartWander();
        }

        public void TryAutoBattle()
        {
            var target = FindAutoBattleTarget(combatRange);
            if (target != null && target != attackTarget) StartCombat(target);
        }

        /// <summary>
        /// Who to strike back at after a hit sent by <paramref name="sender"/>: the remembered
        /// attacker, else the nearest boss, zombie or townsperson fighting this one, else the player,
        /// but only when the hit came from the player's rig. Townspeople in auto battle hit each
        /// other and whoever stands near; blaming the nearest player for that turned them on a
        /// player who had done nothing.
        /// </summary>
        public Transform? DetermineAttacker(GameObject? sender)
        {
            if (RememberedAttacker() is { } remembered && Time.time - lastAttackTime <= attackerMemoryDuration)
            {
                if (IsValidTarget(remembered)) return remembered;
                lastAttacker = null;
                return null;
            }
            var pos = transform.position;
            int n = Physics.OverlapSphereNonAlloc(pos, combatRange, s_near, CreatureLayers, QueryTriggerInteraction.Ignore);
            Transform? boss = null, zombie = null, npc = null;
            float bossD = float.MaxValue, zombieD = float.MaxValue, npcD = float.MaxValue;
            for (int i = 0; i < n; i++)
            {
                var e = s_near[i].GetComponentInParent<BaseEntity>();
                s_near[i] = null!;
                if (e == null || ReferenceEquals(e, this) || e.health <= 0f) continue;
                float d = Vector3.Distance(pos, e.transform.position);
                if (e is BossController || e is FlyingBossController) { if (d < bossD) { bossD = d; boss = e.transform; } }
                else if (e is ZombieController) { if (d < zombieD) { zombieD = d; zombie = e.transform; } }
                else if (e is NPCController other && other.isInCombat && other.attackTarget == transform)
                {
                    if (d < npcD) { npcD = d; npc = e.transform; }
                }
            }
            if (boss != null) return boss;
            if (zombie != null) return zombie;
            if (npc != null) return npc;
            var reg = EntityManager.Get;
            var player = reg != null ? reg.playerTransform : null;
            if (player != null && PlayerRig.IsAlive() && PlayerRig.Contains(sender) && Vector3.Distance(pos, player.position) < AttackerPlayerRange) return player;
            return null;
        }

        public bool IsValidTarget(Transform? target)
        {
            if (target == null) return false;
            var reg = EntityManager.Get;
            bool counted;
            if (target.GetComponentInParent<ThirdPersonController>() != null || (reg != null && target == reg.playerTransform))
                counted = PlayerRig.IsAlive();
            else
            {
                var e = target.GetComponentInParent<BaseEntity>();
                counted = e != null && e.health > 0f;
            }
            return counted && Vector3.Distance(transform.position, target.position) < combatRange;
        }

        /// <summary>The throw frame of the character's animation: an explosive thrower throws at the target.</summary>
        public void ThrowBom()
        {
            if (currentEquip is ExplosiveCtr thrower && attackTarget != null) thrower.StartThrowBomb(attackTarget);
        }

        // ----- per frame -----

        private void CombatStep()
        {
            var target = attackTarget;
            if (!isInCombat || isFleeing || isDead || Time.time > combatEndTime || target == null
                || Vector3.Distance(transform.position, target.position) > combatRange)
            {
                StopCombat();
                return;
            }
            float d = Vector3.Distance(transform.position, target.position);
            // A back-off runs on to the optimal distance: stopping at the window's edge would
            // leave the target just outside the minimum again at its next step.
            if (isBackingOff)
            {
                if (d < GetOptimalAttackDistance() - BackOffTolerance && !isPlayingAttackAnimation) return;
                isBackingOff = false;
            }
            if (d >= currentMinAttackRange && d <= currentMaxAttackRange)
            {
                if (movementController != null && movementController.isMoving) movementController.StopMovement();
                if (CanStartAttack()) PerformAttack();
                return;
            }
            if (isPlayingAttackAnimation)
            {
                if (movementController != null && movementController.isMoving) movementController.StopMovement();
                return;
            }
            if (currentEquip != null) currentEquip.SetIsUse(false);
            KeepDistance(target, d);
            isInSentDame = false;
        }

        /// <summary>Backs off to the optimal distance when too close, follows when too far.</summary>
        private void KeepDistance(Transform target, float d)
        {
            var mover = movementController;
            if (mover == null) return;
            if (d < currentMinAttackRange)
            {
                var away = transform.position - target.position;
                away.Y = 0f;
                away = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : transform.forward;
                var point = target.position + away * GetOptimalAttackDistance();
                point.Y = target.position.Y;
                mover.MoveTowards(point, -1f);
                isBackingOff = true;
            }
            else mover.MoveTowards(target, -1f);
        }

        /// <summary>Hostile without a fight: chases the player until inside the weapon's window, then fights.</summary>
        private void ChasePlayer()
        {
            if (isDead) return;
            var reg = EntityManager.Get;
            var player = reg != null ? reg.playerTransform : null;
            var mover = movementController;
            if (player == null || mover == null) return;
            float d = Vector3.Distance(transform.position, player.position);
            if (d > detectionRange)
            {
                isHostile = false;
                mover.StopMovement();
                return;
            }
            if (d < currentMinAttackRange) KeepDistance(player, d);
            else if (d > currentMaxAttackRange) mover.MoveTowards(player, -1f);
            else
            {
                mover.StopMovement();
                if (currentEquip != null) StartCombat(player);
            }
        }

        // ----- attack cycle -----

        private bool CanStartAttack() =>
            Time.time > nextAttackTime && !isPlayingAttackAnimation && (HeldKind != TypeItem.Explosive || Time.time > nextBombTime);

        private void PerformAttack()
        {
            if (attackTarget == null || isDead || isFrozen) return;
            FaceHorizontally(attackTarget.position);
            isPlayingAttackAnimation = true;
            attackAnimEndTime = Time.time + 0.7f * attackCooldown;
            var delay = HeldKind is TypeItem.Gun or TypeItem.Explosive ? s_gunDelay : s_meleeDelay;
            StartAttackRoutine(delay);
        }

        // The attack's two waits, each one routine of a wait and a call: an attack leaves nothing behind.
        private WaitSeconds _attackDelay = s_gunDelay;
        private readonly Action _attackAim, _attackFire;

        private void StartAttackRoutine(WaitSeconds delay)
        {
            _attackDelay = delay;
            attackRoutine = StartRoutine(WaitThenCall.After(delay, _attackAim));
        }

        /// <summary>After the first wait: a target still in the window is aimed at, and the shot follows after the second.</summary>
        private void AttackAim()
        {
            if (attackTarget != null && _crossHair != null && InsideWindow(attackTarget))
            {
                isInSentDame = true;
                PlayAttackAnimation();
                attackRoutine = StartRoutine(WaitThenCall.After(_attackDelay, _attackFire));
                return;
            }
            EndAttackRoutine();
        }

        private void AttackFire()
        {
            if (attackTarget != null && _crossHair != null && currentEquip != null)
            {
                _crossHair.position = AimPoint(attackTarget);
                currentEquip.SetIsUse(true);
                if (currentEquip is GunCtr gun) gun.SetAnim(animatorModel);
            }
            EndAttackRoutine();
        }

        private void EndAttackRoutine()
        {
            nextAttackTime = Time.time + attackCooldown;
            attackRoutine = null;
        }

        private bool InsideWindow(Transform target)
        {
            float d = Vector3.Distance(transform.position, target.position);
            return d >= currentMinAttackRange && d <= currentMaxAttackRange;
        }

        /// <summary>Creatures stand on their feet, so the aim goes to the middle of the target's body, not its soles.</summary>
        private static Vector3 AimPoint(Transform target)
        {
            var col = target.GetComponent<Collider>();
            return col != null ? col.bounds.center : target.position + Vector3.UnitY;
        }

        private void PlayAttackAnimation()
        {
            SetAttackLayer(1f);
            var anim = animatorModel;
            if (anim == null) return;
            anim.SetFloat(ParamForward, 0f);
            if (currentEquip == null || anim.GetBool(AnimationName.ANIM_ATTACKING)) return;
            switch (HeldKind)
            {
                case TypeItem.Gun:
                    anim.Play("idle_gun", anim.GetLayerIndex(LayerAttack), 0f);
                    break;
                case TypeItem.Explosive:
                    anim.Play("idle_bomb", anim.GetLayerIndex(LayerAttack), 0f);
                    break;
                case TypeItem.Stabbing:
                    anim.Play(string.IsNullOrEmpty(currentEquip.nameAnim) ? "idle_stabbing" : currentEquip.nameAnim, anim.GetLayerIndex(LayerAttack), 0f);
                    anim.SetFloat(ParamAttackSpeed, currentEquip is MeleeCtr melee ? melee.speedAttack * 1.5f : 1.5f);
                    break;
                default:
                    return;
            }
            anim.SetBool(AnimationName.ANIM_ATTACKING, true);
        }
    }
}
