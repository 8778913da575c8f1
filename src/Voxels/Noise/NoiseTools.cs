using System.Runtime.CompilerServices;

namespace Voxels;

/// <summary>Value and gradient noise drawn into arrays, and bilinear and ridged sampling of them.</summary>
public static class NoiseTools
{
    private static readonly object Gate = new();

    /// <summary>Values (0..1) and side of a noise texture; drawn on first use and cached.</summary>
    public static void LoadNoiseTexture(NoiseTexture? texture, out float[] values, out int size)
    {
        if (texture == null) { values = [0f]; size = 1; return; }
        lock (Gate)
        {
            texture.cache ??= Draw(texture);
        }
        values = texture.cache;
        size = Math.Max(1, texture.size);
    }

    public static void LoadHeightMapFromTerrainData(HeightMapAsset? asset, out float[] values, out int size)
    {
        if (asset == null || asset.size <= 0 || asset.heights.Length < asset.size * asset.size)
        {
            values = [0f]; size = 1; return;
        }
        values = asset.heights;
        size = asset.size;
    }

    /// <summary>
    /// Bilinear sample at (x, z) in texture cells, wrapping. Ridged sampling folds the value
    /// around the middle (1 - |2v - 1|), giving sharp crests.
    /// </summary>
    public static float GetNoiseValueBilinear(float[] values, int size, double x, double z, bool ridgeNoise = false)
    {
        if (size <= 1 || values.Length < size * size) return values.Length > 0 ? values[0] : 0f;
        double fx = x - Math.Floor(x / size) * size;
        double fz = z - Math.Floor(z / size) * size;
        int x0 = (int)fx, z0 = (int)fz;
        if (x0 >= size) x0 = size - 1;
        if (z0 >= size) z0 = size - 1;
        float tx = (float)(fx - x0), tz = (float)(fz - z0);
        int x1 = x0 + 1 == size ? 0 : x0 + 1;
        int z1 = z0 + 1 == size ? 0 : z0 + 1;
        float a = values[z0 * size + x0], b = values[z0 * size + x1];
        float c = values[z1 * size + x0], d = values[z1 * size + x1];
        float v = Lerp(Lerp(a, b, tx), Lerp(c, d, tx), tz);
        if (ridgeNoise) v = 1f - MathF.Abs(2f * v - 1f);
        return v;
    }

    /// <summary>Fractal sum of bilinear samples (octaves at growing frequency, shrinking weight), 0..1.</summary>
    public static float GetNoiseValueFractal(float[] values, int size, double x, double z, int octaves, float lacunarity, float persistence, bool ridge = false)
    {
        float total = 0, weights = 0, a = 1;
        double f = 1;
        for (int o = 0; o < Math.Max(1, octaves); o++)
        {
            total += a * GetNoiseValueBilinear(values, size, x * f, z * f, ridge);
            weights += a;
            f *= lacunarity;
            a *= persistence;
        }
        return weights > 0 ? total / weights : 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float[] Draw(NoiseTexture t)
    {
        int size = Math.Max(1, t.size);
        var values = new float[size * size];
        float amplitude = 1, total = 0;
        int cells = Math.Max(1, t.cells);
        for (int o = 0; o < Math.Max(1, t.octaves); o++)
        {
            int seed = t.seed * 7919 + o * 104729;
            for (int z = 0; z < size; z++)
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size * cells, w = (float)z / size * cells;
                float n = t.kind == NoiseKind.Value ? ValueNoise(u, w, cells, seed) : GradientNoise(u, w, cells, seed);
                values[z * size + x] += n * amplitude;
            }
            total += amplitude;
            amplitude *= t.persistence;
            cells *= 2;
        }
        for (int i = 0; i < values.Length; i++) values[i] = Math.Clamp(values[i] / total, 0f, 1f);
        return values;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    /// <summary>Value noise in 0..1, tiling every <paramref name="period"/> lattice cells.</summary>
    public static float ValueNoise(float x, float z, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
        float tx = Fade(x - x0), tz = Fade(z - z0);
        float a = Lattice(x0, z0, period, seed), b = Lattice(x0 + 1, z0, period, seed);
        float c = Lattice(x0, z0 + 1, period, seed), d = Lattice(x0 + 1, z0 + 1, period, seed);
        return Lerp(Lerp(a, b, tx), Lerp(c, d, tx), tz);
    }

    /// <summary>Gradient noise mapped to 0..1, tiling every <paramref name="period"/> lattice cells.</summary>
    public static float GradientNoise(float x, float z, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
        float fx = x - x0, fz = z - z0;
        float a = Grad(x0, z0, period, seed, fx, fz);
        float b = Grad(x0 + 1, z0, period, seed, fx - 1, fz);
        float c = Grad(x0, z0 + 1, period, seed, fx, fz - 1);
        float d = Grad(x0 + 1, z0 + 1, period, seed, fx - 1, fz - 1);
        float u = Fade(fx), w = Fade(fz);
        float n = Lerp(Lerp(a, b, u), Lerp(c, d, u), w); // about -0.7..0.7
        return Math.Clamp(n * 0.7071f + 0.5f, 0f, 1f);
    }

    private static float Lattice(int x, int z, int period, int seed)
    {
        x = Wrap(x, period); z = Wrap(z, period);
        return (WorldRand.Hash(x, z, seed) & 0xFFFFFF) / (float)0x1000000;
    }

    private static float Grad(int x, int z, int period, int seed, float dx, float dz)
    {
        x = Wrap(x, period); z = Wrap(z, period);
        uint h = WorldRand.Hash(x, z, seed);
        float angle = (h & 0xFFFF) / 65536f * MathF.Tau;
        return MathF.Cos(angle) * dx + MathF.Sin(angle) * dz;
    }

    private static int Wrap(int v, int period) { int r = v % period; return r < 0 ? r + period : r; }
}
