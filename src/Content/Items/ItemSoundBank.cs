using Engine;

namespace Vesk.Content.Items;

/// <summary>The items' sounds, synthesised once per process from Items/Sounds.</summary>
internal static class ItemSoundBank
{
    private static Dictionary<string, AudioClip>? s_clips;
    private static ItemSoundsData? s_data;

    private static ItemSoundsData Data => s_data ??= DataAssets.Load<ItemSoundsData>(ItemSoundsData.AssetName);

    public static bool Has(string name) => Data.effects.ContainsKey(name);

    public static AudioClip? Get(string name)
    {
        s_clips ??= new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        if (s_clips.TryGetValue(name, out var clip))
            return clip;
        if (!Data.effects.TryGetValue(name, out var patch))
        {
            Log.Warning("Item sound '" + name + "' is not in " + ItemSoundsData.AssetName + ".");
            return null;
        }
        clip = Data.loops.Contains(name) ? RenderLoop(name, patch) : SoundSynth.Render(name, patch);
        s_clips[name] = clip;
        return clip;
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
