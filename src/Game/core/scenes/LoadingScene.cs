using System.Collections;
using System.Globalization;
using Engine;
using PGKit.Ads.Main;
using Vesk.Controller;
using Vesk.Utils;

namespace Vesk.SceneManage
{
    /// <summary>
    /// The boot: loads the whole-run objects, fills a 24 s loading bar that ends in the home scene,
    /// starts the ad kit and shows the opening ad when it is ready in time.
    /// </summary>
    public sealed partial class LoadingScene : CoreMonoBehavier
    {
        public const float BarSeconds = 24f;
        public const float FirstWait = 2f;
        public const float SingletonKeepSeconds = 0.5f;
        public const float AdPollSeconds = 0.2f;
        public const float SpeedAfterOpeningAd = 10f;
        public const float SpeedTestBuild = 30f;
        public const float FinalWait = 0.5f;

        public float multi_speed = 1f;

        /// <summary>The bar's value (0 to 1) and label as last shown.</summary>
        public float BarValue { get; private set; }
        public string BarLabel { get; private set; } = "0%";

        /// <summary>True once the opening ad has been asked for.</summary>
        public bool OpeningAdShown { get; private set; }

        private Routine? _openingAd;
        private AsyncOperation? _homeLoad;
        private bool _barDone;

        /// <summary>The boot component while its screen is on show; empty once another screen took its place or the boot ended.</summary>
        public static LoadingScene? Showing { get; private set; }

        protected override void Awake() => PickBackground();

        protected override void OnDestroy()
        {
            if (Showing == this)
                Showing = null;
            // A scene loaded on its own (the first launch's world) can take the boot scene away
            // before its last steps: the boot is over all the same, or the world waits for it forever
            // (no banner, no opening ad) for the whole run.
            if (_started && !_finished && !Data.DataHealth.IsDamaged)
                FinishBoot();
        }

        private bool _started, _finished;

        /// <summary>The boot's end: the ad kit told, unused assets released, the boot marked finished in the global data.</summary>
        private void FinishBoot()
        {
            if (_finished)
                return;
            _finished = true;
            PelgrinAdsManager.Instance?.OnLoadingSceneLoaded();
            Resources.UnloadUnusedAssets();
            var data = GameData.api;
            if (data != null)
                data.loadingSceneDone = true;
        }

        protected override void Start()
        {
            _started = true;
            Showing = this;
            multi_speed = 1f;
            Data.DataFallbackNotice.ShowPending();
            StartRoutine(PersistentSceneRoutine());
            StartRoutine(LoadingRoutine());
            var ads = PelgrinAdsManager.Instance;
            if (ads != null)
                ads.Initialize(OnAdReady);
            else
                LogWarning("no ad kit front in the boot scene");
        }

        public void ResetSlide() => SetBar(0f, "0%");

        /// <summary>
        /// The ad kit's ready report. It may come at any frame of the boot, after the home scene has
        /// loaded too: the test-build speed-up still applies then; only a late opening ad is refused.
        /// </summary>
        public void OnAdReady()
        {
            if (this == null)
                return;
            LogDebug("init ad done ");
            if (_barDone || _openingAd != null)
                return;
            _openingAd = StartRoutine(OpeningAdRoutine());
        }

        private bool HomeLoaded => _homeLoad != null && _homeLoad.isDone;

        private static IEnumerator PersistentSceneRoutine()
        {
            // Its objects are built from the default data; on damaged data nothing of a run starts.
            if (Data.DataHealth.IsDamaged)
                yield break;
            SceneManager.LoadSceneAsync(SceneName.SingletonScene, LoadSceneMode.Additive);
            yield return WaitSeconds.For(SingletonKeepSeconds);
            SceneManager.UnloadSceneAsync(SceneName.SingletonScene);
        }

        private IEnumerator LoadingRoutine()
        {
            multi_speed = 1f;
            ResetSlide();
            // On damaged data the boot stops here, under the notice that names it: no world, no save.
            if (Data.DataHealth.Refuse("Starting the game"))
                yield break;
            yield return WaitSeconds.For(FirstWait);
            _homeLoad = SceneManager.LoadSceneAsync(SceneName.HomeScene, LoadSceneMode.Additive);
            var timer = 0f;
            while (timer < BarSeconds)
            {
                yield return WaitFrame.EndOfFrame;
                timer += Time.deltaTime * multi_speed;
                var fraction = timer / BarSeconds;
                SetBar(MathF.Min(fraction, 1f), Percent(fraction));
            }
            while (!_homeLoad.isDone)
                yield return WaitFrame.EndOfFrame;
            _barDone = true;
            if (_openingAd != null)
                StopRoutine(_openingAd);
            _openingAd = null;
            yield return WaitSeconds.For(FinalWait);
            SceneManager.UnloadSceneAsync(SceneName.LoadingScene);
            FinishBoot();
        }

        private IEnumerator OpeningAdRoutine()
        {
            yield return WaitSeconds.For(AdPollSeconds);
            PelgrinAdsManager.Instance?.PreloadAdsWaitShow(AD_TYPE.OPEN_AD_NATIVE, null);
            yield return WaitSeconds.For(AdPollSeconds);
            while (true)
            {
                var data = GameData.api;
                if (data != null && data.creative_mode)
                {
                    multi_speed = SpeedTestBuild;
                    yield break;
                }
                // An opening ad that is ready only after the home scene has loaded is not shown.
                if (HomeLoaded)
                    yield break;
                var ads = PelgrinAdsManager.Instance;
                if (ads != null && ads.AdsIsReady(AD_TYPE.OPEN_AD_NATIVE))
                {
                    yield return WaitSeconds.For(AdPollSeconds);
                    if (HomeLoaded)
                        yield break;
                    OpeningAdShown = true;
                    PelgrinAdsManager.Instance?.ShowAdUntilLoaded(AD_TYPE.OPEN_AD_NATIVE, false, null);
                    multi_speed = SpeedAfterOpeningAd;
                    yield return WaitSeconds.For(AdPollSeconds);
                    yield break;
                }
                yield return WaitSeconds.For(AdPollSeconds);
            }
        }

        /// <summary>The rounded percentage of a fraction, never above 100; halves go to the even neighbour.</summary>
        public static string Percent(float fraction) =>
            MathF.Round(MathF.Min(fraction, 1f) * 100f, MidpointRounding.ToEven).ToString("F0", CultureInfo.InvariantCulture) + "%";

        private void SetBar(float value, string label)
        {
            BarValue = value;
            BarLabel = label;
            ShowBar();
        }

        // The boot screen's widgets (bar, label, picture) follow these two.
        partial void PickBackground();
        partial void ShowBar();
    }
}
