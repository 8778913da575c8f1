using Engine;
using PGKit.Ads.Main;
using Vesk.Controller;

namespace Pg58.Ads
{
    public sealed partial class ActionAdsManager
    {
        /// <summary>Raised after every ad answer with the kind of ad (the quest manager counts rewarded ones).</summary>
        public event Action<Ads_type>? OnAdsShowed;
        public event Action? OnInterstitialAdClosed;

        /// <summary>
        /// Asks for an interstitial for a reason; true when the request was passed on, false when
        /// refused (ads off, inside the gap, the test build, or a reason that shows nothing).
        /// </summary>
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
                    StartInterstitialResetLevelCooldown();
                    return true;
                default:
                    return false;
            }
        }

        public bool ShowResetLevelAd()
        {
            CheckShowInterstitialForceAd();
            StartInterstitialResetLevelCooldown();
            return true;
        }

        public bool ShowForcedAd()
        {
            CheckShowInterstitialForceAd();
            return true;
        }

        /// <summary>
        /// Shows a rewarded ad through the ad kit and calls back with its answer (false while no
        /// ad is loaded); the caller grants the reward itself.
        /// </summary>
        public void ShowRewardItemAd(Action<bool>? callback)
        {
            var kit = PelgrinAdsManager.Instance;
            if (kit == null)
            {
                Log.Warning("[GameAds] no ad kit; rewarded ad refused");
                callback?.Invoke(false);
                HandleAdShown(Ads_type.Reward, false);
                return;
            }
            kit.ShowAd(AD_TYPE.OPEN_AD_NATIVE, ok =>
            {
                callback?.Invoke(ok);
                HandleAdShown(Ads_type.Reward, ok);
            });
        }

        private void CheckShowInterstitialForceAd()
        {
            if (IsTestBuild)
                return;
            if (!useAllNative)
            {
                CheckShowInterstitialDirectGlue();
                return;
            }
            var kit = PelgrinAdsManager.Instance;
            if (kit == null)
            {
                HandleAdShown(Ads_type.Inters);
                return;
            }
            // The kit is the one road here; the answer, whatever it is, restarts the pacing.
            kit.ShowAd(AD_TYPE.OPEN_AD_NATIVE, _ => HandleAdShown(Ads_type.Inters));
        }

        /// <summary>
        /// An ad answered: restart the gap, hold the forced offer off for the gap, clear a raised offer.
        /// Only a watched ad is announced: a refused rewarded ad must not count as one seen.
        /// </summary>
        private void HandleAdShown(Ads_type type, bool watched = true)
        {
            switch (type)
            {
                case Ads_type.Reward:
                    _countDelayInter = 0f;
                    UpdateTimeDelayOfEachAds();
                    _isForcedAdPopupActive = false;
                    break;
                case Ads_type.Inters:
                    UpdateTimeDelayOfEachAds();
                    _countDelayInter = 0f;
                    OnInterstitialAdClosed?.Invoke();
                    _isForcedAdPopupActive = false;
                    break;
            }
            if (watched)
                OnAdsShowed?.Invoke(type);
        }

        public void ShowPopupMessage(string message) => Log.Info("Popup message: " + message);

        public void ShowBanner() { }

        public void HideBanner() { }
    }
}
