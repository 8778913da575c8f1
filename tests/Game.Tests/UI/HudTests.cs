/*
 * Covers the main HUD view: when the equip button shows, when menu keys are ignored, the way home
 * and the free gems button. Each test builds a UiFixture and then just the components its case
 * needs, and calls the view's methods directly. Key presses come from TestInput, which writes
 * button states itself. TestPaths supplies the blocking popup, which HotbarTests uses as well.
 */
using Engine;
using Vesk.Controller;
using Vesk.Item;
using Vesk.Tutorial;
using Vesk.UI;
using Voxels;

namespace Vesk.Tests.UI;

public class HudTests
{
    /// <summary>
    /// An input controller without a device. Its update does nothing, so a state written by Click
    /// is not overwritten by polling.
    /// </summary>
    private sealed class TestInput : InputControllerBase
    {
        public TestInput() => Initialize();
        protected override void UpdateInputState() { }
        public void Click(InputButtonNames b)
        {
            buttons[(int)b].pressState = InputButtonPressState.Down;
            // The start time is stamped along with the Down state, so the press counts as made in
            // the current frame.
            buttons[(int)b].pressStartTime = Time.time;
        }
    }

    /// <summary>
    /// An item that cannot be selected never shows the button. Riding hides guns and stabbing
    /// weapons, while an explosive shows even in water. Vehicles and animals are hidden in water,
    /// and an animal also needs the Ride action. The Machenic row shows despite both riding and
    /// water.
    /// </summary>
    [Theory]
    // category, action, can select, riding, in water, shown
    [InlineData(TypeItem.Gun, ActionType.None, true, false, false, true)]
    [InlineData(TypeItem.Gun, ActionType.None, true, true, false, false)]
    [InlineData(TypeItem.Stabbing, ActionType.None, true, true, true, false)]
    [InlineData(TypeItem.Explosive, ActionType.None, true, false, true, true)]
    [InlineData(TypeItem.Vehicle, ActionType.Drive, true, true, false, true)]
    [InlineData(TypeItem.Vehicle, ActionType.Drive, true, false, true, false)]
    [InlineData(TypeItem.Animal, ActionType.Ride, true, false, false, true)]
    [InlineData(TypeItem.Animal, ActionType.Ride, true, false, true, false)]
    [InlineData(TypeItem.Animal, ActionType.None, true, false, false, false)]
    [InlineData(TypeItem.Machenic, ActionType.None, true, true, true, true)]
    [InlineData(TypeItem.Gun, ActionType.None, false, false, false, false)]
    public void TheEquipButtonFollowsTheItemAndThePlayersState(TypeItem category, ActionType action, bool canSelect, bool riding, bool inWater, bool shown)
    {
        using var ui = new UiFixture();
        var player = new GameObject("player").AddComponent<ThirdPersonController>();
        player.is_ride = riding;
        player.isInWater = inWater;
        var hud = new GameObject("hud").AddComponent<GameView>();
        var item = new GameObject("item").AddComponent<ItemCtr>();
        item.data = new ItemSO { id = "thing", category = category, actionType = action };
        item.canSelect = canSelect;
        Assert.Equal(shown, hud.CheckShowButtonEquip(item));
    }

    [Fact]
    public void MenuKeysAreIgnoredDuringTheTutorialAndUnderAMenuBlockingPopup()
    {
        using var ui = new UiFixture();
        var tutorial = new GameObject("tutorial").AddComponent<TutorialManager>();
        var input = new GameObject("input").AddComponent<TestInput>();
        // The input must have focus, or the presses might be ignored for a reason this test is not
        // about.
        input.focused = true;
        var quest = new GameObject("quest");
        var hud = new GameObject("hud").AddComponent<GameView>();
        hud.input = input;
        hud.mainQuest = quest;
        // The starting state is remembered, so the checks ask whether the strip changed and do not
        // assume it began visible.
        var shown = quest.activeSelf;

        tutorial.isTutorial = true;
        input.Click(InputButtonNames.Quest);
        hud.CheckKeyCommons();
        Assert.Equal(shown, quest.activeSelf);

        // The tutorial is switched off before the popup opens, so only the popup can be what
        // blocks the second press.
        tutorial.isTutorial = false;
        var blocking = ui.Popups.CreatePopup(Templates.Load(TestPaths.Blocking()))!;
        blocking.Show(true);
        input.Click(InputButtonNames.Quest);
        hud.CheckKeyCommons();
        Assert.Equal(shown, quest.activeSelf);

        blocking.Hide(true);
        // With both obstacles gone the same key works. This proves that the two earlier presses
        // were blocked and not simply badly simulated.
        input.Click(InputButtonNames.Quest);
        hud.CheckKeyCommons();
        Assert.NotEqual(shown, quest.activeSelf);
        Assert.Equal(quest.activeSelf, hud.isShowMainQuest);
    }

    [Fact]
    public void HomeAsksForTheBackAdThenSavesThenGoesHome()
    {
        using var ui = new UiFixture();
        var order = new List<string>();
        // WorldWriter is static, so the previous writer is kept and put back at the end for the
        // tests that follow.
        var writer = GameSave.WorldWriter;
        // Reports success without writing a world, and notes that a save was asked for.
        GameSave.WorldWriter = _ =>
        {
            order.Add("save");
            return true;
        };
        var loaded = new List<string>();
        SceneManager.Register(Utils.SceneName.HomeScene, _ => loaded.Add("home"));
        new GameObject("pacing").AddComponent<Pg58.Ads.ActionAdsManager>();
        new GameObject("save").AddComponent<GameSave>().SetCurrentWorldID("creative_test", Play_Mode.Creative);
        new GameObject("loader").AddComponent<SceneController>().popupLoading = new GameObject("screen");
        var hud = new GameObject("hud").AddComponent<GameView>();
        hud.OnClickHome();
        // The save has happened by the time OnClickHome returns, while the scene change needs the
        // seconds run below. That is how the order is shown.
        Assert.Equal(new[] { "save" }, order);
        ui.Host.RunFor(3f);
        Assert.Equal(new[] { "home" }, loaded);
        GameSave.WorldWriter = writer;
    }

    [Fact]
    public void TheFreeGemsButtonGrantsTheNumberItShows()
    {
        using var ui = new UiFixture();
        ui.Data.numberDiamondAds = 7;
        ui.Data.creative_mode = true; // the ad kit answers yes in the test build
        ui.Kit._creativeMode = true;
        new GameObject("pacing").AddComponent<Pg58.Ads.ActionAdsManager>();
        var save = new GameObject("save").AddComponent<GameSave>();
        save.showButtonAdsDiamond = true;
        var hud = new GameObject("hud").AddComponent<GameView>();
        hud.btnAddDiamondAds = Engine.UI.UIFactory.CreateButton(ui.Canvas.transform, "free", "");
        // The label is filled in by this step, from the number set above.
        ui.Host.Step();
        Assert.Equal("7 FREE", hud.btnAddDiamondAds.GetComponentInChildren<Engine.UI.Text>()!.text);
        var before = PlayerData.player_data!.user_gem;
        hud.ClickButtonDiamondAds();
        // The grant must match the 7 on the label. Afterwards the offer is withdrawn: the flag is
        // cleared and the button hidden, so it cannot be claimed twice.
        Assert.Equal(before + 7, PlayerData.player_data.user_gem);
        Assert.False(save.showButtonAdsDiamond);
        Assert.False(hud.btnAddDiamondAds.gameObject.activeSelf);
    }
}

/// <summary>Popup templates the tests register under their own paths.</summary>
internal static class TestPaths
{
    public static string Blocking()
    {
        const string path = "Test/blocking";
        // Templates stay registered between tests, so the path is registered only on first use.
        if (!Templates.Exists(path))
            UiFixture.Register<UIPopup>(path);
        return path;
    }
}
