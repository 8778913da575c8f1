using Engine;
using Engine.UI;
using Quarn.VehicleController;

namespace Vesk.UI.Drive.Button
{
    /// <summary>
    /// A press-and-hold button of the drive popup. While held it asks its vehicle body, every
    /// frame, for each operation it is flagged with. A finger and a key can hold it together; it is
    /// let go when both are off.
    /// </summary>
    public sealed class ActionDriveButton : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public VehicleBehaviour? vehicleBehaviour;
        public bool accelerate, brake, reverse, steerLeft, steerRight, raise, lower;
        /// <summary>The button is held.</summary>
        public bool doAction;
        /// <summary>Shown while held (the pressed look); optional.</summary>
        public Graphic? pressedLook;

        private bool _pointer, _key;

        public VehicleBehaviour? VehicleBehaviour { get => vehicleBehaviour; set => vehicleBehaviour = value; }

        public void OnPointerDown(PointerEventData eventData) => SetPointer(true);

        public void OnPointerUp(PointerEventData eventData) => SetPointer(false);

        protected override void OnEnable() => ForceStopAction();

        public void ForceStopAction()
        {
            _pointer = _key = false;
            Refresh();
        }

        public void UpdateVehicleBehaviour(VehicleBehaviour? vehicle) => vehicleBehaviour = vehicle;

        /// <summary>A finger goes down on (true) or lifts from (false) the button.</summary>
        public void SetPointer(bool held)
        {
            _pointer = held;
            Refresh();
        }

        /// <summary>A key standing in for a finger on this button.</summary>
        internal void SetKey(bool held)
        {
            if (_key == held) return;
            _key = held;
            Refresh();
        }

        private void Refresh()
        {
            doAction = _pointer || _key;
            if (pressedLook != null) pressedLook.enabled = doAction;
        }

        /// <summary>One frame of a held button: its operations in the fixed order.</summary>
        internal void Act()
        {
            var body = vehicleBehaviour;
            if (!doAction || body == null) return;
            if (accelerate) body.ControlAcceleration();
            if (brake) body.ControlBrakeOnly();
            if (reverse) body.ControlBrake();
            if (steerLeft) body.ControlTurning(-1f);
            if (steerRight) body.ControlTurning(1f);
            if (raise) body.ControlHeight(1f);
            if (lower) body.ControlHeight(-1f);
        }
    }
}
