/*
 * Detects when the character enters or leaves water and switches controls, animation and effects
 * to match. CheckWaterStatus samples one voxel just above the feet, sets the shared isInWater flag
 * and compares it with the previous call's value, so the transition work runs once per crossing.
 * That work ends in ShowUISwimming and PlayAnimSwiming, which read the flag and so must run after
 * it is set.
 */
using Engine;
using Vesk.Controller;
using Vesk.Controller.CameraHelper;
using Vesk.Item;
using Vesk.UI;
using Vesk.Utils;

namespace Vesk
{
    public sealed partial class ThirdPersonController
    {
        /// <summary>First thing every frame: whether the chest is in water, and what entering or leaving does.</summary>
        public void CheckWaterStatus()
        {
            // Read before the flags are cleared, or a crossing could not be told from staying in
            // water.
            bool wasInWater = isInWater;
            isInWater = isSwimming = isUnderwater = false;
            if (env != null && env.hasWater)
            {
                var chest = VoxelSpace(curPos + new Vector3(0f, 0.3f, 0f));
                var voxel = env.GetVoxel(chest, false);
                CheckDamage(env.GetVoxelDefinition(voxel.typeIndex));
                // Inside a block of opacity 15 or more the water level is not read, so the flags
                // stay false and a swimmer counts as having left. Elsewhere level 8 swims and
                // level 7 does not.
                if (voxel.hasContent && voxel.opacity >= 15) Unstuck(true);
                else
                {
                    AnnotateNonCollidingPosition(curPos);
                    if (voxel.waterLevel >= 8)
                        isSwimming = isInWater = true;
                }
            }
            if (!wasInWater && isInWater)
            {
                // Dismounting also ends flying, and passes the new isInWater to the HUD's fly
                // buttons.
                SetUnride();
                SetUndrive();
                OnCancelHook();
                PopupView.api?.HidePopupDrive();
                PlayWaterSplashSound();
                ShowUISwimming();
                CancelScopeZoom();
            }
            else if (wasInWater && !isInWater)
            {
                ShowUISwimming();
                jump = true;
            }
        }

        public void ShowUISwimming()
        {
            if (GameInputView.api != null) GameInputView.api.ShowControlInWater(isInWater);
            PlayAnimSwiming();
        }

        public void PlayAnimSwiming()
        {
            var anim = GetAnimatorModel;
            if (anim == null) return;
            anim.SetBool(AnimationName.ANIM_SWIM, isInWater);
            if (isInWater)
            {
                CameraController.api?.OnForceJoystickAttackUp();
                SetWeightLayerAttackAnimator(0f);
                anim.Play("Swim", 0, 0f);
                if (VfxControl.api != null) VfxControl.api.SpawnVfx(VfxControl.TypeEffect.Water_Splash, transform);
                Invoke(nameof(CreateBubbleWaterFX), 1f);
                // Null until the delayed call has made the effect; later entries switch the same
                // one back on.
                if (fxBubbleWater != null) fxBubbleWater.SetActive(true);
            }
            else
            {
                anim.Play("Grounded", 0, 0f);
                if (fxBubbleWater != null) fxBubbleWater.SetActive(false);
            }
        }

        public void CreateBubbleWaterFX()
        {
            // Each entry schedules this call, so an existing effect is kept rather than doubled.
            if (fxBubbleWater != null || VfxControl.api == null) return;
            LoadComponentEquipment();
            var head = equipment != null ? equipment.GetTransformAttach(Attach_slot.Head) : null;
            if (head == null) return;
            fxBubbleWater = VfxControl.api.SpawnVfx(VfxControl.TypeEffect.Water_Bubble, head);
        }
    }
}
