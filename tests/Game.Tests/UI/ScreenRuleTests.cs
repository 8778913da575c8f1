/*
 * Checks the rules behind three smaller screens: the quality slider with its labels, the countdown
 * on the death popup and the locks on item cells. Each test wires up only the controls its screen
 * reads, then steps the host so components can start, and compares what is displayed with what the
 * player record holds. The record, the chosen item and the time scale are static, so the tests set
 * them through those statics and rely on a new UiFixture each time.
 */
using Engine;
using Engine.UI;
using Vesk.Controller;
using Vesk.Helper;
using Vesk.Item;
using Vesk.UI;
using Vesk.UI.Items;
using LockType = Vesk.Item.LockType;

namespace Vesk.Tests.UI;

/// <summary>The rules of the smaller screens: quality cap, death countdown, item locks.</summary>
public class ScreenRuleTests
{
    /// <summary>
    /// Puts the label manager on the slider's own object and gives it three texts, one for each
    /// slider index from 0 to 2. The step at the end lets the component start before a test calls
    /// it.
    /// </summary>
    private static QualityLabelManager Labels(UiFixture ui, out Slider slider)
    {
        slider = UIFactory.CreateSlider(ui.Canvas.transform, "quality", 0f, 2f, 0f, true);
        var labels = slider.gameObject.AddComponent<QualityLabelManager>();
        for (var i = 0; i < 3; i++)
            labels.labels[i].label = UIFactory.CreateText(slider.transform, "l" + i, "");
        ui.Host.Step();
        return labels;
    }

    /// <summary>
    /// With a maximum index of 1, label 2 is greyed out and a slider value of 2 is pulled back to
    /// 1. The record stores index plus one, so it holds 2, which leaves 0 free to mean that nothing
    /// has been chosen.
    /// </summary>
    [Fact]
    public void QualityIsCappedAtTheDeviceTierAndStoredAsIndexPlusOne()
    {
        using var ui = new UiFixture();
        var labels = Labels(ui, out var slider);
        labels.SetMaxValue(0, 1); // a Balance device
        Assert.Equal(labels.labels[2].disableColor, labels.labels[2].label!.color);
        slider.value = 2f;
        Assert.Equal(1f, slider.value);
        Assert.Equal(2, PlayerData.player_data!.quality_setting);
    }

    [Fact]
    public void AQualitySettingOfZeroTakesTheDeviceTier()
    {
        using var ui = new UiFixture();
        var device = new GameObject("quality").AddComponent<GameOptimize>();
        ui.Host.Step();
        // Set after the step, so that the component's own start-up cannot replace the value.
        device.qualityDevice = QualityDevice.High;
        PlayerData.player_data!.quality_setting = 0;
        PlayerData.player_data.vfx_enable = 0;
        var labels = Labels(ui, out var slider);
        var popup = UIFactory.CreateUIObject("settings", ui.Canvas.transform).AddComponent<SettingsPopup>();
        popup.qualityLabel = labels;
        popup.vfxToggle = UIFactory.CreateToggle(popup.transform, "vfx", "", false);
        ui.Host.Step();
        // High is index 2, so the slider shows 2 and the record gets 3. The effects toggle also
        // comes on, although the record was set to 0 above.
        Assert.Equal(3, PlayerData.player_data.quality_setting);
        Assert.Equal(2f, slider.value);
        Assert.True(popup.vfxToggle.isOn);
    }

    [Fact]
    public void TheDeathCountdownShowsRoundedUpSecondsAndStopsWhilePaused()
    {
        using var ui = new UiFixture();
        UiFixture.Register<UIPlayerDead>("Test/dead", extra: d =>
        {
            d.countTime = UIFactory.CreateUIObject("count", d.transform);
            UIFactory.CreateText(d.countTime.transform, "t", "");
        });
        var dead = (UIPlayerDead)ui.Popups.CreatePopup(Templates.Load("Test/dead"))!;
        // The popup is still hidden at this point, so the search has to include inactive objects.
        var text = dead.countTime!.GetComponentInChildren<Text>(true)!;
        dead.Show(true);
        Assert.Equal("10", text.text);
        // The remaining time is rounded up: 9.5 s still reads "10", and after 1.1 s the remaining
        // 8.9 s reads "09". The countdown uses scaled time, unlike the popup fades, so 30 s at
        // timeScale 0 takes nothing off.
        ui.Host.RunFor(0.5f);
        Assert.Equal("10", text.text);
        ui.Host.RunFor(0.6f);
        Assert.Equal("09", text.text);
        Time.timeScale = 0f;
        ui.Host.RunFor(30f);
        Time.timeScale = 1f;
        Assert.Equal("09", text.text);
        Assert.True(dead.isCountingDown);
        Assert.Equal("01", UIPlayerDead.DisplayOf(0.2f));
        Assert.Equal("00", UIPlayerDead.DisplayOf(0f));
        Assert.False(dead.OnEscape());
    }

    [Theory]
    // lock, unlocked in the record, unlock all, test build, unlocked by an ad this run, locked, ad badge
    [InlineData(LockType.Free, false, false, false, false, false, false)]
    [InlineData(LockType.Ads, false, false, false, false, true, true)]
    [InlineData(LockType.Ads, false, false, false, true, false, false)]
    [InlineData(LockType.Coin, false, false, false, false, true, false)]
    [InlineData(LockType.Gem, true, false, false, false, false, false)]
    [InlineData(LockType.Gem, false, true, false, false, false, false)]
    [InlineData(LockType.Coin, false, false, true, false, false, false)]
    public void AnItemIsLockedUnlessSomethingUnlocksIt(LockType lockType, bool inRecord, bool all, bool testBuild, bool byAd, bool locked, bool badge)
    {
        using var ui = new UiFixture();
        var save = new GameObject("save").AddComponent<GameSave>();
        var player = PlayerData.player_data!;
        if (inRecord)
            player.OnUnlockItem("gun");
        player.unlock_all_item = all ? 1 : 0;
        ui.Data.creative_mode = testBuild;
        if (byAd)
            save.SetUnlockRewardItem("gun");
        var cell = UIFactory.CreateUIObject("cell", ui.Canvas.transform).AddComponent<ItemUIHandle>();
        cell.lockAds = new GameObject("badge");
        var popup = UIFactory.CreateUIObject("popup", ui.Canvas.transform).AddComponent<PopupItemCtr>();
        // Init works out the lock from the item's lock type, the record, the unlock-all and
        // test-build switches and the ad unlock, so all of these must be set before it.
        cell.Init(popup, new ItemSO { id = "gun", lockType = lockType, category = TypeItem.Gun });
        Assert.Equal(locked, cell.isLock);
        Assert.Equal(badge, cell.lockAds.activeSelf);
        // A click on a locked cell must not choose it. On an open cell the first click chooses it
        // and a second one clears the choice.
        cell.OnClick();
        Assert.Equal(!locked, PopupItemCtr.itemChoose == cell);
        if (!locked)
        {
            cell.OnClick();
            Assert.Null(PopupItemCtr.itemChoose);
        }
    }
}
