using Engine;

namespace Voxels;

/// <summary>Input buttons: 0..22 the world's own, 23..31 the game's.</summary>
public enum InputButtonNames
{
    Button1 = 0, Button2 = 1, Jump = 2, Up = 3, Down = 4, LeftControl = 5, LeftShift = 6, LeftAlt = 7,
    Build = 8, Fly = 9, Crouch = 10, Inventory = 11, Light = 12, ThrowItem = 13, Action = 14, MiddleButton = 15,
    SeeThroughUp = 16, SeeThroughDown = 17, Escape = 18, DebugWindow = 19, Console = 20, Thrust = 21, Rotate = 22,
    Joystick = 23, ChangeCamera = 24, RunOrWalk = 25, Home = 26, Building = 27, Quest = 28, Ride = 29, Swiming = 30, Settings = 31,
}

public enum InputButtonPressState
{
    Idle = 0,
    Down = 1,
    Up = 2,
    Pressed = 3,
}

public struct InputButtonState
{
    public InputButtonPressState pressState;
    /// <summary>Game time in seconds when the press began.</summary>
    public float pressStartTime;
    /// <summary>The press began on this button.</summary>
    public bool beginPress;
}

/// <summary>
/// Input state the world and the player read every frame: one state per button, move axes,
/// smoothed look deltas and a screen position. Each frame every state is reset to Idle and then
/// rebuilt by <see cref="UpdateInputState"/>, so a button stays down only while input sets it again.
/// </summary>
public abstract class InputControllerBase : Behaviour
{
    public const int ButtonCount = 32;

    public float horizontalAxis, verticalAxis;
    public bool anyAxisButtonPressed;
    public float mouseX, mouseY;
    public float mouseScrollWheel;
    public Vector3 screenPos;
    public bool focused;
    public Vector2 joystickPos;
    public bool button1_dragged;
    public readonly InputButtonState[] buttons = new InputButtonState[ButtonCount];
    /// <summary>Longest press that counts as a click, in seconds.</summary>
    public float clickTime = 0.2f;

    /// <summary>Set by <see cref="Initialize"/>; every query is false before it.</summary>
    public bool initialized { get; protected set; }
    /// <summary>Any button is not idle this frame.</summary>
    public bool anyKeyPressed { get; private set; }

    private bool _firstFrame;

    /// <summary>Prepares the controller; true when it can be used.</summary>
    public virtual bool Initialize()
    {
        initialized = true;
        _firstFrame = true;
        return true;
    }

    /// <summary>Fills the state from the device for this frame.</summary>
    protected abstract void UpdateInputState();

    protected override void Update() => StepInput();

    /// <summary>The per-frame step: reset the states, then (after the first frame) read the device.</summary>
    public void StepInput()
    {
        if (!initialized) return;
        for (int i = 0; i < ButtonCount; i++)
        {
            if (buttons[i].pressState == InputButtonPressState.Up) buttons[i].beginPress = false;
            buttons[i].pressState = InputButtonPressState.Idle;
        }
        if (!enabled)
        {
            horizontalAxis = verticalAxis = 0;
            mouseX = mouseY = mouseScrollWheel = 0;
        }
        if (_firstFrame) _firstFrame = false;
        else UpdateInputState();
        bool any = false;
        for (int i = 0; i < ButtonCount; i++) any |= buttons[i].pressState != InputButtonPressState.Idle;
        anyKeyPressed = any;
    }

    /// <summary>Marks a button down this frame (a new press starts its timer).</summary>
    public void SetButtonDown(InputButtonNames button, bool newPress = false)
    {
        ref var b = ref buttons[(int)button];
        if (newPress) { b.pressStartTime = Time.time; b.beginPress = true; }
        b.pressState = InputButtonPressState.Down;
    }

    public void SetButtonState(InputButtonNames button, InputButtonPressState state) => buttons[(int)button].pressState = state;

    /// <summary>Held (state Pressed).</summary>
    public bool GetButton(InputButtonNames button) => initialized && buttons[(int)button].pressState == InputButtonPressState.Pressed;

    /// <summary>Went down (state Down).</summary>
    public bool GetButtonDown(InputButtonNames button) => initialized && buttons[(int)button].pressState == InputButtonPressState.Down;

    /// <summary>Went up (state Up).</summary>
    public bool GetButtonUp(InputButtonNames button) => initialized && buttons[(int)button].pressState == InputButtonPressState.Up;

    /// <summary>Clicked: down and pressed for less than <see cref="clickTime"/>.</summary>
    public bool GetButtonClick(InputButtonNames button) =>
        initialized && buttons[(int)button].pressState == InputButtonPressState.Down && Time.time - buttons[(int)button].pressStartTime < clickTime;

    /// <summary>Held down for more than <paramref name="seconds"/>.</summary>
    public bool GetButtonHold(InputButtonNames button, float seconds) =>
        initialized && buttons[(int)button].pressState == InputButtonPressState.Down && Time.time - buttons[(int)button].pressStartTime > seconds;

    /// <summary>The first button is down or held and its touch has been dragged.</summary>
    public bool IsButton1Dragged() =>
        initialized && (buttons[0].pressState == InputButtonPressState.Down || buttons[0].pressState == InputButtonPressState.Pressed) && button1_dragged;
}
