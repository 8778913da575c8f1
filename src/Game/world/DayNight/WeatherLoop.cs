using Engine;

namespace Vesk
{
    /// <summary>The looping sound of a weather effect (rain on the ground), held at the sound setting: silent while sound is off.</summary>
    public sealed class WeatherLoop : Behaviour
    {
        public AudioSource? source;
        /// <summary>Loudness at full sound volume.</summary>
        public float volume = 0.35f;

        private float _check;

        protected override void OnEnable()
        {
            Apply();
            if (source != null && source.clip != null && !source.isPlaying)
                source.Play();
        }

        protected override void Update()
        {
            _check -= Time.unscaledDeltaTime;
            if (_check > 0f)
                return;
            _check = 0.5f;
            Apply();
        }

        private void Apply()
        {
            if (source == null)
                return;
            var audio = GameAudio.instance;
            source.mute = audio != null && !audio.isSoundEnabled;
            source.volume = volume * (PlayerData.player_data?.sfx_volume ?? 1f);
        }
    }
}
