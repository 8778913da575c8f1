using Engine;
using Vesk.Controller;
using Vesk.Controller.CameraHelper;
using Vesk.Item;

namespace Vesk
{
    public sealed partial class ThirdPersonController
    {
        /// <summary>Not riding a pet.</summary>
        public bool CanRide() => !is_ride;

        /// <summary>Riding and driving are not possible in water.</summary>
        public bool CanRideOrDrive() => !isInWater;

        /// <summary>Mounts a pet after it took its rider; the pet then moves with the character.</summary>
        public void OnRideAnimal(PetCtr? pet)
        {
            if (pet == null) return;
            SetUnride();
            OnUnequipItem();
            SetWeightLayerAttackAnimator(0f);
            animalRide = pet;
            PlayAnimRide();
            rider_flying = pet.is_flying;
            var model = GetAnimatorModel;
            if (model != null && model.transform.parent != null)
            {
                pet.transform.SetParent(model.transform.parent, false);
                pet.transform.localRotation = Quaternion.Identity;
                pet.transform.localPosition = Vector3.Zero;
            }
            is_ride = true;
            move_speed_ride = pet.speed_ride_multi;
            var hud = GameInputView.api;
            if (rider_flying)
            {
                isFlying = true;
                SetGravity(false);
                if (hud != null) hud.ShowGroupFly(isFlying, isInWater);
            }
            if (hud != null) hud.ShowHideButtonRide(true);
            var follow = CameraFollowPoint;
            if (follow != null)
            {
                CameraTarget = follow.localPosition;
                follow.localPosition = new Vector3(CameraTarget.X, pet.deviation_camera, CameraTarget.Z);
            }
            PlayAnimRide();
            if (posRideTemp != null && pet.posHandle != null) posRideTemp.position = pet.posHandle.position;
            ShowHookButton(false);
            Invoke(nameof(ResetPosPerSec), 0.2f);
        }

        /// <summary>The camera rig's follow point: the parent of its third-person item object.</summary>
        private static Transform? CameraFollowPoint
        {
            get
            {
                var rig = CameraController.api;
                return rig != null && rig.objThirdPersonItem != null ? rig.objThirdPersonItem.transform.parent : null;
            }
        }

        /// <summary>Keeps the model on the seat while riding, and at the player's origin otherwise.</summary>
        public void ResetPosPerSec()
        {
            var model = GetAnimatorModel;
            if (model == null) return;
            if (is_ride && animalRide != null)
            {
                // The model's pivot is at its feet: it sinks by the pose's seat height, so the rider
                // sits on the pet's seat rather than standing on it.
                if (posRideTemp != null) model.transform.localPosition = posRideTemp.localPosition - Vector3.UnitY * rideSeatHeight;
                model.transform.localRotation = Quaternion.Identity;
                animalRide.transform.localRotation = Quaternion.Identity;
                animalRide.transform.localPosition = Vector3.Zero;
            }
            else
            {
                model.transform.localPosition = Vector3.Zero;
                model.transform.localRotation = Quaternion.Identity;
            }
        }

        /// <summary>Gets off the ridden pet (always ends flying).</summary>
        public void SetUnride()
        {
            if (animalRide == null) return;
            is_ride = false;
            rider_flying = false;
            move_speed_ride = 1f;
            isFlying = false;
            SetGravity(true);
            var model = GetAnimatorModel;
            if (model != null) model.transform.localPosition = Vector3.Zero;
            var hud = GameInputView.api;
            if (hud != null)
            {
                hud.ShowGroupFly(false, isInWater);
                hud.ShowHideButtonRide(false);
            }
            animalRide.SetUnride(equipment);
            PlayAnimUnride();
            var follow = CameraFollowPoint;
            if (follow != null) follow.localPosition = CameraTarget;
            animalRide = null;
            ShowHookButton(true);
        }

        private void PlayAnimRide()
        {
            var anim = GetAnimatorModel;
            if (anim == null) return;
            anim.SetBool(StateRide, true);
            anim.Play(StateRide);
        }

        private void PlayAnimUnride() => GetAnimatorModel?.SetBool(StateRide, false);
    }
}
