/*
 * Flies the boss by writing its transform each frame, once Start has run InitializeFlyingBoss.
 * Update corrects the height, refreshes the target at intervals, then either chases or wanders.
 * The chase moves only horizontally and hands over to TryAttack when a weapon can be used, which
 * picks guns or a rocket by horizontal distance. The steps share currentTarget and isPassive, and
 * the weapon, wander and target timers hold the Time.time at which the next action is due.
 */
using System.Collections;
using Engine;
using Vesk.Controller;
using Vesk.Item;
using Voxels;

namespace Vesk.NPC.Boss
{
    /// <summary>
    /// A boss that flies: moved by position, it hovers above its target, flies straight at it,
    /// fires two mounted guns in bursts within 20 m and rockets from 20 to 30 m, and wanders in the
    /// sky without a target. It burns by day and decides its loot by who did the damage.
    /// </summary>
    public partial class FlyingBossController : ZombieController
    {
        /// <summary>
        /// Used as a blend factor times the frame time, not as degrees per second: at 60 frames a
        /// second, 30 / 60 turns the boss through half of the remaining angle each frame.
        /// </summary>
        public const float rotationSpeed = 30f;

        public float minFlyHeight = 25f, maxFlyHeight = 30f;
        public float flySpeed = 8f;
        /// <summary>
        /// The speed that hits halve and recovery returns to, captured from flySpeed at
        /// initialization.
        /// </summary>
        public float originalFlySpeed;
        public float speedRecoveryTime = 2f;
        public float lastDamageTime;
        public ShinSonicAnim? animSonic;
        public bool isUsingSkill;
        public float targetHeight;
        public float heightAboveTarget = 5f;
        public float heightAdjustSpeed = 5f;
        public VoxelEnvironment? env;
        public bool isInitialized;
        public float totalDamageWithoutBurn, totalDamageWithBurn;
        public float maxHealth;
        public float burnDamagePerSecond = 50f;
        public Template? rocketTemplate;
        public GameObject? posStartRocket;
        public float rocketInterval = 10f;
        public float nextRocketTime;
        public float rocketAttackRange = 30f;
        public int dameRocket = 50;
        public GameObject? mini1, mini2;
        public GunCtr? miniGun1Ctr, miniGun2Ctr;
        public float miniGunAttackRange = 20f;
        public float miniGunBurstDuration = 2f, miniGunCooldownDuration = 3f;
        public bool isMiniGunBursting;
        public float nextMiniGunBurstTime;
        public int dameMiniGun = 1;
        public Vector3 wanderTarget;
        public float wanderRadius = 10f;
        public float wanderCooldown = 10f;
        public float nextWanderTimeBoss;

        /// <summary>
        /// Handlers are dropped when the event is raised, so a callback must be registered again to
        /// hear another death.
        /// </summary>
        public event Action? ActionBossDead;

        /// <summary>Cruising height without a target, and the band it may take then.</summary>
        private const float CruiseMin = 40f, CruiseMax = 60f, FreeMin = 28f, FreeMax = 60f;

        public void RegisterBossDeadCallback(Action callback) => ActionBossDead += callback;

        protected void RaiseBossDead()
        {
            var handlers = ActionBossDead;
            // The list is detached before it is invoked, so a callback that leads back here can't
            // run the handlers twice.
            ActionBossDead = null;
            handlers?.Invoke();
        }

        protected override void OnEnable()
        {
            base.OnEnable();
            // The event belongs to the type and outlives this boss. OnDisable must remove the
            // handler, or a disabled boss would still be called and kept in memory.
            OriginShiftManager.OnShifted += OnOriginShifted;
        }

        protected override void OnDisable()
        {
            base.OnDisable();
            OriginShiftManager.OnShifted -= OnOriginShifted;
        }

        public void OnOriginShifted(Vector3 pivot)
        {
            // Zero means that no wander point is chosen. Shifting it would turn that mark into a
            // real destination, while a chosen point must move with the world.
            if (wanderTarget != Vector3.Zero) wanderTarget -= pivot;
        }

        protected override void Start()
        {
            base.Start();
            InitializeFlyingBoss();
        }

        public void InitializeFlyingBoss()
        {
            // A second run would capture maxHealth and originalFlySpeed from values already
            // lowered by damage, and register the skill callback twice.
            if (isInitialized) return;
            canDieInWater = false;
            maxHealth = health;
            env = VoxelEnvironment.instance;
            originalFlySpeed = flySpeed;
            targetHeight = Rand.Range(minFlyHeight, maxFlyHeight);
            // Height is steered by ManageFlyingHeight, so the movement controller's gravity must
            // not pull against it.
            if (movementController != null) movementController.gravityMultiplier = 0f;
            if (animSonic != null) animSonic.RegisterSkillCallback(() => isUsingSkill = false);
            if (mini1 != null) miniGun1Ctr = mini1.GetComponent<GunCtr>();
            if (mini2 != null) miniGun2Ctr = mini2.GetComponent<GunCtr>();
            isInitialized = true;
        }

        protected override void Update()
        {
            // Any of these states skips the whole frame: no burning check, height correction,
            // targeting or movement.
            if (!isInitialized || isUsingSkill || health <= 0f || isFrozen) return;
            EnemyBurnByDayTime();
            // Speed comes back in one step, not gradually, 2 s after the last hit by default.
            if (Time.time - lastDamageTime >= speedRecoveryTime && flySpeed < originalFlySpeed) flySpeed = originalFlySpeed;
            ManageFlyingHeight();
            var reg = EntityManager.Get;
            if (reg != null && reg.autoBattle) isPassive = false;
            // A passive boss doesn't look for targets. Auto battle clears the flag just above, and
            // so does a hit whose attacker is found.
            if (!isPassive && Time.time >= nextTargetUpdateTime)
            {
                UpdateTarget(reg != null && reg.skipAttackPlayer);
                nextTargetUpdateTime = Time.time + targetUpdateInterval;
            }
            if (currentTarget != null)
            {
                if (IsTargetValid(currentTarget))
                {
                    FlyingChaseTarget();
                    // Returning here keeps the guns under the control of the chase, as the end of
                    // this method switches them off.
                    return;
                }
                // Dropping the target and turning passive stops the search, and the boss starts
                // wandering in this same frame.
                currentTarget = null;
                isPassive = true;
            }
            FlyingWander();
            SetMiniGunsActive(false);
        }

        /// <summary>Keeps above the target (or at cruising height) with a bounded climb and sink.</summary>
        public void ManageFlyingHeight()
        {
            if (env == null) return;
            var p = transform.position;
            float want, lo, hi;
            if (currentTarget != null)
            {
                float ty = currentTarget.position.Y;
                // Default numbers: a target at Y 40 gives a wanted height of 45 within 35 to 55. A
                // target at Y 10 gives 25, because minFlyHeight outweighs 10 + 5.
                want = MathF.Max(MathF.Max(ty + heightAboveTarget, minFlyHeight), ty);
                lo = MathF.Max(minFlyHeight, ty - 5f);
                hi = ty + heightAboveTarget + 10f;
            }
            else
            {
                // The height rolled at initialization is raised or lowered into the cruising band,
                // so a roll of 27 cruises at 40.
                want = Math.Clamp(targetHeight, CruiseMin, CruiseMax);
                lo = FreeMin;
                hi = FreeMax;
            }
            // Within 2 units of the wanted height nothing is corrected, which keeps the boss from
            // twitching around it.
            if (MathF.Abs(p.Y - want) <= 2f) return;
            float y = Mathx.MoveTowards(p.Y, want, heightAdjustSpeed * Time.deltaTime);
            // Math.Clamp throws when its lower bound exceeds the upper one. That would happen with
            // a target at Y 5, where lo is 25 and hi is 20, so the upper bound is raised to lo.
            p.Y = Math.Clamp(y, lo, MathF.Max(lo, hi));
            transform.position = p;
        }

        public void FlyingChaseTarget()
        {
            var target = currentTarget;
            if (target == null) return;
            var p = transform.position;
            var flat = new Vector3(target.position.X - p.X, 0f, target.position.Z - p.Z);
            float h = flat.Length();
            // Directly above the target there is no heading. Zero avoids dividing by nothing, and
            // the rotation is then left alone.
            var d = h < 0.00001f ? Vector3.Zero : flat / h;
            if (d != Vector3.Zero)
                transform.rotation = Quat.Slerp(transform.rotation, Quat.LookRotation(d, Vector3.UnitY), Time.deltaTime * rotationSpeed);
            // Within 20 units the boss stops to use its guns. From 20 to 30 it stops only when a
            // rocket is due, and otherwise keeps closing in.
            if (h <= miniGunAttackRange || (h <= rocketAttackRange && Time.time >= nextRocketTime))
            {
                TryAttack();
                return;
            }
            // The direction has no vertical part, so the height set earlier in the frame by
            // ManageFlyingHeight is kept.
            transform.position = p + d * flySpeed * Time.deltaTime;
        }

        public override void TryAttack()
        {
            var target = currentTarget;
            if (!canAttack || target == null || isUsingSkill || isDead || isFrozen) return;
            var p = transform.position;
            // Heights are left out because the boss hovers at 25 or more: measured in full, a
            // target on the ground right below it would already be beyond the 20 unit gun range.
            float a = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(target.position.X, target.position.Z));
            if (a <= miniGunAttackRange)
            {
                RotateMiniGunsToTarget();
                HandleMiniGunBurst();
                return;
            }
            if (a <= rocketAttackRange && Time.time >= nextRocketTime)
            {
                FireRocket();
                nextRocketTime = Time.time + rocketInterval;
            }
            // Out of gun range the burst is cancelled, so the next toggle in HandleMiniGunBurst
            // begins with firing rather than a pause.
            SetMiniGunsActive(false);
            isMiniGunBursting = false;
        }

        /// <summary>Bursts of fire and pauses in turn while the target stays within gun range.</summary>
        public void HandleMiniGunBurst()
        {
            if (Time.time >= nextMiniGunBurstTime)
            {
                // Each time the timer runs out the phase flips and sets its own length. With the
                // defaults the guns fire for 2 s, rest for 3 s, and so on. The timer starts at
                // zero, so the first call in range opens fire.
                isMiniGunBursting = !isMiniGunBursting;
                nextMiniGunBurstTime = Time.time + (isMiniGunBursting ? miniGunBurstDuration : miniGunCooldownDuration);
                SetMiniGunsActive(isMiniGunBursting);
            }
            // Repeated during the whole burst, so guns switched off in between come back on.
            if (isMiniGunBursting) SetMiniGunsActive(true);
        }

        public void SetMiniGunsActive(bool isActive)
        {
            foreach (var gun in Guns())
            {
                if (gun == null) continue;
                // Written on each call, so a changed dameMiniGun reaches the guns the next time
                // they are switched.
                gun.dame = dameMiniGun;
                gun.SetIsUse(isActive);
            }
        }

        /// <summary>
        /// Built on first use and then kept, so frequent calls allocate nothing. The first call
        /// must follow InitializeFlyingBoss, which looks up both guns.
        /// </summary>
        private GunCtr?[] Guns() => _guns ??= new[] { miniGun1Ctr, miniGun2Ctr };
        private GunCtr?[]? _guns;

        public void RotateMiniGunsToTarget()
        {
            if (mini1 != null) RotateMiniGunToTarget(mini1);
            if (mini2 != null) RotateMiniGunToTarget(mini2);
        }

        public void RotateMiniGunToTarget(GameObject miniGun)
        {
            if (currentTarget == null) return;
            // Aims one unit above the target's position, as FireRocket does.
            var d = currentTarget.position + Vector3.UnitY - miniGun.transform.position;
            // A vector of almost no length can't be normalized into a usable direction.
            if (d.LengthSquared() < 1e-8f) return;
            miniGun.transform.rotation = Quat.Slerp(miniGun.transform.rotation, Quat.LookRotation(Vector3.Normalize(d), Vector3.UnitY), Time.deltaTime * 5f);
        }

        /// <summary>A rocket at the target; its range is 20 m whatever the distance it was fired at.</summary>
        public void FireRocket()
        {
            if (currentTarget == null || rocketTemplate == null || posStartRocket == null) return;
            var start = posStartRocket.transform.position;
            var d = currentTarget.position + Vector3.UnitY - start;
            if (d.LengthSquared() < 1e-8f) return;
            d = Vector3.Normalize(d);
            var rocket = Instantiate(rocketTemplate, start, Quat.LookRotation(d, Vector3.UnitY));
            rocket.SetActive(true);
            var bullet = rocket.GetComponent<BulletCtr>();
            if (bullet != null) bullet.Init(dameRocket, 15f, 20f, 0.1f, 0.5f, rocket.transform.position, gameObject);
        }

        /// <summary>The player (heights ignored) when alive and near; else a creature for auto battle; an existing target stays.</summary>
        public override void UpdateTarget(bool skipPlayer)
        {
            var reg = EntityManager.Get;
            // Without a player transform the search ends here, for auto battle creatures as well.
            if (reg == null || reg.playerTransform == null) return;
            var player = reg.playerTransform;
            var p = transform.position;
            float h = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(player.position.X, player.position.Z));
            // The player comes first: in range, it replaces even a creature already targeted.
            if (PlayerRig.IsAlive() && !skipPlayer && h <= aggroRangePlayer)
            {
                currentTarget = player;
                return;
            }
            // Creatures are searched for only while there is no target, so one already chosen
            // isn't swapped for another.
            if (currentTarget == null && reg.autoBattle)
            {
                var t = FindAutoBattleTarget(aggroRangeNpc);
                if (t != null)
                {
                    currentTarget = t;
                    isPassive = false;
                }
            }
            if (currentTarget == null && movementController != null) movementController.currentTarget = null;
        }

        public void FlyingWander()
        {
            var p = transform.position;
            if (Time.time >= nextWanderTimeBoss || wanderTarget == Vector3.Zero)
            {
                var u = Rand.insideUnitCircle * wanderRadius;
                // A point on a flat circle around the present position. Its height is never
                // steered for, since the step below uses only X and Z.
                wanderTarget = new Vector3(p.X + u.X, p.Y, p.Z + u.Y);
                nextWanderTimeBoss = Time.time + wanderCooldown;
            }
            var flat = new Vector3(wanderTarget.X - p.X, 0f, wanderTarget.Z - p.Z);
            float h = flat.Length();
            if (h <= 0.5f)
            {
                // On arrival the point is cleared, so the next frame picks a new one without
                // waiting for wanderCooldown. The early return also keeps the division below away
                // from zero.
                wanderTarget = Vector3.Zero;
                return;
            }
            var d = flat / h;
            transform.position = p + d * flySpeed * Time.deltaTime;
            transform.rotation = Quat.Slerp(transform.rotation, Quat.LookRotation(d, Vector3.UnitY), Time.deltaTime * rotationSpeed);
        }
    }
}
