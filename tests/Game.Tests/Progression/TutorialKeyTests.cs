using Engine;
using Vesk.Content.Progression;
using Vesk.Controller;
using Vesk.Tests.Core;
using Vesk.Tests.Player;
using Vesk.Tutorial;

namespace Vesk.Tests.Progression;

public class TutorialKeyTests
{
    [Fact]
    public void The_key_of_a_highlighted_control_presses_the_step_once_and_not_the_control_under_it()
    {
        using var env = new CoreTestEnv();
        using var w = new PlayerWorld();
        var manager = new GameObject("TutorialManager").AddComponent<TutorialManager>();
        TutorialContent.Attach(manager);
        w.Frames(1);
        string? Shown() => manager.CurrentPopup?.GetCurrentStep()?.stepID;

        manager.ShowTutorial(TutorialContent.Joystick);
        Assert.Equal("click_jump", Shown());
        w.Tap(KeyCode.Space);
        Assert.Equal("click_run", Shown());

        // One Caps Lock: the step's action flips the run toggle, and the HUD toggle under it is not flipped back.
        var toggle = GameInputView.api!.toggleRunWalk!;
        bool before = toggle.isOn;
        w.Tap(KeyCode.CapsLock);
        Assert.Equal(!before, toggle.isOn);
        Assert.Equal("click_fly", Shown());
        Assert.True(manager.IsStepCompleted(TutorialContent.Joystick, "click_run"));

        // A key no shown step stands over reaches the HUD as always, and the step stays.
        w.Tap(KeyCode.CapsLock);
        Assert.Equal(before, toggle.isOn);
        Assert.Equal("click_fly", Shown());
    }
}
