using Engine;

namespace Quarn
{
    /// <summary>One step sensor: a ray from a point on the vehicle, in that point's local axes.</summary>
    public sealed class VehicleSensor
    {
        /// <summary>Where the sensor sits; a sensor without one is skipped.</summary>
        public Transform? sensorTransform;
        /// <summary>Ray direction in the sensor's local space.</summary>
        public Vector3 direction = new(0f, 0f, 1f);
        public float range = 2f;
    }
}
