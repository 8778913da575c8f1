namespace PGKit.Ads.Main
{
    /// <summary>
    /// What a key's tens range says about its unit. Keys are never negative, so integer division
    /// is the family.
    /// </summary>
    public static class AdTypeRules
    {
        /// <summary>Native-overlay key: the tens digit is odd (10-19, 30-39, ... 130-139).</summary>
        public static bool IsNative(AD_TYPE key) => ((int)key / 10) % 2 == 1;

        public static bool IsBannerFamily(AD_TYPE key) => (int)key >= 80 && (int)key < 100;

        public static bool IsBannerCollapseFamily(AD_TYPE key) => (int)key >= 120 && (int)key < 140;

        public static bool IsRewardedRange(AD_TYPE key) => (int)key >= 40 && (int)key < 60;

        public static bool IsAppOpenRange(AD_TYPE key) => (int)key >= 60 && (int)key < 80;
    }
}
