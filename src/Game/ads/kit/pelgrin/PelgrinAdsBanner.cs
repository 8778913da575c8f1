/*
 * Wraps another IAdsBanner and passes its events on, adding a delayed retry after a failed load
 * and silence for a hide caused by another ad. The constructor subscribes to the wrapped banner
 * and Dispose unsubscribes. Code that hides the banner for a full-screen ad must set HideByOtherAd
 * before calling Hide, because the flag is read while the wrapped banner raises its hidden event.
 */
using Engine.Tweening;

namespace PGKit.Ads.Pelgrin
{
    /// <summary>
    /// A banner with the kit's policy: reload after every failed load, and a flag remembering that a
    /// full-screen ad, not the game, hid it (so no hidden notice goes out and the front can bring it back).
    /// </summary>
    public sealed class PelgrinAdsBanner : IAdsBanner, IAdsRemovable, IDisposable
    {
        public event Action OnShowed = static () => { };
        public event Action OnHidden = static () => { };
        public event Action OnLoadFailed = static () => { };
        public event Action OnLoadSucceed = static () => { };

        private readonly IAdsBanner _banner;
        private readonly float _reloadInterval;
        private bool _hideByOtherAd;

        public PelgrinAdsBanner(IAdsBanner banner, float reloadInterval)
        {
            _banner = banner;
            _reloadInterval = reloadInterval;
            _banner.OnLoadFailed += HandleLoadFailed;
            _banner.OnLoadSucceed += HandleLoadSucceed;
            _banner.OnShowed += HandleShowed;
            _banner.OnHidden += HandleHidden;
        }

        public IAdsBanner Unit => _banner;

        public bool HideByOtherAd
        {
            get => _hideByOtherAd;
            set => _hideByOtherAd = value;
        }

        /// <summary>
        /// Drops all subscribers at once; the empty handler goes back in so HandleHidden can still
        /// call the event without a null check.
        /// </summary>
        public void ClearOnHiddenEvent() => OnHidden = static () => { };

        public bool IsShowed() => _banner.IsShowed();

        public void Show()
        {
            // Cleared before the show, so the next hide by the game is reported again.
            _hideByOtherAd = false;
            _banner.Show();
        }

        public void Hide() => _banner.Hide();

        public void Load() => _banner.Load();

        public bool IsReady() => _banner.IsReady();

        public void SetRefreshTime(long seconds) => _banner?.SetRefreshTime(seconds);

        public void SetBannerTheme(string theme) => _banner?.SetBannerTheme(theme);

        public void OnRemoved()
        {
            // A wrapped banner that does not support removal is left as it is.
            if (_banner is IAdsRemovable removable)
                removable.OnRemoved();
        }

        private void HandleLoadSucceed() => OnLoadSucceed();

        private void HandleShowed() => OnShowed();

        private void HandleHidden()
        {
            if (!_hideByOtherAd)
                OnHidden();
        }

        private void HandleLoadFailed()
        {
            OnLoadFailed();
            // Listeners hear of the failure first, then the wait starts. There is no retry limit:
            // with an interval of 5, a failure at second 10 loads again at 15, and another failure
            // then repeats the wait.
            Tweens.DelayedCall(_reloadInterval, _banner.Load);
        }

        public void Dispose()
        {
            _banner.OnLoadFailed -= HandleLoadFailed;
            _banner.OnLoadSucceed -= HandleLoadSucceed;
            _banner.OnShowed -= HandleShowed;
            _banner.OnHidden -= HandleHidden;
        }
    }
}
