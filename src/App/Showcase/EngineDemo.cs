/*
 * Builds a small scene wholly from code: a tagged camera, a directional sun and four coloured
 * boxes, two of them turning. Build runs when the scene registered under SceneName is loaded, and
 * AddBox makes the boxes from one shared mesh, scaled and coloured per box.
 */
using Engine;

namespace Vesk.App.Showcase;

/// <summary>A few lit boxes under a sky: the scene the window opens when no game content is present.</summary>
public sealed class EngineDemo : IShowcase
{
    public string SceneName => "engine-demo";

    public void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        camGo.transform.position = new Vector3(0f, 4f, -9f);
        camGo.transform.LookAt(new Vector3(0f, 0.5f, 0f));

        var sunGo = new GameObject("Sun");
        var sun = sunGo.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1.1f;
        sunGo.transform.rotation = Quat.Euler(50f, -30f, 0f);
        RenderSettings.sun = sun;

        // The ground is 1 high and centred at -0.5, so its top lies at 0. The others are centred
        // at half their height to rest on it: Blue is 1.5 high, so its y is 0.75.
        AddBox("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), new Color(0.36f, 0.7f, 0.32f));
        AddBox("Red", new Vector3(-2.5f, 0.5f, 0), Vector3.One, new Color(0.9f, 0.3f, 0.25f)).AddComponent<Spin>();
        AddBox("Blue", new Vector3(0, 0.75f, 1.5f), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.3f, 0.5f, 0.95f));
        AddBox("Gold", new Vector3(2.5f, 0.5f, -0.5f), Vector3.One, new Color(0.98f, 0.78f, 0.2f)).AddComponent<Spin>();
    }

    /// <summary>
    /// Returns the object so that the caller can add a behaviour such as Spin.
    /// </summary>
    private static GameObject AddBox(string name, Vector3 pos, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        go.transform.localScale = size;
        go.AddComponent<MeshFilter>().sharedMesh = BoxMesh.Unit;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material("Standard") { color = color };
        return go;
    }

    private sealed class Spin : Behaviour
    {
        /// <summary>
        /// Scaled by the frame time: 45 degrees a second at any frame rate, a full turn in 8
        /// seconds.
        /// </summary>
        protected override void Update() => transform.Rotate(0f, 45f * Time.deltaTime, 0f);
    }
}
