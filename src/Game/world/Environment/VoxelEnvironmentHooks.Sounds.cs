using Engine;

namespace Vesk.Controller
{
    public static partial class VoxelEnvironmentHooks
    {
        /// <summary>The block sounds by clip name ("step_", "hit_", "break_", "place_" + material), filled by the world content.</summary>
        public static readonly Dictionary<string, AudioClip> blockSounds = new(StringComparer.Ordinal);

        private static readonly HashSet<string> s_missingSounds = new(StringComparer.Ordinal);
        private static readonly Dictionary<string, string> s_channelNames = new(StringComparer.Ordinal);

        /// <summary>One-shots a block channel has room for from the start: a fight's hits on blocks overlap.</summary>
        public const int ShotsAhead = 16;

        /// <summary>
        /// The 3D channel of every block sound, made while a world starts with room for a fight's
        /// overlapping hits: the first shot at a new material mid-fight would build its channel.
        /// </summary>
        public static void PrepareBlockChannels()
        {
            var audio = GameAudio.instance;
            if (audio == null)
                return;
            foreach (var clipName in blockSounds.Keys)
                ChannelFor(audio, clipName)?.ReserveOneShots(ShotsAhead);
        }

        /// <summary>The clip's channel, made on its first use.</summary>
        private static AudioSource? ChannelFor(GameAudio audio, string clipName)
        {
            // Every hit on a block plays one: the channel's name is made once per clip.
            if (!s_channelNames.TryGetValue(clipName, out var channel))
                s_channelNames[clipName] = channel = "voxel_" + clipName;
            var source = audio.GetChannel(channel);
            if (source != null)
                return source;
            source = audio.CreateChannel(channel, 128);
            if (source == null)
                return null;
            source.spatialBlend = 1f;
            source.minDistance = 2f;
            source.maxDistance = 40f;
            source.ReserveOneShots(ShotsAhead);
            audio.channels_sfx[channel] = source;
            return source;
        }

        /// <summary>Plays a sound the world asked for at its scene position, on a 3D channel of the audio service.</summary>
        public static void PlayBlockSound(string clipName, Vector3 position)
        {
            var audio = GameAudio.instance;
            if (audio == null || !audio.isSoundEnabled || string.IsNullOrEmpty(clipName))
                return;
            if (!blockSounds.TryGetValue(clipName, out var clip))
            {
                if (s_missingSounds.Add(clipName))
                    Log.Warning("No block sound '" + clipName + "'.");
                return;
            }
            var source = ChannelFor(audio, clipName);
            if (source == null)
                return;
            source.transform.position = position;
            source.PlayOneShot(clip, PlayerData.player_data?.sfx_volume ?? 1f);
        }
    }
}
