using Engine;
using Voxels;

namespace Vesk.Content.World.Building;

/// <summary>
/// Draws a model as a small isometric picture (seen from front right, above) in code, for the
/// catalogue's cells and its preview: each visible face of each cell filled with its block's
/// colour, lit from above, with a darker rim so the cells read.
/// </summary>
public static class ModelIcon
{
    // The picture's axes for a viewer at (1, 1, -1): right (1, 0, 1)/√2, up (-1, 2, 1)/√6.
    private static readonly Vector3 Right = Vector3.Normalize(new Vector3(1f, 0f, 1f));
    private static readonly Vector3 Up = Vector3.Normalize(new Vector3(-1f, 2f, 1f));

    public static Texture2D Render(ModelDefinition md, int size)
    {
        var tex = new Texture2D(size, size) { name = "Icon " + md.name, filterMode = FilterMode.Bilinear };
        var pixels = new Color32[size * size];
        int sx = Math.Max(1, md.sizeX), sy = Math.Max(1, md.sizeY), sz = Math.Max(1, md.sizeZ);
        var filled = new VoxelDefinition?[sx * sy * sz];
        var tint = new Color32[sx * sy * sz];
        foreach (var bit in md.bits)
        {
            if (bit.voxelDefinition == null || bit.voxelIndex < 0 || bit.voxelIndex >= filled.Length) continue;
            filled[bit.voxelIndex] = bit.voxelDefinition;
            tint[bit.voxelIndex] = bit.color;
        }

        // Fit the model's box into the picture with a margin.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int c = 0; c < 8; c++)
        {
            var p = new Vector3((c & 1) * sx, ((c >> 1) & 1) * sy, ((c >> 2) & 1) * sz);
            float u = Vector3.Dot(p, Right), v = Vector3.Dot(p, Up);
            minX = MathF.Min(minX, u); maxX = MathF.Max(maxX, u);
            minY = MathF.Min(minY, v); maxY = MathF.Max(maxY, v);
        }
        float scale = size * 0.9f / MathF.Max(maxX - minX, maxY - minY);
        float ox = (size - (maxX - minX) * scale) * 0.5f - minX * scale;
        float oy = (size - (maxY - minY) * scale) * 0.5f - minY * scale;
        Vector2 P(float x, float y, float z) => new(Vector3.Dot(new Vector3(x, y, z), Right) * scale + ox, Vector3.Dot(new Vector3(x, y, z), Up) * scale + oy);

        // Nearer cells have a larger x + y - z: paint in that order.
        var order = new List<(int key, int x, int y, int z)>();
        for (int y = 0; y < sy; y++)
            for (int z = 0; z < sz; z++)
                for (int x = 0; x < sx; x++)
                    if (filled[y * sx * sz + z * sx + x] != null)
                        order.Add((x + y - z, x, y, z));
        order.Sort((a, b) => a.key.CompareTo(b.key));

        bool Has(int x, int y, int z) => x >= 0 && y >= 0 && z >= 0 && x < sx && y < sy && z < sz && filled[y * sx * sz + z * sx + x] is { } v && v.isSolid;
        foreach (var (_, x, y, z) in order)
        {
            int i = y * sx * sz + z * sx + x;
            var c = ColorOf(filled[i]!, tint[i]);
            if (!Has(x, y + 1, z))
                Quad(pixels, size, P(x, y + 1, z), P(x + 1, y + 1, z), P(x + 1, y + 1, z + 1), P(x, y + 1, z + 1), Shade(c, 1f));
            if (!Has(x + 1, y, z))
                Quad(pixels, size, P(x + 1, y, z), P(x + 1, y + 1, z), P(x + 1, y + 1, z + 1), P(x + 1, y, z + 1), Shade(c, 0.8f));
            if (!Has(x, y, z - 1))
                Quad(pixels, size, P(x, y, z), P(x + 1, y, z), P(x + 1, y + 1, z), P(x, y + 1, z), Shade(c, 0.64f));
        }
        tex.SetPixels32(pixels);
        tex.Apply();
        return tex;
    }

    /// <summary>A block's colour in a picture: the middle of its side texture's two colours, times its tint or the bit's colour.</summary>
    public static Color32 ColorOf(VoxelDefinition vd, Color32 bitColor)
    {
        var t = vd.textureSide ?? vd.textureTop ?? vd.textureBottom;
        var baseColor = t != null
            ? new Color32((byte)((t.colorA.r + t.colorB.r) / 2), (byte)((t.colorA.g + t.colorB.g) / 2), (byte)((t.colorA.b + t.colorB.b) / 2), 255)
            : new Color32(200, 200, 200, 255);
        var m = bitColor.a == 0 ? vd.tintColor : bitColor;
        return new Color32((byte)(baseColor.r * m.r / 255), (byte)(baseColor.g * m.g / 255), (byte)(baseColor.b * m.b / 255), 255);
    }

    private static Color32 Shade(Color32 c, float f) => new((byte)(c.r * f), (byte)(c.g * f), (byte)(c.b * f), 255);

    /// <summary>Fills a convex quad; pixels within a pixel of an edge are darkened into a rim.</summary>
    private static void Quad(Color32[] px, int size, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color32 color)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X))));
        int x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y))));
        int y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y))));
        var rim = Shade(color, 0.78f);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float e0 = Edge(a, b, p), e1 = Edge(b, c, p), e2 = Edge(c, d, p), e3 = Edge(d, a, p);
                bool inside = (e0 >= 0 && e1 >= 0 && e2 >= 0 && e3 >= 0) || (e0 <= 0 && e1 <= 0 && e2 <= 0 && e3 <= 0);
                if (!inside) continue;
                float near = MathF.Min(MathF.Min(MathF.Abs(e0) / Vector2.Distance(a, b), MathF.Abs(e1) / Vector2.Distance(b, c)),
                    MathF.Min(MathF.Abs(e2) / Vector2.Distance(c, d), MathF.Abs(e3) / Vector2.Distance(d, a)));
                px[y * size + x] = near < 0.9f ? rim : color;
            }
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
