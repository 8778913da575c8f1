/*
 * Builds the headless scene that the combat tests run in: a host, the layers, an effect registry
 * of plain objects and, on request, a flat voxel ground. A test makes a CombatWorld in a using
 * statement, places targets with Cube, steps the host and then reads what each Target recorded.
 * Log lines are gathered from construction until Dispose, which detaches the listener and resets
 * the engine runtime. That runtime is reached through static calls, so one world is to be disposed
 * before the next is made.
 */
using Engine;
using Vesk.Controller;
using Vesk.Utils;
using Voxels;

namespace Vesk.Tests.Combat;

/// <summary>Flat test ground: stone up to <see cref="Ground"/> - 1, grass at <see cref="Ground"/>.</summary>
internal sealed class PatchGenerator : VoxelTerrainGenerator
{
    public const int Ground = 10;
    public static readonly VoxelDefinition Grass = new() { name = "TestGrass", resistancePoints = 10, canReplaceBuilding = true };
    public static readonly VoxelDefinition Stone = new() { name = "TestStone", resistancePoints = 40 };
    public static readonly VoxelDefinition Dirt = new() { name = "TestDirt", resistancePoints = 10 };

    public PatchGenerator() { addWater = false; waterLevel = 0; maxHeight = 255; minHeight = -16; }

    public override void Init()
    {
        env?.AddVoxelDefinition(Grass);
        env?.AddVoxelDefinition(Stone);
        env?.AddVoxelDefinition(Dirt);
    }

    public override void GetHeightAndMoisture(double x, double z, out float altitude, out float moisture)
    {
        // Ignores x and z, so every column gets the same altitude, given as a share of maxHeight.
        altitude = Ground / maxHeight;
        moisture = 0.5f;
    }

    public override bool PaintChunk(VoxelChunk chunk)
    {
        // The chunk's position is its centre, so 8 less is its lowest row. A chunk centred at y 8
        // covers 0 to 15: rows 0 to 9 become stone, row 10 grass, and 11 to 15 are skipped.
        int y0 = (int)chunk.position.y - 8;
        bool any = false;
        for (int z = 0; z < 16; z++)
        for (int x = 0; x < 16; x++)
        for (int y = 0; y < 16; y++)
        {
            int wy = y0 + y;
            if (wy < minHeight || wy > Ground) continue;
            chunk.voxels[VoxelChunk.GetVoxelIndex(x, y, z)].SetFast(wy == Ground ? Grass : Stone, 15);
            any = true;
        }
        // False when no row lay between minHeight and Ground, as for a chunk centred at y 24,
        // whose lowest row is 16.
        return any;
    }
}

/// <summary>
/// A headless engine with a small voxel patch, the effect registry (every kind a plain
/// object) and helpers that put damage receivers on cubes.
/// </summary>
internal sealed class CombatWorld : IDisposable
{
    public readonly HeadlessHost host;
    public readonly VoxelEnvironment? env;
    public readonly VfxControl vfx;
    public readonly List<(LogType type, string message)> lines = new();

    public CombatWorld(bool voxels = true)
    {
        host = new HeadlessHost();
        LayerItem.DefineLayers();
        Log.MessageReceived += OnLog;
        var fx = new GameObject("VfxControl").AddComponent<VfxControl>();
        foreach (VfxControl.TypeEffect kind in Enum.GetValues<VfxControl.TypeEffect>())
            if (kind != VfxControl.TypeEffect.None)
                fx.effectDatas.Add(new VfxControl.EffectData(kind, new Template("fx_" + kind, _ => { })));
        vfx = fx;
        if (voxels)
        {
            var world = new WorldDefinition { name = "CombatTest", seed = 3, terrainGenerator = new PatchGenerator(), infinite = true };
            var go = new GameObject("Environment");
            // Kept inactive while the fields are set, so the component starts up with its world
            // and distances in place.
            go.SetActive(false);
            env = go.AddComponent<VoxelEnvironment>();
            env.world = world;
            env.visibleChunksDistance = env.forceChunkDistance = 1;
            env.multiThreadGeneration = false;
            env.maxChunksPerFrame = 200;
            go.SetActive(true);
            // Throwing here stops a test at its cause, before it runs on ground that was never
            // built.
            if (!host.RunUntil(() => env.initialized, 200)) throw new InvalidOperationException("environment did not initialise");
            env.GenerateAllVisibleChunksNow(120);
        }
        host.Step();
    }

    private void OnLog(string message, string stackTrace, LogType type) => lines.Add((type, message));

    public bool Logged(string fragment) => lines.Any(l => l.message.Contains(fragment, StringComparison.Ordinal));

    /// <summary>A cube with a collider and a receiver bound to a recording handler.</summary>
    public Target Cube(Vector3 at, string name = "target", bool bind = true, bool body = false, string? layer = null)
    {
        var go = new GameObject(name);
        if (layer != null) go.layer = Layers.NameToLayer(layer);
        go.transform.position = at;
        go.AddComponent<BoxCollider>();
        if (body) go.AddComponent<Rigidbody>().useGravity = false;
        var dr = go.AddComponent<DamageReceiver>();
        var t = new Target(go, dr);
        // Each accepted hit is appended to the target's list. With bind off the receiver is left
        // without an action, for tests that wire their own.
        if (bind) dr.SetAction(go, t.hits.Add);
        // Passes the new position to physics at once, without waiting for the next step.
        Physics.SyncTransforms();
        return t;
    }

    public void Dispose()
    {
        // The event is static: a handler left on it would keep this world alive and go on filling
        // its lines.
        Log.MessageReceived -= OnLog;
        EngineRuntime.Reset();
    }
}

internal sealed class Target
{
    public readonly GameObject go;
    public readonly DamageReceiver dr;
    public readonly List<InforDamageRecieve> hits = new();

    public Target(GameObject go, DamageReceiver dr)
    {
        this.go = go;
        this.dr = dr;
    }

    public int Total => hits.Sum(h => h.damage);
}
