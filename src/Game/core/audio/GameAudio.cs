/*
 * Plays effects and music through named audio sources on child objects, kept for reuse in one
 * table for effects and one for music. PlaySFX and PlayMusic look the channel up, call
 * CreateChannel when it has no source, then set clip, volume and loop before restarting it.
 * CreateChannel draws on the sources and object names prepared by MakeSpareChannels and
 * NameChannelAhead. The factor of the latest request is kept per channel name, so RefreshVolume
 * can rescale existing sources from the player's current settings.
 */
using Vesk.Utils;
using Engine;

namespace Vesk
{
    /// <summary>
    /// The whole-run audio service: sounds play on named channels, one sound source each, made the
    /// first time a name is used. A channel's volume is the caller's factor times the player's
    /// effect or music volume.
    /// </summary>
    public sealed partial class GameAudio : CoreMonoBehavier
    {
        public const int DefaultPriority = 128;
        public const float FixedEffectVolume = 0.7f;
        public const float MusicVolume = 0.5f;
        public const string BackgroundChannel = "bg_music";

        public static GameAudio? instance;
        public static GameAudio? Get => instance;

        /// <summary>
        /// False makes PlaySFX and PlayMusic return early; sources already playing go on.
        /// </summary>
        public bool isSoundEnabled = true;
        public AudioClip? clickSound;
        public AudioClip? btnActionClickSound;
        public AudioClip? btnClaimClickSound;
        public AudioClip? btnIapClickSound;
        public AudioClip? playerKilledSound;
        public AudioClip? equipItemSound;
        public AudioClip? dropItemSound;
        public AudioClip? playerGetHitSound;
        public AudioClip? audioHeal;
        public AudioClip[] musicBG = Array.Empty<AudioClip>();

        // Room for a crowd's weapons' channels from the start: a table growing mid-fight allocates.
        public readonly Dictionary<string, AudioSource> channels_sfx = new(ChannelRoom);
        public readonly Dictionary<string, AudioSource> channels_music = new();
        /// <summary>
        /// Latest requested factor by channel name, before the player's setting is applied; effects
        /// and music share this table, so a name used for both keeps a single factor.
        /// </summary>
        public readonly Dictionary<string, float> channels_volume = new(ChannelRoom);
        private const int ChannelRoom = 256;

        protected override void Awake()
        {
            WholeRunSingleton.Claim(ref instance, this);
        }

        protected override void Start()
        {
            var player = PlayerData.player_data;
            AudioListener.volume = player != null ? player.master_volume : 1f;
            PlayBGMusic();
        }

        protected override void OnDestroy()
        {
            // Only the current holder clears the reference, so destroying another copy leaves the
            // service in place.
            if (instance == this)
                instance = null;
        }

        /// <summary>
        /// Full volume applies while there is no player data.
        /// </summary>
        private static float SfxVolume => PlayerData.player_data?.sfx_volume ?? 1f;
        private static float MusicSetting => PlayerData.player_data?.music_volume ?? 1f;

        public void PlaySFX(string? channel, AudioClip? sound, float vol, bool priority, bool loop)
        {
            if (!isSoundEnabled || string.IsNullOrEmpty(channel) || sound == null)
                return;
            channels_sfx.TryGetValue(channel, out var source);
            // Recorded before the early return below, so a call without priority that finds the
            // channel busy still changes the factor RefreshVolume will use.
            channels_volume[channel] = vol;
            if (source == null)
            {
                // The result cannot be null here: CreateChannel returns null only for an empty
                // name, which was ruled out above.
                source = CreateChannel(channel, DefaultPriority)!;
                channels_sfx[channel] = source;
            }
            // Without priority a busy channel finishes its current sound; with it the new sound
            // takes over at once.
            if (!priority && source.isPlaying)
                return;
            source.clip = sound;
            // With an effect setting of 0.5 and a factor of 0.7 the source plays at 0.35.
            source.volume = SfxVolume * vol;
            source.loop = loop;
            source.Stop();
            source.Play();
        }

        public void PlayMusic(string? channel, AudioClip? music, float vol, bool loop)
        {
            if (!isSoundEnabled || string.IsNullOrEmpty(channel) || music == null)
                return;
            channels_music.TryGetValue(channel, out var source);
            channels_volume[channel] = vol;
            if (source == null)
            {
                source = CreateChannel(channel, DefaultPriority)!;
                channels_music[channel] = source;
            }
            // Asking for the track that is already playing must not start it over; this return
            // also leaves the source's volume and loop flag as they are.
            if (source.isPlaying && ReferenceEquals(source.clip, music))
                return;
            source.clip = music;
            source.volume = MusicSetting * vol;
            source.loop = loop;
            source.Stop();
            source.Play();
        }

        public void PlayBGMusic()
        {
            if (musicBG.Length == 0)
                return;
            // One random track loops on the one background channel, so a later call replaces the
            // track instead of layering a second over it.
            PlayMusic(BackgroundChannel, musicBG[Rand.Range(0, musicBG.Length)], MusicVolume, true);
        }

        /// <summary>A sound source on its own child object; entered in neither table.</summary>
        public AudioSource? CreateChannel(string? channel, int priority)
        {
            if (string.IsNullOrEmpty(channel))
                return null;
            // Remove hands over the prepared name and frees its slot, so the count checked against
            // NamesAheadRoom covers only names not yet taken.
            string name = _namesAhead.Remove(channel, out var named) ? named : ChannelPrefix + channel;
            AudioSource source;
            // A popped spare that no longer tests as true is dropped, and a new object is made
            // instead.
            if (_spares.TryPop(out var spare) && spare)
            {
                source = spare;
                // Spares carry only the bare prefix until they are given to a channel.
                source.gameObject.name = name;
            }
            else
            {
                var child = new GameObject(name);
                child.transform.SetParent(transform, false);
                source = child.AddComponent<AudioSource>();
                source.playOnAwake = false;
                source.loop = false;
            }
            source.priority = priority;
            return source;
        }

        private const string ChannelPrefix = "AudioChannel-";

        /// <summary>Channels made while a world starts, for its weapons' first sounds mid-fight.</summary>
        public const int SpareChannels = 32;
        // A few shared, not one per item: a channel for every item a world builds held about 2 MiB.
        private readonly Stack<AudioSource> _spares = new(SpareChannels);
        // Object names of channels named ahead (items built while the world loads), taken by their channel.
        private readonly Dictionary<string, string> _namesAhead = new(ChannelRoom);
        /// <summary>
        /// Upper limit on waiting names; once it is reached NameChannelAhead adds nothing and
        /// CreateChannel builds the name itself.
        /// </summary>
        private const int NamesAheadRoom = 2048;

        /// <summary>Makes the spare channels up to <see cref="SpareChannels"/> (as a world starts): a first sound then takes one.</summary>
        public void MakeSpareChannels()
        {
            // Tops up rather than adding a full set: with 20 spares left, 12 are made, and a
            // second call straight after makes none.
            while (_spares.Count < SpareChannels)
            {
                var child = new GameObject(ChannelPrefix);
                child.transform.SetParent(transform, false);
                var source = child.AddComponent<AudioSource>();
                source.playOnAwake = false;
                source.loop = false;
                _spares.Push(source);
            }
        }

        /// <summary>Names a channel's object ahead of its first sound (an item built while the world loads).</summary>
        public void NameChannelAhead(string? channel)
        {
            // A channel already in the effects table has its object, so a name stored for it would
            // only take up room.
            if (string.IsNullOrEmpty(channel) || _namesAhead.Count >= NamesAheadRoom || channels_sfx.ContainsKey(channel))
                return;
            _namesAhead.TryAdd(channel, ChannelPrefix + channel);
        }

        /// <summary>
        /// Looks up without creating; an unknown name gives null.
        /// </summary>
        public AudioSource? GetChannel(string channel) => channels_sfx.TryGetValue(channel, out var s) ? s : null;

        public AudioSource? GetMusicChannel(string channel) => channels_music.TryGetValue(channel, out var s) ? s : null;

        public bool DoesChannelExist(string channel) => channels_sfx.ContainsKey(channel);

        public bool DoesMusicChannelExist(string channel) => channels_music.ContainsKey(channel);

        public void StopSoundFX(string? channel)
        {
            if (!string.IsNullOrEmpty(channel) && channels_sfx.TryGetValue(channel, out var source) && source != null)
                source.Stop();
        }

        public void StopMusic(string? channel)
        {
            if (!string.IsNullOrEmpty(channel) && channels_music.TryGetValue(channel, out var source) && source != null)
                source.Stop();
        }

        public void PauseMusic(string? channel)
        {
            if (!string.IsNullOrEmpty(channel) && channels_music.TryGetValue(channel, out var source) && source != null)
                source.Pause();
        }

        public bool IsMusicPlaying(string channel) =>
            channels_music.TryGetValue(channel, out var source) && source != null && source.isPlaying;

        public void StopAllSound()
        {
            StopAllMusic();
            StopAllSoundFX();
        }

        public void StopAllSoundFX()
        {
            foreach (var source in channels_sfx.Values)
                if (source != null)
                    source.Stop();
        }

        public void StopAllMusic()
        {
            foreach (var source in channels_music.Values)
                if (source != null)
                    source.Stop();
        }

        /// <summary>Applies the player's current volumes to every channel of the two tables.</summary>
        public void RefreshVolume()
        {
            // The fallback factors, 0.8 here and 0.4 for music, matter only for a source put into
            // a public table by other means than PlaySFX or PlayMusic, which both record a factor.
            foreach (var pair in channels_sfx)
                if (pair.Value != null)
                    pair.Value.volume = (channels_volume.TryGetValue(pair.Key, out var f) ? f : 0.8f) * SfxVolume;
            foreach (var pair in channels_music)
                if (pair.Value != null)
                    pair.Value.volume = (channels_volume.TryGetValue(pair.Key, out var f) ? f : 0.4f) * MusicSetting;
        }

        public void SetEnableSound(bool enable)
        {
            // Stores 1 or 0 as the player's master volume, the value Start hands to AudioListener;
            // without player data nothing changes.
            var player = PlayerData.player_data;
            if (player != null)
                player.master_volume = enable ? 1f : 0f;
        }
    }
}
