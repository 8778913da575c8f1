using Engine;
using PGKit.Ads.Main;
using Vesk.Controller;
using Vesk.SceneManage;
using Vesk.Utils;

namespace Vesk.Tests.Core;

public class BootSequenceTests
{
    /// <summary>An opening-ad unit that turns ready at a given readiness check.</summary>
    private sealed class OpeningAd : IAdUnit
    {
        private readonly int _readyAtCheck;
        public int Checks;
        public int Shows;
        public float ShownAt = -1f;

        public OpeningAd(int readyAtCheck) => _readyAtCheck = readyAtCheck;

        public bool IsReady => ++Checks >= _readyAtCheck;
        public bool IsBanner => false;
        public void Load(Action<bool>? onLoaded) => onLoaded?.Invoke(true);
        public void Show(Action<bool>? onComplete)
        {
            Shows++;
            ShownAt = Time.time;
            onComplete?.Invoke(true);
        }
        public void Hide() { }
    }

    private sealed class Boot
    {
        public readonly HeadlessHost Host = new(reset: false);
        public LoadingScene? Screen;
        public float HomeLoadedAt = -1f;

        public Boot(bool testBuild, IAdUnit? openingAd)
        {
            SceneManager.Register(SceneName.LoadingScene, _ =>
            {
                var ads = new GameObject("ads").AddComponent<PelgrinAdsManager>();
                if (openingAd != null)
                    ads.RegisterUnit(AD_TYPE.OPEN_AD_NATIVE, openingAd);
                Screen = new GameObject("boot").AddComponent<LoadingScene>();
            });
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
        var seconds = boot.Run();
        // 2 s before the bar, 24 s of bar at 30x from the first check, 0.5 s at the end.
        Assert.InRange(seconds, 3.25f, 3.45f);
        Assert.Equal(0, ad.Shows);
        boot.Host.Steps(3);
        Assert.Null(SceneManager.GetSceneByName(SceneName.LoadingScene));
        Assert.Null(SceneManager.GetSceneByName(SceneName.SingletonScene));
        Assert.NotNull(GameData.api);
        Assert.True(PelgrinAdsManager.Instance!.AppOpenOnResume);
        Assert.InRange(boot.HomeLoadedAt, 2f, 2.1f);
    }

    [Fact]
    public void AnAdReadyAtTheThirdCheckIsShownAndSpeedsTheBarUp()
    {
        using var env = new CoreTestEnv();
        var ad = new OpeningAd(3);
        var boot = new Boot(testBuild: false, ad);
        var seconds = boot.Run();
        Assert.Equal(1, ad.Shows);
        // Ready callback, 0.2 s, preload, 0.2 s, checks 0.2 s apart, 0.2 s before the show.
        Assert.InRange(ad.ShownAt, 1.0f, 1.15f);
        Assert.InRange(seconds, 2f + 24f / 10f + 0.5f - 0.05f, 2f + 24f / 10f + 0.5f + 0.1f);
    }

    [Fact]
    public void AnAdReadyOnlyAfterTheHomeSceneIsNotShown()
    {
        using var env = new CoreTestEnv();
        var ad = new OpeningAd(20);
        var boot = new Boot(testBuild: false, ad);
        var seconds = boot.Run();
        Assert.Equal(0, ad.Shows);
        Assert.InRange(seconds, 26.5f - 0.05f, 26.5f + 0.1f);
        Assert.Equal("100%", boot.Screen!.BarLabel);
    }

    [Fact]
    public void WithoutAnyAdUnitTheBarRunsItsFullLength()
    {
        using var env = new CoreTestEnv();
        var boot = new Boot(testBuild: false, openingAd: null);
        Assert.InRange(boot.Run(), 26.45f, 26.6f);
    }

    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.999f, "100%")]
    [InlineData(1.4f, "100%")]
    public void TheLabelRoundsHalvesToEvenAndStopsAtAHundred(float fraction, string label) =>
        Assert.Equal(label, LoadingScene.Percent(fraction));
}
