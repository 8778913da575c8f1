/*
 * Describes the game's sounds as data and renders them to audio clips. Validate checks a loaded
 * asset, so the rendering code indexes effects by name and divides by the tempo without checks of
 * its own. Assign then fills the audio service: one rendered clip per named effect, and one mixed
 * clip per music score. Both kinds go through SoundSynth.Render, music once for each note.
 */
using Engine;

namespace Vesk.Content.Core;

/// <summary>The audio service's clips: nine fixed effects and the background music, synthesised from data.</summary>
public sealed class CoreSoundsData : IValidatedAsset
{
    /// <summary>
    /// Each name is also a key that Assign looks up, so a new effect needs an entry here, a line in
    /// Assign and a patch in the data.
    /// </summary>
    public static readonly string[] EffectNames =
    {
        "clickSound", "btnActionClickSound", "btnClaimClickSound", "btnIapClickSound", "playerKilledSound",
        "equipItemSound", "dropItemSound", "playerGetHitSound", "audioHeal",
    };

    public Dictionary<string, SynthPatch> effects = new();
    public List<MusicScore> music = new();

    public sealed class MusicScore
    {
        public string name = "music";
        public float bpm = 100f;
        public float beats = 16f;
        public List<MusicTrack> tracks = new();
    }

    public sealed class MusicTrack
    {
        public SynthPatch patch = new();
        /// <summary>[start beat, MIDI note, length in beats].</summary>
        public List<float[]> notes = new();
    }

    public void Validate(string assetName)
    {
        foreach (var name in EffectNames)
            if (!effects.ContainsKey(name))
                throw new DataAssetException(assetName, "the effect '" + name + "' is missing.");
        foreach (var score in music)
        {
            if (score.bpm <= 0f || score.beats <= 0f)
                throw new DataAssetException(assetName, "music '" + score.name + "' needs a positive tempo and length.");
            // A note may end exactly on the last beat: with 16 beats, start 15 and length 1
            // passes, while length 1.5 is refused.
            foreach (var track in score.tracks)
                foreach (var note in track.notes)
                    if (note.Length != 3 || note[0] < 0f || note[2] <= 0f || note[0] + note[2] > score.beats)
                        throw new DataAssetException(assetName, "music '" + score.name + "' holds a note outside the loop.");
        }
    }
}

/// <summary>Turns the sound data into clips.</summary>
public static class CoreSounds
{
    public const string AssetName = "Core/Sounds";

    public static AudioClip Effect(CoreSoundsData data, string name) => SoundSynth.Render(name, data.effects[name]);

    /// <summary>Mixes every note of a score into one clip whose length is whole beats, so it loops cleanly.</summary>
    public static AudioClip Music(CoreSoundsData.MusicScore score)
    {
        // At 100 beats per minute a beat lasts 0.6 s, so a 16-beat score becomes a 9.6 s clip.
        var beatSeconds = 60f / score.bpm;
        var frames = (int)(score.beats * beatSeconds * SoundSynth.SampleRate);
        var mix = new float[frames];
        var seed = 1;
        foreach (var track in score.tracks)
        {
            foreach (var note in track.notes)
            {
                // Note 69 is 440 Hz and every 12 steps double it: 81 gives 880 Hz, 57 gives 220
                // Hz.
                var hz = 440f * MathF.Pow(2f, (note[1] - 69f) / 12f);
                // The with expression makes a copy, so the track's patch stays unchanged for its
                // next note. Equal start and end frequencies hold the pitch steady.
                var patch = track.patch with { duration = note[2] * beatSeconds, startFrequency = hz, endFrequency = hz };
                var clip = SoundSynth.Render(score.name, patch, seed++);
                var samples = new float[clip.samples];
                clip.GetData(samples, 0);
                var start = (int)(note[0] * beatSeconds * SoundSynth.SampleRate);
                // Samples past the end of the loop are dropped, not wrapped round to its
                // beginning.
                for (var i = 0; i < samples.Length && start + i < frames; i++)
                    mix[start + i] += samples[i];
            }
        }
        // Overlapping notes can add up beyond 1; tanh bends the sum back into range, so 1.5
        // becomes about 0.91 while 0.1 hardly changes.
        for (var i = 0; i < frames; i++)
            mix[i] = MathF.Tanh(mix[i]);
        var result = AudioClip.Create(score.name, frames, 1, SoundSynth.SampleRate);
        result.SetData(mix, 0);
        return result;
    }

    /// <summary>Gives the audio service its clips.</summary>
    public static void Assign(GameAudio audio, CoreSoundsData data)
    {
        audio.clickSound = Effect(data, "clickSound");
        audio.btnActionClickSound = Effect(data, "btnActionClickSound");
        audio.btnClaimClickSound = Effect(data, "btnClaimClickSound");
        audio.btnIapClickSound = Effect(data, "btnIapClickSound");
        audio.playerKilledSound = Effect(data, "playerKilledSound");
        audio.equipItemSound = Effect(data, "equipItemSound");
        audio.dropItemSound = Effect(data, "dropItemSound");
        audio.playerGetHitSound = Effect(data, "playerGetHitSound");
        audio.audioHeal = Effect(data, "audioHeal");
        audio.musicBG = data.music.Select(Music).ToArray();
    }
}
