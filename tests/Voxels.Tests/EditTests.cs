using Engine;
using Voxels;

namespace Voxels.Tests;

public class EditTests
{
    private static Dictionary<ChunkCoord, int> MeshCounts(VoxelEnvironment env) =>
        env.store.chunks.ToDictionary(c => c.coord, c => c.meshCount);

    private static List<ChunkCoord> Remeshed(VoxelEnvironment env, Dictionary<ChunkCoord, int> before) =>
        env.store.chunks.Where(c => c.meshCount != before.GetValueOrDefault(c.coord, 0)).Select(c => c.coord).OrderBy(c => c.x).ThenBy(c => c.y).ThenBy(c => c.z).ToList();

    [Fact]
    public void Placing_on_a_chunk_corner_remeshes_exactly_the_chunks_sharing_that_cell_in_the_same_frame()
    {
        using var f = new WorldFixture(visibleDistance: 2);
        f.Settle();
        var env = f.env;
        var brick = TestVoxels.Brick;
        // Cell (15, 11, 0): the +x face borders chunk (1,0,0), the -z face chunk (0,0,-1) and their corner chunk (1,0,-1).
        var p = new Vector3d(15.5, 11.5, 0.5);
        var before = MeshCounts(env);
        Assert.True(env.VoxelPlace(p, brick));
        var remeshed = Remeshed(env, before);
        Assert.Equal(new[] { new ChunkCoord(0, 0, -1), new ChunkCoord(0, 0, 0), new ChunkCoord(1, 0, -1), new ChunkCoord(1, 0, 0) }, remeshed);
        Assert.Equal("Brick", env.GetVoxelDefinitionAt(p).name);
        Assert.True(env.GetChunk(p)!.modified);

        before = MeshCounts(env);
        Assert.True(env.VoxelDestroy(p));
        Assert.False(env.GetVoxel(p).hasContent);
        Assert.Equal(remeshed, Remeshed(env, before));
        Assert.False(env.VoxelDestroy(p)); // nothing left to destroy
    }

    [Fact]
    public void What_generation_places_in_drawn_chunks_is_remeshed_by_the_queue_over_the_next_frames()
    {
        using var f = new WorldFixture(visibleDistance: 2);
        f.Settle();
        var env = f.env;
        // A wall across the corner of four drawn chunks, as a town's building lands.
        for (int y = 11; y < 15; y++)
        for (int d = -2; d < 2; d++)
        {
            env.VoxelPlace(new Vector3d(15.5 + d, y + 0.5, 0.5), TestVoxels.Brick, new Color32(255, 255, 255, 255), refresh: false);
            env.VoxelPlace(new Vector3d(15.5, y + 0.5, 0.5 + d), TestVoxels.Brick, new Color32(255, 255, 255, 255), refresh: false);
        }
        var before = MeshCounts(env);
        env.FlushGeneratedEdits();
        Assert.Empty(Remeshed(env, before)); // nothing meshed in the placing frame's flush
        for (int i = 0; i < 5; i++) f.host.Step();
        var corner = new[] { new ChunkCoord(0, 0, -1), new ChunkCoord(0, 0, 0), new ChunkCoord(1, 0, -1), new ChunkCoord(1, 0, 0) };
        Assert.All(corner, c => Assert.Contains(c, Remeshed(env, before)));
        Assert.True(env.AreChunksReadyWithin(2));
        Assert.All(env.store.chunks, c => Assert.False(c.lightDirty && c.isRendered, $"{c.coord} drawn with stale light"));
    }

    [Fact]
    public void Placing_in_the_middle_of_a_chunk_remeshes_only_that_chunk()
    {
        using var f = new WorldFixture(visibleDistance: 2);
        f.Settle();
        var before = MeshCounts(f.env);
        f.env.VoxelPlace(new Vector3d(7.5, 11.5, 7.5), TestVoxels.Brick);
        Assert.Equal(new[] { new ChunkCoord(0, 0, 0) }, Remeshed(f.env, before));
    }

    [Fact]
    public void Damage_counts_down_resistance_points_and_destroys_at_zero()
    {
        using var f = new WorldFixture();
        f.Settle();
        var env = f.env;
        var p = new Vector3d(3.5, 10.5, 3.5); // grass surface, 10 points
        Assert.True(env.GetVoxelIndex(p, out var chunk, out int index));
        Assert.Equal(4, env.VoxelDamage(p, 4));
        Assert.Equal(4, env.VoxelDamage(p, 4));
        Assert.Equal(2, env.GetVoxelHealth(chunk!, index));
        // The damaged block shows cracks over its cell by the end of the frame.
        f.host.Step();
        var cracks = env.GetChunkRoot(chunk!).Find("Cracks");
        Assert.NotNull(cracks);
        var crackMesh = cracks!.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(24, crackMesh.vertexCount);
        Assert.Equal(new Vector3(3, 10, 3), crackMesh.vertices.Aggregate(Vector3.Min), new Vector3Tolerance());
        Assert.Equal(2, env.VoxelDamage(p, 50)); // only what was left is dealt
        Assert.False(env.GetVoxel(p).hasContent);
        Assert.Equal(0, env.VoxelDamage(p, 5));
    }

    [Fact]
    public void Damage_of_one_frame_rebuilds_each_touched_chunk_once_at_the_frame_end()
    {
        using var f = new WorldFixture(visibleDistance: 2);
        f.Settle();
        var env = f.env;
        var before = MeshCounts(env);
        // Four grass cells of chunk (0,0,0) destroyed (10 points each) and one only cracked.
        for (int x = 3; x < 7; x++) Assert.Equal(10, env.VoxelDamage(new Vector3d(x + 0.5, 10.5, 3.5), 10));
        Assert.Equal(4, env.VoxelDamage(new Vector3d(3.5, 10.5, 5.5), 4));
        Assert.False(env.GetVoxel(new Vector3d(4.5, 10.5, 3.5)).hasContent); // the cells change at once
        Assert.Empty(Remeshed(env, before)); // the meshes wait for the frame's end
        Assert.Null(env.GetChunkRoot(env.GetChunk(new Vector3d(3.5, 10.5, 5.5))!).Find("Cracks"));
        f.host.Step();
        var chunk = env.GetChunk(new Vector3d(3.5, 10.5, 5.5))!;
        Assert.Equal(before[chunk.coord] + 1, chunk.meshCount);
        var cracks = env.GetChunkRoot(chunk).Find("Cracks");
        Assert.NotNull(cracks);
        Assert.Equal(24, cracks!.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount);
    }

    [Fact]
    public void Sphere_damage_attenuates_with_distance_and_recoverable_voxels_grow_back()
    {
        using var f = new WorldFixture();
        f.Settle();
        var env = f.env;
        env.recoverableVoxelDelay = 1f;
        var centre = new Vector3d(4.5, 10.5, 4.5);
        int dealt = env.VoxelDamage(centre, 10, 2.5f, attenuateDamageWithDistance: true, addParticles: false, canAddRecoverableVoxel: true);
        Assert.True(dealt > 0);
        Assert.False(env.GetVoxel(centre).hasContent); // full damage at the centre destroys the grass
        Assert.True(env.GetVoxelIndex(new Vector3d(6.5, 10.5, 4.5), out var ch, out int i));
        int hp = env.GetVoxelHealth(ch!, i);
        Assert.InRange(hp, 1, 9); // two cells away only part of the damage lands
        f.host.RunFor(1.5f);
        Assert.Equal("Grass", env.GetVoxelDefinitionAt(centre).name);
    }

    [Fact]
    public void Placing_into_a_chunk_that_was_never_painted_paints_it_first()
    {
        using var f = new WorldFixture(visibleDistance: 1);
        var env = f.env;
        var far = new Vector3d(200.5, 10.5, 200.5);
        Assert.Null(env.GetChunk(far));
        Assert.True(env.VoxelPlace(far + new Vector3d(0, 1, 0), TestVoxels.Brick));
        var chunk = env.GetChunk(far)!;
        Assert.True(chunk.isPopulated);
        Assert.Equal("Grass", env.GetVoxelDefinitionAt(far).name); // the generator's ground is there under the new block
    }

    [Fact]
    public void A_torch_lights_its_surroundings_and_removing_it_takes_the_light_away()
    {
        using var f = new WorldFixture(visibleDistance: 1);
        f.Settle();
        var env = f.env;
        // A closed stone room underground: dig a cell out two blocks under the surface.
        var cell = new Vector3d(8.5, 6.5, 8.5);
        env.VoxelDestroy(cell);
        Assert.True(env.GetVoxelIndex(cell, out var chunk, out int index));
        Assert.Equal(0, env.GetVoxel(cell).skyLight);
        Assert.Equal(0, env.GetVoxel(cell).torchLight);
        env.VoxelPlace(cell, TestVoxels.Torch);
        Assert.Equal(15, env.GetVoxel(cell).torchLight);
        env.VoxelDestroy(new Vector3d(9.5, 6.5, 8.5));
        Assert.Equal(14, env.GetVoxel(new Vector3d(9.5, 6.5, 8.5)).torchLight);
        env.VoxelDestroy(cell);
        Assert.Equal(0, env.GetVoxel(cell).torchLight);
        Assert.Equal(0, env.GetVoxel(new Vector3d(9.5, 6.5, 8.5)).torchLight);
    }

    [Fact]
    public void Light_spreading_past_the_edited_chunk_beyond_the_budget_reaches_its_neighbours_over_the_next_frames()
    {
        using var f = new WorldFixture(visibleDistance: 2);
        f.Settle();
        var env = f.env;
        // A tunnel under the surface across the border between chunks x 0 and 1 (cells 15 and 16).
        for (int x = 12; x <= 19; x++) env.VoxelDestroy(new Vector3d(x + 0.5, 6.5, 8.5));
        f.host.Steps(5);
        var beyond = new Vector3d(16.5, 6.5, 8.5);
        Assert.Equal(0, env.GetVoxel(beyond).torchLight);
        var neighbour = env.GetChunk(beyond)!;
        int neighbourMeshes = neighbour.meshCount;
        var torchChunk = env.GetChunk(new Vector3d(13.5, 6.5, 8.5))!;
        int torchMeshes = torchChunk.meshCount;

        env.editSpreadBudgetMs = 0f;
        env.VoxelPlace(new Vector3d(13.5, 6.5, 8.5), TestVoxels.Torch);
        // The edited chunk is relit and remeshed at once; its neighbour waits for the meshing queue.
        Assert.Equal(torchMeshes + 1, torchChunk.meshCount);
        Assert.Equal(14, env.GetVoxel(new Vector3d(14.5, 6.5, 8.5)).torchLight);
        Assert.Equal(0, env.GetVoxel(beyond).torchLight);
        Assert.Equal(neighbourMeshes, neighbour.meshCount);

        f.host.Steps(10);
        Assert.Equal(12, env.GetVoxel(beyond).torchLight);
        Assert.True(neighbour.meshCount > neighbourMeshes);
    }

    [Fact]
    public void Sky_light_fills_open_air_and_is_blocked_by_a_roof()
    {
        using var f = new WorldFixture(visibleDistance: 1);
        f.Settle();
        var env = f.env;
        var air = new Vector3d(5.5, 11.5, 5.5);
        Assert.Equal(15, env.GetVoxel(air).skyLight);
        env.VoxelPlace(new Vector3d(5.5, 12.5, 5.5), TestVoxels.Brick);
        // Under a single block light still comes in from the sides, one level lower.
        Assert.Equal(14, env.GetVoxel(air).skyLight);
    }

    [Fact]
    public void Reservations_follow_their_region_across_unloads_and_pooled_chunks()
    {
        using var f = new WorldFixture(visibleDistance: 1);
        var env = f.env;
        var chunk = env.GetChunk(new ChunkCoord(10, 0, 10), forceCreation: true)!;
        chunk.AddIndex(5);
        chunk.AddIndex(5);
        chunk.RemoveIndex(5);
        Assert.True(chunk.CheckIndexHaveBuildModel(5));
        // An empty pool, its background fill stopped, so the next chunk made is this one.
        env.store.TrimPool();
        Assert.True(env.store.Remove(new ChunkCoord(10, 0, 10)));
        // The pooled chunk object goes to another region without the reservation...
        var other = env.GetChunk(new ChunkCoord(-20, 0, -20), forceCreation: true)!;
        Assert.Same(chunk, other);
        Assert.False(other.CheckIndexHaveBuildModel(5));
        // ...and the region gets it back when its chunk is made again.
        var again = env.GetChunk(new ChunkCoord(10, 0, 10), forceCreation: true)!;
        Assert.True(again.CheckIndexHaveBuildModel(5));
        again.RemoveIndex(5);
        Assert.False(again.CheckIndexHaveBuildModel(5));
    }

    [Fact]
    public void A_block_placed_on_a_physics_object_overlaps_it()
    {
        using var f = new WorldFixture();
        f.Settle();
        var box = new GameObject("Crate");
        box.transform.position = new Vector3(3.5f, 12f, 3.5f);
        box.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
        f.host.Step();
        var brick = f.env.GetVoxelDefinition("Grass")!;
        Assert.True(f.env.VoxelOverlaps(new Vector3d(3.5, 11.8, 3.5), brick, Quaternion.Identity));
        Assert.False(f.env.VoxelOverlaps(new Vector3d(5.5, 11.8, 3.5), brick, Quaternion.Identity));
        // The world's own ground does not count as an overlap.
        Assert.False(f.env.VoxelOverlaps(new Vector3d(5.5, 10.5, 3.5), brick, Quaternion.Identity));
    }
}

internal sealed class Vector3Tolerance : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.02f;
    public int GetHashCode(Vector3 v) => 0;
}
