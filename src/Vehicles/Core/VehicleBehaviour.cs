using Engine;

namespace Quarn.VehicleController
{
    /// <summary>The driving core of a vehicle: its body and what the driver reads of its motion.</summary>
    public partial class VehicleBehaviour : Behaviour
    {
        public Rigidbody? body;

        public Rigidbody? Body => body ??= GetComponent<Rigidbody>();

        /// <summary>The body's squared speed (0 without a body).</summary>
        public float GetVehicleVelocitySqrMagnitude() => Body != null ? Body!.velocity.LengthSquared() : 0f;
    }
}
