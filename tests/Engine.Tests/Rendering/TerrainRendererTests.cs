using Engine;

namespace Engine.Tests.Rendering;

public class TerrainRendererTests : IDisposable
{
    public void Dispose() => EngineRuntime.Reset();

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
        Assert.InRange(chunk.vertices[TerrainMeshData.Cutout].Length, 4, 4 + 16);
        Assert.All(chunk.vertices[TerrainMeshData.Cutout].AsSpan(0, 4).ToArray(), v => Assert.Equal(b, v.slot));
        Assert.Equal(new Vector3(4, 0, 1), chunk.vertices[TerrainMeshData.Cutout][2].position);
        Assert.Equal((1, 1), (chunk.vertices[TerrainMeshData.Cutout][2].u, chunk.vertices[TerrainMeshData.Cutout][2].v));
        // Quads added without groups all belong to the group drawn from every side.
        Assert.Equal(1, chunk.groupEnd[TerrainMeshData.Cutout * TerrainMeshData.GroupCount]);
        Assert.Equal(1, chunk.groupEnd[TerrainMeshData.Cutout * TerrainMeshData.GroupCount + TerrainMeshData.GroupCount - 1]);
        Assert.Equal(new Vector3(3, 0, 0), chunk.boundsMin);

        terrain.RemoveChunk(a);
        Assert.Equal(1, terrain.chunkCount);
        Assert.Equal(a, terrain.AddChunk(new Vector3(32, 0, 0)));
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
        Assert.True(terrain.GetChunk(s).vertices[0].Length >= 4);
        terrain.releaseUploaded = true;
        terrain.Uploaded(s);
        Assert.Empty(terrain.GetChunk(s).vertices[0]);
        Assert.Equal(1, terrain.GetChunk(s).quadCount[0]);
        // With a backend, copies are borrowed until the upload and given back after it.
        terrain.SetMesh(s, OneQuad(TerrainMeshData.Opaque, 2));
        var held = terrain.GetChunk(s).vertices[0];
        Assert.True(held.Length >= 4);
        Assert.Equal(new Vector3(2, 0, 0), held[0].position);
        terrain.Uploaded(s);
        Assert.Empty(terrain.GetChunk(s).vertices[0]);
    }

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
        Build();
        long start = GC.GetAllocatedBytesForCurrentThread();
        Build();
        Build();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
        Assert.Equal(73, terrain.GetChunk(s).quadCount[0]);
    }
}
