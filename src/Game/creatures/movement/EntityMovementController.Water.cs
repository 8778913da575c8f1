using Engine;

namespace Vesk.NPC
{
    public partial class EntityMovementController
    {
        /// <summary>The player must be this near for the wider searches (turning aside, dry points).</summary>
        private const float NearPlayerRange = 45f;

        /// <summary>Water right ahead: at the look-ahead point, or under it at the lower sphere's height.</summary>
        private bool WouldWalkIntoWater()
        {
            if (env == null || !isMoving) return false;
            var pos = transform.position;
            if (pos.Y < WaterSurfaceLevel) return false;
            float dt = Time.fixedDeltaTime;
            float ahead = bossController != null ? 200f * dt : moveSpeed * dt;
            var p = pos + moveDirection * ahead;
            if (WaterAt(p)) return true;
            return WaterAt(new Vector3(p.X, LowerSphereHeight(), p.Z));
        }

        /// <summary>Turns aside from water: the two horizontal perpendiculars in order, or stands.</summary>
        private void AlternatePath()
        {
            if (canMoveUnderwater)
            {
                Wander();
                return;
            }
            var pos = transform.position;
            if (pos.Y < WaterSurfaceLevel) return;
            var d = moveDirection;
            StopMovement();
            Span<Vector3> tries = stackalloc Vector3[2];
            tries[0] = new Vector3(-d.Z, 0f, d.X);
            tries[1] = new Vector3(d.Z, 0f, -d.X);
            for (int i = 0; i < 2; i++)
            {
                var dir = tries[i];
                if (dir.LengthSquared() < 1e-10f) continue;
                dir = Vector3.Normalize(dir);
                if (!IsPlayerWithinRange(NearPlayerRange) || pos.Y <= WaterSurfaceLevel) break;
                var probe = pos + dir * 3f;
                if (WaterAt(probe) || WallAt(probe)) continue;
                moveDirection = dir;
                isMoving = true;
                shouldMove = true;
                return;
            }
        }

        /// <summary>A step of one block ahead: a wall at shin height and none a block above it.</summary>
        private bool CanClimbStep()
        {
            if (!isMoving) return false;
            var pos = transform.position;
            if (pos.Y < WaterSurfaceLevel) return false;
            var flat = new Vector3(moveDirection.X, 0f, moveDirection.Z);
            if (flat.LengthSquared() < 1e-10f) return false;
            flat = Vector3.Normalize(flat);
            var p = pos + flat * (obstacleProbeDistance + CapsuleRadius());
            if (avoidWater && WaterAt(new Vector3(p.X, pos.Y + 1.25f, p.Z))) return false;
            return WallAt(new Vector3(p.X, pos.Y + 0.25f, p.Z)) && !WallAt(new Vector3(p.X, pos.Y + 1.25f, p.Z));
        }

        /// <summary>The nearest dry, clear point to a point in water: above it, then on rings around it.</summary>
        internal Vector3 FindNearestDryPoint(Vector3 point)
        {
            if (env == null || transform.position.Y < WaterSurfaceLevel) return point;
            float depth = WaterDepthAt(point);
            if (depth > 0f)
            {
                var up = new Vector3(point.X, point.Y + depth + 1f, point.Z);
                if (IsDryAndClear(up)) return up;
            }
            float step = 30f;
            for (int ring = 1; ring <= 19; ring++)
            {
                for (float angle = 0f; angle < 360f; angle += step)
                {
                    float rad = angle * (MathF.PI / 180f);
                    var c = new Vector3(point.X + MathF.Cos(rad) * ring, point.Y, point.Z + MathF.Sin(rad) * ring);
                    if (IsDryAndClear(c)) return c;
                }
                step = MathF.Max(10f, step - 5f);
            }
            return point;
        }

        private bool IsDryAndClear(Vector3 p) =>
            p.Y > WaterSurfaceLevel && IsPlayerWithinRange(NearPlayerRange) && !WaterAt(p) && !WallAt(p);
    }
}
