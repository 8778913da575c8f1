using System.Text.Json;
using Engine;
using Services.Analytics;

namespace Services.Tests;

public sealed class ServiceFilesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"vesk-services-{Guid.NewGuid():N}");

    public ServiceFilesTests()
    {
        Directory.CreateDirectory(_dir);
        HouseAnalytics.ResetForTests();
        HouseRemoteConfig.ResetForTests();
    }

    public void Dispose()
    {
        ServiceSinks.Use(Path.Combine(_dir, "after"));
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Files_rotate_at_the_limit_keeping_three_and_every_line_is_whole_json()
    {
        var sink = ServiceSinks.Use(_dir, rotateBytes: 4096);
        HouseAnalytics.SetConsent(new AnalyticsConsent(ConsentState.Granted, ConsentState.Denied, ConsentState.Denied, ConsentState.Denied));
        for (var i = 0; i < 400; i++)
            Assert.True(HouseAnalytics.LogEvent("click_item", new[] { "item_id_", "sword_" + i }));
        Assert.True(sink.Flush(TimeSpan.FromSeconds(10)));
        var files = Directory.GetFiles(_dir, "analytics*.jsonl").Select(Path.GetFileName).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "analytics.1.jsonl", "analytics.2.jsonl", "analytics.jsonl" }, files);
        foreach (var f in files)
        {
            var path = Path.Combine(_dir, f!);
            Assert.InRange(new FileInfo(path).Length, 1, 4096);
            foreach (var line in File.ReadAllLines(path))
                Assert.Equal("click_item", JsonDocument.Parse(line).RootElement.GetProperty("event").GetString());
        }
        // The newest line is in the current file, the oldest kept ones in .2.
        Assert.Contains("sword_399", File.ReadAllText(Path.Combine(_dir, "analytics.jsonl")));
    }

    [Fact]
    public void Without_analytics_storage_consent_no_event_is_stored()
    {
        var sink = ServiceSinks.Use(_dir);
        Assert.False(HouseAnalytics.LogEvent("click_menu", new[] { "click_menu", "shop_home" }));
        sink.Flush(TimeSpan.FromSeconds(5));
        Assert.False(File.Exists(sink.PathOf(ServiceFile.Analytics)));
        Assert.Equal(1, HouseAnalytics.Refused);
    }

    [Fact]
    public void A_crash_report_is_one_line_with_the_message_and_stack()
    {
        var sink = ServiceSinks.Use(_dir);
        HouseCrashReporting.LogException(new InvalidOperationException("boom\n   at Somewhere()"));
        sink.Flush(TimeSpan.FromSeconds(5));
        var lines = File.ReadAllLines(sink.PathOf(ServiceFile.Crash));
        var line = Assert.Single(lines);
        var root = JsonDocument.Parse(line).RootElement;
        Assert.Equal("non_fatal", root.GetProperty("kind").GetString());
        Assert.Equal("boom\n   at Somewhere()", root.GetProperty("message").GetString());
    }

    [Theory]
    [InlineData("own", "{\"k\": \"mine\"}", "{\"k\": \"bundled\"}", "mine")]
    [InlineData("bad own", "{ broken", "{\"k\": {\"item\": [\"a\"]}}", "{\"item\": [\"a\"]}")]
    [InlineData("none own", null, "{\"k\": \"bundled\"}", "bundled")]
    [InlineData("both bad", "[1]", "nope", null)]
    public async Task Remote_values_come_from_the_data_folder_else_the_bundled_file(string why, string? own, string bundled, string? expected)
    {
        _ = why;
        var host = new HeadlessHost();
        Application.SetDataPathOverride(_dir);
        try
        {
            var ownPath = HouseRemoteConfig.DataPath;
            if (own is null) File.Delete(ownPath); else File.WriteAllText(ownPath, own);
            var bundledPath = Path.Combine(_dir, "bundled.json");
            File.WriteAllText(bundledPath, bundled);
            HouseRemoteConfig.BundledPath = bundledPath;
            var fetch = HouseRemoteConfig.FetchAsync(TimeSpan.Zero);
            if (expected is null)
            {
                await Assert.ThrowsAnyAsync<Exception>(() => fetch);
                Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (HouseRemoteConfig.lastFetchStatus, HouseRemoteConfig.lastFetchFailureReason));
                Assert.Equal("", HouseRemoteConfig.GetValue("k").StringValue);
                return;
            }
            await fetch;
            Assert.Equal("", HouseRemoteConfig.GetValue("k").StringValue); // not yet activated
            Assert.True(await HouseRemoteConfig.ActivateAsync());
            Assert.Equal(expected, HouseRemoteConfig.GetValue("k").StringValue);
        }
        finally
        {
            Application.SetDataPathOverride(null);
            _ = host;
        }
    }

    [Fact]
    public async Task Too_many_fetches_are_throttled()
    {
        File.WriteAllText(Path.Combine(_dir, "b.json"), "{}");
        HouseRemoteConfig.BundledPath = Path.Combine(_dir, "b.json");
        for (var i = 0; i < HouseRemoteConfig.ThrottleCount; i++)
            await HouseRemoteConfig.FetchAsync(TimeSpan.Zero);
        await Assert.ThrowsAsync<FetchThrottledException>(() => HouseRemoteConfig.FetchAsync(TimeSpan.Zero));
        Assert.Equal(FetchFailureReason.Throttled, HouseRemoteConfig.lastFetchFailureReason);
        Assert.True(HouseRemoteConfig.throttledEndTime > DateTime.Now);
    }
}
