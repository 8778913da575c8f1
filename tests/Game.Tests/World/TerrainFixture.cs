/*
 * Starts a headless engine with one voxel environment, so that terrain tests can read single cells
 * and chunks. The constructor sets everything on an inactive object, activates it, starts the
 * initialisation by hand and steps the host until the environment is ready. Chunk, At and Cell
 * then make the chunks they need on demand. Dispose must run at the end, since the log listener
 * and the engine state are process-wide.
 */
using Engine;
using Voxels;

namespace Game.Tests.World;

/// <summary>A headless engine with one initialised environment around a given generator.</summary>
internal sealed class TerrainFixture : IDisposable
{
    public readonly HeadlessHost host;
    public readonly VoxelEnvironment env;
    public readonly List<string> warnings = new();
    private readonly LogCallback _listener;

    public TerrainFixture(VoxelTerrainGenerator generator, WorldDefinition? world = null, int seed = 7, bool infinite = true)
    {
        host = new HeadlessHost();
        // Plain log lines are skipped and everything else is kept. The lock guards the list when
        // messages arrive from more than one thread.
        _listener = (message, _, type) => { if (type != LogType.Log) lock (warnings) warnings.Add(message); };
        Log.MessageReceived += _listener;
        world ??= new WorldDefinition { name = "Test" };
        // These three values are written into a world passed by the caller too, replacing what it
        // held.
        world.seed = seed;
        world.infinite = infinite;
        world.terrainGenerator = generator;
        var go = new GameObject("Environment");
        go.SetActive(false);
        env = go.AddComponent<VoxelEnvironment>();
        env.world = world;
        env.visibleChunksDistance = env.forceChunkDistance = 1;
        env.multiThreadGeneration = false;
        // The tests paint the chunks they look at themselves.
        env.maxChunksPerFrame = 0;
        env.delayedInitialization = true;
        go.SetActive(true);
        env.StartInitialization();
        // Initialisation gets a bounded number of steps, so a stuck start fails here with a clear
        // message and does not hang the run.
        if (!host.RunUntil(() => env.initialized, 100)) throw new InvalidOperationException("environment did not initialise");
    }

    /// <summary>The chunk holding a cell, painted.</summary>
    public VoxelChunk Chunk(int x, int y, int z) => env.GetChunk(new Vector3d(x + 0.5, y + 0.5, z + 0.5), forceCreation: true)!;

    /// <summary>
    /// Adding a half aims at the middle of the cell, away from its borders: cell -1 is read at
    /// -0.5.
    /// </summary>
    public VoxelDefinition At(int x, int y, int z) => env.GetVoxelDefinitionAt(new Vector3d(x + 0.5, y + 0.5, z + 0.5), true);

    public Voxel Cell(int x, int y, int z) => env.GetVoxel(new Vector3d(x + 0.5, y + 0.5, z + 0.5), true);

    public void Dispose()
    {
        Log.MessageReceived -= _listener;
        EngineRuntime.Reset();
    }
}
