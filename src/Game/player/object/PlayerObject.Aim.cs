/*
 * Handles the player's heading while the attack pad is held and after it is let go. A hold turns
 * the controller to the camera's yaw through rotationTween; drag steps then add yaw to the model,
 * and the release copies the model's heading to the player before rotation following resumes. The
 * model methods do nothing while modelFollow is null.
 */
using Engine;
using Engine.Tweening;
using Vesk.Controller.CameraHelper;

namespace Vesk
{
    public sealed partial class PlayerObject
    {
        /// <summary>The attack hold: the attack layer up, the controller turned to the camera's yaw, then the callback.</summary>
        public void OnJoystickAttackBeginDrag(float timeTween, Action? callback, bool tap)
        {
            // Without a controller the method returns early and the callback is not called.
            var controller = ThirdPersonController.instance;
            if (controller == null) return;
            controller.SetWeightLayerAttackAnimator(1f);
            var cam = CameraController.api?.currentCam;
            // With no camera the controller keeps its own yaw, and the tween still runs for
            // timeTween before the callback.
            float yaw = cam != null ? cam.transform.eulerAngles.Y : controller.transform.eulerAngles.Y;
            rotationTween.Kill();
            rotationTween = controller.transform.DORotate(new Vector3(0f, yaw, 0f), timeTween).SetEase(Ease.Linear)
                .OnComplete(() =>
                {
                    // The handle is cleared before the callback, so a new turn started inside it
                    // keeps its handle.
                    rotationTween = default;
                    callback?.Invoke();
                });
        }

        /// <summary>The attack pad let go: the model's heading is kept and follows the camera again.</summary>
        public void OnJoystickAttackUp()
        {
            if (modelFollow == null) return;
            justReleaseAttackJoystick = true;
            if (rotationTween.IsActive()) rotationTween.Kill();
            rotationTween = default;
            transform.eulerAngles = modelFollow.transform.eulerAngles;
            SetRotateFollowTarget(true);
            // Restarts the 0.2 s window: releases at 0 s and 0.15 s keep the flag up until 0.35 s,
            // where the first timer would have cleared it at 0.2 s.
            delayJustUpJoystick.Kill();
            delayJustUpJoystick = Tweens.DelayedCall(0.2f, () => justReleaseAttackJoystick = false, ignoreTimeScale: true).SetTarget(this);
        }

        /// <summary>Adds a drag step's yaw change to the model's heading.</summary>
        public void OnRotateCharacterToJoystick(Vector2 pos)
        {
            if (modelFollow == null) return;
            var e = modelFollow.transform.eulerAngles;
            // Only Y is used, matching the pitch-then-yaw order that UIJoystick reports.
            modelFollow.transform.eulerAngles = new Vector3(e.X, e.Y + pos.Y, e.Z);
        }

        public void SetRotateFollowTarget(bool enable)
        {
            if (modelFollow != null) modelFollow.isFollowRotate = enable;
        }

        public void SetFollowPosAndRotateTarget(bool enable)
        {
            if (modelFollow == null) return;
            modelFollow.isFollowRotate = enable;
            modelFollow.instanceFollow = enable;
        }
    }
}
