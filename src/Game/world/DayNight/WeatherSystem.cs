using Engine;
using Vesk.Helper;

namespace Vesk
{
    /// <summary>One weather to choose from: its effect template and its relative weight.</summary>
    public sealed class WeatherData
    {
        /// <summary>The effect; none is clear weather.</summary>
        public Template? weatherPrefab;
        public float ratio;
    }

    /// <summary>
    /// The weather: an effect around the player picked at random by weight, picked again every
    /// <see cref="weatherChangeInterval"/> seconds. Off on low-tier devices and with effects off.
    /// </summary>
    public sealed class WeatherSystem : Behaviour
    {
        public static WeatherSystem? api;

        public List<WeatherData> weatherData = new();
        public float weatherChangeInterval = 120f;
        /// <summary>The effect's parent, so it follows the player.</summary>
        public Transform? playerTransform;
        public GameObject? currentWeather;
        public float timer;
        public bool run_action;

        protected override void Awake() => api = this;

        protected override void Start()
        {
            var optimize = GameOptimize.api;
            bool low = optimize != null && optimize.IsLowQuality;
            run_action = !low && EffectsOn;
            timer = 0f;
            SpawnWeather();
        }

        protected override void OnDestroy()
        {
            if (api == this)
                api = null;
        }

        protected override void Update()
        {
            if (!run_action)
                return;
            timer += Time.deltaTime;
            if (timer < weatherChangeInterval)
                return;
            SpawnWeather();
            timer = 0f;
        }

        private static bool EffectsOn => (PlayerData.player_data?.vfx_enable ?? 1) >= 0;

        /// <summary>The HUD's weather toggle: a pick now (when weather runs), or no weather.</summary>
        public static void SetWeather(bool enable)
        {
            var weather = api;
            if (weather == null)
                return;
            if (enable) weather.SpawnWeather();
            else weather.ClearWeather();
        }

        /// <summary>Picks a weather by weight (all weights 0: the first) and shows it around the player.</summary>
        public void SpawnWeather()
        {
            if (!run_action)
                return;
            if (!EffectsOn)
            {
                ClearWeather();
                return;
            }
            var pick = Pick(weatherData, Rand.value);
            if (pick == null)
                return;
            // A pick without an effect is clear weather: the rain of the last pick stops too.
            ClearWeather();
            if (pick.weatherPrefab != null)
                currentWeather = Instantiate(pick.weatherPrefab, playerTransform != null ? playerTransform : transform, false);
        }

        /// <summary>The first entry whose running sum of ratios reaches <paramref name="unit"/> × total.</summary>
        public static WeatherData? Pick(List<WeatherData> list, float unit)
        {
            if (list.Count == 0)
                return null;
            float total = 0f;
            foreach (var w in list) total += MathF.Max(0f, w.ratio);
            float r = unit * total, sum = 0f;
            foreach (var w in list)
            {
                sum += MathF.Max(0f, w.ratio);
                if (sum >= r) return w;
            }
            return list[^1];
        }

        public void ClearWeather()
        {
            if (currentWeather != null)
                Destroy(currentWeather);
            currentWeather = null;
        }
    }
}
