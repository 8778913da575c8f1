using Vesk.Controller;
using Vesk.Tutorial;

namespace Pg58.Ads
{
    public sealed partial class ActionAdsManager
    {
        /// <summary>Raised when the forced-ad offer is due (the world session opens its popup).</summary>
        public event Action? OnForcedAdPopupShown;

        public float _interstitialResetlevelCooldown;
        public float _interstitialBackCooldown;
        /// <summary>Seconds since the last ad answer.</summary>
        public float _countDelayInter;
        /// <summary>Countdown to the next forced-ad offer.</summary>
        public float _forcedAdTimer;
        /// <summary>An offer was raised and no ad answer came since.</summary>
        public bool _isForcedAdPopupActive;

        protected override void Update() => StepTimers(Engine.Time.deltaTime);

        /// <summary>One frame of the pacing timers; nothing moves during a tutorial or with ads off.</summary>
        public void StepTimers(float dt)
        {
            var tutorial = TutorialManager.Instance;
            if (tutorial != null && tutorial.isTutorial || !_enableAds)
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
            // The flag (and the held timer) clears with the next ad answer.
            if (useAllNative)
                OnForcedAdPopupShown?.Invoke();
        }

        private static bool IsTestBuild => GameData.api != null && GameData.api.creative_mode;

        public void UpdateTimeDelayOfEachAds()
        {
            if (_forcedAdTimer < timeDelayEachAds)
                _forcedAdTimer = timeDelayEachAds;
        }

        public void ResetForcedAdTimer() => _forcedAdTimer = _interAdForce;

        public void StartInterstitialResetLevelCooldown()
        {
            _interstitialResetlevelCooldown = _interAdResetLevel;
            _countDelayInter = timeDelayEachAds;
        }

        public void StartInterstitialBackCooldown()
        {
            _interstitialBackCooldown = _interAdBack;
            _countDelayInter = timeDelayEachAds;
        }
    }
}
