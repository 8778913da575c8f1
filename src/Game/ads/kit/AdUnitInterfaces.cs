namespace PGKit.Ads
{
    // Members are declared in slot order; units, wrappers and the front rely on it.

    /// <summary>A banner: SDK, native overlay, or the policy wrapper around either.</summary>
    public interface IAdsBanner
    {
        event Action OnShowed;
        event Action OnHidden;
        event Action OnLoadFailed;
        event Action OnLoadSucceed;
        bool IsShowed();
        /// <summary>Put the banner on screen; an unloaded unit remembers the wish and shows on load.</summary>
        void Show();
        void Hide();
        void Load();
        bool IsReady();
        void SetRefreshTime(long seconds);
        void SetBannerTheme(string theme);
    }

    /// <summary>A full-screen ad whose callback says whether it was shown and closed.</summary>
    public interface IAdsInterstitial
    {
        event Action OnLoadFailed;
        event Action OnLoadSucceed;
        /// <summary>A show that had started has ended (closed, or failed after starting).</summary>
        event Action OnClosed;
        void Load();
        /// <summary>False at once (and no <see cref="OnClosed"/>) when it cannot show.</summary>
        void Show(Action<bool>? callback);
        bool IsReady();
        void SetRefreshTime(long seconds);
        void SetQuitButtonScale(float scale);
        void SetQuitButtonCoverScale(float scale);
    }

    /// <summary>A rewarded ad: exactly one of the two callbacks answers a show.</summary>
    public interface IAdsRewarded
    {
        event Action OnLoadFailed;
        event Action OnLoadSucceed;
        event Action OnClosed;
        void Load();
        bool IsReady();
        void Show(Action? onRewarded, Action? onFailed);
        void SetRefreshTime(long seconds);
        void SetQuitButtonScale(float scale);
    }

    /// <summary>An app-open ad; the callback runs when the show has ended.</summary>
    public interface IAppOpenAds
    {
        event Action OnLoadFailed;
        event Action OnLoadSucceed;
        event Action OnClosed;
        void Load();
        void Show(Action? callback);
        bool IsReady();
        void SetRefreshTime(long seconds);
        void SetQuitButtonScale(float scale);
    }

    /// <summary>A unit switched off for good when ads are removed.</summary>
    public interface IAdsRemovable
    {
        void OnRemoved();
    }
}
