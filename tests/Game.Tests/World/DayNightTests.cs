/*
 * Checks the day clock and the weather effects under a headless host, with time advanced by hand.
 * The clock tests set currentTime, a fraction of a day, then read the night, light and sky values
 * derived from it or move it on with Step. The weather tests fill a WeatherSystem while its object
 * is inactive, activate it, and force a change by raising its timer to the change interval.
 * Counters inside the templates' build callbacks show whether an effect was built again or reused.
 */
using Engine;
using Vesk.Tests.Core;
using Vesk.Tutorial;

namespace Vesk.Tests.World;

public class DayNightTests
{
    /// <summary>
    /// Stores the hour as a fraction of the day, so 12 becomes 0.5 and 22 about 0.917. No frame
    /// runs here; a test that needs one steps the host itself.
    /// </summary>
    private static TimeSystem_Test Clock(float hour)
    {
        var clock = new GameObject("clock").AddComponent<TimeSystem_Test>();
        clock.currentTime = hour / 24f;
        return clock;
    }

    /// <summary>
    /// The rows sit on both edges of a span that wraps past midnight: 22.0 is already night, while
    /// 2.0 is already day.
    /// </summary>
    [Theory]
    [InlineData(1.99f, true)]
    [InlineData(2.0f, false)]
    [InlineData(21.99f, false)]
    [InlineData(22.0f, true)]
    public void Night_runs_from_hour_22_to_hour_2(float hour, bool night)
    {
        new HeadlessHost();
        Assert.Equal(night, Clock(hour).IsNightTime());
    }

    /// <summary>
    /// The morning rows fit a climb of 0.7 an hour: 0.3 + 0.7 * 0.5 = 0.65 at 1.5, and 0.825 at
    /// 1.75. Intensity falls at the same rate in the evening, but exposure does not mirror it:
    /// intensity is 0.65 at both 1.5 and 23, yet exposure is 0.325 at the first and 0 at the
    /// second.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.65f, 0.325f, true)]
    [InlineData(1.75f, 0.825f, 0.4875f, true)]
    [InlineData(22.75f, 0.825f, 0.4875f, false)]
    [InlineData(23f, 0.65f, 0f, true)]
    [InlineData(12f, 1f, 0.65f, false)]
    [InlineData(0.5f, 0.3f, 0f, true)]
    public void Sun_intensity_sky_exposure_and_sky_follow_the_hour(float hour, float intensity, float exposure, bool nightSky)
    {
        new HeadlessHost();
        var clock = Clock(hour);
        // Two separate instances let Assert.Same tell which sky was chosen.
        clock.matCloudDay = new Material();
        clock.matCloudNight = new Material();
        Assert.InRange(clock.CalculateSunIntensity(), intensity - 1e-3f, intensity + 1e-3f);
        Assert.InRange(clock.CalculateSkyExposure(), exposure - 1e-3f, exposure + 1e-3f);
        Assert.Same(nightSky ? clock.matCloudNight : clock.matCloudDay, clock.CalculateSkyMat());
    }

    [Fact]
    public void An_hour_takes_50_seconds_the_tutorial_holds_the_clock_and_the_toggles_stop_it()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        var tutorial = new GameObject("tutorial").AddComponent<TutorialManager>();
        var clock = Clock(12f);
        host.Step();
        tutorial.isTutorial = true;
        // Noon is set again because the host frame above may already have moved the clock.
        clock.currentTime = 0.5f;
        clock.Step(50f);
        Assert.Equal(0.5f, clock.currentTime, 5);
        tutorial.isTutorial = false;
        // 50 seconds add 1/24 of a day, so a full day lasts 24 * 50 = 1200 seconds.
        clock.Step(50f);
        Assert.Equal(13f, clock.currentTime * 24f, 3);

        // The static toggle reaches the live clock, jumps it to 0.98 of a day (23.52 / 24) and
        // holds it there; a running clock would gain two hours in the 100 seconds below.
        TimeSystem_Test.SetDayOrNight(false);
        Assert.Equal(23.52f, clock.currentTime * 24f, 3);
        Assert.True(clock.IsNightTime());
        Assert.Equal(0.3f, clock.CalculateSunIntensity(), 3);
        clock.Step(100f);
        Assert.Equal(23.52f, clock.currentTime * 24f, 3);

        // Switching the cycle off puts the clock at noon. Switching it on again also ends the hold
        // left by the night toggle, so time runs from 12 to 13.
        TimeSystem_Test.SetEnableDayNightCircle(false);
        Assert.Equal(0.5f, clock.currentTime);
        TimeSystem_Test.SetEnableDayNightCircle(true);
        clock.Step(50f);
        Assert.Equal(13f, clock.currentTime * 24f, 3);
    }

    [Fact]
    public void A_weather_picked_again_shows_the_effect_it_built_before_starting_over_and_clear_weather_hides_it()
    {
        var host = new HeadlessHost();
        int built = 0;
        var rain = new Template("Rain", root =>
        {
            built++;
            var ps = root.AddComponent<ParticleSystem>();
            ps.main.loop = true;
            ps.main.maxParticles = 500;
            ps.main.startLifetime = 2f;
            ps.emission.rateOverTime = 200f;
        });
        var player = new GameObject("player");
        var go = new GameObject("weather");
        // Kept inactive until the fields are filled, so the component does not start up without
        // its weather list and player.
        go.SetActive(false);
        var weather = go.AddComponent<WeatherSystem>();
        weather.weatherData = new() { new WeatherData { weatherPrefab = rain, ratio = 1f } };
        weather.playerTransform = player.transform;
        go.SetActive(true);
        for (int i = 0; i < 10; i++) host.Step();
        var first = weather.currentWeather!;
        Assert.Same(player.transform, first.transform.parent);
        Assert.True(first.GetComponent<ParticleSystem>()!.particleCount > 0);

        // The next change picks the same weather: the same effect, started over.
        weather.timer = weather.weatherChangeInterval;
        // The timer already stands at the interval, so this single frame is enough to trigger the
        // change.
        host.Step();
        Assert.Same(first, weather.currentWeather);
        Assert.True(first.activeInHierarchy);
        Assert.True(first.GetComponent<ParticleSystem>()!.particleCount < 50);

        // The HUD's toggle: no weather hides the effect, weather again shows it.
        WeatherSystem.SetWeather(false);
        Assert.Null(weather.currentWeather);
        Assert.False(first.activeSelf);
        WeatherSystem.SetWeather(true);
        Assert.Same(first, weather.currentWeather);
        Assert.True(first.activeSelf);
        // One build covers the first pick, the repeated pick and the toggle off and on.
        Assert.Equal(1, built);
    }

    [Fact]
    public void Every_weather_is_built_hidden_ahead_once_its_preparation_ends_and_a_change_then_builds_nothing()
    {
        var host = new HeadlessHost();
        var builds = new Dictionary<string, int>();
        Template Effect(string name, int particles) => new(name, root =>
        {
            builds[name] = builds.GetValueOrDefault(name) + 1;
            var ps = root.AddComponent<ParticleSystem>();
            ps.main.loop = true;
            ps.main.maxParticles = particles;
            ps.main.startLifetime = 1f;
            ps.emission.rateOverTime = particles;
        });
        var rain = Effect("Rain", 800);
        var snow = Effect("Snow", 300);
        var clear = new WeatherData { weatherPrefab = null, ratio = 1f };
        var rainy = new WeatherData { weatherPrefab = rain, ratio = 0f };
        var snowy = new WeatherData { weatherPrefab = snow, ratio = 0f };
        // Left pending on purpose: the test decides when preparation ends and can see that nothing
        // is built before that.
        var prepared = new TaskCompletionSource();
        var go = new GameObject("weather");
        go.SetActive(false);
        var weather = go.AddComponent<WeatherSystem>();
        weather.weatherData = new() { clear, rainy, snowy };
        weather.playerTransform = new GameObject("player").transform;
        weather.prepare = () => prepared.Task;
        go.SetActive(true);

        // Clear weather first; the builds wait for what they need.
        for (int i = 0; i < 5; i++) host.Step();
        Assert.Null(weather.currentWeather);
        Assert.Empty(builds);

        prepared.SetResult();
        host.Step();
        Assert.True(builds.Count <= 1, "one effect a frame");
        for (int i = 0; i < 5; i++) host.Step();
        Assert.True(weather.IsBuilt(rain) && weather.IsBuilt(snow));
        Assert.Equal(new Dictionary<string, int> { ["Rain"] = 1, ["Snow"] = 1 }, builds);
        // Passing true includes inactive objects; without it the hidden effects would not be
        // found.
        var hidden = weather.playerTransform.GetComponentsInChildren<ParticleSystem>(true);
        Assert.Equal(2, hidden.Length);
        Assert.All(hidden, ps => Assert.False(ps.gameObject.activeInHierarchy));

        // Changes of weather show those effects, building none.
        foreach (var (pick, effect) in new[] { (rainy, rain), (snowy, snow), (rainy, rain) })
        {
            // Only the wanted weather keeps a weight, so the random pick has one possible result.
            clear.ratio = rainy.ratio = snowy.ratio = 0f;
            pick.ratio = 1f;
            weather.timer = weather.weatherChangeInterval;
            host.Step();
            var shown = weather.currentWeather!;
            // Compares against the components collected earlier, which proves that the prebuilt
            // object itself is shown and not a copy of it.
            Assert.Contains(shown.GetComponent<ParticleSystem>(), hidden);
            Assert.True(shown.activeInHierarchy);
            Assert.Equal(effect.name, shown.name);
            for (int i = 0; i < 3; i++) host.Step();
            Assert.True(shown.GetComponent<ParticleSystem>()!.particleCount > 0);
        }
        Assert.Equal(new Dictionary<string, int> { ["Rain"] = 1, ["Snow"] = 1 }, builds);
    }

    [Fact]
    public void Weather_picks_by_weight_and_all_zero_weights_pick_the_first()
    {
        var a = new WeatherData { ratio = 0 };
        var b = new WeatherData { ratio = 0 };
        // With a total weight of zero no entry has a share, so a roll of 0.7 still ends at the
        // first one.
        Assert.Same(a, WeatherSystem.Pick(new() { a, b }, 0.7f));
        var rain = new WeatherData { ratio = 1 };
        var snow = new WeatherData { ratio = 3 };
        // The weights add up to 4, so rain owns the first quarter of the roll: 0.2 falls inside
        // it, 0.3 in snow's share.
        Assert.Same(rain, WeatherSystem.Pick(new() { rain, snow }, 0.2f));
        Assert.Same(snow, WeatherSystem.Pick(new() { rain, snow }, 0.3f));
    }
}
