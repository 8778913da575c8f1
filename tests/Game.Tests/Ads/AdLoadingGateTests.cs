/*
 * Checks how AdLoadingGate waits for an ad: the ten-second limit, the extra second before the
 * show, one request at a time, and the game's hold and release. The gate asks the ready lambda
 * while the host steps, the show callback notes the time, and the last callback ends the wait.
 */
using Engine;
using PGKit.Ads.Main;
using Vesk.Tests.Core;

namespace Vesk.Tests.Ads;

public class AdLoadingGateTests
{
    [Theory]
    [InlineData(9.9f, true)]
    [InlineData(10.05f, false)]
    public void AnAdReadyWithinTenRealSecondsIsShownOneSecondLater(float readyAt, bool shown)
    {
        using var env = new CoreTestEnv();
        // The host's frames are the real clock: 0.1 s each.
        var host = new HeadlessHost(reset: false) { DefaultDelta = 0.1f };
        var panel = new GameObject("panel");
        var gate = new GameObject("gate").AddComponent<AdLoadingGate>();
        gate.loadingPanel = panel;
        host.Step();
        // A scale of 0.5 tells restoring the old value apart from simply setting 1.
        Time.timeScale = 0.5f;
        var start = Time.realtimeSinceStartup;
        double shownAt = -1;
        bool? result = null;
        gate.RequestShowAd(null, () => Time.realtimeSinceStartup - start >= readyAt - 1e-3f, null,
            () => shownAt = Time.realtimeSinceStartup - start, ok => result = ok, false);
        var second = (bool?)null;
        gate.RequestShowAd(null, () => true, null, null, ok => second = ok, false);
        Assert.False(second); // one request at a time
        Assert.True(panel.activeSelf);
        Assert.Equal(0f, Time.timeScale);

        Assert.True(host.RunUntil(() => result != null, 300));
        Assert.Equal(shown, result);
        if (shown)
        {
            // For 9.9 the show must fall between 10.89 and 11.05 s, which leaves room for one 0.1
            // s frame.
            Assert.InRange(shownAt, readyAt + 1f - 0.01, readyAt + 1.15);
            Assert.Equal(0f, Time.timeScale); // held until the ad closes
            gate.ResumeGame(true);
        }
        Assert.False(panel.activeSelf);
        Assert.Equal(0.5f, Time.timeScale);
        Time.timeScale = 1f;
    }
}
