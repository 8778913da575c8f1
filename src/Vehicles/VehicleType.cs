namespace Quarn.VehicleController
{
    /// <summary>What the running gear looks like; None has no wheels to spin (a helicopter).</summary>
    public enum VehicleType
    {
        None = 0,
        Car = 1,
        /// <summary>A two-wheeler: it leans into its turns.</summary>
        Bike = 2,
        /// <summary>Tracks: road wheels spin, nothing steers.</summary>
        Tank = 3,
    }

    /// <summary>One visible wheel of a vehicle.</summary>
    public sealed class VehicleWheel
    {
        public Engine.Transform? transform;
        /// <summary>Front wheels turn with the steering.</summary>
        public bool front;
        public float radius = 0.4f;
        /// <summary>The spin so far, degrees about the wheel's local x.</summary>
        internal float spin;
    }

    /// <summary>
    /// Raises and lowers a flying vehicle. The game's helicopter component implements it; the
    /// body hands it each pending height input in its physics step.
    /// </summary>
    public interface IVehicleHeightControl
    {
        /// <summary>+1 raise, -1 lower, for one physics step.</summary>
        void OnUpdateHeight(float direct);
    }

    /// <summary>
    /// A sound component that decides when a started engine counts as running (after its start
    /// clip). With one on the body's object the body does not set the engine running itself.
    /// </summary>
    public interface IVehicleEngineSound
    {
    }
}
