/*
 * Loads and shows two app-open ads: an opening one, shown directly, and a foreground one with
 * expiry, retry and answer callbacks. Load answers and the foreground ad's close and failure
 * events pass through OnMainThread before they touch the fields. A foreground show stores the
 * caller's callback, waits briefly, then hands the ad to the loading panel. Its close or failure
 * starts the next load, answers the callback and hides the panel.
 */
using Engine;
using Services.Ads;

namespace Vesk.Controller
{
    public sealed partial class GameAds
    {
        private HouseAppOpenAd? _appOpenFirstAd;
        private HouseAppOpenAd? _appOpenAd;
        private bool _openFirstAdsReload;
        public bool isSkipOpenAdAfterIntersAd = true;
        private DateTime _expireTimeAppOpen;
        public Action<bool>? onAppOpenCallback;
        public Action<bool>? onAppOpenShowHide;
        /// <summary>
        /// True once a foreground load has answered, whether with an ad or an error; use
        /// IsOpenAdAvailable to learn if one can be shown.
        /// </summary>
        private bool _appOpenLoaded;
        private bool _justShowInterAd;

        public bool IsOpenFirstAdReload => _openFirstAdsReload;
        public bool IsOpenAdLoaded => _appOpenLoaded;
        public bool JustShowInterAd => _justShowInterAd;

        public void LoadAllAds()
        {
            if (_adEnable)
                LoadAppOpenFirstAd();
        }

        /// <summary>The opening app-open ad, loaded once the network has started.</summary>
        public void LoadAppOpenFirstAd()
        {
            // The held ad is released before the has_noads test, so a call made after ads were
            // removed still frees it.
            _appOpenFirstAd?.Destroy();
            _appOpenFirstAd = null;
            if (has_noads)
                return;
            Log.Info("Loading the app open ad.");
            GameFirebase.SendEventGame("load_open_first");
            HouseAppOpenAd.Load(appOpenFirstId, (ad, error) => OnMainThread(() =>
            {
                if (error != null || ad == null)
                {
                    Log.Warning("app open ad failed to load an ad with error : " + error);
                    // A failed opening load only raises this flag; unlike the foreground ad, no
                    // retry is scheduled here.
                    _openFirstAdsReload = true;
                    return;
                }
                Log.Info("App open ad loaded with response : " + ad.GetResponseInfo());
                _appOpenFirstAd = ad;
                ad.Paid += _ => { };
            }));
        }

        public bool IsOpenFirstAdAvailable => _appOpenFirstAd != null && _appOpenFirstAd.CanShowAd();

        public void ShowAppOpenFirstAd()
        {
            if (has_noads || _appOpenFirstAd == null || !_appOpenFirstAd.CanShowAd())
                return;
            GameFirebase.SendEventGame("show_open_first");
            Log.Info("Showing app open ad.");
            _appOpenFirstAd.Show();
        }

        /// <summary>The foreground ad: held, showable and not yet 4 hours old.</summary>
        public bool IsOpenAdAvailable => _appOpenAd != null && _appOpenAd.CanShowAd() && Now() < _expireTimeAppOpen;

        public void LoadAppOpenAd(Action? onLoadDone = null)
        {
            // From here until the load answers no foreground ad is held, so IsOpenAdAvailable is
            // false meanwhile.
            _appOpenAd?.Destroy();
            _appOpenAd = null;
            if (has_noads || !_adEnable)
                return;
            Log.Info("Loading the app open ad.");
            // Drops a retry still waiting from an earlier failure; otherwise it would fire later
            // and destroy the ad this load brings.
            CancelInvoke(nameof(RetryLoadAppOpenAd));
            HouseAppOpenAd.Load(appOpenId, (ad, error) => OnMainThread(() =>
            {
                if (error != null || ad == null)
                {
                    Log.Warning("app open ad failed to load an ad with error : " + error);
                    _appOpenLoaded = true;
                    Invoke(nameof(RetryLoadAppOpenAd), 5f);
                    return;
                }
                Log.Info("App open ad loaded with response : " + ad.GetResponseInfo());
                // Age counts from the answer, not the request: an ad that arrives at 10:00 is
                // available until just before 14:00.
                _expireTimeAppOpen = Now() + TimeSpan.FromHours(4);
                _appOpenAd = ad;
                ad.Paid += _ => { };
                // Handlers belong to one ad object, so each load has to attach them again.
                ad.Closed += () => OnMainThread(OnAppOpenClosed);
                ad.ShowFailed += e => OnMainThread(() => OnAppOpenShowFailed(e));
                _appOpenLoaded = true;
                onLoadDone?.Invoke();
            }));
        }

        /// <summary>
        /// Invoke calls by name without arguments, hence this wrapper. It passes no onLoadDone, so
        /// a caller's callback runs only when its own attempt succeeds.
        /// </summary>
        private void RetryLoadAppOpenAd() => LoadAppOpenAd();

        public void ShowAppOpenAd(Action<bool>? callback)
        {
            if (has_noads)
                return;
            // Kept in a field because the answer comes from the close or failure handler, long
            // after this method has returned.
            onAppOpenCallback = callback;
            if (_appOpenAd != null && _appOpenAd.CanShowAd())
            {
                Log.Info("Showing app open ad.");
                onAppOpenShowHide?.Invoke(true);
                Invoke(nameof(DelayShowOpenAds), 0.2f);
            }
            else
            {
                onAppOpenCallback?.Invoke(false);
                onAppOpenShowHide?.Invoke(false);
            }
        }

        private void DelayShowOpenAds()
        {
            var ad = _appOpenAd;
            // Checked again because a LoadAppOpenAd call during the 0.2 s wait destroys and clears
            // the ad that was showable before.
            if (ad == null || !ad.CanShowAd())
                return;
            Log.Info("Delay Showing app open ad.");
            SetShowPanelLoadAd(ad.Show);
        }

        private void OnAppOpenClosed()
        {
            Log.Info("App open ad full screen content closed.");
            // Reloading first destroys the used ad and clears the field before the callbacks run.
            LoadAppOpenAd();
            onAppOpenCallback?.Invoke(true);
            onAppOpenShowHide?.Invoke(false);
            ForceHidePanelShowAd();
        }

        private void OnAppOpenShowFailed(HouseAdError error)
        {
            Log.Warning("App open ad failed to open full screen content with error : " + error);
            LoadAppOpenAd();
            onAppOpenCallback?.Invoke(false);
            onAppOpenShowHide?.Invoke(false);
            ForceHidePanelShowAd();
        }
    }
}
