/*
 * Loads and controls one native overlay in a fixed rectangle. Show and Hide record the wanted
 * visibility even while no overlay exists, and OnLoaded applies it when the overlay arrives. A
 * held overlay blocks further loads until Destroy clears it, while OnRemoved ends the unit for
 * good. Paid values are passed to PelgrinAdsManager.
 */
using Engine;
using PGKit.Ads.Main;
using Services.Ads;
using TovKit.Monetize.Ads;

namespace PGKit.Ads.TovNative
{
    /// <summary>A banner (or collapsible banner) drawn by the overlay plug-in in a fixed rectangle.</summary>
    public sealed class TovNativeAdsBanner : TovNativeAdsUnit, IAdsBanner, IAdsRemovable
    {
        public event Action OnShowed = static () => { };
        public event Action OnHidden = static () => { };
        public event Action OnLoadFailed = static () => { };
        public event Action OnLoadSucceed = static () => { };

        private readonly Rect _rect;
        private readonly long _refresh;
        private NativeOverlay? _overlay;
        private bool _isRemoved;
        /// <summary>
        /// The wanted visibility, not proof that something is on screen: it can be true while the
        /// overlay is still loading.
        /// </summary>
        private bool _isShowed;
        private bool _isLoading;
        private bool _isCollapse;
        private bool _hasClose;
        private float _quitButtonScale;
        private float _quitButtonCoverScale;

        public TovNativeAdsBanner(string adUnitId, Rect rect, long refresh, bool isShowed) : base(adUnitId)
        {
            _rect = rect;
            // Zero or less falls back to 15, as in SetRefreshTime: 0 and -1 give 15, 30 stays 30.
            _refresh = refresh <= 0 ? 15 : refresh;
            _isShowed = isShowed;
        }

        public bool IsLoading => _isLoading;
        public bool IsCollapse => _isCollapse;
        internal NativeOverlay? Overlay => _overlay;

        public TovNativeAdsBanner SetCollapse(bool isCollapse, bool hasClose)
        {
            _isCollapse = isCollapse;
            _hasClose = hasClose;
            return this;
        }

        /// <summary>
        /// Only stored here and handed over in OnLoaded, so a call made after loading reaches the
        /// next overlay, not the current one.
        /// </summary>
        public TovNativeAdsBanner SetQuitButtonScale(float scale)
        {
            _quitButtonScale = scale;
            return this;
        }

        public TovNativeAdsBanner SetQuitButtonCoverScale(float scale)
        {
            _quitButtonCoverScale = scale;
            return this;
        }

        public bool IsShowed() => _isShowed;

        public void Show()
        {
            // Repeated calls stop here, so OnShowed marks a change of state; it is raised even if
            // no overlay has loaded yet.
            if (_isRemoved || _isShowed)
                return;
            _isShowed = true;
            _overlay?.Show();
            OnShowed();
        }

        public void Hide()
        {
            if (_isRemoved || !_isShowed)
                return;
            _isShowed = false;
            _overlay?.Hide();
            OnHidden();
        }

        public void Load()
        {
            // Allows one request or one overlay at a time; a refused call returns without raising
            // an event.
            if (_isRemoved || _isLoading || _overlay != null)
                return;
            _isLoading = true;
            NativeOptions options;
            try
            {
                options = new NativeOptions.Builder()
                    .Template(_isCollapse ? NativeOptions.TEMPLATE_PORTRAIT : NativeOptions.TEMPLATE_BANNER)
                    .PositionAndSize(_rect, true)
                    .Quit(_hasClose ? NativeOptions.NATIVE_QUIT : NativeOptions.NONE_QUIT, NativeOptions.PADDING_20, NativeOptions.PADDING_20)
                    .Refresh(_refresh)
                    .Build(adUnitId);
            }
            catch
            {
                // A unit that cannot build its options must not stay "loading" for the rest of the run.
                _isLoading = false;
                throw;
            }
            NativeOverlay.Load(options, OnLoaded);
        }

        private void OnLoaded(NativeOverlay? overlay, LoadAdError? error)
        {
            // Cleared before any event goes out, so a failure handler may call Load straight away.
            _isLoading = false;
            // The unit can be removed while a request is under way; the late overlay is destroyed
            // here, or it would appear after removal.
            if (_isRemoved)
            {
                overlay?.Destroy();
                return;
            }
            // _overlay stays null, so a later Load gets past its guard. PelgrinAdsBanner depends
            // on this event to schedule its retry.
            if (overlay == null)
            {
                Log.Error(string.Format("[TovNativeAdsBanner] Load failed: {0}", error));
                OnLoadFailed();
                return;
            }
            _overlay = overlay;
            overlay.SetScaleButtonQuit(_quitButtonScale);
            overlay.SetScaleButtonQuitCover(_quitButtonCoverScale);
            overlay.OnAdPaid += ForwardPaid;
            // Catches up with calls made during loading: a Show before the overlay arrived takes
            // effect now, and a Hide keeps it out of sight.
            if (_isShowed)
                overlay.Show();
            else
                overlay.Hide();
            OnLoadSucceed();
        }

        private static void ForwardPaid(HouseAdValue value) => PelgrinAdsManager.RaisePaid(value);

        public bool IsReady() => _overlay != null;

        /// <summary>
        /// Changes the current overlay only; _refresh keeps the constructor's value for the next
        /// load.
        /// </summary>
        public void SetRefreshTime(long seconds) => _overlay?.SetRefreshTime(seconds <= 0 ? 15 : seconds);

        public void SetBannerTheme(string theme) => _overlay?.SetBannerTheme(theme);

        public void OnRemoved()
        {
            _isRemoved = true;
            Destroy();
            // Hide refuses to act once _isRemoved is set, so the hidden notice is raised here,
            // after the state already reads as not shown.
            if (_isShowed)
            {
                _isShowed = false;
                OnHidden();
            }
        }

        /// <summary>
        /// Leaves _isShowed alone, so an overlay loaded afterwards takes up the same visibility.
        /// </summary>
        public void Destroy()
        {
            _overlay?.Destroy();
            _overlay = null;
        }
    }
}
