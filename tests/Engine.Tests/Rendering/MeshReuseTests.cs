/*
 * Refills one Mesh and checks that its vertex array is reused while the count stays the same, yet
 * version, bounds and triangles follow the new data.
 */
using Engine;

namespace Engine.Tests.Rendering;

public class MeshReuseTests
{
    [Fact]
    public void A_mesh_refilled_with_the_same_counts_keeps_its_arrays_and_still_reports_the_change()
    {
        var m = new Mesh("burst");
        Span<Vector3> a = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)];
        m.SetVertices(a);
        m.SetTriangles([0, 1, 2], 0);
        var first = m.vertices;
        // The array reference stays the same after a refill, so a rising version is what reveals
        // the change.
        int v = m.version;
        Span<Vector3> b = [new(0, 0, 0), new(2, 0, 0), new(0, 2, 0)];
        m.SetVertices(b);
        m.SetTriangles([0, 2, 1], 0);
        Assert.Same(first, m.vertices);
        Assert.True(m.version > v);
        Assert.Equal(new Vector3(2, 2, 0), m.bounds.max);
        Assert.Equal([0, 2, 1], m.GetTriangles(0));
        // Another count: a new array.
        m.SetVertices(a[..2]);
        Assert.NotSame(first, m.vertices);
        Assert.Equal(2, m.vertexCount);
    }
}
