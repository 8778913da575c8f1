/*
 * Turns a polyline into triangles that face the camera. Build lays a pair of vertices at each
 * point, joins neighbouring pairs with two triangles and, if asked, has Cap round both ends.
 * Vertices and indices are appended to the caller's lists, so several lines can share one batch.
 * Colours are packed into one integer by BatchVertex.Pack.
 */
namespace Engine;

public enum LineTextureMode { Stretch, Tile }

/// <summary>One vertex of a dynamic batch (lines, particles): position, texture coordinate, colour.</summary>
public struct BatchVertex
{
    public Vector3 position;
    public Vector2 uv;
    public uint color; // RGBA8, red in the low byte

    public BatchVertex(Vector3 p, Vector2 uv, uint color) { position = p; this.uv = uv; this.color = color; }

    public static uint Pack(Color c)
    {
        // Clamps, then rounds to the nearest step: 0.5 becomes 128, and values above 1 become 255.
        static uint B(float v) => (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
        return B(c.r) | (B(c.g) << 8) | (B(c.b) << 16) | (B(c.a) << 24);
    }
}

/// <summary>
/// Builds camera-facing ribbons: each point gets two vertices spread across the line, at right
/// angles both to the line and to the view direction, so the ribbon always faces the camera.
/// </summary>
public static class LineRibbon
{
    /// <summary>Appends the ribbon's vertices and triangle indices; returns the vertex count added.</summary>
    public static int Build(ReadOnlySpan<Vector3> points, Vector3 cameraPosition, float startWidth, float endWidth,
        Color startColor, Color endColor, LineTextureMode mode, Vector2 textureScale,
        List<BatchVertex> vertices, List<uint> indices, int capVertices = 0)
    {
        int n = points.Length;
        if (n < 2) return 0;
        float total = 0f;
        for (int i = 1; i < n; i++) total += Vector3.Distance(points[i - 1], points[i]);
        // With all points in one place there is no direction, and run / total below would divide
        // by zero.
        if (total <= 0f) return 0;
        // Indices count from here, because the list may already hold other lines.
        uint baseIndex = (uint)vertices.Count;
        float run = 0f;
        var lastSide = Vector3.UnitY;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) run += Vector3.Distance(points[i - 1], points[i]);
            // The direction runs from the previous point to the next, so a corner's pair lies
            // between its two segments; the end points use their single segment.
            var a = points[Math.Max(i - 1, 0)];
            var b = points[Math.Min(i + 1, n - 1)];
            var tangent = b - a;
            var view = cameraPosition - points[i];
            var side = Vector3.Cross(tangent, view);
            // The cross product vanishes when the line points at the camera or the neighbours
            // coincide; the previous side is kept, or up at the first point.
            if (side.LengthSquared() < 1e-12f) side = lastSide;
            else side = Vector3.Normalize(side);
            lastSide = side;
            float f = run / total;
            // Half the width, as it is applied to both sides: widths 2 to 4 give 1.5 halfway
            // along.
            float w = (startWidth + (endWidth - startWidth) * f) * 0.5f;
            var c = BatchVertex.Pack(new Color(
                startColor.r + (endColor.r - startColor.r) * f, startColor.g + (endColor.g - startColor.g) * f,
                startColor.b + (endColor.b - startColor.b) * f, startColor.a + (endColor.a - startColor.a) * f));
            float u = mode == LineTextureMode.Tile ? run * textureScale.X : f * textureScale.X;
            vertices.Add(new BatchVertex(points[i] - side * w, new Vector2(u, 0f), c));
            vertices.Add(new BatchVertex(points[i] + side * w, new Vector2(u, textureScale.Y), c));
        }
        for (uint i = 0; i < n - 1; i++)
        {
            // Pair i is v and v + 1, the next pair v + 2 and v + 3; the two triangles share the
            // edge v + 1 to v + 2.
            uint v = baseIndex + i * 2;
            indices.Add(v); indices.Add(v + 1); indices.Add(v + 2);
            indices.Add(v + 2); indices.Add(v + 1); indices.Add(v + 3);
        }
        int added = n * 2;
        if (capVertices > 0)
        {
            added += Cap(vertices, indices, baseIndex, Vector3.Normalize(points[0] - points[1]), capVertices);
            added += Cap(vertices, indices, baseIndex + (uint)(n - 1) * 2, Vector3.Normalize(points[n - 1] - points[n - 2]), capVertices);
        }
        return added;
    }

    // A rounded end: a fan from the middle of the end pair around the half circle beyond it.
    private static int Cap(List<BatchVertex> vertices, List<uint> indices, uint pair, Vector3 outward, int steps)
    {
        var a = vertices[(int)pair];
        var b = vertices[(int)pair + 1];
        var centre = (a.position + b.position) * 0.5f;
        var side = a.position - centre;
        float r = side.Length();
        // Coinciding end points make the normalised direction NaN; such an end, or one of zero
        // width, stays square.
        if (r <= 0f || !float.IsFinite(outward.X)) return 0;
        var mid = new BatchVertex(centre, (a.uv + b.uv) * 0.5f, a.color);
        uint c = (uint)vertices.Count;
        vertices.Add(mid);
        uint prev = pair;
        for (int k = 1; k <= steps; k++)
        {
            // The angles leave out 0 and 180 degrees, where the pair's own vertices already stand:
            // 3 steps give 45, 90 and 135.
            float ang = MathF.PI * k / (steps + 1);
            var p = centre + side * MathF.Cos(ang) + outward * r * MathF.Sin(ang);
            vertices.Add(new BatchVertex(p, mid.uv, a.color));
            uint cur = (uint)vertices.Count - 1;
            indices.Add(c); indices.Add(prev); indices.Add(cur);
            prev = cur;
        }
        indices.Add(c); indices.Add(prev); indices.Add(pair + 1);
        // The centre plus one vertex per step; the pair was counted by Build.
        return steps + 1;
    }
}
