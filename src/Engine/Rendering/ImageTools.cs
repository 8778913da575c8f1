namespace Engine;

/// <summary>Pixel operations for generated textures: colour bleeding into clear texels,
/// alpha-weighted down-sampling and alpha-test coverage.</summary>
public static class ImageTools
{
    /// <summary>
    /// Gives every fully clear texel the average colour of its nearest non-clear neighbours
    /// (alpha stays 0), wave by wave, so filtering never pulls in the colour clear texels
    /// happened to be drawn with.
    /// </summary>
    public static void Bleed(Color32[] px, int w, int h)
    {
        var filled = new bool[px.Length];
        int left = 0;
        for (int i = 0; i < px.Length; i++) { filled[i] = px[i].a > 0; if (!filled[i]) left++; }
        if (left == 0 || left == px.Length) return;
        var wave = new List<(int i, Color32 c)>();
        while (left > 0)
        {
            wave.Clear();
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                if (filled[i]) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                    int j = ny * w + nx;
                    if (!filled[j]) continue;
                    r += px[j].r; g += px[j].g; b += px[j].b; n++;
                }
                if (n > 0) wave.Add((i, new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), 0)));
            }
            if (wave.Count == 0) break;
            foreach (var (i, c) in wave) { px[i] = c; filled[i] = true; }
            left -= wave.Count;
        }
    }

    /// <summary>Half-size image (rounded down, at least 1): colours weighted by alpha, so clear
    /// texels add no colour; alpha is the plain average.</summary>
    public static Color32[] Downsample(Color32[] src, int w, int h)
    {
        var dst = new Color32[Math.Max(1, w >> 1) * Math.Max(1, h >> 1)];
        Downsample(src, w, h, dst);
        return dst;
    }

    /// <summary>As <see cref="Downsample(Color32[], int, int)"/>, into <paramref name="dst"/> (half the size, rounded down, at least 1).</summary>
    public static void Downsample(Color32[] src, int w, int h, Color32[] dst)
    {
        int nw = Math.Max(1, w >> 1), nh = Math.Max(1, h >> 1);
        for (int y = 0; y < nh; y++)
        for (int x = 0; x < nw; x++)
        {
            int r = 0, g = 0, b = 0, a = 0, rw = 0, gw = 0, bw = 0, n = 0;
            for (int dy = 0; dy < 2; dy++)
            for (int dx = 0; dx < 2; dx++)
            {
                int sx = Math.Min(w - 1, x * 2 + dx), sy = Math.Min(h - 1, y * 2 + dy);
                var c = src[sy * w + sx];
                r += c.r; g += c.g; b += c.b; a += c.a;
                rw += c.r * c.a; gw += c.g * c.a; bw += c.b * c.a;
                n++;
            }
            dst[y * nw + x] = a > 0
                ? new Color32((byte)(rw / a), (byte)(gw / a), (byte)(bw / a), (byte)((a + n / 2) / n))
                : new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), 0);
        }
    }

    /// <summary>Share of texels whose alpha, times <paramref name="scale"/>, reaches the cut-off.</summary>
    public static float Coverage(Color32[] px, float cutoff, float scale)
    {
        int pass = 0;
        foreach (var c in px) if (MathF.Min(1f, c.a / 255f * scale) >= cutoff) pass++;
        return pass / (float)Math.Max(1, px.Length);
    }

    /// <summary>A copy whose alpha is scaled so the share of texels passing the cut-off is as
    /// close to <paramref name="coverage"/> as scaling allows.</summary>
    public static Color32[] WithCoverage(Color32[] px, float cutoff, float coverage)
    {
        var dst = new Color32[px.Length];
        WithCoverage(px, cutoff, coverage, dst);
        return dst;
    }

    /// <summary>As <see cref="WithCoverage(Color32[], float, float)"/>, into <paramref name="dst"/> (as long as <paramref name="px"/>).</summary>
    public static void WithCoverage(Color32[] px, float cutoff, float coverage, Color32[] dst)
    {
        float lo = 0f, hi = 8f;
        for (int i = 0; i < 16; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Coverage(px, cutoff, mid) < coverage) lo = mid; else hi = mid;
        }
        // The nearer of the two ends: a small level can only reach coverage in steps.
        float scale = MathF.Abs(Coverage(px, cutoff, lo) - coverage) < MathF.Abs(Coverage(px, cutoff, hi) - coverage) ? lo : hi;
        for (int i = 0; i < px.Length; i++)
        {
            var c = px[i];
            dst[i] = new Color32(c.r, c.g, c.b, (byte)Math.Min(255, (int)MathF.Round(c.a * scale)));
        }
    }
}
