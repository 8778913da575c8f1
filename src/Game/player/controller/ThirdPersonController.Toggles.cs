using Vesk.Controller;
using Vesk.UI;

namespace Vesk
{
    public sealed partial class ThirdPersonController
    {
        public void RunOrWalk() => alwaysRun = !alwaysRun;

        public void ForceSetAlwayRun(bool enable) => alwaysRun = enable;

        /// <summary>The HUD's run/walk toggle: always on while flying, ignored under an action-blocking popup.</summary>
        public void ToggleRun(bool isToggleOn, bool isOn)
        {
            if (isFlying)
            {
                alwaysRun = true;
                return;
            }
            if (PopupView.AnyPopupShowBlockAction()) return;
            alwaysRun = isOn;
        }

        /// <summary>The HUD's fly toggle: gravity, the message, the run toggle and the fly buttons follow.</summary>
        public void FlyToggle(bool isOn)
        {
            if (PopupView.AnyPopupShowBlockAction() || !manageFly) return;
            isFlying = isOn || rider_flying;
            var hud = GameInputView.api;
            ApplyFlight();
            if (hud != null) hud.UpdateRunWalkToggle(isFlying || alwaysRun, isFlying);
            if (hud != null) hud.ShowGroupFly(isFlying, isInWater);
        }

        /// <summary>What flying on or off means for the body: the message, gravity, and on take-off the ground flags.</summary>
        private void ApplyFlight()
        {
            env?.ShowMessage(isFlying ? "<color=green>Flying <color=yellow>ON</color></color>" : "<color=green>Flying <color=yellow>OFF</color></color>", 4f);
            SetGravity(!isFlying);
            if (!isFlying) return;
            jump = false;
            isGrounded = true;
            var anim = GetAnimatorModel;
            if (anim == null) return;
            anim.SetBool("OnGround", true);
            anim.SetFloat("Jump", 0f);
        }

        /// <summary>Flips flying only (the movement tutorial's switch).</summary>
        public void ToggleFly() => isFlying = !isFlying;
    }
}
