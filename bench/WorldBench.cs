using System.Diagnostics;
using Engine;
using pg58.VoxelDecoration;
using Vesk;
using Vesk.Building;
using Vesk.Content.World.Decorations;
using Vesk.Content.World.GameScene;
using Vesk.Controller;
using Vesk.NPC;
using Vesk.PreviewModel;
using Voxels;

namespace Bench;

/// <summary>
/// The world subsystem in the game's own scene (the real boot into a Village world, the player,
/// the HUD and the creatures in it): the day-night clock's frame, the rain's particles, a floating-
/// origin shift with a crowded scene, models under construction (made, built block by block,
/// finished at once, rebuilt from the save), the preview's placement check and fences joining.
/// Times are the quickest of several runs where a figure is one call, so a thread pre-empted by the
/// other builds on this machine does not pass for a slow call.
/// </summary>
public sealed class WorldBench : IBenchGroup
{
    public string Name => "world";

    private const float Dt = 1f / 60f;

    public void Run(BenchReport report)
    {
        Log.Quiet = true;
        string dir = Path.Combine(Path.GetTempPath(), "world-bench-" + Environment.ProcessId);
        try
        {
            var host = CreatureBench.Boot(dir);
            var env = VoxelEnvironment.instance ?? throw new InvalidOperationException("no environment");
            Clock(report);
            Rain(report, host);
            Models(report, host, env);
            Fences(report, host, env);
            Shift(report, host, env);
        }
        finally
        {
            EngineRuntime.Reset();
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>A frame of the clock, its once-a-second lighting refresh included (an hour of frames).</summary>
    private static void Clock(BenchReport report)
    {
        var clock = TimeSystem_Test.Get ?? throw new InvalidOperationException("no clock in the game scene");
        clock.is_stop_time = false;
        const int frames = 216_000;
        for (int i = 0; i < 6000; i++) clock.Step(Dt);
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) clock.Step(Dt);
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        report.Figure("clock_frame", sw.Elapsed.TotalMilliseconds * 1000.0 / frames, "us (goal < 2)");
        report.Figure("clock_alloc_per_frame", alloc / (double)frames, "bytes (goal 0)");
    }

    /// <summary>The rain effect's particle step with its 3,000 drops falling (the drawing is the renderer's).</summary>
    private static void Rain(BenchReport report, HeadlessHost host)
    {
        var weather = WeatherSystem.api ?? throw new InvalidOperationException("no weather in the game scene");
        weather.ClearWeather();
        var rain = Templates.Load(WeatherTemplates.Rain)!;
        weather.currentWeather = EngineObject.Instantiate(rain, weather.playerTransform, false);
        var ps = weather.currentWeather.GetComponentInChildren<ParticleSystem>()!;
        host.RunFor(3f, Dt);
        report.Figure("rain_particles", ps.particleCount, "");
        var times = new List<double>();
        var sw = new Stopwatch();
        for (int i = 0; i < 600; i++)
        {
            sw.Restart();
            ps.Step(Dt, Dt);
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        report.Figure("rain_step_median", times[times.Count / 2], "ms (goal < 0.5)");
        report.Figure("rain_step_p95", times[(int)(times.Count * 0.95)], "ms");
        weather.ClearWeather();
        host.Step(Dt);
    }

    private static ModelBuildSO Entry(VoxelDefinition vd, int sx, int sy, int sz, string name)
    {
        var bits = new List<ModelBit>();
        var md = new ModelDefinition(name, sx, sy, sz, []);
        for (int y = 0; y < sy; y++)
            for (int z = 0; z < sz; z++)
                for (int x = 0; x < sx; x++)
                    bits.Add(new ModelBit(md.GetIndex(x, y, z), vd, default));
        md.bits = bits.ToArray();
        return new ModelBuildSO { name = name, nameModel = name, price = 100, modelDefinition = md };
    }

    /// <summary>The record of a model previewed at a voxel-space position, as the build with hints makes it.</summary>
    private static DataModelBuildGO Record(VoxelEnvironment env, ModelBuildSO entry, Vector3d at)
    {
        var preview = env.ModelHighlight(entry.modelDefinition, at)!;
        var check = preview.transform.GetChild(0).GetComponent<ModelCheck>()!;
        var record = new DataModelBuildGO(entry, preview.transform.position, 0f, check);
        env.ModelHighlightHide();
        return record;
    }

    private static void Models(BenchReport report, HeadlessHost host, VoxelEnvironment env)
    {
        var stone = env.GetVoxelDefinition("Stone") ?? throw new InvalidOperationException("no Stone block");
        var player = env.characterController!.transform.position;
        var big = Entry(stone, 20, 10, 10, "bench_2000");
        double init = double.MaxValue, auto = double.MaxValue, block = double.MaxValue;
        var sw = new Stopwatch();
        for (int run = 0; run < 3; run++)
        {
            var at = env.ToVoxelSpace(player) + new Vector3d(30 + run * 30, 40, 30);
            var record = Record(env, big, at);
            sw.Restart();
            var model = ModelGO.Create(record);
            sw.Stop();
            init = Math.Min(init, sw.Elapsed.TotalMilliseconds);

            // One block by the controller's road: its voxel, then the model's step (open, ghost, popup, hint).
            for (int k = 0; k < 20; k++)
            {
                var next = model.GetBlockNotBuilt(player);
                if (next == null) break;
                sw.Restart();
                env.VoxelPlace(env.ToVoxelSpace(next.transform.position), next.vd!, next.vd!.tintColor, false, 1f, 0, true);
                next.Build();
                sw.Stop();
                block = Math.Min(block, sw.Elapsed.TotalMilliseconds);
            }
            sw.Restart();
            model.AutoBuild();
            sw.Stop();
            auto = Math.Min(auto, sw.Elapsed.TotalMilliseconds);
            host.Steps(30, Dt);
        }
        report.Figure("model_init_2000", init, "ms (goal < 5)");
        report.Figure("model_block_built", block, "ms (goal < 0.3)");
        report.Figure("model_autobuild_2000", auto, "ms (goal < 15)");

        // The placement check of 2,000 points, in the air where every cell is free.
        var preview = env.ModelHighlight(big.modelDefinition, env.ToVoxelSpace(player) + new Vector3d(-40, 60, -40))!;
        var check = preview.transform.GetChild(0).GetComponent<ModelCheck>()!;
        var world = env.world!;
        for (int i = 0; i < 20; i++) check.CheckHaveVoxel(world.infinite, world.extents);
        double best = double.MaxValue;
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            sw.Restart();
            check.CheckHaveVoxel(world.infinite, world.extents);
            sw.Stop();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
        }
        long alloc = (GC.GetAllocatedBytesForCurrentThread() - before) / 50;
        env.ModelHighlightHide();
        report.Figure("placement_check_2000", best, "ms (goal < 0.3)");
        report.Figure("placement_check_alloc", alloc, "bytes (goal 0)");

        // Re-entry: 20 saved models of 500 cells rebuilt one per frame; the worst frame's rebuild work.
        var mid = Entry(stone, 10, 5, 10, "bench_500");
        var records = new List<DataModelBuildGO>();
        for (int i = 0; i < 20; i++)
            records.Add(Record(env, mid, env.ToVoxelSpace(player) + new Vector3d(-120 + (i % 5) * 14, 50 + i / 5 * 8, 60)));
        var controller = IGameCharacterController.Current!;
        // Entry starts from a settled heap: the models made above are not part of it.
        GC.Collect();
        var frames = new List<double>();
        foreach (var r in records)
        {
            sw.Restart();
            var m = controller.GenModelGO(r);
            controller.AddModelToList(m);
            sw.Stop();
            frames.Add(sw.Elapsed.TotalMilliseconds);
            host.Step(Dt);
        }
        frames.Sort();
        report.Figure("rebuild_frame_worst_500", frames[^1], "ms (goal < 4)");
        report.Figure("rebuild_frame_median_500", frames[frames.Count / 2], "ms");
        foreach (var r in records)
            if (controller.GetModelBuild(r.id) is { } m) { controller.RemoveModelFromList(m); m.Abandon(); }
        host.Steps(5, Dt);
    }

    /// <summary>200 wooden fence posts in a grid, all joining in one frame (a first grid warms the code up).</summary>
    private static void Fences(BenchReport report, HeadlessHost host, VoxelEnvironment env)
    {
        var fence = env.GetVoxelDefinition("FenceWood") ?? throw new InvalidOperationException("no fence block");
        var p = env.ToVoxelSpace(env.characterController!.transform.position);
        double best = double.MaxValue;
        int joined = 0;
        for (int run = 0; run < 3; run++)
        {
            int x0 = (int)p.x + 20 + run * 24, y = 90, z0 = (int)p.z + 20;
            var placed = new List<ConnectVoxelFence>();
            for (int i = 0; i < 200; i++)
            {
                int x = x0 + i % 20, z = z0 + i / 20;
                env.VoxelPlace(new Vector3d(x + 0.5, y + 0.5, z + 0.5), fence);
                env.GetVoxelIndex(x, y, z, out var chunk, out int index);
                if (env.GetVoxelObject(chunk!, index)?.GetComponent<ConnectVoxelFence>() is { } f) placed.Add(f);
            }
            host.Steps(3, Dt);
            foreach (var f in placed) f.CancelInvoke();
            var sw = Stopwatch.StartNew();
            foreach (var f in placed) f.ConnectFences();
            sw.Stop();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            joined = placed.Count;
        }
        report.Figure("fences_joined", joined, "");
        report.Figure("fences_join_200", best, "ms (goal < 2)");
    }

    /// <summary>
    /// A shift with 2,000 objects under the content root (1,000 with colliders), 200 creatures, the
    /// loaded chunks and four virtual cameras, out and back, the quickest of 10 pairs.
    /// </summary>
    private static void Shift(BenchReport report, HeadlessHost host, VoxelEnvironment env)
    {
        var root = OriginShiftManager.DynamicRoot;
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject("item");
            go.transform.SetParent(root, false);
            go.transform.position = env.characterController!.transform.position + new Vector3(i % 50 - 25, 20 + i / 500, i / 50 % 10);
            if (i % 2 == 0) go.AddComponent<BoxCollider>();
        }
        var reg = EntityManager.Get!;
        int Creatures() => reg.transform.GetComponentsInChildren<BaseEntity>(true).Length + reg.transform.GetComponentsInChildren<Vesk.Item.PetCtr>(true).Length;
        for (int tries = 0; tries < 2000 && Creatures() < 200; tries++)
        {
            if (tries % 2 == 0) reg.SpawnNpc();
            else reg.SpawnPet();
        }
        for (int i = VirtualCamera.allCameras.Count; i < 4; i++)
        {
            var vc = new GameObject("bench camera").AddComponent<VirtualCamera>();
            vc.follow = env.characterController!.transform;
            vc.lookAt = env.characterController!.transform;
        }
        host.Steps(10, Dt);
        report.Figure("shift_creatures", Creatures(), "");
        report.Figure("shift_chunks", env.chunkCount, "");
        report.Figure("shift_cameras", VirtualCamera.allCameras.Count, "");
        double best = double.MaxValue;
        var sw = new Stopwatch();
        for (int i = 0; i < 10; i++)
        {
            foreach (var sign in new[] { 1f, -1f })
            {
                sw.Restart();
                bool done = env.TryOriginShift(new Vector3(1200f * sign, 0f, 0f));
                sw.Stop();
                if (done) best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
                host.Step(Dt);
            }
        }
        report.Figure("shift", best, "ms (goal < 2)");
    }
}
