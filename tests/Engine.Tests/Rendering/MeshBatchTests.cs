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

    /// <summary>A camera at <paramref name="eye"/> looking at the origin.</summary>
    private static Matrix4x4 LookingAtOrigin(Vector3 eye)
    {
        var forward = Vector3.Normalize(-eye);
        var view = new CameraView(eye, LookRotation(forward), Projection.Perspective(60f, 16f / 9f, 0.1f, 200f));
        return view.viewProjection;
    }

    private static Quaternion LookRotation(Vector3 forward)
    {
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, forward.X, forward.Y, forward.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }

    public static TheoryData<Vector3, int> Viewpoints => new()
    {
        { new Vector3(0, 0, -5), 1 },   // face on: one face
        { new Vector3(4, 0, -4), 2 },   // along a vertical edge: two faces
        { new Vector3(3, 4, -5), 3 },   // towards a corner: three faces
    };

    [Theory]
    [MemberData(nameof(Viewpoints))]
    public void Only_the_faces_turned_to_the_camera_are_kept(Vector3 eye, int faces)
    {
        var batch = new MeshBatch();
        // Two boxes merged, the second further along the line of sight (it turns the same faces to
        // the eye); its indices start past the first's vertices.
        batch.Add(BoxMesh.Unit, 0, Matrix4x4.Identity, Color.white);
        batch.Add(BoxMesh.Unit, 0, Matrix4x4.CreateTranslation(eye * -0.6f), Color.white);
        batch.LeaveOutHidden(LookingAtOrigin(eye));

        Assert.Equal(2 * faces * 2 * 3, batch.indexCount);
        Assert.Equal(2 * faces * 4, batch.vertexCount);
        var v = batch.vertices;
        var idx = batch.indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            // Every kept triangle faces the eye, and its vertices are whole (normals follow positions).
            var a = v[(int)idx[i]]; var b = v[(int)idx[i + 1]]; var c = v[(int)idx[i + 2]];
            var centre = (a.position + b.position + c.position) / 3f;
            Assert.True(Vector3.Dot(a.normal, eye - centre) > 0f, $"triangle {i / 3} faces away");
            Assert.Equal(a.normal, c.normal);
        }
    }

    [Fact]
    public void A_parallel_view_keeps_the_faces_towards_it_and_an_eye_inside_a_box_sees_none_of_it()
    {
        // Looking down and ahead at an angle through an orthographic camera: the tops and the two
        // sides towards it show, wherever the boxes stand.
        var down = Quaternion.CreateFromYawPitchRoll(MathF.PI / 6, MathF.PI / 3, 0f);
        var ortho = new CameraView(new Vector3(0, 10, -6), down, Projection.Orthographic(5f, 1f, 0.1f, 50f));
        var batch = new MeshBatch();
        batch.Add(BoxMesh.Unit, 0, Matrix4x4.CreateTranslation(-2, 0, 0), Color.white);
        batch.Add(BoxMesh.Unit, 0, Matrix4x4.CreateTranslation(2, 0, 3), Color.white);
        batch.LeaveOutHidden(ortho.viewProjection);
        Assert.Equal(2 * 3 * 6, batch.indexCount);
        Assert.All(batch.vertices.ToArray(), v => Assert.True(v.normal == Vector3.UnitY || v.normal == -Vector3.UnitZ || v.normal == -Vector3.UnitX, $"normal {v.normal}"));

        // The eye inside a box sees none of its outsides; a cleared batch fills as new.
        batch.Clear();
        batch.Add(BoxMesh.Create(new Vector3(4, 4, 4), Vector3.Zero), 0, Matrix4x4.Identity, Color.white);
        batch.LeaveOutHidden(LookingAtOrigin(new Vector3(0.5f, 0.2f, -1f)));
        Assert.Equal(0, batch.indexCount);
        Assert.Equal(0, batch.vertexCount);
        batch.Add(BoxMesh.Unit, 0, Matrix4x4.Identity, Color.white);
        batch.LeaveOutHidden(LookingAtOrigin(new Vector3(0, 0, -5)));
        Assert.Equal(6, batch.indexCount);
        Assert.All(batch.indices.ToArray(), i => Assert.True(i < batch.vertexCount));
    }
}
