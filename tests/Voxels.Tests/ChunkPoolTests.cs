using Engine;
using Voxels;

namespace Voxels.Tests;

public class ChunkPoolTests
{
    [Fact]
    public void A_long_trip_keeps_chunks_pool_and_height_cache_within_their_ceilings()
    {
        using var f = new WorldFixture(visibleDistance: 2, multiThread: true);
        var env = f.env;
        env.unloadFarChunksMode = UnloadFarChunksMode.HideAndDestroyUnmodified;
        env.maxChunks = 400;
        env.SetLowMemoryMode(false);
        int ceiling = env.store.poolCeiling;
        Assert.InRange(ceiling, 1, env.maxChunks);
        int most = 0;
        for (int step = 0; step < 16; step++)
        {
            // Three chunks a leg: every leg leaves whole columns behind.
            env.anchorVoxelPosition = new Vector3d(step * 48 + 8, 12, step * 16 + 8);
            f.Settle();
            for (int i = 0; i < 31; i++) f.host.Step();
            Assert.InRange(env.store.pooledCount, 0, ceiling);
            Assert.InRange(env.cachedHeightColumns, 1, 21 * 21);
            most = Math.Max(most, env.store.count);
        }
        // Only what the kept area holds stays loaded, however far the trip went.
        Assert.InRange(most, 1, 13 * 13 * 4);
    }

    [Fact]
    public void Streaming_new_terrain_reuses_the_kept_mesh_buffers_and_draws_every_chunk_in_view()
    {
        using var f = new WorldFixture(visibleDistance: 4, multiThread: true, setup: g => g.noisy = true);
        var env = f.env;
        env.unloadFarChunksMode = UnloadFarChunksMode.HideAndDestroyUnmodified;
        f.Settle();
        Assert.False(env.isFillingView);
        int made = env.meshBuffersMade, dropped = env.meshBuffersDropped;
        for (int leg = 1; leg <= 4; leg++)
        {
            // A chunk on along both axes: new columns on two sides, and the chunks crossing the
            // line where distant ones are drawn coarse ask for new meshes all at once. Frames that
            // take a while give the workers time to finish all they were handed.
            env.anchorVoxelPosition = new Vector3d(leg * 16 + 8, 12, leg * 16 + 8);
            for (int i = 0; i < 300 && !env.AreChunksReadyWithin(4); i++)
            {
                f.host.Step();
                Thread.Sleep(10);
            }
            f.Settle();
            Assert.InRange(env.meshBuffersPooled, 1, 32);
            var anchor = ChunkCoord.FromPosition(env.anchorVoxelPosition);
            Assert.All(env.store.chunkValues.Where(ch => ch.isPopulated && Math.Max(Math.Abs(ch.coord.x - anchor.x), Math.Abs(ch.coord.z - anchor.z)) <= 4),
                ch => Assert.True(ch.isRendered && ch.meshedVersion == ch.contentVersion, $"{ch.coord} not drawn"));
        }
        // What was made is kept: none made only to be let go when it came back.
        Assert.Equal(dropped, env.meshBuffersDropped);
        Assert.InRange(env.meshBuffersMade - made, 0, 32);
    }

    [Fact]
    public void Chunks_left_behind_unload_over_frames_and_those_come_back_to_stay()
    {
        using var f = new WorldFixture(visibleDistance: 2);
        var env = f.env;
        env.unloadFarChunksMode = UnloadFarChunksMode.HideAndDestroyUnmodified;
        f.Settle();
        bool Home(ChunkCoord c) => Math.Max(Math.Abs(c.x), Math.Abs(c.z)) <= 3;
        int HomeCount() => env.store.chunkValues.Count(ch => Home(ch.coord));
        int home = HomeCount();
        Assert.True(home > 20, $"only {home} chunks around the start");
        // No time to spare: one chunk a frame, so a row left behind takes frames, not one.
        env.unloadTimeBudgetMs = 0f;
        env.anchorVoxelPosition = new Vector3d(8 * 16 + 8, 12, 8);
        for (int i = 0; i < 5; i++) f.host.Step();
        Assert.InRange(HomeCount(), home - 5, home - 4);
        // Back home before the pass is through: what is still loaded stays, and the rest comes back.
        env.anchorVoxelPosition = new Vector3d(8, 12, 8);
        for (int i = 0; i < 40; i++) f.host.Step();
        f.Settle();
        Assert.Equal(home, HomeCount());
        Assert.All(env.store.chunkValues.Where(ch => Math.Max(Math.Abs(ch.coord.x), Math.Abs(ch.coord.z)) <= 2), ch => Assert.True(ch.isRendered, $"{ch.coord} not drawn"));
        // Away for good: every chunk left behind goes in the end.
        env.anchorVoxelPosition = new Vector3d(8 * 16 + 8, 12, 8);
        for (int i = 0; i < home + 40; i++) f.host.Step();
        Assert.Equal(0, HomeCount());
    }

    [Fact]
    public void Spare_chunks_lend_their_cells_to_changed_chunks_unloaded_and_painters_keep_a_few_ready()
    {
        var store = new ChunkStore { poolCeiling = 4 };
        store.TopUp(16);
        Assert.Equal(4, store.pooledCount);
        var cells = store.TakeSpareCells();
        Assert.Equal(VoxelChunk.VoxelCount, cells!.Length);
        Assert.Equal(3, store.pooledCount);
        // The chunk went with its cells: no chunk handed out later shares them.
        var rented = Enumerable.Range(0, 3).Select(i => store.Rent(new ChunkCoord(i, 0, 0))).ToList();
        Assert.All(rented, ch => Assert.NotSame(cells, ch.voxels));
        Assert.Null(store.TakeSpareCells());

        // A chunk changed far away (a townsperson building there) is made on the spot and
        // dropped at the next unload check: its cells are kept in a spare chunk's, not a new copy.
        using var f = new WorldFixture(visibleDistance: 1);
        var env = f.env;
        env.unloadFarChunksMode = UnloadFarChunksMode.HideAndDestroyUnmodified;
        f.Settle();
        env.store.TopUp(8);
        var far = new Vector3d(20 * 16 + 4.5, 20.5, 4.5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(env.VoxelPlace(far, TestVoxels.Brick));
        for (int i = 0; i < 31; i++) f.host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(env.store.TryGet(ChunkCoord.FromPosition(far), out _));
        Assert.Equal(1, env.savedChunkCount);
        Assert.InRange(allocated, 0, VoxelChunk.VoxelCount * System.Runtime.CompilerServices.Unsafe.SizeOf<Voxel>() - 1);
        Assert.Equal("Brick", env.GetVoxelDefinition(env.GetVoxel(far).typeIndex).name);
    }

    [Fact]
    public void Unloaded_chunks_past_the_ceiling_are_let_go_and_a_lower_ceiling_trims_the_pool()
    {
        var store = new ChunkStore { poolCeiling = 3 };
        for (int i = 0; i < 6; i++) store.GetOrCreate(new ChunkCoord(i, 0, 0), out _);
        for (int i = 0; i < 6; i++) Assert.True(store.Remove(new ChunkCoord(i, 0, 0)));
        Assert.Equal(3, store.pooledCount);
        store.Warm(10);
        Assert.Equal(3, store.pooledCount);
        store.poolCeiling = 1;
        Assert.Equal(1, store.pooledCount);
        // A rented chunk never added goes back under the same ceiling.
        var rented = store.Rent(new ChunkCoord(9, 0, 0));
        var other = store.Rent(new ChunkCoord(8, 0, 0));
        store.Return(rented);
        store.Return(other);
        Assert.Equal(1, store.pooledCount);
        Assert.Equal(0, store.count);
    }
    [Fact]
    public async Task A_background_fill_stops_at_the_ceiling_and_when_the_pool_is_trimmed()
    {
        var store = new ChunkStore { poolCeiling = 5 };
        store.GetOrCreate(new ChunkCoord(0, 0, 0), out _);
        await store.WarmInBackground(10).WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(5, store.pooledCount);
        Assert.True(store.WarmInBackground(10).IsCompleted);

        var trimmed = new ChunkStore();
        var fill = trimmed.WarmInBackground(5000);
        trimmed.TrimPool();
        await fill.WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(0, trimmed.pooledCount);
        // Renting while it runs takes from the pool or makes a chunk; either way a chunk.
        var renting = new ChunkStore();
        var again = renting.WarmInBackground(200);
        for (int i = 0; i < 50; i++) Assert.NotNull(renting.GetOrCreate(new ChunkCoord(i, 0, 0), out _));
        await again.WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(50, renting.count);
        Assert.InRange(renting.pooledCount, 150, 200);
    }
}

public class FarEditTests
{
    [Fact]
    public void A_chunk_changed_again_and_again_far_away_keeps_its_cells_and_reuses_one_copy()
    {
        using var f = new WorldFixture(visibleDistance: 1);
        var env = f.env;
        env.unloadFarChunksMode = UnloadFarChunksMode.HideAndDestroyUnmodified;
        f.Settle();
        var far = new Vector3d(20 * 16 + 4.5, 20.5, 4.5);
        var farChunk = ChunkCoord.FromPosition(far);
        long perCycle = long.MaxValue;
        int brick = -1;
        for (int cycle = 0; cycle < 6; cycle++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Someone far from the anchor (a townsperson building) changes a cell: the chunk is made
            // on the spot, then the next unload check takes it away again, keeping its cells.
            var at = far + new Vector3d(cycle, 0, 0);
            Assert.True(env.VoxelPlace(at, TestVoxels.Brick));
            if (brick < 0) brick = env.GetVoxel(at).typeIndex;
            Assert.NotEqual(0, brick);
            for (int i = 0; i < 31; i++) f.host.Step();
            Assert.False(env.store.TryGet(farChunk, out _));
            Assert.Equal(1, env.savedChunkCount);
            if (cycle >= 2) perCycle = Math.Min(perCycle, GC.GetAllocatedBytesForCurrentThread() - before);
            // Every cell placed so far comes back with the chunk.
            for (int k = 0; k <= cycle; k++)
                Assert.Equal(brick, env.GetVoxel(far + new Vector3d(k, 0, 0)).typeIndex);
        }
        // The copy taken at each unload is the one handed back when the chunk came back.
        Assert.InRange(env.spareSavedCellsCount, 0, 1);
        Assert.InRange(perCycle, 0, VoxelChunk.VoxelCount * System.Runtime.CompilerServices.Unsafe.SizeOf<Voxel>() - 1);
    }
}
