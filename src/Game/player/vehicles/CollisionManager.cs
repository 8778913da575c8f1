/*
 * Passes each contact callback of the physics engine on to the matching event with the same
 * Collision, so listeners need not sit on the body's object; a contact without subscribers does
 * nothing, and no state is kept.
 */
using Engine;

namespace Vesk.VehicleController
{
    /// <summary>Relays the vehicle body's contacts (to its sound).</summary>
    public sealed class CollisionManager : Behaviour
    {
        public event Action<Collision>? OnVehicleCollisionEnter;
        public event Action<Collision>? OnVehicleCollisionExit;
        public event Action<Collision>? OnVehicleCollisionStay;

        protected override void OnCollisionEnter(Collision collision) => OnVehicleCollisionEnter?.Invoke(collision);

        protected override void OnCollisionExit(Collision collision) => OnVehicleCollisionExit?.Invoke(collision);

        protected override void OnCollisionStay(Collision collision) => OnVehicleCollisionStay?.Invoke(collision);
    }
}
