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
