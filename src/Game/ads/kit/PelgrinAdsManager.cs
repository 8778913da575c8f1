using Vesk.Utils;
using Engine;
using PGKit.Ads;

namespace PGKit.Ads.Main
{
    /// <summary>
    /// The ad kit's front: one unit per key, the start-up that reports ready on a later frame,
    /// preloading, readiness, show requests and the banner switch. The desktop build registers no
    /// network units, so no advertisement is ever shown there.
    /// </summary>
    public sealed partial class PelgrinAdsManager : Behaviour
    {
        public static PelgrinAdsManager? Instance;

        private readonly Dictionary<AD_TYPE, object> _adUnits = new();
        private Action? onInitialized;
        public bool _creativeMode;
        private bool _enableBanner;
        private bool _initialized;
        private bool _startCheckShowAppOpenAds;

        public bool IsInitialized => _initialized;
        public bool IsBannerEnabled => _enableBanner;
        public bool AppOpenOnResume => _startCheckShowAppOpenAds;

        protected override void Awake()
        {
            WholeRunSingleton.Claim(ref Instance, this);
        }

        protected override void OnDestroy()
        {
            if (Instance == this)
                Instance = null;
        }

        public static bool IsBannerFamily(AD_TYPE key) => (int)key >= 80 && (int)key < 100;

        public static bool IsBannerCollapseFamily(AD_TYPE key) => (int)key >= 120 && (int)key < 140;

        /// <summary>Adds (or replaces) the unit of a key.</summary>
        public void RegisterUnit(AD_TYPE key, object unit) => _adUnits[key] = unit;

        /// <summary>Starts the kit; <paramref name="callback"/> runs on the main thread at a later frame.</summary>
        public void Initialize(Action? callback)
        {
            onInitialized = callback;
            InitializeDone();
        }

        private void InitializeDone()
        {
            _initialized = true;
            foreach (var unit in _adUnits.Values)
                if (unit is IAdsInterstitial inter)
                    inter.Load();
            var done = onInitialized;
            MainThread.Post(() => done?.Invoke());
        }

        public void PreloadAdsWaitShow(AD_TYPE type, Action<bool>? onComplete)
        {
            if (!_adUnits.TryGetValue(type, out var unit) || unit is not IAdsInterstitial inter)
            {
                onComplete?.Invoke(false);
                return;
            }
            inter.Load();
            onComplete?.Invoke(inter.IsReady());
        }

        public bool AdsIsReady(AD_TYPE type) => _adUnits.TryGetValue(type, out var unit) && unit is IAdsInterstitial inter && inter.IsReady();

        public void ShowAdUntilLoaded(AD_TYPE type, bool hideBanner, Action<bool>? onComplete)
        {
            Log.Info("ShowAdUntilLoaded called: " + type);
            if (_creativeMode)
            {
                onComplete?.Invoke(true);
                return;
            }
            if (!_adUnits.TryGetValue(type, out var found) || found is not IAdsInterstitial unit)
            {
                Log.Warning("[PelgrinAdsManager] no ad unit for key: " + type);
                onComplete?.Invoke(false);
                return;
            }
            if (!unit.IsReady())
            {
                unit.Load();
                return;
            }
            if (hideBanner)
                HideBanners();
            Log.Info("[GameAds] Ad showing: " + type);
            unit.Show(onComplete);
        }

        public void ShowAd(AD_TYPE type, Action<bool>? onComplete)
        {
            if (_creativeMode)
            {
                onComplete?.Invoke(true);
                return;
            }
            if (!_adUnits.TryGetValue(type, out var found) || found is not IAdsInterstitial unit)
            {
                Log.Warning("[GameAds] no ad unit to show for key: " + type);
                onComplete?.Invoke(false);
                return;
            }
            HideBanners();
            if (!unit.IsReady())
            {
                onComplete?.Invoke(false);
                return;
            }
            Log.Info("[GameAds] Ad showing: " + type);
            unit.Show(onComplete);
        }

        public void ShowBanner(AD_TYPE bannerType)
        {
            if (!IsBannerFamily(bannerType))
            {
                Log.Warning("[GameAds] not a banner key: " + bannerType);
                return;
            }
            _enableBanner = true;
            if (_adUnits.TryGetValue(bannerType, out var found) && found is IAdsBanner unit)
            {
                if (unit.IsReady())
                    unit.Show();
                else
                    unit.Load();
            }
        }

        public void HideAllBanner()
        {
            _enableBanner = false;
            HideBanners();
        }

        private void HideBanners()
        {
            foreach (var pair in _adUnits)
                if ((IsBannerFamily(pair.Key) || IsBannerCollapseFamily(pair.Key)) && pair.Value is IAdsBanner banner)
                    banner.Hide();
        }

        /// <summary>Boot is over: the app-open ad may follow a return to the foreground.</summary>
        public void OnLoadingSceneLoaded() => _startCheckShowAppOpenAds = true;
    }
}
