using Engine;
using Services.Ads;

namespace TovKit.Monetize.Ads
{
    /// <summary>
    /// The desktop client of one native overlay: the house plug-in made with the sixteen values in
    /// the plug-in's order. Its callbacks may come from any thread; nothing is touched before the hop
    /// to the main thread, and a paid value is read only after it.
    /// </summary>
    public sealed class DesktopNativeOverlay : INativeOverlay, IHouseNativeOverlayCallback
    {
        private readonly HouseNativeOverlay nativeOverlayAd;

        public event Action? OnImpression;
        public event Action? OnClicked;
        public event Action? OnClosed;
        public event Action? OnLoadSucceed;
        public event Action<HouseAdValue>? OnAdPaid;
        public event Action<LoadAdError>? OnLoadFailed;

        public DesktopNativeOverlay(string? unitID, long refresh, float x, float y, float width, float height,
            string? template, string? quitType, float paddingStart, float paddingEnd, float paddingTop, float paddingBottom,
            bool supportMedia, int timeClose, bool reloadOnClick)
        {
            nativeOverlayAd = new HouseNativeOverlay(this, unitID, refresh, x, y, width, height, template, quitType,
                paddingStart, paddingEnd, paddingTop, paddingBottom, supportMedia, timeClose, reloadOnClick);
        }

        public HouseNativeOverlay Plugin => nativeOverlayAd;

        public void Load() => nativeOverlayAd.load();
        public void Show() => nativeOverlayAd.show();
        public void Hide() => nativeOverlayAd.hide();
        public void Destroy() => nativeOverlayAd.destroy();
        public void OnApplicationPause(bool pauseStatus) => nativeOverlayAd.onApplicationPause(pauseStatus);
        public void setQuitButtonScale(float scale) => nativeOverlayAd.setQuitButtonScale(scale);
        public void setBannerTheme(string theme) => nativeOverlayAd.setBannerTheme(theme);
        public void setRefreshTime(long seconds) => nativeOverlayAd.setRefreshTime(seconds);
        public void setQuitButtonCoverScale(float scale) => nativeOverlayAd.setQuitButtonCoverScale(scale);
        public void setEnforceMinViewTimeBeforeHide(bool enable) => nativeOverlayAd.setEnforceMinViewTimeBeforeHide(enable);

        void IHouseNativeOverlayCallback.onLoadSucceed() => MainThread.Post(() => OnLoadSucceed?.Invoke());

        void IHouseNativeOverlayCallback.onLoadFailed(object? error) => MainThread.Post(() =>
        {
            var handlers = OnLoadFailed;
            if (handlers != null)
                handlers(new LoadAdError(error));
        });

        void IHouseNativeOverlayCallback.onClosed() => MainThread.Post(() => OnClosed?.Invoke());

        void IHouseNativeOverlayCallback.onClicked() => MainThread.Post(() => OnClicked?.Invoke());

        void IHouseNativeOverlayCallback.onImpression() => MainThread.Post(() => OnImpression?.Invoke());

        void IHouseNativeOverlayCallback.onAdPaid(IHouseNativeAdValue? adValue) => MainThread.Post(() =>
        {
            try
            {
                if (adValue == null)
                    return;
                // Read on the main thread, after the hop.
                var value = new HouseAdValue(adValue.getValueMicros(), adValue.getCurrencyCode(), adValue.getPrecisionType());
                OnAdPaid?.Invoke(value);
            }
            catch (Exception)
            {
                // A value that cannot be read is no revenue; the plug-in's own fault, not worth a line.
            }
        });
    }
}
