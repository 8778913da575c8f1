using Engine;
using Services.Analytics;
using Vesk.Utils;

namespace Vesk.Controller
{
    /// <summary>
    /// The game's one door to analytics, remote configuration and crash reports (the offline
    /// services: nothing leaves the machine). Sending never fails and drops the event while the
    /// services are not up; events are stored only with the player's consent to play statistics.
    /// </summary>
    public sealed partial class GameFirebase : Behaviour
    {
        public static GameFirebase? api;
        public static GameFirebase? Get => api;
        public static bool firebaseInitialized;

        /// <summary>The analytics service's app object; empty until the services are up.</summary>
        public object? appFirebase;

        /// <summary>Every event the game logs with the analytics service (stored only with consent), with its key and value pairs.</summary>
        public static event Action<string, IReadOnlyList<KeyValuePair<string, string>>>? EventLogged;

        private bool _hooked;

        protected override void Awake()
        {
            WholeRunSingleton.Claim(ref api, this);
        }

        protected override void Start()
        {
            if (api != this || firebaseInitialized)
                return;
            StartServices();
        }

        private async void StartServices()
        {
            DependencyStatus status;
            try
            {
                status = await HouseAnalytics.CheckAndFixDependenciesAsync().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                status = DependencyStatus.UnavailableOther;
                Log.Warning("[GameFirebase] dependency check failed: " + e.Message);
            }
            MainThread.Post(() => OnDependencies(status));
        }

        private void OnDependencies(DependencyStatus status)
        {
            if (!this || api != this)
                return;
            if (status != DependencyStatus.Available)
            {
                Log.Error(string.Format("Could not resolve all Firebase dependencies: {0}", status));
                return;
            }
            HouseCrashReporting.ReportUncaughtExceptionsAsFatal = true;
            ServiceSinks.FlushAtQuit();
            appFirebase = HouseAnalytics.DefaultApp;
            Log.ProblemReceived += HandleLog;
            Services.Consent.HouseConsent.Changed += OnConsentChanged;
            _hooked = true;
            firebaseInitialized = true;
            Log.Info("Initialize Firebase.");
            FetchDataAsync();
            SetConsentData();
        }

        protected override void OnDestroy()
        {
            if (_hooked)
            {
                Log.ProblemReceived -= HandleLog;
                Services.Consent.HouseConsent.Changed -= OnConsentChanged;
                _hooked = false;
            }
            if (api != this)
                return;
            api = null;
            firebaseInitialized = false;
        }
    }
}
