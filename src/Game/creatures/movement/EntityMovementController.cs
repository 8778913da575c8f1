using Engine;
using Voxels;
using Vesk.Controller;
using Vesk.NPC.Boss;

namespace Vesk.NPC
{
    /// <summary>
    /// The ground walker of every creature and pet. Owners give it orders (wander, walk toward a
    /// point, walk to a point with arrival, follow a transform, stop); each physics step turns the
    /// order into body velocity: it faces its way, climbs one-block steps, keeps out of water,
    /// turns when stuck, keeps an optional leash and adds extra gravity. Creatures stand on their
    /// feet: the object's position is the sole of the feet, the capsule is centred half its height up.
    /// </summary>
    public partial class EntityMovementController : Behaviour
    {
        /// <summary>The world's water surface height; probes below it are never made.</summary>
        public const float WaterSurfaceLevel = 25f;
        public const int MaxTestedDirections = 4;
        /// <summary>How far under a standing point water is looked for.</summary>
        private const float FeetProbeDepth = 0.1f;

        public float moveSpeed = 3f;
        public float wanderRadius = 50f;
        public float minWanderDelay = 3f, maxWanderDelay = 8f;
        public float rotationSpeed = 5f;
        /// <summary>Total gravity in multiples of the engine's; 0 also stops turning toward the travel direction.</summary>
        public float gravityMultiplier = 2f;
        public float claimSpeed = 6.5f;
        public bool avoidWater = true;
        public float stuckCheckTime = 0.5f;
        public float stuckThreshold = 0.3f;
        public float obstacleProbeDistance = 2f;
        public bool canMoveUnderwater;
        public float underwaterSpeed = 2f;
        public float maxUnderwaterDepth = 10f;
        public bool useRadiusConstraint;
        public Vector3 constraintCenter;
        public float constraintRadius = 10f;
        public float stopDistance = 2f;

        public Rigidbody? rb;
        public CapsuleCollider? capsule;
        public VoxelEnvironment? env;
        public BaseEntity? baseEntity;
        public BossController? bossController;
        public GameObject? cachedPlayer;

        public Vector3 moveDirection;
        public float nextWanderTime;
        public bool isMoving;
        public bool isActive = true;
        public bool shouldMove = true;
        public Transform? currentTarget;
        public Vector3? vectorTargetPosition;
        public Action? onReachedTargetCallback;
        public float baseMoveSpeed;
        public Vector3 lastPosition;
        public float stuckCheckTimer;
        public int stuckCount;
        public readonly Vector3[] testedDirections = new Vector3[MaxTestedDirections];
        public bool recentlyStuck;
        public bool isConstraintActive;

        private bool _loggedQueryFailure;

        protected override void Awake()
        {
            rb = GetComponent<Rigidbody>();
            if (capsule == null) capsule = GetComponent<CapsuleCollider>();
            env = VoxelEnvironment.instance;
            baseEntity = GetComponent<BaseEntity>();
            bossController = GetComponent<BossController>();
            baseMoveSpeed = moveSpeed;
            if (rb != null)
            {
                rb.constraints = RigidbodyConstraints.FreezeRotation;
                rb.useGravity = true;
            }
            nextWanderTime = Time.time + Rand.Range(minWanderDelay, maxWanderDelay);
            CachePlayer();
            lastPosition = transform.position;
        }

        // Made once: a pooled creature is shown and hidden all day, and each method group makes a new delegate.
        private readonly Action<Vector3> _onShifted;

        public EntityMovementController() => _onShifted = OnOriginShifted;

        protected override void OnEnable() => OriginShiftManager.OnShifted += _onShifted;

        protected override void OnDisable() => OriginShiftManager.OnShifted -= _onShifted;

        protected override void OnDestroy() => CancelRoute();

        private void CachePlayer()
        {
            if (cachedPlayer != null) return;
            var reg = EntityManager.Get;
            if (reg != null && reg.playerTransform != null) cachedPlayer = reg.playerTransform.gameObject;
        }

        // ----- small orders and queries -----

        public void SetActive(bool active)
        {
            isActive = active;
            if (!active) StopMovement();
        }

        public void SetMovementSpeed(float speed)
        {
            baseMoveSpeed = speed;
            moveSpeed = speed;
        }

        public void SetStopDistance(float distance) => stopDistance = distance;

        public bool IsMoving() => isMoving;

        public bool ShouldWander() => Time.time >= nextWanderTime;

        public void SetMovementConstraint(Vector3 center, float radius)
        {
            constraintCenter = center;
            constraintRadius = radius;
            useRadiusConstraint = true;
            isConstraintActive = true;
        }

        public void RemoveMovementConstraint() => isConstraintActive = false;

        public bool IsPlayerWithinRange(float range)
        {
            CachePlayer();
            if (cachedPlayer == null) return false;
            return Vector3.DistanceSquared(transform.position, cachedPlayer.transform.position) <= range * range;
        }

        public bool IsPositionInWater(Vector3 position)
        {
            if (env == null || position.Y < WaterSurfaceLevel) return false;
            return WaterAt(position);
        }

        /// <summary>Centre height of the capsule's lower sphere, where a body first meets water.</summary>
        internal float LowerSphereHeight()
        {
            var p = transform.position;
            if (capsule == null) return p.Y;
            var s = transform.lossyScale;
            float c = capsule.center.Y * s.Y;
            float r = capsule.radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
            return p.Y + c - capsule.height * MathF.Abs(s.Y) * 0.5f + r;
        }

        internal float CapsuleRadius()
        {
            if (capsule == null) return 0.5f;
            var s = transform.lossyScale;
            return capsule.radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        }

        // ----- voxel probes (scene positions; a failing query is logged once and reads as no) -----

        /// <summary>
        /// Water at a point or just under it: points handed in are where feet would stand, and feet
        /// on a water surface stand at the top of the water cell, where the cell above is air.
        /// </summary>
        private bool WaterAt(Vector3 scene)
        {
            var e = env;
            if (e == null) return false;
            try
            {
                var v = e.ToVoxelSpace(scene);
                return e.IsWaterAtPosition(v) || e.IsWaterAtPosition(new Vector3d(v.x, v.y - FeetProbeDepth, v.z));
            }
            catch (Exception ex) { NoteQueryFailure(ex); return false; }
        }

        private bool WallAt(Vector3 scene)
        {
            var e = env;
            if (e == null) return false;
            try { return e.IsWallAtPosition(e.ToVoxelSpace(scene)); }
            catch (Exception ex) { NoteQueryFailure(ex); return false; }
        }

        private float WaterDepthAt(Vector3 scene)
        {
            var e = env;
            if (e == null) return 0f;
            try { return e.GetWaterDepth(e.ToVoxelSpace(scene)); }
            catch (Exception ex) { NoteQueryFailure(ex); return 0f; }
        }

        private void NoteQueryFailure(Exception ex)
        {
            if (_loggedQueryFailure) return;
            _loggedQueryFailure = true;
            Log.Warning($"[EntityMovementController] Voxel query failed on '{gameObject.name}', counted as no: {ex.Message}");
        }

        private void OnOriginShifted(Vector3 offset)
        {
            constraintCenter -= offset;
            if (vectorTargetPosition is { } p) vectorTargetPosition = p - offset;
            ShiftRoute(offset);
        }
    }
}
