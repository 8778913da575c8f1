/*
 * Carries a drone from launch to blast. Init ends in LaunchFlight, which fixes the reference
 * height, turns gravity and the collider off and opens the drone view if the player threw it;
 * Update does the rest frame by frame. Until foundTarget is set, Update corrects the height,
 * drifts and calls FindTarget; from then on it steers at targetPos without searching again. Drift
 * and homing share MoveToTaret, whose arrival check calls Explode, and the exploded flag lets that
 * run only once.
 */
using Engine;
using Vesk.NPC;
using Voxels;

namespace Vesk.Item
{
    /// <summary>
    /// The drone's own flight: it climbs to its cruising height above the world's spawn height,
    /// hovers and drifts while it searches, then homes in and explodes within a metre.
    /// </summary>
    public partial class DroneBomb
    {
        public const string CameraTemplatePath = "UICamDrone/UICamDrone";
        public const float ArriveDistance = 1f;

        public int layertarget = ~0;
        public float targetHeight = 10f;
        /// <summary>
        /// Metres per second for the climb, the drift and the homing alike; sinking uses 70% of it.
        /// </summary>
        public float ascendSpeed = 3f;
        /// <summary>Turn rate of the body in radians per second.</summary>
        public float rotateSpeed = 5f;
        public float radiusFind = 20f;
        public bool foundTarget;
        /// <summary>
        /// Zero level for targetHeight: one height for the whole flight, not the terrain below the
        /// drone, so hills passed on the way do not lift it.
        /// </summary>
        public float groundHeight;
        public Transform? model;
        public float radiusRandomMoveWhenHaventTarget = 5f;
        public float speedRotateWing = 50f;
        public List<Transform> wings = new();
        public Transform? target;
        /// <summary>
        /// Last known position of the target; homing continues to it if the target is destroyed on
        /// the way.
        /// </summary>
        public Vector3 targetPos;
        public Vector3 startPosRand;
        public Vector3 posMoveWhenHaventTarget;
        public bool isdoneMoveUp;

        /// <summary>Whether the player threw this drone: then the player is never its target.</summary>
        private bool _thrownByPlayer;

        private void LaunchFlight()
        {
            var gen = VoxelEnvironment.instance?.world?.terrainGenerator;
            groundHeight = gen != null ? gen.maxHeightPlayerSpawn : transform.position.Y;
            if (rig != null)
            {
                rig.useGravity = false;
                rig.drag = 2f;
            }
            if (colli != null)
            {
                colli.isTrigger = true;
                colli.enabled = false;
            }
            foundTarget = false;
            var player = PlayerSide.ControllerObject();
            // The null tests matter: with no user and no player, two nulls would compare equal and
            // pass for a player's throw.
            _thrownByPlayer = user != null && player != null && user == player;
            // Only the player's own drone takes over the view.
            if (_thrownByPlayer)
                DroneView.Start(model != null ? model : transform);
        }

        protected override void Update()
        {
            float dt = Time.deltaTime;
            foreach (var w in wings)
                w?.Rotate(new Vector3(0f, speedRotateWing * dt, 0f));
            float h = transform.position.Y - groundHeight;
            if (!foundTarget && MathF.Abs(h - targetHeight) > 0.1f)
            {
                var p = transform.position;
                // With the defaults the drone climbs below 10 m and sinks above 10.5 m; between
                // the two it holds its height, so it does not bob around the mark.
                if (h < targetHeight) p.Y += ascendSpeed * dt;
                else if (h > targetHeight + 0.5f) p.Y -= 0.7f * ascendSpeed * dt;
                transform.position = p;
            }
            // Measured again because the step above may have moved the drone into the 0.5 m band
            // where the search starts.
            h = transform.position.Y - groundHeight;
            if (!foundTarget && MathF.Abs(h - targetHeight) <= 0.5f)
            {
                if (!isdoneMoveUp)
                {
                    isdoneMoveUp = true;
                    // Both points start at the drone itself, so the first Drift finds its goal
                    // reached and picks a random one at once.
                    startPosRand = posMoveWhenHaventTarget = transform.position;
                }
                Drift(dt);
                // Drift can end in Explode, so the object is checked again before it searches.
                if (this != null && !foundTarget)
                    FindTarget();
            }
            if (foundTarget)
            {
                if (target != null) targetPos = target.position;
                MoveToTaret(targetPos, dt);
            }
        }

        private void Drift(float dt)
        {
            if (Vector3.Distance(transform.position, posMoveWhenHaventTarget) < 0.1f)
            {
                var u = Rand.insideUnitCircle;
                posMoveWhenHaventTarget = startPosRand + new Vector3(u.X * radiusRandomMoveWhenHaventTarget, 0f, u.Y * radiusRandomMoveWhenHaventTarget);
            }
            MoveToTaret(posMoveWhenHaventTarget, dt);
        }

        /// <summary>Straight towards the point, the body turning to face it; within a metre the drone goes off.</summary>
        public void MoveToTaret(Vector3 t, float dt)
        {
            if (exploded)
                return;
            transform.position = Vec3.MoveTowards(transform.position, t, ascendSpeed * dt);
            var body = model != null ? model : transform;
            var to = t - body.position;
            // A direction cannot be normalized from a zero offset, so a body already on the point
            // keeps its rotation.
            if (to.LengthSquared() > 1e-10f)
            {
                var dir = Vector3.Normalize(to);
                if (Vec3.Angle(body.forward, dir) > 1f)
                {
                    var f = RotateTowards(body.forward, dir, rotateSpeed * dt);
                    body.rotation = Quat.LookRotation(f);
                }
                else body.rotation = Quat.LookRotation(dir);
            }
            if (Vector3.Distance(transform.position, t) < ArriveDistance)
                Explode();
        }

        /// <summary>Turns a direction towards another by at most <paramref name="maxRadians"/>.</summary>
        public static Vector3 RotateTowards(Vector3 from, Vector3 to, float maxRadians)
        {
            // Both directions must be unit length. Rounding can push the dot product just past 1,
            // where Acos gives NaN, hence the clamp.
            float angle = MathF.Acos(Mathx.Clamp(Vector3.Dot(from, to), -1f, 1f));
            if (angle <= maxRadians)
                return to;
            var axis = Vector3.Cross(from, to);
            // Opposite directions have no cross product to turn about, so any fixed axis serves:
            // Y, or X when the direction is itself nearly vertical.
            if (axis.LengthSquared() < 1e-12f)
                axis = MathF.Abs(from.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
            var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians);
            return Vector3.Normalize(Vector3.Transform(from, q));
        }

        /// <summary>The player within reach (unless the player threw it), else the first live creature in range.</summary>
        public void FindTarget()
        {
            var pos = transform.position;
            Transform? found = null;
            var player = PlayerSide.Anchor();
            if (!_thrownByPlayer && player != null && Vector3.Distance(player.position, pos) < radiusFind)
                found = player;
            if (found == null)
            {
                var cols = QueryScratch.RentColliders();
                int n = Physics.OverlapSphereNonAlloc(pos, radiusFind, cols, layertarget);
                // Takes the first match in the order the query returns, not the nearest.
                for (int i = 0; i < n && found == null; i++)
                {
                    var c = cols[i];
                    if (c == null || c.gameObject == user) continue;
                    var entity = c.gameObject.GetComponent<BaseEntity>();
                    if (entity != null && !entity.isDead)
                        found = c.transform;
                }
                QueryScratch.Return(cols, n);
            }
            if (found == null)
                return;
            target = found;
            targetPos = found.position;
            foundTarget = true;
            if (colli != null)
            {
                colli.enabled = true;
                colli.isTrigger = false;
            }
        }

        private bool exploded;

        public override void Explode()
        {
            if (exploded)
                return;
            // Set before the calls below, so a second Explode arriving during them does nothing.
            exploded = true;
            // Must be the same transform LaunchFlight passed to Start, as the view compares it by
            // reference.
            DroneView.Done(model != null ? model : transform);
            base.Explode();
        }
    }
}
