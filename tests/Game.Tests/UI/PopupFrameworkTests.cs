/*
 * Exercises the popup manager and its popups on a headless engine. Each test builds its own
 * UiFixture, makes popups from templates registered under "Test/", then drives Show and Hide,
 * where true switches at once and false runs a fade. Time moves only when the host is stepped, so
 * a fade can be examined halfway. Results are read from the static blocking checks of PopupView,
 * the counts kept by the fixture's banner and the state of the popup's own objects. Disposing the
 * fixture resets the engine between tests.
 */
using Engine;
using Engine.UI;
using Vesk.UI;

namespace Vesk.Tests.UI;

public class PopupFrameworkTests
{
    /// <summary>
    /// Registers the template and has the manager create the popup, which starts hidden. Each flag
    /// defaults to true, so a bare call gives a popup that blocks everything and hides the banner,
    /// and a test turns off what it doesn't want. The name becomes the template path, so popups
    /// within one test need different names.
    /// </summary>
    private static UIPopup Make(UiFixture ui, string name, bool menu = true, bool action = true, bool touch = true, bool banner = true, int layer = 0)
    {
        UiFixture.Register<UIPopup>("Test/" + name, layer, menu, action, touch, banner);
        return ui.Popups.CreatePopup(Templates.Load("Test/" + name))!;
    }

    [Fact]
    public void FlagsAreOredOnShowAndRecomputedOnHide()
    {
        using var ui = new UiFixture();
        var blocking = Make(ui, "blocking");
        var open = Make(ui, "open", menu: false, action: false, touch: false, banner: false);

        open.Show(true);
        Assert.False(PopupView.AnyPopupShowBlockMenu());
        Assert.False(PopupView.AnyPopupShowBlockTouchScreen());

        blocking.Show(true);
        // Showing the non-blocking popup again, after the blocking one, checks that the last popup
        // shown does not overwrite the flags: false combined with true must stay true.
        open.Hide(true);
        open.Show(true);
        Assert.True(PopupView.AnyPopupShowBlockMenu());
        Assert.True(PopupView.AnyPopupShowBlockAction());
        Assert.True(PopupView.AnyPopupShowBlockTouchScreen());

        blocking.Hide(false);
        // The hidden popup no longer counts even while its fade runs.
        Assert.True(blocking.IsFading);
        // Only "open" still counts, and it blocks nothing, so the flags drop at the start of the
        // fade rather than at its end.
        Assert.False(PopupView.AnyPopupShowBlockMenu());
        Assert.False(PopupView.AnyPopupShowBlockAction());
    }

    /// <summary>
    /// The banner returns only when no open popup hides it and the global data allows banners.
    /// "plain" stays open to the end, which shows that a popup without the banner flag does not
    /// hold the banner back.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheBannerComesBackWhenTheLastBannerHidingPopupCloses(bool canShowBanner, int expectedShows)
    {
        using var ui = new UiFixture();
        ui.Data.canShowBanner = canShowBanner;
        var a = Make(ui, "a");
        var b = Make(ui, "b");
        var plain = Make(ui, "plain", banner: false);

        a.Show(true);
        b.Show(true);
        // Taken after both banner-hiding popups are up, so the next check measures only what
        // showing "plain" adds.
        var hides = ui.Banner.Hides;
        plain.Show(true);
        Assert.True(ui.Banner.Hides > hides); // a plain popup over a banner-hiding one hides banners again

        // "b" still hides the banner here, so closing "a" must ask for no show. The request may
        // come only with the close of "b".
        a.Hide(true);
        Assert.Equal(0, ui.Banner.Shows);
        b.Hide(true);
        Assert.Equal(expectedShows, ui.Banner.Shows);
    }

    /// <summary>
    /// Hide does its closing work even for a popup that was never shown. The first call runs
    /// hidePopupActionMore and clears it, so the second finds null and the count stays at 1, while
    /// the banner is asked for both times.
    /// </summary>
    [Fact]
    public void HidingAHiddenPopupStillRunsTheOneShot()
    {
        using var ui = new UiFixture();
        ui.Data.canShowBanner = true;
        var popup = Make(ui, "p");
        var runs = 0;
        ui.Popups.hidePopupActionMore = () => runs++;
        popup.Hide(true);
        popup.Hide(true);
        Assert.Equal(1, runs);
        Assert.Null(ui.Popups.hidePopupActionMore);
        Assert.Equal(2, ui.Banner.Shows);
        Assert.False(popup.IsActive);
    }

    /// <summary>
    /// Fades must not depend on timeScale, or a popup opened in a paused game would stay
    /// transparent and refuse clicks. After 0.15 s alpha is partway and input is off; after 0.45 s
    /// in total alpha is 1 and input is on.
    /// </summary>
    [Fact]
    public void AFadeRunsWhileTheGameIsPaused()
    {
        using var ui = new UiFixture();
        var popup = Make(ui, "fade");
        Time.timeScale = 0f;
        popup.Show(false);
        Assert.True(popup.IsActive);
        ui.Host.RunFor(0.15f);
        Assert.InRange(popup.canvasPanel!.alpha, 0.2f, 0.95f);
        Assert.False(popup.canvasPanel.interactable);
        ui.Host.RunFor(0.3f);
        Assert.Equal(1f, popup.canvasPanel.alpha);
        Assert.True(popup.canvasPanel.interactable && popup.canvasPanel.blocksRaycasts);
        // timeScale is static, so normal speed is put back.
        Time.timeScale = 1f;
    }

    /// <summary>
    /// The immediate show comes 0.1 s into the fade-out. If that fade kept running, its end would
    /// switch the popup off, so the test waits another 0.5 s before checking that it is still
    /// visible and blocking.
    /// </summary>
    [Fact]
    public void AShowDuringAFadeOutKeepsThePopupVisible()
    {
        using var ui = new UiFixture();
        var popup = Make(ui, "late");
        popup.Show(true);
        popup.Hide(false);
        ui.Host.RunFor(0.1f);
        popup.Show(true);
        ui.Host.RunFor(0.5f);
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal(1f, popup.canvasPanel!.alpha);
        Assert.True(PopupView.AnyPopupShowBlockMenu());
    }

    /// <summary>
    /// layerPopup is an index into lstContainer. The fixture builds four layers, so 3 is the last
    /// valid index and 9 falls back to container 0. Both popups are listed in uiPopups although
    /// neither has been shown.
    /// </summary>
    [Fact]
    public void PopupsGoUnderTheirLayerAndOutOfRangeLayersUseTheFirst()
    {
        using var ui = new UiFixture();
        var top = Make(ui, "top", layer: 3);
        var lost = Make(ui, "lost", layer: 9);
        Assert.Same(ui.Popups.lstContainer[3], top.transform.parent);
        Assert.Same(ui.Popups.lstContainer[0], lost.transform.parent);
        Assert.False(top.gameObject.activeSelf);
        Assert.Equal(2, ui.Popups.uiPopups!.Count);
    }

    [Fact]
    public void TheForcedAdOfferIsDrawnUnderTheDeathPopup()
    {
        using var ui = new UiFixture();
        ui.Popups.popupPlayerDead = Make(ui, "dead", layer: 3);
        ui.Popups.popupForceInterAds = Make(ui, "forced", layer: 3);
        PopupView.ShowPopupPlayerDead();
        PopupView.ShowPopupForceAds();
        var layer = ui.Popups.lstContainer[3];
        // Siblings are drawn in order, so the last child lies on top. The death popup must keep
        // that place even though the offer was shown after it.
        Assert.Same(ui.Popups.popupPlayerDead!.transform, layer.GetChild(layer.childCount - 1));
        Assert.True(ui.Popups.popupForceInterAds!.IsActive);
    }

    [Fact]
    public void TheItemListIsRefusedUnderAMenuBlockingPopup()
    {
        using var ui = new UiFixture();
        // The list is registered as not blocking the menu, so an open list does not become the
        // reason for its own refusal.
        UiFixture.Register<Vesk.UI.Items.PopupItemCtr>("Test/items", menu: false);
        var items = (Vesk.UI.Items.PopupItemCtr)ui.Popups.CreatePopup(Templates.Load("Test/items"))!;
        ui.Popups.popupListItem = items;
        var settings = Make(ui, "settings");
        settings.Show(true);
        Assert.False(PopupView.ShowPopupListItem(new List<Vesk.Item.TypeItem> { Vesk.Item.TypeItem.Gun }));
        Assert.False(items.IsActive);
        settings.Hide(true);
        Assert.True(PopupView.ShowPopupListItem(new List<Vesk.Item.TypeItem> { Vesk.Item.TypeItem.Gun }));
        settings.Show(true);
        // Already open: shown again and its tab changes.
        Assert.True(PopupView.ShowPopupListItem(new List<Vesk.Item.TypeItem> { Vesk.Item.TypeItem.All }));
    }

    /// <summary>
    /// A tab click closes the list if it is open on that tab and opens it otherwise. The list can
    /// also close by itself, so the tab must go by the list's present state: the click after Hide
    /// opens it, and only the next one closes it.
    /// </summary>
    [Fact]
    public void TheSameTabOpensTheItemListAgainAtOnceAfterAnItemWasPlaced()
    {
        using var ui = new UiFixture();
        UiFixture.Register<Vesk.UI.Items.PopupItemCtr>("Test/items", menu: false);
        var items = (Vesk.UI.Items.PopupItemCtr)ui.Popups.CreatePopup(Templates.Load("Test/items"))!;
        ui.Popups.popupListItem = items;
        var hud = UIFactory.CreateUIObject("hud", ui.Canvas.transform).AddComponent<Vesk.Controller.GameView>();
        var guns = UIFactory.CreateUIObject("guns", hud.transform).AddComponent<Vesk.UI.Items.ButtonTabItem>();
        guns.types = new List<Vesk.Item.TypeItem> { Vesk.Item.TypeItem.Gun };
        hud.listTapItem = new List<Vesk.UI.Items.ButtonTabItem> { guns };
        ui.Host.Step();
        hud.OnClickTap(guns);
        Assert.True(items.IsActive);
        items.Hide(true); // placing the chosen item closes the list
        hud.OnClickTap(guns);
        Assert.True(items.IsActive);
        hud.OnClickTap(guns);
        Assert.False(items.is_active);
    }

    [Fact]
    public void OpenersWithoutAManagerOrTemplateDoNothing()
    {
        using var ui = new UiFixture();
        // Without the offer's template (content registered by other tests is set aside) its opener stops silently.
        bool had = Templates.TryLoad(PopupTemplates.ForceInterAds, out var offer);
        // Templates are shared between tests, so the one taken out here is put back in the finally
        // block even when an assertion fails.
        Templates.Unregister(PopupTemplates.ForceInterAds);
        try
        {
            PopupView.ShowPopupForceAds();
            Assert.Null(ui.Popups.popupForceInterAds);
        }
        finally
        {
            if (had) Templates.Register(PopupTemplates.ForceInterAds, offer);
        }
        // Once the manager is destroyed, api is null, and the static calls answer false instead of
        // throwing.
        EngineObject.Destroy(ui.Popups.gameObject);
        ui.Host.Step();
        Assert.Null(PopupView.api);
        Assert.False(PopupView.ShowPopupListItem(new List<Vesk.Item.TypeItem>()));
        Assert.False(PopupView.AnyPopupShowBlockTouchScreen());
    }

    [Fact]
    public void HidePopupQuestLeavesAQuestPopupHidden()
    {
        using var ui = new UiFixture();
        ui.Popups.popupQuest = Make(ui, "quest");
        PopupView.HidePopupQuest();
        Assert.False(ui.Popups.popupQuest.IsActive);
        Assert.False(ui.Popups.popupQuest.gameObject.activeSelf);
    }

    /// <summary>
    /// An empty or null label falls back to "Yes" or "No". Without a no action, No closes the
    /// popup; with one, No runs the action and leaves the popup open. Yes runs its action and
    /// closes.
    /// </summary>
    [Fact]
    public void ConfirmLabelsDefaultAndNoOnlyRunsItsAction()
    {
        using var ui = new UiFixture();
        UiFixture.Register<PopupConfirm>("Test/confirm", layer: 3, extra: c =>
        {
            c.txtButtonYes = UIFactory.CreateText(c.transform, "yes", "");
            c.txtButtonNo = UIFactory.CreateText(c.transform, "no", "");
        });
        ui.Popups.popupConfirm = (PopupConfirm)ui.Popups.CreatePopup(Templates.Load("Test/confirm"))!;
        var yes = 0;
        PopupView.ShowPopupConfirm("", "Sure?", "", null, () => yes++, null, false);
        var confirm = ui.Popups.popupConfirm!;
        Assert.Equal("Yes", confirm.txtButtonYes!.text);
        Assert.Equal("No", confirm.txtButtonNo!.text);
        confirm.OnClickNo();
        Assert.False(confirm.IsActive);

        var no = 0;
        PopupView.ShowPopupConfirm("", "Sure?", "Buy", "Cancel", () => yes++, () => no++, false);
        confirm.OnClickNo();
        Assert.Equal(1, no);
        Assert.True(confirm.IsActive);
        confirm.OnClickYes();
        Assert.Equal(1, yes);
        Assert.False(confirm.IsActive);
    }
}
