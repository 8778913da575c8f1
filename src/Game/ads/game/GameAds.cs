using Engine;
using Engine.Tweening;
using Services.Ads;
using TovKit.Monetize.Ads;
using Vesk.Utils;

namespace Vesk.Controller
{
    public enum BannerAnchor
    {
        None = 0,
        TopLeft = 1,
        TopRight = 2,
        BottomLeft = 3,
        BottomRight = 4,
        TopCenter = 5,
        BottomCenter = 6,
        CenterLeft = 7,
        CenterRight = 8,
    }

    /// <summary>
    /// The game's own glue straight onto the ad network and the native overlay, beside the ad kit:
    /// consent (when switched on), one network start, the opening app-open load, the foreground
    /// check, and the interstitial, rewarded and banner roads. Unit ids are settings (names of the
    /// house network's file), never logged.
    /// </summary>
    public sealed partial class GameAds : Behaviour
    {
        public static GameAds? ads;
        public static GameAds? Get => ads;

        private bool _initialize;
        private bool _initializing;
        public bool _checkUMP;
        public bool _adEnable = true;
        public bool _alwayLoadReward;
        public bool has_noads;
        public event Action<Ads_type>? OnAdsShowed;
        public int max_load_error = 3;
        public GameObject? panelShowAd;

        public string appOpenFirstId = "house.app_open.first";
        public string appOpenId = "house.app_open";
        public string bannerId = "house.banner";
        public string interstitialForceId = "house.interstitial";
        public string interstitialForceNativeId = "house.native.full";
        public string interstitialBackId = "house.interstitial.back";
        public string rewardItemId = "house.rewarded";
        public string interstitialOpenId = "house.interstitial.open";
        public string bannerNativeId = "house.native.banner";
        public string bannerNative2Id = "house.native.banner2";
        public string nativeOverlayId = "house.native.full";

        // Written and never consulted, as the designers' data carries them.
        public float time_refresh = 1f;
        public float time_count_refesh;
        public float time_inter_force_ad = 60f;
        public float time_count_inter_force_ad;
        public bool inter_force_ads_waiting_show;
        public bool inter_force_native_ads_waiting_show;
        public bool inter_back_ads_waiting_show;

        private Tween _showDelay;
        private bool _showDelayRunning;

        public bool Initialize => _initialize;
        public bool HasNoAds => has_noads;

        protected override void Awake()
        {
            if (ads != null && ads != this)
            {
                Destroy(gameObject);
                return;
            }
            ads = this;
            DontDestroyOnLoad(gameObject);
        }

        protected override void OnDestroy()
        {
            if (ads == this)
                ads = null;
        }

        protected override void Start()
        {
            HouseAdNetwork.Instance.raiseAdEventsOnMainThread = true;
            if (_checkUMP && Tamsy.UMP.Instance != null)
                StartRoutine(Tamsy.UMP.Instance.DOGatherConsent(ConsentSuccess(), OnConsentCallback));
            else
                InitAd();
        }

        private System.Collections.IEnumerator ConsentSuccess()
        {
            Log.Info("ConsentSuccess ");
            InitAd();
            yield break;
        }

        // The gatherer may answer on the consent service's thread.
        private void OnConsentCallback(bool canRequestAds) => OnMainThread(() =>
        {
            Log.Info("OnConsentCallback ");
            InitAd();
        });

        /// <summary>Starts the ad network once; a second request does nothing.</summary>
        public void InitAd()
        {
            if (_initialize || _initializing)
                return;
            _initializing = true;
            var net = HouseAdNetwork.Instance;
            net.SetRequestConfiguration(new HouseRequestConfiguration { testDeviceIds = new List<string>() });
            net.Initialize(() => OnMainThread(() =>
            {
                if (!this)
                    return;
                Log.Info("MobileAds.Initialized ");
                GameFirebase.SendEventGame("init_ad");
                if (_adEnable)
                    LoadAppOpenFirstAd();
                _initialize = true;
            }));
        }

        private void RaiseAdsShowed(Ads_type type) => OnAdsShowed?.Invoke(type);

        /// <summary>Hides native banner 1 (keeping its wish), arms the cover's hide, and runs the show a moment later.</summary>
        private void SetShowPanelLoadAd(Action show)
        {
            HideBannerNativeKeepWanted();
            CancelInvoke(nameof(ForceHidePanelShowAd));
            Invoke(nameof(ForceHidePanelShowAd), 3f);
            if (_showDelayRunning)
                _showDelay.Kill();
            _showDelayRunning = true;
            _showDelay = Tweens.DelayedCall(0.15f, () =>
            {
                _showDelayRunning = false;
                show();
            });
        }

        public void ForceHidePanelShowAd()
        {
            if (panelShowAd != null)
                panelShowAd.SetActive(false);
            CancelInvoke(nameof(ForceHidePanelShowAd));
            if (_bannerNativeEnable && _bannerViewNative != null)
                _bannerViewNative.Show();
        }

        protected override void OnApplicationPause(bool paused)
        {
            if (!paused)
                OnAppStateChanged();
        }

        /// <summary>A return to the foreground (the window restored) may show the foreground app-open ad.</summary>
        private void OnAppStateChanged()
        {
            if (isSkipOpenAdAfterIntersAd && _justShowInterAd)
            {
                _justShowInterAd = false;
                return;
            }
            var coverHidden = panelShowAd == null || !panelShowAd.activeSelf;
            if (coverHidden && IsOpenAdAvailable && Time.realtimeSinceStartup > 30f)
                ShowAppOpenAd(null);
        }

        protected override void Update()
        {
            if (!_bannerEnable)
                return;
            time_banner_count += Time.deltaTime;
            if (time_banner_count >= time_banner_refesh)
            {
                time_banner_count = 0f;
                LoadBanner(HouseBannerPosition.Top);
            }
        }

        private static void OnMainThread(Action action)
        {
            if (MainThread.IsMainThread)
                action();
            else
                MainThread.Post(action);
        }

        /// <summary>The local clock the foreground ad's expiry is measured on (tests move it).</summary>
        internal static Func<DateTime> Now = () => DateTime.Now;
    }
}
