using Engine;
using Vesk.Controller;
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
    /// Every effect is built hidden ahead, one a frame once the world has loaded, with its particles'
    /// room for their peak: a weather change only shows one. An effect that ends is hidden and shown again the
    /// next time it is picked.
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

        /// <summary>What the effects need made before they are built (the rain's sound, synthesised on a worker); asked once the world has loaded.</summary>
        public Func<Task>? prepare;

        /// <summary>The effect built for each weather so far, hidden while another weather runs.</summary>
        private readonly Dictionary<Template, GameObject> _built = new();
        private Task? _prepared;
        private bool _asked;
        // The next choice whose effect is built ahead.
        private int _ahead;
        private static readonly List<ParticleSystem> s_particles = new();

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
            // The hidden effects go with the system; the one showing stays as it always has.
            foreach (var go in _built.Values)
                if (go && go != currentWeather)
                    Destroy(go);
            _built.Clear();
        }

        protected override void Update()
        {
            if (!run_action)
                return;
            BuildAhead();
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
                currentWeather = Show(pick.weatherPrefab);
        }

        private Transform EffectParent => playerTransform != null ? playerTransform : transform;

        /// <summary>Effects built so far (shown or hidden).</summary>
        public int builtCount => _built.Count;

        /// <summary>Whether this weather's effect is built (shown or hidden).</summary>
        public bool IsBuilt(Template effect) => _built.TryGetValue(effect, out var kept) && kept;

        /// <summary>
        /// One effect a frame built hidden before its first pick, once what it needs is made, so a
        /// change of weather mid-game builds nothing.
        /// </summary>
        private void BuildAhead()
        {
            if (_ahead >= weatherData.Count)
                return;
            // Not while the world loads: its first frames and workers are the player's wait.
            if (!_asked)
            {
                if (SceneController.IsLoadRunning)
                    return;
                _asked = true;
                _prepared = prepare?.Invoke();
            }
            if (_prepared is { IsCompleted: false })
                return;
            var effect = weatherData[_ahead++].weatherPrefab;
            if (effect != null && !IsBuilt(effect))
                _built[effect] = Build(effect, active: false);
        }

        private GameObject Build(Template effect, bool active)
        {
            var go = effect.Instantiate(null, null, EffectParent, false, active);
            // Room for every drop at once now: filling the view with rain grows no buffer on the way.
            s_particles.Clear();
            go.GetComponentsInChildren(true, s_particles);
            foreach (var ps in s_particles)
                ps.ReserveForPeak();
            s_particles.Clear();
            return go;
        }

        /// <summary>The weather's effect around the player: the one built before, shown again (it starts over), or a new one.</summary>
        private GameObject Show(Template effect)
        {
            var parent = EffectParent;
            if (_built.TryGetValue(effect, out var kept) && kept)
            {
                if (kept.transform.parent != parent) kept.transform.SetParent(parent, false);
                kept.SetActive(true);
                return kept;
            }
            var go = Build(effect, active: true);
            _built[effect] = go;
            return go;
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
            // Hidden for the next time this weather is picked (its particles and sound stop with it).
            if (currentWeather)
                currentWeather!.SetActive(false);
            currentWeather = null;
        }
    }
}
