/*
 * Creates the SDK units and the start-up providers, and routes paid events onward. The registry
 * calls the Sdk factories while building units; DefaultProviders supplies the config, consent and
 * mediation objects. Paid events go from RaisePaid through GoogleAdsMediation.OnPaid to OnAdPaid,
 * but only while SubscribePaid is on.
 */
using PGKit.Ads.AdMob;
using Pelgrin;
using Pelgrin.iOS;
using Services.Ads;

namespace PGKit.Ads.Main
{
    // Where the front meets the mobile-ads units, the providers and the attribution glue.
    public sealed partial class PelgrinAdsManager
    {
        public HouseBannerPosition _bannerPosition = HouseBannerPosition.Top;

        /// <summary>The kit-wide paid relay every unit reports to.</summary>
        internal static void RaisePaid(HouseAdValue value) => GoogleAdsMediation.RaisePaid(value);

        private void SubscribePaid(bool on)
        {
            // Removed in both cases, so turning it on twice still leaves one subscription and
            // revenue is not reported twice.
            GoogleAdsMediation.OnPaid -= OnAdPaid;
            if (on)
                GoogleAdsMediation.OnPaid += OnAdPaid;
        }

        private void OnAdPaid(HouseAdValue value) => GameAppsFlyer.SendAdRevenue(value.valueMicros, value.currencyCode);

        private void RequestShowATT()
        {
            if (AdsManager.IsPlatformIOS)
                ATTrackingManager.ShowRequest();
        }

        private AdKitProviders DefaultProviders()
        {
            // Set before the mediation object is created; the list is a copy, so later changes to
            // testDeviceIds do not reach it.
            HouseAdNetwork.Instance.SetRequestConfiguration(new HouseRequestConfiguration { testDeviceIds = new List<string>(testDeviceIds) });
            var mediation = new GoogleAdsMediation();
            return new AdKitProviders(new GoogleAdsConfig(), new GoogleUMPConsent(), mediation,
                done => mediation.OnMediationInitializeCompleted += done);
        }

        /// <summary>
        /// Size and position are read when the banner is built. For the adaptive size, a 1080 x
        /// 1920 window gives 1080 * 720 / 1920 = 405, and 720 x 1920 gives 270, raised to 320.
        /// </summary>
        private IAdsBanner SdkBanner(string id) => new GoogleAdsBanner(id, GetAdSize(), _bannerPosition, false);
        private static IAdsRewarded SdkRewarded(string id) => new GoogleAdsRewardedVideo(id);
        private static IAdsInterstitial SdkInterstitial(string id) => new GoogleAdsInterstitial(id);
        private static IAppOpenAds SdkAppOpen(string id, int reloadInterval) => new GoogleAdsAppOpen(id, reloadInterval);

        /// <summary>The SDK banner size of <see cref="_bannerType"/>; adaptive spans the window's width.</summary>
        public HouseBannerSize GetAdSize() => _bannerType switch
        {
            BANNER_TYPE.BANNER => HouseBannerSize.Standard,
            BANNER_TYPE.MEDIUM_RECTANGLE => new HouseBannerSize(300, 250),
            BANNER_TYPE.IABBANNER => new HouseBannerSize(468, 60),
            BANNER_TYPE.LEADERBOARD => HouseBannerSize.Leaderboard,
            _ => new HouseBannerSize(Math.Max(320, (int)(Engine.Screen.width * 720f / Math.Max(1, Engine.Screen.height))), 50),
        };
    }
}
