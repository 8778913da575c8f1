namespace PGKit.Ads.TovNative
{
    /// <summary>Common base of the native-overlay units: the ad-unit id.</summary>
    public abstract class TovNativeAdsUnit
    {
        protected readonly string adUnitId;
        protected readonly bool supportMedia;

        protected TovNativeAdsUnit(string adUnitId, bool supportMedia = true)
        {
            this.adUnitId = adUnitId;
            this.supportMedia = supportMedia;
        }
    }
}
