using Engine;
using Quarn.VehicleController;

namespace Vesk.VehicleController
{
    /// <summary>A part (a rotor) that spins while the vehicle's engine runs.</summary>
    public sealed class VehiclePropeller : Behaviour
    {
        public Transform? propeller;
        /// <summary>Degrees per second about the local x, y and z axes.</summary>
        public Vector3 rotationSpeed;
        public VehicleBehaviour? vehicle;

        protected override void Update()
        {
            if (vehicle == null || propeller == null || !vehicle.EngineRunning) return;
            propeller.Rotate(rotationSpeed * Time.deltaTime, Space.Self);
        }
    }
}
