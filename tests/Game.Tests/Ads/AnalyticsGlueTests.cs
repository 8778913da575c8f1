/*
 * Follows events, errors, remote values and ad revenue from the game's glue classes to the
 * JSON-lines files they end up in. The constructor points the sinks at a fresh temporary folder
 * and resets analytics and consent. A test starts GameFirebase, stores consent where events are to
 * be kept, sends something and reads it back through Lines. Order matters: events sent before
 * start-up or without consent are dropped, not held for later.
 */
using System.Text.Json;
using Engine;
using Services.Analytics;
using Services.Consent;
using Vesk.Controller;

namespace Vesk.Tests.Ads;

/// <summary>
/// Runs alone: consent and the analytics listeners are process-wide, and a test elsewhere
/// listening meanwhile would be called on this class's thread.
/// </summary>
[CollectionDefinition(nameof(AnalyticsGlueTests), DisableParallelization = true)]
public sealed class AnalyticsAlone;

[Collection(nameof(AnalyticsGlueTests))]
public sealed class AnalyticsGlueTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives each one its own folder and no
    /// lines carry over.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"vesk-analytics-{Guid.NewGuid():N}");
    private readonly JsonLinesSink _sink;

    public AnalyticsGlueTests()
    {
        _sink = ServiceSinks.Use(_dir);
        HouseAnalytics.ResetForTests();
        HouseConsent.Reset();
    }

    public void Dispose()
    {
        HouseConsent.Reset();
        // The sinks move to other files before the folder is deleted. A file still in use raises
        // IOException, which is swallowed because a leftover temporary folder does not affect the
        // result.
        ServiceSinks.Use(Path.Combine(_dir, "after"));
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static HeadlessHost Started()
    {
        var host = new HeadlessHost();
        new GameObject("GameFirebase").AddComponent<GameFirebase>();
        Assert.True(host.RunUntil(() => GameFirebase.firebaseInitialized, 10));
        return host;
    }

    private string[] Lines(ServiceFile file)
    {
        // Lines may still be waiting to be written, so the flush has to succeed before the file is
        // read. A missing file means nothing was stored and gives an empty array.
        Assert.True(_sink.Flush(TimeSpan.FromSeconds(10)));
        var path = _sink.PathOf(file);
        return File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>();
    }

    /// <summary>
    /// Only an optional minus, digits and a final ".0" count as a whole number: "-3.0" becomes
    /// "-3", while "1.00", "2.0.1" and ".0" go out unchanged. Versions and item ids thus keep their
    /// text.
    /// </summary>
    [Theory]
    [InlineData("1.0", "1")]
    [InlineData("10.0", "10")]
    [InlineData("-3.0", "-3")]
    [InlineData("10.05", "10.05")]
    [InlineData("1.00", "1.00")]
    [InlineData("v1.0", "v1.0")]
    [InlineData("2.0.1", "2.0.1")]
    [InlineData(".0", ".0")]
    [InlineData("refill_stone", "refill_stone")]
    public void Only_a_whole_numbers_trailing_point_zero_is_removed(string value, string sent) =>
        Assert.Equal(sent, GameFirebase.CleanValue(value));

    [Fact]
    public void Events_before_start_up_are_dropped_with_the_warning_and_odd_lists_send_nothing()
    {
        var host = new HeadlessHost();
        var warnings = 0;
        // The exact text is matched, so other warnings do not count. Two are expected: one with no
        // component yet, and one with the component added but not started.
        LogCallback hook = (m, _, t) => { if (t == LogType.Warning && m == "Firebase not initialized yet. Cannot use feature.") warnings++; };
        Log.MessageReceived += hook;
        var heard = 0;
        Action<string, IReadOnlyList<KeyValuePair<string, string>>> listen = (_, _) => heard++;
        GameFirebase.EventLogged += listen;
        try
        {
            GameFirebase.SendEventGame("init_home_scene");
            new GameObject("GameFirebase").AddComponent<GameFirebase>();
            GameFirebase.SendEventGame("show_main_menu"); // made, not yet started
            Assert.Equal(2, warnings);
            Assert.True(host.RunUntil(() => GameFirebase.firebaseInitialized, 10));
            // Parameters come as name and value pairs. Lists of one and three entries leave a name
            // without a value, so they are dropped before any listener or analytics counter sees
            // them.
            GameFirebase.SendEvent("click_menu", new[] { "click_menu" });
            GameFirebase.SendEvent("click_menu", new[] { "click_menu", "shop_home", "extra" });
            Assert.Equal(0, heard);
            Assert.Equal(0, HouseAnalytics.Logged + HouseAnalytics.Refused);
        }
        finally
        {
            // Both events are static; a handler left behind would go on counting during later
            // tests.
            Log.MessageReceived -= hook;
            GameFirebase.EventLogged -= listen;
        }
    }

    [Fact]
    public void Events_are_stored_only_once_the_player_allowed_play_statistics()
    {
        var host = Started();
        // Sent without consent, this event is lost for good: the single line found after consent
        // is given is click_reward.
        GameFirebase.SendEvent("click_feature", new[] { "click_feature", "fly_in_game" });
        Assert.Empty(Lines(ServiceFile.Analytics));

        HouseConsent.Store(new ConsentChoices(personalisedAds: false, analyticsStorage: true));
        // One frame passes after each consent change, so that it has taken effect before the next
        // event.
        host.Step();
        GameFirebase.SendEvent("click_reward", new[] { "item_id_", "refill_1.0" });
        var line = Assert.Single(Lines(ServiceFile.Analytics));
        var root = JsonDocument.Parse(line).RootElement;
        Assert.Equal("click_reward", root.GetProperty("event").GetString());
        Assert.Equal("refill_1.0", root.GetProperty("params").GetProperty("item_id_").GetString());
        // The two choices are independent: statistics are stored while ad personalisation stays
        // denied.
        Assert.Equal(ConsentState.Denied, HouseAnalytics.consent.adPersonalization);

        HouseConsent.Reset();
        host.Step();
        GameFirebase.SendEventGame("map_load_done");
        Assert.Single(Lines(ServiceFile.Analytics));
    }

    [Fact]
    public void A_repeated_click_feature_is_stored_each_time_without_allocating()
    {
        var host = Started();
        HouseConsent.Store(new ConsentChoices(personalisedAds: false, analyticsStorage: true));
        host.Step();
        // The first call runs outside the measurement, so one-time set-up is not counted. It is
        // stored too, which makes 1 + 20 = 21 lines. The counter covers this thread only, so
        // allocations on other threads do not show.
        GameFirebase.SendClickFeature(Utils.Click_Feature.JUMP_IN_GAME);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) GameFirebase.SendClickFeature(Utils.Click_Feature.JUMP_IN_GAME);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var lines = Lines(ServiceFile.Analytics);
        Assert.Equal(21, lines.Length);
        var root = JsonDocument.Parse(lines[^1]).RootElement;
        Assert.Equal(Utils.Event_Firebase.EVENT_CLICK_FEATURE, root.GetProperty("event").GetString());
        Assert.Equal(Utils.Click_Feature.JUMP_IN_GAME, root.GetProperty("params").GetProperty(Utils.Event_Firebase.EVENT_CLICK_FEATURE).GetString());
    }

    [Fact]
    public void Each_error_line_makes_one_crash_line_ending_with_its_stack()
    {
        Started();
        // Only this test's lines, marked: a worker thread an earlier test left running may log an
        // error of its own meanwhile, and "... was thrown" is in many exceptions' messages.
        var mark = Guid.NewGuid().ToString("N");
        Log.Warning("a warning is no crash " + mark);
        Log.Info("nor a plain line " + mark);
        Log.Error("[Test] something broke " + mark);
        Log.Exception(new InvalidOperationException("thrown " + mark));
        var lines = Lines(ServiceFile.Crash).Where(l => l.Contains(mark)).ToArray();
        // Four messages were logged but only the error and the exception make crash lines; the
        // warning and the info line make none.
        Assert.Equal(2, lines.Length);
        var first = JsonDocument.Parse(lines[0]).RootElement.GetProperty("message").GetString()!;
        // The message comes first, then a line break and the stack, which must name this test
        // method as the place of the call.
        Assert.StartsWith("[Test] something broke " + mark + "\n", first);
        Assert.Contains(nameof(Each_error_line_makes_one_crash_line_ending_with_its_stack), first);
        Assert.Equal("non_fatal", JsonDocument.Parse(lines[1]).RootElement.GetProperty("kind").GetString());
    }

    [Fact]
    public void Remote_values_tag_items_and_categories_new()
    {
        HouseRemoteConfig.ResetForTests();
        var bundled = Path.Combine(_dir, "remote.json");
        Directory.CreateDirectory(_dir);
        // The two values differ in form: item_tag_new is a string that itself contains JSON,
        // category_tag_new a nested object. Both must end up as lists.
        File.WriteAllText(bundled, """{"item_tag_new": "{\"item\": [\"sword\"]}", "category_tag_new": {"item": ["Vehicle"]}}""");
        var previous = HouseRemoteConfig.BundledPath;
        // The path is static, so it is set before GameFirebase is created and restored in the
        // finally block.
        HouseRemoteConfig.BundledPath = bundled;
        try
        {
            var host = new HeadlessHost();
            var data = new GameObject("GameData").AddComponent<GameData>();
            new GameObject("GameFirebase").AddComponent<GameFirebase>();
            var end = DateTime.UtcNow.AddSeconds(20);
            // The wait is limited by real time and yields between frames, giving work on other
            // threads a chance to finish. If nothing arrives within 20 s, the loop ends and the
            // asserts fail.
            while (data.lstCategoryTagNew.Count == 0 && DateTime.UtcNow < end)
            {
                host.Step();
                Thread.Yield();
            }
            Assert.Equal(new[] { "sword" }, data.lstItemTagNew);
            Assert.Equal(new[] { "Vehicle" }, data.lstCategoryTagNew);
        }
        finally
        {
            HouseRemoteConfig.BundledPath = previous;
        }
    }

    [Fact]
    public void Ad_revenue_goes_out_in_currency_units_with_country_and_placement()
    {
        HouseAttribution.initSDK("key", "", null);
        HouseAttribution.startSDK();
        // The amount is given in millionths of a currency unit: 1500 / 1,000,000 = 0.0015 USD.
        Pelgrin.GameAppsFlyer.SendAdRevenue(1500, "USD");
        var root = JsonDocument.Parse(Assert.Single(Lines(ServiceFile.Revenue))).RootElement;
        Assert.Equal(("admob", 0.0015, "USD"), (root.GetProperty("network").GetString(), root.GetProperty("amount").GetDouble(), root.GetProperty("currency").GetString()));
        var p = root.GetProperty("params");
        // Only the length of the country code is checked, so the test does not depend on one
        // particular country.
        Assert.Equal(2, p.GetProperty("country").GetString()!.Length);
        Assert.Equal("place", p.GetProperty("placement").GetString());
    }
}
