using Engine;
using Services.Ads;

namespace TovKit.Monetize.Ads
{
    /// <summary>
    /// Game-side handle of one loaded native overlay: forwards calls to its client, re-raises the
    /// client's notices on the main thread and, with pause-on-show, freezes the game from
    /// <see cref="Show"/> until the overlay closes.
    /// </summary>
    public sealed class NativeOverlay
    {
        private INativeOverlay? _client;
        private Action? _onImpression;
        private Action? _onClicked;
        private Action? _onClosed;
        private Action<HouseAdValue>? _onAdPaid;

        // A handler is subscribed once: a handle that takes over an older one (below) keeps the
        // older one's listeners, and its owner subscribing again must not double them.
        public event Action? OnImpression { add => AddOnce(ref _onImpression, value); remove => _onImpression -= value; }
        public event Action? OnClicked { add => AddOnce(ref _onClicked, value); remove => _onClicked -= value; }
        public event Action? OnClosed { add => AddOnce(ref _onClosed, value); remove => _onClosed -= value; }
        public event Action<HouseAdValue>? OnAdPaid { add => AddOnce(ref _onAdPaid, value); remove => _onAdPaid -= value; }
        private bool isPauseOnShow;
        private float _timeScale;
        private bool _holdsGame;
        private static int s_holding;

        /// <summary>Some overlay shown with pause-on-show has not closed yet: the game is held by an ad.</summary>
        public static bool AnyHoldsGame => s_holding > 0;

        private NativeOverlay(INativeOverlay client)
        {
            _timeScale = 1f;
            _client = client;
            client.OnImpression += ForwardImpression;
            client.OnClicked += ForwardClicked;
            client.OnClosed += ForwardClosed;
            client.OnAdPaid += ForwardPaid;
            AdsLifecycle.AdsOnApplicationPause += client.OnApplicationPause;
        }

        public bool IsPauseOnShow => isPauseOnShow;

        private static void AddOnce<T>(ref T? list, T? handler) where T : Delegate
        {
            if (handler == null)
                return;
            if (list != null && Array.IndexOf(list.GetInvocationList(), handler) >= 0)
                return;
            list = (T)Delegate.Combine(list, handler);
        }

        private void TakeOver(NativeOverlay older)
        {
            var client = older._client;
            if (client == null)
                return;
            client.OnImpression -= older.ForwardImpression;
            client.OnClicked -= older.ForwardClicked;
            client.OnClosed -= older.ForwardClosed;
            client.OnAdPaid -= older.ForwardPaid;
            AdsLifecycle.AdsOnApplicationPause -= client.OnApplicationPause;
            older._client = null;
            foreach (var d in older._onImpression?.GetInvocationList() ?? Array.Empty<Delegate>())
                OnImpression += (Action)d;
            foreach (var d in older._onClicked?.GetInvocationList() ?? Array.Empty<Delegate>())
                OnClicked += (Action)d;
            foreach (var d in older._onClosed?.GetInvocationList() ?? Array.Empty<Delegate>())
                OnClosed += (Action)d;
            foreach (var d in older._onAdPaid?.GetInvocationList() ?? Array.Empty<Delegate>())
                OnAdPaid += (Action<HouseAdValue>)d;
            if (older._holdsGame)
            {
                // The pause the older handle holds ends with this handle's close.
                _timeScale = older._timeScale;
                _holdsGame = true;
                older._holdsGame = false;
            }
        }
        public bool IsDestroyed => _client == null;

        public static void Load(NativeOptions options, Action<NativeOverlay?, LoadAdError?> callback)
        {
            var client = options.GetClient();
            if (client == null)
                return;
            Load(client, options.IsPauseOnShow, callback);
            Log.Info("[NativeOverlay] Load " + (options.TemplateName ?? "") + " refresh " + options.RefreshSeconds);
        }

        /// <summary>Full-screen overlay: orientation template, "inter3" quit clear of the insets, paused while shown.</summary>
        public static void Load(string adUnitId, long refresh, Action<NativeOverlay?, LoadAdError?> callback)
        {
            var (x, y) = GetPadding();
            var options = new NativeOptions.Builder()
                .SetForceAdPortrait(true)
                .SetOptionFullScreen(string.Empty)
                .Quit(NativeOptions.INTER_QUIT_3, y, x)
                .Refresh(refresh)
                .SetPauseOnShow(true)
                .Build(adUnitId);
            Load(options, callback);
        }

        /// <summary>
        /// Loads over a given client; every load success yields a fresh handle, which takes over the
        /// previous handle of the same client (its listeners, a pause it holds, its place in the
        /// client's notices and in the pause forwarding). Otherwise each refresh of a banner would add
        /// a handle still hearing the client, and every impression would be paid once per handle.
        /// </summary>
        internal static void Load(INativeOverlay client, bool pauseOnShow, Action<NativeOverlay?, LoadAdError?> callback)
        {
            NativeOverlay? latest = null;
            client.OnLoadSucceed += () =>
            {
                var overlay = new NativeOverlay(client) { isPauseOnShow = pauseOnShow };
                if (latest != null)
                    overlay.TakeOver(latest);
                latest = overlay;
                callback(overlay, null);
            };
            client.OnLoadFailed += error => callback(null, error);
            client.Load();
        }

        /// <summary>Right and top safe-area insets, in pixels.</summary>
        public static (float x, float y) GetPadding() => GetPadding(Screen.safeArea, Screen.width, Screen.height);

        internal static (float x, float y) GetPadding(Rect safeArea, int screenWidth, int screenHeight) =>
            (screenWidth - (safeArea.x + safeArea.width), screenHeight - (safeArea.y + safeArea.height));

        public void Show()
        {
            // A destroyed handle has nothing that would ever close and undo the pause.
            if (_client == null)
                return;
            if (isPauseOnShow)
            {
                // Shown again while it already holds the game: the scale kept stays the game's own.
                if (!_holdsGame) _timeScale = Time.timeScale;
                Time.timeScale = 0f;
                AudioListener.pause = true;
                if (!_holdsGame)
                {
                    _holdsGame = true;
                    s_holding++;
                }
            }
            _client.Show();
        }

        public void Hide() => _client?.Hide();

        public void Destroy()
        {
            if (_client == null)
                return;
            AdsLifecycle.AdsOnApplicationPause -= _client.OnApplicationPause;
            _client.Destroy();
            _client = null;
            ReleaseHold();
        }

        private void ReleaseHold()
        {
            if (!_holdsGame)
                return;
            _holdsGame = false;
            s_holding--;
        }

        internal static void ResetHolds() => s_holding = 0;

        public void SetScaleButtonQuit(float scale) => _client?.setQuitButtonScale(Math.Clamp(scale, 0.1f, 1f));

        public void SetScaleButtonQuitCover(float scale) => _client?.setQuitButtonCoverScale(Math.Clamp(scale, 0.5f, 2f));

        public void SetBannerTheme(string theme) => _client?.setBannerTheme(theme);

        public void SetRefreshTime(long seconds) => _client?.setRefreshTime(seconds);

        public NativeOverlay SetPauseOnShow(bool pauseOnShow)
        {
            isPauseOnShow = pauseOnShow;
            return this;
        }

        private void ForwardImpression() => OnMainThread(() => _onImpression?.Invoke());

        private void ForwardClicked() => OnMainThread(() => _onClicked?.Invoke());

        private void ForwardClosed()
        {
            OnMainThread(() =>
            {
                // The game runs again before anyone hears of the close.
                if (isPauseOnShow)
                {
                    // Shown while another pause held the game (the loading gate's, through the ad's
                    // load), the scale kept was that pause's 0: restored as it was, the game stayed
                    // frozen after the ad once the gate had let go. It runs again unless the gate still holds.
                    bool gateHolds = PGKit.Ads.Main.AdLoadingGate.Instance is { PausedByGate: true };
                    Time.timeScale = _timeScale > 0f ? _timeScale : gateHolds ? 0f : 1f;
                    AudioListener.pause = gateHolds;
                }
                ReleaseHold();
                _onClosed?.Invoke();
            });
        }

        private void ForwardPaid(HouseAdValue value) => OnMainThread(() => _onAdPaid?.Invoke(value));

        private static void OnMainThread(Action action)
        {
            if (MainThread.IsMainThread)
                action();
            else
                MainThread.Post(action);
        }
    }
}
