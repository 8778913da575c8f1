using Engine;
using Engine.Tweening;
using Vesk.Controller.CameraHelper;

namespace Vesk.Item
{
    public partial class VehicleCtr
    {
        /// <summary>How far ahead of the aim point the turret's crosshair sits when the rig brings none.</summary>
        public const float CrosshairDistance = 40f;

        private Tween _recoil;
        private float _gunRestZ;

        /// <summary>
        /// Builds this vehicle's aim rig once, from the camera rig's aim pivot: a copy of the pivot's
        /// transforms under the vehicle; its first child becomes <see cref="targetRotateAttack"/>.
        /// </summary>
        public void OnCloneAttackRotate(Transform? origin)
        {
            if (targetRotateAttack != null || origin == null) return;
            var clone = CloneTransforms(origin, transform);
            clone.localPosition = origin.localPosition;
            clone.localRotation = origin.localRotation;
            var aim = clone.childCount > 0 ? clone.GetChild(0) : clone;
            aim.localPosition = new Vector3(0f, 0f, aim.localPosition.Z);
            targetRotateAttack = aim.gameObject;
            if (crosshairAttack == null)
            {
                if (aim.childCount == 0)
                {
                    // The camera's aim point has nothing ahead of it: the turret aims at a point far along its view.
                    var point = new GameObject("CrosshairAttack").transform;
                    point.SetParent(aim, false);
                    point.localPosition = new Vector3(0f, 0f, CrosshairDistance);
                }
                crosshairAttack = aim.GetChild(0);
            }
        }

        /// <summary>Copies a transform tree (names and local poses, no components) under a parent.</summary>
        private static Transform CloneTransforms(Transform source, Transform parent)
        {
            var copy = new GameObject(source.name).transform;
            copy.SetParent(parent, false);
            copy.localPosition = source.localPosition;
            copy.localRotation = source.localRotation;
            copy.localScale = source.localScale;
            for (var i = 0; i < source.childCount; i++) CloneTransforms(source.GetChild(i), copy);
            return copy;
        }

        /// <summary>After the frame's updates the turret in use turns toward the crosshair; the aim pad holds the limits.</summary>
        protected override void LateUpdate()
        {
            if (mainGun == null || crosshairAttack == null || !mainGun.isUse) return;
            var target = crosshairAttack.position;
            if (trsGroupHori != null)
            {
                var d = target - trsGroupHori.position;
                d.Y = 0f;
                if (d.LengthSquared() >= 1e-10f) trsGroupHori.rotation = Quat.LookRotation(d, Vector3.UnitY);
            }
            if (trsGroupVert != null)
            {
                var space = trsGroupHori != null ? trsGroupHori : trsGroupVert.parent;
                var l = space != null ? space.InverseTransformPoint(target) : target;
                trsGroupVert.localRotation = Quat.Euler(-MathF.Atan2(l.Y, l.Z) * Mathx.Rad2Deg, 0f, 0f);
            }
        }

        /// <summary>A gun that waits before its first shot starts the shot animation.</summary>
        public void OnMainGunPreshoot()
        {
            if (mainGun != null && animGun != null) animGun.Play(ShotState, 0, 0f);
        }

        /// <summary>
        /// After every shot: the recoil (back along the gun's local z, then home with an overshoot) and
        /// the camera shake. Each recoil starts from the gun's rest position and a new shot ends the
        /// running one, so fast fire never walks the gun back.
        /// </summary>
        public void OnMainGunShooting()
        {
            Log.Info("OnMainGunShooting ");
            if (mainGun == null) return;
            if (recoilDistance > 0f)
            {
                _recoil.Kill();
                var gun = mainGun.transform;
                var p = gun.localPosition;
                gun.localPosition = new Vector3(p.X, p.Y, _gunRestZ);
                _recoil = Tweens.Sequence()
                    .Append(gun.DOLocalMoveZ(_gunRestZ - recoilDistance, recoilDuration).SetEase(Ease.OutExpo))
                    .Append(gun.DOLocalMoveZ(_gunRestZ, returnDuration).SetEase(Ease.OutBack));
            }
            if (shaking_cam) CameraController.api?.ShakeCamera(1f);
        }
    }
}
