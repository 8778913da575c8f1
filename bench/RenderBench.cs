/*
 * Opens a window, builds a scene of textured quad meshes and draws it through RenderModule for two
 * camera paths, reporting figures averaged over the frames. Run owns the order: engine reset,
 * window, module, scene, measurements, then teardown in reverse. Build makes the camera, light and
 * materials and asks QuadField for each mesh. Measure then calls back into Run's lambdas to place
 * the camera before each draw and sums the statistics the module leaves in LastFrame.
 */
using System.Diagnostics;
using Engine;
using Engine.Desktop;
using Raylib_cs;

namespace Bench;

/// <summary>
/// 200,000 textured quads in 150 meshes, drawn at 1280x720 through the real renderer (run
/// it under xvfb-run for the software rasteriser). Figures: frames per second, and the CPU
/// time the renderer spends culling and submitting per frame.
/// </summary>
public sealed class RenderBench : IBenchGroup
{
    public string Name => "render";

    /// <summary>
    /// Each view draws 270 frames, of which the first 30 are left out of the averages. 200,000
    /// quads over 150 meshes is 1,333 each with 50 left over, which Build hands out.
    /// </summary>
    private const int Meshes = 150, Quads = 200_000, Frames = 240, Warmup = 30;

    public void Run(BenchReport report)
    {
        EngineRuntime.Reset();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "render bench");
        var module = new RenderModule();
        module.Init(new DesktopHost(new DesktopHostOptions()));
        try
        {
            Build();
            // Build must have run by now: the camera it creates is the one looked up here, and a
            // null would fail at once.
            var camT = Camera.main!.transform;
            // Everything in view: every quad is drawn while culling and sorting still see a
            // camera that sways.
            Measure(report, module, "quads_200k", f =>
            {
                camT.position = new Vector3(MathF.Sin(f * 0.02f) * 3f, 62f, -52f);
                camT.LookAt(new Vector3(0f, 0f, 28f));
            });
            // A player's view from inside the field, turning: culling drops what is behind.
            Measure(report, module, "player_view", f =>
            {
                camT.position = new Vector3(0f, 6f, 26f);
                // The right factor applies first, so the view is pitched by 0.35 rad (about 20
                // degrees) and then turned about the vertical axis; swapped, the horizon would
                // roll as it turns. At 0.02 rad a frame the 240 measured frames turn about 275
                // degrees.
                camT.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, f * 0.02f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f);
            });
        }
        finally
        {
            // The module goes first, while the window and its graphics context still exist for
            // releasing GPU resources.
            module.Shutdown();
            Raylib.CloseWindow();
            EngineRuntime.Reset();
        }
    }

    private static void Measure(BenchReport report, RenderModule module, string name, Action<int> place)
    {
        var frame = new Stopwatch();
        double cpu = 0, total = 0, cull = 0, driver = 0, tris = 0, culled = 0;
        int measured = 0;
        for (int f = 0; f < Frames + Warmup; f++)
        {
            // The camera moves before the stopwatch restarts, so the cost of placing it stays out
            // of the frame time, while BeginDrawing to EndDrawing, with the buffer swap, is in it.
            place(f);
            frame.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            module.Render();
            Raylib.EndDrawing();
            if (f < Warmup) continue;
            var s = module.LastFrame;
            cpu += s.CpuMs;
            cull += s.CullMs;
            driver += s.DriverMs;
            tris += s.Triangles;
            culled += s.Culled;
            total += frame.Elapsed.TotalMilliseconds;
            measured++;
        }
        // Frames per second come from the mean frame time, not from averaging each frame's rate:
        // frames of 10 ms and 30 ms give a mean of 20 ms and so 50 fps, where averaged rates would
        // give about 67.
        report.Figure(name + "_fps", 1000.0 / (total / measured), "fps");
        report.Figure(name + "_frame_ms", total / measured, "ms");
        report.Figure(name + "_cull_submit_cpu_ms", cpu / measured, "ms");
        report.Figure(name + "_cull_sort_ms", cull / measured, "ms");
        report.Figure(name + "_driver_draw_ms", driver / measured, "ms");
        report.Figure(name + "_triangles", tris / measured, "tris");
        report.Figure(name + "_meshes_culled", culled / measured, "meshes");
    }

    private static void Build()
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 400f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Engine.Color(0.2f, 0.25f, 0.3f, 1f);
        camGo.transform.position = new Vector3(0, 25, -40);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0);

        var tex = new Engine.Texture2D(64, 64) { wrapMode = TextureWrapMode.Repeat };
        // Squares of 8 pixels alternate: x = 0 gives an even sum and the light colour, x = 8 an
        // odd one and the dark. With 8 squares a side the pattern repeats without a seam.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                tex.SetPixel(x, y, ((x / 8 + y / 8) & 1) == 0 ? new Engine.Color(0.9f, 0.85f, 0.7f, 1) : new Engine.Color(0.4f, 0.55f, 0.35f, 1));
        tex.Apply();
        var mat = new Engine.Material("Standard") { mainTexture = tex };

        // 150 meshes on a 15 x 10 grid of 8 m tiles; each carries its share of quads as a
        // field of small tiles facing up, which a view from above fills the screen with.
        int per = Quads / Meshes, extra = Quads % Meshes;
        for (int m = 0; m < Meshes; m++)
        {
            // The first 50 meshes take one quad more (1,334), so the total is exactly 200,000.
            int quads = per + (m < extra ? 1 : 0);
            var mesh = QuadField(quads, 8f);
            var go = new GameObject("field " + m);
            // Integer division gives the row: mesh 17 is column 2, row 1, at x = -44, z = -2.
            go.transform.position = new Vector3((m % 15 - 7.5f) * 8f, 0, (m / 15) * 8f - 10f);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        }
    }

    private static Engine.Mesh QuadField(int quads, float size)
    {
        // Rounding up makes the square grid hold all the quads: 1,333 needs side 37 (1,369 cells),
        // leaving the last row short or empty.
        int side = (int)MathF.Ceiling(MathF.Sqrt(quads));
        float cell = size / side, q = cell * 0.45f;
        var v = new Vector3[quads * 4];
        var n = new Vector3[quads * 4];
        var uv = new Vector2[quads * 4];
        var idx = new int[quads * 6];
        for (int i = 0; i < quads; i++)
        {
            float cx = (i % side + 0.5f) * cell, cz = (i / side + 0.5f) * cell;
            float h = MathF.Sin(i * 0.37f) * 0.2f;
            int b = i * 4;
            v[b] = new Vector3(cx - q, h, cz - q); v[b + 1] = new Vector3(cx - q, h, cz + q);
            v[b + 2] = new Vector3(cx + q, h, cz + q); v[b + 3] = new Vector3(cx + q, h, cz - q);
            n[b] = n[b + 1] = n[b + 2] = n[b + 3] = Vector3.UnitY;
            uv[b] = new(0, 0); uv[b + 1] = new(0, 1); uv[b + 2] = new(1, 1); uv[b + 3] = new(1, 0);
            int t = i * 6;
            // Two triangles share the diagonal from b to b + 2. Their order gives edge cross
            // products pointing up, in line with the normals; reversing it would turn the faces
            // downwards.
            idx[t] = b; idx[t + 1] = b + 1; idx[t + 2] = b + 2; idx[t + 3] = b; idx[t + 4] = b + 2; idx[t + 5] = b + 3;
        }
        var mesh = new Engine.Mesh("quad field");
        mesh.vertices = v;
        mesh.normals = n;
        mesh.uv = uv;
        mesh.triangles = idx;
        mesh.RecalculateBounds();
        return mesh;
    }
}
