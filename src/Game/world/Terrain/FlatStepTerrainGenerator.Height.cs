/*
 * Computes a column's height and moisture by running a configurable chain of steps.
 * GetHeightAndMoisture has RunSteps carry one running value through the chain, passes the result
 * to FlattenStep, then adjusts it around the sea and beach levels. Each step's result is also kept
 * in a buffer, so later steps can use earlier ones as inputs. That buffer belongs to the caller,
 * and StepValuesAt uses the same run to expose the raw values before flattening and sea shaping.
 */
using Voxels;

namespace Vesk.Map;

public partial class FlatStepTerrainGenerator
{
    /// <summary>Height (0..1 of <see cref="VoxelTerrainGenerator.maxHeight"/>) and moisture of a column in voxel space.</summary>
    public override void GetHeightAndMoisture(double x, double z, out float altitude, out float moisture)
    {
        if (!isInitialized) Initialize();

        bool allowBeach = true;
        if (steps.Length == 0)
        {
            // Far below the sea level, so an empty chain ends in the sea branch below.
            altitude = -9999;
        }
        else
        {
            Span<float> values = steps.Length <= 64 ? stackalloc float[steps.Length] : new float[steps.Length];
            float v = RunSteps(x, z, ref allowBeach, values);
            altitude = FlattenStep(v, maxHeight, waterLevel);
        }

        moisture = moistureValues != null
            ? NoiseTools.GetNoiseValueBilinear(moistureValues, noiseMoistureTextureSize, moistureScale * x, moistureScale * z)
            : 0f;

        // Heights in the beach band survive only if no BeachMask step objected and they lie within
        // beachWidth of its top. The others drop just under the sea level, so the next block
        // deepens them as well.
        if (altitude >= seaLevelAlignedWithInt && altitude < beachLevelAlignedWithInt)
        {
            bool beach = allowBeach && beachLevelAlignedWithInt - altitude <= beachWidth;
            if (!beach) altitude = seaLevelAlignedWithInt - 0.0001f;
        }
        if (altitude < seaLevelAlignedWithInt)
        {
            // Deepens the seabed in proportion to how far it already lies under the sea. With sea
            // level 0.25, altitude 0.2, multiplier 0.5, seaDepthCount 2 and maxHeight 100, the
            // result is 0.2499 - 0.5 * (0.05 + 0.02) = 0.2149.
            altitude = seaLevelAlignedWithInt - 0.0001f
                       - seaDepthMultiplier * (seaLevelAlignedWithInt - altitude + seaDepthCount / maxHeight);
        }
    }

    /// <summary>
    /// The game's flat step: heights between one and four blocks above the water collapse into a
    /// band one block high and everything higher drops by three blocks.
    /// </summary>
    internal static float FlattenStep(float v, float maxHeight, int waterLevel)
    {
        double h = (double)v * maxHeight;
        int w = waterLevel;
        // Only the fraction of a block survives, so the band repeats the same one-block rise. With
        // water at 20, both 22.7 and 23.7 become 21.7, while 24 becomes 21 and 30 becomes 27 by
        // the next line. Heights up to 21 are returned unchanged.
        if (h > w + 1 && h < w + 4) return (float)((w + 1 + (h - Math.Floor(h))) / maxHeight);
        if (h >= w + 4) return (float)((h - 3) / maxHeight);
        return v;
    }

    /// <summary>The running value each step of the chain holds for one column (a designer's look into a chain).</summary>
    public float[] StepValuesAt(double x, double z)
    {
        var values = new float[steps.Length];
        bool allowBeach = true;
        RunSteps(x, z, ref allowBeach, values);
        return values;
    }

    /// <summary>
    /// Runs the chain for one column; every step keeps the running value as its own in
    /// <paramref name="values"/> (the caller's, so columns can be run on several threads).
    /// </summary>
    private float RunSteps(double x, double z, ref bool allowBeach, Span<float> values)
    {
        var chain = steps;
        int count = chain.Length;
        float v = 0;
        for (int k = 0; k < count; k++)
        {
            ref var s = ref chain[k];
            if (s.enabled)
            {
                // The unsigned cast turns a negative index into a huge one, so a single comparison
                // sends both kinds of bad index to step 0. Inputs should name earlier steps, since
                // values[k] is written only when step k ends.
                int i0 = (uint)s.inputIndex0 < (uint)count ? s.inputIndex0 : 0;
                int i1 = (uint)s.inputIndex1 < (uint)count ? s.inputIndex1 : 0;
                float in0 = values[i0], in1 = values[i1];
                switch (s.operation)
                {
                    case TerrainStepType.SampleHeightMapTexture:
                    case TerrainStepType.SampleTerrainHeightMap:
                        // Maps the sample onto the step's range and replaces the running value:
                        // 0.5 in a range of 0.2 to 0.6 gives 0.4. To combine it with earlier
                        // results, a later blend step must name them as inputs.
                        v = s.noiseRangeMin + Sample(ref s, s.frecuency * x + s.offset.X, s.frecuency * z + s.offset.Y, false)
                            * (s.noiseRangeMax - s.noiseRangeMin);
                        break;
                    case TerrainStepType.SampleRidgeNoiseFromTexture:
                        v = s.noiseRangeMin + Sample(ref s, s.frecuency * x + s.offset.X, s.frecuency * z + s.offset.Y, true)
                            * (s.noiseRangeMax - s.noiseRangeMin);
                        break;
                    case TerrainStepType.SampleHeightMapFractal:
                    {
                        float total = 0, weights = 0, a = 1;
                        double f = s.frecuency;
                        for (int o = 0; o < s.octaves; o++)
                        {
                            total += a * Sample(ref s, f * x, f * z, false);
                            weights += a;
                            f *= s.lacunarity;
                            a *= s.persistence;
                        }
                        // Dividing by the summed weights keeps the octave count from raising the
                        // height: persistence 0.5 over three octaves divides by 1.75. With no
                        // octaves the result is noiseRangeMin.
                        float n = weights != 0 ? total / weights : 0;
                        v = s.noiseRangeMin + n * (s.noiseRangeMax - s.noiseRangeMin);
                        break;
                    }
                    case TerrainStepType.Constant: v = s.param; break;
                    case TerrainStepType.Copy: v = in0; break;
                    case TerrainStepType.Random: v = WorldRand.GetValue(x, z); break;
                    case TerrainStepType.Invert: v = 1 - v; break;
                    case TerrainStepType.Shift: v += s.param; break;
                    // Leaves the height alone and only forbids a beach for this column; no later
                    // step can allow it again.
                    case TerrainStepType.BeachMask: if (in0 > s.threshold) allowBeach = false; break;
                    case TerrainStepType.AddAndMultiply: v = (v + s.param) * s.param2; break;
                    case TerrainStepType.MultiplyAndAdd: v = v * s.param + s.param2; break;
                    // A negative base with a fractional exponent would give NaN, hence the floor
                    // at 0.
                    case TerrainStepType.Exponential: v = MathF.Pow(MathF.Max(v, 0), s.param); break;
                    case TerrainStepType.Threshold: v = in0 >= s.threshold ? in0 + s.thresholdShift : s.thresholdParam; break;
                    case TerrainStepType.FlattenOrRaise:
                        // Scales only the part above the threshold: with threshold 0.5 and
                        // thresholdParam 0.5, 0.7 becomes 0.6.
                        if (v >= s.threshold) v = s.threshold + (v - s.threshold) * s.thresholdParam;
                        break;
                    case TerrainStepType.Island:
                    {
                        // Beyond param blocks from the origin the land sinks by param2 blocks per
                        // block: with 200 and 0.5, a column 260 away drops 30. Dividing by
                        // maxHeight converts blocks to altitude.
                        double d = Math.Sqrt(x * x + z * z) - s.param;
                        if (d > 0) v -= (float)(d * s.param2 / maxHeight);
                        break;
                    }
                    case TerrainStepType.BlendAdditive: v = s.weight0 * in0 + s.weight1 * in1; break;
                    case TerrainStepType.BlendMultiply: v = in0 * in1; break;
                    case TerrainStepType.Clamp:
                        if (v < s.min) v = s.min;
                        else if (v > s.max) v = s.max;
                        break;
                    case TerrainStepType.Select:
                        v = in0 < s.min || in0 > s.max ? s.thresholdParam : in0;
                        break;
                    case TerrainStepType.Fill:
                        // Unlike Select, a miss here keeps the running value rather than taking
                        // in0.
                        if (in0 >= s.min && in0 <= s.max) v = s.thresholdParam;
                        break;
                    case TerrainStepType.Test: v = in0 >= s.min && in0 <= s.max ? 1 : 0; break;
                }
            }
            // Disabled steps also record the value passing through, so steps that name them as
            // input still read a meaningful height.
            values[k] = v;
        }
        return v;
    }

    /// <summary>
    /// A step without noise data samples as 0, which the sampling steps turn into noiseRangeMin.
    /// </summary>
    private static float Sample(ref StepData s, double u, double w, bool ridged) =>
        s.noiseValues != null ? NoiseTools.GetNoiseValueBilinear(s.noiseValues, s.noiseTextureSize, u, w, ridged) : 0f;
}
