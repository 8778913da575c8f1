using Engine;

namespace Voxels.Tests;

/// <summary>
/// What a terrain mesh draws, one line per covered unit face: pass, normal, texture tile and
/// the face's corners (1/128 of a block), then each corner's colour as the shader makes it
/// (tint times brightness), then the corners the split diagonal joins. A merged quad is split
/// into the unit faces it covers, so meshes drawing the same thing give the same lines however
/// their quads are cut.
/// </summary>
internal static class DrawnFaces
{
    private static string P(Vector3 p) => $"{(int)MathF.Round(p.X * 128)},{(int)MathF.Round(p.Y * 128)},{(int)MathF.Round(p.Z * 128)}";

    public static List<string> Of(TerrainMeshData b)
    {
        var lines = new List<string>();
        for (int pass = 0; pass < TerrainMeshData.PassCount; pass++)
            for (int q = 0; q < b.quadCount[pass]; q++)
            {
                var v = b.vertices[pass].AsSpan(q * 4, 4).ToArray();
                int w = v.Max(x => x.u), h = v.Max(x => x.v);
                TerrainVertex At(int u, int vv) => v.First(x => x.u == u && x.v == vv);
                var p00 = At(0, 0).position;
                var pu = At(w, 0).position - p00;
                var pv = At(0, h).position - p00;
                float L(float fu, float fv) =>
                    At(0, 0).light * (1 - fu) * (1 - fv) + At(w, 0).light * fu * (1 - fv) + At(0, h).light * (1 - fu) * fv + At(w, h).light * fu * fv;
                // Vertices 0 and 2 are the ones both triangles share.
                bool mainDiagonal = (v[0].u == 0) == (v[0].v == 0);
                for (int i = 0; i < w; i++)
                for (int j = 0; j < h; j++)
                {
                    var corners = new List<(string pos, string colour)>();
                    foreach (var (du, dv) in new[] { (0, 0), (1, 0), (0, 1), (1, 1) })
                    {
                        float fu = (i + du) / (float)w, fv = (j + dv) / (float)h;
                        int light = (int)MathF.Round(L(fu, fv));
                        var t = v[0];
                        corners.Add((P(p00 + pu * fu + pv * fv), $"{(t.r * light + 127) / 255},{(t.g * light + 127) / 255},{(t.b * light + 127) / 255},{t.alpha}"));
                    }
                    var diagonal = mainDiagonal ? new[] { corners[0].pos, corners[3].pos } : new[] { corners[1].pos, corners[2].pos };
                    var sorted = corners.OrderBy(c => c.pos, StringComparer.Ordinal).ToArray();
                    lines.Add($"{pass} {v[0].normal} {v[0].layer} {string.Join(";", sorted.Select(c => c.pos))}\t{string.Join(";", sorted.Select(c => c.colour))}\t{string.Join(";", diagonal.OrderBy(s => s, StringComparer.Ordinal))}");
                }
            }
        lines.Sort(StringComparer.Ordinal);
        return lines;
    }

    /// <summary>FNV-1a of the lines, for pinning a scene.</summary>
    public static ulong Hash(List<string> lines)
    {
        ulong h = 14695981039346656037UL;
        foreach (var line in lines)
        {
            foreach (char c in line) { h ^= c; h *= 1099511628211UL; }
            h ^= '\n'; h *= 1099511628211UL;
        }
        return h;
    }
}
