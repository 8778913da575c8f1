using Engine;
using Vesk.Ads.Helper;

namespace Vesk.Helper
{
    /// <summary>Put on a screen during which native ads must not take clicks: the blocker covers them while it is open.</summary>
    public sealed class DisableNativeColider : Behaviour
    {
        protected override void OnEnable() => NativeAdsRegisterController.BlockClickNativeAds(true);

        protected override void OnDisable() => NativeAdsRegisterController.BlockClickNativeAds(false);
    }
}
