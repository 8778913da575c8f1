/*
 * Contract between a native overlay's game-side handle and the client behind it: calls go in and
 * notices come back as events. NativeOverlay subscribes to both load events before calling Load,
 * so even an immediate result is heard.
 */
using Services.Ads;

namespace TovKit.Monetize.Ads
{
    /// <summary>A platform client of one native overlay; members in slot order.</summary>
    public interface INativeOverlay
    {
        event Action OnImpression;
        event Action OnClicked;
        event Action OnClosed;
        event Action OnLoadSucceed;
        event Action<HouseAdValue> OnAdPaid;
        event Action<LoadAdError> OnLoadFailed;
        void Load();
        void Show();
        void Hide();
        void Destroy();
        void OnApplicationPause(bool pauseStatus);
        void setQuitButtonScale(float scale);
        void setBannerTheme(string theme);
        void setRefreshTime(long seconds);
        void setQuitButtonCoverScale(float scale);
    }
}
