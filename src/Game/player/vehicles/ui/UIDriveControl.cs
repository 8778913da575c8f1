using System.Collections;
using Engine;
using Engine.UI;
using Vesk.Controller.CameraHelper;
using Vesk.Item;
using Vesk.Joystick;
using Vesk.UI.Drive.Button;

namespace Vesk.UI.Drive
{
    /// <summary>
    /// The drive controls shown in place of the action buttons while the player drives: held drive
    /// buttons feeding the vehicle's body every frame, the vehicle-gun aim pad, the drive crosshair,
    /// the raise and lower group of flying vehicles and the get-out action. Made once per game scene
    /// by the popup manager and rebound to each vehicle.
    /// </summary>
    public partial class UIDriveControl : UIPopup
    {
        public List<ActionDriveButton> actionDriveButtons = new();
        public VehicleCtr? vehicleCtr;
        public UIJoystick? joystickAtk;
        public Image? crosshair;
        public GameObject? objRaiseLower;
        /// <summary>A get-out is under way; a second one waits for it.</summary>
        public bool getout;

        /// <summary>Shows the popup bound to a vehicle.</summary>
        public void ShowPopup(VehicleCtr vehicleCtr)
        {
            Show(false);
            this.vehicleCtr = vehicleCtr;
            getout = false;
            DisarmGetOutKey();
            var body = vehicleCtr.VehicleBehaviour;
            foreach (var b in actionDriveButtons)
                if (b != null) b.UpdateVehicleBehaviour(body);
            OnShowCrosshairAttack(false);
            if (joystickAtk != null)
            {
                joystickAtk.SetMinMaxRotate(vehicleCtr.minVerticalAngle, vehicleCtr.maxVerticalAngle, vehicleCtr.minHoriAngle, vehicleCtr.maxHoriAngle);
                if (vehicleCtr.AvaiableAttack()) joystickAtk.Show();
                else joystickAtk.Hide();
                // After showing: the pad's own enable step points it at the default pivot.
                var aim = CameraController.api?.GetCurrentObjRotateAttack;
                joystickAtk.OnSetCameraTargetRotate(aim != null ? aim.transform.parent : null);
            }
            if (objRaiseLower != null) objRaiseLower.SetActive(vehicleCtr.can_raise_lower);
        }

        /// <summary>The drive crosshair, only for an armed vehicle (with its catalogue crosshair picture).</summary>
        public void OnShowCrosshairAttack(bool enable)
        {
            if (crosshair == null || vehicleCtr == null) return;
            crosshair.gameObject.SetActive(false);
            if (!vehicleCtr.AvaiableAttack()) return;
            crosshair.gameObject.SetActive(enable);
            var icon = vehicleCtr.data?.iconCrosshair;
            if (icon != null) crosshair.sprite = icon;
        }

        /// <summary>Lets go of everything: buttons, crosshair, the main gun (the forced-ad offer comes in front).</summary>
        public void StopAction()
        {
            ReleaseAll();
            OnShowCrosshairAttack(false);
            vehicleCtr?.OnSetMainGunFire(false);
        }

        /// <summary>Gets the player out once, at the end of this frame.</summary>
        public void OnGetOutVehicle()
        {
            if (getout) return;
            getout = true;
            if (!isActiveAndEnabled)
            {
                GetOut();
                return;
            }
            StartRoutine(GetOutAtEndOfFrame());
        }

        private IEnumerator GetOutAtEndOfFrame()
        {
            yield return WaitFrame.EndOfFrame;
            GetOut();
        }

        private void GetOut()
        {
            ReleaseAll();
            vehicleCtr?.OnSetMainGunFire(false);
            ThirdPersonController.instance?.SetUndrive();
            Hide(false);
            getout = false;
        }

        /// <summary>Esc gets out of the vehicle.</summary>
        public override bool OnEscape()
        {
            OnGetOutVehicle();
            return true;
        }

        protected override void Update()
        {
            if (is_active) UpdateDesktopInput();
        }

        /// <summary>
        /// The held buttons ask their body before every physics step, which consumes each request:
        /// asked once a frame, a frame holding two physics steps (below 50 frames a second) would
        /// drive only half of them.
        /// </summary>
        protected override void FixedUpdate()
        {
            if (!is_active) return;
            foreach (var b in actionDriveButtons)
                if (b != null) b.Act();
        }

        protected override void OnDisable()
        {
            ReleaseAll();
            vehicleCtr?.OnSetMainGunFire(false);
        }

        private void ReleaseAll()
        {
            foreach (var b in actionDriveButtons)
                if (b != null) b.ForceStopAction();
            ReleaseMousePad();
        }
    }
}
