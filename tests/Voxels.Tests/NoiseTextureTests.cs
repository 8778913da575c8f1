/*
 * Checks that NoiseTools.LoadNoiseTexture gives exactly the floats of a plain reference drawing.
 * DrawnOneByOne sums the octaves sample by sample, taking each from Value or Gradient, which share
 * Fade, Lerp, Wrap and WorldRand.Hash. The theory draws one NoiseTexture both ways and compares
 * raw bits, so the order of float operations in the helpers is part of what is tested.
 */
using Voxels;

namespace Voxels.Tests;

public class NoiseTextureTests
{
    // The drawing as it was first written, one sample and octave at a time: every saved world's
    // terrain comes from these values, so a faster drawing must give the same bits.
    private static float[] DrawnOneByOne(NoiseTexture t)
    {
        int size = Math.Max(1, t.size);
        var values = new float[size * size];
        float amplitude = 1, total = 0;
        int cells = Math.Max(1, t.cells);
        for (int o = 0; o < Math.Max(1, t.octaves); o++)
        {
            // Each octave gets its own hash seed, so its lattice does not repeat the one before:
            // seed 733 gives 5804627 for octave 0 and 5909356 for octave 1.
            int seed = t.seed * 7919 + o * 104729;
            for (int z = 0; z < size; z++)
            for (int x = 0; x < size; x++)
            {
                // Divide first, then multiply: regrouping could round differently and change the
                // bits. Sample 64 of 256 with 4 cells lands on lattice column 1.
                float u = (float)x / size * cells, w = (float)z / size * cells;
                float n = t.kind == NoiseKind.Value ? Value(u, w, cells, seed) : Gradient(u, w, cells, seed);
                values[z * size + x] += n * amplitude;
            }
            total += amplitude;
            amplitude *= t.persistence;
            cells *= 2;
        }
        // Dividing by the summed amplitudes brings the octaves back to 0..1; five octaves at
        // persistence 0.5 sum to 1.9375.
        for (int i = 0; i < values.Length; i++) values[i] = Math.Clamp(values[i] / total, 0f, 1f);
        return values;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// C#'s % keeps the sign, so -1 with period 4 must be lifted to 3. Column 4 becomes 0, which
    /// makes opposite edges of the texture join.
    /// </summary>
    private static int Wrap(int v, int period) { int r = v % period; return r < 0 ? r + period : r; }

    private static float Value(float x, float z, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
        float tx = Fade(x - x0), tz = Fade(z - z0);
        // The low 24 hash bits fit a float exactly, so a corner value lies in 0..1 with 1
        // excluded.
        float L(int a, int b) => (WorldRand.Hash(Wrap(a, period), Wrap(b, period), seed) & 0xFFFFFF) / (float)0x1000000;
        return Lerp(Lerp(L(x0, z0), L(x0 + 1, z0), tx), Lerp(L(x0, z0 + 1), L(x0 + 1, z0 + 1), tx), tz);
    }

    private static float Gradient(float x, float z, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
        float fx = x - x0, fz = z - z0;
        float G(int a, int b, float dx, float dz)
        {
            uint h = WorldRand.Hash(Wrap(a, period), Wrap(b, period), seed);
            // The low 16 bits pick a unit direction: 0x4000 is a quarter turn.
            float angle = (h & 0xFFFF) / 65536f * MathF.Tau;
            return MathF.Cos(angle) * dx + MathF.Sin(angle) * dz;
        }
        float a = G(x0, z0, fx, fz), b = G(x0 + 1, z0, fx - 1, fz);
        float c = G(x0, z0 + 1, fx, fz - 1), d = G(x0 + 1, z0 + 1, fx - 1, fz - 1);
        float n = Lerp(Lerp(a, b, Fade(fx)), Lerp(c, d, Fade(fx)), Fade(fz));
        // Zero noise, as on a lattice point, becomes 0.5; peaks near ±0.7071 reach about 0 and 1.
        return Math.Clamp(n * 0.7071f + 0.5f, 0f, 1f);
    }

    /// <summary>
    /// With 16 samples, 12 cells advance 0.75 cell per sample and 1.5 in the next octave; 40 cells
    /// start at 2.5.
    /// </summary>
    [Theory]
    // The Village's own textures, cells that are no power of two, and octaves whose lattice is
    // finer than the samples across (those are sampled directly).
    [InlineData(NoiseKind.Gradient, 256, 4, 5, 0.5f, 311)]
    [InlineData(NoiseKind.Gradient, 256, 8, 3, 0.45f, 733)]
    [InlineData(NoiseKind.Value, 256, 16, 2, 0.5f, 1409)]
    [InlineData(NoiseKind.Gradient, 64, 5, 3, 0.6f, -7)]
    [InlineData(NoiseKind.Value, 32, 3, 4, 0.7f, 0)]
    [InlineData(NoiseKind.Gradient, 16, 12, 3, 0.5f, 9)]
    [InlineData(NoiseKind.Value, 16, 40, 2, 0.5f, 9)]
    public void A_drawn_texture_has_the_same_bits_as_drawn_one_sample_at_a_time(NoiseKind kind, int size, int cells, int octaves, float persistence, int seed)
    {
        var t = new NoiseTexture { kind = kind, size = size, cells = cells, octaves = octaves, persistence = persistence, seed = seed };
        NoiseTools.LoadNoiseTexture(t, out var values, out int side);
        Assert.Equal(size, side);
        var expected = DrawnOneByOne(t);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(BitConverter.SingleToInt32Bits(expected[i]) == BitConverter.SingleToInt32Bits(values[i]), $"sample {i}: {values[i]} instead of {expected[i]}");
    }
}
