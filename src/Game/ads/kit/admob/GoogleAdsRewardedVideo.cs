/*
 * Loads one rewarded ad, shows it once and decides the outcome when the show ends. Show captures a
 * ShowRecord in its notices; the reward notice sets earned on it, and EndShow later reads that
 * flag to choose the callback. OnClosed follows the callback, and then the ad is dropped without
 * starting another load. Unlike the interstitial, this unit has no removed state, so ad removal
 * does not block its loads or shows.
 */
using Engine;
using Services.Ads;

namespace PGKit.Ads.AdMob
{
    /// <summary>A rewarded unit: the reward notice only marks the show; its end calls exactly one of the two callbacks.</summary>
    public sealed class GoogleAdsRewardedVideo : GoogleAdsUnit, IAdsRewarded
    {
        public event Action OnLoadFailed = delegate { };
        public event Action OnLoadSucceed = delegate { };
        public event Action OnClosed = delegate { };

        private HouseRewardedAd? _rewardedAd;
        private bool _isLoading;
        private bool _isShowing;
        private ShowRecord? _show;

        private sealed class ShowRecord
        {
            public Action? onRewarded;
            public Action? onFailed;
            public bool invoked;
            /// <summary>
            /// Volatile because the reward notice may write it on another thread while EndShow
            /// reads it on the main thread.
            /// </summary>
            public volatile bool earned;
        }

        public GoogleAdsRewardedVideo(string adUnitId) : base(adUnitId) { }

        public void Load()
        {
            // A showable ad is kept, and a request under way blocks a second one.
            if (_isLoading || (_rewardedAd != null && _rewardedAd.CanShowAd()))
                return;
            _isLoading = true;
            // Destroy leaves _isLoading alone, so the flag set above still guards the request.
            Destroy();
            HouseRewardedAd.Load(adUnitId, (ad, error) => OnMainThread(() =>
            {
                _isLoading = false;
                if (error != null || ad == null)
                {
                    Log.Error("[GoogleAdsRewardedVideo] Load failed: " + (error?.GetMessage() ?? string.Empty));
                    OnLoadFailed();
                    return;
                }
                _rewardedAd = ad;
                OnLoadSucceed();
            }));
        }

        public bool IsReady() => !_isShowing && _rewardedAd != null && _rewardedAd.CanShowAd();

        public void Show(Action? onRewarded, Action? onFailed)
        {
            var ad = _rewardedAd;
            // A refused show calls onFailed immediately and raises no OnClosed, since no show
            // began.
            if (_isShowing || ad == null || !ad.CanShowAd())
            {
                onFailed?.Invoke();
                return;
            }
            _isShowing = true;
            var show = new ShowRecord { onRewarded = onRewarded, onFailed = onFailed };
            // Stored before the network call so that an end notice arriving during it finds its
            // own show as current and drops the ad.
            _show = show;
            ad.Paid += value => OnMainThread(() => GoogleAdsMediation.RaisePaid(value));
            ad.Closed += () => OnMainThread(() => EndShow(show, null));
            ad.ShowFailed += e => OnMainThread(() => EndShow(show, e));
            // The reward notice may come from any thread: it only marks the show.
            ad.Show(_ => show.earned = true);
        }

        private void EndShow(ShowRecord show, HouseAdError? error)
        {
            // Closed and ShowFailed can both arrive for one show; only the first picks a callback.
            if (show.invoked)
                return;
            show.invoked = true;
            if (error != null)
                Log.Error("[GoogleAdsRewardedVideo] Show failed: " + error.GetMessage());
            // The flag decides, not the error. A reward notice followed by Closed gives
            // onRewarded, Closed alone gives onFailed, and a show that reports an error after
            // earning still gives onRewarded.
            if (show.earned)
                show.onRewarded?.Invoke();
            else
                show.onFailed?.Invoke();
            OnClosed();
            // Handlers above may have called Load and replaced the ad; Destroy then runs only if
            // this show is still the current one, so a newer ad survives.
            if (ReferenceEquals(_show, show))
                Destroy();
        }

        public void SetRefreshTime(long seconds) { }

        public void SetQuitButtonScale(float scale) { }

        public void Destroy()
        {
            _rewardedAd?.Destroy();
            _rewardedAd = null;
            // Cleared with the ad, otherwise IsReady would stay false and Show would refuse the
            // next one.
            _isShowing = false;
            _show = null;
        }
    }
}
