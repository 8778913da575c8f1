namespace Engine;

public enum AudioRolloffMode { Logarithmic, Linear }

/// <summary>Distance roll-off and stereo pan of a positioned sound, as heard by the listener.</summary>
public static class SpatialAudio
{
    /// <summary>Gain from distance: 1 inside <paramref name="minDistance"/>; beyond, min/d (logarithmic)
    /// or a straight fade to 0 at <paramref name="maxDistance"/> (linear). Past the maximum
    /// distance the logarithmic curve holds its last value.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloffMode mode)
    {
        minDistance = MathF.Max(minDistance, 1e-4f);
        maxDistance = MathF.Max(maxDistance, minDistance);
        if (!(distance > minDistance)) return 1f;
        if (mode == AudioRolloffMode.Linear)
            return maxDistance <= minDistance ? 0f : Math.Clamp(1f - (distance - minDistance) / (maxDistance - minDistance), 0f, 1f);
        return minDistance / MathF.Min(distance, maxDistance);
    }

    /// <summary>Pan in [-1, 1] (left to right) of a sound at <paramref name="source"/> heard by a
    /// listener at <paramref name="listener"/> whose right-hand direction is <paramref name="listenerRight"/>.
    /// A sound on the listener is centred.</summary>
    public static float Pan(Vector3 listener, Vector3 listenerRight, Vector3 source)
    {
        var d = source - listener;
        float len = d.Length();
        if (len < 1e-5f) return 0f;
        float r = listenerRight.LengthSquared() > 1e-10f ? Vector3.Dot(d / len, Vector3.Normalize(listenerRight)) : 0f;
        return Math.Clamp(r, -1f, 1f);
    }

    /// <summary>Equal-power left and right gains for a pan in [-1, 1].</summary>
    public static (float left, float right) PanGains(float pan)
    {
        float a = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI * 0.25f;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>Gain and pan of a source mixed between 2D (blend 0) and 3D (blend 1).</summary>
    public static (float gain, float pan) Mix(float spatialBlend, float panStereo, float attenuation, float spatialPan)
    {
        float b = Math.Clamp(spatialBlend, 0f, 1f);
        return (1f + (attenuation - 1f) * b, Math.Clamp(panStereo + (spatialPan - panStereo) * b, -1f, 1f));
    }
}
