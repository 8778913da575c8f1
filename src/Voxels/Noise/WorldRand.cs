using System.Runtime.CompilerServices;

namespace Voxels;

/// <summary>
/// The world's seeded random numbers. Position hashes are pure functions of the seed and the
/// position, so the same seed paints the same chunks in any order; <see cref="GetValue()"/>
/// draws from a sequence that <see cref="Randomize"/> restarts.
/// </summary>
public static class WorldRand
{
    private static int _seed;
    private static uint _state = 1;

    public static int seed => _seed;

    public static void Randomize(int seed)
    {
        _seed = seed;
        _state = (uint)seed * 2654435761u + 1u;
        if (_state == 0) _state = 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Hash(int x, int z, int seed)
    {
        uint h = (uint)seed * 0x27D4EB2Fu;
        h ^= (uint)x * 0x85EBCA6Bu;
        h = (h << 13) | (h >> 19);
        h ^= (uint)z * 0xC2B2AE35u;
        return Mix(h);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Hash(int x, int y, int z, int seed)
    {
        uint h = Hash(x, z, seed);
        h ^= (uint)y * 0x165667B1u;
        return Mix(h);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Mix(uint h)
    {
        h ^= h >> 16; h *= 0x7FEB352Du;
        h ^= h >> 15; h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float ToUnit(uint h) => (h >> 8) / 16777216f;

    /// <summary>Next value of the sequence, 0 (inclusive) to 1 (exclusive).</summary>
    public static float GetValue()
    {
        uint x = _state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _state = x;
        return ToUnit(Mix(x));
    }

    /// <summary>Value in 0..1 for a column.</summary>
    public static float GetValue(double x, double z) => ToUnit(Hash(Floor(x), Floor(z), _seed));

    /// <summary>Value in 0..1 for a cell position.</summary>
    public static float GetValue(Vector3d position) =>
        ToUnit(Hash(Floor(position.x), Floor(position.y), Floor(position.z), _seed));

    public static float GetValue(double x, double y, double z) => GetValue(new Vector3d(x, y, z));

    public static float GetValue(int x, int y, int z) => ToUnit(Hash(x, y, z, _seed));

    /// <summary>A vector with components in 0..<paramref name="scale"/> (exclusive) for a position, plus <paramref name="shift"/>.</summary>
    public static Vector3 GetVector3(Vector3d position, float scale, float shift = 0)
    {
        int x = Floor(position.x), y = Floor(position.y), z = Floor(position.z);
        return new Vector3(
            ToUnit(Hash(x, y, z, _seed ^ 0x1234567)) * scale + shift,
            ToUnit(Hash(x, y, z, _seed ^ 0x2345671)) * scale + shift,
            ToUnit(Hash(x, y, z, _seed ^ 0x3456712)) * scale + shift);
    }

    /// <summary>Integer in [min, max) for a position.</summary>
    public static int Range(int min, int max, Vector3d position) =>
        max <= min ? min : min + (int)(GetValue(position) * (max - min));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Floor(double v) => (int)Math.Floor(v);
}
