namespace Engine;

/// <summary>How a track moves between two keys.</summary>
public enum Interpolation
{
    Linear = 0,
    /// <summary>Holds each key until the next one.</summary>
    Step = 1,
    /// <summary>Eases in and out of every key (smoothstep between neighbours).</summary>
    Smooth = 2,
}

/// <summary>Keys of a 3-vector over time (seconds, ascending).</summary>
public sealed class Vector3Curve
{
    public readonly float[] times;
    public readonly Vector3[] values;
    public readonly Interpolation interpolation;

    public Vector3Curve(float[] times, Vector3[] values, Interpolation interpolation = Interpolation.Linear)
    {
        CurveKeys.Validate(times, values.Length);
        this.times = times;
        this.values = values;
        this.interpolation = interpolation;
    }

    public Vector3 Evaluate(float time)
    {
        var i = CurveKeys.Segment(times, time, out var t, interpolation);
        return i < 0 ? values[~i] : Vector3.Lerp(values[i], values[i + 1], t);
    }
}

/// <summary>Keys of a rotation over time (seconds, ascending).</summary>
public sealed class RotationCurve
{
    public readonly float[] times;
    public readonly Quaternion[] values;
    public readonly Interpolation interpolation;

    public RotationCurve(float[] times, Quaternion[] values, Interpolation interpolation = Interpolation.Linear)
    {
        CurveKeys.Validate(times, values.Length);
        this.times = times;
        this.values = new Quaternion[values.Length];
        // Keep neighbours in one hemisphere so every segment takes the short way round.
        for (var k = 0; k < values.Length; k++)
        {
            var q = Quaternion.Normalize(values[k]);
            if (k > 0 && Quaternion.Dot(this.values[k - 1], q) < 0f)
                q = Quaternion.Negate(q);
            this.values[k] = q;
        }
        this.interpolation = interpolation;
    }

    public Quaternion Evaluate(float time)
    {
        var i = CurveKeys.Segment(times, time, out var t, interpolation);
        return i < 0 ? values[~i] : Quaternion.Slerp(values[i], values[i + 1], t);
    }
}

internal static class CurveKeys
{
    public static void Validate(float[] times, int valueCount)
    {
        if (times.Length == 0)
            throw new ArgumentException("a curve needs at least one key");
        if (times.Length != valueCount)
            throw new ArgumentException($"a curve has {times.Length} times but {valueCount} values");
        for (var k = 1; k < times.Length; k++)
            if (!(times[k] > times[k - 1]))
                throw new ArgumentException($"curve key times must rise: key {k} at {times[k]} after {times[k - 1]}");
    }

    /// <summary>
    /// Finds the segment holding <paramref name="time"/>. Returns its first key index with the
    /// eased fraction in <paramref name="t"/>, or the bitwise complement of a single key to hold.
    /// </summary>
    public static int Segment(float[] times, float time, out float t, Interpolation mode)
    {
        t = 0f;
        var last = times.Length - 1;
        if (time <= times[0]) return ~0;
        if (time >= times[last]) return ~last;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        if (mode == Interpolation.Step) return ~lo;
        t = (time - times[lo]) / (times[hi] - times[lo]);
        if (mode == Interpolation.Smooth) t = t * t * (3f - 2f * t);
        return lo;
    }
}
