using Engine;
using Vesk;
using Vesk.VehicleController;

namespace Quarn.VehicleController.Audio
{
    /// <summary>
    /// A vehicle's sounds: one channel per sound entry, made by the audio service and kept on the
    /// vehicle (so they follow it and go with it). It decides when a started engine runs (after the
    /// start clip), raises the engine pitch with speed, plays the drift sound while the body slides
    /// and the collision sounds, custom ones for tagged objects.
    /// </summary>
    public sealed partial class VehicleAudio : Behaviour, IVehicleEngineSound
    {
        /// <summary>Contacts slower than this are silent.</summary>
        public const float CollisionSpeed = 15f;
        /// <summary>|n · v| up to this is a glancing contact.</summary>
        public const float GlancingDot = 0.21f;

        public List<VehicleAudioData> audioData = new();
        public DriftSettings driftSettings = new();

        private VehicleBehaviour? _vehicleBehaviour;
        private readonly Dictionary<AudioType, AudioSource> _audioSources = new();
        private readonly Dictionary<string, AudioSource> _customAudioSources = new(StringComparer.Ordinal);
        private readonly Dictionary<AudioSource, float> _volumes = new();
        private float _defaultPitch = 1f;
        private bool _shouldPlayDriftSfx;
        private float _waitForSeconds;
        private CollisionManager? _collisionManager;
        private Routine? _startRoutine;

        public VehicleBehaviour? Body => _vehicleBehaviour;
        public bool ShouldPlayDrift => _shouldPlayDriftSfx;

        protected override void Awake()
        {
            _vehicleBehaviour = GetComponent<VehicleBehaviour>();
            _collisionManager = GetComponentInParent<CollisionManager>();
            foreach (var entry in audioData)
            {
                if (entry == null) continue;
                bool custom = entry.audioType == AudioType.Custom;
                if (custom ? _customAudioSources.ContainsKey(entry.audioID) : _audioSources.ContainsKey(entry.audioType))
                {
                    Log.Error("Vehicle '" + name + "' has two sound entries of " + (custom ? "the custom id '" + entry.audioID + "'" : "the type " + entry.audioType) + "; the second is ignored.");
                    continue;
                }
                var source = MakeChannel(custom ? entry.audioID : entry.audioType.ToString());
                if (source == null) continue;
                Configure(source, entry);
                if (custom) _customAudioSources[entry.audioID] = source;
                else _audioSources[entry.audioType] = source;
                if (entry.audioType == AudioType.EngineRunning) _defaultPitch = entry.pitch;
            }
            if (_vehicleBehaviour != null)
            {
                _vehicleBehaviour.OnStartEngine -= PlayEngine;
                _vehicleBehaviour.OnStartEngine += PlayEngine;
            }
            if (_collisionManager != null)
            {
                _collisionManager.OnVehicleCollisionEnter -= PlayClipOnCollision;
                _collisionManager.OnVehicleCollisionEnter += PlayClipOnCollision;
            }
        }

        protected override void OnDestroy()
        {
            if (_vehicleBehaviour != null) _vehicleBehaviour.OnStartEngine -= PlayEngine;
            if (_collisionManager != null) _collisionManager.OnVehicleCollisionEnter -= PlayClipOnCollision;
        }

        /// <summary>
        /// A channel from the audio service, moved under the vehicle so it follows it and is released
        /// with it; without the service (a showcase, a test) a channel of its own.
        /// </summary>
        private AudioSource? MakeChannel(string channelName)
        {
            var source = GameAudio.instance?.CreateChannel(channelName, GameAudio.DefaultPriority);
            if (source == null)
            {
                var go = new GameObject("AudioChannel-" + channelName);
                source = go.AddComponent<AudioSource>();
                source.playOnAwake = false;
                source.priority = GameAudio.DefaultPriority;
            }
            source.transform.SetParent(transform, false);
            source.transform.localPosition = Vector3.Zero;
            return source;
        }

        private void Configure(AudioSource s, VehicleAudioData d)
        {
            s.clip = d.audioClip;
            s.outputAudioMixerGroup = d.audioMixerGroup;
            s.playOnAwake = d.playOnAwake;
            s.loop = d.loop;
            s.priority = d.priority;
            s.pitch = d.pitch;
            s.panStereo = d.stereoPan;
            s.spatialBlend = d.spatialBlend;
            s.rolloffMode = d.audioRolloffMode;
            s.minDistance = d.minDistance;
            s.maxDistance = d.maxDistance;
            _volumes[s] = d.volume;
            s.volume = d.volume * EffectsVolume;
        }

        /// <summary>The sound switch and the effects volume of the player's settings.</summary>
        private static float EffectsVolume
        {
            get
            {
                var service = GameAudio.instance;
                if (service != null && !service.isSoundEnabled) return 0f;
                return PlayerData.player_data?.sfx_volume ?? 1f;
            }
        }

        /// <summary>The channel of a type, or null.</summary>
        public AudioSource? GetSource(AudioType type) => _audioSources.TryGetValue(type, out var s) ? s : null;

        public AudioSource? GetCustomSource(string id) => _customAudioSources.TryGetValue(id, out var s) ? s : null;
    }
}
