/*
 * Moves the player between walking and driving a vehicle. OnDriveVehicle releases mount and held
 * item, seats or hides the model, hands the camera over and makes the controller follow the
 * vehicle; SetUndrive takes this back and finishes with a short delayed step. Both share
 * vehicleDrive, is_drive and vehicle_atking, which the attack and query methods read. A vehicle
 * crash goes through the same exit, after closing the drive popup. The last methods handle a
 * replaced character model and the first-person hiding of the body.
 */
using Engine;
using Engine.Tweening;
using Vesk.Character;
using Vesk.Controller;
using Vesk.Controller.CameraHelper;
using Vesk.Helper;
using Vesk.Item;
using Vesk.UI;

namespace Vesk
{
    public sealed partial class ThirdPersonController
    {
        /// <summary>Gets into a vehicle: the controller rides along unseen, the camera and the drive popup take over.</summary>
        public void OnDriveVehicle(VehicleCtr? vehicle)
        {
            if (vehicle == null) return;
            var body = vehicle.VehicleBehaviour;
            var rig = CameraController.api;
            // Without a body to follow or a camera rig to drive, nothing may change: the player would be stranded.
            if (body == null || rig == null)
            {
                Log.Warning("[Player] cannot drive '" + vehicle.name + "': " + (body == null ? "it has no vehicle body" : "there is no camera rig"));
                return;
            }
            // Mount and held item are let go before the vehicle is recorded, so their own camera
            // and HUD changes come before the drive settings below rather than on top of them.
            SetUnride();
            OnUnequipItem();
            vehicleDrive = vehicle;
            vehicle.SetDrive();
            var model = GetAnimatorModel;
            if (model != null) model.gameObject.SetActive(!vehicle.hide_player_model);
            if (!vehicle.hide_player_model)
            {
                PlayerObject.instance?.SetFollowPosAndRotateTarget(false);
                var holder = ModelHolder;
                if (holder != null && vehicle.posHandle != null)
                {
                    // The holder moves, not the model itself, and its local pose is zeroed so the
                    // character sits exactly at the seat handle.
                    holder.SetParent(vehicle.posHandle, false);
                    holder.localPosition = Vector3.Zero;
                    holder.localRotation = Quaternion.Identity;
                }
                PlayAnimDrive();
            }
            rig.SetCameraDriveMode(true, body.transform, vehicle.can_raise_lower);
            // The driven body is drawn between its steps, so the view does not judder at high frame rates.
            var driven = body.GetComponent<Rigidbody>();
            if (driven != null) driven.interpolation = RigidbodyInterpolation.Interpolate;
            is_drive = true;
            // The controller's position now comes from FollowTarget, and gravity would pull
            // against it.
            SetGravity(false);
            if (GameInputView.api != null) GameInputView.api.ShowContainerUI(false);
            if (GameView.api != null) GameView.api.ShowContainerUI(false);
            // The follower is found or added once and then kept; SetUndrive only clears its
            // target.
            followPlayerToTarget ??= GetComponent<FollowTarget>() ?? gameObject.AddComponent<FollowTarget>();
            followPlayerToTarget.target = vehicle.transform;
            followPlayerToTarget.instanceFollow = true;
            if (vehicle.AvaiableAttack())
            {
                vehicle.OnCloneAttackRotate(rig.GetTargetRotateAttackMode);
                rig.GetCurrentObjRotateAttack = vehicle.targetRotateAttack;
            }
            PopupView.ShowPopupDriveMode(vehicle);
            ShowHookButton(false);
        }

        /// <summary>Gets out of the vehicle at its exit point.</summary>
        public void SetUndrive()
        {
            var vehicle = vehicleDrive;
            if (vehicle == null) return;
            // The target goes first, otherwise the follower could pull the player back to the
            // vehicle after the move to the exit point. Without an exit point the player stays
            // where it is.
            if (followPlayerToTarget != null) followPlayerToTarget.target = null;
            if (vehicle.GetExitPos != null) transform.position = vehicle.GetExitPos.position;
            // The body is kinematic while the player is moved and the model reattached, so physics
            // does not act on the half-finished state; it is released below once gravity is back.
            if (rb != null) rb.isKinematic = true;
            forceStop = false;
            PlayAnimUndrive();
            var model = GetAnimatorModel;
            if (model != null) model.gameObject.SetActive(true);
            var holder = ModelHolder;
            // Passing true keeps the model's world pose while it returns from the seat to the rig.
            if (holder != null) holder.SetParent(RigRoot, true);
            PlayerObject.instance?.SetFollowPosAndRotateTarget(true);
            vehicle.SetUndrive();
            vehicle.OnSetMainGunFire(false);
            SetGravity(true);
            if (GameInputView.api != null) GameInputView.api.ShowContainerUI(true);
            if (GameView.api != null) GameView.api.ShowContainerUI(true);
            if (rb != null) rb.isKinematic = false;
            is_drive = false;
            CameraController.api?.SetCameraDriveMode(false, transform, false);
            vehicleDrive = null;
            ShowHookButton(true);
            KeepYawOnly();
            // A second pass 0.1 s later, in real time so a paused game does not hold it up, levels
            // the player again and clears the attack state and the camera's attack target.
            Tweens.DelayedCall(0.1f, () =>
            {
                KeepYawOnly();
                vehicle_atking = false;
                var rig = CameraController.api;
                if (rig == null) return;
                rig.GetCurrentObjRotateAttack = null;
                rig.ForceStopAllMode();
            }, ignoreTimeScale: true).SetTarget(this);
        }

        /// <summary>
        /// Drops pitch and roll picked up from the vehicle: local angles of (20, 135, 350) become
        /// (0, 135, 0), so the character stands upright and keeps its heading.
        /// </summary>
        private void KeepYawOnly() => transform.localRotation = Quat.Euler(0f, transform.localEulerAngles.Y, 0f);

        /// <summary>The vehicle was destroyed while this player drove it.</summary>
        public void OnUndriveWhenVehicleCrash(VehicleCtr? vehicle)
        {
            // A crash of any vehicle other than the one being driven is ignored.
            if (!is_drive || vehicle == null || !ReferenceEquals(vehicle, vehicleDrive)) return;
            PopupView.api?.HidePopupDrive();
            SetUndrive();
        }

        public void OnVehicleAttack() => SetVehicleAttack(true);

        public void OnVehicleStopAttack() => SetVehicleAttack(false);

        /// <summary>
        /// Keeps the attack flag, the main gun and the popup's attack crosshair in step. Outside a
        /// vehicle the call does nothing.
        /// </summary>
        private void SetVehicleAttack(bool on)
        {
            if (!is_drive || vehicleDrive == null) return;
            vehicle_atking = on;
            vehicleDrive.OnSetMainGunFire(on);
            forceStop = false;
            var popup = PopupView.api != null ? PopupView.api.popupDriveMode : null;
            if (popup != null) popup.OnShowCrosshairAttack(on);
        }

        /// <summary>Driving, the gun silent and the vehicle moving (squared speed at least 0.05).</summary>
        public bool IsVehicleRunning() =>
            is_drive && !vehicle_atking && vehicleDrive != null && vehicleDrive.VehicleBehaviour != null
            && vehicleDrive.VehicleBehaviour.GetVehicleVelocitySqrMagnitude() >= 0.05f;

        /// <summary>
        /// After getting out in mid-attack this stays true for about 0.1 s, until the delayed step
        /// in SetUndrive clears the flag.
        /// </summary>
        public bool IsVehicleAttack() => vehicle_atking;

        public VehicleCtr? GetVehicleCtrDrive => vehicleDrive;

        /// <summary>The character-model holder: the parent of the model's object.</summary>
        private Transform? ModelHolder
        {
            get
            {
                // Going upwards from the model finds the holder even while it hangs under a
                // vehicle's seat, which SetUndrive needs to bring it back. The costume's transform
                // serves when there is no model or it has no parent.
                var model = GetAnimatorModel;
                if (model != null && model.transform.parent != null) return model.transform.parent;
                return fashion != null ? fashion.transform : null;
            }
        }

        private void PlayAnimDrive()
        {
            var anim = GetAnimatorModel;
            if (anim == null) return;
            // Play enters the state at once, and the bool keeps the animator informed until
            // PlayAnimUndrive clears it.
            anim.SetBool(StateDrive, true);
            anim.Play(StateDrive);
        }

        private void PlayAnimUndrive() => GetAnimatorModel?.SetBool(StateDrive, false);

        /// <summary>After the costume component replaced the model.</summary>
        public void OnChangeGender()
        {
            PopupView.api?.HidePopupDrive();
            // The cached animator belonged to the replaced model, so it is dropped before the
            // calls below can use it.
            _animModel = null;
            SetUnride();
            if (GameView.api != null) GameView.api.OnClickUnequip();
            if (GameInputView.api != null) GameInputView.api.ShowButtonAttack(false);
            PlayAnimSwiming();
        }

        /// <summary>First person (false) hides the body and slows the turns; third person (true) shows it.</summary>
        public void OnSetShowHideModel(bool enable)
        {
            // Standing and moving turns get the same speed: 720 in third person, 360 in first.
            movingTurnSpeed = stationaryTurnSpeed = enable ? 720f : 360f;
            fashion ??= RigRoot.GetComponentInChildren<PlayerCharacterFashion>(true);
            fashion?.OnShowHideBody(enable);
        }
    }
}
