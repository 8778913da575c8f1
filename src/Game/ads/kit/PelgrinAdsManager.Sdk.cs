using Engine;
using Services.Ads;

namespace PGKit.Ads.Main
{
    // Where the front meets the mobile-ads units and providers. Until those units are in, rows of
    // SDK keys get no unit and start-up passes straight through consent.
    public sealed partial class PelgrinAdsManager
    {
        private static event Action<HouseAdValue>? s_paid;

        /// <summary>The kit-wide paid relay every unit reports to.</summary>
        internal static void RaisePaid(HouseAdValue value) => s_paid?.Invoke(value);

        private void SubscribePaid(bool on)
        {
            s_paid -= OnAdPaid;
            if (on)
                s_paid += OnAdPaid;
        }

        private void OnAdPaid(HouseAdValue value) => Log.Info("[PelgrinAdsManager] paid " + value.valueMicros + " " + value.currencyCode);

        private AdKitProviders DefaultProviders()
        {
            var consent = new PassThroughConsent();
            var mediation = new PassThroughMediation();
            return new AdKitProviders(new PassThroughConfig(), consent, mediation, done => mediation.Completed += done);
        }

        private static IAdsBanner? SdkBanner(string id) => NoSdkUnit<IAdsBanner>(id);
        private static IAdsRewarded? SdkRewarded(string id) => NoSdkUnit<IAdsRewarded>(id);
        private static IAdsInterstitial? SdkInterstitial(string id) => NoSdkUnit<IAdsInterstitial>(id);
        private static IAppOpenAds? SdkAppOpen(string id, float reloadInterval) => NoSdkUnit<IAppOpenAds>(id);

        private static T? NoSdkUnit<T>(string _) where T : class
        {
            Log.Warning("[PelgrinAdsManager] no mobile-ads unit on this build; the row stays without a unit");
            return null;
        }

        private sealed class PassThroughConfig : IConfigProvider
        {
            public void RunConfig() { }
        }

        private sealed class PassThroughConsent : IConsentProvider
        {
            public event Action? OnDismissed;
            public void RequestConsent() => OnDismissed?.Invoke();
            public bool CanRequestAds() => true;
        }

        private sealed class PassThroughMediation : IMediationProvider
        {
            public event Action? Completed;
            public void Initialize() => MainThread.Post(() => Completed?.Invoke());
        }
    }
}
