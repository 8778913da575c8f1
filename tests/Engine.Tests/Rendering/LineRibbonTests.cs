/*
 * Builds camera-facing ribbons from short point lists and checks the vertices and indices that
 * LineRibbon.Build adds to the caller's lists, along with the vertex count it returns. The lines
 * run along x with the eye above them, so width, texture coordinates and cap reach can be worked
 * out by hand.
 */
using Engine;

namespace Engine.Tests.Rendering;

public class LineRibbonTests
{
    [Fact]
    public void RibbonFacesTheCameraWithTheGivenWidthAndTiles()
    {
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(4, 0, 0) };
        var v = new List<BatchVertex>();
        var idx = new List<uint>();
        int n = LineRibbon.Build(pts, new Vector3(2, 10, 0), 0.5f, 0.5f, new Color(1, 0, 0, 1), new Color(0, 0, 1, 1),
            LineTextureMode.Tile, new Vector2(0.5f, 0.5f), v, idx);

        // Two vertices for each of the 3 points make 6, and two triangles for each of the 2
        // segments make 12 indices.
        Assert.Equal(6, n);
        Assert.Equal(12, idx.Count);
        // Seen from above, the ribbon spreads along z, half the width to each side.
        Assert.Equal(0.5f, Vector3.Distance(v[0].position, v[1].position), 4);
        Assert.Equal(0f, v[0].position.Y, 4);
        // Tiled: u follows the length in world units times the scale; v spans the scale.
        Assert.Equal(new[] { 0f, 0f, 1f, 1f, 2f, 2f }, v.Select(x => x.uv.X));
        Assert.Equal(0.5f, v[1].uv.Y);
        Assert.Equal(BatchVertex.Pack(new Color(1, 0, 0, 1)), v[0].color);
        Assert.Equal(BatchVertex.Pack(new Color(0, 0, 1, 1)), v[5].color);
    }

    [Fact]
    public void RoundCapsReachHalfTheWidthPastEachEnd()
    {
        var v = new List<BatchVertex>();
        var idx = new List<uint>();
        int n = LineRibbon.Build([Vector3.Zero, new Vector3(4, 0, 0)], new Vector3(2, 10, 0), 1f, 1f, default, default,
            LineTextureMode.Stretch, Vector2.One, v, idx, capVertices: 3);
        // The plain segment has 4 vertices and 6 indices. Each cap with capVertices = 3 adds 4
        // vertices and 4 triangles, so the totals are 12 and 30.
        Assert.Equal(4 + 2 * 4, n);
        Assert.Equal(6 + 2 * 4 * 3, idx.Count);
        Assert.Equal(-0.5f, v.Min(x => x.position.X), 3);
        Assert.Equal(4.5f, v.Max(x => x.position.X), 3);
    }

    [Fact]
    public void TooFewOrCoincidentPointsDrawNothing()
    {
        var v = new List<BatchVertex>();
        var idx = new List<uint>();
        Assert.Equal(0, LineRibbon.Build([Vector3.One], Vector3.Zero, 1, 1, default, default, LineTextureMode.Stretch, Vector2.One, v, idx));
        // Two equal points give the line no direction to spread its width across, so the result is
        // 0 and the lists stay empty.
        Assert.Equal(0, LineRibbon.Build([Vector3.One, Vector3.One], Vector3.Zero, 1, 1, default, default, LineTextureMode.Stretch, Vector2.One, v, idx));
        Assert.Empty(v);
    }
}
