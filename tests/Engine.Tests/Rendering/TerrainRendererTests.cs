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
    public void Chunks_keep_exact_copies_stamped_with_their_slot_and_freed_slots_are_handed_out_again()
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
        Assert.Equal(4, chunk.vertices[TerrainMeshData.Cutout].Length);
        Assert.All(chunk.vertices[TerrainMeshData.Cutout], v => Assert.Equal(b, v.slot));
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
        Assert.Equal(4, terrain.GetChunk(s).vertices[0].Length);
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
}
