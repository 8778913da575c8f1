namespace Engine;

/// <summary>
/// Input played by a script (the test build's stages): keys, mouse buttons, the pointer and the
/// wheel, written into <see cref="Input.Feed"/> every frame after the devices were read and just
/// before the frame reads the feed. The game sees it exactly as it sees the keyboard and mouse,
/// on its own frame clock, so a stage never races an outside program. While a script is in use
/// the window counts as focused: the script is the keyboard, wherever the desktop's focus is.
/// </summary>
public sealed class ScriptedInput : EngineSystem
{
    private static readonly HashSet<KeyCode> s_held = new();
    private static readonly List<KeyCode> s_pressed = new();
    private static readonly List<KeyCode> s_released = new();
    private static readonly bool[] s_buttons = new bool[InputFeed.MouseButtonCount];
    private static readonly bool[] s_buttonReleased = new bool[InputFeed.MouseButtonCount];
    private static readonly bool[] s_buttonClicked = new bool[InputFeed.MouseButtonCount];
    private static Vector2? s_pointer;
    private static Func<Vector2?>? s_target;
    private static float s_scroll;

    /// <summary>Runs just before the input system turns the feed into the frame's state.</summary>
    public override int Order => -1001;

    /// <summary>True once a script has taken the input (until the engine resets).</summary>
    public static bool Active { get; private set; }

    /// <summary>Takes the input for a script: from the next frame on, what it holds reaches the feed.</summary>
    public static void Use()
    {
        InputSystem.EnsureRegistered();
        EngineLoop.GetOrAddSystem<ScriptedInput>();
        Active = true;
    }

    /// <summary>Where the script's pointer is (the last point it aimed at), or null while it leaves the mouse alone.</summary>
    public static Vector2? Pointer => s_pointer;

    public static bool IsHeld(KeyCode key) => s_held.Contains(key);

    public static void KeyDown(KeyCode key)
    {
        if (key != KeyCode.None) s_held.Add(key);
    }

    public static void KeyUp(KeyCode key)
    {
        if (s_held.Remove(key)) s_released.Add(key);
    }

    /// <summary>Down in the next frame and up in the one after, as a quick tap on the key.</summary>
    public static void Press(KeyCode key)
    {
        if (key != KeyCode.None) s_pressed.Add(key);
    }

    public static void ButtonDown(int button)
    {
        if ((uint)button < (uint)s_buttons.Length) s_buttons[button] = true;
    }

    public static void ButtonUp(int button)
    {
        if ((uint)button >= (uint)s_buttons.Length || !s_buttons[button]) return;
        s_buttons[button] = false;
        s_buttonReleased[button] = true;
    }

    /// <summary>A press and release of a button at the pointer: one frame down, the next up.</summary>
    public static void Click(int button = 0)
    {
        if ((uint)button < (uint)s_buttons.Length) s_buttonClicked[button] = true;
    }

    /// <summary>Puts the pointer at a screen point (pixels, origin bottom-left) and keeps it there.</summary>
    public static void PointAt(Vector2 screen)
    {
        s_target = null;
        s_pointer = screen;
    }

    /// <summary>
    /// Keeps the pointer on a moving target: the point is asked for every frame (a thing's screen
    /// position); while it answers null the pointer stays where it last was.
    /// </summary>
    public static void PointAt(Func<Vector2?> target)
    {
        s_target = target;
        s_pointer = target() ?? s_pointer;
    }

    /// <summary>Wheel movement for the next frame (positive scrolls up).</summary>
    public static void Scroll(float y) => s_scroll += y;

    /// <summary>Lets go of every key and button; the pointer stays where it is.</summary>
    public static void ReleaseAll()
    {
        foreach (var k in s_held) s_released.Add(k);
        s_held.Clear();
        for (var b = 0; b < s_buttons.Length; b++) ButtonUp(b);
    }

    public override void EarlyUpdate()
    {
        var feed = Input.Feed;
        if (s_target != null && s_target() is { } at) s_pointer = at;
        if (s_pointer is { } p) feed.MousePosition = p;
        // Let go first: a key released and pressed again in one step still shows the press.
        foreach (var k in s_released) feed.SetKey(k, false);
        s_released.Clear();
        foreach (var k in s_held) feed.SetKey(k, true);
        // A tap latches the key for this frame only; the feed reports its release in the next one.
        foreach (var k in s_pressed)
        {
            feed.SetKey(k, true);
            if (!s_held.Contains(k)) feed.SetKey(k, false);
        }
        s_pressed.Clear();
        for (var b = 0; b < s_buttons.Length; b++)
        {
            if (s_buttonReleased[b]) feed.SetMouseButton(b, false);
            s_buttonReleased[b] = false;
            if (s_buttons[b]) feed.SetMouseButton(b, true);
            if (s_buttonClicked[b])
            {
                feed.SetMouseButton(b, true);
                if (!s_buttons[b]) feed.SetMouseButton(b, false);
            }
            s_buttonClicked[b] = false;
        }
        if (s_scroll != 0f)
        {
            feed.AddScroll(new Vector2(0f, s_scroll));
            s_scroll = 0f;
        }
    }

    public override void Shutdown()
    {
        s_held.Clear();
        s_pressed.Clear();
        s_released.Clear();
        Array.Clear(s_buttons);
        Array.Clear(s_buttonReleased);
        Array.Clear(s_buttonClicked);
        s_pointer = null;
        s_target = null;
        s_scroll = 0f;
        Active = false;
    }
}
