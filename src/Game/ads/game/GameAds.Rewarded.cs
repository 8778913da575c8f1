/*
 * Loads and shows one rewarded ad at a time and reports it in two ways. The callback given to
 * ShowRewardItemAd hears true when the reward is earned, or false at once when no ad can be shown;
 * OnAdsShowed is raised later, when an ad whose reward was earned closes normally. _rewardEarnedBy
 * links the two steps by remembering which ad paid out. A timed routine also preloads this ad
 * together with the other ad kinds.
 */
using Engine;
using Services.Ads;

namespace Vesk.Controller
{
    public sealed partial class GameAds
    {
        private HouseRewardedAd? _rewardItemAd;
        /// <summary>
        /// Holds the callback of the latest show that found a ready ad; the next such show replaces
        /// it.
        /// </summary>
        public Action<bool>? OnRewardItemComplete;
        public bool _rewardItemImpression;
        // The ad whose reward was earned; only its close counts as a watched rewarded ad.
        private HouseRewardedAd? _rewardEarnedBy;

        public void LoadRewardItemAd()
        {
            if (!_adEnable)
                return;
            Log.Info("Loading the LoadRewardItemAd ad.");
            HouseRewardedAd.Load(rewardItemId, (ad, error) => OnMainThread(() =>
            {
                if (error != null || ad == null)
                {
                    Log.Warning("LoadRewardItemAd ad failed to load an ad with error : " + error);
                    return;
                }
                Log.Info("LoadRewardItemAd ad loaded with response : " + ad.GetResponseInfo());
                // The held ad is given up only now that its replacement has arrived, so a failed
                // load leaves it usable. If two loads overlap, the later success wins and destroys
                // the earlier ad.
                _rewardItemAd?.Destroy();
                _rewardItemAd = ad;
                ad.Impression += () => _rewardItemImpression = true;
                ad.Paid += _ => { };
                ad.Closed += () => OnMainThread(() => OnRewardEnded(ad, null));
                ad.ShowFailed += e => OnMainThread(() => OnRewardEnded(ad, e));
            }));
        }

        /// <summary>True once the reward is earned; nothing when the ad closes without it (only the ad-shown notice).</summary>
        public void ShowRewardItemAd(Action<bool>? callback)
        {
            // Tested before _adEnable, so creative mode grants the reward without an ad even when
            // ads are switched off.
            if (GameData.api != null && GameData.api.creative_mode)
            {
                callback?.Invoke(true);
                return;
            }
            if (!_adEnable)
            {
                callback?.Invoke(false);
                return;
            }
            var ad = _rewardItemAd;
            if (ad != null && ad.CanShowAd())
            {
                OnRewardItemComplete = callback;
                _justShowInterAd = true;
                // One flag per show, captured by the reward handler: if the network reports the
                // reward twice, the callback still runs once.
                var answered = false;
                SetShowPanelLoadAd(() => ad.Show(_ => OnMainThread(() =>
                {
                    if (answered)
                        return;
                    answered = true;
                    _rewardEarnedBy = ad;
                    OnRewardItemComplete?.Invoke(true);
                })));
                return;
            }
            // The caller hears false straight away, and the load only serves a later attempt.
            callback?.Invoke(false);
            LoadRewardItemAd();
            Log.Warning("ShowRewardItemAd ad is not ready yet.");
        }

        private void OnRewardEnded(HouseRewardedAd ad, HouseAdError? error)
        {
            if (error != null)
                Log.Warning("Interstitial ad failed to open full screen content with error : " + error);
            else
                Log.Info("Interstitial Ad full screen content closed.");
            ad.Destroy();
            if (ReferenceEquals(_rewardItemAd, ad))
                _rewardItemAd = null;
            // With _alwayLoadReward off the slot stays empty, so the next show answers false and
            // starts the load itself.
            if (_alwayLoadReward)
                LoadRewardItemAd();
            // A show that failed, or closed before its reward, was not watched: it counts nothing.
            bool watched = error == null && ReferenceEquals(_rewardEarnedBy, ad);
            // Cleared after watched has been worked out, so a second end event for the same ad
            // would not count again.
            if (ReferenceEquals(_rewardEarnedBy, ad))
                _rewardEarnedBy = null;
            if (watched)
                RaiseAdsShowed(Ads_type.Reward);
            ForceHidePanelShowAd();
        }

        /// <summary>Preloading, in turn two seconds apart (nothing calls it in the game).</summary>
        public void LoadAdsInGame()
        {
            GameFirebase.SendEventGame("preload_reward_ad");
            StartRoutine(PreloadRoutine());
        }

        /// <summary>
        /// Counted from the start, the native overlay loads at 2 s, the plain interstitial at 4 s
        /// and the app-open ad at 6 s. With _alwayLoadReward on, the rewarded ad follows at 8 s and
        /// the back interstitial at 10 s; with it off, the back one takes the 8 s place.
        /// </summary>
        private System.Collections.IEnumerator PreloadRoutine()
        {
            yield return WaitSeconds.For(2f);
            LoadInterstitialForceNativeAd();
            yield return WaitSeconds.For(2f);
            LoadInterstitialForceAd();
            yield return WaitSeconds.For(2f);
            LoadAppOpenAd();
            yield return WaitSeconds.For(2f);
            if (_alwayLoadReward)
            {
                LoadRewardItemAd();
                yield return WaitSeconds.For(2f);
            }
            LoadInterstitialBackAd();
        }
    }
}
