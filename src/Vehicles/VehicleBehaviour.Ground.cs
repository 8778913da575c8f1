using Engine;

namespace Quarn.VehicleController
{
    public sealed partial class VehicleBehaviour
    {
        /// <summary>The body's eased up direction.</summary>
        private Vector3 _up = Vector3.UnitY;
        private Vector3 _groundPoint;

        /// <summary>Where the centre probe met the ground at the last step (valid while <see cref="OnGround"/>).</summary>
        public Vector3 GroundPoint => _groundPoint;

        /// <summary>
        /// The body stands on something at the last step: its centre or one of its outer probes finds
        /// ground right under it (a vehicle resting with one end on a terrace edge still drives off it).
        /// </summary>
        public bool Supported { get; private set; }

        // 7. Wheels spin; the centre probe tells whether the body stands on something.
        private void StepWheelsAndGrounding(Rigidbody body, float dt)
        {
            SpinWheels(dt);
            var pos = body.position;
            var down = -_up;
            OnGround = Physics.Raycast(pos + _up * probeHeight, down, out var hit, probeHeight + settings.groundCheckDistance,
                _groundMask, QueryTriggerInteraction.Ignore);
            if (OnGround) _groundPoint = hit.point;
        }

        // 8. Four outer probes give the ground's slope; the tilt clamp limits it; the body's up follows.
        private void StepGroundFollow(Rigidbody body, float dt)
        {
            var target = Vector3.UnitY;
            var pos = body.position;
            var yaw = Quat.Euler(0f, _heading, 0f);
            var length = probeHeight + probeDepth;
            var near = probeHeight + settings.groundCheckDistance;
            bool f = Probe(pos, yaw, new Vector3(0f, 0f, probeExtents.Y), length, out var pf, out var df);
            bool r = Probe(pos, yaw, new Vector3(0f, 0f, -probeExtents.Y), length, out var pr, out var dr);
            bool lft = Probe(pos, yaw, new Vector3(-probeExtents.X, 0f, 0f), length, out var pl, out var dl);
            bool rgt = Probe(pos, yaw, new Vector3(probeExtents.X, 0f, 0f), length, out var pri, out var dri);
            Supported = OnGround || (f && df <= near) || (r && dr <= near) || (lft && dl <= near) || (rgt && dri <= near);
            if (OnGround)
            {
                var along = f && r ? pf - pr : Vector3.Transform(Vector3.UnitZ, yaw);
                var across = lft && rgt ? pri - pl : Vector3.Transform(Vector3.UnitX, yaw);
                var n = Vector3.Cross(along, across);
                if (n.LengthSquared() > 1e-8f)
                {
                    n = Vector3.Normalize(n);
                    target = n.Y < 0f ? -n : n;
                }
            }
            target = ClampTilt(target, settings.minMaxAngleTitl);
            _up = Vector3.Normalize(Vector3.Lerp(_up, target, Mathx.Clamp01(dt * settings.tiltResponse)));
            var rot = Quaternion.Normalize(Quat.FromToRotation(Vector3.UnitY, _up) * Quat.Euler(0f, _heading, 0f));
            if (rot != body.rotation) body.MoveRotation(rot);
        }

        private bool Probe(Vector3 pos, Quaternion yaw, Vector3 offset, float length, out Vector3 point, out float distance)
        {
            var from = pos + Vector3.Transform(offset, yaw) + Vector3.UnitY * probeHeight;
            if (Physics.Raycast(from, -Vector3.UnitY, out var hit, length, _groundMask, QueryTriggerInteraction.Ignore))
            {
                point = hit.point;
                distance = hit.distance;
                return true;
            }
            point = default;
            distance = 0f;
            return false;
        }

        /// <summary>
        /// Limits the pitch and roll of an up direction to [min, max] degrees (yaw kept); with the
        /// limits (0, 0) the result is exactly world up.
        /// </summary>
        public static Vector3 ClampTilt(Vector3 up, Vector2 minMax)
        {
            var e = Quat.ToEuler(Quat.FromToRotation(Vector3.UnitY, up));
            float x = Signed(e.X), z = Signed(e.Z);
            x = Mathx.Clamp(x, minMax.X, minMax.Y);
            z = Mathx.Clamp(z, minMax.X, minMax.Y);
            if (x == 0f && z == 0f) return Vector3.UnitY;
            return Vector3.Transform(Vector3.UnitY, Quat.Euler(x, e.Y, z));
        }

        private static float Signed(float a) => a > 180f ? a - 360f : a;
    }
}
