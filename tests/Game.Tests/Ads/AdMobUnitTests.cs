/*
 * Exercises the interstitial, rewarded, app-open and banner units over the house network. A test
 * takes a host from the fixture, loads a unit, steps until it is ready, and ends a visible ad with
 * CloseShowing. Callbacks and events go into one log where their relative order matters.
 */
using Engine;
using PGKit.Ads.AdMob;
using Services.Ads;
using static Vesk.Tests.Ads.HouseNetworkFixture;

namespace Vesk.Tests.Ads;

public sealed class AdMobUnitTests : IDisposable
{
    /// <summary>
    /// Now is static and one test moves it forward; xUnit disposes the class after each test, so
    /// the shift does not reach the next one.
    /// </summary>
    public void Dispose() => GoogleAdsUnit.Now = () => DateTime.Now;

    [Fact]
    public void An_interstitial_answers_a_second_show_false_at_once_and_true_before_its_close_notice()
    {
        var host = Host();
        var unit = new GoogleAdsInterstitial("house.interstitial");
        var log = new List<string>();
        unit.OnClosed += () => log.Add("closed");
        unit.Load();
        Assert.True(host.RunUntil(unit.IsReady, 200));
        unit.Show(ok => log.Add("first " + ok));
        // The second show is answered inside the call and must not replace the first one's
        // callback, which still fires on close.
        unit.Show(ok => log.Add("second " + ok));
        Assert.Equal(new[] { "second False" }, log);
        CloseShowing(host);
        host.Step();
        Assert.Equal(new[] { "second False", "first True", "closed" }, log);
        Assert.False(unit.IsReady());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_show_calls_exactly_one_callback_then_closes(bool watchedToTheEnd)
    {
        // A rate of 0 or 1 makes the outcome certain. The load succeeds in both cases, so the
        // failure can come only from the show.
        var host = Host(tune: s => s.For(HouseAdKind.Rewarded).showFailureRate = watchedToTheEnd ? 0 : 1);
        var unit = new GoogleAdsRewardedVideo("house.rewarded");
        var log = new List<string>();
        unit.OnClosed += () => log.Add("closed");
        unit.Load();
        Assert.True(host.RunUntil(unit.IsReady, 200));
        unit.Show(() => log.Add("rewarded"), () => log.Add("failed"));
        if (watchedToTheEnd)
            CloseShowing(host);
        host.Steps(2);
        Assert.Equal(new[] { watchedToTheEnd ? "rewarded" : "failed", "closed" }, log);
        Assert.False(unit.IsReady());
    }

    [Fact]
    public void An_app_open_ad_past_four_hours_stays_held_but_answers_at_once_without_showing()
    {
        var host = Host();
        var unit = new GoogleAdsAppOpen("house.app_open", 5);
        unit.Load();
        Assert.True(host.RunUntil(unit.IsReady, 200));
        // Moves the clock one second past Timeout instead of waiting four hours.
        GoogleAdsUnit.Now = () => DateTime.Now + GoogleAdsAppOpen.Timeout + TimeSpan.FromSeconds(1);
        var answered = 0;
        unit.Show(() => answered++);
        Assert.Equal(1, answered);
        // IsReady does not consider the ad's age; only Show does. A caller that waits on IsReady
        // must therefore cope with a show that answers without displaying anything.
        Assert.True(unit.IsReady());
        host.Step();
        Assert.Null(Showing);
    }

    [Fact]
    public void A_failed_app_open_load_retries_after_its_interval()
    {
        var host = Host(0.2, s => s.For(HouseAdKind.AppOpen).fillRate = 0);
        var unit = new GoogleAdsAppOpen("house.app_open", 5);
        var failures = new List<double>();
        unit.OnLoadFailed += () => failures.Add(Time.realtimeSinceStartupAsDouble);
        unit.Load();
        host.RunFor(6);
        Assert.Equal(2, failures.Count);
        // The gap is the 5 s interval plus the time the second load takes to fail, close to 0.2 s.
        // A third failure would come after 10 s, outside the 6 s run, so the count is exactly 2.
        Assert.InRange(failures[1] - failures[0], 5.15, 5.3);
    }

    [Fact]
    public void A_banner_made_hidden_stays_hidden_after_loading_until_shown()
    {
        var host = Host();
        var unit = new GoogleAdsBanner("house.banner", HouseBannerSize.Standard, HouseBannerPosition.Top, isShowed: false);
        var shown = 0;
        unit.OnShowed += () => shown++;
        unit.Load();
        Assert.True(host.RunUntil(unit.IsReady, 200));
        host.Step();
        // Loading makes the banner ready but does not reveal it; that takes Show.
        Assert.False(unit.View!.isVisible);
        unit.Show();
        Assert.Equal(1, shown);
        Assert.True(unit.View.isVisible);
        // Once removed, the unit ignores both Load and Show, so IsShowed stays false.
        unit.OnRemoved();
        unit.Load();
        unit.Show();
        Assert.False(unit.IsShowed());
    }
}
