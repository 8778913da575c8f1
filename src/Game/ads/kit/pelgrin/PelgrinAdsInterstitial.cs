/*
 * Wraps an IAdsInterstitial, relays its events and decides when it loads again. A failed load is
 * moved to the main thread by PelgrinReload, reported to listeners, and then either uses up a
 * one-time cancel or schedules a delayed load. A show notifies OnAdShow, posts the unit's show to
 * the main thread and, if so configured, loads again once the result is in.
 */
using Engine;
using Engine.Tweening;

namespace PGKit.Ads.Pelgrin
{
    /// <summary>
    /// A full-screen unit with the kit's policy: reload after a failed load (unless the next reload
    /// was cancelled), optionally reload after every show, and shows posted to the next frame.
    /// </summary>
    public sealed class PelgrinAdsInterstitial : IAdsInterstitial, IAdsRemovable, IDisposable
    {
        public bool reload_after_show;
        public bool reload_on_fail = true;
        /// <summary>
        /// Works once: set by CancelReloadOnFail, cleared by the next failure or by Load(). A
        /// cancel must therefore come after the Load() it is meant for.
        /// </summary>
        private bool _cancelNextReload;
        public Action OnAdShow = static () => { };

        public event Action OnLoadFailed = static () => { };
        public event Action OnLoadSucceed = static () => { };
        public event Action OnClosed = static () => { };

        private readonly IAdsInterstitial _interstitial;
        private readonly float _reloadInterval;

        public PelgrinAdsInterstitial(IAdsInterstitial interstitial, float reloadInterval)
        {
            _interstitial = interstitial;
            _reloadInterval = reloadInterval;
            _interstitial.OnLoadFailed += HandleLoadFailed;
            _interstitial.OnLoadSucceed += HandleLoadSucceed;
            _interstitial.OnClosed += HandleClosed;
        }

        public IAdsInterstitial Unit => _interstitial;
        public bool CancelNextReload => _cancelNextReload;

        public void SetReloadAfterShow(bool value) => reload_after_show = value;

        public void SetReloadOnFail(bool value) => reload_on_fail = value;

        public void CancelReloadOnFail() => _cancelNextReload = true;

        public void Load()
        {
            Log.Info("PelgrinAdsInterstititial.Load()");
            _cancelNextReload = false;
            _interstitial.Load();
        }

        public void Show(Action<bool>? callback)
        {
            // Runs at once, before the posted show, so it fires even if the unit then answers
            // false.
            OnAdShow();
            Action<bool>? unitCallback = callback;
            // Read when Show is called; changing the flag while the ad is open does not affect
            // this show.
            if (reload_after_show)
                unitCallback = ok =>
                {
                    callback?.Invoke(ok);
                    // Loads after the caller's callback, whether the result was true or false.
                    Load();
                };
            Log.Info("PelgrinAdsInterstitial.Show()");
            MainThread.Post(() => _interstitial.Show(unitCallback));
        }

        public bool IsReady() => _interstitial.IsReady();

        public void SetRefreshTime(long seconds) => _interstitial?.SetRefreshTime(seconds);

        public void SetQuitButtonScale(float scale) => _interstitial?.SetQuitButtonScale(scale);

        public void SetQuitButtonCoverScale(float scale) => _interstitial?.SetQuitButtonCoverScale(scale);

        /// <summary>
        /// The wrapped unit must also implement IAdsRemovable, otherwise the cast throws.
        /// </summary>
        public void OnRemoved() => ((IAdsRemovable)_interstitial).OnRemoved();

        private void HandleLoadSucceed() => OnLoadSucceed();

        private void HandleClosed()
        {
            Log.Info("PelgrinAdsInterstitial : Close");
            OnClosed();
        }

        private void HandleLoadFailed() => PelgrinReload.AfterFailure(() =>
        {
            // Listeners run before the cancel check, so a handler can call CancelReloadOnFail to
            // stop this very retry.
            OnLoadFailed();
            if (_cancelNextReload)
            {
                _cancelNextReload = false;
                return;
            }
            // The retry calls the unit directly, not Load() above, so a cancel made during the
            // wait survives and applies if that retry fails.
            if (reload_on_fail)
                Tweens.DelayedCall(_reloadInterval, _interstitial.Load);
        });

        public void Dispose()
        {
            _interstitial.OnLoadFailed -= HandleLoadFailed;
            _interstitial.OnLoadSucceed -= HandleLoadSucceed;
            _interstitial.OnClosed -= HandleClosed;
        }
    }
}
