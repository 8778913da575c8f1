using Engine;
using Vesk.Content.World;
using Vesk.Map;
using Voxels;

namespace Vesk.App.Showcase;

/// <summary>The Village world: the island's coast, beaches, forests and the mountain, from a slowly circling camera.</summary>
public sealed class WorldGenShowcase : IShowcase
{
    public string SceneName => "worldgen-showcase";

    public void Build(Scene scene) => WorldGenScene.Build(city: false);
}

/// <summary>The City world: streets, lots and buildings inside the hedge, from a slowly circling camera.</summary>
public sealed class WorldGenCityShowcase : IShowcase
{
    public string SceneName => "worldgen-showcase-city";

    public void Build(Scene scene) => WorldGenScene.Build(city: true);
}

internal static class WorldGenScene
{
    public static void Build(bool city)
    {
        var content = WorldContent.Register();
        var world = content.world;
        world.terrainGenerator = city ? content.city : content.village;
        world.infinite = !city;
        world.extents = new Vector3(128, 128, 128);
        world.seed = 2024;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 500f;
        var orbit = camGo.AddComponent<OrbitCamera>();
        // The Village camera looks over a beach toward the island's mountain; the City one over the town.
        orbit.center = city ? new Vector3(-18, 34, -18) : new Vector3(24, 27, 352);
        orbit.radius = city ? 48f : 38f;
        orbit.height = city ? 24f : 12f;
        orbit.angle = city ? 225f : 300f;

        var sunGo = new GameObject("Sun");
        var sun = sunGo.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1f;
        sunGo.transform.rotation = Quat.Euler(50f, -30f, 0f);
        RenderSettings.sun = sun;

        var envGo = new GameObject("Voxel Environment");
        envGo.SetActive(false);
        var env = envGo.AddComponent<VoxelEnvironment>();
        env.world = world;
        env.ApplyQualityPreset(VoxelQualityPreset.High);
        // Chunks are generated around what the camera looks at.
        var focus = new GameObject("Focus");
        focus.transform.position = orbit.center;
        env.distanceAnchor = focus.transform;
        env.cameraMain = cam;
        env.OnInitialized += () => env.GenerateAllVisibleChunksNow(10);
        envGo.SetActive(true);
    }

    /// <summary>Circles a point slowly, looking at it from above.</summary>
    private sealed class OrbitCamera : Behaviour
    {
        public Vector3 center;
        public float radius = 60f, height = 30f, angle;

        protected override void Update()
        {
            angle += 4f * Time.deltaTime;
            float rad = angle * MathF.PI / 180f;
            transform.position = center + new Vector3(MathF.Sin(rad) * radius, height, MathF.Cos(rad) * radius);
            transform.LookAt(center);
        }
    }
}
