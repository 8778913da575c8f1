using Engine;
using Vesk.NPC;
using Vesk.Utils;
using Voxels;

namespace Vesk.Tests.Creatures;

/// <summary>
/// Flat ground above the water line: stone below, grass on top at <see cref="Ground"/> (so feet
/// stand at <see cref="Feet"/>), and, where <see cref="poolMinX"/> to <see cref="poolMaxX"/> says,
/// a pool whose water fills the cells up to the ground row.
/// </summary>
internal sealed class FlatCreatureGenerator : VoxelTerrainGenerator
{
    public const int Ground = 30;
    public const float Feet = Ground + 1;
    public static readonly VoxelDefinition Grass = new() { name = "CrGrass", resistancePoints = 10, canReplaceBuilding = true };
    public static readonly VoxelDefinition Stone = new() { name = "CrStone", resistancePoints = 40 };
    public int poolMinX = int.MaxValue, poolMaxX = int.MinValue;
    public int poolFloor = 26;

    public FlatCreatureGenerator() { addWater = false; waterLevel = 25; maxHeight = 255; minHeight = 0; maxHeightPlayerSpawn = 60; }

    public override void Init()
    {
        env?.AddVoxelDefinition(Grass);
        env?.AddVoxelDefinition(Stone);
    }

    public override void GetHeightAndMoisture(double x, double z, out float altitude, out float moisture)
    {
        altitude = Ground / maxHeight;
        moisture = 0.5f;
    }

    public override bool PaintChunk(VoxelChunk chunk)
    {
        int x0 = (int)chunk.position.x - 8, y0 = (int)chunk.position.y - 8;
        bool any = false;
        var water = env!.waterVoxel!;
        for (int z = 0; z < 16; z++)
        for (int x = 0; x < 16; x++)
        {
            bool pool = x0 + x >= poolMinX && x0 + x <= poolMaxX;
            for (int y = 0; y < 16; y++)
            {
                int wy = y0 + y;
                int i = VoxelChunk.GetVoxelIndex(x, y, z);
                if (wy < minHeight || wy > Ground) continue;
                if (pool && wy > poolFloor) chunk.voxels[i].SetFastWater(water, 15);
                else chunk.voxels[i].SetFast(wy == Ground ? Grass : Stone, 15);
                any = true;
            }
        }
        return any;
    }
}

/// <summary>A headless engine with the flat creature ground painted around the origin and a registry.</summary>
internal sealed class CreatureWorld : IDisposable
{
    public readonly HeadlessHost host;
    public readonly VoxelEnvironment env;
    public readonly FlatCreatureGenerator generator;
    public readonly EntityManager registry;
    public readonly List<(LogType type, string message)> lines = new();
    public GameObject? player;

    public CreatureWorld(Action<FlatCreatureGenerator>? setup = null, int visible = 2, int seed = 5)
    {
        host = new HeadlessHost();
        host.DefaultDelta = 0.02f;
        Rand.InitState(seed);
        LayerItem.DefineLayers();
        Log.MessageReceived += OnLog;
        generator = new FlatCreatureGenerator();
        setup?.Invoke(generator);
        var world = new WorldDefinition { name = "CreatureTest", seed = 3, terrainGenerator = generator, infinite = true };
        var go = new GameObject("Environment");
        go.SetActive(false);
        env = go.AddComponent<VoxelEnvironment>();
        env.world = world;
        env.visibleChunksDistance = env.forceChunkDistance = visible;
        env.multiThreadGeneration = false;
        env.maxChunksPerFrame = 400;
        go.SetActive(true);
        if (!host.RunUntil(() => env.initialized, 200)) throw new InvalidOperationException("environment did not initialise");
        // The game's quality hook applies its preset to every environment enabled; the fixture keeps its own reach.
        env.visibleChunksDistance = env.forceChunkDistance = visible;
        env.GenerateAllVisibleChunksNow(120);
        registry = new GameObject("EntityManager").AddComponent<EntityManager>();
        host.Step();
    }

    private void OnLog(string message, string stackTrace, LogType type) => lines.Add((type, message));

    public bool Logged(string fragment) => lines.Any(l => l.message.Contains(fragment, StringComparison.Ordinal));

    public readonly List<int> playerHits = new();

    /// <summary>A player stand-in tagged "Player" on the character layer with a receiver, known to the registry.</summary>
    public GameObject Player(Vector3 at)
    {
        if (player == null)
        {
            player = new GameObject("Player") { tag = TagName.Player, layer = Layers.NameToLayer(LayerItem.LAYER_CHARACTER) };
            var body = player.AddComponent<Rigidbody>();
            body.isKinematic = true;
            var cap = player.AddComponent<CapsuleCollider>();
            cap.center = new Vector3(0, 0.9f, 0);
            cap.height = 1.8f;
            player.AddComponent<Vesk.Controller.DamageReceiver>().SetAction(player, r => playerHits.Add(r.damage));
        }
        player.transform.position = at;
        registry.playerTransform = player.transform;
        Physics.SyncTransforms();
        return player;
    }

    /// <summary>A solid block at a cell (x, y, z are the cell's lower corner in voxel space).</summary>
    public void Block(int x, int y, int z) => env.VoxelPlace(new Vector3d(x + 0.5, y + 0.5, z + 0.5), FlatCreatureGenerator.Stone);

    /// <summary>Steps fixed frames for a span of game time.</summary>
    public void Run(float seconds) => host.RunFor(seconds);

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        EngineRuntime.Reset();
    }
}

/// <summary>Creatures made from the game's own templates on the flat fixture.</summary>
internal static class CreatureSpawns
{
    public static GameObject Spawn(this CreatureWorld w, string template, Vector3 at, Action<GameObject>? before = null)
    {
        Vesk.Content.ContentModules.RegisterAll();
        var content = Vesk.Content.Creatures.CreatureContent.Register();
        var go = Templates.Load(content.paths[template])!.Instantiate(at, Quaternion.Identity, w.registry.transform);
        before?.Invoke(go);
        w.host.Step();
        return go;
    }

    public static T Spawn<T>(this CreatureWorld w, string template, Vector3 at, Action<T>? before = null) where T : class =>
        w.Spawn(template, at, before == null ? null : go => before(go.GetComponent<T>()!)).GetComponent<T>()!;

    /// <summary>A hit from an object (null: no sender).</summary>
    public static void Hit(this BaseEntity e, int damage, GameObject? sender = null) =>
        e.damageReceiver!.AddDamage(new Vesk.Controller.InforDamageRecieve(sender, damage, e.transform.position, Vector3.Zero, 0f), false);

    /// <summary>A target with a capsule and a receiver on a layer, counting its hits.</summary>
    public static List<int> Victim(this CreatureWorld w, Vector3 at, string layer = Vesk.Utils.LayerItem.LAYER_CHARACTER)
    {
        var go = new GameObject("victim") { layer = Layers.NameToLayer(layer) };
        go.transform.position = at;
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var cap = go.AddComponent<CapsuleCollider>();
        cap.center = new Vector3(0, 0.9f, 0);
        cap.height = 1.8f;
        var hits = new List<int>();
        go.AddComponent<Vesk.Controller.DamageReceiver>().SetAction(go, r => hits.Add(r.damage));
        Physics.SyncTransforms();
        return hits;
    }
}
