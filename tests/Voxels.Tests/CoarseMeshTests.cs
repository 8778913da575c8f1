using Engine;
using Voxels;
using Xunit;

namespace Voxels.Tests;

public class CoarseMeshTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Coarse_cells_keep_every_hiding_cell_and_leave_open_blocks_as_they_were(int b)
    {
        using var f = new WorldFixture();
        var env = f.env;
        var t = env.tables;
        ushort[] kinds = [Voxel.EmptyIndex, Voxel.WaterIndex, (ushort)env.GetVoxelDefinition("Grass")!.index, (ushort)env.GetVoxelDefinition("Stone")!.index];
        var rand = new Random(3);
        var source = new VoxelChunk();
        for (int i = 0; i < VoxelChunk.VoxelCount; i++)
        {
            // Mostly open, so blocks of every mix occur.
            int k = rand.Next(10);
            source.voxels[i] = new Voxel { typeIndex = kinds[k < 6 ? 0 : k < 8 ? 1 : k - 6], light = (byte)rand.Next(256) };
        }
        source.RecountContent();
        var coarse = new VoxelChunk();
        ChunkCoarsening.Coarsen(source, coarse, t, b);

        int solidBlocks = 0, openBlocks = 0, content = 0;
        for (int by = 0; by < 16; by += b)
        for (int bz = 0; bz < 16; bz += b)
        for (int bx = 0; bx < 16; bx += b)
        {
            var cells = new List<int>();
            for (int d = 0; d < b * b * b; d++) cells.Add(VoxelChunk.GetVoxelIndex(bx + d % b, by + d / (b * b), bz + d / b % b));
            var hiding = cells.Where(i => t.occBytes[source.voxels[i].typeIndex] != 0).ToList();
            if (hiding.Count == 0)
            {
                openBlocks++;
                Assert.All(cells, i => Assert.Equal(source.voxels[i], coarse.voxels[i]));
            }
            else
            {
                solidBlocks++;
                // One kind fills the block: the commonest hiding kind of its top layer holding one.
                int top = hiding.Max(i => i / 256);
                var layer = hiding.Where(i => i / 256 == top).ToList();
                var kind = layer.GroupBy(i => source.voxels[i].typeIndex).OrderByDescending(g => g.Count()).ThenBy(g => layer.IndexOf(g.First())).First().Key;
                Assert.All(cells, i => Assert.Equal(kind, coarse.voxels[i].typeIndex));
            }
            content += cells.Count(i => coarse.voxels[i].hasContent);
        }
        // Blocks of 4 in mostly open cells are nearly all solid: the fixture holds both for 2.
        if (b == 2) Assert.True(solidBlocks > 50 && openBlocks > 50, $"{solidBlocks} solid and {openBlocks} open blocks: the fixture should hold both");
        else Assert.True(solidBlocks > 20, $"{solidBlocks} solid blocks");
        Assert.Equal(content, coarse.voxels.Count(v => v.hasContent));
        Assert.False(coarse.isEmpty);
    }

    // A view of distance 4 over hills, settled around the origin's chunk.
    private static WorldFixture NoisyWorldAroundTheOrigin()
    {
        var f = new WorldFixture(visibleDistance: 4, setup: g => g.noisy = true);
        f.env.anchorVoxelPosition = new Vector3d(8, 12, 8);
        f.Settle();
        return f;
    }

    private static List<VoxelChunk> Drawn(VoxelEnvironment env) =>
        env.store.chunks.Where(c => c.isPopulated && !c.isEmpty && c.meshedVersion >= 0).ToList();

    /// <summary>A chunk's ring round an anchor at chunk (ax, 0) on x and z.</summary>
    private static int Ring(VoxelChunk c, int ax) => Math.Max(Math.Abs(c.coord.x - ax), Math.Abs(c.coord.z));

    [Fact]
    public void Distant_chunks_are_drawn_coarse_and_come_back_whole_as_the_anchor_nears_them()
    {
        using var f = NoisyWorldAroundTheOrigin();
        var env = f.env;
        Assert.Equal(3, env.coarseMeshDistance);
        var drawn = Drawn(env);
        Assert.Contains(drawn, c => Ring(c, 0) >= 3);
        var before = drawn.ToDictionary(c => c.coord, c => c.meshedCoarse);
        Assert.All(drawn, c => Assert.True(c.meshedCoarse == Ring(c, 0) >= 3, $"{c.coord} coarse: {c.meshedCoarse}"));

        // What is drawn coarse is less than the full mesh (gentle hills already merge well).
        long coarseQuads = 0, fullQuads = 0;
        foreach (var c in drawn.Where(c => c.meshedCoarse)) coarseQuads += env.GetTerrainChunk(c)?.totalQuads ?? 0;
        env.coarseDistantMeshes = false;
        foreach (var c in drawn.Where(c => c.meshedCoarse)) fullQuads += env.BuildMesh(c, new TerrainMeshData()).totalQuads;
        env.coarseDistantMeshes = true;
        Assert.True(coarseQuads < fullQuads, $"coarse {coarseQuads} quads against {fullQuads}");

        // Three chunks on: near chunks are remeshed whole, the ring between keeps what it had.
        env.anchorVoxelPosition = new Vector3d(3 * 16 + 8, 12, 8);
        f.Settle();
        foreach (var c in Drawn(env).Where(c => Ring(c, 3) <= 4))
        {
            int ring = Ring(c, 3);
            Assert.Equal(c.contentVersion, c.meshedVersion);
            if (ring < 3) Assert.False(c.meshedCoarse, $"{c.coord} is near and still coarse");
            else if (ring > 3) Assert.True(c.meshedCoarse, $"{c.coord} is far and drawn whole");
            else if (before.TryGetValue(c.coord, out bool was)) Assert.Equal(was, c.meshedCoarse);
        }
    }

    [Fact]
    public void Solid_cells_only_grow_from_each_level_to_the_coarser_one()
    {
        using var f = new WorldFixture();
        var env = f.env;
        var t = env.tables;
        ushort stone = (ushort)env.GetVoxelDefinition("Stone")!.index;
        var rand = new Random(7);
        // Sparse, so the coarser blocks fill from single cells; a whole open block too.
        var source = new VoxelChunk();
        for (int i = 0; i < VoxelChunk.VoxelCount; i++)
            if (rand.Next(40) == 0 && i % 16 >= 4) source.voxels[i] = new Voxel { typeIndex = stone };
        source.RecountContent();
        VoxelChunk two = new(), four = new();
        ChunkCoarsening.Coarsen(source, two, t, 2);
        ChunkCoarsening.Coarsen(source, four, t, 4);
        bool Solid(VoxelChunk c, int i) => t.occBytes[c.voxels[i].typeIndex] != 0;
        for (int i = 0; i < VoxelChunk.VoxelCount; i++)
        {
            if (Solid(source, i)) Assert.True(Solid(two, i), $"cell {i} solid, not in blocks of 2");
            if (Solid(two, i)) Assert.True(Solid(four, i), $"cell {i} solid in blocks of 2, not of 4");
        }
        Assert.True(four.contentCount > two.contentCount && two.contentCount > source.contentCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => ChunkCoarsening.Coarsen(source, four, t, 3));
    }

    [Theory]
    [InlineData(3, 0, 0)]
    [InlineData(4, 3, 4)]
    [InlineData(5, 3, 4)]
    [InlineData(6, 4, 5)]
    [InlineData(8, 5, 7)]
    [InlineData(16, 10, 13)]
    public void The_coarser_ring_starts_where_the_fog_is_heavy_past_the_coarse_ring(int distance, int coarse, int coarser)
    {
        using var f = new WorldFixture(visibleDistance: distance);
        Assert.Equal(coarse, f.env.coarseMeshDistance);
        Assert.Equal(coarser, f.env.coarserMeshDistance);
        f.env.coarseDistantMeshes = false;
        Assert.Equal(0, f.env.coarserMeshDistance);
    }

    [Fact]
    public void The_farthest_ring_is_drawn_coarser_and_its_border_keeps_the_level_it_has()
    {
        using var f = NoisyWorldAroundTheOrigin();
        var env = f.env;
        Assert.Equal(4, env.coarserMeshDistance);
        var drawn = Drawn(env);
        Assert.Contains(drawn, c => Ring(c, 0) >= 4);
        Assert.All(drawn, c => Assert.Equal(Ring(c, 0) >= 4 ? 2 : Ring(c, 0) >= 3 ? 1 : 0, c.meshedLevel));
        var before = drawn.ToDictionary(c => c.coord, c => c.meshedLevel);

        // The coarser mesh draws fewer faces than the coarse one would (on the ring between, a
        // chunk meshed coarse is meshed coarse again).
        long coarser = 0, coarse = 0;
        foreach (var c in drawn.Where(c => c.meshedLevel == 2 && Ring(c, 0) == 4))
        {
            coarser += env.GetTerrainChunk(c)?.totalQuads ?? 0;
            c.meshedLevel = 1;
            coarse += env.BuildMesh(c, new TerrainMeshData()).totalQuads;
            c.meshedLevel = 2;
        }
        Assert.True(coarser < coarse, $"coarser {coarser} quads against coarse {coarse}");

        // One chunk on along x: the old coarser ring ahead is coarse now; the coarse ring left
        // behind, now on the coarser ring, keeps its level, as the whole ring does on the coarse one.
        env.anchorVoxelPosition = new Vector3d(16 + 8, 12, 8);
        f.Settle();
        foreach (var c in Drawn(env))
        {
            int ring = Ring(c, 1);
            Assert.Equal(c.contentVersion, c.meshedVersion);
            if (ring < 3) Assert.Equal(0, c.meshedLevel);
            // On the coarse ring whole chunks stay whole; the coarser ones come one level down.
            else if (ring == 3) Assert.Equal(before.TryGetValue(c.coord, out byte had) && had == 0 ? 0 : 1, c.meshedLevel);
            else if (ring > 4) Assert.Equal(2, c.meshedLevel);
            else if (before.TryGetValue(c.coord, out byte was) && was >= 1) Assert.Equal(was, c.meshedLevel);
            else Assert.Equal(2, c.meshedLevel);
        }
    }
}
