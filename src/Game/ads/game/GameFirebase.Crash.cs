using Engine;
using Services.Analytics;
using Services.Consent;

namespace Vesk.Controller
{
    public sealed partial class GameFirebase
    {
        /// <summary>Error and exception lines become non-fatal crash reports, the stack trace after a line break.</summary>
        private static void HandleLog(string message, string stackTrace, LogType type)
        {
            if (type != LogType.Error && type != LogType.Exception)
                return;
            HouseCrashReporting.LogException(new Exception(message + "\n" + stackTrace));
        }

        /// <summary>A caught exception as a non-fatal report.</summary>
        public void LogCaughtException(Exception exception)
        {
            if (exception != null)
                HouseCrashReporting.LogException(exception);
        }

        /// <summary>
        /// The analytics consent follows the player's stored answer: play statistics for analytics
        /// storage, personalised ads for the three ad settings; all denied until the player answers.
        /// </summary>
        private static void SetConsentData()
        {
            try
            {
                HouseAnalytics.SetConsent(ConsentFrom(HouseConsent.StoredChoices));
            }
            catch (Exception)
            {
                Log.Info("SetConsentData error");
            }
        }

        private void OnConsentChanged(ConsentChoices? choices) => SetConsentData();

        internal static AnalyticsConsent ConsentFrom(ConsentChoices? choices)
        {
            if (choices is not { } c)
                return AnalyticsConsent.AllDenied;
            static ConsentState S(bool on) => on ? ConsentState.Granted : ConsentState.Denied;
            return new AnalyticsConsent(S(c.analyticsStorage), S(c.personalisedAds), S(c.personalisedAds), S(c.personalisedAds));
        }
    }
}
