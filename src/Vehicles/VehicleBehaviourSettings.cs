using System.Text.Json.Serialization;
using Engine;

namespace Quarn.VehicleController
{
    /// <summary>
    /// The driving tune of one vehicle (a designers' data asset). Speeds are metres per second,
    /// rates are per second, angles degrees.
    /// </summary>
    public sealed class VehicleBehaviourSettings : IValidatedAsset
    {
        /// <summary>How fast the applied speed follows the requested one (fraction of the gap per second).</summary>
        public float acceleration = 2f;
        /// <summary>Top speed the vehicle settles at with the accelerator held.</summary>
        public float maxSpeed = 14f;
        /// <summary>What a brake request takes off the requested speed; also the brake's deceleration.</summary>
        public float brakeSpeed = 20f;
        /// <summary>Requested speed while a boost is active.</summary>
        public float boostSpeed = 24f;
        /// <summary>Squared speed below which the reverse button stops braking and reverses.</summary>
        public float reverseThresholdSqr = 4f;
        /// <summary>Yaw rate at full steer, degrees per second.</summary>
        public float steering = 80f;
        /// <summary>How fast the applied turn follows the request.</summary>
        public float turnResponse = 8f;
        /// <summary>Speed from which steering has its full effect (none when standing).</summary>
        public float fullTurnSpeed = 4f;
        /// <summary>Extra downward acceleration of a ground vehicle in the air.</summary>
        public float gravity = 12f;
        public bool autoStart;
        public bool turnInAir;
        public bool turnWhenStanding;
        /// <summary>Layers the ground probes stand on.</summary>
        public string[] groundLayers = ["Voxel"];
        /// <summary>Full driving force without ground under it, and no package gravity.</summary>
        public bool flying_vehicle;
        /// <summary>Limits (min, max) of the pitch and roll of the ground-following up; (0, 0) keeps world up.</summary>
        public Vector2 minMaxAngleTitl;

        /// <summary>How fast sideways sliding dies out while the tyres grip (per second).</summary>
        public float grip = 10f;
        /// <summary>The same once the slip angle passes <see cref="slipAngle"/>: the vehicle slides.</summary>
        public float slideGrip = 1.5f;
        /// <summary>Slip angle (between velocity and heading) past which the tyres let go.</summary>
        public float slipAngle = 22f;
        /// <summary>Rolling and air drag along the heading (per second); with the request it sets the top speed.</summary>
        public float drag = 1.5f;
        /// <summary>Constant deceleration while coasting, so a free-rolling vehicle comes to rest.</summary>
        public float rollingResistance = 1.2f;
        /// <summary>How far below the body the ground still counts as under it.</summary>
        public float groundCheckDistance = 0.35f;
        /// <summary>How fast the body's up follows the ground (fraction per second).</summary>
        public float tiltResponse = 6f;
        /// <summary>Front-wheel angle at full steer.</summary>
        public float maxWheelAngle = 30f;
        /// <summary>Lean of a two-wheeler at full steer and speed.</summary>
        public float maxLean = 25f;
        /// <summary>How fast a flying vehicle's height speed settles to hover.</summary>
        public float hoverDamping = 6f;

        /// <summary>The ground layers as a mask; layers not defined yet are left out.</summary>
        public int GroundMask() => LayerMask.GetMask(groundLayers);

        /// <summary>The request of a held accelerator: the top speed plus a margin the drag eats.</summary>
        [JsonIgnore] public float FullRequest => maxSpeed + 6f;

        public void Validate(string assetName)
        {
            if (!(maxSpeed > 0f)) throw new DataAssetException(assetName, $"maxSpeed must be above 0 (got {maxSpeed}).");
            if (acceleration < 0f || brakeSpeed < 0f || boostSpeed < 0f || steering < 0f || drag < 0f || grip < 0f || slideGrip < 0f)
                throw new DataAssetException(assetName, "acceleration, brakeSpeed, boostSpeed, steering, drag and the grips must not be negative.");
            if (minMaxAngleTitl.X > minMaxAngleTitl.Y)
                throw new DataAssetException(assetName, $"minMaxAngleTitl has its minimum above its maximum ({minMaxAngleTitl.X}, {minMaxAngleTitl.Y}).");
            if (groundLayers == null || groundLayers.Length == 0)
                throw new DataAssetException(assetName, "groundLayers is empty: the vehicle could never stand on anything.");
        }
    }
}
