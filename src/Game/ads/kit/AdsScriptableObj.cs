namespace PGKit.Ads.Main
{
    /// <summary>The designers' ad-unit table; the front builds one unit per row.</summary>
    public sealed class AdsScriptableObj
    {
        // The house network's sample units, served instead of the real ids in test mode.
        public const string TestNativeId = "sample_native";
        public const string TestBannerId = "sample_banner";
        public const string TestRewardedId = "sample_rewarded";
        public const string TestAppOpenId = "sample_app_open";
        public const string TestInterstitialId = "sample_interstitial";

        public bool use_test_ad;
        public List<AdUnitConfig> AdUnitConfigs = new();
        public List<AdUnitConfig>? AdUnitConfigsTest;

        /// <summary>The rows the front iterates: the sample rows in test mode, else the real ones.</summary>
        public List<AdUnitConfig> GetAdUnitConfigs
        {
            get
            {
                if (!use_test_ad)
                    return AdUnitConfigs;
                // Built once: later edits of the real rows do not reach it.
                return AdUnitConfigsTest ??= BuildTestAdUnitConfigs();
            }
        }

        public List<AdUnitConfig> BuildTestAdUnitConfigs()
        {
            var list = new List<AdUnitConfig>(AdUnitConfigs.Capacity);
            foreach (var real in AdUnitConfigs)
            {
                var row = real.Copy();
                var sample = GetTestAdUnitId(real.ad_type);
                row.ad_id_android = sample;
                row.ad_id_ios = sample;
                if (real.is_multi_ad)
                {
                    row.ad_id_android_2 = sample;
                    row.ad_id_ios_2 = sample;
                }
                list.Add(row);
            }
            return list;
        }

        public static string GetTestAdUnitId(AD_TYPE key)
        {
            var k = (int)key;
            if (AdTypeRules.IsNative(key))
                return TestNativeId;
            if (k >= 80 && k < 100)
                return TestBannerId;
            if (k >= 40 && k < 60)
                return TestRewardedId;
            if (k >= 60 && k < 80)
                return TestAppOpenId;
            return TestInterstitialId;
        }
    }
}
