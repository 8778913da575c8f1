using System.Globalization;
using Engine;
using Services;
using Services.Analytics;

namespace Pelgrin
{
    /// <summary>
    /// Attribution glue: starts the attribution service with the developer key and app id (settings,
    /// never logged), logs its conversion notices, and reports every paid impression as ad revenue.
    /// </summary>
    public sealed class GameAppsFlyer : Behaviour, IHouseConversionListener
    {
        public static GameAppsFlyer? Instance;

        public string devKey;
        public string appID;
        public bool isDebug;
        private volatile bool _initialized;
        public static float microvalue = 1000000f;

        public bool Initialized => _initialized;

        public GameAppsFlyer()
        {
            var settings = ServiceSettings.Load();
            devKey = settings.attributionDevKey;
            appID = settings.attributionAppId;
        }

        protected override void Awake()
        {
            if (Instance != null && Instance != this)
            {
                Destroy(gameObject);
                return;
            }
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }

        protected override void OnDestroy()
        {
            if (Instance == this)
                Instance = null;
        }

        protected override void Start()
        {
            HouseAttribution.setIsDebug(isDebug);
            HouseAttribution.initSDK(devKey, appID, this);
            HouseAttribution.startSDK();
        }

        public void onConversionDataSuccess(string conversionData)
        {
            Log.Info("didReceiveConversionData " + conversionData);
            _initialized = true;
        }

        public void onConversionDataFail(string error) => Log.Info("didReceiveConversionDataWithError " + error);

        public void onAppOpenAttribution(string attributionData) => Log.Info("onAppOpenAttribution");

        public void onAppOpenAttributionFailure(string error) => Log.Info("onAppOpenAttributionFailure");

        /// <summary>One impression's revenue, <paramref name="revenue"/> in micros of <paramref name="currency"/>.</summary>
        public static void SendAdRevenue(double revenue, string currency)
        {
            var parameters = new Dictionary<string, string>
            {
                ["country"] = ServiceSettings.DeviceRegion(),
                ["placement"] = "place",
            };
            var amount = revenue / microvalue;
            HouseAttribution.logAdRevenue(new AdRevenueRecord("admob", 1, currency, amount), parameters);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[AppsFlyer] Logged Ad Revenue: {0} {1}", amount, currency));
        }

        /// <summary>The same with the unit and type; the unit id goes to the report only, never to the log.</summary>
        public static void SendAdRevenue(string ad_unit, string ad_type, double revenue, string currency)
        {
            var parameters = new Dictionary<string, string>
            {
                ["country"] = ServiceSettings.DeviceRegion(),
                ["ad_unit"] = ad_unit,
                ["ad_type"] = ad_type,
                ["placement"] = "place",
            };
            var amount = revenue / microvalue;
            HouseAttribution.logAdRevenue(new AdRevenueRecord("admob", 1, currency, amount), parameters);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[AppsFlyer] Logged Ad Revenue: {0} {1}, type: {2}", amount, currency, ad_type));
        }
    }
}

namespace Pelgrin.iOS
{
    /// <summary>The other mobile platform's tracking-permission request; here it only logs.</summary>
    public static class ATTrackingManager
    {
        public static void ShowRequest() => Log.Info("Platform != IOS do not need author");
    }
}
