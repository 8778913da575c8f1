/*
 * Holds the tunable limits that VehicleAudio.IsDrifting reads on each check to decide whether the
 * drift sound plays.
 */
using System.Text.Json.Serialization;

namespace Quarn.VehicleController
{
    /// <summary>When a vehicle counts as drifting (designers' data).</summary>
    public sealed class DriftSettings
    {
        /// <summary>
        /// A divisor, not a speed: squared velocity must exceed MaxSpeed / this, so raising it
        /// makes drifting start sooner; top speed 50 gives 50 / 1.25 = 40, about 6.3 units per
        /// second.
        /// </summary>
        public float skidSpeedThreshold = 1.25f;
        /// <summary>Degrees between the velocity and the heading.</summary>
        public float skidAngleThreshold = 20f;
        public float skidReverseSpeedThreshold = 1f;

        [JsonIgnore] public float SkidSpeed => skidSpeedThreshold;
        [JsonIgnore] public float SkidAngle => skidAngleThreshold;
        [JsonIgnore] public float SkidReverseSpeed => skidReverseSpeedThreshold;

        /// <summary>
        /// Stores the values unchecked; they apply from the next drift check.
        /// </summary>
        public void SetDriftSettings(float speed, float angle, float reverseSpeed)
        {
            skidSpeedThreshold = speed;
            skidAngleThreshold = angle;
            skidReverseSpeedThreshold = reverseSpeed;
        }
    }
}
