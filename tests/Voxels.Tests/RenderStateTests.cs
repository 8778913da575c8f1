/*
 * Checks what the voxel world hands to the renderer: fog and camera range, the view-filling state,
 * tile texels and the cloud mesh. The tests that need a world build a WorldFixture, change its
 * environment, then call Settle and step the host so that frame-driven values are up to date
 * before they are read. The flower and cloud tests need no world and call TextureAtlas and
 * VoxelClouds directly. Expected figures are worked out by hand from chunk size, cell size or
 * texel position.
 */
using Engine;
using Voxels;

namespace Voxels.Tests;

public class RenderStateTests
{
    [Fact]
    public void Fog_far_plane_and_draw_distance_follow_the_view_distance_and_chunks_draw_through_the_terrain()
    {
        using var f = new WorldFixture(visibleDistance: 2);
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.farClipPlane = 600f;
        f.env.cameraMain = cam;
        f.Settle();
        // One more frame runs after Settle, so the fog and the camera assigned above are read
        // after full updates.
        f.host.Step();
        Assert.True(RenderSettings.fog && RenderSettings.fogFollowsSky);
        // Two chunks of 16 cells give 32, and the camera's 600 must be replaced by that distance
        // plus the margin.
        Assert.Equal(32f, RenderSettings.fogEndDistance);
        Assert.Equal(32f + VoxelEnvironment.FarPlaneMargin, cam.farClipPlane);
        var terrain = f.env.terrain!;
        Assert.Equal(32f, terrain.drawDistance);
        // Every rendered chunk with faces holds a slot; the passes draw from the tile array.
        var ground = f.env.store.Get(new ChunkCoord(0, 0, 0))!;
        Assert.NotNull(f.env.GetTerrainChunk(ground));
        Assert.All(terrain.materials, m => Assert.Same(f.env.tileArray, m!.mainTexture));
        Assert.Equal(0f, terrain.materials[TerrainMeshData.Cutout]!.GetFloat("_Cull"));
    }

    [Fact]
    public void A_world_just_entered_paints_at_the_entering_pace_until_its_view_is_drawn()
    {
        using var f = new WorldFixture(visibleDistance: 2);
        // Read before Settle, because filling the view is what ends this state.
        Assert.True(f.env.isFillingView);
        Assert.False(f.env.AreChunksReadyWithin(2));
        f.Settle();
        f.host.Step();
        Assert.True(f.env.AreChunksReadyWithin(2));
        Assert.False(f.env.isFillingView);
    }

    [Fact]
    public void Tiles_of_cut_out_kinds_keep_their_coverage_and_their_clear_texels_take_the_leaves_colour()
    {
        using var f = new WorldFixture(visibleDistance: 1);
        var leaves = new VoxelDefinition { name = "Leaves", renderType = RenderType.Cutout, opacity = 3, textureSide = new VoxelTexture(TexturePattern.Leaves, new Color32(50, 140, 40, 255), new Color32(40, 120, 30, 255)) };
        f.env.AddVoxelDefinition(leaves);
        f.Settle();
        var tiles = f.env.tileArray;
        int leafTile = f.env.atlas.GetTile(leaves.textureSide);
        int grassTile = f.env.atlas.GetTile(TestVoxels.Grass.textureTop);
        Assert.Equal(0.5f, tiles.GetAlphaCutoff(leafTile));
        Assert.Equal(0f, tiles.GetAlphaCutoff(grassTile));
        var px = tiles.GetPixels32(leafTile);
        Assert.Contains(px, c => c.a == 0);
        // Both leaf colours have a green of at least 120, so a clear texel left black would fail
        // the bound of 60.
        Assert.All(px.Where(c => c.a == 0), c => Assert.True(c.g > 60, $"clear texel {c} is darker than the leaves"));
    }

    [Fact]
    public void A_flower_tile_is_a_blossom_of_its_first_colour_over_a_stem_of_its_second()
    {
        var atlas = new TextureAtlas(16);
        Color32 red = new(229, 56, 59, 255), green = new(78, 148, 48, 255);
        // The order of the colours matters: the first paints the blossom and the second the stem.
        int tile = atlas.GetTile(new VoxelTexture(TexturePattern.Flower, red, green));
        var px = new Color32[16 * 16];
        atlas.CopyTile(tile, px);
        // Row 0 is the bottom of the tile.
        Assert.Equal(red, px[11 * 16 + 7]);
        // Column 7 is sampled twice: row 11 is index 183 and row 3 is index 55.
        Assert.Equal(green, px[3 * 16 + 7]);
    }

    [Fact]
    public void Clouds_are_closed_slabs_with_merged_tops_and_sides_only_where_they_end()
    {
        // Cells are stored row by row, so x = 10, z = 4 is at 4 * Cells + 10.
        var filled = new bool[VoxelClouds.Cells * VoxelClouds.Cells];
        // One 3 x 2 cloud.
        for (int z = 4; z < 6; z++)
        for (int x = 10; x < 13; x++) filled[z * VoxelClouds.Cells + x] = true;
        var b = VoxelClouds.BuildSlabs(filled, 12f, 3f);
        // Top and bottom, one rectangle each, and four sides.
        Assert.Equal(6 * 6, b.indexCount[MeshBuffers.Opaque]);
        var min = b.positions.Take(b.vertexCount).Aggregate(Vector3.Min);
        var max = b.positions.Take(b.vertexCount).Aggregate(Vector3.Max);
        // With cells 12 wide, x runs from 10 * 12 = 120 to 13 * 12 = 156 and z from 4 * 12 = 48 to
        // 6 * 12 = 72. The slab is 3 thick, starting at height 0.
        Assert.Equal(new Vector3(120, 0, 48), min);
        Assert.Equal(new Vector3(156, 3, 72), max);
    }
}
