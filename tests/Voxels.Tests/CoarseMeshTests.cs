using Engine;
using Voxels;
using Xunit;

namespace Voxels.Tests;

public class CoarseMeshTests
{
    [Fact]
    public void Coarse_cells_keep_every_hiding_cell_and_leave_open_blocks_as_they_were()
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
        ChunkCoarsening.Coarsen(source, coarse, t);

        int solidBlocks = 0, openBlocks = 0, content = 0;
        for (int by = 0; by < 16; by += 2)
        for (int bz = 0; bz < 16; bz += 2)
        for (int bx = 0; bx < 16; bx += 2)
        {
            var cells = new List<int>();
            for (int d = 0; d < 8; d++) cells.Add(VoxelChunk.GetVoxelIndex(bx + (d & 1), by + (d >> 2), bz + ((d >> 1) & 1)));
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
        Assert.True(solidBlocks > 50 && openBlocks > 50, $"{solidBlocks} solid and {openBlocks} open blocks: the fixture should hold both");
        Assert.Equal(content, coarse.voxels.Count(v => v.hasContent));
        Assert.False(coarse.isEmpty);
    }

    [Fact]
    public void Distant_chunks_are_drawn_coarse_and_come_back_whole_as_the_anchor_nears_them()
    {
        using var f = new WorldFixture(visibleDistance: 4, setup: g => g.noisy = true);
        var env = f.env;
        env.anchorVoxelPosition = new Vector3d(8, 12, 8);
        f.Settle();
        Assert.Equal(3, env.coarseMeshDistance);
        static int Ring(VoxelChunk c, int ax) => Math.Max(Math.Abs(c.coord.x - ax), Math.Abs(c.coord.z));
        var drawn = env.store.chunks.Where(c => c.isPopulated && !c.isEmpty && c.meshedVersion >= 0).ToList();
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
        foreach (var c in env.store.chunks.Where(c => c.isPopulated && !c.isEmpty && c.meshedVersion >= 0 && Ring(c, 3) <= 4))
        {
            int ring = Ring(c, 3);
            Assert.Equal(c.contentVersion, c.meshedVersion);
            if (ring < 3) Assert.False(c.meshedCoarse, $"{c.coord} is near and still coarse");
            else if (ring > 3) Assert.True(c.meshedCoarse, $"{c.coord} is far and drawn whole");
            else if (before.TryGetValue(c.coord, out bool was)) Assert.Equal(was, c.meshedCoarse);
        }
    }
}
