/*
 * Runs the game's own ad front, gate and pacing over a house network that has nothing to serve,
 * and checks that a rewarded request hears false exactly once and leaves the game running. One
 * case is offline and must answer within 0.5 s; the other has a native fill rate of 0 and gets 12
 * s. Only consent is faked.
 */
using Engine;
using Pg58.Ads;
using PGKit.Ads.AdMob;
using PGKit.Ads.Main;
using Services.Ads;
using Vesk.Content.Core;
using Vesk.Tests.Core;

namespace Vesk.Tests.Ads;

/// <summary>The game's own table over the house network, with nothing to serve.</summary>
public class AdKitOfflineTests
{
    [Theory]
    [InlineData("{\"offline\": true}", 0.5f)]
    [InlineData("{\"kinds\": {\"native\": {\"fillRate\": 0, \"latencyMin\": 0.2, \"latencyMax\": 0.2}}}", 12f)]
    public void ARewardedFeatureHearsFalseOnceAndPlayGoesOn(string settings, float within)
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false) { DefaultDelta = 0.05f };
        // The network's settings are in place before the front is built and initialised, so its
        // loads already meet them.
        HouseAdNetwork.Instance.Settings = HouseAdSettings.Parse(settings)!;
        var front = AdKitContent.BuildFront();
        front.providerFactory = () =>
        {
            var mediation = new GoogleAdsMediation();
            return new AdKitProviders(new GoogleAdsConfig(), new FakeConsent(), mediation, done => mediation.OnMediationInitializeCompleted += done);
        };
        AdKitContent.BuildGate();
        var pacing = new GameObject("pacing").AddComponent<ActionAdsManager>();
        var ready = false;
        front.Initialize(() => ready = true);
        Assert.True(host.RunUntil(() => ready, 200));

        var answers = new List<bool>();
        pacing.ShowRewardItemAd(answers.Add);
        host.RunFor(within);
        Assert.Equal(new[] { false }, answers);
        // Two more seconds would expose a late second answer.
        host.RunFor(2f);
        Assert.Single(answers);
        Assert.False(front.IsAdBusy);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
    }
}
