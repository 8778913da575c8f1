using Engine;
using Voxels;

namespace Voxels.Tests;

/// <summary>
/// Pins the mesher's exact output, vertex for vertex, over a patch of hilly terrain with a sea
/// shore, overhangs, a cave lit by torches, glass, leaves, plants in and out of water, slabs,
/// turned boxes and tinted blocks, several of them across chunk borders and at the edge of the
/// loaded world. Faster meshing code must give the same bytes: quads, their order and groups,
/// positions, texture layers, tiles, tints and the light of every corner.
/// </summary>
public class MeshExactOutputTests
{
    private static VoxelTexture Tex(TexturePattern p, byte r, byte g, byte b) => new(p, new Color32(r, g, b, 255), new Color32((byte)(r / 2), (byte)(g / 2), (byte)(b / 2), 255));

    private static WorldFixture World() => new(visibleDistance: 2, seed: 11, setup: g =>
    {
        g.noisy = true;
        g.addWater = true;
        g.waterLevel = 8;
        g.seaBelowX = -6;
    });

    private static void Build(VoxelEnvironment env)
    {
        var brick = env.GetVoxelDefinition("Brick")!;
        var torch = env.GetVoxelDefinition("TestTorch")!;
        var water = env.waterVoxel!;
        var glass = new VoxelDefinition { name = "Glass", renderType = RenderType.Transparent, opacity = 0, textureSide = Tex(TexturePattern.Glass, 200, 230, 240) };
        var leaves = new VoxelDefinition { name = "Leaves", renderType = RenderType.Cutout, opacity = 3, textureSide = Tex(TexturePattern.Leaves, 50, 140, 40) };
        var plant = new VoxelDefinition { name = "Fern", renderType = RenderType.CutoutCross, opacity = 0, textureSide = Tex(TexturePattern.Plant, 60, 160, 50) };
        var slab = new VoxelDefinition { name = "Slab", renderType = RenderType.OpaqueHalf, textureSide = Tex(TexturePattern.Planks, 170, 130, 80) };
        var upper = new VoxelDefinition { name = "SlabTop", renderType = RenderType.OpaqueHalf, isUpsideDown = true, textureSide = Tex(TexturePattern.Planks, 170, 130, 80) };
        var post = new VoxelDefinition { name = "Post", renderType = RenderType.Custom, opacity = 0, colliderMin = new Vector3(0.1f, 0, 0.3f), colliderSize = new Vector3(0.3f, 0.8f, 0.5f), textureSide = Tex(TexturePattern.Wood, 120, 90, 50) };
        foreach (var d in new[] { glass, leaves, plant, slab, upper, post }) env.AddVoxelDefinition(d);
        int Ground(int x, int z)
        {
            for (int y = 40; y > -16; y--)
                if (env.GetVoxelIndex(new Vector3d(x + 0.5, y + 0.5, z + 0.5), out var c, out int i) && c!.voxels[i].typeIndex > Voxel.HoleIndex) return y;
            return 0;
        }
        void At(int x, int z, int up, VoxelDefinition? d, Color32? tint = null, int rotation = 0, float amount = 1f)
        {
            var p = new Vector3d(x + 0.5, Ground(x, z) + up + 0.5, z + 0.5);
            if (d == null) env.VoxelDestroy(p);
            else env.VoxelPlace(p, d, tint ?? new Color32(255, 255, 255, 255), amount: amount, rotation: rotation);
        }
        // A wall with an overhang along the chunk border at z = 0, crossing x = 0.
        for (int x = -4; x <= 4; x++) { At(x, 0, 1, brick); At(x, 0, 2, brick); }
        for (int x = -4; x <= 4; x++) env.VoxelPlace(new Vector3d(x + 0.5, Ground(x, 0) + 0.5 + 1, 1.5), brick);
        // A cave dug under the hill at the chunk corner (15, 15), lit by a torch on its wall.
        for (int x = 13; x <= 18; x++)
        for (int z = 13; z <= 17; z++)
        for (int y = 4; y <= 6; y++) env.VoxelDestroy(new Vector3d(x + 0.5, y + 0.5, z + 0.5));
        env.VoxelPlace(new Vector3d(15.5, 5.5, 17.5 - 1), torch, new Color32(255, 255, 255, 255), rotation: 0);
        // Glass and leaves beside each other and across x = 16.
        for (int x = 14; x <= 17; x++) { At(x, 6, 1, glass); At(x, 8, 2, leaves); }
        // Plants on the ground and in the sea, with a pool of lowered water.
        At(3, 9, 1, plant, new Color32(180, 255, 120, 255));
        At(5, 9, 1, plant);
        for (int x = 8; x <= 10; x++) At(x, 12, 1, water, water.tintColor, amount: 0.5f);
        At(9, 12, 2, water, water.tintColor, amount: 0.3f);
        env.GetVoxelIndex(new Vector3d(-9.5, 8.5, 4.5), out var sea, out int si);
        if (sea != null) { sea.voxels[si].SetFast(plant, plant.opacity, (byte)water.height); env.MarkForRemesh(sea); }
        // Shapes and tints.
        At(2, 4, 1, slab); At(3, 4, 1, upper); At(5, 4, 1, post); At(7, 4, 1, post, rotation: 1); At(15, 4, 1, post, new Color32(200, 80, 80, 255), rotation: 3);
        At(16, 4, 1, slab);
        At(4, 11, 1, brick, new Color32(90, 160, 230, 255)); At(5, 11, 1, brick, new Color32(240, 200, 40, 255), rotation: 2);
        At(-3, -3, 1, brick, new Color32(240, 200, 40, 255)); At(-2, -3, 1, brick, new Color32(240, 200, 40, 255));
        // A pit through the ground and a tower into the chunk above.
        for (int up = 0; up >= -4; up--) At(-8, 8, up, null);
        for (int up = 1; up <= 9; up++) At(-12, -12, up, brick);
    }

    private static ulong Hash(TerrainMeshData b)
    {
        ulong h = 14695981039346656037UL;
        void Add(long v) { for (int i = 0; i < 8; i++) { h ^= (byte)(v >> (8 * i)); h *= 1099511628211UL; } }
        for (int p = 0; p < TerrainMeshData.PassCount; p++)
        {
            Add(b.quadCount[p]);
            for (int i = 0; i < b.quadCount[p] * 4; i++)
            {
                var v = b.vertices[p][i];
                Add(v.x); Add(v.y); Add(v.z); Add(v.slot);
                Add(v.r); Add(v.g); Add(v.b); Add(v.light); Add(v.layer); Add(v.alpha); Add(v.uvn);
            }
        }
        foreach (int g in b.groupEnd) Add(g);
        if (!b.isEmpty)
            foreach (var c in new[] { b.boundsMin, b.boundsMax })
                { Add(BitConverter.SingleToInt32Bits(c.X)); Add(BitConverter.SingleToInt32Bits(c.Y)); Add(BitConverter.SingleToInt32Bits(c.Z)); }
        return h;
    }

    /// <summary>The patch built and settled, with smooth light or the low preset's flat light.</summary>
    private static WorldFixture BuiltPatch(bool smooth)
    {
        var f = World();
        f.Settle();
        Build(f.env);
        // The pinned bytes are of whole meshes; the low preset's distance would draw far chunks coarse.
        f.env.coarseDistantMeshes = false;
        if (!smooth) f.env.ApplyQualityPreset(VoxelQualityPreset.Low);
        f.Settle();
        return f;
    }

    /// <summary>Meshes every populated chunk of the patch, in order and then again in reverse
    /// order with the same buffers, so state left over from one chunk cannot leak into the next.</summary>
    private static (ulong hash, int chunks, int opaque, int cutout, int transparent) MeshAll(bool smooth)
    {
        using var f = BuiltPatch(smooth);
        var env = f.env;
        var coords = new List<ChunkCoord>();
        for (int y = -2; y <= 2; y++)
        for (int z = -3; z <= 2; z++)
        for (int x = -3; x <= 2; x++)
        {
            var c = new ChunkCoord(x, y, z);
            if (env.store.Get(c) is { isPopulated: true }) coords.Add(c);
        }
        var buffers = new TerrainMeshData(64, 16);
        var first = new Dictionary<ChunkCoord, ulong>();
        var quads = new int[3];
        foreach (var c in coords)
        {
            var ch = env.store.Get(c)!;
            if (ch.lightDirty) env.LightChunk(ch);
            var b = env.BuildMesh(ch, buffers);
            first[c] = Hash(b);
            for (int p = 0; p < 3; p++) quads[p] += b.quadCount[p];
        }
        for (int i = coords.Count - 1; i >= 0; i--)
            Assert.True(first[coords[i]] == Hash(env.BuildMesh(env.store.Get(coords[i])!, buffers)), $"chunk {coords[i]} meshed differently the second time");
        ulong h = 14695981039346656037UL;
        foreach (var c in coords) { h ^= first[c]; h *= 1099511628211UL; }
        return (h, coords.Count, quads[0], quads[1], quads[2]);
    }

    /// <summary>
    /// The mesher copies only the neighbours' cells that some face reads and leaves the rest of
    /// its padded copy as the last chunk wrote it: a chunk meshed right after each of several
    /// others must give what a mesher that never meshed anything gives.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Cells_left_over_from_other_chunks_never_reach_a_mesh(bool smooth)
    {
        using var f = BuiltPatch(smooth);
        var env = f.env;
        var chunks = env.store.chunks.Where(c => c.isPopulated).OrderBy(c => c.coord.y).ThenBy(c => c.coord.z).ThenBy(c => c.coord.x).ToList();
        foreach (var ch in chunks) if (ch.lightDirty) env.LightChunk(ch);
        var around = new VoxelChunk?[27];
        var solid = new bool[27];
        TerrainMeshData Mesh(ChunkMesher m, VoxelChunk ch, TerrainMeshData into)
        {
            for (int k = 0; k < 27; k++)
            {
                var c = new ChunkCoord(ch.coord.x + k % 3 - 1, ch.coord.y + k / 9 - 1, ch.coord.z + k / 3 % 3 - 1);
                around[k] = env.store.Get(c) is { isPopulated: true } n ? n : null;
                // Half the missing neighbours stand for hidden ground, so both fillers are left behind.
                solid[k] = around[k] == null && (c.x + c.y + c.z & 1) == 0;
            }
            return m.Build(ch, around, solid, env.tables, into);
        }
        var used = new ChunkMesher();
        var scratch = new TerrainMeshData();
        int mismatched = 0;
        for (int i = 0; i < chunks.Count; i++)
        {
            // A predecessor from elsewhere in the patch, then the chunk itself.
            Mesh(used, chunks[(i * 37 + 11) % chunks.Count], scratch);
            ulong got = Hash(Mesh(used, chunks[i], new TerrainMeshData()));
            ulong fresh = Hash(Mesh(new ChunkMesher(), chunks[i], new TerrainMeshData()));
            if (got != fresh) mismatched++;
        }
        Assert.True(chunks.Count > 100, "the patch holds its chunks");
        Assert.Equal(0, mismatched);
    }

    /// <summary>The sea's and the pools' surfaces go out as runs of cells, drawing unit face for
    /// unit face what one quad per cell draws: light, tiles, heights and diagonals.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Water_surfaces_join_into_runs_that_draw_what_one_quad_per_cell_draws(bool smooth)
    {
        using var f = BuiltPatch(smooth);
        var env = f.env;
        int merged = 0, single = 0, differing = 0;
        foreach (var ch in env.store.chunks.Where(c => c.isPopulated).ToList())
        {
            if (ch.lightDirty) env.LightChunk(ch);
            var a = env.BuildMesh(ch, new TerrainMeshData(), true);
            var b = env.BuildMesh(ch, new TerrainMeshData(), false);
            if (!DrawnFaces.Of(a).SequenceEqual(DrawnFaces.Of(b))) differing++;
            merged += a.quadCount[TerrainMeshData.Transparent];
            single += b.quadCount[TerrainMeshData.Transparent];
        }
        Assert.Equal(0, differing);
        Assert.True(merged * 3 < single, $"{merged} transparent quads merged for {single} faces");
    }

    [Theory]
    [InlineData(true, 120, 2435, 41, 788, 6113001583708470522UL)]
    [InlineData(false, 120, 871, 37, 336, 2799776803617959729UL)]
    public void A_patch_of_terrain_meshes_to_the_same_bytes(bool smooth, int chunks, int opaque, int cutout, int transparent, ulong hash)
    {
        Assert.Equal((hash, chunks, opaque, cutout, transparent), MeshAll(smooth));
    }
}
