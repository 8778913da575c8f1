/*
 * Runs the boot in simulated time, from the loading screen to the home scene, and checks how long
 * the bar takes, whether an opening ad shows and when the boot counts as finished. Boot registers
 * builders for the scenes and loads the first one; Run then steps the host until GameData reports
 * loadingSceneDone. The full boot is 2 s before the bar, 24 s of bar and 0.5 s at the end, 26.5 s
 * in all. A shown ad runs the bar at 10x, and a ready ad in a test build at 30x. The first-launch
 * test uses the real content modules instead of Boot.
 */
using Engine;
using PGKit.Ads;
using PGKit.Ads.Main;
using PGKit.Ads.Pelgrin;
using Vesk.Controller;
using Vesk.SceneManage;
using Vesk.Tests.Ads;
using Vesk.Utils;

namespace Vesk.Tests.Core;

public class BootSequenceTests
{
    /// <summary>An opening-ad unit that turns ready at a given readiness check.</summary>
    private sealed class OpeningAd : IAdsInterstitial
    {
        /// <summary>
        /// The events start with empty handlers, so they can be raised with nobody subscribed.
        /// </summary>
        public event Action OnLoadFailed = static () => { };
        public event Action OnLoadSucceed = static () => { };
        public event Action OnClosed = static () => { };
        private readonly int _readyAtCheck;
        public int Checks;
        public int Shows;
        public float ShownAt = -1f;

        public OpeningAd(int readyAtCheck) => _readyAtCheck = readyAtCheck;

        /// <summary>
        /// Asking is what moves this fake forward: with a value of 3 the first two calls say no,
        /// and the third and later ones say yes. Timing therefore depends on how often the boot
        /// checks, not on a clock.
        /// </summary>
        public bool IsReady() => ++Checks >= _readyAtCheck;
        public void Load() => OnLoadSucceed();
        /// <summary>
        /// Success and closing are reported within the call, so the ad itself takes no simulated
        /// time.
        /// </summary>
        public void Show(Action<bool>? callback)
        {
            Shows++;
            ShownAt = Time.time;
            callback?.Invoke(true);
            OnClosed();
        }
        public void SetRefreshTime(long seconds) { }
        public void SetQuitButtonScale(float scale) { }
        public void SetQuitButtonCoverScale(float scale) { }
        internal void Unused() => OnLoadFailed();
    }

    /// <summary>
    /// A null openingAd leaves the ad kit in place without an opening unit, while withAdKit false
    /// leaves out the kit altogether. All registrations must come before the LoadScene call at the
    /// end of the constructor, which needs them.
    /// </summary>
    private sealed class Boot
    {
        public readonly HeadlessHost Host = new(reset: false);
        public LoadingScene? Screen;
        public float HomeLoadedAt = -1f;

        public Boot(bool testBuild, IAdsInterstitial? openingAd, bool withAdKit = true)
        {
            SceneManager.Register(SceneName.LoadingScene, _ =>
            {
                if (withAdKit)
                {
                    var ads = new GameObject("ads").AddComponent<PelgrinAdsManager>();
                    AdKitFakes.StartAtOnce(ads);
                    if (openingAd != null)
                        ads.RegisterUnit(AD_TYPE.OPEN_AD_NATIVE, new PelgrinAdsInterstitial(openingAd, 1f));
                }
                // Made after the ad kit, so the kit is already there when the loading screen
                // starts.
                Screen = new GameObject("boot").AddComponent<LoadingScene>();
            });
            // The test build switch reaches the boot through GameData's creative_mode.
            SceneManager.Register(SceneName.SingletonScene, _ =>
                new GameObject("data").AddComponent<GameData>().creative_mode = testBuild);
            SceneManager.Register(SceneName.HomeScene, _ => new GameObject("home"));
            SceneManager.sceneLoaded += (scene, _) =>
            {
                if (scene.name == SceneName.HomeScene)
                    HomeLoadedAt = Time.time;
            };
            SceneManager.LoadScene(SceneName.LoadingScene);
        }

        /// <summary>Runs until the boot is marked finished; returns the simulated seconds.</summary>
        public float Run()
        {
            // GameData.api is null until the singleton scene has loaded, hence the null check. The
            // assertion fails if the boot has not finished within the limit.
            Assert.True(Host.RunUntil(() => GameData.api != null && GameData.api.loadingSceneDone, 20000));
            return Time.time;
        }
    }

    [Fact]
    public void TestBuildRunsThirtyTimesFasterWithoutAnOpeningAd()
    {
        using var env = new CoreTestEnv();
        var ad = new OpeningAd(1);
        var boot = new Boot(testBuild: true, ad);
        // At 30x the 24 s of bar take 0.8 s, so about 2 + 0.8 + 0.5 = 3.3 s are expected. The
        // range allows for whole frames.
        var seconds = boot.Run();
        // 2 s before the bar, 24 s of bar at 30x from the first check, 0.5 s at the end.
        Assert.InRange(seconds, 3.25f, 3.45f);
        // The ad was ready at the first check, so a test build takes the speed-up without showing
        // it.
        Assert.Equal(0, ad.Shows);
        // The boot's own scenes are gone a few frames later, but GameData must outlive the scene
        // that made it.
        boot.Host.Steps(3);
        Assert.Null(SceneManager.GetSceneByName(SceneName.LoadingScene));
        Assert.Null(SceneManager.GetSceneByName(SceneName.SingletonScene));
        Assert.NotNull(GameData.api);
        Assert.True(PelgrinAdsManager.Instance!.AppOpenOnResume);
        Assert.InRange(boot.HomeLoadedAt, 2f, 2.1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABootSceneTakenAwayByAnotherSceneStillMarksTheBootFinished(bool inTheFinalWait)
    {
        using var env = new CoreTestEnv();
        var boot = new Boot(testBuild: true, new OpeningAd(1));
        SceneManager.Register(SceneName.CreativeMode, _ => new GameObject("world"));
        // The home scene is in (and may start a world at once); the bar is still filling, or full.
        Assert.True(boot.Host.RunUntil(() => boot.HomeLoadedAt >= 0f && (!inTheFinalWait || boot.Screen!.BarValue >= 1f), 20000));
        // Confirms that the scene is taken away before the boot has marked itself finished, in the
        // middle of the bar or in the last half second after it is full.
        Assert.False(GameData.api!.loadingSceneDone);
        // Single mode unloads the other scenes, so the loading screen goes without reaching its
        // own end. The finished flag and AppOpenOnResume must be set all the same.
        SceneManager.LoadScene(SceneName.CreativeMode, LoadSceneMode.Single);
        boot.Host.Steps(3);
        Assert.Null(SceneManager.GetSceneByName(SceneName.LoadingScene));
        Assert.True(GameData.api!.loadingSceneDone);
        Assert.True(PelgrinAdsManager.Instance!.AppOpenOnResume);
    }

    [Fact]
    public void AnAdReadyAtTheThirdCheckIsShownAndSpeedsTheBarUp()
    {
        using var env = new CoreTestEnv();
        var ad = new OpeningAd(3);
        var boot = new Boot(testBuild: false, ad);
        // The three checks fall at about 0.4, 0.6 and 0.8 s. Another 0.2 s and the 1 s show delay
        // put the ad at about 2.0 s, and the bar at 10x then brings the whole boot to 2 + 2.4 +
        // 0.5 = 4.9 s.
        var seconds = boot.Run();
        Assert.Equal(1, ad.Shows);
        // Ready callback, 0.2 s, preload, 0.2 s, checks 0.2 s apart, 0.2 s, then the kit's 1 s show delay.
        Assert.InRange(ad.ShownAt, 2.0f, 2.15f);
        Assert.InRange(seconds, 2f + 24f / 10f + 0.5f - 0.05f, 2f + 24f / 10f + 0.5f + 0.1f);
    }

    [Fact]
    public void AnAdReadyOnlyAfterTheHomeSceneIsNotShown()
    {
        using var env = new CoreTestEnv();
        // With checks 0.2 s apart the twentieth would come at about 4.2 s, well after the home
        // scene at about 2 s. The bar then keeps its normal speed for the full 26.5 s.
        var ad = new OpeningAd(20);
        var boot = new Boot(testBuild: false, ad);
        var seconds = boot.Run();
        Assert.Equal(0, ad.Shows);
        Assert.InRange(seconds, 26.5f - 0.05f, 26.5f + 0.1f);
        Assert.Equal("100%", boot.Screen!.BarLabel);
    }

    [Fact]
    public void AReadyReportAfterTheHomeSceneStillSpeedsTheTestBuildUp()
    {
        using var env = new CoreTestEnv();
        // Without the kit nothing can report an ad as ready, so the OnAdReady call below is the
        // only source of the speed-up.
        var boot = new Boot(testBuild: true, openingAd: null, withAdKit: false);
        Assert.True(boot.Host.RunUntil(() => boot.HomeLoadedAt >= 0f));
        boot.Host.RunFor(1f);
        // One second of a 24 s bar is about 0.042, which shows that the bar is still at normal
        // speed.
        Assert.InRange(boot.Screen!.BarValue, 0.03f, 0.06f);
        var reportedAt = Time.time;
        boot.Screen.OnAdReady();
        var seconds = boot.Run();
        // 0.4 s to the first check, then the rest of the 24 s bar at 30x, then 0.5 s.
        var barLeft = 24f - (reportedAt + 0.4f - 2f);
        // If the report comes at 3 s, 1.4 s of bar have run by the next check and 22.6 s are left.
        // At 30x that is 0.75 s, so the boot ends at about 3 + 0.4 + 0.75 + 0.5 = 4.65 s.
        Assert.InRange(seconds, reportedAt + 0.4f + barLeft / 30f + 0.5f - 0.05f, reportedAt + 0.4f + barLeft / 30f + 0.5f + 0.1f);
        Assert.Equal(30f, boot.Screen.multi_speed);
    }

    [Fact]
    public void WithoutAnyAdUnitTheBarRunsItsFullLength()
    {
        using var env = new CoreTestEnv();
        var boot = new Boot(testBuild: false, openingAd: null);
        Assert.InRange(boot.Run(), 26.45f, 26.6f);
    }

    [Fact]
    public void TheFirstLaunchShowsOneBarThatNeverGoesBack()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        // The real content, with an empty stand-in for the world itself.
        foreach (var module in Vesk.Content.ContentModules.Assembly.GetTypes()
                     .Where(t => typeof(Vesk.Content.IContentModule).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
                     .Select(t => (Vesk.Content.IContentModule)Activator.CreateInstance(t)!)
                     .OrderBy(m => m.Order))
            module.Register();
        SceneManager.Register(SceneName.CreativeMode, _ => new GameObject("world"));
        SceneManager.LoadScene(SceneName.LoadingScene);
        var shown = 0f;
        var handedOver = false;
        var frames = 0;
        // Runs until the boot is finished and no scene load is under way. The limit of 3000 frames
        // at 1/30 s is 100 simulated seconds, after which the assertions below decide.
        while (frames++ < 3000 && !(GameData.api != null && GameData.api.loadingSceneDone && !SceneController.IsLoadRunning))
        {
            host.Step(1f / 30f);
            var boot = EngineObject.FindObjectOfType<LoadingScene>();
            var loader = SceneController.api;
            // Either screen may be missing or hidden in a given frame. Only bars that are really
            // showing count, and a frame with none is skipped.
            var bars = new[] { boot?.sliderLoading, loader?.sliderProcess }.Where(b => b != null && b.gameObject.activeInHierarchy).ToArray();
            Assert.True(bars.Length <= 1, $"{bars.Length} loading bars show at {Time.time:F2} s");
            if (bars.Length == 0)
                continue;
            // Stays true once the world loader's own bar has been the one on show.
            handedOver |= bars[0] == loader?.sliderProcess;
            // The last value is carried across the change of screens, so the second bar may not
            // start below where the first one left off. The small margin absorbs float rounding.
            Assert.True(bars[0]!.value >= shown - 1e-4f, $"the bar went back from {shown:P0} to {bars[0]!.value:P0} at {Time.time:F2} s");
            shown = bars[0]!.value;
        }
        Assert.True(handedOver, "the world's loading screen never showed\n" + string.Join("\n", env.Lines.Where(l => l.type != LogType.Log).Select(l => l.message)));
        Assert.True(GameData.api!.loadingSceneDone);
        Assert.NotNull(SceneManager.GetSceneByName(SceneName.CreativeMode));
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so 12.5 and 37.5 are true halves and go to the even
    /// neighbours 12 and 38. A fraction of 1.4 is capped at 100%.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.999f, "100%")]
    [InlineData(1.4f, "100%")]
    public void TheLabelRoundsHalvesToEvenAndStopsAtAHundred(float fraction, string label) =>
        Assert.Equal(label, LoadingScene.Percent(fraction));
}
