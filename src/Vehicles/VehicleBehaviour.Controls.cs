using Engine;

namespace Quarn.VehicleController
{
    public sealed partial class VehicleBehaviour
    {
        /// <summary>Accelerator held this frame: requests the top speed (plus margin), or the boost speed.</summary>
        public void ControlAcceleration()
        {
            if (!EngineRunning) return;
            _requestedSpeed = _boost ? settings.boostSpeed : settings.FullRequest;
        }

        /// <summary>Brake held this frame: slows the vehicle and never reverses it.</summary>
        public void ControlBrakeOnly()
        {
            if (GetVehicleVelocitySqrMagnitude() > settings.reverseThresholdSqr)
            {
                _requestedSpeed -= settings.brakeSpeed;
                if (_requestedSpeed <= 0f) _requestedSpeed = 0f;
            }
            _brakeRequested = true;
        }

        /// <summary>Reverse held this frame: brakes while the vehicle is fast, reverses once it is slow.</summary>
        public void ControlBrake()
        {
            if (GetVehicleVelocitySqrMagnitude() > settings.reverseThresholdSqr)
            {
                _requestedSpeed -= settings.brakeSpeed;
                // Only rolling forward is braked; rolling back is what reverse asks for.
                if (ForwardSpeed() > 0f) _brakeRequested = true;
            }
            else if (EngineRunning)
                _requestedSpeed = -settings.maxSpeed;
        }

        /// <summary>Steer this frame, -1 left to +1 right; ignored in the air unless the settings allow it.</summary>
        public void ControlTurning(float amount)
        {
            if (!OnGround && !settings.turnInAir) return;
            var s = settings.steering;
            _requestedTurn = Mathx.Clamp(_requestedTurn + s * amount, -s, s);
        }

        /// <summary>Sideways drive this frame, metres per second to the right.</summary>
        public void ControlStrafe(float speed) => _requestedStrafe = speed;

        /// <summary>Raise (+1) or lower (-1) a flying vehicle this frame.</summary>
        public void ControlHeight(float amount)
        {
            _heightSpeed = amount;
            if (vehicleHelicopter == null) vehicleHelicopter = GetComponent<IVehicleHeightControl>();
        }

        public void ForceStopVehicle() => _requestedSpeed = 0f;

        public bool IsChangingHeight() => vehicleHelicopter != null && _heightSpeed != 0f;
    }
}
