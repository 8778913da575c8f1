/*
 * Takes a full-screen overlay through load, show and close, using each overlay for a single show.
 * Load requests it and OnLoaded keeps it; Show stores the caller's callback and waits for the
 * overlay's close event. OnShowEnded then destroys the overlay before reporting, so another Load
 * is needed before the next show. After OnRemoved the unit neither loads nor shows.
 */
using Engine;
using PGKit.Ads.Main;
using Services.Ads;
using TovKit.Monetize.Ads;

namespace PGKit.Ads.TovNative
{
    /// <summary>A full-screen native overlay with a quit button; the game is paused while it shows.</summary>
    public sealed class TovNativeAdsInterstitial : TovNativeAdsUnit, IAdsInterstitial, IAdsRemovable
    {
        public event Action OnLoadFailed = static () => { };
        public event Action OnLoadSucceed = static () => { };
        public event Action OnClosed = static () => { };

        /// <summary>
        /// Held from a successful load until Destroy; while it is set, Load returns early.
        /// </summary>
        private NativeOverlay? _overlay;
        private bool _isRemoved;
        private bool _isLoading;
        private bool _isShowing;
        private readonly string _layoutQuit;
        private readonly string _template;
        private readonly bool _reloadOnClick;
        private bool _forceAdPortrait;
        private bool _isMultiAd;
        private string? _adUnitId2;

        private Action<bool>? _showCallback;
        /// <summary>
        /// Keeps a repeated close notice from reporting the same show twice; Show resets it.
        /// </summary>
        private bool _showInvoked;
        private double _showStartedAt;

        public TovNativeAdsInterstitial(string adUnitId, bool supportMedia, string layoutQuit, string template, bool reloadOnClick)
            : base(adUnitId, supportMedia)
        {
            _layoutQuit = layoutQuit;
            _template = template;
            _reloadOnClick = reloadOnClick;
            Log.Info("[TovNativeAdsInterstitial] Init Ads " + template + " --  " + layoutQuit);
        }

        public bool IsLoading => _isLoading;
        public bool IsShowing => _isShowing;
        public bool ForceAdPortrait => _forceAdPortrait;
        public string LayoutQuit => _layoutQuit;
        public string Template => _template;

        /// <summary>The id the plug-in is asked for: two-ad units join both ids.</summary>
        public string RequestUnitId => _isMultiAd ? adUnitId + "_" + _adUnitId2 : adUnitId;

        /// <summary>
        /// Read when Load builds its options, so set it before loading.
        /// </summary>
        public void SetUseOnlyPortrait(bool flag) => _forceAdPortrait = flag;

        /// <summary>
        /// Call before Load, which reads the joined id: ids a and b are requested as a_b.
        /// </summary>
        public void SetMultiAd(string adUnitId2)
        {
            _adUnitId2 = adUnitId2;
            _isMultiAd = true;
        }

        public void Load()
        {
            // Refuses silently while removed, loading or already holding an overlay; no event is
            // raised in these cases.
            if (_isRemoved || _isLoading || _overlay != null)
                return;
            _isLoading = true;
            Log.Info("[TovNativeAdsInterstitial] Loading Ads");
            NativeOptions options;
            try
            {
                var (padX, padY) = NativeOverlay.GetPadding();
                options = new NativeOptions.Builder()
                    .SetForceAdPortrait(_forceAdPortrait)
                    .SetOptionFullScreen(_template)
                    .Quit(_layoutQuit, padY, padX)
                    .Refresh(-1)
                    .SetPauseOnShow(true)
                    .SetTimeClose(3)
                    .SetReloadOnClick(_reloadOnClick)
                    .Build(RequestUnitId);
            }
            catch
            {
                // Without this the unit would never load again.
                _isLoading = false;
                throw;
            }
            NativeOverlay.Load(options, OnLoaded);
        }

        private void OnLoaded(NativeOverlay? overlay, LoadAdError? error)
        {
            // Reset before the events, so an OnLoadFailed handler can start a new load at once.
            _isLoading = false;
            // Removal can happen during a request; the overlay that arrives afterwards is released
            // here because nothing else would hold it.
            if (_isRemoved)
            {
                overlay?.Destroy();
                return;
            }
            if (overlay == null)
            {
                Log.Error(string.Format("[TovNativeAdsInterstitial] Load failed: {0}", error));
                OnLoadFailed();
                return;
            }
            Log.Info("[TovNativeAdsInterstitial] Loaded Ads");
            _overlay = overlay;
            overlay.OnAdPaid += ForwardPaid;
            OnLoadSucceed();
        }

        private static void ForwardPaid(HouseAdValue value) => PelgrinAdsManager.RaisePaid(value);

        public void Show(Action<bool>? callback)
        {
            // A refused show answers false immediately and raises no OnClosed. Calling Show while
            // an ad is open lands here too, leaving the first caller's callback untouched.
            if (_isRemoved || _overlay == null || _isShowing)
            {
                callback?.Invoke(false);
                return;
            }
            _isShowing = true;
            Log.Info("[TovNativeAdsInterstitial] : Show");
            _showCallback = callback;
            _showInvoked = false;
            _showStartedAt = Time.realtimeSinceStartupAsDouble;
            var overlay = _overlay;
            // Subscribed before showing, so even an immediate close is noticed; Destroy removes
            // the handler again.
            overlay.OnClosed += OnShowEnded;
            overlay.Show();
        }

        private void OnShowEnded()
        {
            // Used for the log only: a show started at 12.0 and closed at 17.5 is logged as 5.50s.
            var seconds = Time.realtimeSinceStartupAsDouble - _showStartedAt;
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "[TovNativeAdsInterstitial] : Close (visible for {0:F2}s)", seconds));
            if (_showInvoked)
                return;
            _showInvoked = true;
            // The callback is taken out and the overlay destroyed before the callback runs,
            // because the callback may call Load, as PelgrinAdsInterstitial does with
            // reload_after_show. With _overlay still set, that load would be refused. OnClosed
            // follows last, when a new request may already be running.
            var callback = _showCallback;
            _showCallback = null;
            Destroy();
            callback?.Invoke(true);
            OnClosed();
        }

        public bool IsReady() => !_isRemoved && _overlay != null && !_isShowing;

        public void SetRefreshTime(long seconds) => _overlay?.SetRefreshTime(seconds);

        /// <summary>
        /// Reaches only the overlay held now. With none loaded the value is dropped, so set it
        /// after each load; the banner unit stores its scales instead.
        /// </summary>
        public void SetQuitButtonScale(float scale) => _overlay?.SetScaleButtonQuit(scale);

        public void SetQuitButtonCoverScale(float scale) => _overlay?.SetScaleButtonQuitCover(scale);

        public void OnRemoved()
        {
            // From here on Load returns early and Show answers false; a request still under way is
            // cleaned up in OnLoaded.
            _isRemoved = true;
            Destroy();
        }

        public void Destroy()
        {
            _isShowing = false;
            // Detached first, so a close notice raised by the destruction cannot enter
            // OnShowEnded. With no overlay, only _isShowing is reset.
            if (_overlay != null)
                _overlay.OnClosed -= OnShowEnded;
            _overlay?.Destroy();
            _overlay = null;
        }
    }
}
