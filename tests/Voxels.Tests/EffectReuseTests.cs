using Engine;
using Voxels;

namespace Voxels.Tests;

/// <summary>Effects shown over and over (bursts, cracks, pick-ups) reuse their objects and meshes.</summary>
public class EffectReuseTests
{
    private static readonly Color White = new(1, 1, 1, 1);

    /// <summary>Crack overlays under the world, in use or spare.</summary>
    private static int Overlays(VoxelEnvironment env) =>
        env.worldRoot!.GetComponentsInChildren<MeshFilter>(true).Count(m => m.gameObject.name == "Cracks");

    private static VoxelParticleBurst[] Bursts(VoxelEnvironment env) =>
        EngineObject.FindObjectsOfType<VoxelParticleBurst>(includeInactive: true);

    /// <summary>The bursts of these piece counts (sizes the world does not make ahead keep to those shown).</summary>
    private static VoxelParticleBurst[] Sized(VoxelEnvironment env, params int[] counts) =>
        Bursts(env).Where(b => counts.Contains(b.count)).ToArray();

    [Fact]
    public void The_bursts_a_fight_shows_first_are_made_with_the_world_and_show_allocating_nothing()
    {
        using var f = new WorldFixture();
        f.Settle();
        var env = f.env;
        int made = Bursts(env).Length;
        Assert.True(made >= 20);
        Assert.Equal(made, env.pooledParticleBursts);
        // A shot's impact, a broken block and an explosion, once to warm the code paths.
        void Fight()
        {
            env.ParticleBurst(new Vector3d(3.5, 11.5, 3.5), ParticleBurstStyle.Impact, 6, 0.6f, null, White);
            env.ParticleBurst(new Vector3d(4.5, 11.5, 3.5), ParticleBurstStyle.Explosion, 12, 1f, null, White);
            env.ParticleBurst(new Vector3d(5.5, 11.5, 3.5), ParticleBurstStyle.Explosion, 50, 10f, null, White);
            f.host.Step();
        }
        Fight();
        f.host.RunFor(1.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Fight();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(made, Bursts(env).Length);
        Assert.Equal(3, env.activeParticleBursts);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void An_ended_burst_is_hidden_and_the_next_of_its_size_reuses_its_object_and_mesh()
    {
        using var f = new WorldFixture();
        f.Settle();
        var env = f.env;
        int made = env.pooledParticleBursts;
        env.ParticleBurst(new Vector3d(3.5, 11.5, 3.5), ParticleBurstStyle.Impact, 7, 1f, null, White);
        f.host.Step();
        var first = Assert.Single(Sized(env, 7));
        var mesh = first.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(7 * 24, mesh.vertexCount);
        var vertices = mesh.vertices;

        f.host.RunFor(1f); // an impact lasts 0.6 s
        Assert.False(first.gameObject.activeSelf);
        Assert.Equal(0, env.activeParticleBursts);
        Assert.Equal(made + 1, env.pooledParticleBursts);

        env.ParticleBurst(new Vector3d(5.5, 11.5, 5.5), ParticleBurstStyle.Impact, 7, 1f, null, White);
        var again = Assert.Single(Sized(env, 7));
        Assert.Same(first, again);
        Assert.True(again.gameObject.activeSelf);
        Assert.Equal(new Vector3(5.5f, 11.5f, 5.5f), again.transform.localPosition);
        f.host.Step();
        Assert.Same(vertices, mesh.vertices); // same piece count: the same arrays
        // Started over: the pieces are back around the burst's centre.
        Assert.All(mesh.vertices, v => Assert.True(v.Length() < 1f, $"piece at {v}"));

        // Another size is a burst of its own.
        env.ParticleBurst(new Vector3d(5.5, 11.5, 5.5), ParticleBurstStyle.Explosion, 13, 1f, null, White);
        Assert.Equal(2, Sized(env, 7, 13).Length);
    }

    [Fact]
    public void A_first_burst_or_outline_without_a_block_draws_no_new_tile_mid_game()
    {
        using var f = new WorldFixture();
        f.Settle();
        var env = f.env;
        int version = env.atlas.version;
        _ = env.tileArray;
        env.ParticleBurst(new Vector3d(3.5, 11.5, 3.5), ParticleBurstStyle.Explosion, 12, 1f, null, White);
        Assert.True(env.RayCast(new Ray(new Vector3(3.5f, 20f, 3.5f), -Vector3.UnitY), out var hit, 30f) && hit.hasVoxel);
        env.VoxelHighlight(hit, White);
        f.host.Step();
        // The effects' tiles were drawn with the blocks': every tile keeps its place and nothing is uploaded again.
        Assert.Equal(version, env.atlas.version);
    }

    [Fact]
    public void Bursts_past_the_cap_end_the_oldest_into_the_pool()
    {
        using var f = new WorldFixture();
        f.Settle();
        var env = f.env;
        int made = env.pooledParticleBursts;
        env.maxParticleBursts = 3;
        for (int i = 0; i < 5; i++) env.ParticleBurst(new Vector3d(3.5, 11.5, 3.5 + i), ParticleBurstStyle.Explosion, 11, 1f, null, White);
        Assert.Equal(3, env.activeParticleBursts);
        // The two ended early were taken again by the last two: no more than the cap ever made.
        Assert.Equal(3, Sized(env, 11).Length);
        f.host.RunFor(2f);
        Assert.Equal(0, env.activeParticleBursts);
        Assert.Equal(made + 3, env.pooledParticleBursts);
    }

    [Fact]
    public void A_crack_mesh_keeps_its_room_as_cracks_come_and_go()
    {
        using var f = new WorldFixture();
        f.Settle();
        var env = f.env;
        Vector3d Cell(int x) => new(x + 0.5, 10.5, 3.5);
        for (int x = 2; x < 5; x++) env.VoxelDamage(Cell(x), 4);
        f.host.Step();
        var chunk = env.GetChunk(Cell(2))!;
        var mesh = env.GetChunkRoot(chunk).Find("Cracks")!.GetComponent<MeshFilter>()!.sharedMesh!;
        // Three cracks in room for four: the spare cube is flat, on a crack.
        Assert.Equal(4 * 24, mesh.vertexCount);
        var spare = mesh.vertices.AsSpan(3 * 24, 24).ToArray();
        Assert.All(spare, v => Assert.Equal(spare[0], v));
        var vertices = mesh.vertices;

        env.VoxelDamage(Cell(2), 50); // one crack goes with its block
        f.host.Step();
        Assert.Same(vertices, mesh.vertices);
        env.VoxelDamage(Cell(5), 4);
        env.VoxelDamage(Cell(6), 4); // four now: still the same room
        f.host.Step();
        Assert.Same(vertices, mesh.vertices);
        env.VoxelDamage(Cell(7), 4); // five: a roomier spare made with the world takes over
        f.host.Step();
        var roomier = env.GetChunkRoot(chunk).Find("Cracks")!.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.NotSame(mesh, roomier);
        Assert.Equal(16 * 24, roomier.vertexCount);
        Assert.Same(vertices, mesh.vertices);
        Assert.Single(env.GetChunkRoot(chunk).GetComponentsInChildren<MeshFilter>(true), m => m.gameObject.name == "Cracks");
    }

    [Fact]
    public void Cracks_shot_one_after_another_take_overlays_made_with_the_world_and_allocate_nothing()
    {
        using var f = new WorldFixture();
        f.Settle();
        var env = f.env;
        int made = Overlays(env);
        Assert.True(made >= 16);
        // One shot a frame into one chunk: one crack, then two, up to six (past rooms 1 and 4).
        void Shots(double z)
        {
            for (int i = 0; i < 6; i++)
            {
                env.VoxelDamage(new Vector3d(17.5 + i, 10.5, z), 2);
                f.host.Step();
            }
        }
        // The same in another chunk first, healed, runs every path once.
        Shots(19.5);
        f.host.RunFor(env.damageHealDelay + 1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Shots(3.5);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var overlay = env.GetChunkRoot(env.GetChunk(new Vector3d(17.5, 10.5, 3.5))!).Find("Cracks")!.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(16 * 24, overlay.vertexCount);
        Assert.Equal(made, Overlays(env));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Cracks_in_a_chunk_come_ahead_take_the_root_and_overlay_of_a_cracked_chunk_left_behind()
    {
        using var f = new WorldFixture();
        var env = f.env;
        env.unloadFarChunksMode = UnloadFarChunksMode.HideAndDestroyUnmodified;
        f.Settle();
        var here = new Vector3d(3.5, 10.5, 3.5);
        env.VoxelDamage(here, 4);
        f.host.Step();
        var root = env.GetChunkRoot(env.GetChunk(here)!).gameObject;
        var cracks = root.transform.Find("Cracks")!.gameObject;

        // On ten chunks: the cracked chunk is dropped, and the next crack ahead hangs from its root.
        env.anchorVoxelPosition = new Vector3d(10 * 16 + 8, 12, 8);
        for (int i = 0; i < 31; i++) f.host.Step();
        f.Settle();
        Assert.False(env.store.TryGet(ChunkCoord.FromPosition(here), out _));
        var ahead = new Vector3d(10 * 16 + 3.5, 10.5, 3.5);
        env.VoxelDamage(ahead, 4);
        f.host.Step();
        var chunk = env.GetChunk(ahead)!;
        Assert.Same(root, env.GetChunkRoot(chunk).gameObject);
        Assert.True(root.activeSelf);
        Assert.Equal(new Vector3(chunk.coord.x * 16, chunk.coord.y * 16, chunk.coord.z * 16), root.transform.localPosition);
        Assert.Same(cracks, root.transform.Find("Cracks")!.gameObject);
        Assert.True(cracks.activeSelf);
    }

    [Fact]
    public void Cracks_that_healed_hand_their_overlay_to_the_next_chunk_that_cracks()
    {
        using var f = new WorldFixture();
        f.Settle();
        var env = f.env;
        var a = new Vector3d(3.5, 10.5, 3.5);
        var b = new Vector3d(19.5, 10.5, 3.5);
        Assert.NotSame(env.GetChunk(a), env.GetChunk(b));
        env.VoxelDamage(a, 4);
        f.host.Step();
        var overlay = env.GetChunkRoot(env.GetChunk(a)!).Find("Cracks")!;
        var mesh = overlay.GetComponent<MeshFilter>()!.sharedMesh!;
        f.host.RunFor(env.damageHealDelay + 0.5f);
        Assert.Null(env.GetChunkRoot(env.GetChunk(a)!).Find("Cracks"));
        Assert.False(overlay.gameObject.activeSelf);

        env.VoxelDamage(b, 4);
        f.host.Step();
        var next = env.GetChunkRoot(env.GetChunk(b)!).Find("Cracks")!;
        Assert.Same(overlay, next);
        Assert.True(next.gameObject.activeInHierarchy);
        Assert.Same(mesh, next.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Equal(24, mesh.vertexCount);
    }

    [Fact]
    public void Many_new_cracks_take_the_spare_overlay_with_room_for_them_and_one_crack_the_smallest()
    {
        using var f = new WorldFixture();
        f.Settle();
        var env = f.env;
        Mesh Overlay(double x) => env.GetChunkRoot(env.GetChunk(new Vector3d(x, 10.5, 3.5))!).Find("Cracks")!.GetComponent<MeshFilter>()!.sharedMesh!;
        // Six cracks in one chunk (room for sixteen), then one crack in another, which heals last.
        for (int i = 0; i < 6; i++) env.VoxelDamage(new Vector3d(17.5 + i, 10.5, 3.5), 2);
        f.host.Step();
        var roomy = Overlay(17.5);
        Assert.Equal(16 * 24, roomy.vertexCount);
        f.host.RunFor(1f);
        env.VoxelDamage(new Vector3d(3.5, 10.5, 3.5), 2);
        f.host.Step();
        var small = Overlay(3.5);
        Assert.Equal(24, small.vertexCount);
        f.host.RunFor(env.damageHealDelay + 1.5f);

        // Five cracks in a third chunk: the roomy overlay, not grown; one crack in a fourth: the small one.
        for (int i = 0; i < 5; i++) env.VoxelDamage(new Vector3d(33.5 + i, 10.5, 3.5), 2);
        f.host.Step();
        Assert.Same(roomy, Overlay(33.5));
        Assert.Equal(16 * 24, roomy.vertexCount);
        env.VoxelDamage(new Vector3d(3.5, 10.5, 19.5), 2);
        f.host.Step();
        Assert.Same(small, env.GetChunkRoot(env.GetChunk(new Vector3d(3.5, 10.5, 19.5))!).Find("Cracks")!.GetComponent<MeshFilter>()!.sharedMesh);
    }

    [Fact]
    public void A_mostly_healed_crater_hands_its_roomy_overlay_to_the_next_crater_instead_of_one_growing()
    {
        using var f = new WorldFixture();
        f.Settle();
        var env = f.env;
        Mesh Overlay(int cx, int cz) => env.GetChunkRoot(env.GetChunk(new Vector3d(cx * 16 + 0.5, 10.5, cz * 16 + 0.5))!).Find("Cracks")!.GetComponent<MeshFilter>()!.sharedMesh!;
        // A crater's ring of cracks in one chunk: seventy blocks, more than the overlays of room 64 hold.
        void Crater(int cx, int cz, int from = 0, int count = 70)
        {
            for (int i = from; i < from + count; i++) env.VoxelDamage(new Vector3d(cx * 16 + i % 14 + 0.5, 10.5, cz * 16 + i / 14 + 0.5), 2);
            f.host.Step();
        }
        int made = Overlays(env);
        Crater(0, 0);
        var roomy = Overlay(0, 0);
        var vertices = roomy.vertices;
        f.host.RunFor(10f);
        // Two more cracks there, and two more craters take the other roomy overlays.
        Crater(0, 0, 70, 2);
        Crater(1, 0);
        Crater(0, 1);
        Assert.All(new[] { Overlay(1, 0), Overlay(0, 1) }, m => Assert.True(m.vertexCount >= 70 * 24));
        // The first crater heals but for its last two cracks: a small spare takes them over.
        f.host.RunFor(env.damageHealDelay - 10f + 0.5f);
        Assert.Equal(2, env.GetChunk(new Vector3d(0.5, 10.5, 0.5))!.damagedVoxels!.Count);
        Assert.True(Overlay(0, 0).vertexCount < 70 * 24);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Crater(1, 1);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(roomy, Overlay(1, 1));
        Assert.Same(vertices, roomy.vertices);
        Assert.Equal(made, Overlays(env));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_healed_chunks_damage_table_serves_the_next_chunk_hit_with_none_of_its_old_cracks()
    {
        using var f = new WorldFixture();
        f.Settle();
        var env = f.env;
        var a = new Vector3d(3.5, 10.5, 3.5);
        var a2 = new Vector3d(5.5, 10.5, 3.5);
        var b = new Vector3d(19.5, 10.5, 3.5); // grass of the next chunk, 10 points
        Assert.True(env.GetVoxelIndex(a, out var chunkA, out int ia));
        Assert.True(env.GetVoxelIndex(a2, out _, out int ia2));
        Assert.True(env.GetVoxelIndex(b, out var chunkB, out int ib));
        env.VoxelDamage(a, 4);
        env.VoxelDamage(a2, 3);
        f.host.Step();
        var table = chunkA!.damagedVoxels;
        Assert.NotNull(table);
        f.host.RunFor(env.damageHealDelay + 0.5f);
        Assert.Null(chunkA.damagedVoxels);

        env.VoxelDamage(b, 1);
        Assert.Same(table, chunkB!.damagedVoxels);
        Assert.Equal(9, env.GetVoxelHealth(chunkB, ib));
        Assert.Single(chunkB.damagedVoxels!);
        Assert.Equal((10, 10), (env.GetVoxelHealth(chunkA, ia), env.GetVoxelHealth(chunkA, ia2)));
        f.host.Step();
        var cracks = env.GetChunkRoot(chunkB).Find("Cracks")!.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(new Vector3(19 - 16, 10, 3), cracks.vertices.Aggregate(Vector3.Min), new Vector3Tolerance());

        // Hit and healed again and again, chunk after chunk: the tables and the healing pass allocate nothing.
        f.host.RunFor(env.damageHealDelay + 0.5f);
        env.VoxelDamage(a, 1);
        f.host.RunFor(env.damageHealDelay + 0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++)
        {
            env.VoxelDamage(i % 2 == 0 ? b : a, 1);
            f.host.RunFor(env.damageHealDelay + 0.5f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_crowds_shots_at_the_blocks_of_many_chunks_at_once_allocate_nothing()
    {
        using var f = new WorldFixture(visibleDistance: 3);
        f.Settle();
        var env = f.env;
        // One shot with its impact burst into each of twenty-four chunks in one frame.
        long Volley(int row)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 24; i++) env.VoxelDamage(new Vector3d((i % 6 - 3) * 16 + 3.5, 10.5, (row + i / 6) * 16 + 3.5), 2, addParticles: true);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Every path once, in one chunk, with as many impacts shown as there may be at once.
        for (int i = 0; i < 24; i++) env.VoxelDamage(new Vector3d(33.5 + i % 12, 10.5, 40.5 + i / 12), 2, addParticles: true);
        f.host.Step();
        f.host.RunFor(1f);

        // The world's first volley cracks its chunks with the damage tables made with it.
        Assert.Equal(0, Volley(-3));
        f.host.Step();
        f.host.RunFor(env.damageHealDelay + 1f);

        // Healed, the next at other chunks takes the tables, overlays and roots handed back: the whole frame allocates nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Volley(1);
        f.host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(24, env.activeParticleBursts);
    }

    [Fact]
    public void Pickups_of_one_voxel_and_tint_share_a_mesh_and_others_get_their_own()
    {
        using var f = new WorldFixture();
        f.Settle();
        var env = f.env;
        var white = new Color32(255, 255, 255, 255);
        var brick = env.GetVoxelDefinitionAt(new Vector3d(3.5, 10.5, 3.5));
        var a = env.VoxelThrow(new Vector3d(3.5, 13, 3.5), Vector3.UnitX, 1f, brick, white)!;
        var b = env.VoxelThrow(new Vector3d(4.5, 13, 3.5), Vector3.UnitX, 1f, brick, white)!;
        var c = env.VoxelThrow(new Vector3d(5.5, 13, 3.5), Vector3.UnitX, 1f, brick, new Color32(255, 0, 0, 255))!;
        var ma = a.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Same(ma, b.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.NotSame(ma, c.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Equal(24, ma.vertexCount);
    }
}
