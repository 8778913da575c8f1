/*
 * Exercises TutorialManager with small tutorials built in code, checking which step appears, when
 * a tutorial counts as finished and what the player record keeps. A test makes a Fixture, which
 * loads the player data, hands its templates to the manager and steps the headless host before
 * anything is shown. Presses invoke the onClick of the current step's overlay button, so progress
 * runs through the same binding as a click. Step actions are registered before ShowTutorial, and
 * the end of a tutorial is checked after one more host step.
 */
using Engine;
using Engine.UI;
using Vesk.Controller;
using Vesk.Item;
using Vesk.Tests.Core;
using Vesk.Tutorial;

namespace Vesk.Tests.Progression;

public class TutorialTests
{
    /// <summary>A tutorial of plain steps (id, back step); each step's overlay is one button.</summary>
    private static TutorialTemplate Tutorial(string id, Vesk.Tutorial.TutorialType type, params (string id, string back)[] steps) => new()
    {
        tutorialID = id,
        tutorialType = type,
        order = 1,
        template = new Template("T" + id, root =>
        {
            var popup = root.AddComponent<TutorialPopup>();
            int order = 1;
            foreach (var (stepId, back) in steps)
            {
                var go = new GameObject("Step_" + stepId);
                go.transform.SetParent(root.transform, false);
                var element = go.AddComponent<TutorialElement>();
                element.button = UIFactory.CreateButton(go.transform, "Button", stepId);
                element.buttonSkip = UIFactory.CreateButton(go.transform, "Skip", "Skip");
                // Overlays start inactive, so a test that finds one active knows the popup
                // switched it on.
                go.SetActive(false);
                popup.steps.Add(new TutorialStep { stepID = stepId, backStep = back, order = order++, element = element });
            }
        }),
    };

    /// <summary>
    /// Step c names b as its back step while the others name themselves. Stopping after c therefore
    /// resumes at b, unless b is already completed.
    /// </summary>
    private static readonly TutorialTemplate Chain =
        Tutorial("chain", Vesk.Tutorial.TutorialType.Action, ("a", "a"), ("b", "b"), ("c", "b"), ("d", "d"));

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initialisers run in textual order, so the environment exists before the host, and
        /// the host is created without a reset.
        /// </summary>
        public readonly CoreTestEnv env = new();
        public readonly HeadlessHost host = new(reset: false);
        public readonly TutorialManager manager;
        public readonly PlayerData player;

        public Fixture(params TutorialTemplate[] tutorials)
        {
            player = PlayerData.LoadLast();
            manager = new GameObject("TutorialManager").AddComponent<TutorialManager>();
            // The templates go in before the first host step, so the manager already has them when
            // that frame runs.
            manager.availableTutorials.AddRange(tutorials);
            host.Step();
        }

        public TutorialPopup? Popup => manager.CurrentPopup;
        /// <summary>
        /// Null when no popup is open or it has no current step, so a failed comparison shows a
        /// missing step rather than throwing.
        /// </summary>
        public string? Shown => Popup?.GetCurrentStep()?.stepID;
        public void Press() => Popup!.GetCurrentStep()!.element!.button!.onClick.Invoke();

        /// <summary>The record as the file holds it.</summary>
        public TutorialData? Saved(string id)
        {
            // Unloading first drops the record held in memory, so the load that follows shows what
            // was really stored. The result is null when nothing was saved under the id.
            PlayerData.Unload();
            var record = PlayerData.LoadLast().tutorialData!.GetValueOrDefault(id);
            return record;
        }

        public void Dispose() => env.Dispose();
    }

    [Theory]
    // completed steps, last completed step, step shown on resume
    [InlineData("", null, "a")]          // first show: the first step's back step is not searched at index 0
    [InlineData("a,b", "b", "c")]        // back step b is itself completed: the step after it
    [InlineData("a,c", "c", "b")]        // back step b is not completed: b
    [InlineData("a", "gone", "a")]       // a step the template no longer has: from the first step
    public void A_tutorial_resumes_at_the_back_step_of_the_last_completed_step_or_the_next(string done, string? last, string expected)
    {
        using var f = new Fixture(Chain);
        // A null last step leaves the manager without a record, which is the first-show case. The
        // other rows plant a record directly instead of playing up to it.
        if (last != null)
        {
            var record = new TutorialData { tutorialID = "chain", lastStepID = last };
            foreach (var s in done.Split(',', StringSplitOptions.RemoveEmptyEntries))
                record.completedSteps![s] = true;
            f.manager.tutorialDataDict["chain"] = record;
        }
        f.manager.ShowTutorial("chain");
        Assert.Equal(expected, f.Shown);
        Assert.True(f.Popup!.GetCurrentStep()!.element!.gameObject.activeSelf);
        // The warning must appear in the "gone" row and be absent in the other three, so an
        // ordinary resume may not log it.
        Assert.Equal(last == "gone", f.env.Logged(LogType.Warning, "'chain' has no step 'gone'"));
    }

    [Fact]
    public void Each_step_is_saved_as_it_completes_and_the_last_one_ends_the_tutorial()
    {
        using var f = new Fixture(Chain);
        int groupsDone = 0;
        f.manager.OnCompleteGroupTutorial = () => groupsDone++;
        f.manager.ShowTutorial("chain");
        f.Press();
        Assert.Equal("b", f.Shown);
        // Read in the middle of the tutorial: a is already stored although b, c and d are still
        // open, so progress does not wait for the end.
        var saved = f.Saved("chain")!;
        Assert.Equal("a", saved.lastStepID);
        Assert.True(saved.completedSteps!["a"]);
        Assert.False(saved.isCompleted);

        // These three presses complete b, c and d in turn. The host step after them lets the
        // manager finish closing before its state is read.
        f.Press();
        f.Press();
        f.Press();
        f.host.Step();
        Assert.Null(f.manager.currentTutorial);
        Assert.False(f.manager.isTutorial);
        // Four completed steps raise the group callback once, at the end and not per step.
        Assert.Equal(1, groupsDone);
        Assert.True(f.Saved("chain")!.isCompleted);
        // A completed tutorial is not shown again.
        f.manager.ShowTutorial("chain");
        Assert.Null(f.manager.currentTutorial);
    }

    [Fact]
    public void Skipping_completes_every_tutorial_of_the_same_kind_and_no_other()
    {
        using var f = new Fixture(
            Tutorial("build1", Vesk.Tutorial.TutorialType.Building, ("x", "x")),
            Tutorial("build2", Vesk.Tutorial.TutorialType.Building, ("y", "y")),
            Tutorial("items", Vesk.Tutorial.TutorialType.Item, ("z", "z")));
        f.manager.ShowTutorial("build1");
        // Only build1 is ever shown. Its skip button must also complete build2, which shares the
        // Building type.
        f.Popup!.GetCurrentStep()!.element!.buttonSkip!.onClick.Invoke();
        f.host.Step();
        Assert.Null(f.manager.currentTutorial);
        Assert.False(f.manager.isTutorial);
        Assert.True(f.Saved("build1")!.isCompleted);
        Assert.True(f.Saved("build2")!.isCompleted);
        // Null is stricter than "not completed": the Item tutorial must not even have received a
        // record.
        Assert.Null(f.Saved("items"));
    }

    [Fact]
    public void A_press_whose_action_clears_isComplete_keeps_the_step_until_a_press_succeeds()
    {
        using var f = new Fixture(Chain);
        int presses = 0;
        // The first press evaluates 1 > 1 and sets isComplete to false, so a stays. The second
        // evaluates 2 > 1 and lets the step complete.
        f.manager.RegisterStepAction("a", step => step.element!.AddEvent(() => step.element.isComplete = ++presses > 1));
        f.manager.ShowTutorial("chain");
        f.Press();
        Assert.Equal("a", f.Shown);
        f.Press();
        Assert.Equal("b", f.Shown);
        Assert.Equal(2, presses);
    }

    [Fact]
    public void A_step_shown_twice_binds_its_completion_once()
    {
        using var f = new Fixture(Chain);
        f.manager.ShowTutorial("chain");
        // Shows step a again without completing it. If this bound the completion a second time,
        // the single press below could advance twice and land on c instead of b.
        f.Popup!.ShowCurrentStep();
        f.Press();
        Assert.Equal("b", f.Shown);
    }

    [Fact]
    public void Fly_steps_set_the_opposite_of_what_the_toggle_showed_when_they_appeared()
    {
        using var f = new Fixture(Tutorial("fly", Vesk.Tutorial.TutorialType.Action, ("click_fly", "click_fly"), ("click_unfly", "click_unfly")));
        // The behaviour of the fly steps comes from ActionStepManager, so it is initialised before
        // the tutorial is shown.
        f.manager.gameObject.AddComponent<ActionStepManager>().Init();
        var view = new GameObject("Hud").AddComponent<GameInputView>();
        view.toggleFly = UIFactory.CreateToggle(view.transform, "Fly", "Fly", false);
        var told = new List<bool>();
        view.toggleFly.onValueChanged.AddListener(told.Add);
        f.host.Step();

        f.manager.ShowTutorial("fly");
        // The toggle was off when click_fly appeared, so this press turns it on. The next step
        // then appears with it on, and its press turns it off.
        f.Press();
        Assert.True(view.toggleFly.isOn);
        Assert.Equal("click_unfly", f.Shown);
        f.Press();
        Assert.False(view.toggleFly.isOn);
        // The listener saw exactly one change per press, so the toggle was not flipped back and
        // forth on the way.
        Assert.Equal(new[] { true, false }, told);
    }

    [Fact]
    public void Finding_no_gun_for_the_item_steps_skips_the_item_tutorials()
    {
        using var f = new Fixture(
            Tutorial("_tutorialActionItem", Vesk.Tutorial.TutorialType.Item, ("select_item", "select_item"), ("detect_item", "select_item")),
            Tutorial("moreItems", Vesk.Tutorial.TutorialType.Item, ("q", "q")));
        f.manager.gameObject.AddComponent<ActionStepManager>().Init();
        var spawner = new GameObject("Items").AddComponent<ItemManager>();
        // A bare object with no gun component, so the step's search for a gun comes up empty.
        spawner.objectGun = new GameObject("NotAGun");
        f.host.Step();
        f.manager.ShowTutorial("_tutorialActionItem");
        f.Press();
        f.host.Step();
        Assert.Null(f.manager.currentTutorial);
        Assert.True(f.manager.IsTutorialCompleted("_tutorialActionItem"));
        // This tutorial was never shown; it is completed because it has the same Item type as the
        // one that was skipped.
        Assert.True(f.manager.IsTutorialCompleted("moreItems"));
    }
}
