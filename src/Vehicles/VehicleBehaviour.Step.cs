using Engine;

namespace Quarn.VehicleController
{
    public sealed partial class VehicleBehaviour
    {
        /// <summary>Heading (degrees of yaw) and yaw rate of this step.</summary>
        private float _heading, _yawRate;
        /// <summary>World height the height control asked the body to reach this step, when set.</summary>
        private float _heightTarget;
        private bool _heightTargetSet;

        protected override void FixedUpdate() => PhysicsStep(Time.fixedDeltaTime);

        /// <summary>One physics step of the vehicle, in its fixed order; every request is consumed.</summary>
        internal void PhysicsStep(float dt)
        {
            var body = rb;
            if (body == null || !body || body.isKinematic || dt <= 0f || IsIdle(body))
            {
                ConsumeRequests();
                return;
            }
            _heading = HeadingOf(body.rotation);
            StepTurning(dt);              // 1
            StepSteeringAndLean();        // 2
            StepClimb(body, dt);          // 3
            StepAcceleration(dt);         // 4
            StepStrafe(dt);               // 5
            StepHeight();                 // 6
            StepWheelsAndGrounding(body, dt); // 7
            StepGroundFollow(body, dt);   // 8
            StepDrive(body, dt);          // 9
            _brakeRequested = false;
            _heightTargetSet = false;
        }

        /// <summary>A parked body at rest with nothing asked of it costs nothing.</summary>
        private bool IsIdle(Rigidbody body) =>
            body.IsSleeping() && _requestedSpeed == 0f && _requestedTurn == 0f && _requestedStrafe == 0f && _heightSpeed == 0f
            && MathF.Abs(_appliedSpeed) < 0.01f && MathF.Abs(_appliedTurn) < 0.01f && MathF.Abs(_appliedStrafe) < 0.01f;

        private void ConsumeRequests()
        {
            _requestedSpeed = _requestedTurn = _requestedStrafe = 0f;
            _brakeRequested = false;
            _heightTargetSet = false;
            if (vehicleHelicopter != null) _heightSpeed = 0f;
        }

        // 1. The applied turn follows the request; the heading turns by it, more the faster the wheels roll.
        private void StepTurning(float dt)
        {
            _appliedTurn += (_requestedTurn - _appliedTurn) * Mathx.Clamp01(dt * settings.turnResponse);
            _requestedTurn = 0f;
            float factor;
            if (settings.turnWhenStanding) factor = 1f;
            else
            {
                var fwd = ForwardSpeed();
                factor = settings.fullTurnSpeed > 0f ? Mathx.Clamp01(MathF.Abs(fwd) / settings.fullTurnSpeed) : 1f;
                // Reversing turns the nose the other way, as a car does.
                if (fwd < 0f) factor = -factor;
            }
            if (!OnGround && !settings.turnInAir) factor = 0f;
            _yawRate = _appliedTurn * factor;
            _heading += _yawRate * dt;
        }

        // 3. A held drive on the ground lifts the body over a step its sensors found.
        private void StepClimb(Rigidbody body, float dt)
        {
            if (!OnGround || _requestedSpeed == 0f || sensorController == null) return;
            sensorController.CheckSensors();
            if (!sensorController.ObstacleDetectedForward && !sensorController.ObstacleDetectedReverse) return;
            var t = Mathx.Clamp01(sensorController.claimSpeed * dt);
            body.MovePosition(body.position + new Vector3(0f, 2f * t, 0f));
            _appliedSpeed *= 0.5f;
        }

        // 4.
        private void StepAcceleration(float dt)
        {
            _appliedSpeed += (_requestedSpeed - _appliedSpeed) * Mathx.Clamp01(dt * settings.acceleration);
            _requestedSpeed = 0f;
        }

        // 5.
        private void StepStrafe(float dt)
        {
            _appliedStrafe += (_requestedStrafe - _appliedStrafe) * Mathx.Clamp01(dt * settings.acceleration);
            _requestedStrafe = 0f;
        }

        // 6. The pending height input goes to the height control; without one it stays pending.
        private void StepHeight()
        {
            if (vehicleHelicopter == null) return;
            vehicleHelicopter.OnUpdateHeight(_heightSpeed);
            _heightSpeed = 0f;
        }

        /// <summary>
        /// Moves the body's height to <paramref name="y"/> within this physics step, through the
        /// body, so it stops at whatever lies above or below. Height controls call it.
        /// </summary>
        public void MoveHeightTo(float y)
        {
            _heightTarget = y;
            _heightTargetSet = true;
        }

        // 9. The drive along the heading, the tyres' grip across it, drag, brakes and hover.
        private void StepDrive(Rigidbody body, float dt)
        {
            var v = body.velocity;
            HeadingAxes(out var fwd, out var right);
            if (!Supported && !settings.flying_vehicle)
            {
                // A ground vehicle in the air: a little drive and the extra fall.
                body.AddForce(fwd * (_appliedSpeed / 10f) + new Vector3(0f, -settings.gravity, 0f), ForceMode.Acceleration);
                return;
            }

            float vf = Vector3.Dot(v, fwd), vr = Vector3.Dot(v, right), vy = v.Y;
            var s = settings;
            // The drive pulls the speed along the heading toward a target; with the accelerator
            // held the target is the top speed.
            var target = _appliedSpeed * (s.maxSpeed / s.FullRequest);
            vf += (target - vf) * (1f - MathF.Exp(-s.drag * dt));
            if (MathF.Abs(_appliedSpeed) < 0.5f) vf = Mathx.MoveTowards(vf, 0f, s.rollingResistance * dt);
            if (_brakeRequested) vf = Mathx.MoveTowards(vf, 0f, s.brakeSpeed * dt);

            var slip = MathF.Atan2(MathF.Abs(vr), MathF.Abs(vf)) * Mathx.Rad2Deg;
            var g = slip <= s.slipAngle || MathF.Abs(vr) < 1f ? s.grip : s.slideGrip;
            vr = _appliedStrafe + (vr - _appliedStrafe) * MathF.Exp(-g * dt);

            if (!body.useGravity)
            {
                // A flying vehicle with its gravity off hovers unless its height control moves it.
                vy = _heightTargetSet ? (_heightTarget - body.position.Y) / dt : vy * MathF.Exp(-s.hoverDamping * dt);
            }
            else if (_heightTargetSet) vy = (_heightTarget - body.position.Y) / dt;

            var nv = fwd * vf + right * vr + new Vector3(0f, vy, 0f);
            if (nv != v) body.velocity = nv;
        }

        /// <summary>Speed along the heading (negative when rolling backwards).</summary>
        private float ForwardSpeed()
        {
            if (rb == null) return 0f;
            HeadingAxes(out var fwd, out _);
            return Vector3.Dot(rb.velocity, fwd);
        }

        private void HeadingAxes(out Vector3 fwd, out Vector3 right)
        {
            var h = _heading * Mathx.Deg2Rad;
            float sin = MathF.Sin(h), cos = MathF.Cos(h);
            fwd = new Vector3(sin, 0f, cos);
            right = new Vector3(cos, 0f, -sin);
        }

        /// <summary>The yaw (degrees) a rotation points its forward axis at.</summary>
        internal static float HeadingOf(Quaternion rotation)
        {
            var f = Vector3.Transform(Vector3.UnitZ, rotation);
            if (f.X * f.X + f.Z * f.Z < 1e-8f) f = Vector3.Transform(Vector3.UnitY, rotation) * (f.Y > 0f ? -1f : 1f);
            return MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
        }
    }
}
