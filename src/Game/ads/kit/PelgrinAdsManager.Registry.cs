/*
 * Turns the rows of the ad-unit table into units and keeps them in _adUnits, one per key.
 * RegisterAdUnits goes through the rows, BuildUnit picks the kind from the key's range, and
 * HandleAdUnits then subscribes to the finished set. From there the full-screen units report back
 * by events: a successful load receives the current refresh time and button scales, and a close
 * leads to OnFullScreenClosed, which ends the running show request. The show and banner code looks
 * its keys up in the same map.
 */
using Engine;
using Engine.UI;
using PGKit.Ads.Pelgrin;
using PGKit.Ads.TovNative;
using TovKit.Monetize.Ads;

namespace PGKit.Ads.Main
{
    public sealed partial class PelgrinAdsManager
    {
        /// <summary>Adds (or replaces) the unit of a key and hooks it as the table's units are.</summary>
        internal void RegisterUnit(AD_TYPE key, object unit)
        {
            _adUnits[key] = unit;
            HookUnit(unit);
        }

        internal bool TryGetUnit(AD_TYPE key, out object unit) => _adUnits.TryGetValue(key, out unit!);

        /// <summary>One unit per row of the table, later rows replacing earlier ones of the same key.</summary>
        internal void RegisterAdUnits()
        {
            if (adsData == null)
            {
                Log.Warning("[PelgrinAdsManager] no ad-unit table: no ad will be shown");
                return;
            }
            foreach (var row in adsData.GetAdUnitConfigs)
            {
                var key = row.ad_type;
                var id = row.ad_id;
                // A unit without an id could never build its options: refuse it here, by name.
                if (string.IsNullOrEmpty(id))
                {
                    Log.Error("[PelgrinAdsManager] ad-unit row " + key + " has no id; the key stays without a unit");
                    continue;
                }
                var unit = BuildUnit(row, key, id);
                // An earlier row's unit for this key stays in place in that case.
                if (unit == null)
                    continue;
                _adUnits[key] = unit;
                if (row.removable)
                    AddRemovableAd(key);
            }
            // Hooked after the loop, so a unit replaced by a later row of the same key gets no
            // handlers.
            HandleAdUnits();
        }

        private object? BuildUnit(AdUnitConfig row, AD_TYPE key, string id)
        {
            var native = AdTypeRules.IsNative(key);
            // Both banner tests come first, since a native banner would otherwise match the native
            // interstitial branch below: 95 / 10 = 9 is odd.
            if (IsBannerFamily(key))
            {
                if (!native)
                    return WrapSdk(SdkBanner(id), u => new PelgrinAdsBanner(u, 1f));
                var banner = new TovNativeAdsBanner(id, GetRectFromTransform(_rectBannerNative), 15, false).SetCollapse(false, false);
                return new PelgrinAdsBanner(banner, 1f);
            }
            if (IsBannerCollapseFamily(key))
            {
                if (!native)
                    return WrapSdk(SdkBanner(id), u => new PelgrinAdsBanner(u, 1f));
                var banner = new TovNativeAdsBanner(id, GetRectFromTransform(_rectBannerCollapseNative), 15, false)
                    .SetCollapse(true, row.has_close)
                    .SetQuitButtonScale(ad_scale_btn)
                    .SetQuitButtonCoverScale(ad_scale_btn_cover);
                return new PelgrinAdsBanner(banner, 1f);
            }
            // Tested before the rewarded and app-open ranges because they overlap: key 55 lies in
            // 40-59, yet 55 / 10 = 5 is odd, so it becomes a native interstitial, while 45 goes on
            // to the rewarded branch.
            if (native)
            {
                var quit = row.is_multi_ad ? NativeOptions.INTER_QUIT_2 : NativeOptions.INTER_QUIT_3;
                var template = row.use_only_portrait ? NativeOptions.TEMPLATE_PORTRAIT : string.Empty;
                var unit = new TovNativeAdsInterstitial(id, true, quit, template, reload_on_click);
                if (row.use_only_portrait)
                    unit.SetUseOnlyPortrait(true);
                if (row.is_multi_ad)
                    unit.SetMultiAd(row.ad_id_2);
                // A native interstitial takes both reload flags from the row; the SDK interstitial
                // and rewarded wrappers below take reload_on_fail alone.
                return new PelgrinAdsInterstitial(unit, 1f)
                {
                    reload_after_show = row.preload_ad,
                    reload_on_fail = row.reload_on_fail,
                };
            }
            if (AdTypeRules.IsRewardedRange(key))
                return WrapSdk(SdkRewarded(id), u => new PelgrinAdsRewarded(u, 1f) { reload_on_fail = row.reload_on_fail });
            // Returned without a wrapper, so the row's reload_on_fail has no effect on it.
            if (AdTypeRules.IsAppOpenRange(key))
                return SdkAppOpen(id, 5);
            return WrapSdk(SdkInterstitial(id), u => new PelgrinAdsInterstitial(u, 1f) { reload_on_fail = row.reload_on_fail });
        }

        /// <summary>
        /// Passes a null unit through instead of wrapping it, which lets RegisterAdUnits skip the
        /// key.
        /// </summary>
        private static object? WrapSdk<T>(T? unit, Func<T, object> wrap) where T : class => unit == null ? null : wrap(unit);

        private void HandleAdUnits()
        {
            foreach (var unit in _adUnits.Values)
                HookUnit(unit);
        }

        /// <summary>
        /// The load handlers read the manager's fields when they run, so a value changed between
        /// loads reaches the unit at its next successful load. A unit of none of these three kinds
        /// gets no handler.
        /// </summary>
        private void HookUnit(object unit)
        {
            switch (unit)
            {
                case IAdsInterstitial inter:
                    inter.OnLoadSucceed += () =>
                    {
                        inter.SetRefreshTime(ad_refesh_time);
                        inter.SetQuitButtonScale(ad_scale_btn);
                        inter.SetQuitButtonCoverScale(ad_scale_btn_cover);
                    };
                    inter.OnClosed += OnFullScreenClosed;
                    break;
                case IAdsRewarded rewarded:
                    rewarded.OnLoadSucceed += () =>
                    {
                        rewarded.SetRefreshTime(ad_refesh_time);
                        rewarded.SetQuitButtonScale(ad_scale_btn);
                    };
                    rewarded.OnClosed += OnFullScreenClosed;
                    break;
                case IAppOpenAds appOpen:
                    appOpen.OnLoadSucceed += () =>
                    {
                        appOpen.SetRefreshTime(ad_refesh_time);
                        appOpen.SetQuitButtonScale(ad_scale_btn);
                    };
                    appOpen.OnClosed += OnFullScreenClosed;
                    break;
            }
        }

        private void OnFullScreenClosed()
        {
            // With a show request running, ending it also resumes the gate and runs the queue;
            // without one, only the gate and the banners need restoring.
            if (_activeRequest != 0)
                EndRequest(_activeRequest);
            else
                ForceHidePanelShowAd();
        }

        /// <summary>Screen rectangle (bottom-left origin) of an anchor; a strip along the top edge without one.</summary>
        public static Rect GetRectFromTransform(RectTransform? anchor)
        {
            if (anchor == null)
                return new Rect(0f, Screen.height - 100f, Screen.width, 100f);
            Span<Vector3> corners = stackalloc Vector3[4];
            // Corners 0 and 2 are used as opposite corners: (10, 20) and (310, 70) give a
            // rectangle at (10, 20), 300 wide and 50 high.
            anchor.GetWorldCorners(corners);
            return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
        }

    }
}
