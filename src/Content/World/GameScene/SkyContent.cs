using Engine;
using Voxels;

namespace Vesk.Content.World.GameScene;

/// <summary>
/// The sky part of the game scene: the sun under its group, the day and night gradient skies, the
/// day-night clock and the weather, whose effects follow the player's position (not its turn).
/// </summary>
public static class SkyContent
{
    /// <summary>Day sky colours before the clock's daytime exposure (0.65) is applied.</summary>
    public static readonly Color DayTop = new(0.50f, 0.86f, 1.40f, 1f);
    public static readonly Color DayHorizon = new(1.12f, 1.30f, 1.48f, 1f);
    public static readonly Color DayGround = new(0.55f, 0.52f, 0.50f, 1f);
    public static readonly Color NightTop = new(0.015f, 0.02f, 0.06f, 1f);
    public static readonly Color NightHorizon = new(0.06f, 0.08f, 0.15f, 1f);
    public static readonly Color NightGround = new(0.02f, 0.02f, 0.03f, 1f);

    public static void Build(GameSceneBuild build)
    {
        var group = new GameObject("SunGroup");
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.SetParent(group.transform, false);
        sun.transform.localRotation = Quat.Euler(50f, -30f, 0f);
        RenderSettings.sun = sun;

        var day = Sky("Sky Day", DayTop, DayHorizon, DayGround, 0.65f);
        var night = Sky("Sky Night", NightTop, NightHorizon, NightGround, 1f);
        RenderSettings.skybox = day;

        var clock = new GameObject("TimeSystem").AddComponent<TimeSystem_Test>();
        clock.sunLight = sun;
        clock.skyboxMaterial = day;
        clock.matCloudDay = day;
        clock.matCloudNight = night;

        var weatherGo = new GameObject("WeatherSystem");
        var weather = weatherGo.AddComponent<WeatherSystem>();
        var anchor = new GameObject("WeatherAnchor").AddComponent<FollowAnchorPosition>();
        weather.playerTransform = anchor.transform;
        weather.weatherData = WeatherTemplates.Choices();
        weather.prepare = WeatherTemplates.PrepareLoops;

        build.Publish(GameSceneParts.SkyPart, group);
    }

    private static Material Sky(string name, Color top, Color horizon, Color ground, float exposure)
    {
        var m = new Material("Skybox/Gradient") { name = name };
        m.SetColor("_SkyTint", top);
        m.SetColor("_HorizonColor", horizon);
        m.SetColor("_GroundColor", ground);
        m.SetFloat("_Exposure", exposure);
        return m;
    }
}

/// <summary>Stands where the world is generated around (the player), unturned, so effects under it follow without swinging.</summary>
public sealed class FollowAnchorPosition : Behaviour
{
    protected override void LateUpdate()
    {
        var env = VoxelEnvironment.instance;
        var target = env != null ? env.distanceAnchor : null;
        if (target != null)
            transform.position = target.position;
    }
}
