/*
 * Turns the owner's orders into the shared movement state (direction, speed, target, moving flags)
 * that the physics step reads; apart from StopMovement, nothing here touches the body. Point
 * orders and the return to the leash end in SetOrder, which also restarts the stuck check, while a
 * follow order leaves the direction alone as long as a route is held. Inactive or frozen creatures
 * ignore wander and walk orders. The leash helpers at the end pull goals inside the allowed
 * sphere.
 */
using Engine;

namespace Vesk.NPC
{
    public partial class EntityMovementController
    {
        /// <summary>Picks a new random direction of travel; the owner orders the next one when <see cref="ShouldWander"/> says so.</summary>
        public void Wander()
        {
            if (!isActive || IsFrozen()) return;
            if (!IsInsideConstraint(transform.position))
            {
                // Outside the leash the way back replaces the wander, and nextWanderTime is left
                // as it was.
                ReturnToConstraintRadius();
                return;
            }
            var pos = transform.position;
            Vector3 offset = SampleWanderOffset();
            if (avoidWater)
            {
                bool found = false;
                for (int i = 0; i < 5; i++)
                {
                    var point = pos + offset;
                    // With the feet at or below the water surface level only the leash is tested,
                    // as the water and wall probes apply to a creature standing above it.
                    if (IsInsideConstraint(point) && (pos.Y <= WaterSurfaceLevel || (!WaterAt(point) && !WallAt(point))))
                    {
                        found = true;
                        break;
                    }
                    offset = SampleWanderOffset();
                }
                // After five failed tries one more sample is taken unchecked; the water test in
                // MovementStep still runs on each step of the walk.
                if (!found) offset = SampleWanderOffset();
            }
            var flat = new Vector3(offset.X, 0f, offset.Z);
            // Only the heading is kept. The sampled distance matters just for the probes above,
            // and the walk lasts until another order, a stop or a turn.
            moveDirection = flat.LengthSquared() > 1e-10f ? Vector3.Normalize(flat) : Vector3.Zero;
            isMoving = true;
            shouldMove = true;
            nextWanderTime = Time.time + Rand.Range(minWanderDelay, maxWanderDelay);
            RestartStuckCheck();
        }

        private Vector3 SampleWanderOffset()
        {
            var u = Rand.insideUnitSphere;
            return new Vector3(u.X * wanderRadius, 0f, u.Z * wanderRadius);
        }

        /// <summary>Walk toward a point; there is no end point, the walk goes on until the next order.</summary>
        public void MoveTowards(Vector3 point, float speed)
        {
            if (!isActive || IsFrozen()) return;
            point = ClampInsideConstraint(point);
            var pos = transform.position;
            // A swimmer sent into water gets its own position as the goal, so its direction
            // becomes zero; when it follows a transform, SwimVelocity takes the heading from that
            // target instead. A walker above the water is sent to a dry point, clamped again
            // because the search may leave the leash.
            if (canMoveUnderwater && IsPositionInWater(point))
                point = pos;
            else if (pos.Y > WaterSurfaceLevel && avoidWater && IsPositionInWater(point))
                point = ClampInsideConstraint(FindNearestDryPoint(point));
            SetOrder(point, speed);
        }

        /// <summary>Walk to a point and raise <paramref name="onReachedTarget"/> once on arrival.</summary>
        public void MoveTowards(Vector3 point, float speed, Action? onReachedTarget)
        {
            if (!isActive || IsFrozen()) return;
            // The target must go, because MovementStep tests arrival at the stored point only when
            // no transform is followed.
            currentTarget = null;
            CancelRoute();
            vectorTargetPosition = point;
            onReachedTargetCallback = onReachedTarget;
            SetOrder(ClampInsideConstraint(point), speed);
        }

        /// <summary>Follow a transform; owners repeat the order to keep the direction current.</summary>
        public void MoveTowards(Transform? target, float speed)
        {
            if (!isActive || target == null || IsFrozen()) return;
            bool again = currentTarget == target && isMoving;
            // A route leads to the old target, so it is dropped for a new one, and also when the
            // creature had stopped moving.
            if (!again) CancelRoute();
            currentTarget = target;
            if (HasRoute)
            {
                // The route decides the direction until the creature is round the obstacle.
                isMoving = true;
                shouldMove = true;
                moveSpeed = speed > 0f ? speed : baseMoveSpeed;
                return;
            }
            if (!again)
            {
                MoveTowards(target.position, speed);
                return;
            }
            // Keeping up the same chase: the direction follows the target, the stuck test keeps counting.
            var lastCheck = lastPosition;
            float timer = stuckCheckTimer;
            MoveTowards(target.position, speed);
            // Puts back what SetOrder has just reset. With the default period of 0.5 s and an
            // order repeated every 0.1 s, the timer would otherwise never run out and a blocked
            // chaser would never count as stuck.
            lastPosition = lastCheck;
            stuckCheckTimer = timer;
        }

        /// <summary>
        /// Drops the order, its arrival callback, any route and the stuck history. The vertical
        /// velocity is kept, so a creature stopped in the air goes on falling.
        /// </summary>
        public void StopMovement()
        {
            isMoving = false;
            shouldMove = false;
            currentTarget = null;
            vectorTargetPosition = null;
            onReachedTargetCallback = null;
            moveDirection = Vector3.Zero;
            CancelRoute();
            if (rb != null && !rb.isKinematic)
            {
                var v = rb.velocity;
                rb.velocity = new Vector3(0f, v.Y, 0f);
            }
            stuckCheckTimer = 0f;
            stuckCount = 0;
            recentlyStuck = false;
        }

        /// <summary>Sets the direction toward a point and starts moving.</summary>
        private void SetOrder(Vector3 point, float speed)
        {
            var d = point - transform.position;
            // A goal at the creature's own position gives zero, as a zero vector cannot be
            // normalized. The height difference stays in the direction, but walking uses only X
            // and Z: an offset of (3, 4, 0) at speed 3 gives 1.8 along X.
            moveDirection = d.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(d);
            isMoving = true;
            shouldMove = true;
            RestartStuckCheck();
            moveSpeed = speed > 0f ? speed : baseMoveSpeed;
        }

        private void RestartStuckCheck()
        {
            stuckCheckTimer = 0f;
            lastPosition = transform.position;
        }

        private bool IsFrozen() => baseEntity != null && baseEntity.isFrozen;

        // ----- leash -----

        private bool ConstraintOn => useRadiusConstraint && isConstraintActive;

        /// <summary>
        /// Without an active leash all points count as inside. The distance includes height, and
        /// the edge itself is inside.
        /// </summary>
        public bool IsInsideConstraint(Vector3 point) =>
            !ConstraintOn || Vector3.Distance(point, constraintCenter) <= constraintRadius;

        private Vector3 ClampInsideConstraint(Vector3 point)
        {
            if (IsInsideConstraint(point)) return point;
            var d = point - constraintCenter;
            // With the centre at the origin and radius 10, a point at (30, 0, 0) becomes (10, 0,
            // 0).
            return constraintCenter + Vector3.Normalize(d) * constraintRadius;
        }

        /// <summary>Heads for the point 0.8 radius beyond the centre, on the line from the creature through it.</summary>
        public void ReturnToConstraintRadius()
        {
            var pos = transform.position;
            if (IsInsideConstraint(pos)) return;
            var through = constraintCenter - pos;
            var dir = through.LengthSquared() > 1e-10f ? Vector3.Normalize(through) : Vector3.Zero;
            // With the centre at 0, radius 10 and the creature at X = 15, the goal is X = -8, so
            // the walk leads in through the centre rather than stopping at the edge.
            SetOrder(constraintCenter + dir * (constraintRadius * 0.8f), baseMoveSpeed);
        }
    }
}
