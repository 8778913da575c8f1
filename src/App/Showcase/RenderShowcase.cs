/*
 * Builds a fixed test scene entirely in code, with one call to Build setting sky, fog, lights,
 * meshes, particles, a line, a second camera and a looping sound. Small static helpers make the
 * materials, mesh objects, point lights and the ground texture, each call returning or adding
 * fresh objects, so tuning one does not touch another. After Build returns, movement comes from
 * the particle systems and from two nested behaviours, Spin and Wave, which run on their own
 * Update. The preview camera and the panel are linked only through one render texture, which is
 * created before either uses it.
 */
using Engine;

namespace Vesk.App.Showcase;

/// <summary>
/// A scene that exercises the renderer: lit meshes under a sun and point lights, a glass
/// cube, a particle fountain and a swarm of more particles than one draw holds, a moving line, and a preview camera drawing into a render
/// texture shown on a panel, under a gradient sky with fog.
/// </summary>
public sealed class RenderShowcase : IShowcase
{
    public string SceneName => "render-showcase";

    public void Build(Scene scene)
    {
        var skyMat = new Material("Skybox/Gradient");
        skyMat.SetColor("_SkyTint", new Color(0.28f, 0.5f, 0.92f, 1f));
        skyMat.SetColor("_HorizonColor", new Color(0.78f, 0.86f, 0.96f, 1f));
        skyMat.SetColor("_GroundColor", new Color(0.35f, 0.33f, 0.3f, 1f));
        skyMat.SetFloat("_Exposure", 1f);
        RenderSettings.skybox = skyMat;
        RenderSettings.ambientLight = new Color(0.32f, 0.36f, 0.45f, 1f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.72f, 0.8f, 0.92f, 1f);
        RenderSettings.SetFogForViewDistance(70f);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.fieldOfView = 60f;
        camGo.transform.position = new Vector3(0f, 4.5f, -11f);
        camGo.transform.LookAt(new Vector3(0f, 1f, 0f));
        camGo.AddComponent<AudioListener>();

        var sunGo = new GameObject("Sun");
        var sun = sunGo.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.95f, 0.85f, 1f);
        sun.intensity = 1.05f;
        sunGo.transform.rotation = Quat.Euler(50f, -30f, 0f);
        RenderSettings.sun = sun;

        var checker = Checker(new Color(0.42f, 0.62f, 0.33f, 1f), new Color(0.36f, 0.54f, 0.28f, 1f));
        Solid("Ground", Primitives.Plane(80f, 40f), Lit(new Color(1, 1, 1, 1), checker), Vector3.Zero);

        var colours = new[] { new Color(0.9f, 0.3f, 0.25f, 1f), new Color(0.95f, 0.8f, 0.3f, 1f), new Color(0.3f, 0.7f, 0.9f, 1f) };
        // Centres land at x -4, 0 and 4 with speeds 25, 40 and 55, so the cubes drift out of step.
        // The height 0.7 is half the 1.4 edge, which starts each cube resting on the ground plane
        // at y 0.
        for (int i = 0; i < 3; i++)
        {
            var cube = Solid("Cube " + i, Primitives.Cube(1.4f), Lit(colours[i], null), new Vector3(-4f + i * 4f, 0.7f, 1f));
            cube.AddComponent<Spin>().speed = 25f + 15f * i;
        }
        Solid("Ball", Primitives.Sphere(1f, 32), Lit(new Color(0.85f, 0.85f, 0.9f, 1f), null), new Vector3(2f, 1f, -2.5f));

        var glass = Lit(new Color(0.35f, 0.75f, 1f, 0.4f), null);
        // Drawn after the opaque meshes, so what stands behind the cube is already in the frame
        // for the 0.4 alpha to blend with. Lit returns a new material each time, so this queue
        // change stays with the glass.
        glass.renderQueue = RenderQueue.Transparent;
        Solid("Glass", Primitives.Cube(2f), glass, new Vector3(-2f, 1f, -2.5f));

        Point(new Vector3(-4f, 2.2f, -0.5f), new Color(1f, 0.35f, 0.2f, 1f));
        Point(new Vector3(4f, 2.2f, -0.5f), new Color(0.3f, 0.5f, 1f, 1f));

        var fountain = new GameObject("Fountain");
        fountain.transform.position = new Vector3(5f, 0f, -3f);
        // The cone emits along local +z; this turn points it straight up.
        fountain.transform.rotation = Quat.Euler(-90f, 0f, 0f);
        var ps = fountain.AddComponent<ParticleSystem>();
        // With gravity on, a particle launched at 5 to 7 needs roughly 1 to 1.4 seconds to come
        // back to its starting height, so these lifetimes show both the rise and the fall.
        ps.main.startLifetime = new MinMaxCurve(1.2f, 1.8f);
        ps.main.startSpeed = new MinMaxCurve(5f, 7f);
        ps.main.gravityModifier = 1f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.startColor = new Color(1f, 0.85f, 0.35f, 1f);
        ps.emission.rateOverTime = 120f;
        // The burst gives the fountain a body at once; the steady rate alone would need over a
        // second to build up to about 180 live particles (120 a second times 1.5 seconds on
        // average).
        ps.emission.SetBursts([new Burst(0f, 60)]);
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 14f;
        ps.shape.radius = 0.2f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Gradient.Between(new Color(1f, 0.9f, 0.4f, 1f), new Color(1f, 0.2f, 0.1f, 0f));
        ps.main.startSize = new MinMaxCurve(0.25f, 0.45f);

        // A swarm of more particles of the fountain's look than one draw holds, as a street on fire shows.
        var swarmGo = new GameObject("Swarm");
        swarmGo.transform.position = new Vector3(-5f, 1.2f, -3f);
        var swarm = swarmGo.AddComponent<ParticleSystem>();
        // Must stay above the burst of 2600, or the cap would trim the swarm.
        swarm.main.maxParticles = 3000;
        // Long life with a zero emission rate keeps the whole burst alive together, so the count
        // stays high while the scene is watched.
        swarm.main.startLifetime = new MinMaxCurve(100f, 100f);
        swarm.main.startSpeed = new MinMaxCurve(0.05f, 0.2f);
        swarm.main.gravityModifier = 0f;
        swarm.main.simulationSpace = ParticleSystemSimulationSpace.World;
        swarm.main.startColor = new Color(0.55f, 0.1f, 1f, 1f);
        swarm.main.startSize = new MinMaxCurve(0.1f, 0.16f);
        swarm.emission.rateOverTime = 0f;
        swarm.emission.SetBursts([new Burst(0f, 2600)]);
        swarm.shape.shapeType = ParticleSystemShapeType.Sphere;
        swarm.shape.radius = 1f;

        var lineGo = new GameObject("Wave");
        var line = lineGo.AddComponent<LineRenderer>();
        line.startWidth = 0.12f;
        line.endWidth = 0.04f;
        line.startColor = new Color(1f, 0.95f, 0.2f, 1f);
        line.endColor = new Color(1f, 0.3f, 0.9f, 1f);
        lineGo.AddComponent<Wave>().line = line;

        // The preview: its own camera, far below the world, drawing a turning cube into a texture.
        var rt = new RenderTexture(256, 256, 24);
        rt.Create();
        var pv = new GameObject("Preview Camera");
        var pcam = pv.AddComponent<Camera>();
        pcam.clearFlags = CameraClearFlags.SolidColor;
        pcam.backgroundColor = new Color(0.12f, 0.1f, 0.18f, 1f);
        pcam.targetTexture = rt;
        pcam.fieldOfView = 40f;
        // Unrotated, the camera looks along +z at the model 4 units ahead. Both sit at y -50, so
        // moving one means moving the other.
        pv.transform.position = new Vector3(0f, -50f, -4f);
        var model = Solid("Preview Model", Primitives.Cube(1.5f), Lit(new Color(0.95f, 0.55f, 0.2f, 1f), null), new Vector3(0f, -50f, 0f));
        model.AddComponent<Spin>().speed = 60f;
        // An unlit material shows the texture as the preview camera drew it, without the sun and
        // point lights shading it again.
        var panelMat = new Material("Unlit/Texture") { mainTexture = rt };
        Solid("Preview Panel", Primitives.Quad(3f), panelMat, new Vector3(0f, 3.2f, 4f));

        var hum = Solid("Humming Cube", Primitives.Cube(0.6f), Lit(new Color(0.6f, 0.6f, 0.65f, 1f), null), new Vector3(-5.5f, 0.3f, -4f));
        var src = hum.AddComponent<AudioSource>();
        src.clip = SoundSynth.EngineHum();
        src.loop = true;
        // Fully spatial, so loudness depends on the distance to the listener on the main camera.
        src.spatialBlend = 1f;
        src.volume = 0.4f;
        src.Play();
    }

    private static Material Lit(Color c, Texture? tex) => new("Standard") { color = c, mainTexture = tex };

    private static GameObject Solid(string name, Mesh mesh, Material mat, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        return go;
    }

    private static void Point(Vector3 at, Color c)
    {
        var go = new GameObject("Point Light");
        go.transform.position = at;
        var l = go.AddComponent<Light>();
        l.type = LightType.Point;
        l.color = c;
        l.intensity = 2.5f;
        // Reaches past the nearest cube: from x -4 or 4 the middle cube's centre is about 4.5
        // away, so both lights colour it.
        l.range = 6f;
    }

    private static Texture2D Checker(Color a, Color b)
    {
        var t = new Texture2D(32, 32) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                t.SetPixel(x, y, ((x / 16 + y / 16) & 1) == 0 ? a : b);
        t.Apply();
        return t;
    }

    private sealed class Spin : Behaviour
    {
        public float speed = 30f;
        /// <summary>
        /// Speed is in degrees a second about y, with 0.3 of it about x: 60 gives 60 and 18.
        /// Scaling by the frame time keeps the turn independent of frame rate.
        /// </summary>
        protected override void Update() => transform.Rotate(new Vector3(0.3f, 1f, 0f) * speed * Time.deltaTime);
    }

    private sealed class Wave : Behaviour
    {
        /// <summary>
        /// Build assigns this right after adding the component, before the first Update reads it.
        /// </summary>
        public LineRenderer line = null!;
        protected override void Update()
        {
            // The point count changes every frame to exercise the line's resizing.
            int n = 24 + (int)(8 * MathF.Sin(Time.time * 2f)) + 8;
            // Set before the loop so every index below n exists. The cast truncates a swing of -8
            // to 8, so n runs from 24 to 40.
            line.positionCount = n;
            for (int i = 0; i < n; i++)
            {
                // Runs from exactly 0 to 1, so the ends stay at x -6 and 6 whatever the count; n
                // is at least 24, so the divisor is never zero.
                float f = i / (float)(n - 1);
                line.SetPosition(i, new Vector3(-6f + 12f * f, 2.5f + 0.5f * MathF.Sin(f * 9f + Time.time * 3f), 3f));
            }
        }
    }
}
