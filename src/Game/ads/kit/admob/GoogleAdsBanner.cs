/*
 * Wraps a single banner view and keeps the wanted visibility in _isShowed, separate from whether
 * an ad has loaded. The constructor, Show and Hide pass that wish to the view, and HandleLoaded
 * applies it again after each load. Load starts one request at a time and leaves retries to its
 * callers. Destroy gives up the view, and nothing here creates another, so later loads do nothing;
 * OnRemoved does the same for good and reports the banner hidden.
 */
using Engine;
using Services.Ads;

namespace PGKit.Ads.AdMob
{
    /// <summary>A banner place: one network view for its life; shown on load when it is meant to be on screen.</summary>
    public sealed class GoogleAdsBanner : GoogleAdsUnit, IAdsBanner, IAdsRemovable
    {
        public event Action OnShowed = delegate { };
        public event Action OnHidden = delegate { };
        public event Action OnLoadFailed = delegate { };
        public event Action OnLoadSucceed = delegate { };

        private bool _isRemoved;
        /// <summary>
        /// What callers asked for, not proof that an ad is visible: it can be true before anything
        /// has loaded.
        /// </summary>
        private bool _isShowed;
        private bool _isLoading;
        /// <summary>
        /// Turned on by the first successful load and off only by Destroy, so a later failed load
        /// leaves IsReady true.
        /// </summary>
        private bool _isLoaded;
        private HouseBannerView? _bannerView;

        public GoogleAdsBanner(string adUnitId, HouseBannerSize adSize, HouseBannerPosition adPosition, bool isShowed) : base(adUnitId)
        {
            // The starting state is set without raising OnShowed, as no handler can be attached
            // yet.
            _isShowed = isShowed;
            _bannerView = new HouseBannerView(adUnitId, adSize, adPosition);
            _bannerView.Loaded += HandleLoaded;
            _bannerView.LoadFailed += HandleLoadFailed;
            _bannerView.Paid += HandlePaid;
            if (!isShowed)
                _bannerView.Hide();
        }

        /// <summary>The network view (tests and the presenter read it).</summary>
        public HouseBannerView? View => _bannerView;

        public bool IsShowed() => _isShowed && !_isRemoved;

        public void Show()
        {
            // Repeated calls return here, so OnShowed is raised only when the state changes from
            // hidden to shown.
            if (_isRemoved || _isShowed)
                return;
            _isShowed = true;
            OnShowed();
            _bannerView?.Show();
        }

        public void Hide()
        {
            if (_isRemoved || !_isShowed)
                return;
            _isShowed = false;
            OnHidden();
            _bannerView?.Hide();
        }

        public void Load()
        {
            if (_isRemoved || _isLoading || _bannerView == null)
                return;
            _isLoading = true;
            _bannerView.LoadAd();
        }

        public bool IsReady() => _isLoaded;

        public void SetRefreshTime(long seconds) { }

        public void SetBannerTheme(string theme) { }

        private void HandleLoaded() => OnMainThread(() =>
        {
            _isLoading = false;
            _isLoaded = true;
            OnLoadSucceed();
            // Visibility is read when the load ends, after the handlers have run. If Hide was
            // called during the request, the view is hidden here; the null checks cover a view
            // destroyed before this action ran.
            if (_isShowed && !_isRemoved)
                _bannerView?.Show();
            else
                _bannerView?.Hide();
        });

        private void HandleLoadFailed(HouseAdError error) => OnMainThread(() =>
        {
            _isLoading = false;
            Log.Error(error.GetMessage());
            OnLoadFailed();
        });

        private void HandlePaid(HouseAdValue value) => OnMainThread(() => GoogleAdsMediation.RaisePaid(value));

        public void Destroy()
        {
            if (_bannerView == null)
                return;
            _isLoaded = false;
            // Named handlers rather than lambdas let these subscriptions be taken off before the
            // view goes.
            _bannerView.Loaded -= HandleLoaded;
            _bannerView.LoadFailed -= HandleLoadFailed;
            _bannerView.Paid -= HandlePaid;
            _bannerView.Destroy();
            _bannerView = null;
        }

        public void OnRemoved()
        {
            _isRemoved = true;
            Destroy();
            // Tells listeners that a shown banner has gone. Clearing the flag keeps a second
            // OnRemoved from raising OnHidden again.
            if (_isShowed)
            {
                _isShowed = false;
                OnHidden();
            }
        }
    }
}
