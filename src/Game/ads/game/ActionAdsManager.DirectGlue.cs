using Vesk.Controller;

namespace Pg58.Ads
{
    public sealed partial class ActionAdsManager
    {
        /// <summary>Which interstitial the direct-glue road tries first: 1 the native one, 0 the plain one; flips on every request.</summary>
        public int typeAdsInter = 1;

        /// <summary>
        /// The direct-glue road: the native and the plain interstitial in turn, the other as fallback.
        /// When neither is ready both start loading and nothing shows; the glue reports its own shows.
        /// </summary>
        private void CheckShowInterstitialDirectGlue() => TryInterstitialPair(useBack: false);

        /// <summary>As the direct-glue road, with the back interstitial in place of the plain one.</summary>
        public void CheckShowInterstitialBackAd() => TryInterstitialPair(useBack: true);

        private void TryInterstitialPair(bool useBack)
        {
            var glue = GameAds.ads;
            var first = typeAdsInter;
            typeAdsInter = (typeAdsInter + 1) % 2;
            if (glue == null)
                return;
            if (first != 0)
            {
                if (!TryNative(glue))
                    TryOther(glue, useBack);
            }
            else if (!TryOther(glue, useBack))
                TryNative(glue);
        }

        private static bool TryNative(GameAds glue)
        {
            if (glue.IsInterstitialForceNativeAvailable())
            {
                glue.ShowInterstitialForceNativeAd();
                return true;
            }
            glue.LoadInterstitialForceNativeAd();
            return false;
        }

        private static bool TryOther(GameAds glue, bool useBack)
        {
            if (useBack)
            {
                if (glue.IsInterstitialBackAvaiable())
                {
                    glue.ShowInterstitialBackAd();
                    return true;
                }
                glue.LoadInterstitialBackAd();
                return false;
            }
            if (glue.IsInterstitialForceAvailable())
            {
                glue.ShowInterstitialForceAd();
                return true;
            }
            glue.LoadInterstitialForceAd();
            return false;
        }
    }
}
