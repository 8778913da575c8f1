using Engine;
using Services.Ads;

namespace PGKit.Ads.AdMob
{
    /// <summary>Prepares the ad network before anything else: its notices are asked for on the main thread.</summary>
    public sealed class GoogleAdsConfig : IConfigProvider
    {
        public void RunConfig() => HouseAdNetwork.Instance.raiseAdEventsOnMainThread = true;
    }

    /// <summary>Starts the ad network and carries the kit-wide paid relay every unit reports through.</summary>
    public sealed class GoogleAdsMediation : IMediationProvider
    {
        public event Action? OnMediationInitializeCompleted;

        /// <summary>Every paid notice of every unit, on the main thread.</summary>
        public static event Action<HouseAdValue>? OnPaid;

        public void Initialize() =>
            HouseAdNetwork.Instance.Initialize(() => MainThread.Post(() => OnMediationInitializeCompleted?.Invoke()));

        /// <summary>Calls every handler at once, on the caller's thread.</summary>
        public static void RaisePaid(HouseAdValue value) => OnPaid?.Invoke(value);
    }
}
