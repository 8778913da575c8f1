/*
 * Shows the app-open ad when the player comes back to the app, once boot is over, unless another
 * ad is up, has just ended or is already scheduled.
 */
using System.Collections;
using Engine;

namespace PGKit.Ads.Main
{
    public sealed partial class PelgrinAdsManager
    {
        /// <summary>Boot is over: the app-open ad may follow a return to the foreground.</summary>
        public void OnLoadingSceneLoaded() => _startCheckShowAppOpenAds = true;

        protected override void OnApplicationPause(bool paused)
        {
            if (!paused && _initialized)
                TryShowAppOpenOnForeground();
        }

        public void TryShowAppOpenOnForeground()
        {
            if (!_startCheckShowAppOpenAds)
                return;
            var gate = AdLoadingGate.Instance;
            if (gate != null && gate.IsAdShowing)
                return;
            // pendingShowAdOpen stays true through a full-screen ad and 3 s after it, so the
            // return from that ad does not open another.
            if (pendingShowAdOpen || _isWaitingToShowAppOpen)
                return;
            Log.Info("[ShowAppOpen] TryShowAppOpenOnForeground Done");
            _isWaitingToShowAppOpen = true;
            StartRoutine(ShowAppOpenAd());
        }

        private IEnumerator ShowAppOpenAd()
        {
            yield return WaitSeconds.For(0.2f);
            // Cleared before ShowAd, whose own busy state does the blocking from here.
            _isWaitingToShowAppOpen = false;
            ShowAd(_adTypeAppOpen, OnClosedOpenAd);
        }
    }
}
