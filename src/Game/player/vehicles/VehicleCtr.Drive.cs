namespace Vesk.Item
{
    public partial class VehicleCtr
    {
        /// <summary>The player got in: flight mode, lights and engine on.</summary>
        public void SetDrive()
        {
            LoadComponent();
            if (can_raise_lower && colliderDetect != null)
            {
                colliderDetect.enabled = false;
                if (rig != null) rig.useGravity = false;
            }
            if (lightGroup != null) lightGroup.SetActive(true);
            VehicleBehaviour?.ToggleEngine(true, true);
            isDriving = true;
            // A driven vehicle is held: the spawner's cap must never take it from under the driver.
            equiped = true;
        }

        /// <summary>The player got out: the mirror of <see cref="SetDrive"/>, then any terrain hold ends.</summary>
        public void SetUndrive()
        {
            LoadComponent();
            if (can_raise_lower && colliderDetect != null)
            {
                colliderDetect.enabled = true;
                if (rig != null) rig.useGravity = true;
            }
            if (lightGroup != null) lightGroup.SetActive(false);
            VehicleBehaviour?.ToggleEngine(false, true);
            isDriving = false;
            equiped = false;
            ReleaseTerrainHold();
        }

        /// <summary>Starts or stops the turret gun (and its animator's "attacking"); nothing without a gun.</summary>
        public void OnSetMainGunFire(bool isUse)
        {
            if (mainGun == null) return;
            mainGun.SetIsUse(isUse);
            if (animGun != null) animGun.SetBool(AttackingParameter, isUse);
        }
    }
}
