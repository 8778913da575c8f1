using Engine;
using Vesk.Data;

namespace Vesk.Content.Core;

/// <summary>Loads (once per process) the designers' data subsystem 1 runs on; a bad asset stops the start with its name.</summary>
public static class CoreData
{
    public const string DefaultDataAsset = "Core/DefaultData";
    public const string CoinCounterAsset = "Core/CoinCounter";
    public const string GemCounterAsset = "Core/GemCounter";

    private static CoreSoundsData? s_sounds;
    private static AudioClip[]? s_effects;
    private static AudioClip[]? s_music;

    public static DataDefaultSO DefaultData => DataAssets.Load<DataDefaultSO>(DefaultDataAsset);

    /// <summary>A counter asset; its run-time value is bound to the record at start.</summary>
    public static RuntimeIntVariableSO Counter(string asset) => DataAssets.Load<RuntimeIntVariableSO>(asset);

    /// <summary>The synthesised clips, made once: rendering the music takes a moment.</summary>
    public static void AssignSounds(GameAudio audio)
    {
        s_sounds ??= DataAssets.Load<CoreSoundsData>(CoreSounds.AssetName);
        if (s_effects == null)
        {
            CoreSounds.Assign(audio, s_sounds);
            s_effects = new[]
            {
                audio.clickSound!, audio.btnActionClickSound!, audio.btnClaimClickSound!, audio.btnIapClickSound!,
                audio.playerKilledSound!, audio.equipItemSound!, audio.dropItemSound!, audio.playerGetHitSound!, audio.audioHeal!,
            };
            s_music = audio.musicBG;
            return;
        }
        audio.clickSound = s_effects[0];
        audio.btnActionClickSound = s_effects[1];
        audio.btnClaimClickSound = s_effects[2];
        audio.btnIapClickSound = s_effects[3];
        audio.playerKilledSound = s_effects[4];
        audio.equipItemSound = s_effects[5];
        audio.dropItemSound = s_effects[6];
        audio.playerGetHitSound = s_effects[7];
        audio.audioHeal = s_effects[8];
        audio.musicBG = s_music!;
    }
}
