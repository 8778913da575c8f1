using Engine;
using Voxels;

namespace Voxels.Tests;

public class MeshingTests
{
    private static TerrainMeshData Mesh(VoxelEnvironment env, ChunkCoord c)
    {
        var ch = env.store.Get(c)!;
        env.LightChunk(ch);
        return env.BuildMesh(ch, new TerrainMeshData());
    }

    /// <summary>Unit faces of a pass as (cell, normal index, corner lights), merged quads split up.</summary>
    private static List<(Vector3 cell, int normal, int[] light)> UnitFaces(TerrainMeshData b, int pass)
    {
        var list = new List<(Vector3, int, int[])>();
        for (int q = 0; q < b.quadCount[pass]; q++)
        {
            var v = b.vertices[pass].AsSpan(q * 4, 4).ToArray();
            int w = v.Max(x => x.u), h = v.Max(x => x.v);
            var p00 = v.First(x => x.u == 0 && x.v == 0).position;
            var pu = (v.First(x => x.u == w && x.v == 0).position - p00) / w;
            var pv = (v.First(x => x.u == 0 && x.v == h).position - p00) / h;
            for (int i = 0; i < w; i++)
            for (int j = 0; j < h; j++)
            {
                var centre = p00 + pu * (i + 0.5f) + pv * (j + 0.5f) - TerrainVertex.Normals[v[0].normal] * 0.25f;
                var cell = new Vector3(MathF.Floor(centre.X), MathF.Floor(centre.Y), MathF.Floor(centre.Z));
                list.Add((cell, v[0].normal, v.Select(x => (int)x.light).ToArray()));
            }
        }
        return list;
    }

    [Fact]
    public void Faces_between_solid_cells_are_culled_also_across_chunk_borders_and_even_faces_merge()
    {
        using var f = new WorldFixture(visibleDistance: 1);
        f.Settle();
        var env = f.env;
        // Flat ground: only the 256 grass tops of the chunk are visible, evenly lit, so one quad draws them.
        var b = Mesh(env, new ChunkCoord(0, 0, 0));
        Assert.Equal(256, UnitFaces(b, TerrainMeshData.Opaque).Count);
        Assert.Equal(1, b.totalQuads);
        // A block on the ground hides one top and shows five faces of its own.
        env.VoxelPlace(new Vector3d(5.5, 11.5, 5.5), TestVoxels.Brick);
        b = Mesh(env, new ChunkCoord(0, 0, 0));
        Assert.Equal(255 + 5, UnitFaces(b, TerrainMeshData.Opaque).Count);
        // Type indices beyond every definition draw nothing and hide nothing to the mesher, in the
        // chunk and in the neighbour's border row alike (meshed as lit, without relighting).
        var ch = env.store.Get(new ChunkCoord(0, 0, 0))!;
        ch.voxels[VoxelChunk.GetVoxelIndex(9, 11, 9)].typeIndex = ushort.MaxValue;
        env.store.Get(new ChunkCoord(1, 0, 0))!.voxels[VoxelChunk.GetVoxelIndex(0, 11, 3)].typeIndex = 60000;
        b = env.BuildMesh(ch, new TerrainMeshData());
        Assert.Equal(255 + 5, UnitFaces(b, TerrainMeshData.Opaque).Count);
    }

    /// <summary>
    /// Rows whose kinds are all among the first 32 take the kinds' properties another way than
    /// rows with later kinds: a wall alternating a low and a high copy of one kind meshes to the
    /// same vertices as the wall of the low kind alone.
    /// </summary>
    [Fact]
    public void Kinds_past_the_first_32_mesh_as_the_first_do()
    {
        using var f = new WorldFixture(visibleDistance: 1);
        f.Settle();
        var env = f.env;
        var low = env.GetVoxelDefinition("Brick")!;
        var high = low;
        for (int i = 0; env.voxelDefinitionsCount <= 40; i++)
        {
            high = new VoxelDefinition { name = "Brick copy " + i, textureSide = low.textureSide, resistancePoints = low.resistancePoints };
            env.AddVoxelDefinition(high);
        }
        Assert.True(low.index < 32 && high.index >= 32, $"kinds {low.index} and {high.index}");
        TerrainVertex[] Wall(bool alternate)
        {
            for (int x = 2; x <= 13; x++)
            for (int y = 11; y <= 13; y++)
                env.VoxelPlace(new Vector3d(x + 0.5, y + 0.5, 6.5), alternate && ((x + y) & 1) == 1 ? high : low);
            f.Settle();
            var b = Mesh(env, new ChunkCoord(0, 0, 0));
            return b.vertices[TerrainMeshData.Opaque].AsSpan(0, b.quadCount[TerrainMeshData.Opaque] * 4).ToArray();
        }
        var plain = Wall(alternate: false);
        var mixed = Wall(alternate: true);
        Assert.True(plain.Length > 4 * 6, "the wall shows its faces");
        Assert.Equal(plain, mixed);
    }

    [Fact]
    public void Ambient_occlusion_darkens_the_ground_next_to_a_wall_and_water_goes_to_the_transparent_pass()
    {
        using var f = new WorldFixture(visibleDistance: 1);
        f.Settle();
        var env = f.env;
        env.VoxelPlace(new Vector3d(5.5, 11.5, 5.5), TestVoxels.Brick);
        var b = Mesh(env, new ChunkCoord(0, 0, 0));
        var tops = UnitFaces(b, TerrainMeshData.Opaque).Where(u => u.normal == 2 && u.cell.Y == 10).ToList();
        int darkest = tops.Where(u => Math.Abs(u.cell.X - 5) <= 1 && Math.Abs(u.cell.Z - 5) <= 1).Min(u => u.light.Min());
        int brightest = tops.Where(u => u.cell.X > 8).Max(u => u.light.Max());
        Assert.True(darkest < brightest * 0.9f, $"corner {darkest} vs open {brightest}");

        var water = env.waterVoxel!;
        env.VoxelPlace(new Vector3d(9.5, 11.5, 9.5), water, water.tintColor, amount: 0.6f);
        b = Mesh(env, new ChunkCoord(0, 0, 0));
        Assert.True(b.quadCount[TerrainMeshData.Transparent] > 0);
        // The water surface is lowered by its level.
        float top = b.vertices[TerrainMeshData.Transparent].Take(b.quadCount[TerrainMeshData.Transparent] * 4).Max(v => v.position.Y);
        Assert.InRange(top, 11.3f, 11.7f);
    }

    [Fact]
    public void A_plant_under_water_joins_the_water_surface_and_stays_below_it()
    {
        using var f = new WorldFixture(visibleDistance: 1);
        f.Settle();
        var env = f.env;
        var water = env.waterVoxel!;
        var plant = new VoxelDefinition { name = "Seagrass", renderType = RenderType.CutoutCross, opacity = 0, textureSide = new VoxelTexture(TexturePattern.Plant, new Color32(60, 160, 90, 255), new Color32(40, 120, 70, 255)) };
        env.AddVoxelDefinition(plant);
        // A pool one cell deep over the ground, a plant standing in its middle the way the terrain places them.
        for (int x = 4; x <= 6; x++)
        for (int z = 4; z <= 6; z++) env.VoxelPlace(new Vector3d(x + 0.5, 11.5, z + 0.5), water, water.tintColor);
        env.GetVoxelIndex(new Vector3d(5.5, 11.5, 5.5), out var chunk, out int index);
        chunk!.voxels[index].SetFast(plant, plant.opacity, (byte)water.height);
        env.MarkForRemesh(chunk);
        var b = Mesh(env, new ChunkCoord(0, 0, 0));
        var wet = UnitFaces(b, TerrainMeshData.Transparent);
        // No water face stands between the plant's cell and the water around it ...
        Assert.DoesNotContain(wet, u => u.normal != 2 && Math.Abs(u.cell.X - 5) + Math.Abs(u.cell.Z - 5) == 1 && u.cell.Y == 11
            && ((u.normal == 0 && u.cell.X == 4) || (u.normal == 1 && u.cell.X == 6) || (u.normal == 4 && u.cell.Z == 4) || (u.normal == 5 && u.cell.Z == 6)));
        // ... the surface covers the plant's cell too, and the plant ends under it.
        Assert.Equal(9, wet.Count(u => u.normal == 2));
        float surface = b.vertices[TerrainMeshData.Transparent].Take(b.quadCount[TerrainMeshData.Transparent] * 4).Max(v => v.position.Y);
        float plantTop = b.vertices[TerrainMeshData.Cutout].Take(b.quadCount[TerrainMeshData.Cutout] * 4).Max(v => v.position.Y);
        // Two planes, drawn from both sides.
        Assert.Equal(2, b.quadCount[TerrainMeshData.Cutout]);
        Assert.True(plantTop <= surface + 1e-3f, $"plant top {plantTop} above the surface {surface}");
    }

    [Fact]
    public void Leaves_and_glass_hide_the_faces_they_share_with_their_own_kind()
    {
        using var f = new WorldFixture(visibleDistance: 1);
        f.Settle();
        var env = f.env;
        var leaves = new VoxelDefinition { name = "Leaves", renderType = RenderType.Cutout, opacity = 3, textureSide = new VoxelTexture(TexturePattern.Leaves, new Color32(50, 140, 40, 255), new Color32(25, 70, 20, 255)) };
        var glass = new VoxelDefinition { name = "Glass", renderType = RenderType.Transparent, opacity = 0, textureSide = new VoxelTexture(TexturePattern.Glass, new Color32(200, 230, 240, 255), new Color32(100, 115, 120, 255)) };
        env.AddVoxelDefinition(leaves);
        env.AddVoxelDefinition(glass);
        env.VoxelPlace(new Vector3d(3.5, 12.5, 3.5), leaves);
        env.VoxelPlace(new Vector3d(4.5, 12.5, 3.5), leaves);
        env.VoxelPlace(new Vector3d(8.5, 12.5, 3.5), glass);
        env.VoxelPlace(new Vector3d(9.5, 12.5, 3.5), glass);
        var b = Mesh(env, new ChunkCoord(0, 0, 0));
        // Two cubes of six faces each lose the two between them.
        Assert.Equal(10, UnitFaces(b, TerrainMeshData.Cutout).Count);
        Assert.Equal(10, UnitFaces(b, TerrainMeshData.Transparent).Count);
    }

    [Fact]
    public void Switching_to_the_low_preset_redraws_the_atlas_at_8_pixels_and_remeshes_every_chunk()
    {
        using var f = new WorldFixture(visibleDistance: 1);
        f.Settle();
        var env = f.env;
        Assert.Equal(16, env.atlas.tileSize);
        int settings = 0;
        env.OnSettingsChanged += () => settings++;
        env.ApplyQualityPreset(VoxelQualityPreset.Low);
        Assert.Equal(1, settings);
        Assert.Equal(8, env.atlas.tileSize);
        Assert.Equal(4, env.visibleChunksDistance);
        Assert.Equal(15, env.maxChunksPerFrame);
        Assert.False(env.smoothLighting);
        Assert.True(env.pendingMeshCount > 0);
        f.Settle();
        var grass = env.GetVoxelDefinition("Grass")!;
        var b = env.BuildMesh(env.store.Get(new ChunkCoord(0, 0, 0))!, new TerrainMeshData());
        Assert.Contains(b.vertices[TerrainMeshData.Opaque].Take(b.quadCount[0] * 4), v => v.layer == env.atlas.GetTile(grass.textureTop));
        Assert.Equal(8, env.tileArray.width);
    }
}
