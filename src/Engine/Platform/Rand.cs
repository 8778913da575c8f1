/*
 * Draws gameplay random numbers from one replaceable System.Random per stream. Points, directions
 * and rotations are all built on the float range, so each result uses up draws and shifts what
 * later calls return. Rand forwards to one shared stream that starts without a fixed seed, so
 * InitState must come before draws that are to repeat.
 */
namespace Engine;

/// <summary>A seedable stream of random numbers with the ranges gameplay code uses.</summary>
public sealed class RandomStream
{
    private Random _random;

    public RandomStream(int seed) => _random = new Random(seed);
    public RandomStream() => _random = new Random();

    public void InitState(int seed) => _random = new Random(seed);

    /// <summary>Integer in [min, max); min when max ≤ min.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>Float in [min, max], both ends included.</summary>
    public float Range(float min, float maxInclusive)
    {
        // Reversed ends are swapped, so (5, 2) draws from 2 to 5; the integer overload returns min
        // instead.
        if (maxInclusive < min) (min, maxInclusive) = (maxInclusive, min);
        // The draw runs from 0 to 16777215 and is divided by 16777215, so t can be exactly 0 or 1.
        double t = _random.Next(0, 1 << 24) / (double)((1 << 24) - 1);
        return (float)(min + (maxInclusive - min) * t);
    }

    /// <summary>Float in [0, 1].</summary>
    public float value => Range(0f, 1f);

    public Vector2 insideUnitCircle
    {
        get
        {
            // Redraws points from the square until one lands in the circle, which keeps the spread
            // even; about 79% pass, so the number of draws varies.
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var v = insideUnitSphere;
                float l = v.Length();
                // Redraws points too near the centre, where dividing by the length would be
                // imprecise or give NaN.
                if (l > 1e-4f) return v / l;
            }
        }
    }

    public Quaternion rotation => Quat.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
}

/// <summary>The shared random stream.</summary>
public static class Rand
{
    private static readonly RandomStream s_shared = new();

    public static void InitState(int seed) => s_shared.InitState(seed);
    public static int Range(int min, int maxExclusive) => s_shared.Range(min, maxExclusive);
    public static float Range(float min, float maxInclusive) => s_shared.Range(min, maxInclusive);
    public static float value => s_shared.value;
    public static Vector2 insideUnitCircle => s_shared.insideUnitCircle;
    public static Vector3 insideUnitSphere => s_shared.insideUnitSphere;
    public static Vector3 onUnitSphere => s_shared.onUnitSphere;
    public static Quaternion rotation => s_shared.rotation;
}
