using System.Diagnostics;
using Engine;
using Vesk;
using Vesk.Content;
using Vesk.Controller;
using Vesk.Data;
using Vesk.Item;
using Vesk.Item.Pet;
using Vesk.NPC;
using Vesk.Utils;
using Voxels;

namespace Bench;

/// <summary>
/// The creatures of the game's own scene: the real boot, the "CreativeMode" scene on a Village
/// world at share 1.0 with every cap full (10 townspeople, 15 zombies, 15 ground and 15 water pets,
/// 3 builders, 5 flying pets, a boss) at night, the zombies hunting the player round a wall.
/// "frame_cost" is the CPU the creatures add to a frame (their updates, movers, navigation,
/// bodies and animators): the frame with them minus the same frame with them switched off, with the
/// townspeople's weapons put away and the player taking no hits, so shots, blasts and hit effects
/// (the weapons' work, measured by their own groups) stay out.
/// "alloc_per_frame" is what the creature frame allocates beyond the empty one; "ground_search_worst"
/// the slowest of 2,000 ground spawn searches.
/// </summary>
public sealed class CreatureBench : IBenchGroup
{
    public string Name => "creatures";

    private const float Dt = 1f / 60f;

    public void Run(BenchReport report)
    {
        Log.Quiet = true;
        string dir = Path.Combine(Path.GetTempPath(), "creature-bench-" + Environment.ProcessId);
        try
        {
            var host = Boot(dir);
            var reg = EntityManager.Get ?? throw new InvalidOperationException("no creature manager in the game scene");
            var player = reg.playerTransform ?? throw new InvalidOperationException("no player");
            Populate(host, reg, player);
            foreach (var (name, count) in Counts(reg)) report.Figure("count." + name, count, "");

            Measure(host, 120, out _, out _);
            Measure(host, 600, out var with, out var allocWith);

            var creatures = reg.GetComponentsInChildren<Behaviour>(true).Where(b => b is BaseEntity or EntityMovementController or PetCtr or PetState or FlyingPetController or Animator or SpawnPetInWater).ToList();
            var bodies = reg.GetComponentsInChildren<Rigidbody>(true);
            foreach (var c in creatures) c.enabled = false;
            foreach (var b in bodies) b.isKinematic = true;
            foreach (var s in reg.waterSpawners) if (s != null) s.enabled = false;
            reg.enabled = false;
            Measure(host, 120, out _, out _);
            Measure(host, 600, out var without, out var allocWithout);
            report.Figure("frame_with", Mean(with), "ms");
            report.Figure("frame_without", Mean(without), "ms");
            report.Figure("frame_cost", Mean(with) - Mean(without), "ms");
            report.Figure("frame_cost_p95", Percentile(with, 0.95) - Percentile(without, 0.5), "ms");
            report.Figure("alloc_per_frame", Math.Max(0, (allocWith - allocWithout) / 600.0), "bytes");

            reg.enabled = true;
            // Each of 2,000 searches runs three times from the same random state and counts at its
            // quickest, so a thread pre-empted by the other builds on this machine does not pass for
            // a slow search; the worst figure is the slowest search so measured.
            var sw = new Stopwatch();
            var times = new double[2000];
            for (int i = 0; i < times.Length; i++)
            {
                double best = double.MaxValue;
                for (int k = 0; k < 3; k++)
                {
                    Rand.InitState(1000 + i);
                    sw.Restart();
                    reg.GetValidSpawnPosition();
                    sw.Stop();
                    best = Math.Min(best, sw.Elapsed.TotalMilliseconds * 1000.0);
                }
                times[i] = best;
            }
            report.Figure("ground_search_worst", times.Max(), "us");
            GC.Collect();
            long searchAlloc = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < times.Length; i++) reg.GetValidSpawnPosition();
            searchAlloc = GC.GetAllocatedBytesForCurrentThread() - searchAlloc;
            report.Figure("ground_search_p99", Percentile(times, 0.99), "us");
            report.Figure("ground_search_mean", times.Average(), "us");
            report.Figure("ground_search_alloc", searchAlloc / (double)times.Length, "bytes");
        }
        finally
        {
            EngineRuntime.Reset();
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The real start-up into a Village world, as the first launch enters it.</summary>
    internal static HeadlessHost Boot(string dir)
    {
        EngineRuntime.Reset();
        var host = new HeadlessHost();
        Application.SetDataPathOverride(dir);
        Vesk.Content.Core.SingletonSceneBuilder.TestBuild = true;
        ContentModules.RegisterAll();
        SceneManager.LoadScene("LoadingScene");
        if (!host.RunUntil(() => SceneManager.GetActiveScene().name == SceneName.CreativeMode && VoxelEnvironment.instance != null, 20000, Dt))
            throw new InvalidOperationException("the game scene did not load");
        var record = PlayerData.LoadLast();
        if (record.current_map_type != MapType.Village)
        {
            var id = record.CreateWorldMapCreativeMode("Bench", MapType.Village);
            record.current_creative_world_id = id;
            record.SetCurrentMapType(MapType.Village);
            GameData.api?.SetCreativeMapTerrain(MapType.Village);
            GameSave.api?.SetCurrentWorldID(id, Play_Mode.Creative);
            SceneManager.LoadScene(SceneName.CreativeMode, Engine.LoadSceneMode.Single);
            host.Steps(10, Dt);
            if (!host.RunUntil(() => EntityManager.Get is { init: true }, 20000, Dt))
                throw new InvalidOperationException($"the Village world did not load: env {VoxelEnvironment.instance != null} init {VoxelEnvironment.instance?.initialized} stage {VoxelEnvironment.instance?.initStage} loaded {VoxelEnvironment.instance?.saveFileIsLoaded} manager {EntityManager.Get != null} init {EntityManager.Get?.init} scenes {SceneManager.sceneCount}");
        }
        if (!host.RunUntil(() => EntityManager.Get is { init: true }, 20000, Dt))
            throw new InvalidOperationException($"spawning did not start: manager {EntityManager.Get != null}, loaded {VoxelEnvironment.instance?.saveFileIsLoaded}, init {VoxelEnvironment.instance?.initialized} stage {VoxelEnvironment.instance?.initStage} map {PlayerData.player_data?.current_map_type} envs {Engine.EngineObject.FindObjectsOfType<VoxelEnvironment>().Length} scene {SceneManager.GetActiveScene().name}");
        var env = VoxelEnvironment.instance!;
        env.GenerateAllVisibleChunksNow(200);
        host.Steps(120, Dt);
        return host;
    }

    /// <summary>Every cap full at night, zombies hunting the player round a wall between them.</summary>
    private static void Populate(HeadlessHost host, EntityManager reg, Transform player)
    {
        var env = VoxelEnvironment.instance!;
        TimeSystem_Test.SetDayOrNight(true);
        reg.SetSpawnNumber(1f);
        reg.minSpawnDistance = 12f;
        reg.spawnRadius = 45f;
        for (int i = 0; i < 40 && (reg.activePets.Count < 15 || reg.activeNPCs.Count < 10 || reg.activeFlyingPets.Count < 5); i++)
        {
            if (reg.activePets.Count < 15) reg.SpawnPet();
            if (reg.activeNPCs.Count < 10) reg.SpawnNpc();
            if (reg.activeFlyingPets.Count < 5) reg.SpawnFlyingPet();
        }
        for (int i = 0; i < 20 && reg.activeNpcBuilding.Count < 3; i++) reg.SpawnBuilder();
        // The weapons' shots and blasts are not the creatures' work: townspeople put theirs away.
        reg.autoBattle = false;
        foreach (var npc in reg.activeNPCs.Concat(reg.activeNpcBuilding))
        {
            if (npc == null || npc.currentEquip == null) continue;
            EngineObject.Destroy(npc.currentEquip.gameObject);
            npc.currentEquip = null;
            npc.equipItem = false;
            npc.UpdateWeaponRanges();
        }
        var playerReceiver = player.GetComponentInChildren<DamageReceiver>();
        if (playerReceiver != null) playerReceiver.canAddDamage = false;
        var placer = reg.GetComponent<WaterPetSpawnerPlacer>();
        if (placer != null)
        {
            placer.maxSpawners = 15;
            placer.minSpacing = 6f;
            placer.searchRadius = 200f;
            placer.samples = 12000;
            placer.Place(player.position);
            foreach (var s in placer.placed) s.spawnInterval = 0.2f;
        }
        host.RunFor(4f, Dt);
        TimeSystem_Test.SetDayOrNight(false);
        for (int i = 0; i < 40 && reg.activeZombies.Count < 15; i++) reg.SpawnZombie();
        reg.hasBossThisNight = false;
        reg.SpawnBoss();
        // A wall three blocks high and 16 wide on one side of the player, the zombies beyond it.
        var feet = env.ToVoxelSpace(player.position);
        var stone = env.GetVoxelDefinition("Stone");
        for (int x = -8; x <= 8; x++)
        for (int y = 0; y < 3; y++)
            env.VoxelPlace(new Vector3d(Math.Floor(feet.x) + x + 0.5, Math.Floor(feet.y) + y + 0.5, Math.Floor(feet.z) + 5.5), stone);
        var behind = env.ToSceneSpace(new Vector3d(feet.x, feet.y + 1, feet.z + 14));
        var sender = player.gameObject;
        foreach (var z in reg.activeZombies)
        {
            if (z == null) continue;
            var p = behind + new Vector3(Rand.Range(-6f, 6f), 0f, Rand.Range(0f, 6f));
            p.Y = env.GetTerrainHeight(env.ToVoxelSpace(p)) + 0.1f;
            z.transform.position = p;
            z.damageReceiver?.AddDamage(new InforDamageRecieve(sender, 1, p, Vector3.Zero, 0f), false);
        }
        Physics.SyncTransforms();
        host.Steps(30, Dt);
    }

    private static IEnumerable<(string, int)> Counts(EntityManager reg) => new[]
    {
        ("townspeople", reg.activeNPCs.Count(n => n != null)),
        ("builders", reg.activeNpcBuilding.Count(n => n != null)),
        ("zombies", reg.activeZombies.Count(n => n != null)),
        ("bosses", reg.activeBoss.Count(n => n != null) + reg.activeZombies.Count(z => z is Vesk.NPC.Boss.FlyingBossController)),
        ("ground_pets", reg.activePets.Count(n => n != null)),
        ("water_pets", reg.activePetInWater.Count(n => n != null)),
        ("flying_pets", reg.activeFlyingPets.Count(n => n != null)),
    };

    private static void Measure(HeadlessHost host, int frames, out double[] ms, out long allocated)
    {
        ms = new double[frames];
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Step(Dt);
            sw.Stop();
            ms[i] = sw.Elapsed.TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static double Mean(double[] v) => v.Average();

    private static double Percentile(double[] v, double p)
    {
        var s = v.OrderBy(x => x).ToArray();
        return s[Math.Min(s.Length - 1, (int)(p * s.Length))];
    }
}
