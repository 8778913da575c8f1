using Engine;

namespace Services.Analytics;

/// <summary>What the attribution service tells about the install.</summary>
public interface IHouseConversionListener
{
    void onConversionDataSuccess(string conversionData);
    void onConversionDataFail(string error);
    void onAppOpenAttribution(string attributionData);
    void onAppOpenAttributionFailure(string error);
}

/// <summary>One impression's revenue as the attribution service takes it.</summary>
public sealed record AdRevenueRecord(string monetizationNetwork, int mediationNetwork, string currencyIso4217Code, double eventRevenue);

/// <summary>
/// The offline attribution service: started with the developer key and app id (kept in memory,
/// never logged nor written), it answers the install as organic and appends every ad-revenue
/// report to <c>revenue.jsonl</c>.
/// </summary>
public static class HouseAttribution
{
    private static string? s_devKey;
    private static string s_appId = "";
    private static IHouseConversionListener? s_listener;
    private static volatile bool s_started;

    public static bool isDebug { get; private set; }
    public static bool isStarted => s_started;

    public static void setIsDebug(bool debug) => isDebug = debug;

    public static void initSDK(string? devKey, string? appId, IHouseConversionListener? listener)
    {
        s_devKey = devKey;
        s_appId = appId ?? "";
        s_listener = listener;
    }

    /// <summary>Starts the service; the conversion notice follows on a worker thread.</summary>
    public static void startSDK()
    {
        var listener = s_listener;
        if (string.IsNullOrWhiteSpace(s_devKey))
        {
            Log.Warning("[Attribution] No developer key is set; attribution stays off.");
            Task.Run(() => listener?.onConversionDataFail("no developer key"));
            return;
        }
        s_started = true;
        var offline = Application.internetReachability == NetworkReachability.NotReachable;
        Task.Run(() =>
        {
            if (offline) listener?.onConversionDataFail("network unreachable");
            else listener?.onConversionDataSuccess("{\"af_status\":\"Organic\"}");
        });
    }

    /// <summary>Appends one revenue report; dropped (false) before the service started.</summary>
    public static bool logAdRevenue(AdRevenueRecord record, IReadOnlyDictionary<string, string>? parameters)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (!s_started) return false;
        string[]? pairs = null;
        if (parameters is { Count: > 0 })
        {
            pairs = new string[parameters.Count * 2];
            var i = 0;
            foreach (var (k, v) in parameters) { pairs[i++] = k; pairs[i++] = v; }
        }
        return ServiceSinks.Current.Enqueue(new ServiceRecord
        {
            file = ServiceFile.Revenue,
            utcTicks = JsonLinesSink.Now(),
            kind = "ad_revenue",
            name = record.monetizationNetwork,
            amount = record.eventRevenue,
            text = record.currencyIso4217Code,
            pairs = pairs,
        });
    }

    internal static void ResetForTests()
    {
        s_devKey = null;
        s_appId = "";
        s_listener = null;
        s_started = false;
    }
}
