using Engine;
using Engine.UI;
using Vesk.Utils;

namespace PGKit.Ads.Main
{
    /// <summary>
    /// The ad kit's single front: one unit per table row, start-up behind consent and the mediation
    /// start, and every full-screen show through the loading gate, one at a time, later requests queued.
    /// </summary>
    public sealed partial class PelgrinAdsManager : Behaviour
    {
        private const float ad_scale_btn = 0.38f;
        private const long ad_refesh_time = -1;
        private const bool reload_on_click = true;
        private const bool close_ad_on_click = false;

        private readonly Dictionary<AD_TYPE, object> _adUnits = new();
        public AdsScriptableObj? adsData;
        private AdsManager? manager;
        private Action? onInitialized;
        public Action<bool>? OnClosedOpenAd;
        public static PelgrinAdsManager? Instance;
        public bool _useAllNative = true;
        public bool _creativeMode;
        public List<string> testDeviceIds = new();
        public RectTransform? _rectBannerNative;
        public RectTransform? _rectBannerCollapseNative;
        public BANNER_TYPE _bannerType = BANNER_TYPE.ADAPTIVE;
        public AD_TYPE _adTypeAppOpen = AD_TYPE.OPEN_AD_NATIVE;
        public float ad_scale_btn_cover = 1.8f;
        private bool _enableBanner;
        private bool _initialized;
        private bool _startCheckShowAppOpenAds;
        private bool _isAdBusy;
        private readonly Queue<(AD_TYPE key, Action repeat)> _pendingAdRequests = new();
        private bool pendingShowAdOpen;
        private Routine? showAdOpenRoutine;
        private bool _isWaitingToShowAppOpen;
        // The request holding the kit (0: none); a close or failure ends only the request it belongs to.
        private int _activeRequest;
        private int _lastRequest;

        /// <summary>Makes the consent, config and mediation providers; tests hand in their own.</summary>
        internal Func<AdKitProviders>? providerFactory;

        public bool IsInitialized => _initialized;
        public bool IsBannerEnabled => _enableBanner;
        public bool AppOpenOnResume => _startCheckShowAppOpenAds;
        public bool PendingShowAdOpen => pendingShowAdOpen;
        public int PendingRequestCount => _pendingAdRequests.Count;
        internal AdsManager? Manager => manager;

        public bool IsAdsRemoved => manager != null && manager.AdsRemoved;

        protected override void Awake()
        {
            WholeRunSingleton.Claim(ref Instance, this);
        }

        protected override void OnDestroy()
        {
            if (Instance == this)
                Instance = null;
            SubscribePaid(false);
            manager?.Dispose();
        }

        public static bool IsBannerFamily(AD_TYPE key) => AdTypeRules.IsBannerFamily(key);

        public static bool IsBannerCollapseFamily(AD_TYPE key) => AdTypeRules.IsBannerCollapseFamily(key);

        /// <summary>Starts the kit: config, consent, then the mediation start; the callback follows on the next frame.</summary>
        public void Initialize(Action? callback)
        {
            onInitialized = callback;
            var providers = providerFactory?.Invoke() ?? DefaultProviders();
            manager = new AdsManager(providers.Consent, false)
            {
                configs = new[] { providers.Config },
                mediations = new[] { providers.Mediation },
            };
            RegisterAdUnits();
            SubscribePaid(true);
            providers.SubscribeCompleted(InitializeDone);
            manager.onRequestShowATT = RequestShowATT;
            manager.Initialize();
        }

        internal void InitializeDone()
        {
            _initialized = true;
            LoadAllAds();
            var done = onInitialized;
            MainThread.Post(() => done?.Invoke());
        }

        private void LoadAllAds()
        {
            if (!_initialized)
            {
                Log.Warning("PelgrinAdsManager do not initialize");
                return;
            }
            if (adsData == null)
                return;
            foreach (var row in adsData.GetAdUnitConfigs)
                if (row.preload_ad && _adUnits.TryGetValue(row.ad_type, out var unit))
                    PreloadUnit(unit, null);
        }

        public void SetAdsRemoved()
        {
            if (manager != null)
                manager.AdsRemoved = true;
        }

        public void AddRemovableAd(AD_TYPE type)
        {
            if (manager != null && _adUnits.TryGetValue(type, out var unit) && unit is IAdsRemovable removable)
                manager.AddRemovable(removable);
        }

        public void AddRemovableAd(AD_TYPE[] types)
        {
            foreach (var type in types)
                AddRemovableAd(type);
        }

        /// <summary>Any connection at all: the house network still wants one to serve.</summary>
        private static bool CanPossiblyShowAds() =>
            Application.internetReachability != NetworkReachability.NotReachable;
    }

    /// <summary>What the front starts with: config, consent, mediation and how to hear the mediation's completion.</summary>
    internal sealed record AdKitProviders(IConfigProvider Config, IConsentProvider Consent, IMediationProvider Mediation,
        Action<Action> SubscribeCompleted);
}
