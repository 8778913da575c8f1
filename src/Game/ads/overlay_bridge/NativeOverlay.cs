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
        public event Action? OnImpression;
        public event Action? OnClicked;
        public event Action? OnClosed;
        public event Action<HouseAdValue>? OnAdPaid;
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

        /// <summary>Loads over a given client; every load success yields a fresh handle.</summary>
        internal static void Load(INativeOverlay client, bool pauseOnShow, Action<NativeOverlay?, LoadAdError?> callback)
        {
            client.OnLoadSucceed += () =>
            {
                var overlay = new NativeOverlay(client) { isPauseOnShow = pauseOnShow };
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
                _timeScale = Time.timeScale;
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

        private void ForwardImpression() => OnMainThread(() => OnImpression?.Invoke());

        private void ForwardClicked() => OnMainThread(() => OnClicked?.Invoke());

        private void ForwardClosed()
        {
            OnMainThread(() =>
            {
                // The game runs again before anyone hears of the close.
                if (isPauseOnShow)
                {
                    Time.timeScale = _timeScale;
                    AudioListener.pause = false;
                }
                ReleaseHold();
                OnClosed?.Invoke();
            });
        }

        private void ForwardPaid(HouseAdValue value) => OnMainThread(() => OnAdPaid?.Invoke(value));

        private static void OnMainThread(Action action)
        {
            if (MainThread.IsMainThread)
                action();
            else
                MainThread.Post(action);
        }
    }
}
