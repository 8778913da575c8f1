using Engine;
using Vesk.Content.World;
using Voxels;

namespace Game.Tests.World;

/// <summary>The Village terrain painted on the paint workers against the same terrain painted on the main thread.</summary>
public class ThreadedPaintingTests
{
    private const int Distance = 3;

    private static (HeadlessHost host, VoxelEnvironment env) Start(bool threaded, string? saveName = null, bool trees = true)
    {
        EngineRuntime.Reset();
        var host = new HeadlessHost();
        var content = WorldContent.Load();
        content.world.terrainGenerator = content.village;
        content.world.seed = 11;
        var go = new GameObject("Environment");
        go.SetActive(false);
        var env = go.AddComponent<VoxelEnvironment>();
        env.world = content.world;
        env.ApplyQualityPreset(VoxelQualityPreset.Middle);
        env.visibleChunksDistance = env.forceChunkDistance = Distance;
        env.multiThreadGeneration = threaded;
        env.enableTrees = env.enableVegetation = trees;
        if (saveName != null) env.SetSaveFilename(saveName);
        go.SetActive(true);
        Assert.True(host.RunUntil(() => env.initialized, 100));
        return (host, env);
    }

    /// <summary>Every cell of every painted chunk within the distance, by chunk.</summary>
    private static Dictionary<ChunkCoord, Voxel[]> Snapshot(VoxelEnvironment env)
    {
        var cells = new Dictionary<ChunkCoord, Voxel[]>();
        for (int cz = -Distance; cz <= Distance; cz++)
        for (int cx = -Distance; cx <= Distance; cx++)
        for (int cy = -4; cy <= 12; cy++)
        {
            var c = new ChunkCoord(cx, cy, cz);
            if (env.GetChunk(c) is { isPopulated: true } ch) cells[c] = (Voxel[])ch.voxels.Clone();
        }
        return cells;
    }

    private static void AssertSameCells(Dictionary<ChunkCoord, Voxel[]> expected, Dictionary<ChunkCoord, Voxel[]> actual)
    {
        Assert.Equal(expected.Keys.OrderBy(c => (c.x, c.y, c.z)), actual.Keys.OrderBy(c => (c.x, c.y, c.z)));
        foreach (var (c, cells) in expected)
        {
            var other = actual[c];
            for (int i = 0; i < cells.Length; i++)
                if (cells[i].typeIndex != other[i].typeIndex || cells[i].flags != other[i].flags)
                    Assert.Fail($"chunk {c} cell {i}: {cells[i].typeIndex} painted serially, {other[i].typeIndex} on the workers");
        }
    }

    // Trees and plants reach across chunks and the first one placed on a cell keeps it, so which
    // tree wins a shared cell follows the order chunks came in; the terrain under them does not.
    [Fact]
    public void Workers_paint_the_same_terrain_water_and_ores_as_the_main_thread()
    {
        var (_, serial) = Start(threaded: false, trees: false);
        Assert.True(serial.GenerateAllVisibleChunksNow(120));
        var expected = Snapshot(serial);
        Assert.True(expected.Count > 4 * 7 * 7);
        EngineRuntime.Reset();

        var (host, threaded) = Start(threaded: true, trees: false);
        // Columns come in over frames, nearest first: the first frame does not wait for the view.
        host.Step();
        Assert.True(threaded.columnsPainting > 0);
        Assert.True(threaded.GenerateAllVisibleChunksNow(120));
        AssertSameCells(expected, Snapshot(threaded));
        EngineRuntime.Reset();
    }

    [Fact]
    public void Edits_made_while_columns_paint_and_the_world_saved_after_them_keep_their_order()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vesk-paint-" + Guid.NewGuid().ToString("N"));
        Application.SetDataPathOverride(dir);
        try
        {
            var (host, env) = Start(threaded: true, saveName: "order", trees: false);
            host.Step();
            // A far column is still on a worker (or not handed out): the edit paints its chunk
            // here first, and the worker's copy of it must not overwrite the block.
            int far = Distance * 16 - 3;
            int ground = env.GetHeightMapInfo(far, far).groundLevel;
            var placed = new Vector3d(far + 0.5, ground + 3.5, far + 0.5);
            var dug = new Vector3d(far + 0.5, ground + 0.5, far + 0.5);
            var brick = env.GetVoxelDefinitionAt(dug, true);
            Assert.True(brick.isSolid);
            Assert.True(env.VoxelPlace(placed, brick));
            Assert.True(env.VoxelDestroy(dug));
            Assert.True(env.GenerateAllVisibleChunksNow(120));
            host.Step();
            Assert.Equal(brick.name, env.GetVoxelDefinitionAt(placed).name);
            Assert.False(env.GetVoxel(dug).hasContent);
            Assert.True(env.SaveGameBinary());
            EngineRuntime.Reset();

            // Loaded again, the saved cells go over the worker-painted terrain, not under it,
            // exactly as over the terrain painted here.
            var loaded = new Dictionary<ChunkCoord, Voxel[]>[2];
            foreach (bool threaded in new[] { false, true })
            {
                var (_, again) = Start(threaded, saveName: "order", trees: false);
                Assert.True(again.GenerateAllVisibleChunksNow(120));
                Assert.Equal(brick.name, again.GetVoxelDefinitionAt(placed).name);
                Assert.False(again.GetVoxel(dug).hasContent);
                loaded[threaded ? 1 : 0] = Snapshot(again);
                EngineRuntime.Reset();
            }
            AssertSameCells(loaded[0], loaded[1]);
        }
        finally
        {
            EngineRuntime.Reset();
            Application.SetDataPathOverride(null);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
