/*
 * Runs four interstitial roads (plain, native overlay, back and open), each with its own slot for
 * one ad and its own loading flag. A load empties the slot, asks the network and fills the slot in
 * a callback passed through OnMainThread; a show hands the ad to SetShowPanelLoadAd, which starts
 * it 0.15 s later. When the ad ends, its handler destroys it and empties the slot, and also raises
 * OnAdsShowed and hides the cover panel. The first three roads then ask for their next ad, while
 * the open road shows its ad as soon as it loads and does not reload.
 */
using Engine;
using Services.Ads;
using TovKit.Monetize.Ads;

namespace Vesk.Controller
{
    public sealed partial class GameAds
    {
        /// <summary>
        /// Null from the start of a load until that load succeeds, and again once the ad has ended;
        /// it stays set while the ad is on screen.
        /// </summary>
        private HouseInterstitialAd? _interstitialForceAd;
        public bool inter_force_ads_loading;
        public int count_inter_force_error;

        private NativeOverlay? _interstitialForceNativeAd;
        public bool inter_force_native_ads_loading;
        public int count_inter_force_native_error;

        private HouseInterstitialAd? _interstitialBackAd;
        public bool inter_back_ads_loading;
        public int count_inter_back_error;

        private HouseInterstitialAd? _interstitialOpenAd;
        private bool _interstitialOpenLoading;
        /// <summary>
        /// Tells that the last finished load succeeded, not that an ad is in hand: the end handler
        /// leaves it set, so IsInterstitialOpenAvaiable also tests the slot and CanShowAd.
        /// </summary>
        private bool _interstitialOpenLoaded;
        private bool _interstitialOpenShowed = false;
        public Action? onLoadInterDone;
        public Action? onLoadInterForceNativeDone;

        public bool IsInterstitialOpenLoading => _interstitialOpenLoading;
        public bool IsInterstitialOpenLoaded => _interstitialOpenLoaded;
        public bool IsInterstitialOpenShowed => _interstitialOpenShowed;

        // ----- the plain interstitial -----

        public bool IsInterstitialForceAvailable() => _interstitialForceAd != null && _interstitialForceAd.CanShowAd();

        public void LoadInterstitialForceAd()
        {
            // Checked before the slot is touched, so a refused call leaves a ready ad in place. A
            // call that gets past this destroys that ad and requests another.
            if (!_adEnable || inter_force_ads_loading || has_noads)
                return;
            // Drops a retry still waiting from an earlier failure. Left armed, it could fire after
            // this load had succeeded and destroy the fresh ad.
            CancelInvoke(nameof(LoadInterstitialForceAd));
            _interstitialForceAd?.Destroy();
            _interstitialForceAd = null;
            inter_force_ads_loading = true;
            Log.Info("Loading the interstitial ad.");
            GameFirebase.SendEventGame("load_inter_force");
            HouseInterstitialAd.Load(interstitialForceId, (ad, error) => OnMainThread(() =>
            {
                // Cleared before the outcome is examined, because the retry calls the same load
                // method and would be turned away while the flag is set.
                inter_force_ads_loading = false;
                if (error != null || ad == null)
                {
                    Log.Warning("interstitial ad failed to load an ad with error : " + error);
                    count_inter_force_error++;
                    RetryAfterFailure(ref count_inter_force_error, nameof(LoadInterstitialForceAd));
                    return;
                }
                Log.Info("LoadInterstitialForceAd ad loaded with response : " + ad.GetResponseInfo());
                _interstitialForceAd = ad;
                ad.Paid += _ => { };
                // Both handlers capture this ad instead of reading the slot, so the end handler
                // knows which ad ended whatever the slot holds by then.
                ad.Closed += () => OnMainThread(() => OnInterstitialForceEnded(ad, null));
                ad.ShowFailed += e => OnMainThread(() => OnInterstitialForceEnded(ad, e));
                GameFirebase.SendEventGame("load_inter_force_success");
            }));
        }

        /// <summary>5 s after a failure, or 20 s with the count started again once it passes the limit.</summary>
        private void RetryAfterFailure(ref int count, string method)
        {
            // The caller has already counted this failure. With max_load_error at 3, failures 1 to
            // 3 each wait 5 s; the fourth gives 4 > 3, so the count returns to 0 and the wait is
            // 20 s. Passing the count by ref makes that reset land in the road's own field. Invoke
            // takes the method by name, which is what lets the load's CancelInvoke find it.
            if (count > max_load_error)
            {
                count = 0;
                Invoke(method, 20f);
            }
            else
                Invoke(method, 5f);
        }

        /// <summary>
        /// Ends in one of three ways: nothing at all when ads are off or removed, a delayed show
        /// when an ad is ready, or a new load with OnAdsShowed raised at once.
        /// </summary>
        public void ShowInterstitialForceAd()
        {
            if (has_noads || !_adEnable)
                return;
            var ad = _interstitialForceAd;
            if (ad != null && ad.CanShowAd())
            {
                GameFirebase.SendEventGame("show_inter_force");
                Log.Info("Showing interstitial ad.");
                // Read by OnAppStateChanged: with isSkipOpenAdAfterIntersAd on, the next return to
                // the foreground clears this flag instead of showing an app-open ad on top of the
                // interstitial just seen.
                _justShowInterAd = true;
                SetShowPanelLoadAd(ad.Show);
                return;
            }
            LoadInterstitialForceAd();
            // Raised although no ad appeared, so a listener that carries on after the interstitial
            // is not left waiting for a load.
            RaiseAdsShowed(Ads_type.Inters);
            Log.Warning("Interstitial ad is not ready yet.");
        }

        /// <summary>
        /// Reached from both Closed and ShowFailed; a null error means a normal close. A failed
        /// show therefore also raises OnAdsShowed, hides the cover and requests the next ad.
        /// </summary>
        private void OnInterstitialForceEnded(HouseInterstitialAd ad, HouseAdError? error)
        {
            if (error != null)
                Log.Warning("Interstitial ad failed to open full screen content with error : " + error);
            else
                Log.Info("Interstitial Ad full screen content closed.");
            ad.Destroy();
            // Emptied before the event goes out, so a listener asking IsInterstitialForceAvailable
            // is not answered by a destroyed ad, and the load below does not destroy the same ad
            // twice.
            if (ReferenceEquals(_interstitialForceAd, ad))
                _interstitialForceAd = null;
            RaiseAdsShowed(Ads_type.Inters);
            ForceHidePanelShowAd();
            LoadInterstitialForceAd();
        }

        // ----- the native-overlay interstitial -----

        public bool IsInterstitialForceNativeAvailable() => _interstitialForceNativeAd != null;

        public void LoadInterstitialForceNativeAd()
        {
            if (!_adEnable || inter_force_native_ads_loading || has_noads)
                return;
            CancelInvoke(nameof(LoadInterstitialForceNativeAd));
            _interstitialForceNativeAd?.Destroy();
            _interstitialForceNativeAd = null;
            inter_force_native_ads_loading = true;
            Log.Info("Loading the interstitial native ad.");
            // The same event name as the plain road, here and on show, so the analytics figures
            // for the two roads add up under one name.
            GameFirebase.SendEventGame("load_inter_force");
            NativeOverlay.Load(interstitialForceNativeId, 30, (overlay, error) => OnMainThread(() =>
            {
                inter_force_native_ads_loading = false;
                if (overlay == null)
                {
                    Log.Info("load InterstitialForceAd error");
                    // This road counts its own failures instead of using RetryAfterFailure. With
                    // max_load_error at 3, the first and second failures each load again after 1
                    // s; the third makes 3 < 3 false, so the count returns to 0 and loading stops
                    // until something calls the load again.
                    AfterRealSeconds(1f, () =>
                    {
                        count_inter_force_native_error++;
                        if (count_inter_force_native_error < max_load_error)
                            LoadInterstitialForceNativeAd();
                        else
                            count_inter_force_native_error = 0;
                    });
                    return;
                }
                Log.Info("InterstitialForceAd loaded successfully.");
                // Starting from 0 after a success means only failures in a row use up the
                // attempts.
                count_inter_force_native_error = 0;
                _interstitialForceNativeAd = overlay;
                overlay.OnAdPaid += _ => { };
                overlay.OnClosed += () => OnInterstitialForceNativeClosed(overlay);
            }));
        }

        private static void AfterRealSeconds(float seconds, Action action) => Engine.Tweening.Tweens.DelayedCall(seconds, action);

        public void ShowInterstitialForceNativeAd()
        {
            if (has_noads || !_adEnable)
                return;
            // Being non-null is the whole readiness test here; the overlay is not asked whether it
            // can show, unlike the other roads.
            var overlay = _interstitialForceNativeAd;
            if (overlay != null)
            {
                GameFirebase.SendEventGame("show_inter_force");
                Log.Info("Showing interstitial native ad.");
                SetShowPanelLoadAd(overlay.Show);
                return;
            }
            LoadInterstitialForceNativeAd();
            RaiseAdsShowed(Ads_type.Inters);
            Log.Warning("Interstitial native ad is not ready yet.");
        }

        private void OnInterstitialForceNativeClosed(NativeOverlay overlay)
        {
            Log.Info("Interstitial native Ad full screen content closed.");
            overlay.Destroy();
            if (ReferenceEquals(_interstitialForceNativeAd, overlay))
                _interstitialForceNativeAd = null;
            RaiseAdsShowed(Ads_type.Inters);
            LoadInterstitialForceNativeAd();
            ForceHidePanelShowAd();
        }

        // ----- the back interstitial -----

        public bool IsInterstitialBackAvaiable() => _interstitialBackAd != null && _interstitialBackAd.CanShowAd();

        /// <summary>
        /// Two guards with different effects: ads removed or a load in flight leaves the slot
        /// alone, while _adEnable being off is tested only after the slot is emptied, so such a
        /// call discards the held ad and requests nothing.
        /// </summary>
        public void LoadInterstitialBackAd()
        {
            if (has_noads || inter_back_ads_loading)
                return;
            _interstitialBackAd?.Destroy();
            _interstitialBackAd = null;
            if (!_adEnable)
                return;
            CancelInvoke(nameof(LoadInterstitialBackAd));
            inter_back_ads_loading = true;
            GameFirebase.SendEventGame("load_inter_back");
            HouseInterstitialAd.Load(interstitialBackId, (ad, error) => OnMainThread(() =>
            {
                inter_back_ads_loading = false;
                if (error != null || ad == null)
                {
                    Log.Warning("interstitial ad failed to load an ad with error : " + error);
                    count_inter_back_error++;
                    RetryAfterFailure(ref count_inter_back_error, nameof(LoadInterstitialBackAd));
                    return;
                }
                Log.Info("LoadInterstitialBackAd loaded with response : " + ad.GetResponseInfo());
                _interstitialBackAd = ad;
                GameFirebase.SendEventGame("load_inter_back_success");
                ad.Paid += _ => { };
                ad.Closed += () => OnMainThread(() => OnInterstitialBackEnded(ad, null));
                ad.ShowFailed += e => OnMainThread(() => OnInterstitialBackEnded(ad, e));
            }));
        }

        public void ShowInterstitialBackAd()
        {
            if (has_noads)
                return;
            var ad = _interstitialBackAd;
            // A miss only starts a load. OnAdsShowed is not raised as it is on the plain road, so
            // a caller that waits for that event should ask IsInterstitialBackAvaiable first.
            if (ad == null || !ad.CanShowAd())
            {
                LoadInterstitialBackAd();
                Log.Warning("Interstitial BackAd is not ready yet.");
                return;
            }
            GameFirebase.SendEventGame("show_inter_back");
            Log.Info("ShowInterstitialBackAd.");
            _justShowInterAd = true;
            SetShowPanelLoadAd(ad.Show);
        }

        private void OnInterstitialBackEnded(HouseInterstitialAd ad, HouseAdError? error)
        {
            if (error != null)
                Log.Warning(" InterResetLevel ad failed to open full screen content with error : " + error);
            else
                Log.Info(" InterResetLevel Ad full screen content closed.");
            RaiseAdsShowed(Ads_type.Inters);
            ad.Destroy();
            if (ReferenceEquals(_interstitialBackAd, ad))
                _interstitialBackAd = null;
            ForceHidePanelShowAd();
            LoadInterstitialBackAd();
        }

        // ----- the open interstitial -----

        public bool IsInterstitialOpenAvaiable() => _interstitialOpenLoaded && _interstitialOpenAd != null && _interstitialOpenAd.CanShowAd() && !_interstitialOpenShowed;

        /// <summary>
        /// True before the first load and after a failed one. After a success it stays false, even
        /// when the ad has been shown and closed.
        /// </summary>
        public bool IsInterstitialOpenReload() => !_interstitialOpenLoading && !_interstitialOpenLoaded;

        public void LoadInterstitialOpenAd()
        {
            // Calls made before the network start has finished are dropped, not queued, so the
            // caller has to ask again later.
            if (!_initialize)
                return;
            _interstitialOpenAd?.Destroy();
            _interstitialOpenAd = null;
            if (!_adEnable || has_noads || _interstitialOpenLoading)
                return;
            _interstitialOpenLoading = true;
            Log.Info("Loading the interstitial open ad.");
            GameFirebase.SendEventGame("load_inter_open");
            HouseInterstitialAd.Load(interstitialOpenId, (ad, error) => OnMainThread(() =>
            {
                if (error != null || ad == null)
                {
                    Log.Warning("interstitial ad failed to load an ad with error : " + error);
                    // No retry is armed here. With both flags false, IsInterstitialOpenReload
                    // turns true and the next attempt is left to the caller.
                    _interstitialOpenLoading = false;
                    _interstitialOpenLoaded = false;
                    return;
                }
                Log.Info("Interstitial open ad loaded with response : " + ad.GetResponseInfo());
                _interstitialOpenAd = ad;
                _interstitialOpenLoading = false;
                _interstitialOpenLoaded = true;
                ad.Paid += _ => { };
                ad.Closed += () => OnMainThread(() => OnInterstitialOpenEnded(ad, true));
                ad.ShowFailed += _ => OnMainThread(() => OnInterstitialOpenEnded(ad, false));
                // Loading doubles as a request to show. The slot and both flags must be set before
                // this call, because the show tests them through IsInterstitialOpenAvaiable and
                // would otherwise return silently.
                ShowInterstitialOpenAd();
            }));
        }

        public void ShowInterstitialOpenAd()
        {
            if (_interstitialOpenShowed || has_noads || !IsInterstitialOpenAvaiable())
                return;
            GameFirebase.SendEventGame("show_inter_open");
            Log.Info("Showing interstitial open ad.");
            _justShowInterAd = true;
            // The availability test above has already proved the slot non-null. The delegate binds
            // to this ad now, so the delayed show does not read the field again.
            SetShowPanelLoadAd(_interstitialOpenAd!.Show);
        }

        /// <summary>
        /// A failed show arrives with closed false and goes through the same clean-up and event,
        /// only without the log line.
        /// </summary>
        private void OnInterstitialOpenEnded(HouseInterstitialAd ad, bool closed)
        {
            if (closed)
                Log.Info(" InterOpen Ad full screen content closed.");
            ad.Destroy();
            if (ReferenceEquals(_interstitialOpenAd, ad))
                _interstitialOpenAd = null;
            ForceHidePanelShowAd();
            RaiseAdsShowed(Ads_type.Inters);
        }

        public void CheckLoadInterAd() { }

        public void ResetTimeInterForceAd() => time_count_inter_force_ad = 0f;
    }
}
