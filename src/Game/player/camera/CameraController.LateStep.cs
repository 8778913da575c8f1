using Engine;

namespace Vesk.Controller.CameraHelper
{
    public sealed partial class CameraController
    {
        /// <summary>Local position of the attack point outside the scope.</summary>
        public static readonly Vector3 AttackPointOffset = new(0.8f, 0f, -4f);

        protected override void LateUpdate()
        {
            float dt = Time.deltaTime;
            StepScreenshotCamera(dt);
            if (equip_mode) StepEquipOffsets(dt);
            if (is_attack_mode) StepAttackFollow(dt);
            if (starting_mode) StepApproach(dt);
        }

        // The frame the screenshot camera was switched on for one draw as the world starts, or -1.
        private int _shotAheadFrame = -1;

        /// <summary>
        /// One frame of the screenshot camera as the controller starts, into its texture (nobody
        /// sees it then): its render target and the renderer's room for it are made with the world,
        /// not by its first shot 15 s into the game. The shots' rhythm is not changed.
        /// </summary>
        private void DrawScreenshotCameraAhead()
        {
            if (cameraScreenShot == null || cameraScreenShot.gameObject.activeSelf) return;
            cameraScreenShot.gameObject.SetActive(true);
            _shotAheadFrame = Time.frameCount;
        }

        /// <summary>The screenshot camera: on for 0.5 s every 15 s.</summary>
        private void StepScreenshotCamera(float dt)
        {
            if (cameraScreenShot == null) return;
            var go = cameraScreenShot.gameObject;
            if (_shotAheadFrame >= 0)
            {
                // Off again once a frame was drawn with it.
                if (Time.frameCount > _shotAheadFrame)
                {
                    _shotAheadFrame = -1;
                    go.SetActive(false);
                }
                countDelayScreenShot += dt;
                return;
            }
            if (go.activeSelf && countDelayScreenShot >= 0.5f)
            {
                countDelayScreenShot = 0f;
                go.SetActive(false);
                Vesk.Controller.GameSave.api?.OnTakeScreenShot();
                return;
            }
            if (!go.activeSelf && countDelayScreenShot >= 15f)
            {
                countDelayScreenShot = 0f;
                go.SetActive(true);
                return;
            }
            countDelayScreenShot += dt;
        }

        private void StepEquipOffsets(float dt)
        {
            float t1 = Mathx.Clamp01(dt * speed_mode * 0.5f), t2 = Mathx.Clamp01(dt * speed_mode);
            bool scope = is_scope_mode && is_attack_mode;
            if (cameraThird != null)
                cameraThird.fieldOfView += ((scope ? ScopeFieldOfView : originFOV) - cameraThird.fieldOfView) * t1;
            SetEnableObjScope(scope);
            if (objThirdPersonItem != null)
            {
                var t = objThirdPersonItem.transform;
                t.localPosition += ((scope ? posScope : AttackPointOffset) - t.localPosition) * t2;
            }
        }

        private void StepAttackFollow(float dt)
        {
            var point = GetCurrentObjRotateAttack;
            if (objThirdPerson == null || point == null) return;
            var cam = objThirdPerson.transform;
            float t = Mathx.Clamp01(2f * dt * speed_mode);
            cam.position = Vector3.Lerp(cam.position, point.transform.position, t) + camShakeOffset;
            cam.rotation = Quaternion.Slerp(cam.rotation, point.transform.rotation, t);
        }

        private void StepApproach(float dt)
        {
            if (controllerType == CameraControllerType.FirstPerson)
            {
                is_attack_mode = true;
                starting_mode = false;
                return;
            }
            var point = GetCurrentObjRotateAttack;
            if (objThirdPerson == null || point == null) return;
            var cam = objThirdPerson.transform;
            cam.position = Vector3.Lerp(cam.position, point.transform.position, Mathx.Clamp01(dt * speed_mode));
            cam.rotation = Quaternion.Slerp(cam.rotation, point.transform.rotation, Mathx.Clamp01(dt * speed_mode));
            if (Vector3.Distance(cam.position, point.transform.position) < 0.05f)
            {
                is_attack_mode = true;
                starting_mode = false;
            }
        }
    }
}
