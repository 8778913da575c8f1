/*
 * Wraps an IAdsRewarded with the same failure handling as the interstitial wrapper: hop to the
 * main thread, tell listeners, then use up a cancel or schedule a delayed load. Shows are posted
 * to the main thread, and their outcome picks the next load: a failed show loads unconditionally,
 * a rewarded one only when reload_after_show is set.
 */
using Engine;
using Engine.Tweening;

namespace PGKit.Ads.Pelgrin
{
    /// <summary>A rewarded unit with the kit's policy; a show without reward loads the next ad at once.</summary>
    public sealed class PelgrinAdsRewarded : IAdsRewarded, IDisposable
    {
        public bool reload_after_show;
        public bool reload_on_fail = true;
        /// <summary>
        /// Works once. After a cancel, the first failure schedules nothing and resets the flag; if
        /// a later load fails too, the retry is scheduled as usual.
        /// </summary>
        private bool _cancelNextReload;
        public Action OnAdShow = static () => { };

        public event Action OnLoadFailed = static () => { };
        public event Action OnLoadSucceed = static () => { };
        public event Action OnClosed = static () => { };

        private readonly float _reloadInterval;
        private readonly IAdsRewarded _rewarded;

        public PelgrinAdsRewarded(IAdsRewarded rewarded, float reloadInterval)
        {
            _rewarded = rewarded;
            _reloadInterval = reloadInterval;
            _rewarded.OnLoadFailed += HandleLoadFailed;
            _rewarded.OnLoadSucceed += HandleLoadSucceed;
            _rewarded.OnClosed += HandleClosed;
        }

        public IAdsRewarded Unit => _rewarded;
        public bool CancelNextReload => _cancelNextReload;

        public void SetReloadOnFail(bool value) => reload_on_fail = value;

        public void CancelReloadOnFail() => _cancelNextReload = true;

        public void Load()
        {
            // An explicit load forgets an earlier cancel, so its own failure can be retried.
            _cancelNextReload = false;
            _rewarded.Load();
        }

        public bool IsReady() => _rewarded.IsReady();

        public void Show(Action? onRewarded, Action? onFailed)
        {
            // Called immediately, ahead of the posted show, and so before the outcome is known.
            OnAdShow();
            MainThread.Post(() => _rewarded.Show(
                () =>
                {
                    onRewarded?.Invoke();
                    // Read when the reward arrives, so a change made while the ad is open still
                    // counts, unlike in the interstitial wrapper.
                    if (reload_after_show)
                        _rewarded.Load();
                },
                () =>
                {
                    onFailed?.Invoke();
                    // Goes straight to the unit, which leaves a pending cancel in place for this
                    // load's failure.
                    _rewarded.Load();
                }));
        }

        public void SetRefreshTime(long seconds) => _rewarded?.SetRefreshTime(seconds);

        public void SetQuitButtonScale(float scale) => _rewarded?.SetQuitButtonScale(scale);

        private void HandleLoadSucceed() => OnLoadSucceed();

        private void HandleClosed() => OnClosed();

        private void HandleLoadFailed() => PelgrinReload.AfterFailure(() =>
        {
            // Told first, so a handler can still cancel the retry decided just below.
            OnLoadFailed();
            if (_cancelNextReload)
            {
                _cancelNextReload = false;
                return;
            }
            if (reload_on_fail)
                Tweens.DelayedCall(_reloadInterval, _rewarded.Load);
        });

        public void Dispose()
        {
            _rewarded.OnLoadFailed -= HandleLoadFailed;
            _rewarded.OnLoadSucceed -= HandleLoadSucceed;
            _rewarded.OnClosed -= HandleClosed;
        }
    }
}
