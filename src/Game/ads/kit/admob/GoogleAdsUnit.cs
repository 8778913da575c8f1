using Engine;

namespace PGKit.Ads.AdMob
{
    /// <summary>
    /// Base of the kit's units over the ad network: the unit id (configuration, never logged) and
    /// the hop every network notice takes back to the main thread before it touches a unit.
    /// </summary>
    public abstract class GoogleAdsUnit
    {
        protected readonly string adUnitId;

        protected GoogleAdsUnit(string adUnitId) => this.adUnitId = adUnitId;

        /// <summary>The local clock expiry is measured on (tests move it).</summary>
        internal static Func<DateTime> Now = () => DateTime.Now;

        protected static void OnMainThread(Action action)
        {
            if (MainThread.IsMainThread)
                action();
            else
                MainThread.Post(action);
        }
    }
}
