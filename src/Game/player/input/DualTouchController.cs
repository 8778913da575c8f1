/*
 * Turns the touches of each frame into the axes, look deltas and button states kept in the input
 * base class. UpdateInputState first applies the gates (canAction, popups, player alive), then
 * passes each touch to HandleTouch, which splits by phase. A touch is offered to the HUD areas
 * first, then checked against the UI marks, and only what is left turns the view or acts on the
 * world. Later phases rely on what the Began phase stored: joystickPos and id_touch_joystick for
 * walking, a bit in _uiTouches for UI touches, and pressTime, lastTouchPos and dragged for the
 * look, one set shared by all look fingers.
 */
using Engine;
using Engine.UI;
using Vesk.UI;
using Vesk.Utils;
using Voxels;

namespace Vesk.Controller.InputHandle
{
    /// <summary>
    /// All movement, look and HUD-button input of the game scene: a move joystick, a free look area
    /// (drag turns the view, tap or hold acts on the world) and two groups of HUD buttons whose
    /// rectangles it tests itself. Touches are read every frame and the button states rebuilt from
    /// them; popups can block the action group, the menu group or every touch.
    /// </summary>
    public sealed partial class DualTouchController : InputControllerBase
    {
        /// <summary>
        /// Pixels taken off each look step's delta on both axes, so jitter at or below this size
        /// does not turn the view.
        /// </summary>
        public float dragThreshold = 1f;
        public float rotationSpeed = 0.1f;

        // Action group.
        public RectTransform? btnJump, btnFlyToggle, btnRunWalk, btnRide, btnFlyUp, btnFlyDown;
        // Menu group.
        public RectTransform? btnBuildList, btnQuest, btnSetting, btnHome, btnChangeCamera;
        public RectTransform? btnJoysick;
        public GameObject? groupOnGround, groupInWater;
        public CanvasGroup? canvasGroup;

        public bool touchJoystick;
        /// <summary>
        /// Means something only while touchJoystick is true; the default 0 could otherwise match a
        /// real finger, which is why IsTouchOfJoystick tests both.
        /// </summary>
        public int id_touch_joystick;
        /// <summary>
        /// Time of the look touch's start or of its latest move step, so the tap and hold tests
        /// measure time since the finger last moved.
        /// </summary>
        public float pressTime;
        /// <summary>
        /// Seconds a dragging finger has rested, summed by TouchStationary until the drag turns
        /// back into a hold.
        /// </summary>
        public float pressStationary;
        public Vector2 lastTouchPos;
        public bool dragged;
        /// <summary>
        /// While false, only the escape key is read; axes and button states stay as they were.
        /// </summary>
        public bool canAction = true;

        // Fingers (by id, below 64) whose touch began on a UI element: they neither look nor act on
        // the world, even once that element is gone (a popup closed by the same click).
        private ulong _uiTouches;

        public bool CanAction => canAction;

        public void SetCanAcion(bool canAction) => this.canAction = canAction;

        /// <summary>The environment reads input from this controller when it has none yet.</summary>
        protected override void Awake()
        {
            // Fills only an empty slot; an input that the environment already has is kept.
            var env = VoxelEnvironment.instance;
            if (env != null && env.input == null) env.input = this;
        }

        protected override void Start()
        {
            if (!initialized) Initialize();
        }

        public override bool Initialize()
        {
            base.Initialize();
            canvasGroup = GetComponent<CanvasGroup>();
            if (canvasGroup != null) canvasGroup.alpha = 1f;
            return true;
        }

        public bool IsTouchOfJoystick(Touch touch) => touchJoystick && touch.fingerId == id_touch_joystick;

        private static bool ActionAllowed => !PopupView.AnyPopupShowBlockAction();

        private static bool MenuAllowed => !PopupView.AnyPopupShowBlockMenu();

        private static bool PlayerAlive
        {
            get
            {
                var player = ThirdPersonController.instance;
                // Before a player exists it counts as alive, so touches are still handled.
                return player == null || player.is_alive;
            }
        }

        protected override void UpdateInputState()
        {
            // Runs ahead of the gates, so the escape key is read even while canAction is false or
            // a popup blocks touches.
            UpdateEscapeKey();
            if (!canAction) return;
            if (PopupView.AnyPopupShowBlockTouchScreen())
            {
                // The axes are cleared here because the reset at the end of the method is skipped;
                // without this the last push would stay in force behind the popup.
                button1_dragged = false;
                horizontalAxis = verticalAxis = 0f;
                anyAxisButtonPressed = false;
                return;
            }
            var pointer = Input.mousePosition;
            // The pointer is the default; each touch handled below overwrites it, so with several
            // fingers the last one in the list wins.
            screenPos = new Vector3(pointer.X, pointer.Y, 0f);
            focused = true;
            bool alive = PlayerAlive;
            int count = Input.touchCount;
            if (alive)
            {
                for (int i = 0; i < count; i++)
                {
                    var touch = Input.GetTouch(i);
                    // The mouse driving a pad is not also a look touch.
                    if (MouseOnPad && touch.fingerId == Input.MouseFingerId) continue;
                    screenPos = new Vector3(touch.position.X, touch.position.Y, 0f);
                    HandleTouch(touch);
                    button1_dragged = dragged;
                }
            }
            UpdateDesktopInput(alive);
            // Axes survive the frame only while the joystick is held by a living player with at
            // least one touch present, or while keyAxesActive is set. Clearing
            // anyAxisButtonPressed is also what sends the joystick picture back to its rest place.
            if (!(touchJoystick && alive && count > 0) && !keyAxesActive)
            {
                anyAxisButtonPressed = false;
                horizontalAxis = verticalAxis = 0f;
                joystickPos = Vector2.Zero;
            }
        }

        private void HandleTouch(in Touch touch)
        {
            // A shown tutorial step covers the HUD: its own button takes the touch, and the control
            // under it must not be pressed as well.
            if (touch.phase != TouchPhase.Ended && Vesk.Tutorial.TutorialManager.CoversScreen)
            {
                // Marks the finger as a UI touch, so it does not start turning the view if the
                // tutorial step goes away while it is still down. Ended is let through above so
                // that held states and marks can be released.
                if (touch.phase == TouchPhase.Began) _uiTouches |= FingerBit(touch.fingerId);
                return;
            }
            switch (touch.phase)
            {
                case TouchPhase.Began: TouchBegan(touch); break;
                case TouchPhase.Moved: TouchMoved(touch); break;
                case TouchPhase.Stationary: TouchStationary(touch); break;
                case TouchPhase.Ended: TouchEnded(touch); break;
            }
        }

        private void TouchBegan(in Touch touch)
        {
            // The order decides who owns the touch: HUD rectangles come before the UI test, so a
            // HUD button gets its press even where the event system reports a hit too. Only a
            // touch that none of them takes starts a look.
            if (ActionAllowed && ActionGroupBegan(touch)) return;
            if (MenuAllowed && MenuGroupBegan(touch.position)) return;
            if (BeganOverUi(touch.fingerId)) return;
            buttons[(int)InputButtonNames.Button1].pressStartTime = Time.time;
            dragged = false;
            pressTime = Time.time;
            lastTouchPos = touch.position;
        }

        private void TouchMoved(in Touch touch)
        {
            if (ActionAllowed && HoldActionAreas(touch)) return;
            if (IsUiTouch(touch.fingerId)) return;
            LookStep(touch.position, touch.deltaPosition);
        }

        /// <summary>The turn of one look step, with its dead zone and smoothing.</summary>
        private void LookStep(Vector2 position, Vector2 delta)
        {
            // Each move restarts the clock, so a hold needs 0.3 s without movement, not 0.3 s
            // since the touch began.
            pressTime = Time.time;
            float dx = DeadZone(delta.X), dy = DeadZone(delta.Y);
            float w = MathF.Max(1, Screen.width), h = MathF.Max(1, Screen.height);
            // Blends three quarters of the old value with a quarter of the new, scaled by screen
            // size so that the same share of the screen turns the view equally. With the default
            // settings, a width of 1500 and a delta of 5 pixels, the dead zone leaves 4 and the
            // scale is 0.2: mouseX goes 0, 0.2, 0.35 and approaches 0.8.
            mouseX = 0.75f * mouseX + dx * (rotationSpeed * 3000f / w) * 0.25f;
            mouseY = 0.75f * mouseY + dy * (rotationSpeed * 1500f / h) * 0.25f;
            SetButtonState(InputButtonNames.Button1, InputButtonPressState.Pressed);
            // The distance is from the previous step, since lastTouchPos moves along each time;
            // one step must exceed 3 pixels to count as a drag.
            if (Vector2.Distance(lastTouchPos, position) > 3f) dragged = true;
            lastTouchPos = position;
        }

        /// <summary>
        /// Subtracts the threshold instead of only cutting below it, so the turn starts from zero
        /// without a jump. With a threshold of 1, 3 gives 2, -3 gives -2 and 0.5 gives 0.
        /// </summary>
        private float DeadZone(float d) => d > 0f ? MathF.Max(0f, d - dragThreshold) : MathF.Min(0f, d + dragThreshold);

        private void TouchStationary(in Touch touch)
        {
            if (ActionAllowed && HoldActionAreas(touch)) return;
            if (IsUiTouch(touch.fingerId)) return;
            bool hold = true;
            // A drag that pauses must rest for more than 0.5 s in total before it may act as a
            // hold; until then the pause counts as part of the drag. Once it passes, the hold test
            // below runs in the same call.
            if (dragged)
            {
                pressStationary += Time.deltaTime;
                if (pressStationary > 0.5f)
                {
                    dragged = false;
                    pressStationary = 0f;
                }
                else hold = false;
            }
            // Stops the turn and sets Button1 to Down on each stationary frame from here on, so
            // the hold keeps acting while the finger rests.
            if (hold && Time.time - pressTime > 0.3f)
            {
                pressStationary = 0f;
                mouseX = mouseY = 0f;
                SetButtonState(InputButtonNames.Button1, InputButtonPressState.Down);
            }
            lastTouchPos = touch.position;
        }

        private void TouchEnded(in Touch touch)
        {
            // The joystick's finger always ends its touch, even under a popup that blocks actions:
            // otherwise the joystick stays held and the next drag of that finger walks.
            if (IsTouchOfJoystick(touch))
            {
                touchJoystick = false;
                SetButtonState(InputButtonNames.Joystick, InputButtonPressState.Up);
                return;
            }
            // HUD releases are matched by where the finger lifts and come before the UI mark, so a
            // finger lifted on a HUD button ends there and not as a tap on the world.
            if (ActionAllowed && ActionGroupEnded(touch)) return;
            if (MenuAllowed && MenuGroupEnded(touch.position)) return;
            if (IsUiTouch(touch.fingerId))
            {
                _uiTouches &= ~FingerBit(touch.fingerId);
                return;
            }
            mouseX = mouseY = 0f;
            // Lifting within 0.3 s of the press or last move, with no drag, is a tap and sends
            // Down; a drag or a longer press sends Up.
            bool tap = !dragged && Time.time - pressTime < 0.3f;
            SetButtonState(InputButtonNames.Button1, tap ? InputButtonPressState.Down : InputButtonPressState.Up);
        }

        /// <summary>
        /// Finger 3 gives the value 8. The cast turns negative ids into large numbers, so they and
        /// ids from 64 up give 0 and are never marked; without the test the shift would wrap and id
        /// 64 would share the bit of id 0.
        /// </summary>
        private static ulong FingerBit(int fingerId) => (uint)fingerId < 64 ? 1UL << fingerId : 0UL;

        private bool IsUiTouch(int fingerId) => (_uiTouches & FingerBit(fingerId)) != 0;

        /// <summary>Notes a touch that began on a UI element; true when it did.</summary>
        private bool BeganOverUi(int fingerId)
        {
            var events = EventSystem.current;
            bool over = events != null && events.IsPointerOverGameObject(fingerId);
            if (over) _uiTouches |= FingerBit(fingerId);
            else _uiTouches &= ~FingerBit(fingerId);
            return over;
        }

        /// <summary>Moved and stationary steps over the joystick and the fly buttons; true when one took the touch.</summary>
        private bool HoldActionAreas(in Touch touch)
        {
            var p = touch.position;
            // The joystick's own finger keeps steering after it leaves the pad, because its id is
            // accepted as well as the area.
            if (Contains(btnJoysick, p) || IsTouchOfJoystick(touch))
            {
                SetButtonState(InputButtonNames.Joystick, InputButtonPressState.Down);
                touchJoystick = true;
                // The axes are the raw pixel offset from the point where the touch began, not a
                // value from -1 to 1: a start at (200, 200) and a finger at (230, 160) give (30,
                // -40).
                horizontalAxis = p.X - joystickPos.X;
                verticalAxis = p.Y - joystickPos.Y;
                anyAxisButtonPressed = true;
                return true;
            }
            if (Contains(btnFlyUp, p))
            {
                // Needs beginPress, which is set when a touch begins on this button, so a look
                // drag that merely slides over it does not fly up. In that case the state goes to
                // Up and the touch carries on as a look.
                if (IsActive(btnFlyUp) && buttons[(int)InputButtonNames.Up].beginPress)
                {
                    SetButtonState(InputButtonNames.Up, InputButtonPressState.Down);
                    return true;
                }
                SetButtonState(InputButtonNames.Up, InputButtonPressState.Up);
            }
            if (Contains(btnFlyDown, p))
            {
                if (IsActive(btnFlyDown))
                {
                    SetButtonState(InputButtonNames.Down, InputButtonPressState.Down);
                    return true;
                }
                SetButtonState(InputButtonNames.Down, InputButtonPressState.Up);
            }
            return false;
        }

        private bool ActionGroupBegan(in Touch touch)
        {
            var p = touch.position;
            if (Contains(btnJoysick, p))
            {
                // The point touched becomes the joystick's centre, so a fresh touch starts with no
                // push wherever on the pad it lands.
                joystickPos = p;
                touchJoystick = true;
                id_touch_joystick = touch.fingerId;
                if (GameView.api != null) GameView.api.HideButtonEquipItem();
                return true;
            }
            var button = ActionButtonAt(p);
            if (button == null) return false;
            PressActionButton(button.Value);
            return true;
        }

        /// <summary>The action button whose area holds a point, in the group's order, when it takes touches now.</summary>
        private InputButtonNames? ActionButtonAt(Vector2 p)
        {
            // Where areas overlap, the first match wins. Jump comes last and also needs
            // groupOnGround to be shown.
            if (Contains(btnRunWalk, p)) return InputButtonNames.RunOrWalk;
            if (Contains(btnFlyToggle, p)) return InputButtonNames.Fly;
            if (Contains(btnFlyUp, p) && IsActive(btnFlyUp)) return InputButtonNames.Up;
            if (Contains(btnFlyDown, p) && IsActive(btnFlyDown)) return InputButtonNames.Down;
            if (Contains(btnRide, p)) return InputButtonNames.Ride;
            if (Contains(btnJump, p) && groupOnGround != null && groupOnGround.activeInHierarchy) return InputButtonNames.Jump;
            return null;
        }

        /// <summary>A touch begins on an action button: its state goes down and its analytics value is sent.</summary>
        private void PressActionButton(InputButtonNames button)
        {
            switch (button)
            {
                case InputButtonNames.RunOrWalk: Press(button, Click_Feature.WALK_RUN_IN_GAME); break;
                case InputButtonNames.Fly: Press(button, Click_Feature.FLY_IN_GAME); break;
                case InputButtonNames.Up:
                    // Must be set for HoldActionAreas to keep Up pressed while the finger stays on
                    // the button.
                    buttons[(int)InputButtonNames.Up].beginPress = true;
                    Press(button, null);
                    break;
                case InputButtonNames.Down: Press(button, null); break;
                case InputButtonNames.Ride: Press(button, Click_Feature.UN_RIDE_ITEM_IN_GAME); break;
                case InputButtonNames.Jump: Press(button, Click_Feature.JUMP_IN_GAME); break;
            }
        }

        private bool MenuGroupBegan(Vector2 p)
        {
            var button = MenuButtonAt(p);
            if (button == null) return false;
            PressMenuButton(button.Value);
            return true;
        }

        private InputButtonNames? MenuButtonAt(Vector2 p)
        {
            if (Contains(btnChangeCamera, p)) return InputButtonNames.ChangeCamera;
            if (Contains(btnHome, p)) return InputButtonNames.Home;
            if (Contains(btnSetting, p)) return InputButtonNames.Settings;
            if (Contains(btnQuest, p)) return InputButtonNames.Quest;
            if (Contains(btnBuildList, p)) return InputButtonNames.Building;
            return null;
        }

        private void PressMenuButton(InputButtonNames button)
        {
            switch (button)
            {
                case InputButtonNames.Settings: Press(button, Click_Feature.SETTING_IN_GAME); break;
                case InputButtonNames.Quest: Press(button, Click_Feature.QUEST_IN_GAME); break;
                case InputButtonNames.Building: Press(button, Click_Feature.BUILD_IN_GAME); break;
                default: Press(button, null); break;
            }
        }

        private bool ActionGroupEnded(in Touch touch)
        {
            var p = touch.position;
            // Either the area or the finger id is enough, so any finger lifted on the pad releases
            // the joystick.
            if (Contains(btnJoysick, p) || IsTouchOfJoystick(touch))
            {
                touchJoystick = false;
                SetButtonState(InputButtonNames.Joystick, InputButtonPressState.Up);
                return true;
            }
            if (Contains(btnJump, p)) return Release(InputButtonNames.Jump);
            if (Contains(btnRunWalk, p)) return Release(InputButtonNames.RunOrWalk);
            if (Contains(btnFlyToggle, p)) return Release(InputButtonNames.Fly);
            if (Contains(btnFlyUp, p)) return Release(InputButtonNames.Up);
            if (Contains(btnFlyDown, p)) return Release(InputButtonNames.Down);
            if (Contains(btnRide, p)) return Release(InputButtonNames.Ride);
            return false;
        }

        private bool MenuGroupEnded(Vector2 p)
        {
            if (Contains(btnHome, p)) return Release(InputButtonNames.Home);
            if (Contains(btnSetting, p)) return Release(InputButtonNames.Settings);
            if (Contains(btnQuest, p)) return Release(InputButtonNames.Quest);
            if (Contains(btnBuildList, p)) return Release(InputButtonNames.Building);
            if (Contains(btnChangeCamera, p)) return Release(InputButtonNames.ChangeCamera);
            return false;
        }

        private void Press(InputButtonNames button, string? reported)
        {
            SetButtonDown(button, newPress: true);
            // Buttons without an analytics value pass null and only change state.
            if (reported != null)
                GameFirebase.SendClickFeature(reported);
        }

        private bool Release(InputButtonNames button)
        {
            // Returns true whatever the state was, so callers can release the button and claim the
            // touch in one statement.
            SetButtonState(button, InputButtonPressState.Up);
            return true;
        }

        // A hidden button takes no touches: its area belongs to the look area then.
        private static bool Contains(RectTransform? rect, Vector2 p) =>
            rect != null && rect.gameObject.activeInHierarchy && RectTransformUtility.RectangleContainsScreenPoint(rect, p, null);

        private static bool IsActive(RectTransform? rect) => rect != null && rect.gameObject.activeInHierarchy;
    }
}
