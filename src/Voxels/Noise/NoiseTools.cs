/*
 * Draws tileable noise images from their parameters and samples them, or height maps, as flat
 * row-major arrays (z * size + x). LoadNoiseTexture runs Draw once per texture under a shared lock
 * and keeps the array in the texture's cache. Draw builds one Octave per frequency, then DrawRow
 * sums and normalises them row by row on parallel workers. Callers pass the returned array and
 * side to the bilinear or fractal samplers, which hold no state. Tiling rests on Wrap, which folds
 * lattice points into one period before they are hashed.
 */
using System.Runtime.CompilerServices;

namespace Voxels;

/// <summary>Value and gradient noise drawn into arrays, and bilinear and ridged sampling of them.</summary>
public static class NoiseTools
{
    /// <summary>
    /// One lock for all textures: a caller can wait here while a different texture is being drawn.
    /// The drawing workers never take it, so Draw can run them while it is held.
    /// </summary>
    private static readonly object Gate = new();

    /// <summary>Values (0..1) and side of a noise texture; drawn on first use and cached.</summary>
    public static void LoadNoiseTexture(NoiseTexture? texture, out float[] values, out int size)
    {
        // A single zero sample stands in for a missing texture, so callers can sample without a
        // null check and get 0 everywhere.
        if (texture == null) { values = [0f]; size = 1; return; }
        lock (Gate)
        {
            // Once set, the cache is not redrawn, so the texture's parameters must be final before
            // the first load.
            texture.cache ??= Draw(texture);
        }
        values = texture.cache;
        // The same lower limit as in Draw, so the side matches the array's length.
        size = Math.Max(1, texture.size);
    }

    /// <summary>Draws the textures not drawn yet on a worker; a caller that needs one meanwhile waits for it or draws it.</summary>
    public static void DrawAhead(IReadOnlyList<NoiseTexture?> textures)
    {
        // Nothing waits for this task. It reads the list while the caller carries on, so the list
        // must not be changed until the drawing is done.
        Task.Run(() =>
        {
            // The null check outside the lock only skips finished textures; LoadNoiseTexture
            // checks again under the lock, so a race cannot draw one twice.
            foreach (var t in textures)
                if (t != null && t.cache == null) LoadNoiseTexture(t, out _, out _);
        });
    }

    public static void LoadHeightMapFromTerrainData(HeightMapAsset? asset, out float[] values, out int size)
    {
        if (asset == null || asset.size <= 0 || asset.heights.Length < asset.size * asset.size)
        {
            values = [0f]; size = 1; return;
        }
        // The asset's own array is handed out, not a copy: writing to it changes the asset.
        values = asset.heights;
        size = asset.size;
    }

    /// <summary>
    /// Bilinear sample at (x, z) in texture cells, wrapping. Ridged sampling folds the value
    /// around the middle (1 - |2v - 1|), giving sharp crests.
    /// </summary>
    public static float GetNoiseValueBilinear(float[] values, int size, double x, double z, bool ridgeNoise = false)
    {
        // A one-sample image, or an array too short for its side, reads as a constant: its first
        // value, or 0 when empty.
        if (size <= 1 || values.Length < size * size) return values.Length > 0 ? values[0] : 0f;
        // Floor, unlike a remainder, also wraps negative positions upwards: with size 256, x =
        // -0.25 becomes 255.75, which blends samples 255 and 0 with tx = 0.75.
        double fx = x - Math.Floor(x / size) * size;
        double fz = z - Math.Floor(z / size) * size;
        int x0 = (int)fx, z0 = (int)fz;
        // A tiny negative x can round to exactly size. The index is then held at the last sample,
        // tx becomes 1, and the blend lands on sample 0, as it should.
        if (x0 >= size) x0 = size - 1;
        if (z0 >= size) z0 = size - 1;
        float tx = (float)(fx - x0), tz = (float)(fz - z0);
        int x1 = x0 + 1 == size ? 0 : x0 + 1;
        int z1 = z0 + 1 == size ? 0 : z0 + 1;
        float a = values[z0 * size + x0], b = values[z0 * size + x1];
        float c = values[z1 * size + x0], d = values[z1 * size + x1];
        float v = Lerp(Lerp(a, b, tx), Lerp(c, d, tx), tz);
        // The middle value 0.5 becomes the crest at 1, 0.75 becomes 0.5, and both 0 and 1 become
        // 0.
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
            // A whole-number lacunarity keeps the sum tiling at the image's side; a fractional one
            // does not.
            f *= lacunarity;
            a *= persistence;
        }
        // Dividing by the summed weights keeps the range whatever the octave count: four octaves
        // at persistence 0.5 weigh 1.875 together.
        return weights > 0 ? total / weights : 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float[] Draw(NoiseTexture t)
    {
        int size = Math.Max(1, t.size);
        int octaves = Math.Max(1, t.octaves);
        var octave = new Octave[octaves];
        float amplitude = 1, total = 0;
        int cells = Math.Max(1, t.cells);
        for (int o = 0; o < octaves; o++)
        {
            // Each octave gets a different seed, so its lattice does not repeat the pattern of the
            // one before.
            octave[o] = new Octave(t.kind, cells, t.seed * 7919 + o * 104729, amplitude, size);
            total += amplitude;
            amplitude *= t.persistence;
            // Doubling keeps the cell count whole, so every octave tiles at the image's edge: 8,
            // 16, 32, 64 by default.
            cells *= 2;
        }
        var values = new float[size * size];
        // Rows are independent and each sample sums its octaves in order, so any split gives the same values.
        const int RowsPerPart = 16;
        // The part count rounds up: a side of 40 gives 3 parts, the last covering rows 32 to 39.
        // Parts write separate rows and only read the octaves, so they need no lock.
        Parallel.For(0, (size + RowsPerPart - 1) / RowsPerPart, part =>
        {
            int end = Math.Min(size, (part + 1) * RowsPerPart);
            for (int z = part * RowsPerPart; z < end; z++) DrawRow(values, size, z, octave, total);
        });
        return values;
    }

    private static void DrawRow(float[] values, int size, int z, Octave[] octaves, float total)
    {
        var row = values.AsSpan(z * size, size);
        foreach (var o in octaves)
        {
            float w = (float)z / size * o.cells;
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size * o.cells;
                row[x] += o.Sample(u, w) * o.amplitude;
            }
        }
        // Normalising waits until all octaves are added, since total is the sum of all their
        // amplitudes.
        for (int x = 0; x < row.Length; x++) row[x] = Math.Clamp(row[x] / total, 0f, 1f);
    }

    /// <summary>
    /// One octave of a drawing. The lattice is periodic, so its values (value noise) or gradient
    /// directions are worked out once per lattice point instead of four times per sample; an
    /// octave with more lattice cells than samples across is sampled directly.
    /// </summary>
    private sealed class Octave
    {
        public readonly int cells, seed;
        public readonly float amplitude;
        private readonly NoiseKind _kind;
        /// <summary>
        /// Both null means sampling directly; only _a set means value noise; both set hold the
        /// cosine and sine of each gradient.
        /// </summary>
        private readonly float[]? _a, _b;

        public Octave(NoiseKind kind, int cells, int seed, float amplitude, int size)
        {
            _kind = kind;
            this.cells = cells;
            this.seed = seed;
            this.amplitude = amplitude;
            // With size 16 and 8 starting cells, the third octave has 32 cells and leaves its
            // tables null, which sends Sample to the direct functions.
            if (cells > size) return;
            _a = new float[cells * cells];
            if (kind != NoiseKind.Value) _b = new float[cells * cells];
            for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                if (kind == NoiseKind.Value) _a[z * cells + x] = Lattice(x, z, cells, seed);
                else
                {
                    float angle = GradientAngle(x, z, cells, seed);
                    _a[z * cells + x] = MathF.Cos(angle);
                    _b![z * cells + x] = MathF.Sin(angle);
                }
            }
        }

        /// <summary>
        /// Takes a position in lattice cells and must give the same result as ValueNoise or
        /// GradientNoise, whose steps it repeats with table look-ups.
        /// </summary>
        public float Sample(float u, float w)
        {
            if (_a == null) return _kind == NoiseKind.Value ? ValueNoise(u, w, cells, seed) : GradientNoise(u, w, cells, seed);
            int x0 = (int)MathF.Floor(u), z0 = (int)MathF.Floor(w);
            int i0 = Wrap(x0, cells), i1 = Wrap(x0 + 1, cells);
            // Row offsets are already multiplied by cells, so a column index is simply added to
            // them.
            int r0 = Wrap(z0, cells) * cells, r1 = Wrap(z0 + 1, cells) * cells;
            if (_b == null)
            {
                float tx = Fade(u - x0), tz = Fade(w - z0);
                return Lerp(Lerp(_a[r0 + i0], _a[r0 + i1], tx), Lerp(_a[r1 + i0], _a[r1 + i1], tx), tz);
            }
            float fx = u - x0, fz = w - z0;
            float a = _a[r0 + i0] * fx + _b[r0 + i0] * fz;
            float b = _a[r0 + i1] * (fx - 1) + _b[r0 + i1] * fz;
            float c = _a[r1 + i0] * fx + _b[r1 + i0] * (fz - 1);
            float d = _a[r1 + i1] * (fx - 1) + _b[r1 + i1] * (fz - 1);
            return GradientValue(a, b, c, d, fx, fz);
        }
    }

    /// <summary>
    /// Smooth step with zero slope at 0 and 1, which hides the lattice lines: 0.25 gives about
    /// 0.104 and 0.5 stays 0.5.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
        // Each corner takes the offset measured from itself, hence the -1 on the far sides.
        float b = Grad(x0 + 1, z0, period, seed, fx - 1, fz);
        float c = Grad(x0, z0 + 1, period, seed, fx, fz - 1);
        float d = Grad(x0 + 1, z0 + 1, period, seed, fx - 1, fz - 1);
        return GradientValue(a, b, c, d, fx, fz);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float GradientValue(float a, float b, float c, float d, float fx, float fz)
    {
        float u = Fade(fx), w = Fade(fz);
        float n = Lerp(Lerp(a, b, u), Lerp(c, d, u), w); // about -0.7..0.7
        // Scales -0.7..0.7 to about 0.005..0.995. At a lattice point the offset is zero, so the
        // result there is 0.5.
        return Math.Clamp(n * 0.7071f + 0.5f, 0f, 1f);
    }

    private static float Lattice(int x, int z, int period, int seed)
    {
        x = Wrap(x, period); z = Wrap(z, period);
        // 24 bits fit a float exactly, so the result stays below 1.
        return (WorldRand.Hash(x, z, seed) & 0xFFFFFF) / (float)0x1000000;
    }

    private static float Grad(int x, int z, int period, int seed, float dx, float dz)
    {
        float angle = GradientAngle(x, z, period, seed);
        // Dot product of the corner's unit gradient with the offset from that corner.
        return MathF.Cos(angle) * dx + MathF.Sin(angle) * dz;
    }

    private static float GradientAngle(int x, int z, int period, int seed)
    {
        x = Wrap(x, period); z = Wrap(z, period);
        uint h = WorldRand.Hash(x, z, seed);
        // The low 16 bits pick one of 65536 directions: 0x4000 gives a quarter turn.
        return (h & 0xFFFF) / 65536f * MathF.Tau;
    }

    /// <summary>
    /// The % operator keeps the sign of v, so negatives are lifted by one period: with period 8, -1
    /// gives 7 and 8 gives 0. The period must be above zero.
    /// </summary>
    private static int Wrap(int v, int period) { int r = v % period; return r < 0 ? r + period : r; }
}
