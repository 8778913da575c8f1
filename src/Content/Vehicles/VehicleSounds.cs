using Engine;
using Quarn.VehicleController.Audio;

namespace Vesk.Content.Vehicles;

/// <summary>
/// The vehicles' sounds, synthesised once: one-shots (engine start and stop, crashes, the clang)
/// from synth patches, running loops and the skid from loop patches that repeat without a seam.
/// </summary>
internal static class VehicleSounds
{
    private static readonly Dictionary<string, AudioClip> s_clips = new(StringComparer.Ordinal);

    public static AudioClip Get(VehicleSoundsData data, string name)
    {
        if (s_clips.TryGetValue(name, out var clip)) return clip;
        clip = data.loops.TryGetValue(name, out var loop) ? RenderLoop(name, loop) : SoundSynth.Render(name, data.clips[name], name.Length);
        s_clips[name] = clip;
        return clip;
    }

    /// <summary>Copies of a vehicle's entries with their clips (the asset's own entries stay as read).</summary>
    public static List<VehicleAudioData> EntriesFor(VehicleSoundsData data, string vehicle)
    {
        var list = new List<VehicleAudioData>();
        if (!data.vehicles.TryGetValue(vehicle, out var entries)) return list;
        foreach (var e in entries)
        {
            var copy = CloneEntry(e);
            copy.audioClip = e.clip != null ? Get(data, e.clip) : null;
            list.Add(copy);
        }
        return list;
    }

    private static VehicleAudioData CloneEntry(VehicleAudioData e) => new VehicleAudioData
    {
        audioID = e.audioID, audioType = e.audioType, clip = e.clip, playOnAwake = e.playOnAwake, loop = e.loop, layerMask = e.layerMask,
        priority = e.priority, volume = e.volume, pitch = e.pitch, stereoPan = e.stereoPan, spatialBlend = e.spatialBlend,
        reverbZoneMix = e.reverbZoneMix, dopplerLevel = e.dopplerLevel, spread = e.spread, audioRolloffMode = e.audioRolloffMode,
        minDistance = e.minDistance, maxDistance = e.maxDistance,
    };

    /// <summary>
    /// A loop of whole cycles: the base tone and every throb and beat fit the length exactly, and the
    /// noise's end is blended into its start, so the clip repeats without a click.
    /// </summary>
    public static AudioClip RenderLoop(string name, LoopPatch p)
    {
        const int rate = SoundSynth.SampleRate;
        var length = MathF.Max(0.1f, p.length);
        var frames = (int)(length * rate);
        var f0 = MathF.Max(1f, MathF.Round(p.baseFrequency * length)) / length;
        var throb = MathF.Round(p.throbRate * length) / length;
        var beat = MathF.Round(p.beatRate * length) / length;
        var fade = Math.Min(frames / 4, rate / 20);
        var noise = new float[frames + fade];
        uint rng = (uint)name.Length * 2654435761u | 1u;
        float lp = 0f;
        var a = 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(p.noiseCutoff, rate * 0.45f) / rate);
        // Run the filter in first so the loop starts at its settled level.
        for (var i = -rate / 10; i < noise.Length; i++)
        {
            rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
            lp += ((rng / (float)uint.MaxValue) * 2f - 1f - lp) * a;
            if (i >= 0) noise[i] = lp;
        }
        for (var i = 0; i < fade; i++)
        {
            var w = i / (float)fade;
            noise[i] = noise[i] * w + noise[frames + i] * (1f - w);
        }
        var data = new float[frames];
        var peak = 1e-6f;
        for (var i = 0; i < frames; i++)
        {
            var t = i / (float)rate;
            var s = 0f;
            for (var h = 0; h < p.harmonics.Length; h++)
                s += p.harmonics[h] * Wave(p.wave, f0 * (h + 1) * t);
            s = s * (1f - p.noise) + noise[i] * 3f * p.noise;
            if (p.throbDepth > 0f && throb > 0f)
                s *= 1f - p.throbDepth * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * throb * t));
            if (beat > 0f)
                s *= 0.25f + 0.75f * MathF.Pow(0.5f + 0.5f * MathF.Cos(2f * MathF.PI * beat * t), p.beatSharpness);
            data[i] = s;
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        var gain = p.volume / peak;
        for (var i = 0; i < frames; i++) data[i] *= gain;
        var clip = AudioClip.Create(name, frames, 1, rate);
        clip.SetData(data, 0);
        return clip;
    }

    private static float Wave(SynthWave w, float cycles)
    {
        var ph = cycles - MathF.Floor(cycles);
        return w switch
        {
            SynthWave.Square => ph < 0.5f ? 1f : -1f,
            SynthWave.Triangle => 4f * MathF.Abs(ph - 0.5f) - 1f,
            SynthWave.Saw => 2f * ph - 1f,
            _ => MathF.Sin(2f * MathF.PI * ph),
        };
    }
}
