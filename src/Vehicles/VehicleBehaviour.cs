using Engine;

namespace Quarn.VehicleController
{
    /// <summary>
    /// The driving core of a vehicle: moves the vehicle's one rigid body from per-step control
    /// requests (accelerate, brake, steer, height), follows the ground with five probes, climbs
    /// one-block steps with its sensors and spins its wheels. Every request lasts one physics step,
    /// so a held control repeats its call every frame; with nothing held the vehicle rolls out.
    /// </summary>
    public sealed partial class VehicleBehaviour : Behaviour
    {
        /// <summary>The driving tune (designers' data).</summary>
        public VehicleBehaviourSettings settings = new();
        public VehicleType vehicleType = VehicleType.Car;
        /// <summary>The vehicle's body, shared with the item it belongs to; the one on this object when empty.</summary>
        public Rigidbody? rb;
        /// <summary>The step sensors; the ones on this object when empty.</summary>
        public VehicleSensorController? sensorController;
        /// <summary>Height control of a flying vehicle; looked up by the first height input when empty.</summary>
        public IVehicleHeightControl? vehicleHelicopter;
        public List<VehicleWheel> wheels = new();
        /// <summary>The visible body a two-wheeler leans (never the rigid body itself).</summary>
        public Transform? leanTransform;
        /// <summary>Half width (x) and half length (y) of the rectangle of the four outer ground probes.</summary>
        public Vector2 probeExtents = new(0.8f, 1.6f);
        /// <summary>Height above the body's origin (its ground contact) where the probes start.</summary>
        public float probeHeight = 0.5f;
        /// <summary>How far below the contact plane the outer probes look for ground.</summary>
        public float probeDepth = 1.2f;

        private float _requestedSpeed, _appliedSpeed;
        private float _requestedTurn, _appliedTurn;
        private float _requestedStrafe, _appliedStrafe;
        /// <summary>The pending height input of the current step (+1 raise, -1 lower, 0 none).</summary>
        private float _heightSpeed;
        private bool _boost;
        private bool _brakeRequested;
        private int _groundMask;

        /// <summary>A short ray straight down from the body found ground at the last physics step.</summary>
        public bool OnGround { get; private set; }
        public bool EngineRunning { get; private set; }
        public float MaxSpeed => settings.maxSpeed;
        public float Steering => settings.steering;
        public float RequestedSpeed => _requestedSpeed;
        public float AppliedSpeed => _appliedSpeed;
        public float AppliedTurn => _appliedTurn;
        /// <summary>A boost is active: a held accelerator requests the boost speed.</summary>
        public bool Boost { get => _boost; set => _boost = value; }

        /// <summary>Length of the body's velocity.</summary>
        public float CurrentSpeed => rb != null ? rb.velocity.Length() : 0f;

        /// <summary>Squared length of the body's velocity.</summary>
        public float GetVehicleVelocitySqrMagnitude() => rb != null ? rb.velocity.LengthSquared() : 0f;

        /// <summary>Raised by every engine switch with the new state, before the engine counts as running.</summary>
        public event Action<bool>? OnStartEngine;
        /// <summary>Raised when the engine starts or stops running.</summary>
        public event Action<bool>? OnEngineStarted;

        protected override void Awake()
        {
            if (rb == null) rb = GetComponent<Rigidbody>();
            if (sensorController == null) sensorController = GetComponent<VehicleSensorController>();
            if (rb != null)
            {
                // The heading is ours: contacts never spin the body.
                rb.constraints |= RigidbodyConstraints.FreezeRotation;
                rb.angularVelocity = Vector3.Zero;
            }
            // The tyres' grip is the driving model's; the hull itself slides on what it touches.
            foreach (var c in GetComponentsInChildren<Collider>(true))
                if (c.sharedMaterial == null) c.sharedMaterial = SlidingHull;
        }

        protected override void Start()
        {
            _groundMask = settings.GroundMask();
            _up = Vector3.Normalize(Vector3.Transform(Vector3.UnitY, transform.rotation));
            _heading = HeadingOf(transform.rotation);
            // With a sound component the sound decides when the engine counts as running.
            ToggleEngine(settings.autoStart, GetComponent<IVehicleEngineSound>() == null);
        }

        private static readonly PhysicMaterial SlidingHull = PhysicMaterial.ZeroFriction();
    }
}
