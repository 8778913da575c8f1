/*
 * Takes a full-screen ad from request to show while the game stands still. RequestShowAd turns
 * away a second request and starts the Request coroutine, which pauses the game, waits for the ad,
 * checks again that it is allowed, then shows it and reports true. Every failure after the pause
 * undoes the pause and reports false. After a successful show the pause stays on: ResumeGame has
 * to be called when the ad closes, with the watchdog, if enabled, as the fallback. Waits use real
 * time because the time scale is 0 throughout.
 */
using System.Collections;
using Engine;

namespace PGKit.Ads.Main
{
    /// <summary>
    /// The one door for full-screen ads: one request at a time, the game paused for all of it, a
    /// loading panel while the ad loads, a bounded wait, a short delay before the show, and a
    /// watchdog for an ad whose close never comes.
    /// </summary>
    public sealed class AdLoadingGate : Behaviour
    {
        public static AdLoadingGate? Instance;
        public static float MaxWaitSeconds = 10f;
        public static float MinShowDelaySeconds = 1f;
        public static float MaxPausedSeconds = 240f;

        public GameObject? loadingPanel;
        private bool _isRequesting;
        /// <summary>
        /// Read when the pause begins, so switching it on during a pause does not guard that pause.
        /// </summary>
        public bool _useWatchdog;
        private bool _pausedByGate;
        /// <summary>
        /// The scale to go back to, taken at the moment of the pause.
        /// </summary>
        private float _cachedTimeScale = 1f;
        private Routine? _watchdog;
        private Routine? _hideRoutine;

        /// <summary>
        /// Reports the loading panel, not the ad: it turns false once the panel is hidden, even
        /// with the ad still on screen.
        /// </summary>
        public bool IsAdShowing => loadingPanel != null && loadingPanel.activeSelf;
        public bool IsRequesting => _isRequesting;
        public bool PausedByGate => _pausedByGate;

        protected override void Awake() => Instance = this;

        protected override void OnDestroy()
        {
            if (Instance == this)
                Instance = null;
        }

        public void RequestShowAd(Func<bool>? canPossiblyLoad, Func<bool>? isReady, Action? requestLoad, Action? showAd,
            Action<bool>? onResult, bool showLoadingIsReadyBefore)
        {
            // The refused caller is told false at once, and the running request is not disturbed.
            if (_isRequesting)
            {
                Log.Warning("[AdLoadingGate] Đang có 1 request show ads khác, bỏ qua request mới.");
                onResult?.Invoke(false);
                return;
            }
            StartRoutine(Request(canPossiblyLoad, isReady, requestLoad, showAd, onResult, showLoadingIsReadyBefore));
        }

        private IEnumerator Request(Func<bool>? canPossiblyLoad, Func<bool>? isReady, Action? requestLoad, Action? showAd,
            Action<bool>? onResult, bool showLoadingIsReadyBefore)
        {
            _isRequesting = true;
            // Checked before the pause, so a refusal here leaves time and sound untouched.
            if (canPossiblyLoad != null && !canPossiblyLoad())
            {
                _isRequesting = false;
                onResult?.Invoke(false);
                yield break;
            }
            PauseGame();
            if (isReady != null && isReady())
            {
                // A ready ad still waits before it shows: one second behind the panel, or
                // MinShowDelaySeconds without it.
                if (showLoadingIsReadyBefore)
                {
                    SetPanel(true);
                    yield return new WaitRealSeconds(1f);
                }
                else
                    yield return new WaitRealSeconds(MinShowDelaySeconds);
            }
            else
            {
                SetPanel(true);
                requestLoad?.Invoke();
                var waited = 0f;
                var ready = false;
                // Polls once per frame. An ad ready after 4 seconds is shown after about 5 with
                // the default delay; one not ready within 10 seconds counts as failed.
                while (waited < MaxWaitSeconds)
                {
                    if (isReady != null && isReady())
                    {
                        ready = true;
                        break;
                    }
                    waited += Time.unscaledDeltaTime;
                    yield return null;
                }
                if (!ready)
                {
                    SetPanel(false);
                    // Cleared before the callback, so the callback can make a new request at once.
                    _isRequesting = false;
                    ResumeGame(true);
                    onResult?.Invoke(false);
                    yield break;
                }
                yield return new WaitRealSeconds(MinShowDelaySeconds);
            }
            // Conditions may have changed during the waits, so the permission is asked for again
            // right before the show.
            if (AbortIfCannotLoad(canPossiblyLoad, onResult))
                yield break;
            _isRequesting = false;
            showAd?.Invoke();
            onResult?.Invoke(true);
            HideAfterShow();
        }

        internal bool AbortIfCannotLoad(Func<bool>? canPossiblyLoad, Action<bool>? onResult)
        {
            // Without a check function nothing can abort the show. Otherwise a refusal undoes the
            // panel, the request flag and the pause before reporting false.
            if (canPossiblyLoad == null || canPossiblyLoad())
                return false;
            SetPanel(false);
            _isRequesting = false;
            ResumeGame(true);
            onResult?.Invoke(false);
            return true;
        }

        internal void PauseGame()
        {
            // A second pause would store the scale 0 set by the first, and the original speed
            // would be lost.
            if (_pausedByGate)
                return;
            _pausedByGate = true;
            _cachedTimeScale = Time.timeScale;
            Time.timeScale = 0f;
            AudioListener.pause = true;
            if (_useWatchdog)
                _watchdog = StartRoutine(Watchdog());
        }

        private IEnumerator Watchdog()
        {
            // Counted from the start of the pause, so loading uses up part of it: with the
            // defaults, about 11 of the 240 seconds at worst.
            yield return new WaitRealSeconds(MaxPausedSeconds);
            if (!_pausedByGate)
                yield break;
            Log.Warning("[AdLoadingGate] Ad không đóng sau " + MaxPausedSeconds + "s, force resume game để tránh đứng game.");
            SetPanel(false);
            ResumeGame(false);
        }

        public void ResumeGame(bool force)
        {
            // With force, the time scale, sound and panel are reset even if the gate holds no
            // pause.
            if (!_pausedByGate && !force)
                return;
            _pausedByGate = false;
            // If the game already stood at 0 when the gate paused it, going back to 0 would leave
            // it frozen, so it resumes at 1. A stored 0.5 comes back as 0.5.
            if (_cachedTimeScale <= 0f)
                _cachedTimeScale = 1f;
            Time.timeScale = _cachedTimeScale;
            AudioListener.pause = false;
            SetPanel(false);
            if (_watchdog != null)
            {
                // Otherwise the old timer would run on and could end a later pause too early.
                StopRoutine(_watchdog);
                _watchdog = null;
            }
        }

        internal void HideAfterShow()
        {
            // Restarts the half second, so an earlier timer cannot hide the panel ahead of time.
            if (_hideRoutine != null)
                StopRoutine(_hideRoutine);
            _hideRoutine = StartRoutine(HideLater());
        }

        private IEnumerator HideLater()
        {
            // The panel stays up for half a second after the show call, covering the game until
            // the ad appears.
            yield return new WaitRealSeconds(0.5f);
            _hideRoutine = null;
            SetPanel(false);
        }

        private void SetPanel(bool on)
        {
            if (loadingPanel != null)
                loadingPanel.SetActive(on);
        }
    }
}
