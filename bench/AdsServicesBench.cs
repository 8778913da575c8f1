/*
 * Times the offline services in four stages that share one temporary directory and one event sink.
 * Two event loads come first, a burst and then a spread over frames, and the sink is flushed so
 * the lines on disk can be counted. The idle frame is measured next on the same host, which is
 * then reset. A second, empty host supplies the baseline that is subtracted from both the idle and
 * the full-screen figures, so it must be measured before the ad is loaded into it.
 */
using System.Diagnostics;
using Engine;
using Services.Ads;
using Services.Analytics;
using Services.Consent;
using Vesk.Controller;

namespace Bench;

/// <summary>
/// The offline services as the frame sees them: 10,000 analytics events (main-thread time, and the
/// worst frame while the writer thread appends them), and an idle frame with analytics, the house
/// network, its presenter and the direct ad glue alive.
/// </summary>
public sealed class AdsServicesBench : IBenchGroup
{
    public string Name => "ads";

    private const int Events = 10_000;
    private const float Dt = 1f / 60f;

    public void Run(BenchReport report)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"vesk-bench-ads-{Environment.ProcessId}");
        Application.SetDataPathOverride(dir);
        try
        {
            var host = new HeadlessHost();
            // The sink moves into the temporary directory before the analytics component exists,
            // so its events land in files that can be counted and deleted here.
            var sink = ServiceSinks.Use(Path.Combine(dir, "services"));
            HouseConsent.Store(new ConsentChoices(false, true));
            new GameObject("GameFirebase").AddComponent<GameFirebase>();
            // Stops the bench when analytics is not up within 100 frames, since figures for a
            // service that never started would mean nothing.
            if (!host.RunUntil(() => GameFirebase.firebaseInitialized, 100))
                throw new InvalidOperationException("analytics did not start");
            host.Step();

            // Warm the JIT and the writer.
            for (var i = 0; i < 200; i++)
                GameFirebase.SendEvent("click_item", new[] { "item_id_", "warm" });
            sink.Flush(TimeSpan.FromSeconds(10));
            // Lines already on disk after the warm-up are taken off the final count; a missing
            // file counts as 0.
            var before = File.Exists(sink.PathOf(ServiceFile.Analytics)) ? File.ReadAllLines(sink.PathOf(ServiceFile.Analytics)).Length : 0;

            // The id strings are built ahead so the timed loops do not pay for them; i % 40 gives
            // 40 distinct ids, item_0 to item_39.
            var ids = new string[Events];
            for (var i = 0; i < Events; i++) ids[i] = "item_" + (i % 40);
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < Events; i++)
                GameFirebase.SendEvent("click_item", new[] { "item_id_", ids[i] });
            sw.Stop();
            report.Figure("analytics_10k_events_main_ms", sw.Elapsed.TotalMilliseconds, "ms");

            // The same load spread over frames, 100 a frame, while the writer appends.
            var worst = 0.0;
            // 10,000 / 100 makes 100 frames, and f * 100 + i runs from 0 to 9,999, so each id slot
            // is used once.
            for (var f = 0; f < Events / 100; f++)
            {
                var t = Stopwatch.GetTimestamp();
                for (var i = 0; i < 100; i++)
                    GameFirebase.SendEvent("click_block", new[] { "block_id_", ids[(f * 100 + i) % Events] });
                host.Step(Dt);
                // A sample covers the 100 sends and the frame step together; the maximum is kept
                // because an average would hide a single stall.
                worst = Math.Max(worst, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
            report.Figure("analytics_worst_frame_100_events_ms", worst, "ms");
            var flush = Stopwatch.StartNew();
            sink.Flush(TimeSpan.FromSeconds(30));
            report.Figure("writer_flush_after_ms", flush.Elapsed.TotalMilliseconds, "ms");
            // Lines in the file at index 1 are added when it exists. The two timed loops send
            // 20,000 events between them, the number to hold this figure against.
            var written = File.ReadAllLines(sink.PathOf(ServiceFile.Analytics)).Length - before
                + (File.Exists(sink.PathOf(ServiceFile.Analytics, 1)) ? File.ReadAllLines(sink.PathOf(ServiceFile.Analytics, 1)).Length : 0);
            report.Figure("events_written", written, "lines");
            report.Figure("events_dropped", sink.Dropped, "lines");

            // Idle: analytics up, the house network and its presenter alive, the glue started, nothing showing.
            HouseAdNetwork.Instance.Settings = HouseAdSettings.Defaults();
            _ = HouseAdPresenter.Instance;
            new GameObject("GameAds").AddComponent<GameAds>();
            host.RunFor(3, Dt);
            const int frames = 2000;
            var idle = MeasureFrames(host, frames);
            EngineRuntime.Reset();
            var empty = new HeadlessHost();
            empty.Steps(200, Dt);
            var baseline = MeasureFrames(empty, frames);
            // Timer noise can make the difference negative, so it is held at zero.
            report.Figure("idle_services_frame_ms", Math.Max(0, idle.ms - baseline.ms), "ms");
            report.Figure("idle_services_alloc_per_frame", Math.Max(0, idle.bytes - baseline.bytes), "bytes");

            // A full-screen house ad on screen: the presenter's countdown and the canvas it adds.
            var settings = HouseAdSettings.Defaults();
            // The 2,200 frames stepped after showing last about 37 s at 1/60 s each, so a 3,600 s
            // wait keeps the countdown running throughout the measurement.
            settings.For(HouseAdKind.Interstitial).closeAfterSeconds = 3600;
            HouseAdNetwork.Instance.Settings = settings;
            HouseInterstitialAd? ad = null;
            HouseInterstitialAd.Load("house.interstitial", (a, _) => ad = a);
            if (!empty.RunUntil(() => ad is not null, 1000, Dt))
                throw new InvalidOperationException("the house ad did not load");
            ad!.Show();
            empty.Steps(200, Dt);
            var shown = MeasureFrames(empty, frames);
            report.Figure("fullscreen_house_ad_frame_ms", Math.Max(0, shown.ms - baseline.ms), "ms");
            report.Figure("fullscreen_house_ad_alloc_per_frame", Math.Max(0, shown.bytes - baseline.bytes), "bytes");
        }
        finally
        {
            // The sink is pointed elsewhere before the directory it was writing to is deleted.
            ServiceSinks.Use(Path.Combine(Path.GetTempPath(), $"vesk-bench-ads-{Environment.ProcessId}-end"));
            Application.SetDataPathOverride(null);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Averages over the whole run. Only the calling thread's allocations are counted, so the
    /// writer thread's garbage does not appear in the figure.
    /// </summary>
    private static (double ms, double bytes) MeasureFrames(HeadlessHost host, int frames)
    {
        var alloc = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Steps(frames, Dt);
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds / frames, (GC.GetAllocatedBytesForCurrentThread() - alloc) / (double)frames);
    }
}
