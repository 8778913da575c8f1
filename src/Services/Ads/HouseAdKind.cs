namespace Services.Ads;

/// <summary>The kinds of ad the house network serves; each has its own tuning in house_ads.json.</summary>
public enum HouseAdKind
{
    AppOpen,
    Interstitial,
    Rewarded,
    Banner,
    /// <summary>Native overlays: full-screen or in a rectangle, drawn by the overlay stand-in.</summary>
    Native,
}

/// <summary>What a paid notice carries: value in micros of the currency, its code and precision.</summary>
public readonly record struct HouseAdValue(long valueMicros, string currencyCode, int precision);

/// <summary>A reward handed out by a rewarded ad.</summary>
public readonly record struct HouseReward(string type, double amount);

/// <summary>Why a load or a show failed. The message never carries the unit id.</summary>
public sealed class HouseAdError
{
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;
    public const int InternalError = 0;
    public const int ShowFailed = 4;

    public HouseAdError(int code, string message)
    {
        this.code = code;
        this.message = message;
    }

    public int code { get; }
    public string message { get; }

    public string GetMessage() => message;

    public override string ToString() => $"Code {code}: {message}";
}

/// <summary>Request-wide settings of the network (test devices, audience tags); kept and passed on, never logged.</summary>
public sealed class HouseRequestConfiguration
{
    public List<string> testDeviceIds { get; set; } = new();
    public bool tagForChildDirectedTreatment { get; set; }
    public bool tagForUnderAgeOfConsent { get; set; }
}
