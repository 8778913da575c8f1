using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Services.Ads;

/// <summary>Tuning of one kind of ad (fill, latency, failures, revenue, close timing).</summary>
public sealed class HouseAdKindSettings
{
    /// <summary>Share of loads that get an ad (0..1).</summary>
    public double fillRate { get; set; } = 1;
    /// <summary>Seconds of real time a load takes, drawn evenly between the two.</summary>
    public double latencyMin { get; set; } = 0.3;
    public double latencyMax { get; set; } = 1.5;
    /// <summary>Share of loads that fail with an internal error, before the fill test.</summary>
    public double loadFailureRate { get; set; }
    /// <summary>Share of shows that fail to open.</summary>
    public double showFailureRate { get; set; }
    /// <summary>The ad never offers its close button (for trying time-outs and watchdogs).</summary>
    public bool neverClose { get; set; }
    /// <summary>Seconds before the close button shows; for rewarded ads also when the reward is earned.</summary>
    public double closeAfterSeconds { get; set; } = 3;
    /// <summary>Revenue of one impression.</summary>
    public long paidMicros { get; set; } = 1500;
    public string currency { get; set; } = "USD";

    internal HouseAdKindSettings Sanitised()
    {
        static double Share(double v) => double.IsFinite(v) ? Math.Clamp(v, 0, 1) : 0;
        static double Seconds(double v, double fallback) => double.IsFinite(v) && v >= 0 ? Math.Min(v, 3600) : fallback;
        var min = Seconds(latencyMin, 0.3);
        var max = Seconds(latencyMax, min);
        return new HouseAdKindSettings
        {
            fillRate = double.IsFinite(fillRate) ? Math.Clamp(fillRate, 0, 1) : 1,
            latencyMin = Math.Min(min, max),
            latencyMax = Math.Max(min, max),
            loadFailureRate = Share(loadFailureRate),
            showFailureRate = Share(showFailureRate),
            neverClose = neverClose,
            closeAfterSeconds = Seconds(closeAfterSeconds, 3),
            paidMicros = Math.Max(0, paidMicros),
            currency = string.IsNullOrWhiteSpace(currency) ? "USD" : currency.Trim(),
        };
    }
}

/// <summary>
/// The house network's settings, read from <c>&lt;data&gt;/services/house_ads.json</c>; defaults in
/// code when the file is missing, a bad file is logged and the defaults are used. Unit ids are the
/// names listed under <see cref="units"/>, each with its kind.
/// </summary>
public sealed class HouseAdSettings
{
    public const string FileName = "house_ads.json";

    /// <summary>No network: every load fails and the engine reports the internet unreachable.</summary>
    public bool offline { get; set; }
    /// <summary>Notices arrive on a worker thread, as a real network's do, unless the caller asked for the main thread.</summary>
    public bool callbacksOnWorkerThread { get; set; } = true;
    /// <summary>Seconds the network takes to initialise.</summary>
    public double initialiseSeconds { get; set; } = 0.2;
    public Dictionary<string, HouseAdKindSettings> kinds { get; set; } = new();
    /// <summary>Unit id → kind name ("app_open", "interstitial", "rewarded", "banner", "native").</summary>
    public Dictionary<string, string> units { get; set; } = new();

    public static string KindName(HouseAdKind kind) => kind switch
    {
        HouseAdKind.AppOpen => "app_open",
        HouseAdKind.Interstitial => "interstitial",
        HouseAdKind.Rewarded => "rewarded",
        HouseAdKind.Banner => "banner",
        _ => "native",
    };

    private readonly HouseAdKindSettings[] _byKind = new HouseAdKindSettings[5];

    public HouseAdKindSettings For(HouseAdKind kind) => _byKind[(int)kind] ?? new HouseAdKindSettings();

    /// <summary>The kind a unit id is listed with, or null for an unknown id.</summary>
    public HouseAdKind? KindOf(string? unitId)
    {
        if (string.IsNullOrEmpty(unitId) || !units.TryGetValue(unitId, out var name)) return null;
        for (var k = HouseAdKind.AppOpen; k <= HouseAdKind.Native; k++)
            if (string.Equals(KindName(k), name, StringComparison.OrdinalIgnoreCase)) return k;
        return null;
    }

    /// <summary>The ids the game's own units use by default; designers may list more in the file.</summary>
    public static IReadOnlyDictionary<string, string> DefaultUnits { get; } = new Dictionary<string, string>
    {
        ["house.app_open"] = "app_open",
        ["house.app_open.first"] = "app_open",
        ["house.interstitial"] = "interstitial",
        ["house.interstitial.back"] = "interstitial",
        ["house.interstitial.open"] = "interstitial",
        ["house.rewarded"] = "rewarded",
        ["house.banner"] = "banner",
        ["house.native.full"] = "native",
        ["house.native.banner"] = "native",
        ["house.native.banner2"] = "native",
        ["sample_app_open"] = "app_open",
        ["sample_interstitial"] = "interstitial",
        ["sample_rewarded"] = "rewarded",
        ["sample_banner"] = "banner",
        ["sample_native"] = "native",
    };

    public static HouseAdSettings Defaults()
    {
        var s = new HouseAdSettings();
        foreach (var (id, kind) in DefaultUnits) s.units[id] = kind;
        return s.Sanitised();
    }

    private HouseAdSettings Sanitised()
    {
        var s = new HouseAdSettings
        {
            offline = offline,
            callbacksOnWorkerThread = callbacksOnWorkerThread,
            initialiseSeconds = double.IsFinite(initialiseSeconds) ? Math.Clamp(initialiseSeconds, 0, 60) : 0.2,
        };
        foreach (var (id, kind) in DefaultUnits) s.units[id] = kind;
        foreach (var (id, kind) in units)
            if (!string.IsNullOrWhiteSpace(id) && kind is not null) s.units[id] = kind;
        for (var k = HouseAdKind.AppOpen; k <= HouseAdKind.Native; k++)
        {
            var name = KindName(k);
            var given = kinds.FirstOrDefault(p => string.Equals(p.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
            var tuned = (given ?? DefaultKind(k)).Sanitised();
            s.kinds[name] = tuned;
            s._byKind[(int)k] = tuned;
        }
        return s;
    }

    private static HouseAdKindSettings DefaultKind(HouseAdKind k) => new()
    {
        closeAfterSeconds = k == HouseAdKind.Rewarded ? 5 : k == HouseAdKind.Banner ? 0 : 3,
        paidMicros = k switch { HouseAdKind.Rewarded => 12000, HouseAdKind.Interstitial => 6000, HouseAdKind.AppOpen => 4000, HouseAdKind.Native => 3000, _ => 400 },
    };

    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>Reads settings from text; null when the text is not a settings object.</summary>
    public static HouseAdSettings? Parse(string json)
    {
        try
        {
            var s = JsonSerializer.Deserialize<HouseAdSettings>(json, s_json);
            return s?.Sanitised();
        }
        catch (JsonException) { return null; }
        catch (NotSupportedException) { return null; }
    }

    public static string ServicesFolder => Path.Combine(Application.persistentDataPath, "services");

    /// <summary>
    /// The file's settings; defaults when it is missing (the data folder's file is then written
    /// with them, to be edited); defaults and a warning when it is bad (the file is left as it is).
    /// </summary>
    public static HouseAdSettings Load(string? path = null)
    {
        var own = path is null;
        path ??= Path.Combine(ServicesFolder, FileName);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                var d = Defaults();
                if (own) WriteDefaults(path, d);
                return d;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[HouseAds] Could not read {FileName} ({e.Message}); using the defaults.");
            return Defaults();
        }
        var parsed = Parse(text);
        if (parsed is null) Log.Warning($"[HouseAds] {FileName} is not valid settings; using the defaults.");
        return parsed ?? Defaults();
    }

    public string ToJson() => JsonSerializer.Serialize(this, s_json);

    private static void WriteDefaults(string path, HouseAdSettings d)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllText(path, d.ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[HouseAds] Could not write the default {FileName} ({e.Message}).");
        }
    }
}
