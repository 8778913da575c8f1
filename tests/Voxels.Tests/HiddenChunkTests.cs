using Engine;
using Voxels;

namespace Voxels.Tests;

/// <summary>The faces a chunk's open cells join, as the mesher works them out, and the
/// renderer's walk past hidden chunks over a real world.</summary>
public class HiddenChunkTests
{
    // Faces: +x 0, -x 1, +y 2, -y 3, +z 4, -z 5.
    private static VoxelChunk Chunk(WorldFixture f, int x, int y, int z) => f.env.store.Get(new ChunkCoord(x, y, z))!;

    private static void Fill(WorldFixture f, VoxelDefinition? kind, int x0, int y0, int z0, int x1, int y1, int z1)
    {
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
            f.env.VoxelPlace(new Vector3d(x + 0.5, y + 0.5, z + 0.5), kind, new Color32(255, 255, 255, 255), refresh: false);
        f.env.RefreshTouched();
        f.Settle();
    }

    [Fact]
    public void The_mesher_says_which_faces_open_cells_join_and_buried_chunks_keep_a_slot_that_hides()
    {
        using var f = new WorldFixture(visibleDistance: 2);
        f.Settle();
        // Ground at 10: the chunk at the surface is open on its top and sides, shut below.
        var surface = f.env.GetTerrainChunk(Chunk(f, 0, 0, 0))!;
        Assert.True(TerrainLinks.Joins(surface.links, 0, 2));
        Assert.True(TerrainLinks.Joins(surface.links, 4, 1));
        Assert.False(TerrainLinks.Joins(surface.links, 3, 2));
        Assert.False(TerrainLinks.Joins(surface.links, 3, 0));
        // All stone: nothing to draw, yet it stands between the surface and whatever lies under it.
        var buried = f.env.GetTerrainChunk(Chunk(f, 0, -1, 0))!;
        Assert.Equal(0, buried.totalQuads);
        Assert.Equal(TerrainLinks.None, buried.links);

        // A wall of brick across the chunk above the surface at z = 24 splits it: the -z and +z
        // faces no longer join, while the sides still join their own half.
        Fill(f, TestVoxels.Brick, 0, 16, 24, 15, 31, 24);
        var split = f.env.GetTerrainChunk(Chunk(f, 0, 1, 1))!;
        Assert.False(TerrainLinks.Joins(split.links, 5, 4));
        Assert.True(TerrainLinks.Joins(split.links, 5, 0));
        Assert.True(TerrainLinks.Joins(split.links, 4, 1));
        // A window in it joins them again.
        Fill(f, null, 7, 20, 24, 8, 21, 24);
        Assert.True(TerrainLinks.Joins(f.env.GetTerrainChunk(Chunk(f, 0, 1, 1))!.links, 5, 4));
        // Glass and leaves are seen through: a wall of them does not split.
        var glass = new VoxelDefinition { name = "Glass", renderType = RenderType.Transparent, opacity = 0, textureSide = new VoxelTexture(TexturePattern.Noise, new Color32(200, 220, 255, 80), new Color32(200, 220, 255, 80)) };
        Fill(f, glass, 0, 16, 24, 15, 31, 24);
        Assert.True(TerrainLinks.Joins(f.env.GetTerrainChunk(Chunk(f, 0, 1, 1))!.links, 5, 4));
    }

    [Fact]
    public void Every_chunk_a_line_of_sight_passes_before_it_meets_an_opaque_cell_is_walked()
    {
        using var f = new WorldFixture(visibleDistance: 3, setup: g => g.noisy = true);
        f.Settle();
        var rand = new Random(11);
        // Houses with windows and doors, walls, pillars, and a cave under the ground.
        for (int b = 0; b < 14; b++)
        {
            int x = rand.Next(-40, 40), z = rand.Next(-40, 40), w = rand.Next(3, 14), d = rand.Next(3, 14), h = rand.Next(4, 30);
            Fill(f, TestVoxels.Brick, x, 12, z, x + w, 12 + h, z + d);
            Fill(f, null, x + 1, 12, z + 1, x + w - 1, 11 + h, z + d - 1);
            Fill(f, null, x + w / 2, 13, z, x + w / 2 + 1, 15, z);
            Fill(f, null, x, 14 + h / 2, z + d / 2, x, 15 + h / 2, z + d / 2);
        }
        Fill(f, null, -30, -12, -4, 30, -8, 4);
        Fill(f, null, -4, -12, -30, 4, -8, 30);

        var terrain = f.env.terrain!;
        Assert.NotNull(terrain.isOpaqueAt);
        var walk = new TerrainOcclusion();
        var slots = new int[16];
        float reach = 3 * 16f;
        int checkedRays = 0, left = 0;
        for (int view = 0; view < 60; view++)
        {
            var eye = new Vector3(rand.Next(-45, 45) + (float)rand.NextDouble(), view % 4 == 0 ? -10.3f : 12f + rand.Next(0, 30) + (float)rand.NextDouble(), rand.Next(-45, 45) + (float)rand.NextDouble());
            if (terrain.isOpaqueAt!(eye)) continue;
            var look = Quaternion.CreateFromYawPitchRoll((float)rand.NextDouble() * MathF.Tau, ((float)rand.NextDouble() - 0.5f) * 2f, 0f);
            var cv = new CameraView(eye, look, Projection.Perspective(70f, 16f / 9f, 0.1f, 200f));
            int n = walk.Walk(terrain, Matrix4x4.Identity, eye, cv.frustum, eye, reach, 0.2f, ref slots);
            if (n < 0) continue;
            var walked = new HashSet<TerrainRenderer.Chunk>();
            for (int k = 0; k < n; k++) walked.Add(terrain.GetChunk(slots[k]));
            left += terrain.chunkCount - n;
            for (int r = 0; r < 300; r++)
            {
                var (_, dir) = cv.ViewportRay(new Vector2((float)rand.NextDouble(), (float)rand.NextDouble()));
                foreach (var (cx, cy, cz) in ChunksAlong(terrain, eye, dir, reach))
                {
                    var ch = f.env.store.Get(new ChunkCoord(cx, cy, cz));
                    var drawn = ch != null ? f.env.GetTerrainChunk(ch) : null;
                    if (drawn == null || drawn.totalQuads == 0) continue;
                    Assert.True(walked.Contains(drawn), $"chunk ({cx}, {cy}, {cz}) on a line of sight from {eye} along {dir} was left out");
                }
                checkedRays++;
            }
        }
        Assert.True(checkedRays > 3000);
        // And the walk does leave chunks out.
        Assert.True(left > 0);
    }

    /// <summary>Chunks a ray passes, cell by cell, up to and with the first opaque cell or the reach.</summary>
    private static IEnumerable<(int, int, int)> ChunksAlong(TerrainRenderer t, Vector3 o, Vector3 d, float reach)
    {
        int x = (int)MathF.Floor(o.X), y = (int)MathF.Floor(o.Y), z = (int)MathF.Floor(o.Z);
        int sx = Math.Sign(d.X), sy = Math.Sign(d.Y), sz = Math.Sign(d.Z);
        float Next(float p, float dd, int s) => s == 0 ? float.MaxValue : ((s > 0 ? MathF.Floor(p) + 1 - p : p - MathF.Floor(p)) / MathF.Abs(dd));
        float tx = Next(o.X, d.X, sx), ty = Next(o.Y, d.Y, sy), tz = Next(o.Z, d.Z, sz);
        float dx = sx == 0 ? float.MaxValue : 1 / MathF.Abs(d.X), dy = sy == 0 ? float.MaxValue : 1 / MathF.Abs(d.Y), dz = sz == 0 ? float.MaxValue : 1 / MathF.Abs(d.Z);
        float travelled = 0;
        (int, int, int) last = (int.MinValue, 0, 0);
        while (travelled < reach)
        {
            var c = (x >> 4, y >> 4, z >> 4);
            if (c != last) { yield return c; last = c; }
            if (t.isOpaqueAt!(new Vector3(x + 0.5f, y + 0.5f, z + 0.5f))) yield break;
            if (tx <= ty && tx <= tz) { x += sx; travelled = tx; tx += dx; }
            else if (ty <= tz) { y += sy; travelled = ty; ty += dy; }
            else { z += sz; travelled = tz; tz += dz; }
        }
    }
}
