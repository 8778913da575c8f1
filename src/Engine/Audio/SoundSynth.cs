namespace Engine;

public enum SynthWave { Sine, Square, Triangle, Saw, Noise }

/// <summary>One generated sound: an oscillator sweeping in pitch, mixed with noise, shaped by an
/// attack/decay envelope and a one-pole low-pass filter whose cutoff also sweeps.</summary>
public sealed record SynthPatch
{
    public SynthWave wave { get; init; } = SynthWave.Sine;
    public float duration { get; init; } = 0.2f;
    public float startFrequency { get; init; } = 440f;
    public float endFrequency { get; init; } = 440f;
    /// <summary>Share of white noise mixed into the oscillator, 0..1.</summary>
    public float noise { get; init; }
    public float attack { get; init; } = 0.005f;
    /// <summary>Exponential decay rate per second after the attack (0 holds the level).</summary>
    public float decay { get; init; } = 8f;
    public float startCutoff { get; init; } = 20000f;
    public float endCutoff { get; init; } = 20000f;
    /// <summary>Depth (semitones) and rate (Hz) of a pitch wobble.</summary>
    public float vibratoDepth { get; init; }
    public float vibratoRate { get; init; }
    public float volume { get; init; } = 0.8f;
    /// <summary>Second oscillator an octave and a fifth up, for a brighter tone, 0..1.</summary>
    public float harmonic { get; init; }
}

/// <summary>
/// The game's sound generator: the game ships no recorded audio, so clicks, steps, shots,
/// explosions and the rest are synthesised once at start and kept as clips.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    public static AudioClip Render(string name, SynthPatch p, int seed = 1)
    {
        int frames = Math.Max(1, (int)(p.duration * SampleRate));
        var data = new float[frames];
        uint rng = (uint)seed * 2654435761u | 1u;
        double phase = 0, phase2 = 0;
        float lp = 0f;
        float fade = Math.Min(0.005f * SampleRate, frames / 4f);
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SampleRate;
            float u = i / (float)frames;
            float f = p.startFrequency * MathF.Pow(p.endFrequency / MathF.Max(p.startFrequency, 1f), u);
            if (p.vibratoDepth != 0f)
                f *= MathF.Pow(2f, p.vibratoDepth / 12f * MathF.Sin(2f * MathF.PI * p.vibratoRate * t));
            phase += f / SampleRate;
            phase2 += f * 3f / SampleRate;
            rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
            float white = (rng / (float)uint.MaxValue) * 2f - 1f;
            float osc = Wave(p.wave, phase, white);
            if (p.harmonic > 0f) osc += p.harmonic * Wave(p.wave, phase2, white) * 0.5f;
            float s = osc * (1f - p.noise) + white * p.noise;
            float cutoff = p.startCutoff * MathF.Pow(p.endCutoff / MathF.Max(p.startCutoff, 1f), u);
            float a = 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(cutoff, SampleRate * 0.45f) / SampleRate);
            lp += (s - lp) * a;
            float env = t < p.attack ? t / MathF.Max(p.attack, 1e-5f) : MathF.Exp(-p.decay * (t - p.attack));
            // A short fade at the end avoids a click when the sound is cut.
            float tail = Math.Min(1f, (frames - 1 - i) / fade);
            data[i] = lp * env * tail * p.volume;
        }
        return AudioClip.FromSamples(name, data, 1, SampleRate);
    }

    private static float Wave(SynthWave w, double phase, float white)
    {
        float ph = (float)(phase - Math.Floor(phase));
        return w switch
        {
            SynthWave.Sine => MathF.Sin(2f * MathF.PI * ph),
            SynthWave.Square => ph < 0.5f ? 1f : -1f,
            SynthWave.Triangle => 4f * MathF.Abs(ph - 0.5f) - 1f,
            SynthWave.Saw => 2f * ph - 1f,
            _ => white,
        };
    }

    public static AudioClip Click() => Render("click", new SynthPatch
    { wave = SynthWave.Square, duration = 0.05f, startFrequency = 1800f, endFrequency = 900f, decay = 90f, startCutoff = 6000f, endCutoff = 2000f, volume = 0.5f });

    public static AudioClip Footstep(int variant = 0) => Render("footstep", new SynthPatch
    { wave = SynthWave.Noise, noise = 1f, duration = 0.12f, decay = 40f, attack = 0.002f, startCutoff = 900f + 150f * (variant % 4), endCutoff = 200f, volume = 0.9f }, 7 + variant);

    public static AudioClip Jump() => Render("jump", new SynthPatch
    { wave = SynthWave.Triangle, duration = 0.22f, startFrequency = 220f, endFrequency = 520f, decay = 9f, volume = 0.6f });

    public static AudioClip Splash() => Render("splash", new SynthPatch
    { wave = SynthWave.Noise, noise = 1f, duration = 0.6f, attack = 0.01f, decay = 5f, startCutoff = 5000f, endCutoff = 400f, volume = 0.7f }, 3);

    public static AudioClip Shot() => Render("shot", new SynthPatch
    { wave = SynthWave.Square, noise = 0.75f, duration = 0.25f, startFrequency = 180f, endFrequency = 50f, attack = 0.001f, decay = 18f, startCutoff = 9000f, endCutoff = 600f, volume = 0.9f }, 11);

    public static AudioClip Explosion() => Render("explosion", new SynthPatch
    { wave = SynthWave.Sine, noise = 0.85f, duration = 1.6f, startFrequency = 70f, endFrequency = 25f, attack = 0.004f, decay = 2.8f, startCutoff = 2500f, endCutoff = 120f, volume = 1f }, 5);

    public static AudioClip Pickup() => Render("pickup", new SynthPatch
    { wave = SynthWave.Sine, harmonic = 0.4f, duration = 0.18f, startFrequency = 880f, endFrequency = 1760f, decay = 10f, volume = 0.5f });

    /// <summary>A looping engine drone: whole cycles only, so the loop point is seamless.</summary>
    public static AudioClip EngineHum(float baseFrequency = 55f)
    {
        const float length = 1f;
        float f = MathF.Max(1f, MathF.Round(baseFrequency * length)) / length;
        int frames = (int)(length * SampleRate);
        var data = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SampleRate;
            float s = 0.55f * MathF.Sin(2f * MathF.PI * f * t)
                    + 0.25f * MathF.Sin(2f * MathF.PI * 2f * f * t)
                    + 0.12f * (2f * ((f * 3f * t) % 1f) - 1f)
                    + 0.08f * MathF.Sin(2f * MathF.PI * 0.5f * f * t);
            // A 4 Hz throb from the cylinders; 4 whole cycles per loop.
            float throb = 0.8f + 0.2f * MathF.Sin(2f * MathF.PI * 4f * t);
            data[i] = s * throb * 0.5f;
        }
        return AudioClip.FromSamples("engine_hum", data, 1, SampleRate);
    }
}
