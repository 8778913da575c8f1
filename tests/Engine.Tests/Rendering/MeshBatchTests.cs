using Engine;

namespace Engine.Tests.Rendering;

public class MeshBatchTests
{
    private static Mesh Triangle(bool colours)
    {
        var m = new Mesh
        {
            vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)],
            normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            uv = [new(0, 0), new(1, 0), new(0, 1)],
        };
        if (colours) m.colors32 = [new(200, 100, 50, 255), new(200, 100, 50, 255), new(200, 100, 50, 255)];
        m.triangles = [0, 1, 2];
        return m;
    }

    [Fact]
    public void Merged_meshes_are_in_world_space_with_their_tint_and_offset_indices()
    {
        var batch = new MeshBatch();
        // Scaled unevenly, turned a quarter about y and moved: what the lit shader does with the matrices.
        var model = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        batch.Add(Triangle(colours: true), 0, model, new Color(0.5f, 1f, 1f, 1f));
        batch.Add(Triangle(colours: false), 0, Matrix4x4.CreateTranslation(0, 5, 0), Color.white);
        Assert.Equal(2, batch.meshCount);
        Assert.Equal(6, batch.vertexCount);
        Assert.Equal(new uint[] { 0, 1, 2, 3, 4, 5 }, batch.indices.ToArray());

        var v = batch.vertices;
        for (int i = 0; i < 3; i++)
        {
            var expected = Vector3.Transform(Triangle(true).vertices[i], model);
            Assert.True(Vector3.Distance(expected, v[i].position) < 1e-4f);
        }
        Assert.True(Vector3.Distance(new Vector3(0, 6, 0), v[5].position) < 1e-4f);
        // The face's normal stays perpendicular to the moved face.
        var edge1 = v[1].position - v[0].position; var edge2 = v[2].position - v[0].position;
        Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(v[0].normal), Vector3.Normalize(edge1))) < 1e-4f);
        Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(v[0].normal), Vector3.Normalize(edge2))) < 1e-4f);
        // Tint multiplied into the colour; a mesh without colours is white.
        Assert.Equal(100u | (100u << 8) | (50u << 16) | (255u << 24), v[0].color);
        Assert.Equal(0xFFFFFFFFu, v[3].color);
        Assert.Equal(new Vector2(1, 0), v[1].uv);

        batch.Clear();
        Assert.Equal(0, batch.vertexCount);
        Assert.Equal(0, batch.indexCount);
    }

    [Fact]
    public void Large_meshes_bright_tints_and_broken_indices_stay_out()
    {
        var big = new Mesh { vertices = new Vector3[MeshBatch.MaxMeshVertices + 1] };
        Assert.False(MeshBatch.CanTake(big, Color.white));
        Assert.False(MeshBatch.CanTake(Triangle(false), new Color(1.5f, 1f, 1f, 1f)));
        Assert.True(MeshBatch.CanTake(Triangle(false), new Color(0.2f, 0.2f, 0.2f, 1f)));

        var broken = Triangle(false);
        broken.triangles = [0, 1, 2, 0, 1, 7];
        var batch = new MeshBatch();
        batch.Add(broken, 0, Matrix4x4.Identity, Color.white);
        Assert.Equal(3, batch.indexCount);
    }
}
