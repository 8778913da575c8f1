/*
 * Runs three loads in turn on one host and one generated world: shots with explosions, burning
 * blocks, then turrets. Each stage measures its own baseline first, then the loaded frame, and
 * reports the difference. The first two remove what they spawned so the next baseline starts
 * without it, while the turrets are left to the engine reset at the end. Frame timing goes through
 * FrameMs, which leaves its callback untimed, so work done in a callback carries its own
 * stopwatch.
 */
using System.Diagnostics;
using Engine;
using Vesk;
using Vesk.Content.Items;
using Vesk.Content.World;
using Vesk.Controller;
using Vesk.Item;
using Voxels;

namespace Bench;

/// <summary>
/// The items' costs on the Village terrain, with the game's own item templates: 100 shots in
/// flight and 20 explosions a second (radius 5) among 30 receivers, 200 burning blocks, and 10
/// turrets among 30 receivers. "logic" figures are the frame's cost over the same world without
/// the load; the voxel edits of the craters (relight and remesh of the touched chunks) are
/// reported apart.
/// </summary>
public sealed class CombatBench : IBenchGroup
{
    public string Name => "combat";

    /// <summary>
    /// At 1/60 s a frame, 240 frames are 4 s of play.
    /// </summary>
    private const int Frames = 240;
    private const float Dt = 1f / 60f;

    public void Run(BenchReport report)
    {
        Log.Quiet = true;
        // The data root is set before the content registration and loading that follow.
        DataAssets.Root = Path.Combine(AppContext.BaseDirectory, "Data");
        var dir = Path.Combine(Path.GetTempPath(), "combat-bench-" + Environment.ProcessId);
        Application.SetDataPathOverride(dir);
        try
        {
            ItemContentModule.RegisterAll();
            var content = WorldContent.Load();
            var (host, env) = MakeWorld(content);
            Setup();
            Projectiles(report, host, env);
            Burns(report, host, env);
            Turrets(report, host, env);
        }
        finally
        {
            EngineRuntime.Reset();
            Application.SetDataPathOverride(null);
            try { Directory.Delete(dir, true); } catch (IOException) { }
            Log.Quiet = false;
        }
    }

    /// <summary>
    /// Prepares terrain that is finished before any timing starts: generation runs on the main
    /// thread and the visible chunks are forced out at once, so chunk building stays out of the
    /// baselines and ground heights can be queried straight away.
    /// </summary>
    private static (HeadlessHost, VoxelEnvironment) MakeWorld(WorldContent content)
    {
        var host = new HeadlessHost();
        // Layers are defined here because Receivers later looks up "Zombie" by name.
        Vesk.Utils.LayerItem.DefineLayers();
        var world = content.world;
        world.terrainGenerator = content.village;
        world.infinite = true;
        // The fixed seed, like the fixed Random seeds in each stage, keeps terrain and placements
        // the same from run to run.
        world.seed = 11;
        var go = new GameObject("Environment");
        go.SetActive(false);
        var env = go.AddComponent<VoxelEnvironment>();
        env.world = world;
        env.visibleChunksDistance = env.forceChunkDistance = 2;
        env.multiThreadGeneration = false;
        env.delayedInitialization = true;
        go.SetActive(true);
        // Initialization is delayed by the flag above, so it has to be started by hand once the
        // object is active.
        env.StartInitialization();
        host.RunUntil(() => env.initialized, 200);
        env.GenerateAllVisibleChunksNow(60);
        host.Step(Dt);
        return (host, env);
    }

    /// <summary>
    /// Creates the manager objects the items rely on: effects, items and burns. The burn entries
    /// take damage and tick delay from the scene data, but the burn time is raised to 1000 so fires
    /// outlast the 570 steps that Burns runs after lighting them.
    /// </summary>
    private static void Setup()
    {
        var fx = new GameObject("VfxControl").AddComponent<VfxControl>();
        fx.effectDatas = ItemEffects.Register(DataAssets.Load<EffectsData>(EffectsData.AssetName));
        new GameObject("ItemManager").AddComponent<ItemManager>();
        var burns = new GameObject("Burns").AddComponent<HolderObjectBurnCtr>();
        var scene = DataAssets.Load<ItemSceneData>(ItemSceneData.AssetName);
        foreach (var b in scene.inforBurns)
            burns.inforBurns.Add(new InforBurn
            {
                burnPerfab = Templates.Load("Burns/" + b.kind), damage = b.damage, timeBurn = 1000f, timeDelayDame = b.timeDelayDame,
            });
    }

    private static float Ground(VoxelEnvironment env, float x, float z) => env.GetTerrainHeight(new Vector3d(x, 0, z)) ;

    /// <summary>
    /// Scatters n targets evenly over a square from -spread to spread; a draw of 0.75 with spread
    /// 24 gives (1.5 - 1) * 24 = 12. The damage action is empty, so a hit costs its detection and
    /// delivery but triggers no reaction.
    /// </summary>
    private static List<GameObject> Receivers(VoxelEnvironment env, Random rand, int n, float spread)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < n; i++)
        {
            float x = (float)(rand.NextDouble() * 2 - 1) * spread, z = (float)(rand.NextDouble() * 2 - 1) * spread;
            var go = new GameObject("receiver" + i) { layer = Layers.NameToLayer("Zombie") };
            // The box is 1.8 high and centred 1 above the ground, so it spans 0.1 to 1.9 and does
            // not touch the terrain.
            go.transform.position = new Vector3(x, Ground(env, x, z) + 1f, z);
            go.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1.8f, 0.6f);
            var dr = go.AddComponent<DamageReceiver>();
            dr.SetAction(go, _ => { });
            list.Add(go);
        }
        // Pushes the new positions to the physics world so that queries find the boxes where they
        // were placed.
        Physics.SyncTransforms();
        return list;
    }

    /// <summary>Average frame time in ms over <paramref name="frames"/> frames, with an action before each.</summary>
    private static double FrameMs(HeadlessHost host, int frames, Action<int>? before = null, float dt = Dt)
    {
        long ticks = 0;
        for (int f = 0; f < frames; f++)
        {
            // Runs before the clock starts; callers that want this work in their figures must time
            // it themselves.
            before?.Invoke(f);
            long t0 = Stopwatch.GetTimestamp();
            host.Step(dt);
            ticks += Stopwatch.GetTimestamp() - t0;
        }
        return ticks * 1e3 / Stopwatch.Frequency / frames;
    }

    /// <summary>
    /// Measures the load in two passes over the same receivers, without and with block damage, so
    /// the voxel edits can be separated from the combat logic. The local functions share the
    /// captured damage and tick counters, which Pass sets and clears.
    /// </summary>
    private static void Projectiles(BenchReport report, HeadlessHost host, VoxelEnvironment env)
    {
        var rand = new Random(3);
        var receivers = Receivers(env, rand, 30, 24f);
        FrameMs(host, 60);
        double baseline = FrameMs(host, Frames);

        var shot = Templates.Load("Projectiles/bullet@rifle")!;
        var bomb = Templates.Load("Charges/grenade")!;
        var bullets = new List<BulletCtr>();
        int damage = 0, spawned = 0;
        long voxelTicks = 0, logicTicks = 0, spawnTicks = 0;
        // Where the shots start is chosen ahead: finding the ground there is the bench's work, not a gun's.
        var origins = new Vector3[1024];
        for (int i = 0; i < origins.Length; i++)
        {
            float x = (float)(rand.NextDouble() * 2 - 1) * 24, z = (float)(rand.NextDouble() * 2 - 1) * 24;
            origins[i] = new Vector3(x, Ground(env, x, z) + 1.5f, z);
        }
        int nextOrigin = 0;
        // Drops shots that are gone or have stopped, then refills the list to 100, so the load
        // stays constant however quickly shots end.
        void Keep100()
        {
            long s0 = Stopwatch.GetTimestamp();
            bullets.RemoveAll(b => b == null || !b.canMove);
            while (bullets.Count < 100)
            {
                // The mask wraps the index, 1024 becoming 0, which works only while the array
                // length is a power of two.
                var from = origins[nextOrigin++ & (origins.Length - 1)];
                var dir = Vector3.Normalize(new Vector3((float)rand.NextDouble() - 0.5f, -0.08f, (float)rand.NextDouble() - 0.5f));
                var go = shot.Instantiate(from, Quat.LookRotation(dir));
                var b = go.GetComponent<BulletCtr>()!;
                b.Init(damage, 12f, 40f, 0.05f, 0f, from, null);
                bullets.Add(b);
                spawned++;
            }
            spawnTicks += Stopwatch.GetTimestamp() - s0;
        }
        void Explode(int f)
        {
            // One blast every third frame is 20 a second at 60 frames a second, or 80 over a
            // measured pass.
            if (f % 3 != 0) return;
            float x = (float)(rand.NextDouble() * 2 - 1) * 24, z = (float)(rand.NextDouble() * 2 - 1) * 24;
            var at = new Vector3(x, Ground(env, x, z) + 0.5f, z);
            var go = bomb.Instantiate(at, Quaternion.Identity);
            var charge = go.GetComponent<ExplosiveHandle>()!;
            charge.Init("bench", null, new Vector3(0, 0, 8), 20, 5, 0f, null, null, null);
            // The clock starts after the ground lookup and the instantiation, so only the blast's
            // own calls are counted.
            long t0 = Stopwatch.GetTimestamp();
            charge.AddDamageAreaObject();
            charge.AddForceAreaObject();
            long t1 = Stopwatch.GetTimestamp();
            // In the pass without damage the voxel call is skipped, which leaves voxelTicks at
            // almost nothing.
            if (damage > 0) charge.AddDameVoxel();
            long t2 = Stopwatch.GetTimestamp();
            logicTicks += t1 - t0;
            voxelTicks += t2 - t1;
            EngineObject.Destroy(go);
        }
        double Pass(int shotDamage)
        {
            damage = shotDamage;
            FrameMs(host, 60, f => { Keep100(); Explode(f); });
            // Cleared after 60 warm-up frames under load, so the totals cover exactly the frames
            // that Ms divides by.
            logicTicks = voxelTicks = spawnTicks = 0;
            spawned = 0;
            return FrameMs(host, Frames, f => { Keep100(); Explode(f); });
        }
        double Ms(long ticks) => ticks * 1e3 / Stopwatch.Frequency / Frames;

        // A pass whose shots and blasts damage no block (the combat logic alone), then one as played.
        double logic = Pass(0);
        // These are read before the second pass, which clears the counters they come from.
        double blast = Ms(logicTicks), spawn = Ms(spawnTicks), spawnedPerFrame = spawned / (double)Frames;
        double played = Pass(10);
        // Crater edits happen inside Explode, outside the stepped frame.
        double edits = Math.Max(0, played - logic) + Ms(voxelTicks);
        // Blast and spawn are added because they ran in the untimed callback. With a baseline of
        // 1.0, logic of 1.5, blast of 0.2 and spawn of 0.1, the figure is 0.8 ms.
        report.Figure("projectiles.logic_per_frame", Math.Max(0, logic - baseline) + blast + spawn, "ms");
        report.Figure("projectiles.blast_logic_per_frame", blast, "ms");
        report.Figure("projectiles.spawn_per_frame", spawn, "ms");
        report.Figure("projectiles.voxel_edit_per_frame", edits, "ms");
        report.Figure("projectiles.in_flight", bullets.Count, "shots");
        report.Figure("projectiles.replaced_per_frame", spawnedPerFrame, "shots");

        // The path test of every shot in flight, alone: time and allocations.
        foreach (var b in bullets) if (b != null && b.canMove) b.CheckOutDis();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long p0 = Stopwatch.GetTimestamp();
        int tests = 0;
        foreach (var b in bullets)
        {
            // Checked again after the loop above, so tests counts only the shots still moving.
            if (b == null || !b.canMove) continue;
            b.CheckContact();
            tests++;
        }
        long p1 = Stopwatch.GetTimestamp();
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        // Max keeps the division valid when no shot is left to test. The allocation figure that
        // follows is the total for all tests, not per shot.
        report.Figure("projectiles.path_test", (p1 - p0) * 1e6 / Stopwatch.Frequency / Math.Max(1, tests), "us");
        report.Figure("projectiles.path_test_alloc", a1 - a0, "bytes");

        foreach (var b in bullets) if (b != null) EngineObject.Destroy(b.gameObject);
        foreach (var r in receivers) EngineObject.Destroy(r);
        host.Step(Dt);
    }

    /// <summary>
    /// Lights up to 200 terrain blocks and steps the same fires twice, first with zero damage and
    /// then with damage 1, so the second figure isolates the cost of damaging blocks.
    /// </summary>
    private static void Burns(BenchReport report, HeadlessHost host, VoxelEnvironment env)
    {
        var rand = new Random(5);
        // One physics step a frame.
        double Step(int steps) => FrameMs(host, steps, dt: Time.fixedDeltaTime);
        Step(50);
        double baseline = Step(250);
        var burns = HolderObjectBurnCtr.Instance!;
        var tops = new List<Vector3>();
        // Random spots can miss or repeat, so the search ends after 5,000 tries even if fewer than
        // 200 blocks are lit; burns.count reports the real number.
        for (int tries = 0; tops.Count < 200 && tries < 5000; tries++)
        {
            float x = (float)(rand.NextDouble() * 2 - 1) * 28, z = (float)(rand.NextDouble() * 2 - 1) * 28;
            // Aims at the centre of the top block: x = -3.2 floors to -4 and becomes -3.5, and y
            // lies half a block below the surface.
            var top = new Vector3(MathF.Floor(x) + 0.5f, Ground(env, x, z) - 0.5f, MathF.Floor(z) + 0.5f);
            // The second test rejects a block that is already burning, so no block carries two
            // fires.
            if (burns.CheckVoxel(top, out var chunk, out int index) && burns.GetBurnVoxel(chunk, index) == null)
            {
                burns.SpawnBurnVoxel(top, chunk, index, VfxControl.TypeEffect.Fire);
                tops.Add(top);
            }
        }
        // First without block damage (the burns' own logic), then as played (their ticks damage the blocks).
        foreach (var b in burns.burns) b.damage = 0;
        Step(50);
        double logic = Step(250);
        foreach (var b in burns.burns) b.damage = 1;
        Step(20);
        double played = Step(250);
        report.Figure("burns.count", burns.burns.Count, "blocks");
        report.Figure("burns.logic_per_physics_step", Math.Max(0, logic - baseline), "ms");
        report.Figure("burns.block_damage_voxel_edit_per_physics_step", Math.Max(0, played - logic), "ms");
        // Iterates over a copy, because removing a burn while walking the live list could break
        // the enumeration.
        foreach (var b in burns.burns.ToArray()) burns.RemoveBurnVoxel(b);
        host.Step(Dt);
    }

    /// <summary>
    /// Compares three runs with the same receivers: no turrets, turrets with real shots, and
    /// turrets whose shots vanish. The gap between the two reported costs is therefore the price of
    /// shots in flight.
    /// </summary>
    private static void Turrets(BenchReport report, HeadlessHost host, VoxelEnvironment env)
    {
        var rand = new Random(7);
        var receivers = Receivers(env, rand, 30, 10f);
        FrameMs(host, 60);
        double baseline = FrameMs(host, Frames);
        var template = Templates.Load("Items/turret_machine_gun")!;
        var turrets = new List<MachenicCtr>();
        for (int i = 0; i < 10; i++)
        {
            float x = (float)(rand.NextDouble() * 2 - 1) * 8, z = (float)(rand.NextDouble() * 2 - 1) * 8;
            var go = template.Instantiate(new Vector3(x, Ground(env, x, z) + 0.05f, z), Quaternion.Identity);
            var t = go.GetComponent<MachenicCtr>()!;
            t.Init();
            t.SetIsKinematic(true);
            t.SetCanAction(true);
            t.Setup(true);
            turrets.Add(t);
        }
        // Gives the turrets 60 frames to get going before the measured run.
        FrameMs(host, 60);
        double loaded = FrameMs(host, Frames);
        // The turrets' own work (search, aim, volleys) apart from their shots' flight.
        var vanish = new Template("bench_shot", r => r.AddComponent<Vesk.Helper.DestroyByTime>().duration = 0f);
        // Swapped on the live turrets, and the 60 frames after it give shots already in the air
        // time to clear before the next measurement.
        foreach (var t in turrets) t.bulletPrefab = vanish;
        FrameMs(host, 60);
        double own = FrameMs(host, Frames);
        report.Figure("turrets.logic_per_frame", Math.Max(0, own - baseline), "ms");
        report.Figure("turrets.with_shots_in_flight_per_frame", Math.Max(0, loaded - baseline), "ms");
        report.Figure("turrets.count", turrets.Count, "turrets");
        report.Figure("turrets.receivers", receivers.Count, "receivers");
    }
}
