/*
 * Plays fingers and keys through the engine's input feed and reads what DualTouchController makes
 * of them: press states, axes, view movement, clicks and holds. Every test builds its own
 * PlayerWorld, finds a screen point with Centre, then calls TouchAt and Lift, which each run one
 * frame so that the controller sees each change separately. A gesture is therefore a sequence of
 * calls, and the number of frames between them is part of what is tested. The later tests add
 * windows, popups and text fields that compete with the HUD for the same input.
 */
using Engine;
using Engine.UI;
using Vesk.Controller.InputHandle;
using Vesk.UI;
using Voxels;

namespace Vesk.Tests.Player;

public class TouchTests
{
    /// <summary>
    /// One finger id serves all touches, so a second TouchAt without a Lift is a move of the same
    /// touch and not a new one.
    /// </summary>
    private const int Finger = 3;

    /// <summary>
    /// Takes the midpoint of two opposite corners: corners at (100, 50) and (200, 150) give (150,
    /// 100). It fails the test when the HUD has no such rect.
    /// </summary>
    private static Vector2 Centre(RectTransform? rect)
    {
        Assert.NotNull(rect);
        var corners = new Vector3[4];
        rect!.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    private static InputButtonPressState State(DualTouchController t, InputButtonNames b) => t.buttons[(int)b].pressState;

    private static void TouchAt(PlayerWorld w, Vector2 p)
    {
        Input.Feed.SetFinger(Finger, p);
        w.Frames(1);
    }

    private static void Lift(PlayerWorld w)
    {
        Input.Feed.ReleaseFinger(Finger);
        w.Frames(1);
    }

    [Fact]
    public void The_joystick_gives_its_offset_while_its_finger_is_down_and_nothing_after()
    {
        using var w = new PlayerWorld();
        var at = Centre(w.touch.btnJoysick);
        TouchAt(w, at);
        // The first touch sets the origin and the second moves away from it, so the axes should
        // read the raw offset of 30 and 40, not a value scaled to 1.
        TouchAt(w, at + new Vector2(30, 40));
        Assert.Equal(InputButtonPressState.Down, State(w.touch, InputButtonNames.Joystick));
        Assert.Equal(30f, w.touch.horizontalAxis, 1);
        Assert.Equal(40f, w.touch.verticalAxis, 1);
        Lift(w);
        Assert.False(w.touch.touchJoystick);
        // The touch ends in the lift's own frame, and one more frame passes before the axes are
        // read as zero.
        w.Frames(1);
        Assert.Equal(0f, w.touch.horizontalAxis);
        Assert.False(w.touch.anyAxisButtonPressed);
    }

    [Fact]
    public void A_quick_touch_on_the_world_is_a_click_and_a_still_finger_becomes_a_hold()
    {
        using var w = new PlayerWorld();
        var world = new Vector2(Screen.width * 0.5f, Screen.height * 0.6f);
        TouchAt(w, world);
        w.Frames(2);
        // The finger has been down for three frames, about 0.05 s, which is short enough to count
        // as a click on release.
        Input.Feed.ReleaseFinger(Finger);
        w.Frames(1);
        Assert.True(w.touch.GetButtonClick(InputButtonNames.Button1));

        w.Frames(2);
        TouchAt(w, world);
        // 0.4 s lies past the 0.32 s asked of GetButtonHold below, with some frames to spare.
        w.Run(0.4f);
        Assert.True(w.touch.GetButtonHold(InputButtonNames.Button1, 0.32f));
        Lift(w);
        Assert.Equal(InputButtonPressState.Up, State(w.touch, InputButtonNames.Button1));
    }

    [Fact]
    public void Under_a_popup_that_blocks_actions_the_joystick_area_turns_the_view_and_a_lifted_joystick_finger_still_ends()
    {
        using var w = new PlayerWorld();
        var popups = new GameObject("Popups").AddComponent<PopupView>();
        var at = Centre(w.touch.btnJoysick);
        TouchAt(w, at);
        TouchAt(w, at + new Vector2(20, 0));
        Assert.True(w.touch.touchJoystick);
        // Blocking starts while the joystick finger is still down, so the lift has to be handled
        // even though new joystick touches are refused.
        popups.block_btn_action = true;
        // The joystick's finger lifts under the popup: its touch ends (the mouse's next drag would walk otherwise).
        Lift(w);
        Assert.False(w.touch.touchJoystick);

        // The same spot is touched again while blocked: the 40 pixel drag must come out as view
        // movement and leave the walking axis at zero.
        TouchAt(w, at);
        TouchAt(w, at + new Vector2(40, 0));
        Assert.False(w.touch.touchJoystick);
        Assert.True(w.touch.mouseX > 0f);
        Assert.Equal(0f, w.touch.horizontalAxis);
        Lift(w);
    }

    [Fact]
    public void The_fly_up_button_holds_only_a_touch_that_began_on_it_and_a_slide_onto_fly_down_holds_that()
    {
        using var w = new PlayerWorld();
        // Flying is switched on first and given a frame, so that the fly buttons are in use when
        // their positions are read.
        w.player.FlyToggle(true);
        w.Frames(1);
        var up = Centre(w.touch.btnFlyUp);
        var down = Centre(w.touch.btnFlyDown);
        var world = new Vector2(Screen.width * 0.5f, Screen.height * 0.6f);
        // The touch starts on the open world and slides over both buttons without lifting. Fly up
        // must ignore it, while fly down accepts a finger that slides in.
        TouchAt(w, world);
        TouchAt(w, up);
        Assert.NotEqual(InputButtonPressState.Down, State(w.touch, InputButtonNames.Up));
        TouchAt(w, down);
        Assert.Equal(InputButtonPressState.Down, State(w.touch, InputButtonNames.Down));
        Lift(w);

        // This time the touch begins on fly up, and a two pixel move within the button must not
        // drop the hold.
        TouchAt(w, up);
        TouchAt(w, up + new Vector2(2, 0));
        Assert.Equal(InputButtonPressState.Down, State(w.touch, InputButtonNames.Up));
        Lift(w);
    }

    [Theory]
    // key, the HUD button's field, its state, an effect of its widget
    [InlineData(KeyCode.Space, "btnJump", InputButtonNames.Jump, "")]
    [InlineData(KeyCode.CapsLock, "btnRunWalk", InputButtonNames.RunOrWalk, "run")]
    [InlineData(KeyCode.G, "btnFlyToggle", InputButtonNames.Fly, "fly")]
    [InlineData(KeyCode.B, "btnBuildList", InputButtonNames.Building, "")]
    [InlineData(KeyCode.J, "btnQuest", InputButtonNames.Quest, "")]
    [InlineData(KeyCode.Escape, "btnSetting", InputButtonNames.Settings, "")]
    [InlineData(KeyCode.V, "btnChangeCamera", InputButtonNames.ChangeCamera, "")]
    public void A_key_and_a_tap_on_its_button_give_the_same_state_and_call(KeyCode key, string field, InputButtonNames button, string effect)
    {
        // Index 0 holds the result of the key and index 1 that of the tap, as the loop runs with
        // true first.
        var results = new List<(InputButtonPressState state, bool clicked, bool run, bool fly)>();
        foreach (bool byKey in new[] { true, false })
        {
            // Each pass gets a fresh world, so a run or fly toggle made by the key cannot be
            // undone by the tap.
            using var w = new PlayerWorld();
            // The field is looked up by name, so renaming a button field in DualTouchController
            // breaks this test at run time and not at compile time.
            var rect = (RectTransform?)typeof(DualTouchController).GetField(field)!.GetValue(w.touch);
            InputButtonPressState seen;
            bool clicked;
            if (byKey)
            {
                w.Key(key, true);
                w.Frames(1);
                // State and click are sampled while the key is still down, because both may change
                // once it is released.
                seen = State(w.touch, button);
                clicked = w.touch.GetButtonClick(button);
                w.Key(key, false);
            }
            else
            {
                TouchAt(w, Centre(rect));
                seen = State(w.touch, button);
                clicked = w.touch.GetButtonClick(button);
                Lift(w);
            }
            // The player's run and fly flags are read only after two more frames, which gives the
            // button's effect time to reach the player.
            w.Frames(2);
            results.Add((seen, clicked, w.player.alwaysRun, w.player.isFlying));
        }
        Assert.Equal(InputButtonPressState.Down, results[0].state);
        Assert.True(results[0].clicked);
        // Tuples compare by value, so this one check covers state, click, run and fly together.
        Assert.Equal(results[0], results[1]);
        if (effect == "run") Assert.True(results[0].run);
        if (effect == "fly") Assert.True(results[0].fly);
    }

    [Fact]
    public void Keys_wait_while_a_text_field_has_the_keyboard()
    {
        using var w = new PlayerWorld();
        var field = UIFactory.CreateInputField(w.touch.transform, "Name", "name");
        // The field must hold the keyboard before W goes down, hence the frame in between.
        field.ActivateInputField();
        w.Frames(1);
        w.Key(KeyCode.W, true);
        w.Frames(2);
        Assert.Equal(0f, w.touch.verticalAxis);
        w.Key(KeyCode.W, false);
    }

    [Fact]
    public void A_touch_that_began_on_a_window_button_is_no_tap_on_the_world_even_when_the_click_closes_the_window()
    {
        using var w = new PlayerWorld();
        var canvas = UIFactory.CreateCanvas("Window", 50);
        Button? button = null;
        // The variable is declared as null beforehand because the click handler refers to the
        // button that this same call creates.
        button = UIFactory.CreateButton(canvas.transform, "Place", "Place", onClick: () => button!.gameObject.SetActive(false));
        var rect = (RectTransform)button.transform;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.6f);
        rect.sizeDelta = new Vector2(300, 120);
        w.Frames(1);
        var at = Centre(rect);
        TouchAt(w, at);
        // The 20 pixel drag would turn the view if the touch had reached the world, so mouseX
        // staying at 0 shows that the window kept it.
        TouchAt(w, at + new Vector2(20, 0));
        Assert.Equal(0f, w.touch.mouseX);
        Lift(w);
        // The window has closed itself during the lift, so nothing covers the point any more, yet
        // the finished touch must still not count as a world click.
        Assert.False(button.gameObject.activeSelf);
        Assert.False(w.touch.GetButtonClick(InputButtonNames.Button1));

        // The next touch there meets the world.
        w.Frames(2);
        TouchAt(w, at);
        Lift(w);
        Assert.True(w.touch.GetButtonClick(InputButtonNames.Button1));
    }

    [Fact]
    public void F1_shows_the_controls_over_the_game_hud_and_they_go_with_the_movement_hud()
    {
        using var w = new PlayerWorld();
        var help = w.touch.GetComponent<KeyHelpOverlay>()!;
        w.Frames(1);
        Assert.False(help.isShown);
        w.Tap(KeyCode.F1);
        Assert.True(help.panel!.activeInHierarchy);
        // Sorting is compared on the root canvas, which has to lie above both the general HUD and
        // the player HUD.
        var canvas = help.panel.GetComponentInParent<Canvas>()!.rootCanvas;
        Assert.True(canvas.sortingOrder > Vesk.Content.UI.HudBuilder.SortingOrder);
        Assert.True(canvas.sortingOrder > Vesk.Content.Player.PlayerHud.SortingOrder);
        // Two frames pass after the HUD is destroyed, then the panel, which was open at that
        // moment, must be gone too.
        EngineObject.Destroy(w.touch.gameObject);
        w.Frames(2);
        Assert.True(help.panel == null);
    }
}
