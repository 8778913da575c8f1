using Engine;
using Engine.UI;
using Vesk.Character;
using Vesk.Controller;
using Vesk.Controller.CameraHelper;
using Voxels;

namespace Vesk
{
    public sealed partial class ThirdPersonController
    {
        /// <summary>
        /// The camera is swept through the blocks as a cube of this half edge, so it stops at least this
        /// far from any block face, head-on or grazing, and its near plane never cuts into a block.
        /// </summary>
        public const float CameraRadius = 0.2f;

        /// <summary>Left between the swept cube and the face it touched, so the next sweep starts clear of it.</summary>
        private const float CameraSkin = 0.01f;

        public const int CharacterCameraPriority = 20;

        /// <summary>Syncs the orbit with where the camera points now, then places it.</summary>
        public override void UpdateLook()
        {
            var target = GetTargetCameraUpdate();
            if (target == null) return;
            var e = target.eulerAngles;
            cameraX = e.Y;
            cameraY = e.X;
            UpdateCamera(false, false, 1f);
        }

        /// <summary>The orbit's target: the character follow camera while driving, the camera otherwise.</summary>
        public Transform? GetTargetCameraUpdate()
        {
            if (is_drive && cameraFollowCharacter != null) return cameraFollowCharacter.transform;
            return m_Camera != null ? m_Camera.transform : null;
        }

        public void UpdateCameraRotationValues()
        {
            if (m_Camera == null || CameraController.IsAttackMode()) return;
            var target = GetTargetCameraUpdate();
            if (target == null) return;
            var e = target.eulerAngles;
            cameraX = NormalizeAngle(e.Y);
            cameraY = NormalizeAngle(e.X);
        }

        public static float NormalizeAngle(float angle)
        {
            angle %= 360f;
            if (angle > 180f) angle -= 360f;
            else if (angle < -180f) angle += 360f;
            return angle;
        }

        public static float ClampAngle(float angle, float min, float max)
        {
            if (angle < -360f) angle += 360f;
            if (angle > 360f) angle -= 360f;
            return Mathx.Clamp(angle, min, max);
        }

        /// <summary>The eye point the orbit turns around.</summary>
        public Vector3 EyePoint => curPos + Vector3.UnitY * (capsuleHeight * 0.5f + offsetCamY);

        /// <summary>The orbit step: hand-over with the vehicle camera, zoom, drag, and the camera's place.</summary>
        public void UpdateCamera(bool smooth, bool canUseWhenUI, float scaleSpeed)
        {
            if (useThirdPartyController) return;
            if (CameraController.IsAttackMode())
            {
                if (vehicle_atking && cameraFollowCharacter != null && cameraFollowCharacter.priority != CharacterCameraPriority)
                    cameraFollowCharacter.priority = CharacterCameraPriority;
                return;
            }
            UpdateCameraRotationValues();
            HandOverVehicleCamera();

            float scroll = input != null ? input.mouseScrollWheel * cameraZoomMultiplier : 0f;
            if (scroll != 0f)
            {
                zoomStartTime = Time.time;
                wheel += scroll;
            }
            wheel *= 0.9f;
            if (wheel > -0.001f && wheel < 0.001f) wheel = 0f;

            if (input != null && (input.GetButton(InputButtonNames.Button2) || input.IsButton1Dragged()))
            {
                GameView.api?.HideButtonEquipItem();
                if (canUseWhenUI || !PointerOverUi())
                {
                    cameraX += input.mouseX * cameraXSpeed * scaleSpeed;
                    cameraY -= input.mouseY * cameraYSpeed * scaleSpeed;
                    cameraY = ClampAngle(cameraY, cameraYMinLimit, cameraYMaxLimit);
                }
            }
            if (cameraFixedRotationAngles.X != 0f) cameraY = cameraFixedRotationAngles.X;
            if (cameraFixedRotationAngles.Y != 0f) cameraX = cameraFixedRotationAngles.Y;

            var target = GetTargetCameraUpdate();
            if (target == null || m_Camera == null) return;
            var rotation = Quat.Euler(cameraY, cameraX, 0f);
            if (m_Camera.orthographic)
            {
                float size = m_Camera.orthographicSize;
                float goal = size + wheel;
                size += (goal - size) * Mathx.Clamp01(Time.deltaTime);
                m_Camera.orthographicSize = Mathx.Clamp(size, cameraOrthoMinSize, cameraOrthoMaxSize);
                return;
            }
            cameraDistance = Mathx.Clamp(cameraDistance + wheel, cameraMinDistance, cameraMaxDistance);
            var eye = EyePoint;
            var desired = eye + Vector3.Transform(new Vector3(0f, 0f, -cameraDistance), rotation);
            if (avoidObstacles) desired = AvoidObstacles(eye, desired);
            var position = desired;
            if (smooth)
            {
                float f = cameraZoomDuration > 0f ? (Time.time - zoomStartTime) / cameraZoomDuration : 1f;
                f = f < 0f ? 0f : MathF.Min(f, 1f);
                position = Vector3.Lerp(target.position, desired, f);
            }
            // A virtual camera keeps its own pose from step to step, so it is told where to be.
            if (is_drive && cameraFollowCharacter != null && ReferenceEquals(target, cameraFollowCharacter.transform))
                cameraFollowCharacter.ForceCameraPosition(position, rotation);
            else target.SetPositionAndRotation(position, rotation);
            HideBodyWhenCameraIsNear(DistanceToBody(position));
        }

        /// <summary>How far a point is from the character's body: the upright line from its feet to the top of its head.</summary>
        public float DistanceToBody(Vector3 point)
        {
            // curPos is the feet.
            float y = Math.Clamp(point.Y, curPos.Y, curPos.Y + capsuleHeight);
            return Vector3.Distance(point, new Vector3(curPos.X, y, curPos.Z));
        }

        /// <summary>Closer than this to the body (a wall behind the character), the camera would look out of its head: the body is hidden.</summary>
        public const float NearCameraHideDistance = 1.2f;

        /// <summary>How much farther the camera must be before the body shows again, so it does not flicker at the edge.</summary>
        public const float NearCameraShowMargin = 0.15f;

        /// <summary>True while the body is hidden because the camera is near.</summary>
        public bool BodyHiddenByNearCamera { get; private set; }

        private void HideBodyWhenCameraIsNear(float distance)
        {
            var rig = CameraController.api;
            bool firstPerson = rig != null && rig.controllerType == CameraControllerType.FirstPerson;
            bool near = !firstPerson && !is_drive &&
                distance < (BodyHiddenByNearCamera ? NearCameraHideDistance + NearCameraShowMargin : NearCameraHideDistance);
            if (near == BodyHiddenByNearCamera) return;
            BodyHiddenByNearCamera = near;
            // First person hides the body itself and shows it again when it ends.
            if (firstPerson) return;
            fashion ??= RigRoot.GetComponentInChildren<PlayerCharacterFashion>(true);
            fashion?.OnShowHideBody(!near);
        }

        /// <summary>
        /// Keeps the camera in front of the blocks between the character and where the camera wants
        /// to be, so it never sits inside a block and blocks never stand between it and the character.
        /// The orbit turns around the eye point above the head; under a low ceiling that point lies
        /// inside a block, so the orbit then turns around the highest free point under it, or, where that
        /// line runs straight into the ceiling, around the middle of the body.
        /// </summary>
        public Vector3 AvoidObstacles(Vector3 eye, Vector3 desired)
        {
            if (env == null) return desired;
            // The middle of the body is clear of blocks (the capsule stands there, crouched or not), so sweeps start from it.
            float middle = capsule != null ? capsule.center.Y * transform.lossyScale.Y : capsuleHeight * 0.5f;
            var body = curPos + Vector3.UnitY * middle;
            var pivot = Sweep(body, eye, out bool underCeiling);
            var offset = desired - eye;
            var camera = Sweep(pivot, pivot + offset, out bool blocked);
            if (!underCeiling || !blocked) return camera;
            // The orbit line runs into the ceiling: turned around the middle of the body it reaches
            // farther back beneath it, and the character stays in the middle of the view.
            var low = Sweep(body, body + offset, out _);
            return Vector3.DistanceSquared(low, body) > Vector3.DistanceSquared(camera, pivot) ? low : camera;
        }

        /// <summary>How far the camera gets from <paramref name="from"/> toward <paramref name="to"/> before a block stops it.</summary>
        private Vector3 Sweep(Vector3 from, Vector3 to, out bool blocked)
        {
            blocked = false;
            var offset = to - from;
            float length = offset.Length();
            if (length < 1e-4f) return to;
            var dir = offset / length;
            if (!env!.SweepCube(VoxelSpace(from), dir, length, CameraRadius, out float hit)) return to;
            blocked = true;
            return from + dir * MathF.Max(0f, MathF.Min(hit, length) - CameraSkin);
        }

        /// <summary>While the driven vehicle moves with its gun silent, its own camera takes over.</summary>
        private void HandOverVehicleCamera()
        {
            var follow = cameraFollowCharacter;
            if (follow == null) return;
            if (IsVehicleRunning())
            {
                follow.priority = 0;
                return;
            }
            if (follow.priority != CharacterCameraPriority && cameraFollowVehicle != null)
            {
                var vt = cameraFollowVehicle.transform;
                follow.ForceCameraPosition(vt.position, vt.rotation);
                var e = follow.transform.eulerAngles;
                cameraX = e.Y;
                cameraY = NormalizeAngle(e.X);
                cameraDistance = Vector3.Distance(vt.position, EyePoint);
            }
            follow.priority = CharacterCameraPriority;
        }

        private static bool PointerOverUi()
        {
            var events = EventSystem.current;
            return events != null && events.IsPointerOverGameObject();
        }
    }
}
