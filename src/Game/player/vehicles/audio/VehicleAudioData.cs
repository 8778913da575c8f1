using System.Text.Json.Serialization;
using Engine;

namespace Quarn.VehicleController.Audio
{
    /// <summary>
    /// One sound of a vehicle (designers' data). The clip is named in the data (<see cref="clip"/>)
    /// and resolved by the content's sound bank. Reverb zone mix, Doppler level and spread are
    /// carried for the designers; the engine's sources have no such settings.
    /// </summary>
    public sealed class VehicleAudioData
    {
        /// <summary>Name of a Custom sound, matched against collision tags.</summary>
        public string audioID = string.Empty;
        public AudioType audioType = AudioType.EngineStart;
        /// <summary>The clip's name in the vehicle sound bank.</summary>
        public string? clip;
        [JsonIgnore] public AudioClip? audioClip;
        public bool playOnAwake;
        public bool loop = true;
        [JsonIgnore] public AudioMixerGroup? audioMixerGroup;
        /// <summary>Carried, not used by the behaviour.</summary>
        public int layerMask;
        public int priority = 128;
        public float volume = 1f;
        /// <summary>The source's pitch; for EngineRunning also the engine's base pitch.</summary>
        public float pitch = 1f;
        public float stereoPan;
        public float spatialBlend;
        public float reverbZoneMix = 1f;
        public float dopplerLevel = 1f;
        public float spread;
        public AudioRolloffMode audioRolloffMode = AudioRolloffMode.Logarithmic;
        public float minDistance = 1f;
        public float maxDistance = 500f;

        [JsonIgnore] public string AudioID => audioID;
        [JsonIgnore] public AudioType AudioType => audioType;
        [JsonIgnore] public AudioClip? AudioClip => audioClip;
        [JsonIgnore] public bool PlayOnAwake => playOnAwake;
        [JsonIgnore] public bool Loop => loop;
        [JsonIgnore] public AudioMixerGroup? AudioMixerGroup => audioMixerGroup;
        [JsonIgnore] public int LayerMask => layerMask;
        [JsonIgnore] public int Priority => priority;
        [JsonIgnore] public float Volume => volume;
        [JsonIgnore] public float Pitch => pitch;
        [JsonIgnore] public float StereoPan => stereoPan;
        [JsonIgnore] public float SpatialBlend => spatialBlend;
        [JsonIgnore] public float ReverbZoneMix => reverbZoneMix;
        [JsonIgnore] public float DopplerLevel => dopplerLevel;
        [JsonIgnore] public float Spread => spread;
        [JsonIgnore] public AudioRolloffMode AudioRollOff => audioRolloffMode;
        [JsonIgnore] public float MinDistance => minDistance;
        [JsonIgnore] public float MaxDistance => maxDistance;
    }
}
