using Engine;

namespace Quarn.VehicleController
{
    public sealed partial class VehicleBehaviour
    {
        /// <summary>Front-wheel angle of this step, degrees.</summary>
        private float _steerAngle;

        /// <summary>The applied turn as a fraction of full steer, -1 to 1.</summary>
        private float TurnFraction => settings.steering > 0f ? Mathx.Clamp(_appliedTurn / settings.steering, -1f, 1f) : 0f;

        // 2. Front wheels turn with the applied turn; a two-wheeler leans into the turn with speed.
        private void StepSteeringAndLean()
        {
            _steerAngle = TurnFraction * settings.maxWheelAngle;
            if (vehicleType != VehicleType.Bike || leanTransform == null) return;
            var speed = settings.maxSpeed > 0f ? Mathx.Clamp01(MathF.Abs(ForwardSpeed()) / settings.maxSpeed) : 0f;
            // A negative roll about the forward axis tips the top toward +x, the right.
            var lean = -TurnFraction * speed * settings.maxLean;
            var e = leanTransform.localEulerAngles;
            leanTransform.localRotation = Quat.Euler(e.X, e.Y, lean);
        }

        /// <summary>Spins each wheel by the distance rolled along the heading (none for the type None).</summary>
        private void SpinWheels(float dt)
        {
            if (vehicleType == VehicleType.None) return;
            var fwd = ForwardSpeed();
            for (var i = 0; i < wheels.Count; i++)
            {
                var w = wheels[i];
                if (w.transform == null) continue;
                if (w.radius > 0f) w.spin = Mathx.Repeat(w.spin + fwd / w.radius * Mathx.Rad2Deg * dt, 360f);
                w.transform.localRotation = Quat.Euler(w.spin, w.front ? _steerAngle : 0f, 0f);
            }
        }

        /// <summary>The lean of the visible body now, degrees (positive leans right).</summary>
        public float CurrentLean
        {
            get
            {
                if (leanTransform == null) return 0f;
                var z = leanTransform.localEulerAngles.Z;
                return -(z > 180f ? z - 360f : z);
            }
        }
    }
}
