/*
 * Measures vehicle physics, the rope throw, the rebuild of the player model and, when a display is
 * set, the menu preview. Run works in a headless Village world with a temporary data folder: it
 * places the vehicles, lets them settle, and has Measure step them by hand, first with one driven
 * and then with all. The vehicle, body and home lists share one index, on which Measure relies.
 * The preview comes last because it resets the engine and opens a real window. Dressed publishes
 * its record through the static PlayerData.player_data, which its callers clear when they finish.
 */
using System.Diagnostics;
using Engine;
using Engine.Desktop;
using Raylib_cs;
using Vesk;
using Vesk.Character;
using Vesk.Content.Core;
using Vesk.Content.Costumes;
using Vesk.Data;
using Quarn.VehicleController;
using Vesk.Content.Items;
using Vesk.Content.Player;
using Vesk.Item;
using Vesk.Rope;
using Vesk.Utils;
using Voxels;

namespace Bench;

/// <summary>
/// Vehicles on the Village's block terrain (the High preset): 20 of the game's own vehicles (five of
/// each kind) around the start, one driven in a wide turn at full throttle, the others parked.
/// "step_*" is the vehicles' own physics step (driving core, sensors, ground probes, terrain hold)
/// per fixed step; "physics_step" the physics world's step with them; "all_driven" drives all 20.
/// "rope_throw_frame" is one frame of the rope's throw animation (200 points).
/// </summary>
public sealed class VehicleBench : IBenchGroup
{
    public string Name => "vehicles";

    /// <summary>
    /// Seconds per fixed step, given both to the vehicles' own step and to Physics.Simulate so that
    /// the two advance together.
    /// </summary>
    private const float Dt = 0.02f;
    /// <summary>
    /// Steps in one Measure call: 1500 * 0.02 s is 30 seconds of simulated driving. The means are
    /// divided by this number.
    /// </summary>
    private const int Steps = 1500;

    public void Run(BenchReport report)
    {
        Log.Quiet = true;
        EngineRuntime.Reset();
        var host = new HeadlessHost();
        // The process id keeps two bench runs at the same time out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "vehicle-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        Application.SetDataPathOverride(dir);
        try
        {
            LayerItem.DefineLayers();
            ItemContentModule.RegisterAll();
            var env = BenchVillage.Start(host);
            var start = env.GetStartPosition();
            env.GenerateAllVisibleChunksNow(60);

            // Open, level ground (no trees, no terrace edge within the vehicle's reach) near the start.
            var vehicles = new List<VehicleCtr>();
            // The kind is picked by i % 4, so 20 spots give five of each, and vehicle 0, the one
            // driven alone in the first figures, is a car.
            string[] kinds = ["car", "motorbike", "tank", "helicopter"];
            var spots = LevelSpots(env, start, 20);
            for (int i = 0; i < spots.Count; i++)
            {
                var v = EngineObject.Instantiate(Templates.Load("Items/" + kinds[i % 4])!, env.ToSceneSpace(spots[i]), Quaternion.Identity);
                vehicles.Add(v.GetComponent<VehicleCtr>()!);
            }
            // The vehicles come to rest on the ground before their home poses are recorded below;
            // otherwise each return home would start with another drop.
            host.RunFor(3f);
            var driven = vehicles[0];
            driven.SetDrive();
            host.Steps(10);

            var bodies = vehicles.Select(v => v.VehicleBehaviour!).ToList();
            // Taken in the order of the vehicles list, so index i means the same vehicle in
            // vehicles, bodies and homes.
            var homes = vehicles.Select(v => (v.transform.position, v.transform.rotation)).ToList();
            for (int pass = 0; pass < 2; pass++)
            {
                // The first pass only warms up the code and is thrown away. The last argument is 1
                // because only vehicle 0 has been set to drive.
                var (own, physics, worst, alloc) = Measure(vehicles, bodies, homes, 1);
                if (pass == 0) continue;
                report.Figure("step_one_driven", own, "ms");
                report.Figure("step_one_driven_worst", worst, "ms");
                report.Figure("physics_step_one_driven", physics, "ms");
                report.Figure("alloc_per_step", alloc, "bytes");
            }
            // Vehicle 0 is driving already, so it is left out here.
            foreach (var v in vehicles) if (!v.isDriving) v.SetDrive();
            for (int pass = 0; pass < 2; pass++)
            {
                var (own, physics, worst, alloc) = Measure(vehicles, bodies, homes, vehicles.Count);
                if (pass == 0) continue;
                report.Figure("step_all_driven", own, "ms");
                report.Figure("step_all_driven_worst", worst, "ms");
                report.Figure("physics_step_all_driven", physics, "ms");
                report.Figure("alloc_per_step_all_driven", alloc, "bytes");
            }
            // An average over the vehicles at one instant, not over time. The last return home is
            // at step 1400, so the speeds are those reached after 100 steps, or two seconds, of
            // driving.
            report.Figure("mean_speed_all_driven", bodies.Average(b => b.CurrentSpeed), "m/s");

            RopeThrow(report);
            GenderRebuild(report);
        }
        finally
        {
            // The engine is reset before its data folder is deleted. A folder that cannot be
            // removed is left in the temp directory and does not fail the bench.
            EngineRuntime.Reset();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Console.Error.WriteLine("vehicles: no display, so no preview figure (run under xvfb-run)");
        else
            PreviewTexture(report);
    }

    /// <summary>A record wearing a full costume, as the game's first launch makes it, plus a hat and a backpack.</summary>
    private static PlayerData Dressed(bool male)
    {
        // The dictionary holds one piece per type, so the hat and the backpack replace a default
        // piece of the same type instead of adding a second.
        var record = new PlayerData();
        record.CreateUserData("Bench", male);
        var costume = new Dictionary<Fashion_type, UserFashionData>();
        foreach (var p in male ? CoreData.DefaultData.GetMaleFashionDefault() : CoreData.DefaultData.GetFemaleFashionDefault())
            costume[p.fashion_Type] = new UserFashionData(p.GetId, p.fashion_Type);
        costume[Fashion_type.Hat] = new UserFashionData("hat_cap", Fashion_type.Hat);
        costume[Fashion_type.Backpack] = new UserFashionData("backpack_jetpack", Fashion_type.Backpack);
        record.UpdateFashionDefault(costume);
        // Set last, once the costume is complete. It is static state: whoever calls this method
        // sets it back to null at the end.
        PlayerData.player_data = record;
        return record;
    }

    /// <summary>The player's model rebuilt for the other gender with seven pieces on (the model, its slots, every piece).</summary>
    private static void GenderRebuild(BenchReport report)
    {
        CostumeContent.RegisterTemplates();
        var record = Dressed(true);
        var fashion = new GameObject("ModelHolder").AddComponent<PlayerCharacterFashion>();
        // Gives the new component one frame before the first rebuild is asked for.
        EngineLoop.Step(1f / 60f);
        var sw = new Stopwatch();
        double total = 0, worst = 0;
        const int n = 60;
        for (int i = 0; i < n + 10; i++)
        {
            // The record was created with true, and i = 0 passes false, i = 1 true and so on, so
            // each round asks for the other gender. The record is changed before the watch starts;
            // only the rebuild is timed.
            record.UpdateUserGender(i % 2 != 0);
            sw.Restart();
            fashion.OnUserChangeGender();
            sw.Stop();
            EngineLoop.Step(1f / 60f);
            // The first ten of the 70 rounds are warm-up, which leaves the 60 that total is
            // divided by.
            if (i < 10) continue;
            total += sw.Elapsed.TotalMilliseconds;
            worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds);
        }
        report.Figure("gender_rebuild", total / n, "ms");
        report.Figure("gender_rebuild_worst", worst, "ms");
        PlayerData.player_data = null;
    }

    /// <summary>The menu preview through the real renderer: its stage camera drawing the dressed model, and its animator.</summary>
    private static void PreviewTexture(BenchReport report)
    {
        EngineRuntime.Reset();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "vehicles bench");
        var module = new RenderModule();
        module.Init(new DesktopHost(new DesktopHostOptions()));
        try
        {
            LayerItem.DefineLayers();
            CostumeContent.RegisterTemplates();
            Dressed(true);
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            // A mask of 0 selects no layer, so the main camera brings no objects of its own into
            // the frame being compared.
            cam.cullingMask = 0;
            var canvas = Engine.UI.UIFactory.CreateCanvas("Canvas", 1);
            var container = PreviewStage.Build(canvas.transform, new Vector2(520f, 600f), 5f, 1.1f, out _, out _);
            var preview = container.parent!.GetComponent<PreviewStage>()!.AddPreview();
            // modelAnimator is read only after these frames, when the preview has had time to set
            // itself up.
            for (int i = 0; i < 10; i++) EngineLoop.Step(1f / 60f);
            var animator = preview.modelAnimator!;
            var stageCamera = container.parent.GetComponent<PreviewStage>()!.stageCamera!;
            // The frame with the stage's camera, and the same frame without it: the difference is what the preview costs.
            var (cpuWith, driverWith, animate) = Frames(module, animator, 240);
            // Only the stage camera changes between the two runs; the window, scene and frame
            // count stay the same, so the second run serves as the baseline.
            stageCamera.enabled = false;
            var (cpuWithout, driverWithout, _) = Frames(module, animator, 240);
            // With 1.9 ms with the camera and 0.7 ms without, the preview costs 1.2 ms. Noise can
            // make the second run the slower one, so the difference is held at zero or above.
            report.Figure("preview_render_cpu", Math.Max(0, cpuWith - cpuWithout), "ms");
            report.Figure("preview_driver", Math.Max(0, driverWith - driverWithout), "ms");
            report.Figure("preview_animator", animate, "ms");
            // The animator is updated outside module.Render and timed by its own watch, so its
            // time is added to the render difference.
            report.Figure("preview_cpu", Math.Max(0, cpuWith - cpuWithout) + animate, "ms");
        }
        finally
        {
            // The renderer is shut down while the window's graphics context still exists; closing
            // the window first would take the context away from under it.
            module.Shutdown();
            Raylib.CloseWindow();
            EngineRuntime.Reset();
            PlayerData.player_data = null;
        }
    }

    /// <summary>
    /// Returns means per frame. It runs 30 frames more than asked and leaves those first ones out,
    /// so 240 means 270 drawn. The engine loop is not stepped here: the animator alone moves on, by
    /// its direct Update.
    /// </summary>
    private static (double cpu, double driver, double animate) Frames(RenderModule module, Animator animator, int frames)
    {
        double cpu = 0, driver = 0, animate = 0;
        var sw = new Stopwatch();
        for (int f = 0; f < frames + 30; f++)
        {
            sw.Restart();
            animator.Update(1f / 60f);
            sw.Stop();
            Raylib.BeginDrawing();
            module.Render();
            Raylib.EndDrawing();
            if (f < 30) continue;
            animate += sw.Elapsed.TotalMilliseconds;
            cpu += module.LastFrame.CpuMs;
            driver += module.LastFrame.DriverMs;
        }
        return (cpu / frames, driver / frames, animate / frames);
    }

    /// <summary>Points of ground level over 5 x 5 cells (and the same height as the cell under them), 9 m apart.</summary>
    private static List<Vector3d> LevelSpots(VoxelEnvironment env, Vector3d start, int count)
    {
        var spots = new List<Vector3d>();
        for (int ring = 0; ring < 20 && spots.Count < count; ring++)
            for (int gx = -ring; gx <= ring && spots.Count < count; gx++)
                for (int gz = -ring; gz <= ring && spots.Count < count; gz++)
                {
                    // Keeps only the border of the square, so the search moves outward and tests
                    // no grid point twice: ring 0 has 1 point, ring 1 has 8, ring 2 has 16. The
                    // last ring, 19, lies 171 m from the start.
                    if (Math.Max(Math.Abs(gx), Math.Abs(gz)) != ring) continue;
                    // Rounds down to a cell and adds half, which puts the point in the middle of a
                    // cell. A start.x of 12.7 with gx = -1 gives 12 - 9 + 0.5 = 3.5.
                    double x = Math.Floor(start.x) + gx * 9 + 0.5, z = Math.Floor(start.z) + gz * 9 + 0.5;
                    var h = env.GetTerrainHeight(new Vector3d(x, 0, z));
                    bool level = true;
                    // Checks 25 columns and stops at the first that fails. The height must match
                    // exactly, and the cell just above the ground must not be solid, which rules
                    // out something standing on level ground.
                    for (int dx = -2; dx <= 2 && level; dx++)
                        for (int dz = -2; dz <= 2 && level; dz++)
                            level = env.GetTerrainHeight(new Vector3d(x + dx, 0, z + dz)) == h
                                && env.GetVoxelDefinition(env.GetVoxel(new Vector3d(x + dx, h + 0.5, z + dz)).typeIndex) is not { isSolid: true };
                    if (level) spots.Add(new Vector3d(x, h + 0.05, z));
                }
        // Stops the bench instead of measuring fewer vehicles, as the step figures grow with their
        // number.
        if (spots.Count < count) throw new InvalidOperationException("only " + spots.Count + " level places near the start");
        return spots;
    }

    /// <summary>
    /// Every two seconds the driven ones go back to where they started (untimed), so they are
    /// always under way rather than stopped against a terrace wall.
    /// </summary>
    private static (double own, double physics, double worst, double alloc) Measure(List<VehicleCtr> vehicles, List<VehicleBehaviour> bodies,
        List<(Vector3 position, Quaternion rotation)> homes, int drivenCount)
    {
        double own = 0, physics = 0, worst = 0;
        // Clears the garbage of the setup, so that collecting it is less likely to fall into a
        // timed step.
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < Steps; s++)
        {
            // True at step 0 as well, so each pass starts from the same poses whatever the pass
            // before did. Only the first drivenCount vehicles are moved.
            if (s % 100 == 0)
            {
                for (int i = 0; i < drivenCount; i++)
                {
                    var rb = bodies[i].rb!;
                    rb.position = homes[i].position;
                    rb.rotation = homes[i].rotation;
                    rb.velocity = Vector3.Zero;
                }
                // Brings the moved bodies into the physics world before the next step uses them,
                // outside the timed spans.
                Physics.SyncTransforms();
            }
            for (int i = 0; i < drivenCount; i++)
            {
                // The controls are applied again on each step and are not timed. A constant 0.4 of
                // steering gives the steady wide turn.
                bodies[i].ControlAcceleration();
                bodies[i].ControlTurning(0.4f);
            }
            long t0 = Stopwatch.GetTimestamp();
            // Parked vehicles are stepped too, so the figure is for the whole set even when one is
            // driven.
            for (int i = 0; i < vehicles.Count; i++)
            {
                bodies[i].PhysicsStep(Dt);
                vehicles[i].StepTerrainHold();
            }
            long t1 = Stopwatch.GetTimestamp();
            // Runs after all vehicles have done their own step, so the world moves on with what
            // they applied. Its time is kept apart, and worst does not include it.
            Physics.Simulate(Dt);
            long t2 = Stopwatch.GetTimestamp();
            own += Ms(t0, t1);
            physics += Ms(t1, t2);
            worst = Math.Max(worst, Ms(t0, t1));
        }
        // Bytes per fixed step for the whole set, not per vehicle. It covers all that this thread
        // does in the loop, including the returns home and Physics.Simulate.
        var alloc = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Steps;
        return (own / Steps, physics / Steps, worst, alloc);
    }

    /// <summary>
    /// An empty component that can be added to an object, since RopeAction is handed one as its
    /// runner.
    /// </summary>
    private sealed class Runner : Behaviour { }

    private static void RopeThrow(BenchReport report)
    {
        var owner = new GameObject("RopeOwner");
        var parent = new GameObject("Rig");
        owner.transform.SetParent(parent.transform, false);
        var runner = owner.AddComponent<Runner>();
        var rope = new RopeAction(0.025f, null, 4f, 200, 0.1f, 5f, runner, null);
        var start = new GameObject("Start").transform;
        start.position = new Vector3(0f, 1.5f, 0f);
        var sw = new Stopwatch();
        int frames = 0;
        long alloc = 0;
        GC.Collect();
        // The target's x goes from 20 to 26 and starts over every seven throws, so the throws are
        // not all alike.
        for (int t = 0; t < 400; t++)
        {
            // The throw starts its own frame routine; the bench steps the frames itself.
            rope.ShootHook(start, new Vector3(20f + t % 7, 6f, 30f));
            while (true)
            {
                // The watch is started and stopped without a reset, so it adds up StepThrow over
                // all throws and leaves ShootHook out. The call that returns true counts as a
                // frame too.
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Start();
                bool done = rope.StepThrow(start.position, 1f / 60f);
                sw.Stop();
                alloc += GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
                if (done) break;
            }
        }
        report.Figure("rope_throw_frame", sw.Elapsed.TotalMilliseconds * 1000.0 / frames, "us");
        report.Figure("rope_throw_alloc_per_frame", alloc / (double)frames, "bytes");
    }

    /// <summary>
    /// Turns two Stopwatch timestamps into milliseconds. At a frequency of 10,000,000 a gap of
    /// 25,000 gives 2.5. The 1000.0 makes the division a floating-point one, so fractions of a
    /// millisecond survive.
    /// </summary>
    private static double Ms(long a, long b) => (b - a) * 1000.0 / Stopwatch.Frequency;
}
