/*
 * Drives GameAds against the in-process house ad network under a headless engine and judges it by
 * the milestones it logs, the notices it raises and the ad on screen. Started builds the chain in
 * order: a host with a fixed 0.3 s latency, GameFirebase, the milestone listener, then GameAds,
 * stepped until it reports Initialize. Each test then sets fill or show failure rates, asks for
 * ads and runs engine time forward. The clock GameAds.Now and the event GameFirebase.EventLogged
 * are static, so Dispose puts both back between tests.
 */
using Engine;
using Services.Ads;
using Vesk.Controller;
using static Vesk.Tests.Ads.HouseNetworkFixture;

namespace Vesk.Tests.Ads;

public sealed class GameAdsTests : IDisposable
{
    private Action<string, IReadOnlyList<KeyValuePair<string, string>>>? _listen;

    public void Dispose()
    {
        // One test moves this static clock four hours ahead; left so, it would age the ads of
        // later tests.
        GameAds.Now = () => DateTime.Now;
        GameFirebase.EventLogged -= _listen;
    }

    private (HeadlessHost host, GameAds ads, List<string> milestones) Started(Action<HouseAdSettings>? tune = null)
    {
        var host = Host(0.3, tune);
        new GameObject("GameFirebase").AddComponent<GameFirebase>();
        var milestones = new List<string>();
        // Only the value of an event's first pair is kept, so the tests count milestones whatever
        // the event is called.
        _listen = (_, pairs) => milestones.Add(pairs[0].Value);
        // Hooked before GameAds exists, so that start-up milestones such as init_ad are counted
        // too.
        GameFirebase.EventLogged += _listen;
        var ads = new GameObject("GameAds").AddComponent<GameAds>();
        Assert.True(host.RunUntil(() => ads.Initialize, 200));
        return (host, ads, milestones);
    }

    [Fact]
    public void Without_consent_gathering_the_network_starts_once_and_one_opening_ad_is_loaded()
    {
        var (host, ads, milestones) = Started();
        // Started has already brought the ads up, so this is a second request; the count of one
        // below shows that it starts nothing again.
        ads.InitAd();
        host.RunFor(2);
        Assert.Equal(1, milestones.Count(m => m == "init_ad"));
        Assert.Equal(1, milestones.Count(m => m == "load_open_first"));
        Assert.True(ads.IsOpenFirstAdAvailable);
        Assert.Null(Showing);
    }

    [Fact]
    public void The_plain_interstitial_waits_20_s_after_its_fourth_failure_in_a_row_then_counts_again()
    {
        var (host, ads, milestones) = Started(s => s.For(HouseAdKind.Interstitial).fillRate = 0);
        // Drops the start-up milestones, so that the counts below hold only this test's requests.
        milestones.Clear();
        ads.LoadInterstitialForceAd();
        host.RunFor(16.5f);
        Assert.Equal(4, milestones.Count(m => m == "load_inter_force"));
        // The count of failures is already back at 0 while the 20 s wait is still running.
        Assert.Equal(0, ads.count_inter_force_error);
        // 16.5 + 19.5 = 36 s after the first request there is still no fifth one; it comes within
        // the next second.
        host.RunFor(19.5f);
        Assert.Equal(4, milestones.Count(m => m == "load_inter_force"));
        host.RunFor(1);
        Assert.Equal(5, milestones.Count(m => m == "load_inter_force"));
    }

    [Fact]
    public void A_shown_interstitial_raises_its_notice_and_skips_the_next_foreground_ad()
    {
        var (host, ads, _) = Started();
        var shown = new List<Ads_type>();
        ads.OnAdsShowed += shown.Add;
        ads.LoadAppOpenAd();
        ads.LoadInterstitialForceAd();
        Assert.True(host.RunUntil(() => ads.IsOpenAdAvailable && ads.IsInterstitialForceAvailable(), 200));

        // Within 30 s of start-up a return to the foreground shows nothing.
        Application.NotifyPause(true);
        Application.NotifyPause(false);
        host.RunFor(1);
        Assert.Null(Showing);

        // Gets past the 30 s after start-up, so that the skipped return below can only be due to
        // the interstitial.
        host.RunFor(30);
        ads.ShowInterstitialForceAd();
        CloseShowing(host);
        host.Step();
        Assert.Equal(new[] { Ads_type.Inters }, shown);
        Application.NotifyPause(true);
        Application.NotifyPause(false);
        host.RunFor(1);
        Assert.Null(Showing);

        // The next return shows the foreground ad, unless it is older than 4 hours.
        GameAds.Now = () => DateTime.Now + TimeSpan.FromHours(4) + TimeSpan.FromSeconds(1);
        Application.NotifyPause(true);
        Application.NotifyPause(false);
        host.RunFor(1);
        Assert.Null(Showing);
        // With the clock back the ad counts as fresh again, and neither the used-up skip nor the
        // refused return holds it back.
        GameAds.Now = () => DateTime.Now;
        Application.NotifyPause(true);
        Application.NotifyPause(false);
        host.RunFor(1);
        Assert.NotNull(Showing);
    }

    [Fact]
    public void The_native_interstitial_stops_retrying_after_three_failures_in_a_row()
    {
        var (host, ads, milestones) = Started(s => s.For(HouseAdKind.Native).fillRate = 0);
        milestones.Clear();
        ads.LoadInterstitialForceNativeAd();
        host.RunFor(30);
        // Three requests in 30 s and no fourth: unlike the plain interstitial, this one gives up.
        // Both log the same milestone name.
        Assert.Equal(3, milestones.Count(m => m == "load_inter_force"));
        Assert.False(ads.IsInterstitialForceNativeAvailable());
    }

    [Theory]
    [InlineData(0.0, true)]
    [InlineData(1.0, false)]
    public void Only_a_watched_rewarded_ad_is_announced_as_shown(double showFailureRate, bool watched)
    {
        var (host, ads, _) = Started(s => s.For(HouseAdKind.Rewarded).showFailureRate = showFailureRate);
        ads.InitAd();
        var shown = new List<Ads_type>();
        ads.OnAdsShowed += shown.Add;
        var answers = new List<bool>();
        ads.LoadRewardItemAd();
        host.RunFor(2);
        ads.ShowRewardItemAd(answers.Add);
        // A failed show leaves nothing on screen, and CloseShowing would fail on its own
        // assertion.
        if (watched)
            CloseShowing(host);
        host.RunFor(3);
        // A failed show gives no answer at all, not an answer of false.
        Assert.Equal(watched ? new[] { true } : Array.Empty<bool>(), answers);
        Assert.Equal(watched ? new[] { Ads_type.Reward } : Array.Empty<Ads_type>(), shown);
    }
}
