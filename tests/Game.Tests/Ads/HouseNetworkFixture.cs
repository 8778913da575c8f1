using Engine;
using Services.Ads;

namespace Vesk.Tests.Ads;

/// <summary>A fresh engine whose house network answers after a fixed latency, with the kinds tuned by the test.</summary>
internal static class HouseNetworkFixture
{
    public static HeadlessHost Host(double latency = 0.5, Action<HouseAdSettings>? tune = null)
    {
        var host = new HeadlessHost();
        var s = HouseAdSettings.Defaults();
        foreach (var k in Enum.GetValues<HouseAdKind>())
        {
            s.For(k).latencyMin = latency;
            s.For(k).latencyMax = latency;
        }
        tune?.Invoke(s);
        HouseAdNetwork.Instance.Settings = s;
        HouseAdNetwork.Instance.Seed(3);
        return host;
    }

    /// <summary>The topmost full-screen house ad on screen.</summary>
    public static HouseAdView? Showing => HouseAdPresenter.Current?.TopFullScreen;

    /// <summary>Runs until the close button of the ad on screen shows, then presses it.</summary>
    public static void CloseShowing(HeadlessHost host)
    {
        Assert.True(host.RunUntil(() => Showing?.isCloseShown == true, 2000));
        Assert.True(Showing!.PressClose());
    }
}
