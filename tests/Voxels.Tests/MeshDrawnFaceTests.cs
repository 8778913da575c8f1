/*
 * Lays a named scene on flat ground, meshes chunk (0, 0, 0) and compares the faces it draws. Mesh
 * runs the whole path: settle a world, let Build place the scene, settle again, light the chunk
 * and build its quads. DrawnFaces then turns those quads into a list of unit faces. One test holds
 * that list to pinned counts and a hash; the other compares merged quads with unmerged ones.
 */
using Engine;
using Voxels;

namespace Voxels.Tests;

/// <summary>
/// Pins what the mesher draws on fixed scenes: every covered unit face with its texture and the
/// colour, occlusion and light of its corners, however the faces are merged into quads.
/// </summary>
public class MeshDrawnFaceTests
{
    /// <summary>
    /// The second colour is half the first by integer division, so 255 becomes 127; both are fully
    /// opaque.
    /// </summary>
    private static VoxelTexture Tex(TexturePattern p, byte r, byte g, byte b) => new(p, new Color32(r, g, b, 255), new Color32((byte)(r / 2), (byte)(g / 2), (byte)(b / 2), 255));

    /// <summary>
    /// The top ground cell is y = 10, so blocks at 11.5 rest on it. Only cells 0 to 15 on each axis
    /// belong to the meshed chunk; blocks beyond them count through their effect on its border. A
    /// change to any scene changes the pinned numbers that go with it.
    /// </summary>
    private static void Build(VoxelEnvironment env, string scene)
    {
        var brick = env.GetVoxelDefinition("Brick")!;
        switch (scene)
        {
            case "surface":
                // A wall across the chunk's corner into three neighbours, a pit, a torch on the wall.
                for (int i = 0; i < 6; i++) env.VoxelPlace(new Vector3d(13.5 + i, 11.5, 15.5), brick);
                // Climbs as it runs along z, from cell (15, 11, 13) to (15, 14, 16), the last one
                // across the border at z = 16.
                for (int i = 0; i < 4; i++) env.VoxelPlace(new Vector3d(15.5, 11.5 + i, 13.5 + i), brick);
                env.VoxelPlace(new Vector3d(15.5, 12.5, 16.5), brick);
                env.VoxelDestroy(new Vector3d(4.5, 10.5, 4.5));
                env.VoxelDestroy(new Vector3d(4.5, 9.5, 4.5));
                env.VoxelPlace(new Vector3d(6.5, 11.5, 6.5), brick);
                env.VoxelPlace(new Vector3d(6.5, 12.5, 6.5), brick);
                env.VoxelPlace(new Vector3d(6.5, 12.5, 5.5), env.GetVoxelDefinition("TestTorch")!, new Color32(255, 255, 255, 255), rotation: 2);
                break;
            case "water":
            {
                var water = env.waterVoxel!;
                var glass = new VoxelDefinition { name = "Glass", renderType = RenderType.Transparent, opacity = 0, textureSide = Tex(TexturePattern.Glass, 200, 230, 240) };
                env.AddVoxelDefinition(glass);
                // Part-filled, full and stacked water side by side, then glass against it, so
                // surfaces of different heights and two see-through kinds meet.
                env.VoxelPlace(new Vector3d(9.5, 11.5, 9.5), water, water.tintColor, amount: 0.6f);
                env.VoxelPlace(new Vector3d(10.5, 11.5, 9.5), water, water.tintColor);
                env.VoxelPlace(new Vector3d(10.5, 12.5, 9.5), water, water.tintColor, amount: 0.3f);
                env.VoxelPlace(new Vector3d(11.5, 11.5, 9.5), glass);
                env.VoxelPlace(new Vector3d(11.5, 12.5, 9.5), glass);
                break;
            }
            case "plants":
            {
                var plant = new VoxelDefinition { name = "Fern", renderType = RenderType.CutoutCross, opacity = 0, textureSide = Tex(TexturePattern.Plant, 60, 160, 50) };
                var leaves = new VoxelDefinition { name = "Leaves", renderType = RenderType.Cutout, opacity = 3, textureSide = Tex(TexturePattern.Leaves, 50, 140, 40) };
                env.AddVoxelDefinition(plant);
                env.AddVoxelDefinition(leaves);
                env.VoxelPlace(new Vector3d(3.5, 11.5, 3.5), plant, new Color32(180, 255, 120, 255));
                env.VoxelPlace(new Vector3d(8.5, 11.5, 3.5), plant);
                // The row floats at y = 12 with cell 11 open beneath, so the undersides of the
                // leaves can be seen.
                for (int x = 0; x < 3; x++) env.VoxelPlace(new Vector3d(10.5 + x, 12.5, 12.5), leaves);
                break;
            }
            case "shapes":
            {
                var slab = new VoxelDefinition { name = "Slab", renderType = RenderType.OpaqueHalf, textureSide = Tex(TexturePattern.Planks, 170, 130, 80) };
                var upper = new VoxelDefinition { name = "SlabTop", renderType = RenderType.OpaqueHalf, isUpsideDown = true, textureSide = Tex(TexturePattern.Planks, 170, 130, 80) };
                // The box spans 0.1 to 0.4 in x and 0.3 to 0.8 in z. Being off centre, it shows a
                // turn in its corner positions, which the three posts below rely on.
                var post = new VoxelDefinition { name = "Post", renderType = RenderType.Custom, opacity = 0, colliderMin = new Vector3(0.1f, 0, 0.3f), colliderSize = new Vector3(0.3f, 0.8f, 0.5f), textureSide = Tex(TexturePattern.Wood, 120, 90, 50) };
                env.AddVoxelDefinition(slab);
                env.AddVoxelDefinition(upper);
                env.AddVoxelDefinition(post);
                env.VoxelPlace(new Vector3d(2.5, 11.5, 7.5), slab);
                env.VoxelPlace(new Vector3d(3.5, 11.5, 7.5), upper);
                env.VoxelPlace(new Vector3d(5.5, 11.5, 7.5), post);
                env.VoxelPlace(new Vector3d(7.5, 11.5, 7.5), post, new Color32(255, 255, 255, 255), rotation: 1);
                env.VoxelPlace(new Vector3d(9.5, 11.5, 7.5), post, new Color32(200, 80, 80, 255), rotation: 3);
                break;
            }
            case "tints":
                // Touching bricks share a texture but not a tint, so joining their faces into one
                // quad would show up as wrong corner colours.
                env.VoxelPlace(new Vector3d(4.5, 11.5, 11.5), brick, new Color32(90, 160, 230, 255));
                env.VoxelPlace(new Vector3d(5.5, 11.5, 11.5), brick, new Color32(240, 200, 40, 255), rotation: 2);
                env.VoxelPlace(new Vector3d(5.5, 12.5, 11.5), brick, new Color32(255, 255, 255, 255), rotation: 1);
                break;
        }
    }

    private static TerrainMeshData Mesh(string scene, bool smooth, bool merge = true)
    {
        // Distance 1 is enough to surround the meshed chunk with loaded columns on all sides.
        using var f = new WorldFixture(visibleDistance: 1);
        f.Settle();
        var env = f.env;
        Build(env, scene);
        // Applied before the second Settle, so the world settles under the low preset before the
        // chunk is lit and meshed.
        if (!smooth) env.ApplyQualityPreset(VoxelQualityPreset.Low);
        f.Settle();
        var ch = env.store.Get(new ChunkCoord(0, 0, 0))!;
        env.LightChunk(ch);
        // New buffers for each call, because the merge test holds two results at once, after both
        // fixtures are gone.
        return env.BuildMesh(ch, new TerrainMeshData(), merge);
    }

    /// <summary>
    /// The counts can be checked by hand. In "tints", 256 ground tops lose the 2 under bricks, and
    /// three bricks in an L show 14 outer faces less the 2 resting on the ground: 254 + 12 = 266.
    /// The hash covers what counts miss, such as textures and corner light.
    /// </summary>
    [Theory]
    [InlineData("surface", true, 295, 6, 0, 13230856684531784191UL)]
    [InlineData("water", true, 256, 0, 21, 16267672231297813658UL)]
    [InlineData("plants", true, 256, 18, 0, 8423254209350142958UL)]
    [InlineData("shapes", true, 267, 15, 0, 1522888565484930302UL)]
    [InlineData("tints", true, 266, 0, 0, 13430155515447399358UL)]
    [InlineData("surface", false, 295, 6, 0, 17180734944131462172UL)]
    [InlineData("shapes", false, 267, 15, 0, 8695094661113715898UL)]
    public void Fixed_scenes_draw_the_same_unit_faces_textures_and_corner_light(string scene, bool smooth, int opaque, int cutout, int transparent, ulong hash)
    {
        var faces = DrawnFaces.Of(Mesh(scene, smooth));
        // A face's text starts with its pass digit: 0 opaque, 1 cutout, 2 transparent.
        int Count(int pass) => faces.Count(l => l[0] == (char)('0' + pass));
        // Compared as one tuple, so a failure shows the counts beside the hash and tells a missing
        // face from a changed one.
        Assert.Equal((opaque, cutout, transparent, hash), (Count(0), Count(1), Count(2), DrawnFaces.Hash(faces)));
    }

    [Theory]
    [InlineData("surface", true)]
    [InlineData("water", true)]
    [InlineData("plants", true)]
    [InlineData("surface", false)]
    public void Merged_quads_draw_exactly_what_one_quad_per_face_draws_with_fewer_quads(string scene, bool smooth)
    {
        var merged = Mesh(scene, smooth);
        var single = Mesh(scene, smooth, merge: false);
        Assert.Equal(DrawnFaces.Of(single), DrawnFaces.Of(merged));
        // Merging must save more than three quarters: for 301 single quads, at most 75 merged ones
        // pass, as 75 * 4 = 300. Without this, a mesher that merged nothing would pass the
        // equality above.
        Assert.True(merged.totalQuads * 4 < single.totalQuads, $"{merged.totalQuads} merged quads for {single.totalQuads} faces");
    }
}
