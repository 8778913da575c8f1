using System.Diagnostics;
using Engine;
using Vesk;
using Vesk.Content.Player;
using Vesk.Controller.InputHandle;
using Vesk.Utils;
using Voxels;

namespace Bench;

/// <summary>
/// The player's per-frame cost while running through the Village (visible distance 6, the High
/// preset): the frame step with its orbit and obstacle test, the crosshair pick, the physics
/// step of movement, both animators and the body's own physics step; the pick alone when the
/// camera looks at the horizon; the obstacle test alone; and the touch controller's step with
/// keys and two fingers down.
/// </summary>
public sealed class PlayerBench : IBenchGroup
{
    public string Name => "player";

    private const int Frames = 600;

    public void Run(BenchReport report)
    {
        EngineRuntime.Reset();
        var host = new HeadlessHost();
        host.DefaultDelta = 1f / 60f;
        string dir = Path.Combine(Path.GetTempPath(), "player-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        Application.SetDataPathOverride(dir);
        LayerItem.DefineLayers();
        new PlayerContent().RegisterTemplatesOnly();
        var env = BenchVillage.Start(host, w => w.crosshairPrefab = PlayerTemplates.Crosshair);

        var rig = EngineObject.Instantiate(Templates.Load(PlayerTemplates.Rig)!);
        var player = rig.GetComponentInChildren<ThirdPersonController>(true)!;
        var hud = EngineObject.Instantiate(Templates.Load(PlayerTemplates.MovementHud)!);
        var touch = hud.GetComponent<DualTouchController>()!;
        env.input = touch;
        var start = env.GetStartPosition();
        player.transform.position = env.ToSceneSpace(new Vector3d(start.x, start.y + 1, start.z));
        env.GenerateAllVisibleChunksNow(60);
        host.RunUntil(() => player.enabled && player.isGrounded, 2000);
        env.GenerateAllVisibleChunksNow(60);

        // Running forward, turning slowly, so the pick, the orbit and the ground checks see real terrain.
        Input.Feed.SetKey(KeyCode.W, true);
        Input.Feed.SetKey(KeyCode.LeftShift, true);
        host.Steps(120);

        var anim = player.animatorMain!;
        var model = player.GetAnimatorModel!;
        var sw = new Stopwatch();
        double frameStep = 0, pick = 0, move = 0, animators = 0, body = 0, worst = 0;
        long allocated = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            frameStep = pick = move = animators = body = worst = 0;
            GC.Collect();
            allocated = 0;
            for (int f = 0; f < Frames; f++)
            {
                // The world's own frame (generation around the moving player) runs untimed.
                host.Step();
                player.cameraX += 0.2f;
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                player.UpdateImpl();
                long t1 = Stopwatch.GetTimestamp();
                player.LateUpdateImpl();
                long t2 = Stopwatch.GetTimestamp();
                player.FixedUpdateImpl();
                player.OnCheckLowestPos();
                long t3 = Stopwatch.GetTimestamp();
                anim.Update(1f / 60f);
                model.Update(1f / 60f);
                long t4 = Stopwatch.GetTimestamp();
                Physics.Simulate(0.02f);
                long t5 = Stopwatch.GetTimestamp();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                frameStep += Ms(t0, t1);
                pick += Ms(t1, t2);
                move += Ms(t2, t3);
                animators += Ms(t3, t4);
                body += Ms(t4, t5);
                worst = Math.Max(worst, Ms(t0, t5));
            }
        }
        report.Figure("run_frame_total", (frameStep + pick + move + animators + body) / Frames, "ms");
        report.Figure("run_frame_step", frameStep / Frames, "ms");
        report.Figure("run_pick", pick / Frames, "ms");
        report.Figure("run_physics_step_movement", move / Frames, "ms");
        report.Figure("run_animators", animators / Frames, "ms");
        report.Figure("run_body_step", body / Frames, "ms");
        report.Figure("run_frame_worst", worst, "ms");
        report.Figure("run_allocated_per_frame", allocated / (double)Frames, "bytes");

        // The pick with the camera level: its ray runs to the horizon.
        Input.Feed.SetKey(KeyCode.W, false);
        Input.Feed.SetKey(KeyCode.LeftShift, false);
        host.Steps(30);
        var cam = player.m_Camera!.transform;
        player.cameraY = 0f;
        player.UpdateCamera(false, false, 1f);
        touch.screenPos = new Vector3(Screen.width / 2f, Screen.height / 2f, 0f);
        for (int i = 0; i < 200; i++) player.LateUpdateImpl();
        sw.Restart();
        for (int i = 0; i < 2000; i++) player.LateUpdateImpl();
        report.Figure("pick_horizon", sw.Elapsed.TotalMilliseconds * 1000.0 / 2000, "us");

        // The obstacle test alone: from the eye point to 20 m behind.
        var eye = player.EyePoint;
        var behind = eye - cam.forward * 20f;
        for (int i = 0; i < 200; i++) player.AvoidObstacles(eye, behind);
        sw.Restart();
        for (int i = 0; i < 5000; i++) player.AvoidObstacles(eye, behind);
        report.Figure("obstacle_test", sw.Elapsed.TotalMilliseconds * 1000.0 / 5000, "us");

        // The touch step: W and Shift held, two fingers on the look area.
        Input.Feed.SetKey(KeyCode.W, true);
        Input.Feed.SetKey(KeyCode.LeftShift, true);
        Input.Feed.SetFinger(5, new Vector2(Screen.width * 0.6f, Screen.height * 0.5f));
        Input.Feed.SetFinger(6, new Vector2(Screen.width * 0.7f, Screen.height * 0.6f));
        host.Steps(5);
        long touchBefore = GC.GetAllocatedBytesForCurrentThread();
        double touchMs = 0;
        for (int i = 0; i < 2000; i++)
        {
            Input.Feed.SetFinger(5, new Vector2(Screen.width * 0.6f + (i % 7), Screen.height * 0.5f));
            Input.Update(1f / 60f);
            long a = Stopwatch.GetTimestamp();
            touch.StepInput();
            touchMs += Ms(a, Stopwatch.GetTimestamp());
        }
        long touchAllocated = GC.GetAllocatedBytesForCurrentThread() - touchBefore;
        report.Figure("touch_step", touchMs * 1000.0 / 2000, "us");
        report.Figure("touch_step_allocated", touchAllocated / 2000.0, "bytes");
        Input.Feed.ReleaseAll();
        EngineRuntime.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static double Ms(long a, long b) => (b - a) * 1000.0 / Stopwatch.Frequency;
}
