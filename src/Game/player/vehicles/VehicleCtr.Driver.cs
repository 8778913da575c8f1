using Engine;
using Quarn.VehicleController;

namespace Vesk.Item
{
    /// <summary>What the player controller asks of a vehicle when it gets in and out.</summary>
    public partial class VehicleCtr
    {
        /// <summary>The physics body; when empty, the first one on the object or its parents.</summary>
        public VehicleBehaviour? vehicleBehaviour;
        /// <summary>Where the driver is put when getting out.</summary>
        public Transform? vehicleExitPos;
        public GameObject? lightGroup;
        /// <summary>The turret gun; empty for an unarmed vehicle.</summary>
        public GunCtr? mainGun;
        public Animator? animGun;
        /// <summary>The rotating part of the aim rig cloned for this vehicle.</summary>
        public GameObject? targetRotateAttack;
        /// <summary>The driver's model is hidden while driving; otherwise it sits at the handle point.</summary>
        public bool hide_player_model = true;
        /// <summary>The vehicle flies.</summary>
        public bool can_raise_lower;
        public bool isDriving;

        public VehicleBehaviour? VehicleBehaviour => vehicleBehaviour ??= GetComponentInParent<VehicleBehaviour>();

        public Transform? GetExitPos => vehicleExitPos;

        public GameObject? TransTargetRotateAttack => targetRotateAttack;

        public bool AvaiableAttack() => mainGun != null;

        public void OnSetMainGunFire(bool isUse)
        {
            if (mainGun == null) return;
            mainGun.SetIsUse(isUse);
            if (animGun != null) animGun.SetBool("attacking", isUse);
        }

        /// <summary>The player got in: the lights come on.</summary>
        public void SetDrive()
        {
            isDriving = true;
            if (lightGroup != null) lightGroup.SetActive(true);
            OnDriverIn();
        }

        /// <summary>The player got out: the lights go off.</summary>
        public void SetUndrive()
        {
            isDriving = false;
            if (lightGroup != null) lightGroup.SetActive(false);
            OnDriverOut();
        }

        /// <summary>Builds the vehicle's aim rig from the camera rig's aim pivot.</summary>
        public void OnCloneAttackRotate(Transform? origin)
        {
            if (origin == null || targetRotateAttack != null) return;
            var clone = new GameObject(origin.name + " (vehicle)");
            clone.transform.SetParent(transform, false);
            clone.transform.position = origin.position;
            clone.transform.rotation = origin.rotation;
            targetRotateAttack = clone;
            OnAimRigCloned(clone);
        }

        partial void OnDriverIn();
        partial void OnDriverOut();
        partial void OnAimRigCloned(GameObject clone);
    }
}
