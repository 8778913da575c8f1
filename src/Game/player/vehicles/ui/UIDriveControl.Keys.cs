using Engine;
using Engine.UI;
using Vesk.Controller.InputHandle;
using Vesk.UI.Drive.Button;

namespace Vesk.UI.Drive
{
    public partial class UIDriveControl
    {
        // Action ids of the key table's drive rows.
        public const string KeyAccelerate = "drive.accelerate", KeyReverse = "drive.reverse", KeyLeft = "drive.left", KeyRight = "drive.right";
        public const string KeyBrakeOrRaise = "drive.brake", KeyLower = "drive.lower", KeyGetOut = "drive.getout";

        /// <summary>The key table in use (the data asset unless a test sets one).</summary>
        public KeyBindingTable? keyBindings;

        private bool _mousePadHeld;
        /// <summary>
        /// The get-out key was seen up since the popup showed: the E that got the player in (its
        /// press seen by this popup too, in the same frame or the next) does not get them out again.
        /// </summary>
        private bool _getOutArmed;

        private KeyBindingTable Keys => keyBindings ??= KeyBindingTable.Current;

        /// <summary>
        /// While the popup shows, the movement keys hold the drive buttons (not the hidden joystick):
        /// W/S accelerate and reverse, A/D steer, Space brakes (raises a flying vehicle), Ctrl/C
        /// lowers, E gets out; the left button held on the world drives the vehicle-gun pad.
        /// </summary>
        private void UpdateDesktopInput()
        {
            if (InputField.focused != null || getout)
            {
                SetKeys(false, false, false, false, false, false);
                return;
            }
            var k = Keys;
            if (!k.Held(KeyGetOut)) _getOutArmed = true;
            else if (_getOutArmed && k.Down(KeyGetOut))
            {
                OnGetOutVehicle();
                return;
            }
            bool flying = vehicleCtr != null && vehicleCtr.can_raise_lower;
            bool space = k.Held(KeyBrakeOrRaise);
            SetKeys(k.Held(KeyAccelerate), k.Held(KeyReverse), k.Held(KeyLeft), k.Held(KeyRight), space, k.Held(KeyLower), flying);
            UpdateMousePad();
        }

        private void SetKeys(bool accelerate, bool reverse, bool left, bool right, bool space, bool lower, bool flying = false)
        {
            foreach (var b in actionDriveButtons)
            {
                if (b == null) continue;
                bool held = (b.accelerate && accelerate) || (b.reverse && reverse) || (b.steerLeft && left) || (b.steerRight && right)
                    || (b.lower && lower) || (flying ? b.raise && space : b.brake && space);
                b.SetKey(held);
            }
        }

        private void UpdateMousePad()
        {
            var pad = joystickAtk;
            if (_mousePadHeld)
            {
                if (pad == null || !Input.GetMouseButton(0) || !pad.isActiveAndEnabled)
                {
                    ReleaseMousePad();
                    return;
                }
                var delta = Input.mousePositionDelta;
                if (delta != Vector2.Zero) pad.Drag(Input.mousePosition, delta);
                return;
            }
            if (pad == null || !pad.isActiveAndEnabled || !pad.isReady || !Input.GetMouseButtonDown(0)) return;
            var events = EventSystem.current;
            if (events != null && events.IsPointerOverGameObject()) return;
            _mousePadHeld = true;
            pad.Press(Input.mousePosition);
        }

        /// <summary>A new drive starts with the get-out key waiting for its release.</summary>
        private void DisarmGetOutKey() => _getOutArmed = false;

        private void ReleaseMousePad()
        {
            if (!_mousePadHeld) return;
            _mousePadHeld = false;
            if (joystickAtk != null) joystickAtk.Release();
        }
    }
}
