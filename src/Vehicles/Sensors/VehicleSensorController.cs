using Engine;
using Quarn.VehicleController;
using Voxels;

namespace Quarn
{
    /// <summary>
    /// Finds a one-block step ahead of or behind a ground vehicle with voxel rays, so the body can
    /// lift itself onto it: a sensor's ray meets something, a second ray 0.7 higher finds the way
    /// over it free, and a third ray down just before the hit finds the floor; a hit between
    /// <see cref="heightThresholdMin"/> and <see cref="heightThresholdMax"/> above that floor counts.
    /// </summary>
    public sealed class VehicleSensorController : Behaviour
    {
        /// <summary>Voxels below this opacity (glass, leaves, water) are no step.</summary>
        public const int MinOpacity = 3;
        /// <summary>How far above a sensor the way over the step must be free.</summary>
        public const float ClearanceAbove = 0.7f;

        public List<VehicleSensor> sensors = new();
        /// <summary>Layers of physics objects the rays consider (voxels always count).</summary>
        public int obstacleMask;
        public float heightThresholdMin = 0.5f;
        public float heightThresholdMax = 1.5f;
        /// <summary>Lift rate: fraction of the 2-unit lift per second.</summary>
        public float claimSpeed = 30f;

        private Transform? _vehicle;
        private VoxelEnvironment? env;

        public bool ObstacleDetectedForward { get; private set; }
        public bool ObstacleDetectedReverse { get; private set; }

        protected override void Awake()
        {
            _vehicle = transform;
            env = VoxelEnvironment.instance;
        }

        /// <summary>Recomputes both flags from the sensors, in list order.</summary>
        public void CheckSensors()
        {
            if (env == null || !env) env = VoxelEnvironment.instance;
            if (env == null) return;
            ObstacleDetectedForward = false;
            ObstacleDetectedReverse = false;
            var forward = (_vehicle ?? transform).forward;
            for (var i = 0; i < sensors.Count; i++)
            {
                var sensor = sensors[i];
                var t = sensor.sensorTransform;
                if (t == null) continue;
                var dir = t.TransformDirection(sensor.direction);
                if (dir.LengthSquared() < 1e-12f) continue;
                dir = Vector3.Normalize(dir);
                var pos = env.ToVoxelSpace(t.position);

                if (!env.RayCast(pos, dir, out var hit1, sensor.range, MinOpacity, obstacleMask, ColliderTypes.IgnorePlayer)) continue;
                var above = new Vector3d(pos.x, pos.y + ClearanceAbove, pos.z);
                if (env.RayCast(above, dir, out var hit2, sensor.range, MinOpacity, obstacleMask, ColliderTypes.IgnorePlayer))
                {
                    VehicleDebug.Line("Blocked: vertical space above is not empty");
                    // A block over the step: nothing further is climbable this step.
                    if (hit2.voxelIndex >= 0) return;
                }
                var before = new Vector3d(hit1.point.x - dir.X * 0.5, hit1.point.y - dir.Y * 0.5, hit1.point.z - dir.Z * 0.5);
                if (!env.RayCast(before, -Vector3.UnitY, out var hit3, 2f, MinOpacity, obstacleMask, ColliderTypes.IgnorePlayer)) continue;
                var heightDiff = hit1.point.y - hit3.point.y;
                if (VehicleDebug.enabled) VehicleDebug.Line(string.Format(System.Globalization.CultureInfo.InvariantCulture, "heightDiff {0} ", heightDiff));
                if (heightDiff < heightThresholdMin || heightDiff > heightThresholdMax) continue;
                var d = Vector3.Dot(dir, forward);
                if (d > 0.5f) ObstacleDetectedForward = true;
                else if (d < -0.5f) ObstacleDetectedReverse = true;
            }
        }
    }
}
