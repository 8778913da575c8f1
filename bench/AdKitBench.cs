using System.Diagnostics;
using Engine;
using Pg58.Ads;
using PGKit.Ads;
using PGKit.Ads.AdMob;
using PGKit.Ads.Main;
using Services.Ads;
using Vesk.Content.Core;
using Vesk.Controller;

namespace Bench;

/// <summary>
/// The ad kit in the headless host with the game's own table: an idle frame of the kit, the pacing
/// and analytics; a frame with a full-screen house ad on screen; and the time from a request to
/// the ad's first drawn frame against the configured latency plus the gate's 1 s.
/// </summary>
public sealed class AdKitBench : IBenchGroup
{
    public string Name => "ads";

    private const double Latency = 0.8;
    private const float Frame = 1f / 60f;

    public void Run(BenchReport report)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vesk-adbench-" + Guid.NewGuid().ToString("N"));
        var silent = Log.Sink;
        Log.Sink = (_, _) => { };
        try
        {
            EngineRuntime.Reset();
            Application.SetDataPathOverride(dir);
            var host = new HeadlessHost(1920, 1080, reset: false) { DefaultDelta = Frame };
            Engine.UI.UISystem.EnsureRegistered();
            HouseAdNetwork.Instance.Settings = HouseAdSettings.Parse(
                "{\"callbacksOnWorkerThread\": true, \"kinds\": {\"native\": {\"latencyMin\": " + Latency + ", \"latencyMax\": " + Latency + "}}}")!;

            // The empty host's own frame, taken off the figures below.
            var baseline = FrameCost(host, 2000);

            var front = AdKitContent.BuildFront();
            // A second full screen that nothing preloads: its request waits the whole latency.
            front.adsData!.AdUnitConfigs.Add(new AdUnitConfig { ad_type = AD_TYPE.INTER_FORCE_NATIVE, ad_id_android = AdKitContent.FullScreenUnit });
            front.providerFactory = () =>
            {
                var mediation = new GoogleAdsMediation();
                return new AdKitProviders(new GoogleAdsConfig(), new Answered(), mediation, done => mediation.OnMediationInitializeCompleted += done);
            };
            AdKitContent.BuildGate();
            new GameObject("GameFirebase").AddComponent<GameFirebase>();
            var pacing = new GameObject("ActionAdsManager").AddComponent<ActionAdsManager>();
            var ready = false;
            front.Initialize(() => ready = true);
            host.RunUntil(() => ready, 600);
            // The preloaded full screen arrives after its latency.
            host.RunUntil(() => front.AdsIsReady(AD_TYPE.OPEN_AD_NATIVE), 600);
            pacing.enableAutoForcedAds = true;
            host.RunFor(5f); // start-up work (remote configuration, first events) is done by now

            var idle = FrameCost(host, 2000);
            report.Figure("idle_kit_pacing_analytics_frame_cpu", Math.Max(0, idle.ms - baseline.ms), "ms");
            report.Figure("idle_kit_pacing_analytics_frame_alloc", Math.Max(0, idle.bytes - baseline.bytes), "bytes");

            // A full-screen ad on screen: the request, the gate's second, then frames while it shows.
            var closed = false;
            front.ShowAd(AD_TYPE.OPEN_AD_NATIVE, _ => closed = true);
            host.RunUntil(() => HouseAdPresenter.Current?.TopFullScreen != null, 600);
            var showing = FrameCost(host, 120);
            report.Figure("fullscreen_ad_frame_cpu", Math.Max(0, showing.ms - baseline.ms), "ms");
            CloseTop(host);
            host.RunUntil(() => closed, 600);
            host.RunFor(3.5f);

            // Request to first drawn frame with nothing loaded: the latency, then the gate's 1 s.
            var start = Time.realtimeSinceStartupAsDouble;
            ShowUntilDrawn(host, front, AD_TYPE.INTER_FORCE_NATIVE, out var drawnAt);
            var seconds = drawnAt - start;
            var expected = Latency + AdLoadingGate.MinShowDelaySeconds;
            report.Figure("request_to_first_ad_frame", seconds, "s");
            report.Figure("request_to_first_ad_frame_expected", expected, "s");
            report.Figure("request_to_first_ad_frame_over", (seconds - expected) / Frame, "frames");
            CloseTop(host);
        }
        finally
        {
            Log.Sink = silent;
            EngineRuntime.Reset();
            Application.SetDataPathOverride(null);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static void ShowUntilDrawn(HeadlessHost host, PelgrinAdsManager front, AD_TYPE key, out double drawnAt)
    {
        front.ShowAd(key, null);
        host.RunUntil(() => HouseAdPresenter.Current?.TopFullScreen != null, 2000);
        drawnAt = Time.realtimeSinceStartupAsDouble;
    }

    /// <summary>The player waits for the close button and presses Esc's action.</summary>
    private static void CloseTop(HeadlessHost host)
    {
        host.RunUntil(() => HouseAdPresenter.Current?.TopFullScreen is { isCloseShown: true }, 2000);
        HouseAdPresenter.Current?.TopFullScreen?.PressClose();
        host.Steps(3);
    }

    private static (double ms, double bytes) FrameCost(HeadlessHost host, int frames)
    {
        host.Steps(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Steps(frames);
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds / frames, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
    }

    /// <summary>A player who answered the consent dialog before.</summary>
    private sealed class Answered : IConsentProvider
    {
        public event Action? OnDismissed;
        public void RequestConsent() => MainThread.Post(() => OnDismissed?.Invoke());
        public bool CanRequestAds() => true;
    }
}
