using System.Diagnostics;
using Engine;
using Vesk.Content.World;
using Vesk.Map;
using Voxels;

namespace Bench;

/// <summary>Paint time per chunk of the Village and City generators, and the City's building placement.</summary>
public sealed class WorldGenBench : IBenchGroup
{
    public string Name => "worldgen";

    private static (HeadlessHost host, VoxelEnvironment env) MakeWorld(WorldContent content, VoxelTerrainGenerator generator, bool infinite)
    {
        var host = new HeadlessHost();
        var world = content.world;
        world.terrainGenerator = generator;
        world.infinite = infinite;
        world.seed = 5;
        var go = new GameObject("Environment");
        go.SetActive(false);
        var env = go.AddComponent<VoxelEnvironment>();
        env.world = world;
        env.visibleChunksDistance = env.forceChunkDistance = 1;
        env.multiThreadGeneration = false;
        env.delayedInitialization = true;
        go.SetActive(true);
        env.StartInitialization();
        host.RunUntil(() => env.initialized, 100);
        return (host, env);
    }

    /// <summary>Paints every chunk of the columns in [-r, r) x [-r, r) and rows [y0, y1]; returns microseconds per chunk.</summary>
    private static double PaintAll(VoxelTerrainGenerator generator, int r, int y0, int y1, int cxOffset, out int chunks)
    {
        var chunk = new VoxelChunk();
        chunks = 0;
        long ticks = 0;
        for (int cz = -r; cz < r; cz++)
        for (int cx = -r; cx < r; cx++)
        for (int cy = y1; cy >= y0; cy--)
        {
            chunk.ResetFor(new ChunkCoord(cx + cxOffset, cy, cz));
            long t0 = Stopwatch.GetTimestamp();
            generator.PaintChunk(chunk);
            ticks += Stopwatch.GetTimestamp() - t0;
            chunks++;
        }
        return ticks * 1e6 / Stopwatch.Frequency / chunks;
    }

    public void Run(BenchReport report)
    {
        Log.Quiet = true;
        DataAssets.Root = Path.Combine(AppContext.BaseDirectory, "Data");
        WorldContent.Load();
        long l0 = Stopwatch.GetTimestamp();
        var content = WorldContent.Load();
        report.Figure("content.load", (Stopwatch.GetTimestamp() - l0) * 1e3 / Stopwatch.Frequency, "ms");

        var (_, venv) = MakeWorld(content, content.village, infinite: true);
        // Warm the code paths, then measure columns the generator has not seen (cold height queries).
        PaintAll(content.village, 8, 0, 3, 400, out _);
        double village = PaintAll(content.village, 8, 0, 3, 0, out int villageChunks);
        report.Figure("village.paint_per_chunk", village, "us");
        report.Figure("village.chunks", villageChunks, "chunks");

        // Where the time goes: the generator's own height chain for a chunk's 256 columns, and the
        // environment's height query (chain, biome choice and cache) for columns not seen before.
        long h0 = Stopwatch.GetTimestamp();
        for (int k = 0; k < 256; k++)
        for (int i = 0; i < 256; i++)
            content.village.GetHeightAndMoisture(2000 + k * 16 + (i & 15), 3000 + (i >> 4), out _, out _);
        report.Figure("village.height_chain_per_chunk", (Stopwatch.GetTimestamp() - h0) * 1e6 / Stopwatch.Frequency / 256, "us");
        var heights = new HeightMapInfo[256];
        h0 = Stopwatch.GetTimestamp();
        for (int k = 0; k < 256; k++) venv.GetHeightMapInfoFast(-3000 - k * 16, 5000, heights);
        report.Figure("village.height_query_per_chunk", (Stopwatch.GetTimestamp() - h0) * 1e6 / Stopwatch.Frequency / 256, "us");
        EngineRuntime.Reset();

        var (host, env) = MakeWorld(content, content.city, infinite: false);
        PaintAll(content.city, 4, 0, 2, 20, out _);
        double city = PaintAll(content.city, 4, 0, 2, 0, out _);
        report.Figure("city.paint_per_chunk", city, "us");
        foreach (var piece in EngineObject.FindObjectsOfType<CityMapGenBuilding>()) EngineObject.DestroyImmediate(piece.gameObject);

        // The whole town: every chunk of the map painted through the environment, then every piece placed.
        for (int cz = -5; cz < 5; cz++)
        for (int cx = -5; cx < 5; cx++)
            env.GetChunk(new ChunkCoord(cx, 1, cz), forceCreation: true);
        var pieces = EngineObject.FindObjectsOfType<CityMapGenBuilding>();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < pieces.Length; i++) pieces[i].PlaceVoxels(env, refreshAtEnd: i == pieces.Length - 1);
        double ms = (Stopwatch.GetTimestamp() - t0) * 1e3 / Stopwatch.Frequency;
        report.Figure("city.place_all_pieces", ms, "ms");
        report.Figure("city.pieces", pieces.Length, "pieces");
        long voxels = 0;
        foreach (var piece in pieces) voxels += piece.VoxelCount;
        report.Figure("city.piece_voxels", voxels, "voxels");
        report.Figure("city.place_per_voxel", ms * 1000.0 / Math.Max(1, voxels), "us");
        host.Step();
        EngineRuntime.Reset();
        Log.Quiet = false;
    }
}
