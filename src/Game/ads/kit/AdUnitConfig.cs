/*
 * Carries the settings of one ad unit as plain mutable fields, which BuildUnit in
 * PelgrinAdsManager reads when it makes the unit.
 */
namespace PGKit.Ads.Main
{
    /// <summary>One row of the ad-unit table: the key, its ids and how its unit is built.</summary>
    public sealed class AdUnitConfig
    {
        public AD_TYPE ad_type;
        public string ad_id_android = string.Empty;
        public string ad_id_ios = string.Empty;
        /// <summary>
        /// True makes a native interstitial take ad_id_2 as a second id and use a different quit
        /// option.
        /// </summary>
        public bool is_multi_ad;
        public string ad_id_android_2 = string.Empty;
        public string ad_id_ios_2 = string.Empty;
        public bool removable;
        public bool preload_ad;
        public bool reload_on_fail = true;
        public int time_close_native = 3;
        public NATIVE_LAYOUT_QUIT_INTER layout_quit_native = NATIVE_LAYOUT_QUIT_INTER.DEFAULT;
        public NATIVE_TEMPLATE_TYPE layout_template_native = NATIVE_TEMPLATE_TYPE.DEFAULT;
        public bool layout_support_media = true;
        public bool has_close = true;
        public bool use_only_portrait;

        /// <summary>
        /// Resolves to the Android id; a row where it is empty is refused by RegisterAdUnits.
        /// </summary>
        public string ad_id => ad_id_android;
        public string ad_id_2 => ad_id_android_2;

        /// <summary>A field-by-field copy.</summary>
        public AdUnitConfig Copy() => (AdUnitConfig)MemberwiseClone();
    }
}
