/*
 * Moves the character in the physics step, from keys, joystick or a walk toward a hit target.
 * FixedUpdateImpl turns input into moveDir and a vertical rate, starts a climb at a one-voxel step
 * and calls Move, which checks the ground, turns the character, picks grounded, airborne or fly
 * handling and updates the animators. On the ground, OnAnimatorMove makes horizontal velocity out
 * of root motion. The flags isGrounded, climbing and falling last from step to step, so
 * CheckGroundStatus has to run before the handlers chosen by them.
 */
using Engine;
using Vesk.Controller;
using Vesk.Tutorial;
using Voxels;

namespace Vesk
{
    public sealed partial class ThirdPersonController
    {
        /// <summary>Land walk and run speeds, the water speeds and the vertical rates of the keys.</summary>
        public const float WalkSpeed = 0.5f, RunSpeed = 2f, SwimSpeed = 0.48f;
        /// <summary>
        /// In water SinkRate and WaterKeyRate are used as the vertical speed itself; FlyKeyRate is
        /// first multiplied by the current speed.
        /// </summary>
        public const float SinkRate = -0.8f, WaterKeyRate = 3f, FlyKeyRate = 0.5f;

        private static readonly int s_groundRayMask = ~0;

        /// <summary>Moving only because water sinks the character: no key, no joystick, no walk to a target.</summary>
        public bool isDrifting;

        /// <summary>Moving of the player's own will; taps on the world wait for it to stop, not for the water.</summary>
        public bool IsSteering => isMoving && !isDrifting;

        /// <summary>The physics step of movement: input, direction, speed, climb, move, step cycle.</summary>
        public void FixedUpdateImpl()
        {
            if (useThirdPartyController || input == null || !input.enabled || rb == null) return;
            // isDrifting later tests u for exact equality with SinkRate, so u must reach that test
            // unscaled.
            float u = isInWater && !isFlying ? SinkRate : 0f;
            float h = input.horizontalAxis, v = input.verticalAxis;
            // Without a world there is no ceiling. At or above the cloud altitude the Up key is
            // ignored, and Down is then still looked at.
            float cloud = env?.world?.cloudAltitude ?? float.MaxValue;
            if (input.GetButtonDown(InputButtonNames.Up) && transform.position.Y < cloud)
                u = isInWater ? (isFlying ? FlyKeyRate : WaterKeyRate) : FlyKeyRate;
            else if (input.GetButtonDown(InputButtonNames.Down))
                u = isInWater ? (isFlying ? -FlyKeyRate : -WaterKeyRate) : -FlyKeyRate;
            isPressingMoveKeys = h != 0f || v != 0f || u != 0f;

            Vector3 direction;
            if (h != 0f || v != 0f)
            {
                // Steering by hand abandons a walk toward a hit target.
                seeking = false;
                direction = CameraRelative(h, v);
            }
            else if (seeking)
            {
                // The test may also give up and clear seeking; the direction is still set for this
                // step, and the walk ends with the next one.
                if (TargetIsReachable(false))
                {
                    seeking = false;
                    if (seekAction == SeekAction.Hit) StartRoutine(CompleteHit(player.GetHitDamage()));
                    direction = Vector3.Zero;
                }
                else
                {
                    var to = SceneSpace(seekTarget.voxelCenter) - transform.position;
                    to.Y = 0f;
                    direction = to.LengthSquared() > 1e-10f ? Vector3.Normalize(to) : Vector3.Zero;
                }
            }
            else direction = CameraRelative(h, v);

            if (direction.LengthSquared() > 0f)
            {
                // Unit length keeps diagonals from being faster: h = 1 and v = 1 would otherwise
                // give about 1.41. It also means a half-tilted joystick moves as fast as a full
                // one.
                direction = direction.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(direction);
                isMoving = true;
            }
            else isMoving = u != 0f;
            // Water sinks an idle character all the time; that alone is no movement of the player's.
            isDrifting = isMoving && direction.LengthSquared() == 0f && u == SinkRate;

            isRunning = false;
            bool runModifier = input.GetButton(InputButtonNames.LeftShift);
            float speed;
            if (!isMoving)
            {
                climbing = false;
                speed = 0f;
            }
            else if (isFlying) speed = runModifier ? flySpeed * 2f : flySpeed;
            else if (isInWater)
            {
                isRunning = alwaysRun;
                speed = alwaysRun ? RunSpeed : SwimSpeed;
            }
            else
            {
                // The modifier inverts the default: with alwaysRun on, holding it walks; with
                // alwaysRun off, it runs. In water only alwaysRun counts.
                isRunning = alwaysRun != runModifier;
                speed = isRunning ? RunSpeed : WalkSpeed;
            }
            // A tutorial step holds the character in place; it still turns toward the joystick.
            var tutorial = TutorialManager.Instance;
            // Speed drops to 0 under a tutorial, which empties moveDir, so the bare direction is
            // kept aside for turning and passed to Move instead.
            bool turnOnly = tutorial != null && tutorial.isTutorial && direction != Vector3.Zero;
            if (tutorial != null && tutorial.isTutorial) speed = 0f;
            moveDir = direction * speed;
            // Flying at speed 4 with Up held gives 0.5 * 4 = 2. Swimming skips this, so sinking
            // stays at -0.8 whatever the swim speed.
            if (isFlying || !isInWater) u *= speed;

            if (isMoving && !isFlying && isGrounded && moveDir != Vector3.Zero && env != null)
            {
                // Probes just ahead of the capsule and slightly above the feet: a radius of 0.25
                // gives 0.75 ahead and 0.075 up. A wall there with a free voxel above it can be
                // climbed; two stacked walls cannot.
                float c = capsuleRadius + 0.5f;
                var p = transform.position + Vector3.Normalize(moveDir) * c + new Vector3(0f, c * 0.1f, 0f);
                var vp = VoxelSpace(p);
                if (env.IsWallAtPosition(vp) && !env.IsWallAtPosition(new Vector3d(vp.x, vp.y + 1, vp.z)))
                {
                    rb.velocity = new Vector3(moveDir.X * climbSpeed, climbSpeed, moveDir.Z * climbSpeed);
                    // While this holds, Move skips the grounded, airborne and fly handlers, so the
                    // climbing velocity is not overwritten there. CheckGroundStatus clears it
                    // again as soon as its rays find ground.
                    climbing = true;
                }
            }

            Move(turnOnly ? direction : moveDir, jump, u, turnOnly);
            // Cleared after Move has seen it, so one request lasts one step and is not saved up
            // for a later landing.
            jump = false;
            if (isInWater) ProgressSwimCycle(rb.velocity, speed);
            else if (!climbing) ProgressStepCycle(rb.velocity.Length(), speed);
        }

        private Vector3 CameraRelative(float h, float v)
        {
            // Without a camera the character's own axes serve. A camera looking straight down has
            // no level forward, so only the sideways input counts then.
            var cam = m_Camera != null ? m_Camera.transform : transform;
            var f = cam.forward;
            f.Y = 0f;
            camForward = f.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(f);
            return v * camForward + h * cam.right;
        }

        /// <summary>The fall limit: below <see cref="minHeightAvaiable"/> the character is killed once.</summary>
        public void OnCheckLowestPos()
        {
            // needRandomPos marks the limit as already fired; OnRandomPositonWhenRespawn clears it
            // once the character is moved.
            if (transform.position.Y >= minHeightAvaiable || needRandomPos) return;
            // Driving, the fall first ends the ride, as a crash would; then the damage can reach the player.
            if (is_drive && vehicleDrive != null) OnUndriveWhenVehicleCrash(vehicleDrive);
            var po = PlayerObject.instance;
            // Life is read before the damage, since only a drop below this value shows that the
            // hit got through.
            int lifeBefore = po != null ? po.life : 0;
            bool immortal = po != null && po.imortalStatus;
            TakeDamage(new InforDamageRecieve(null, 1000, transform.position, Vector3.Zero, 0f));
            // The limit counts as fired only when the damage reached the player; immortal, it tries again next step.
            needRandomPos = po == null || (!immortal && !is_drive && po.life < lifeBefore) || !is_alive;
        }

        public void Move(Vector3 move, bool jump, float up) => Move(move, jump, up, false);

        private void Move(Vector3 move, bool jump, float up, bool turnOnly)
        {
            // The cap shapes the animation input: walking at 0.5 stays 0.5, while running at 2
            // becomes 1. moveDir itself keeps its full length for climbing and air control.
            if (move.Length() > 1f) move = Vector3.Normalize(move);
            move = transform.InverseTransformDirection(move);
            CheckGroundStatus();
            if (!forceStop)
            {
                move.Y = 0f;
                // In the character's own axes this is the angle to the wanted heading in radians:
                // 0 straight ahead, about 1.57 to the right, and 0 for no input.
                turnAmount = MathF.Atan2(move.X, move.Z);
                forwardAmount = turnOnly ? 0f : move.Z;
            }
            else
            {
                move = Vector3.Zero;
                turnAmount = forwardAmount = 0f;
            }
            ApplyExtraTurnRotation();
            if (!climbing)
            {
                if (!isFlying && !isInWater)
                {
                    if (isGrounded) HandleGroundedMovement(jump);
                    else HandleAirborneMovement();
                }
                else HandleFlyMovement(up);
                // A body that has left the allowed bounds is put back at curPos; a climbing one is
                // not tested.
                if (limitBoundsEnabled && rb != null && !limitBounds.Contains(rb.position))
                    rb.position = curPos;
            }
            UpdateAnimator(move);
        }

        public void ApplyExtraTurnRotation()
        {
            // Turn speed blends with forward movement: with 180 standing and 360 moving, a
            // forwardAmount of 0.5 gives 270. Moving backward clamps to the standing value.
            float s = stationaryTurnSpeed + (movingTurnSpeed - stationaryTurnSpeed) * Mathx.Clamp01(forwardAmount);
            transform.Rotate(0f, turnAmount * s * Time.deltaTime, 0f);
        }

        public void HandleGroundedMovement(bool jump)
        {
            if (!jump || isCrouched || isFlying || rb == null || animatorMain == null) return;
            // Waiting for the animator to be back in this state blocks a new jump while the last
            // one's animation still plays.
            if (!animatorMain.GetCurrentAnimatorStateInfo(0).IsName("Grounded")) return;
            var vel = rb.velocity;
            rb.velocity = new Vector3(vel.X, jumpPower, vel.Z);
            // Leaving the ground is declared at once, so OnAnimatorMove stops replacing the
            // horizontal velocity and the jump keeps its run-up.
            isGrounded = false;
            SetRootMotion(false, false);
            groundCheckDistance = 0.1f;
            PlayJumpSound();
        }

        public void HandleAirborneMovement()
        {
            if (rb == null) return;
            // One share of gravity is subtracted because the body's own gravity supplies it: a
            // multiplier of 2 adds one more. The moveDir term gives some steering in the air.
            rb.AddForce(Physics.gravity * (gravityMultiplier - 1f) + moveDir * 4f);
            // The short ray only while rising: a body that came to rest (vertical speed exactly zero,
            // as our solver leaves it) must find the ground again, or it stays airborne for good.
            groundCheckDistance = rb.velocity.Y > 0f ? 0.01f : origGroundCheckDistance;
        }

        public void HandleFlyMovement(float up)
        {
            if (rb == null) return;
            var vel = rb.velocity;
            // The vertical speed is replaced, not added to, so a flying character with no key
            // pressed holds its height.
            rb.velocity = new Vector3(vel.X, up, vel.Z);
            SetRootMotion(false, true);
        }

        /// <summary>The main animator's root motion becomes the body's horizontal velocity while grounded.</summary>
        public void OnAnimatorMove()
        {
            if (!isGrounded || animatorMain == null || rb == null) return;
            float dt = Time.deltaTime;
            // A zero time step would make the division below infinite.
            if (!(dt > 0f)) return;
            // Distance per frame becomes speed: 0.04 units in 0.02 s is 2 units per second, before
            // the multipliers. The vertical part is kept from the body, so gravity and climbing
            // still work.
            var v = animatorMain.deltaPosition * moveSpeedMultiplier * move_speed_ride / dt;
            if (!rb.isKinematic) rb.velocity = new Vector3(v.X, rb.velocity.Y, v.Z);
        }

        public void CheckGroundStatus()
        {
            if (isFlying)
            {
                climbing = falling = false;
                return;
            }
            if (GroundCheck())
            {
                climbing = false;
                // Only the first step of contact stops the body; doing this on each grounded step
                // would cancel walking.
                if (!isGrounded)
                {
                    if (!isInWater) PlayLandingSound();
                    if (rb != null)
                    {
                        rb.useGravity = false;
                        rb.velocity = Vector3.Zero;
                        rb.useGravity = !isFlying;
                    }
                }
                falling = false;
                isGrounded = true;
                SetRootMotion(true, true);
                return;
            }
            // A climbing character has no ground below it by design, so it must not be taken for a
            // falling one.
            if (climbing) return;
            // Floating counts as grounded, so a swimmer never enters the fall states.
            if (isInWater)
            {
                falling = false;
                isGrounded = true;
                SetRootMotion(false, true);
            }
            else if (falling)
            {
                // The first step without ground only notes the height, and the character turns
                // airborne after dropping more than 1: leaving a ledge at 20, it does so below 19.
                // Small steps down thus keep the walking state.
                if (fallAltitude - transform.position.Y > 1f)
                {
                    isGrounded = false;
                    SetRootMotion(false, true);
                }
            }
            else
            {
                falling = true;
                fallAltitude = transform.position.Y;
            }
        }

        /// <summary>
        /// Reused by each check, so the physics step allocates no array.
        /// </summary>
        private readonly Vector3[] _groundOffsets = new Vector3[5];
        private const float GroundContactSkin = 0.01f;

        /// <summary>Rays down from the centre and the capsule's four corners.</summary>
        public bool GroundCheck()
        {
            float r = capsuleRadius;
            _groundOffsets[0] = Vector3.Zero;
            _groundOffsets[1] = new Vector3(r, 0f, r);
            _groundOffsets[2] = new Vector3(r, 0f, -r);
            _groundOffsets[3] = new Vector3(-r, 0f, -r);
            _groundOffsets[4] = new Vector3(-r, 0f, r);
            // Starting a little above the feet keeps the rays out of the floor. At scale 1, a
            // check distance of 0.1 ends 0.01 below the feet; the 0.01 used while rising ends 0.08
            // above them, so a jump does not land on the floor it just left.
            var origin = transform.position + Vector3.UnitY * (0.1f * transform.lossyScale.Y);
            // The rays reach a little past their length: a body resting on the ground keeps a hair's gap.
            float length = groundCheckDistance + GroundContactSkin;
            for (int i = 0; i < _groundOffsets.Length; i++)
                if (Physics.Raycast(origin + _groundOffsets[i], -Vector3.UnitY, length, s_groundRayMask, QueryTriggerInteraction.Ignore))
                    return true;
            return false;
        }

        private void SetRootMotion(bool main, bool model)
        {
            if (animatorMain != null) animatorMain.applyRootMotion = main;
            // The model follows the player object, so its own root motion is not applied to it.
            _ = model;
        }

        public void UpdateAnimator(Vector3 move)
        {
            float dt = Time.deltaTime;
            Animate(animatorMain, dt);
            var model = GetAnimatorModel;
            // The two may be the same animator; feeding it twice would advance the damped Forward
            // and Turn values twice in one step.
            if (model != null && !ReferenceEquals(model, animatorMain)) Animate(model, dt);
            if (animalRide != null) animalRide.SetAnimGround(forwardAmount);
            float speed = isFlying || (isGrounded && move != Vector3.Zero) ? animSpeedMultiplier : 1f;
            if (animatorMain != null) animatorMain.speed = speed;
            if (model != null) model.speed = speed;
        }

        private void Animate(Animator? anim, float dt)
        {
            if (anim == null) return;
            anim.SetFloat("Forward", forwardAmount, 0.1f, dt);
            anim.SetFloat("Turn", turnAmount, 0.1f, dt);
            anim.SetBool("Crouch", isCrouched);
            anim.SetBool("OnGround", isGrounded);
            anim.SetBool("Fly", isFlying);
            if (!isGrounded && !isFlying && rb != null) anim.SetFloat("Jump", Mathx.Clamp(rb.velocity.Y, -5f, 5f));
            if (isGrounded && animatorMain != null)
            {
                // The whole loops are cut off to get the place within the run cycle: 3.7 gives
                // 0.7. It is read from the main animator for both, so they agree on the leading
                // leg, which the sign of JumpLeg tells.
                float cycle = animatorMain.GetCurrentAnimatorStateInfo(0).normalizedTime + runCycleLegOffset;
                float t = Mathx.Clamp01(cycle - MathF.Floor(cycle));
                anim.SetFloat("JumpLeg", t < k_Half ? forwardAmount : -forwardAmount);
            }
        }

        /// <summary>Crouches or stands up; standing waits while a block is overhead.</summary>
        public void SetCrouching(bool state)
        {
            isCrouched = state;
            // Must follow the assignment above, because a blocked stand-up sets isCrouched back to
            // true.
            ScaleCapsuleForCrouching(state);
        }

        public void ScaleCapsuleForCrouching(bool crouch)
        {
            if (capsule == null || rb == null) return;
            if (isGrounded && crouch)
            {
                capsule.height = capsule.height / 2f;
                capsule.center = capsule.center / 2f;
                return;
            }
            // A thin sphere is swept from the feet to standing height: with radius 0.4 and height
            // 1.8, its centre goes from 0.2 to 1.8. Any solid hit leaves the capsule as it is.
            float r = capsuleRadius / 2f;
            var origin = rb.position + Vector3.UnitY * r;
            if (Physics.SphereCast(origin, r, Vector3.UnitY, out _, capsuleHeight - r, ~0, QueryTriggerInteraction.Ignore))
            {
                isCrouched = true;
                return;
            }
            // The collider's height is scaled by the transform, so it is divided out: 1.8 at scale
            // 2 is stored as 0.9.
            capsule.height = capsuleHeight / transform.lossyScale.Y;
            capsule.center = capsuleCenter;
        }
    }
}
