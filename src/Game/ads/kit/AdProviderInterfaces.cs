namespace PGKit.Ads
{
    /// <summary>Applies the SDK's request settings before consent and start.</summary>
    public interface IConfigProvider
    {
        void RunConfig();
    }

    /// <summary>The consent step; it may finish on another thread.</summary>
    public interface IConsentProvider
    {
        /// <summary>The step has ended; raised at most once per <see cref="RequestConsent"/>.</summary>
        event Action OnDismissed;
        void RequestConsent();
        bool CanRequestAds();
    }

    /// <summary>Starts the ad SDK and its mediation.</summary>
    public interface IMediationProvider
    {
        void Initialize();
    }
}
