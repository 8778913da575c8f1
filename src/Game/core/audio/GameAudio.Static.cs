/*
 * Lets code play or stop sounds without holding the service: each call forwards to the current
 * GameAudio instance and is dropped while that is null. The click, item and player helpers go
 * through Fixed, which pairs a constant channel name with a clip field of the service.
 */
using Engine;

namespace Vesk
{
    /// <summary>Static entry points: each does nothing when there is no audio service.</summary>
    public sealed partial class GameAudio
    {
        /// <summary>
        /// Passes priority as true, so a sound still playing on the channel is cut off and
        /// replaced.
        /// </summary>
        public static void SFX(string channel, AudioClip? audio, float volume = 1f, bool loop = false) =>
            instance?.PlaySFX(channel, audio, volume, true, loop);

        public static void Music(string channel, AudioClip? audio, float volume = 1f) =>
            instance?.PlayMusic(channel, audio, volume, true);

        public static void StopSFX(string channel) => instance?.StopSoundFX(channel);

        public static void Stop(string channel) => instance?.StopMusic(channel);

        public static void ClickButton() => Fixed("button_click", s => s.clickSound);
        public static void ClickActionButton() => Fixed("btnAction_click", s => s.btnActionClickSound);
        public static void ClickClaimButton() => Fixed("btnClaim_click", s => s.btnClaimClickSound);
        public static void ClickIapButton() => Fixed("btnIap_click", s => s.btnIapClickSound);
        public static void EquipItemSound() => Fixed("equipItem_sound", s => s.equipItemSound);
        public static void DropItemSound() => Fixed("dropItem_sound", s => s.dropItemSound);
        public static void PlayerGetHitSound() => Fixed("player_getHit", s => s.playerGetHitSound);
        public static void PlayerKilledSound() => Fixed("player_killed", s => s.playerKilledSound);

        /// <summary>
        /// Takes a selector rather than a clip because the clip fields belong to the instance,
        /// which is known to exist only after the null check.
        /// </summary>
        private static void Fixed(string channel, Func<GameAudio, AudioClip?> clip)
        {
            var service = instance;
            if (service == null)
                return;
            service.PlaySFX(channel, clip(service), FixedEffectVolume, true, false);
        }
    }
}
