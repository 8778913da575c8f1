/*
 * Drives PelgrinAdsManager through fake units to check queueing, refused shows, banner return, the
 * resume ad, registration and reloads. Kit builds the environment, host, front and gate, registers
 * three units and steps one frame. Tests then make requests, step the host until a fake reports
 * Showing, and call Close in the player's place. Answers are gathered in lists, so their order and
 * number can both be checked. The last two tests build only the parts they need.
 */
using Engine;
using PGKit.Ads.Main;
using PGKit.Ads.Pelgrin;
using PGKit.Ads.TovNative;
using Vesk.Tests.Core;

namespace Vesk.Tests.Ads;

public class AdKitFrontTests
{
    /// <summary>A front with a gate (no panel), a native full screen under 70 and one under 10, and a banner under 90.</summary>
    private sealed class Kit : IDisposable
    {
        public readonly CoreTestEnv Env = new();
        /// <summary>
        /// Field initialisers run in declaration order, so Env exists before the host, which is
        /// made with reset: false to keep what Env set up.
        /// </summary>
        public readonly HeadlessHost Host = new(reset: false) { DefaultDelta = 0.05f };
        public readonly PelgrinAdsManager Front;
        public readonly AdLoadingGate Gate;
        public readonly FakeInterstitial Main = new();
        public readonly FakeInterstitial Other = new();
        public readonly FakeBanner Banner = new();

        public Kit()
        {
            Front = new GameObject("kit").AddComponent<PelgrinAdsManager>();
            Gate = new GameObject("gate").AddComponent<AdLoadingGate>();
            Front.RegisterUnit(AD_TYPE.OPEN_AD_NATIVE, new PelgrinAdsInterstitial(Main, 1f));
            Front.RegisterUnit(AD_TYPE.INTER_FORCE_NATIVE, new PelgrinAdsInterstitial(Other, 1f));
            Front.RegisterUnit(AD_TYPE.BANNER_NATIVE, new PelgrinAdsBanner(Banner, 1f));
            Host.Step();
        }

        public void Dispose()
        {
            // Time scale and audio pause are static and a failed assertion can leave the gate
            // holding them, so they are put back for the next test.
            Time.timeScale = 1f;
            AudioListener.pause = false;
            Env.Dispose();
        }
    }

    [Fact]
    public void ARequestWhileBusyWaitsItsTurnAndADuplicateIsAnsweredFalseOnTheNextFrame()
    {
        using var kit = new Kit();
        var answers = new List<string>();
        kit.Front.ShowAd(AD_TYPE.OPEN_AD_NATIVE, ok => answers.Add("first " + ok));
        kit.Front.ShowAd(AD_TYPE.INTER_FORCE_NATIVE, ok => answers.Add("queued " + ok));
        // The first request is already running and the second waits under INTER_FORCE_NATIVE, so
        // this one repeats a waiting key. It is answered false and not added, which leaves
        // PendingRequestCount at 1.
        kit.Front.ShowAd(AD_TYPE.INTER_FORCE_NATIVE, ok => answers.Add("duplicate " + ok));
        Assert.Empty(answers); // never inside the call
        kit.Host.Step();
        Assert.Equal(new[] { "duplicate False" }, answers);
        Assert.Equal(1, kit.Front.PendingRequestCount);

        Assert.True(kit.Host.RunUntil(() => kit.Main.Showing, 100));
        Assert.Equal(0f, Time.timeScale); // the gate holds the game through the show
        kit.Main.Close();
        Assert.True(kit.Host.RunUntil(() => kit.Other.Showing, 100)); // the queued one runs after the close
        kit.Other.Close();
        kit.Host.Step();
        // The duplicate was asked for last but answered first, since it waits only for the next
        // frame and not for a show.
        Assert.Equal(new[] { "duplicate False", "first True", "queued True" }, answers);
        Assert.False(kit.Front.IsAdBusy);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void AShowRefusedAtTheLastMomentEndsTheRequestAsACloseWould()
    {
        using var kit = new Kit();
        kit.Front.ShowBanner(AD_TYPE.BANNER_NATIVE);
        kit.Banner.Loaded();
        Assert.True(kit.Banner.OnScreen);
        // RefuseShow does not affect IsReady, so the gate still sees a ready unit and the failure
        // comes only from Show itself.
        kit.Main.RefuseShow = true;
        var answers = new List<bool>();
        kit.Front.ShowAd(AD_TYPE.OPEN_AD_NATIVE, answers.Add);
        Assert.False(kit.Banner.OnScreen); // hidden for the full-screen ad
        var queued = new List<bool>();
        kit.Front.ShowAd(AD_TYPE.INTER_FORCE_NATIVE, queued.Add);

        Assert.True(kit.Host.RunUntil(() => answers.Count > 0, 100));
        Assert.Equal(new[] { false }, answers);
        Assert.True(kit.Host.RunUntil(() => kit.Other.Showing, 100)); // the next request ran
        // The refused unit was tried once and answered once, even though more frames have run
        // since.
        Assert.True(kit.Main.Shows == 1 && answers.Count == 1);
        kit.Other.Close();
        kit.Host.Step();
        Assert.Equal(new[] { true }, queued);
        Assert.False(kit.Front.IsAdBusy);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
        Assert.True(kit.Banner.OnScreen); // brought back
    }

    [Fact]
    public void BannersComeBackAfterAnAdOnlyWhileStillWanted()
    {
        using var kit = new Kit();
        kit.Banner.Ready = true;
        kit.Front.ShowBanner(AD_TYPE.BANNER_NATIVE);
        kit.Front.ShowAd(AD_TYPE.OPEN_AD_NATIVE, null);
        Assert.True(kit.Host.RunUntil(() => kit.Main.Showing, 100));
        kit.Main.Close();
        kit.Host.Step();
        Assert.True(kit.Banner.OnScreen);

        // Close cleared Ready, so the unit is made ready by hand for a second show.
        kit.Main.Ready = true;
        kit.Front.ShowAd(AD_TYPE.OPEN_AD_NATIVE, null);
        Assert.True(kit.Host.RunUntil(() => kit.Main.Showing, 100));
        // The wish for a banner is withdrawn while the ad is up. The close must follow the current
        // wish and not what was on screen when the ad began.
        kit.Front.HideAllBanner(); // a panel opened meanwhile
        kit.Main.Close();
        kit.Host.Step();
        Assert.False(kit.Banner.OnScreen);

        // Wrong family: a warning, and the switch stays off.
        kit.Front.ShowBanner(AD_TYPE.BANNER_COLLAPSE);
        Assert.False(kit.Front.IsBannerEnabled);
        Assert.True(kit.Env.Logged(LogType.Warning, "không hỗ trợ BANNER_COLLAPSE"));
    }

    [Fact]
    public void ABannerAskedForBeforeItLoadedAppearsWhenItArrives()
    {
        using var kit = new Kit();
        kit.Front.ShowBanner(AD_TYPE.BANNER_NATIVE);
        // Asking for a banner that is not ready also starts its load, exactly once.
        Assert.Equal(1, kit.Banner.Loads);
        Assert.False(kit.Banner.OnScreen);
        kit.Banner.Loaded();
        Assert.True(kit.Banner.OnScreen);
    }

    [Fact]
    public void TheAppOpenAdOnResumeKeepsAwayFromBootTheGateAndOtherAds()
    {
        using var kit = new Kit();
        // Plays a trip to the background and back, then gives the front 0.3 s, about six frames,
        // to begin a show.
        void Resume()
        {
            Application.NotifyPause(true);
            Application.NotifyPause(false);
            kit.Host.RunFor(0.3f);
        }

        // InitializeDone alone is not enough for a resume ad: the first Resume shows nothing until
        // OnLoadingSceneLoaded has been called too.
        kit.Front.InitializeDone();
        Resume();
        Assert.Equal(0, kit.Main.Shows); // the boot scene has not finished
        kit.Front.OnLoadingSceneLoaded();
        Resume();
        Assert.True(kit.Host.RunUntil(() => kit.Main.Showing, 100));
        Resume(); // while it holds the kit
        kit.Main.Close();
        kit.Main.Ready = true;
        // Counted from the close, the next Resume comes at 1 s and is ignored. Its own 0.3 s and
        // the 2 s after it bring the clock to 3.3 s with the count still 1, so the ignored resume
        // was not saved for later. The last Resume, at about 4.3 s, is past the limit and shows
        // the ad.
        kit.Host.RunFor(1f);
        Resume(); // within 3 s of its end
        kit.Host.RunFor(2f);
        Assert.Equal(1, kit.Main.Shows);
        kit.Host.RunFor(1f);
        Resume();
        Assert.True(kit.Host.RunUntil(() => kit.Main.Shows == 2, 100));
    }

    [Fact]
    public void ARowWithoutAnIdGetsNoUnitAndAUnitThatCannotBuildItsOptionsMayLoadAgain()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        var front = new GameObject("kit").AddComponent<PelgrinAdsManager>();
        front.adsData = new AdsScriptableObj();
        front.adsData.AdUnitConfigs.Add(new AdUnitConfig { ad_type = AD_TYPE.OPEN_AD_NATIVE });
        front.adsData.AdUnitConfigs.Add(new AdUnitConfig { ad_type = AD_TYPE.BANNER_NATIVE, ad_id_android = "house.native.banner" });
        front.RegisterAdUnits();
        Assert.False(front.TryGetUnit(AD_TYPE.OPEN_AD_NATIVE, out _));
        Assert.True(env.Logged(LogType.Error, "OPEN_AD_NATIVE has no id"));
        Assert.True(front.TryGetUnit(AD_TYPE.BANNER_NATIVE, out var banner) && banner is PelgrinAdsBanner);
        var answers = new List<bool>();
        front.ShowAd(AD_TYPE.OPEN_AD_NATIVE, answers.Add);
        // With no unit under the key the false arrives inside ShowAd, before any frame, unlike the
        // duplicate request, which is answered a frame later.
        Assert.Equal(new[] { false }, answers);

        var unit = new TovNativeAdsInterstitial("", true, "inter3", "", true);
        // The exception must leave IsLoading false, or a later Load could be taken for one already
        // under way.
        Assert.Throws<ArgumentException>(unit.Load);
        Assert.False(unit.IsLoading);
        host.Step();
    }

    [Fact]
    public void AWrapperSkipsOneReloadAfterACancelAndALoadThroughItClearsTheCancel()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        var unit = new FakeInterstitial();
        var wrapper = new PelgrinAdsInterstitial(unit, 1f);
        // The cancel is used up by one failure: the first Failed brings no reload and clears the
        // flag, and the second reloads within 1.5 s.
        wrapper.CancelReloadOnFail();
        unit.Failed();
        host.RunFor(1.5f);
        Assert.Equal(0, unit.Loads);
        Assert.False(wrapper.CancelNextReload);
        unit.Failed();
        host.RunFor(1.5f);
        Assert.Equal(1, unit.Loads);

        wrapper.CancelReloadOnFail();
        wrapper.Load();
        unit.Failed();
        host.RunFor(1.5f);
        // Loads stood at 1; the wrapper's Load makes it 2 and the reload after the failure 3. Had
        // the cancel survived the Load, the count would stop at 2.
        Assert.Equal(3, unit.Loads); // the wrapper's load, then the reload
    }
}
