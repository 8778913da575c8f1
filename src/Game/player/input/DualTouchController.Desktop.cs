using Engine;
using Engine.UI;
using Vesk.Item;
using Vesk.Joystick;
using Vesk.UI;
using Voxels;

namespace Vesk.Controller.InputHandle
{
    /// <summary>
    /// Keys and the mouse feed the same states and pads as touches. A key on a HUD button acts as a
    /// touch beginning and ending on it: the button's state and analytics value, and a click on the
    /// HUD's own widget, under the gates a touch meets (popups, death, a focused text field).
    /// </summary>
    public sealed partial class DualTouchController
    {
        /// <summary>The HUD's pads the mouse and keys can drive.</summary>
        public UIJoystick? attackPad, hookPad, scopePad;

        /// <summary>The key table in use (the data asset unless a test sets one).</summary>
        public KeyBindingTable? keyBindings;

        // Action ids of the key table.
        public const string MoveForward = "move.forward", MoveBack = "move.back", MoveLeft = "move.left", MoveRight = "move.right";
        public const string JumpOrUp = "jump", DownOrCrouch = "down", Run = "run", RunToggle = "run.toggle", FlyToggleKey = "fly.toggle";
        public const string TorchKey = "torch", ThrowKey = "throw", RotateKey = "rotate", EquipOrGetOff = "equip", HookKey = "hook";
        public const string CameraKey = "camera", BuildingKey = "building", QuestKey = "quest", EscapeKey = "escape";

        private bool keyAxesActive;
        private UIJoystick? _mousePad;
        private int _mousePadButton = -1;
        private bool _rightLook;
        private bool _spaceUp, _downHeld;

        private KeyBindingTable Keys => keyBindings ??= KeyBindingTable.Current;

        /// <summary>The mouse is driving a pad: its finger is not a look touch this frame.</summary>
        private bool MouseOnPad => _mousePad != null;

        private void UpdateDesktopInput(bool alive)
        {
            keyAxesActive = false;
            bool typing = InputField.focused != null;
            UpdateWheel();
            UpdateMousePads(alive);
            UpdateRightLook(alive);
            if (typing || !alive) return;
            bool action = ActionAllowed, menu = MenuAllowed;
            if (action) UpdateMoveKeys();
            UpdateStateKeys(action);
            if (action) UpdateActionButtonKeys();
            if (menu) UpdateMenuKeys();
        }

        // ---- mouse --------------------------------------------------------------------------------

        /// <summary>
        /// Esc is no menu key: it must reach the very popups that make the menu keys and touches
        /// wait, so it is read before any gate but a focused text field.
        /// </summary>
        private void UpdateEscapeKey()
        {
            if (InputField.focused != null || !Keys.Down(EscapeKey) || Services.Ads.HouseAdPresenter.TakesKeys) return;
            EscapeKeyDown(PlayerAlive && MenuAllowed && canAction && !PopupView.AnyPopupShowBlockTouchScreen());
        }

        /// <summary>
        /// The zoom input of one wheel notch. The orbit adds ten times it to the distance and lets it
        /// fade (a tenth a frame), so a notch moves the camera about 3 m; forward brings it closer.
        /// </summary>
        public const float WheelNotch = -0.03f;

        private void UpdateWheel()
        {
            bool alt = Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt);
            // Alt + wheel belongs to the block list.
            mouseScrollWheel = alt || PointerOverUi() ? 0f : Input.mouseScrollDelta.Y * WheelNotch;
        }

        private static bool PointerOverUi()
        {
            var events = EventSystem.current;
            return events != null && events.IsPointerOverGameObject();
        }

        /// <summary>
        /// With an item held (and no block or catalogue entry chosen) the left button on the world is
        /// the attack pad; with a scoped gun the right button is the scope pad.
        /// </summary>
        private void UpdateMousePads(bool alive)
        {
            var pointer = Input.mousePosition;
            if (_mousePad != null)
            {
                if (!Input.GetMouseButton(_mousePadButton) || !_mousePad.isActiveAndEnabled)
                {
                    _mousePad.Release();
                    _mousePad = null;
                    _mousePadButton = -1;
                    return;
                }
                var delta = Input.mousePositionDelta;
                if (delta != Vector2.Zero) _mousePad.Drag(pointer, delta);
                return;
            }
            if (!alive || !ActionAllowed || PointerOverUi()) return;
            var player = ThirdPersonController.instance;
            if (player == null || player.currentEquip == null) return;
            if (Input.GetMouseButtonDown(0) && NothingChosen() && Ready(attackPad))
                StartMousePad(attackPad!, 0, pointer);
            else if (Input.GetMouseButtonDown(1) && player.currentEquip is GunCtr { scope_avaiable: true } && Ready(scopePad))
                StartMousePad(scopePad!, 1, pointer);
        }

        private void StartMousePad(UIJoystick pad, int button, Vector2 pointer)
        {
            _mousePad = pad;
            _mousePadButton = button;
            pad.Press(pointer);
        }

        private static bool Ready(UIJoystick? pad) => pad != null && pad.isActiveAndEnabled && pad.isReady;

        private static bool NothingChosen()
        {
            if (InventoryView.api?.GetItemSelected() != null) return false;
            var spawner = ItemManager.Instance;
            return spawner == null || !spawner.HasSelectItem();
        }

        /// <summary>Degrees a pixel of right-button drag turns the view, on both axes: a desktop mouse rate.</summary>
        public const float MouseDegreesPerPixel = 0.2f;

        /// <summary>
        /// The right button drags the view (state Button2 with the look deltas). A mouse reports
        /// whole pixels at any speed, so it is neither smoothed nor given a dead zone as a finger
        /// is: each pixel turns the view by the same angle, and nothing is left over for the next drag.
        /// </summary>
        private void UpdateRightLook(bool alive)
        {
            bool was = _rightLook;
            if (_mousePadButton == 1 || !alive)
                _rightLook = false;
            else
            {
                if (Input.GetMouseButtonDown(1) && !PointerOverUi()) _rightLook = true;
                if (!Input.GetMouseButton(1)) _rightLook = false;
            }
            if (!_rightLook)
            {
                if (was) mouseX = mouseY = 0f;
                return;
            }
            SetButtonState(InputButtonNames.Button2, InputButtonPressState.Pressed);
            // What the pointer moved before the press is no part of the drag.
            var d = was ? Input.mousePositionDelta : Vector2.Zero;
            // The orbit multiplies the channel by its own speeds; the mouse's share is divided out.
            var player = ThirdPersonController.instance;
            float gainX = player != null && player.cameraXSpeed > 0f ? player.cameraXSpeed : 1f;
            float gainY = player != null && player.cameraYSpeed > 0f ? player.cameraYSpeed : 1f;
            mouseX = d.X * MouseDegreesPerPixel / gainX;
            mouseY = d.Y * MouseDegreesPerPixel / gainY;
        }

        // ---- keys -----------------------------------------------------------------------------------

        /// <summary>A key went down this frame and is not the shown tutorial step's (its press went to the step's button).</summary>
        private bool KeyDown(string action) => Keys.Down(action) && !TutorialTook(action);

        private bool TutorialTook(string action) => Vesk.Tutorial.TutorialManager.KeyTaken(Keys, action);

        /// <summary>W A S D and the arrows give the joystick's axes, normalised.</summary>
        private void UpdateMoveKeys()
        {
            var k = Keys;
            float x = (k.Held(MoveRight) ? 1f : 0f) - (k.Held(MoveLeft) ? 1f : 0f);
            float y = (k.Held(MoveForward) ? 1f : 0f) - (k.Held(MoveBack) ? 1f : 0f);
            if (x == 0f && y == 0f) return;
            if (touchJoystick) return;
            var v = Vector2.Normalize(new Vector2(x, y));
            horizontalAxis = v.X;
            verticalAxis = v.Y;
            anyAxisButtonPressed = true;
            keyAxesActive = true;
            SetButtonState(InputButtonNames.Joystick, InputButtonPressState.Down);
            if (GameView.api != null && (k.Down(MoveForward) || k.Down(MoveBack) || k.Down(MoveLeft) || k.Down(MoveRight)))
                GameView.api.HideButtonEquipItem();
        }

        /// <summary>Keys that set a state the controller reads (run, crouch, torch, throw, rotate).</summary>
        private void UpdateStateKeys(bool action)
        {
            var k = Keys;
            var player = ThirdPersonController.instance;
            bool airOrWater = player != null && (player.isFlying || player.isInWater);
            if (k.Held(Run)) SetButtonState(InputButtonNames.LeftShift, InputButtonPressState.Pressed);
            if (k.Down(TorchKey)) SetButtonDown(InputButtonNames.Light, newPress: true);
            if (k.Down(ThrowKey)) SetButtonDown(InputButtonNames.ThrowItem, newPress: true);
            if (k.Down(RotateKey)) SetButtonDown(InputButtonNames.Rotate, newPress: true);
            if (!airOrWater && k.Down(DownOrCrouch)) SetButtonDown(InputButtonNames.Crouch, newPress: true);
            if (!action) return;
            // Space and Ctrl hold the fly buttons in the air and in water, like a finger kept on them.
            HoldFlyButton(InputButtonNames.Up, btnFlyUp, airOrWater && k.Held(JumpOrUp) && !TutorialTook(JumpOrUp), ref _spaceUp);
            HoldFlyButton(InputButtonNames.Down, btnFlyDown, airOrWater && k.Held(DownOrCrouch), ref _downHeld);
            if (!airOrWater && KeyDown(JumpOrUp) && groupOnGround != null && groupOnGround.activeInHierarchy)
            {
                PressActionButton(InputButtonNames.Jump);
                ClickWidget(btnJump);
            }
            if (k.Up(JumpOrUp) && !airOrWater) Release(InputButtonNames.Jump);
        }

        private void HoldFlyButton(InputButtonNames button, RectTransform? area, bool held, ref bool wasHeld)
        {
            if (held)
            {
                if (!wasHeld) PressActionButton(button);
                else SetButtonState(button, InputButtonPressState.Down);
                wasHeld = true;
                return;
            }
            if (wasHeld) Release(button);
            wasHeld = false;
        }

        /// <summary>Keys on the action group's buttons: run/walk, fly, get off or equip, the hook pad.</summary>
        private void UpdateActionButtonKeys()
        {
            var k = Keys;
            if (KeyDown(RunToggle)) TapActionButton(InputButtonNames.RunOrWalk, btnRunWalk);
            if (KeyDown(FlyToggleKey)) TapActionButton(InputButtonNames.Fly, btnFlyToggle);
            if (KeyDown(EquipOrGetOff)) EquipKey();
            if (hookPad != null && Ready(hookPad) && !MouseOnPad)
            {
                if (k.Down(HookKey)) hookPad.Press(Input.mousePosition);
                else if (k.Up(HookKey)) hookPad.Release();
            }
        }

        private void TapActionButton(InputButtonNames button, RectTransform? area)
        {
            if (area == null || !area.gameObject.activeInHierarchy) return;
            PressActionButton(button);
            ClickWidget(area);
        }

        /// <summary>E: get off the pet when riding; else the floating equip button (found by a tap test at the pointer when hidden).</summary>
        private void EquipKey()
        {
            var player = ThirdPersonController.instance;
            if (player != null && player.is_ride)
            {
                TapActionButton(InputButtonNames.Ride, btnRide);
                return;
            }
            var hud = GameView.api;
            var button = hud != null ? hud.btnEquipItem : null;
            if (button == null) return;
            if (!button.gameObject.activeInHierarchy) player?.ShowEquipButtonAtPointer();
            if (button.gameObject.activeInHierarchy) ClickWidget(button.transform as RectTransform);
        }

        private void UpdateMenuKeys()
        {
            var k = Keys;
            if (KeyDown(CameraKey)) TapMenuButton(InputButtonNames.ChangeCamera, btnChangeCamera);
            if (KeyDown(BuildingKey)) TapMenuButton(InputButtonNames.Building, btnBuildList);
            if (KeyDown(QuestKey)) TapMenuButton(InputButtonNames.Quest, btnQuest);
        }

        /// <summary>
        /// Esc: the topmost shown popup takes it (those whose only ways out are choices keep it);
        /// with none shown it taps the settings button, when the menu keys are allowed. The block
        /// list closes itself on Esc, and that press does nothing else.
        /// </summary>
        private void EscapeKeyDown(bool settingsAllowed)
        {
            var inventory = InventoryView.api;
            if (InventoryView.closedByEscapeFrame == Time.frameCount || (inventory != null && inventory.IsVisibleInventory)) return;
            // An item kept for the next clicks is dropped first: otherwise every click makes another.
            var spawner = ItemManager.Instance;
            if (spawner != null && spawner.HasSelectItem())
            {
                spawner.SetCurrentItemSO(null);
                InventoryView.closedByEscapeFrame = Time.frameCount;
                return;
            }
            var top = TopPopup();
            if (top != null)
            {
                top.OnEscape();
                InventoryView.closedByEscapeFrame = Time.frameCount;
                return;
            }
            if (settingsAllowed) TapMenuButton(InputButtonNames.Settings, btnSetting);
        }

        private void TapMenuButton(InputButtonNames button, RectTransform? area)
        {
            if (area == null || !area.gameObject.activeInHierarchy) return;
            PressMenuButton(button);
            ClickWidget(area);
        }

        /// <summary>The topmost shown popup, if any.</summary>
        private static UIPopup? TopPopup()
        {
            var view = PopupView.api;
            if (view?.uiPopups == null) return null;
            UIPopup? top = null;
            foreach (var p in view.uiPopups)
            {
                if (p == null || !p.is_active) continue;
                if (top == null || p.layerPopup > top.layerPopup
                    || (p.layerPopup == top.layerPopup && p.transform.GetSiblingIndex() >= top.transform.GetSiblingIndex()))
                    top = p;
            }
            return top;
        }

        /// <summary>The HUD widget under a button area gets the click a finger lifting there would give it.</summary>
        private static void ClickWidget(RectTransform? area)
        {
            if (area == null || !area.gameObject.activeInHierarchy) return;
            ExecuteEvents.Click(area.gameObject);
        }
    }
}
