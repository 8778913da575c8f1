/*
 * Each frame BeforeFrame turns window state into calls on the shared input feed, in a fixed
 * pattern: first the queued events since the last frame, then the state as it stands now. That
 * order lets a short tap register and still leaves the button or key up at the end. Init tries to
 * place the native button hook, which fills the event list that BeforeFrame drains; without it the
 * list stays empty and polling alone supplies the buttons. Without focus, nothing is read and
 * pending events are thrown away.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Reads the keyboard, the mouse and typed text from the window once per frame into
/// <see cref="Input.Feed"/>. Presses shorter than a frame are kept: mouse buttons through the
/// button hook's event list, keys through the window library's queue of pressed keys.
/// </summary>
public sealed class DesktopInputModule : IDesktopModule
{
    private static readonly (KeyCode code, KeyboardKey key)[] Keys = BuildKeys();
    /// <summary>
    /// Must stay below Keys, since static initializers run in textual order. ToDictionary throws on
    /// a repeated key, so a KeyboardKey may appear only once in the table.
    /// </summary>
    private static readonly Dictionary<int, KeyCode> CodeOfKey = Keys.ToDictionary(k => (int)k.key, k => k.code);
    private readonly MouseButtonEvents _buttons = new();
    private bool _hadFocus = true;
    private bool _hooked;

    public int Order => -1000;

    public void Init(DesktopHost host)
    {
        _hooked = GlfwButtonHook.TryInstall(_buttons);
        if (!_hooked && OperatingSystem.IsLinux())
            Log.Info("input: mouse buttons are read once per frame (clicks shorter than a frame may be missed)");
    }

    public void BeforeFrame()
    {
        // Input is read every frame whether or not a scene has UI.
        InputSystem.EnsureRegistered();
        var feed = Input.Feed;
        var focused = Raylib.IsWindowFocused();
        if (!focused)
        {
            // Runs only on the first frame without focus, so keys and buttons held at that moment
            // don't stay down in the feed.
            if (_hadFocus) feed.ReleaseAll();
            _hadFocus = false;
            // Emptied on each unfocused frame, along with the key queue below, so clicks and
            // presses made meanwhile are not replayed when focus returns.
            _buttons.Clear();
            while (Raylib.GetKeyPressed() != 0) { }
            return;
        }
        _hadFocus = true;

        // The window reports the mouse in window units, y down; the engine's screen is render pixels, y up.
        var m = Raylib.GetMousePosition();
        // Render pixels per window unit, or 1 when the window reports no size, to avoid dividing
        // by zero. With a window 600 high and a screen 1200 high, sy is 2, and a mouse y of 150
        // becomes 1200 - 300 = 900.
        var sx = Raylib.GetScreenWidth() > 0 ? Screen.width / (float)Raylib.GetScreenWidth() : 1f;
        var sy = Raylib.GetScreenHeight() > 0 ? Screen.height / (float)Raylib.GetScreenHeight() : 1f;
        feed.MousePosition = new Vector2(m.X * sx, Screen.height - m.Y * sy);
        // Comes before the polled state: a tap replays as down then up, and polling then confirms
        // up.
        _buttons.Drain(feed);
        Mouse(feed, 0, MouseButton.Left);
        Mouse(feed, 1, MouseButton.Right);
        Mouse(feed, 2, MouseButton.Middle);
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) feed.AddScroll(new Vector2(wheel.X, wheel.Y));

        // Keys pressed since the last frame, even those already let go again.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (CodeOfKey.TryGetValue(k, out var pressed)) feed.SetKey(pressed, true);
        // Has to follow the queue loop, so that a key tapped and released gets true, then false.
        // The other way round it would stay down until the next frame.
        foreach (var (code, key) in Keys)
            feed.SetKey(code, Raylib.IsKeyDown(key));

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Drops control characters; space (0x20) and 0xA0 are the first ones kept after each
            // range.
            if (c < 0x20 || (c >= 0x7F && c < 0xA0)) continue;
            // A char holds one UTF-16 unit, so code points above 0xFFFF go in as a surrogate pair;
            // values past 0x10FFFF, which ConvertFromUtf32 rejects, are dropped.
            if (c <= 0xFFFF) feed.TypeChar((char)c);
            else if (c <= 0x10FFFF) feed.TypeText(char.ConvertFromUtf32(c));
        }
    }

    private static void Mouse(InputFeed feed, int index, MouseButton button)
    {
        if (Raylib.IsMouseButtonPressed(button)) feed.SetMouseButton(index, true);
        feed.SetMouseButton(index, Raylib.IsMouseButtonDown(button));
    }

    public void Render() { }

    public void Shutdown()
    {
        if (_hooked) GlfwButtonHook.Uninstall();
        _hooked = false;
    }

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.LeftCommand, KeyboardKey.LeftSuper), (KeyCode.RightCommand, KeyboardKey.RightSuper),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Quote, KeyboardKey.Apostrophe),
            (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash),
            (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.KeypadPlus, KeyboardKey.KpAdd),
            (KeyCode.KeypadMinus, KeyboardKey.KpSubtract), (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply),
            (KeyCode.KeypadDivide, KeyboardKey.KpDivide), (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal),
            (KeyCode.CapsLock, KeyboardKey.CapsLock), (KeyCode.Pause, KeyboardKey.Pause), (KeyCode.Print, KeyboardKey.PrintScreen),
        };
        // Counts on both enums numbering these keys consecutively: i = 3 pairs Alpha3 with Three.
        // The letters and F1 to F12 below rely on the same.
        for (var i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (var i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
