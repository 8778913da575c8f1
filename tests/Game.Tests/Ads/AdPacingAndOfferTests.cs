/*
 * Covers when the game offers or forces an interstitial: ActionAdsManager's switch between native
 * and plain ads, and the InterAdsPopup offer with its delayed decline button. The tests run on
 * UiFixture's host and canvas, and Offer builds a popup with just the parts they use. Time scale
 * is checked throughout, because both the popup and the loading gate can stop the game.
 */
using Engine;
using Pg58.Ads;
using PGKit.Ads.Main;
using Vesk.Controller;
using Vesk.Tests.UI;
using Vesk.UI;

namespace Vesk.Tests.Ads;

public class AdPacingAndOfferTests
{
    [Fact]
    public void TheDirectGlueRoadAlternatesNativeAndPlainAndLeavesTheKitAlone()
    {
        using var ui = new UiFixture();
        var pacing = new GameObject("pacing").AddComponent<ActionAdsManager>();
        ui.Host.Step();
        pacing.useAllNative = false;
        var answers = new List<Ads_type>();
        pacing.OnAdsShowed += answers.Add;
        var order = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            order.Add(pacing.typeAdsInter);
            // Brings the counter up to the required delay, so pacing does not hold back the next
            // show.
            pacing._countDelayInter = pacing.timeDelayEachAds;
            Assert.True(pacing.ShowAd(AdTrigger.Forced));
        }
        // The type is noted before each show, giving 1, 0, 1. The third show flips it to 0, and
        // CheckShowInterstitialBackAd below flips it once more to 1.
        Assert.Equal(new[] { 1, 0, 1 }, order);
        Assert.Equal(0, pacing.typeAdsInter);
        Assert.Empty(answers); // the glue reports its own shows, not through the pacing
        pacing.CheckShowInterstitialBackAd();
        Assert.Equal(1, pacing.typeAdsInter);
    }

    private static InterAdsPopup Offer(UiFixture ui)
    {
        var go = new GameObject("offer");
        // The object stays inactive while it is put together, so code that runs on activation
        // finds the buttons and item already set.
        go.SetActive(false);
        go.transform.SetParent(ui.Canvas.transform, false);
        var popup = go.AddComponent<InterAdsPopup>();
        popup.btnClaim = new GameObject("claim");
        popup.btnNoThank = new GameObject("no");
        popup.itemSOCoin = new Vesk.Item.ItemSO { id = "coins", category = Vesk.Item.TypeItem.Coin, price = 10 };
        return popup;
    }

    [Fact]
    public void TheDeclineWaitsFiveRealSecondsEvenWithTheGameStopped()
    {
        using var ui = new UiFixture();
        var pacing = new GameObject("pacing").AddComponent<ActionAdsManager>();
        var popup = Offer(ui);
        ui.Host.Step();
        var answers = new List<Ads_type>();
        pacing.OnAdsShowed += answers.Add;

        Time.timeScale = 0f;
        popup.Show(true);
        Assert.True(popup.btnClaim!.activeSelf);
        Assert.False(popup.btnNoThank!.activeSelf);
        ui.Host.RunFor(4.9f);
        // The handler is called directly at 4.9 s and must refuse by itself, as a hidden button
        // alone would not stop this call. At 5.1 s the same call closes the offer. Time scale is 0
        // meanwhile, so only unscaled time can have counted.
        popup.OnClickNoThank();
        Assert.True(popup.IsActive);
        ui.Host.RunFor(0.2f);
        Assert.True(popup.btnNoThank.activeSelf);
        popup.OnClickNoThank();
        Assert.False(popup.IsActive);
        Assert.Equal(1f, Time.timeScale); // nothing else holds the game
        ui.Host.RunFor(0.3f);
        Assert.Equal(new[] { Ads_type.Inters }, answers); // the forced interstitial was asked for
    }

    [Fact]
    public void ClosingTheOfferLeavesAnAdsPauseAlone()
    {
        using var ui = new UiFixture();
        var gate = new GameObject("gate").AddComponent<AdLoadingGate>();
        var popup = Offer(ui);
        ui.Host.Step();
        popup.Show(true);
        // The gate now holds the game as well, so hiding the offer must leave the scale at 0 until
        // the gate's own ResumeGame.
        gate.PauseGame();
        popup.Hide(true);
        Assert.Equal(0f, Time.timeScale);
        gate.ResumeGame(true);
        Assert.Equal(1f, Time.timeScale);
    }
}
