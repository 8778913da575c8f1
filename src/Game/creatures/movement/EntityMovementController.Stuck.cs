/*
 * Notices a creature that is ordered to move but hardly does, and gives it another way.
 * FixedUpdate calls StuckTest, which compares the position with the one stored a period earlier;
 * new orders restart that period. When stuck, a follower asks for a route or turns aside, and
 * others try random directions.
 */
using Engine;

namespace Vesk.NPC
{
    public partial class EntityMovementController
    {
        /// <summary>Every stuck period: less than the threshold of travel means stuck.</summary>
        private void StuckTest()
        {
            var pos = transform.position;
            if (!(isMoving && shouldMove))
            {
                stuckCheckTimer = 0f;
                lastPosition = pos;
                return;
            }
            stuckCheckTimer += Time.fixedDeltaTime;
            if (stuckCheckTimer < stuckCheckTime) return;
            // At speed 3 a free walker covers about 1.5 in the default 0.5 s, well over the
            // threshold of 0.3.
            bool stuck = Vector3.Distance(pos, lastPosition) < stuckThreshold;
            stuckCheckTimer = 0f;
            lastPosition = pos;
            if (stuck) HandleStuck();
        }

        /// <summary>Remembers the blocked direction and picks another; a chaser walks a route round the obstacle.</summary>
        internal void HandleStuck()
        {
            recentlyStuck = true;
            RememberTestedDirection(moveDirection);
            if (currentTarget != null)
            {
                if (HasRoute)
                {
                    // Stuck on the detour as well: the route failed.
                    CancelRoute();
                    AlternatePath();
                    return;
                }
                // While the answer is pending the old direction stays, and SteerAlongRoute takes
                // over once a route is found.
                if (RequestRouteTo(currentTarget)) return;
                AlternatePath();
                return;
            }
            var pos = transform.position;
            // If all five tries fail, the blocked direction is kept until the next stuck period.
            for (int i = 0; i < 5; i++)
            {
                var u = Rand.insideUnitCircle;
                var dir = new Vector3(u.X, 0f, u.Y);
                if (dir.LengthSquared() < 1e-10f) continue;
                dir = Vector3.Normalize(dir);
                if (!avoidWater || pos.Y <= WaterSurfaceLevel)
                {
                    moveDirection = dir;
                    return;
                }
                var probe = pos + dir * 3f;
                if (!WaterAt(probe) && !WallAt(probe))
                {
                    moveDirection = dir;
                    return;
                }
            }
        }

        private void RememberTestedDirection(Vector3 dir)
        {
            if (stuckCount >= MaxTestedDirections) return;
            // For unit vectors a dot product over 0.9 means less than about 26 degrees apart,
            // which counts as the same direction.
            for (int i = 0; i < stuckCount; i++)
                if (Vector3.Dot(testedDirections[i], dir) > 0.9f) return;
            testedDirections[stuckCount++] = dir;
        }
    }
}
