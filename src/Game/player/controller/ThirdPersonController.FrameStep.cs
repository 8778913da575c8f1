/*
 * Runs the controller's per-frame step: position and water first, then keys and touches, then the
 * build preview. With useThirdPartyController set, the whole input part is skipped. JumpUp only
 * records a request in jump, which the physics step carries out. The touch handlers run in a fixed
 * order, and one that claims the touch ends the step for those after it.
 */
using Engine;
using Vesk.Controller;
using Vesk.UI;
using Voxels;

namespace Vesk
{
    public sealed partial class ThirdPersonController
    {
        /// <summary>Every frame: position, water, the input step, then the build and preview step.</summary>
        public void UpdateImpl()
        {
            // Refreshed first because the crosshair's reach test later in the frame measures from
            // it.
            curPos = transform.position;
            CheckWaterStatus();
            if (useThirdPartyController) UpdateSimplified();
            else UpdateWithCharacterController();
            ControllerUpdate();
        }

        /// <summary>With an outside controller only the input's state is read.</summary>
        public bool UpdateSimplified() => input != null && input.enabled;

        public void UpdateWithCharacterController()
        {
            if (input == null || !input.enabled) return;
            // The collider's radius is local, so it is scaled to world size: 0.5 at scale 2 gives
            // 1.
            if (capsule != null) capsuleRadius = capsule.radius * transform.lossyScale.X;
            // Jump, footfalls and camera come before the inventory and focus checks, so an open
            // inventory stops only the steps after them.
            JumpUp();
            CheckFootfalls();
            UpdateCamera(true, false, 1f);
            if (env != null && env.IsInventoryVisible) return;
            if (!input.focused || !input.enabled) return;
            CheckCommonKeyCustom();

            if (manageFly && input.GetButtonDown(InputButtonNames.Fly))
            {
                if (rider_flying) isFlying = true;
                ApplyFlight();
            }
            if (isGrounded && manageCrouch && input.GetButtonDown(InputButtonNames.Crouch))
            {
                SetCrouching(!isCrouched);
                // Crouch, light and throw each end the step, so at most one of them acts in a
                // frame.
                return;
            }
            if (input.GetButtonDown(InputButtonNames.Light))
            {
                ToggleCharacterLight();
                return;
            }
            if (input.GetButtonDown(InputButtonNames.ThrowItem))
            {
                var f = transform.forward;
                // Replacing the height by 1 throws upwards whatever the pitch: facing (0, 0, 1)
                // gives (0, 1, 1), 45 degrees up.
                ThrowCurrentItem(characterCenter, new Vector3(f.X, 1f, f.Z));
            }
        }

        /// <summary>The touches on the world, in their order, then the ride key.</summary>
        private void CheckCommonKeyCustom()
        {
            if (PopupView.AnyPopupShowBlockTouchScreen()) return;
            // Items come before voxel objects, and either one keeps the same touch from also
            // building or breaking blocks.
            if (DetectItem()) return;
            if (!is_hook_action && DetectVoxelObject()) return;
            CheckKeyBuild();
            if (!is_hook_action) DestroyBlock();
            CreateItem();
            if (input != null && input.GetButtonClick(InputButtonNames.Ride) && !PopupView.AnyPopupShowBlockAction())
                SetUnride();
        }

        /// <summary>Asks for a jump when the jump key went down; the physics step makes it.</summary>
        public void JumpUp()
        {
            // A pending request must not be read again, or the next frame's false would erase it
            // before the physics step sees it.
            if (PopupView.AnyPopupShowBlockTouchScreen() || jump || isFlying || input == null) return;
            jump = input.GetButtonDown(InputButtonNames.Jump);
            if (jump && GameView.api != null) GameView.api.OnClearSelectItem();
        }

        /// <summary>The base's controller step: the rotate key, the model preview and the cell check.</summary>
        public void ControllerUpdate()
        {
            // Quarter turns that wrap around: 270 + 90 becomes 0.
            if (input != null && input.GetButtonDown(InputButtonNames.Rotate))
                buildRotationDegrees = (buildRotationDegrees + 90) % 360;
            ModelBuildPreviewUpdate();
            var p = transform.position;
            // Whole-number cells limit the notice to real crossings: x from 3.9 to 4.1 goes from 3
            // to 4 and reports, while 4.1 to 4.8 does not. Height is not considered.
            int x = (int)p.X, z = (int)p.Z;
            if (x != lastPositionX || z != lastPositionZ)
            {
                lastPositionX = x;
                lastPositionZ = z;
                CharacterChangedXZPosition(p);
            }
        }

        private void SetGravity(bool on)
        {
            if (rb != null) rb.useGravity = on;
        }
    }
}
