using Engine;
using Services.Ads;

namespace Services.Tests;

public sealed class HouseAdNetworkTests
{
    private static HeadlessHost Host(Action<HouseAdSettings>? tune = null)
    {
        var host = new HeadlessHost();
        var s = HouseAdSettings.Defaults();
        tune?.Invoke(s);
        HouseAdNetwork.Instance.Settings = s;
        HouseAdNetwork.Instance.Seed(7);
        return host;
    }

    [Fact]
    public void Notices_come_from_a_worker_thread_and_a_hop_lands_on_the_main_thread_the_same_frame()
    {
        var host = Host();
        int noticeThread = -1, mainThread = Environment.CurrentManagedThreadId;
        var hopped = -1;
        HouseInterstitialAd? loaded = null;
        HouseInterstitialAd.Load("house.interstitial", (ad, error) =>
        {
            noticeThread = Environment.CurrentManagedThreadId;
            MainThread.Post(() => { hopped = Time.frameCount; loaded = ad; });
        });
        var start = Time.realtimeSinceStartupAsDouble;
        Assert.True(host.RunUntil(() => loaded is not null, 200));
        Assert.NotEqual(mainThread, noticeThread);
        Assert.Equal(Time.frameCount, hopped);
        // The configured latency (0.3 .. 1.5 s) on the engine's real-time clock.
        var took = Time.realtimeSinceStartupAsDouble - start;
        Assert.InRange(took, 0.3, 1.5 + 2.0 / 60);
    }

    [Theory]
    [InlineData("offline", HouseAdError.NetworkError)]
    [InlineData("no fill", HouseAdError.NoFill)]
    [InlineData("load failure", HouseAdError.InternalError)]
    [InlineData("unknown unit", HouseAdError.InvalidRequest)]
    [InlineData("wrong kind", HouseAdError.InvalidRequest)]
    public void Failed_loads_answer_with_their_error(string why, int code)
    {
        var host = Host(s =>
        {
            s.offline = why == "offline";
            if (why == "no fill") s.For(HouseAdKind.Rewarded).fillRate = 0;
            if (why == "load failure") s.For(HouseAdKind.Rewarded).loadFailureRate = 1;
        });
        HouseAdNetwork.Instance.Settings = HouseAdNetwork.Instance.Settings; // re-applies the offline switch
        var unit = why switch { "unknown unit" => "nobody", "wrong kind" => "house.banner", _ => "house.rewarded" };
        HouseAdError? error = null;
        var answered = false;
        HouseRewardedAd.Load(unit, (ad, e) => { error = e; answered = ad is null; });
        Assert.True(host.RunUntil(() => error is not null, 200));
        Assert.True(answered);
        Assert.Equal(code, error!.code);
        Assert.DoesNotContain(unit, error.message);
        Assert.Equal(why == "offline" ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);
    }

    [Fact]
    public void Rewarded_ad_counts_down_in_real_time_while_the_game_is_paused_and_closes_only_once_the_close_shows()
    {
        var host = Host(s => s.Instant());
        HouseRewardedAd? ad = null;
        HouseRewardedAd.Load("house.rewarded", (a, _) => ad = a);
        Assert.True(host.RunUntil(() => ad is not null, 200));
        var log = new List<string>();
        ad!.Opened += () => log.Add("opened");
        ad.Paid += v => log.Add("paid " + v.valueMicros);
        ad.Closed += () => log.Add("closed");
        Time.timeScale = 0;
        ad.Show(r => log.Add("earned"));
        host.Step();
        Assert.True(ad.isShowing);
        Assert.False(ad.CanShowAd());
        Assert.False(ad.view!.PressClose());
        host.RunFor(4.9f);
        Assert.DoesNotContain("earned", log);
        host.RunFor(0.2f);
        Assert.Contains("earned", log);
        Assert.True(ad.view!.isCloseShown);
        Assert.True(ad.view.PressClose());
        host.Step();
        Assert.Equal(new[] { "opened", "paid 12000", "earned", "closed" }, log);
        Assert.Empty(HouseAdPresenter.Instance.Views);
    }

    [Fact]
    public void Never_close_keeps_the_close_button_away()
    {
        var host = Host(s => { s.Instant(); s.For(HouseAdKind.Interstitial).neverClose = true; });
        HouseInterstitialAd? ad = null;
        HouseInterstitialAd.Load("house.interstitial", (a, _) => ad = a);
        Assert.True(host.RunUntil(() => ad is not null, 200));
        ad!.Show();
        host.RunFor(10);
        Assert.False(ad.view!.isCloseShown);
        Assert.False(ad.view.PressClose());
    }

    [Fact]
    public void A_banner_shown_before_it_loads_appears_on_load_and_hides_on_request()
    {
        var host = Host(s => s.Instant());
        var banner = new HouseBannerView("house.banner", HouseBannerSize.Standard, HouseBannerPosition.Top);
        var loaded = 0;
        banner.Loaded += () => loaded++;
        banner.Show();
        banner.LoadAd();
        Assert.True(host.RunUntil(() => banner.isVisible, 200));
        Assert.Equal(1, loaded);
        var r = banner.ScreenRect();
        Assert.Equal(0, r.y);
        Assert.Equal((Screen.width - r.width) / 2, r.x, 3);
        banner.Hide();
        Assert.False(banner.isVisible);
        banner.Show();
        Assert.True(banner.isVisible);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"kinds\": {\"banner\": {\"fillRate\": \"lots\"}}}")]
    public void A_bad_settings_file_is_logged_and_the_defaults_are_used(string text)
    {
        var path = Path.Combine(Path.GetTempPath(), $"house-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, text);
        var warnings = new List<string>();
        LogCallback hook = (m, _, t) => { if (t == LogType.Warning) warnings.Add(m); };
        Log.MessageReceived += hook;
        try
        {
            var s = HouseAdSettings.Load(path);
            Assert.Single(warnings, w => w.Contains(HouseAdSettings.FileName));
            Assert.Equal(1, s.For(HouseAdKind.Banner).fillRate);
            Assert.Equal(HouseAdKind.Rewarded, s.KindOf("house.rewarded"));
        }
        finally
        {
            Log.MessageReceived -= hook;
            File.Delete(path);
        }
    }

    [Fact]
    public void Settings_are_clamped_and_the_default_units_stay()
    {
        var s = HouseAdSettings.Parse("""{"units": {"mine": "interstitial"}, "kinds": {"interstitial": {"fillRate": 4, "latencyMin": 2, "latencyMax": 1, "showFailureRate": -1}}}""")!;
        var t = s.For(HouseAdKind.Interstitial);
        Assert.Equal((1.0, 1.0, 2.0, 0.0), (t.fillRate, t.latencyMin, t.latencyMax, t.showFailureRate));
        Assert.Equal(HouseAdKind.Interstitial, s.KindOf("mine"));
        Assert.Equal(HouseAdKind.AppOpen, s.KindOf("house.app_open"));
    }
}

internal static class TestSettings
{
    /// <summary>Instant, certain loads for tests that are about showing.</summary>
    public static void Instant(this HouseAdSettings s)
    {
        foreach (var k in Enum.GetValues<HouseAdKind>())
        {
            s.For(k).latencyMin = 0;
            s.For(k).latencyMax = 0;
        }
    }
}

public sealed class ServiceKeysTests
{
    private sealed class EscReader : Behaviour
    {
        public int escapes;
        protected override void Update() { if (Input.GetKeyDown(KeyCode.Escape)) escapes++; }
    }

    private static void Tap(KeyCode key)
    {
        Input.Feed.SetKey(key, true);
        Input.Feed.SetKey(key, false);
    }

    [Fact]
    public void Esc_over_a_full_screen_ad_is_taken_from_the_game_and_closes_the_ad_once_its_close_shows()
    {
        var host = new HeadlessHost();
        var reader = new GameObject("game").AddComponent<EscReader>();
        var closed = 0;
        HouseAdPresenter.Show(new HouseAdViewOptions { closeAfterSeconds = 2, onClosed = () => closed++ });
        host.Step();
        Tap(KeyCode.Escape);
        host.Step();
        Assert.Equal((0, 0), (reader.escapes, closed));
        host.RunFor(2.1f);
        Tap(KeyCode.Escape);
        host.Step();
        Assert.Equal((0, 1), (reader.escapes, closed));
        Assert.Empty(HouseAdPresenter.Instance.Views);
        // With nothing drawn over the game, Esc is the game's again.
        host.Step();
        Tap(KeyCode.Escape);
        host.Step();
        Assert.Equal(1, reader.escapes);
    }
}
