/*
 * Pins down two rules of the ad tables: how an AD_TYPE key is sorted into native, banner and
 * collapsible families with a matching sample id, and how AdsScriptableObj derives sample rows
 * from the configured ones in test mode. Both tests call the tables directly and step no engine
 * host. The sample list is cached on first read, so the second test fills the table before it
 * reads.
 */
using PGKit.Ads.Main;

namespace Vesk.Tests.Ads;

public class AdKitContractTests
{
    [Theory]
    // key, native, banner family, collapsible family, sample id in test mode
    [InlineData(AD_TYPE.INTER_FORCE, false, false, false, AdsScriptableObj.TestInterstitialId)]
    [InlineData(AD_TYPE.INTER_FORCE_NATIVE_3, true, false, false, AdsScriptableObj.TestNativeId)]
    [InlineData(AD_TYPE.REWARD_ITEM_2, false, false, false, AdsScriptableObj.TestRewardedId)]
    [InlineData(AD_TYPE.REWARD_ITEM_NATIVE, true, false, false, AdsScriptableObj.TestNativeId)]
    [InlineData(AD_TYPE.OPEN_AD_2, false, false, false, AdsScriptableObj.TestAppOpenId)]
    [InlineData(AD_TYPE.OPEN_AD_NATIVE, true, false, false, AdsScriptableObj.TestNativeId)]
    [InlineData(AD_TYPE.BANNER_2, false, true, false, AdsScriptableObj.TestBannerId)]
    [InlineData(AD_TYPE.BANNER_NATIVE, true, true, false, AdsScriptableObj.TestNativeId)]
    [InlineData(AD_TYPE.OPEN_AD_FIRST, false, false, false, AdsScriptableObj.TestInterstitialId)]
    [InlineData(AD_TYPE.OPEN_AD_FIRST_NATIVE, true, false, false, AdsScriptableObj.TestNativeId)]
    [InlineData(AD_TYPE.BANNER_COLLAPSE, false, false, true, AdsScriptableObj.TestInterstitialId)]
    [InlineData(AD_TYPE.BANNER_COLLAPSE_NATIVE_3, true, false, true, AdsScriptableObj.TestNativeId)]
    public void KeysAreClassifiedByTheirTensRange(AD_TYPE key, bool native, bool banner, bool collapse, string sample)
    {
        // Being native decides the sample id ahead of the family: BANNER_NATIVE is in the banner
        // family yet gets the native id. OPEN_AD_FIRST and BANNER_COLLAPSE get the interstitial
        // id, so a sample cannot be guessed from the key's name.
        Assert.Equal(native, AdTypeRules.IsNative(key));
        Assert.Equal(banner, PelgrinAdsManager.IsBannerFamily(key));
        Assert.Equal(collapse, PelgrinAdsManager.IsBannerCollapseFamily(key));
        Assert.Equal(sample, AdsScriptableObj.GetTestAdUnitId(key));
    }

    [Fact]
    public void TheSampleListIsBuiltOnceAndKeepsSecondIdsOfSingleAdRows()
    {
        var table = new AdsScriptableObj { use_test_ad = true };
        table.AdUnitConfigs.Add(new AdUnitConfig { ad_type = AD_TYPE.OPEN_AD_NATIVE, ad_id_android = "real", is_multi_ad = true, ad_id_android_2 = "real2" });
        // This row leaves is_multi_ad unset, so its second id passes through as "keep", while the
        // multi-ad row above has both ids replaced by the sample.
        table.AdUnitConfigs.Add(new AdUnitConfig { ad_type = AD_TYPE.REWARD_ITEM, ad_id_android = "r", ad_id_android_2 = "keep", preload_ad = true });
        var rows = table.GetAdUnitConfigs;
        Assert.Equal(new[] { AdsScriptableObj.TestNativeId, AdsScriptableObj.TestRewardedId }, rows.Select(r => r.ad_id));
        Assert.Equal(AdsScriptableObj.TestNativeId, rows[0].ad_id_2);
        Assert.Equal("keep", rows[1].ad_id_2);
        Assert.True(rows[1].preload_ad);
        Assert.Equal("real", table.AdUnitConfigs[0].ad_id); // the real rows are untouched

        // Added after the first read, this row must not appear: the same list instance comes back
        // with 2 rows, although the table now holds 3.
        table.AdUnitConfigs.Add(new AdUnitConfig { ad_type = AD_TYPE.BANNER });
        Assert.Same(rows, table.GetAdUnitConfigs);
        Assert.Equal(2, table.GetAdUnitConfigs.Count);
    }
}
