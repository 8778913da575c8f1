/*
 * Shows and hides the banner units kept in _adUnits, and takes them off screen around full-screen
 * ads. Two states decide what is visible: _enableBanner says whether banners are wanted at all,
 * and HideByOtherAd on a unit says that a full-screen ad took it down. The show path calls
 * HideBannerNoneSetEnable before an ad and ShowBannerCheckEnable after it; a banner that loads
 * late goes through ShowBannerCheckEnable too.
 */
using Engine;
using PGKit.Ads.Pelgrin;

namespace PGKit.Ads.Main
{
    public sealed partial class PelgrinAdsManager
    {
        /// <summary>Banner family only: banners wanted, and this one shown (or loaded and shown when it arrives).</summary>
        public void ShowBanner(AD_TYPE bannerType)
        {
            if (!IsBannerFamily(bannerType))
            {
                Log.Warning(string.Format("[PelgrinAdsManager] ShowBanner chỉ dùng cho BANNER/BANNER_2/BANNER_NATIVE/BANNER_NATIVE_2, không hỗ trợ {0}", bannerType));
                return;
            }
            // Set before the unit is looked up, so the wish for banners holds even when this key
            // has no unit.
            _enableBanner = true;
            if (!_adUnits.TryGetValue(bannerType, out var unit) || unit is not PelgrinAdsBanner banner)
                return;
            if (banner.IsReady())
            {
                banner.Show();
                return;
            }
            // The player entered a world expecting a banner: the late-loaded banner is shown as soon
            // as it arrives, not at the next popup close.
            banner.Show();
            banner.SetRefreshTime(-1);
            // Removing first keeps one subscription however often this is called before the banner
            // arrives.
            banner.OnLoadSucceed -= OnBannerLoadSucceedTryShow;
            banner.OnLoadSucceed += OnBannerLoadSucceedTryShow;
            banner.Load();
        }

        public void ShowBannerCollapse(AD_TYPE bannerType, Action? onComplete)
        {
            if (!IsBannerCollapseFamily(bannerType))
            {
                Log.Warning(string.Format("[PelgrinAdsManager] ShowBannerCollapse chỉ dùng cho BANNER_COLLAPSE/BANNER_COLLAPSE_NATIVE*, không hỗ trợ {0}", bannerType));
                return;
            }
            _enableBanner = true;
            if (!_adUnits.TryGetValue(bannerType, out var unit) || unit is not PelgrinAdsBanner banner)
                return;
            if (banner.IsReady())
            {
                banner.Show();
                return;
            }
            banner.SetRefreshTime(-1);
            banner.OnLoadSucceed -= OnBannerLoadSucceedTryShow;
            banner.OnLoadSucceed += OnBannerLoadSucceedTryShow;
            // Drops the handlers of earlier calls, so that hiding the banner runs the latest
            // onComplete and not the older ones too.
            banner.ClearOnHiddenEvent();
            banner.OnHidden += () =>
            {
                _enableBanner = false;
                onComplete?.Invoke();
            };
            banner.Load();
        }

        public void HideAllBanner()
        {
            _enableBanner = false;
            foreach (var banner in Banners())
                banner.Hide();
        }

        public void HideBanner(AD_TYPE bannerType)
        {
            // The flag is shared by the whole set of banners: after this, ShowBannerCheckEnable
            // brings back none until a show call sets it again.
            _enableBanner = false;
            if (_adUnits.TryGetValue(bannerType, out var unit) && unit is PelgrinAdsBanner banner)
                banner.Hide();
        }

        public void SetBannerNativeTheme(AD_TYPE bannerType, string theme)
        {
            if (_adUnits.TryGetValue(bannerType, out var unit) && unit is PelgrinAdsBanner banner)
                banner.SetBannerTheme(theme);
        }

        /// <summary>A full-screen ad is coming: hide every banner, remembering those that were up.</summary>
        public void HideBannerNoneSetEnable()
        {
            foreach (var banner in Banners())
            {
                // Set, but not cleared when the banner is down: a second pass finds it already
                // hidden and must not forget that it was up.
                if (banner.IsShowed())
                    banner.HideByOtherAd = true;
                banner.Hide();
            }
        }

        /// <summary>Brings back the banners a full-screen ad hid, when banners are still wanted.</summary>
        public void ShowBannerCheckEnable()
        {
            if (_creativeMode || !_enableBanner)
                return;
            foreach (var banner in Banners())
                if (banner.HideByOtherAd)
                    banner.Show();
            Log.Info("ShowBannerCheckEnable Done");
        }

        private void OnBannerLoadSucceedTryShow()
        {
            // While an ad is up the banner is left alone; the end of that request calls
            // ShowBannerCheckEnable itself.
            if (!IsAdBusy)
                ShowBannerCheckEnable();
        }

        private IEnumerable<PelgrinAdsBanner> Banners()
        {
            foreach (var pair in _adUnits)
                if ((IsBannerFamily(pair.Key) || IsBannerCollapseFamily(pair.Key)) && pair.Value is PelgrinAdsBanner banner)
                    yield return banner;
        }
    }
}
