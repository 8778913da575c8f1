/*
 * Follows terrain chunks from AddChunk through SetMesh, TakeChanges and Uploaded to RemoveChunk,
 * and tests the growing, pooling and trimming of the mesh buffers that feed them. The allocation
 * tests share a pattern: a first round lets buffers reach their full size, or room is reserved,
 * and then the current thread's allocated bytes must not change over further rounds. Anything the
 * test itself needs is therefore created before the count starts.
 */
using Engine;

namespace Engine.Tests.Rendering;

public class TerrainRendererTests : IDisposable
{
    public void Dispose() => EngineRuntime.Reset();

    /// <summary>
    /// Builds a mesh holding one flat 1 x 1 quad at y = 0, reaching from x to x + 1, with its
    /// corners in order around the edge. Corner 2 is the one at (x + 1, 0, 1) with u and v both 1,
    /// which the tests use to recognise a copy.
    /// </summary>
    private static TerrainMeshData OneQuad(int pass, float x)
    {
        var d = new TerrainMeshData(4, 4);
        var c = new Color32(200, 100, 50, 255);
        d.AddQuad(pass,
            TerrainVertex.Make(new Vector3(x, 0, 0), 0, c, 255, 7, 0, 0, 2),
            TerrainVertex.Make(new Vector3(x, 0, 1), 0, c, 255, 7, 0, 1, 2),
            TerrainVertex.Make(new Vector3(x + 1, 0, 1), 0, c, 255, 7, 1, 1, 2),
            TerrainVertex.Make(new Vector3(x + 1, 0, 0), 0, c, 255, 7, 1, 0, 2));
        return d;
    }

    [Fact]
    public void Chunks_keep_copies_stamped_with_their_slot_and_freed_slots_are_handed_out_again()
    {
        _ = new HeadlessHost();
        var terrain = new GameObject("terrain").AddComponent<TerrainRenderer>();
        int a = terrain.AddChunk(new Vector3(0, 0, 0));
        int b = terrain.AddChunk(new Vector3(16, 0, 0));
        Assert.NotEqual(a, b);
        var data = OneQuad(TerrainMeshData.Cutout, 3);
        terrain.SetMesh(b, data);
        data.Clear(); // the caller may reuse its buffer at once
        var chunk = terrain.GetChunk(b);
        // The array may have up to 16 vertices of spare room, so only its first four are looked at
        // below.
        Assert.InRange(chunk.vertices[TerrainMeshData.Cutout].Length, 4, 4 + 16);
        // OneQuad knows nothing of slots; SetMesh writes the chunk's slot into each copied vertex.
        Assert.All(chunk.vertices[TerrainMeshData.Cutout].AsSpan(0, 4).ToArray(), v => Assert.Equal(b, v.slot));
        Assert.Equal(new Vector3(4, 0, 1), chunk.vertices[TerrainMeshData.Cutout][2].position);
        Assert.Equal((1, 1), (chunk.vertices[TerrainMeshData.Cutout][2].u, chunk.vertices[TerrainMeshData.Cutout][2].v));
        // Quads added without groups all belong to the group drawn from every side.
        Assert.Equal(1, chunk.groupEnd[TerrainMeshData.Cutout * TerrainMeshData.GroupCount]);
        // groupEnd holds GroupCount entries for each pass, one pass after another. The first and
        // last entries of the pass both being 1 means that the quad ends in the first group and
        // the later groups add nothing.
        Assert.Equal(1, chunk.groupEnd[TerrainMeshData.Cutout * TerrainMeshData.GroupCount + TerrainMeshData.GroupCount - 1]);
        Assert.Equal(new Vector3(3, 0, 0), chunk.boundsMin);

        terrain.RemoveChunk(a);
        Assert.Equal(1, terrain.chunkCount);
        // The freed slot comes back before a new one is made, so a slot number held after
        // RemoveChunk may come to mean another chunk.
        Assert.Equal(a, terrain.AddChunk(new Vector3(32, 0, 0)));
        // Only the chunk in slot b has a quad; the one that took over slot a starts empty.
        Assert.Equal(1, terrain.QuadsInPass(TerrainMeshData.Cutout));
    }

    [Fact]
    public void Uploaded_quads_are_let_go_only_when_the_backend_asks()
    {
        _ = new HeadlessHost();
        var terrain = new GameObject("terrain").AddComponent<TerrainRenderer>();
        int s = terrain.AddChunk(Vector3.Zero);
        terrain.SetMesh(s, OneQuad(TerrainMeshData.Opaque, 0));
        terrain.Uploaded(s);
        // Without releaseUploaded the vertices stay in memory after an upload.
        Assert.True(terrain.GetChunk(s).vertices[0].Length >= 4);
        terrain.releaseUploaded = true;
        terrain.Uploaded(s);
        Assert.Empty(terrain.GetChunk(s).vertices[0]);
        // The quad count outlives the vertices, so the chunk still knows how much there is to
        // draw.
        Assert.Equal(1, terrain.GetChunk(s).quadCount[0]);
        // With a backend, copies are borrowed until the upload and given back after it.
        terrain.SetMesh(s, OneQuad(TerrainMeshData.Opaque, 2));
        var held = terrain.GetChunk(s).vertices[0];
        Assert.True(held.Length >= 4);
        Assert.Equal(new Vector3(2, 0, 0), held[0].position);
        terrain.Uploaded(s);
        Assert.Empty(terrain.GetChunk(s).vertices[0]);
    }

    /// <summary>
    /// Builds a mesh of the given number of opaque quads, with x wrapping after 15 to stay within a
    /// 16-unit chunk.
    /// </summary>
    private static TerrainMeshData Quads(int count)
    {
        var d = new TerrainMeshData(4, 4);
        for (int i = 0; i < count; i++)
        {
            var v = OneQuad(TerrainMeshData.Opaque, i % 16).vertices[0];
            d.AddQuad(TerrainMeshData.Opaque, v[0], v[1], v[2], v[3]);
        }
        return d;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_chunk_remeshed_after_every_placed_block_allocates_nothing(bool withBackend)
    {
        _ = new HeadlessHost();
        var terrain = new GameObject("terrain").AddComponent<TerrainRenderer>();
        terrain.releaseUploaded = withBackend;
        int s = terrain.AddChunk(Vector3.Zero);
        // A builder's wall: every block shows about three faces more than before.
        var meshes = Enumerable.Range(0, 12).Select(i => Quads(40 + 3 * i)).ToArray();
        var changes = new List<int>();
        // Sets each mesh in turn and plays the backend's part: it takes the changes, then reports
        // the upload. With releaseUploaded on, that report gives the copy back, so the next
        // SetMesh has to borrow again.
        void Build()
        {
            foreach (var d in meshes)
            {
                terrain.SetMesh(s, d);
                terrain.TakeChanges(changes);
                changes.Clear();
                terrain.Uploaded(s);
            }
        }
        // Warm-up: the copies and the changes list grow to their largest size here. Each later
        // round also drops from 73 quads back to 40, which must not cost an allocation either.
        Build();
        long start = GC.GetAllocatedBytesForCurrentThread();
        Build();
        Build();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
        Assert.Equal(73, terrain.GetChunk(s).quadCount[0]);
    }

    [Fact]
    public void Reserved_slot_records_take_chunks_past_the_most_ever_held_without_allocating()
    {
        _ = new HeadlessHost();
        var terrain = new GameObject("terrain").AddComponent<TerrainRenderer>();
        terrain.AddChunk(Vector3.Zero);
        terrain.ReserveSlots(64);
        // Room only: slots are still handed out one by one, lowest first.
        Assert.Equal(1, terrain.slotCount);
        Assert.Equal(64, terrain.reservedSlots);
        // Given room for all 64 slots up front, so that TakeChanges does not have to grow it
        // inside the measured stretch.
        var changes = new List<int>(64);
        Assert.Equal(1, terrain.AddChunk(new Vector3(16, 0, 0)));
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 2; i < 64; i++) terrain.AddChunk(new Vector3(16 * i, 0, 0));
        terrain.TakeChanges(changes);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
        Assert.Equal(64, terrain.slotCount);
        Assert.All(Enumerable.Range(0, 64), i => Assert.True(terrain.GetChunk(i).used));
        Assert.Equal(new Vector3(16 * 63, 0, 0), terrain.GetChunk(63).origin);
    }
}

public class TerrainMeshDataTests
{
    /// <summary>
    /// Writes quads straight into the buffer, in the order this path needs: Reserve makes room and
    /// returns the index of the first vertex to write, four vertices per quad are filled in, and
    /// Commit then counts them and takes their bounds.
    /// </summary>
    private static void Fill(TerrainMeshData d, int pass, int quads)
    {
        d.Clear();
        int at = d.Reserve(pass, quads);
        for (int q = 0; q < quads * 4; q++)
            d.vertices[pass][at + q] = TerrainVertex.Make(new Vector3(q % 16, q / 64 % 16, 0), 0, new Color32(1, 2, 3, 255), 255, 7, 0, 0, 2);
        d.Commit(pass, quads, Vector3.Zero, new Vector3(16));
    }

    [Fact]
    public void Pooled_buffers_taking_turns_at_large_chunks_share_their_room_instead_of_growing_again()
    {
        // A pool of the test's own, so that other users of a shared pool cannot change what is
        // left in it. It keeps arrays of up to 1 << 20 vertices, well above the 12000 that 3000
        // quads need.
        var pool = System.Buffers.ArrayPool<TerrainVertex>.Create(1 << 20, 8);
        var buffers = Enumerable.Range(0, 3).Select(_ => new TerrainMeshData(pool: pool)).ToArray();
        // A large chunk (three times an ordinary buffer's room) meshed by each buffer in turn,
        // each given back trimmed as a pooled mesh buffer is.
        void Round()
        {
            foreach (var b in buffers)
            {
                Fill(b, TerrainMeshData.Cutout, 3000);
                // The small refill leaves the large array in place with little in it; Trim then
                // hands that array back, and the next buffer in the round can borrow it.
                Fill(b, TerrainMeshData.Cutout, 10);
                b.Trim(1024);
            }
        }
        Round();
        long start = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
        Assert.All(buffers, b => Assert.InRange(b.vertices[TerrainMeshData.Cutout].Length, 10 * 4, 2048 * 4));

        // Growing keeps what was written before, with or without a pool; so does a trim.
        foreach (var d in new[] { new TerrainMeshData(4, 4), new TerrainMeshData(4, 4, pool) })
        {
            Fill(d, TerrainMeshData.Opaque, 3);
            var before = d.vertices[TerrainMeshData.Opaque].AsSpan(0, 12).ToArray();
            // Reserving without Clear or Commit forces a larger array while the three written
            // quads, 12 vertices, are still the only ones counted. The trim below may therefore
            // shrink the array far below 5000 quads, but not below those 12.
            d.Reserve(TerrainMeshData.Opaque, 5000);
            Assert.Equal(before, d.vertices[TerrainMeshData.Opaque].AsSpan(0, 12).ToArray());
            d.Trim(4);
            Assert.InRange(d.vertices[TerrainMeshData.Opaque].Length, 12, 64);
            Assert.Equal(before, d.vertices[TerrainMeshData.Opaque].AsSpan(0, 12).ToArray());
        }
    }
}
