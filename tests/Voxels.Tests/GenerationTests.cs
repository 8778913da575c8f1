/*
 * Builds small worlds with WorldFixture and checks which chunks get painted and meshed, in what
 * order, and with what content. A test makes its own fixture, moves the anchor or edits voxels
 * through env, and calls Settle before it reads results, so frames have run between cause and
 * assertion. The last test instead reads the painting counters before its first Settle. Tests
 * taking a workers flag run the same assertions with and without worker threads.
 */
using Engine;
using Voxels;

namespace Voxels.Tests;

public class GenerationTests
{
    /// <summary>
    /// Squeezes a voxel into one byte, and the cast wraps: type 9 with opacity 0 gives 279, stored
    /// as 23. Unequal bytes therefore prove a difference, while equal bytes only make sameness very
    /// likely.
    /// </summary>
    private static Dictionary<ChunkCoord, byte[]> Contents(VoxelEnvironment env) =>
        env.store.chunks.Where(c => c.isPopulated).ToDictionary(c => c.coord, c => c.voxels.Select(v => (byte)(v.typeIndex * 31 + v.opacity)).ToArray());

    [Fact]
    public void The_same_seed_paints_the_same_chunks_and_another_seed_does_not()
    {
        Dictionary<ChunkCoord, byte[]> a, b, c;
        // Contents builds its own arrays, so a, b and c can still be compared after the fixtures
        // are disposed.
        using (var f = new WorldFixture(visibleDistance: 2, seed: 42, setup: g => g.noisy = true)) { f.Settle(); a = Contents(f.env); }
        using (var f = new WorldFixture(visibleDistance: 2, seed: 42, setup: g => g.noisy = true)) { f.Settle(); b = Contents(f.env); }
        using (var f = new WorldFixture(visibleDistance: 2, seed: 43, setup: g => g.noisy = true)) { f.Settle(); c = Contents(f.env); }
        // Dictionary order follows the store's order, which is not under test, so both key sets
        // are sorted by the same key first.
        Assert.Equal(a.Keys.OrderBy(k => k.GetHashCode()), b.Keys.OrderBy(k => k.GetHashCode()));
        foreach (var (k, v) in a) Assert.Equal(v, b[k]);
        // One differing chunk is enough, as chunks of nothing but stone or air can be alike under
        // both seeds. Chunks missing from c are passed over.
        Assert.Contains(a, kv => c.TryGetValue(kv.Key, out var other) && !other.SequenceEqual(kv.Value));
    }

    [Fact]
    public void Chunks_within_the_visible_distance_are_painted_nearest_first_and_meshed()
    {
        using var f = new WorldFixture(visibleDistance: 2);
        var env = f.env;
        env.maxChunksPerFrame = 3;
        var order = new List<ChunkCoord>();
        // Subscribed before Settle, so the meshes made there are recorded in the order they
        // appear.
        env.OnChunkRendered += ch => order.Add(ch.coord);
        f.Settle();
        // Five by five columns, each probed at its centre: x = -2 gives -24, inside the chunk that
        // spans -32 to -16.
        for (int x = -2; x <= 2; x++)
        for (int z = -2; z <= 2; z++)
            Assert.True(env.ChunkIsRendered(new Vector3d(x * 16 + 8, 10, z * 16 + 8)), $"chunk {x},{z}");
        // The first meshes are around the anchor.
        Assert.Equal(new ChunkCoord(0, 0, 0), order.First(c => c.y == 0));
        Assert.True(env.IsTerrainReadyAt(new Vector3d(1, 1, 1)));
        // The topmost ground cell is y = 10, so its upper face lies at 11, whatever height the
        // query point has.
        Assert.Equal(11f, env.GetTerrainHeight(new Vector3d(3.2, 50, -7.7)));
    }

    [Fact]
    public void Going_underground_paints_the_rows_around_the_anchor()
    {
        // The generator's floor is lowered well under y = -60, where the anchor goes; that depth
        // is chunk row -4.
        using var f = new WorldFixture(visibleDistance: 1, setup: g => g.minHeight = -200);
        f.Settle();
        var env = f.env;
        var deep = new Vector3d(8, -60, 8);
        // Must be false first, or the same check after the move would prove nothing about the
        // anchor.
        Assert.False(env.IsTerrainReadyAt(deep));
        env.anchorVoxelPosition = deep;
        f.Settle();
        Assert.True(env.IsTerrainReadyAt(deep));
        Assert.Equal("Stone", env.GetVoxelDefinitionAt(deep).name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_anchor_high_over_the_ground_gets_its_rows_in_the_columns_next_to_it_only(bool workers)
    {
        // The flag switches the fixture's threading and the generator's offMainThread together, so
        // both ways of painting must meet the same expectations.
        using var f = new WorldFixture(visibleDistance: 3, multiThread: workers, setup: g => g.offMainThread = workers);
        f.Settle();
        var env = f.env;
        int groundOnly = env.store.count;
        // Three rows over the ground: within the rows a column may take above its surface.
        var high = new Vector3d(8, 40, 8);
        env.anchorVoxelPosition = high;
        f.Settle();
        Assert.True(env.IsTerrainReadyAt(high));
        // The point (24, 56, -8): the diagonal neighbour column (1, -1), in row 3, one above the
        // anchor's row 2.
        Assert.True(env.IsTerrainReadyAt(high + new Vector3d(16, 16, -16)));
        // Two columns away: the surface rows only, and the whole view still drawn.
        Assert.False(env.IsTerrainReadyAt(high + new Vector3d(32, 0, 0)));
        Assert.True(env.IsTerrainReadyAt(new Vector3d(8 + 32, 5, 8)));
        Assert.True(env.AreChunksReadyWithin(3));
        // Nine columns, the anchor's and its eight neighbours, with seven rows each allow fewer
        // than 63 extra chunks. Two more rows over the whole 7 by 7 view would be 98 and fail.
        Assert.True(env.store.count < groundOnly + 9 * 7, $"{env.store.count} chunks, {groundOnly} on the ground");
        // Flying on: the anchor's new columns get the rows up to it.
        for (int step = 1; step <= 3; step++)
        {
            // x goes 24, 40, 56, one column a step, with a Settle between. By step 3 the neighbour
            // checked is column 4, outside the view the test started with.
            var on = high + new Vector3d(16 * step, 0, 0);
            env.anchorVoxelPosition = on;
            f.Settle();
            Assert.True(env.IsTerrainReadyAt(on), $"step {step}");
            Assert.True(env.IsTerrainReadyAt(on + new Vector3d(16, 0, 16)), $"step {step}, the next column");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_block_saved_high_over_a_far_column_comes_back_with_the_column(bool workers)
    {
        using var f = new WorldFixture(visibleDistance: 3, multiThread: workers, setup: g => g.offMainThread = workers);
        f.Settle();
        var env = f.env;
        // Built in the air two columns from the anchor, saved, and the world loaded again.
        var up = new Vector3d(40, 70, 8);
        // Column 2, row 4, since 70 / 16 rounds down to 4. The anchor never moves here, and the
        // rows above ground reach only the columns next to it, so the saved block has to be what
        // brings this chunk back.
        Assert.True(env.VoxelPlace(up, env.GetVoxelDefinition("Stone")));
        var bytes = env.GetSaveGameAsBytes();
        Assert.True(env.LoadGameFromBytes(bytes));
        f.Settle();
        Assert.True(env.IsTerrainReadyAt(up));
        Assert.Equal("Stone", env.GetVoxelDefinitionAt(up).name);
    }

    [Fact]
    public void Meshes_uploaded_from_the_worker_threads_match_a_fresh_build_of_the_final_content()
    {
        using var f = new WorldFixture(visibleDistance: 2, setup: g => g.noisy = true, multiThread: true);
        f.Settle();
        var env = f.env;
        int checkedChunks = 0;
        // Limited to the nine middle columns: with a visible distance of 2, the columns around
        // them are within view too, so their borders are meshed against loaded neighbours.
        foreach (var ch in env.store.chunks.Where(c => c.isPopulated && !c.isEmpty && Math.Abs(c.coord.x) <= 1 && Math.Abs(c.coord.z) <= 1))
        {
            Assert.True(ch.isRendered, $"{ch.coord} not rendered");
            // Checked before comparing quads, so a mesh of older content is reported as stale and
            // not as a vertex mismatch.
            Assert.Equal(ch.contentVersion, ch.meshedVersion);
            var uploaded = env.GetTerrainChunk(ch);
            var fresh = env.BuildMesh(ch, new TerrainMeshData());
            // A chunk whose every face is hidden draws nothing; its slot stays for what it hides.
            if (fresh.isEmpty && fresh.links == TerrainLinks.All) { Assert.Null(uploaded); continue; }
            // From here on the fresh mesh either has quads or blocks some pair of faces, so an
            // upload has to exist, even one with no quads.
            Assert.NotNull(uploaded);
            Assert.Equal(fresh.links, uploaded!.links);
            if (fresh.isEmpty) { Assert.Equal(0, uploaded.totalQuads); continue; }
            for (int pass = 0; pass < TerrainMeshData.PassCount; pass++)
            {
                Assert.Equal(fresh.quadCount[pass], uploaded!.quadCount[pass]);
                // The terrain's copy carries the chunk's slot; everything else is the mesher's.
                for (int i = 0; i < fresh.quadCount[pass] * 4; i++)
                {
                    var v = uploaded.vertices[pass][i];
                    v.slot = 0;
                    Assert.Equal(fresh.vertices[pass][i], v);
                }
            }
            checkedChunks++;
        }
        // Keeps the loop from passing on nothing: chunks that drew no quads were skipped and do
        // not count.
        Assert.True(checkedChunks >= 9);
    }

    [Fact]
    public void A_world_painted_on_workers_hands_out_its_nearest_columns_in_the_frame_it_initialises()
    {
        using var f = new WorldFixture(visibleDistance: 2, multiThread: true, setup: g => g.offMainThread = true);
        var env = f.env;
        // Not a frame later: the painters work while the rest of that frame runs.
        Assert.True(env.columnsPainting > 0);
        Assert.Equal(0, env.chunksPainted);
        f.Settle();
        Assert.True(env.AreChunksReadyWithin(2));
    }
}
