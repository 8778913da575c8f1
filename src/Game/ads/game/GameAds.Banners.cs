/*
 * Runs two kinds of banner: a classic top banner held in one view, and two native overlays, each
 * with its own slot but sharing ShowNative, HideNative and LoadNative. Showing an overlay marks
 * its slot as wanted and loads it if no handle is held; the load's answer shows it only if it is
 * still wanted. Failed overlay loads retry by themselves, quickly at first and then slowly. The
 * has_noads and _adEnable flags gate showing, while hiding works regardless of them.
 */
using Engine;
using Services.Ads;
using TovKit.Monetize.Ads;

namespace Vesk.Controller
{
    public sealed partial class GameAds
    {
        private HouseBannerView? _bannerView;
        private bool _bannerEnable;
        public float time_banner_refesh = 30f;
        public float time_banner_count;

        private readonly NativeBannerSlot _native1 = new();
        private readonly NativeBannerSlot _native2 = new();

        private NativeOverlay? _bannerViewNative => _native1.handle;
        private bool _bannerNativeEnable => _native1.wanted;

        /// <summary>One native-overlay banner: its handle, options, failures, wish and default size.</summary>
        private sealed class NativeBannerSlot
        {
            public NativeOverlay? handle;
            public NativeOptions.Builder? builder;
            /// <summary>
            /// Failed loads counted so far; reaching max_load_error switches the retry wait from 1
            /// to 30 seconds.
            /// </summary>
            public int loadErrors;
            /// <summary>
            /// The caller's wish, not what is on screen: ShowNative sets it and HideNative clears
            /// it, even while a load is still running.
            /// </summary>
            public bool wanted;
            /// <summary>
            /// Guards against two loads at once for the same slot, whose answers would overwrite
            /// each other's handle.
            /// </summary>
            public bool loading;
            /// <summary>
            /// Only width and height are a size here; x and y are passed to GetBannerNativeRect as
            /// paddings from the anchored edges.
            /// </summary>
            public Rect rectDefault = new(0, 20, 600, 120);
            /// <summary>
            /// Remembered so that a retry asks for the same place as the failed load.
            /// </summary>
            public Rect lastRect;
        }

        // ----- the top banner -----

        public void LoadBanner(HouseBannerPosition position)
        {
            if (!_adEnable)
                return;
            // The position counts only when the view is created; with a view already held, this
            // call just loads a new ad into it.
            if (_bannerView == null)
                CreateBannerView(position);
            Log.Info("Loading banner ad.");
            _bannerView!.LoadAd();
        }

        private void CreateBannerView(HouseBannerPosition position)
        {
            Log.Info("Creating banner view ");
            if (_bannerView != null)
            {
                Log.Info("Destroying banner view.");
                _bannerView.Destroy();
            }
            Log.Info(string.Format("CreateBannerView  {0}   {1}", Screen.height, Screen.height / 2 + 50));
            var view = new HouseBannerView(bannerId, HouseBannerSize.Standard, position);
            view.Loaded += () => Log.Info("Banner view loaded an ad with response : house network");
            view.LoadFailed += e => Log.Warning("Banner view failed to load an ad with error : " + e);
            view.Paid += _ => { };
            view.Impression += () => Log.Info("Banner view recorded an impression.");
            // A click counts as a banner shown, then fetches a fresh ad. The view exists by then,
            // so LoadBanner reuses it and the Top argument does not move it.
            view.Clicked += () => OnMainThread(() =>
            {
                Log.Info("Banner view was clicked.");
                RaiseAdsShowed(Ads_type.Banner);
                time_banner_count = 0f;
                LoadBanner(HouseBannerPosition.Top);
            });
            _bannerView = view;
        }

        public void ShowBanner(HouseBannerPosition position)
        {
            if (has_noads || !_adEnable)
                return;
            _bannerEnable = true;
            // Without a view this call only creates and loads one; later calls move the existing
            // view and show it.
            if (_bannerView == null)
            {
                LoadBanner(position);
                return;
            }
            _bannerView.SetPosition(position);
            Log.Info("Showing banner view.");
            _bannerView.Show();
        }

        public void HideBanner()
        {
            _bannerEnable = false;
            if (_bannerView == null)
                return;
            Log.Info("Hiding banner view.");
            _bannerView.Hide();
        }

        public void SetHasNoAds()
        {
            // Set before hiding, so that later ShowBanner and ShowNative calls are refused.
            has_noads = true;
            HideBanner();
        }

        // ----- the native-overlay banners -----

        public void ShowBannerNative(BannerAnchor anchor, Rect rect) => ShowNative(_native1, bannerNativeId, anchor, rect);

        public void ShowBannerNative2(BannerAnchor anchor, Rect rect) => ShowNative(_native2, bannerNative2Id, anchor, rect);

        public void HideBannerNative() => HideNative(_native1);

        public void HideBannerNative2() => HideNative(_native2);

        /// <summary>Native banner 1 shows again when it is wanted, allowed and loaded.</summary>
        public void ShowBannerNativeCheckEnable()
        {
            if (has_noads || !_adEnable || !_native1.wanted || _native1.handle == null)
                return;
            Log.Info("Showing banner view.");
            _native1.handle.Show();
        }

        /// <summary>
        /// Hides overlay 1 but leaves its wish set, so ShowBannerNativeCheckEnable can bring it
        /// back; HideBannerNative would clear the wish and block that.
        /// </summary>
        private void HideBannerNativeKeepWanted() => _native1.handle?.Hide();

        /// <summary>
        /// False while GameData.api is null, so overlays are not held back before the game data
        /// exists.
        /// </summary>
        private bool IsTestBuild => GameData.api != null && GameData.api.creative_mode;

        private void ShowNative(NativeBannerSlot slot, string unitId, BannerAnchor anchor, Rect rect)
        {
            // An already wanted slot ignores further calls, including a new anchor or rectangle,
            // until HideNative clears the wish.
            if (has_noads || !_adEnable || IsTestBuild || slot.wanted)
                return;
            var allZero = rect.x == 0 && rect.y == 0 && rect.width == 0 && rect.height == 0;
            // The caller's rectangle is used only with BannerAnchor.None and at least one non-zero
            // value. An anchor, or an all-zero rectangle, falls back to the slot's default size
            // and paddings.
            var r = anchor == BannerAnchor.None && !allZero
                ? rect
                : GetBannerNativeRect(anchor, slot.rectDefault.width, slot.rectDefault.height, slot.rectDefault.x, slot.rectDefault.y);
            // Must be set before LoadNative, whose answer reads it to decide whether to show the
            // overlay.
            slot.wanted = true;
            // A held overlay is shown where it was loaded; the rectangle worked out above serves
            // only a new load.
            if (slot.handle != null)
            {
                Log.Info("Showing banner view.");
                slot.handle.Show();
                return;
            }
            LoadNative(slot, unitId, r);
        }

        private void HideNative(NativeBannerSlot slot)
        {
            slot.wanted = false;
            if (slot.handle == null)
                return;
            Log.Info("Hiding banner view.");
            slot.handle.Hide();
        }

        private void LoadNative(NativeBannerSlot slot, string unitId, Rect rect)
        {
            // Show, hide and show again during one load ends here the second time; the running
            // load then finds the slot wanted and shows its overlay.
            if (IsTestBuild || slot.loading)
                return;
            slot.lastRect = rect;
            Log.Info("Creating banner view ");
            slot.builder = new NativeOptions.Builder()
                .PositionAndSize(rect, false)
                .Template(NativeOptions.TEMPLATE_BANNER)
                .Quit(NativeOptions.NONE_QUIT, NativeOptions.PADDING_20, NativeOptions.PADDING_20)
                .Refresh(30);
            var options = slot.builder.Build(unitId);
            Log.Info("Loading banner native ad.");
            slot.loading = true;
            NativeOverlay.Load(options, (overlay, error) => OnMainThread(() =>
            {
                // Cleared before anything else, since the retries below would otherwise be turned
                // away by the loading guard.
                slot.loading = false;
                if (overlay != null)
                {
                    slot.handle = overlay;
                    Log.Info("Banner loaded successfully.");
                    overlay.OnAdPaid += _ => Log.Info("Banner native paid.");
                    overlay.OnImpression += () => Log.Info("Banner native impression.");
                    overlay.OnClicked += () => Log.Info("Banner native clicked.");
                    overlay.OnClosed += () => Log.Info("Banner native closed.");
                    // The caller may have hidden the banner while it loaded; the overlay is then
                    // kept unshown, ready for the next ShowNative.
                    if (slot.wanted)
                        overlay.Show();
                    return;
                }
                // With max_load_error at 3, the first three failures each retry after 1 second;
                // the fourth and later ones wait 30 seconds.
                if (slot.loadErrors < max_load_error)
                {
                    slot.loadErrors++;
                    AfterRealSeconds(1f, () =>
                    {
                        // Destroy comes before the null, because dropping the reference first
                        // would leave an overlay nobody could release.
                        slot.handle?.Destroy();
                        slot.handle = null;
                        LoadNative(slot, unitId, slot.lastRect);
                    });
                }
                else
                {
                    slot.handle?.Destroy();
                    slot.handle = null;
                    AfterRealSeconds(30f, () => LoadNative(slot, unitId, slot.lastRect));
                }
            }));
        }

        /// <summary>
        /// An anchored rectangle in the builder's screen form (origin bottom-left): the top anchors
        /// sit at the top of the window, the bottom ones at the bottom.
        /// </summary>
        public static Rect GetBannerNativeRect(BannerAnchor anchor, float width, float height, float paddingX, float paddingY)
        {
            // A zero or negative size falls back to 600 by 120, so the positions below are worked
            // out from a usable size.
            if (width <= 0) width = 600;
            if (height <= 0) height = 120;
            float w = Screen.width, h = Screen.height;
            float x, y;
            switch (anchor)
            {
                // In a 1080 by 1920 window, a 600 by 120 banner with paddings 0 and 20 gets y =
                // 1920 - 120 - 20 = 1780 at the top anchors and y = 20 at the bottom ones;
                // centred, x = (1080 - 600) / 2 = 240.
                case BannerAnchor.TopLeft: x = paddingX; y = h - height - paddingY; break;
                case BannerAnchor.TopRight: x = w - width - paddingX; y = h - height - paddingY; break;
                case BannerAnchor.TopCenter: x = (w - width) / 2 + paddingX; y = h - height - paddingY; break;
                case BannerAnchor.BottomLeft: x = paddingX; y = paddingY; break;
                case BannerAnchor.BottomRight: x = w - width - paddingX; y = paddingY; break;
                case BannerAnchor.BottomCenter: x = (w - width) / 2 + paddingX; y = paddingY; break;
                // The side anchors centre the banner vertically, so paddingY plays no part.
                case BannerAnchor.CenterLeft: x = 0; y = (h - height) / 2; break;
                case BannerAnchor.CenterRight: x = w - width - paddingX; y = (h - height) / 2; break;
                // BannerAnchor.None lands here: the bottom-left corner, without padding.
                default: x = 0; y = 0; break;
            }
            return new Rect(x, y, width, height);
        }
    }
}
