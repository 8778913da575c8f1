using Engine;
using Voxels;

namespace Voxels.Tests;

public class MeshingTests
{
    private static MeshBuffers Mesh(VoxelEnvironment env, ChunkCoord c)
    {
        var ch = env.store.Get(c)!;
        env.LightChunk(ch);
        return env.BuildMesh(ch, new MeshBuffers());
    }

    [Fact]
    public void Faces_between_solid_cells_are_culled_also_across_chunk_borders()
    {
        using var f = new WorldFixture(visibleDistance: 1);
        f.Settle();
        var env = f.env;
        // Flat ground: only the 256 grass tops of the chunk are visible.
        var b = Mesh(env, new ChunkCoord(0, 0, 0));
        Assert.Equal(256 * 4, b.vertexCount);
        Assert.Equal(256 * 6, b.indexCount[MeshBuffers.Opaque]);
        // A block on the ground hides one top and shows five faces of its own.
        env.VoxelPlace(new Vector3d(5.5, 11.5, 5.5), TestVoxels.Brick);
        b = Mesh(env, new ChunkCoord(0, 0, 0));
        Assert.Equal((255 + 5) * 4, b.vertexCount);
    }

    [Fact]
    public void Ambient_occlusion_darkens_the_ground_next_to_a_wall_and_water_goes_to_the_transparent_pass()
    {
        using var f = new WorldFixture(visibleDistance: 1);
        f.Settle();
        var env = f.env;
        env.VoxelPlace(new Vector3d(5.5, 11.5, 5.5), TestVoxels.Brick);
        var b = Mesh(env, new ChunkCoord(0, 0, 0));
        byte darkest = 255, brightest = 0;
        for (int i = 0; i < b.vertexCount; i++)
        {
            if (b.normals[i] != Vector3.UnitY || Math.Abs(b.positions[i].Y - 11) > 1e-4) continue;
            var p = b.positions[i];
            bool touchesWall = p.X >= 5 && p.X <= 6 && p.Z >= 5 && p.Z <= 6;
            if (touchesWall) darkest = Math.Min(darkest, b.colors[i].g);
            else if (p.X > 8) brightest = Math.Max(brightest, b.colors[i].g);
        }
        Assert.True(darkest < brightest * 0.9f, $"corner {darkest} vs open {brightest}");

        var water = env.waterVoxel!;
        env.VoxelPlace(new Vector3d(9.5, 11.5, 9.5), water, water.tintColor, amount: 0.6f);
        b = Mesh(env, new ChunkCoord(0, 0, 0));
        Assert.True(b.indexCount[MeshBuffers.Transparent] > 0);
        // The water surface is lowered by its level.
        float top = 0;
        for (int i = 0; i < b.vertexCount; i++)
            if (b.positions[i].X >= 9 && b.positions[i].X <= 10 && b.positions[i].Z >= 9 && b.positions[i].Z <= 10 && b.normals[i] == Vector3.UnitY && b.colors[i].a < 255)
                top = Math.Max(top, b.positions[i].Y);
        Assert.InRange(top, 11.3f, 11.7f);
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
        var b = env.BuildMesh(env.store.Get(new ChunkCoord(0, 0, 0))!, new MeshBuffers());
        var uv = env.atlas.GetRect(grass.textureTop);
        Assert.Contains(b.uvs.Take(b.vertexCount), p => Math.Abs(p.X - uv.X) < 1e-6 && Math.Abs(p.Y - uv.Y) < 1e-6);
    }
}
