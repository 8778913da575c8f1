/*
 * Runs the creature's physics step: the order held in the shared movement state becomes body
 * velocity. FixedUpdate first deals with the cases that hold the creature still (frozen, tutorial,
 * ground not loaded), each of which ends the step. Otherwise it checks the leash and the stuck
 * test, turns the body, lets MovementStep set the velocity and test arrival, and adds the extra
 * gravity.
 */
using Voxels;
using Engine;
using Vesk.Tutorial;

namespace Vesk.NPC
{
    public partial class EntityMovementController
    {
        protected override void FixedUpdate()
        {
            var body = rb;
            if (!isActive || body == null) return;

            if (IsFrozen())
            {
                // A fall is damped to a tenth of its speed at each step. The followed target is
                // kept, but with isMoving cleared the next follow order counts as a new one and
                // drops any route.
                if (!body.isKinematic) body.velocity = new Vector3(0f, body.velocity.Y * 0.1f, 0f);
                isMoving = false;
                shouldMove = false;
                moveDirection = Vector3.Zero;
                return;
            }

            var tutorial = TutorialManager.Instance;
            if (tutorial != null && tutorial.isTutorial)
            {
                StopMovement();
                body.useGravity = false;
                if (!body.isKinematic) body.velocity = Vector3.Zero;
                return;
            }

            if (HoldForMissingGround(body)) return;
            // Both the tutorial and the missing-ground hold switch gravity off, so it is switched
            // on again once neither applies.
            body.useGravity = true;
            // Only an idle creature is sent back; one under way keeps its order even outside the
            // leash.
            if (!isMoving && !IsInsideConstraint(transform.position)) ReturnToConstraintRadius();
            // Runs before MovementStep, so a direction picked by the stuck handling already drives
            // this step.
            StuckTest();
            if (gravityMultiplier != 0f) RotateTowardsMovementDirection();
            MovementStep(body);
            // The engine applies gravity once already, so only the rest is added: multiplier 2
            // adds one more, and 0 cancels it. A swimmer in water is spared this part.
            if (!body.isKinematic && !(canMoveUnderwater && SwimmerInWater()))
                body.AddForce((gravityMultiplier - 1f) * Physics.gravity, ForceMode.Acceleration);
        }

        /// <summary>
        /// The terrain under the creature is not loaded (its chunks went when the world moved on
        /// with the player, or are not painted yet): it waits where it is, as it would fall through
        /// the missing ground otherwise, until the ground is back or the registry moves it.
        /// </summary>
        private bool HoldForMissingGround(Rigidbody body)
        {
            var env = VoxelEnvironment.instance;
            if (env == null) return false;
            var p = env.ToVoxelSpace(transform.position);
            if (env.IsTerrainReadyAt(p)) return false;
            // Above the rows a column keeps (a creature in the air): only the ground's own chunk counts.
            if (env.IsTerrainReadyAt(new Vector3d(p.x, env.GetTerrainHeight(p) - 0.5, p.z))) return false;
            body.useGravity = false;
            if (!body.isKinematic) body.velocity = Vector3.Zero;
            return true;
        }

        private bool SwimmerInWater()
        {
            var p = transform.position;
            return IsPositionInWater(new Vector3(p.X, LowerSphereHeight(), p.Z));
        }

        private void MovementStep(Rigidbody body)
        {
            if (!(shouldMove && isActive && isMoving))
            {
                if (!body.isKinematic) body.velocity = new Vector3(0f, body.velocity.Y, 0f);
                return;
            }

            // Steering comes before the water test, so the test probes the waypoint's direction
            // and not the last one.
            if (currentTarget != null && HasRoute) SteerAlongRoute();

            if (avoidWater && !canMoveUnderwater && WouldWalkIntoWater())
            {
                // AlternatePath stops the creature, which drops the target and the arrival
                // callback, and may set a sideways direction; that one is turned into velocity
                // from the next step on.
                AlternatePath();
                return;
            }

            var velocity = body.velocity;
            if (canMoveUnderwater) velocity = SwimVelocity();
            else
            {
                // Reached once the list of tested directions is full at four; emptying it lets the
                // stuck handling record directions afresh.
                if (recentlyStuck && stuckCount > 3)
                {
                    recentlyStuck = false;
                    stuckCount = 0;
                }
                velocity.X = moveDirection.X * moveSpeed;
                velocity.Z = moveDirection.Z * moveSpeed;
                // The upward speed is set again at each step while a climbable block is ahead;
                // otherwise the body keeps its own vertical velocity.
                if (CanClimbStep()) velocity.Y = claimSpeed;
            }
            if (!body.isKinematic) body.velocity = velocity;

            var pos = transform.position;
            if (currentTarget != null)
            {
                if (Vector3.Distance(pos, currentTarget.position) <= stopDistance) StopMovement();
            }
            else if (vectorTargetPosition is { } point)
            {
                if (Vector3.Distance(pos, point) <= stopDistance)
                {
                    // The callback is taken out before StopMovement clears it and is called last,
                    // so an order given from inside it is not wiped by the stop.
                    var callback = onReachedTargetCallback;
                    onReachedTargetCallback = null;
                    vectorTargetPosition = null;
                    StopMovement();
                    callback?.Invoke();
                }
            }
        }

        private Vector3 SwimVelocity()
        {
            float speed = underwaterSpeed;
            if (currentTarget != null)
            {
                var d = currentTarget.position - transform.position;
                var v = d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) * speed : Vector3.Zero;
                // By default this is below 25 - 10 = 15: there the vertical part is dropped and
                // the swimmer follows its target on the level.
                if (transform.position.Y < WaterSurfaceLevel - maxUnderwaterDepth) v.Y = 0f;
                return v;
            }
            return new Vector3(moveDirection.X * speed, 0f, moveDirection.Z * speed);
        }

        /// <summary>One turning step toward the followed transform or the direction of travel.</summary>
        public void RotateTowardsMovementDirection()
        {
            if (!isActive) return;
            Vector3 look;
            // On a route the creature faces its way along the detour, not the target behind the
            // obstacle.
            if (currentTarget != null && !HasRoute) look = currentTarget.position - transform.position;
            else
            {
                if (moveDirection == Vector3.Zero) return;
                look = moveDirection;
            }
            look.Y = 0f;
            if (look.LengthSquared() < 1e-10f) return;
            var want = Quat.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
            // With a time step of 0.02 s and speed 5 this covers a tenth of the remaining angle,
            // so the turn slows as it nears the heading.
            transform.rotation = Quat.Slerp(transform.rotation, want, Time.deltaTime * rotationSpeed);
        }
    }
}
