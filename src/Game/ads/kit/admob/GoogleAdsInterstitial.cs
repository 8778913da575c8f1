/*
 * Loads one interstitial, shows it once and reports the outcome as true for closed or false for
 * failed or not shown. Load keeps an ad that can still be shown and otherwise replaces it. Show
 * creates a ShowRecord that its notices capture, so EndShow can settle that show even after the
 * unit has moved on. EndShow runs the callback, then OnClosed, then drops the ad; it starts no
 * load itself.
 */
using Engine;
using Services.Ads;

namespace PGKit.Ads.AdMob
{
    /// <summary>An interstitial unit: one ad held at a time, dropped after each show; its wrapper loads the next.</summary>
    public sealed class GoogleAdsInterstitial : GoogleAdsUnit, IAdsInterstitial, IAdsRemovable
    {
        public event Action OnLoadFailed = delegate { };
        public event Action OnLoadSucceed = delegate { };
        public event Action OnClosed = delegate { };

        private HouseInterstitialAd? _interstitialAd;
        private bool _isRemoved;
        private bool _isLoading;
        private bool _isShowing;
        /// <summary>
        /// Names the show that owns the held ad; Destroy clears it together with the ad.
        /// </summary>
        private ShowRecord? _show;

        private sealed class ShowRecord
        {
            public Action<bool>? callback;
            public bool invoked;
        }

        public GoogleAdsInterstitial(string adUnitId) : base(adUnitId) { }

        public void Load()
        {
            // An ad that can still be shown is kept, so repeated calls neither waste it nor start
            // a second request.
            if (_isRemoved || _isLoading || (_interstitialAd != null && _interstitialAd.CanShowAd()))
                return;
            Destroy();
            // Set before the request because the result may arrive synchronously and clear it.
            _isLoading = true;
            HouseInterstitialAd.Load(adUnitId, (ad, error) => OnMainThread(() =>
            {
                _isLoading = false;
                if (error != null || ad == null)
                {
                    Log.Error("[GoogleAdsInterstitial] Load failed: " + (error?.GetMessage() ?? string.Empty));
                    OnLoadFailed();
                    return;
                }
                // The unit may have been removed during the request; the late ad is then released
                // and OnLoadSucceed is not raised.
                if (_isRemoved)
                {
                    ad.Destroy();
                    return;
                }
                _interstitialAd = ad;
                OnLoadSucceed();
            }));
        }

        public void Show(Action<bool>? callback)
        {
            var ad = _interstitialAd;
            // With nothing to show, or a show already running, the caller gets false at once and
            // OnClosed is not raised.
            if (_isRemoved || _isShowing || ad == null || !ad.CanShowAd())
            {
                callback?.Invoke(false);
                return;
            }
            _isShowing = true;
            var show = new ShowRecord { callback = callback };
            _show = show;
            // Handlers are attached per show and capture this record, so a late notice cannot
            // settle a newer show.
            ad.Closed += () => OnMainThread(() => EndShow(show, null));
            ad.ShowFailed += e => OnMainThread(() => EndShow(show, e));
            ad.Paid += value => OnMainThread(() => GoogleAdsMediation.RaisePaid(value));
            ad.Show();
        }

        private void EndShow(ShowRecord show, HouseAdError? error)
        {
            // Lets only the first end notice count: if ShowFailed is followed by Closed, the
            // callback gets false once and the second notice returns here.
            if (show.invoked)
                return;
            show.invoked = true;
            if (error == null)
                show.callback?.Invoke(true);
            else
            {
                Log.Error("[GoogleAdsInterstitial] Show failed: " + error.GetMessage());
                show.callback?.Invoke(false);
            }
            OnClosed();
            // The callback or an OnClosed handler may already have called Load. If that dropped
            // this ad, _show no longer matches, and skipping Destroy keeps any newly loaded ad.
            if (ReferenceEquals(_show, show))
                Destroy();
        }

        public bool IsReady() => !_isRemoved && !_isShowing && _interstitialAd != null && _interstitialAd.CanShowAd();

        public void SetRefreshTime(long seconds) { }

        public void SetQuitButtonScale(float scale) { }

        public void SetQuitButtonCoverScale(float scale) { }

        public void OnRemoved()
        {
            _isRemoved = true;
            Destroy();
        }

        public void Destroy()
        {
            _interstitialAd?.Destroy();
            _interstitialAd = null;
            // Resetting the show state with the ad lets the next loaded ad pass the checks in Show
            // and IsReady.
            _isShowing = false;
            _show = null;
        }
    }
}
