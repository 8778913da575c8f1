/*
 * Holds at most one app-open ad and keeps itself supplied with the next. Load drops the held ad
 * and asks for a new one; OnLoaded stores the result with an expiry time, or books another Load
 * after a failure. Show either displays the held ad or runs the callback at once, and EndShow
 * finishes a show and starts the next Load. Network notices go through OnMainThread, so the fields
 * are changed there without locks. Once OnRemoved has run, Load does nothing.
 */
using Engine;
using Engine.Tweening;
using Services.Ads;

namespace PGKit.Ads.AdMob
{
    /// <summary>The app-open unit: held for 4 hours, reloaded after every show and, after a failure, every few seconds.</summary>
    public sealed class GoogleAdsAppOpen : GoogleAdsUnit, IAppOpenAds, IAdsRemovable
    {
        public static readonly TimeSpan Timeout = TimeSpan.FromHours(4);

        private HouseAppOpenAd? _appOpenAd;
        /// <summary>
        /// Rewritten on each successful load and read only by Show; IsReady does not look at it.
        /// </summary>
        private DateTime _expireTime;
        private bool _isRemoved;
        private bool _isLoading;
        private readonly int _reloadInterval;
        /// <summary>
        /// The show now awaiting its end notice, or null; EndShow clears it.
        /// </summary>
        private ShowRecord? _show;

        public event Action? OnLoadFailed;
        public event Action? OnLoadSucceed;
        public event Action? OnClosed;

        private sealed class ShowRecord
        {
            public Action? callback;
            public bool invoked;
        }

        public GoogleAdsAppOpen(string adUnitId, int reloadInterval) : base(adUnitId) => _reloadInterval = reloadInterval;

        public bool IsLoading => _isLoading;

        public void Load()
        {
            if (_isRemoved || _isLoading)
                return;
            // Set before the request, because a result delivered synchronously on the main thread
            // clears the flag inside the call below.
            _isLoading = true;
            Destroy();
            HouseAppOpenAd.Load(adUnitId, (ad, error) => OnMainThread(() => OnLoaded(ad, error)));
        }

        private void OnLoaded(HouseAppOpenAd? ad, HouseAdError? error)
        {
            _isLoading = false;
            // Removal can happen while a request is under way, so an ad that arrives afterwards is
            // destroyed rather than stored.
            if (_isRemoved)
            {
                ad?.Destroy();
                return;
            }
            if (error != null || ad == null)
            {
                Log.Error("[GoogleAdsAppOpen] Load failed: " + (error?.GetMessage() ?? string.Empty));
                if (OnLoadFailed != null)
                    OnLoadFailed();
                // The flag is already false here, so the delayed Load can pass its guard; if the
                // unit is removed during the wait, that Load returns early and the retries stop.
                Tweens.DelayedCall(_reloadInterval, Load);
                return;
            }
            Log.Info("[GoogleAdsAppOpen] Load succeeded.");
            _appOpenAd = ad;
            // An ad loaded at 10:00 gets 14:00: Show accepts it at 13:59, but at exactly 14:00 the
            // strict comparison fails and the callback runs without an ad.
            _expireTime = Now() + Timeout;
            ad.Paid += value => OnMainThread(() => GoogleAdsMediation.RaisePaid(value));
            ad.Closed += () => OnMainThread(() => EndShow(ad, null));
            ad.ShowFailed += e => OnMainThread(() => EndShow(ad, e));
            if (OnLoadSucceed != null)
                OnLoadSucceed();
        }

        public void Show(Action? callback)
        {
            if (_appOpenAd != null && _appOpenAd.CanShowAd() && Now() < _expireTime)
            {
                // The record must exist before the network call, since EndShow ignores a notice
                // that finds no pending show.
                _show = new ShowRecord { callback = callback };
                _appOpenAd.Show();
                return;
            }
            callback?.Invoke();
        }

        private void EndShow(HouseAppOpenAd ad, HouseAdError? error)
        {
            var show = _show;
            // Closed and ShowFailed both lead here. The first clears _show, so a second notice for
            // the same show returns, as does one from an ad that is no longer held.
            if (show == null || show.invoked || !ReferenceEquals(ad, _appOpenAd))
                return;
            show.invoked = true;
            _show = null;
            if (error != null)
                Log.Error(string.Format("[GoogleAdsAppOpen] Show failed: {0}", error));
            show.callback?.Invoke();
            if (OnClosed != null)
                OnClosed();
            Destroy();
            Load();
        }

        public bool IsReady() => _appOpenAd != null;

        public void SetRefreshTime(long seconds) { }

        public void SetQuitButtonScale(float scale) { }

        public void OnRemoved()
        {
            _isRemoved = true;
            Destroy();
        }

        public void Destroy()
        {
            _appOpenAd?.Destroy();
            _appOpenAd = null;
        }
    }
}
