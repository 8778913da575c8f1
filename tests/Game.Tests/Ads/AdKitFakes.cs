using PGKit.Ads;
using PGKit.Ads.Main;

namespace Vesk.Tests.Ads;

/// <summary>Consent and mediation stand-ins for the kit's start-up.</summary>
internal sealed class FakeConsent : IConsentProvider
{
    public bool CanRequest = true;
    public bool AnswerAtOnce = true;
    public int Requests;
    public event Action OnDismissed = static () => { };
    public void RequestConsent()
    {
        Requests++;
        if (AnswerAtOnce)
            OnDismissed();
    }
    public void Dismiss() => OnDismissed();
    public bool CanRequestAds() => CanRequest;
}

internal sealed class FakeMediation : IMediationProvider
{
    public int Starts;
    public Action? Completed;
    public void Initialize()
    {
        Starts++;
        Completed?.Invoke();
    }
}

internal sealed class FakeConfig : IConfigProvider
{
    public int Runs;
    public void RunConfig() => Runs++;
}

internal static class AdKitFakes
{
    /// <summary>Consent answered at once, mediation completing at once.</summary>
    public static void StartAtOnce(PelgrinAdsManager kit)
    {
        kit.providerFactory = () =>
        {
            var mediation = new FakeMediation();
            return new AdKitProviders(new FakeConfig(), new FakeConsent(), mediation, done => mediation.Completed += done);
        };
    }
}
