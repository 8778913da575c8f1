/*
 * Tests one level above the overlay: the TovNativeAdsInterstitial unit on the real house network,
 * and AdsManager with fake consent, config and mediation. The unit test follows one ad from a
 * refused early show through load, show and close, collecting events in a list to check their
 * order. The manager tests raise the consent step's end by hand and count how often the mediation
 * starts, or count removal callbacks.
 */
using Engine;
using PGKit.Ads;
using PGKit.Ads.TovNative;
using Services.Ads;
using Vesk.Tests.Core;

namespace Vesk.Tests.Ads;

public class NativeUnitAndManagerTests
{
    [Fact]
    public void AFullScreenShowEndsWithTrueThenItsCloseAndTheUnitMustLoadAgain()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false) { DefaultDelta = 0.05f };
        HouseAdNetwork.Instance.Settings = HouseAdSettings.Defaults();
        var unit = new TovNativeAdsInterstitial("house.native.full", true, "inter3", "", true);
        var events = new List<string>();
        unit.OnLoadSucceed += () => events.Add("loaded");
        unit.OnClosed += () => events.Add("closed");
        // Answered with false at once and not kept for later: the list below holds no second
        // answer from this call.
        unit.Show(ok => events.Add("early " + ok)); // nothing loaded yet
        unit.Load();
        Assert.True(host.RunUntil(unit.IsReady, 100));
        unit.Show(ok => events.Add("shown " + ok));
        Assert.True(host.RunUntil(() => HouseAdPresenter.Current?.TopFullScreen is { isCloseShown: true }, 200));
        // The unit was built as a pausing one, so the game stands still while the ad is up; the
        // close puts the scale back to 1.
        Assert.Equal(0f, Time.timeScale);
        host.RunFor(1f);
        HouseAdPresenter.Current!.TopFullScreen!.PressClose();
        Assert.True(host.RunUntil(() => events.Contains("closed"), 20));
        Assert.Equal(new[] { "early False", "loaded", "shown True", "closed" }, events);
        // One load serves one show.
        Assert.False(unit.IsReady());
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains(env.Lines, l => System.Text.RegularExpressions.Regex.IsMatch(l.message, @"Close \(visible for \d+\.\d\ds\)"));
    }

    [Fact]
    public void ATwoAdUnitAsksForBothIdsJoined()
    {
        var unit = new TovNativeAdsInterstitial("a", true, "inter2", "portrait", true);
        unit.SetMultiAd("b");
        Assert.Equal("a_b", unit.RequestUnitId);
    }

    [Fact]
    public void TheMediationStartsOnceEvenWhenALateAnswerEndsTheConsentStepAgain()
    {
        var consent = new FakeConsent { AnswerAtOnce = false, CanRequest = false };
        var mediation = new FakeMediation();
        var config = new FakeConfig();
        var manager = new AdsManager(consent, false) { configs = new IConfigProvider[] { config }, mediations = new IMediationProvider[] { mediation } };
        manager.Initialize();
        Assert.Equal((1, 1), (config.Runs, consent.Requests));
        // The step ends, but CanRequest is still false, so the mediation must wait.
        consent.Dismiss(); // the watch gave up: ads not allowed yet
        Assert.Equal(0, mediation.Starts);
        consent.CanRequest = true;
        consent.Dismiss(); // the player answered later
        // The step has now ended three times, twice with ads allowed; only the first of those two
        // starts the mediation.
        consent.Dismiss();
        Assert.Equal(1, mediation.Starts);
    }

    [Fact]
    public void RemovingAdsIsOneWay()
    {
        var removed = 0;
        var manager = new AdsManager(new FakeConsent(), false);
        manager.AddRemovable(new Removable(() => removed++));
        manager.AdsRemoved = true;
        manager.AdsRemoved = true;
        // Setting false after true is ignored, and the repeated true above does not notify again,
        // hence one callback for three writes.
        manager.AdsRemoved = false;
        Assert.True(manager.AdsRemoved);
        Assert.Equal(1, removed);
    }

    private sealed class Removable : IAdsRemovable
    {
        private readonly Action _onRemoved;
        public Removable(Action onRemoved) => _onRemoved = onRemoved;
        public void OnRemoved() => _onRemoved();
    }
}
