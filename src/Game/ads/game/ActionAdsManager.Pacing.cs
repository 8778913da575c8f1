using Engine;
using PGKit.Ads.Main;
using Vesk.Controller;
using Vesk.Tutorial;

namespace Vesk.Controller
{
    /// <summary>The kind of ad an ad answer reports.</summary>
    public enum Ads_type
    {
        None = 0,
        Inters = 1,
        Banner = 2,
        Reward = 3,
    }
}

namespace Pg58.Ads
{
    /// <summary>Why a screen asks for a full-screen ad.</summary>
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
    /// The pacing of full-screen ads: a minimum gap between them, the reset-level cooldown and the
    /// timer of the forced-ad offer. Every timer counts scaled game time and holds during a tutorial.
    /// </summary>
    public sealed partial class ActionAdsManager
    {
        public float _interAdResetLevel = 60f;
        public float _interAdForce = 120f;
        public float _interAdBack = 30f;
        public bool _enableAds = true;
        /// <summary>Minimum gap between ads, in seconds.</summary>
        public float timeDelayEachAds = 15f;
        /// <summary>Every ad goes through the ad kit as its native full-screen unit.</summary>
        public bool useAllNative = true;

        public float _interstitialResetlevelCooldown;
        public float _interstitialBackCooldown;
        public float _countDelayInter;
        public float _forcedAdTimer;
        public bool _isForcedAdPopupActive;

        public event Action? OnInterstitialAdClosed;
        public event Action? OnForcedAdPopupShown;
        public event Action<Ads_type>? OnAdsShowed;

        protected override void Start()
        {
            _isForcedAdPopupActive = false;
            _countDelayInter = timeDelayEachAds;
            _forcedAdTimer = _interAdForce;
        }

        protected override void Update() => Step(Time.deltaTime);

        /// <summary>One frame of the timers.</summary>
        public void Step(float dt)
        {
            var tutorial = TutorialManager.Instance;
            if ((tutorial != null && tutorial.isTutorial) || !_enableAds)
                return;
            _countDelayInter += dt;
            if (_interstitialResetlevelCooldown > 0f)
                _interstitialResetlevelCooldown -= dt;
            if (_interstitialBackCooldown > 0f)
                _interstitialBackCooldown -= dt;
            if (!_enableAutoForcedAds || _isForcedAdPopupActive)
                return;
            _forcedAdTimer -= dt;
            if (_forcedAdTimer <= 0f)
                HandleAutomaticForcedAd();
        }

        private void HandleAutomaticForcedAd()
        {
            if (!_enableAds || IsTestBuild || _isForcedAdPopupActive)
                return;
            _isForcedAdPopupActive = true;
            _forcedAdTimer = _interAdForce;
            if (useAllNative)
                OnForcedAdPopupShown?.Invoke();
        }

        /// <summary>Asks for an interstitial for a reason; true when the request was passed on.</summary>
        public bool ShowAd(AdTrigger trigger)
        {
            if (!_enableAds || _countDelayInter < timeDelayEachAds || IsTestBuild)
                return false;
            switch (trigger)
            {
                case AdTrigger.Forced:
                    Log.Info("ShowForcedAd");
                    CheckShowInterstitialForceAd();
                    return true;
                case AdTrigger.ResetLevel:
                    CheckShowInterstitialForceAd();
                    _interstitialResetlevelCooldown = _interAdResetLevel;
                    _countDelayInter = timeDelayEachAds;
                    return true;
                default:
                    return false;
            }
        }

        /// <summary>Shows a rewarded ad and calls back with the kit's answer; the caller pays the reward.</summary>
        public void ShowRewardItemAd(Action<bool>? callback)
        {
            var kit = PelgrinAdsManager.Instance;
            if (kit == null)
            {
                callback?.Invoke(false);
                HandleAdShown(Ads_type.Reward);
                return;
            }
            kit.ShowAd(AD_TYPE.OPEN_AD_NATIVE, ok =>
            {
                callback?.Invoke(ok);
                HandleAdShown(Ads_type.Reward);
            });
        }

        private void CheckShowInterstitialForceAd()
        {
            if (IsTestBuild)
                return;
            var kit = PelgrinAdsManager.Instance;
            if (useAllNative && kit != null)
                kit.ShowAd(AD_TYPE.OPEN_AD_NATIVE, _ => HandleAdShown(Ads_type.Inters));
        }

        /// <summary>An ad answer: the gap restarts, the forced offer waits at least the gap, the offer flag clears.</summary>
        public void HandleAdShown(Ads_type type)
        {
            switch (type)
            {
                case Ads_type.Reward:
                    _countDelayInter = 0f;
                    _forcedAdTimer = MathF.Max(_forcedAdTimer, timeDelayEachAds);
                    _isForcedAdPopupActive = false;
                    break;
                case Ads_type.Inters:
                    _forcedAdTimer = MathF.Max(_forcedAdTimer, timeDelayEachAds);
                    _countDelayInter = 0f;
                    OnInterstitialAdClosed?.Invoke();
                    _isForcedAdPopupActive = false;
                    break;
            }
            OnAdsShowed?.Invoke(type);
        }

        private static bool IsTestBuild => GameData.api != null && GameData.api.creative_mode;
    }
}
