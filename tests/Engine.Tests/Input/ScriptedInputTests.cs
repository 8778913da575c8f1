/*
 * Plays scripted input against a headless UI and checks it through the same polling calls and
 * button clicks that device input would drive. Each test queues script actions, runs one or more
 * harness frames, and asserts on what those frames saw. The script and the input state are static,
 * so the constructor switches the script on for each test and Dispose resets the engine
 * afterwards.
 */
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Input;

/// <summary>A script's keys, clicks and pointer reach the frame as the devices' would, frame by frame.</summary>
public sealed class ScriptedInputTests : IDisposable
{
    private readonly UiHarness _ui = new(1280, 720);

    /// <summary>
    /// Field initialisers run before the constructor body, so the harness already stands when the
    /// script takes over.
    /// </summary>
    public ScriptedInputTests() => ScriptedInput.Use();

    public void Dispose() => EngineRuntime.Reset();

    [Fact]
    public void A_tap_is_down_for_one_frame_and_up_the_next_and_a_held_key_stays_until_let_go()
    {
        // Press lets go by itself on the following frame, while KeyDown holds until KeyUp, which
        // is why E is up after two frames and W is still held after seven.
        ScriptedInput.Press(KeyCode.E);
        ScriptedInput.KeyDown(KeyCode.W);
        _ui.Frame();
        Assert.True(Engine.Input.GetKeyDown(KeyCode.E));
        Assert.True(Engine.Input.GetKeyDown(KeyCode.W));
        _ui.Frame();
        Assert.True(Engine.Input.GetKeyUp(KeyCode.E));
        Assert.True(Engine.Input.GetKey(KeyCode.W) && !Engine.Input.GetKeyDown(KeyCode.W));
        _ui.Frames(5);
        Assert.True(Engine.Input.GetKey(KeyCode.W));

        // Let go and pressed again before the next frame: the frame still sees the press.
        ScriptedInput.KeyUp(KeyCode.W);
        _ui.Frame();
        Assert.True(Engine.Input.GetKeyUp(KeyCode.W));
        ScriptedInput.KeyUp(KeyCode.W);
        // W is a tap this time, so it goes down on the next frame and is free again on the one
        // after without a KeyUp.
        ScriptedInput.Press(KeyCode.W);
        _ui.Frame();
        Assert.True(Engine.Input.GetKeyDown(KeyCode.W));
        _ui.Frame();
        Assert.False(Engine.Input.GetKey(KeyCode.W));
    }

    [Fact]
    public void A_click_at_a_point_reaches_the_button_there_once_and_one_elsewhere_does_not()
    {
        var canvas = _ui.PixelCanvas();
        var button = UiHarness.AddButton(canvas.transform, "Ok", new Vector2(100, 100), new Vector2(200, 80));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // Read as a corner and a size, the button spans x 100 to 300 and y 100 to 180, so this
        // point is its centre and (600, 500) lies well outside.
        ScriptedInput.PointAt(new Vector2(200, 140));
        ScriptedInput.Click();
        // A click needs one frame down and one up; the third frame would reveal a second click.
        _ui.Frames(3);
        Assert.Equal(1, clicks);

        ScriptedInput.PointAt(new Vector2(600, 500));
        ScriptedInput.Click();
        _ui.Frames(3);
        Assert.Equal(1, clicks);

        // Held across frames and released over the button: one click, on the release.
        ScriptedInput.PointAt(new Vector2(150, 120));
        ScriptedInput.ButtonDown(0);
        _ui.Frames(4);
        Assert.Equal(1, clicks);
        ScriptedInput.ButtonUp(0);
        _ui.Frames(2);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void The_pointer_follows_a_moving_target_each_frame_and_stays_put_while_it_is_off_screen()
    {
        var target = new Vector2(10, 10);
        bool shown = true;
        // The function is asked again each frame, and null means there is no target now, so the
        // pointer keeps its last position.
        ScriptedInput.PointAt(() => shown ? target : null);
        _ui.Frame();
        Assert.Equal(new Vector2(10, 10), Engine.Input.mousePosition);
        target = new Vector2(300, 40);
        _ui.Frame();
        Assert.Equal(new Vector2(300, 40), Engine.Input.mousePosition);
        shown = false;
        // The target moves while hidden, so a pointer that still followed it would show up at
        // (900, 900).
        target = new Vector2(900, 900);
        _ui.Frame();
        Assert.Equal(new Vector2(300, 40), Engine.Input.mousePosition);

        // The devices' own pointer is overridden while the script aims, every frame.
        Engine.Input.Feed.MousePosition = new Vector2(5, 5);
        _ui.Frame();
        Assert.Equal(new Vector2(300, 40), Engine.Input.mousePosition);
    }

    [Fact]
    public void Releasing_everything_lets_go_of_keys_and_buttons_and_a_reset_ends_the_script()
    {
        ScriptedInput.KeyDown(KeyCode.LeftShift);
        ScriptedInput.ButtonDown(1);
        ScriptedInput.Scroll(2f);
        _ui.Frame();
        Assert.True(Engine.Input.GetKey(KeyCode.LeftShift) && Engine.Input.GetMouseButton(1));
        Assert.Equal(2f, Engine.Input.mouseScrollDelta.Y);
        ScriptedInput.ReleaseAll();
        _ui.Frame();
        Assert.False(Engine.Input.GetKey(KeyCode.LeftShift) || Engine.Input.GetMouseButton(1));
        Assert.Equal(0f, Engine.Input.mouseScrollDelta.Y);

        // Letting go of everything leaves the script in charge; the engine reset is what ends it
        // and clears its pointer.
        Assert.True(ScriptedInput.Active);
        EngineRuntime.Reset();
        Assert.False(ScriptedInput.Active);
        Assert.Null(ScriptedInput.Pointer);
    }
}
