using Engine;
using Vesk.Utils;

namespace Pg58.Ads
{
    /// <summary>Why the game asks for a full-screen ad.</summary>
    public enum AdTrigger
    {
        None = 0,
        GameOpen = 1,
        ReturnToApp = 2,
        ResetLevel = 3,
        Forced = 4,
        ShopReward = 5,
        ItemUnlock = 6,
        EnemyDefeat = 7,
        Back = 8,
    }

    /// <summary>
    /// The game's ad pacing: when the game asks for ads, the minimum gap between them and the timer
    /// of the forced-ad offer during play. Times are scaled game time, so nothing moves while a
    /// full-screen ad holds the time scale at 0.
    /// </summary>
    public sealed partial class ActionAdsManager : Behaviour
    {
        private static ActionAdsManager? _instance;
        public static ActionAdsManager? Instance => _instance;

        public float _interAdResetLevel = 60f;
        public float _interAdForce = 120f;
        public float _interAdBack = 30f;
        /// <summary>Master switch of the timers and of <see cref="ShowAd"/>.</summary>
        public bool _enableAds = true;
        public bool _showBannerByDefault;
        public bool _enableAutoForcedAds = true;
        /// <summary>Minimum gap between two ads, in seconds.</summary>
        public float timeDelayEachAds = 15f;
        /// <summary>Every ad goes through the ad kit as the native full-screen unit.</summary>
        public bool useAllNative = true;

        /// <summary>Whether the forced-ad timer runs (the home scene switches it off, the world session on).</summary>
        public bool enableAutoForcedAds
        {
            get => _enableAutoForcedAds;
            set => _enableAutoForcedAds = value;
        }

        protected override void Awake()
        {
            WholeRunSingleton.Claim(ref _instance, this);
        }

        protected override void Start()
        {
            _isForcedAdPopupActive = false;
            // The first request of the run passes the gap test.
            _countDelayInter = timeDelayEachAds;
            _forcedAdTimer = _interAdForce;
        }

        protected override void OnDestroy()
        {
            if (_instance == this)
                _instance = null;
        }

        public void OnSetEnableForceAds(bool enable) => _enableAutoForcedAds = enable;
    }
}
