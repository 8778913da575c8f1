using System.Collections.Concurrent;
using Engine;

namespace Vesk.Content.Items;

/// <summary>The items' sounds, synthesised once per process from Items/Sounds.</summary>
internal static class ItemSoundBank
{
    // Filled by the main thread and by the worker that renders every sound ahead.
    private static readonly ConcurrentDictionary<string, AudioClip> s_clips = new(StringComparer.Ordinal);
    private static ItemSoundsData? s_data;

    private static ItemSoundsData Data => s_data ??= DataAssets.Load<ItemSoundsData>(ItemSoundsData.AssetName);

    public static bool Has(string name) => Data.effects.ContainsKey(name);

    public static AudioClip? Get(string name)
    {
        if (s_clips.TryGetValue(name, out var clip))
            return clip;
        if (!Data.effects.TryGetValue(name, out var patch))
        {
            Log.Warning("Item sound '" + name + "' is not in " + ItemSoundsData.AssetName + ".");
            return null;
        }
        // The worker may have finished it meanwhile: the first one rendered is the one kept.
        return s_clips.GetOrAdd(name, Render(name, patch));
    }

    private static AudioClip Render(string name, SynthPatch patch) =>
        Data.loops.Contains(name) ? RenderLoop(name, patch) : SoundSynth.Render(name, patch);

    private static Task? s_ahead;

    /// <summary>The render of every sound ahead, once started (for tests).</summary>
    internal static Task? RenderingAhead => s_ahead;

    /// <summary>The item sounds' names.</summary>
    internal static IEnumerable<string> Names => Data.effects.Keys;

    /// <summary>
    /// Renders every item sound on a worker (they are pure data, a few hundred KB each), so the
    /// first item of a kind built mid-game (a townsperson's chainsaw) synthesises nothing.
    /// </summary>
    public static void RenderAllInBackground()
    {
        if (s_ahead != null)
            return;
        var data = Data;
        s_ahead = Task.Run(() =>
        {
            foreach (var (name, patch) in data.effects)
                if (!s_clips.ContainsKey(name))
                    s_clips.TryAdd(name, Render(name, patch));
        });
    }

    /// <summary>Renders a little longer and folds the overlap onto the start, so the loop joins without a click.</summary>
    private static AudioClip RenderLoop(string name, SynthPatch patch)
    {
        const float overlap = 0.08f;
        var longer = SoundSynth.Render(name, patch with { duration = patch.duration + overlap * 2f });
        var all = new float[longer.samples * longer.channels];
        longer.GetData(all, 0);
        int fade = (int)(overlap * SoundSynth.SampleRate);
        int n = Math.Max(1, all.Length - 2 * fade);
        var loop = new float[n];
        Array.Copy(all, fade, loop, 0, n);
        for (int i = 0; i < fade; i++)
        {
            float a = i / (float)fade;
            loop[i] = loop[i] * a + all[fade + n + i] * (1f - a);
        }
        var clip = AudioClip.Create(name, n, 1, SoundSynth.SampleRate);
        clip.SetData(loop, 0);
        return clip;
    }
}
