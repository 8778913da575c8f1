namespace Services.Ads;

/// <summary>What the native overlay reports back, by name; called on the network's notice thread.</summary>
public interface IHouseNativeOverlayCallback
{
    void onLoadSucceed();
    /// <summary>The error object is read only through its text.</summary>
    void onLoadFailed(object? error);
    void onClosed();
    void onClicked();
    void onImpression();
    void onAdPaid(IHouseNativeAdValue? adValue);
}

/// <summary>A paid notice's value, read through its getters.</summary>
public interface IHouseNativeAdValue
{
    string getCurrencyCode();
    long getValueMicros();
    int getPrecisionType();
}

internal sealed class HouseNativeAdValue : IHouseNativeAdValue
{
    private readonly HouseAdValue _value;

    public HouseNativeAdValue(HouseAdValue value) => _value = value;

    public string getCurrencyCode() => _value.currencyCode;
    public long getValueMicros() => _value.valueMicros;
    public int getPrecisionType() => _value.precision;
}
