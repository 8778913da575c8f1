using Engine;
using Engine.Tweening;
using Services.Consent;

namespace PGKit.Ads.AdMob
{
    /// <summary>
    /// The kit's consent step with two 8 s watches, so ad start-up never waits long on the consent
    /// service: the step ends at the latest 8 s after the form was asked for. A player who answers
    /// after that, allowing ads, ends the step once more so the mediation can still start.
    /// </summary>
    public sealed class GoogleUMPConsent : IConsentProvider
    {
        public const float WatchSeconds = 8f;

        public event Action? OnDismissed;

        private bool dismissedFired;
        private bool lateAnswerFired;
        private Tween timeoutCts;
        private bool _watchRunning;

        public void RequestConsent()
        {
            dismissedFired = false;
            lateAnswerFired = false;
            StartWatch(() =>
            {
                if (HouseConsent.CanRequestAds())
                    FireOnDismissed();
                else
                    OnConsentInfoUpdated(null);
            });
            HouseConsent.Update(new ConsentRequestParameters(), error => MainThread.Post(() => OnConsentInfoUpdated(error)));
        }

        public bool CanRequestAds() => HouseConsent.CanRequestAds();

        private void OnConsentInfoUpdated(FormError? error)
        {
            if (error != null)
                Log.Warning(error.Message);
            if (!dismissedFired)
                StartWatch(FireOnDismissed);
            HouseConsent.LoadAndShowConsentFormIfRequired(formError => MainThread.Post(() => OnFormEnded(formError)));
        }

        private void OnFormEnded(FormError? error)
        {
            if (error != null)
                Log.Warning(error.Message);
            if (dismissedFired)
            {
                // Answered after a watch gave up: an answer that allows ads ends the step again, once.
                if (!lateAnswerFired && HouseConsent.CanRequestAds())
                {
                    lateAnswerFired = true;
                    OnDismissed?.Invoke();
                }
                return;
            }
            FireOnDismissed();
        }

        private void StartWatch(Action action)
        {
            CancelWatch();
            _watchRunning = true;
            timeoutCts = Tweens.DelayedCall(WatchSeconds, () =>
            {
                _watchRunning = false;
                Log.Warning("[GoogleUMPConsent] Timed out waiting for consent callback, resuming ad init.");
                action();
            });
        }

        private void CancelWatch()
        {
            if (_watchRunning)
                timeoutCts.Kill();
            _watchRunning = false;
        }

        private void FireOnDismissed()
        {
            if (dismissedFired)
                return;
            dismissedFired = true;
            CancelWatch();
            OnDismissed?.Invoke();
        }
    }
}
